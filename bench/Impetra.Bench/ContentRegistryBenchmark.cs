using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Bench;

/// <summary>Loading every content table through the registry, as start-up does.</summary>
public sealed class ContentRegistryBenchmark : IBenchmark
{
    public string Name => "ContentRegistry";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(TestHostOptions.Fresh(Path.Combine(AppContext.BaseDirectory, "assets")));
        // The registry loads the tables the composition root gives, so the host is composed as the game's is.
        GameWiring.Install(host.Host);
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            var registry = new GameObject("db", host: host.Host).AddComponent<DatabaseController>();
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
