/*
 * Stands up one room of a run on its own and drives it through the event bus. Register ties each
 * scene name to Build with a Room value; Build sets the run context, database, bus, templates,
 * field slots and canvas, and leaves a Driver object behind. That object's Once component calls
 * Start on its first update, which makes the turn and raises the events that create the player and
 * the room's props. Further Once objects then begin the turn and, in the shop, pick an item. Start
 * relies on the shared RunContext.current, EventManager.instance and DatabaseController.instance,
 * so it has to run after Build.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Samples;

/// <summary>
/// The rooms of a run before the battle scene exists: "RoomShop" (a relic shop with an item picked), "RoomQuest"
/// (the survivor asking for help), "RoomCrossroads" (the saved survivor and the two paths) and "RoomTransition"
/// (the level transition panel over region 2, level 3).
/// </summary>
internal static class RoomSampleScene
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register("RoomShop", h => Build(h, Room.Shop));
        host.Scenes.Register("RoomQuest", h => Build(h, Room.Quest));
        host.Scenes.Register("RoomCrossroads", h => Build(h, Room.Crossroads));
        host.Scenes.Register("RoomTransition", h => Build(h, Room.Transition));
    }

    private enum Room { Shop, Quest, Crossroads, Transition }

    /// <summary>
    /// An account that owns nothing: the relic collections are empty and UnlockRelic returns 0
    /// without recording the relic, so the shop scene starts from the same state each time.
    /// </summary>
    private sealed class Account : IRelicAccount
    {
        public IReadOnlyDictionary<int, int> baseRelicCounts { get; } = new Dictionary<int, int>();
        public IReadOnlyDictionary<int, int> baseRelicLevels { get; } = new Dictionary<int, int>();
        public IReadOnlyCollection<int> unlockedRelics { get; } = [];
        public bool HasUnlockedVillageRegion => false;
        public int UnlockRelic(int relicID) => 0;
    }

    /// <summary>
    /// The run that code reading RunContext.current sees in these scenes. Build makes a new one per
    /// load, so nothing done to a run carries over to the next scene.
    /// </summary>
    private sealed class SampleRun : IRunContext
    {
        public LevelProgress levelProgress { get; } = new(0, 1, 1, true, true);
        public LevelState levelState { get; } = new(LevelModel.LevelType.Enemy, 0, 0, [], []);
        public PlayerStats playerStats { get; } = new();
        public IRelicAccount account { get; } = new Account();
        public IReadOnlyList<IGameModObject> RunningLiveEventMods => [];
    }

    /// <summary>
    /// Runs its action a single time, after letting the given number of updates pass. The default
    /// delay of 0 runs it on the first update.
    /// </summary>
    private sealed class Once : Component
    {
        public Action? action;
        public int delay;

        protected override void Update()
        {
            // The old value is tested before it is lowered: a delay of 2 returns on two updates
            // (2, then 1) and acts on the third (0).
            if (delay-- > 0) return;
            var a = action;
            // Cleared before the call, because the component stays on its object and goes on
            // updating; later updates find null and do nothing, even if the action threw.
            action = null;
            a?.Invoke();
        }
    }

    private static void Build(GameHost host, Room room)
    {
        var run = new SampleRun();
        // The level list is filled before the run is published through RunContext.current, so the
        // objects made below never see a half-made run. It includes (2, 3), the pair the
        // transition room announces.
        run.levelProgress.InitializeLevels([(1, 1), (1, 2), (1, -2), (2, 1), (2, 2), (2, 3), (2, 4), (2, 5), (2, 6), (2, 7), (2, 8)]);
        RunContext.current = run;
        // A database left by an earlier scene is reused. The shop room needs the instance in
        // Start, where it is read without a null check.
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.93f, 0.9f, 0.82f);
        new GameObject("EventManager").AddComponent<EventManager>();
        CombatantTemplates.RegisterAll(host, []);
        RoomTemplates.Register(host);

        var background = room == Room.Crossroads ? "Backgrounds/greenwoodCrossroads" : room == Room.Transition ? "Backgrounds/ashenCaves" : "Backgrounds/greenwood";
        // If the sprite can't be loaded, the room is built without a backdrop and everything else
        // still works.
        if (host.Assets.LoadSprite(background) is { } bg)
        {
            var go = new GameObject("Background");
            // Scales the picture to 10 world units in height, whatever its size: one 5 units tall
            // gets a scale of 2. The same factor goes to the width, which keeps the proportions.
            var scale = 10f / bg.WorldSize.Y;
            go.Transform.LocalScale = new Vector3(scale, scale, 1);
            go.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = bg;
                r.SortingOrder = -100;
            });
        }

        var field = new GameObject("Battlefield").AddComponent<FieldController>();
        field.PlayerPosition = Slot("PlayerPosition", new Vector3(-2.2f, -0.5f, 0));
        field.exitPosition = Slot("ExitPosition", new Vector3(2.4f, -0.5f, 0));
        field.lineStart = Slot("LineStart", new Vector3(-0.6f, -0.5f, 0)).Transform;
        field.lineEnd = Slot("LineEnd", new Vector3(2.2f, -0.5f, 0)).Transform;
        field.shopLineStart = field.lineStart;
        // The shop row starts where the enemy row does but ends earlier, 2.0 units long against
        // 2.8, which leaves a full unit before the exit at 2.4.
        field.shopLineEnd = Slot("ShopLineEnd", new Vector3(1.4f, -0.5f, 0)).Transform;

        var canvas = UIFactory.CreateCanvas("BattleScreen", 10);
        RoomInterface.Build(canvas.Transform);
        RelicViews.Build(host, canvas.Rect());
        var transition = LevelTransitionPanel.Build(host, canvas.Transform);
        transition.startShown = room == Room.Transition;

        // Start can't be called directly here, since it needs objects made in this method to have
        // woken; the Once puts it off to the first update.
        new GameObject("Driver").AddComponent<Once>(o => o.action = () => Start(host, room));
    }

    /// <summary>
    /// Creates the player first, then the room's own props, and leaves the turn itself to a later
    /// update. The turn is null only for the transition room, which returns from the switch before
    /// anything uses it.
    /// </summary>
    private static void Start(GameHost host, Room room)
    {
        // Made once the scene's objects have woken: a turn takes the scene's event bus as it is made.
        ITurnEvent? turn = room switch
        {
            Room.Shop => new ShopTurn(),
            Room.Quest => new QuestNPCTurn(),
            Room.Crossroads => new CrossRoadsTurn(),
            _ => null,
        };
        var bus = EventManager.instance!;
        bus.TriggerEvent(E.CreatePlayer, new SendObjectEventArgs<CharacterModel>(new CharacterModel(Constants.PlayerID, "Player", 0, 20, 20, 5, 5, 0,
            "player", [], [], [], false, false)));
        switch (room)
        {
            case Room.Shop:
                var relics = DatabaseController.instance!.relicDatabase.GetRelicModels([0, 2, 3]);
                bus.TriggerEvent(E.CreateShopItems, new SendObjectEventArgs<List<RelicModel>>(relics));
                bus.TriggerEvent(E.CreateExitPost, new NoEventArgs());
                break;
            // Both rooms show the same survivor and ask for a hidden exit post, where the shop
            // asks for an ordinary one; only the turn object tells them apart.
            case Room.Quest or Room.Crossroads:
                bus.TriggerEvent(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>([
                    new CharacterModel(-2, "Survivor", 1, 5, 5, 10, 10, 0, "Survivor", [], [], [], false, false)]));
                bus.TriggerEvent(E.CreateHiddenExitPost, new NoEventArgs());
                break;
            case Room.Transition:
                bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(TurnSetupTurn)));
                bus.TriggerEvent(E.DisplayLevelTransition, new LevelTransitionArgs("Ashen Caves", 2, 3));
                // Returning here skips the Begin object, whose action would fail on the null turn.
                return;
        }
        // The room turn starts once the props have started, as it does after the level's set-up turns.
        new GameObject("Begin").AddComponent<Once>(o =>
        {
            o.delay = 2;
            o.action = () =>
            {
                // Listeners are told the turn's runtime type before DoTurn runs, so they have
                // switched over by the time the turn raises events of its own.
                bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(turn!.GetType()));
                turn.DoTurn();
            };
        });
        if (room == Room.Shop)
        {
            // The player picks the first item a moment later, as a tap would.
            new GameObject("Pick").AddComponent<Once>(o =>
            {
                // Must stay longer than Begin's delay of 2: the turn runs on that object's third
                // update and the pick on this one's ninth.
                o.delay = 8;
                o.action = () =>
                {
                    // First throws when no shop item exists yet, so the item components have to be
                    // in the scene by this update.
                    var item = host.Roots.SelectMany(r => r.GetComponentsInChildren<ShopItemComponent>()).First();
                    bus.TriggerEvent(E.PickTarget, new SendObjectEventArgs<int>(item.CharacterID));
                };
            });
        }
    }

    /// <summary>
    /// Makes a root object at the given position and returns its slot component; callers that need
    /// only a point on a line take its Transform.
    /// </summary>
    private static FieldSlot Slot(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<FieldSlot>();
    }
}
