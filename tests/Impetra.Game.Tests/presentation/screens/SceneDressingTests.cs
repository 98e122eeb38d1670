/*
 * Tests scene parts that dress a scene: an object switched by region, a background picked by path
 * and the enemy on the loading screen. Each is added to a bare host, given its settings and run
 * for one frame so that it starts. The first two are then driven by events on the shared bus,
 * while the loading enemy is chosen as it starts. The run context is static and is set before each
 * test and cleared after it.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Tests.Screens;

public sealed class SceneDressingTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly EventManager _bus;
    /// <summary>
    /// The same object is handed to the run context, so a level changed here is what the components
    /// read.
    /// </summary>
    private readonly LevelProgress _progress = new(0, 1, 1, true, true);

    public SceneDressingTests()
    {
        // The bus is added before any component under test, since those subscribe to it when they
        // start.
        _bus = _host.Add<EventManager>("bus");
        RunContext.current = new TestContext(_progress);
    }

    public void Dispose()
    {
        // Static state outlives the test, so it is cleared to keep this progress from reaching the
        // next one.
        RunContext.current = null;
        _host.Dispose();
    }

    [Theory]
    // enabled regions, excluded levels, reported region, current level -> shown
    [InlineData(new[] { 2 }, new[] { 0 }, 2, 0, false)]
    [InlineData(new[] { 2 }, new[] { 0 }, 2, 3, true)]
    [InlineData(new[] { 2 }, new[] { 0 }, 1, 3, false)]
    [InlineData(new[] { 1, 4 }, new int[0], 4, 0, true)]
    public void The_region_switch_shows_its_object_only_in_its_regions_and_not_on_excluded_levels(int[] regions, int[] excluded, int reported, int level, bool shown)
    {
        var sw = _host.Add<EnableBasedOnRegionID>("switch");
        // Both lists are filled before the first frame, when the component starts.
        sw.enabledRegionIDs = [.. regions];
        sw.excludedLevelIDs = [.. excluded];
        _host.Headless.RunFrame();
        // It hides itself on starting, yet must still hear the report below while its object is
        // inactive.
        Assert.False(sw.GameObject.ActiveSelf);

        _progress.levelNumber = level;
        _host.Host.MakeCurrent();
        _bus.TriggerEvent(E.ReportRegionID, new SendObjectEventArgs<int>(reported));
        // Both conditions have to hold: region 2 is enabled, but level 0 is excluded and stays
        // hidden while level 3 shows. An empty exclusion list lets level 0 through.
        Assert.Equal(shown, sw.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_background_shows_the_sprite_of_each_requested_path_and_nothing_for_an_unknown_one()
    {
        _host.Host.MakeCurrent();
        var background = new GameObject("bg", host: _host.Host);
        // The renderer goes onto the same object ahead of the controller, which sets its sprite.
        var renderer = background.AddComponent<SpriteRenderer>();
        background.AddComponent<BackgroundController>();
        _host.Headless.RunFrame();

        _bus.TriggerEvent(E.SetBackgroundImage, new SendObjectEventArgs<string>("Backgrounds/greenwood"));
        Assert.NotNull(renderer.Sprite);
        _bus.TriggerEvent(E.SetBackgroundImage, new SendObjectEventArgs<string>("Backgrounds/noSuchPlace"));
        // An unknown path clears the sprite; the greenwood image from the request before must not
        // linger.
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void The_loading_enemy_is_one_of_the_first_four_regions_outlined_and_without_an_enemy_table_there_is_none()
    {
        // A second game whose enemy table has a header and no rows, so there is no enemy to
        // choose; the result is null and a logged error, not an exception.
        using (var bare = new TestGame { Tables = new Dictionary<string, string> { [Constants.FileNames.enemyTSVPath] = EnemyHeader }, Saves = false }.Start())
        {
            RunContext.current = new TestContext(_progress);
            var empty = bare.Add<LoadingCharacters>("loading");
            bare.Headless.RunFrame();
            Assert.Null(empty.shown);
            Assert.Contains(bare.Log, l => l.kind == LogKind.Error && l.text.Contains("Could not find an enemy for loading screen!"));
        }

        // The bare game was the current one until now, so this host takes over again before
        // anything is added to it.
        _host.Host.MakeCurrent();
        // The database and the templates must both be there before the frame below, in which the
        // component picks an enemy and builds it.
        _host.Add<DatabaseController>("db");
        Impetra.Game.Presentation.Art.CombatantArt.RegisterTemplates(_host.Host);
        var spot = _host.Add<Marker>("spot");
        spot.Transform.Position = new System.Numerics.Vector3(1, -2, 0);
        var loading = _host.Add<LoadingCharacters>("loading2");
        loading.characterLocation = spot.Transform;
        loading.characterScale = new System.Numerics.Vector3(2, 2, 1);
        _host.Headless.RunFrame();

        var enemy = Assert.IsType<GameObject>(loading.shown);
        // The choice may differ from run to run, so the name is checked against every template of
        // regions 1 to 4.
        var templates = Enumerable.Range(1, 4).SelectMany(r => DatabaseController.instance!.enemyDatabase.GetCharactersOfRegion(r)).Select(c => c.template);
        Assert.Contains(enemy.Name, templates);
        // The marker's position and the scale differ from the defaults, so a component that
        // ignored its settings would fail.
        Assert.Equal(spot.Transform.Position, enemy.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), enemy.Transform.LocalScale);
        Assert.Equal(1f, enemy.GetComponentInChildren<SpriteRenderer>()!.GetMaterialFloat("_OutlineOn"));
    }

    private const string EnemyHeader = "EnemyID\tRegionID\tEnemyName\tEnemyHealth\tEnemyImpetra\tIsBoss\tTemplateName\tNumRelics\tR1\tR2\tL\tP\tC\tF\tB\tCu\tNum\tAtk\n";

    /// <summary>
    /// Carries no behaviour; it only gives the host a component to add, and with it an object whose
    /// transform marks the spot.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>
    /// Supplies just what these components read. The relic account throws, so a component that
    /// starts to use it fails loudly instead of working on made-up data.
    /// </summary>
    private sealed class TestContext(LevelProgress progress) : IRunContext
    {
        public LevelProgress levelProgress => progress;
        public LevelState levelState { get; } = new(LevelModel.LevelType.Enemy, 0, 0, [], []);
        public PlayerStats playerStats { get; } = new();
        public IRelicAccount account => throw new NotSupportedException();
        public IReadOnlyList<Progression.IGameModObject> RunningLiveEventMods => [];
    }
}
