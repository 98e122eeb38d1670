using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>Base of the interface components: they live on objects whose transform is a <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : Component
{
    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform; make the object with UIFactory.Create.");

    /// <summary>Asks for a new layout of this element's canvas (text, sizes or layout settings changed).</summary>
    protected void SetLayoutDirty()
    {
        if (gameObject != null && Transform is RectTransform rt) rt.MarkLayoutDirty();
    }

    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void OnDisable() => SetLayoutDirty();
}

/// <summary>Making interface objects: every one carries a <see cref="RectTransform"/>.</summary>
public static class UIFactory
{
    /// <summary>A new interface object, last child of <paramref name="parent"/> (keeping its local layout).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, g => new RectTransform(g));
        var rt = (RectTransform)go.Transform;
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A new object that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = Create(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>A screen canvas object with its <see cref="Canvas"/>, already laid out for the screen.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var rt = Create(name);
        return rt.GameObject.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            if (referenceResolution is { } r) c.ReferenceResolution = r;
        });
    }

    public static RectTransform Rect(this GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException($"{go.Name} has no RectTransform.");

    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}

/// <summary>
/// The per-host side of the interface: the live canvases (laid out after LateUpdate, before drawing), the text
/// measurer (the drawing backend once one has drawn, else the headless metrics), the icon atlas and the safe area.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private static readonly IRenderBackend FallbackMeasurer = new HeadlessRenderBackend();
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private IRenderBackend _measurer = FallbackMeasurer;
    private RectF? _safeArea;

    private UISystem(GameHost host) => _host = host;

    public static UISystem Of(GameHost host) => host.Service(h => new UISystem(h));

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Where inline "&lt;sprite index=N&gt;" icons come from; the game registers its sheet.</summary>
    public IIconSource? Icons { get; set; }

    /// <summary>Clip every mask, even one whose content lies inside it (the former drawing; for comparisons).</summary>
    public bool ClipEveryMask { get; set; }

    /// <summary>Measures text for layout. Changing it lays every canvas out again.</summary>
    public IRenderBackend Measurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(_measurer, value)) return;
            _measurer = value;
            MeasurerVersion++;
            foreach (var c in _canvases) c.Rect().LayoutRoot.layoutDirty = true;
        }
    }

    internal int MeasurerVersion { get; private set; }

    public float ScreenWidth => _host.DesignWidth;
    public float ScreenHeight => _host.DesignHeight;

    /// <summary>The part of the screen clear of notches and rounded corners, in design pixels measured from the
    /// lower-left corner (x, y is the lower-left corner). The whole screen unless a platform or a test sets it.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0, 0, _host.DesignWidth, _host.DesignHeight);
        set => _safeArea = value;
    }

    /// <summary>The safe area as anchors of a full-screen rectangle.</summary>
    public (Vector2 min, Vector2 max) SafeAreaAnchors()
    {
        var s = SafeArea;
        return (new Vector2(s.X / ScreenWidth, s.Y / ScreenHeight), new Vector2(s.XMax / ScreenWidth, s.YMax / ScreenHeight));
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Root canvases from the one drawn last (on top) to the one drawn first: hit order.</summary>
    internal void TopmostFirst(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
            if (c.IsRootCanvas && c.IsActiveAndEnabled && !c.GameObject.IsDestroying) into.Add(c);
        into.Sort(static (a, b) =>
        {
            var o = b.SortingOrder.CompareTo(a.SortingOrder);
            return o != 0 ? o : b.CanvasSequence.CompareTo(a.CanvasSequence);
        });
    }

    public void Tick(GameHost host)
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsRootCanvas && c.IsActiveAndEnabled) c.UpdateLayout();
        }
    }
}

/// <summary>Screen size and safe area of the current host, in design pixels.</summary>
public static class Screen
{
    public static float Width => GameHost.Current.DesignWidth;
    public static float Height => GameHost.Current.DesignHeight;

    /// <summary>Lower-left origin, as the safe-area maths of the interface expects.</summary>
    public static RectF SafeArea
    {
        get => UISystem.Of(GameHost.Current).SafeArea;
        set => UISystem.Of(GameHost.Current).SafeArea = value;
    }
}

