
namespace Impetra.Game.Presentation;

/// <summary>A screen or window resolution in pixels.</summary>
public readonly record struct ScreenResolution(int width, int height)
{
    public override string ToString() => width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Orders resolutions by width, narrowest first.</summary>
public sealed class ResolutionWidthComparer : IComparer<ScreenResolution>
{
    public int Compare(ScreenResolution x, ScreenResolution y) => x.width - y.width;
}

/// <summary>
/// Picks the resolution the game runs at, once when it starts: of the resolutions offered, the widest portrait one
/// wider than 720 pixels. On the desktop the game is drawn at its portrait design resolution, letterboxed into a
/// window the player may resize, so the list is whatever the window's host offers and <see cref="applyResolution"/>
/// is how it takes the choice; with neither set, nothing changes.
/// </summary>
public sealed class ScreenResolutionScaling : Component
{
    public Func<IReadOnlyList<ScreenResolution>>? supportedResolutions;
    public Action<ScreenResolution>? applyResolution;

    /// <summary>The resolution set last, or null when none qualified.</summary>
    public ScreenResolution? chosen;

    protected override void Start()
    {
        var list = supportedResolutions?.Invoke();
        if (list != null) chosen = Choose(list, applyResolution);
    }

    public static ScreenResolution? Choose(IEnumerable<ScreenResolution> offered, Action<ScreenResolution>? apply = null)
    {
        var sorted = offered.ToList();
        sorted.Sort(new ResolutionWidthComparer());
        ScreenResolution? chosen = null;
        foreach (var r in sorted)
        {
            EngineLog.Log(r.ToString());
            if (r.width <= 720 || r.width >= r.height) continue;
            apply?.Invoke(r);
            chosen = r;
            EngineLog.Log("Setting resolution at " + r);
        }
        return chosen;
    }
}

/// <summary>
/// Keeps an interface root inside the screen's safe area by moving its anchors there (the coordinates whose flag is
/// set); puts the anchors it found back when destroyed. On the desktop the safe area is the whole window.
/// </summary>
public sealed class SafeArea : Component
{
    public RectTransform? targetCanvases;
    public bool minX = true, minY = true, maxX = true, maxY = true;
    public Vector2 priorAnchorMin, priorAnchorMax, minAnchor, maxAnchor;

    protected override void Awake()
    {
        targetCanvases = Transform as RectTransform;
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (targetCanvases == null) return;
        var ui = UISystem.Of(Host);
        var safe = ui.SafeArea;
        var w = ui.ScreenWidth;
        var h = ui.ScreenHeight;
        priorAnchorMin = targetCanvases.AnchorMin;
        priorAnchorMax = targetCanvases.AnchorMax;
        minAnchor = new Vector2(minX ? safe.X / w : priorAnchorMin.X, minY ? safe.Y / h : priorAnchorMin.Y);
        maxAnchor = new Vector2(maxX ? safe.XMax / w : priorAnchorMax.X, maxY ? safe.YMax / h : priorAnchorMax.Y);
        targetCanvases.AnchorMin = minAnchor;
        targetCanvases.AnchorMax = maxAnchor;
    }

    protected override void OnDestroy()
    {
        if (targetCanvases == null || targetCanvases.GameObject.IsDestroyed) return;
        targetCanvases.AnchorMin = priorAnchorMin;
        targetCanvases.AnchorMax = priorAnchorMax;
    }
}

/// <summary>Keeps the camera's horizontal field of view at <see cref="horizontalFoV"/> whatever the screen's aspect.</summary>
public sealed class MatchWidth : Component
{
    public float horizontalFoV = 90f;
    public Camera? _camera;

    protected override void Start()
    {
        _camera ??= GetComponent<Camera>();
        if (Logger.instance != null)
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.UI,
                string.Format(CultureInfo.InvariantCulture, "X:{0},Y:{1}", Host.DesignWidth, Host.DesignHeight)));
    }

    protected override void Update()
    {
        if (_camera == null) return;
        _camera.FieldOfView = VerticalFor(horizontalFoV, Host.DesignWidth, Host.DesignHeight);
    }

    public static float VerticalFor(float horizontalDegrees, float width, float height) =>
        2f * MathF.Atan(MathF.Tan(horizontalDegrees * MathEx.Deg2Rad / 2f) * height / width) * MathEx.Rad2Deg;
}

/// <summary>Gives its rectangle the size of the canvas it lies in.</summary>
public sealed class StretchToFullScreenComponent : Component
{
    public Canvas? parentCanvas;

    protected override void Start()
    {
        parentCanvas = GetComponentInParent<Canvas>();
        if (parentCanvas != null && Transform is RectTransform rt) rt.SizeDelta = parentCanvas.Rect().SizeDelta;
    }
}

/// <summary>The in-game log viewer: the lines the logger has kept, taken at the moment it opens.</summary>
public sealed class LogDisplay : Component
{
    public Label? logDisplay;
    public GameObject? logTransform;
    public bool shown;

    protected override void Start() => HideLogs();

    public void ShowLogs()
    {
        if (logDisplay != null) logDisplay.Text = Logger.instance?.GetAllLogs() ?? string.Empty;
        logTransform?.SetActive(true);
        shown = true;
    }

    public void HideLogs()
    {
        logTransform?.SetActive(false);
        shown = false;
    }

    public void ToggleLogs()
    {
        if (shown) HideLogs();
        else ShowLogs();
    }
}

/// <summary>A colour as four bytes, for saved data.</summary>
[Serializable]
public sealed class SerializableColor32
{
    public byte r, g, b, a;

    public SerializableColor32()
    {
    }

    public SerializableColor32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color Color32
    {
        get => Color.FromBytes(r, g, b, a);
        set => (r, g, b, a) = value.ToBytes();
    }

    public static implicit operator Color(SerializableColor32 c) => c.Color32;

    public static implicit operator SerializableColor32(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SerializableColor32(r, g, b, a);
    }
}
