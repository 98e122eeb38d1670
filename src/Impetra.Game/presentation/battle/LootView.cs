using Impetra.Game.Flow;
using Impetra.Game.Gear;

namespace Impetra.Game.Presentation;

/// <summary>The world view of a dropped item: a background and a foreground sprite; the item fills it.</summary>
public sealed class LootView : Component, ITintable
{
    public SpriteRenderer? background;
    public SpriteRenderer? foreground;

    /// <summary>A view of its own two sprites over each other, above the battlefield.</summary>
    public static GameObject Build(GameHost host)
    {
        var drop = new GameObject("GearDrop", host: host);
        var view = drop.AddComponent<LootView>();
        var back = new GameObject("Background", host: host);
        back.Transform.SetParent(drop.Transform, false);
        view.background = back.AddComponent<SpriteRenderer>(r => r.SortingOrder = 40);
        var front = new GameObject("Foreground", host: host);
        front.Transform.SetParent(drop.Transform, false);
        front.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        view.foreground = front.AddComponent<SpriteRenderer>(r => r.SortingOrder = 41);
        return drop;
    }

    /// <summary>Both sprites fade together.</summary>
    public Color Color
    {
        get => background?.Color ?? Color.White;
        set
        {
            if (background != null) background.Color = value;
            if (foreground != null) foreground.Color = value;
        }
    }

    public void Show(Sprite? back, Sprite? front, float scale)
    {
        if (background != null) background.Sprite = back;
        if (foreground != null) foreground.Sprite = front;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>How a dropped item looks on its loot view; the items are data and know nothing of views.</summary>
public static class LootViews
{
    /// <summary>
    /// A piece at full size, its look's icon (or its slot's) over its rarity's background; a scroll at half size, its
    /// slot's icon over the scroll background. An object without a loot view shows nothing.
    /// </summary>
    public static void ShowLoot(this ILevelLoot item, GameObject drop)
    {
        if (drop.GetComponent<LootView>() is not { } view) return;
        switch (item)
        {
            case GearModel piece:
                view.Show(Constants.Gear.rarityBackgroundImage.GetValueOrDefault(piece.rarity), piece.gearIcon, 1f);
                break;
            case ScrollModel scroll:
                view.Show(Constants.Gear.scrollBackground, Constants.Gear.gearTypeForegroundImage.GetValueOrDefault(scroll.scrollType), 0.5f);
                break;
            default:
                throw new InvalidOperationException($"No loot view for a dropped {item.GetType().Name}.");
        }
    }
}
