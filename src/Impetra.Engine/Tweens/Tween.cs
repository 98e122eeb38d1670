using System.Numerics;

namespace Impetra.Engine;

/// <summary>How a looping tween begins each pass: from the start again, or back the way it came.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// A running tween: a change over time with an ease, a delay, loops, an id and callbacks. Made by the
/// entry points of <see cref="Tweens"/> and the <c>Tween...</c> extensions, set up fluently
/// (<c>.SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).OnComplete(...)</c>) and stepped once a frame after
/// Update, in game time unless <see cref="TweenSettings.SetUpdate"/> asks for real time. A tween whose target's
/// object is destroyed ends silently: no further updates and no callbacks.
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Eases.Default;
    internal EaseCurve? curve;
    internal bool realTime;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal GameObject? owner;
    internal Component? ownerComponent;
    internal bool killed;

    private float _position;
    private float _delayLeft;
    private bool _delayArmed;
    private bool _started;
    private int _completedLoops;

    protected Tween(float duration) => this.duration = duration > 0 ? duration : 0;

    public object? Id { get; internal set; }

    /// <summary>What the tween changes (a transform, a renderer) or what it was linked to; kills and pauses match it.</summary>
    public object? Target { get; internal set; }

    public float Duration => duration;

    /// <summary>Seconds into the current pass.</summary>
    public float Elapsed => _position;

    public int CompletedLoops => _completedLoops;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }

    /// <summary>Still running or paused: neither completed nor killed.</summary>
    public bool IsActive => !killed;

    public bool IsPlaying => !killed && !IsPaused;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete)
        {
            Complete();
            return;
        }
        killed = true;
        Invoke(onKill);
    }

    /// <summary>Jumps to the end (the end of the last pass; a tween that loops forever ends its current pass) and completes.</summary>
    public void Complete()
    {
        if (killed) return;
        if (!_started) Begin();
        if (killed) return;
        if (loops > 0) _completedLoops = loops - 1;
        Sample(1);
        if (killed) return;
        Invoke(onUpdate);
        _completedLoops++;
        Finish();
    }

    /// <summary>The start values are taken when the tween starts (after its delay), from where the target is then.</summary>
    protected abstract void Capture();

    /// <summary>Shows the tween at eased progress <paramref name="eased"/> (0 the start, 1 the end; eases may overshoot).</summary>
    protected abstract void Apply(float eased);

    internal void Step(float gameDt, float realDt)
    {
        if (killed || IsPaused) return;
        if (OwnerGone())
        {
            killed = true;
            return;
        }
        var dt = realTime ? realDt : gameDt;
        if (!_delayArmed)
        {
            _delayArmed = true;
            _delayLeft = delay;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started)
        {
            Begin();
            if (killed) return;
        }
        if (duration <= 0)
        {
            // An instant pass: one per frame, so an instant tween that loops forever cannot hang the frame.
            EndPass();
            return;
        }
        _position += dt;
        while (_position >= duration)
        {
            _position -= duration;
            if (!EndPass()) return;
        }
        Sample(_position / duration);
        if (!killed) Invoke(onUpdate);
    }

    private void Begin()
    {
        _started = true;
        Capture();
        Invoke(onStart);
    }

    /// <summary>Ends the current pass; false when the tween finished or was killed.</summary>
    private bool EndPass()
    {
        Sample(1);
        if (killed) return false;
        Invoke(onUpdate);
        if (killed) return false;
        _completedLoops++;
        Invoke(onStepComplete);
        if (killed) return false;
        if (loops >= 0 && _completedLoops >= Math.Max(1, loops))
        {
            _position = duration;
            Finish();
            return false;
        }
        return !killed && duration > 0;
    }

    private void Finish()
    {
        IsComplete = true;
        killed = true;
        Invoke(onComplete);
        Invoke(onKill);
    }

    private void Sample(float linear)
    {
        var backwards = loopType == LoopType.Yoyo && _completedLoops % 2 == 1;
        var p = backwards ? 1 - linear : linear;
        var e = curve != null ? curve.Evaluate(p) : Eases.Evaluate(ease, p);
        try { Apply(e); }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            killed = true;
        }
    }

    private bool OwnerGone() =>
        (owner != null && owner.IsDestroying) || (ownerComponent != null && ownerComponent.IsDestroyed);

    private void Invoke(Action? callback)
    {
        if (callback == null) return;
        if (OwnerGone())
        {
            killed = true;
            return;
        }
        try { callback(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(Target, targetOrId) || ReferenceEquals(owner, targetOrId) || (Id != null && Id.Equals(targetOrId));

    internal void SetTargetObject(object? target)
    {
        Target = target;
        owner = target switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            Transform t => t.GameObject,
            _ => null,
        };
        ownerComponent = target as Component;
    }
}

/// <summary>Changes one value from where it is (or a given start) to an end, through a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;

    internal ValueTween(Func<T>? getter, Action<T> setter, T? from, T to, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        if (from.HasValue) _from = from.Value;
        HasFixedStart = from.HasValue;
        EndValue = to;
    }

    public T StartValue => _from;
    public T EndValue { get; }
    private bool HasFixedStart { get; }

    protected override void Capture()
    {
        if (!HasFixedStart && _getter != null) _from = _getter();
    }

    protected override void Apply(float eased) => _setter(_lerp(_from, EndValue, eased));
}

