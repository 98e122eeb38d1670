using Impetra.Game.Combat;

namespace Impetra.Game.Gear;

/// <summary>
/// One piece of gear. Only the ids of its set and main attribute are stored; two pieces are the same piece exactly
/// when their ids are equal.
/// </summary>
[SavedRecord("Assets.Scripts.Gear.GearModel")]
public partial class GearModel : ILoot, IAPLootItem, Flow.ILevelLoot
{
    [SavedRecord("Assets.Scripts.Gear.GearModel+GearType")]
    public enum GearType
    {
        Helm = 0,
        Armor = 1,
        Gloves = 2,
        Weapon = 3,
        Boots = 4,
        Amulet = 5,
        Any = 6,
        None = 7,
    }

    [SavedRecord("Assets.Scripts.Gear.GearModel+Rarity")]
    public enum Rarity
    {
        Common = 0,
        Rare = 1,
        Epic = 2,
        Legendary = 3,
    }

    public Guid id;
    public int mainAttribute;
    public int tier;
    public List<GearAttribute> innateGearAttributes;
    public GearType gearType;
    public Rarity rarity;
    public AttackActionTypes.Weapon weaponSubType;
    private int _gearSetId;
    private bool _seen;
    private int _level;
    public bool locked;

    /// <summary>A new piece: a fresh id, level 0, not seen, not locked.</summary>
    public GearModel(int gearSetId, List<GearAttribute> innateGearAttributes, GearType gearType, Rarity rarity,
        AttackActionTypes.Weapon weaponSubType, int mainAttribute, int tier)
    {
        id = Guid.NewGuid();
        _gearSetId = gearSetId;
        this.innateGearAttributes = innateGearAttributes;
        this.gearType = gearType;
        this.rarity = rarity;
        this.weaponSubType = weaponSubType;
        this.mainAttribute = mainAttribute;
        this.tier = tier;
    }

    /// <summary>The id of the piece's set.</summary>
    public int gearSetId
    {
        get => _gearSetId;
        set => _gearSetId = value;
    }

    public bool seen
    {
        get => _seen;
        set => _seen = value;
    }

    public int level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Takes every stored field of <paramref name="other"/>, its id included; the attribute list is shared, not copied.</summary>
    public void Copy(GearModel other)
    {
        id = other.id;
        gearType = other.gearType;
        rarity = other.rarity;
        _seen = other._seen;
        innateGearAttributes = other.innateGearAttributes;
        _level = other._level;
        weaponSubType = other.weaponSubType;
        _gearSetId = other._gearSetId;
        mainAttribute = other.mainAttribute;
        tier = other.tier;
        locked = other.locked;
    }

    public override bool Equals(object? obj) => obj is GearModel other && other.id == id;

    public override int GetHashCode() => id.GetHashCode();
}

public sealed partial class GearFilterArgs : IGameEvent;
