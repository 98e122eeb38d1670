
namespace Impetra.Game.Presentation;

/// <summary>
/// Tells a tap from a hold: a press shorter than <see cref="longPressTime"/> gives one <see cref="onClick"/> on
/// release over the element; a longer one gives <see cref="onLongPress"/>(true) when the time is reached and
/// <see cref="onLongPress"/>(false) on release, wherever it is. The element shrinks towards <see cref="shrinkScale"/>
/// while held and takes its former scale back on release.
/// </summary>
public sealed class LongPressComponent : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum LongPressState
    {
        None = 0,
        Clicked = 1,
        Held = 2,
    }

    public float longPressTime = 1f;
    public Vector3 shrinkScale = new(0.9f, 0.9f, 1f);
    public Vector3 defaultScale = Vector3.One;
    public RectTransform? rect;
    public LongPressState holdState;
    public DelayedCall? holdTimer;
    public ValueTween<Vector3>? shrinkAction;

    public event EventHandler<bool>? onLongPress;
    public event EventHandler? onClick;

    protected override void Awake() => rect = Transform as RectTransform;

    protected override void Start() => defaultScale = Transform.LocalScale;

    public void OnPointerDown(PointerEventData e)
    {
        if (holdTimer != null) CancelHold();
        holdState = LongPressState.Clicked;
        defaultScale = Transform.LocalScale;
        // Input runs in real time: a paused game still tells a hold from a tap.
        holdTimer = Tweens.DelayedCall(longPressTime, HoldStart, realTime: true).SetTarget(this);
        shrinkAction = Transform.TweenScale(shrinkScale, longPressTime).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (holdTimer != null) CancelHold();
        if (holdState != LongPressState.Held) return;
        onLongPress?.Invoke(this, false);
        holdState = LongPressState.None;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (holdState == LongPressState.Held) onLongPress?.Invoke(this, false);
        else if (holdState == LongPressState.Clicked) onClick?.Invoke(this, EventArgs.Empty);
        holdState = LongPressState.None;
    }

    private void HoldStart()
    {
        holdState = LongPressState.Held;
        onLongPress?.Invoke(this, true);
    }

    private void CancelHold()
    {
        holdTimer?.Kill();
        shrinkAction?.Kill();
        holdTimer = null;
        shrinkAction = null;
        Transform.LocalScale = defaultScale;
    }
}

/// <summary>What an on/off button switches (sound, music, crash reports, ...).</summary>
public interface IToggleButtonEffect
{
    void Toggle(bool on);
}

/// <summary>
/// A settings switch kept in one preference (1 on, 0 off, on by default): when it starts, the on/off button of its
/// object shows the stored value and the switch applies it; every toggle applies and stores the new value.
/// </summary>
public abstract class PreferenceToggleEffect : Component, IToggleButtonEffect
{
    public ToggleButtonUI? buttonUI;

    protected abstract string PreferenceName { get; }

    protected static bool IsOn(GameHost host, string preference) => host.Preferences.GetInt(preference, 1) == 1;

    protected override void Awake() => buttonUI ??= GetComponent<ToggleButtonUI>();

    protected override void Start()
    {
        var on = IsOn(Host, PreferenceName);
        buttonUI?.Initialize(on);
        Toggle(on);
    }

    public void Toggle(bool on)
    {
        Apply(on);
        Host.Preferences.SetInt(PreferenceName, on ? 1 : 0);
    }

    /// <summary>What the switch does beyond storing itself.</summary>
    protected virtual void Apply(bool on)
    {
    }
}

/// <summary>
/// An on/off button: shows its on or off sprite and text through the image-and-text display of its object and
/// passes every change to the toggle effect of its object. A click flips it and plays <c>Click</c>.
/// </summary>
public sealed class ToggleButtonUI : Component
{
    private bool _on;
    public Sprite? onImage;
    public Sprite? offImage;
    public string onString = "On";
    public string offString = "Off";
    public UIImageTextComponent? imageTextComponent;
    public IToggleButtonEffect? toggleEffect;

    public bool on
    {
        get => _on;
        set
        {
            _on = value;
            // Components added after this one (by code rather than a template) are found on first use.
            imageTextComponent ??= GetComponent<UIImageTextComponent>();
            toggleEffect ??= GetComponent<IToggleButtonEffect>();
            imageTextComponent?.Initialize(value ? onImage : offImage, value ? onString : offString);
            toggleEffect?.Toggle(value);
        }
    }

    protected override void Awake()
    {
        imageTextComponent ??= GetComponent<UIImageTextComponent>();
        toggleEffect ??= GetComponent<IToggleButtonEffect>();
        GetComponent<Button>()?.OnClick.AddListener(ToggleButton);
    }

    public void Initialize(bool on) => this.on = on;

    public void ToggleButton()
    {
        on = !on;
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
    }
}

/// <summary>The settings switch for sending crash reports automatically, kept in "AutomaticallyCatchCrashes".</summary>
public sealed class AutoCatchCrashesToggle : PreferenceToggleEffect
{
    public const string PreferenceKey = "AutomaticallyCatchCrashes";

    protected override string PreferenceName => PreferenceKey;

    /// <summary>Whether crash reports are caught and sent (the default).</summary>
    public static bool IsOn(GameHost host) => IsOn(host, PreferenceKey);
}

/// <summary>A button that publishes its configured event, without a payload, on every click.</summary>
public sealed class TriggerEventButton : Component
{
    public EventManager.EventTypes eventToTrigger;
    public Button? button;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Start() => button?.OnClick.AddListener(TriggerEvent);

    public void TriggerEvent() => EventManager.Required.TriggerEvent(eventToTrigger, new NoEventArgs());
}
