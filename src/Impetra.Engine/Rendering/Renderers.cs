using System.Numerics;

namespace Impetra.Engine;

/// <summary>What a renderer needs while drawing: the backend and the camera that maps world to screen.</summary>
public sealed class RenderContext
{
    public required IRenderBackend Backend { get; init; }

    /// <summary>What text is measured by: the backend drawn to, or the one a recorded frame is meant for.</summary>
    public IRenderBackend Measurer
    {
        get => _measurer ?? Backend;
        internal init => _measurer = value;
    }

    private readonly IRenderBackend? _measurer;
    public Camera? Camera { get; internal set; }
    public required Vector2 DesignSize { get; init; }

    public Vector2 WorldToScreen(Vector3 world) => Camera?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
    public float PixelsPerUnit => Camera?.PixelsPerUnit ?? 1f;
}

/// <summary>
/// Base of everything drawn. World renderers draw through the main camera, ordered by layer, order, then
/// the camera's sort axis; screen-space renderers (canvases) draw after them in their own order.
/// </summary>
public abstract class Renderer : Component
{
    internal long sequence;

    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public virtual bool ScreenSpace => false;

    /// <summary>The shader and its values, usually shared by many renderers (a palette swap reaches them all).</summary>
    public Material? Material { get; set; }

    private MaterialProperties? _properties;

    /// <summary>This renderer's own shader values over the shared material (a flash of one sprite); made on first use.</summary>
    public MaterialProperties Properties => _properties ??= new MaterialProperties();

    /// <summary>The own values if any were ever set, else null; what the drawing passes to the backend.</summary>
    public MaterialProperties? PropertiesOrNull => _properties;

    /// <summary>Sets a shader value for this renderer alone.</summary>
    public void SetMaterialFloat(string name, float value) => Properties.SetFloat(name, value);

    /// <summary>The value this renderer draws with: its own when set, else its material's, else 0.</summary>
    public float GetMaterialFloat(string name) => MaterialProperties.Effective(Material, _properties, name);

    public abstract void Render(RenderContext context);
}

/// <summary>Keeps the live renderers and draws them in order each frame, without allocating once warm.</summary>
public sealed class RenderList
{
    private readonly GameHost _host;
    private readonly List<Renderer> _all = new();
    private readonly List<Renderer> _world = new();
    private readonly List<Renderer> _screen = new();
    private readonly WorldOrder _worldOrder = new();
    private readonly ScreenOrder _screenOrder = new();
    // Sorting through an IComparer makes a delegate per call; these are made once.
    private readonly Comparison<Renderer> _worldCompare;
    private readonly Comparison<Renderer> _screenCompare;
    private long _sequence;
    private RenderContext? _context;

    internal RenderList(GameHost host)
    {
        _host = host;
        _worldCompare = _worldOrder.Compare;
        _screenCompare = _screenOrder.Compare;
    }

    public Color ClearColor { get; set; } = new(0.08f, 0.07f, 0.1f);

    internal void Add(Renderer r)
    {
        r.sequence = _sequence++;
        _all.Add(r);
    }

    internal void Compact() => _all.RemoveAll(static r => r.IsDestroyed);

    /// <summary>On a backend that can keep a frame (<see cref="IKeptFrameTarget"/>), a frame drawn exactly as the one
    /// before is kept and shown again, undrawn, while nothing changes. Off draws every frame afresh.</summary>
    public bool KeepUnchangedFrames { get; set; } = true;

    /// <summary>Draws the last frame was made of (on a backend that can keep frames; clips and shader changes left out).</summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>Whether the last frame was the kept one shown again.</summary>
    public bool LastFrameShownKept { get; private set; }

