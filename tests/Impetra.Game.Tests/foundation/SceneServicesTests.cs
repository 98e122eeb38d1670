using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// The scene's own services live in its scope: a scene built by the game's own builder but left without its bus
/// fails as it starts, naming the bus, instead of playing on deaf.
/// </summary>
public sealed class SceneServicesTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public static TheoryData<string> Builders => new() { Game.Scenes.MainMenu, BattleScene.Name };

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_scene_built_without_its_bus_fails_at_once_naming_it(string scene)
    {
        var game = _host.Host;
        GameEntry.Register(game);
        game.Scenes.Load(Game.Scenes.LoadingScene);
        var build = scene == BattleScene.Name ? (Action<GameHost>)BattleScene.Build : Game.Scenes.BuildMainMenu;
        var broken = scene + "WithoutItsBus";
        game.Scenes.Register(broken, h =>
        {
            build(h);
            // The builder made the bus; it goes before anything in the scene has woken.
            GameObject.DestroyImmediate(h.Roots.Single(r => r.Name == "EventManager"));
        });
        _host.Log.Clear();

        game.Scenes.Load(broken);
        // Its components wake as it is built and start on its first frame: that is as far as it gets.
        _host.Headless.RunFrame();

        Assert.Null(EventManager.instance);
        var failures = _host.Log.Where(l => l.kind == LogKind.Exception).Select(l => l.text).ToList();
        // The first failure names the missing bus; what fails after it follows from it.
        Assert.Equal($"InvalidOperationException: The scene '{broken}' has no EventManager.", Assert.IsType<string>(failures.FirstOrDefault()));
    }

    [Fact]
    public void Each_scene_has_a_bus_of_its_own_in_its_scope()
    {
        var game = _host.Host;
        GameEntry.Register(game);
        game.Scenes.Load(Game.Scenes.LoadingScene);
        var loading = EventManager.Required;
        Assert.Same(loading, game.Scenes.Services.Get<EventManager>());

        game.Scenes.Load(Game.Scenes.MainMenu);

        Assert.NotSame(loading, EventManager.Required);
        Assert.True(loading.IsDestroyed);
        Assert.False(game.Services.Has<EventManager>()); // the host's own scope never holds a scene's bus
    }

    public void Dispose() => _host.Dispose();
}
