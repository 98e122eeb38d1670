using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Bench;

/// <summary>
/// Loading every content table through the registry, as start-up does: the first load of the process (which pays
/// for loading and compiling the readers), then warm loads. <see cref="ContentAfterWarmUpBenchmark"/> takes the
/// first load after the desktop's warm-up instead.
/// </summary>
public class ContentRegistryBenchmark : IBenchmark
{
    public virtual string Name => "ContentRegistry";

    public bool ColdStart => true;

    protected virtual void BeforeFirstLoad()
    {
    }

    public void Run(BenchReport report)
    {
        BeforeFirstLoad();
        var host = new HeadlessHost(TestHostOptions.Fresh(Path.Combine(AppContext.BaseDirectory, "assets")));
        // The registry loads the tables the composition root gives, so the host is composed as the game's is.
        GameWiring.Install(host.Host);
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            var first = System.Diagnostics.Stopwatch.StartNew();
            var registry = new GameObject("db", host: host.Host).AddComponent<DatabaseController>();
            Console.WriteLine($"{Name} | first load of the process: {first.Elapsed.TotalMilliseconds:F1} ms");
            var (median, bytes) = report.Measure("load all tables (Initialize)", registry.Initialize, samples: 50, warmup: 5);
            Console.WriteLine($"{Name} | load all tables: median {median / 1000.0:F3} ms, {bytes / (1024.0 * 1024.0):F2} MiB allocated");
        }
        finally
        {
            EngineLog.Echo = echo;
            host.Host.Shutdown();
        }
    }
}

/// <summary>The first table load of a process that ran the desktop's warm-up first, as the game's loading scene does.</summary>
public sealed class ContentAfterWarmUpBenchmark : ContentRegistryBenchmark
{
    public override string Name => "ContentAfterWarmUp";

    protected override void BeforeFirstLoad() =>
        Impetra.Game.GameEntry.WarmUpContent(Impetra.Game.GameEntry.HostOptions(assetRoot: Path.Combine(AppContext.BaseDirectory, "assets"))).Wait();
}
