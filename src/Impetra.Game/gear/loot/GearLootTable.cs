/*
 * Rolls loot by weighted random draws from nested tables. The constructor fixes the rarity weights
 * and fills the slot and weapon tables; Initialize then builds the rest from the database and must
 * run before drops, chests or attributes are rolled. A drop or chest roll draws rarities first,
 * and RollGear turns each into a piece; drops also yield slot types that become scrolls. Upgrading
 * a piece reuses the same attribute draw, excluding what the piece already has. The tables carry
 * state between calls, namely the number of picks and the enabled flags of entries, so a roll sets
 * what it needs just before it draws.
 */
using Impetra.Game.Combat;

namespace Impetra.Game.Gear;

/// <summary>
/// The gear generator: what an enemy drops, what rarities a chest gives, and how a new piece is rolled or an old one
/// improved. Each user makes a fresh table and initialises it; the drop weights keep the rarity bonus and the scroll
/// count of the moment the table was made.
/// </summary>
public partial class GearLootTable : Flow.ILevelLootTable
{
    public RDSTable normalDropTable = new();
    public RDSTable eliteDropTable = new();
    public RDSTable bossDropTable = new();
    public Dictionary<LootChestPanel.LootChestType, RDSTable> lootChestTables = new();
    /// <summary>
    /// These are relative weights, not true probabilities: magic find raises some of them without
    /// lowering Common, so the sum may pass 1. Only the rarities allowed by the highest rarity
    /// enter a drop table.
    /// </summary>
    public Dictionary<GearModel.Rarity, double> normalRarityProbabilities;
    public Dictionary<GearModel.Rarity, double> eliteRarityProbabilities;
    public Dictionary<GearModel.Rarity, double> bossRarityProbabilities;
    /// <summary>
    /// RollTier uses only the tiers up to its limit, and the weights then count relative to each
    /// other: with a limit of 2, tier 1 has 0.4 of 0.7, about 57%.
    /// </summary>
    public Dictionary<int, double> tierProbabilities = new() { [1] = 0.4, [2] = 0.3, [3] = 0.2, [4] = 0.1 };
    public RDSTable gearTypeRollTable = new();
    public RDSTable weaponTypeRollTable = new();
    public RDSTable gearAttributeTable = new();
    public RDSTable gearMainAttributeTable = new();
    public RDSTable gearSetTable = new();

    /// <summary>
    /// The slots a piece or a scroll can roll, at equal weight. Any is left out because it marks
    /// attribute rows that fit every slot and is no slot itself.
    /// </summary>
    private static readonly GearModel.GearType[] RolledTypes =
        [GearModel.GearType.Helm, GearModel.GearType.Weapon, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Amulet, GearModel.GearType.Boots];

    private static readonly AttackActionTypes.Weapon[] RolledWeapons =
        [AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield, AttackActionTypes.Weapon.Axe, AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger];

    /// <summary>
    /// Taken once in the constructor, so a later change to the shared count does not reach this
    /// table, even if Initialize runs again.
    /// </summary>
    private int scrollCountBuiltWith;

    public GearLootTable()
    {
        // With a magic find of 0.1, a normal enemy's Epic weight goes from 0.06 to 0.16 and Rare
        // from 0.2 to 0.3, while Common stays at 0.74 and Legendary at 0. For elites and bosses,
        // Legendary gains only half of the bonus.
        var mf = (double)Constants.Gear.magicFind;
        normalRarityProbabilities = new()
        {
            [GearModel.Rarity.Legendary] = 0, [GearModel.Rarity.Epic] = mf + 0.06, [GearModel.Rarity.Rare] = mf + 0.2, [GearModel.Rarity.Common] = 0.74,
        };
        eliteRarityProbabilities = new()
        {
            [GearModel.Rarity.Legendary] = mf * 0.5 + 0.01, [GearModel.Rarity.Epic] = mf + 0.14, [GearModel.Rarity.Rare] = mf + 0.4, [GearModel.Rarity.Common] = 0.45,
        };
        bossRarityProbabilities = new()
        {
            [GearModel.Rarity.Legendary] = mf * 0.5 + 0.03, [GearModel.Rarity.Epic] = mf + 0.12, [GearModel.Rarity.Rare] = mf + 0.4, [GearModel.Rarity.Common] = 0.45,
        };
        // These entries are not unique, so one draw of several scrolls may repeat a slot.
        foreach (var type in RolledTypes) gearTypeRollTable.AddEntry(new RDSValue<GearModel.GearType>(type, 1, false, false, true));
        foreach (var weapon in RolledWeapons) weaponTypeRollTable.AddEntry(new RDSValue<AttackActionTypes.Weapon>(weapon, 1, false, false, true));
        scrollCountBuiltWith = Constants.Gear.numScrollsDrop;
    }