/// <summary>Moves a transform along a Bézier path at constant speed, optionally turned along the direction of travel.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;

    internal PathTween(Transform transform, BezierPath path, float duration, bool orientToPath) : base(duration)
    {
        _transform = transform;
        Path = path;
        OrientToPath = orientToPath;
    }

    public BezierPath Path { get; }
    public bool OrientToPath { get; }

    protected override void Capture()
    {
    }

    protected override void Apply(float eased)
    {
        _transform.Position = Path.Evaluate(eased);
        if (!OrientToPath) return;
        var d = Path.Direction(Math.Clamp(eased, 0, 1));
        if (d.X * d.X + d.Y * d.Y > 1e-12f) _transform.Rotation = MathF.Atan2(d.Y, d.X) * MathEx.Rad2Deg;
    }
}

/// <summary>Waits, then calls back; with loops it waits and calls again, that many times.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay) : base(delay)
    {
    }

    protected override void Capture()
    {
    }

    protected override void Apply(float eased)
    {
    }
}

/// <summary>The fluent set-up of tweens; each returns the tween so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.curve = null;
        return t;
    }

    public static T SetEase<T>(this T t, EaseCurve curve) where T : Tween
    {
        t.curve = curve;
        return t;
    }

    /// <summary>Waits this many seconds before starting (once, not before every loop).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.delay = seconds > 0 ? seconds : 0;
        return t;
    }

    /// <summary>Plays <paramref name="count"/> passes in all (-1: without end). A yoyo there and back is two passes.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = count < 0 ? -1 : Math.Max(1, count);
        t.loopType = type;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>Links the tween to an object: kills and pauses of it reach the tween, and its destruction ends the tween silently.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetObject(target);
        return t;
    }

    /// <summary>True: the tween runs in real time, unaffected by the time scale (0 included).</summary>
    public static T SetUpdate<T>(this T t, bool realTime) where T : Tween
    {
        t.realTime = realTime;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.onStart += callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.onUpdate += callback;
        return t;
    }

    /// <summary>Called at the end of every pass (every loop).</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.onStepComplete += callback;
        return t;
    }

    /// <summary>Called once when the last pass ends (never for a tween killed before, nor for one that loops forever).</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.onComplete += callback;
        return t;
    }

    /// <summary>Called when the tween ends by completion or a kill (not when its object is destroyed).</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.onKill += callback;
        return t;
    }
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Col = static (a, b, t) => Color.Lerp(a, b, t);
}
