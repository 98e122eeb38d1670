namespace Impetra.Engine;

/// <summary>
/// One scope of the host's tree of services, one service per type. The host's own container is the root: the game's
/// composition root fills it once at start-up, the engine's per-host services (the tween engine, the pointer
/// dispatcher) are made in it on first use, and the process-wide single instances and per-host values live in it.
/// Each scene gets a child scope of it (<see cref="SceneManager.Services"/>), made fresh before the scene's builder
/// runs, that holds the scene's own bus and controllers. Components resolve what they need when they need it, so a
/// service nobody gave fails there, by name, instead of switching a feature off without a word.
/// </summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly ServiceContainer? _parent;

    /// <summary>The per-host values of <see cref="HostLocal{T}"/>, kept in the host's root scope.</summary>
    internal readonly Dictionary<object, object?> Values = new(ReferenceEqualityComparer.Instance);

    public ServiceContainer(ServiceContainer? parent = null) : this(parent, null)
    {
    }

    private ServiceContainer(ServiceContainer? parent, string? scene)
    {
        _parent = parent;
        Scene = scene;
    }

    /// <summary>The scene this scope belongs to; null for the host's root scope and a plain container.</summary>
    public string? Scene { get; }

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

    /// <summary>Takes back this scope's service of type <typeparamref name="T"/> when it is <paramref name="service"/>
    /// (a single instance leaving with its object); another one there stays.</summary>
    public bool Remove<T>(T service) where T : class =>
        _services.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, service) && _services.Remove(typeof(T));

    /// <summary>The service of type <typeparamref name="T"/>, here or in a parent; throws naming it when none was given.</summary>
    public T Get<T>() where T : class => TryGet<T>() ?? throw Missing(typeof(T).Name);

    /// <summary>The failure of asking this scope for a service named <paramref name="name"/> that it lacks, worded as
    /// <see cref="Get{T}"/> words it; for a single instance kept outside the container that is just as required.</summary>
    public InvalidOperationException Missing(string name) => new(Scene switch
    {
        null => $"No {name} service was given at start-up.",
        "" => $"No scene has been loaded, so there is no {name}.",
        _ => $"The scene '{Scene}' has no {name}.",
    });

    public T? TryGet<T>() where T : class
    {
        for (var c = this; c != null; c = c._parent)
            if (c._services.TryGetValue(typeof(T), out var s)) return (T)s;
        return null;
    }

    public bool Has<T>() where T : class => TryGet<T>() != null;

    /// <summary>This scope's service of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        ArgumentNullException.ThrowIfNull(made);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>A container that sees this one's services and holds its own on top.</summary>
    public ServiceContainer CreateChild() => new(this);

    /// <summary>The scope of a scene named <paramref name="scene"/>: sees this one's services, holds the scene's own.</summary>
    public ServiceContainer CreateSceneScope(string scene) => new(this, scene);

    internal void Set(Type type, object service) => _services[type] = service;

    internal bool TryGetOwn(Type type, out object? service) => _services.TryGetValue(type, out service);

    internal void RemoveWhere(Func<object, bool> match)
    {
        foreach (var (type, service) in _services.ToArray())
            if (match(service)) _services.Remove(type);
    }
}
