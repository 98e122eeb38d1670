using System.Text;
using Impetra.Game.Combat;
using Impetra.Game.Progression;

namespace Impetra.Game.Gear;

/// <summary>
/// What a piece is, looked up in the gear tables at every request: its set, its look, its main attribute at its
/// level and its costs. A piece whose rows have left the tables reads as having none of them, and never throws.
/// </summary>
public partial class GearModel
{
    /// <summary>A new piece of the given set record (its id is stored).</summary>
    public GearModel(GearSetModel gearSet, List<GearAttribute> innateGearAttributes, GearType gearType, Rarity rarity,
        AttackActionTypes.Weapon weaponSubType, int mainAttribute, int tier)
        : this(gearSet.id, innateGearAttributes, gearType, rarity, weaponSubType, mainAttribute, tier)
    {
    }

    public LootType lootType => LootType.Gear;

    /// <summary>The set record of the piece's set id; null when the set table has no such set.</summary>
    public GearSetModel? gearSet
    {
        get => DatabaseController.Required.gearSetDatabase?.GetSetByID(_gearSetId);
        set
        {
            if (value != null) _gearSetId = value.id;
        }
    }

    /// <summary>The look of the piece's set class, slot and weapon kind; null when the set or the look is missing.</summary>
    public GearViewModel? gearViewModel =>
        gearSet is { } set ? DatabaseController.Required.gearViewModelDatabase?.GetGearViewModel(set.gearClass, gearType, weaponSubType) : null;

    /// <summary>The look's name; a piece without a look is named by its rarity and kind.</summary>
    public string gearName => gearViewModel?.gearName ?? rarity + " " + (gearType == GearType.Weapon ? weaponSubType.ToString() : gearType.ToString());

    public Sprite? GetGearDisplaySprite() => gearViewModel?.gearSprite;

    /// <summary>
    /// A fresh copy of the main attribute valued at the piece's level, told its owner first; null for a piece without
    /// one, and (logged) for a main attribute or level the table no longer has.
    /// </summary>
    public GearAttribute? gearMainAttribute
    {
        get
        {
            if (mainAttribute == -1) return null;
            var main = DatabaseController.Required.gearAttributeDatabase?.GetMainAttributeById(mainAttribute);
            if (main == null)
            {
                EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.gear,
                    string.Format(CultureInfo.InvariantCulture, "Main attribute {0} of piece {1} is not in the table; the piece has none", mainAttribute, id)));
                return null;
            }
            main._correspondingAttribute.attributeModel?.SetOwningGearModel(this);
            return main.GetGearAttribute(_level);
        }
    }

    /// <summary>A new list: the main attribute first (when there is one), then the rolled attributes in order.</summary>
    public List<GearAttribute> gearAttributes
    {
        get
        {
            var list = new List<GearAttribute>((innateGearAttributes?.Count ?? 0) + 1);
            if (gearMainAttribute is { } main) list.Add(main);
            if (innateGearAttributes != null)
                foreach (var a in innateGearAttributes)
                    if (a != null) list.Add(a);
            return list;
        }
    }

    public List<GearAttribute> gearAttributesWithoutMain => innateGearAttributes == null ? [] : [.. innateGearAttributes];

    /// <summary>The cost row of the piece's rarity and level; null when the table has none (no level-up is offered then).</summary>
    public GearUpgradeCost? upgradeCost => DatabaseController.Required.gearUpgradeDatabase?.GetUpgradeCost(rarity, _level);

    /// <summary>Gold the piece sells for; 0 when its cost row is missing.</summary>
    public int sellValue => upgradeCost?.sellValue ?? 0;

    /// <summary>Scrolls the piece dismantles into; 0 when its cost row is missing.</summary>
    public int dismantleValue => upgradeCost?.dismantleValue ?? 0;

    /// <summary>Tells every rolled attribute's record that this piece carries it (the weapon-status kind takes the weapon kind).</summary>
    public void SetAttributeOwners()
    {
        foreach (var a in innateGearAttributes ?? []) a?.attributeModel?.SetOwningGearModel(this);
    }

    public string LootKind => "Gear";

    /// <summary>The look's icon; a piece without a look shows its weapon kind's or its slot's.</summary>
    public Engine.Sprite? gearIcon => gearViewModel?.gearSprite
        ?? (gearType == GearType.Weapon ? Constants.Gear.weaponForegroundImage.GetValueOrDefault(weaponSubType) : Constants.Gear.gearTypeForegroundImage.GetValueOrDefault(gearType));

    /// <summary>Adds the piece to the run's dropped gear, which the end of the run moves into the inventory.</summary>
    public void GetLootAction() => SaveLoadController.Required.playerLoadout?.AddGear(this);

    /// <summary>One debug entry: rarity, slot, tier, level, lock, weapon kind for weapons, then every attribute.</summary>
    public void LogLoot()
    {
        var text = new StringBuilder();
        text.AppendLine(rarity.ToString()).AppendLine(gearType.ToString())
            .Append("Tier: ").AppendLine(tier.ToString(CultureInfo.InvariantCulture))
            .Append("Level: ").AppendLine(_level.ToString(CultureInfo.InvariantCulture))
            .Append("Locked: ").AppendLine(locked ? "True" : "False");
        if (gearType == GearType.Weapon) text.AppendLine(weaponSubType.ToString());
        foreach (var a in gearAttributes) text.AppendLine(a.LogAttribute());
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear, text.ToString().TrimEnd()));
    }
}
