using System.Text.RegularExpressions;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Tests.Tutorial;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// What every scene of the game does, watched while it is played: each publication on the scene's bus with the
/// number of listeners it reached, and every component class that stood in the scene.
/// </summary>
public sealed class SceneWatch
{
    /// <summary>Events published to nobody, by scene, with how often.</summary>
    public readonly Dictionary<string, Dictionary<E, int>> Unheard = new();

    /// <summary>Every component class seen in a played scene.</summary>
    public readonly HashSet<Type> Placed = new();

    /// <summary>The scenes watched, each with the path played in it.</summary>
    public readonly List<string> Played = new();

    private int _frames;

    public void Watch(BattleSceneGame game, string path)
    {
        Played.Add(path);
        var host = game.Game;
        host.Scenes.SceneLoaded += scene =>
        {
            if (EventManager.instance is not { } bus) return;
            var name = path.StartsWith("menu", StringComparison.Ordinal) || scene != BattleScene.Name ? scene : scene + " (" + path + ")";
            bus.Published += (e, listeners) =>
            {
                if (listeners > 0) return;
                if (!Unheard.TryGetValue(name, out var events)) Unheard[name] = events = new Dictionary<E, int>();
                events[e] = events.GetValueOrDefault(e) + 1;
            };
            Sample(host);
        };
        // Every few frames, so that what a scene makes for a moment (a popup, a dialog, a burst) is seen too.
        host.AddSystem(new Sampler(this));
    }

    private sealed class Sampler(SceneWatch watch) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.AfterLateUpdate;

        public void Tick(GameHost host)
        {
            if (watch._frames++ % 3 == 0) watch.Sample(host);
        }
    }

    public void Sample(GameHost host)
    {
        foreach (var root in host.Roots.ToArray())
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
                for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    Placed.Add(t);
    }
}

/// <summary>
/// Every scene of the game, played along its main path once: the loading scene and the main menu with each of its
/// panels opened and closed; at each region a normal, an elite and a boss level; each kind of room; the tutorial.
/// </summary>
public sealed class SceneTour
{
    public readonly SceneWatch Watch = new();
    public readonly List<string> Notes = new();

    private const int LevelFrames = 30 * 60 * 4;

    public SceneTour()
    {
        Menu();
        foreach (var region in Regions) Battles(region);
        foreach (var (level, kind) in Rooms) Level(level, kind);
        Tutorial();
    }

    public static readonly int[] Regions = [1, 2, 3, 4, 5, 6];

    public static readonly ((int, int) level, string kind)[] Rooms =
    [
        ((1, 0), "shop"), ((2, 4), "secret shop"), ((1, 4), "cursed treasure"), ((1, -1), "survivor"), ((1, -2), "crossroads"),
    ];

    // The menu's panels, each opened by its button and closed again with Escape.
    private static readonly string[] MenuOpeners =
        ["ShopButton", "RelicsButton", "PassSummary", "PassTeaser", "GearButton", "SettingsButton", "StartButton"];

    private void Menu()
    {
        // The game as the desktop window registers it, with the veil a focus loss raises.
        using var game = new BattleSceneGame(7, desktop: true) { Features = [Progression.PlayerUnlockables.FeatureUnlocks.Gear] };
        Watch.Watch(game, "menu");
        game.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        game.Headless.RunFrames(2);
        // The window loses focus and gets it back; a key lifts the veil.
        game.Game.SetFocus(false);
        game.Headless.RunFrames(5);
        game.Game.SetFocus(true);
        game.Headless.RunFrames(2);
        game.Headless.PressKey(Key.Space);
        game.Headless.RunFrames(5);
        // The level window, buying the levels that open Gear.
        game.BuyLevelsFor(game.Features);
        foreach (var opener in MenuOpeners)
        {
            if (game.TryUIRect(opener) is not { } button || !game.Shown(opener) || !game.Reachable(button))
            {
                Notes.Add("menu: " + opener + " was not there to tap");
                continue;
            }
            game.Headless.TapNow(button);
            game.Headless.RunFrames(30);
            if (opener == "ShopButton") OpenChests(game);
            if (opener == "GearButton")
            {
                // A piece from the chest, tapped to its detail.
                var piece = game.All<Impetra.Game.Presentation.GearScreens.GearDisplayButton>()
                    .FirstOrDefault(b => b.gear != null && UIInspector.IsVisible(b.Transform) && game.Reachable((RectTransform)b.Transform));
                if (piece != null)
                {
                    game.Headless.TapNow((RectTransform)piece.Transform);
                    game.Headless.RunFrames(20);
                    Escape(game);
                }
                else Notes.Add("menu: no piece of gear to tap");
            }
            if (opener == "SettingsButton")
            {
                // Not signed in: the cloud switch explains why in a dialog, answered by its button.
                game.Headless.TapNow(game.UIRect("CloudSaveSwitch"));
                game.Headless.RunFrames(10);
                AnswerDialog(game);
                // The bug-report form opens from the settings.
                game.Headless.TapNow(game.UIRect(BattleMenu.ReportBugName));
                game.Headless.RunFrames(10);
                Escape(game);
            }
            Escape(game);
        }
        // A run left in progress is offered again; declining it plays the continue prompt's other path.
        game.Saves.levelProgress.inProgress = true;
        game.Game.Scenes.Load(Scenes.MainMenu);
        game.Headless.RunFrames(4);
        if (game.Shown("DropButton")) game.Headless.TapNow(game.UIRect("DropButton"));
        game.Headless.RunFrames(10);
    }

