
namespace Impetra.Game.Presentation;

/// <summary>
/// A panel anchored to one edge of its parent that slides off that edge to hide and back to show, along one axis.
/// The rest position across the axis (and, with <see cref="useCurrentPosition"/>, along it) is the baseline taken
/// when the panel starts.
/// </summary>
public sealed class SlidingPanelComponent : Component
{
    public bool vertical = true;
    public bool hideDown = true;
    public float moveTime = 0.2f;
    public Ease easeType = Ease.OutQuad;
    public bool stretch;
    public float staticCoordinate;
    public bool useCurrentPosition;
    public float variableCoordinate;
    public bool updateOnShow;
    public bool flipShowHide;
    public bool notchSupport;
    public RectTransform? rect;
    public Canvas? parentCanvas;

    private bool _setUp;

    protected override void Awake() => rect = Transform as RectTransform;

    protected override void Start() => SetUp();

    /// <summary>Anchors the panel to its edge (keeping where it is on screen) and takes the baseline; once.</summary>
    public void SetUp()
    {
        if (_setUp || rect == null) return;
        _setUp = true;
        parentCanvas = GetComponentInParent<Canvas>();
        var edge = EdgePoint();
        var world = rect.Position;
        if (stretch) rect.Pivot = edge;
        else
        {
            rect.AnchorMin = edge;
            rect.AnchorMax = edge;
        }
        rect.Position = world;
        EstablishBaseline();
    }

    private Vector2 EdgePoint() => (vertical, hideDown) switch
    {
        (true, true) => new Vector2(0.5f, 0),
        (false, true) => new Vector2(0, 0.5f),
        (true, false) => new Vector2(0.5f, 1),
        (false, false) => new Vector2(1, 0.5f),
    };

    /// <summary>Records the current position as the panel's rest position.</summary>
    public void EstablishBaseline()
    {
        if (rect == null) return;
        var p = rect.AnchoredPosition;
        staticCoordinate = vertical ? p.X : p.Y;
        if (useCurrentPosition) variableCoordinate = vertical ? p.Y : p.X;
    }

    public Vector2 ShownPosition()
    {
        if (vertical && !hideDown)
        {
            float s;
            if (useCurrentPosition) s = variableCoordinate;
            else if (notchSupport)
            {
                // Zero or negative: the depth of the strip the screen keeps for its notch.
                var safe = UISystem.Of(Host).SafeArea;
                s = safe.Y + safe.Height - UISystem.Of(Host).ScreenHeight;
            }
            else s = 0;
            return new Vector2(staticCoordinate, s);
        }
        if (vertical) return new Vector2(staticCoordinate, useCurrentPosition ? variableCoordinate : 0);
        return new Vector2(useCurrentPosition ? variableCoordinate : 0, staticCoordinate);
    }

    public Vector2 HiddenPosition()
    {
        var size = rect?.Size ?? Vector2.Zero;
        if (vertical) return new Vector2(staticCoordinate, hideDown ? -size.Y : size.Y);
        return new Vector2(hideDown ? -size.X : size.X, staticCoordinate);
    }

    public void ShowPanel(bool animate)
    {
        SetUp();
        if (updateOnShow) EstablishBaseline();
        MoveTo(flipShowHide ? HiddenPosition() : ShownPosition(), animate);
    }

    public void HidePanel(bool animate)
    {
        SetUp();
        MoveTo(flipShowHide ? ShownPosition() : HiddenPosition(), animate);
    }

    /// <summary>Sets the anchored position at once.</summary>
    public void AnimateMove(Vector2 anchorPosition)
    {
        if (rect != null) rect.AnchoredPosition = anchorPosition;
    }

    private void MoveTo(Vector2 target, bool animate)
    {
        if (rect == null) return;
        Tweens.Kill(this);
        if (!animate)
        {
            AnimateMove(target);
            return;
        }
        var rt = rect;
        Tweens.To(() => rt.AnchoredPosition, AnimateMove, target, moveTime).SetEase(easeType).SetTarget(this);
    }
}

/// <summary>
/// A full-screen menu: a sliding panel over a dimmer (the image on its parent) that fades in with it and blocks
/// clicks only while the menu is shown.
/// </summary>
public sealed class FullScreenSlidingMenuComponent : Component
{
    public SlidingPanelComponent? slidingPanel;
    public Image? backgroundImage;
    public float backgroundAlpha = 0.75f;

    protected override void Awake()
    {
        slidingPanel ??= GetComponent<SlidingPanelComponent>();
        backgroundImage ??= Transform.Parent?.GameObject.GetComponent<Image>();
    }

    protected override void Start()
    {
        slidingPanel?.HidePanel(false);
        if (backgroundImage != null)
        {
            backgroundImage.Alpha = 0;
            backgroundImage.RaycastTarget = false;
        }
    }

    public void ShowPanel()
    {
        SFXManager.Required.PlaySFX(SFXManager.SFX.Select);
        // A floating message of the screen below (a locked button's) does not stay over the panel.
        PopupTextManager.CloseAll(Host);
        slidingPanel?.ShowPanel(true);
        FadeBackground(0, backgroundAlpha, true);
    }

    public void HidePanel()
    {
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
        slidingPanel?.HidePanel(true);
        FadeBackground(backgroundAlpha, 0, false);
    }

    private void FadeBackground(float from, float to, bool blocks)
    {
        var bg = backgroundImage;
        if (bg == null) return;
        Tweens.Kill(bg);
        Tweens.Value(from, to, slidingPanel?.moveTime ?? 0.2f, a => bg.Alpha = a).SetEase(Ease.OutQuad).SetTarget(bg);
        bg.RaycastTarget = blocks;
    }
}

/// <summary>
/// A sliding panel that describes one record at a time: off screen until its show event names a record, then in with
/// that record's description; out again when its hide event names the same record (a hide for another one is late
/// and changes nothing).
/// </summary>
public abstract class SlidingTooltip<TRecord> : Component where TRecord : class
{
    public SlidingPanelComponent? slidingPanel;

    /// <summary>The record shown now, null while the panel is away.</summary>
    protected abstract TRecord? Current { get; set; }

    protected abstract EventManager.EventTypes ShowEvent { get; }
    protected abstract EventManager.EventTypes HideEvent { get; }

    protected abstract void Describe(TRecord record);

    protected override void Awake() => slidingPanel ??= GetComponent<SlidingPanelComponent>();

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<TRecord>>(this, ShowEvent, e => Show(e.value));
        bus.Subscribe<SendObjectEventArgs<TRecord>>(this, HideEvent, e => Hide(e.value));
        slidingPanel?.HidePanel(false);
    }

    private void Show(TRecord record)
    {
        if (ReferenceEquals(record, Current)) return;
        Current = record;
        Describe(record);
        slidingPanel?.ShowPanel(true);
    }

    protected void Hide(TRecord? record)
    {
        if (record == null || !ReferenceEquals(record, Current)) return;
        Current = null;
        slidingPanel?.HidePanel(true);
    }
}
