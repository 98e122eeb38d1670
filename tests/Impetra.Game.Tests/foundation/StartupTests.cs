using Impetra.Engine;

namespace Impetra.Game.Tests.Foundation;

/// <summary>An install whose save key setting is missing or broken does not start, and says why and where.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "impetra-tests", Guid.NewGuid().ToString("N"), "assets");

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(_assets)!, recursive: true);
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
}