    // The daily shop's relic chest, its revealed relic held to its card, then a gear chest from the gear shelf.
    private void OpenChests(BattleSceneGame game)
    {
        var shop = game.Find<Progression.IAPShopManager>();
        if (shop == null)
        {
            Notes.Add("menu: no shop");
            return;
        }
        game.Saves.playerUnlockables.numGems += 100_000;
        if (shop.dailyShopCards.FirstOrDefault(c => c.cardModel is Progression.IAPRelicChestCard) is { } relics)
        {
            game.Headless.TapNow((RectTransform)relics.Transform);
            game.Headless.RunSeconds(2.3f);
            if (game.Find<Impetra.Game.Gear.LootChestPanel>()?.rewardObjects.FirstOrDefault() is { } reward
                && reward.GetComponentInChildren<Image>() is { } picture)
            {
                var at = ((RectTransform)picture.Transform).ScreenCenter;
                game.Headless.PointerDown(at);
                game.Headless.RunSeconds(0.8f);
                game.Headless.PointerUp(at);
                game.Headless.RunFrames(2);
            }
            else Notes.Add("menu: the relic chest showed no reward");
            game.CloseChestScreen();
        }
        else Notes.Add("menu: no relic chest on sale");
        if (shop.gearCards.FirstOrDefault() is { } gear)
        {
            game.Headless.TapNow((RectTransform)gear.Transform);
            game.Headless.RunFrames(5);
            if (game.TryUIRect("BuyButton") is { } buy && game.Shown("BuyButton")) game.Headless.TapNow(buy);
            game.Headless.RunFrames(5);
            game.CloseChestScreen();
        }
        else Notes.Add("menu: no gear chest on sale");
    }

    private void AnswerDialog(BattleSceneGame game)
    {
        var button = game.All<Impetra.Game.Presentation.UIBlock>().SelectMany(b => b.GameObject.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => UIInspector.IsVisible(b.Transform));
        if (button == null)
        {
            Notes.Add("menu: no dialog to answer");
            return;
        }
        game.Headless.TapNow(button.RectTransform);
        game.Headless.RunFrames(10);
    }

    private static void Escape(BattleSceneGame game)
    {
        game.Headless.PressKey(Key.Escape);
        game.Headless.RunFrames(20);
    }

    // Of each region of the shipped level table: its first battle, its second (made elite, as a run marks elites)
    // and its boss.
    private static readonly Dictionary<int, (int normal, int elite, int boss)> RegionLevels = new()
    {
        [1] = (1, 2, 8), [2] = (1, 2, 8), [3] = (1, 2, 8), [4] = (1, 2, 8), [5] = (1, 2, 3), [6] = (1, 2, 8),
    };

    private void Battles(int region)
    {
        var (normal, elite, boss) = RegionLevels[region];
        Level((region, normal), "normal");
        Level((region, elite), "elite");
        Level((region, boss), "boss");
    }

