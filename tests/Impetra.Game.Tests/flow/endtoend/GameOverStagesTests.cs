namespace Impetra.Game.Tests.EndToEnd;

/// <summary>"Stages:" on the game-over screen counts the levels of the run's list behind the player, never a revive.</summary>
public sealed class GameOverStagesTests
{
    private static (List<(int, int)> played, string stages) LoseInLevelTwo(bool revive)
    {
        using var game = new BattleSceneGame(3) { Guards = false };
        game.OpenBattle();
        Assert.Equal(BattleSceneGame.RunEnd.Lost, game.PlayRun(revive, 30 * 60 * 10));
        return (game.LevelsPlayed.Distinct().ToList(), game.GameOverLines.Single(l => l.title == "Stages:").value);
    }

    [Fact]
    public void A_run_lost_in_the_same_level_shows_the_same_stages_with_a_revive_as_without()
    {
        var without = LoseInLevelTwo(revive: false);
        var with = LoseInLevelTwo(revive: true);
        Assert.Equal([(1, 1), (1, 2)], without.played);
        Assert.Equal(without.played, with.played);
        Assert.Equal("1", without.stages);
        Assert.Equal(without.stages, with.stages);
    }
}
