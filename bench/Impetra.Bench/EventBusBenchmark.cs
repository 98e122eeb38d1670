/*
 * Times event publication through the bus with ten subscribers. Each sample is a batch of 1000
 * publishes, because a single one is too short to time well, and the batch figures are then
 * divided back to one publish.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Bench;

/// <summary>One publication reaching ten subscribers; once warm it should allocate nothing.</summary>
public sealed class EventBusBenchmark : IBenchmark
{
    public string Name => "EventBus";

    private sealed class Counter
    {
        public int total;
        public void On(IGameEvent e) => total += ((SendObjectEventArgs<int>)e).value;
    }

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(TestHostOptions.Fresh());
        var bus = new GameObject("bus", host: host.Host).AddComponent<EventManager>();
        var counters = Enumerable.Range(0, 10).Select(_ => new Counter()).ToList();
        foreach (var c in counters) bus.SubscribeToEvent(EventManager.EventTypes.TurnComplete, typeof(SendObjectEventArgs<int>), c.On);
        // One record is reused for all publishes, so creating arguments adds nothing to the bytes
        // measured.
        var record = new SendObjectEventArgs<int>(1);

        const int publishesPerSample = 1000;
        var (median, bytes) = report.Measure($"{publishesPerSample} publishes to 10 subscribers", () =>
        {
            for (var i = 0; i < publishesPerSample; i++) bus.TriggerEvent(EventManager.EventTypes.TurnComplete, record);
        });
        // Microseconds times 1000 give nanoseconds: a 50 us batch is 50 ns a publish.
        Console.WriteLine($"{Name} | one publish to 10 subscribers: median {median * 1000 / publishesPerSample:F1} ns, {bytes / publishesPerSample} bytes");
        // Proves the handlers really ran, since a bus that delivered nothing would look fast.
        if (counters.Any(c => c.total == 0)) throw new InvalidOperationException("A subscriber was never called.");
        host.Host.Shutdown();
    }
}
