using System.Runtime.CompilerServices;

namespace Impetra.Engine;

/// <summary>
/// A static slot with one value per host, kept in the host's root scope: what the game calls its single instances
/// (the save controller, the content registry) and its run values live here, so two hosts in one process, such as
/// test classes running side by side, never see each other's. It reads and writes the slot of the host current on
/// this thread; a new host starts with the initial value. With no host current (a background thread, a call before
/// a host is made current) there is no slot to read, and it throws naming the slot rather than hand out a value
/// that belongs to no host.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly Func<T> _initial;
    private readonly string _name;

    public HostLocal(Func<T> initial, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        _initial = initial;
        _name = $"The per-host value of {typeof(T).Name} ({Path.GetFileName(file)}, line {line})";
    }

    public HostLocal([CallerFilePath] string file = "", [CallerLineNumber] int line = 0) : this(() => default!, file, line)
    {
    }

    public T Value
    {
        get
        {
            var values = Slots();
            if (values.TryGetValue(this, out var v)) return (T)v!;
            var made = _initial();
            values[this] = made;
            return made;
        }
        set => Slots()[this] = value;
    }

    private Dictionary<object, object?> Slots() => GameHost.HasCurrent
        ? GameHost.Current.Services.Values
        : throw new InvalidOperationException($"{_name} was read with no host current on this thread.");
}
