/*
 * Checks that saved models come back from storage as they went in, and that a damaged gear
 * collection is mended while it is read. Each test takes a model from SavedModelFixtures, saves it
 * with one handler and loads it with a second handler of the same kind over the same scratch
 * environment, so the result has to come from what was stored. The scratch also collects log
 * lines, which some tests clear before the step they watch. A clock host serves the time in
 * _stamp, which a test can move between saving and loading.
 */
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

public sealed class SavedModelTests : IDisposable
{
    /// <summary>
    /// The game's own record list plus the two fixture kinds, which the challenge map and the gear
    /// pieces need to be written and read.
    /// </summary>
    private static readonly SavedTypes Types = new(SavedTypes.Game.Records.Concat([typeof(FixtureParryTask), typeof(FixtureSpeedAttributeModel)]));

    private readonly SaveScratch _scratch = new();

    private DateTime _stamp = SavedModelFixtures.Stamp;
    private readonly ClockHost _clock;

    /// <summary>
    /// The lambda reads the field at each call, so assigning _stamp later moves the clock for
    /// whatever asks next.
    /// </summary>
    public SavedModelTests() => _clock = new ClockHost(() => _stamp);

    public void Dispose()
    {
        _clock.Dispose();
        _scratch.Dispose();
    }


    [Fact]
    public void The_account_record_round_trips_equal_with_its_battle_pass()
    {
        var handler = new PlayerUnlockablesSaveLoad(_scratch.Environment(), Types);
        var account = SavedModelFixtures.Account();
        // Drops lines logged while the fixture was built, so the empty check at the end covers
        // only the save, the load and the comparisons.
        _scratch.Lines.Clear();
        handler.Save(account);
        var loaded = new PlayerUnlockablesSaveLoad(_scratch.Environment(), Types).Load();

        Assert.Equal(account, loaded);
        // Equality sees only what Equals compares; matching bytes cover everything the handler
        // writes.
        Assert.Equal(handler.SerializeToByteArray(account), handler.SerializeToByteArray(loaded));
        Assert.Equal(98765, loaded.numGold);
        Assert.Equal(2, loaded.changeIteration);
        Assert.Equal(3, loaded.currentBattlePass.battlePassID);
        Assert.Equal(12, loaded.battlePassLevel);
        Assert.Equal(40, loaded.playerXPAtLevel);
        // The redeemed maps are rebuilt from their stored pairs, so lookups work on what was read.
        Assert.Equal(501, loaded.currentPassRedeemedFree[1]);
        Assert.Equal(502, loaded.currentPassRedeemedBonus[2]);
        Assert.Equal([0, 1, 2], loaded.completedBattlePassIDs);
        Assert.Empty(_scratch.Lines);
    }

    [Fact]
    public void The_shop_state_round_trips_equal_with_its_cards()
    {
        var handler = new IAPShopStateSaveLoad(_scratch.Environment(), Types);
        var shop = SavedModelFixtures.Shop();
        handler.Save(shop);
        var loaded = new IAPShopStateSaveLoad(_scratch.Environment(), Types).Load();

        Assert.Equal(shop, loaded);
        Assert.Equal("1.2.3", loaded.applicationVersion);
        var card = Assert.IsType<IAPRelicShopCard>(loaded.currentDailyCards[0]);
        // The fixture passes only "Relics/apple" and 2 for this card. The cost, its text and the
        // "Sprites/" prefix come from the card class, so this shows that they still work on a
        // loaded card.
        Assert.Equal(3000, card.cost);
        Assert.Equal("3000<sprite index=20>", card.costText);
        Assert.Equal("Sprites/Relics/apple", card.imagePath);
        Assert.IsType<IAPRelicChestCard>(loaded.currentDailyCards[2]);
    }

