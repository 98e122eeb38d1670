/*
 * Tests the turns that decorate a run before or between battles: picking elite levels, giving a
 * region an environment, inserting the crossroads or quest, and showing the level transition.
 * Setup turns write their choice into the run's progress, and register turns later apply or
 * announce it, so the tests run them in that order.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Flow;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

public sealed class LevelDecorationTurnTests
{
    [Fact]
    public void Elite_modes_pick_an_ordinary_level_other_than_level_1_in_every_region_but_the_portals()
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = 2;

        // The picks are random, hence ten rounds. Progress is not cleared between them, so a
        // repeated setup must still leave exactly one level for each of these regions, with region
        // 5 left out.
        for (var i = 0; i < 10; i++)
        {
            new SetupEliteEnemiesTurn().DoTurn();
            var elites = run.Progress.eliteLevels;
            Assert.Equal([1, 2, 3, 4, 6], elites.Keys.Order());
            foreach (var (region, level) in elites)
            {
                Assert.NotEqual(1, level);
                Assert.Equal(LevelModel.LevelType.Enemy, run.Db.levelDatabase.GetLevelModel(region, level)!.levelType);
            }
        }

        // Until now the picks were only recorded, and the level table still said Enemy. This turn
        // changes the table, so it has to come after the loop, whose type check would fail on a
        // converted level.
        new RegisterEliteTurn().DoTurn();
        foreach (var (region, level) in run.Progress.eliteLevels)
            Assert.Equal(LevelModel.LevelType.Elite, run.Db.levelDatabase.GetLevelModel(region, level)!.levelType);
        Assert.Contains(run.Lines, l => l.Contains("to an elite level"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void Environment_modes_give_one_of_the_first_three_regions_an_environment(int mode, int expected)
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = mode;

        new SetupEnvironmentalEffectsTurn().DoTurn();

        Assert.Equal(expected, run.Progress.regionEnvironments.Count);
        Assert.All(run.Progress.regionEnvironments.Keys, r => Assert.InRange(r, 1, 3));
        // Mode 0 draws no environment, and Single below would throw on the empty record.
        if (expected == 0) return;

        var (region, id) = run.Progress.regionEnvironments.Single();
        // Only the current region's environment is announced, so the run is moved to the region
        // that was drawn.
        run.Progress.regionNumber = region;
        new RegisterEnvironmentTurn().DoTurn();
        Assert.Equal(id, run.Values<List<EnvironmentalModel>>(E.RegisterEnvironment).Single().Single().id);
    }

    /// <summary>
    /// The inserted level number tells the two apart: -2 when VillageRegion is unlocked, even
    /// together with SurvivorQuest, and -1 for the quest alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { PlayerUnlockables.FeatureUnlocks.VillageRegion, PlayerUnlockables.FeatureUnlocks.SurvivorQuest }, -2)]
    [InlineData(new[] { PlayerUnlockables.FeatureUnlocks.SurvivorQuest }, -1)]
    [InlineData(new PlayerUnlockables.FeatureUnlocks[0], 0)]
    public void The_crossroads_or_the_quest_comes_right_after_region_1(PlayerUnlockables.FeatureUnlocks[] features, int inserted)
    {
        using var run = new RunTurnHost();
        run.Services.features.UnionWith(features);
        run.Progress.InitializeLevels([(1, 0), (1, 1), (1, 2), (1, 3), (1, 4), (1, 5), (2, 1), (2, 2)]);

        new SetupCrossroadsTurn().DoTurn();

        var list = run.Progress.regionLevelNumberList;
        if (inserted == 0)
        {
            Assert.Equal(8, list.Count);
            return;
        }
        // Region 1 fills indexes 0 to 5 with its levels 0 to 5, so the new entry lands on 6 and
        // pushes (2, 1) to 7.
        Assert.Equal((1, inserted), list[6]);
        Assert.Equal((2, 1), list[7]);
    }

    [Fact]
    public void The_transition_shows_the_region_and_its_background_and_the_tutorial_shows_the_training_grounds()
    {
        using var run = new RunTurnHost();
        run.Progress.tutorialComplete = true;
        (run.Progress.regionNumber, run.Progress.levelNumber) = (2, 3);

        new LevelTransitionTurn().DoTurn();
        // Progress still says region 2 level 3, but an unfinished tutorial overrides it with
        // region 0 level 1.
        run.Progress.tutorialComplete = false;
        new LevelTransitionTurn().DoTurn();

        var shown = run.Records<LevelTransitionArgs>(E.DisplayLevelTransition).Select(a => (a.regionName, a.regionNumber, a.levelNumber)).ToList();
        var region = run.Db.regionDatabase.GetRegionModel(run.Db.levelDatabase.GetLevelModel(2, 3)!.regionID)!;
        Assert.Equal([(region.regionName, 2, 3), ("Training Grounds", 0, 1)], shown);
        // Two transitions give one background, so the tutorial's transition sets none.
        Assert.Equal([region.regionBackgroundImagePath], run.Values<string>(E.SetBackgroundImage));
    }
}
