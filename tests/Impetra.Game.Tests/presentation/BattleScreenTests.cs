/*
 * Drives the widgets of the battle screen from outside, by publishing bus events, pressing keys
 * and tapping, and checks what is shown. Each test builds a small widget tree in code, runs a
 * frame so the components start and subscribe, and only then publishes. Events sent before that
 * frame would have no listener. Widgets that slide are judged by their position after the slide,
 * while the others are judged by whether their object is active. The turn tests share one helper
 * that announces a turn by its type.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Presentation;

public sealed class BattleScreenTests : IDisposable
{
    private readonly KitScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Sends the Type itself and not a turn object, so a widget can decide only by which kind of
    /// turn it is.
    /// </summary>
    private void Turn<T>() => _s.Publish(E.TurnChange, new SendObjectEventArgs<Type>(typeof(T)));

    private SlidingPanelComponent Panel(string name, out RectTransform rt)
    {
        rt = _s.Ui(name, size: new Vector2(1080, 400));
        // With the pivot on the bottom edge, the 400 high panel rests at Y 0 when shown and at
        // -400 when put away. IsIn and the set-up test below both count on these numbers.
        rt.Pivot = new Vector2(0.5f, 0);
        return rt.GameObject.AddComponent<SlidingPanelComponent>(p => p.moveTime = 0.125f);
    }

    /// <summary>
    /// Moves the scene on by two frames before looking, so each call also costs time. The checks
    /// rely on the 0.125 second slide being over by then. False means only that the panel is not at
    /// rest in its shown place.
    /// </summary>
    private bool IsIn(RectTransform rt)
    {
        _s.Frames(2);
        return MathF.Abs(rt.AnchoredPosition.Y) < 0.01f;
    }

    [Fact]
    public void The_card_panel_follows_the_turn_flow_and_the_keys()
    {
        Panel("Hand", out var rt);
        rt.GameObject.AddComponent<PlayerUIPanel>();
        _s.Frame();
        // Starts from the hidden state, so the first check sees the shop turn bring the panel in.
        rt.GameObject.GetComponent<SlidingPanelComponent>()!.HidePanel(false);

        Turn<ShopTurn>();
        Assert.True(IsIn(rt));
        // A turn started by fighter 7 hides the cards. The time bar brings them back only when it
        // advances for the player, so the same event with 7 must leave them hidden.
        _s.Publish(E.StartTurn, new TurnActionRegistrationEventArgs(7, null));
        Assert.False(IsIn(rt));
        _s.Publish(E.AdvanceTimeBar, new SendObjectEventArgs<int>(7));
        Assert.False(IsIn(rt));
        _s.Publish(E.AdvanceTimeBar, new SendObjectEventArgs<int>(Constants.PlayerID));
        Assert.True(IsIn(rt));
        // The panel is already in, so this checks that a character turn does not take it away.
        Turn<CharacterTurn>();
        Assert.True(IsIn(rt));
        // Hides the panel by request, so that the player's own StartTurn has something to bring
        // back. With id 7 the same event hid it.
        _s.Publish(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(false));
        Assert.False(IsIn(rt));
        _s.Publish(E.StartTurn, new TurnActionRegistrationEventArgs(Constants.PlayerID, null));
        Assert.True(IsIn(rt));
        // N puts the panel away and M brings it back, with no turn event in between.
        _s.Headless.PressKey(Key.N);
        Assert.False(IsIn(rt));
        _s.Headless.PressKey(Key.M);
        Assert.True(IsIn(rt));
    }

    [Fact]
    public void The_rest_button_shows_only_in_an_ordinary_planning_turn_and_asks_for_a_rest()
    {
        // Recording starts before the tap, so the list holds the request that the tap causes.
        var rests = _s.Record<NoEventArgs>(E.PlayerRestRequested);
        var rt = _s.Ui("Rest", size: new Vector2(200, 200));
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>();
        rt.GameObject.AddComponent<RestButtonUI>();
        _s.Frame();

        // The shop turn must keep the button away, so a rest can be asked for only in the planning
        // turn that follows.
        Turn<ShopTurn>();
        Assert.False(rt.GameObject.ActiveSelf);
        Turn<PlanningTurn>();
        Assert.True(rt.GameObject.ActiveSelf);
        _s.Tap(rt);
        Assert.Single(rests);
        Turn<CharacterTurn>();
        Assert.False(rt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Cards built here differ only in name and weapon, which is enough for the tooltip to tell a
    /// held card from another.
    /// </summary>
    private static AttackActionModel Card(string name = "Slash", AttackActionTypes.Weapon weapon = AttackActionTypes.Weapon.Sword) =>
        new(1, name, "Hits twice.", "", "", "", false, [2, 2], false, false, false, false, false, false, 3, 12, weapon, 0.5f,
            AttackAction.TransitionPosition.None, AttackAction.TransitionPosition.None);

    [Fact]
    public void The_attack_tooltip_shows_one_card_and_ignores_the_release_of_another()
    {
        Panel("Tooltip", out var rt);
        var title = UIFactory.Create("Name", rt).GameObject.AddComponent<Label>();
        rt.GameObject.AddComponent<AttackTooltipView>(v => v.attackName = title);
        var tooltip = rt.GameObject.AddComponent<AttackTooltip>();
        _s.Frame();
        rt.GameObject.GetComponent<SlidingPanelComponent>()!.HidePanel(false);
        var held = Card("Bash");
        var other = Card("Slash");

        _s.Publish(E.ShowAttackTooltip, new SendObjectEventArgs<AttackActionModel>(held));
        // A marker written over the real name. If showing the same card again filled in the texts
        // a second time, the marker would be lost.
        title.Text = "changed";
        _s.Publish(E.ShowAttackTooltip, new SendObjectEventArgs<AttackActionModel>(held));
        Assert.True(IsIn(rt));
        Assert.Equal("changed", title.Text);
        // Letting go of a card that is not on show must not close the tooltip of the one that is.
        // Only a hide event for the held card closes it and clears the current model.
        _s.Publish(E.HideAttackTooltip, new SendObjectEventArgs<AttackActionModel>(other));
        Assert.True(IsIn(rt));
        Assert.Same(held, tooltip.currentAttackActionModel);
        _s.Publish(E.HideAttackTooltip, new SendObjectEventArgs<AttackActionModel>(held));
        Assert.False(IsIn(rt));
        Assert.Null(tooltip.currentAttackActionModel);
        _s.Publish(E.ShowAttackTooltip, new SendObjectEventArgs<AttackActionModel>(other));
        // A new card does refill the text, which shows that the marker survived earlier because
        // the card was the same. Sword names carry icon 9.
        Assert.Equal("<sprite index=9>Slash", title.Text);
    }

    /// <summary>
    /// An axe puts icon 11 before the name and Enemy has no icon, so its name stays bare. Cost 3
    /// and speed 12 keep icons 2 and 3 in both cases.
    /// </summary>
    [Theory]
    [InlineData(AttackActionTypes.Weapon.Axe, "<sprite index=11>Slash")]
    [InlineData(AttackActionTypes.Weapon.Enemy, "Slash")]
    public void The_tooltip_texts_carry_the_weapon_icon_cost_and_speed(AttackActionTypes.Weapon weapon, string name)
    {
        var rt = _s.Ui("View");
        Label L(string n) => UIFactory.Create(n, rt).GameObject.AddComponent<Label>();
        var view = rt.GameObject.AddComponent<AttackTooltipView>();
        view.attackName = L("name");
        view.attackDescription = L("desc");
        view.impetra = L("imp");
        view.speed = L("speed");
        view.Initialize("Slash", "Hits twice.", 3, 12, weapon);
        Assert.Equal([name, "Hits twice.", "<sprite index=2>3", "<sprite index=3>12"],
            new[] { view.attackName, view.attackDescription, view.impetra, view.speed }.Select(l => l.Text));
    }

    [Fact]
    public void The_target_hint_pulses_through_a_shop_turn_and_goes_on_the_next_other_turn()
    {
        var rt = _s.Ui("Hint");
        rt.GameObject.AddComponent<SelectTargetPrompt>();
        _s.Frame();
        Assert.False(rt.GameObject.ActiveSelf);

        _s.Publish(E.PromptTargetSelection, new NoEventArgs());
        Assert.True(rt.GameObject.ActiveSelf);
        // A quarter of a second into the pulse the hint must have grown by more than 1 percent; a
        // still hint would stay at scale 1.
        _s.Seconds(0.25f);
        Assert.True(rt.LocalScale.X > 1.01f);
        // The shop turn is the exception that leaves the hint up; the character turn after it
        // takes it down.
        Turn<ShopTurn>();
        Assert.True(rt.GameObject.ActiveSelf);
        Turn<CharacterTurn>();
        Assert.False(rt.GameObject.ActiveSelf);
        // Hiding has to end the pulse too, or it would go on changing the scale of a hidden
        // object.
        Assert.False(Tweens.IsTweening(rt));

        _s.Publish(E.PromptTargetSelection, new NoEventArgs());
        // No frame runs between the prompt and this check, so the scale must be reset as the hint
        // is shown and not left where the last pulse stopped.
        Assert.Equal(Vector3.One, rt.LocalScale);
        // Picking a target and an explicit hide event are two separate ways to close the hint, so
        // the prompt is raised again between them.
        _s.Publish(E.PickTarget, new SendObjectEventArgs<int>(4));
        Assert.False(rt.GameObject.ActiveSelf);
        _s.Publish(E.PromptTargetSelection, new NoEventArgs());
        _s.Publish(E.HidePromptTooltip, new NoEventArgs());
        Assert.False(rt.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_text_box_follows_its_event_and_is_put_away_at_once_at_set_up()
    {
        Panel("Box", out var rt);
        var text = UIFactory.Create("Text", rt).GameObject.AddComponent<Label>();
        // The box listens to whichever event it is given here, which lets one component serve
        // different texts.
        rt.GameObject.AddComponent<SlidingTextBoxComponent>(b => b.textBoxEvent = E.ShowChallengeText);
        _s.Frame();

        _s.Publish(E.ShowChallengeText, new DisplayTextBoxEventArgs(true, "Win without resting", false));
        Assert.Equal("Win without resting", text.Text);
        Assert.True(IsIn(rt));
        _s.Publish(E.ShowChallengeText, new DisplayTextBoxEventArgs(false, "", true));
        Assert.False(IsIn(rt));
        // Opens the box again so that the set-up turn has something to put away.
        _s.Publish(E.ShowChallengeText, new DisplayTextBoxEventArgs(true, "again", true));
        Assert.True(IsIn(rt));
        Turn<GameSetupTurn>();
        // Read with no frame in between: the box must already be a full height below its place, at
        // -400, where a slide would still be near 0.
        Assert.Equal(-400, rt.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_mid_screen_prompt_shows_in_the_colour_asked_for_and_hides()
    {
        var rt = _s.Ui("Prompt");
        var plate = rt.GameObject.AddComponent<Image>();
        var label = UIFactory.CreateStretched("Text", rt).GameObject.AddComponent<Label>();
        // The two colours are black and white, so a swapped text and plate cannot pass unnoticed.
        rt.GameObject.AddComponent<MidscreenTextPromptController>(c =>
        {
            c.darkColor = Color.Black;
            c.lightColor = Color.White;
            c.text = label;
            c.backdrop = plate;
        });
        _s.Frame();
        Assert.False(rt.GameObject.ActiveSelf);
        _s.Publish(E.ShowTextPrompt, new TextPromptDisplayArgs(true, "Tap screen to continue", true));
        Assert.True(rt.GameObject.ActiveSelf);
        // True as the last argument picks the dark colour for the text, and false picks the light
        // one. The plate takes the opposite colour at 0.8 alpha each time.
        Assert.Equal(("Tap screen to continue", Color.Black), (label.Text, label.Color));
        // The plate takes the other shade, so the text stands out whatever lies behind it.
        Assert.Equal(Color.White with { A = 0.8f }, plate.Color);
        _s.Publish(E.ShowTextPrompt, new TextPromptDisplayArgs(true, "Again", false));
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(Color.Black with { A = 0.8f }, plate.Color);
        _s.Publish(E.ShowTextPrompt, new TextPromptDisplayArgs(false, "", false));
        Assert.False(rt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a clear image stretched over the root, so a tap on it stands for a tap anywhere on
    /// the screen. The frame lets the block subscribe before a test arms it.
    /// </summary>
    private (RectTransform rt, ScreenBlockCanvas block) Blocker()
    {
        var rt = UIFactory.CreateStretched("Blocker", _s.Root);
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var block = rt.GameObject.AddComponent<ScreenBlockCanvas>();
        _s.Frame();
        return (rt, block);
    }

    [Fact]
    public void One_tap_runs_every_armed_callback_in_order_and_frees_the_screen()
    {
        var (rt, block) = Blocker();
        var ran = new List<int>();
        _s.Publish(E.WaitForScreenClick, new WaitForScreenClickArgs(true, () => ran.Add(1)));
        // Arming without a callback is allowed. It must not throw on the tap, nor drop the
        // callbacks queued before and after it.
        _s.Publish(E.WaitForScreenClick, new WaitForScreenClickArgs(true, null));
        _s.Publish(E.WaitForScreenClick, new WaitForScreenClickArgs(true, () => ran.Add(2)));
        Assert.True(block.IsArmed);
        _s.Tap(rt);
        Assert.Equal([1, 2], ran);
        Assert.False(block.IsArmed);
        // The first tap emptied the queue and disarmed the block, so a second one must not run the
        // callbacks again.
        _s.Tap(rt);
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Disarming_forgets_the_armed_callback()
    {
        var (rt, block) = Blocker();
        var ran = 0;
        _s.Publish(E.WaitForScreenClick, new WaitForScreenClickArgs(true, () => ran++));
        // Disarming has to drop the waiting callback as well as free the screen, or the tap below
        // would still run it.
        _s.Publish(E.WaitForScreenClick, new WaitForScreenClickArgs(false, null));
        Assert.False(block.IsArmed);
        _s.Tap(rt);
        Assert.Equal(0, ran);
    }

    /// <summary>
    /// Makes one relic per name and keeps the order given, so the test can compare the shown
    /// entries with the same list.
    /// </summary>
    private static CharacterModel Boss(string name, string[] relics) =>
        new(5, name, 3, 100, 100, 3, 3, 0, "", [], [], relics.Select((r, i) => new RelicModel(i, 0, 1, r, "", "", 0, 0, true, [])).ToList(), true, true);

    [Theory]
    [InlineData("")]
    [InlineData("Thorn Crown,Ember")]
    public void The_boss_title_shows_the_name_in_the_interface_colour_with_one_entry_per_relic(string relicList)
    {
        // The empty case becomes no relics at all, and the other becomes "Thorn Crown" and
        // "Ember".
        var relics = relicList.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The name must match the pool's objectTemplate below, as the pool makes its entries from
        // it. Each entry needs a Label, because that is where the relic's name is read back.
        _s.Game.Templates.Register("Prefab/RelicEntry", _ =>
        {
            var e = UIFactory.Create("RelicEntry");
            e.GameObject.AddComponent<Label>();
            return e.GameObject;
        });
        var rt = _s.Ui("BossTitle");
        var title = UIFactory.Create("Title", rt).GameObject.AddComponent<Label>();
        var abilities = UIFactory.Create("Relics", rt);
        rt.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = "Prefab/RelicEntry");
        rt.GameObject.AddComponent<BossTitleController>(c => c.abilityTransform = abilities);
        _s.Frame();
        // Before the event only the title label is switched off. Hiding later is different: it
        // makes the whole object inactive.
        Assert.False(title.Enabled);

        _s.Publish(E.DisplayBossTitle, new SendObjectEventArgs<CharacterModel>(Boss("Grave Lord", relics)));
        Assert.True(title.Enabled);
        Assert.Equal("Grave Lord", title.Text);
        Assert.Equal(Constants.Color.currentUIColor, title.Color);
        // Compares names and order together, and with no relics it requires that no entry is left
        // under the list.
        Assert.Equal(relics, abilities.Children.Select(c => c.GameObject.GetComponent<Label>()!.Text));

        _s.Publish(E.HideBossTitle, new NoEventArgs());
        Assert.False(rt.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_battlefield_publishes_one_press_and_then_one_release()
    {
        var pressed = _s.Record<NoEventArgs>(E.TimingInputPressed);
        var released = _s.Record<NoEventArgs>(E.TimingInputDePressed);
        var order = new List<string>();
        // The two recorded lists cannot show which event came first, so these extra handlers write
        // both into one list.
        _s.Bus.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), _ => order.Add("down"));
        _s.Bus.SubscribeToEvent(E.TimingInputDePressed, typeof(NoEventArgs), _ => order.Add("up"));
        var rt = UIFactory.CreateStretched("Field", _s.Root);
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        rt.GameObject.AddComponent<ClickableComponent>();
        rt.GameObject.AddComponent<InputController>();
        _s.Frame();
        // The field fills the root, so this half second hold lands on it; holding must not repeat
        // the press.
        _s.Headless.HoldNow(new Vector2(500, 900), 0.5f);
        Assert.Equal(["down", "up"], order);
        Assert.Single(pressed);
        Assert.Single(released);
    }
}
