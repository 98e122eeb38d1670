namespace Impetra.Engine;

/// <summary>
/// A static slot with one value per host: what the game calls its single instances (the bus of the loaded scene,
/// the save controller, the content registry) lives here, so two hosts in one process, such as test classes running
/// side by side, never see each other's. It reads and writes the slot of the host current on this thread; with no
/// host current it uses one slot of its own. A new host starts with the initial value.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly Func<T> _initial;
    private T _hostless;

    public HostLocal(Func<T> initial)
    {
        _initial = initial;
        _hostless = initial();
    }

    public HostLocal() : this(() => default!)
    {
    }

    public T Value
    {
        get
        {
            if (!GameHost.HasCurrent) return _hostless;
            var locals = GameHost.Current.Locals;
            if (locals.TryGetValue(this, out var v)) return (T)v!;
            var made = _initial();
            locals[this] = made;
            return made;
        }
        set
        {
            if (GameHost.HasCurrent) GameHost.Current.Locals[this] = value;
            else _hostless = value;
        }
    }
}
