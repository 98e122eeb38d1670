namespace Impetra.Engine;

/// <summary>
/// The services a host was given at start-up, one per type. The game's composition root fills the host's container
/// once; components resolve what they need in Awake, so a service nobody gave fails there, by name, instead of
/// switching a feature off without a word. A child container sees its parent's services and may add its own.
/// </summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly ServiceContainer? _parent;

    public ServiceContainer(ServiceContainer? parent = null) => _parent = parent;

    /// <summary>Gives the service of type <typeparamref name="T"/>; giving one type twice is a wiring fault and throws.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"The {typeof(T).Name} service was given twice.");
    }

    /// <summary>
    /// Puts <paramref name="service"/> in place of the one given before (a fixture composing a host with a stand-in);
    /// throws when there was none, so a replacement cannot hide a missing registration.
    /// </summary>
    public void Replace<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.ContainsKey(typeof(T)))
            throw new InvalidOperationException($"No {typeof(T).Name} service was given, so there is none to replace.");
        _services[typeof(T)] = service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, here or in a parent; throws naming it when none was given.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service was given at start-up.");

    public T? TryGet<T>() where T : class
    {
        for (var c = this; c != null; c = c._parent)
            if (c._services.TryGetValue(typeof(T), out var s)) return (T)s;
        return null;
    }

    public bool Has<T>() where T : class => TryGet<T>() != null;

    /// <summary>A container that sees this one's services and holds its own on top.</summary>
    public ServiceContainer CreateChild() => new(this);
}
