/*
 * Turns drags, wheel steps, page jumps and normalised values into a new anchored position for the
 * content, which only SetContentPosition writes and reports to OnValueChanged. ContentBounds
 * measures the content in the view's space, and CalculateOffset works out from it how far a
 * planned move would open a gap at an edge. OnBeginDrag must come first in a drag, as it records
 * the start points that OnDrag and OnEndDrag measure from. Each frame LateUpdate advances a page
 * slide, or else glides and settles the content, or else measures the drag's velocity for a later
 * glide.
 */
using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>
/// Unrestricted gets no edge correction at all; Elastic lets a drag overshoot with growing
/// resistance and eases back; Clamped cuts each drag or glide step off at the edge.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls <see cref="Content"/> (a child of <see cref="Viewport"/>) by dragging and the wheel, horizontally and/or
/// vertically, with inertia and an elastic or clamped edge; optionally snaps to pages one viewport long.
/// Normalised positions run 0..1: 0 is the left or the bottom, 1 the right or the top. All motion runs in real
/// time, so scrolling works while the game is paused.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate. It is refreshed on idle and sliding
    /// frames too, so the first frame of a drag measures only its own movement.
    /// </summary>
    private Vector2 _prevPosition;
    private double _dragStartTime;
    private bool _snapping;
    private Vector2 _snapFrom;
    private Vector2 _snapTo;
    private float _snapTime;
    private int _dragStartPage;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic edge takes to settle.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, a drag builds up no velocity and any left over is dropped, but the elastic return
    /// still runs.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>After a drag, settle on a whole page (a viewport's length along the scrolling axis).</summary>
    public bool SnapToPages { get; set; }

    /// <summary>
    /// Zero or less makes GoToPage jump straight to its target.
    /// </summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>A drag shorter than this (real seconds) and longer than <see cref="SwipeDistance"/> turns one page.</summary>
    public float SwipeTime { get; set; } = 0.3f;

    public float SwipeDistance { get; set; } = 50f;

    /// <summary>
    /// Set by GoToPage alone, so a wheel step or a drag without page snapping leaves it as it was;
    /// PagePosition tells where the view really is.
    /// </summary>
    public int CurrentPage { get; private set; }

    public bool IsSnapping => _snapping;

    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public UIEvent<int> OnPageChanged { get; } = new();

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>
    /// Index of the paging axis, 0 for X and 1 for Y; horizontal wins when both directions are on.
    /// </summary>
    private int SnapAxis => Horizontal ? 0 : 1;

    // ---- bounds ----

    private RectF ViewBounds() => ViewRect.Rect;

    /// <summary>The content's rectangle in the viewport's space; a content smaller than the view counts as view-sized,
    /// spread about the content's pivot, so it rests against the edge its pivot names.</summary>
    private RectF ContentBounds()
    {
        if (Content == null) return default;
        var view = ViewRect;
        var r = Content.Rect;
        var a = view.InverseTransformPoint(Content.TransformPoint(new Vector2(r.X, r.Y)));
        var b = view.InverseTransformPoint(Content.TransformPoint(new Vector2(r.XMax, r.YMax)));
        // The two corners can swap when the content is flipped, so they are sorted again in the
        // view's space.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var vb = ViewBounds();
        var pivot = Content.Pivot;
        if (size.X < vb.Width)
        {
            // A view 100 wide with content at 0..60 has 40 to spare: pivot 0 gives 0..100, pivot 1
            // gives -40..60, and pivot 0.5 gives -20..80.
            var excess = vb.Width - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1 - pivot.X);
        }
        if (size.Y < vb.Height)
        {
            var excess = vb.Height - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1 - pivot.Y);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Returns the correction to add to a move of delta so that the content still covers the view.
    /// The delta is relative to where the content is now, not to where a drag began. With the view
    /// at 0..100 and the content at -50..150, a delta of 70 puts the left edge at 20, so the offset
    /// is -20.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || Content == null) return offset;
        var c = ContentBounds();
        var v = ViewBounds();
        if (Horizontal)
        {
            var min = c.X + delta.X;
            var max = c.XMax + delta.X;
            if (min > v.X) offset.X = v.X - min;
            else if (max < v.XMax) offset.X = v.XMax - max;
        }
        if (Vertical)
        {
            var min = c.Y + delta.Y;
            var max = c.YMax + delta.Y;
            if (max < v.YMax) offset.Y = v.YMax - max;
            else if (min > v.Y) offset.Y = v.Y - min;
        }
        return offset;
    }

    // ---- normalised position ----

    public float HorizontalNormalizedPosition
    {
        get
        {
            EnsureLayout();
            var c = ContentBounds();
            var v = ViewBounds();
            // Content that fits has no range to divide by, so the answer is one of the two ends,
            // by whether it has shifted left of the view.
            if (c.Width <= v.Width + 0.001f) return v.X > c.X + 0.001f ? 1 : 0;
            return (v.X - c.X) / (c.Width - v.Width);
        }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            EnsureLayout();
            var c = ContentBounds();
            var v = ViewBounds();
            if (c.Height <= v.Height + 0.001f) return v.Y > c.Y + 0.001f ? 1 : 0;
            return (v.Y - c.Y) / (c.Height - v.Height);
        }
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are set one after the other, so listeners may hear two changes, the first still
        // with the old Y.
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        EnsureLayout();
        var c = ContentBounds();
        var v = ViewBounds();
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        // With a view of 0..100 and content 300 wide, 200 is hidden, so 0.25 puts the content's
        // left edge at -50. The value is not clamped, so one outside 0..1 aims past the edge.
        var contentMin = (axis == 0 ? v.X : v.Y) - value * hidden;
        var delta = contentMin - (axis == 0 ? c.X : c.Y);
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        SetContentPosition(p);
        Velocity = Vector2.Zero;
        _snapping = false;
    }

    // ---- pages ----

    public int PageCount
    {
        get
        {
            EnsureLayout();
            var c = ContentBounds();
            var v = ViewBounds();
            var view = SnapAxis == 0 ? v.Width : v.Height;
            var content = SnapAxis == 0 ? c.Width : c.Height;
            // Half a unit of slack keeps rounding from adding a page: 300.3 over a view of 100
            // gives 2.998, so 3 pages and not 4. The floor of 1 keeps the clamp in GoToPage valid
            // when there is no content.
            return view <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling((content - 0.5f) / view));
        }
    }

    /// <summary>Where the view is, in pages (fractional while between pages).</summary>
    public float PagePosition
    {
        get
        {
            var c = ContentBounds();
            var v = ViewBounds();
            // Pages count from the left, or from the top when vertical: content whose top is 150
            // above the top of a view 100 high is at 1.5.
            return SnapAxis == 0 ? (v.Width > 0 ? (v.X - c.X) / v.Width : 0) : (v.Height > 0 ? (c.YMax - v.YMax) / v.Height : 0);
        }
    }

    /// <summary>Moves to a page (clamped to the pages there are), sliding unless <paramref name="animate"/> is off.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (Content == null) return;
        EnsureLayout();
        page = Math.Clamp(page, 0, PageCount - 1);
        var c = ContentBounds();
        var v = ViewBounds();
        var target = Content.AnchoredPosition;
        if (SnapAxis == 0) target.X += v.X - page * v.Width - c.X;
        else target.Y += v.YMax + page * v.Height - c.YMax;
        // The last page may be shorter than the view. Content 250 wide in a view of 100 would move
        // by -200 for page 2, and the offset of 50 stops it at -150, flush with the right edge.
        if (MovementType != MovementType.Unrestricted) target += CalculateOffset(target - Content.AnchoredPosition);
        Velocity = Vector2.Zero;
        // Compared before CurrentPage is overwritten; listeners are told last, when an animated
        // slide has been set up but has not yet moved.
        var changed = page != CurrentPage;
        CurrentPage = page;
        if (animate && SnapDuration > 0)
        {
            _snapping = true;
            _snapFrom = Content.AnchoredPosition;
            _snapTo = target;
            _snapTime = 0;
        }
        else
        {
            _snapping = false;
            SetContentPosition(target);
        }
        if (changed) OnPageChanged.Invoke(page);
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData e)
    {
        Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        EnsureLayout();
        _dragging = true;
        _snapping = false;
        Velocity = Vector2.Zero;
        _pointerStart = ToViewLocal(e);
        // OnDrag adds the whole pointer movement to this start, so corrections made at an edge do
        // not pile up from one event to the next.
        _contentStart = Content.AnchoredPosition;
        _dragStartTime = Host.Clock.RealtimeSinceStartup;
        _dragStartPage = CurrentPage;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var delta = ToViewLocal(e) - _pointerStart;
        var position = _contentStart + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        // CalculateOffset measures from the content's present place, so the planned position is
        // turned into a delta from there first.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var v = ViewBounds();
            // The position is already back at the edge, and this returns part of the overshoot.
            // Pulling 100 past the edge of a view 1000 long shows about 52.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        if (!SnapToPages || Content == null) return;
        var moved = ToViewLocal(e) - _pointerStart;
        var along = SnapAxis == 0 ? moved.X : moved.Y;
        var quick = Host.Clock.RealtimeSinceStartup - _dragStartTime < SwipeTime && MathF.Abs(along) > SwipeDistance;
        int target;
        if (quick)
        {
            // Dragging left (or up) brings the next page in.
            var step = SnapAxis == 0 ? (along < 0 ? 1 : -1) : (along > 0 ? 1 : -1);
            // Counted from the page the drag began on, however far the content has moved; GoToPage
            // clamps a step beyond the first or last page.
            target = _dragStartPage + step;
        }
        else target = (int)MathF.Round(PagePosition);
        GoToPage(target);
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        EnsureLayout();
        var amount = e.ScrollDelta * ScrollSensitivity;
        var p = Content.AnchoredPosition;
        // The wheel drives one axis, vertical first. A positive delta moves the content down, or
        // right when only horizontal scrolling is on.
        if (Vertical) p.Y -= amount;
        else if (Horizontal) p.X += amount;
        // Elastic content is held at the edge here too, so the wheel does not overshoot as a drag
        // can.
        if (MovementType != MovementType.Unrestricted) p += CalculateOffset(p - Content.AnchoredPosition);
        SetContentPosition(p);
    }

    private Vector2 ToViewLocal(PointerEventData e) => ViewRect.InverseTransformPoint(e.WorldPosition);

    /// <summary>
    /// Resistance curve that keeps the sign of the overshoot and approaches viewSize without
    /// reaching it, however far the pointer goes.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        EnsureLayout();
        var dt = Host.Clock.UnscaledDeltaTime;
        // The velocity measurement and SmoothDamp both divide by dt, so a frame without elapsed
        // time is skipped.
        if (dt <= 0) return;
        var position = Content.AnchoredPosition;
        if (_snapping)
        {
            _snapTime += dt;
            var t = MathEx.Clamp01(_snapTime / SnapDuration);
            // Cubic ease-out, fast at first: halfway through the time, 1 - 0.5^3 = 0.875 of the
            // way is covered.
            var eased = 1 - MathF.Pow(1 - t, 3);
            SetContentPosition(Vector2.Lerp(_snapFrom, _snapTo, eased));
            if (t >= 1) _snapping = false;
            _prevPosition = Content.AnchoredPosition;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == MovementType.Elastic && offset[axis] != 0)
                {
                    var speed = velocity[axis];
                    // SmoothDamp takes over the glide's speed, so content flung past an edge slows
                    // down and returns without a jolt.
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 falls to about 367 after half a second and 135 after one.
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1) velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else velocity[axis] = 0;
            }
            if (!Horizontal) velocity.X = 0;
            if (!Vertical) velocity.Y = 0;
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the latest speed, by about a sixth at 60 frames a second, which evens
            // out jitter. Holding the pointer still before release lets the velocity fade, so the
            // content is not flung.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// A disabled axis keeps its current value whatever the caller asks for, and listeners hear
    /// nothing when the position stays the same.
    /// </summary>
    private void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        if (!Horizontal) p.X = Content.AnchoredPosition.X;
        if (!Vertical) p.Y = Content.AnchoredPosition.Y;
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPositionRaw());
    }

    /// <summary>
    /// The value sent to listeners. It can leave 0..1 while the content is past an edge, and an
    /// axis whose content fits reports 0.
    /// </summary>
    private Vector2 NormalizedPositionRaw()
    {
        var c = ContentBounds();
        var v = ViewBounds();
        var x = c.Width <= v.Width + 0.001f ? 0 : (v.X - c.X) / (c.Width - v.Width);
        var y = c.Height <= v.Height + 0.001f ? 0 : (v.Y - c.Y) / (c.Height - v.Height);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Called before rectangles are measured, so that bounds do not come from an outdated layout.
    /// </summary>
    private void EnsureLayout() => LayoutEngine.EnsureUpToDate(RectTransform);

    /// <summary>
    /// Critically damped spring step: moves current towards target in roughly smoothTime seconds
    /// and updates velocity for the next call. It needs dt above zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Cheap approximation of e^-x; at x = 1 it gives 0.3683 against 0.3679.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; it then stops exactly
        // there with zero velocity, so the edge does not bounce.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
