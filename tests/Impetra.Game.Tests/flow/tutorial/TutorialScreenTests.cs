/*
 * Checks what the tutorial puts on screen, using headless hosts that advance frame by frame. The
 * first two tests assemble just the objects they need on a FoundationHost and count events through
 * bus subscriptions made before the action, so nothing raised in between is missed. The last one
 * loads the game's real scenes, taps the settings switch by its UI name and compares the label
 * with the saved progress.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Foundation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Tutorial;

public class TutorialScreenTests
{
    /// <summary>
    /// This point lies on both the stretched card and the shade above it, so the shade's state
    /// decides which of them receives the tap.
    /// </summary>
    private static readonly Vector2 OverCard = new(540, 1700);

    [Fact]
    public void The_shade_of_a_blocking_prompt_keeps_taps_off_the_screen_below_but_passes_them_on_as_battlefield_taps()
    {
        using var host = new FoundationHost();
        var bus = host.Add<EventManager>("bus");
        new GameObject("Main Camera", host: host.Host).AddComponent<Camera>();
        var canvas = UIFactory.CreateCanvas("Screen");
        var card = UIFactory.CreateStretched("Card", canvas.Transform);
        card.GameObject.AddComponent<Image>();
        var cardTaps = 0;
        card.GameObject.AddComponent<ClickableComponent>().OnPointerClicked += (_, _) => cardTaps++;
        // Created after the card on the same canvas, so its shade covers the card while a blocking
        // prompt shows.
        var display = TutorialPromptDisplay.Create(canvas.Transform);
        var presses = 0;
        bus.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), _ => presses++);
        host.Headless.RunFrame();
        Assert.False(display.Showing);

        // The first flag shows the prompt and the second turns the shade on. Both counters run on
        // through the whole test: this tap makes presses 1 and leaves cardTaps at 0.
        bus.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(true, true, "Read me"));
        host.Headless.TapNow(OverCard);
        Assert.Equal((1, 0, "Read me"), (presses, cardTaps, display.promptText!.Text));

        bus.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(true, false, "Tap the card"));
        host.Headless.TapNow(OverCard);
        Assert.Equal((1, 1), (presses, cardTaps));
        Assert.False(display.Blocking);

        // Hiding leaves the shade's switch as it was; the next prompt sets it again.
        bus.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(true, true, "Blocking"));
        bus.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(false, false, ""));
        Assert.False(display.Showing);
        Assert.True(display.screenBlock!.GameObject.ActiveSelf);
        // The shade's own switch is still on, yet the card gets this tap (cardTaps goes from 1 to
        // 2, presses stays 1) because the display as a whole is hidden.
        host.Headless.TapNow(OverCard);
        Assert.Equal((1, 2), (presses, cardTaps));
    }

    [Fact]
    public void The_training_dummys_wind_up_tag_reaches_the_bus()
    {
        using var host = new FoundationHost();
        host.Headless.Step = 1f / 30f;
        var bus = host.Add<EventManager>("bus");
        host.Add<DatabaseController>("db");
        // The template has to be registered before Instantiate can find the dummy by its path.
        Impetra.Game.Flow.Tutorial.RegisterDummyTemplate(host.Host);
        try
        {
            var notices = 0;
            bus.SubscribeToEvent(E.StartBlockNotification, typeof(NoEventArgs), _ => notices++);
            var dummy = host.Host.Templates.Instantiate(CombatantTemplates.PathOf("trainingDummy"))!;
            Assert.NotNull(dummy.GetComponent<BlockTutorialComponent>());
            host.Headless.RunFrame();

            var card = DatabaseController.instance!.attackActionDatabase.GetAttackActionModel(TutorialSetupTurn.DummyCardId)!;
            dummy.GetComponent<AnimationController>()!.ChangeAnimationState(card.attackAnimation);
            // At 1/30 second a frame, 60 frames give the attack clip two seconds to reach its tag.
            host.Headless.RunFrames(60);
            Assert.True(notices >= 1);
        }
        finally
        {
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menus_settings_switch_shows_and_sets_whether_the_next_run_skips_the_tutorial(bool completeBefore)
    {
        using var game = new Impetra.Game.Tests.EndToEnd.BattleSceneGame(5);
        game.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        game.Saves.levelProgress.tutorialComplete = completeBefore;
        // Loads the menu again after the flag is set, so the switch shows the value under test.
        game.Game.Scenes.Load(Scenes.MainMenu);
        game.Headless.RunFrames(3);
        game.Headless.TapNow(game.UIRect(SettingsPanel.ButtonName));
        game.Headless.RunFrames(2);
        // The label is fetched once and read again after the tap, so the caption must change in
        // place.
        var caption = game.UIRect(SettingsPanel.TutorialSwitchName).GameObject.GetComponentInChildren<Label>()!;
        Assert.Equal(completeBefore ? "Skip tutorial: On" : "Skip tutorial: Off", caption.Text);

        game.Headless.TapNow(game.UIRect(SettingsPanel.TutorialSwitchName));
        game.Headless.RunFrames(2);
        Assert.Equal(!completeBefore ? "Skip tutorial: On" : "Skip tutorial: Off", caption.Text);
        Assert.Equal(!completeBefore, game.Saves.levelProgress.tutorialComplete);
        // Kept: the menu loaded afresh reads it back from the saved run.
        game.Game.Scenes.Load(Scenes.MainMenu);
        game.Headless.RunFrames(3);
        Assert.Equal(!completeBefore, game.Saves.levelProgress.tutorialComplete);
    }
}
