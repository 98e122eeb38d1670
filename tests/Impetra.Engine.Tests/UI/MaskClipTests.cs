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
}