    /// <summary>Builds the set, attribute, main-attribute, drop and chest tables, in that order, each replacing the one before.</summary>
    public void Initialize(GearModel.Rarity highestRarity)
    {
        // A missing database gives empty lists and no chest rows: pieces then roll without a set
        // or attributes, and a chest roll throws. The set and attribute tables are replaced on
        // each call, not extended.
        var db = DatabaseController.instance;
        BuildSetTable(db?.gearSetDatabase?.GetAllSetsWeCanRoll() ?? []);
        BuildAttributeTable(db?.gearAttributeDatabase?.GetAllAttributes() ?? []);
        BuildMainAttributeTable(db?.gearAttributeDatabase?.GetAllMainAttributes() ?? []);
        BuildNormalDropTable(highestRarity);
        BuildEliteDropTable(highestRarity);
        BuildBossDropTable(highestRarity);
        BuildChestTables(db?.gearChestDatabase);
    }

    private void BuildSetTable(List<GearSetModel> sets)
    {
        gearSetTable = new RDSTable();
        foreach (var set in sets) gearSetTable.AddEntry(new RDSValue<GearSetModel>(set, 1, true, false, true));
    }

    /// <summary>
    /// Rows without a tag enter directly, and rows sharing a tag enter as one nested table. With A
    /// untagged and B and C under one tag there are two candidates of equal weight, so in a single
    /// pick with all of them allowed A has one half and B and C a quarter each.
    /// </summary>
    private void BuildAttributeTable(List<GearAttribute> rows)
    {
        gearAttributeTable = new RDSTable();
        var placed = new HashSet<GearAttribute>();
        foreach (var row in rows)
        {
            // The first member of a tag already brought in the whole group; without this skip,
            // each later member would add the group again.
            if (placed.Contains(row)) continue;
            if (string.IsNullOrEmpty(row.tag))
            {
                gearAttributeTable.AddEntry(AttributeEntry(row));
                placed.Add(row);
                continue;
            }
            // A tag group competes as one candidate, so a piece gets at most one attribute of a tag.
            var group = new RDSTable(1, true, false, true);
            foreach (var member in rows.Where(r => r.tag == row.tag))
            {
                group.AddEntry(AttributeEntry(member));
                placed.Add(member);
            }
            gearAttributeTable.AddEntry(group);
        }
    }

    /// <summary>
    /// The entry checks itself just before each draw and switches itself on or off for the slot and
    /// excluded ids in the event. That lets one table serve all slots. The flag stays as the last
    /// check left it, so drawing with other event arguments would reuse an old answer.
    /// </summary>
    private static RDSValue<GearAttribute> AttributeEntry(GearAttribute row)
    {
        var entry = new RDSValue<GearAttribute>(row, 1, true, false, true);
        entry.PreResultEval += (_, args) =>
        {
            if (args is GearAttributePreCheckEvent check) entry.enabled = check.Allows(row);
        };
        return entry;
    }

    /// <summary>
    /// Uses the same check before each draw as the ordinary attributes, but has no tag groups,
    /// since only one main attribute is ever picked.
    /// </summary>
    private void BuildMainAttributeTable(List<GearMainAttribute> rows)
    {
        gearMainAttributeTable = new RDSTable();
        foreach (var row in rows)
        {
            var entry = new RDSValue<GearMainAttribute>(row, 1, true, false, true);
            entry.PreResultEval += (_, args) =>
            {
                if (args is GearAttributePreCheckEvent check) entry.enabled = check.Allows(row);
            };
            gearMainAttributeTable.AddEntry(entry);
        }
    }

