using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Screens;

/// <summary>The whole loop on the game's own scenes: menu, a new run in the battle scene, its end, and back.</summary>
public sealed class RunLoopTests : IDisposable
{
    private readonly RunScreensGame _g = new(standInBattle: false);

    public void Dispose() => _g.Dispose();

    private void EndTheRunNow()
    {
        // As the level end does: the queue is purged, then the game-over screen's turn holds it.
        _g.Publish(E.GameOver, new SendObjectEventArgs<bool>(false));
        var show = new ShowGameOverScreenTurn(false, 0f);
        _g.Publish(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(show));
        _g.Publish(E.CancelCurrentTurn, new NoEventArgs());
        _g.Headless.RunFrame();
        // A level whose queue already ran out has no loop left to take the turn: start it again.
        var turns = _g.Game.Roots.Select(r => r.GetComponent<TurnSystem>()).First(t => t != null)!;
        if (turns.QueuedTurns.Contains(show)) turns.NextTurn();
        Assert.True(_g.Headless.RunUntil(() => _g.Visible("GameOverScreen"), 40));
    }

    [Theory]
    [InlineData("MainMenuButton", "MainMenu")]
    [InlineData("TryAgainButton", "BattleScene")]
    public void A_run_started_from_the_menu_reaches_the_game_over_screen_whose_buttons_lead_on(string button, string next)
    {
        _g.OpenMenu();
        _g.StartChosenMode();
        Assert.True(_g.Headless.RunUntil(() => _g.Game.Scenes.ActiveScene == MainMenu.BattleScene, 20));
        _g.Headless.RunFrames(8);
        Assert.False(_g.Visible("GameOverScreen"));
        Assert.False(_g.Visible("ReviveScreen"));
        var loads = _g.Game.Scenes.LoadCount;

        EndTheRunNow();
        _g.Tap(button);

        Assert.True(_g.Headless.RunUntil(() => _g.Game.Scenes.LoadCount > loads, 60));
        Assert.Equal(next, _g.Game.Scenes.ActiveScene);
        _g.Headless.RunFrames(2);
        if (next == Scenes.MainMenu) Assert.True(_g.Visible("StartButton"));
        else Assert.False(_g.Visible("GameOverScreen"));
    }
}
