/*
 * Tests single UI widgets on a small KitScene: long presses and clicks, toggle and event buttons,
 * pooled tooltips, and sliding panels. Helpers build a widget and step one frame so that it
 * starts. The tests then drive it with simulated touches or direct calls, let time pass, and
 * compare recorded callbacks, positions and sounds. Timing matters throughout, as several checks
 * read a state halfway through a press or an animation.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Presentation;

public sealed class PressInputTests : IDisposable
{
    private readonly KitScene _s = new("Audio/SFX/clickSound");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Builds a 200 by 200 card and writes its callbacks to a list in the order they arrive. A hold
    /// is logged as "hold True" when it starts and "hold False" when it ends, so one comparison
    /// covers both order and number.
    /// </summary>
    private (RectTransform rt, LongPressComponent press, List<string> seen) LongPressTarget()
    {
        var rt = _s.Ui("Card", size: new Vector2(200, 200));
        rt.GameObject.AddComponent<Image>();
        var press = rt.GameObject.AddComponent<LongPressComponent>(p => p.shrinkScale = new Vector3(0.5f, 0.5f, 1));
        var seen = new List<string>();
        press.onClick += (_, _) => seen.Add("click");
        press.onLongPress += (_, held) => seen.Add("hold " + held);
        _s.Frame();
        return (rt, press, seen);
    }

    /// <summary>
    /// A quarter of a second is too short for a hold, so only the click arrives.
    /// </summary>
    [Fact]
    public void A_short_tap_clicks_once_and_leaves_the_scale_as_it_was()
    {
        var (rt, _, seen) = LongPressTarget();
        _s.Headless.HoldNow(rt.ScreenCenter, 0.25f);
        _s.Frames(2);
        Assert.Equal(["click"], seen);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    /// <summary>
    /// Pins the start of a hold between two moments: nothing after about 0.75 s, and the callback
    /// after another 0.125 s. Holding on for longer must not repeat it, and the release ends it
    /// without a click.
    /// </summary>
    [Fact]
    public void A_long_hold_starts_at_its_time_ends_on_release_and_gives_no_click()
    {
        var (rt, _, seen) = LongPressTarget();
        _s.Headless.PointerDown(rt.ScreenCenter);
        _s.Frame();
        _s.Seconds(0.75f);
        Assert.Empty(seen);
        _s.Seconds(0.125f);
        Assert.Equal(["hold True"], seen);
        // The scale is on its way to the shrinkScale of 0.5 and need not have reached it exactly.
        Assert.True(rt.LocalScale.X < 0.6f);
        _s.Seconds(0.375f);
        _s.Headless.PointerUp(rt.ScreenCenter);
        _s.Frames(2);
        Assert.Equal(["hold True", "hold False"], seen);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    /// <summary>
    /// Letting go at (900, 1800), off the card, never clicks. A short press leaves no trace, while
    /// a long one has already started its hold and must still end it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, new string[0])]
    [InlineData(1.5f, new[] { "hold True", "hold False" })]
    public void A_press_released_outside_the_element(float seconds, string[] expected)
    {
        var (rt, press, seen) = LongPressTarget();
        _s.Headless.HoldNow(rt.ScreenCenter, seconds, new Vector2(900, 1800));
        _s.Frames(2);
        Assert.Equal(expected, seen);
        Assert.NotEqual(LongPressComponent.LongPressState.Held, press.holdState);
        Assert.Equal(Vector3.One, rt.LocalScale);

        // A normal tap afterwards must click once, which shows that the abandoned press left no
        // state behind.
        seen.Clear();
        _s.Headless.HoldNow(rt.ScreenCenter, 0.25f);
        Assert.Equal(["click"], seen);
    }

    [Fact]
    public void The_click_relay_reports_press_release_and_click()
    {
        var rt = _s.Ui("Area", size: new Vector2(300, 300));
        rt.GameObject.AddComponent<Image>();
        var c = rt.GameObject.AddComponent<ClickableComponent>();
        var seen = new List<string>();
        c.OnHeld += (_, held) => seen.Add("held " + held);
        c.OnPointerClicked += (_, _) => seen.Add("click");
        _s.Frame();
        _s.Tap(rt);
        // The order is part of the check: the release is reported before the click.
        Assert.Equal(["held True", "held False", "click"], seen);
    }

    /// <summary>
    /// An effect that only notes each value it is given, so a test can see how often it was called
    /// and with what.
    /// </summary>
    private sealed class RecordingEffect : Component, IToggleButtonEffect
    {
        public readonly List<bool> calls = new();
        public void Toggle(bool on) => calls.Add(on);
    }

    [Fact]
    public void Toggling_a_button_that_is_on_shows_off_calls_the_effect_and_then_clicks()
    {
        var rt = _s.Ui("Switch");
        var onSprite = new Sprite(Texture.FromPixels("on", 1, 1, new byte[4]));
        var offSprite = new Sprite(Texture.FromPixels("off", 1, 1, new byte[4]));
        var image = rt.GameObject.AddComponent<Image>();
        var view = rt.GameObject.AddComponent<UIImageTextComponent>();
        view.text = UIFactory.Create("Text", rt).GameObject.AddComponent<Label>();
        var effect = rt.GameObject.AddComponent<RecordingEffect>();
        var button = rt.GameObject.AddComponent<ToggleButtonUI>(b =>
        {
            b.onImage = onSprite;
            b.offImage = offSprite;
        });
        _s.Frame();
        // Initialising may reach the effect as well, so the list is cleared afterwards and holds
        // only what ToggleButton causes.
        button.Initialize(true);
        effect.calls.Clear();
        // Sounds are counted from here, so the check below sees just the one that the toggle adds.
        var before = _s.Audio.Played.Count();

        button.ToggleButton();

        Assert.False(button.on);
        Assert.Same(offSprite, image.Sprite);
        Assert.Equal("Off", view.text.Text);
        Assert.Equal([false], effect.calls);
        Assert.Equal(before + 1, _s.Audio.Played.Count());
    }

    /// <summary>
    /// Null means that nothing was stored, and the switch then shows on. A stored 1 shows on and a
    /// stored 0 shows off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_crash_report_switch_reads_and_keeps_its_preference(int? stored, bool shownOn)
    {
        // Stored before the toggle exists, because the button's state is checked after its first
        // frame with no further prompting.
        if (stored is { } v) _s.Game.Preferences.SetInt("AutomaticallyCatchCrashes", v);
        var rt = _s.Ui("Crash");
        var button = rt.GameObject.AddComponent<ToggleButtonUI>();
        rt.GameObject.AddComponent<AutoCatchCrashesToggle>();
        _s.Frame();
        Assert.Equal(shownOn, button.on);
        button.ToggleButton();
        // The toggle must write the opposite value at once: a switch shown on stores 0, one shown
        // off stores 1. IsOn then has to agree with it.
        Assert.Equal(shownOn ? 0 : 1, _s.Game.Preferences.GetInt("AutomaticallyCatchCrashes"));
        Assert.Equal(!shownOn, AutoCatchCrashesToggle.IsOn(_s.Game));
    }

    [Fact]
    public void An_event_button_publishes_its_event_on_each_click()
    {
        // Records one event type only. The third tap, on the other button, raises a different
        // event, so the count must stay at 2.
        var heard = _s.Record<NoEventArgs>(E.ShowBugReporter);
        var rt = _s.Ui("Report", size: new Vector2(200, 100));
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>();
        rt.GameObject.AddComponent<TriggerEventButton>(b => b.eventToTrigger = E.ShowBugReporter);
        var unheard = _s.Ui("Other", size: new Vector2(200, 100));
        // Moved 400 units away so that the two buttons do not lie on top of each other and each
        // tap reaches the intended one.
        unheard.AnchoredPosition = new Vector2(0, 400);
        unheard.GameObject.AddComponent<Image>();
        unheard.GameObject.AddComponent<Button>();
        unheard.GameObject.AddComponent<TriggerEventButton>(b => b.eventToTrigger = E.ShowFilterManager);
        _s.Frame();
        _s.Tap(rt);
        _s.Tap(rt);
        _s.Tap(unheard);
        Assert.Equal(2, heard.Count);
    }
}

public sealed class TooltipTests : IDisposable
{
    private readonly KitScene _s = new();
    private readonly UITooltipSystem _system;

    /// <summary>
    /// Builds a full-canvas layer holding the tooltip system and one object pool for each of two
    /// tooltip types. The templates are registered first, since the pools refer to them by name.
    /// The layer's image is fully transparent, yet the layer is still there to be clicked, which
    /// the hiding test relies on.
    /// </summary>
    public TooltipTests()
    {
        _s.Game.Templates.Register("Prefab/GearTip", _ => Tip("GearTip"));
        _s.Game.Templates.Register("Prefab/RelicTip", _ => Tip("RelicTip"));
        var layer = UIFactory.CreateStretched("Tooltips", _s.Root);
        layer.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        layer.GameObject.AddComponent<ClickableComponent>();
        _system = layer.GameObject.AddComponent<UITooltipSystem>();
        _system.objectPools[UITooltipSystem.TooltipType.GearCard] = layer.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = "Prefab/GearTip");
        var relic = UIFactory.Create("RelicPool", layer).GameObject;
        _system.objectPools[UITooltipSystem.TooltipType.RelicCard] = relic.AddComponent<ObjectPool>(p => p.objectTemplate = "Prefab/RelicTip");
        _s.Frame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A 400 by 300 box whose pivot is its lower left corner, so its position is that corner. The
    /// limits in the placement test follow from this size.
    /// </summary>
    private static GameObject Tip(string name)
    {
        var rt = UIFactory.Create(name);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(400, 300);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject;
    }

    /// <summary>
    /// Only one tooltip is shown at a time. Displaying the relic must switch off the gear tooltip
    /// and return it to the gear pool, which the last line proves by getting the same object back.
    /// </summary>
    [Fact]
    public void A_new_tooltip_puts_the_shown_one_back_into_its_own_pool()
    {
        _s.Game.MakeCurrent();
        var gear = _system.RequestTooltip(UITooltipSystem.TooltipType.GearCard)!;
        _system.DisplayTooltip(new Vector3(300, 500, 0), UITooltipSystem.TooltipType.GearCard, gear);
        var relic = _system.RequestTooltip(UITooltipSystem.TooltipType.RelicCard)!;
        _system.DisplayTooltip(new Vector3(300, 500, 0), UITooltipSystem.TooltipType.RelicCard, relic);

        Assert.False(gear.ActiveSelf);
        Assert.Same(relic, _system.tooltip);
        Assert.Same(gear, _system.RequestTooltip(UITooltipSystem.TooltipType.GearCard));
    }

    /// <summary>
    /// The largest corner position that fits is 1080 - 400 = 680 across and 1920 - 300 = 1620 up,
    /// so x 1000 becomes 680 and y 1800 becomes 1620. Where the height fits, y comes out one unit
    /// above the request, as 500 to 501. An x of 100 ends at 400.
    /// </summary>
    [Theory]
    [InlineData(1000f, 500f, 680f, 501f)]
    [InlineData(100f, 1800f, 400f, 1620f)]
    [InlineData(500f, 200f, 500f, 201f)]
    public void A_tooltip_is_kept_inside_the_canvas(float x, float y, float expectedX, float expectedY)
    {
        _s.Game.MakeCurrent();
        var tip = _system.RequestTooltip(UITooltipSystem.TooltipType.GearCard)!;
        _system.DisplayTooltip(new Vector3(x, y, 0), UITooltipSystem.TooltipType.GearCard, tip);
        var rect = tip.Rect().WorldRect;
        Assert.Equal(expectedX, rect.X, 2);
        Assert.Equal(expectedY, rect.Y, 2);
        Assert.InRange(rect.XMax, 0, _s.Game.DesignWidth);
        Assert.InRange(rect.YMax, 0, _s.Game.DesignHeight);
    }

    [Fact]
    public void Hiding_another_object_changes_nothing_and_a_click_on_the_layer_hides_the_tooltip()
    {
        _s.Game.MakeCurrent();
        var tip = _system.RequestTooltip(UITooltipSystem.TooltipType.GearCard)!;
        _system.DisplayTooltip(new Vector3(300, 300, 0), UITooltipSystem.TooltipType.GearCard, tip);
        // This one is requested but never displayed, so hiding it must leave the shown tooltip
        // alone.
        var other = _system.RequestTooltip(UITooltipSystem.TooltipType.RelicCard)!;
        _system.HideTooltip(other);
        Assert.Same(tip, _system.tooltip);
        Assert.True(tip.ActiveSelf);

        _s.Headless.TapNow(new Vector2(900, 200));
        Assert.Null(_system.tooltip);
        Assert.False(tip.ActiveSelf);
    }

    /// <summary>
    /// Hiding moves the right edge from 0 towards -400. Showing again halfway must continue from
    /// the current edge, without first jumping to the fully hidden position.
    /// </summary>
    [Fact]
    public void A_viewport_shown_during_its_hide_opens_again_from_where_its_edge_is()
    {
        var rt = _s.Ui("View", size: new Vector2(600, 200));
        var view = rt.GameObject.AddComponent<ViewPortTooltip>(v => v.hideSize = 400);
        _s.Frame();
        view.Hide();
        _s.Seconds(0.25f);
        var midway = rt.OffsetMax.X;
        // Makes sure that the hide is really under way and not finished, or the next step would
        // prove nothing.
        Assert.InRange(midway, -399f, -1f);
        view.Show();
        _s.Frame();
        // After one frame the edge may only have moved from its midway point towards 0.
        Assert.InRange(rt.OffsetMax.X, midway, 0);
        _s.Seconds(0.5f);
        Assert.Equal(0, rt.OffsetMax.X, 3);
    }
}

public sealed class SlidingPanelTests : IDisposable
{
    /// <summary>
    /// These are the two sounds that the full-screen menu test expects to find played.
    /// </summary>
    private readonly KitScene _s = new("Audio/SFX/select2", "Audio/SFX/clickSound");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Builds a full-width panel standing on its lower edge. The optional callback sets its options
    /// before the first frame, so they are in place when the panel starts.
    /// </summary>
    private SlidingPanelComponent Panel(Action<SlidingPanelComponent>? set = null, float height = 300)
    {
        var rt = _s.Ui("Panel", size: new Vector2(1080, height));
        rt.Pivot = new Vector2(0.5f, 0);
        var p = rt.GameObject.AddComponent<SlidingPanelComponent>(c => set?.Invoke(c));
        _s.Frame();
        return p;
    }

    [Fact]
    public void A_bottom_panel_hides_by_its_height_and_shows_at_zero_in_its_move_time()
    {
        var p = Panel();
        // False skips the animation, so the position can be checked without running a frame. True
        // further down slides the panel over time.
        p.HidePanel(false);
        Assert.Equal(new Vector2(0, -300), p.rect!.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0), p.rect.AnchorMin);
        p.ShowPanel(true);
        _s.Frame();
        // After one frame the panel is still on its way, and after the second it must have
        // arrived.
        Assert.True(p.rect.AnchoredPosition.Y < 0);
        _s.Frames(1);
        Assert.Equal(0, p.rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_top_panel_with_notch_support_shows_below_the_unsafe_strip()
    {
        // The safe area ends 1920 - 1840 = 80 short of the top, so the shown panel sits at -80.
        // Hidden, it stands its full height of 300 above the edge.
        UISystem.Of(_s.Game).SafeArea = new RectF(0, 0, 1080, 1840);
        var p = Panel(c => { c.hideDown = false; c.notchSupport = true; });
        p.ShowPanel(false);
        Assert.Equal(-80, p.rect!.AnchoredPosition.Y, 3);
        p.HidePanel(false);
        Assert.Equal(300, p.rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// With the flag set, ShowPanel goes to the position that normally means hidden, -300, and
    /// HidePanel goes to 0.
    /// </summary>
    [Fact]
    public void Flipped_show_and_hide_swap_places()
    {
        var p = Panel(c => c.flipShowHide = true);
        p.ShowPanel(false);
        Assert.Equal(-300, p.rect!.AnchoredPosition.Y, 3);
        p.HidePanel(false);
        Assert.Equal(0, p.rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_horizontal_panel_keeps_its_baseline_across_the_axis()
    {
        var rt = _s.Ui("Side", size: new Vector2(400, 600));
        rt.AnchoredPosition = new Vector2(-340, 250);
        var p = rt.GameObject.AddComponent<SlidingPanelComponent>(c => { c.vertical = false; c.hideDown = false; });
        // Taken before the first frame, to show that the component's start may change how the
        // panel is anchored but not where it stands.
        var world = rt.Position;
        _s.Frame();
        Assert.Equal(world, rt.Position);
        p.HidePanel(false);
        // The panel slides by its own width of 400 along x, while y keeps the coordinate stored at
        // the start.
        Assert.Equal(new Vector2(400, p.staticCoordinate), rt.AnchoredPosition);
        p.ShowPanel(false);
        Assert.Equal(new Vector2(0, p.staticCoordinate), rt.AnchoredPosition);
    }

    /// <summary>
    /// The menu is a child of its dimmer and drives it: the dimmer starts clear and lets clicks
    /// through, reaches 0.75 alpha and blocks them while the menu is open, and returns to both when
    /// it closes.
    /// </summary>
    [Fact]
    public void A_full_screen_menu_fades_its_dimmer_and_blocks_clicks_only_while_shown()
    {
        var dim = UIFactory.CreateStretched("Dimmer", _s.Root);
        var bg = dim.GameObject.AddComponent<Image>(i => i.Color = Color.Black);
        var rt = _s.Ui("Menu", dim, new Vector2(1080, 1500));
        rt.Pivot = new Vector2(0.5f, 0);
        rt.GameObject.AddComponent<SlidingPanelComponent>();
        var menu = rt.GameObject.AddComponent<FullScreenSlidingMenuComponent>();
        _s.Frame();
        Assert.Equal(0, bg.Alpha);
        Assert.False(bg.RaycastTarget);

        menu.ShowPanel();
        _s.Seconds(0.25f);
        Assert.Equal(0.75f, bg.Alpha, 3);
        Assert.True(bg.RaycastTarget);
        Assert.Equal(0, rt.AnchoredPosition.Y, 3);

        menu.HidePanel();
        _s.Seconds(0.25f);
        Assert.Equal(0, bg.Alpha, 3);
        Assert.False(bg.RaycastTarget);
        // The whole list is compared, so each move plays exactly one sound, the first on showing
        // and the second on hiding.
        Assert.Equal(["Audio/SFX/select2", "Audio/SFX/clickSound"], _s.Audio.Played);
    }
}
