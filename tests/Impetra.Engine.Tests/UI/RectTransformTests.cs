/*
 * Checks how anchors, pivot, position and size turn into a rectangle on the screen, also when a
 * parent resizes, a child is reparented or a canvas is scaled. Layout values have y growing
 * upwards, whereas ScreenRect counts y down from the top left, so expected values change sign
 * between the two. The tests set values and read ScreenRect straight away, with no frame in
 * between, and compare through AssertRect.
 */
using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

public class RectTransformTests : UITestBase
{
    // Parent: 400 x 200 at screen (100, 300). Expected rectangles are screen pixels, top-left origin.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 250, 375, 100, 50)] // centred point anchor
    [InlineData(0, 1, 0, 1, 0, 1, 10, -20, 100, 50, 110, 320, 100, 50)] // top-left, pivot top-left
    [InlineData(1, 0, 1, 0, 1, 0, -10, 10, 60, 40, 430, 450, 60, 40)] // bottom-right corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 110, 320, 380, 160)] // stretched with a margin
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 30, 100, 470, 400, 30)] // bottom strip, stretched across
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50, 300, 350, 100, 50)] // pivot at lower-left
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var parent = Box("Parent", Root, 100, 300, 400, 200);
        var child = UIFactory.Create("Child", parent);
        child.AnchorMin = new Vector2(aminX, aminY);
        child.AnchorMax = new Vector2(amaxX, amaxY);
        child.Pivot = new Vector2(pivX, pivY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sdX, sdY);

        // Worked for the bottom-right case: the parent's corner is at (500, 500), the offset (-10,
        // 10) moves 10 left and 10 up to (490, 490), and a 60 x 40 box with its pivot there starts
        // at (430, 450).
        AssertRect(new RectF(x, y, w, h), child.ScreenRect);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_when_the_parent_resizes()
    {
        var parent = Box("Parent", Root, 0, 0, 400, 200);
        var child = UIFactory.CreateStretched("Child", parent);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // OffsetMin holds the left and bottom insets, OffsetMax the right and top ones as
        // negatives. So x is 10, y is 40, the width 400 - 10 - 30 = 360 and the height 200 - 20 -
        // 40 = 140.
        AssertRect(new RectF(10, 40, 360, 140), child.ScreenRect);

        parent.SizeDelta = new Vector2(600, 300);
        AssertRect(new RectF(10, 40, 560, 240), child.ScreenRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position()
    {
        var parent = Box("Parent", Root, 100, 100, 400, 400);
        var child = UIFactory.Create("Child", parent);
        var world = child.Position;
        // The child starts at anchored position zero, so the shift in world space must reappear
        // unchanged as its anchored position.
        child.Position = world + new Vector3(30, -50, 0);
        Assert.Equal(new Vector2(30, -50), child.AnchoredPosition);

        // The local layout survives a move to another parent when the world position is not kept.
        var other = Box("Other", Root, 500, 500, 200, 200);
        child.SetParent(other, false);
        Assert.Equal(new Vector2(30, -50), child.AnchoredPosition);
        // The centre of the new parent is (600, 600); 30 right and 50 down gives (630, 650), and a
        // 100 x 100 box around that starts at (580, 600).
        AssertRect(new RectF(580, 600, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void Canvas_scales_a_smaller_reference_resolution_up_to_the_screen()
    {
        var canvas = UIFactory.CreateCanvas("Scaled", 1, new Vector2(540, 960));
        // The screen is 1080 x 1920, twice the reference size in both directions. Size stays in
        // reference units; only ScreenRect is multiplied.
        Assert.Equal(2f, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(540, 960), canvas.Size);
        var box = Box("Box", canvas.Rect(), 10, 20, 100, 50);
        AssertRect(new RectF(20, 40, 200, 100), box.ScreenRect);
    }

    [Fact]
    public void Safe_area_reads_as_anchors()
    {
        var ui = UISystem.Of(Sim.Host);
        // SafeArea counts y from the bottom: 96 pixels are cut off below and 80 above. The lower
        // anchor is therefore 96 / 1920 = 0.05, and the panel's top edge lands at screen y 80.
        ui.SafeArea = new RectF(0, 96, 1080, 1920 - 96 - 80);
        var (min, max) = ui.SafeAreaAnchors();
        Assert.Equal(0.05f, min.Y, 4);
        Assert.Equal((1920 - 80) / 1920f, max.Y, 4);
        Assert.Equal(0, min.X);
        Assert.Equal(1, max.X);

        var panel = UIFactory.Create("Panel", Root);
        panel.AnchorMin = min;
        panel.AnchorMax = max;
        panel.SizeDelta = Vector2.Zero;
        AssertRect(new RectF(0, 80, 1080, 1920 - 96 - 80), panel.ScreenRect);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        // Each component may differ by less than 0.01 pixel, which absorbs float rounding from the
        // anchor arithmetic.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
