using Impetra.Engine;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// A headless host for one test, recording every engine log entry; disposing shuts it down, which also frees the
/// process-wide slots (bus, logger, registry) for the next test.
/// </summary>
public sealed class FoundationHost : IDisposable
{
    private readonly Action<string, string, LogKind> _record;

    /// <param name="dataPath">The data folder to use instead of a fresh one (a second start of the same install).</param>
    public FoundationHost(string? assetRoot = null, string? dataPath = null)
    {
        var options = dataPath == null ? TestHostOptions.Fresh(assetRoot) : GameEntry.HostOptions(dataPath, assetRoot);
        Headless = new HeadlessHost(options);
        // Composed as the game composes its host; a fixture swaps single services for its stand-ins.
        Impetra.Game.Flow.GameWiring.Install(Headless.Host);
        _record = (text, _, kind) => Log.Add((text, kind));
        Host.LogReceived += _record;
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public List<(string text, LogKind kind)> Log { get; } = new();

    public IEnumerable<string> Lines => Log.Select(l => l.text);

    /// <summary>A new root object with one component, built between frames as a scene builder would.</summary>
    public T Add<T>(string name = "obj") where T : Component, new()
    {
        Host.MakeCurrent();
        return new GameObject(name, host: Host).AddComponent<T>();
    }

    public void Dispose()
    {
        Host.LogReceived -= _record;
        Host.Shutdown();
    }
}