    /// <summary>
    /// The weight and unique flag are for the table as a whole inside a drop table; the dictionary
    /// weights decide between rarities once it is hit. A normal table limited to Rare, without
    /// magic find, gives Common 0.74 of 0.94, about 79%.
    /// </summary>
    private static RDSTable RarityTable(double weight, bool unique, IReadOnlyDictionary<GearModel.Rarity, double> weights, IEnumerable<GearModel.Rarity> rarities)
    {
        var table = new RDSTable(weight, unique, false, true);
        foreach (var rarity in rarities) table.AddEntry(new RDSValue<GearModel.Rarity>(rarity, weights[rarity], false, false, true));
        return table;
    }

    private RDSTable ScrollTable(double weight)
    {
        // Works on a deep copy, because the pick count and weight set below would otherwise change
        // the table RollType draws from. The constructor has filled the source by now, so the copy
        // is not empty.
        var scrolls = (RDSTable)gearTypeRollTable.DeepCopy();
        // One hit on this nested table draws that many slots, so a single roll can bring several
        // scrolls.
        scrolls.numberItemsToGet = scrollCountBuiltWith;
        scrolls.probability = weight;
        scrolls.unique = false;
        scrolls.always = false;
        scrolls.enabled = true;
        return scrolls;
    }

    private void BuildNormalDropTable(GearModel.Rarity highest)
    {
        GearModel.Rarity[] rarities = highest switch
        {
            GearModel.Rarity.Rare => [GearModel.Rarity.Common, GearModel.Rarity.Rare],
            GearModel.Rarity.Epic => [GearModel.Rarity.Common, GearModel.Rarity.Epic, GearModel.Rarity.Rare],
            GearModel.Rarity.Legendary => [GearModel.Rarity.Common, GearModel.Rarity.Legendary, GearModel.Rarity.Epic, GearModel.Rarity.Rare],
            _ => [GearModel.Rarity.Common],
        };
        // The weights add up to 1.1: nothing about 64%, gear and scrolls about 18% each per roll.
        // The gear table is unique, so an ordinary enemy gives at most one piece however many
        // rolls it gets.
        normalDropTable = new RDSTable()
            .AddEntry(new RDSNullValue(0.7))
            .AddEntry(RarityTable(0.2, true, normalRarityProbabilities, rarities))
            .AddEntry(ScrollTable(0.2));
    }

    private void BuildEliteDropTable(GearModel.Rarity highest)
    {
        // The fallback includes Rare, so an elite can drop Rare gear even when the highest rarity
        // asked for is Common.
        GearModel.Rarity[] rarities = highest switch
        {
            GearModel.Rarity.Epic => [GearModel.Rarity.Common, GearModel.Rarity.Rare, GearModel.Rarity.Epic],
            GearModel.Rarity.Legendary => [GearModel.Rarity.Common, GearModel.Rarity.Rare, GearModel.Rarity.Legendary, GearModel.Rarity.Epic],
            _ => [GearModel.Rarity.Common, GearModel.Rarity.Rare],
        };
        // The weights add up to 1.3: gear about 54%, nothing and scrolls about 23% each per roll.
        // Gear is not unique here, so several rolls can give several pieces.
        eliteDropTable = new RDSTable()
            .AddEntry(new RDSNullValue(0.3))
            .AddEntry(RarityTable(0.7, false, eliteRarityProbabilities, rarities))
            .AddEntry(ScrollTable(0.3));
    }

    // The boss never adds a rarity above the one asked for: up to Rare it stays Rare, Epic adds Epic only.
    private void BuildBossDropTable(GearModel.Rarity highest)
    {
        GearModel.Rarity[] rarities = highest switch
        {
            GearModel.Rarity.Legendary => [GearModel.Rarity.Rare, GearModel.Rarity.Legendary, GearModel.Rarity.Epic],
            GearModel.Rarity.Epic => [GearModel.Rarity.Rare, GearModel.Rarity.Epic],
            _ => [GearModel.Rarity.Rare],
        };
        // Has no scroll table, so a boss gives gear or nothing; a single roll gives gear with 0.8
        // of the weight.
        bossDropTable = new RDSTable()
            .AddEntry(new RDSNullValue(0.2, unique: true))
            .AddEntry(RarityTable(0.8, false, bossRarityProbabilities, rarities));
    }

