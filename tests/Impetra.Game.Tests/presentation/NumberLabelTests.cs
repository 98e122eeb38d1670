/*
 * Checks that captions and notes explaining the game's numbers appear on the menu, the pass
 * screen, the battle's streak panel and the game over screen. Each test drives a whole game
 * through RunScreensGame or BattleSceneGame until the wanted screen or turn is reached, then reads
 * the labels and their screen rectangles. Expected wording comes mostly from constants of the
 * screen classes, so rewording a caption there does not break a test. The two streak tests form a
 * pair: the same press explains the panel while the player plans, but counts as a guard while an
 * enemy acts.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using Impetra.Game.Tests.Screens;

namespace Impetra.Game.Tests.Presentation;

/// <summary>The numbers a newcomer meets are named on the screens that show them, or explained by a tap.</summary>
public sealed class NumberLabelTests
{
    [Fact]
    public void The_menus_pass_bars_and_the_pass_screen_say_what_their_numbers_and_tracks_are()
    {
        using var g = new RunScreensGame();
        g.OpenMenu();
        g.Headless.RunSeconds(1f);
        Assert.Contains(PassScreens.LevelBarCaption, g.Texts());
        Assert.Contains(PassScreens.SummaryCaption, g.Texts());
        // Each caption lies inside its bar, clear of the bar's numbers.
        foreach (var (bar, caption, numbers) in new[] { ("LevelBar", "LevelCaption", "LevelText"), ("PassSummary", "SummaryCaption", "SummaryXp") })
        {
            // The caption may touch the bar's edges but not cross them, since the comparisons
            // include equality.
            var b = g.Find(bar).ScreenRect;
            var c = g.Find(caption).ScreenRect;
            Assert.True(c.X >= b.X && c.XMax <= b.XMax && c.Y >= b.Y && c.YMax <= b.YMax, $"{caption} {c} outside {bar} {b}");
            var n = g.Find(numbers).ScreenRect;
            // Rectangles that only share an edge overlap with zero area, which passes; a real
            // overlap fails and prints both rectangles.
            var overlap = RectF.Intersect(c, n);
            Assert.True(overlap.Width * overlap.Height <= 0, $"{caption} {c} covers {numbers} {n}");
        }
        // The teaser leads from the menu to the pass screen, where the note about the tracks must
        // be shown.
        g.Tap("PassTeaser");
        g.Headless.RunSeconds(1f);
        Assert.Contains(PassScreens.TracksNote, g.Texts());
    }

    [Fact]
    public void The_streak_panel_is_named_and_a_tap_on_it_says_what_its_count_and_dots_are()
    {
        using var game = new BattleSceneGame(8);
        game.OpenBattle();
        // Found before play starts, because the wait below polls its streak count. That wait
        // allows 30 * 60 * 3 = 5400 frames and reports the game's state if they run out.
        var panel = game.Find<StreakController>()!;
        // The first defeat starts a streak and brings the panel in.
        // While the player plans: once combatants act, a press on the panel is a guard.
        Assert.True(game.PlayUntil(() => panel.currentStreak > 0 && game.Turns?.CurrentTurn is PlanningTurn && !game.Headless.HasPendingInput
            && game.Player?.GameObject.GetComponent<Impetra.Game.Combat.PlayerInputComponent>()?.waitingForActions == true
            && game.Reachable(game.UIRect(StreakPanel.PanelName)), 30 * 60 * 3), game.Describe());
        game.Headless.RunSeconds(1f);
        // The extra second must not have ended the planning turn, or the tap below would be taken
        // as a guard.
        Assert.IsType<PlanningTurn>(game.Turns!.CurrentTurn);
        var rect = game.UIRect(StreakPanel.PanelName);
        Assert.Contains(rect.GameObject.GetComponentsInChildren<Label>(), l => l.Text == StreakPanel.Caption);
        game.Headless.TapNow(BattleSceneGame.Centre(rect));
        game.Headless.RunFrames(2);
        var explains = rect.GameObject.GetComponent<TapExplains>()!;
        Assert.True(explains.Showing);
        Assert.Equal(StreakPanel.Explained, explains.label!.Text);
        Assert.True(UIInspector.IsVisible(explains.box!));
        // The explanation has to go away without a second tap, within 30 * 6 = 180 frames.
        Assert.True(game.Headless.RunUntil(() => !explains.Showing, 30 * 6));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void While_an_enemy_acts_a_press_on_the_streak_panel_is_a_guard_like_a_press_anywhere_on_the_field()
    {
        using var game = new BattleSceneGame(8);
        game.OpenBattle();
        var panel = game.Find<StreakController>()!;
        // Waits for a turn that belongs to a character other than the player, with a streak
        // running and the panel visible, for at most 7200 frames.
        Assert.True(game.PlayUntil(() => panel.currentStreak > 0 && game.Turns?.CurrentTurn is CharacterTurn t && t.characterID != Constants.PlayerID
            && UIInspector.IsVisible(game.UIRect(StreakPanel.PanelName)), 30 * 60 * 4), game.Describe());
        var presses = 0;
        // Counts the guard input through the event bus, so the check does not depend on how the
        // battle judges its timing.
        EventManager.Required.Subscribe<NoEventArgs>(panel, EventManager.EventTypes.TimingInputPressed, _ => presses++);
        var rect = game.UIRect(StreakPanel.PanelName);
        // Press and release are two frames apart. One event in total shows that the release does
        // not count as another press.
        game.Headless.PointerDown(BattleSceneGame.Centre(rect));
        game.Headless.RunFrames(2);
        game.Headless.PointerUp(BattleSceneGame.Centre(rect));
        game.Headless.RunFrames(2);
        Assert.Equal(1, presses);
        // The same press must not also open the explanation, as it does during planning.
        Assert.False(rect.GameObject.GetComponent<TapExplains>()!.Showing);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void The_game_over_screen_says_what_the_scores_x2_is()
    {
        // The run is played without guards or a revive so that it ends in defeat, and the game
        // over screen is kept so its lines can be read.
        using var game = new BattleSceneGame(5) { Guards = false, StayOnGameOver = true };
        game.OpenBattle();
        Assert.NotNull(game.PlayRun(revive: false, maxFramesPerLevel: 30 * 60 * 10));
        Assert.Contains(game.GameOverLines, l => l.title == GameOverScreen.ScoreTitle && l.value.Contains(" x2 = "));
        var note = game.UIRect("ScoreNote");
        Assert.True(UIInspector.IsVisible(note));
        Assert.Equal(GameOverScreen.ScoreNoteText, note.GameObject.GetComponentInChildren<Label>()!.Text);
        // Under the result lines and over the buttons, touching neither.
        foreach (var other in new[] { "StatsPanel", "Buttons" })
        {
            var overlap = RectF.Intersect(note.ScreenRect, game.UIRect(other).ScreenRect);
            Assert.True(overlap.Width * overlap.Height <= 0, $"the note {note.ScreenRect} runs into {other} {game.UIRect(other).ScreenRect}");
        }
    }
}
