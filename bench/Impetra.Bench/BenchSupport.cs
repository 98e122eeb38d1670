using System.Diagnostics;

namespace Impetra.Bench;

public interface IBenchmark
{
    string Name { get; }
    void Run(BenchReport report);

    /// <summary>
    /// True for a benchmark of a cold start, run with the runtime's default tiered compilation as the game starts.
    /// Every other benchmark runs with each method compiled fully optimised from its first call, so a steady figure
    /// is the game's long-run one however short the warm-up.
    /// </summary>
    bool ColdStart => false;
}

/// <summary>Measures repeated samples of an action: median wall time and bytes allocated per sample.</summary>
public sealed class BenchReport(string name)
{
    public string Name { get; } = name;

    /// <summary>Runs <paramref name="warmup"/> unmeasured samples, then <paramref name="samples"/> measured ones, and prints the median.</summary>
    public (double medianMicros, long bytesPerSample) Measure(string what, Action sample, int samples = 200, int warmup = 50)
    {
        for (var i = 0; i < warmup; i++) sample();
        var times = new double[samples];
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            sample();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / samples;
        Array.Sort(times);
        var median = times[samples / 2];
        Console.WriteLine($"{Name} | {what}: median {median:F1} us, {bytes} bytes allocated per sample ({samples} samples)");
        return (median, bytes);
    }
}

/// <summary>The whole game on a fresh headless host, started as a player starts it, up to its main menu.</summary>
public static class GameAtMenu
{
    public static Impetra.Game.Tests.Foundation.FoundationHost Open()
    {
        // A fresh host starts with no save folder of its own (the folder is kept per host).
        var f = new Impetra.Game.Tests.Foundation.FoundationHost();
        f.Headless.Step = 1f / 60f;
        Impetra.Game.GameEntry.Register(f.Host);
        f.Host.Scenes.Load(Impetra.Game.Scenes.LoadingScene);
        f.Headless.RunUntil(() => f.Host.Scenes.ActiveScene == Impetra.Game.Scenes.MainMenu, 600);
        f.Headless.RunFrame();
        return f;
    }
}
