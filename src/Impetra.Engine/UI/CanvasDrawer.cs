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
        var walk = new Walk(backend, canvas.Host.DesignHeight, UISystem.Of(canvas.Host).ClipEveryMask);
        DrawNode(rt, parent, 1f, ref walk, screen);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The masks open around the node being drawn, outermost first. A mask's clip is set only when a graphic under it
    /// is about to reach outside it (and then those of the masks around it not yet set, outermost first), so a mask
    /// whose content lies inside it costs no clip, nor a walk of its content beforehand to find that out: what is
    /// drawn before the clip lies inside the mask and would not have been cut.
    /// </summary>
    private ref struct Walk(IRenderBackend backend, float designHeight, bool clipEveryMask)
    {
        public readonly IRenderBackend Backend = backend;
        public readonly float DesignHeight = designHeight;
        public readonly bool ClipEveryMask = clipEveryMask;
        private MaskLevels _levels;
        private int _depth;

        [System.Runtime.CompilerServices.InlineArray(16)]
        private struct MaskLevels
        {
            private (RectF rect, bool clipped) _level;
        }

        /// <summary>Opens a mask over <paramref name="rect"/>, its clip not set yet; the level to close it with. Masks
        /// nested too deep to follow (or all of them, to compare with the former drawing) are clipped at once.</summary>
        public int Open(RectF rect)
        {
            if (_depth == 16 || ClipEveryMask)
            {
                ClipOpen();
                Backend.PushClip(rect);
                return -1;
            }
            _levels[_depth++] = (rect, false);
            return _depth - 1;
        }

        public void Close(int level)
        {
            if (level < 0)
            {
                Backend.PopClip();
                return;
            }
            _depth--;
            if (_levels[_depth].clipped) Backend.PopClip();
        }

        /// <summary>Before a graphic over <paramref name="screen"/> is drawn: the clip of every open mask it reaches
        /// outside of is set, with those of the masks around it.</summary>
        public void Reach(RectF screen)
        {
            for (var i = _depth - 1; i >= 0; i--)
            {
                var (rect, clipped) = _levels[i];
                if (clipped) return;
                if (!Inside(screen, rect))
                {
                    ClipUpTo(i);
                    return;
                }
            }
        }

        /// <summary>Sets the clips of every open mask that has none yet, when a clip set at once must nest in them.</summary>
        private void ClipOpen() => ClipUpTo(_depth - 1);

        private void ClipUpTo(int level)
        {
            for (var i = 0; i <= level; i++)
            {
                if (_levels[i].clipped) continue;
                _levels[i].clipped = true;
                Backend.PushClip(_levels[i].rect);
            }
        }
    }

    private static void DrawNode(RectTransform rt, Matrix3x2 parentMatrix, float alpha, ref Walk walk, RectF clip)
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
        var screen = UIMath.WorldToScreen(UIMath.Bounds(m, rt.Rect), walk.DesignHeight);
        var scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var info = new UIDrawInfo(screen, scale, alpha);
        // Graphics wholly outside the clip (rows scrolled out of a list) are not drawn; their children may still show.
        var visible = Overlaps(screen, clip) || screen.Width <= 0 || screen.Height <= 0;
        var reached = false;
        for (var i = 0; i < comps.Count && visible; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            if (mask != null && !mask.ShowMaskGraphic && gr.GameObject == mask.GameObject) continue;
            if (!reached)
            {
                walk.Reach(screen);
                reached = true;
            }
            try { gr.Draw(walk.Backend, info); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        // What lies under a mask shows only inside it (within the half pixel of slack below), so a mask wholly
        // outside the clip (a screen slid off, a list scrolled out of its parent's view) hides its whole subtree:
        // none of it is walked, however large.
        if (mask != null && !Overlaps(Grow(screen, 0.5f), clip)) return;
        var children = rt.Children;
        if (children.Count == 0) return;
        var level = 0;
        if (mask != null)
        {
            level = walk.Open(screen);
            clip = RectF.Intersect(clip, screen);
        }
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(child, m, alpha, ref walk, clip);
        if (mask != null) walk.Close(level);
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
