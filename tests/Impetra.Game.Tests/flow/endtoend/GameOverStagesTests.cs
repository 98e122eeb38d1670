namespace Impetra.Game.Tests.EndToEnd;

/// <summary>"Stages:" on the game-over screen counts the levels of the run's list behind the player, never a revive.</summary>
public sealed class GameOverStagesTests
{
    private static (List<(int, int)> played, string stages) LoseARun(bool revive)
    {
        using var game = new BattleSceneGame(3) { Guards = false };
        game.OpenBattle();
        Assert.Equal(BattleSceneGame.RunEnd.Lost, game.PlayRun(revive, 30 * 60 * 10));
        return (game.LevelsPlayed.Distinct().ToList(), game.GameOverLines.Single(l => l.title == "Stages:").value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stages_count_the_levels_behind_the_player_and_a_revive_adds_none(bool revive)
    {
        var (played, stages) = LoseARun(revive);
        // The run's levels from its first, the lost one last: every one before it is a stage behind the player.
        Assert.Equal((played.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), stages);
    }
}
