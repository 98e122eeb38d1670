/*
 * Checks dialogs built from component models: their lines, buttons, toggles, images, progress bars
 * and waiting texts, and what closing them does. The first class's constructor puts a
 * UIBlockManager in a headless KitScene, and each test then creates a UIBlock, adds models to it
 * and inspects the components that AddComponent returns. Time passes only when a test steps the
 * scene, in frames of 0.125 s, so durations can be checked to the exact frame. Tests run a frame
 * after building and before tapping, and again after closing before they check that an object is
 * destroyed. The second class repeats the basic life cycle with no manager in the scene.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.Presentation;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// The named sound gets an empty .wav file in the scene's asset folder; the toggle test expects
    /// exactly this path among the played sounds.
    /// </summary>
    private readonly KitScene _s = new("Audio/SFX/clickSound");
    private readonly UIBlockManager _manager;

    public DialogTests()
    {
        // The manager must exist before a test creates a block, because currentBlock is expected
        // to hold a panel for each open block straight after creation.
        _manager = _s.Ui("Dialogs").GameObject.AddComponent<UIBlockManager>();
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    private static UIBlock Create()
    {
        return UIBlock.CreateInstance();
    }

    /// <summary>
    /// Reads direct children only, in sibling order, so a button row counts as one line and its
    /// buttons do not appear.
    /// </summary>
    private static List<string> LineNames(UIBlock block) => block.Transform.Children.Select(c => c.GameObject.Name).ToList();

    [Fact]
    public void Lines_stand_in_the_order_they_were_added_on_a_panel_of_the_manager()
    {
        // CreateInstance takes no host argument, so the scene's game is made current first, as
        // KitScene.Ui also does before building objects.
        _s.Game.MakeCurrent();
        var block = Create();
        block.AddComponent(new TitleUIBlockComponentModel("Sell gear"));
        block.AddComponent(new DescriptionUIBlockComponentModel("Sell 3 pieces?"));
        block.AddComponent(new DescriptionUIBlockComponentModel("Tip: locked pieces stay", 32));
        block.AddComponent(new ToggleUIBlockComponentModel(true, "On", "Off", null));
        block.AddComponent(new ButtonRowUIBlockComponentModel([new("Cancel", null), new("Sell", null)]));
        _s.Frame();

        Assert.Equal(["TitleUIBlock", "DescriptionUIBlock", "DescriptionUIBlock", "ToggleUIBlock", "ButtonRowUIBlock"], LineNames(block));
        Assert.Equal(5, block.components.Count);
        var panel = Assert.Single(_manager.currentBlock).Value;
        Assert.Same(panel.Transform, block.Transform.Parent);
        Assert.Same(_manager.Transform, panel.Transform.Parent);
        // The toggle starts with state true, so "On" is the one of its two texts that shows; the
        // row's button titles follow in the order given.
        Assert.Equal(["Sell gear", "Sell 3 pieces?", "Tip: locked pieces stay", "On", "Cancel", "Sell"], UIInspector.VisibleTexts(block.Transform));
    }

    /// <summary>
    /// Null means the size argument is left out, which must give 48; a given 32 must come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, 48f)]
    [InlineData(32f, 32f)]
    public void A_description_shows_at_the_size_it_is_given(float? given, float shown)
    {
        _s.Game.MakeCurrent();
        var block = Create();
        var model = given is { } g ? new DescriptionUIBlockComponentModel("text", g) : new DescriptionUIBlockComponentModel("text");
        var line = (DescriptionUIBlockComponent)block.AddComponent(model)!;
        Assert.Equal(shown, line.titleText!.FontSize);
    }

    [Fact]
    public void Two_dialogs_get_two_panels_and_closing_the_first_hides_only_its_panel()
    {
        _s.Game.MakeCurrent();
        var first = Create();
        var second = Create();
        var firstPanel = _manager.currentBlock[first];
        var secondPanel = _manager.currentBlock[second];
        Assert.NotSame(firstPanel, secondPanel);
        // A difference of 1 means the second panel sits directly after the first among the
        // manager's children.
        Assert.Equal(1, secondPanel.Transform.GetSiblingIndex() - firstPanel.Transform.GetSiblingIndex());

        var closed = 0;
        // Counts closings and checks that the event names the block itself as sender.
        first.OnDisposed += (sender, _) => { Assert.Same(first, sender); closed++; };
        // Closes twice within one frame and once more after the object has been destroyed; the
        // event must still be raised just once.
        first.Dispose();
        first.Dispose();
        _s.Frame();
        first.Dispose();

        Assert.Equal(1, closed);
        Assert.True(first.GameObject.IsDestroyed);
        // The closed block's panel is only deactivated, while the block's own object is destroyed
        // and its entry leaves currentBlock.
        Assert.False(firstPanel.ActiveSelf);
        Assert.True(secondPanel.ActiveSelf);
        Assert.Same(second, Assert.Single(_manager.currentBlock).Key);
    }

    [Fact]
    public void A_missing_template_is_logged_and_the_other_lines_are_still_added()
    {
        _s.Game.MakeCurrent();
        var block = Create();
        block.AddComponent(new TitleUIBlockComponentModel("Title"));
        // An unknown template gives null and a log line instead of an exception, so the next
        // AddComponent call still works.
        Assert.Null(block.AddComponent(new UnknownModel()));
        block.AddComponent(new DescriptionUIBlockComponentModel("Body"));

        Assert.Contains("Unable to find prefab NoSuchBlock", _s.Lines);
        Assert.Equal(["TitleUIBlock", "DescriptionUIBlock"], LineNames(block));
    }

    /// <summary>
    /// Names a template that the scene does not register, to force the failed lookup.
    /// </summary>
    private sealed class UnknownModel : UIBlockComponentModel
    {
        public override string templateString => "NoSuchBlock";
    }

    [Fact]
    public void A_button_runs_only_its_callback_and_closing_removes_every_listener_of_the_row()
    {
        _s.Game.MakeCurrent();
        var block = Create();
        var pressed = new List<string>();
        var row = (ButtonRowUIBlockComponent)block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new("A", () => pressed.Add("A")),
            new("B", () => pressed.Add("B")),
            new("C", null),
        ]))!;
        // The buttons are collected before the dialog closes, so their listener counts can still
        // be read afterwards.
        var buttons = row.components.Cast<ButtonUIBlockComponent>().Select(b => b.button!).ToList();
        Assert.Equal(["A", "B", "C"], row.components.Cast<ButtonUIBlockComponent>().Select(b => b.title!.Text));
        _s.Frame();

        // Taps B and then C. C has no callback, so its tap must add nothing and must not fail,
        // leaving only "B" in the list.
        _s.Tap(buttons[1].Rect());
        _s.Tap(buttons[2].Rect());
        Assert.Equal(["B"], pressed);
        // Pressing a button does not close the dialog by itself; a callback has to do that.
        Assert.False(block.IsDisposed);

        block.Dispose();
        Assert.All(buttons, b => Assert.Equal(0, b.OnClick.ListenerCount));
    }

    [Fact]
    public void A_dialog_closed_by_its_button_ignores_its_owner_closing_it_again()
    {
        _s.Game.MakeCurrent();
        UIBlock block = null!;
        block = Create();
        // The callback disposes the block while the button's own click is still being handled, so
        // closing has to work from inside a listener.
        var row = (ButtonRowUIBlockComponent)block.AddComponent(new ButtonRowUIBlockComponentModel([new("OK", () => block.Dispose())]))!;
        var closed = 0;
        block.OnDisposed += (_, _) => closed++;
        _s.Frame();
        _s.Tap(row.components[0].Rect());
        // This is the owner's later call on an already closed block; the count must stay at 1.
        block.Dispose();
        Assert.Equal(1, closed);
        Assert.Empty(_manager.currentBlock);
    }

    [Fact]
    public void A_toggle_shows_its_state_flips_on_click_calls_back_and_then_clicks()
    {
        _s.Game.MakeCurrent();
        var block = Create();
        var order = new List<string>();
        var model = new ToggleUIBlockComponentModel(true, "Sync on", "Sync off", v => order.Add("callback " + v))
        {
            onColor = Color.Green,
            offColor = Color.Red,
        };
        var toggle = (ToggleUIBlockComponent)block.AddComponent(model)!;
        Assert.Equal("Sync on", toggle.title!.Text);
        Assert.Equal(Color.Green, toggle.backgroundImage!.Color);
        _s.Frame();

        // Taken before the tap so that only sounds played from here on are counted.
        var clicksBefore = _s.Audio.Played.Count();
        // Added after the toggle has set up its own click handling. It writes "clicks 1" only if
        // the click sound has already played when it runs, and its place in the list shows that
        // the callback came earlier.
        toggle.button!.OnClick.AddListener(() => order.Add("clicks " + (_s.Audio.Played.Count() - clicksBefore)));
        _s.Tap(toggle.Rect());

        Assert.Equal("Sync off", toggle.title.Text);
        Assert.Equal(Color.Red, toggle.backgroundImage.Color);
        // The flip is written back to the model, so its owner can read the new state there.
        Assert.False(model.state);
        Assert.Equal(["callback False", "clicks 1"], order);
        Assert.Equal("Audio/SFX/clickSound", _s.Audio.Played.Last());
    }

    [Fact]
    public void An_image_asks_for_its_sprite_height_times_its_size_and_a_missing_one_hides_itself()
    {
        _s.Game.MakeCurrent();
        // The texture is 32 wide and 64 high with four bytes a pixel. At size 2 the line must ask
        // for 64 * 2 = 128 in height.
        _s.Game.Assets.RegisterSprite("Sprites/challengeRoomIcon", new Sprite(Texture.FromPixels("icon", 32, 64, new byte[32 * 64 * 4])));
        var block = Create();
        var image = (ImageUIBlockComponent)block.AddComponent(new ImageUIBlockModel("Sprites/challengeRoomIcon", 2))!;
        var missing = (ImageUIBlockComponent)block.AddComponent(new ImageUIBlockModel("Sprites/none"))!;

        Assert.Equal(128, image.layoutElement!.PreferredHeight);
        Assert.True(image.GameObject.ActiveSelf);
        Assert.False(missing.GameObject.ActiveSelf);
        Assert.Contains("Sprites/none is not a valid image!", _s.Lines);
    }

    [Fact]
    public void A_progress_bar_animates_to_each_fraction_over_the_bar_time_of_that_fraction()
    {
        _s.Game.MakeCurrent();
        var block = Create();
        var model = new ProgressBarUIBlockComponentModel();
        var line = (ProgressBarUIBlockComponent)block.AddComponent(model)!;
        var bar = line.bar!;
        // The time taken is depleteSpeed times the target fraction: 2 * 0.5 = 1 s for the first
        // update and 2 * 1 = 2 s for the second, although that one starts from one half.
        bar.depleteSpeed = 2f;
        _s.Frame();
        Assert.Equal(0, bar.Fill);

        var done = 0;
        bar.OnHealthChangeComplete += (_, _) => done++;
        model.UpdateProgress(0.5f);
        // Stops one 0.125 s frame short of the expected end, so the next step proves the exact
        // finishing frame.
        _s.Seconds(0.875f);
        Assert.Equal(0, done);
        _s.Seconds(0.125f);
        Assert.Equal(1, done);
        Assert.Equal(0.5f, bar.Fill, 3);

        model.UpdateProgress(1f);
        _s.Seconds(1.875f);
        Assert.Equal(1, done);
        _s.Seconds(0.125f);
        Assert.Equal(2, done);
        Assert.Equal(1f, bar.Fill, 3);

        block.Dispose();
        // The model outlives the dialog. An animation to 0.25 would take 0.5 s and 40 frames last
        // 5 s, so an unchanged count shows that the closed line no longer reacts.
        model.UpdateProgress(0.25f);
        _s.Frames(40);
        Assert.Equal(2, done);
    }

    [Fact]
    public void The_please_wait_text_cycles_through_four_texts_every_two_seconds()
    {
        _s.Game.MakeCurrent();
        var block = Create();
        var line = (UpdatingDescriptionUIBlockComponent)block.AddComponent(new UpdatingDescriptionUIBlockComponentModel("Contacting servers", ".", 3))!;
        var label = line.GetComponent<Label>()!;
        // The first text is read before any frame runs, so the line must show one dot as soon as
        // it is added.
        var seen = new List<string> { label.Text };
        _s.Frame();
        // Four texts in two seconds is one every 0.5 s. The five samples go through two dots,
        // three, none, one and two, which covers the wrap-around.
        for (var i = 0; i < 5; i++)
        {
            _s.Seconds(0.5f);
            seen.Add(label.Text);
        }
        Assert.Equal(["Contacting servers.", "Contacting servers..", "Contacting servers...", "Contacting servers",
            "Contacting servers.", "Contacting servers.."], seen);
    }

    [Fact]
    public void A_template_line_places_the_object_runs_the_hook_and_destroys_it_when_closed()
    {
        _s.Game.MakeCurrent();
        _s.Game.Templates.Register("Prefab/Sample", _ => UIFactory.Create("Sample").GameObject);
        var block = Create();
        GameObject? made = null;
        // The hook receives the object made from the template, which lets the test check its
        // parent now and its destruction after closing.
        var line = (TemplateUIBlockComponent)block.AddComponent(new TemplateUIBlockComponentModel("Prefab/Sample", go => made = go))!;
        Assert.NotNull(made);
        Assert.Same(line.Transform, made!.Transform.Parent);
        block.Dispose();
        _s.Frame();
        Assert.True(made.IsDestroyed);
    }
}

/// <summary>
/// Kept apart from DialogTests because that class's constructor adds a manager for every test.
/// </summary>
public sealed class DialogWithoutManagerTests
{
    [Fact]
    public void Without_a_manager_a_dialog_still_works_and_closes()
    {
        using var bare = new KitScene();
        bare.Game.MakeCurrent();
        var block = UIBlock.CreateInstance();
        block.AddComponent(new TitleUIBlockComponentModel("Alone"));
        // With no manager there is no panel to hold the block, so it stays a root object.
        Assert.Null(block.Transform.Parent);
        block.Dispose();
        bare.Frame();
        Assert.True(block.GameObject.IsDestroyed);
    }
}
