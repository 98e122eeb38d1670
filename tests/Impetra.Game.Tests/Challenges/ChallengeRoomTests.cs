/*
 * Covers both ends of the challenge map: SetupChallengeRewardLoadoutTurn, which draws it, and the
 * level's lookup, which reads it. The drawing tests open one battle for its loaded tables and then
 * call the turn directly, reading the result from the save controller's map. The lookup tests go
 * through ChallengeLevel, whose Arrange hook alters the map just before the level consults it.
 * They stop at the player's first choice, by which time a challenge would have been announced.
 */
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using Kind = Impetra.Game.Progression.ChallengeTask.ChallengeType;
using Reward = Impetra.Game.Progression.ChallengeReward.RewardTypes;

namespace Impetra.Game.Tests.Challenges;

/// <summary>Which levels of a run become challenge rooms, and what a level does with a map that names no usable challenge.</summary>
public sealed class ChallengeRoomTests
{
    /// <summary>
    /// Region 5 gets no room. The order matters as well, since the keys are compared as a sequence.
    /// </summary>
    private static readonly int[] DrawnRegions = [1, 2, 3, 4, 6];

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Every_region_but_the_hidden_one_gets_one_room_at_an_ordinary_battle_with_its_own_task_and_reward(int mode)
    {
        using var game = new BattleSceneGame(3) { Features = [PlayerUnlockables.FeatureUnlocks.ChallengeRooms] };
        game.OpenBattle(mode);
        var map = game.Saves.challengeRewardLoadout;
        var levels = DatabaseController.instance!.levelDatabase;
        for (var seed = 0; seed < 40; seed++)
        {
            // Reseeding the shared generator gives 40 repeatable draws in one opened game; each
            // draw must replace the map of the one before.
            Constants.rnd = new Random(seed);
            new SetupChallengeRewardLoadoutTurn().DoTurn();

            var rooms = map.regionLevelChallengeRewardDictionary;
            Assert.Equal(DrawnRegions, rooms.Keys.Select(k => k.Item1));
            Assert.All(rooms.Keys, k => Assert.Equal(LevelModel.LevelType.Enemy, levels.GetLevelModel(k.Item1, k.Item2)!.levelType));
            // Equal counts before and after Distinct mean that no task, and on the next line no
            // reward, is used twice in a run.
            Assert.Equal(rooms.Count, rooms.Values.Select(v => v.Item1).Distinct().Count());
            Assert.Equal(rooms.Count, rooms.Values.Select(v => v.Item2).Distinct().Count());
            // Region 3 is barred from the portal reward in both modes, and mode -1 bars it
            // everywhere.
            Assert.NotEqual(SetupChallengeRewardLoadoutTurn.PortalRewardID, rooms.Single(r => r.Key.Item1 == 3).Value.Item2);
            if (mode == -1) Assert.DoesNotContain(rooms.Values, v => v.Item2 == SetupChallengeRewardLoadoutTurn.PortalRewardID);
            Assert.Null(map.currentChallenge);
            Assert.Equal((0, 0), map.regionLevelOfChallengeInProgress);
        }
    }

    [Fact]
    public void The_rooms_stop_when_either_pool_runs_dry()
    {
        using var game = new BattleSceneGame(3) { Features = [PlayerUnlockables.FeatureUnlocks.ChallengeRooms] };
        game.OpenBattle();
        var db = DatabaseController.instance!;
        var map = game.Saves.challengeRewardLoadout;

        // Fetched before the table is cleared, then stored back as its single entry. A task is
        // used up when drawn, so region 1 takes it and region 2 finds none.
        var task = db.challengeDatabase.GetIChallengeTaskModel(0)!;
        db.challengeDatabase.challengeTaskDictionary.Clear();
        db.challengeDatabase.challengeTaskDictionary.Store(0, task);
        new SetupChallengeRewardLoadoutTurn().DoTurn();
        Assert.Equal([1], map.regionLevelChallengeRewardDictionary.Keys.Select(k => k.Item1));

        // ToList has to copy the entries before Clear, as a lazy query would later read an empty
        // table.
        var rewards = db.challengeRewardDatabase.challengeRewardDictionary.Where(r => r.Key is 0 or 1).ToList();
        db.challengeRewardDatabase.challengeRewardDictionary.Clear();
        foreach (var (id, reward) in rewards) db.challengeRewardDatabase.challengeRewardDictionary.Store(id, reward);
        // Reloading brings the tasks back, so the two remaining rewards are now the limit and the
        // rooms end after region 2.
        db.challengeDatabase.LoadDatabase(Constants.FileNames.challengeTaskTSVPath);
        new SetupChallengeRewardLoadoutTurn().DoTurn();
        Assert.Equal([1, 2], map.regionLevelChallengeRewardDictionary.Keys.Select(k => k.Item1));
    }

