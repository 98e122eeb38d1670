/*
 * Exercises the gear collection of a started game: equipping across tabs, updating, reading pieces
 * back from the tables, and adding worn gear up into set bonuses and one attribute list. The
 * storage tests build a large collection with EveryKind, write it through one save handler in a
 * scratch folder and load it through a second, so that only the file links the two. Other tests
 * cover the roll filter, loot actions and upgrade matching. Several expected numbers come straight
 * from the shipped tables, so a change to those rows can fail a test here without any change in
 * code.
 */
using System.Formats.Nrbf;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Tests.Save;
using GearAttr = Impetra.Game.Gear.Attribute;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Gear;

/// <summary>The saved gear inventory: its operations, what the worn gear adds up to, and its stored form.</summary>
public sealed class GearInventoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so worn
    /// gear and edited table records do not carry over through this field.
    /// </summary>
    private readonly GearHost _host = new();

    public void Dispose() => _host.Dispose();

    private GearCollection Gear => _host.Gear;

    /// <summary>
    /// Two pieces made with the same arguments still differ by id, which is why the tests call Copy
    /// when they need a second object that counts as the same piece.
    /// </summary>
    private GearModel Piece(GearModel.GearType slot, int set = 1) =>
        new(set, [], slot, GearModel.Rarity.Common, AttackActionTypes.Weapon.Sword, -1, 1);

    [Fact]
    public void Equipping_replaces_in_the_selected_tab_only_and_unequipping_takes_off_only_the_piece_worn()
    {
        var first = Piece(GearModel.GearType.Helm);
        var second = Piece(GearModel.GearType.Helm);
        Gear.AddGear(first);
        Gear.AddGear(second);
        Gear.EquipGear(first);
        // The first helm is now worn in tab 0. Equipping it again under tab 1 puts the same object
        // in both tabs, and the second helm then replaces it in tab 1 alone. equippedGear shows
        // the selected tab, so it gives the second helm while gearTabs[0] still holds the first.
        Gear.currentlySelectedTab = 1;
        Gear.EquipGear(first);
        Gear.EquipGear(second);
        Assert.Same(second, Gear.equippedGear[GearModel.GearType.Helm]);
        Assert.Same(first, Gear.gearTabs[0][GearModel.GearType.Helm]);

        // A request for the piece no longer worn leaves the piece worn now.
        Gear.UnEquipGear(first);
        Assert.Same(second, Gear.equippedGear[GearModel.GearType.Helm]);
        Assert.Contains(_host.Lines, l => l.StartsWith("We are trying to unequip gear that doesn't exist! ", StringComparison.Ordinal));
        // A copy of the worn piece (same id) takes it off.
        var copy = Piece(GearModel.GearType.Helm);
        copy.Copy(second);
        Gear.UnEquipGear(copy);
        Assert.False(Gear.equippedGear.ContainsKey(GearModel.GearType.Helm));

        // Tab 1 has no helm left at this point, but tab 0 still wears the first one. The check
        // over the tabs therefore proves that removal from the list also takes the piece off in a
        // tab that is not selected.
        Gear.RemoveGear(first);
        Assert.DoesNotContain(first, Gear.gearList);
        Assert.All(Gear.gearTabs, t => Assert.False(t.ContainsKey(GearModel.GearType.Helm)));
    }

    [Fact]
    public void Updating_copies_the_fields_into_the_listed_and_worn_objects_which_stay_themselves()
    {
        var piece = Piece(GearModel.GearType.Boots);
        Gear.AddGear(piece);
        Gear.EquipGear(piece);
        var changed = Piece(GearModel.GearType.Boots);
        // Copy brings over the id, and that is how UpdateGear finds the listed piece. The level
        // and lock are changed after it, since copying later would overwrite them with the old
        // values.
        changed.Copy(piece);
        changed.level = 3;
        changed.locked = true;
        Gear.UpdateGear(changed);
        // The list and the worn slot must go on sharing one object. If an update swapped in the
        // changed piece in one place, the other would keep stale fields.
        Assert.Same(piece, Gear.gearList[0]);
        Assert.Equal((3, true), (piece.level, piece.locked));
        Assert.Same(piece, Gear.equippedGear[GearModel.GearType.Boots]);
    }

    [Fact]
    public void A_piece_reads_its_main_attribute_at_its_level_first_and_rows_gone_from_the_tables_read_as_none()
    {
        var piece = new GearModel(1, [_host.Rolled(3, 0.04f)], GearModel.GearType.Weapon, GearModel.Rarity.Rare, AttackActionTypes.Weapon.Axe, 2, 2);
        // The projection gives 3 for the rolled row with its rolled value and 2 for anything else,
        // so the expected pair means two entries with the rolled one last. The 2 is a label for
        // "not the rolled row", not an id that was read.
        Assert.Equal([2, 3], piece.gearAttributes.Select(a => a.id == 3 && a.attributeModel!.GetValue() == 0.04f ? 3 : 2));
        Assert.Equal(0.05f, piece.gearAttributes[0].attributeModel!.GetValue());
        piece.level = 4;
        // The main attribute follows the level at the time of reading: 0.05 at level 0 and 0.13 at
        // level 4, which fits a step of 0.02 per level. The comparison uses five decimals because
        // the value is a float.
        Assert.Equal(0.13f, piece.gearMainAttribute!.attributeModel!.GetValue(), 5);
        // Each read hands out a new object, so a caller cannot compare main attributes by
        // reference or change the piece by editing the one it got.
        Assert.NotSame(piece.gearMainAttribute, piece.gearMainAttribute);
        Assert.Equal("Battle Axe", piece.gearName);
        Assert.NotNull(piece.GetGearDisplaySprite());
        Assert.True(piece.sellValue > 0);

        // Set 999 and main attribute 777 have no rows. The lookups give null, both values fall to
        // 0, the name falls back to rarity and slot, and the rolled attribute stays. The missing
        // main attribute is also logged, and nothing throws.
        var stale = new GearModel(999, [_host.Rolled(3, 0.04f)], GearModel.GearType.Helm, GearModel.Rarity.Epic, AttackActionTypes.Weapon.Sword, 777, 1) { level = 40 };
        Assert.Null(stale.gearSet);
        Assert.Null(stale.gearViewModel);
        Assert.Null(stale.gearMainAttribute);
        Assert.Single(stale.gearAttributes);
        Assert.Null(stale.upgradeCost);
        Assert.Equal((0, 0), (stale.sellValue, stale.dismantleValue));
        Assert.Equal("Epic Helm", stale.gearName);
        Assert.Contains(_host.Lines, l => l.Contains("Main attribute 777 of piece", StringComparison.Ordinal));

        // Main attribute 1 does exist and a helm may carry it, but there is no value for level 13.
        // It reads as null and is left out of the attribute list, just like a missing row.
        var atHighLevel = new GearModel(1, [], GearModel.GearType.Helm, GearModel.Rarity.Epic, AttackActionTypes.Weapon.Sword, 1, 1) { level = 13 };
        Assert.Null(atHighLevel.gearMainAttribute);
        Assert.Empty(atHighLevel.gearAttributes);
    }

    /// <summary>
    /// Activations are the pieces divided by two, rounded down, and each is worth 0.1 for set 1.
    /// Four pieces give two entries in the plain list, but one combined entry of 0.2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(4, 2, 1)]
    [InlineData(6, 3, 1)]
    public void A_minor_set_counts_once_for_every_two_pieces_and_its_list_holds_a_copy_per_activation(int pieces, int activations, int combined)
    {
        var slots = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet };
        foreach (var slot in slots.Take(pieces)) _host.Wear(1, slot);

        Assert.Equal(pieces, GearUtilities.CountCurrentSets()[1]);
        Assert.Equal(activations, GearUtilities.CalculateGearSets().Count);
        var sets = GearUtilities.CalculateGearSetsCombined();
        Assert.Equal(combined, sets.Count);
        if (combined > 0) Assert.Equal(0.1f * activations, sets[0].attributeModel.GetValue(), 5);
        // The table's record never changes, so asking again gives the same.
        Assert.Equal(0.1f, _host.Db.gearSetDatabase.GetSetByID(1)!.attributeModel.GetValue());
        // Combining has to add up on copies. If it summed into the table's own record, the second
        // call would start from the raised value and return more than the first.
        Assert.Equal(sets.Select(s => s.attributeModel.GetValue()), GearUtilities.CalculateGearSetsCombined().Select(s => s.attributeModel.GetValue()));
    }

    /// <summary>
    /// The pieces carry neither rolled nor main attributes, so a set bonus is the one thing that
    /// could appear in the combined list. Its being empty shows that three pieces of set 2 add
    /// nothing.
    /// </summary>
    [Fact]
    public void Three_pieces_of_a_major_set_are_counted_but_not_active()
    {
        foreach (var slot in new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves }) _host.Wear(2, slot);
        Assert.Equal(3, GearUtilities.CountCurrentSets()[2]);
        Assert.Empty(GearUtilities.CalculateGearSets());
        Assert.Empty(GearUtilities.GetCombinedGearAttributes());
    }

    [Fact]
    public void The_combined_list_sums_rows_joins_bonuses_of_their_kind_and_keeps_the_others_first_and_apart()
    {
        // Knight's Resolve (minor, health, joins row 1) on two pieces carrying row 1; Viking's Fury (minor, blunt
        // damage) on two pieces, but here it names the gold row: a bonus of another kind stands as its own model.
        var fury = _host.Db.gearSetDatabase.GetSetByID(5)!;
        // This edits the record the lookup returned, and the set calculation must see the edit. It
        // works because the lookup hands out the table's own record and not a copy.
        fury.correspondingAttributeID = 14;
        // Health comes to 0.25: 0.1 and 0.05 from the two rolled rows, plus 0.1 from the set
        // bonus, which joins because it is of the same kind as row 1.
        _host.Wear(1, GearModel.GearType.Helm, _host.Rolled(1, 0.1f));
        _host.Wear(1, GearModel.GearType.Armor, _host.Rolled(1, 0.05f), _host.Rolled(14, 0.2f));
        _host.Wear(5, GearModel.GearType.Gloves, _host.Rolled(21, 28));
        _host.Wear(5, GearModel.GearType.Boots, _host.Rolled(21, 13));

        var combined = GearUtilities.GetCombinedGearAttributes();
        // The order is part of the expectation. The blunt bonus names the gold row but is of
        // another kind, so it stands alone and comes first. Health and gold follow in the order
        // they were met, and the two relic rows stay separate as 28 and 13 instead of becoming 41.
        // Rounding to four places hides float error in the sums.
        Assert.Equal(
            [
                (GearAttr.AttributeType.BluntDamage, 0.15f),
                (GearAttr.AttributeType.HP, 0.25f),
                (GearAttr.AttributeType.GoldGain, 0.2f),
                (GearAttr.AttributeType.Relic, 28f),
                (GearAttr.AttributeType.Relic, 13f),
            ],
            combined.Select(m => (m.attributeType, MathF.Round(m.GetValue(), 4))));
        Assert.DoesNotContain(_host.Lines, l => l.Contains("Trying to add type", StringComparison.Ordinal));
        Assert.Empty(new GearCollection().equippedGear);
        // The host still wears four pieces here, so an empty result proves that a passed
        // collection is used in place of the saved one.
        Assert.Empty(GearUtilities.GetCombinedGearAttributes(new GearCollection()));
    }

    [Fact]
    public void The_run_stores_the_combined_list_once_at_a_new_run()
    {
        _host.Wear(3, GearModel.GearType.Helm, _host.Rolled(1, 0.1f));
        // A leftover speed attribute is planted so that the final Single check shows the turn
        // replacing the stored list and not adding to it.
        _host.Saves.playerLoadout.gearAttributes.Add(new SpeedAttributeModel(4));
        var turn = new CalculateGearStatsTurn();
        // Starts as true so that the false asserted below can come only from the completion event
        // having fired with false.
        var again = true;
        turn.OnTurnComplete += (_, a) => again = a;
        turn.DoTurn();
        Assert.False(again);
        Assert.Equal(GearAttr.AttributeType.HP, Assert.Single(_host.Saves.playerLoadout.gearAttributes).attributeType);
    }

    /// <summary>A piece per gear slot and weapon kind, every rarity, every attribute kind on some piece.</summary>
    private static GearCollection EveryKind()
    {
        var gear = new GearCollection();
        var kinds = Enum.GetValues<GearAttr.AttributeType>();
        var slots = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Boots, GearModel.GearType.Amulet };
        var weapons = new[] { AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield, AttackActionTypes.Weapon.Axe, AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger };
        var pieces = slots.Select(s => (s, AttackActionTypes.Weapon.Sword)).Concat(weapons.Select(w => (GearModel.GearType.Weapon, w))).ToList();
        for (var i = 0; i < pieces.Count; i++)
        {
            // Kinds are dealt out in turn over the ten pieces, five slots with a sword and then
            // five weapons: kind number 13 lands on piece 3. Each kind therefore sits on exactly
            // one piece, which the Single and ordered checks of the round trip need.
            var attributes = kinds.Where((_, k) => k % pieces.Count == i).Select((kind, n) =>
            {
                // The value is 1 plus the position on the piece, so attributes on one piece hold
                // different numbers and a swap while loading would show.
                var model = GearHost.Model(kind, (1 + n).ToString(System.Globalization.CultureInfo.InvariantCulture));
                model.attributeName = kind + " row";
                // Ids the attribute table lacks, so the load repair leaves the stored rows as they are.
                return new GearAttribute(1000 + (int)kind, kind + " row", "{0}", kind, GearModel.GearType.Any, "", model, 1, 3, 1, n);
            }).ToList();
            // The remainders spread the settings over the pieces: sets 1 to 10, four rarities,
            // tiers 1 to 4, and no main attribute on pieces 0, 3, 6 and 9.
            var piece = new GearModel(1 + i % 10, attributes, pieces[i].Item1, (GearModel.Rarity)(i % 4), pieces[i].Item2, i % 3 == 0 ? -1 : 1 + i % 8, 1 + i % 4)
            {
                level = i, seen = i % 2 == 0, locked = i % 3 == 1,
            };
            // Ties the attributes to the finished piece before it is stored. The round trip later
            // expects the apply-status model to name the same weapon as the piece holding it.
            piece.SetAttributeOwners();
            gear.AddGear(piece);
            // Even pieces go to tab 0 and odd ones to tab 1. The five weapons share one slot, so
            // later ones overwrite earlier ones: tab 0 ends with the staff (piece 8) and tab 1
            // with the dagger (piece 9). All of them stay in the list.
            gear.gearTabs[i % 2][piece.gearType] = piece;
        }
        gear.gearScrollCounts[GearModel.GearType.Weapon] = 7;
        // Two different filter classes in one list make the save keep the concrete type of each
        // entry.
        gear.activeFilters = [new GearTypeFilter { gearType = GearModel.GearType.Boots }, new GearTierFilter { tier = 3 }];
        gear.collectionLimit = 200;
        return gear;
    }

    [Fact]
    public void An_inventory_with_pieces_of_every_kind_round_trips_through_the_save_file_and_reads_in_the_standard_decoder()
    {
        using var scratch = new SaveScratch();
        var handler = new GearCollectionSaveLoad(scratch.Environment(), SavedTypes.Game);
        var gear = EveryKind();
        handler.Save(gear);
        var loaded = new GearCollectionSaveLoad(scratch.Environment(), SavedTypes.Game).Load();

        Assert.DoesNotContain(scratch.Lines, l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("could not", StringComparison.OrdinalIgnoreCase));
        // Comparing the serialized bytes covers the stored state of the whole graph, including
        // fields that the checks below do not name.
        Assert.Equal(handler.SerializeToByteArray(gear), handler.SerializeToByteArray(loaded));
        var kinds = loaded.gearList.SelectMany(p => p.innateGearAttributes).Select(a => a.attributeModel!).ToList();
        // Sorting the loaded kinds and matching them against the full enum shows that none was
        // lost and none came back twice.
        Assert.Equal(Enum.GetValues<GearAttr.AttributeType>(), kinds.Select(m => m.attributeType).Order());
        Assert.Equal(gear.gearList.SelectMany(p => p.innateGearAttributes).Select(a => a.attributeModel!.LogAttribute()), kinds.Select(m => m.LogAttribute()));
        var status = loaded.gearList.SelectMany(p => p.innateGearAttributes).Select(a => a.attributeModel).OfType<ApplyStatusAttributeModel>().Single();
        Assert.Equal(loaded.gearList.Single(p => p.innateGearAttributes.Any(a => a.attributeModel == status)).weaponSubType, status.weaponType);
        // Piece 1 is the armor, placed in tab 1. After loading, the list and the tab must point to
        // one object again, or a later change to the listed piece would miss the worn one.
        Assert.Same(loaded.gearList[1], loaded.gearTabs[1][GearModel.GearType.Armor]);

        // The decoder reads records without creating the game's classes, so the names below are
        // those in the bytes themselves. GearCollection is stored without a namespace and
        // GearModel under one that differs from the code's, so moving a class must not change its
        // stored name.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(handler.SerializeToByteArray(gear)), out var records);
        Assert.Equal("GearCollection", root.TypeName.FullName);
        var names = records.Values.OfType<ClassRecord>().Select(r => r.TypeName.FullName).ToHashSet();
        Assert.All(Enum.GetValues<GearAttr.AttributeType>(), k => Assert.Contains(k + "AttributeModel", names));
        var hp = records.Values.OfType<ClassRecord>().First(r => r.TypeName.FullName == "HPAttributeModel");
        // Field names and their order are part of the file format: own fields first, then the
        // inherited one, prefixed with the type that declares it. Renaming or reordering them in
        // the written data fails here.
        Assert.Equal(["percentModifier", "IAttributeModel+attributeName"], hp.MemberNames);
        var applyStatus = records.Values.OfType<ClassRecord>().First(r => r.TypeName.FullName == "ApplyStatusAttributeModel");
        Assert.Equal(["statusType", "weaponType", "buildup", "IAttributeModel+attributeName"], applyStatus.MemberNames);
        Assert.Contains("Assets.Scripts.Gear.GearModel", names);
    }

    [Fact]
    public void The_run_loadout_stores_the_combined_attributes_of_every_kind()
    {
        using var scratch = new SaveScratch();
        var handler = new PlayerLoadoutSaveLoad(scratch.Environment(), SavedTypes.Game);
        var loadout = handler.Create();
        foreach (var kind in Enum.GetValues<GearAttr.AttributeType>()) loadout.gearAttributes.Add(GearHost.Model(kind, "1"));
        handler.Save(loadout);
        var loaded = new PlayerLoadoutSaveLoad(scratch.Environment(), SavedTypes.Game).Load();
        // The runtime type is compared along with the logged text, so a model that came back as
        // another class with the same text would still fail.
        Assert.Equal(loadout.gearAttributes.Select(m => (m.GetType(), m.LogAttribute())), loaded.gearAttributes.Select(m => (m.GetType(), m.LogAttribute())));
    }

    [Fact]
    public void The_roll_filter_allows_rows_of_the_slot_the_piece_lacks_and_main_attributes_the_slot_may_carry()
    {
        var db = _host.Db.gearAttributeDatabase;
        // The second argument holds the row ids already on the piece, and null, as in the last
        // check, means it holds none. Main attributes have their own ids, so main attribute 1 is
        // not row 1.
        var helm = new GearAttributePreCheckEvent(GearModel.GearType.Helm, [31]);
        Assert.True(helm.Allows(db.GetAttributeById(1)!));   // any slot
        Assert.True(helm.Allows(db.GetAttributeById(6)!));   // a helm row
        Assert.False(helm.Allows(db.GetAttributeById(31)!)); // already on the piece
        Assert.False(helm.Allows(db.GetAttributeById(3)!));  // a weapon row
        Assert.True(helm.Allows(db.GetMainAttributeById(1)!));
        Assert.False(helm.Allows(db.GetMainAttributeById(2)!));
        Assert.True(new GearAttributePreCheckEvent(GearModel.GearType.Weapon, null).Allows(db.GetAttributeById(3)!));
    }

    [Fact]
    public void Dropped_gear_and_scrolls_join_the_runs_drops()
    {
        var piece = Piece(GearModel.GearType.Amulet);
        piece.GetLootAction();
        new ScrollModel(GearModel.GearType.Boots).GetLootAction();
        Assert.Equal((LootType.Gear, LootType.Scrolls), (piece.lootType, new ScrollModel(GearModel.GearType.Boots).lootType));
        // The drop list keeps the very piece that was looted, not a copy of it.
        Assert.Same(piece, Assert.Single(_host.Saves.playerLoadout.droppedGear));
        Assert.Equal(GearModel.GearType.Boots, Assert.Single(_host.Saves.playerLoadout.droppedScrolls).scrollType);
    }

    [Fact]
    public void An_inventory_file_naming_a_record_the_game_does_not_save_is_unreadable_and_kept_aside()
    {
        using var scratch = new SaveScratch();
        // The writer's list of record types is the game's plus one fixture type. Saving succeeds
        // with it, while the reader below has the plain list and meets a name it does not know.
        var withStandIn = new SavedTypes(SavedTypes.Game.Records.Append(typeof(FixtureSpeedAttributeModel)));
        var gear = EveryKind();
        gear.gearList[0].innateGearAttributes.Add(new GearAttribute { id = 5000, attributeModel = new FixtureSpeedAttributeModel { speedModifier = 2 } });
        new GearCollectionSaveLoad(scratch.Environment(), withStandIn).Save(gear);

        var reader = new GearCollectionSaveLoad(scratch.Environment(), SavedTypes.Game);
        var loaded = reader.Load();
        // One unknown record rejects the whole file, not just that attribute. Load does not throw:
        // it returns an empty collection with the minimum time, and the unreadable file remains at
        // KeptAsidePath.
        Assert.Empty(loaded.gearList);
        Assert.Equal(DateTime.MinValue, loaded.lastModifiedTime);
        Assert.NotNull(reader.KeptAsidePath);
        Assert.True(File.Exists(reader.KeptAsidePath));
    }

    [Fact]
    public void Upgrade_details_match_on_all_five_and_roughly_on_class_slot_and_weapon()
    {
        GearModel Axe(int set, GearModel.Rarity rarity, int tier) => new(set, [], GearModel.GearType.Weapon, rarity, AttackActionTypes.Weapon.Axe, -1, tier);
        // Equality goes by the set's class, not its id, so sets 1 and 2 match as Knight sets. The
        // rough match drops rarity and tier but still needs the class, and a set missing from the
        // tables (999) does not match a known one.
        var knight = new GearUpgradeDetails(Axe(1, GearModel.Rarity.Rare, 2));
        Assert.Equal(knight, new GearUpgradeDetails(Axe(2, GearModel.Rarity.Rare, 2)));          // another Knight set
        Assert.NotEqual(knight, new GearUpgradeDetails(Axe(1, GearModel.Rarity.Epic, 2)));
        Assert.True(knight.RoughEquals(new GearUpgradeDetails(Axe(1, GearModel.Rarity.Epic, 3))));
        Assert.False(knight.RoughEquals(new GearUpgradeDetails(Axe(3, GearModel.Rarity.Rare, 2)))); // an Assassin set
        Assert.False(knight.RoughEquals(new GearUpgradeDetails(Axe(999, GearModel.Rarity.Rare, 2))));
    }
}