    private void Level((int region, int level) level, string kind)
    {
        using var game = new BattleSceneGame(level.region * 100 + level.level + 3) { Shops = true };
        var path = kind + " " + level.region + ":" + level.level;
        Watch.Watch(game, path);
        game.OpenLevel(level, atMenu: () =>
        {
            // The run is this one level, so that its end plays the run's end: the revive screen, the game-over
            // screen and the way back to the menu.
            game.Saves.levelProgress.InitializeLevels([level]);
            if (kind != "elite") return;
            // A run marks its elite levels when it starts; this one is marked as a run would mark it.
            game.Saves.levelProgress.eliteLevels[level.region] = level.level;
            new RegisterEliteTurn().DoTurn();
        });
        var start = game.Headless.Frame;
        var end = game.PlayRun(revive: kind == "normal", LevelFrames);
        Notes.Add(path + ": " + (end?.ToString() ?? game.Frozen) + " after " + (game.Headless.Frame - start) + " frames, "
            + game.CardTaps + " cards, in " + game.Game.Scenes.ActiveScene);
        game.Headless.RunFrames(30);
    }

    private void Tutorial()
    {
        using var player = new TutorialPlayer();
        Watch.Watch(player.Game, "tutorial");
        player.Open();
        if (!player.PlayUntil(() => player.Progress.tutorialComplete, 30 * 60 * 12)) Notes.Add("tutorial: not finished");
        player.Headless.RunFrames(60);
    }
}

