namespace Impetra.Engine;

/// <summary>
/// Game time runs under <see cref="TimeScale"/> (0 stops game-time waits, tweens and animation);
/// real time ignores it. The host advances both once per frame.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Longest game step one frame may take, so a stall does not teleport everything.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float dt, float realDt)
    {
        if (dt < 0) dt = 0;
        if (realDt < 0) realDt = 0;
        var clamped = MathF.Min(dt, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        DeltaTime = clamped * _timeScale;
        Time += DeltaTime;
        RealtimeSinceStartup += realDt;
        FrameCount++;
    }
}

/// <summary>Static view of the current host's clock, for code that reads time everywhere.</summary>
public static class Time
{
    private static FrameClock Clock => GameHost.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float GameTime => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
