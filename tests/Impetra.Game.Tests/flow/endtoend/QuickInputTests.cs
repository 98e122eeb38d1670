using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Screens;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// Presses shorter than a frame, as a window delivers a quick click or a touchpad tap: the press and the release
/// arrive together before one frame, and both must count.
/// </summary>
public sealed class QuickInputTests
{
    [Fact]
    public void A_click_inside_one_frame_starts_the_run_from_the_main_menu()
    {
        using var g = new RunScreensGame();
        g.OpenMenu();
        var transitions = g.Watch(E.TransitionScene, typeof(SceneTransitionArgs));

        g.Saves.playerUnlockables.unlockedGameModeIDs = [0];
        var start = g.Find("StartButton");
        LayoutEngine.EnsureUpToDate(start);
        g.Headless.QuickTap(start.ScreenCenter);
        g.Headless.RunFrames(2);

        Assert.Equal(MainMenu.BattleScene, ((SceneTransitionArgs)Assert.Single(transitions)).nextScene);
    }

    [Fact]
    public void A_click_whose_motion_follows_at_once_still_starts_the_run_where_it_was_clicked()
    {
        using var g = new RunScreensGame();
        g.OpenMenu();
        var transitions = g.Watch(E.TransitionScene, typeof(SceneTransitionArgs));

        g.Saves.playerUnlockables.unlockedGameModeIDs = [0];
        var start = g.Find("StartButton");
        LayoutEngine.EnsureUpToDate(start);
        // Pressed and released on the button, the pointer already well off it when the frame reads the events.
        g.Headless.QuickTapThenMove(start.ScreenCenter, start.ScreenCenter + new System.Numerics.Vector2(0, 600));
        g.Headless.RunFrames(2);

        Assert.Equal(MainMenu.BattleScene, ((SceneTransitionArgs)Assert.Single(transitions)).nextScene);
    }

    [Fact]
    public void A_key_pressed_and_let_go_inside_one_frame_opens_and_closes_the_battle_menu()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Find<BattleMenu>()?.CanOpen == true, 900));

        game.Headless.QuickKey(Key.Escape);
        game.Headless.RunFrames(2);
        Assert.True(game.Shown(BattleMenu.PanelName));

        game.Headless.QuickKey(Key.Escape);
        game.Headless.RunFrames(2);
        Assert.False(game.Shown(BattleMenu.PanelName));
    }
}
