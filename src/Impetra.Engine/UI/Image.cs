using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>Something drawn in a canvas rectangle; it takes the pointer unless <see cref="RaycastTarget"/> is off.</summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>Whether a pointer over this graphic hits it (and so is stopped from reaching what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint applied by the button or toggle that uses this graphic (pressed, disabled).</summary>
    public Color StateTint { get; set; } = Color.White;

    protected Color FinalColor(in UIDrawInfo info)
    {
        var c = _color * StateTint;
        return c with { A = c.A * info.Alpha };
    }

    public abstract void Draw(IRenderBackend backend, in UIDrawInfo info);

    /// <summary>Finer hit test inside the element's bounds; by default the whole rectangle counts.</summary>
    public virtual bool IsRaycastHit(Vector2 canvasWorldPoint, RectF worldBounds) => true;
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour when there is none) in the element's rectangle: stretched, nine-sliced by the
/// sprite's border, or filled by <see cref="FillAmount"/> for bars and timers.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            // The sprite's size is its preferred size: only a group or a fitter reading it needs a new layout.
            if (gameObject == null || LayoutUtility.SizeIsRead(RectTransform)) SetLayoutDirty();
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathEx.Clamp01(value);
    }

    /// <summary>Keeps the sprite's shape inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the sprite at its own size (the rectangle of a layout element follows).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, _sprite.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, _sprite.Rect.Height);
    }

    public override void Draw(IRenderBackend backend, in UIDrawInfo info)
    {
        var color = FinalColor(info);
        if (color.A <= 0) return;
        var dest = info.ScreenRect;
        if (dest.Width <= 0 || dest.Height <= 0) return;
        if (_sprite != null && PreserveAspect && Type != ImageType.Sliced) dest = FitAspect(dest, _sprite.Rect);
        switch (Type)
        {
            case ImageType.Sliced when _sprite != null && _sprite.Border != Vector4.Zero:
                DrawSliced(backend, _sprite, dest, info.Scale, color);
                break;
            case ImageType.Filled:
                DrawFilled(backend, dest, color);
                break;
            default:
                DrawPlain(backend, dest, color);
                break;
        }
    }

    private void DrawPlain(IRenderBackend backend, RectF dest, Color color)
    {
        if (_sprite == null) backend.DrawRect(dest, color);
        else backend.DrawTexture(_sprite.Texture, _sprite.Rect, dest, Vector2.Zero, 0, color);
    }

    private static RectF FitAspect(RectF dest, RectF src)
    {
        if (src.Width <= 0 || src.Height <= 0) return dest;
        var aspect = src.Width / src.Height;
        if (dest.Width / dest.Height > aspect)
        {
            var w = dest.Height * aspect;
            return dest with { X = dest.X + (dest.Width - w) / 2, Width = w };
        }
        var h = dest.Width / aspect;
        return dest with { Y = dest.Y + (dest.Height - h) / 2, Height = h };
    }

    private static void DrawSliced(IRenderBackend backend, Sprite sprite, RectF dest, float scale, Color color)
    {
        var src = sprite.Rect;
        var b = sprite.Border; // left, top, right, bottom in sprite pixels
        float l = b.X * scale, t = b.Y * scale, r = b.Z * scale, bo = b.W * scale;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (l + r > dest.Width && l + r > 0)
        {
            var k = dest.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (t + bo > dest.Height && t + bo > 0)
        {
            var k = dest.Height / (t + bo);
            t *= k;
            bo *= k;
        }
        Span<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        Span<float> sy = [src.Y, src.Y + b.Y, src.YMax - b.W, src.YMax];
        Span<float> dx = [dest.X, dest.X + l, dest.XMax - r, dest.XMax];
        Span<float> dy = [dest.Y, dest.Y + t, dest.YMax - bo, dest.YMax];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var dw = dx[i + 1] - dx[i];
            var dh = dy[j + 1] - dy[j];
            var sw = sx[i + 1] - sx[i];
            var sh = sy[j + 1] - sy[j];
            if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) continue;
            backend.DrawTexture(sprite.Texture, new RectF(sx[i], sy[j], sw, sh), new RectF(dx[i], dy[j], dw, dh), Vector2.Zero, 0, color);
        }
    }

    private void DrawFilled(IRenderBackend backend, RectF dest, Color color)
    {
        var a = _fillAmount;
        if (a <= 0) return;
        var src = _sprite?.Rect ?? default;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == 1;
                var d = new RectF(fromRight ? dest.XMax - dest.Width * a : dest.X, dest.Y, dest.Width * a, dest.Height);
                var s = new RectF(fromRight ? src.XMax - src.Width * a : src.X, src.Y, src.Width * a, src.Height);
                DrawPart(backend, s, d, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == 1;
                var d = new RectF(dest.X, fromTop ? dest.Y : dest.YMax - dest.Height * a, dest.Width, dest.Height * a);
                var s = new RectF(src.X, fromTop ? src.Y : src.YMax - src.Height * a, src.Width, src.Height * a);
                DrawPart(backend, s, d, color);
                break;
            }
            default:
                DrawRadial(backend, dest, src, color);
                break;
        }
    }

    private void DrawPart(IRenderBackend backend, RectF src, RectF dest, Color color)
    {
        if (_sprite == null) backend.DrawRect(dest, color);
        else backend.DrawTexture(_sprite.Texture, src, dest, Vector2.Zero, 0, color);
    }

    private void DrawRadial(IRenderBackend backend, RectF dest, RectF src, Color color)
    {
        if (_fillAmount >= 1f)
        {
            DrawPlain(backend, dest, color);
            return;
        }
        // Angles run clockwise from straight up; the fill sweeps from its origin edge.
        var start = (FillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        var sweep = 360f * _fillAmount * (FillClockwise ? 1 : -1);
        var hw = dest.Width / 2;
        var hh = dest.Height / 2;
        var corner = MathF.Atan2(hw, hh) * MathEx.Rad2Deg;
        Span<float> corners = [corner, 180 - corner, 180 + corner, 360 - corner];
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = start;
        var lo = MathF.Min(start, start + sweep);
        var hi = MathF.Max(start, start + sweep);
        Span<float> found = stackalloc float[8];
        var f = 0;
        for (var k = -1; k <= 1; k++)
        foreach (var c in corners)
        {
            var ang = c + 360 * k;
            if (ang > lo && ang < hi && f < found.Length) found[f++] = ang;
        }
        found[..f].Sort();
        if (sweep < 0) found[..f].Reverse();
        for (var i = 0; i < f && n < angles.Length - 1; i++) angles[n++] = found[i];
        angles[n++] = start + sweep;
        var centre = dest.Center;
        for (var i = 0; i + 1 < n; i++)
        {
            var p1 = Edge(centre, hw, hh, angles[i]);
            var p2 = Edge(centre, hw, hh, angles[i + 1]);
            if (_sprite == null) backend.DrawTriangle(centre, p1, p2, color);
            else
                backend.DrawTextureTriangle(_sprite.Texture, centre, p1, p2,
                    Uv(centre, dest, src), Uv(p1, dest, src), Uv(p2, dest, src), color);
        }
    }

    private static Vector2 Edge(Vector2 centre, float hw, float hh, float degrees)
    {
        var r = degrees * MathEx.Deg2Rad;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return centre + d * MathF.Min(tx, ty);
    }

    private static Vector2 Uv(Vector2 p, RectF dest, RectF src) =>
        new(src.X + (p.X - dest.X) / dest.Width * src.Width, src.Y + (p.Y - dest.Y) / dest.Height * src.Height);

    // ---- layout: an image asks for its sprite's size ----

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => _sprite?.Rect.Width ?? 0;
    public float PreferredHeight => _sprite?.Rect.Height ?? 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