/// <summary>
/// A screen canvas: draws its tree over the world, children after (above) their parents and later siblings above
/// earlier ones. It covers the screen, scaled so that <see cref="ReferenceResolution"/> fits it (blending between
/// matching the width and the height by <see cref="MatchWidthOrHeight"/>). A canvas inside another canvas is drawn
/// as part of the outer one.
/// </summary>
public sealed class Canvas : Renderer
{
    private static long _sequence;
    private Vector2 _referenceResolution;
    private float _match = 0.5f;
    private int _layoutRuns;

    public override bool ScreenSpace => true;

    /// <summary>The resolution the interface was designed for; zero means the host's design resolution.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; MarkDirty(); }
    }

    /// <summary>0 fits the reference width to the screen, 1 its height; between them, a blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = MathEx.Clamp01(value); MarkDirty(); }
    }

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>How many times this canvas has laid its tree out (unchanged trees are not laid out again).</summary>
    public int LayoutRuns => _layoutRuns;

    internal long CanvasSequence { get; private set; }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>The canvas's size in its own units (the screen divided by the scale factor).</summary>
    public Vector2 Size => this.Rect().Size;

    protected internal override void Awake()
    {
        _ = RectTransform;
        CanvasSequence = Interlocked.Increment(ref _sequence);
        PointerDispatcher.Of(Host);
        UpdateRoot();
    }

    private RectTransform RectTransform => this.Rect();

    protected internal override void OnEnable()
    {
        UISystem.Of(Host).Add(this);
        MarkDirty();
    }

    protected internal override void OnDisable() => UISystem.Of(Host).Remove(this);

    protected internal override void OnDestroy() => UISystem.Of(Host).Remove(this);

    private void MarkDirty()
    {
        if (gameObject != null) RectTransform.LayoutRoot.layoutDirty = true;
    }

    /// <summary>Screen coordinates (design pixels, top-left origin) to this canvas's world space.</summary>
    public Vector2 ScreenToCanvasWorld(Vector2 screen) => UIMath.ScreenToWorld(screen, Host.DesignHeight);

    public Vector2 CanvasWorldToScreen(Vector2 world) => UIMath.WorldToScreen(world, Host.DesignHeight);

    /// <summary>Places the canvas over the screen at the current scale.</summary>
    internal void UpdateRoot()
    {
        if (!IsRootCanvas) return;
        var screen = new Vector2(Host.DesignWidth, Host.DesignHeight);
        var reference = _referenceResolution.X > 0 && _referenceResolution.Y > 0 ? _referenceResolution : screen;
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        ScaleFactor = MathF.Pow(2, MathEx.Lerp(logW, logH, _match));
        var rt = RectTransform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = screen / ScaleFactor;
        if (rt.LocalScale.X != ScaleFactor || rt.LocalScale.Y != ScaleFactor) rt.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        var centre = screen / 2f;
        var pos = rt.Position;
        if (pos.X != centre.X || pos.Y != centre.Y) rt.Position = new Vector3(centre, pos.Z);
    }

    /// <summary>Lays the tree out now if anything changed since the last layout.</summary>
    public void UpdateLayout()
    {
        UpdateRoot();
        var root = RectTransform.LayoutRoot;
        if (!root.layoutDirty && root.dirtyBoundaries is not { Count: > 0 }) return;
        if (root.layoutDirty) _layoutRuns++;
        LayoutEngine.UpdateRoot(root);
    }

    public override void Render(RenderContext context)
    {
        if (!IsRootCanvas) return;
        UISystem.Of(Host).Measurer = context.Measurer;
        UpdateLayout();
        CanvasDrawer.Draw(this, context.Backend);
    }
}

/// <summary>Fades a whole subtree and decides whether it takes pointer input.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every button and toggle below unresponsive.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through this subtree to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the children to this element's rectangle, for drawing and for the pointer.</summary>
public sealed class Mask : UIBehaviour
{
    /// <summary>Draw this element's own graphic too (false: it only clips).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
