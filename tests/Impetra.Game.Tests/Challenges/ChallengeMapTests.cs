/*
 * Checks the challenge map as plain data and through the save controller, against a clock the
 * tests move by hand. The stamp decides which of two copies is newer, so it has to move on a real
 * change and stay put otherwise. Direct edits to the map's dictionary are stamped when SaveFiles
 * runs, whereas setting the current record or clearing the map stamps at once. The last test
 * writes a running task to storage and reads it back.
 */
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Save;

namespace Impetra.Game.Tests.Challenges;

/// <summary>The saved challenge map: its stamp, which moves only when what it holds changes, and the comparison with a cloud copy.</summary>
public sealed class ChallengeMapTests : IDisposable
{
    private readonly ControllerHost _host = new();

    public void Dispose() => _host.Dispose();

    private DateTime _now => _host.ClockNow;

    /// <summary>
    /// Stamps can be told apart just when the clock has moved, so a step forward goes before each
    /// change whose stamp matters.
    /// </summary>
    private void Later() => _host.ClockNow = _host.ClockNow.AddMinutes(1);

    [Fact]
    public void A_new_map_loses_to_a_copy_of_equal_stamp_and_a_clear_wins_over_a_copy_made_before_it()
    {
        var map = new ChallengeRewardLoadout();
        var cloud = new ChallengeRewardLoadout();
        // Neither map has been touched, so the stamps are equal, and a tie goes to the cloud copy.
        Assert.False(map.VerifyIfWeAreUpToDate(cloud));

        map.regionLevelChallengeRewardDictionary[(1, 2)] = (0, 1);
        // Writing to the dictionary sets no stamp by itself, so both are set by hand to make a tie
        // between a filled map and an empty one.
        map.lastModifiedTime = _now;
        cloud.lastModifiedTime = _now;
        Assert.False(map.VerifyIfWeAreUpToDate(cloud));
        Later();
        map.Clear();
        // Clear stamped the map one minute after the cloud copy, so the emptied map wins and the
        // old rooms do not come back.
        Assert.True(map.VerifyIfWeAreUpToDate(cloud));
        Assert.Equal(new ChallengeRewardLoadout { lastModifiedTime = _now }, map);
    }

    [Fact]
    public void Maps_with_the_same_rooms_in_another_order_differ()
    {
        // Both maps get the same two rooms, inserted in opposite order; equality therefore depends
        // on the order of entries as well as their content.
        var a = new ChallengeRewardLoadout();
        var b = new ChallengeRewardLoadout();
        a.regionLevelChallengeRewardDictionary[(1, 2)] = (0, 1);
        a.regionLevelChallengeRewardDictionary[(2, 3)] = (4, 5);
        b.regionLevelChallengeRewardDictionary[(2, 3)] = (4, 5);
        b.regionLevelChallengeRewardDictionary[(1, 2)] = (0, 1);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Setting_the_current_record_stamps_only_when_its_state_moved()
    {
        var map = new ChallengeRewardLoadout();
        var record = new ParryXTimesChallengeTaskModel(2, 3);
        map.currentChallenge = record;
        var first = map.lastModifiedTime;
        Assert.Equal(_now, first);

        Later();
        map.currentChallenge = record;
        // Neither the same object nor an equal copy counts as a change, though a minute has
        // passed.
        map.currentChallenge = record.DeepCopy();
        Assert.Equal(first, map.lastModifiedTime);

        record.numTimesParried = 1;
        map.currentChallenge = record;
        Assert.Equal(_now, map.lastModifiedTime);

        Later();
        // The map was just handed this very object, so comparing references would show no
        // difference; the setter has to notice the changed state inside it.
        record.isComplete = true;
        map.currentChallenge = record;
        Assert.Equal(_now, map.lastModifiedTime);

        Later();
        map.currentChallenge = null;
        Assert.Equal(_now, map.lastModifiedTime);
        Later();
        map.currentChallenge = null;
        map.Clear();
        // Setting null again and clearing an empty map change nothing, so the stamp stays at the
        // first null, one minute back.
        Assert.Equal(_now.AddMinutes(-1), map.lastModifiedTime);
    }

    [Fact]
    public void The_save_controller_stamps_a_map_changed_straight_and_leaves_an_unchanged_one_alone()
    {
        var host = _host;
        var saves = host.Start();
        saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(1, 2)] = (0, 1);
        saves.SaveFiles();
        var stamp = saves.challengeRewardLoadout.lastModifiedTime;

        // An hour passes with no edit, so a save that stamped blindly would show up here.
        host.ClockNow = ControllerHost.Now.AddHours(1);
        saves.SaveFiles();
        Assert.Equal(stamp, saves.challengeRewardLoadout.lastModifiedTime);

        saves.challengeRewardLoadout.regionLevelOfChallengeInProgress = (1, 2);
        saves.SaveFiles();
        Assert.Equal(ControllerHost.Now.AddHours(1), saves.challengeRewardLoadout.lastModifiedTime);
        Assert.Equal(ControllerHost.Now.AddHours(1), new ChallengeRewardLoadoutSaveLoad(host.Environment).Load().lastModifiedTime);
    }

    [Fact]
    public void A_map_with_a_task_in_progress_loads_back_with_the_kind_and_its_progress()
    {
        var host = _host;
        var saves = host.Start();
        saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(2, 5)] = (1, 6);
        saves.challengeRewardLoadout.regionLevelOfChallengeInProgress = (2, 5);
        // The numbers 1, 3 and 4 all differ, so two fields swapped in saving or loading would be
        // caught.
        saves.challengeRewardLoadout.currentChallenge = new WinInXTurnsPerEnemyChallengeTaskModel(1, 3) { numRemainingTurns = 4, initialized = true };
        saves.SaveFiles();

        var loaded = new ChallengeRewardLoadoutSaveLoad(host.Environment).Load();
        var record = Assert.IsType<WinInXTurnsPerEnemyChallengeTaskModel>(loaded.currentChallenge);
        Assert.Equal((1, 3, 4, true, false), (record.id, record.numTurnsToWinPerEnemy, record.numRemainingTurns, record.initialized, record.isComplete));
        Assert.Equal(saves.challengeRewardLoadout, loaded);
    }
}