    private void BuildChestTables(GearChestDatabase? chests)
    {
        foreach (var kind in Enum.GetValues<LootChestPanel.LootChestType>())
        {
            // A kind without a row gets no table, which RollLootChest later reports as an
            // exception.
            if (chests?.GetGearChestModel(kind) is not { } chest) continue;
            lootChestTables[kind] = new RDSTable()
                .AddEntry(new RDSValue<GearModel.Rarity>(GearModel.Rarity.Legendary, chest.legendaryRate, false, false, true))
                .AddEntry(new RDSValue<GearModel.Rarity>(GearModel.Rarity.Epic, chest.epicRate, false, false, true))
                .AddEntry(new RDSValue<GearModel.Rarity>(GearModel.Rarity.Rare, chest.rareRate, false, false, true))
                .AddEntry(new RDSValue<GearModel.Rarity>(GearModel.Rarity.Common, chest.commonRate, false, false, true));
        }
    }

    /// <summary>The loot of one enemy of a kind: its gear first, then its scrolls. Nothing for a chest drop type.</summary>
    public List<ILoot> RollLootTable(DropType dropType, int numRolls, int maxTier)
    {
        var table = dropType switch
        {
            DropType.Enemy => normalDropTable,
            DropType.Elite => eliteDropTable,
            DropType.Boss => bossDropTable,
            _ => null,
        };
        if (table == null) return [];
        table.numberItemsToGet = numRolls;
        var results = table.grabResult(EventArgs.Empty).ToList();
        // The type of the drawn value is what tells the two apart: a rarity stands for a piece
        // still to be rolled, a slot type for a scroll. Empty results match neither filter and
        // drop out.
        var rarities = results.OfType<IRDSValue<GearModel.Rarity>>().Select(r => r.value).ToList();
        var scrolls = results.OfType<IRDSValue<GearModel.GearType>>().Select(r => r.value).ToList();
        var loot = new List<ILoot>();
        loot.AddRange(RollGear(rarities, maxTier, null, -1));
        loot.AddRange(GenerateScrolls(scrolls));
        return loot;
    }

    /// <summary>
    /// Loot that does not implement the level's interface is silently left out of this view.
    /// </summary>
    IReadOnlyList<Flow.ILevelLoot> Flow.ILevelLootTable.RollLootTable(DropType dropType, int rolls, int maxTier) =>
        [.. RollLootTable(dropType, rolls, maxTier).OfType<Flow.ILevelLoot>()];

    /// <summary>A fresh table initialised up to <paramref name="highestRarity"/>, with the run's bonuses of this moment.</summary>
    public static GearLootTable Made(GearModel.Rarity highestRarity)
    {
        var table = new GearLootTable();
        table.Initialize(highestRarity);
        return table;
    }

    /// <summary>The pieces of a gear chest kind; a kind without a chest row is a lookup failure.</summary>
    public List<GearModel> RollLootChest(LootChestPanel.LootChestType chestType, int numRolls, int maxTier)
    {
        if (!lootChestTables.TryGetValue(chestType, out var table))
            throw new KeyNotFoundException($"The chest table has no chest of kind {chestType}");
        table.numberItemsToGet = numRolls;
        var rarities = table.grabResult(EventArgs.Empty).OfType<IRDSValue<GearModel.Rarity>>().Select(r => r.value).ToList();
        return RollGear(rarities, maxTier, null, -1);
    }

    public static List<ScrollModel> GenerateScrolls(List<GearModel.GearType> types) => [.. types.Select(t => new ScrollModel(t))];

    /// <summary>
    /// Null when there are no sets to roll; RollGear then stores -1 as the set id.
    /// </summary>
    public GearSetModel? RollGearSet() => Pick<GearSetModel>(gearSetTable, EventArgs.Empty);

