namespace Impetra.Game.Foundation;

/// <summary>
/// The process-wide registry of the content databases. Made in the loading scene, it loads every table while it is
/// created and lives until the process ends; a registry made later (the loading scene loaded again) removes itself
/// and loads nothing. Users read a database at the moment of use through the accessor its subsystem keeps beside
/// it, e.g. <c>DatabaseController.Required.levelDatabase</c>; which databases there are, and their order, the
/// composition root gives.
/// </summary>
public sealed class DatabaseController : Component
{
    private static readonly HostLocal<DatabaseController?> _instance = new();

    public static DatabaseController? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    /// <summary>The registry, for code that runs once the loading scene has made it (every scene's components and
    /// turns): its absence is a wiring fault, and this throws naming it.</summary>
    public static DatabaseController Required =>
        instance ?? throw GameHost.Current.Scenes.Services.Missing(nameof(DatabaseController));

    // Filled by Initialize, which runs while the registry is created, before anyone can reach it through instance.
    // Each subsystem reads its own databases through named accessors kept beside them.
    private readonly Dictionary<Type, object> _databases = new();

    /// <summary>The loaded database of the type; null while it has not loaded yet (a table read earlier that asks
    /// for one read later finds none).</summary>
    public T? Find<T>() where T : class => _databases.TryGetValue(typeof(T), out var database) ? (T)database : null;

    /// <summary>Stores (or replaces) the database of its type.</summary>
    public void Set<T>(T database) where T : class => _databases[typeof(T)] = database;

    /// <summary>Every database loaded, by its type.</summary>
    public IReadOnlyDictionary<Type, object> Loaded => _databases;

    protected override void Awake()
    {
        var current = instance;
        if (current != null && current != this && !current.IsDestroyed)
        {
            EngineLog.Log("Databasecontroller already initialized: destroying");
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        Initialize();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    // Only at shutdown; frees the slot so a fresh start (a new host in tests) can take it.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Loads every table in the fixed order the composition root gave (<see cref="ContentDatabases"/>). Each database is
    /// stored before it loads, and the order is relied on: main-attribute rows look their attribute up in the
    /// registry's gear attribute database while it loads, and the battle passes look their rewards up in the unlock
    /// database.
    /// </summary>
    public void Initialize()
    {
        EngineLog.Log("Initializing DB");
        foreach (var table in Host.Services.Get<ContentDatabases>().InLoadingOrder) table.Load(this);
    }
}
