/*
 * Drives simulated pointer and key input through a headless host and checks which UI elements hear
 * about it. A typical test builds its elements under Root, feeds presses, moves and releases
 * through Sim, then reads counters or logs filled by listeners. Plain Sim pointer calls only queue
 * input, which is played one step per frame, so RunFrames has to follow them; the calls ending in
 * Now need no such follow-up. One test bypasses the simulator and feeds the host's input and
 * PointerDispatcher by hand to control exactly what one frame contains.
 */
using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

public class PointerTests : UITestBase
{
    /// <summary>
    /// Screen pixels with y growing downwards. This point falls on a button placed at (50, 100),
    /// and OnB on one placed at (350, 100); Nowhere is clear of both, so tests that move or resize
    /// buttons must keep these points in step.
    /// </summary>
    private static readonly Vector2 OnA = new(150, 150);
    private static readonly Vector2 OnB = new(450, 150);
    private static readonly Vector2 Nowhere = new(900, 1500);

    public static TheoryData<string, int, int> ReleaseCases => new()
    {
        { "A", 1, 0 },       // released over the same button
        { "B", 0, 0 },       // released over another button
        { "nowhere", 0, 0 }, // released over nothing
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void Click_only_when_released_over_the_element_that_was_pressed(string releaseOn, int clicksA, int clicksB)
    {
        var clicks = TwoButtons();

        // The press, the move and the release take a frame each, hence the three frames below. The
        // small move stays on A, so the first case also shows that slight motion during a press
        // does not cancel the click.
        Sim.PointerDown(OnA);
        Sim.PointerMove(new Vector2(160, 160));
        Sim.PointerUp(releaseOn switch { "A" => OnA, "B" => OnB, _ => Nowhere });
        Sim.RunFrames(3);

        Assert.Equal((clicksA, clicksB), clicks());
    }

    /// <summary>
    /// The click comes after the up, so a handler for the release runs before the one for the
    /// click. The click logs PressPosition, which equals the release point here because a tap does
    /// not move.
    /// </summary>
    [Fact]
    public void Down_up_and_click_arrive_in_that_order_with_positions()
    {
        var rt = Box("Pad", Root, 0, 0, 300, 300);
        rt.GameObject.AddComponent<Image>();
        var events = rt.GameObject.AddComponent<PointerEvents>();
        var log = new List<string>();
        events.PointerDown += e => log.Add($"down {e.Position}");
        events.PointerUp += e => log.Add($"up {e.Position}");
        events.PointerClick += e => log.Add($"click {e.PressPosition}");
        Sim.TapNow(new Vector2(100, 120));
        Assert.Equal(["down <100, 120>", "up <100, 120>", "click <100, 120>"], log);
    }

    [Theory]
    [InlineData("B")]
    [InlineData("nowhere")]
    [InlineData("A")]
    public void A_quick_click_with_motion_right_after_it_clicks_where_it_was_pressed_and_released(string movedTo)
    {
        var clicks = TwoButtons();

        // Press, release and the motion after them all reach the program between two frames.
        Sim.QuickTapThenMove(OnA, movedTo switch { "A" => OnA + new Vector2(5, 5), "B" => OnB, _ => Nowhere });
        Sim.RunFrames(2);

        // A gets the click even when the pointer already rests over B, because the press and
        // release are resolved at the positions they carried and not at the latest pointer
        // position. The next check shows that the latest position is still reported as such.
        Assert.Equal((1, 0), clicks());
        Assert.Equal(movedTo == "A" ? OnA + new Vector2(5, 5) : movedTo == "B" ? OnB : Nowhere, Sim.Host.Input.PointerPosition);
    }

    [Fact]
    public void Two_clicks_inside_one_frame_each_land_where_they_happened()
    {
        var clicks = TwoButtons();
        var input = Sim.Host.Input;

        // Down and up on A, then down on B and still held, then the pointer off to nowhere: one frame's events.
        input.ClearEdges();
        // The first argument is where the pointer ended and the second says it is still held,
        // which agrees with the last edge, the unreleased press on B. The edges are listed in the
        // order they happened.
        input.SetPointerEvents(Nowhere, true, [new PointerEdge(true, OnA), new PointerEdge(false, OnA), new PointerEdge(true, OnB)]);
        // Only the first press and release are exposed in this frame. The press on B is held back,
        // as a single press position could not describe both.
        Assert.Equal((true, true, OnA, OnA), (input.PointerPressed, input.PointerReleased, input.PointerPressPosition, input.PointerReleasePosition));
        // No frame is run in this test, so the dispatcher is ticked by hand after each batch of
        // events; otherwise the buttons would not hear of them.
        PointerDispatcher.Of(Sim.Host).Tick(Sim.Host);
        Assert.Equal((1, 0), clicks());

        // The second press starts on the next frame, where it happened; its release comes with the frame after.
        input.ClearEdges();
        // The edge list is empty, yet a press at OnB is reported: it was carried over from the
        // previous batch and must survive ClearEdges.
        input.SetPointerEvents(Nowhere, true, []);
        Assert.Equal((true, OnB), (input.PointerPressed, input.PointerPressPosition));
        PointerDispatcher.Of(Sim.Host).Tick(Sim.Host);
        input.ClearEdges();
        input.SetPointerEvents(Nowhere, false, [new PointerEdge(false, OnB)]);
        Assert.Equal((true, OnB), (input.PointerReleased, input.PointerReleasePosition));
        PointerDispatcher.Of(Sim.Host).Tick(Sim.Host);
        Assert.Equal((1, 1), clicks());
    }

    [Fact]
    public void Removed_listeners_and_non_interactable_buttons_do_not_click()
    {
        var button = MakeButton("A", Root, 50, 100);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        Sim.TapNow(OnA);
        Assert.Equal(1, count);

        button.Interactable = false;
        Sim.TapNow(OnA);
        Assert.Equal(1, count);

        button.Interactable = true;
        // The group sits on Root, the button's parent, so this checks that an ancestor can switch
        // the button off while its own flag is on.
        var group = Root.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        Sim.TapNow(OnA);
        Assert.Equal(1, count);

        // The group is switched back on first, so that the missing click below can only come from
        // the removed listener.
        group.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Sim.TapNow(OnA);
        Assert.Equal(1, count);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_blocking_panel_on_top_stops_clicks_behind_it()
    {
        var button = MakeButton("Behind", Root, 50, 100);
        var worldHits = new WorldTargets();
        PointerDispatcher.Of(Sim.Host).AddWorldRaycaster(worldHits);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The dialog has a canvas of its own with a sorting order of 10, so it is hit before the
        // button under Root although the two are not siblings.
        var dialogCanvas = UIFactory.CreateCanvas("Dialogs", sortingOrder: 10);
        var dimmer = UIFactory.CreateStretched("Dimmer", dialogCanvas.Rect());
        dimmer.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0)); // invisible, still blocks

        Sim.TapNow(OnA);
        Sim.TapNow(Nowhere);
        Assert.Equal(0, clicks);
        // The world is not even asked, for either tap: a UI hit ends the search before the world
        // raycasters get their turn.
        Assert.Equal(0, worldHits.Asked);

        // Letting the pointer through the panel reaches the button again, and the world behind empty screen.
        dimmer.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Sim.TapNow(OnA);
        Assert.Equal(1, clicks);
        Sim.TapNow(Nowhere);
        // Checked as more than zero because the number of raycasts made for one tap is not part of
        // the rule.
        Assert.True(worldHits.Asked > 0);
    }

