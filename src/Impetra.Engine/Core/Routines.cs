using System.Collections;

namespace Impetra.Engine;

/// <summary>Yield this to resume after the given seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first frame the condition holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal bool endOfFrame;
    internal int lastStepFrame = -1;

    internal Coroutine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
        wait = null;
    }
}

/// <summary>Runs every component's routines; a routine ends with its component (destroyed or its object deactivated).</summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.stack.Push(routine);
        Step(co);
        if (!co.IsDone) _added.Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.Stop();
        foreach (var c in _added) if (c.Owner == owner) c.Stop();
    }

    /// <summary>Resumes the routines whose wait is over; <paramref name="endOfFrame"/> selects the end-of-frame waits.</summary>
    internal void Tick(bool endOfFrame)
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed)
            {
                co.Stop();
                continue;
            }
            if (co.endOfFrame != endOfFrame) continue;
            // A routine started or resumed earlier this frame waits for the next one.
            if (!endOfFrame && co.lastStepFrame == _host.Clock.FrameCount) continue;
            if (!Ready(co)) continue;
            Step(co);
        }
        if (!endOfFrame) return;
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return _host.Clock.Time >= co.resumeAt;
            case WaitForSecondsRealtime:
                return _host.Clock.RealtimeSinceStartup >= co.resumeAt;
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Coroutine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Step(Coroutine co)
    {
        co.wait = null;
        co.endOfFrame = false;
        co.lastStepFrame = _host.Clock.FrameCount;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                co.Stop();
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    co.wait = s;
                    co.resumeAt = _host.Clock.Time + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = r;
                    co.resumeAt = _host.Clock.RealtimeSinceStartup + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.endOfFrame = true;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    co.wait = u;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    co.wait = w;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.wait = other;
                    return;
                default:
                    // null or anything else: the next frame.
                    return;
            }
        }
        co.Stop();
    }
}
