namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A new run from a fresh data folder, played by taps until it ends: won on the game-over screen after the last
/// boss, or lost once the revive is spent (accepted once, or declined), and back to the main menu.
/// </summary>
public sealed class WholeRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8)]
    [InlineData(106)]
    [InlineData(109)]
    public void A_player_who_guards_wins_the_run_through_every_region(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();

        var end = Play(game, acceptRevive: true);

        Assert.Equal(BattleSceneGame.RunEnd.Won, end);
        Assert.Equal(4, game.LevelsPlayed.Max(l => l.region));
        Assert.Equal(game.LevelsPlayed.Count, game.LevelsWon);
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(5, true)]
    public void A_player_who_never_guards_loses_the_run_after_the_revive(int seed, bool acceptRevive)
    {
        using var game = new BattleSceneGame(seed) { Guards = false };
        game.OpenBattle();

        var end = Play(game, acceptRevive);

        Assert.Equal(BattleSceneGame.RunEnd.Lost, end);
        Assert.Equal(acceptRevive ? 1 : 0, game.Revives);
        Assert.Equal(acceptRevive ? 2 : 1, game.Outcomes.Count(o => !o));
    }

    private BattleSceneGame.RunEnd? Play(BattleSceneGame game, bool acceptRevive)
    {
        var end = game.PlayRun(acceptRevive, maxFramesPerLevel: 30 * 60 * 6);
        output.WriteLine($"seed {game.Seed}: {end?.ToString() ?? "frozen"}; levels played {string.Join(" ", game.LevelsPlayed.Select(l => l.region + "." + l.level))}; " +
            $"{game.LevelsWon} won, revives {game.Revives}, frames {game.Headless.Frame}; cards {game.CardTaps} rests {game.RestTaps} " +
            $"chains {game.Chains} guards {game.GuardTaps} parries {game.Parries}");
        Assert.True(end != null, $"seed {game.Seed}: {game.Frozen}; turns: {string.Join(",", game.TurnsSeen.TakeLast(12))}; " + game.Describe());
        Assert.Empty(game.Faults);
        Assert.False(game.Saves.levelProgress.inProgress);
        return end;
    }
}
