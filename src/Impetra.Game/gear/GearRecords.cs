using Impetra.Game.Combat;

namespace Impetra.Game.Gear;

/// <summary>What a drop or a shown chest item is.</summary>
public enum LootType
{
    Gear = 0,
    Scrolls = 1,
}

/// <summary>A rolled attribute's value table: one equal-weight entry per step from the minimum up to the maximum.</summary>
public partial class GearAttribute
{
    /// <summary>A blank attribute, for code that fills its fields one by one.</summary>
    public GearAttribute()
    {
    }

    public GearAttribute(int id, string? attributeName, string? unformattedDisplay, Attribute.AttributeType attributeType,
        GearModel.GearType gearType, string? tag, IAttributeModel? attributeModel, float minValue, float maxValue, float iterator,
        int numTimesUpgraded)
    {
        this.id = id;
        this.attributeName = attributeName;
        this.unformattedDisplay = unformattedDisplay;
        this.attributeType = attributeType;
        this.gearType = gearType;
        this.tag = tag;
        this.attributeModel = attributeModel;
        this.minValue = minValue;
        this.maxValue = maxValue;
        this.iterator = iterator;
        this.numTimesUpgraded = numTimesUpgraded;
    }

    /// <summary>A new attribute with the same fields and a deep copy of the model.</summary>
    public GearAttribute DeepCopy() => new(id, attributeName, unformattedDisplay, attributeType, gearType, tag,
        attributeModel?.DeepCopy(), minValue, maxValue, iterator, numTimesUpgraded);

    /// <summary>Whether the range can be rolled: a positive step and a minimum not above the maximum.</summary>
    public bool HasRollableRange => iterator > 0 && minValue <= maxValue && float.IsFinite(minValue) && float.IsFinite(maxValue);

    /// <summary>
    /// A value of the range, each candidate as likely as the others; the running value is summed in single precision,
    /// so a range whose end the steps miss leaves that end out. A range that cannot be rolled gives the minimum.
    /// </summary>
    public float RollNewValue()
    {
        if (!HasRollableRange) return minValue;
        var percent = attributeModel?.percentage == true;
        var table = new RDSTable();
        for (var v = minValue; v <= maxValue; v += iterator)
        {
            table.AddEntry(new RDSValue<float>(percent ? v / 100f : v, 1, true, false, true));
            // A step too small to move a value this large would never reach the end.
            if (v + iterator == v) break;
        }
        return table.grabResult(EventArgs.Empty).OfType<RDSValue<float>>().FirstOrDefault()?.value ?? minValue;
    }

    public void RollAttributeValue()
    {
        var value = RollNewValue();
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear, string.Format(CultureInfo.InvariantCulture, "Rolled {0}: {1}", attributeName, AttributeNumbers.Format(value))));
        attributeModel?.SetValue(value);
    }

    public void UpgradeAttributeValue()
    {
        var added = RollNewValue();
        var now = (attributeModel?.GetValue() ?? 0f) + added;
        attributeModel?.SetValue(now);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear,
            string.Format(CultureInfo.InvariantCulture, "Upgraded {0}: By {1} to {2}", attributeName, AttributeNumbers.Format(added), AttributeNumbers.Format(now))));
        numTimesUpgraded++;
    }

    /// <summary>The model's log text, or the name when the attribute has no model.</summary>
    public string LogAttribute() => attributeModel?.LogAttribute() ?? attributeName ?? "";
}

/// <summary>The argument of the loot table's attribute filter: the slot being rolled and the attribute ids it already has.</summary>
public sealed class GearAttributePreCheckEvent(GearModel.GearType gearType, List<int>? gearIDBlacklist) : EventArgs
{
    public readonly GearModel.GearType gearType = gearType;
    public readonly List<int>? gearIDBlacklist = gearIDBlacklist;

    /// <summary>An attribute row may be rolled when the piece lacks it and the row is for every slot or for the piece's.</summary>
    public bool Allows(GearAttribute row) =>
        gearIDBlacklist?.Contains(row.id) != true && (row.gearType == GearModel.GearType.Any || row.gearType == gearType);

    /// <summary>A main attribute may be rolled when the piece's slot may carry it.</summary>
    public bool Allows(GearMainAttribute main) => main.availableGearTypes.Contains(gearType);
}

/// <summary>What a drop or a chest gives: a piece of gear or a scroll.</summary>
public interface ILoot
{
    LootType lootType { get; }

    /// <summary>Gives the item to the run; the end of the run moves it into the inventory.</summary>
    void GetLootAction();

    void LogLoot();
}

/// <summary>An item a chest screen shows: a piece of gear or a relic.</summary>
public interface IAPLootItem;

/// <summary>A main attribute: which attribute row it raises, its value at each level of the piece, and the slots that may carry it.</summary>
public partial class GearMainAttribute
{
    public int id;
    public string mainAttributeName;
    public GearAttribute _correspondingAttribute;
    /// <summary>Level of the piece (0 to 12) to value; the keys are levels although the name says tier.</summary>
    public Dictionary<int, float> valueByTier;
    public List<GearModel.GearType> availableGearTypes;

