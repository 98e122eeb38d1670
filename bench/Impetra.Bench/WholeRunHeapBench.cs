using Impetra.Engine;
using Impetra.Game.Tests.EndToEnd;

namespace Impetra.Bench;

/// <summary>
/// Fifty whole runs (seeds 1 to 50, played as the run sweep plays them) one after another in this process: the
/// managed heap after a full collection following each run. A heap that keeps what a finished run left behind (its
/// log lines, its objects) grows run by run; a sound one stays flat.
/// </summary>
public sealed class WholeRunHeapBench : IBenchmark
{
    public string Name => "WholeRunHeap";

    public void Run(BenchReport report)
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("IMPETRA_HEAP_RUNS"), out var n) ? n : 50;
        var heaps = new List<long>();
        for (var seed = 1; seed <= runs; seed++)
        {
            var result = RunSweep.Play(seed);
            heaps.Add(HeapAfterFullCollection());
            if (seed % 5 == 0 || !result.Ok)
                Console.WriteLine($"  run {seed,3}: {(result.Ok ? result.End.ToString() : "FAILED " + result)}; heap {heaps[^1] / 1048576.0:F1} MB");
        }
        // The first runs warm caches (tables, clips, fonts); compare what follows.
        var early = heaps.Skip(4).Take(5).Average();
        var late = heaps.TakeLast(5).Average();
        Console.WriteLine($"  {report.Name}: {runs} runs; heap after run 5-9 {early / 1048576.0:F1} MB, after the last 5 {late / 1048576.0:F1} MB; " +
                          $"growth {(late - early) / Math.Max(1, runs - 9) / 1024.0:F0} KB per run; peak {heaps.Max() / 1048576.0:F1} MB");
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
