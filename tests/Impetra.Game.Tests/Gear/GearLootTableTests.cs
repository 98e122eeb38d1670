/*
 * Rolls drops, chests and new pieces from the shipped tables with fixed seeds, then levels and
 * fuses pieces and checks the results. Table seeds the shared random generator and makes the loot
 * table, and the tests call that table's roll and upgrade methods. Checks on chance use wide
 * ranges around the expected share, while checks on rules must hold for all the pieces rolled.
 * Generator and gear constants are static, so their values outlast the test that sets them, and
 * the order of setting a constant and making a table matters.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;

namespace Impetra.Game.Tests.Gear;

/// <summary>The shipped gear tables rolled through the loot table: drops, chests, new pieces and their improvement.</summary>
public sealed class GearLootTableTests : IDisposable
{
    private readonly GearHost _g = new();

    public void Dispose() => _g.Dispose();

    private static GearLootTable Table(int seed, GearModel.Rarity highest = GearModel.Rarity.Legendary)
    {
        // Seeding comes before the table is made, so the same seed gives a test the same run of
        // rolls each time. Adding a roll in the middle of a test shifts the ones after it.
        Constants.rnd = new Random(seed);
        return GearLootTable.Made(highest);
    }

    /// <summary>
    /// Rolls for a number of enemies and joins their loot, with the count per enemy taken from the
    /// constants for that drop type and 4 as the highest tier. ToList makes the rolls happen here,
    /// while the chosen seed is still in place.
    /// </summary>
    private static List<ILoot> Drops(GearLootTable table, GearLootTable.DropType type, int enemies) =>
        Enumerable.Range(0, enemies).SelectMany(_ => table.RollLootTable(type, Constants.Gear.enemyTypeLootDropCounts[type], 4)).ToList();

    [Fact]
    public void Ordinary_enemies_drop_nothing_mostly_never_legendary_gear_and_scrolls_sometimes()
    {
        var table = Table(3);
        var counts = Enumerable.Range(0, 2000).Select(_ => table.RollLootTable(GearLootTable.DropType.Enemy, 1, 1)).ToList();
        var gear = counts.SelectMany(l => l.OfType<GearModel>()).ToList();
        // 0.7 of 1.1 gives nothing, 0.2 a piece, 0.2 a scroll.
        Assert.InRange(counts.Count(l => l.Count == 0), 1150, 1400);
        // Of 2000 enemies about 1273 (0.7 / 1.1) should drop nothing, and about 364 (0.2 / 1.1)
        // each should drop gear or scrolls. The bounds leave roughly a hundred either way.
        Assert.InRange(gear.Count, 260, 470);
        Assert.InRange(counts.Count(l => l.OfType<ScrollModel>().Any()), 260, 470);
        Assert.DoesNotContain(gear, p => p.rarity == GearModel.Rarity.Legendary);
        Assert.InRange(gear.Count(p => p.rarity == GearModel.Rarity.Common) / (double)gear.Count, 0.64, 0.84);
        Assert.All(gear, p => Assert.Equal(1, p.tier));
        // Gear comes before scrolls in one enemy's loot.
        Assert.All(counts, l => Assert.True(l.SkipWhile(i => i is GearModel).All(i => i is ScrollModel)));
    }

    [Fact]
    public void A_boss_always_drops_a_piece_never_common_never_scrolls_and_never_above_the_highest_rarity_asked_for()
    {
        var boss = Drops(Table(5), GearLootTable.DropType.Boss, 300);
        Assert.DoesNotContain(boss, l => l is ScrollModel);
        Assert.DoesNotContain(boss.OfType<GearModel>(), p => p.rarity == GearModel.Rarity.Common);
        var table = Table(6);
        // The loop checks boss by boss, because the joined list above could hide one that dropped
        // nothing.
        for (var i = 0; i < 300; i++) Assert.NotEmpty(table.RollLootTable(GearLootTable.DropType.Boss, 2, 1));

        foreach (var highest in new[] { GearModel.Rarity.Common, GearModel.Rarity.Rare, GearModel.Rarity.Epic })
        {
            var capped = Drops(Table(7, highest), GearLootTable.DropType.Boss, 200).OfType<GearModel>().ToList();
            Assert.NotEmpty(capped);
            // A boss's lowest rarity wins over a lower cap. Asking for at most Common still yields
            // Rare, asking for Rare yields just Rare, and asking for Epic allows Rare and Epic.
            Assert.All(capped, p => Assert.InRange(p.rarity, GearModel.Rarity.Rare, highest < GearModel.Rarity.Rare ? GearModel.Rarity.Rare : highest));
        }
    }

    [Fact]
    public void The_scroll_count_and_rarity_bonus_are_taken_when_the_table_is_made()
    {
        // Three is in force while the table is made and one while it rolls. Finding three scrolls
        // in each drop that has any shows the table keeps the count it was made with.
        Constants.Gear.numScrollsDrop = 3;
        var table = Table(8);
        Constants.Gear.numScrollsDrop = 1;
        var withScrolls = Enumerable.Range(0, 400).Select(_ => table.RollLootTable(GearLootTable.DropType.Enemy, 1, 1))
            .Where(l => l.OfType<ScrollModel>().Any()).ToList();
        Assert.NotEmpty(withScrolls);
        Assert.All(withScrolls, l => Assert.Equal(3, l.OfType<ScrollModel>().Count()));

        Constants.Gear.magicFind = 0f;
        var plain = Table(9);
        // Raised after the first table exists, which must stay at 0.06. The table made next adds
        // the bonus to the Epic chance: 0.06 + 0.5 = 0.56.
        Constants.Gear.magicFind = 0.5f;
        Assert.Equal(0.06, plain.normalRarityProbabilities[GearModel.Rarity.Epic], 6);
        Assert.Equal(0.56, Table(9).normalRarityProbabilities[GearModel.Rarity.Epic], 6);
        // The constant is static and would otherwise keep the 0.5 after this test ends.
        Constants.Gear.magicFind = 0f;
    }

    [Fact]
    public void A_new_piece_never_holds_an_attribute_twice_a_tag_twice_or_the_attribute_its_main_attribute_raises()
    {
        var table = Table(11);
        var db = _g.Db.gearAttributeDatabase;
        var rarities = Enumerable.Repeat(GearModel.Rarity.Legendary, 300).ToList();
        // Null leaves the slots to chance and -1 does the same for the set. Legendary pieces roll
        // the most attributes, so they are the likeliest to show a repeat.
        foreach (var piece in table.RollGear(rarities, 4, null, -1))
        {
            var rolled = piece.gearAttributesWithoutMain;
            Assert.Equal(rolled.Count, rolled.Select(a => a.id).Distinct().Count());
            var tags = rolled.Where(a => !string.IsNullOrEmpty(a.tag)).Select(a => a.tag).ToList();
            Assert.Equal(tags.Count, tags.Distinct().Count());
            // A main attribute raises one ordinary row, and that row must not be rolled as well. A
            // main attribute of -1 has no such row to look up.
            if (piece.mainAttribute != -1)
                Assert.DoesNotContain(rolled, a => a.id == db.GetMainAttributeById(piece.mainAttribute)!._correspondingAttribute.id);
            Assert.All(rolled, a => Assert.True(a.gearType == GearModel.GearType.Any || a.gearType == piece.gearType));
            // Rows made for the slot come before rows for any slot.
            Assert.True(rolled.SkipWhile(a => a.gearType != GearModel.GearType.Any).All(a => a.gearType == GearModel.GearType.Any));
            Assert.InRange(piece.tier, 1, 4);
            Assert.Equal(0, piece.level);
            // Pieces that are not weapons still carry a weapon kind, and Sword is the fixed value
            // for them.
            if (piece.gearType != GearModel.GearType.Weapon) Assert.Equal(AttackActionTypes.Weapon.Sword, piece.weaponSubType);
        }
    }

    [Fact]
    public void Listed_slots_and_a_passed_set_are_kept_and_the_rest_is_rolled()
    {
        var pieces = Table(12).RollGear([GearModel.Rarity.Rare, GearModel.Rarity.Rare, GearModel.Rarity.Epic], 1,
            [GearModel.GearType.Boots, GearModel.GearType.Weapon], 3);
        // Two slots are given for three rarities. They are used in order, and the third piece
        // rolls its own slot.
        Assert.Equal([GearModel.GearType.Boots, GearModel.GearType.Weapon], pieces.Take(2).Select(p => p.gearType));
        Assert.All(pieces, p => Assert.Equal(3, p.gearSetId));
        // The number of attributes follows rarity: two for Rare, three for Epic.
        Assert.Equal([2, 2, 3], pieces.Select(p => p.gearAttributesWithoutMain.Count));
    }

    [Fact]
    public void Levels_stop_at_the_tier_cap_and_every_third_level_adds_or_grows_an_attribute()
    {
        var table = Table(13);
        var tierOne = table.RollGear([GearModel.Rarity.Common], 1, null, -1)[0];
        // Level 3 is the cap for tier 1, so from level 2 the first upgrade succeeds. The second
        // returns false, logs, and leaves the level at 3.
        tierOne.level = 2;
        Assert.True(table.UpgradeGear(tierOne));
        Assert.False(table.UpgradeGear(tierOne));
        Assert.Equal(3, tierOne.level);
        Assert.Contains(_g.Lines, l => l.Contains("Trying to upgrade level 3 tier 1 gear past the max level 3!"));

        var common = table.RollGear([GearModel.Rarity.Common], 1, [GearModel.GearType.Helm], -1)[0];
        // The piece was rolled at tier 1, where twelve upgrades would run into the cap, so the
        // tier is raised first.
        common.tier = 4;
        for (var i = 0; i < 12; i++) Assert.True(table.UpgradeGear(common));
        // A Common piece starts with one attribute. Levels 3, 6 and 9 add one each, which makes
        // four, and level 12 finds the list full and grows an existing one instead, hence a single
        // upgrade in the sum.
        Assert.Equal(4, common.gearAttributesWithoutMain.Count);
        Assert.Equal(1, common.gearAttributesWithoutMain.Sum(a => a.numTimesUpgraded));
    }

    public static TheoryData<GearModel.GearType> Slots => new(GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves,
        GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet);

    /// <summary>
    /// The longest lists the rules make: a Legendary piece rolls four attributes, and a Common tier-4 piece gains
    /// three by level 12 and one more at each of its three fuses, seven in all. The shipped rows must leave enough
    /// for every slot whatever main attribute it rolled (a Legendary Boots piece with First Strike rolls four).
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_slot_fills_the_longest_attribute_list_whatever_its_main_attribute(GearModel.GearType slot)
    {
        var table = Table(40 + (int)slot);
        var mains = _g.Db.gearAttributeDatabase!.GetAllMainAttributes().Where(m => m.availableGearTypes.Contains(slot)).Select(m => m.id).ToHashSet();
        var legendary = table.RollGear(Enumerable.Repeat(GearModel.Rarity.Legendary, 300).ToList(), 4, Enumerable.Repeat(slot, 300).ToList(), -1);
        // Set equality works both ways: the 300 rolls must reach each main attribute the slot may
        // carry, and must produce no other. A rare main attribute that never came up would leave
        // its case untested.
        Assert.Equal(mains, legendary.Select(p => p.mainAttribute).ToHashSet());
        foreach (var piece in legendary)
            Assert.True(piece.gearAttributesWithoutMain.Count == 4, $"A Legendary {slot} with main attribute {piece.mainAttribute} rolled {piece.gearAttributesWithoutMain.Count} attributes");

        var commons = table.RollGear(Enumerable.Repeat(GearModel.Rarity.Common, 60).ToList(), 4, Enumerable.Repeat(slot, 60).ToList(), -1);
        Assert.Equal(mains, commons.Select(p => p.mainAttribute).ToHashSet());
        foreach (var piece in commons)
        {
            piece.tier = 4;
            for (var level = 0; level < 12; level++) Assert.True(table.UpgradeGear(piece));
            Assert.Equal(4, piece.gearAttributesWithoutMain.Count);
            // Three fuses take the piece from Common through Rare and Epic to Legendary. Each adds
            // a row beyond the four that levelling stops at, so 4 + 3 = 7 different ids are
            // needed.
            for (var fuse = 0; fuse < 3; fuse++) table.IncreaseGearRarity(piece);
            var ids = piece.gearAttributesWithoutMain.Select(a => a.id).ToList();
            Assert.True(ids.Distinct().Count() == 7, $"A fused {slot} with main attribute {piece.mainAttribute} holds {ids.Distinct().Count()} attributes");
            // The row the main attribute raises is barred from the list, which leaves the slot one
            // row fewer to choose from. The pattern skips pieces whose main attribute reads as
            // null.
            if (piece.gearMainAttribute is { } main) Assert.DoesNotContain(main.id, ids);
        }
    }

    [Fact]
    public void With_no_row_left_to_add_a_level_up_or_a_fuse_grows_an_attribute_the_piece_has()
    {
        var piece = Table(14).RollGear([GearModel.Rarity.Common], 1, null, -1)[0];
        piece.level = 2;
        // A table without attribute rows has nothing to add.
        var empty = new GearLootTable();
        // Going from level 2 to 3 is a step that would add an attribute. With no row to add, the
        // piece's single attribute is upgraded instead, and the level still rises.
        Assert.True(empty.UpgradeGear(piece));
        Assert.Equal(3, piece.level);
        Assert.Single(piece.gearAttributesWithoutMain);
        Assert.Equal(1, piece.gearAttributesWithoutMain[0].numTimesUpgraded);

        // Fusing takes the same fallback: the rarity goes up and the same attribute is upgraded a
        // second time.
        empty.IncreaseGearRarity(piece);
        Assert.Equal(GearModel.Rarity.Rare, piece.rarity);
        Assert.Equal(2, piece.gearAttributesWithoutMain[0].numTimesUpgraded);

        // With nothing to add and nothing to grow, the upgrade still counts as a success and the
        // list stays empty.
        var bare = new GearModel(1, [], GearModel.GearType.Helm, GearModel.Rarity.Common, AttackActionTypes.Weapon.Sword, -1, 1) { level = 2 };
        Assert.True(empty.UpgradeGear(bare));
        Assert.Empty(bare.gearAttributesWithoutMain);
    }

    [Fact]
    public void Fusing_adds_one_attribute_past_the_cap_and_a_legendary_piece_is_left_alone()
    {
        var table = Table(15);
        var piece = table.RollGear([GearModel.Rarity.Epic], 1, [GearModel.GearType.Weapon], -1)[0];
        // An Epic piece starts with three attributes, so the fuse makes it Legendary with four.
        // The next fuse changes neither number and just logs.
        table.IncreaseGearRarity(piece);
        Assert.Equal((GearModel.Rarity.Legendary, 4), (piece.rarity, piece.gearAttributesWithoutMain.Count));
        table.IncreaseGearRarity(piece);
        Assert.Equal((GearModel.Rarity.Legendary, 4), (piece.rarity, piece.gearAttributesWithoutMain.Count));
        Assert.Contains(_g.Lines, l => l.Contains("Trying to upgrade gear past the max level!"));
    }

    [Theory]
    [InlineData(LootChestPanel.LootChestType.RegularGear, GearModel.Rarity.Common)]
    [InlineData(LootChestPanel.LootChestType.EliteGear, GearModel.Rarity.Rare)]
    [InlineData(LootChestPanel.LootChestType.LegendaryGear, GearModel.Rarity.Epic)]
    public void A_chest_kind_rolls_its_rows_rarities_only_and_a_kind_without_a_row_is_a_lookup_failure(LootChestPanel.LootChestType kind, GearModel.Rarity lowest)
    {
        // A chest roll is driven by the rates in its table row, which the test reads for itself to
        // work out the expected shares.
        var table = Table(16);
        var chest = _g.Db.gearChestDatabase.GetGearChestModel(kind)!;
        var pieces = table.RollLootChest(kind, 400, 1);
        Assert.Equal(400, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p.rarity, lowest, GearModel.Rarity.Legendary));
        var rates = new[] { chest.commonRate, chest.rareRate, chest.epicRate, chest.legendaryRate };
        // The rarity's enum value is the index into the rates, so the array must keep the order
        // Common, Rare, Epic, Legendary. Rates are divided by their sum and need not add up to 1.
        // The margin of 0.07 is 28 of the 400 pieces.
        for (var r = 0; r < 4; r++)
            Assert.InRange(pieces.Count(p => (int)p.rarity == r) / 400.0, rates[r] / rates.Sum() - 0.07, rates[r] / rates.Sum() + 0.07);

        // Without its row the kind throws from the lookup, and the table does not fall back to
        // another chest's rates.
        table.lootChestTables.Remove(kind);
        Assert.Throws<KeyNotFoundException>(() => table.RollLootChest(kind, 1, 1));
    }
}
