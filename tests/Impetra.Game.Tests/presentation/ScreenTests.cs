/*
 * Tests screen-level UI pieces on a small KitScene instead of a whole battle: tab groups, page
 * snapping, resolution choice, safe area, camera width matching, the log viewer and saved colours.
 * Each test builds the objects it needs, usually steps the scene so that the components start,
 * then calls them directly and reads back positions, sprites or log lines. Expected numbers follow
 * from a 1080 by 1920 screen.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.Presentation;

public sealed class TabAndSnapTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each one gets its
    /// own scene, and Dispose ends it.
    /// </summary>
    private readonly KitScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Tab 2 has two pages, so the test shows that a tab brings up all the pages with its number
    /// and not just the first.
    /// </summary>
    [Fact]
    public void Selecting_a_tab_shows_its_pages_only_and_marks_only_its_button()
    {
        var active = new Sprite(Texture.FromPixels("a", 1, 1, new byte[4]));
        var inactive = new Sprite(Texture.FromPixels("i", 1, 1, new byte[4]));
        var group = _s.Ui("Tabs").GameObject.AddComponent<TabGroup>(g => { g.activeSprite = active; g.inactiveSprite = inactive; });
        var buttons = new List<TabButton>();
        for (var n = 1; n <= 3; n++)
        {
            var b = _s.Ui("Tab" + n);
            b.GameObject.AddComponent<Image>();
            b.GameObject.AddComponent<Button>();
            UIFactory.Create("Label", b).GameObject.AddComponent<Label>();
            // A for loop has one variable for all its rounds, so the lambda captures a copy.
            // Otherwise a callback run later would see the final value.
            var tab = n;
            buttons.Add(b.GameObject.AddComponent<TabButton>(t => { t.tabGroup = group; t.tabNumber = tab; }));
        }
        foreach (var n in new[] { 1, 2, 2, 3 })
        {
            var tab = n;
            group.tabPages.Add(_s.Ui("Page" + n).GameObject.AddComponent<TabPage>(p => p.tabNumber = tab));
        }
        var selected = 0;
        buttons[1].tabSelected.AddListener(() => selected++);
        _s.Frame();

        // The list counts from zero, so this is the button of tab 2.
        buttons[1].OnPointerClick();

        Assert.Equal([false, true, true, false], group.tabPages.Select(p => p.GameObject.ActiveSelf));
        Assert.Equal([inactive, active, inactive], buttons.Select(b => b.backgroundImage!.Sprite));
        Assert.Equal(1, selected);

        // Closing hides the pages but leaves the last chosen button marked as active.
        group.CloseAll();
        Assert.All(group.tabPages, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Same(active, buttons[1].backgroundImage!.Sprite);
    }

    /// <summary>
    /// Builds a row of pages, each 1080 wide, on a carrier anchored at the lower left. Page n is in
    /// view when the carrier stands at x = -1080 * n, which is the number the tests expect.
    /// </summary>
    private ScrollViewSnap Pages(int count)
    {
        var view = _s.Ui("Scroll");
        view.Stretch();
        var carrier = UIFactory.Create("Carrier", view);
        carrier.AnchorMin = carrier.AnchorMax = Vector2.Zero;
        carrier.Pivot = Vector2.Zero;
        carrier.AnchoredPosition = Vector2.Zero;
        carrier.SizeDelta = new Vector2(1080 * count, 1920);
        var snap = view.GameObject.AddComponent<ScrollViewSnap>(s => { s.moveComponent = carrier; s.snapSpeed = 0.5f; });
        var pool = carrier.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = "Prefab/Page");
        // The pool refers to this template by name, so it is registered before the first frame and
        // before InitializeScreens asks for pages.
        _s.Game.Templates.Register("Prefab/Page", _ =>
        {
            var rt = UIFactory.Create("Page");
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(1080, 1920);
            return rt.GameObject;
        });
        var controller = carrier.GameObject.AddComponent<SnapScrollScreenController>(c => c.screenPool = pool);
        _s.Frame();
        // The pages are placed by hand at 0, 1080, 2160 and so on.
        var pages = controller.InitializeScreens(count);
        for (var i = 0; i < pages.Count; i++) pages[i].Rect().AnchoredPosition = new Vector2(1080 * i, 0);
        return snap;
    }

    /// <summary>
    /// Creates the event through reflection, since its constructor may not be public. The "is var"
    /// pattern only gives the result a name, and SetPosition returns true, so the throw serves just
    /// to complete the conditional expression.
    /// </summary>
    private static PointerEventData Drag(float x) => (PointerEventData)typeof(PointerEventData)
        .GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [])!
        .Invoke([]) is var e && SetPosition(e, x) ? e : throw new InvalidOperationException();

    /// <summary>
    /// Returns true only so that the call can stand inside Drag's condition.
    /// </summary>
    private static bool SetPosition(PointerEventData e, float x)
    {
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(e, new Vector2(x, 900));
        return true;
    }

    /// <summary>
    /// A move from 800 to 500 within one frame counts as a swipe. From page 0 it leads to page 1.
    /// From page 2, the last of three, it stays there.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void A_quick_swipe_left_goes_to_the_next_page_within_the_pages(int from, int to)
    {
        var snap = Pages(3);
        snap.currentScreen = from;
        snap.OnStartDrag(Drag(800));
        _s.Frame();
        snap.OnEndDrag(Drag(500));
        Assert.Equal(to, snap.currentScreen);
        // Matches the snapSpeed of 0.5 set in Pages, so the move has finished when the position is
        // read.
        _s.Seconds(0.5f);
        Assert.Equal(-1080 * to, snap.moveComponent!.Position.X, 2);
    }

    /// <summary>
    /// With the carrier at -1400, page 1 covers x from -320 to 760 and so contains the screen's
    /// middle at 540. The drag goes 700 to the right but is too slow to be a swipe, so position
    /// decides and not direction.
    /// </summary>
    [Fact]
    public void A_slow_drag_snaps_to_the_page_nearest_the_middle_of_the_screen()
    {
        var snap = Pages(3);
        snap.moveComponent!.Position = new Vector3(-1400, 0, 0);
        snap.OnStartDrag(Drag(200));
        _s.Seconds(0.625f);
        snap.OnEndDrag(Drag(900));
        Assert.Equal(1, snap.currentScreen);
        Assert.Contains("Closest screen index = 1", _s.Lines);
    }

    [Fact]
    public void Centering_past_the_last_page_stops_at_the_last()
    {
        var snap = Pages(3);
        // With three pages the highest index is 2, so 7 is cut to 2 and the target is -1080 * 2 =
        // -2160.
        snap.CenterOnScreen(7);
        Assert.Equal(2, snap.currentScreen);
        Assert.Contains("ScreenIndex: 2. Move local to -2160", _s.Lines);
    }
}

public sealed class ScreenFittingTests : IDisposable
{
    private readonly KitScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_widest_portrait_resolution_above_720_wide_is_the_one_set()
    {
        var set = new List<ScreenResolution>();
        // The landscape entry is wider but is passed over, and 1080 beats 720 among the portrait
        // ones. The callback must be called once, with the chosen size.
        var chosen = ScreenResolutionScaling.Choose([new(1920, 1080), new(1080, 1920), new(720, 1280)], set.Add);
        Assert.Equal(new ScreenResolution(1080, 1920), chosen);
        Assert.Equal([new ScreenResolution(1080, 1920)], set);
        Assert.Contains("Setting resolution at 1080x1920", _s.Lines);
        Assert.True(new ResolutionWidthComparer().Compare(new(720, 1), new(1080, 1)) < 0);
    }

    [Fact]
    public void The_safe_area_moves_the_anchors_it_is_allowed_to_and_puts_them_back_when_destroyed()
    {
        // Set before the component is added, because the anchors are checked right after that
        // without a frame in between. The lower edge gives 96 / 1920 = 0.05. The upper would give
        // 0.95, but maxY is off, so it stays at 1.
        UISystem.Of(_s.Game).SafeArea = new RectF(0, 96, 1080, 1824 - 96);
        var rt = _s.Ui("Root");
        rt.Stretch();
        rt.GameObject.AddComponent<SafeArea>(a => a.maxY = false);
        Assert.Equal(new Vector2(0, 0.05f), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 1), rt.AnchorMax);
        GameObject.Destroy(rt.GameObject.GetComponent<SafeArea>());
        _s.Frame();
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
    }

    [Fact]
    public void A_ninety_degree_horizontal_view_on_a_portrait_screen_is_about_121_degrees_high()
    {
        var cam = _s.Host.Add<Camera>("cam");
        cam.GameObject.AddComponent<MatchWidth>();
        _s.Frames(2);
        // The height follows from the width: 2 * atan(tan(45°) * 1920 / 1080) is about 121.28
        // degrees.
        Assert.Equal(121.28f, cam.FieldOfView, 1);
    }

    [Fact]
    public void The_log_viewer_shows_the_logger_lines_taken_when_it_opens()
    {
        var loggerHost = _s.Host.Add<LoggerHost>("logger");
        var panel = _s.Ui("Logs");
        var label = UIFactory.Create("Text", panel).GameObject.AddComponent<Label>();
        var view = _s.Ui("LogButton").GameObject.AddComponent<LogDisplay>(d => { d.logDisplay = label; d.logTransform = panel.GameObject; });
        _s.Frame();
        Assert.False(panel.GameObject.ActiveSelf);

        EngineLog.Log("first line");
        view.ToggleLogs();
        EngineLog.Log("after opening");
        Assert.True(view.shown);
        Assert.True(panel.GameObject.ActiveSelf);
        // The logger has gained one line since the viewer opened, so the label must hold one line
        // fewer.
        Assert.Equal(loggerHost.logger.GetAllLogs().Split('\n').Length - 1, label.Text.Split('\n').Length);
        Assert.Contains("first line", label.Text);
        Assert.DoesNotContain("after opening", label.Text);

        view.ToggleLogs();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_colour_round_trips_through_its_four_bytes()
    {
        // Both conversions are implicit, from Color to the saved form here and back again below.
        SerializableColor32 saved = Color.FromBytes(39, 39, 68, 200);
        Assert.Equal((39, 39, 68, 200), ((int)saved.r, (int)saved.g, (int)saved.b, (int)saved.a));
        Color back = saved;
        Assert.Equal(Color.FromBytes(39, 39, 68, 200), back);
    }
}
