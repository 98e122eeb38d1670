using Impetra.Game.Combat;
using Impetra.Game.Gear;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// The icon of a piece that does not exist yet (a reward's preview), made from its rarity, slot and set alone:
/// the rarity's background, the set's look of that slot (or the slot's plain icon without a set) and the set badge.
/// </summary>
public sealed class GearDisplayButtonView : Component
{
    public Image? backgroundImage;
    public Image? foregroundImage;
    public GameObject? setIcon;
    public Image? setImage;
    private bool _showSet;

    public bool showSet
    {
        get => _showSet;
        set
        {
            _showSet = value;
            setIcon?.SetActive(value);
        }
    }

    /// <summary>A <paramref name="gearSetId"/> the set table does not hold (callers pass -1) shows no set.</summary>
    public void Initialize(GearModel.Rarity rarity, GearModel.GearType gearType, int gearSetId)
    {
        GearIcons.ShowRarity(backgroundImage, rarity);
        var set = gearSetId >= 0 ? DatabaseController.Required.gearSetDatabase?.GetSetByID(gearSetId) : null;
        Sprite? look;
        if (set != null)
        {
            GearIcons.ShowSetBadge(setImage, set);
            look = DatabaseController.Required.gearViewModelDatabase?.GetGearViewModel(set.gearClass, gearType, AttackActionTypes.Weapon.Sword)?.gearSprite;
        }
        else look = Constants.Gear.gearTypeForegroundImage.GetValueOrDefault(gearType);
        showSet = set != null;
        if (foregroundImage == null) return;
        foregroundImage.Sprite = look;
        foregroundImage.Color = look == null ? Color.Clear : Color.White;
    }

    /// <summary>A view of <paramref name="size"/> centred in <paramref name="parent"/>: background, look and set badge, none taking touches.</summary>
    public static GearDisplayButtonView Make(Transform parent, string name, Vector2 size)
    {
        var rt = ScreenKit.Place(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var background = rt.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var look = ScreenKit.Place("Look", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.68f);
        var foreground = look.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var badge = ScreenKit.Place("SetBadge", rt, new Vector2(0, 1), size * new Vector2(0.14f, -0.14f), size * 0.24f);
        var badgeImage = badge.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        return rt.GameObject.AddComponent<GearDisplayButtonView>(v =>
        {
            v.backgroundImage = background;
            v.foregroundImage = foreground;
            v.setIcon = badge.GameObject;
            v.setImage = badgeImage;
        });
    }
}

/// <summary>The parts every gear icon shares: the rarity's background and the set badge.</summary>
public static class GearIcons
{
    /// <summary>The rarity's background sprite, or its plain tint when the assets lack the sprite.</summary>
    public static void ShowRarity(Image? background, GearModel.Rarity rarity)
    {
        if (background == null) return;
        Constants.Gear.rarityBackgroundImage.TryGetValue(rarity, out var sprite);
        background.Sprite = sprite;
        background.Color = sprite == null ? GearDisplayButton.RarityColour(rarity) : Color.White;
    }

    /// <summary>The set's badge sprite ("Sprites/" and the set's image), clear when there is none.</summary>
    public static void ShowSetBadge(Image? badge, GearSetModel? set)
    {
        if (badge == null) return;
        var path = set != null ? "Sprites/" + set.setImage : null;
        var found = path != null && badge.Host.Assets.HasSprite(path);
        badge.Sprite = found ? badge.Host.Assets.LoadSprite(path!) : null;
        badge.Color = found ? Color.White : Color.Clear;
    }
}
