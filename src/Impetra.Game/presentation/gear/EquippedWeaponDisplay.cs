using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// The main menu's picture of the weapon the selected loadout wears, in the menu's white icon of its kind; hidden
/// while the loadout wears no weapon. It follows equipping, unequipping and every change of the loadout.
/// </summary>
public sealed class EquippedWeaponDisplay : Component
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void Start()
    {
        SetWeaponImage();
        var bus = EventManager.instance ?? throw new InvalidOperationException("The equipped weapon display needs the scene's EventManager.");
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.EquipGear, _ => SetWeaponImage());
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.UnEquipGear, _ => SetWeaponImage());
        bus.Subscribe<NoEventArgs>(this, E.GearUpdated, _ => SetWeaponImage());
        bus.Subscribe<NoEventArgs>(this, E.EquipGearUpdated, _ => SetWeaponImage());
    }

    public void SetWeaponImage()
    {
        if (image == null) return;
        var tab = SaveLoadController.Required.gearCollection?.equippedGear;
        var sprite = tab != null && tab.TryGetValue(GearModel.GearType.Weapon, out var weapon) && weapon != null
            ? Constants.Gear.weaponLightImage.GetValueOrDefault(weapon.weaponSubType)
            : null;
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }
}
