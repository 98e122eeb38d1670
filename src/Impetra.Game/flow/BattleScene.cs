using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Flow;

/// <summary>
/// The battle scene: one level of a run. Its turn system starts with the run set-up turn, which sets the level up
/// from the saved run; a won level loads the scene again for the next one.
/// </summary>
public static class BattleScene
{
    public const string Name = "BattleScene";

    public const string RewardCardTemplate = "Prefab/ActionReward";
    public const string GearDropTemplate = "Prefab/GearDrop";

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    /// <summary>The card that flies from the last enemy to the player, and the gear and scroll drops.</summary>
    private static void RegisterDropTemplates(GameHost host)
    {
        if (!host.Templates.Has(RewardCardTemplate))
            host.Templates.Register(RewardCardTemplate, h =>
            {
                var card = new GameObject("ActionReward", host: h);
                card.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = h.Assets.HasSprite("Sprites/Cards/defaultCard") ? h.Assets.LoadSprite("Sprites/Cards/defaultCard") : null;
                    r.SortingOrder = 40;
                });
                card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                return card;
            });
        if (!host.Templates.Has(GearDropTemplate))
            host.Templates.Register(GearDropTemplate, Presentation.LootView.Build);
    }

    public static void Build(GameHost host)
    {
        // Opened straight from the desktop there was no loading scene: the registry and the save controller are
        // made here then, and keep themselves for the scenes that follow. They are made outside the scene's
        // construction, so they wake (and read the tables and files) before the builders below read them.
        if (DatabaseController.instance == null || SaveLoadController.instance == null)
        {
            host.EndConstruction();
            try
            {
                if (DatabaseController.instance == null) new GameObject("DatabaseController", host: host).AddComponent<DatabaseController>();
                if (SaveLoadController.instance == null) new GameObject("SaveLoadController", host: host).AddComponent<SaveLoadController>();
            }
            finally
            {
                host.BeginConstruction();
            }
        }

        var camera = new GameObject("Main Camera", host: host).AddComponent<Camera>();
        camera.BackgroundColor = Constants.Color.colorValues[Constants.Color.ColorNames.Light];
        // Sprites higher on the field stand farther back and draw first; an attacker stands a little nearer the
        // camera at its target's spot, so it draws later, in front.
        camera.GameObject.AddComponent<Presentation.CameraYSorting>();

        new GameObject("EventManager", host: host).AddComponent<EventManager>();
        // Made before the turn system, so it hears the level's set-up announce the level.
        new GameObject("LevelStateUpdate", host: host).AddComponent<LevelStateUpdateComponent>();
        new GameObject("PlayerStats", host: host).AddComponent<PlayerStatsUpdateComponent>();
        // Made before the turn system, so it hears the level's first turns.
        new GameObject("Analytics", host: host).AddComponent<Services.AnalyticsController>();
        var flow = new GameObject("TurnSystem", host: host);
        flow.AddComponent<TurnSystem>();
        flow.AddComponent<SceneTransitionController>();
        flow.AddComponent<PauseGameController>();
        // The short freeze that gives each landed hit its weight.
        flow.AddComponent<HitStopController>();

        BuildBattlefield(host);
        BattleEffects.Build(host, camera);

        var rewards = new GameObject("ActionRewardSpawner", host: host);
        var spawner = rewards.AddComponent<ActionRewardSpawner>();
        RegisterDropTemplates(host);
        spawner.actionReward = new GameObject("ActionRewardPool", host: host).AddComponent<ObjectPool>(p => p.objectTemplate = RewardCardTemplate);
        spawner.gearPool = new GameObject("GearDropPool", host: host).AddComponent<ObjectPool>(p => p.objectTemplate = GearDropTemplate);

        var screen = BattleScreen.Build(host);
        RunGoldDisplay.Build(host, screen);
        // The room rows sit just above the hand tray, clear of the price tags and their "NEW" marks under the items.
        var rooms = UIFactory.CreateStretched("RoomControls", screen);
        rooms.AnchoredPosition = new Vector2(0, BattleScreen.HandTrayHeight - 270f);
        RoomInterface.Build(rooms);
        StreakPanel.Build(host, screen);
        var challenge = ChallengePanel.Build(screen);
        new GameObject("ChallengeController", host: host).AddComponent<Progression.ChallengeController>();
        var prompt = TutorialPromptDisplay.Create(screen);
        var popups = screen.GameObject.GetComponentInChildren<PopupTextManager>();
        if (popups != null)
        {
            popups.prompt = prompt;
            popups.keepClear.Add((RectTransform)challenge.Transform);
        }
        BattleMenu.Build(host, screen);
        prompt.tooltip = RelicViews.Build(host, screen);
        EnvironmentPanel.Build(host, screen);
        // Last on the battle screen: the transition's veil covers the relic row and the environment panel too.
        LevelTransitionPanel.Build(host, screen);

        // The end-of-run screens lie above the battle screen; both wait hidden for their event.
        var endScreens = UIFactory.CreateCanvas("RunEndScreens", 20).Rect();
        RunScreenViews.AddReviveScreen(host, endScreens);
        RunScreenViews.AddGameOverScreen(host, endScreens);
        Presentation.GameOverLootPanel.Build(host, endScreens);
        // A tapped piece of the loot opens its detail over the end screens: read, lock, upgrade or sell it there.
        Presentation.GearScreens.GearScreenBuilder.AddDetailPanel(endScreens, () => null, canEquip: false);
        // On the desktop Escape closes that detail as its X would (the pause menu stays shut under the end screens).
        endScreens.GameObject.AddComponent<EscapeToClose>();
        // The end of a run grants gold and refunds gems to the account; their bursts fly over the end screens.
        Progression.EconomyScreens.AddBalances(host, endScreens, new Vector2(0, -90), onlyDuringGemBursts: true);

        // The bug-report form opens from the pause menu, above it and under the dialogs.
        Services.BugReporter.Build(UIFactory.CreateCanvas("BugReporter", Services.BugReporter.SortingOrder).Rect());

        // Last: the palette of the level's region is announced when it starts, once everything that recolours
        // itself by it listens.
        new GameObject("Palette", host: host).AddComponent<UIColorSwapComponent>();
    }

    /// <summary>The player's slot on the left, the enemy and shop lines to the right, the exit, sign and portal spots.</summary>
    private static void BuildBattlefield(GameHost host)
    {
        var enemies = DatabaseController.Required.enemyDatabase?.enemyDictionary.Values.Select(e => e.template) ?? [];
        CombatantTemplates.RegisterAll(host, enemies);
        if (!host.Templates.Has(FieldController.FieldSlotTemplate))
            host.Templates.Register(FieldController.FieldSlotTemplate, h =>
            {
                var slot = new GameObject("FieldSlot", host: h);
                slot.AddComponent<FieldSlot>();
                return slot;
            });
        RoomTemplates.Register(host);

        var root = new GameObject("Battlefield", host: host);
        var field = root.AddComponent<FieldController>();
        field.PlayerPosition = Slot(host, root, "PlayerPosition", new Vector3(-2.2f, -0.5f, 0f));
        field.exitPosition = Slot(host, root, "ExitPosition", new Vector3(2.4f, -0.5f, 0f));
        // The secret shop's sign stands at the room's entrance, between the player and the first item: over the
        // line of items it hid the last one's relic.
        field.signPostPosition = Slot(host, root, "SignPostPosition", new Vector3(-1.35f, -0.5f, 0f));
        field.portalPosition = Slot(host, root, "PortalPosition", new Vector3(0.4f, -0.5f, 0f));
        field.lineStart = Point(host, root, "LineStart", new Vector3(-0.6f, -0.5f, 0f));
        field.lineEnd = Point(host, root, "LineEnd", new Vector3(2.2f, -0.5f, 0f));
        field.shopLineStart = Point(host, root, "ShopLineStart", new Vector3(-0.6f, -0.5f, 0f));
        field.shopLineEnd = Point(host, root, "ShopLineEnd", new Vector3(1.4f, -0.5f, 0f));
    }

    private static Transform Point(GameHost host, GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name, host: host);
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = position;
        return go.Transform;
    }

    private static FieldSlot Slot(GameHost host, GameObject parent, string name, Vector3 position) =>
        Point(host, parent, name, position).GameObject.AddComponent<FieldSlot>();
}
