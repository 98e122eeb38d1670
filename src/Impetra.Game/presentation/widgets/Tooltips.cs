
namespace Impetra.Game.Presentation;

/// <summary>
/// The scene's rich tooltips (gear card, relic card, text box), one at a time, taken from a pool per type, placed
/// beside the held element and kept inside the canvas. A click on the tooltip layer hides what is shown.
/// </summary>
public sealed class UITooltipSystem : Component
{
    public enum TooltipType
    {
        GearCard = 0,
        RelicCard = 1,
        TextTooltip = 2,
    }

    private static readonly HostLocal<UITooltipSystem?> _instance = new();

    public static UITooltipSystem? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>The canvas that bounds the tooltips; the canvas above this object unless the scene sets one.</summary>
    public RectTransform? canvasRectTransform;
    public readonly Dictionary<TooltipType, ObjectPool> objectPools = new();
    public ClickableComponent? clickable;
    public GameObject? tooltip;
    public TooltipType currentTooltipType;
    public float yOffset = 1f;

    protected override void Awake()
    {
        instance = this;
        clickable ??= GetComponent<ClickableComponent>();
        if (clickable != null) clickable.OnPointerClicked += (_, _) => HideTooltip();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>An activated tooltip object of that type, for the caller to fill; null when the type has no pool.</summary>
    public GameObject? RequestTooltip(TooltipType tooltipType)
    {
        if (!objectPools.TryGetValue(tooltipType, out var pool)) return null;
        var go = pool.RequestObject();
        go?.SetActive(true);
        return go;
    }

    /// <summary>Shows <paramref name="newTooltip"/> at <paramref name="basePosition"/> (a world position), replacing what is shown.</summary>
    public void DisplayTooltip(Vector3 basePosition, TooltipType newTooltipType, GameObject newTooltip)
    {
        if (tooltip != null && tooltip != newTooltip) Return(tooltip, currentTooltipType);
        tooltip = newTooltip;
        currentTooltipType = newTooltipType;
        Place(basePosition, newTooltip);
    }

    /// <summary>Hides <paramref name="shown"/> if it is the tooltip shown now; anything else changes nothing.</summary>
    public void HideTooltip(GameObject? shown)
    {
        if (shown == null || shown != tooltip || GameObject.IsGone(shown)) return;
        Return(shown, currentTooltipType);
        tooltip = null;
    }

    public void HideTooltip() => HideTooltip(tooltip);

    private void Return(GameObject go, TooltipType type)
    {
        go.SetActive(false);
        if (objectPools.TryGetValue(type, out var pool)) pool.ReturnObject(go);
    }

    private void Place(Vector3 basePosition, GameObject go)
    {
        go.Transform.SetParent(Transform, false);
        var canvas = canvasRectTransform ?? GetComponentInParent<Canvas>()?.Rect();
        if (go.Transform is not RectTransform rt || canvas == null)
        {
            go.Transform.Position = basePosition with { Z = 0 };
            return;
        }
        LayoutEngine.ForceRebuild(rt);
        var scale = canvas.LossyScale;
        float sx = scale.X, sy = scale.Y;
        float W = canvas.Size.X, H = canvas.Size.Y, w = rt.Size.X, h = rt.Size.Y;
        var x = basePosition.X;
        var y = basePosition.Y;
        if (x + w * sx > W * sx) x = W * sx - w * sx;
        else if (x - w * sx < 0) x = w * sx;
        y += yOffset * sy;
        if (y + h * sy > H * sy) y = H * sy - h * sy;
        rt.Position = new Vector3(x, y, 0);
    }
}

/// <summary>A viewport that slides its right edge open (to 0) and shut (to -<see cref="hideSize"/>).</summary>
public sealed class ViewPortTooltip : Component
{
    public RectTransform? viewPort;
    public float hideSize;
    public float showTime = 0.5f;
    public Ease easingType = Ease.OutQuad;

    protected override void Awake() => viewPort = Transform as RectTransform;

    public void Show() => SlideTo(0);

    public void Hide() => SlideTo(-hideSize);

    private void SlideTo(float right)
    {
        if (viewPort == null) return;
        GameObject.KillTweens();
        var rt = viewPort;
        Tweens.Value(rt.OffsetMax.X, right, showTime, v => rt.OffsetMax = new Vector2(v, 0)).SetEase(easingType).SetTarget(this);
    }
}
