/*
 * Checks ScrollRect in two settings: pages side by side that snap, and a long vertical list that
 * is clamped or elastic. The helpers Pages and List build the viewport and content and run a
 * frame, so that layout has sized the content before a test scrolls it. Tests then drag or set a
 * position, let time pass for snapping, inertia or spring-back, and read the content's anchored
 * position. That position falls as pages advance to the right and rises as the list moves towards
 * its end.
 */
using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

public class ScrollTests : UITestBase
{
    // A 600 x 400 viewport at (100, 200) with pages laid side by side in a horizontal group.
    private (ScrollRect scroll, RectTransform content) Pages(int pages)
    {
        var view = Box("Viewport", Root, 100, 200, 600, 400);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<Mask>();
        // The width starts at zero and is set by the fitter below to the sum of the page widths,
        // so three pages make 1800.
        var content = Box("Content", view, 0, 0, 0, 400);
        content.GameObject.AddComponent<HorizontalLayoutGroup>(g => g.ChildControlHeight = false);
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        for (var i = 0; i < pages; i++)
        {
            var page = UIFactory.Create($"Page{i}", content);
            page.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = 600; e.PreferredHeight = 400; });
            page.GameObject.AddComponent<Image>();
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Vertical = false;
            s.SnapToPages = true;
        });
        // Without this frame the content would still have no width, and there would be no pages to
        // measure or turn to.
        Sim.RunFrame();
        return (scroll, content);
    }

    /// <summary>
    /// Gives the snap animation time to finish before positions are compared.
    /// </summary>
    private void Settle() => Sim.RunSeconds(1f);

    [Theory]
    [InlineData(0, 1)] // a quick swipe to the left brings the next page
    [InlineData(2, 2)] // ... but not past the last one
    public void Quick_swipe_turns_one_page(int startPage, int expected)
    {
        var (scroll, content) = Pages(3);
        scroll.GoToPage(startPage, animate: false);
        // The swipe covers 120 pixels in 4 frames, only a fifth of a page. By distance alone it
        // would fall back to the start page, so it is the speed that turns the page.
        Sim.DragNow(new Vector2(500, 400), new Vector2(380, 400), frames: 4);
        Settle();
        Assert.Equal(expected, scroll.CurrentPage);
        Assert.Equal(-600 * expected, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Slow_drag_snaps_to_the_nearest_page_whatever_the_direction()
    {
        var (scroll, content) = Pages(3);
        // Drag 700 px left slowly (more than a page): lands nearest to page 1.
        Sim.PointerDown(new Vector2(690, 400));
        // The 700 pixels are spread over 60 moves, about 12 per frame, which is slow enough not to
        // count as a swipe. The content ends up about 1.17 pages along, and page 1 is nearest.
        for (var i = 1; i <= 60; i++) Sim.PointerMove(new Vector2(690 - 700 * i / 60f, 400));
        Sim.PointerUp(new Vector2(-10, 400));
        // One press, 60 moves and one release, played one per frame, make 62 frames. With fewer,
        // the release would not have happened yet.
        Sim.RunFrames(62);
        Settle();
        Assert.Equal(1, scroll.CurrentPage);
        Assert.Equal(-600, content.AnchoredPosition.X, 1);

        // A slow drag back by a third of a page returns to the same page.
        Sim.PointerDown(new Vector2(300, 400));
        // 200 pixels back from page 1 leaves the content at about two thirds of a page, still
        // nearer to page 1 than to page 0.
        for (var i = 1; i <= 60; i++) Sim.PointerMove(new Vector2(300 + 200 * i / 60f, 400));
        Sim.PointerUp(new Vector2(500, 400));
        Sim.RunFrames(62);
        Settle();
        Assert.Equal(1, scroll.CurrentPage);
    }

    [Fact]
    public void Going_to_a_page_past_the_end_clamps()
    {
        var (scroll, content) = Pages(3);
        var changes = new List<int>();
        scroll.OnPageChanged.AddListener(changes.Add);
        scroll.GoToPage(7);
        Settle();
        Assert.Equal(2, scroll.CurrentPage);
        Assert.Equal(-1200, content.AnchoredPosition.X, 1);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        // One event is raised, with the clamped page and not the 7 asked for, and page 1 is not
        // reported on the way.
        Assert.Equal([2], changes);
    }

    [Fact]
    public void Dragging_over_a_button_scrolls_and_cancels_its_click()
    {
        var (scroll, content) = Pages(3);
        var page0 = content.GetChild(0);
        var button = MakeButton("Buy", page0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The press lands on the button, which moves along with its page, so it is the drag that
        // has to cancel the click.
        Sim.DragNow(new Vector2(300, 350), new Vector2(150, 350), frames: 4);
        Settle();
        Assert.Equal(0, clicks);
        Assert.Equal(1, scroll.CurrentPage);

        // Without animation the page is back in place at once and the tap can follow directly. Its
        // click shows that the button works, so the zero above was due to the drag.
        scroll.GoToPage(0, animate: false);
        Sim.TapNow(new Vector2(300, 350));
        Assert.Equal(1, clicks);
    }

    private (ScrollRect scroll, RectTransform content) List(int rows, MovementType movement)
    {
        var view = Box("Viewport", Root, 0, 0, 500, 1000);
        view.GameObject.AddComponent<Image>();
        var content = UIFactory.Create("Content", view);
        // Anchored to the top edge with the pivot at the top, the content grows downwards as rows
        // are added. A position of 0 therefore shows the first row, and positive values scroll
        // towards the end.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        for (var i = 0; i < rows; i++)
            UIFactory.Create($"Row{i}", content).GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 100);
        var scroll = view.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Horizontal = false;
            s.MovementType = movement;
        });
        Sim.RunFrame();
        return (scroll, content);
    }

    [Fact]
    public void Vertical_normalised_position_runs_from_the_top_at_one_to_the_bottom_at_zero()
    {
        var (scroll, content) = List(30, MovementType.Clamped); // 3000 high in a 1000 view
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0;
        // The scroll range is the content height less the view, 3000 - 1000 = 2000, so the
        // normalised 0 is at 2000 and 0.5 at 1000.
        Assert.Equal(2000, content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1000, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Clamped_list_stops_at_its_ends_and_inertia_carries_a_flick()
    {
        var (scroll, content) = List(30, MovementType.Clamped);
        // Pulling down at the top goes nowhere.
        Sim.DragNow(new Vector2(250, 300), new Vector2(250, 700), frames: 5);
        Sim.RunFrames(30);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        // A flick upwards keeps moving after release, then stops inside the content.
        Sim.DragNow(new Vector2(250, 800), new Vector2(250, 500), frames: 3);
        // Read before any more time passes, so that the later difference is due to inertia alone.
        var atRelease = content.AnchoredPosition.Y;
        Sim.RunSeconds(6);
        Assert.True(content.AnchoredPosition.Y > atRelease + 50, $"{content.AnchoredPosition.Y} vs {atRelease}");
        Assert.True(content.AnchoredPosition.Y <= 2000.01f);
        // The velocity must reach exactly zero, so a list left alone comes to a full stop instead
        // of creeping on.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Elastic_list_springs_back_after_being_pulled_past_its_end()
    {
        var (_, content) = List(30, MovementType.Elastic);
        Sim.PointerDown(new Vector2(250, 300));
        for (var i = 1; i <= 20; i++) Sim.PointerMove(new Vector2(250, 300 + 20 * i));
        // One press and 20 moves make 21 frames, so the pointer is still held here and the spring
        // has not taken over.
        Sim.RunFrames(21);
        Assert.True(content.AnchoredPosition.Y < -10, "pulled past the top");
        // The pointer travelled 400 pixels; a list without resistance would have followed it all
        // the way.
        Assert.True(content.AnchoredPosition.Y > -400, "with resistance");
        Sim.PointerUp(new Vector2(250, 700));
        Sim.RunSeconds(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
    }
}
