using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Bench;

/// <summary>Loading every content table through the registry, as start-up does.</summary>
public sealed class ContentRegistryBenchmark : IBenchmark
{
    public string Name => "ContentRegistry";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(TestHostOptions.Fresh(Path.Combine(AppContext.BaseDirectory, "assets")));
        var registry = new GameObject("db", host: host.Host).AddComponent<DatabaseController>();
        var (median, _) = report.Measure("load all tables (Initialize)", registry.Initialize, samples: 50, warmup: 5);
        Console.WriteLine($"{Name} | load all tables: median {median / 1000.0:F3} ms");
        host.Host.Shutdown();
    }
}
