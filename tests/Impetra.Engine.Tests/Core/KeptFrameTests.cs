/*
 * Checks when the host draws a frame, keeps it, or shows the kept copy again. A small canvas is
 * stepped through KeepingBackend, which turns draw calls into lines of text, so two frames are the
 * same picture when their lists are equal. The pattern relied on throughout is: a new picture is
 * drawn to the window, an unchanged second frame is drawn into the kept copy, and from the third
 * on the copy is shown without drawing. Frame() runs one such step and returns what the window
 * holds.
 */
using System.Numerics;
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.Core;

public sealed class KeptFrameTests : IDisposable
{
    /// <summary>A backend that can keep a frame: it notes every draw as text, on the window or into the kept frame,
    /// and what the window shows at the end of a frame.</summary>
    private sealed class KeepingBackend : IRenderBackend, IKeptFrameTarget
    {
        /// <summary>
        /// Text is measured by the headless backend, since this one only takes notes and has no
        /// font sizes of its own.
        /// </summary>
        private readonly HeadlessRenderBackend _metrics = new();
        private bool _keeping, _showingKept;
        private List<string> _drawn = [];
        private List<string> _kept = [];

        /// <summary>
        /// Hands out the list itself, not a copy. Earlier results stay valid because BeginFrame and
        /// BeginKeeping put new lists in place instead of clearing the old ones.
        /// </summary>
        public List<string> Window => _showingKept ? _kept : _drawn;
        public int Copies { get; private set; }
        public bool Fits { get; set; } = true;
        public bool KeepsFrames => true;

        public void BeginFrame()
        {
            _drawn = [];
            _showingKept = false;
        }

        /// <summary>
        /// Notes go to exactly one list, so a frame drawn while keeping leaves the window's own
        /// list empty until EndKeeping switches the view.
        /// </summary>
        private void Note(string what) => (_keeping ? _kept : _drawn).Add(what);

        public bool BeginKeeping()
        {
            _keeping = true;
            _kept = [];
            return true;
        }

        public void EndKeeping()
        {
            _keeping = false;
            _showingKept = true;
            // Counts each time the kept frame is put on the window, whether just drawn here or
            // shown again by ShowKept.
            Copies++;
        }

        public bool ShowKept()
        {
            // Refusing must leave the view and the count untouched, so that the draws that follow
            // land in the window's list and are the ones seen.
            if (!Fits) return false;
            _showingKept = true;
            Copies++;
            return true;
        }

