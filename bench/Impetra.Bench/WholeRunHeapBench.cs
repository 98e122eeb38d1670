using Impetra.Engine;
using Impetra.Game.Tests.EndToEnd;

namespace Impetra.Bench;

/// <summary>
/// Fifty whole runs (seeds 1 to 50) one after another in one game session, as a player plays them: each run ends on
/// the main menu and the next starts from its start button, so the process-wide objects (the logger, the save
/// controller, the tables) live through all of them. Prints the managed heap after a full collection following each
/// run. What a finished run leaves behind (its log lines, its objects) makes the heap grow run by run; a sound
/// session stays flat. The driver's own copy of the log and its list of turns seen are emptied after each run, and sounds go to the silent
/// backend: both are the driver's, no part of the game.
/// </summary>
public sealed class WholeRunHeapBench : IBenchmark
{
    public string Name => "WholeRunHeap";

    public void Run(BenchReport report)
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("IMPETRA_HEAP_RUNS"), out var n) ? n : 50;
        var heaps = new List<long>();
        using var game = new BattleSceneGame(1);
        // The driver's recording sound backend keeps every sound asked for; a player's device keeps none.
        AudioSystem.For(game.Game).Backend = new SilentAudioBackend();
        game.OpenBattle();
        for (var seed = 1; seed <= runs; seed++)
        {
            if (seed > 1) game.StartAnotherRun(seed);
            var end = game.PlayRun(revive: seed % 2 == 0, maxFramesPerLevel: RunSweep.FramesPerLevel);
            var faults = game.Faults.Count();
            game.Host.Log.Clear();
            game.TurnsSeen.Clear();
            heaps.Add(HeapAfterFullCollection());
            if (seed % 5 == 0 || end == null || faults > 0)
                Console.WriteLine($"  run {seed,3}: {end?.ToString() ?? "not ended: " + game.Frozen}{(faults > 0 ? $", {faults} faults" : "")}; heap {heaps[^1] / 1048576.0:F1} MB");
            if (end == null) return;
        }
        // The first runs warm caches (tables, clips, fonts); compare what follows.
        var early = heaps.Skip(4).Take(5).Average();
        var late = heaps.TakeLast(5).Average();
        Console.WriteLine($"  {report.Name}: {runs} runs in one session; heap after runs 5-9 {early / 1048576.0:F1} MB, after the last 5 {late / 1048576.0:F1} MB; " +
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
