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
    // A mask on screen: its row drawn; the piece lying wholly outside it is not drawn, so nothing needs a clip.
    [InlineData(0f, 0f, 0, 2)]
    // Half over the bottom edge: the row lies inside its mask and needs no clip; the screen's edge cuts it.
    [InlineData(0f, -1000f, 0, 2)]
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

    /// <summary>Notes each draw by the name of its texture, and each clip, in order.</summary>
    private sealed class OrderBackend : IRenderBackend
    {
        private readonly HeadlessRenderBackend _metrics = new();
        public List<string> Log { get; } = [];
        public void Clear(Color color) { }
        public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) => Log.Add(texture.Name);
        public void DrawRect(RectF rect, Color color, Vector2 origin = default, float rotationDegrees = 0) => Log.Add("rect");
        public void DrawRectLines(RectF rect, float thickness, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawText(FontAsset? font, string text, Vector2 position, float size, Color color) => Log.Add(text);
        public Vector2 MeasureText(FontAsset? font, string text, float size) => _metrics.MeasureText(font, text, size);
        public void PushClip(RectF rect) => Log.Add($"clip {rect.Width}x{rect.Height}");
        public void PopClip() => Log.Add("unclip");
        public void SetMaterial(Material? material) { }
        public void SetMaterialProperties(MaterialProperties? properties) { }
        public void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) { }
    }

    [Fact]
    public void A_clip_is_set_from_the_first_graphic_reaching_outside_its_mask_with_the_clips_of_the_masks_around_it_first()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var canvas = UIFactory.CreateCanvas();
        RectTransform Part(string name, Transform parent, Vector2 size, Vector2 at, bool mask = false)
        {
            var rt = UIFactory.Create(name, parent);
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
            rt.GameObject.AddComponent<Image>(i => i.Sprite = new Sprite(Texture.FromPixels(name, 1, 1, new byte[4])));
            if (mask) rt.GameObject.AddComponent<Mask>();
            return rt;
        }
        var outer = Part("Outer", canvas.Rect(), new Vector2(400, 400), Vector2.Zero, mask: true);
        Part("InsideOuter", outer, new Vector2(100, 100), Vector2.Zero);
        // Wholly inside the outer mask, but its own content reaches outside both.
        var inner = Part("Inner", outer, new Vector2(200, 200), new Vector2(50, 50), mask: true);
        Part("InsideInner", inner, new Vector2(50, 50), Vector2.Zero);
        Part("OutOfBoth", inner, new Vector2(100, 100), new Vector2(120, 0));
        Part("AfterInner", outer, new Vector2(100, 100), Vector2.Zero);
        var backend = new OrderBackend();

        h.Host.Step(h.Step, h.Step, backend);

        Assert.Equal(
            ["Outer", "InsideOuter", "Inner", "InsideInner", "clip 400x400", "clip 200x200", "OutOfBoth", "unclip", "AfterInner", "unclip"],
            backend.Log);
    }
}
