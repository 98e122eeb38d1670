using System.Diagnostics;
using Impetra.Game.Tests.EndToEnd;

namespace Impetra.Bench;

/// <summary>
/// Whole runs over a seed range (IMPETRA_SWEEP_SEEDS="first-last", 1-20 by default), each played as the run sweep
/// test plays it: every run must end won or lost with no fault in its log. Prints each failure and the totals.
/// </summary>
public sealed class RunSweepBench : IBenchmark
{
    public string Name => "RunSweep";

    public void Run(BenchReport report)
    {
        int won = 0, lost = 0, failed = 0;
        var seconds = new List<double>();
        foreach (var seed in RunSweep.Seeds(Environment.GetEnvironmentVariable("IMPETRA_SWEEP_SEEDS"), "1-20"))
        {
            var sw = Stopwatch.StartNew();
            var result = RunSweep.Play(seed);
            seconds.Add(sw.Elapsed.TotalSeconds);
            if (!result.Ok)
            {
                failed++;
                Console.WriteLine("  FAILED " + result);
                if (Environment.GetEnvironmentVariable("IMPETRA_SWEEP_DETAIL") == "1") Console.WriteLine(result.Detail);
            }
            else if (result.End == BattleSceneGame.RunEnd.Won) won++;
            else lost++;
        }
        seconds.Sort();
        Console.WriteLine($"  {report.Name}: {seconds.Count} runs: {won} won, {lost} lost, {failed} failed; " +
                          $"median {seconds[seconds.Count / 2]:F1} s per run, longest {seconds[^1]:F1} s");
    }
}
