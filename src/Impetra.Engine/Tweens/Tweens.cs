using System.Numerics;

namespace Impetra.Engine;

/// <summary>Something with a colour that tweens can fade and tint (sprites, shapes, texts, interface images).</summary>
public interface ITintable
{
    Color Color { get; set; }
}

/// <summary>Something with an opacity of its own that tweens can fade (a group of interface elements).</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

/// <summary>The running tweens of a host, stepped after Update. Steady stepping allocates nothing.</summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    private TweenEngine()
    {
    }

    public static TweenEngine For(GameHost host) => host.Service(static _ => new TweenEngine());

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Tweens running or paused.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (!_tweens[i].killed) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    public void Tick(GameHost host)
    {
        var gameDt = host.Clock.DeltaTime;
        var realDt = host.Clock.UnscaledDeltaTime;
        // Tweens made by callbacks during this tick take their first step next frame.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            try { t.Step(gameDt, realDt); }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                t.killed = true;
            }
        }
        _tweens.RemoveAll(static t => t.killed);
    }

    /// <summary>Kills the tweens whose target, target's object or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.killed || !t.Matches(targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].killed) continue;
            _tweens[i].Kill(complete);
            n++;
        }
        return n;
    }

    public int Pause(object targetOrId) => SetPaused(targetOrId, true);
    public int Resume(object targetOrId) => SetPaused(targetOrId, false);

    public bool IsTweening(object targetOrId)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (!_tweens[i].killed && _tweens[i].Matches(targetOrId)) return true;
        return false;
    }

    private int SetPaused(object targetOrId, bool paused)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.killed || !t.Matches(targetOrId)) continue;
            if (paused) t.Pause();
            else t.Play();
            n++;
        }
        return n;
    }
}

/// <summary>
/// Entry points of the tweening layer, on the current host. Moves, scales, rotations, fades, colours, paths,
/// values and delayed calls; cancel, pause and resume by target, by object or by id.
/// </summary>
public static class Tweens
{
    private static TweenEngine Engine => TweenEngine.For(GameHost.Current);

    // ---- values ----

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onUpdate) =>
        Engine.Add(new ValueTween<float>(null, onUpdate, from, to, duration, Lerps.Float));

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Engine.Add(new ValueTween<Vector2>(null, onUpdate, from, to, duration, Lerps.Vec2));

    /// <summary>Tweens whatever the getter reads, from its value at the start, to <paramref name="to"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Engine.Add(new ValueTween<float>(getter, setter, null, to, duration, Lerps.Float));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Engine.Add(new ValueTween<Vector2>(getter, setter, null, to, duration, Lerps.Vec2));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Engine.Add(new ValueTween<Vector3>(getter, setter, null, to, duration, Lerps.Vec3));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Engine.Add(new ValueTween<Color>(getter, setter, null, to, duration, Lerps.Col));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; <c>.SetLoops(n)</c> repeats the wait and the call n times in all.</summary>
    public static DelayedCall DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var call = new DelayedCall(delay).SetUpdate(realTime);
        call.onStepComplete += callback;
        return Engine.Add(call);
    }

    // ---- control ----

    public static int Kill(object targetOrId, bool complete = false) => Engine.Kill(targetOrId, complete);
    public static int KillAll(bool complete = false) => Engine.KillAll(complete);
    public static int Pause(object targetOrId) => Engine.Pause(targetOrId);
    public static int Resume(object targetOrId) => Engine.Resume(targetOrId);
    public static bool IsTweening(object targetOrId) => Engine.IsTweening(targetOrId);

    /// <summary>Kills the tweens of this target (not the rest of its object's).</summary>
    public static int KillTweens(this Component target, bool complete = false) => Engine.Kill(target, complete);
    public static int KillTweens(this Transform target, bool complete = false) => Engine.Kill(target, complete);

    /// <summary>Kills every tween on the object: of its transform, its components, or linked to it.</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => Engine.Kill(go, complete);
    public static int PauseTweens(this GameObject go) => Engine.Pause(go);
    public static int ResumeTweens(this GameObject go) => Engine.Resume(go);

    // ---- transforms ----

    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        On(t, new ValueTween<Vector3>(() => t.Position, v => t.Position = v, null, to, duration, Lerps.Vec3));

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        On(t, new ValueTween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, null, to, duration, Lerps.Vec3));

    public static ValueTween<float> TweenMoveX(this Transform t, float x, float duration) =>
        On(t, new ValueTween<float>(() => t.Position.X, v => t.Position = t.Position with { X = v }, null, x, duration, Lerps.Float));

    public static ValueTween<float> TweenMoveY(this Transform t, float y, float duration) =>
        On(t, new ValueTween<float>(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, null, y, duration, Lerps.Float));

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float x, float duration) =>
        On(t, new ValueTween<float>(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, null, x, duration, Lerps.Float));

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float y, float duration) =>
        On(t, new ValueTween<float>(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, null, y, duration, Lerps.Float));

    /// <summary>Moves along <paramref name="path"/> (world space) at constant speed; <paramref name="orientToPath"/> turns the object along its way.</summary>
    public static PathTween TweenPath(this Transform t, BezierPath path, float duration, bool orientToPath = false) =>
        On(t, new PathTween(t, path, duration, orientToPath));

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        On(t, new ValueTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, null, to, duration, Lerps.Vec3));

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static ValueTween<float> TweenScaleX(this Transform t, float x, float duration) =>
        On(t, new ValueTween<float>(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, null, x, duration, Lerps.Float));

    public static ValueTween<float> TweenScaleY(this Transform t, float y, float duration) =>
        On(t, new ValueTween<float>(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, null, y, duration, Lerps.Float));

    /// <summary>Turns to a world rotation (degrees about the screen axis); no wrapping, so 350 from 0 turns 350 degrees.</summary>
    public static ValueTween<float> TweenRotate(this Transform t, float degrees, float duration) =>
        On(t, new ValueTween<float>(() => t.Rotation, v => t.Rotation = v, null, degrees, duration, Lerps.Float));

    public static ValueTween<float> TweenLocalRotate(this Transform t, float degrees, float duration) =>
        On(t, new ValueTween<float>(() => t.LocalRotation, v => t.LocalRotation = v, null, degrees, duration, Lerps.Float));

    // ---- colours ----

    /// <summary>Tweens the opacity of a sprite, shape, text or image.</summary>
    public static ValueTween<float> TweenFade(this ITintable target, float alpha, float duration) =>
        On(target, new ValueTween<float>(() => target.Color.A, a => target.Color = target.Color with { A = a }, null, alpha, duration, Lerps.Float));

    /// <summary>Tweens the opacity of a group.</summary>
    public static ValueTween<float> TweenFade(this IFadable target, float alpha, float duration) =>
        On(target, new ValueTween<float>(() => target.Alpha, a => target.Alpha = a, null, alpha, duration, Lerps.Float));

    public static ValueTween<Color> TweenColor(this ITintable target, Color to, float duration) =>
        On(target, new ValueTween<Color>(() => target.Color, c => target.Color = c, null, to, duration, Lerps.Col));

    private static T On<T>(object target, T tween) where T : Tween
    {
        tween.SetTargetObject(target);
        return Engine.Add(tween);
    }
}
