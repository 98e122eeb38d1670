using System.Numerics;

namespace Impetra.Engine;

/// <summary>What a renderer needs while drawing: the backend and the camera that maps world to screen.</summary>
public sealed class RenderContext
{
    public required IRenderBackend Backend { get; init; }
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
    public Material? Material { get; set; }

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
    private long _sequence;
    private RenderContext? _context;

    internal RenderList(GameHost host) => _host = host;

    public Color ClearColor { get; set; } = new(0.08f, 0.07f, 0.1f);

    internal void Add(Renderer r)
    {
        r.sequence = _sequence++;
        _all.Add(r);
    }

    internal void Compact() => _all.RemoveAll(static r => r.IsDestroyed);

    public void Draw(IRenderBackend backend)
    {
        if (_context == null || _context.Backend != backend)
            _context = new RenderContext { Backend = backend, DesignSize = new Vector2(_host.DesignWidth, _host.DesignHeight) };
        var camera = Camera.FindMain(_host);
        _context.Camera = camera;
        backend.Clear(camera?.BackgroundColor ?? ClearColor);
        _world.Clear();
        _screen.Clear();
        foreach (var r in _all)
        {
            if (!r.IsActiveAndEnabled || r.GameObject.IsDestroying) continue;
            (r.ScreenSpace ? _screen : _world).Add(r);
        }
        _worldOrder.Axis = camera?.TransparencySortAxis ?? Vector2.Zero;
        _world.Sort(_worldOrder);
        _screen.Sort(_screenOrder);
        foreach (var r in _world) DrawOne(r, backend);
        foreach (var r in _screen) DrawOne(r, backend);
        backend.SetMaterial(null);
    }

    private void DrawOne(Renderer r, IRenderBackend backend)
    {
        try
        {
            backend.SetMaterial(r.Material);
            r.Render(_context!);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    private sealed class WorldOrder : IComparer<Renderer>
    {
        public Vector2 Axis;

        public int Compare(Renderer? a, Renderer? b)
        {
            var c = a!.SortingLayer.CompareTo(b!.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            if (Axis != Vector2.Zero)
            {
                // Farther along the axis draws first, so nearer things overlap it.
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                c = (pb.X * Axis.X + pb.Y * Axis.Y).CompareTo(pa.X * Axis.X + pa.Y * Axis.Y);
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
/// An orthographic 2D camera. <see cref="OrthographicSize"/> is half the visible height in world units.
/// Screen points are design pixels (top-left origin, y down); viewport points run 0..1 from the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.08f, 0.07f, 0.1f);

    /// <summary>Renderers farther along this axis draw first; zero keeps creation order.</summary>
    public Vector2 TransparencySortAxis { get; set; } = Vector2.Zero;

    public float PixelsPerUnit => Host.DesignHeight / (2f * OrthographicSize);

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
        return new Vector2((world.X - cam.X) * ppu + Host.DesignWidth / 2f, Host.DesignHeight / 2f - (world.Y - cam.Y) * ppu);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((screen.X - Host.DesignWidth / 2f) / ppu + cam.X, (Host.DesignHeight / 2f - screen.Y) / ppu + cam.Y, 0);
    }

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X / Host.DesignWidth, 1f - s.Y / Host.DesignHeight);
    }

    public Vector3 ViewportToWorldPoint(Vector2 viewport) =>
        ScreenToWorldPoint(new Vector2(viewport.X * Host.DesignWidth, (1f - viewport.Y) * Host.DesignHeight));

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * Host.DesignWidth, (1f - viewport.Y) * Host.DesignHeight);
    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / Host.DesignWidth, 1f - screen.Y / Host.DesignHeight);

    private sealed class MainCameraSlot
    {
        public Camera? Camera;
    }
}

/// <summary>Draws a sprite at its object's world position, scale and rotation.</summary>
public sealed class SpriteRenderer : Renderer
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
public sealed class ShapeRenderer : Renderer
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

/// <summary>Text placed in the world (damage numbers, labels); its size is in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = string.Empty;
    public FontAsset? Font { get; set; }
    public float Size { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public override void Render(RenderContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var px = Size * Transform.LossyScale.Y * context.PixelsPerUnit;
        var pos = context.WorldToScreen(Transform.Position);
        var measured = context.Backend.MeasureText(Font, Text, px);
        var x = Align switch
        {
            TextAlign.Center => pos.X - measured.X / 2f,
            TextAlign.Right => pos.X - measured.X,
            _ => pos.X,
        };
        context.Backend.DrawText(Font, Text, new Vector2(x, pos.Y - measured.Y / 2f), px, Color);
    }
}