    public void Draw(IRenderBackend backend)
    {
        if (!KeepUnchangedFrames || backend is not IKeptFrameTarget { KeepsFrames: true } target)
        {
            LastFrameShownKept = false;
            DrawFrame(backend, backend);
            return;
        }
        // The frame is recorded first (the walk of every renderer, no drawing), then either drawn or, the same as
        // the one before, shown from the kept copy. Drawn the same a second time, it is drawn into the copy.
        _recording.Target = backend;
        _recording.Begin();
        DrawFrame(_recording, backend);
        LastFrameDraws = _recording.Draws;
        var same = !_recording.Shaded && _recording.SameAsLast();
        LastFrameShownKept = same && _kept && target.ShowKept();
        if (LastFrameShownKept) return;
        _kept = same && target.BeginKeeping();
        _recording.Replay(backend);
        if (_kept) target.EndKeeping();
    }

    private readonly FrameRecording _recording = new();
    private bool _kept;

    private void DrawFrame(IRenderBackend backend, IRenderBackend measurer)
    {
        if (_context == null || _context.Backend != backend || _context.Measurer != measurer)
            _context = new RenderContext { Backend = backend, Measurer = measurer, DesignSize = new Vector2(_host.DesignWidth, _host.DesignHeight) };
        var camera = Camera.FindMain(_host);
        _context.Camera = camera;
        var viewport = camera?.PixelRect ?? new RectF(0, 0, _host.DesignWidth, _host.DesignHeight);
        var cropped = viewport.X > 0 || viewport.Y > 0 || viewport.Width < _host.DesignWidth || viewport.Height < _host.DesignHeight;
        if (cropped)
        {
            // Outside a cropped camera's viewport the screen shows bars.
            backend.Clear(Color.Black);
            backend.DrawRect(viewport, camera!.BackgroundColor);
        }
        else backend.Clear(camera?.BackgroundColor ?? ClearColor);
        _world.Clear();
        _screen.Clear();
        foreach (var r in _all)
        {
            if (!r.IsActiveAndEnabled || r.GameObject.IsDestroying) continue;
            (r.ScreenSpace ? _screen : _world).Add(r);
        }
        _worldOrder.Axis = camera?.TransparencySortAxis ?? Vector3.Zero;
        _world.Sort(_worldCompare);
        _screen.Sort(_screenCompare);
        if (cropped) backend.PushClip(viewport);
        foreach (var r in _world) DrawOne(r, backend);
        if (cropped)
        {
            backend.SetMaterial(null);
            backend.PopClip();
        }
        foreach (var r in _screen) DrawOne(r, backend);
        backend.SetMaterial(null);
    }

    private void DrawOne(Renderer r, IRenderBackend backend)
    {
        try
        {
            backend.SetMaterial(r.Material);
            backend.SetMaterialProperties(r.PropertiesOrNull);
            r.Render(_context!);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    private sealed class WorldOrder : IComparer<Renderer>
    {
        public Vector3 Axis;

        public int Compare(Renderer? a, Renderer? b)
        {
            var c = a!.SortingLayer.CompareTo(b!.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            if (Axis != Vector3.Zero)
            {
                // Farther along the axis draws first, so nearer things overlap it.
                var da = Vector3.Dot(a.Transform.Position, Axis);
                var db = Vector3.Dot(b.Transform.Position, Axis);
                c = db.CompareTo(da);
                if (c != 0) return c;
            }
            return a.sequence.CompareTo(b.sequence);
        }
    }

    private sealed class ScreenOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            var c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        }
    }
}

/// <summary>
/// The 2D camera. Orthographic by default: <see cref="OrthographicSize"/> is half the visible height in world
/// units. As a perspective camera it shows the picture plane (z = 0) from its distance with a vertical
/// <see cref="FieldOfView"/>; <see cref="HorizontalFieldOfView"/> keeps the width of the view whatever the aspect.
/// Screen points are design pixels (top-left origin, y down); viewport points run 0..1 from the bottom-left
/// of the camera's <see cref="Rect"/>, itself a normalised part of the screen (bottom-left origin).
/// </summary>
public sealed class Camera : Component
{
    private RectF _rect = new(0, 0, 1, 1);

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.08f, 0.07f, 0.1f);

    public bool Orthographic { get; set; } = true;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Renderers farther along this axis draw first (after layer and order); zero keeps creation order.</summary>
    public Vector3 TransparencySortAxis { get; set; } = Vector3.Zero;

