using Impetra.Game.Flow;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The first level of a new run, played to its end through taps on the real battle screen.</summary>
public sealed class FirstLevelTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20261226)]
    [InlineData(424242)]
    public void The_first_level_plays_to_its_end_without_a_freeze_or_an_error(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();

        var ended = game.PlayLevel(maxFrames: 30 * 60 * 6);

        Assert.True(ended, $"seed {seed}: {game.Frozen}; turns: {string.Join(",", game.TurnsSeen.TakeLast(12))}; " +
            $"taps card {game.CardTaps} enemy {game.EnemyTaps} rest {game.RestTaps}; " + game.Describe());
        output.WriteLine($"seed {seed}: won {game.Outcomes[0]} after {game.Headless.Frame} frames; cards {game.CardTaps} enemies {game.EnemyTaps} " +
            $"rests {game.RestTaps} chain taps {game.ChainTaps} chains {game.Chains} guards {game.GuardTaps} parries {game.Parries}");
        Assert.Empty(game.Faults);
        Assert.True(game.CardTaps > 0);
    }

    [Fact]
    public void Quitting_mid_battle_and_starting_again_continues_the_level_with_its_wounded_enemies()
    {
        string dataPath;
        int region, level;
        List<(string, int)> wounded;
        using (var first = new BattleSceneGame(3))
        {
            dataPath = first.Game.App.DataPath;
            first.OpenBattle();
            Assert.True(first.PlayLevel(30 * 60 * 6), first.Frozen);
            Assert.True(first.Outcomes[^1]);
            var loads = first.SceneLoads;
            Assert.True(first.Headless.RunUntil(() => first.SceneLoads > loads, 1200));
            // Into the second level until an enemy is hurt and the player is asked again.
            Assert.True(first.PlayUntil(() => first.Enemies.Any(e => e.health < e.maxHealth)
                && first.Turns?.CurrentTurn is PlanningTurn
                && first.Player?.GameObject.GetComponent<Impetra.Game.Combat.PlayerInputComponent>()?.waitingForActions == true, 30 * 60 * 3));
            region = first.Saves.levelProgress.regionNumber;
            level = first.Saves.levelProgress.levelNumber;
            wounded = first.Enemies.Select(e => (e.GameObject.Name, e.health)).OrderBy(p => p).ToList();
            first.Quit();
        }

        using var second = new BattleSceneGame(4, dataPath);
        second.ContinueFromMenu();
        Assert.True(second.Headless.RunUntil(() => second.Turns?.CurrentTurn is PlanningTurn, 900));

        Assert.Equal((region, level), (second.Saves.levelProgress.regionNumber, second.Saves.levelProgress.levelNumber));
        // The ids on the field are handed out afresh; the enemies and their health are the ones left behind.
        Assert.Equal(wounded, second.Enemies.Select(e => (e.GameObject.Name, e.health)).OrderBy(p => p).ToList());
        Assert.Empty(second.Faults);
    }

    [Fact]
    public void A_run_started_from_the_main_menu_by_taps_plays_its_first_level()
    {
        using var game = new BattleSceneGame(12);
        game.StartFromMenu();

        Assert.True(game.Saves.levelProgress.tutorialComplete);
        Assert.True(game.PlayLevel(maxFrames: 30 * 60 * 6), game.Frozen);
        Assert.Empty(game.Faults);
    }
}

/// <summary>The first levels of a run back to back: each won level loads the scene again with the next one.</summary>
public sealed class RunLevelsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(99)]
    public void Levels_follow_one_another_until_one_is_lost_or_three_are_won(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();

        var played = game.PlayLevels(levels: 3, maxFramesPerLevel: 30 * 60 * 6);

        output.WriteLine($"seed {seed}: outcomes {string.Join(",", game.Outcomes)} frames {game.Headless.Frame}; cards {game.CardTaps} " +
            $"enemies {game.EnemyTaps} rests {game.RestTaps} chains {game.Chains} guards {game.GuardTaps} parries {game.Parries}");
        Assert.True(played, $"seed {seed}: {game.Frozen}; turns: {string.Join(",", game.TurnsSeen.TakeLast(12))}; " + game.Describe());
        Assert.Empty(game.Faults);
    }
}

/// <summary>The first region of a run: its battles, the cursed-treasure room and the shop left by the exit post, the boss, then region 2.</summary>
public sealed class FirstRegionTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void The_first_region_plays_through_its_rooms_and_boss_into_the_second(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();

        var played = game.PlayLevels(levels: 9, maxFramesPerLevel: 30 * 60 * 6);

        output.WriteLine($"seed {seed}: outcomes {string.Join(",", game.Outcomes)} frames {game.Headless.Frame}; region {game.Saves.levelProgress.regionNumber}");
        Assert.True(played, $"seed {seed}: {game.Frozen}; turns: {string.Join(",", game.TurnsSeen.TakeLast(12))}; " + game.Describe());
        Assert.Empty(game.Faults);
        if (!game.Outcomes[^1])
        {
            // A lost level offers the revive (or, once used, ends the run) on screen.
            Assert.True(game.Headless.RunUntil(() => Impetra.Engine.UI.UIInspector.IsVisible(game.UIRect("ReviveScreen"))
                || Impetra.Engine.UI.UIInspector.IsVisible(game.UIRect("GameOverScreen")), 600));
        }
        else
        {
            Assert.Equal(2, game.Saves.levelProgress.regionNumber);
            Assert.Contains(nameof(Impetra.Game.Flow.CursedRelicTurn), game.TurnsSeen);
        }
    }
}
