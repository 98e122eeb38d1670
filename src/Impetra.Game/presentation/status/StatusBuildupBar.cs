using Impetra.Game.Combat;

namespace Impetra.Game.Presentation;

/// <summary>
/// One status bar beside a combatant: the kind's icon and a fill of buildup over threshold, or, once the status
/// runs, of turns left over its full length, with the active image shown and the fill flashing.
/// </summary>
public sealed class StatusBuildupBar : Component
{
    /// <summary>Time between two flashes of a running status's fill.</summary>
    public const float FlashInterval = 1f;

    /// <summary>How long the fill takes to fade out (and again to come back) in one flash.</summary>
    public const float FlashFade = 0.25f;

    public Image? statusImage;
    public Image? activeImage;
    public HealthBar? buildupBar;
    public StatusEffect.Effects statusType;
    public int count;
    public int threshold;
    private bool _procced;

    protected override void Awake() => buildupBar ??= GameObject.GetComponentInChildren<HealthBar>(includeInactive: true);

    public void Initialize(StatusEffect.Effects effectType, int count, int threshold)
    {
        procced = false;
        buildupBar?.SetSize(0f);
        GameObject.SetActive(true);
        statusType = effectType;
        this.count = count;
        this.threshold = threshold;
        if (statusImage != null) statusImage.Sprite = Constants.StatusEffect.statusIconImage.GetValueOrDefault(effectType);
        buildupBar?.AnimateBarMovement(Ratio(count, threshold));
    }

    /// <summary>Animates the fill to the new ratio; the values given at initialisation are kept.</summary>
    public void UpdateCount(int count, int threshold) => buildupBar?.AnimateBarMovement(Ratio(count, threshold));

    public bool procced
    {
        get => _procced;
        set
        {
            if (value)
            {
                if (_procced) return;
                _procced = true;
                activeImage?.GameObject.SetActive(true);
                StartFlashing();
                return;
            }
            _procced = false;
            activeImage?.GameObject.SetActive(false);
            if (buildupBar == null) return;
            Tweens.Kill(FillObject);
            SetFillAlpha(1f);
        }
    }

    /// <summary>The object every tween of the fill is bound to.</summary>
    private object FillObject => buildupBar!.barObject ?? buildupBar.GameObject;

    private void StartFlashing()
    {
        if (buildupBar == null) return;
        Tweens.DelayedCall(FlashInterval, Flash).SetLoops(-1).SetTarget(FillObject);
    }

    private void Flash()
    {
        if (buildupBar == null) return;
        Tweens.Value(1f, 0f, FlashFade, SetFillAlpha)
            .SetLoops(2, LoopType.Yoyo)
            .SetEase(Ease.OutQuad)
            .SetTarget(FillObject)
            .OnComplete(() => SetFillAlpha(1f));
    }

    /// <summary>The fill's current alpha (1 when it has no graphic).</summary>
    public float FillAlpha => buildupBar?.barSpriteRenderer is Graphic g ? g.Alpha : 1f;

    private void SetFillAlpha(float alpha)
    {
        if (buildupBar?.barSpriteRenderer is Graphic g) g.Alpha = alpha;
    }

    private static float Ratio(int count, int threshold) => threshold == 0 ? 0f : (float)count / threshold;

    /// <summary>The template a panel's pool makes its bars from.</summary>
    public const string Template = "Prefab/StatusBuildupBar";

    public static void RegisterTemplate(GameHost host) => host.Templates.Register(Template, _ => Build());

    /// <summary>A bar: the icon on the left, the fill to its right, the active frame over both.</summary>
    public static GameObject Build()
    {
        var root = UIFactory.Create("StatusBuildupBar");
        root.SizeDelta = new Vector2(150, 48);
        var icon = ScreenKit.Pin("Icon", root, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 48));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;

        var back = ScreenKit.Pin("FillBack", root, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(90, 16));
        back.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);

        var fill = UIFactory.Create("Fill", back);
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = new Vector2(90, 0);
        fill.GameObject.AddComponent<Image>().Color = Constants.Color.currentUIColor;
        fill.GameObject.AddComponent<HealthBar>();

        var active = UIFactory.CreateStretched("Active", root);
        active.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.25f);
        active.GameObject.SetActive(false);

        var bar = root.GameObject.AddComponent<StatusBuildupBar>();
        bar.statusImage = iconImage;
        bar.activeImage = active.GameObject.GetComponent<Image>();
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
