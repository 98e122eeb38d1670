/*
 * Checks how layout groups, size fitters and wrapped text place and size UI elements, and when a
 * layout is run again. Tests build a small tree under the root, run a frame so that pending layout
 * takes effect, then compare screen rectangles worked out by hand. The later tests compare the
 * canvas's layout counter before and after a change, because a needless layout would leave the
 * positions right and go unnoticed.
 */
using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

public class LayoutTests : UITestBase
{
    /// <summary>
    /// Adds a child whose preferred size comes from a LayoutElement, so a group can size it without
    /// any text or sprite. With flexW left at -1 the child gets no share of leftover width when its
    /// siblings are flexible, as C shows in the sharing test.
    /// </summary>
    private RectTransform Child(Transform parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var rt = UIFactory.Create(name, parent);
        rt.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = prefW;
            e.PreferredHeight = prefH;
            e.FlexibleWidth = flexW;
        });
        return rt;
    }

    private static RectF R(float x, float y, float w, float h) => new(x, y, w, h);

    [Fact]
    public void Vertical_group_stacks_children_in_child_order_with_padding_and_spacing()
    {
        var panel = Box("Panel", Root, 100, 100, 500, 800);
        panel.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            // The order is left, right, top and bottom. A starts at 100 + 10 across and 100 + 30
            // down, and left and right together take 30 from the width.
            g.Padding = new RectOffset(10, 20, 30, 40);
            g.Spacing = 5;
        });
        var a = Child(panel, "A", 100, 50);
        var b = Child(panel, "B", 300, 70);
        var c = Child(panel, "C", 600, 20);
        Sim.RunFrame();

        // Widths are the preferred ones, capped by the inner width (500 - 30).
        RectTransformTests.AssertRect(R(110, 130, 100, 50), a.ScreenRect);
        // 130 + 50 + 5 = 185 for B, then 185 + 70 + 5 = 260 for C.
        RectTransformTests.AssertRect(R(110, 185, 300, 70), b.ScreenRect);
        RectTransformTests.AssertRect(R(110, 260, 470, 20), c.ScreenRect);

        // Reordering siblings reorders the stack.
        c.SetAsFirstSibling();
        Sim.RunFrame();
        RectTransformTests.AssertRect(R(110, 130, 470, 20), c.ScreenRect);
        RectTransformTests.AssertRect(R(110, 155, 100, 50), a.ScreenRect);

        // An inactive child leaves no gap.
        a.GameObject.SetActive(false);
        Sim.RunFrame();
        // B moves up from 210 to the 155 that A held; the spacing of the hidden child goes as well
        // as its height.
        RectTransformTests.AssertRect(R(110, 155, 300, 70), b.ScreenRect);
    }

    /// <summary>
    /// Three children of 100 in a row of 600 leave 300: all of it goes before them for right
    /// alignment, half of it, 150, for centre.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 0, 100, 200)] // packed at the left
    [InlineData(TextAnchor.UpperRight, false, 300, 400, 500)] // leftover width before them
    [InlineData(TextAnchor.UpperCenter, false, 150, 250, 350)]
    public void Horizontal_group_aligns_leftover_space(TextAnchor align, bool expand, float ax, float bx, float cx)
    {
        var row = Box("Row", Root, 0, 0, 600, 100);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.ChildAlignment = align;
            // Expansion must be off here, since children that took up the leftover space would
            // leave nothing to align.
            g.ChildForceExpandWidth = expand;
        });
        var a = Child(row, "A", 100, 40);
        var b = Child(row, "B", 100, 40);
        var c = Child(row, "C", 100, 40);
        Sim.RunFrame();
        Assert.Equal(ax, a.ScreenRect.X, 2);
        Assert.Equal(bx, b.ScreenRect.X, 2);
        Assert.Equal(cx, c.ScreenRect.X, 2);
    }

    [Fact]
    public void Horizontal_group_shares_leftover_width_by_flexibility()
    {
        var row = Box("Row", Root, 0, 0, 700, 100);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g => g.Spacing = 10);
        var a = Child(row, "A", 100, 40, flexW: 1);
        var b = Child(row, "B", 100, 40, flexW: 3);
        var c = Child(row, "C", 100, 40);
        Sim.RunFrame();
        // 700 - 300 - 20 = 380 to share 1:3.
        RectTransformTests.AssertRect(R(0, 0, 195, 40), a.ScreenRect);
        RectTransformTests.AssertRect(R(205, 0, 385, 40), b.ScreenRect);
        RectTransformTests.AssertRect(R(600, 0, 100, 40), c.ScreenRect);
    }

    /// <summary>
    /// Two fixed rows for 7 children need 4 columns, 7 / 2 rounded up. In the flexible case 4 cells
    /// take 4 * 100 + 3 * 10 = 430 of 450, and a fifth would need 540.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4)]
    [InlineData(GridConstraint.Flexible, 0, 7, 4)] // 4 cells of 100 + 10 fit in 450
    public void Grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int children, int expectedColumns)
    {
        var grid = Box("Grid", Root, 50, 60, 450, 900);
        grid.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 80);
            g.Spacing = new Vector2(10, 20);
            g.Constraint = constraint;
            // The flexible row passes 0, which is not a count to apply, so the group's own setting
            // is left alone.
            if (count > 0) g.ConstraintCount = count;
        });
        var cells = Enumerable.Range(0, children).Select(i => UIFactory.Create($"Cell{i}", grid)).ToList();
        Sim.RunFrame();
        for (var i = 0; i < children; i++)
        {
            var col = i % expectedColumns;
            var row = i / expectedColumns;
            // Steps are cell plus spacing: 110 across and 100 down. With 3 columns, cell 5 is
            // column 2 of row 1, at 270, 160.
            RectTransformTests.AssertRect(R(50 + col * 110, 60 + row * 100, 100, 80), cells[i].ScreenRect);
        }
    }

    [Fact]
    public void Content_size_fitter_takes_the_group_preferred_height_and_grows_with_children()
    {
        var content = Box("Content", Root, 0, 0, 400, 10);
        content.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            g.Padding = new RectOffset(0, 0, 5, 5);
        });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        Child(content, "A", 100, 50);
        Child(content, "B", 100, 50);
        Sim.RunFrame();
        // Padding 5 + 5, children 50 + 50 and one gap of 10 make 120, replacing the starting
        // height of 10. The third child then adds its 30 and another gap, giving 160.
        Assert.Equal(120, content.Size.Y, 2);

        Child(content, "C", 100, 30);
        Sim.RunFrame();
        Assert.Equal(160, content.Size.Y, 2);
        // The top edge stays where it was: the pivot is at the top.
        Assert.Equal(0, content.ScreenRect.Y, 2);
    }

    [Fact]
    public void Wrapped_text_height_follows_the_width_the_group_gives_it()
    {
        var panel = Box("Panel", Root, 0, 0, 160, 600);
        // Expansion gives the label the full 160, and that width has to be settled before the
        // height, which depends on the number of lines.
        panel.GameObject.AddComponent<VerticalLayoutGroup>(g => g.ChildForceExpandWidth = true);
        var rt = UIFactory.Create("Body", panel);
        // Headless glyphs are half the size wide: each 4-letter word is 40 wide at size 20, a space 10.
        var label = rt.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 20;
            l.Text = "aaaa bbbb cccc dddd";
        });
        Sim.RunFrame();
        Assert.Equal(160, rt.Size.X, 2);
        // Three words and two spaces take 140; the fourth would bring the line to 190, over 160,
        // so it wraps.
        Assert.Equal(["aaaa bbbb cccc", "dddd"], label.Lines);
        Assert.Equal(2 * 20 * Label.LineHeightFactor, rt.Size.Y, 2);
    }

    [Fact]
    public void An_unchanged_tree_is_not_laid_out_again()
    {
        var panel = Box("Panel", Root, 0, 0, 500, 800);
        panel.GameObject.AddComponent<VerticalLayoutGroup>();
        var label = UIFactory.Create("Label", panel).GameObject.AddComponent<Label>(l => l.Text = "hello");
        // The first frames let the new tree settle, so that its initial layout is not counted
        // below.
        Sim.RunFrames(3);
        var runs = Canvas.LayoutRuns;
        Sim.RunFrames(10);
        Assert.Equal(runs, Canvas.LayoutRuns);

        // Moving an element does not need a layout; changing text does.
        panel.AnchoredPosition += new Vector2(5, 0);
        Sim.RunFrame();
        Assert.Equal(runs, Canvas.LayoutRuns);
        label.Text = "hello again";
        Sim.RunFrame();
        // One change costs exactly one layout, so the text must not keep asking for more.
        Assert.Equal(runs + 1, Canvas.LayoutRuns);
    }

    [Fact]
    public void A_text_or_sprite_no_layout_reads_changes_without_a_new_layout_and_still_wraps_to_its_box()
    {
        var plate = Box("Plate", Root, 0, 0, 160, 100);
        // The plate has no layout group, so the label's size comes from stretching to the plate's
        // 160 and not from its text.
        var label = UIFactory.CreateStretched("Text", plate).GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 20;
            l.Text = "aaaa";
        });
        var image = UIFactory.Create("Icon", plate).GameObject.AddComponent<Image>();
        Sim.RunFrames(3);
        var runs = Canvas.LayoutRuns;
        label.Text = "aaaa bbbb cccc dddd";
        image.Sprite = new Sprite(new Texture("dot", 8, 8));
        Sim.RunFrame();
        Assert.Equal(runs, Canvas.LayoutRuns);
        // The lines must be broken afresh even though no layout ran; otherwise the label would
        // still show its old single line.
        Assert.Equal(["aaaa bbbb cccc", "dddd"], label.Lines);
    }

    [Fact]
    public void A_change_inside_a_layout_boundary_lays_out_only_the_boundary()
    {
        var cell = Box("Cell", Root, 0, 0, 300, 100);
        // The boundary stops changes inside the cell from reaching the canvas. The cell's size is
        // fixed by its box, so nothing outside depends on what it holds.
        cell.LayoutBoundary = true;
        var row = UIFactory.CreateStretched("Row", cell);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g => g.ChildForceExpandWidth = false);
        var a = Child(row, "A", 50, 50);
        var b = Child(row, "B", 70, 50);
        var outside = Box("Outside", Root, 0, 200, 100, 100);
        outside.GameObject.AddComponent<VerticalLayoutGroup>();
        var c = Child(outside, "C", 40, 40);
        Sim.RunFrames(3);
        var runs = Canvas.LayoutRuns;

        // Hiding one part, or growing it, moves its neighbours at the next frame, without the whole canvas.
        a.GameObject.SetActive(false);
        Sim.RunFrame();
        // The counter stays put although B has moved, so it counts canvas layouts and not the
        // smaller one within the boundary.
        Assert.Equal(runs, Canvas.LayoutRuns);
        Assert.Equal(0, b.ScreenRect.X, 2);
        a.GameObject.SetActive(true);
        a.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 90;
        Sim.RunFrame();
        Assert.Equal(runs, Canvas.LayoutRuns);
        // A returns and grows in the same frame, and B starts after its new width of 90 rather
        // than the old 50.
        Assert.Equal(90, b.ScreenRect.X, 2);

        // A change outside it lays out the canvas as before.
        c.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 60;
        Sim.RunFrame();
        Assert.Equal(runs + 1, Canvas.LayoutRuns);
    }
}