        public void Clear(Color color) => Note($"clear {color}");
        /// <summary>
        /// The version is part of the note because new pixels change neither the name nor the place
        /// of a texture; without it the "pixels" change would read as the same picture.
        /// </summary>
        public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) => Note($"texture {texture.Name} v{texture.Version} {dest} {tint}");
        public void DrawRect(RectF rect, Color color, Vector2 origin = default, float rotationDegrees = 0) => Note($"rect {rect} {color}");
        public void DrawRectLines(RectF rect, float thickness, Color color) => Note($"lines {rect}");
        public void DrawCircle(Vector2 center, float radius, Color color) => Note($"circle {center}");
        public void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) => Note($"sector {center}");
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Note($"line {from}");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Note($"triangle {a}");
        public void DrawText(FontAsset? font, string text, Vector2 position, float size, Color color) => Note($"text {text} {position}");
        public Vector2 MeasureText(FontAsset? font, string text, float size) => _metrics.MeasureText(font, text, size);
        public void PushClip(RectF rect) => Note($"clip {rect}");
        public void PopClip() => Note("unclip");
        public void SetMaterial(Material? material) => Note($"material {material?.Shader}");
        public void SetMaterialProperties(MaterialProperties? properties) { }
        public void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) => Note($"tri {texture.Name}");
    }

    private readonly HeadlessHost _sim = new(TestHostOptions.Fresh());
    private readonly KeepingBackend _backend = new();
    private readonly Label _label;
    private readonly Image _image;
    /// <summary>
    /// Two by two pixels of four bytes each make the 16 bytes. The field is kept so that a test can
    /// change the pixels of a texture already on screen.
    /// </summary>
    private readonly Texture _texture = Texture.FromPixels("swatch", 2, 2, new byte[16]);

    public KeptFrameTests()
    {
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.Create("Panel", canvas.Rect());
        panel.SizeDelta = new Vector2(400, 200);
        _image = panel.GameObject.AddComponent<Image>(i => i.Sprite = new Sprite(_texture));
        var text = UIFactory.Create("Caption", panel);
        text.SizeDelta = new Vector2(300, 60);
        _label = text.GameObject.AddComponent<Label>(l => l.Text = "Ready");
    }

    public void Dispose() => _sim.Host.Shutdown();

    /// <summary>One frame drawn through the keeping backend; what the window shows and whether it was the kept copy.</summary>
    private (List<string> window, bool kept) Frame()
    {
        _sim.Host.MakeCurrent();
        // Must come before the step: it drops the last frame's notes and the kept view, so only
        // what this step does decides what the window shows.
        _backend.BeginFrame();
        _sim.Host.Step(_sim.Step, _sim.Step, _backend);
        return (_backend.Window, _sim.Host.Rendering.LastFrameShownKept);
    }

    [Fact]
    public void A_still_frame_is_drawn_into_the_kept_copy_once_then_shown_from_it_with_the_same_picture()
    {
        var (first, _) = Frame();
        var (second, secondKept) = Frame();
        var copiesAfterSecond = _backend.Copies;
        // ToList runs the five frames here; left lazy, they would be stepped anew by each
        // assertion that walks them.
        var still = Enumerable.Range(0, 5).Select(_ => Frame()).ToList();

        Assert.Contains(first, d => d.StartsWith("text Ready", StringComparison.Ordinal));
        // The second frame, the same as the first, is drawn into the copy (shown at once); the rest only copy it.
        Assert.False(secondKept);
        Assert.Equal(1, copiesAfterSecond);
        Assert.Equal(first, second);
        Assert.All(still, f => Assert.True(f.kept));
        Assert.All(still, f => Assert.Equal(first, f.window));
        // One copy from the second frame, which filled the kept copy, plus one for each of the
        // five shown from it.
        Assert.Equal(6, _backend.Copies);
    }

    public static TheoryData<string> Changes => new() { "text", "colour", "pixels", "moved" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_is_drawn_draws_the_frame_afresh_and_it_is_kept_again_once_still(string change)
    {
        // The first frame draws and the second fills the copy, so the third is the earliest that
        // can be shown from it.
        Frame();
        Frame();
        var (before, beforeKept) = Frame();
        Assert.True(beforeKept);

        switch (change)
        {
            case "text": _label.Text = "Go"; break;
            case "colour": _image.Color = new Color(1, 0, 0); break;
            // The bytes equal the old ones; the new version alone must make the frame count as
            // changed.
            case "pixels": _texture.SetPixels(new byte[16]); break;
            case "moved": _image.Rect().AnchoredPosition = new Vector2(0, 40); break;
        }
        var (changed, changedKept) = Frame();
        // The same three steps start over after the change: drawn afresh, drawn into the copy,
        // then shown from it.
        var (again, _) = Frame();
        var (still, stillKept) = Frame();

        Assert.False(changedKept);
        Assert.NotEqual(before, changed);
        Assert.Equal(changed, again);
        Assert.True(stillKept);
        Assert.Equal(changed, still);
    }

    [Fact]
    public void A_frame_drawn_through_a_material_is_never_kept()
    {
        var body = new GameObject("Body");
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite(_texture); r.Material = new Material("Flash"); });

        var frames = Enumerable.Range(0, 4).Select(_ => Frame()).ToList();

        // Four still frames would be enough to reach the kept copy twice if the material did not
        // rule it out.
        Assert.All(frames, f => Assert.False(f.kept));
        Assert.Equal(0, _backend.Copies);
        Assert.All(frames, f => Assert.Contains("material Flash", f.window));
    }

    [Fact]
    public void A_kept_frame_that_no_longer_fits_the_window_is_drawn_afresh()
    {
        Frame();
        Frame();
        // The copy is already filled and the picture unchanged, so only the backend's refusal can
        // force a new drawing.
        _backend.Fits = false;

        var (resized, kept) = Frame();

        Assert.False(kept);
        Assert.Contains(resized, d => d.StartsWith("text Ready", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_every_frame_is_drawn()
    {
        _sim.Host.Rendering.KeepUnchangedFrames = false;

        var frames = Enumerable.Range(0, 4).Select(_ => Frame()).ToList();

        Assert.All(frames, f => Assert.False(f.kept));
        Assert.Equal(0, _backend.Copies);
        Assert.All(frames, f => Assert.Contains(f.window, d => d.StartsWith("text Ready", StringComparison.Ordinal)));
    }

    [Fact]
    public void Still_frames_shown_from_the_kept_copy_allocate_nothing()
    {
        // Called once and outside the loops because it makes a new list, which would count as an
        // allocation. The ten frames that follow get past the drawing and keeping, so the measured
        // ones only show the copy.
        _backend.BeginFrame();
        for (var i = 0; i < 10; i++) _sim.Host.Step(_sim.Step, _sim.Step, _backend);

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) _sim.Host.Step(_sim.Step, _sim.Step, _backend);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(_sim.Host.Rendering.LastFrameShownKept);
        Assert.Equal(0, allocated);
    }
}
