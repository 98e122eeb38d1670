/*
 * Exercises the records that describe a run (LevelProgress, LevelState, PlayerStats) together with
 * FinalScore and RelicIdWriteBack, which work on run data. Most tests build a progress record
 * through Run, apply one or two operations and compare several fields at once as a tuple. Two
 * small SaveLoad subclasses send records through real save files in a scratch environment. The
 * recurring rule is the stamp: a new record carries DateTime.MinValue, a change moves
 * lastModifiedTime forward, and VerifyIfWeAreUpToDate uses that to tell which of two copies is
 * newer.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Save;

namespace Impetra.Game.Tests.Run;

/// <summary>Run progress, level snapshot and statistics: their operations, stamps and save files.</summary>
public sealed class RunRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no test sees save files written through another test's scratch.
    /// </summary>
    private readonly SaveScratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Create supplies the same blank record that Run starts from, so a load that fell back to it
    /// would fail the equality check in the round-trip test.
    /// </summary>
    private sealed class ProgressFile(SaveFileEnvironment env) : SaveLoad<LevelProgress>(env)
    {
        public override string SAVEFILENAME => "/levelProgress.gd";
        public override LevelProgress Create() => new(0, 1, 1, false, false);
    }

    private sealed class StatsFile(SaveFileEnvironment env) : SaveLoad<PlayerStats>(env)
    {
        public override string SAVEFILENAME => "/playerStats.gd";
        public override PlayerStats Create() => new();
    }

    /// <summary>
    /// InitializeLevels stamps the record, so what this returns is already newer than a fresh one.
    /// A test about stamps has to reset lastModifiedTime first.
    /// </summary>
    private static LevelProgress Run(params (int, int)[] levels)
    {
        var progress = new LevelProgress(0, 1, 1, false, false);
        progress.InitializeLevels(levels.ToList());
        return progress;
    }

    [Fact]
    public void Beating_the_last_level_wins_the_run_and_parks_it_at_the_start()
    {
        // With two levels the first win moves the cursor from 0 to 1 and returns false. The second
        // moves it to 2, the length of the list, which is what makes BeatLevel return true. The
        // position is then parked at 1:0, but the cursor stays at 2, because the score counts
        // levels passed from it.
        var progress = Run((1, 1), (1, 2));
        Assert.False(progress.BeatLevel());
        Assert.Equal((1, 2, 1), (progress.regionNumber, progress.levelNumber, progress.levelListIndex));

        Assert.True(progress.BeatLevel());

        Assert.Equal((1, 0, false, true, 2), (progress.regionNumber, progress.levelNumber, progress.inProgress, progress.gameWon, progress.levelListIndex));
    }

    /// <summary>
    /// The rows sit on both sides of the boundary: a loss at 1:3 or earlier restarts at level 1,
    /// while a loss at 1:4 or anywhere in region 2 restarts at level 0. The region goes back to 1
    /// in either case.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(1, 4, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 0, 1)]
    public void Losing_sets_where_the_next_run_starts(int region, int level, int nextLevel)
    {
        var progress = Run((region, level));
        progress.inProgress = true;
        progress.reviveUsed = true;

        progress.LostLevel();

        Assert.Equal((1, nextLevel, false, false, false), (progress.regionNumber, progress.levelNumber, progress.inProgress, progress.reviveUsed, progress.gameWon));
    }

    [Fact]
    public void Inserted_levels_come_right_after_the_cursor()
    {
        // Two wins put the cursor on index 2, which is (1, 3). The new pair goes in from index 3
        // in the order given, pushing (1, 4) back. With the cursor on the last entry the same rule
        // appends to the end.
        var progress = Run((1, 1), (1, 2), (1, 3), (1, 4));
        progress.BeatLevel();
        progress.BeatLevel();
        progress.InsertLevels([(5, 1), (5, 2)]);
        Assert.Equal([(1, 1), (1, 2), (1, 3), (5, 1), (5, 2), (1, 4)], progress.regionLevelNumberList);

        var last = Run((1, 1));
        last.InsertLevels([(5, 1)]);
        Assert.Equal([(1, 1), (5, 1)], last.regionLevelNumberList);
    }

    [Fact]
    public void A_fresh_record_loses_to_any_stamped_copy_and_every_mutator_stamps()
    {
        var fresh = new LevelProgress(0, 1, 1, false, false);
        Assert.Equal(DateTime.MinValue, fresh.lastModifiedTime);
        // One entry per operation, so a mutator that forgets to stamp fails on its own.
        var mutators = new Action<LevelProgress>[]
        {
            p => p.reviveUsed = true, p => p.InitializeLevels([(1, 1)]), p => p.SetupEliteLevels(new() { [1] = 3 }),
            p => p.LostLevel(), p => p.InsertLevels([(5, 1)]),
        };
        foreach (var mutate in mutators)
        {
            var stamped = Run((1, 1));
            // Run has already stamped the record, so the stamp is wiped here. Otherwise the
            // assertion below would pass whatever the mutator did.
            stamped.lastModifiedTime = DateTime.MinValue;
            mutate(stamped);
            Assert.True(stamped.lastModifiedTime > DateTime.MinValue);
            // Checked in both directions: the stamped copy counts as up to date against the fresh
            // one, and the fresh one does not against the stamped one.
            Assert.True(stamped.VerifyIfWeAreUpToDate(fresh));
            Assert.False(fresh.VerifyIfWeAreUpToDate(stamped));
        }
        var snapshot = new LevelState(LevelModel.LevelType.Enemy, 0, 0, [], []);
        Assert.Equal(DateTime.MinValue, snapshot.lastModifiedTime);
        // Setting the property is enough to stamp the snapshot, which is why it then wins against
        // an identical but untouched one.
        snapshot.bossPhase = 2;
        Assert.True(snapshot.VerifyIfWeAreUpToDate(new LevelState(LevelModel.LevelType.Enemy, 0, 0, [], [])));
    }

    [Fact]
    public void The_debug_line_lists_the_cursor_and_the_previous_run()
    {
        var lines = new List<string>();
        var Listen = Impetra.Game.Tests.Foundation.ThreadLog.OnThisThread((text, _, _) => lines.Add(text));
        // The event is reached through the type and outlives the test, so the handler is removed
        // in the finally block even when LogObject throws. The delegate is kept in a variable
        // because removal needs the same one that was added.
        EngineLog.MessageReceived += Listen;
        try
        {
            var progress = Run((1, 1), (1, 2));
            progress.previousRunRegion = 2;
            progress.LogObject();
        }
        finally
        {
            EngineLog.MessageReceived -= Listen;
        }
        var line = Assert.Single(lines, l => l.Contains("LevelProgress:  "));
        // The expected text ends right after the lastModifiedTime label because the time itself
        // differs on each run. previousRunLevel was not set and so prints 0.
        Assert.Contains("GameModeID: 0   regionNumber: 1 levelNumber: 1  inProgress: False   levelListIndex: 0   previousRunRegion: 2    previousRunLevel: 0 lastModifiedTime: ", line);
    }

    [Fact]
    public void A_snapshot_knows_the_level_it_belongs_to()
    {
        // A snapshot matches a level by type and place; the number of enemies plays no part in
        // building it. The second level below differs only in type, the third in both region
        // number and region id.
        var snapshot = new LevelState(LevelModel.LevelType.QuestNPC, 1, -1, [], []);
        Assert.True(snapshot.CheckEquality(new LevelModel(1, 1, -1, LevelModel.LevelType.QuestNPC, 1)));
        Assert.False(snapshot.CheckEquality(new LevelModel(1, 1, -1, LevelModel.LevelType.CrossRoads, 1)));
        Assert.False(snapshot.CheckEquality(new LevelModel(6, 6, -1, LevelModel.LevelType.QuestNPC, 1)));
        Assert.Equal(0, snapshot.bossPhase);
        Assert.Empty(snapshot.characterModels);
    }

    [Fact]
    public void Run_progress_comes_back_equal_from_its_save_file()
    {
        var file = new ProgressFile(_scratch.Environment());
        // The values cover scalars, flags, a dictionary and a list of pairs, with level numbers of
        // zero and below, so a field or sign lost in the file shows up as a difference.
        var progress = Run((1, 0), (1, 1), (1, -2), (2, 1));
        progress.BeatLevel();
        progress.GameModeID = 2;
        progress.reviveUsed = true;
        progress.regionEnvironments[3] = 5;
        progress.SetupEliteLevels(new() { [1] = 4, [2] = 6 });
        progress.previousRunRegion = 2;
        progress.previousRunLevel = 7;
        progress.tutorialComplete = true;

        file.Save(progress);
        var loaded = file.Load();

        // Equal and NotSame together show that the record compares by value and that Load built a
        // new object. The revive flag and the level list are also asserted directly, so they are
        // covered even if equality were to skip them.
        Assert.Equal(progress, loaded);
        Assert.NotSame(progress, loaded);
        Assert.True(loaded.reviveUsed);
        Assert.Equal([(1, 0), (1, 1), (1, -2), (2, 1)], loaded.regionLevelNumberList);
    }

    [Fact]
    public void Statistics_setters_stamp_and_the_new_run_reset_keeps_the_streak_countdown_and_game_counts()
    {
        var stats = new PlayerStats();
        Assert.Equal(DateTime.MinValue, stats.lastModifiedTime);
        stats.numGamesPlayed = 4;
        Assert.True(stats.lastModifiedTime > DateTime.MinValue);
        (stats.currentTimesBlocked, stats.currentTimesParried, stats.currentTimesHit) = (2, 3, 7);
        (stats.currentGameMaxStreak, stats.currentStreak, stats.currentStreakCooldown, stats.totalGoldGained) = (5, 2, 3, 90);

        stats.ResetStatsForNewGame();

        // Six counters return to 0, while the cooldown of 3 and the 4 games played survive the
        // reset.
        Assert.Equal((0, 0, 0, 0, 0, 0), (stats.currentTimesBlocked, stats.currentTimesParried, stats.currentTimesHit,
            stats.currentGameMaxStreak, stats.currentStreak, stats.totalGoldGained));
        Assert.Equal((3, 4), (stats.currentStreakCooldown, stats.numGamesPlayed));
        // With no blocks, parries or hits left, the percentage has to be 0. A plain float division
        // of zero by zero would give NaN and fail here.
        Assert.Equal(0f, stats.ParryPercentage());
    }

    [Fact]
    public void Statistics_come_back_equal_from_their_save_file()
    {
        var file = new StatsFile(_scratch.Environment());
        var stats = new PlayerStats { numGamesPlayed = 9, numGamesWon = 2, currentTimesParried = 4, currentStreakCooldown = 1, totalGoldGained = 30 };

        file.Save(stats);
        var loaded = file.Load();

        Assert.Equal(stats, loaded);
        Assert.Equal(30, loaded.totalGoldGained);
    }

    /// <summary>
    /// The rows fit 6 points a level (19 gives 114), 50 for a win (20 levels give 120, plus 50 is
    /// 170) and a third of the gold rounded down (2 gives 0). In the first row, 60 for levels and
    /// 33 for gold leave 35 for parries and streak. The mode then scales the total: 128 becomes 64,
    /// or 192 at one and a half. With the half and quarter modifiers together the result is 128 ×
    /// 1.25 = 160, not the product of both factors, 80.
    /// </summary>
    [Theory]
    [InlineData(10, false, 9, 3, 0, 5, 100, new GameMod.Mods[0], 128)]
    [InlineData(20, true, 0, 0, 0, 0, 0, new GameMod.Mods[0], 170)]
    [InlineData(19, false, 0, 0, 0, 0, 0, new GameMod.Mods[0], 114)]
    [InlineData(10, false, 9, 3, 0, 5, 100, new[] { GameMod.Mods.HalfMultiplier }, 64)]
    [InlineData(10, false, 9, 3, 0, 5, 100, new[] { GameMod.Mods.HalfMultiplier, GameMod.Mods.QuarterMultiplier }, 160)]
    [InlineData(10, false, 9, 3, 0, 5, 100, new[] { GameMod.Mods.OneAndHalfMultiplier }, 192)]
    [InlineData(0, false, 0, 0, 0, 0, 2, new GameMod.Mods[0], 0)]
    public void The_final_score_adds_levels_win_parries_streak_and_gold_then_scales_by_the_mode(
        int cursor, bool won, int blocked, int parried, int hit, int streak, int gold, GameMod.Mods[] mods, int score)
    {
        var progress = new LevelProgress(0, 1, 1, false, false) { levelListIndex = cursor, gameWon = won };
        var stats = new PlayerStats { currentTimesBlocked = blocked, currentTimesParried = parried, currentTimesHit = hit, currentGameMaxStreak = streak };
        Assert.Equal(score, FinalScore.Compute(progress, stats, gold, mods, []));
    }

    [Fact]
    public void Running_gem_multipliers_apply_in_turn_each_truncated()
    {
        // A base of 101: 16 levels passed plus 5 gold.
        var progress = new LevelProgress(0, 1, 1, false, false) { levelListIndex = 16 };
        // 101 × 2 = 202, then 202 × 1.5 = 303. The order matters because of the truncation: 101 ×
        // 1.5 cuts to 151, and doubling that would give 302.
        var score = FinalScore.Compute(progress, new PlayerStats(), 15, [], [new GemMultiplierGameMod(2f), new GemMultiplierGameMod(1.5f)]);
        Assert.Equal(303, score);
        Assert.Equal(101, FinalScore.Compute(progress, new PlayerStats(), 15, [], []));
        // The quarter modifier adds a quarter: 10 × 1.25 = 12.5, cut to 12.
        Assert.Equal(12, FinalScore.ScaledGold(10, [GameMod.Mods.QuarterMultiplier]));
        Assert.Equal(10, FinalScore.ScaledGold(10, []));
    }

    [Fact]
    public void A_change_through_an_older_relic_list_writes_back_only_that_change()
    {
        // Both copies start as [1, 2] and do not see each other's changes; each writes its own
        // edits through to the authority. That is why the 7 added through the newer copy survives
        // everything done through the older one.
        var authority = new List<int> { 1, 2 };
        var older = RelicIdWriteBack.CopyOf(() => authority);
        var newer = RelicIdWriteBack.CopyOf(() => authority);

        newer.Add(7);
        older.Add(9);
        Assert.Equal([1, 2, 7, 9], authority);

        older.Remove(1);
        Assert.Equal([2, 7, 9], authority);
        // The older copy holds [2, 9] here, so index 0 is the 2. Replacing it removes 2 from the
        // authority and appends 5, since positions in the two lists no longer agree.
        older[0] = 5;
        Assert.Equal([7, 9, 5], authority);
        // Clear removes just the ids this copy holds, 5 and 9, and leaves the 7 it never knew
        // about.
        older.Clear();
        Assert.Equal([7], authority);
        Assert.Empty(older);
    }
}
