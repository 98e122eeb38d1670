using System.Collections.Concurrent;

namespace Impetra.Engine;

/// <summary>
/// Work handed to the main thread from any other thread: each action posted runs at the start of a later frame,
/// before any component's Update, in the order posted. Background work reports back through this, so the game's
/// own code never runs off the main thread.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();

    private MainThreadQueue()
    {
    }

    public static MainThreadQueue For(GameHost host) => host.Service(static _ => new MainThreadQueue());

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public void Tick(GameHost host)
    {
        // Only what was waiting when the frame began: an action that posts again runs on the next frame.
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
