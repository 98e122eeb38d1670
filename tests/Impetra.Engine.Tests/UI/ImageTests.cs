/*
 * Checks what UI images send to the render backend, without looking at pixels. Each test builds
 * boxes under the root, draws the host into a recording backend and compares the rectangles,
 * triangles or clips it collected. Coordinates are in screen space with Y growing downwards.
 */
using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

public class ImageTests : UITestBase
{
    /// <summary>
    /// A 40 by 40 texture with 10 pixel borders leaves a 20 by 20 middle for slicing.
    /// </summary>
    private static readonly Sprite Square = new(Texture.FromPixels("sq", 40, 40, new byte[40 * 40 * 4])) { Border = new Vector4(10, 10, 10, 10) };

    /// <summary>
    /// A new recorder for each call keeps the counts of one draw apart from those of an earlier
    /// one.
    /// </summary>
    private RecordingBackend Draw()
    {
        var rec = new RecordingBackend();
        Sim.Host.Rendering.Draw(rec);
        return rec;
    }

    /// <summary>
    /// The fill keeps the side it starts from. From the right, 0.25 of 200 is 50 wide and starts at
    /// 100 + 150 = 250; from the bottom, half of 100 starts at 200 + 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 200, 50, 100)] // from the left
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 200, 50, 100)] // from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 250, 200, 50)] // from the bottom
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 200, 200, 50)] // from the top
    public void Linear_fill_draws_the_filled_part(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var rt = Box("Bar", Root, 100, 200, 200, 100);
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = Square;
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });
        var (src, dest) = Assert.Single(Draw().Textures);
        RectTransformTests.AssertRect(new RectF(x, y, w, h), dest);
        // The source is cropped by the same share as the target, 10 of 40 pixels for 0.25, so the
        // picture is cut and not squeezed.
        Assert.Equal(amount, method == FillMethod.Horizontal ? src.Width / 40 : src.Height / 40, 3);
    }

    [Fact]
    public void Radial_fill_draws_a_fan_and_nothing_when_empty()
    {
        var rt = Box("Timer", Root, 0, 0, 100, 100);
        var image = rt.GameObject.AddComponent<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.FillAmount = 0.5f;
        });
        // The fan is split at each corner it passes, since one straight edge would cut that corner
        // off.
        Assert.Equal(3, Draw().Triangles); // top centre to the right corner, to the bottom-right corner, to the bottom centre
        image.FillAmount = 0;
        Assert.Equal(0, Draw().Triangles);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var rt = Box("Panel", Root, 0, 0, 300, 100);
        rt.GameObject.AddComponent<Image>(i => { i.Sprite = Square; i.Type = ImageType.Sliced; });
        var draws = Draw().Textures;
        Assert.Equal(9, draws.Count);
        RectTransformTests.AssertRect(new RectF(0, 0, 10, 10), draws[0].dest);
        // The fifth piece is the middle: 300 - 20 by 100 - 20. Corners stay 10 by 10 whatever the
        // box size.
        RectTransformTests.AssertRect(new RectF(10, 10, 280, 80), draws[4].dest);
        RectTransformTests.AssertRect(new RectF(290, 90, 10, 10), draws[8].dest);
    }

    [Fact]
    public void Group_alpha_hides_a_subtree_and_masks_clip_their_children()
    {
        var window = Box("Window", Root, 0, 0, 300, 300);
        window.GameObject.AddComponent<Image>();
        window.GameObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        // Reaching past the window's edge, so the window must clip it.
        var inner = Box("Inner", window, 250, 0, 100, 100);
        inner.GameObject.AddComponent<Image>();
        var rec = Draw();
        // The clip is the window's own rectangle, although its graphic is hidden and the child
        // reaches 50 past its right edge.
        Assert.Equal([new RectF(0, 0, 300, 300)], rec.Clips);
        Assert.Single(rec.Rects); // only the child: the mask's own graphic is hidden

        window.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        Assert.Empty(Draw().Rects);
    }
}
