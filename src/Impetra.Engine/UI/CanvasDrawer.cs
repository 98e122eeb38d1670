using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>Where and how a graphic lands on screen this frame.</summary>
public readonly struct UIDrawInfo
{
    public UIDrawInfo(RectF screenRect, float scale, float alpha)
    {
        ScreenRect = screenRect;
        Scale = scale;
        Alpha = alpha;
    }

    /// <summary>The element's rectangle in design pixels, top-left origin.</summary>
    public RectF ScreenRect { get; }

    /// <summary>Design pixels per canvas unit (the canvas scale times any scale on the way down).</summary>
    public float Scale { get; }

    /// <summary>The product of the canvas groups above.</summary>
    public float Alpha { get; }
}

/// <summary>Walks a canvas tree for drawing and for pointer hits, without allocating.</summary>
internal static class CanvasDrawer
{
    public static void Draw(Canvas canvas, IRenderBackend backend)
    {
        var rt = canvas.Rect();
        var parent = rt.Parent?.LocalToWorld ?? Matrix3x2.Identity;
        var screen = new RectF(0, 0, canvas.Host.DesignWidth, canvas.Host.DesignHeight);
        DrawNode(rt, parent, 1f, backend, canvas.Host.DesignHeight, screen);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void DrawNode(RectTransform rt, Matrix3x2 parentMatrix, float alpha, IRenderBackend backend, float designHeight, RectF clip)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf || go.IsDestroying) return;
        var m = UIMath.LocalMatrix(rt) * parentMatrix;
        Mask? mask = null;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed) alpha *= g.Alpha;
            else if (c is Mask mk && mk.Enabled && !mk.IsDestroyed) mask = mk;
        }
        if (alpha <= 0.001f) return;
        var screen = UIMath.WorldToScreen(UIMath.Bounds(m, rt.Rect), designHeight);
        var scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var info = new UIDrawInfo(screen, scale, alpha);
        // Graphics wholly outside the clip (rows scrolled out of a list) are not drawn; their children may still show.
        var visible = Overlaps(screen, clip) || screen.Width <= 0 || screen.Height <= 0;
        for (var i = 0; i < comps.Count && visible; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            if (mask != null && !mask.ShowMaskGraphic && gr.GameObject == mask.GameObject) continue;
            try { gr.Draw(backend, info); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        if (mask != null)
        {
            backend.PushClip(screen);
            clip = RectF.Intersect(clip, screen);
        }
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(child, m, alpha, backend, designHeight, clip);
        if (mask != null) backend.PopClip();
    }

    /// <summary>The topmost graphic under <paramref name="screenPoint"/> that takes the pointer, or null.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screenPoint)
    {
        var rt = canvas.Rect();
        var world = UIMath.ScreenToWorld(screenPoint, canvas.Host.DesignHeight);
        var parent = rt.Parent?.LocalToWorld ?? Matrix3x2.Identity;
        return HitNode(rt, parent, world);
    }

    private static Graphic? HitNode(RectTransform rt, Matrix3x2 parentMatrix, Vector2 world)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf || go.IsDestroying) return null;
        var m = UIMath.LocalMatrix(rt) * parentMatrix;
        var bounds = UIMath.Bounds(m, rt.Rect);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup { BlocksRaycasts: false }) return null;
            if (c is Mask && !bounds.Contains(world)) return null;
        }
        var children = rt.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not RectTransform child) continue;
            var hit = HitNode(child, m, world);
            if (hit != null) return hit;
        }
        if (!bounds.Contains(world)) return null;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false } g && g.IsRaycastHit(world, bounds)) return g;
        return null;
    }
}
