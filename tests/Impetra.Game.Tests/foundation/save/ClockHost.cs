using Impetra.Engine;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

/// <summary>A host of its own whose saved models read the given clock; disposing shuts it down.</summary>
public sealed class ClockHost : IDisposable
{
    private readonly GameHost _host;

    public ClockHost(Func<DateTime> now)
    {
        _host = new HeadlessHost(TestHostOptions.Fresh()).Host;
        _host.Services.Add(new UtcClock(now));
    }

    public void Dispose() => _host.Shutdown();
}