    public GearModel.GearType RollType()
    {
        gearTypeRollTable.numberItemsToGet = 1;
        return gearTypeRollTable.grabResult(EventArgs.Empty).OfType<IRDSValue<GearModel.GearType>>().Select(v => v.value).FirstOrDefault(GearModel.GearType.Helm);
    }

    public AttackActionTypes.Weapon RollWeaponSubType() =>
        weaponTypeRollTable.grabResult(EventArgs.Empty).OfType<IRDSValue<AttackActionTypes.Weapon>>().Select(v => v.value).FirstOrDefault(AttackActionTypes.Weapon.Sword);

    /// <summary>
    /// A limit below 1 leaves the table empty and gives tier 1. Tiers without a weight are skipped,
    /// so a limit of 9 acts like 4 with the weights above.
    /// </summary>
    public int RollTier(int maxTier)
    {
        var table = new RDSTable();
        for (var t = 1; t <= maxTier; t++)
            if (tierProbabilities.TryGetValue(t, out var weight))
                table.AddEntry(new RDSValue<int>(t, weight, false, false, true));
        return table.grabResult(EventArgs.Empty).OfType<IRDSValue<int>>().Select(v => v.value).FirstOrDefault(1);
    }

    /// <summary>A copy of a main-attribute row the slot allows, or null when none does.</summary>
    public GearMainAttribute? RollGearMainAttribute(GearModel.GearType gearType) =>
        Pick<GearMainAttribute>(gearMainAttributeTable, new GearAttributePreCheckEvent(gearType, null))?.DeepCopy();

    /// <summary>Up to <paramref name="numRolls"/> fresh attributes the slot allows and the piece lacks, slot rows before rows for any slot.</summary>
    public List<GearAttribute> RollGearAttribute(int numRolls, GearModel.GearType gearType, List<int>? currentAttributes)
    {
        gearAttributeTable.numberItemsToGet = numRolls;
        var rolled = new List<GearAttribute>();
        foreach (var row in gearAttributeTable.grabResult(new GearAttributePreCheckEvent(gearType, currentAttributes)).OfType<IRDSValue<GearAttribute>>())
        {
            // Copied before its value is rolled, since the drawn row belongs to the database and
            // is shared by later rolls.
            var copy = row.value.DeepCopy();
            copy.RollAttributeValue();
            rolled.Add(copy);
        }
        // Filtering twice keeps the drawn order within each half, so only the split between slot
        // rows and general rows changes.
        return [.. rolled.Where(a => a.gearType != GearModel.GearType.Any), .. rolled.Where(a => a.gearType == GearModel.GearType.Any)];
    }

    private static T? Pick<T>(RDSTable table, EventArgs args) where T : class
    {
        table.numberItemsToGet = 1;
        return table.grabResult(args).OfType<IRDSValue<T>>().Select(v => v.value).FirstOrDefault();
    }

    /// <summary>One new piece per rarity. The draws for each are, in order: set, slot, tier, main attribute, attributes, weapon kind.</summary>
    public List<GearModel> RollGear(List<GearModel.Rarity> rarities, int maxTier, List<GearModel.GearType>? gearTypeList, int passSetID)
    {
        var pieces = new List<GearModel>();
        for (var i = 0; i < rarities.Count; i++)
        {
            var rarity = rarities[i];
            // The set and the slot are drawn even when the caller has fixed them, so both draws
            // are consumed either way.
            var set = RollGearSet();
            var type = RollType();
            if (gearTypeList != null && i < gearTypeList.Count) type = gearTypeList[i];
            var tier = RollTier(maxTier);
            var main = RollGearMainAttribute(type);
            // The main attribute's underlying id is excluded, so the piece does not roll the same
            // attribute a second time.
            var blacklist = main != null ? new List<int> { main._correspondingAttribute.id } : [];
            // Each step in rarity brings one more attribute; a value outside the known range gets
            // one.
            var count = rarity is >= GearModel.Rarity.Common and <= GearModel.Rarity.Legendary ? (int)rarity + 1 : 1;
            var attributes = RollGearAttribute(count, type, blacklist);
            var weapon = type == GearModel.GearType.Weapon ? RollWeaponSubType() : AttackActionTypes.Weapon.Sword;
            // A passed id of -1 means the caller fixes no set; the rolled set is used then, and -1
            // is kept if there was none.
            var setId = passSetID != -1 ? passSetID : set?.id ?? -1;
            var piece = new GearModel(setId, attributes, type, rarity, weapon, main?.id ?? -1, tier);
            piece.SetAttributeOwners();
            pieces.Add(piece);
        }
        return pieces;
    }

