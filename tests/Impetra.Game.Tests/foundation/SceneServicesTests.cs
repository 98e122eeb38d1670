using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// The scene's own services live in its scope (its bus), are built with it (its sound-effect player) or are kept for it
/// from the loading scene (the registry, the save controller and the run's context and services over it, the music
/// player): a scene built by the game's own builder but left without one fails as it starts, naming it, instead of
/// playing on deaf, silent or empty.
/// </summary>
public sealed class SceneServicesTests : IDisposable
{
    private readonly FoundationHost _host = new TestGame { Scene = Game.Scenes.LoadingScene }.Start();

    public static TheoryData<string> Builders => new() { Game.Scenes.MainMenu, BattleScene.Name };

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_scene_built_without_its_bus_fails_at_once_naming_it(string scene)
    {
        Assert.Equal($"InvalidOperationException: The scene '{scene}WithoutEventManager' has no EventManager.", FirstFailureWithout(scene, "EventManager"));
        Assert.Null(EventManager.instance);
    }

    // scene, the kept object the scene is left without, the service its first failure names
    public static TheoryData<string, string, string> Kept => new()
    {
        { Game.Scenes.MainMenu, "DatabaseController", "DatabaseController" },
        { BattleScene.Name, "DatabaseController", "DatabaseController" },
        // The run's context and services are the save controller's models: without it the scene has neither, and
        // the first to ask names what it asked for.
        { Game.Scenes.MainMenu, "SaveLoadController", "RunContext" },
        { BattleScene.Name, "SaveLoadController", "SaveLoadController" },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_scene_started_without_the_registry_or_the_save_controller_fails_at_once_naming_it(string scene, string removed, string named)
    {
        Assert.Equal($"InvalidOperationException: The scene '{scene}Without{removed}' has no {named}.", FirstFailureWithout(scene, removed));
        Assert.Null(removed == "DatabaseController" ? DatabaseController.instance : SaveLoadController.instance);
    }

    // scene, the sound player the scene is left without, the service its first failure names
    public static TheoryData<string, string, string> Players => new()
    {
        // The menu's sounds and its music: the music player is the loading scene's, kept for every scene after it.
        { Game.Scenes.MainMenu, "SFXManager", "SoundPlayer" },
        { Game.Scenes.MainMenu, "MusicManager", "MusicManager" },
        // The battle's sound-effect player; the battle makes a music player itself when it has none.
        { BattleScene.Name, "SFXManager", "SoundPlayer" },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void A_scene_started_without_its_sound_player_fails_at_once_naming_it(string scene, string removed, string named)
    {
        Assert.Equal($"InvalidOperationException: The scene '{scene}Without{removed}' has no {named}.", FirstFailureWithout(scene, removed));
        Assert.Null(removed == "MusicManager" ? MusicManager.instance : SoundPlayer.Live);
    }

    /// <summary>
    /// Builds <paramref name="scene"/> by the game's own builder after the loading scene, takes the root named
    /// <paramref name="removed"/> away before anything in the scene has woken, runs the scene's first frame and gives
    /// the first failure logged (what fails after it follows from it).
    /// </summary>
    private string? FirstFailureWithout(string scene, string removed)
    {
        var game = _host.Host;
        var build = scene == BattleScene.Name ? (Action<GameHost>)BattleScene.Build : Game.Scenes.BuildMainMenu;
        var broken = scene + "Without" + removed;
        game.Scenes.Register(broken, h =>
        {
            build(h);
            GameObject.DestroyImmediate(h.Roots.Single(r => r.Name == removed));
        });
        _host.Log.Clear();

        game.Scenes.Load(broken);
        // Its components wake as it is built and start on its first frame: that is as far as it gets.
        _host.Headless.RunFrame();

        return _host.Log.Where(l => l.kind == LogKind.Exception).Select(l => l.text).FirstOrDefault();
    }

    [Fact]
    public void Each_scene_has_a_bus_of_its_own_in_its_scope()
    {
        var game = _host.Host;
        var loading = EventManager.Required;
        Assert.Same(loading, game.Scenes.Services.Get<EventManager>());

        game.Scenes.Load(Game.Scenes.MainMenu);

        Assert.NotSame(loading, EventManager.Required);
        Assert.True(loading.IsDestroyed);
        Assert.False(game.Services.Has<EventManager>()); // the host's own scope never holds a scene's bus
    }

    public void Dispose() => _host.Dispose();
}
