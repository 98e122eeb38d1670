namespace Impetra.Engine;

/// <summary>
/// Scenes are built by code the game registers under a name. Loading one (at the end of the frame)
/// destroys every object that is not process-wide, then runs the builder.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<GameHost>> _builders = new();
    private string? _pending;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Services = host.Services.CreateSceneScope(string.Empty);
    }

    public string ActiveScene { get; private set; } = string.Empty;

    /// <summary>
    /// The scope of the loaded scene: a child of the host's container holding the scene's own bus and controllers,
    /// which sees the host's services beneath. A new one is made before each scene's builder runs, once the objects
    /// of the scene before are gone, so nothing of one scene's scope reaches the next.
    /// </summary>
    public ServiceContainer Services { get; private set; }

    /// <summary>How many scene loads have completed; lets waiting code tell a reload from the same scene.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene's builder has run, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    public bool IsLoading => _pending != null;

    public void Register(string name, Action<GameHost> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this frame (or now, between frames).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' is not registered.");
            return;
        }
        _pending = name;
        if (!_host.IsInFrame) ProcessPending();
    }

    internal void ProcessPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _host.UnloadSceneObjects();
        ActiveScene = name;
        Services = _host.Services.CreateSceneScope(name);
        _host.BeginConstruction();
        try
        {
            _builders[name](_host);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            _host.EndConstruction();
        }
        LoadCount++;
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>The keep-first rule of process-wide single instances, which the host's root scope holds.</summary>
public static class ProcessWide
{
    /// <summary>
    /// Claims the single instance slot of <typeparamref name="T"/> for <paramref name="self"/> and marks its object
    /// process-wide. When another live instance holds it already, <paramref name="self"/>'s object is destroyed and false returned.
    /// </summary>
    public static bool KeepFirst<T>(T self) where T : Component
    {
        var host = self.Host;
        if (host.Services.TryGetOwn(typeof(T), out var held) && held is Component existing && existing != self
            && !existing.IsDestroyed && !existing.GameObject.IsDestroying)
        {
            GameObject.Destroy(self.GameObject);
            return false;
        }
        host.Services.Set(typeof(T), self);
        GameObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }

    public static T? Get<T>(GameHost? host = null) where T : Component
    {
        host ??= GameHost.Current;
        return host.Services.TryGetOwn(typeof(T), out var c) && c is T single && !single.IsDestroyed ? single : null;
    }
}

/// <summary>
/// Object templates under resource paths such as "Prefab/Enemy": builders registered by name, each call a fresh tree.
/// </summary>
public sealed class TemplateStore
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Func<GameHost, GameObject>> _builders = new(StringComparer.Ordinal);

    internal TemplateStore(GameHost host) => _host = host;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string path, Func<GameHost, GameObject> build)
    {
        if (!IsValidPath(path)) throw new ArgumentException($"Template path '{path}' is not a plain relative path.", nameof(path));
        _builders[path] = build;
    }

    public bool Has(string path) => IsValidPath(path) && _builders.ContainsKey(path);

    /// <summary>Builds the template; Awake and OnEnable run once the whole tree exists. Unknown or unsafe names give null.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!IsValidPath(path))
        {
            EngineLog.Error($"Template path refused: '{path}'");
            return null;
        }
        if (!_builders.TryGetValue(path, out var build))
        {
            EngineLog.Error($"No template named '{path}'");
            return null;
        }
        _host.BeginConstruction();
        try
        {
            var go = build(_host);
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays);
            return go;
        }
        finally
        {
            _host.EndConstruction();
        }
    }

    /// <summary>A template path stays inside the template folder: relative, forward slashes, no "." or ".." parts.</summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