/// <summary>
/// The scene lint: every scene played along its main path. An event that the code in a scene publishes must have a
/// listener there, and every component class of the game must be placed by a scene builder, a template or a screen
/// that a played scene holds, or by a sample.
/// </summary>
public sealed class SceneLintTests(SceneTour tour, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<SceneTour>
{
    private const string HeardByPassives =
        "heard by the passive effects of relics and gear (and by challenge tasks) that react to it, only while one is held";
    private const string HeardByTutorial = "heard by the tutorial's lessons only";
    private const string ByDesign = "heard by no code by design: a prompt or a counting passive may listen";
    private const string AsThePlayerIsMade =
        "reported as the player is made, before its readouts and cards exist; they read the value when they start";
    private const string InBattleOnly =
        "a focus loss holds the game in every scene; what it holds (the turns, the pause menu, the revive) is the battle's";
    private const string AsTheMenuBuilds =
        "published by the menu's relic collection and gear screens as they build, before their freshly made buttons listen; nothing is selected or filtered yet for them to undo";

    /// <summary>Events a scene may publish to nobody, each with why.</summary>
    private static readonly Dictionary<E, string> UnheardAllowed = new()
    {
        [E.PlayerHit] = HeardByPassives,
        [E.PlayerHitResolved] = HeardByPassives,
        [E.AttackActionStarted] = HeardByPassives,
        [E.AttackQueued] = HeardByPassives,
        [E.PostTargetPicked] = HeardByPassives,
        [E.ReportOverkillDamage] = HeardByPassives,
        [E.BluntDamageDealt] = HeardByPassives,
        [E.RequestExitID] = "heard by a room's exit post, which a battle has not",
        [E.PlayerBlocked] = HeardByTutorial,
        [E.PlayerHealthChanged] = HeardByTutorial,
        [E.StartBlockNotification] = HeardByTutorial,
        [E.AttackActionQueued] = ByDesign,
        [E.GemDoublerUsed] = ByDesign,
        [E.PromptRelicSelection] = ByDesign,
        [E.SetOverflowHealth] = AsThePlayerIsMade,
        [E.PlayerImpetraChanged] = AsThePlayerIsMade,
        [E.PauseGame] = InBattleOnly,
        [E.ResumeGame] = InBattleOnly,
        [E.ResumeGameFromSleep] = InBattleOnly,
        [E.ApplyFilter] = AsTheMenuBuilds,
        [E.EquipGearUpdated] = AsTheMenuBuilds,
        [E.RelicButtonPicked] = AsTheMenuBuilds,
    };

    /// <summary>Component classes no scene places, each with why.</summary>
    private static readonly Dictionary<string, string> UnplacedAllowed = new()
    {
        ["ReportParryTimingComponent"] = "placed on enemies only in the game modes that cue the guard",
        ["StandInBody"] = "the body of a combatant whose template has no picture; every shipped one has",
        ["PortalPostComponent"] = "placed by the portal a challenge opens, which the levels played here do not",
        ["GameOverLootButton"] = "placed for the gear a run dropped; the drops are random",
        ["LootView"] = "placed for a gear drop; the drops are random",
        ["ScrollIconUI"] = "placed for the scrolls a run dropped; the drops are random",
        ["RelicUnlockDisplayIcon"] = "placed when relics are purified at the end of a won run with relics held",
        ["BannerUIBlockComponent"] = "a part of the dialogs that only some dialogs use",
        ["ImageUIBlockComponent"] = "a part of the dialogs that only some dialogs use",
        ["ProgressBarUIBlockComponent"] = "a part of the dialogs that only some dialogs use (the GIF export)",
        ["ToggleUIBlockComponent"] = "a part of the dialogs that only some dialogs use",
        ["TemplateUIBlockComponent"] = "a part of the dialogs that only some dialogs use",
        ["UpdatingDescriptionUIBlockComponent"] = "a part of the dialogs that only some dialogs use (syncing)",
        ["Arrow"] = "turns a projectile driven by a physics body to its velocity; the game's projectiles fly tweened arcs that the tween turns along the path, with no body to read",
        ["CameraCrop"] = "pillar- or letter-boxes a camera to 16:9; the game draws its portrait screen at one fixed design size that the window scales whole, so there is no other aspect to crop to",
        ["MatchWidth"] = "keeps a perspective camera's width on any aspect; every camera of the game is orthographic at one fixed design size",
        ["SafeArea"] = "keeps an interface root out of a phone's notch and rounded corners; the game runs in a desktop window, whose safe area is the whole window",
        ["ScreenResolutionScaling"] = "picks a phone's widest portrait screen mode at start; the desktop window keeps the size the player gives it",
        ["StretchToFullScreenComponent"] = "sizes a panel to its canvas once at start; the game's full-screen panels are stretched by their anchors, which also follow a later change of size",
        ["TextFace"] = "a second layer of a text, for a face drawn over it; every text of the game is drawn in one layer",
    };

    [Fact]
    public void Every_event_a_scene_publishes_has_a_listener_in_that_scene()
    {
        foreach (var note in tour.Notes) output.WriteLine(note);
        var faults = tour.Watch.Unheard
            .SelectMany(s => s.Value.Where(e => !UnheardAllowed.ContainsKey(e.Key)).Select(e => $"{s.Key}: {e.Key} published {e.Value}x to nobody"))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_component_class_of_the_game_is_placed_by_a_scene_or_a_sample()
    {
        var sampled = SampleComponents();
        var unplaced = typeof(GameEntry).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Where(t => !tour.Watch.Placed.Contains(t) && !sampled.Contains(t.Name) && !UnplacedAllowed.ContainsKey(t.Name))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unplaced.Count == 0, "placed by no scene, template, screen or sample:\n" + string.Join("\n", unplaced));
    }

    [Fact]
    public void The_allow_lists_name_only_what_the_game_still_has()
    {
        // Whether a listed event is heard in a given tour can depend on the fight; that it is still published, and
        // that a listed class still exists, does not.
        var published = EventUsageScanner.GameSources().Select(t => t.ToString()).ToList();
        var gone = UnheardAllowed.Keys.Where(e => !published.Any(src => src.Contains("E." + e + ",", StringComparison.Ordinal)
            || src.Contains("E." + e + ")", StringComparison.Ordinal))).ToList();
        Assert.True(gone.Count == 0, "no longer in the game: " + string.Join(", ", gone));
        var components = typeof(GameEntry).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component))).Select(t => t.Name).ToHashSet();
        var removed = UnplacedAllowed.Keys.Where(n => !components.Contains(n)).ToList();
        Assert.True(removed.Count == 0, "no such component class any more: " + string.Join(", ", removed));
        var placed = UnplacedAllowed.Keys.Where(n => tour.Watch.Placed.Any(t => t.Name == n) && !Chance.Contains(UnplacedAllowed[n])).ToList();
        Assert.True(placed.Count == 0, "placed now: " + string.Join(", ", placed));
    }

    // Reasons that depend on the fight: such a class may be placed in one tour and not in the next.
    private static readonly string[] Chance =
    [
        "placed for the gear a run dropped; the drops are random", "placed for a gear drop; the drops are random",
        "placed for the scrolls a run dropped; the drops are random",
    ];

    // The component classes the sample program adds, by the names its sources give them.
    private static HashSet<string> SampleComponents()
    {
        var root = Path.Combine(EventUsageScanner.RepositoryRoot(), "samples");
        var sep = Path.DirectorySeparatorChar;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{sep}bin{sep}") && !f.Contains($"{sep}obj{sep}")))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"\bAdd(?:Component)?<(?:[\w]+\.)*(\w+)>"))
                names.Add(m.Groups[1].Value);
        return names;
    }
}
