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
        DrawNode(rt, parent, 1f, backend, canvas.Host.DesignHeight, screen, UISystem.Of(canvas.Host).ClipEveryMask);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void DrawNode(RectTransform rt, Matrix3x2 parentMatrix, float alpha, IRenderBackend backend, float designHeight, RectF clip, bool clipEveryMask)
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
        // What lies under a mask shows only inside it (within the half pixel of slack below), so a mask wholly
        // outside the clip (a screen slid off, a list scrolled out of its parent's view) hides its whole subtree:
        // none of it is walked, however large.
        if (mask != null && !Overlaps(Grow(screen, 0.5f), clip)) return;
        // A mask whose content lies wholly inside it has nothing to cut, and content wholly outside it (panels slid
        // away) shows nothing: either way no clip, which spares the backend the flush of its batch every clip costs.
        var fit = mask == null ? Fit.Inside : clipEveryMask ? Fit.Crossing : ContentFit(rt, m, designHeight, screen);
        if (fit == Fit.Outside) return;
        var clipped = fit == Fit.Crossing;
        if (clipped)
        {
            backend.PushClip(screen);
            clip = RectF.Intersect(clip, screen);
        }
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(child, m, alpha, backend, designHeight, clip, clipEveryMask);
        if (clipped) backend.PopClip();
    }

    private enum Fit { Inside, Outside, Crossing }

    /// <summary>Where the graphics under a mask lie against its rectangle (none at all counts as inside).</summary>
    private static Fit ContentFit(RectTransform rt, Matrix3x2 m, float designHeight, RectF bounds)
    {
        bool inside = false, outside = false;
        Classify(rt, m, designHeight, bounds, ref inside, ref outside);
        return inside && outside ? Fit.Crossing : outside ? Fit.Outside : Fit.Inside;
    }

    private static void Classify(RectTransform rt, Matrix3x2 m, float designHeight, RectF bounds, ref bool inside, ref bool outside)
    {
        var children = rt.Children;
        for (var i = 0; i < children.Count && !(inside && outside); i++)
        {
            if (children[i] is not RectTransform child || !child.GameObject.ActiveSelf || child.GameObject.IsDestroying) continue;
            var cm = UIMath.LocalMatrix(child) * m;
            if (HasGraphic(child.GameObject))
            {
                var screen = UIMath.WorldToScreen(UIMath.Bounds(cm, child.Rect), designHeight);
                if (Inside(screen, bounds)) inside = true;
                else if (!Overlaps(screen, bounds)) outside = true;
                else inside = outside = true;
            }
            Classify(child, cm, designHeight, bounds, ref inside, ref outside);
        }
    }

    private static bool HasGraphic(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true, IsDestroyed: false }) return true;
        return false;
    }

    // Half a pixel of slack: layout rounding puts content exactly on its mask's edge.
    private static bool Inside(RectF r, RectF b) =>
        r.X >= b.X - 0.5f && r.Y >= b.Y - 0.5f && r.XMax <= b.XMax + 0.5f && r.YMax <= b.YMax + 0.5f;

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