    /// <summary>The part of the screen drawn into, normalised with a bottom-left origin; (0, 0, 1, 1) is all of it.</summary>
    public RectF Rect
    {
        get => _rect;
        set
        {
            var x = Math.Clamp(value.X, 0, 1);
            var y = Math.Clamp(value.Y, 0, 1);
            _rect = new RectF(x, y, Math.Clamp(value.Width, 0, 1 - x), Math.Clamp(value.Height, 0, 1 - y));
        }
    }

    /// <summary>The viewport in design pixels (top-left origin).</summary>
    public RectF PixelRect
    {
        get
        {
            var w = Host.DesignWidth;
            var h = Host.DesignHeight;
            return new RectF(_rect.X * w, (1 - _rect.Y - _rect.Height) * h, _rect.Width * w, _rect.Height * h);
        }
    }

    public float PixelWidth => _rect.Width * Host.DesignWidth;
    public float PixelHeight => _rect.Height * Host.DesignHeight;
    public float Aspect => PixelHeight > 0 ? PixelWidth / PixelHeight : 1f;

    /// <summary>Horizontal field of view in degrees; setting it sets <see cref="FieldOfView"/> for the current aspect.</summary>
    public float HorizontalFieldOfView
    {
        get => 2f * MathF.Atan(MathF.Tan(FieldOfView * MathEx.Deg2Rad / 2f) * Aspect) * MathEx.Rad2Deg;
        set => FieldOfView = VerticalFieldOfView(value, Aspect);
    }

    /// <summary>The vertical field of view that shows <paramref name="horizontalDegrees"/> across at <paramref name="aspect"/> (width / height).</summary>
    public static float VerticalFieldOfView(float horizontalDegrees, float aspect) =>
        2f * MathF.Atan(MathF.Tan(horizontalDegrees * MathEx.Deg2Rad / 2f) / aspect) * MathEx.Rad2Deg;

    /// <summary>Half the visible height at the picture plane, in world units.</summary>
    public float HalfHeight
    {
        get
        {
            if (Orthographic) return OrthographicSize;
            var distance = MathF.Max(0.01f, MathF.Abs(Transform.Position.Z));
            return distance * MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathEx.Deg2Rad / 2f);
        }
    }

    public float PixelsPerUnit => PixelHeight / (2f * HalfHeight);

    public static Camera? Main => GameHost.HasCurrent ? FindMain(GameHost.Current) : null;

    internal static Camera? FindMain(GameHost host)
    {
        var cached = host.TryService<MainCameraSlot>();
        if (cached?.Camera is { } c && c.IsActiveAndEnabled && !c.GameObject.IsDestroying) return c;
        return null;
    }

    protected internal override void OnEnable() => Host.Service(_ => new MainCameraSlot()).Camera ??= this;

    protected internal override void OnDisable()
    {
        var slot = Host.TryService<MainCameraSlot>();
        if (slot != null && slot.Camera == this) slot.Camera = null;
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        var r = PixelRect;
        return new Vector2((world.X - cam.X) * ppu + r.X + r.Width / 2f, r.Y + r.Height / 2f - (world.Y - cam.Y) * ppu);
    }

    /// <summary>The world point on the picture plane (z = 0) under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        var r = PixelRect;
        return new Vector3((screen.X - r.X - r.Width / 2f) / ppu + cam.X, (r.Y + r.Height / 2f - screen.Y) / ppu + cam.Y, 0);
    }

    public Vector2 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector2 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        var r = PixelRect;
        return new Vector2(r.X + viewport.X * r.Width, r.Y + (1f - viewport.Y) * r.Height);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? 1f - (screen.Y - r.Y) / r.Height : 0);
    }

    private sealed class MainCameraSlot
    {
        public Camera? Camera;
    }
}

