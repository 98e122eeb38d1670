/*
 * Works out the sizes and positions of a tree of rectangles from what their components ask for.
 * LayoutEngine.Rebuild lists the active tree with parents before children and makes two sweeps for
 * widths, then two for heights: the first runs from the leaves up and lets each ILayoutElement
 * compute its sizes, the second runs from the root down and lets each ILayoutController set
 * rectangles. Groups keep their child list and totals from the first sweep and spend them in the
 * second, so the order of the calls matters. LayoutUtility merges the answers of several
 * components on one object into one number. Property setters only mark the layout dirty;
 * UpdateRoot does the work later, for the whole tree or just for the boundaries that changed.
 */
using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>What an element asks of the layout: minimum, preferred and flexible sizes (-1: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Runs before the width properties are read, and after the same call on the object's
    /// descendants. The vertical call comes once widths have been set, so heights may depend on
    /// them.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several layout elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sizes set by hand for the layout, overriding what the graphics ask for; or keeps the object out of its group.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    /// <summary>
    /// Negative means no opinion: LayoutUtility.Get skips such a value and looks at the other
    /// components. Zero is an opinion and can override a group's larger request.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    private bool _ignore;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; SetLayoutDirty(); } }
    public float MinWidth { get => _minW; set { _minW = value; SetLayoutDirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; SetLayoutDirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; SetLayoutDirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; SetLayoutDirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; SetLayoutDirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; SetLayoutDirty(); } }
    /// <summary>
    /// Beats the 0 of a layout group on the same object, but for each quantity separately. With a
    /// preferred width of 50 set here and a group asking for min 80 and preferred 200, the min
    /// stays 80 and the preferred width becomes max(80, 50) = 80.
    /// </summary>
    public int LayoutPriority => 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset(float left, float right, float top, float bottom)
{
    /// <summary>
    /// The group's Padding property returns this struct by value, so a change to one side must be
    /// assigned back as a whole, which also marks the layout dirty.
    /// </summary>
    public float Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
    public static RectOffset All(float v) => new(v, v, v, v);
}

public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is width and any other value is height, the same convention as the axis arguments of
    /// the groups.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, 0, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, 3, 0);
    /// <summary>
    /// Preferred is raised to at least min, so callers can interpolate from min to preferred
    /// without the range turning round.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Get(rt, 0, 0), Get(rt, 1, 0));
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Get(rt, 3, 0), Get(rt, 4, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, 2, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, 5, 0);

    /// <summary>
    /// Picks one number from the enabled components on the object; which runs from 0 to 5 as min,
    /// preferred and flexible width, then the same for height. The fallback is returned when none
    /// has an opinion.
    /// </summary>
    private static float Get(RectTransform rt, int which, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var comps = rt.GameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            var v = which switch
            {
                0 => e.MinWidth, 1 => e.PreferredWidth, 2 => e.FlexibleWidth,
                3 => e.MinHeight, 4 => e.PreferredHeight, _ => e.FlexibleHeight,
            };
            // Tested before the priority, so a high-priority component without an opinion does not
            // hide a lower one that has one.
            if (v < 0) continue;
            // A higher priority replaces the value even with a smaller one; at equal priority the
            // larger wins, so 30 and 50 give 50 in either component order.
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// Whether a layout reads this element's own preferred size: a group on its parent (which places its children
    /// by their sizes) or a fitter on the element itself. Elsewhere its content can change without a new layout.
    /// </summary>
    public static bool SizeIsRead(RectTransform rt)
    {
        if (Has<ContentSizeFitter>(rt.GameObject)) return true;
        return rt.Parent is { } parent && Has<LayoutGroup>(parent.GameObject);
    }

    /// <summary>
    /// Enabled is not tested here, unlike in Get, so a disabled fitter or group still counts as a
    /// reader of the size.
    /// </summary>
    private static bool Has<T>(GameObject owner) where T : class
    {
        var comps = owner.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && !comps[i].IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Keeps the object out of its parent group's child list only. Collect still visits it, so the
    /// layout inside it is computed as usual.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        var comps = rt.GameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IgnoreLayout: true, Enabled: true, IsDestroyed: false }) return true;
        return false;
    }
}

/// <summary>Something that sets rectangles during the layout pass: its own (a fitter) or its children's (a group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Rebuilds a tree's layout: widths bottom-up then top-down, then heights (which may depend on widths).</summary>
public static class LayoutEngine
{
    /// <summary>
    /// Scratch list reused between rebuilds, one for each thread. It is created on first use in
    /// Rebuild, because an initializer on a thread-static field runs for one thread only. Nothing
    /// called during the sweeps may start another Rebuild on the same thread, as that would clear
    /// the list under the running loops.
    /// </summary>
    [ThreadStatic] private static List<RectTransform>? _order;

    /// <summary>Lays the canvas containing <paramref name="rt"/> out now (after building or reordering by code).</summary>
    public static void ForceRebuild(RectTransform rt)
    {
        // Goes up to the layout root, so the whole tree is laid out even when rt is a small part
        // of it.
        var root = rt.LayoutRoot;
        Rebuild(root);
        root.layoutDirty = false;
    }

    /// <summary>Lays out the tree of <paramref name="rt"/> if anything in it changed; nothing otherwise.</summary>
    public static void EnsureUpToDate(RectTransform rt)
    {
        var root = rt.LayoutRoot;
        if (root.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.UpdateLayout();
            return;
        }
        UpdateRoot(root);
    }

    /// <summary>The whole tree when anything outside a layout boundary changed, else only the boundaries that did.</summary>
    internal static void UpdateRoot(RectTransform root)
    {
        var pending = root.dirtyBoundaries;
        if (root.layoutDirty)
        {
            Rebuild(root);
            // Cleared after the rebuild, so a mark set on the root while the sweeps resize
            // rectangles is dropped too and does not cause another full pass.
            root.layoutDirty = false;
            if (pending == null) return;
            // The full rebuild has already covered the boundaries in this tree, so their flags and
            // the queue are reset together without laying them out again.
            foreach (var b in pending) b.boundaryDirty = false;
            pending.Clear();
            return;
        }
        if (pending == null || pending.Count == 0) return;
        // Indexed, with the count read afresh on each turn: a boundary queued while another is
        // being rebuilt is handled in this same run, where a foreach would throw on the changed
        // list.
        for (var i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            b.boundaryDirty = false;
            // One moved under another root since is laid out with that root's tree.
            if (b.LayoutRoot != root) b.LayoutRoot.layoutDirty = true;
            else if (b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroying) Rebuild(b);
        }
        pending.Clear();
    }

    /// <summary>
    /// Also accepts a boundary inside a tree, which then acts as the root of its own part. Going
    /// backwards through the list means a group sums its children after they have computed their
    /// sizes; going forwards means a parent has its final size before its children divide it.
    /// Heights wait for both width sweeps because, for example, a flexible grid counts its rows
    /// from its final width.
    /// </summary>
    internal static void Rebuild(RectTransform root)
    {
        var order = _order ??= new List<RectTransform>(256);
        order.Clear();
        Collect(root, order);
        for (var i = order.Count - 1; i >= 0; i--) ForEach(order[i], 0, true);
        for (var i = 0; i < order.Count; i++) ForEach(order[i], 0, false);
        for (var i = order.Count - 1; i >= 0; i--) ForEach(order[i], 1, true);
        for (var i = 0; i < order.Count; i++) ForEach(order[i], 1, false);
        // Drops the references so the static list does not keep destroyed transforms alive; the
        // capacity stays for the next rebuild.
        order.Clear();
    }

    /// <summary>
    /// Adds a parent before its descendants, which the sweep directions rely on. An inactive or
    /// dying object cuts off its whole subtree, and so does a child that is not a RectTransform.
    /// ActiveSelf is enough below the start, since the descent has already checked the parents.
    /// </summary>
    private static void Collect(RectTransform rt, List<RectTransform> order)
    {
        if (!rt.GameObject.ActiveSelf || rt.GameObject.IsDestroying) return;
        order.Add(rt);
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) Collect(c, order);
    }

    private static void ForEach(RectTransform rt, int axis, bool calculate)
    {
        var comps = rt.GameObject.components;
        if (calculate)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            return;
        }
        // The object's own size first (fitters), then its children (groups).
        for (var pass = 0; pass < 2; pass++)
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutController c || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            // Lets fitters through in the first pass and the other controllers in the second. A
            // group divides the current size of its rectangle, so a fitter on the same object must
            // have set that size before.
            if ((pass == 0) != (c is ContentSizeFitter)) continue;
            // A controller that throws is logged and skipped, so the rest of the tree still gets
            // its layout.
            try
            {
                if (axis == 0) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}

/// <summary>Base of the layout groups: arranges the active children (in child order) inside the padding.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Indexed by axis: 0 for widths, 1 for heights. Written through SetLayoutInput while sizes are
    /// computed, and read both by the parent's layout and by this group when it places its
    /// children.
    /// </summary>
    private readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and reused by the vertical calculation and both
    /// placing steps, so all of them work on the same children in the same order.
    /// </summary>
    protected readonly List<RectTransform> children = new();

    public RectOffset Padding { get => _padding; set { _padding = value; SetLayoutDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetLayoutDirty(); } }

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var kids = RectTransform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform c || !c.GameObject.ActiveSelf || c.GameObject.IsDestroying || LayoutUtility.IgnoresLayout(c)) continue;
            children.Add(c);
        }
        CalculateAxis(0);
    }

    public virtual void CalculateLayoutInputVertical() => CalculateAxis(1);

    /// <summary>
    /// Must finish by passing the totals for this axis, padding included, to SetLayoutInput;
    /// otherwise the values of the previous layout remain.
    /// </summary>
    protected abstract void CalculateAxis(int axis);

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInput(float min, float preferred, float flexible, int axis)
    {
        _min[axis] = min;
        _preferred[axis] = preferred;
        _flexible[axis] = flexible;
    }

    protected float PaddingOn(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0, 0.5 or 1: where along the axis leftover space puts the children (y: 0 is the top).</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>
    /// Distance from the left or top edge to the first child. With size 300, padding 10 left and 20
    /// right, and content 100, the surplus is 170; centred, the start is 10 + 85 = 95. If the
    /// content is too big the surplus is negative, and centring lets it stick out on both sides.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + PaddingOn(axis);
        var available = RectTransform.Size[axis];
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOn(axis);
    }

    /// <summary>
    /// Places the child at pos from the parent's left or top edge. Without a size the child keeps
    /// its current one and only moves.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var s = size ?? child.Size[axis];
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, s);
    }
}