    /// <summary>Raises a piece by one level; false at its tier's cap. Every third level adds an attribute or grows one.</summary>
    public bool UpgradeGear(GearModel gear)
    {
        // A tier missing from the table has a cap of 0, so its pieces are refused from level 0 on.
        var cap = Constants.Gear.maxGearLevel.GetValueOrDefault(gear.tier);
        if (gear.level >= cap)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.gear, string.Format(CultureInfo.InvariantCulture,
                "Trying to upgrade level {0} tier {1} gear past the max level {2}!", gear.level, gear.tier, cap)));
            return false;
        }
        gear.level++;
        if (gear.level % 3 != 0) return true;
        var rolled = gear.gearAttributesWithoutMain;
        // Adds only when the piece has no more attributes than level / 3. One that starts with 1
        // gains one at levels 3, 6 and 9; one that starts with 3 grows an attribute at 3 and 6 and
        // gains one at 9. At the maximum number of attributes it always grows one.
        if (rolled.Count == Constants.Gear.maxGearStats || gear.level / 3 < rolled.Count)
        {
            GrowOne(rolled);
            return true;
        }
        if (AddAttribute(gear) is { } added)
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear, string.Format(CultureInfo.InvariantCulture,
                "Upgraded {0} to {1} and added stat {2}", gear.gearName, gear.level, added.LogAttribute())));
        else GrowOne(rolled);
        return true;
    }

    /// <summary>Raises a piece by one rarity and adds one attribute; a legendary piece is left as it is.</summary>
    public void IncreaseGearRarity(GearModel gear)
    {
        if (gear.rarity == GearModel.Rarity.Legendary)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.gear, "Trying to upgrade gear past the max level!"));
            return;
        }
        // The rarity goes up even if no new attribute fits; one of the existing attributes grows
        // instead.
        gear.rarity++;
        if (AddAttribute(gear) is { } added)
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear, string.Format(CultureInfo.InvariantCulture,
                "Upgraded {0} to {1} and added stat {2}", gear.gearName, gear.rarity, added.LogAttribute())));
        else GrowOne(gear.gearAttributesWithoutMain);
    }

    // With every eligible row already on the piece, nothing new can be added: an existing attribute grows instead,
    // and a piece with none stays as it is.
    private static void GrowOne(List<GearAttribute> rolled)
    {
        if (rolled.Count == 0) return;
        // Shuffling and taking the first is the random choice; it also reorders the list passed
        // in.
        ListUtilities.shuffleList(rolled);
        rolled[0].UpgradeAttributeValue();
    }

    /// <summary>
    /// Collects the ids the piece already has, including the one behind its main attribute, and
    /// rolls one row outside them. Null tells both callers to grow an attribute instead.
    /// </summary>
    private GearAttribute? AddAttribute(GearModel gear)
    {
        var ids = gear.gearAttributesWithoutMain.Select(a => a.id).ToList();
        if (gear.mainAttribute != -1 && DatabaseController.Required.gearAttributeDatabase?.GetMainAttributeById(gear.mainAttribute) is { } main)
            ids.Add(main._correspondingAttribute.id);
        var added = RollGearAttribute(1, gear.gearType, ids).FirstOrDefault();
        if (added == null) return null;
        gear.innateGearAttributes ??= [];
        gear.innateGearAttributes.Add(added);
        // The piece exists already, so the new attribute has to be tied to it here, as
        // SetAttributeOwners does for a freshly rolled piece.
        added.attributeModel?.SetOwningGearModel(gear);
        return added;
    }
}