    public GearMainAttribute(int id, string mainAttributeName, GearAttribute correspondingAttribute, Dictionary<int, float> valueByTier,
        List<GearModel.GearType> availableGearTypes)
    {
        this.id = id;
        this.mainAttributeName = mainAttributeName;
        _correspondingAttribute = correspondingAttribute;
        this.valueByTier = valueByTier;
        this.availableGearTypes = availableGearTypes;
    }

    /// <summary>A copy with its own attribute; the value map and the slot list are shared and never changed.</summary>
    public GearMainAttribute(GearMainAttribute other)
        : this(other.id, other.mainAttributeName, other._correspondingAttribute.DeepCopy(), other.valueByTier, other.availableGearTypes)
    {
    }

    public GearMainAttribute DeepCopy() => new(this);

    /// <summary>
    /// The corresponding attribute itself, valued for <paramref name="level"/>; null, with a log line, for a level the
    /// row has no value for. Callers work on a copy from the database.
    /// </summary>
    public GearAttribute? GetGearAttribute(int level)
    {
        if (!valueByTier.TryGetValue(level, out var value))
        {
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.gear,
                string.Format(CultureInfo.InvariantCulture, "Main attribute {0} has no value for level {1}", id, level)));
            return null;
        }
        _correspondingAttribute.attributeModel?.SetValue(value);
        return _correspondingAttribute;
    }
}

/// <summary>A gear set: its bonus, which attribute row the bonus joins, and how many pieces each activation needs.</summary>
public partial class GearSetModel
{
    public int id;
    public string setName;
    public string description;
    public GearViewModel.GearClass gearClass;
    public string setImage;
    public int correspondingAttributeID;
    public IAttributeModel attributeModel;
    public SetType setType;

    public GearSetModel(int id, string setName, string description, GearViewModel.GearClass gearClass, string setImage,
        int correspondingAttributeID, IAttributeModel attributeModel, SetType setType)
    {
        this.id = id;
        this.setName = setName;
        this.description = description;
        this.gearClass = gearClass;
        this.setImage = setImage;
        this.correspondingAttributeID = correspondingAttributeID;
        this.attributeModel = attributeModel;
        this.setType = setType;
    }

    /// <summary>A copy with its own bonus, so changing a copy never changes the table's record.</summary>
    public GearSetModel(GearSetModel other) : this(other.id, other.setName, other.description, other.gearClass, other.setImage,
        other.correspondingAttributeID, other.attributeModel.DeepCopy(), other.setType)
    {
    }

    public GearSetModel DeepCopy() => new(this);

    /// <summary>Equipped pieces of the set needed per activation of its bonus.</summary>
    public int piecesPerActivation => Constants.Gear.gearSetCountRequirements[setType];
}

/// <summary>What the next level of a piece of one rarity and level costs, and what the piece sells and dismantles for.</summary>
public partial class GearUpgradeCost
{
    public GearModel.Rarity rarity;
    public int levelUpgradeFrom;
    public int numScrolls;
    public int goldCost;
    public int sellValue;
    public int dismantleValue;

    public GearUpgradeCost(GearModel.Rarity rarity, int levelUpgradeFrom, int numScrolls, int goldCost, int sellValue, int dismantleValue)
    {
        this.rarity = rarity;
        this.levelUpgradeFrom = levelUpgradeFrom;
        this.numScrolls = numScrolls;
        this.goldCost = goldCost;
        this.sellValue = sellValue;
        this.dismantleValue = dismantleValue;
    }
}

/// <summary>The look of the pieces of one class, slot and weapon kind: a name and an icon.</summary>
public partial class GearViewModel
{
    public enum GearClass
    {
        Knight = 0,
        Assassin = 1,
        Viking = 2,
        Samurai = 3,
        Wanderer = 4,
    }

    public int id;
    public GearClass gearClass;
    public GearModel.GearType gearType;
    public AttackActionTypes.Weapon gearSubType;
    public string gearName;
    public string gearImagePath;
    public Sprite? gearSprite;

    /// <summary>The icon loads from the asset store as "Sprites/" + the image path, when a host is running.</summary>
    public GearViewModel(int id, GearClass gearClass, GearModel.GearType gearType, AttackActionTypes.Weapon gearSubType, string gearName, string gearImagePath)
    {
        this.id = id;
        this.gearClass = gearClass;
        this.gearType = gearType;
        this.gearSubType = gearSubType;
        this.gearName = gearName;
        this.gearImagePath = gearImagePath;
        gearSprite = GameHost.HasCurrent ? GameHost.Current.Assets.LoadSprite(SpritePath(gearImagePath)) : null;
    }

    public static string SpritePath(string imagePath) => "Sprites/" + imagePath;
}
