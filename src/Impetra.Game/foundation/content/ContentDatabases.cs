namespace Impetra.Game.Foundation;

/// <summary>
/// One content database and how it loads: made fresh, stored in the registry, then read from its table file(s).
/// Storing before loading lets a database look at those loaded before it.
/// </summary>
public sealed class ContentDatabase
{
    private readonly Action<DatabaseController> _load;

    private ContentDatabase(Type database, Action<DatabaseController> load)
    {
        Database = database;
        _load = load;
    }

    public Type Database { get; }

    public void Load(DatabaseController registry) => _load(registry);

    public static ContentDatabase Of<T>(Func<T> make, Action<T> load) where T : class =>
        new(typeof(T), registry =>
        {
            var database = make();
            registry.Set(database);
            load(database);
        });
}

/// <summary>The game's content databases in the order they load, given by the composition root.</summary>
public sealed record ContentDatabases(IReadOnlyList<ContentDatabase> InLoadingOrder);
