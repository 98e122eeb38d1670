namespace Impetra.Game.Gear;

/// <summary>The registry of gear attribute kinds; here its kind enumeration, which saved attribute records store.</summary>
public partial class Attribute
{
    [SavedRecord("Attribute+AttributeType")]
    public enum AttributeType
    {
        HP = 0,
        Impetra = 1,
        Speed = 2,
        AttackDamage = 3,
        BluntDamage = 4,
        FastDamage = 5,
        SlowDamage = 6,
        StatusResist = 7,
        GoldGain = 8,
        ItemRarity = 9,
        ScrollDrop = 10,
        ImpetraRegen = 11,
        Defense = 12,
        Relic = 13,
        ApplyStatus = 14,
        StatusBuildup = 15,
        StatusDuration = 16,
        StatusModifier = 17,
        AdditionalDamageAgainstStatus = 18,
        HPBase = 19,
        AttackDamageBase = 20,
        BluntDamageBase = 21,
        ImpetraBase = 22,
        FastDefense = 23,
        SlowDefense = 24,
        Resting = 25,
    }
}

/// <summary>The record of one gear attribute: its display name, then each kind's own fields in the kind's class.</summary>
[SavedRecord("IAttributeModel")]
public abstract partial class IAttributeModel
{
    public string? attributeName;
}

/// <summary>One rolled attribute of a piece of gear: the table row's fields, the rolled model and its upgrade count.</summary>
[SavedRecord("GearAttribute")]
public partial class GearAttribute
{
    public int id;
    public string? attributeName;
    public string? unformattedDisplay;
    public Attribute.AttributeType attributeType;
    public GearModel.GearType gearType;
    public float minValue;
    public float maxValue;
    public float iterator;
    public string? tag;
    public IAttributeModel? attributeModel;
    public int numTimesUpgraded;

    /// <summary>
    /// Takes the table fields of <paramref name="other"/> (a current table row); the rolled model, and with it the
    /// rolled value, and the upgrade count stay, even when the value now lies outside the row's range.
    /// </summary>
    public void CopyUpgradeValues(GearAttribute other)
    {
        id = other.id;
        attributeName = other.attributeName;
        unformattedDisplay = other.unformattedDisplay;
        attributeType = other.attributeType;
        gearType = other.gearType;
        minValue = other.minValue;
        maxValue = other.maxValue;
        iterator = other.iterator;
        tag = other.tag;
    }
}

public partial class GearMainAttribute;
