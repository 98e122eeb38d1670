/*
 * Loads small tab-separated challenge tables into the task and reward databases and checks which
 * records come out, which rows are refused and which ids may be drawn. Each helper registers its
 * rows as a text asset, clears the log and loads a new database, so the log afterwards holds what
 * that load wrote. The tests then query the database by id and count the logged errors. One test
 * reads the shipped tables through the paths in Constants instead, and the last follows a task
 * record through copying and into a running task.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using Kind = Impetra.Game.Progression.ChallengeTask.ChallengeType;
using Reward = Impetra.Game.Progression.ChallengeReward.RewardTypes;

namespace Impetra.Game.Tests.Challenges;

/// <summary>The two challenge tables as their readers and databases read them.</summary>
public sealed class ChallengeTableTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the header line in front, so callers pass data rows alone. The log is cleared after
    /// registering and before loading, which ties SkippedRows to the most recent call of this
    /// helper.
    /// </summary>
    private ChallengeTaskDatabase Tasks(params string[] rows)
    {
        _host.Host.Assets.RegisterText("tasks", string.Join("\n", ["ID\tChallengeType\tNumParms\tParm1", .. rows]));
        _host.Log.Clear();
        var db = new ChallengeTaskDatabase();
        db.LoadDatabase("tasks");
        return db;
    }

    private ChallengeRewardDatabase Rewards(params string[] rows)
    {
        _host.Host.Assets.RegisterText("rewards", string.Join("\n", ["ID\tRewardType\tNumParms\tParm1", .. rows]));
        _host.Log.Clear();
        var db = new ChallengeRewardDatabase();
        db.LoadDatabase("rewards");
        return db;
    }

    /// <summary>
    /// Counts error entries whose text begins with a bracket. An error in another form is not
    /// counted, so a change to the reader's message format shows up here as a wrong count.
    /// </summary>
    private int SkippedRows => _host.Log.Count(l => l.kind == LogKind.Error && l.text.StartsWith('['));

    [Fact]
    public void A_parry_row_reads_its_target_with_the_count_at_zero_and_a_later_row_of_the_same_id_wins()
    {
        // Id 4 appears twice and must end as the win-in-turns record. The row for id 7 carries a
        // second parameter that is not a number; it still loads, because the chain kind takes only
        // its first.
        var db = Tasks("4\tParryXTimes\t1\t3", "7\tChainXTimes\t2\t5\tignored", "4\tWinInXTurnsPerEnemy\t1\t2");

        var chain = Assert.IsType<ChainXTimesChallengeTaskModel>(db.GetIChallengeTaskModel(7));
        Assert.Equal((5, 0, false), (chain.numTimesToChain, chain.numTimesChained, chain.isComplete));
        var win = Assert.IsType<WinInXTurnsPerEnemyChallengeTaskModel>(db.GetIChallengeTaskModel(4));
        Assert.Equal((2, 0, false), (win.numTurnsToWinPerEnemy, win.numRemainingTurns, win.initialized));
        Assert.Equal(0, SkippedRows);
        // Loads a second table holding the parry row alone, since the first table replaced it.
        // This comes after the SkippedRows check because the helper clears the log.
        Assert.Equal(3, Assert.IsType<ParryXTimesChallengeTaskModel>(Tasks("4\tParryXTimes\t1\t3").GetIChallengeTaskModel(4)).numTimesToParry);
    }

    /// <summary>
    /// The rows cover a target that is absent, a parameter count of 1 with nothing following it, a
    /// target that is not a number, and an id that is not a number. Each is paired with a good row
    /// for id 2, which must survive.
    /// </summary>
    [Theory]
    [InlineData("1\tParryXTimes\t0")]
    [InlineData("1\tImpetraLimit\t1")]
    [InlineData("1\tChainXTimes\t1\tmany")]
    [InlineData("1\tRunAway\t0")]
    [InlineData("x\tNoDamage\t0")]
    public void A_task_row_that_cannot_be_read_is_logged_and_skipped_and_the_rest_loads(string row)
    {
        var db = Tasks(row, "2\tDontRest\t0");

        Assert.Null(db.GetIChallengeTaskModel(1));
        Assert.IsType<DontRestChallengeTaskModel>(db.GetIChallengeTaskModel(2));
        Assert.Equal(1, SkippedRows);
    }

    [Fact]
    public void Reward_rows_read_their_amounts_and_a_kind_without_one_ignores_its_parameters()
    {
        // Row 1 has two stray texts and loads, because a full heal reads no amount. Row 2 has an
        // amount that is not a number and row 3 has none, which gives the two skipped rows.
        var db = Rewards("0\tGainGold\t1\t40", "1\tFullHeal\t2\ta\tb", "2\tGainGems\t1\tlots", "3\tGainMaxImpetra\t0");

        Assert.Equal(40, Assert.IsType<GainGoldChallengeRewardModel>(db.GetIChallengeRewardModel(0)).numGoldToGain);
        Assert.IsType<FullHealChallengeRewardModel>(db.GetIChallengeRewardModel(1));
        Assert.Null(db.GetIChallengeRewardModel(2));
        Assert.Null(db.GetIChallengeRewardModel(3));
        Assert.Equal(2, SkippedRows);
    }

    [Fact]
    public void Only_ids_below_1000_are_drawn_but_every_id_is_found()
    {
        // A negative id counts as below 1000, so -2 can be drawn, and ids come back in row order
        // rather than sorted. The argument of GetRemainingIDs lists ids to leave out: without 3
        // and 1, only -2 is left.
        var db = Tasks("3\tDontRest\t0", "1000\tNoDamage\t0", "-2\tDontAttackFirst\t0", "1\tNoDamage\t0");

        Assert.Equal([3, -2, 1], db.GetRemainingIDs([]));
        Assert.Equal([-2], db.GetRemainingIDs([3, 1]));
        Assert.Empty(db.GetRemainingIDs([3, -2, 1]));
        Assert.IsType<NoDamageChallengeTaskModel>(db.GetIChallengeTaskModel(1000));
    }

    [Fact]
    public void The_shipped_tables_use_every_task_kind_and_every_reward_kind_and_name_the_portal_id_five()
    {
        var tasks = new ChallengeTaskDatabase();
        tasks.LoadDatabase(Constants.FileNames.challengeTaskTSVPath);
        var rewards = new ChallengeRewardDatabase();
        rewards.LoadDatabase(Constants.FileNames.challengeRewardTSVPath);

        Assert.DoesNotContain(_host.Log, l => l.kind is LogKind.Error or LogKind.Exception);
        // Distinct and Order reduce the table to its sorted set of kinds, so a kind added to the
        // enum without a shipped row fails here.
        Assert.Equal(Enum.GetValues<Kind>(), tasks.challengeTaskDictionary.Values.Select(t => t.challengeType).Distinct().Order());
        Assert.Equal(Enum.GetValues<Reward>(), rewards.challengeRewardDictionary.Values.Select(r => r.rewardType).Distinct().Order());
        Assert.Equal(Reward.VoidRegion, rewards.GetIChallengeRewardModel(SetupChallengeRewardLoadoutTurn.PortalRewardID)!.rewardType);
        // Enough of both for a room in each of the five regions a run can draw.
        Assert.True(tasks.GetRemainingIDs([]).Count >= 5 && rewards.GetRemainingIDs([]).Count >= 5);
    }

    [Fact]
    public void A_copy_of_a_task_record_keeps_its_progress_but_not_its_ending()
    {
        // The record starts with progress 2 of 4 and already marked complete, so the copy shows
        // both halves of the rule: the count is carried over and the flag is cleared.
        var record = new ParryXTimesChallengeTaskModel(3, 4) { numTimesParried = 2, isComplete = true };

        var copy = Assert.IsType<ParryXTimesChallengeTaskModel>(record.DeepCopy());
        Assert.Equal((3, 4, 2, false), (copy.id, copy.numTimesToParry, copy.numTimesParried, copy.isComplete));
        // The running task must hold a model of its own, so that progress made in play does not
        // write into the record it was created from.
        var running = ChallengeTask.InitializeFactories().ExecuteCreation(record);
        Assert.IsType<ParryXTimesChallengeTask>(running);
        Assert.NotSame(record, running.model);
    }
}