    [Fact]
    public void The_challenge_map_round_trips_equal_with_the_kind_of_its_current_task()
    {
        var handler = new ChallengeRewardLoadoutSaveLoad(_scratch.Environment(), Types);
        var map = SavedModelFixtures.Challenges();
        handler.Save(map);
        var loaded = new ChallengeRewardLoadoutSaveLoad(_scratch.Environment(), Types).Load();

        Assert.Equal(map, loaded);
        Assert.Equal(2, Assert.IsType<FixtureParryTask>(loaded.currentChallenge).numTimesParried);
        // The sequences are compared in order, so the entries must also come back in the order
        // they were added.
        Assert.Equal([(1, 3), (2, 5)], loaded.regionLevelChallengeRewardDictionary.Keys);
    }

    [Fact]
    public void The_gear_collection_round_trips_with_pieces_shared_between_list_and_tabs()
    {
        var handler = new GearCollectionSaveLoad(_scratch.Environment(), Types);
        var gear = SavedModelFixtures.Gear();
        handler.Save(gear);
        var loaded = new GearCollectionSaveLoad(_scratch.Environment(), Types).Load();

        Assert.Equal(handler.SerializeToByteArray(gear), handler.SerializeToByteArray(loaded));
        Assert.Equal(gear.gearList, loaded.gearList);
        Assert.Equal(SavedModelFixtures.Stamp, loaded.lastModifiedTime);
        Assert.Equal(150, loaded.collectionLimit);
        Assert.Equal(1, loaded.currentlySelectedTab);
        Assert.Equal(12, loaded.gearScrollCounts[GearModel.GearType.Helm]);
        var worn = loaded.gearTabs[0][GearModel.GearType.Helm];
        // Same asks for one object, not two equal ones: a change to a worn piece must also show in
        // the list after loading.
        Assert.Same(loaded.gearList.First(p => p.id == worn.id), worn);
        Assert.Equal(GearModel.Rarity.Epic, Assert.IsType<GearRarityFilter>(loaded.activeFilters[0]).rarity);
        // Piece 3 carries Attribute(3) first, whose speedModifier is 3 % 5 = 3.
        Assert.Equal(3, Assert.IsType<FixtureSpeedAttributeModel>(loaded.gearList[3].innateGearAttributes[0].attributeModel).speedModifier);
    }

    [Fact]
    public void A_read_collection_is_repaired_and_watches_its_list_once()
    {
        var handler = new GearCollectionSaveLoad(_scratch.Environment(), Types);
        var gear = SavedModelFixtures.Gear(pieces: 2);
        // Plants four kinds of damage before saving: an empty id, a negative level, a limit of 20
        // and missing tabs.
        gear.gearList[0].id = Guid.Empty;
        gear.gearList[1].level = -4;
        // Writes the private field through reflection, so no code in the property runs and the bad
        // value reaches the saved data as it is.
        typeof(GearCollection).GetField("_collectionLimit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(gear, 20);
        typeof(GearCollection).GetField("_gearTabs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(gear, null);
        handler.Save(gear);

        var later = SavedModelFixtures.Stamp.AddHours(1);
        // The clock moves on an hour between saving and loading. Without this, a load that stamped
        // the model anew would produce the same time and go unnoticed.
        _stamp = later;
        var loaded = new GearCollectionSaveLoad(_scratch.Environment(), Types).Load();

        Assert.NotEqual(Guid.Empty, loaded.gearList[0].id);
        Assert.Equal(0, loaded.gearList[1].level);
        // The limit of 20 is raised to 100, while the round trip test above keeps its 150.
        Assert.Equal(100, loaded.collectionLimit);
        // Mending is no change of the player's: the stamp stays as it was saved.
        Assert.Equal(gear.lastModifiedTime, loaded.lastModifiedTime);
        Assert.NotEqual(later, loaded.lastModifiedTime);
        // The missing tabs are replaced by two empty ones; the pieces are not put back into them.
        Assert.Equal(2, loaded.gearTabs.Count);
        Assert.All(loaded.gearTabs, t => Assert.Empty(t));

        _scratch.Lines.Clear();
        // Two reads come before the change: if each read attached another watcher to the list, the
        // single AddGear below would log more than one line.
        _ = loaded.gearList;
        _ = loaded.gearList;
        loaded.AddGear(gear.gearList[0]);
        Assert.Single(_scratch.Lines, l => l.StartsWith("Gear collection last modified at"));
    }
}
