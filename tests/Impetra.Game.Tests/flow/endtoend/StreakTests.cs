using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The kill streak in the real battle scene, played by taps over several levels.</summary>
public sealed class StreakTests
{
    private const int FramesPerLevel = 30 * 60 * 6;

    [Fact]
    public void A_streak_carries_over_the_level_change_and_its_end_grants_the_player_more_impetra()
    {
        using var game = new BattleSceneGame(8);
        game.OpenBattle();
        var panel = game.Find<StreakController>()!;

        // Five defeats without a hit in the first levels: the impetra reward waits in the preview.
        Assert.True(game.PlayLevels(6, FramesPerLevel), game.Frozen);
        var stats = game.Saves.playerStats;
        Assert.Equal((5, 4), (stats.currentStreak, stats.currentStreakCooldown));
        var loads = game.SceneLoads;
        Assert.True(game.PlayUntil(() => game.SceneLoads > loads, 30 * 40));
        Assert.True(game.PlayUntil(() => game.Find<StreakController>() is { gameStarted: true }, 30 * 10));

        var next = game.Find<StreakController>()!;
        Assert.NotSame(panel, next);
        Assert.Equal((5, 4), (next.currentStreak, next.countdown));
        Assert.Equal("5x", next.streakText!.Text);
        Assert.Equal(Constants.IconStrings.impetraIconString.lightIcon + " ", next.rewardPreview!.Text);
        var rect = (RectTransform)next.Transform;
        game.Headless.RunFrames(2);
        Assert.Equal(next.slidingPanelComponent!.ShownPosition(), rect.AnchoredPosition);

        // Seed 8 keeps the streak to 5 and loses it in the next levels: 2 maximum impetra in one go.
        var maxImpetra = game.Saves.playerLoadout.playerModel.maximumImpetra;
        Assert.True(game.PlayLevels(8, FramesPerLevel), game.Frozen);
        Assert.Equal(5, stats.currentGameMaxStreak);
        Assert.Equal(maxImpetra + 2, game.Saves.playerLoadout.playerModel.maximumImpetra);
    }
}
