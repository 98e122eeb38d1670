using System.Numerics;
using Impetra.Engine;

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
