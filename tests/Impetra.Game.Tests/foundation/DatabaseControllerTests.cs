/*
 * Tests the registry of content databases, largely through its log: TableNamed turns a line into
 * the table it announces, so the lines show which tables were loaded and in what order. Adding a
 * DatabaseController to the host runs the whole load before Add returns, so the tests look at the
 * log and the fields straight afterwards. The first registry becomes DatabaseController.instance,
 * and each test works on a host of its own.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Flow;
using Impetra.Game.Combat;
using Impetra.Game.Gear;

namespace Impetra.Game.Tests.Foundation;

public sealed class DatabaseControllerTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    // The tables in the order the registry loads them.
    private static readonly string[] LoadOrder =
    [
        "attackActions", "enemies", "levels", "regions", "relics", "challengeTasks", "challengeRewards",
        "playerLevelUnlocks", "levelUnlocks", "gameModes", "environments", "ngMods", "gearUpgradeCosts",
        "gearAttributes", "gearMainAttributes", "gearSets", "gearViewModels", "gearChests", "battlePass",
        // Each pass reads its tier sheet as it loads.
        "battlePassEmbers", "battlePassFrost",
    ];

    // A table with a reader announces "Loading file: X for class Y"; one without says "Table \"X\" has no reader yet".
    private static string? TableNamed(string line)
    {
        // In "Loading file: rows for class Row" the name starts at index 14, after the prefix, and
        // ends before " for class ", giving "rows".
        const string loading = "Loading file: ";
        if (line.StartsWith(loading, StringComparison.Ordinal))
            return line[loading.Length..line.IndexOf(" for class ", StringComparison.Ordinal)];
        var start = line.IndexOf("Table \"", StringComparison.Ordinal);
        if (start < 0) return null;
        // Skips the seven characters of the marker, opening quote included, so the slice runs up
        // to the closing quote. Lines of neither form gave null above, and callers drop those with
        // OfType.
        start += 7;
        return line[start..line.IndexOf('"', start)];
    }

    [Fact]
    public void The_registry_loads_every_table_once_in_its_fixed_order_and_survives_scene_changes()
    {
        var registry = _host.Add<DatabaseController>("db");

        Assert.Same(registry, DatabaseController.instance);
        Assert.Equal("Initializing DB", _host.Lines.First());
        // The whole sequence is compared, so a table that is missing, repeated or out of place
        // fails.
        Assert.Equal(LoadOrder, _host.Lines.Select(TableNamed).OfType<string>());
        Assert.True(registry.GameObject.IsProcessWide);
        var tables = registry.Host.Services.Get<ContentDatabases>().InLoadingOrder;
        // A database absent from Loaded comes back as null, which IsType rejects; the equal counts
        // then rule out extra entries.
        Assert.All(tables, t => Assert.IsType(t.Database, registry.Loaded.GetValueOrDefault(t.Database)));
        Assert.Equal(tables.Count, registry.Loaded.Count);
    }

    [Fact]
    public void Each_database_is_in_its_field_before_it_loads_and_the_later_ones_are_not()
    {
        var seen = new List<(string table, bool levelUnlocksSet, bool gearChestsSet)>();
        // The handler runs inside the logging call, so it sees the registry's fields as they stand
        // at the moment a table is announced, halfway through the load.
        var Watch = ThreadLog.OnThisThread((text, _, _) =>
        {
            var table = TableNamed(text);
            var db = DatabaseController.instance;
            if (table != null && db != null) seen.Add((table, db.levelUnlockDatabase != null, db.gearChestDatabase != null));
        });
        // The event is static and outlives this test, so the same delegate is taken off again in
        // the finally block.
        EngineLog.MessageReceived += Watch;
        try
        {
            _host.Add<DatabaseController>("db");
        }
        finally
        {
            EngineLog.MessageReceived -= Watch;
        }

        // When levelUnlocks is announced its own field is already set and gearChests is still
        // null; at playerLevelUnlocks, one table earlier, levelUnlocks is null too. Single also
        // fails if a table was announced twice.
        Assert.Equal((true, false), (seen.Single(s => s.table == "levelUnlocks").levelUnlocksSet, seen.Single(s => s.table == "levelUnlocks").gearChestsSet));
        Assert.False(seen.Single(s => s.table == "playerLevelUnlocks").levelUnlocksSet);
        Assert.True(seen.Single(s => s.table == "gearChests").gearChestsSet);
        Assert.True(seen.Single(s => s.table == "battlePass").levelUnlocksSet);
    }

    [Fact]
    public void A_second_registry_says_so_removes_itself_and_loads_nothing()
    {
        var first = _host.Add<DatabaseController>("db");
        var relics = first.relicDatabase;
        _host.Log.Clear();

        var second = _host.Add<DatabaseController>("db2");

        Assert.Equal(["Databasecontroller already initialized: destroying"], _host.Lines);
        // Either state will do: the component already destroyed, or its object still marked for
        // destruction.
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroying);
        Assert.Same(first, DatabaseController.instance);
        Assert.Same(relics, first.relicDatabase);
    }

    [Fact]
    public void Reloading_for_a_game_mode_replaces_only_the_enemy_card_and_level_databases()
    {
        var db = _host.Add<DatabaseController>("db");
        // Keeps the references from before the reload, since a replaced database shows only as a
        // different object.
        var (enemies, cards, levels, relics, gear) = (db.enemyDatabase, db.attackActionDatabase, db.levelDatabase, db.relicDatabase, db.gearSetDatabase);
        _host.Log.Clear();

        db.ReloadGameModeTables("hardAttackActions", "hardEnemies");

        // Enemies load before cards, although the cards' table is the first argument. Levels load
        // again under their usual name.
        Assert.Equal(["hardEnemies", "hardAttackActions", "levels"], _host.Lines.Select(TableNamed).OfType<string>());
        Assert.NotSame(enemies, db.enemyDatabase);
        Assert.NotSame(cards, db.attackActionDatabase);
        Assert.NotSame(levels, db.levelDatabase);
        Assert.Same(relics, db.relicDatabase);
        Assert.Same(gear, db.gearSetDatabase);
    }
}
