using Impetra.Game.Combat;

namespace Impetra.Game.Gear;

/// <summary>
/// What makes two pieces the same kind of piece: rarity, class (of the piece's set), slot, weapon kind and tier. The
/// blacksmith matches an awakening's material by all five and looks for near matches by class, slot and weapon kind.
/// A piece whose set has left the table has no class, and matches only pieces without one.
/// </summary>
public sealed class GearUpgradeDetails : IEquatable<GearUpgradeDetails>
{
    public readonly GearModel.Rarity rarity;
    public readonly GearViewModel.GearClass? gearClass;
    public readonly GearModel.GearType gearType;
    public readonly AttackActionTypes.Weapon weaponSubType;
    public readonly int tier;

    public GearUpgradeDetails(GearModel gear)
    {
        rarity = gear.rarity;
        gearClass = gear.gearSet?.gearClass;
        gearType = gear.gearType;
        weaponSubType = gear.weaponSubType;
        tier = gear.tier;
    }

    public bool RoughEquals(GearUpgradeDetails other) =>
        gearClass == other.gearClass && gearType == other.gearType && weaponSubType == other.weaponSubType;

    public bool Equals(GearUpgradeDetails? other) => other != null && RoughEquals(other) && rarity == other.rarity && tier == other.tier;

    public override bool Equals(object? obj) => Equals(obj as GearUpgradeDetails);

    public override int GetHashCode() => HashCode.Combine(rarity, gearClass, gearType, weaponSubType, tier);
}
