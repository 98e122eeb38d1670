using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Foundation;

/// <summary>An install whose save key setting is missing or broken does not start, and says why and where; the tables' warm-up keeps to a host of its own.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "impetra-tests", Guid.NewGuid().ToString("N"), "assets");

    public void Dispose()
    {
        var made = Path.GetDirectoryName(_assets)!;
        if (Directory.Exists(made)) Directory.Delete(made, recursive: true);
    }

    [Theory]
    [InlineData(null, "that holds the save key is missing")]
    [InlineData("{not json", "does not hold a 16-byte save key")]
    [InlineData("{\"other\": \"AAAA\"}", "does not hold a 16-byte save key")]
    [InlineData("{\"savedKey\": \"AAAA\"}", "does not hold a 16-byte save key")]
    public void A_missing_or_malformed_save_key_stops_the_start_before_any_scene(string? setting, string says)
    {
        Directory.CreateDirectory(Path.Combine(_assets, "settings"));
        if (setting != null) File.WriteAllText(Path.Combine(_assets, "settings", "save.json"), setting);
        using var host = new FoundationHost(assetRoot: _assets);

        var ex = Assert.Throws<GameStartException>(() => GameEntry.Register(host.Host));

        Assert.StartsWith("Impetra cannot start: The setting 'settings/save' ", ex.Message);
        Assert.Contains(says, ex.Message);
        Assert.Contains("(assets in " + Path.GetFullPath(_assets) + ")", ex.Message);
        // Nothing of the game was registered: no scene can open half-made.
        host.Host.Scenes.Load(Scenes.LoadingScene);
        Assert.Contains(host.Log, l => l is { kind: LogKind.Error, text: "Scene 'LoadingScene' is not registered." });
    }

    [Fact]
    public async Task The_content_warm_up_reads_the_tables_on_a_host_of_its_own_and_leaves_the_games_host_alone()
    {
        using var game = new FoundationHost();
        game.Host.MakeCurrent();
        var folder = game.Host.App.DataPath;
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToList();

        await GameEntry.WarmUpContent(GameEntry.HostOptions(folder)).WaitAsync(TimeSpan.FromSeconds(60));
        game.Host.MakeCurrent();

        // Nothing of the game's host was touched: not its folder, its log, nor its registry.
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Loading file:", StringComparison.Ordinal));
        Assert.Null(DatabaseController.instance);
        Assert.Null(global::Impetra.Game.Progression.SaveLoadController.instance);

        // The game's own read still loads every table.
        var registry = game.Add<DatabaseController>();
        Assert.Same(registry, DatabaseController.instance);
        Assert.Equal(game.Host.Services.Get<ContentDatabases>().InLoadingOrder.Count, registry.Loaded.Count);
        Assert.NotEmpty(DatabaseController.instance!.gearAttributeDatabase.GetAllAttributes());
    }
}