/// <summary>Draws a sprite at its object's world position, scale and rotation.</summary>
public sealed class SpriteRenderer : Renderer, ITintable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override void Render(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0) return;
        var scale = Transform.LossyScale;
        var ppu = context.PixelsPerUnit;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
        var pos = context.WorldToScreen(Transform.Position);
        var src = sprite.Rect;
        var flipX = FlipX ^ (scale.X < 0);
        var flipY = FlipY ^ (scale.Y < 0);
        if (flipX) src = src with { Width = -src.Width };
        if (flipY) src = src with { Height = -src.Height };
        var pivot = new Vector2(flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X, flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y);
        context.Backend.DrawTexture(sprite.Texture, src, new RectF(pos.X, pos.Y, size.X, size.Y), pivot * size, -Transform.Rotation, Color);
    }
}

public enum ShapeKind { Rectangle, Circle, Triangle }

/// <summary>A flat shape drawn by code: a placeholder body, a shadow, a marker.</summary>
public sealed class ShapeRenderer : Renderer, ITintable
{
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;
    /// <summary>Size in world units; a circle's diameter is its x.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;

    public override void Render(RenderContext context)
    {
        if (Color.A <= 0) return;
        var scale = Transform.LossyScale;
        var size = Size * new Vector2(scale.X, scale.Y) * context.PixelsPerUnit;
        var pos = context.WorldToScreen(Transform.Position);
        switch (Shape)
        {
            case ShapeKind.Circle:
                context.Backend.DrawCircle(pos, MathF.Abs(size.X) / 2f, Color);
                break;
            case ShapeKind.Triangle:
                var h = size.Y / 2f;
                var w = size.X / 2f;
                context.Backend.DrawTriangle(pos + new Vector2(0, -h), pos + new Vector2(-w, h), pos + new Vector2(w, h), Color);
                break;
            default:
                context.Backend.DrawRect(new RectF(pos.X, pos.Y, size.X, size.Y), Color, size / 2f, -Transform.Rotation);
                break;
        }
    }
}

/// <summary>
/// Text placed in the world (damage numbers, labels); its size is in world units. With a <see cref="MaxWidth"/> the
/// text breaks between words into lines no wider than that, centred as a block on the transform.
/// </summary>
public sealed class TextRenderer : Renderer, ITintable
{
    public string Text { get; set; } = string.Empty;
    public FontAsset? Font { get; set; }
    public float Size { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Widest line in world units; 0 keeps the text on one line.</summary>
    public float MaxWidth { get; set; }

    // Lines are broken again only when the text, its pixel size or the width changes (speech is written a letter a frame).
    private readonly List<string> _lines = [];
    private string? _wrappedText;
    private float _wrappedPx, _wrappedWidth;

    public override void Render(RenderContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var px = Size * Transform.LossyScale.Y * context.PixelsPerUnit;
        var pos = context.WorldToScreen(Transform.Position);
        var widthPx = MaxWidth * Transform.LossyScale.X * context.PixelsPerUnit;
        if (MaxWidth <= 0)
        {
            DrawLine(context, Text, pos.X, pos.Y, px);
            return;
        }
        if (!ReferenceEquals(_wrappedText, Text) || _wrappedPx != px || _wrappedWidth != widthPx) Wrap(context, px, widthPx);
        var lineHeight = px * 1.15f;
        var top = pos.Y - lineHeight * (_lines.Count - 1) / 2f;
        for (var i = 0; i < _lines.Count; i++) DrawLine(context, _lines[i], pos.X, top + i * lineHeight, px);
    }

    private void DrawLine(RenderContext context, string line, float x, float centreY, float px)
    {
        var measured = context.Backend.MeasureText(Font, line, px);
        var left = Align switch
        {
            TextAlign.Center => x - measured.X / 2f,
            TextAlign.Right => x - measured.X,
            _ => x,
        };
        context.Backend.DrawText(Font, line, new Vector2(left, centreY - measured.Y / 2f), px, Color);
    }

    private void Wrap(RenderContext context, float px, float widthPx)
    {
        _wrappedText = Text;
        _wrappedPx = px;
        _wrappedWidth = widthPx;
        _lines.Clear();
        var line = string.Empty;
        foreach (var word in Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // A word wider than the line stands on a line of its own rather than being cut.
            if (line.Length > 0 && context.Backend.MeasureText(Font, candidate, px).X > widthPx)
            {
                _lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) _lines.Add(line);
    }
}
