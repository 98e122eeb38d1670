using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The game's animated fill bar: its own scale along one axis is the fill ratio (0..1). Health, the time bar,
/// dialog progress and other bars give it a ratio; tweens to a ratio r last <see cref="depleteSpeed"/> × r seconds.
/// The bar's colour is an interface image or a sprite on its own object.
/// </summary>
public sealed class HealthBar : Component
{
    public Transform? bar;
    public GameObject? barObject;
    /// <summary>What the bar is drawn with: an <see cref="Graphic"/> or an <see cref="ITintable"/> on its object.</summary>
    public Component? barSpriteRenderer;
    /// <summary>The horizontal scale at creation; what <see cref="SetHealth"/> compares with.</summary>
    public float normalizedHealth;
    public float depleteSpeed = 5f;
    public Color defaultColor = Color.White;
    public Color offColor = Color.White;
    public bool scaleVertical;

    public event EventHandler? OnHealthChangeComplete;

    protected override void Awake()
    {
        bar = Transform;
        barObject = GameObject;
        barSpriteRenderer ??= (Component?)GetComponent<Graphic>() ?? GetComponent<ITintable>() as Component;
        normalizedHealth = Transform.LocalScale.X;
        defaultColor = GetColor();
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.PaletteSwapLight, OnPaletteSwap);
    }

    /// <summary>The colour now shown.</summary>
    public Color CurrentColor => GetColor();

    /// <summary>The fill now shown, along the bar's axis.</summary>
    public float Fill => scaleVertical ? Transform.LocalScale.Y : Transform.LocalScale.X;

    public void SetSize(float sizeNormalized) => Transform.LocalScale = Axis(sizeNormalized);

    public void SetColor(Color colour)
    {
        switch (barSpriteRenderer)
        {
            case Graphic g: g.Color = colour; break;
            case ITintable t: t.Color = colour; break;
        }
    }

    public void ToggleColor() => SetColor(GetColor() == defaultColor ? offColor : defaultColor);

    /// <summary>Tweens the fill to <paramref name="targetRatio"/>; the duration follows the target, not the distance.</summary>
    public void AnimateBarMovement(float targetRatio)
    {
        FillTween(targetRatio).OnComplete(() => OnHealthChangeComplete?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// Below the fill the bar was created with: tweens there, flickering between its two colours, then notifies and
    /// shows its default colour. Otherwise sets the fill at once, without notification.
    /// </summary>
    public void SetHealth(float targetHealth)
    {
        if (targetHealth < normalizedHealth)
        {
            FillTween(targetHealth)
                .OnUpdate(ToggleColor)
                .OnComplete(() =>
                {
                    OnHealthChangeComplete?.Invoke(this, EventArgs.Empty);
                    SetColor(defaultColor);
                });
            return;
        }
        SetSize(targetHealth);
    }

    private ValueTween<float> FillTween(float target)
    {
        var t = Transform;
        return Tweens.To(() => scaleVertical ? t.LocalScale.Y : t.LocalScale.X, v => t.LocalScale = Axis(v), target, depleteSpeed * target)
            .SetTarget(barObject ?? GameObject);
    }

    private Vector3 Axis(float v) => scaleVertical ? new Vector3(1, v, 0) : new Vector3(v, 1, 0);

    private Color GetColor() => barSpriteRenderer switch
    {
        Graphic g => g.Color,
        ITintable t => t.Color,
        _ => defaultColor,
    };

    private void OnPaletteSwap(SendObjectEventArgs<bool> e)
    {
        var dark = e.value;
        defaultColor = Constants.Color.colorValues[dark ? Constants.Color.ColorNames.Light : Constants.Color.ColorNames.Dark];
    }
}
