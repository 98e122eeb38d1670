/*
 * Pins down the rules of the player's account: its starting values, relic copies and upgrades,
 * change stamps, comparison with another copy, equality and repair. The tests share a clock they
 * control through _now, since a change records the clock's reading in lastModifiedTime and counts
 * further changes on the same reading in changeIteration. The comparisons then use that pair to
 * decide which of two accounts is kept. Repair is tested on an account damaged on purpose, and
 * must mend it without touching the stamp.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

public sealed class PlayerUnlockablesTests : IDisposable
{
    private DateTime _now = new(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc);

    private readonly ClockHost _clock;

    /// <summary>
    /// The delegate reads the field at each call, so assigning _now in a test moves the clock at
    /// once.
    /// </summary>
    public PlayerUnlockablesTests() => _clock = new ClockHost(() => _now);

    public void Dispose() => _clock.Dispose();

    private static PlayerUnlockables NewAccount() => PlayerUnlockables.CreateNew("1.0", "device");

    [Fact]
    public void A_new_account_holds_the_starting_values()
    {
        var a = NewAccount();
        Assert.Equal((100, 0, 0), (a.numGems, a.numGold, a.playerLevel));
        Assert.Equal([-1, 0], a.unlockedGameModeIDs);
        Assert.Equal(13, a.ComputeRelicCounts());
        Assert.All(PlayerUnlockables.StartingRelics, r => Assert.Equal((1, 1), (a.baseRelicCounts[r], a.baseRelicLevels[r])));
        Assert.Equal([AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield], a.unlockedWeapons);
        Assert.Empty(a.unlockedFeatures);
        // Creation leaves the account unstamped, so any later real stamp counts as newer.
        Assert.Equal((DateTime.MinValue, 0), (a.lastModifiedTime, a.changeIteration));
        Assert.Equal(-1, a.currentBattlePass.battlePassID);
    }

    /// <summary>
    /// The count stops at 21: 19 becomes 20 with no surplus, 20 becomes 21 and reports one, and 21
    /// stays put and still reports one. Null means the relic is not owned yet.
    /// </summary>
    [Theory]
    [InlineData(19, 20, false)]
    [InlineData(20, 21, true)]
    [InlineData(21, 21, true)]
    [InlineData(null, 1, false)]
    public void A_relic_copy_counts_up_to_one_past_the_maximum(int? before, int after, bool surplus)
    {
        var a = NewAccount();
        if (before != null) a.baseRelicCounts[500] = before.Value;
        if (before != null) a.baseRelicLevels[500] = 2;
        Assert.Equal(surplus, a.UnlockRelic(500));
        Assert.Equal(after, a.baseRelicCounts[500]);
        // A first copy creates the level entry at 1, while a further copy leaves the existing
        // level 2 alone.
        Assert.Equal(before == null ? 1 : 2, a.baseRelicLevels[500]);
        Assert.Equal(_now, a.lastModifiedTime);
    }

    /// <summary>
    /// Level 1 needs 5 copies, so 4 are refused. Level 2 rises with 20, and level 3 stays where it
    /// is even with 21.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2)]
    [InlineData(1, 4, 1)]
    [InlineData(2, 20, 3)]
    [InlineData(3, 21, 3)]
    public void An_upgrade_raises_the_level_only_with_the_copies_and_keeps_them(int level, int count, int levelAfter)
    {
        var a = NewAccount();
        a.baseRelicCounts[0] = count;
        a.baseRelicLevels[0] = level;
        Assert.Equal(levelAfter != level, a.CheckIfRelicUpgradeAvailable(0));
        a.UpgradeRelic(0);
        Assert.Equal((levelAfter, count), (a.baseRelicLevels[0], a.baseRelicCounts[0]));
        // The stamp is expected in the refused rows too.
        Assert.Equal(_now, a.lastModifiedTime);
    }

    [Fact]
    public void Stamps_on_one_clock_reading_count_and_a_later_reading_resets_the_count()
    {
        var a = NewAccount();
        a.numGold = 1;
        a.numGold = 2;
        // The first setter moves the stamp from MinValue to _now with the counter at 0; the second
        // finds the same reading and raises it to 1. A single tick is enough to start again at 0.
        Assert.Equal(1, a.changeIteration);
        _now = _now.AddTicks(1);
        a.numGems = 5;
        Assert.Equal((0, _now), (a.changeIteration, a.lastModifiedTime));
    }

    [Fact]
    public void Battle_pass_changes_stamp_once_through_the_progress_record()
    {
        var a = NewAccount();
        _ = a.currentBattlePass;
        _ = a.currentBattlePass;
        a.battlePassLevel = 3; // one stamp through the notification, attached once however often it was read
        Assert.Equal((_now, 0), (a.lastModifiedTime, a.changeIteration));
        a.completedBattlePassIDs.Add(0);
        a.completedBattlePassIDs.Add(1);
        Assert.Equal(2, a.changeIteration);
    }

    /// <summary>
    /// A later stamp wins and the counter breaks a tie. The two methods part ways when both are
    /// equal, as in the first row: the cloud comparison gives way to the other copy, the backup
    /// comparison keeps ours.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, false, true)]
    [InlineData(0, 1, 0, 0, true, true)]
    [InlineData(0, 0, 0, 1, false, false)]
    [InlineData(1, 0, 0, 0, true, true)]
    [InlineData(0, 0, 1, 0, false, false)]
    public void Comparisons_decide_by_stamp_then_counter(int ourMinutes, int ourCounter, int theirMinutes, int theirCounter, bool cloudKeepsOurs, bool backupKeepsOurs)
    {
        var ours = NewAccount();
        var theirs = NewAccount();
        ours.lastModifiedTime = _now.AddMinutes(ourMinutes);
        theirs.lastModifiedTime = _now.AddMinutes(theirMinutes);
        ours.changeIteration = ourCounter;
        theirs.changeIteration = theirCounter;
        Assert.Equal(cloudKeepsOurs, ours.DetermineIfWeAreUpToDate(theirs));
        Assert.Equal(backupKeepsOurs, ours.DetermineIfWeAreUpToDateGreedy(theirs));
    }

    [Fact]
    public void Against_a_backup_more_relic_copies_win_over_a_later_stamp()
    {
        var ours = NewAccount();
        var theirs = NewAccount();
        // One extra copy outweighs a stamp a full day later, because the backup comparison looks
        // at relic copies before time.
        ours.UnlockRelic(0);
        theirs.lastModifiedTime = _now.AddDays(1);
        Assert.True(ours.DetermineIfWeAreUpToDateGreedy(theirs));
        Assert.False(theirs.DetermineIfWeAreUpToDateGreedy(ours));
    }

    [Fact]
    public void Gold_and_the_counter_take_no_part_in_equality()
    {
        var a = NewAccount();
        var b = NewAccount();
        a.numGold = 10;
        b.lastModifiedTime = a.lastModifiedTime;
        b.changeIteration = 7;
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        b.numGems = 1;
        // Setting numGems stamped b, so the stamp is copied again to leave the gems as the
        // difference under test.
        b.lastModifiedTime = a.lastModifiedTime;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Unlocking_twice_is_refused_without_a_stamp()
    {
        var a = NewAccount();
        a.UnlockWeapon(AttackActionTypes.Weapon.Sword);
        a.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        var stamped = a.lastModifiedTime;
        _now = _now.AddMinutes(1);
        a.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        Assert.Equal([PlayerUnlockables.FeatureUnlocks.Gear], a.unlockedFeatures);
        Assert.Equal(stamped, a.lastModifiedTime);
        // Mode 0 is held from the start, so this is refused with false, yet unlike the repeated
        // feature it does move the stamp.
        Assert.False(a.UnlockGameMode(0));
        Assert.Equal(_now, a.lastModifiedTime);
    }

    [Fact]
    public void The_repair_restores_relics_modes_owner_and_battle_pass_without_stamping()
    {
        var a = NewAccount();
        a.baseRelicCounts.Clear();
        a.baseRelicLevels = null!;
        a.unlockedGameModeIDs = [0, 3];
        a.uid = "";
        a.applicationVersion = null;
        // Private fields are written by reflection so that no setter runs; a setter's stamp would
        // spoil the MinValue check at the end.
        typeof(PlayerUnlockables).GetField("_currentBattlePass", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(a, null);
        typeof(PlayerUnlockables).GetField("_playerLevel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(a, 6);

        a.Repair("device-x", "2.0");

        Assert.Equal(13, a.ComputeRelicCounts());
        Assert.Equal(PlayerUnlockables.StartingRelics.Order(), a.baseRelicLevels.Keys.Order());
        // The missing -1 is appended and the modes already held keep their order.
        Assert.Equal([0, 3, -1], a.unlockedGameModeIDs);
        Assert.Equal(("device-x", "2.0"), (a.uid, a.applicationVersion));
        Assert.True(a.HasCurrentBattlePass);
        // The rebuilt pass gets id 0, where a new account has -1, and its level 6 comes from the
        // player level set above.
        Assert.Equal((0, 6), (a.currentBattlePass.battlePassID, a.battlePassLevel));
        Assert.Equal(DateTime.MinValue, a.lastModifiedTime);
    }
}
