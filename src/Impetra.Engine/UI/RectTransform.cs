using System.Numerics;

namespace Impetra.Engine.UI;

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The transform of an interface element: a rectangle placed inside its parent's rectangle by anchors (normalised,
/// (0,0) the parent's lower-left corner, (1,1) its upper-right), a pivot (normalised point of the element that its
/// anchored position places), the anchored position (pivot relative to the anchor point) and the size delta
/// (size minus the anchors' span). Inside a canvas y grows upwards, as in the rest of the interface maths;
/// <see cref="ScreenRect"/> gives the design-pixel rectangle (top-left origin) that pointer input uses.
/// The inherited local position is kept in step, so moving the transform directly (tweens) moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100, 100);
    private Vector2 _applied;
    private Transform? _lastParent;
    private bool _applying;
    internal bool layoutDirty = true;

    public RectTransform(GameObject gameObject) : base(gameObject)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Apply(true); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Apply(true); } }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Apply(false); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Apply(true); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Apply(true); } }
    }

    /// <summary>Lower-left corner relative to the anchors' lower-left point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply(true);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (x, y is the lower-left corner).</summary>
    public RectF Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    public Vector2 Size => _size;

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors the element to one parent edge, <paramref name="inset"/> from it, with that size along the axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Right or RectEdge.Top;
        var a = end ? 1f : 0f;
        var amin = _anchorMin;
        var amax = _anchorMax;
        var pos = _anchoredPosition;
        var sd = _sizeDelta;
        if (axis == 0)
        {
            amin.X = amax.X = a;
            sd.X = size;
            pos.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            amin.Y = amax.Y = a;
            sd.Y = size;
            pos.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        _anchorMin = amin;
        _anchorMax = amax;
        _sizeDelta = sd;
        _anchoredPosition = pos;
        Apply(true);
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply(true);
    }

    /// <summary>The four corners in canvas world space (y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = LocalToWorld;
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Bounds in canvas world space (y up, design pixels from the lower-left of the screen).</summary>
    public RectF WorldRect => UIMath.Bounds(LocalToWorld, Rect);

    /// <summary>Bounds in design pixels with the top-left origin, as pointer positions and the backend use.</summary>
    public RectF ScreenRect => UIMath.WorldToScreen(WorldRect, GameObject.Host.DesignHeight);

    /// <summary>The element's centre in design pixels (top-left origin): where a scripted tap lands.</summary>
    public Vector2 ScreenCenter => ScreenRect.Center;

    // ---- keeping the inherited local position in step with the anchors ----

    private Vector2 ParentSize() => Parent is RectTransform p ? p._size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    private void Apply(bool sizeMayChange)
    {
        var parentSize = ParentSize();
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var local = AnchorReference() + _anchoredPosition;
        var sizeChanged = size != _size;
        _size = size;
        _applied = local;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            _applying = true;
            try { LocalPosition = new Vector3(local, lp.Z); }
            finally { _applying = false; }
        }
        if (sizeMayChange)
        {
            // Children hang off this rectangle: their places (and stretched sizes) follow it.
            var children = Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i] is RectTransform c) c.Apply(true);
            if (sizeChanged) MarkLayoutDirty();
        }
    }

    protected override void OnChanged()
    {
        if (_applying) return;
        if (Parent != _lastParent)
        {
            var moved = LocalPosition.X != _applied.X || LocalPosition.Y != _applied.Y;
            _lastParent = Parent;
            if (moved) _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference();
            Apply(true);
            MarkLayoutDirty();
            return;
        }
        var p = LocalPosition;
        if (p.X != _applied.X || p.Y != _applied.Y)
        {
            _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference();
            _applied = new Vector2(p.X, p.Y);
        }
    }

    internal override void OnChildrenChanged() => MarkLayoutDirty();

    internal override void OnActiveInHierarchyChanged() => MarkLayoutDirty();

    /// <summary>
    /// Lays out its own subtree alone: a change at or under it is laid out within it, never by the whole canvas. Only
    /// for a rectangle whose place and size nothing lays out (its parent has no layout group or fitter that reads it)
    /// and that fits nothing to its content, such as a pooled cell that its owner places by code.
    /// </summary>
    public bool LayoutBoundary { get; set; }

    internal bool boundaryDirty;

    // The boundaries under this root waiting for a layout of their own.
    internal List<RectTransform>? dirtyBoundaries;

    /// <summary>Asks the canvas this element lies in to lay its tree out again before the next draw.</summary>
    public void MarkLayoutDirty()
    {
        RectTransform? boundary = null;
        Transform t = this;
        var top = this;
        while (true)
        {
            if (boundary == null && t is RectTransform { LayoutBoundary: true } b) boundary = b;
            if (t.Parent is not { } p) break;
            t = p;
            if (p is RectTransform r) top = r;
        }
        if (boundary == null)
        {
            top.layoutDirty = true;
            return;
        }
        if (boundary.boundaryDirty) return;
        boundary.boundaryDirty = true;
        (top.dirtyBoundaries ??= []).Add(boundary);
    }

    /// <summary>The top-most rectangle above (or this one): where a canvas keeps its layout flag.</summary>
    internal RectTransform LayoutRoot
    {
        get
        {
            Transform t = this;
            var top = this;
            while (t.Parent is { } p)
            {
                t = p;
                if (p is RectTransform r) top = r;
            }
            return top;
        }
    }
}

/// <summary>Small maths shared by drawing and hit testing.</summary>
public static class UIMath
{
    /// <summary>Axis-aligned bounds of <paramref name="local"/> after the matrix.</summary>
    public static RectF Bounds(Matrix3x2 m, RectF local)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        if (m.M12 == 0 && m.M21 == 0)
            return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Canvas world (y up from the bottom) to design pixels (y down from the top).</summary>
    public static RectF WorldToScreen(RectF world, float designHeight) => new(world.X, designHeight - world.YMax, world.Width, world.Height);

    public static Vector2 ScreenToWorld(Vector2 screen, float designHeight) => new(screen.X, designHeight - screen.Y);
    public static Vector2 WorldToScreen(Vector2 world, float designHeight) => new(world.X, designHeight - world.Y);

    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        if (t.LocalRotation == 0) return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        return Matrix3x2.CreateScale(s.X, s.Y)
               * Matrix3x2.CreateRotation(t.LocalRotation * MathEx.Deg2Rad)
               * Matrix3x2.CreateTranslation(p.X, p.Y);
    }
}