    private static void PlayToThePlayersFirstChoice(ChallengeLevel level)
    {
        level.Game.OpenBattle();
        // Waiting for the player's input puts the challenge setup in the past. RunUntil answers no
        // dialog, so one that had opened would still be there for AssertNoChallenge to find.
        Assert.True(level.Game.Headless.RunUntil(() => level.Game.Turns?.CurrentTurn is PlanningTurn
            && level.Game.Player?.GameObject.GetComponent<Impetra.Game.Combat.PlayerInputComponent>()?.waitingForActions == true, 30 * 20));
        level.Game.Headless.RunFrames(20);
    }

    private static void AssertNoChallenge(ChallengeLevel level)
    {
        Assert.Empty(level.Game.All<Impetra.Game.Presentation.UIBlock>());
        Assert.Null(level.Prompt!.challengeText);
        Assert.Null(level.Prompt.rewardText);
        Assert.Empty(level.Game.Faults);
    }

    /// <summary>
    /// The second value is the warning expected in the host's log; null means that the test looks
    /// for none.
    /// </summary>
    public static TheoryData<string, string?> UnusableMaps => new()
    {
        { "task", "Challenge task 9999 of region 1 level 1 is not in the task table; no challenge this level" },
        { "reward", "Challenge reward 9999 of region 1 level 1 is not in the reward table; no challenge this level" },
        { "in progress without a record", "Challenge of region 1 level 1 is marked in progress but no record of it was saved; no challenge this time" },
        { "finished", null },
    };

    [Theory]
    [MemberData(nameof(UnusableMaps))]
    public void A_map_naming_no_usable_challenge_starts_none_and_says_why(string what, string? warning)
    {
        // Created outside Arrange so that the end of the test can check that the map still holds
        // this same object.
        var finished = new DontRestChallengeTaskModel(ChallengeLevel.TaskId) { isComplete = true };
        using var level = new ChallengeLevel(1, Kind.DontRest, 0, Reward.GainGold, 40)
        {
            Arrange = (map, room) =>
            {
                // The last two cases keep valid ids, so the missing or finished record alone must
                // stop the challenge.
                map.regionLevelChallengeRewardDictionary[room] = what switch
                {
                    "task" => (9999, ChallengeLevel.RewardId),
                    "reward" => (ChallengeLevel.TaskId, 9999),
                    _ => (ChallengeLevel.TaskId, ChallengeLevel.RewardId),
                };
                if (what == "in progress without a record") map.regionLevelOfChallengeInProgress = room;
                if (what == "finished")
                {
                    map.currentChallenge = finished;
                    map.regionLevelOfChallengeInProgress = room;
                }
            },
        };
        PlayToThePlayersFirstChoice(level);

        AssertNoChallenge(level);
        if (warning != null) Assert.Contains(level.Game.Host.Lines, l => l.Contains(warning, StringComparison.Ordinal));
        var map = level.Game.Saves.challengeRewardLoadout;
        // A lookup that fails leaves the level unmarked, so it cannot later resume another level's record.
        if (what is "task" or "reward") Assert.Equal((0, 0), map.regionLevelOfChallengeInProgress);
        // A finished record is left in place, neither replaced by a fresh one from the table nor
        // cleared.
        if (what == "finished") Assert.Same(finished, map.currentChallenge);
    }

    [Fact]
    public void Without_challenge_rooms_a_run_keeps_the_last_map_and_shows_no_challenge()
    {
        var earlier = (9, 9);
        using var level = new ChallengeLevel(1, Kind.DontRest, 0, Reward.GainGold, 40, unlocked: false);
        // The handler runs on each scene load, and TryAdd tolerates a room that is already there.
        // Region 9 is not among the drawn regions, so finding the entry later means the map was
        // not redrawn.
        level.Game.Game.Scenes.SceneLoaded += _ =>
            level.Game.Saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary.TryAdd(earlier, (0, 0));
        PlayToThePlayersFirstChoice(level);

        AssertNoChallenge(level);
        Assert.Contains(earlier, level.Game.Saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary.Keys);
    }
}
