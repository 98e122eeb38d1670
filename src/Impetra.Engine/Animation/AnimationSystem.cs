/*
 * Steps the registered drivers in the order they were added. A dictionary maps each driver to its
 * list slot, so a repeated add is ignored and a removal needs no search. Removal only blanks the
 * slot, and Tick closes the gaps after its loop.
 */
namespace Impetra.Engine;

/// <summary>Steps every enabled animator and clip player once a frame, after Update. Allocates nothing once warm.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimationDriver?> _drivers = new();
    private readonly Dictionary<IAnimationDriver, int> _index = new(ReferenceEqualityComparer.Instance);
    private bool _holes;

    private AnimationSystem()
    {
    }

    public static AnimationSystem For(GameHost host) => host.Service(static _ => new AnimationSystem());

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>
    /// Counted from the index, since the list may still hold blanked slots.
    /// </summary>
    public int Count => _index.Count;

    internal void Add(IAnimationDriver d)
    {
        if (_index.ContainsKey(d)) return;
        _index[d] = _drivers.Count;
        _drivers.Add(d);
    }

    internal void Remove(IAnimationDriver d)
    {
        if (!_index.Remove(d, out var i)) return;
        // Keeps later slots in place: if A in [A, B, C] removes itself while stepping, B is still
        // at 1, where the loop looks next.
        _drivers[i] = null;
        _holes = true;
    }

    public void Tick(GameHost host)
    {
        var gameDt = host.Clock.DeltaTime;
        var realDt = host.Clock.UnscaledDeltaTime;
        // Drivers enabled during this tick start stepping next frame.
        var n = _drivers.Count;
        for (var i = 0; i < n; i++)
        {
            var d = _drivers[i];
            if (d == null) continue;
            try { d.Step(gameDt, realDt); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        _holes = false;
        var w = 0;
        for (var r = 0; r < _drivers.Count; r++)
        {
            var d = _drivers[r];
            if (d == null) continue;
            // w never passes r, so no unread slot is overwritten: [A, null, C] becomes [A, C, C],
            // C's index drops to 1, and the tail is cut.
            _drivers[w] = d;
            _index[d] = w;
            w++;
        }
        _drivers.RemoveRange(w, _drivers.Count - w);
    }
}