/// <summary>Shared maths of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlW = true, _controlH = true, _expandW, _expandH;

    public float Spacing { get => _spacing; set { _spacing = value; SetLayoutDirty(); } }

    /// <summary>Set the children's widths from their layout sizes (else each keeps its own width).</summary>
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; SetLayoutDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; SetLayoutDirty(); } }

    /// <summary>Let the children share leftover width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; SetLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; SetLayoutDirty(); } }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// What one child contributes on an axis; both the totals and the placing use it, so they
    /// agree. A child whose size is not controlled counts with its current size as min and
    /// preferred. Forced expansion still gives it a flexible share of at least 1, so its slot can
    /// grow while the child itself does not.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlW : _controlH;
        var expand = axis == 0 ? _expandW : _expandH;
        if (!control)
        {
            min = child.Size[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// Along the group's direction the children add up; across it the largest one decides. Totals
    /// start at the padding, so an empty group asks for just that. In a horizontal group with
    /// padding 20 in all, spacing 5 and preferred widths 50 and 70, the preferred width is 20 + 55
    /// + 75 - 5 = 145.
    /// </summary>
    protected override void CalculateAxis(int axis)
    {
        var padding = PaddingOn(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis is perpendicular to the group's direction: width in a vertical group,
        // height in a horizontal one.
        var across = IsVertical ^ (axis == 1);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, one more than there are gaps between them.
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInput(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    public override void SetLayoutHorizontal() => SetChildren(0);
    public override void SetLayoutVertical() => SetChildren(1);

    private void SetChildren(int axis)
    {
        var size = RectTransform.Size[axis];
        var control = axis == 0 ? _controlW : _controlH;
        var alignment = AlignmentOn(axis);
        var across = IsVertical ^ (axis == 1);
        if (across)
        {
            var inner = size - PaddingOn(axis);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, another gets its preferred size up to
                // that limit, and neither goes below its min. With size 200, padding 20, min 50
                // and preferred 80, the slot is 180 if flexible and 80 if not; a min of 190
                // overflows the padding.
                var required = MathF.Max(min, MathF.Min(inner, flexible > 0 ? MathF.Max(min, size) : preferred));
                var start = StartOffset(axis, required);
                // A child that is not controlled keeps its size and is shifted inside its slot by
                // the alignment: 60 wide in a slot of 180, centred, it moves 60 in from the slot's
                // start.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.Size[axis]) * alignment);
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalMin = axis == 0 ? MinWidth : MinHeight;
        var totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        var totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        var flexMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole row or column is moved by the alignment
            // instead. The padding is taken off because StartOffset adds it again.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - PaddingOn(axis));
            else flexMultiplier = surplus / totalFlexible;
        }
        // How far the children grow from min to preferred: totals 100 and 200 in a size of 150
        // give 0.5. Below the total min it stays 0 and the children overflow; from the total
        // preferred on it is 1. Equal totals would divide by zero, and there min and preferred
        // match anyway.
        var lerp = totalMin != totalPreferred ? MathEx.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            // The flexible part counts only when there is surplus. With 100 left over and flexible
            // sizes 1 and 3, the multiplier is 25 and the children get 25 and 75 on top of their
            // preferred sizes.
            var childSize = MathEx.Lerp(min, preferred, lerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.Size[axis]) * alignment);
            // Advances by the slot, not by the child's own size, so children that are not
            // controlled keep their places in the row.
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Children side by side, left to right in child order.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one under another, top to bottom in child order.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, row by row from the top-left, in child order.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetLayoutDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetLayoutDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetLayoutDirty(); } }
    /// <summary>
    /// Held at 1 or more because the row and column counts divide by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetLayoutDirty(); } }

    protected override void CalculateAxis(int axis)
    {
        var n = children.Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minCols = prefCols = _constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    // Rounds up to whole columns: 7 children in 3 rows need 3. The small
                    // subtraction keeps a quotient that lands just above a whole number from
                    // adding an empty column. No children gives 0.
                    minCols = prefCols = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                    break;
                default:
                    minCols = 1;
                    // Prefers a roughly square block: 10 children give 4 columns, while the min
                    // asks for a single one.
                    prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            SetLayoutInput(Span(0, minCols), Span(0, prefCols), -1, 0);
            return;
        }
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                // Relies on the width set in the sweep just before; a narrower grid gets fewer
                // columns and so asks for more height.
                rows = (int)MathF.Ceiling(n / (float)ColumnsThatFit());
                break;
        }
        var h = Span(1, rows);
        SetLayoutInput(h, h, -1, 1);
    }

    /// <summary>
    /// Size of a run of cells with padding and one gap fewer than cells: 3 cells of 100 with
    /// spacing 10 and padding 20 take 20 + 330 - 10 = 340. Zero cells leave the padding alone.
    /// </summary>
    private float Span(int axis, int cells) =>
        PaddingOn(axis) + (_cellSize[axis] + _spacing[axis]) * cells - (cells > 0 ? _spacing[axis] : 0);

    /// <summary>
    /// One spacing is added to the width because the last column has no gap after it: width 340
    /// with padding 20, cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 absorbs rounding
    /// at an exact fit, and a grid narrower than one cell still gets one column.
    /// </summary>
    private int ColumnsThatFit()
    {
        var width = RectTransform.Size.X;
        return Math.Max(1, (int)MathF.Floor((width - PaddingOn(0) + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        var n = children.Count;
        // Besides saving work, this keeps the upper bound of the Clamp below from falling under 1,
        // which would throw.
        if (n == 0) return;
        int cols;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                cols = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            default:
                cols = ColumnsThatFit();
                break;
        }
        // Columns without children are not counted, so 3 children under a fixed count of 5 are
        // aligned as a block of 3.
        var actualCols = Math.Clamp(cols, 1, n);
        var actualRows = (int)MathF.Ceiling(n / (float)actualCols);
        var required = axis == 0
            ? actualCols * _cellSize.X + (actualCols - 1) * _spacing.X
            : actualRows * _cellSize.Y + (actualRows - 1) * _spacing.Y;
        var start = StartOffset(axis, required);
        for (var i = 0; i < n; i++)
        {
            // Fills row by row: with 3 columns, child 5 lands in column 2 of row 1, counting from
            // 0.
            var cell = axis == 0 ? i % actualCols : i / actualCols;
            SetChildAlongAxis(children[i], axis, start + (_cellSize[axis] + _spacing[axis]) * cell, _cellSize[axis]);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content asks for (a list's content under a scroll view).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; SetLayoutDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; SetLayoutDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    /// <summary>
    /// Reads what the other components on this object, such as a group, computed in the sweep
    /// before. The fitter asks for no size itself, so it does not feed on its own result. If no
    /// component has an opinion, the size becomes 0.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
