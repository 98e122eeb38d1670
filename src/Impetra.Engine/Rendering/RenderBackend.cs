using System.Numerics;

namespace Impetra.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What the engine asks of a drawing backend. Every coordinate is in design pixels (top-left origin, y down);
/// the backend maps the design area onto the window, letterboxed.
/// </summary>
public interface IRenderBackend
{
    void Clear(Color color);

    /// <summary>Draws <paramref name="source"/> of the texture into <paramref name="dest"/>; <paramref name="origin"/> (in dest pixels)
    /// is the point placed at dest's position and turned about. A negative source width or height flips.</summary>
    void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    void DrawRect(RectF rect, Color color, Vector2 origin = default, float rotationDegrees = 0);
    void DrawRectLines(RectF rect, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>A pie slice, angles in degrees clockwise from straight up; for radial fills and timers.</summary>
    void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    void DrawText(FontAsset? font, string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(FontAsset? font, string text, float size);

    /// <summary>Clips later drawing to <paramref name="rect"/> (intersected with any clip already set).</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>Material for the sprites drawn next (flash, palette swap, outline); null for plain drawing.
    /// Clears any per-renderer values set by <see cref="SetMaterialProperties"/>.</summary>
    void SetMaterial(Material? material);

    /// <summary>The drawing renderer's own shader values over the material set last; null for none.</summary>
    void SetMaterialProperties(MaterialProperties? properties);
    /// <summary>One textured triangle; <paramref name="uvA"/>.. are texture pixel coordinates (top-left origin).
    /// Radial fills of interface images are drawn as fans of these.</summary>
    void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint);
}

/// <summary>Named float parameters of a sprite shader; headless, the values are just kept.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string shader = "Sprite") => Shader = shader;

    public string Shader { get; }
    public object? BackendHandle { get; set; }
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Colours the shader reads (the palette swap's light and dark).</summary>
    public Dictionary<string, Color> Colors { get; } = new(StringComparer.Ordinal);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Shader);
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in Colors) m.Colors[k] = v;
        return m;
    }
}

/// <summary>
/// Draws nothing; measures text as if every glyph were half its size wide, so layout works in tests.
/// Keeps counts and the texts drawn for inspection. A frame read back for capture is a solid test frame whose colour
/// tells which read it was (<see cref="TestFrameColor"/>), unless <see cref="FramePainter"/> paints it.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend, Capture.IFrameReadback, Capture.IQueuedFrameReadback, IKeptFrameTarget
{
    /// <summary>Keep still frames as the window does (off by default: every frame is drawn and counted).</summary>
    public bool KeepFrames { get; set; }

    /// <summary>Frames shown from the kept copy, none of their draws reaching this backend.</summary>
    public int FramesShownKept { get; private set; }

    private bool _hasKept;

    bool IKeptFrameTarget.KeepsFrames => KeepFrames;

    bool IKeptFrameTarget.BeginKeeping() => _hasKept = KeepFrames;

    void IKeptFrameTarget.EndKeeping() { }

    bool IKeptFrameTarget.ShowKept()
    {
        if (!KeepFrames || !_hasKept) return false;
        FramesShownKept++;
        return true;
    }

    /// <summary>Paints a read-back frame: the read's number (from 0), width, height and the RGBA bytes to fill.</summary>
    public delegate void Painter(int read, int width, int height, Span<byte> rgba);

    public Painter? FramePainter { get; set; }

    /// <summary>Frames read back so far (a queued read counts when it starts).</summary>
    public int FramesReadBack { get; private set; }

    /// <summary>Frames begun before a queued read's pixels arrive, as a card's queued read gives them; 0 gives them
    /// at once.</summary>
    public int ReadLatencyFrames { get; set; }

    private readonly Queue<(int read, byte[] target, int width, int height, int due)> _queuedReads = new();
    private int _framesBegun;

    /// <summary>The colour of solid test frame <paramref name="read"/>: red and green step apart from read to read.</summary>
    public static (byte r, byte g, byte b) TestFrameColor(int read) => ((byte)(read * 37 % 256), (byte)(read * 91 % 256), 160);

    public bool ReadFrame(int width, int height, Span<byte> rgba)
    {
        Paint(FramesReadBack++, width, height, rgba);
        return true;
    }

    public int PendingReads => _queuedReads.Count;

    public bool BeginRead(int width, int height, byte[] target)
    {
        if (ReadLatencyFrames <= 0) return ReadFrame(width, height, target);
        _queuedReads.Enqueue((FramesReadBack++, target, width, height, _framesBegun + ReadLatencyFrames));
        return true;
    }

    public int CompleteReads(bool wait)
    {
        var done = 0;
        while (_queuedReads.Count > 0 && (wait || _queuedReads.Peek().due <= _framesBegun))
        {
            var (read, target, width, height, _) = _queuedReads.Dequeue();
            Paint(read, width, height, target);
            done++;
        }
        return done;
    }

    private void Paint(int read, int width, int height, Span<byte> rgba)
    {
        if (FramePainter != null)
        {
            FramePainter(read, width, height, rgba);
            return;
        }
        var (r, g, b) = TestFrameColor(read);
        Span<byte> pixel = [r, g, b, 255];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)])
            .Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(pixel));
    }

    private int _clipDepth;

    public int DrawCalls { get; private set; }
    public List<string> TextsDrawn { get; } = new();
    public bool RecordTexts { get; set; }

    public void BeginFrame()
    {
        _framesBegun++;
        DrawCalls = 0;
        ClipsPushed = 0;
        TextsDrawn.Clear();
    }

    public void Clear(Color color) { }
    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) => DrawCalls++;
    public void DrawRect(RectF rect, Color color, Vector2 origin = default, float rotationDegrees = 0) => DrawCalls++;
    public void DrawRectLines(RectF rect, float thickness, Color color) => DrawCalls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) => DrawCalls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;

    public void DrawText(FontAsset? font, string text, Vector2 position, float size, Color color)
    {
        DrawCalls++;
        if (RecordTexts) TextsDrawn.Add(text);
    }

    public Vector2 MeasureText(FontAsset? font, string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(RectF rect)
    {
        _clipDepth++;
        ClipsPushed++;
    }

    /// <summary>Clips set since the frame began (each one costs a real backend a flush of its batch).</summary>
    public int ClipsPushed { get; private set; }

    public void PopClip()
    {
        if (_clipDepth > 0) _clipDepth--;
    }

    /// <summary>The material and own values the next draw would use (the last ones set).</summary>
    public Material? CurrentMaterial { get; private set; }
    public MaterialProperties? CurrentProperties { get; private set; }

    public void SetMaterial(Material? material)
    {
        CurrentMaterial = material;
        CurrentProperties = null;
    }

    public void SetMaterialProperties(MaterialProperties? properties) => CurrentProperties = properties;

    public void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) => DrawCalls++;
}
