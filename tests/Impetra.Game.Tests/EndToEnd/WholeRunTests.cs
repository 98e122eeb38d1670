namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A new run from a fresh data folder, played by taps until it ends: won on the game-over screen, or lost once the
/// revive is spent (accepted once, or declined), and back to the main menu.
/// </summary>
public sealed class WholeRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, false)]
    [InlineData(106, true)]
    [InlineData(109, true)]
    public void A_run_plays_to_its_end_without_a_freeze(int seed, bool acceptRevive)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();

        var end = game.PlayRun(acceptRevive, maxFramesPerLevel: 30 * 60 * 6);

        output.WriteLine($"seed {seed}: {end?.ToString() ?? "frozen"}; levels played {string.Join(" ", game.LevelsPlayed.Select(l => l.region + "." + l.level))}; " +
            $"levels {game.Outcomes.Count} ({game.LevelsWon} won), revives {game.Revives}, frames {game.Headless.Frame}; rooms {game.RoomTaps}; " +
            $"turns seen {string.Join(",", game.TurnsSeen.Distinct())}");
        Assert.True(end != null, $"seed {seed}: {game.Frozen}; turns: {string.Join(",", game.TurnsSeen.TakeLast(12))}; " + game.Describe());
        Assert.Empty(game.Faults);
        if (end == BattleSceneGame.RunEnd.Lost) Assert.Equal(acceptRevive ? 1 : 0, game.Revives);
        Assert.False(game.Saves.levelProgress.inProgress);
    }
}