    /// <summary>
    /// Both buttons cover the same rectangle, so only sibling order decides. The first tap reaches
    /// the later one; moving the other to the end of the list reverses the result without any
    /// change of position.
    /// </summary>
    [Fact]
    public void Later_siblings_are_hit_first()
    {
        var under = MakeButton("Under", Root, 50, 100);
        var over = MakeButton("Over", Root, 50, 100);
        var hits = new List<string>();
        under.OnClick.AddListener(() => hits.Add("under"));
        over.OnClick.AddListener(() => hits.Add("over"));
        Sim.TapNow(OnA);
        under.Transform.SetAsLastSibling();
        Sim.TapNow(OnA);
        Assert.Equal(["over", "under"], hits);
    }

    [Fact]
    public void A_mask_hides_its_children_from_the_pointer_outside_it()
    {
        var window = Box("Window", Root, 0, 0, 300, 300);
        window.GameObject.AddComponent<Image>();
        window.GameObject.AddComponent<Mask>();
        var inside = MakeButton("Inside", window, 50, 50);
        // The window is 300 high and this button starts at 400, so the second tap lands on the
        // button's own rectangle but outside the mask that contains it.
        var outside = MakeButton("Outside", window, 50, 400); // lies below the window
        int a = 0, b = 0;
        inside.OnClick.AddListener(() => a++);
        outside.OnClick.AddListener(() => b++);
        Sim.TapNow(new Vector2(100, 100));
        Sim.TapNow(new Vector2(100, 450));
        Assert.Equal(1, a);
        Assert.Equal(0, b);
    }

