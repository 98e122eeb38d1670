using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UI;

public sealed class MaskClipTests
{
    [Theory]
    // The row inside its mask: nothing to cut, no clip. A row slid half out: clipped.
    // Slid wholly out: nothing of it is drawn, and no clip either.
    [InlineData(0f, 0, 2)]
    [InlineData(150f, 1, 2)]
    [InlineData(500f, 0, 1)]
    public void A_mask_clips_only_when_its_content_reaches_outside_it(float slide, int clips, int draws)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.Create("Panel", canvas.Rect());
        panel.SizeDelta = new Vector2(400, 200);
        panel.GameObject.AddComponent<Image>();
        panel.GameObject.AddComponent<Mask>();
        var row = UIFactory.Create("Row", panel);
        row.SizeDelta = new Vector2(300, 100);
        row.AnchoredPosition = new Vector2(slide, 0);
        row.GameObject.AddComponent<Image>();

        h.RunFrame();

        Assert.Equal(clips, h.Backend.ClipsPushed);
        Assert.Equal(draws, h.Backend.DrawCalls);
    }

    [Theory]
    // A mask on screen: its row drawn, the piece reaching out of it cut away by the clip.
    [InlineData(0f, 0f, 1, 2)]
    // Half over the bottom edge: still drawn and clipped.
    [InlineData(0f, -1000f, 1, 2)]
    // Slid wholly off the bottom or the right (a screen put away): nothing under it is drawn and no clip is pushed,
    // even for a piece that lies back on the screen, since the mask would cut it away.
    [InlineData(0f, -1500f, 0, 0)]
    [InlineData(800f, 0f, 0, 0)]
    public void A_mask_off_the_screen_draws_nothing_beneath_it(float x, float y, int clips, int draws)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.Create("Panel", canvas.Rect());
        panel.SizeDelta = new Vector2(400, 200);
        panel.AnchoredPosition = new Vector2(x, y);
        panel.GameObject.AddComponent<Image>();
        panel.GameObject.AddComponent<Mask>();
        var row = UIFactory.Create("Row", panel);
        row.SizeDelta = new Vector2(300, 100);
        row.GameObject.AddComponent<Image>();
        // Outside the mask, where the screen's centre is whenever the mask is slid away.
        var spill = UIFactory.Create("Spill", row);
        spill.SizeDelta = new Vector2(100, 100);
        spill.AnchoredPosition = new Vector2(-x, y == 0 ? 600 : -y);
        spill.GameObject.AddComponent<Image>();

        h.RunFrame();

        Assert.Equal(clips, h.Backend.ClipsPushed);
        Assert.Equal(draws, h.Backend.DrawCalls);
    }
}
