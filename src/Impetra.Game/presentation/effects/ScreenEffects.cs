using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>Shakes the object it sits on (the camera) whenever a shake is asked for over the bus.</summary>
public sealed class ScreenshakeController : Component
{
    public ScreenshakeComponent? screenshake;

    protected override void Awake() => screenshake ??= GetComponent<ScreenshakeComponent>() ?? GameObject.AddComponent<ScreenshakeComponent>();

    protected override void Start() =>
        EventManager.Required.Subscribe<ScreenshakeArgs>(this, E.Screenshake, OnScreenshake);

    private void OnScreenshake(ScreenshakeArgs e)
    {
        var args = e;
        screenshake?.Screenshake(args.jumpIter, args.shakePeriodTime, args.dropOffTime);
    }
}

/// <summary>
/// A swing of the object about its horizontal axis that dies away. The 2D camera has no such axis: the swing is
/// kept in <see cref="Tilt"/> (degrees) and shown as the vertical jolt that tilting a camera
/// <see cref="tiltDistance"/> units in front of the battlefield would give. When the swing has died away the object
/// is back where it rested before the first of the shakes.
/// </summary>
public sealed class ScreenshakeComponent : Component
{
    /// <summary>How far in front of the battlefield the tilted view is taken, in world units.</summary>
    public float tiltDistance = 10f;

    private Tween? _swing;
    private Tween? _decay;
    private float _amplitude;
    private float _restTilt;
    private Vector3 _restPosition;

    /// <summary>The current swing about the horizontal axis, in degrees.</summary>
    public float Tilt { get; private set; }

    /// <summary>True from a shake until its swing has died away.</summary>
    public bool Shaking => _decay != null;

    public void Screenshake(float jumpIter, float shakePeriodTime, float dropOffTime)
    {
        // A shake that cuts into another keeps the first one's rest: taking the rest mid-swing would leave the view
        // a little off for good once the shakes end.
        if (!Shaking)
        {
            _restTilt = Tilt;
            _restPosition = Transform.LocalPosition;
        }
        _swing?.Kill();
        _decay?.Kill();
        var amplitude = jumpIter * jumpIter * 0.3f * 0.2f;
        _amplitude = amplitude;
        _swing = Tweens.Value(0f, 1f, shakePeriodTime, t => SetTilt(_restTilt + _amplitude * EaseCurve.Shake.Evaluate(t)))
            .SetLoops(-1).SetTarget(this);
        _decay = Tweens.Value(amplitude, 0f, dropOffTime, a => _amplitude = a).SetEase(Ease.OutQuad).SetTarget(this)
            .OnComplete(Rest);
    }

    private void Rest()
    {
        // With nothing left to swing the swing stops too, so the view is not written every frame for nothing.
        _swing?.Kill();
        _swing = null;
        _decay = null;
        SetTilt(_restTilt);
    }

    private void SetTilt(float degrees)
    {
        Tilt = degrees;
        if (IsDestroyed || GameObject.IsDestroyed) return;
        var lift = tiltDistance * MathF.Tan((degrees - _restTilt) * MathF.PI / 180f);
        Transform.LocalPosition = _restPosition + new Vector3(0f, lift, 0f);
    }

    protected override void OnDestroy()
    {
        _swing?.Kill();
        _decay?.Kill();
    }
}

/// <summary>Flashes its object's sprite white once: up over <see cref="flashStartTime"/>, back over <see cref="flashEndTime"/>.</summary>
public class FlashWhiteComponent : Component, ISpriteFlash
{
    public SpriteRenderer? spriteRenderer;
    public float flashStartTime = 0.1f;
    public Ease flashType = Ease.OutQuad;
    public float flashEndTime = 0.1f;
    public Ease flashEndType = Ease.OutQuad;
    public object? currentTweenId;

    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>A flash asked for during another starts again from 0.</summary>
    public void Flash()
    {
        if (currentTweenId != null) Tweens.Kill(currentTweenId);
        var id = new object();
        currentTweenId = id;
        Tweens.Value(0f, 1f, flashStartTime, Set).SetEase(flashType).SetId(id).OnComplete(() =>
        {
            var back = new object();
            currentTweenId = back;
            Tweens.Value(1f, 0f, flashEndTime, Set).SetEase(flashEndType).SetId(back);
        });
    }

    private void Set(float v)
    {
        if (spriteRenderer != null && !spriteRenderer.IsDestroyed) spriteRenderer.SetMaterialFloat(SpriteShader.FlashOn, v);
    }
}

/// <summary>The player's white flash on every chained attack.</summary>
public sealed class ChainFlashComponent : FlashWhiteComponent
{
    protected override void Start() => EventManager.Required.Subscribe<NoEventArgs>(this, E.ChainFlash, OnChainFlash);

    protected override void OnDestroy() => EventManager.instance?.Unsubscribe<NoEventArgs>(this, E.ChainFlash, OnChainFlash);

    private void OnChainFlash(NoEventArgs e) => Flash();
}

/// <summary>A full-screen overlay that flashes on every hit the player takes.</summary>
public sealed class ScreenflashComponent : Component
{
    public CanvasGroup? group;

    protected override void Awake() => group ??= GetComponent<CanvasGroup>();

    protected override void Start() => EventManager.Required.Subscribe<NoEventArgs>(this, E.ScreenFlash, OnScreenFlash);

    private void OnScreenFlash(NoEventArgs e) => FlashScreen();

    public void FlashScreen()
    {
        var g = group;
        if (g == null) return;
        Tweens.To(() => g.Alpha, a => g.Alpha = a, 0.75f, 0.1f).SetTarget(this).OnComplete(() => g.Alpha = 0f);
    }
}

/// <summary>The flash-and-pop highlight of an interface element.</summary>
public sealed class FlashComponent : Component
{
    public float flashStartTime = 0.2f;
    public float flashEndTime = 0.5f;
    public object? currentTweenId;
    public Ease flashType = Ease.OutQuad;
    public Ease flashEndType = Ease.OutQuad;
    public RectTransform? rect;
    public CanvasGroup? group;

    protected override void Awake()
    {
        rect ??= Transform as RectTransform;
        group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    public void Flash(RectTransform parentRect)
    {
        GameObject.SetActive(true);
        var g = group!;
        g.Alpha = 0f;
        if (currentTweenId != null) Tweens.Kill(currentTweenId);
        var id = new object();
        currentTweenId = id;
        Tweens.To(() => g.Alpha, a => g.Alpha = a, 1f, flashStartTime).SetEase(flashType).SetId(id).OnComplete(() =>
        {
            var back = new object();
            currentTweenId = back;
            Tweens.To(() => g.Alpha, a => g.Alpha = a, 0f, flashEndTime).SetEase(flashEndType).SetId(back)
                .OnComplete(() => GameObject.SetActive(false));
        });
        parentRect.TweenScale(new System.Numerics.Vector3(1.1f, 1.1f, 0f), flashStartTime).SetEase(flashType).OnComplete(() =>
            parentRect.TweenScale(new System.Numerics.Vector3(1f, 1f, 1f), flashEndTime).SetEase(flashEndType)
                .OnComplete(() => GameObject.SetActive(false)));
    }

    public void ShowBlank()
    {
        GameObject.SetActive(true);
        if (group != null) group.Alpha = 1f;
    }
}

public sealed partial class FlashSpriteArgs : IGameEvent;