    [Fact]
    public void Toggle_flips_and_reports_its_state()
    {
        var rt = Box("Switch", Root, 50, 100, 200, 100);
        rt.GameObject.AddComponent<Image>();
        var check = UIFactory.Create("Check", rt).GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>(t => t.Graphic = check);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        // The toggle starts off, and after this frame its graphic is hidden to match.
        Sim.RunFrame();
        Assert.False(check.Enabled);
        Sim.TapNow(OnA);
        Sim.TapNow(OnA);
        Assert.Equal([true, false], states);
        // The graphic follows the silent change at once, without a frame, while the list of
        // reported states keeps its two entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(2, states.Count);
    }

    /// <summary>
    /// With a Duration of 1 second, 0.3 seconds ends as a tap and 1.5 seconds as a hold. A press is
    /// one or the other, never both.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 0)]
    [InlineData(1.5f, 0, 1)]
    public void Long_press_tells_a_tap_from_a_hold(float seconds, int taps, int holds)
    {
        var rt = Box("Card", Root, 50, 100, 200, 100);
        rt.GameObject.AddComponent<Image>();
        var press = rt.GameObject.AddComponent<LongPress>(l => l.Duration = 1f);
        var log = new List<string>();
        press.Tapped += () => log.Add("tap");
        press.HoldChanged += h => log.Add(h ? $"hold@{Sim.Host.Clock.RealtimeSinceStartup:0.0}" : "release");
        Sim.Host.Clock.TimeScale = 0; // holds run on real time: a paused game still reads them

        Sim.HoldNow(OnA, seconds);

        Assert.Equal(taps, log.Count(l => l == "tap"));
        Assert.Equal(holds, log.Count(l => l.StartsWith("hold")));
        Assert.Equal(holds, log.Count(l => l == "release"));
        // The time stamp shows that the hold is reported when the duration is reached, at 1.0, and
        // not at the release half a second later.
        if (holds > 0) Assert.Equal(["hold@1.0", "release"], log);
    }

    [Fact]
    public void Long_press_released_outside_still_ends_the_hold_and_a_short_one_does_not_tap()
    {
        var rt = Box("Card", Root, 50, 100, 200, 100);
        rt.GameObject.AddComponent<Image>();
        var press = rt.GameObject.AddComponent<LongPress>();
        var log = new List<string>();
        press.Tapped += () => log.Add("tap");
        press.HoldChanged += h => log.Add(h ? "hold" : "release");

        // Three presses in turn: short and released outside gives nothing, long and released
        // outside gives hold and release, short and released on the card gives the tap. The last
        // one shows that the first was silent because of where it ended, not because it was short.
        Sim.HoldNow(OnA, 0.2f, releaseAt: Nowhere);
        Sim.HoldNow(OnA, 1.2f, releaseAt: Nowhere);
        Sim.HoldNow(OnA, 0.2f);

        Assert.Equal(["hold", "release", "tap"], log);
    }

    [Fact]
    public void Keyboard_presses_are_seen_for_one_frame()
    {
        Sim.PressKey(Key.Escape);
        Sim.RunFrame();
        Assert.True(Sim.Host.Input.GetKeyDown(Key.Escape));
        Sim.RunFrame();
        Assert.False(Sim.Host.Input.GetKeyDown(Key.Escape));
    }

    /// <summary>Buttons A (under <see cref="OnA"/>) and B (under <see cref="OnB"/>); the result reads their clicks so far.</summary>
    private Func<(int a, int b)> TwoButtons()
    {
        var a = MakeButton("A", Root, 50, 100);
        var b = MakeButton("B", Root, 350, 100);
        int countA = 0, countB = 0;
        a.OnClick.AddListener(() => countA++);
        b.OnClick.AddListener(() => countB++);
        // Runs a frame before any input, so the buttons are in place when the pointer arrives.
        Sim.RunFrame();
        // The lambda captures the counters themselves, so each call reads the current totals and
        // one delegate can be checked repeatedly during a test.
        return () => (countA, countB);
    }

    private sealed class WorldTargets : IWorldPointerRaycaster
    {
        public int Asked;

        /// <summary>
        /// Counts the question and reports no hit, so a test can tell whether the search got as far
        /// as the world without needing an object there.
        /// </summary>
        public GameObject? Raycast(Vector2 screenPoint)
        {
            Asked++;
            return null;
        }
    }
}
