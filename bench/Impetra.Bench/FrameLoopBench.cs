/*
 * Measures the engine's own per-frame overhead by running 1000 objects with a trivial Update and
 * drawing turned off, and prints a warning if the measured frames allocate.
 */
using Impetra.Engine;

namespace Impetra.Bench;

/// <summary>The bare frame loop: 1,000 objects, each with one per-frame component.</summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frame-loop";

    public void Run(BenchReport report)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh()) { Render = false };
        for (var i = 0; i < 1000; i++) new GameObject($"o{i}").AddComponent<Spinner>();
        var (_, bytes) = report.Measure("1000 objects, one Update each, per frame", h.RunFrame, samples: 2000, warmup: 200);
        if (bytes > 0) Console.WriteLine("  warning: the frame loop allocated once warm");
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by the frame's time step, so the turn rate is 30 per second at any step.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += 30f * Time.DeltaTime;
    }
}
