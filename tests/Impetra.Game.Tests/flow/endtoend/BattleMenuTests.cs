/*
 * Plays the battle scene on a headless host and checks what the in-battle menu does to it. Each
 * test builds its own game, opens a battle and runs frames until the moment it needs, then opens
 * the menu, acts on it and compares the battle's state with what it recorded before. One test
 * leaves the menu out and looks at the overlay shown when the desktop game loses focus. The menu
 * can open only once its CanOpen is true, so the battle tests go through WaitForMenuButton or
 * WaitForPlanning before touching it. Those on BattleSceneGame finish by requiring an empty fault
 * log, except the focus one.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Tutorial;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The battle's menu on the real battle scene: it holds the battle, keeps taps off it and can give the run up.</summary>
public sealed class BattleMenuTests
{
    /// <summary>
    /// In frames: 30 * 60 * 3 = 5400, three minutes at BattleSceneGame.FrameStep.
    /// </summary>
    private const int Budget = 30 * 60 * 3;
    // Beside the menu's box, over the battlefield's tap area.
    private static readonly Vector2 Battlefield = new(80, 1000);

    /// <summary>
    /// Records turn, clock, time bar and animations just after the menu opens, lets ten seconds of
    /// frames pass and expects them unchanged. It then resumes and expects a further turn, so a
    /// menu that held the battle for good would fail too.
    /// </summary>
    [Theory]
    [InlineData("enemy attack", false)]
    [InlineData("enemy attack", true)]
    [InlineData("time bar", false)]
    [InlineData("time bar", true)]
    [InlineData("enemy attack, away and back", false)]
    public void An_open_menu_holds_the_battle_and_resume_lets_it_go_on(string moment, bool byKey)
    {
        // With Guards off the simulated player never presses against an enemy's attack, so no
        // finger is still held down when the menu is opened in the middle of one.
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(WaitForMenuButton(game));
        // Only the exact text "time bar" picks the first condition. Both "enemy attack" and "enemy
        // attack, away and back" wait for a turn of a character other than the player.
        Func<bool> reached = moment == "time bar"
            ? () => game.Turns?.CurrentTurn is TimeBarAdvanceTurn
            : () => game.Turns?.CurrentTurn is CharacterTurn t && t.characterID != Constants.PlayerID;
        Assert.True(game.PlayUntil(reached, Budget), game.Frozen ?? game.Describe());
        // PlayUntil may return with a tap of the simulated player still queued. It is played out
        // first, since it would otherwise mix with the input that opens the menu.
        Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput, 30));

        Open(game, byKey);
        var turn = game.Turns!.CurrentTurn;
        var turnsSeen = game.TurnsSeen.Count;
        var gameTime = game.Game.Clock.Time;
        var fill = game.Find<TimeBar>()!.theBar!.Transform.LocalScale;
        // Each animator is kept beside its clip time, so the later check compares the same object
        // with itself.
        var clips = game.All<Animator>().Select(a => (a, a.ClipTime)).ToList();
        if (moment.EndsWith("away and back", StringComparison.Ordinal))
        {
            // Coming back to the game restarts its time: the battle must stay held under the menu all the same.
            game.Game.SetFocus(false);
            game.Headless.RunFrames(5);
            game.Game.SetFocus(true);
        }
        // 300 frames run without the simulated player acting. They still count toward the 1200
        // frames (40 seconds at 30 a second) after which PlayUntil calls an unchanged turn frozen,
        // so a much longer hold here would make the play after resuming fail.
        game.Headless.RunFrames(30 * 10);

        Assert.True(game.Shown(BattleMenu.PanelName));
        // Both checks are needed: the same turn object shows that the current turn was not
        // replaced, and the count shows that no TurnChange event was raised meanwhile.
        Assert.Same(turn, game.Turns!.CurrentTurn);
        Assert.Equal(turnsSeen, game.TurnsSeen.Count);
        Assert.Equal(gameTime, game.Game.Clock.Time);
        Assert.Equal(fill, game.Find<TimeBar>()!.theBar!.Transform.LocalScale);
        Assert.All(clips, c => Assert.Equal(c.ClipTime, c.a.ClipTime));

        if (byKey)
        {
            game.Headless.PressKey(Key.Escape);
            game.Headless.RunFrames(2);
        }
        else game.Headless.TapNow(game.UIRect("ResumeButton"));

        Assert.False(game.Shown(BattleMenu.PanelName));
        // Running before (or a hit stop that ended while the menu was open): running again.
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        // TurnsSeen grows by TurnChange events, so this passes only when the held turn has given
        // way to another.
        Assert.True(game.PlayUntil(() => game.TurnsSeen.Count > turnsSeen, Budget), game.Frozen ?? game.Describe());
        Assert.True(game.Game.Clock.Time > gameTime);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void The_veil_of_a_lost_focus_pulses_its_hint_over_the_held_battle_and_starts_it_afresh_each_time()
    {
        using var game = new BattleSceneGame(5, desktop: true);
        game.OpenBattle();
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn, Budget), game.Describe());
        var hint = game.UIRect("PausedHint");
        // The second round shows that the pulse starts again from its own size and not from where
        // the first one stopped.
        for (var away = 0; away < 2; away++)
        {
            game.Game.SetFocus(false);
            game.Headless.RunFrame();
            Assert.True(game.Shown(FocusPauseOverlay.PanelName));
            Assert.Equal(0f, game.Game.Clock.TimeScale);
            // From its own size, a frame into its pulse.
            Assert.InRange(hint.LocalScale.X, 1f, 1.03f);
            var scales = new List<float>();
            // 30 frames are one second, enough for the half second up and the way back down.
            for (var f = 0; f < 30; f++)
            {
                game.Headless.RunFrame();
                scales.Add(hint.LocalScale.X);
            }
            // Up toward 1.1 in half a second and back down, while the battle's time stands still.
            Assert.InRange(scales.Max(), 1.08f, 1.1f);
            // The last sample must lie below the peak, which a hint that grew and then stayed
            // large would not satisfy.
            Assert.True(scales[^1] < scales.Max(), "the hint does not come back down");
            game.Game.SetFocus(true);
            game.Headless.PressKey(Key.Space);
            game.Headless.RunFrames(3);
            Assert.False(game.Shown(FocusPauseOverlay.PanelName));
        }
    }

    /// <summary>
    /// Two things hold the battle here, the tutorial's prompt and the menu. Closing the menu must
    /// release only its own hold.
    /// </summary>
    [Theory]
    [InlineData("Tap now to parry")]
    [InlineData("If you're unfamiliar with an attack")]
    public void Resuming_during_a_tutorial_freeze_leaves_the_battle_frozen_on_its_prompt(string prompt)
    {
        using var p = new TutorialPlayer();
        p.Open();
        // Played up to just before the prompt, then left alone so nobody answers it.
        Func<bool> before = prompt.StartsWith("Tap now", StringComparison.Ordinal)
            ? () => p.Game.Turns?.CurrentTurn is CharacterTurn t && t.characterID != Constants.PlayerID
            : () => p.PromptsSeen.Any(s => s.StartsWith("Tap now to parry", StringComparison.Ordinal)) && !p.Paused;
        Assert.True(p.PlayUntil(before, Budget), p.Game.Describe());
        // Headless.RunUntil only advances frames, whereas PlayUntil plays along and could answer
        // the prompt before the test sees it.
        Assert.True(p.Headless.RunUntil(() => p.Paused && p.Showing?.StartsWith(prompt, StringComparison.Ordinal) == true, Budget), p.Game.Describe());
        // The whole text is kept, because the test data gives only its beginning.
        var shown = p.Showing;

        p.Headless.TapNow(p.Game.UIRect(BattleMenu.ButtonName));
        Assert.True(p.Game.Shown(BattleMenu.PanelName));
        // Sixty frames with the menu open and sixty after it closes give a wrongly released freeze
        // time to show.
        p.Headless.RunFrames(60);
        p.Headless.TapNow(p.Game.UIRect("ResumeButton"));
        p.Headless.RunFrames(60);

        Assert.False(p.Game.Shown(BattleMenu.PanelName));
        Assert.True(p.Paused);
        Assert.Equal(shown, p.Showing);
        // The prompt still answers its tap.
        Assert.True(p.PlayUntil(() => !p.Paused, 120), p.Game.Describe());
        Assert.Empty(p.Game.Faults);
    }

    /// <summary>
    /// "Cancel" and "Escape" must end alike: question gone, run in progress, menu still open. Only
    /// "Abandon" leads to the main menu.
    /// </summary>
    [Theory]
    [InlineData("Abandon")]
    [InlineData("Cancel")]
    [InlineData("Escape")]
    public void Abandon_asks_first_and_only_a_confirmed_answer_gives_the_run_up(string answer)
    {
        var confirm = answer == "Abandon";
        using var game = new BattleSceneGame(7);
        game.OpenBattle();
        Assert.True(WaitForPlanning(game), game.Describe());
        // The reference is taken before the answer, so the checks after the scene change read the
        // same progress object.
        var progress = game.Saves.levelProgress;
        Assert.True(progress.inProgress);
        var loads = game.SceneLoads;

        game.Headless.TapNow(game.UIRect(BattleMenu.ButtonName));
        game.Headless.TapNow(game.UIRect("AbandonRunButton"));
        // The question must be up while the battle scene is still active, which shows that the
        // first tap alone gives nothing up.
        Assert.Contains(AbandonRunButton.ConfirmQuestion, Texts(game));
        Assert.Equal(BattleScene.Name, game.Game.Scenes.ActiveScene);

        if (answer == "Escape")
        {
            game.Headless.PressKey(Key.Escape);
            game.Headless.RunFrames(2);
        }
        else game.TapCaption(answer);

        if (confirm)
        {
            Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, 120));
            game.Headless.RunFrames(2);
            Assert.False(progress.inProgress);
            Assert.Equal((1, 0), (progress.previousRunRegion, progress.previousRunLevel));
            Assert.False(game.Shown("ContinueButton"));
            Assert.True(game.Shown("StartButton"));
            // The menu's hold on time did not follow the player out of the battle.
            Assert.Equal(1f, game.Game.Clock.TimeScale);
        }
        else
        {
            // Two seconds of frames, so that a scene load started late by the refused answer would
            // still be counted in SceneLoads.
            game.Headless.RunFrames(60);
            Assert.Equal(loads, game.SceneLoads);
            Assert.DoesNotContain(AbandonRunButton.ConfirmQuestion, Texts(game));
            Assert.True(progress.inProgress);
            Assert.True(game.Shown(BattleMenu.PanelName));
            game.Headless.TapNow(game.UIRect("ResumeButton"));
            // PlayLevel returns true for a won or a lost level. What matters is that the battle
            // can still be played to its end within 10800 frames.
            Assert.True(game.PlayLevel(30 * 60 * 6), game.Frozen ?? game.Describe());
        }
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData("MusicToggle", MusicManager.PreferenceKey, "Music: Off")]
    [InlineData("SFXToggle", SFXManager.PreferenceKey, "Sound: Off")]
    public void The_menus_switches_turn_music_and_sound_off_and_on(string name, string preference, string offCaption)
    {
        using var game = new BattleSceneGame(5);
        game.OpenBattle();
        Assert.True(WaitForPlanning(game), game.Describe());
        game.Headless.TapNow(game.UIRect(BattleMenu.ButtonName));
        // The fallback of 1 makes an unset preference read as on, so the 0 expected after the tap
        // can only come from a stored value.
        Assert.Equal(1, game.Game.Preferences.GetInt(preference, 1));

        game.Headless.TapNow(game.UIRect(name));
        Assert.Equal(0, game.Game.Preferences.GetInt(preference, 1));
        Assert.Contains(offCaption, Texts(game));
        // Looks at the audio source itself, since a switch that changed just the preference and
        // caption would leave the sound playing.
        var muted = name == "MusicToggle" ? MusicManager.instance!.audioSource!.Mute : SFXManager.Live!.audioSource!.Mute;
        Assert.True(muted);

        game.Headless.TapNow(game.UIRect(name));
        Assert.Equal(1, game.Game.Preferences.GetInt(preference, 1));
        Assert.DoesNotContain(offCaption, Texts(game));
        Assert.Empty(game.Faults);
    }

    /// <summary>
    /// The same input is made twice, under the open menu and after resuming, and a counter on the
    /// battle's own event tells whether it arrived.
    /// </summary>
    [Theory]
    [InlineData("card tap")]
    [InlineData("card key")]
    [InlineData("parry tap")]
    public void Nothing_done_over_the_open_menu_reaches_the_battle(string input)
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(WaitForMenuButton(game));
        if (input == "parry tap")
        {
            Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is CharacterTurn t && t.characterID != Constants.PlayerID, Budget), game.Describe());
            Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput, 30));
        }
        else Assert.True(WaitForPlanning(game), game.Describe());
        // Subscribed only now, so events raised while playing up to this moment are not counted.
        var reached = 0;
        if (input == "parry tap") EventManager.instance!.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), _ => reached++);
        else EventManager.instance!.SubscribeToEvent(E.AttackActionPicked, typeof(SendObjectEventArgs<AttackActionModel>), _ => reached++);
        // The card is looked up at each call, so the second tap goes to where the card lies then.
        // The four frames let the input arrive before the counter is read.
        void Try()
        {
            if (input == "card key") game.Headless.PressKey(Key.Digit1);
            else game.Headless.Tap(input == "parry tap" ? Battlefield : game.Hand!.attackCards.First(c => c.GameObject.ActiveInHierarchy).Rect().ScreenCenter);
            game.Headless.RunFrames(4);
        }

        game.Headless.TapNow(game.UIRect(BattleMenu.ButtonName));
        Try();
        Assert.Equal(0, reached);
        Assert.True(game.Shown(BattleMenu.PanelName));

        // The same input after the menu has closed does reach it.
        game.Headless.TapNow(game.UIRect("ResumeButton"));
        Try();
        // Exactly one shows that the input does work, without which the zero above would prove
        // nothing, and that the one made under the menu was not delivered late.
        Assert.Equal(1, reached);
        Assert.Empty(game.Faults);
    }

    /// <summary>
    /// Runs frames without acting for the player, so the hand is untouched on return. The turn can
    /// be current before the player's input component accepts actions, so both are required, and a
    /// missing player counts as not ready. Each of the two waits has 900 frames, thirty seconds.
    /// </summary>
    internal static bool WaitForPlanning(BattleSceneGame game)
    {
        var ok = game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn
            && game.Player?.GameObject.GetComponent<PlayerInputComponent>()?.waitingForActions == true, 900);
        return ok && WaitForMenuButton(game);
    }

    /// <summary>The level's title covers the screen, the corner button with it, until it slides away.</summary>
    private static bool WaitForMenuButton(BattleSceneGame game) =>
        game.Headless.RunUntil(() => game.Find<BattleMenu>()?.CanOpen == true, 900);

    private static void Open(BattleSceneGame game, bool byKey)
    {
        if (!byKey)
        {
            game.Headless.TapNow(game.UIRect(BattleMenu.ButtonName));
            return;
        }
        // A key press needs frames to take effect, while callers of TapNow check its result at
        // once.
        game.Headless.PressKey(Key.Escape);
        game.Headless.RunFrames(2);
    }

    /// <summary>
    /// Gathers the visible texts of all canvases, so a match says that a text is on screen but not
    /// in which panel.
    /// </summary>
    private static List<string> Texts(BattleSceneGame game)
    {
        game.Game.MakeCurrent();
        return UISystem.Of(game.Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
    }

}
