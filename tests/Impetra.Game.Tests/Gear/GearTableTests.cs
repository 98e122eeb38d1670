/*
 * Checks how tab-separated gear tables become the registry's databases of attributes, main
 * attributes, sets, upgrade costs and looks. Each test builds a RunHost, either on the shipped
 * content or with a dictionary that replaces named tables by short texts, then queries
 * run.Registry and the lines the host logged. WithAttributes builds the host for the two tests
 * about attribute rows. Reading happens while the host is built, so a table must be complete
 * before the constructor call.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Tests.Run;
using GearAttr = Impetra.Game.Gear.Attribute;

namespace Impetra.Game.Tests.Gear;

/// <summary>The gear tables through the game's readers: the shipped content, and the rows a reader must refuse or mend.</summary>
public sealed class GearTableTests
{
    /// <summary>
    /// GearType.Any is left out on purpose: it is what an attribute row gets when its slot cannot
    /// be read, not a slot an item sits in.
    /// </summary>
    private static readonly GearModel.GearType[] Slots =
        [GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet];

    private static readonly AttackActionTypes.Weapon[] GearWeapons =
        [AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield, AttackActionTypes.Weapon.Axe, AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger];

    [Fact]
    public void The_shipped_tables_load_whole_with_every_kind_slot_class_level_and_look()
    {
        using var run = new RunHost();
        var db = run.Registry;
        // Look rows with an unreadable class or slot report an error line and are mended, so a
        // lookup alone would not reveal them; the shipped tables must log none.
        Assert.Empty(run.ErrorLines);
        Assert.DoesNotContain(run.Foundation.Lines, l => l.Contains("String in question", StringComparison.Ordinal));

        var attributes = db.gearAttributeDatabase.GetAllAttributes();
        // Enum.GetValues returns the kinds in ascending order, so the sorted distinct kinds match
        // only if each kind has at least one row.
        Assert.Equal(Enum.GetValues<GearAttr.AttributeType>(), attributes.Select(a => a.attributeType).Distinct().Order());
        Assert.All(Slots, s => Assert.Contains(attributes, a => a.gearType == s));
        Assert.All(attributes, a => Assert.Equal(a.attributeName, a.attributeModel!.attributeName));

        var mains = db.gearAttributeDatabase.GetAllMainAttributes();
        Assert.All(Slots, s => Assert.Contains(mains, m => m.availableGearTypes.Contains(s)));
        // Thirteen tiers, 0 to 12. The keys are sorted first because a dictionary promises no
        // order.
        Assert.All(mains, m => Assert.Equal(Enumerable.Range(0, 13), m.valueByTier.Keys.Order()));

        var sets = db.gearSetDatabase.GetAllSetsWeCanRoll();
        Assert.All(Enum.GetValues<GearViewModel.GearClass>(), c =>
        {
            Assert.Contains(sets, s => s.gearClass == c && s.setType == GearSetModel.SetType.Minor);
            Assert.Contains(sets, s => s.gearClass == c && s.setType == GearSetModel.SetType.Major);
        });
        Assert.All(sets, s => Assert.Equal(s.setName, s.attributeModel.attributeName));

        // A pair without a row gives null, so each rarity needs its own 13 rows, with level 12
        // included.
        foreach (var rarity in Enum.GetValues<GearModel.Rarity>())
            for (var level = 0; level <= 12; level++)
                Assert.NotNull(db.gearUpgradeDatabase.GetUpgradeCost(rarity, level));

        foreach (var gearClass in Enum.GetValues<GearViewModel.GearClass>())
        {
            // Sword is the sub type a look gets when its row names no weapon, so it is the one to
            // ask for in the slots that hold none.
            foreach (var slot in Slots.Where(s => s != GearModel.GearType.Weapon))
                Assert.NotNull(db.gearViewModelDatabase.GetGearViewModel(gearClass, slot, AttackActionTypes.Weapon.Sword)?.gearSprite);
            foreach (var weapon in GearWeapons)
                Assert.NotNull(db.gearViewModelDatabase.GetGearViewModel(gearClass, GearModel.GearType.Weapon, weapon)?.gearSprite);
        }
    }

    /// <summary>
    /// ArgsStart comes last because the arguments run on to the right of it, as many cells as
    /// NumArgs says.
    /// </summary>
    private const string AttributeHeader = "ID\tName\tDisplay\tAttributeType\tGearType\tMinValue\tMaxValue\tIterator\tTag\tNumArgs\tArgsStart";

    /// <summary>
    /// Puts the rows under the header and adds three fixed main attributes, each with 13 level
    /// values, a slot count and a slot name. Main rows 1 and 3 point at attribute 1, so a caller
    /// should supply that id; row 2 points at 99, which must stay absent for its check to mean
    /// anything. The caller disposes the host.
    /// </summary>
    private static RunHost WithAttributes(params string[] rows) => new(new Dictionary<string, string>
    {
        ["gearAttributes"] = string.Join("\n", [AttributeHeader, .. rows]),
        ["gearMainAttributes"] = "ID\tName\tCorrespondingAttributeID\tLevel0Start\n"
            + "1\tMain\t1\t0.1\t0.2\t0.3\t0.4\t0.5\t0.6\t0.7\t0.8\t0.9\t1\t1.1\t1.2\t1.3\t1\tHelm\n"
            + "2\tMissing row\t99\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t1\tHelm\n"
            + "3\tBad slot\t1\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t1\tHat",
    });

    /// <summary>
    /// The range fills the MinValue, MaxValue and Iterator cells: "5\t0\t1" is a minimum of 5, a
    /// maximum of 0 and a step of 1, and the log is expected to quote "0 by 1".
    /// </summary>
    [Theory]
    [InlineData("5\t0\t1", "0 by 1")]     // a minimum above its maximum
    [InlineData("1\t5\t0", "5 by 0")]     // a step of 0 never ends
    [InlineData("1\t5\t-1", "5 by -1")]   // nor does a negative one
    public void An_attribute_row_that_cannot_be_rolled_is_logged_with_its_table_and_row_and_left_out(string range, string said)
    {
        // The sound row 1 shows that a refused row is dropped alone and does not take the table
        // with it.
        using var run = WithAttributes("1\tOk\t{0}\tHP\tHelm\t1\t2\t1\t\t1\t0", "7\tBroken\t{0}\tHP\tHelm\t" + range + "\t\t1\t0");
        var db = run.Registry.gearAttributeDatabase;

        Assert.Null(db.GetAttributeById(7));
        Assert.NotNull(db.GetAttributeById(1));
        Assert.Contains(run.Foundation.Lines, l => l.Contains("\"gearAttributes\" row 7", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_read_slots_kinds_and_numbers_exactly_and_a_later_row_of_an_id_wins()
    {
        // Id 1 comes twice, so the second row must replace the first entirely. The others must be
        // refused: a kind given as a number, a StatusResist with one argument where it needs two,
        // and a status whose lower-case spelling does not match.
        using var run = WithAttributes(
            "1\tFirst\t{0}\tHP\tHelm\t1\t2\t1\t\t1\t0",
            "1\tSecond\t{0}\tHP\tnot a slot\t1.5\t2.5\t0.5\ttagged\t1\t0",
            "3\tNumbered kind\t{0}\t0\tHelm\t1\t2\t1\t\t1\t0",
            "4\tShort\t{0}\tStatusResist\tHelm\t1\t2\t1\t\t1\tBurning",
            "5\tWrong status\t{0}\tStatusResist\tHelm\t1\t2\t1\t\t2\tburning\t1");
        var db = run.Registry.gearAttributeDatabase;

        var row = db.GetAttributeById(1)!;
        Assert.Equal(("Second", GearModel.GearType.Any, 1.5f, 2.5f, 0.5f, "tagged"), (row.attributeName, row.gearType, row.minValue, row.maxValue, row.iterator, row.tag));
        // The lookup hands out a model of its own, so changing a fetched attribute does not alter
        // the one held in the table.
        Assert.NotSame(db.attributeDictionary.Lookup(1)!.attributeModel, row.attributeModel);
        Assert.Null(db.GetAttributeById(3));
        Assert.Null(db.GetAttributeById(4));
        Assert.Null(db.GetAttributeById(5));

        // Main attributes: the attribute row is copied in; a missing row or a slot that is no slot leaves the main attribute out.
        var main = db.GetMainAttributeById(1)!;
        Assert.Equal(1, main._correspondingAttribute.id);
        Assert.Equal([GearModel.GearType.Helm], main.availableGearTypes);
        // The values start at tier 0, so the thirteenth, 1.3, has key 12.
        Assert.Equal(1.3f, main.valueByTier[12]);
        Assert.Null(db.GetMainAttributeById(2));
        Assert.Null(db.GetMainAttributeById(3));
        Assert.NotSame(db.GetMainAttributeById(1)!._correspondingAttribute, main._correspondingAttribute);
    }

    [Fact]
    public void A_look_row_takes_a_weapon_kind_as_its_slot_and_mends_a_class_or_slot_it_cannot_read()
    {
        // Row 1 ends in a carriage return and line feed, which must not stick to the image path.
        // Row 2 has an unknown class and row 3 an unknown slot; both are kept with Knight and Helm
        // in their place. Rows 4 and 5 share class and slot under different ids.
        using var run = new RunHost(new Dictionary<string, string>
        {
            ["gearViewModels"] = "ID\tSetType\tGearType\tGearName\tGearImage\n"
                                 + "1\tAssassin\tDagger\tShiv\tGear/Looks/assassinDagger\r\n"
                                 + "2\tPirate\tBoots\tSea Legs\tx\n"
                                 + "3\tViking\tCape\tCape\tx\n"
                                 + "4\tViking\tBoots\tFirst boots\tx\n"
                                 + "5\tViking\tBoots\tLater boots\tx",
        });
        var looks = run.Registry.gearViewModelDatabase;

        var shiv = looks.attributeDictionary.Lookup(1)!;
        Assert.Equal((GearModel.GearType.Weapon, AttackActionTypes.Weapon.Dagger, "Gear/Looks/assassinDagger"), (shiv.gearType, shiv.gearSubType, shiv.gearImagePath));
        Assert.Equal((GearViewModel.GearClass.Knight, GearModel.GearType.Boots), (looks.attributeDictionary.Lookup(2)!.gearClass, looks.attributeDictionary.Lookup(2)!.gearType));
        Assert.Equal((GearModel.GearType.Helm, AttackActionTypes.Weapon.Sword), (looks.attributeDictionary.Lookup(3)!.gearType, looks.attributeDictionary.Lookup(3)!.gearSubType));
        Assert.Contains("Unable to find gear class Pirate", run.ErrorLines);
        Assert.Contains("Unable to find gear type Cape", run.ErrorLines);
        // Both rows stay in the table because their ids differ, and the search by class and slot
        // returns the earlier one. This is the reverse of a repeated id, where the later row wins.
        Assert.Equal("First boots", looks.GetGearViewModel(GearViewModel.GearClass.Viking, GearModel.GearType.Boots, AttackActionTypes.Weapon.Sword)!.gearName);

        Assert.Null(looks.GetGearViewModel(GearViewModel.GearClass.Samurai, GearModel.GearType.Helm, AttackActionTypes.Weapon.Sword));
        Assert.Contains("Cannot find gear view model of class Samurai, type Helm, and subType Sword", run.ErrorLines);
    }

    [Fact]
    public void Costs_are_keyed_by_rarity_and_level_with_the_later_row_winning()
    {
        // Epic level 2 comes twice and the second row's 5, 6, 7, 8 must win. The lower-case "epic"
        // is not read as the rarity, so level 3 has no cost.
        using var run = new RunHost(new Dictionary<string, string>
        {
            ["gearUpgradeCosts"] = "Rarity\tLevel\tScrollCost\tGoldCost\tSellValue\tDismantleValue\nEpic\t2\t1\t2\t3\t4\nEpic\t2\t5\t6\t7\t8\nepic\t3\t1\t1\t1\t1",
        });
        var cost = run.Registry.gearUpgradeDatabase.GetUpgradeCost(GearModel.Rarity.Epic, 2)!;
        Assert.Equal((5, 6, 7, 8), (cost.numScrolls, cost.goldCost, cost.sellValue, cost.dismantleValue));
        Assert.Null(run.Registry.gearUpgradeDatabase.GetUpgradeCost(GearModel.Rarity.Epic, 3));
    }
}
