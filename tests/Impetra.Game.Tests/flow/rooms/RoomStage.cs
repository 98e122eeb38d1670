/*
 * Builds a room without a screen so that tests can drive it through the event bus alone. The
 * constructor wires the bus first, then the handlers that answer for gold and relics, then the
 * templates and the battlefield. A test makes a turn, calls Stock to publish the wares and the
 * exit post, publishes hits or picks, and reads back Events, Gold and Relics. RunServices.current
 * is shared static state, set here and cleared in Dispose, so a stage has to be disposed before
 * the next one is made.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Combat;
using Impetra.Game.Tests.Run;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Rooms;

/// <summary>
/// A room on a headless battlefield: the shipped tables, a run context, a bus, the battlefield with the room
/// templates over the stand-in visuals, and a stand-in for the run's gold and relics that answers as the run
/// statistics do. Every publication of the recorded events is kept in order.
/// </summary>
public sealed class RoomStage : IDisposable
{
    /// <summary>
    /// A power of two, so dividing by it in Seconds is exact: one second is 64 frames, with no
    /// stray extra frame from rounding.
    /// </summary>
    public const float Step = 1f / 64f;

    /// <summary>
    /// Only these types reach Events. Count and Sent find nothing for a type that is not listed,
    /// such as RequestPlayerGold, so a test on a new type has to add it here first.
    /// </summary>
    private static readonly E[] Recorded =
    [
        E.PickTarget, E.ExitLevel, E.ExitShop, E.GameOver, E.RegisterTurn, E.CancelCurrentTurn, E.PopupText, E.ModifyPlayerGold,
        E.GivePlayerRelic, E.NotifyShopItemDeath, E.ShowRelicTooltip, E.HideRelicTooltip, E.MakeShopItemsFree, E.TutorialPromptDisplay,
        E.ChangeNPCState, E.RemovePlayerRelic, E.DismissDonateRow, E.ShowTextPrompt, E.AttackActionPicked, E.CreatePortal, E.DenyPortal,
        E.SetPlayerImpetra, E.ClearAllStatuses, E.DisableCoinSpawner, E.RequestTurnActions, E.AttackInitiated,
    ];

    public RoomStage()
    {
        Run = new RunHost(step: Step);
        Bus = Run.Foundation.Add<EventManager>("bus");
        // Subscribed before the templates and the field are made, so whatever set-up publishes of
        // these types is recorded as well.
        foreach (var type in Recorded) Bus.SubscribeToEventAny(type, e => Events.Add((type, e)));
        Bus.SubscribeToEvent(E.RequestPlayerGold, typeof(PlayerGoldRequestArgs), e => ((PlayerGoldRequestArgs)e).reportGold(Gold));
        // The event carries the new total, not the difference: buying for 140 out of 200 arrives
        // here as 60.
        Bus.SubscribeToEvent(E.ModifyPlayerGold, typeof(SendObjectEventArgs<int>), e => Gold = ((SendObjectEventArgs<int>)e).value);
        // Hands out a copy, so the asker can change its list without touching the stage's own.
        Bus.SubscribeToEvent(E.RequestAllRelicIDs, typeof(SendObjectEventArgs<Action<List<int>>>), e => ((SendObjectEventArgs<Action<List<int>>>)e).value(Relics.ToList()));
        Bus.SubscribeToEvent(E.GivePlayerRelic, typeof(SendObjectEventArgs<RelicModel>), e => Relics.Add(((SendObjectEventArgs<RelicModel>)e).value.id));
        Bus.SubscribeToEvent(E.RemovePlayerRelic, typeof(SendObjectEventArgs<int>), e => Relics.Remove(((SendObjectEventArgs<int>)e).value));
        // Replaces just the visual builder and the driver; the with expression keeps the other
        // makers as they were.
        Host.Services.Replace(CombatantMakers.Of(Host) with { BuildVisual = StandInVisuals.Build, AddDriver = null });
        // Lets a test see how the level end was made, its result and its delay, without running
        // the real turn.
        Host.Services.Replace(RunTurnMakers.Current with { RoomLevelEnd = (won, delay) => new LevelEndStandIn(won, delay) });
        RunServices.current = _services;
        CombatantTemplates.RegisterAll(Host, []);
        RoomTemplates.Register(Host);
        Field = Run.Foundation.Add<FieldController>("field");
        // Has to be in place before Stock publishes CreateExitPost.
        Field.exitPosition = new GameObject("exit", host: Host).AddComponent<FieldSlot>();
        Field.exitPosition.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        Frame();
    }

    public RunHost Run { get; }
    public GameHost Host => Run.Foundation.Host;
    public EventManager Bus { get; }
    public FieldController Field { get; }
    public List<(E type, IGameEvent args)> Events { get; } = new();
    public int Gold { get; set; }
    public List<int> Relics { get; } = new();
    private readonly FakeRunServices _services = new();

    public List<PlayerUnlockables.FeatureUnlocks> Unlocked => _services.unlockedFeatures;
    public LevelProgress Progress => Run.Context.levelProgress;

    public void Frame() => Run.Foundation.Headless.RunFrame();

    /// <summary>
    /// Rounds up, so a short positive time still runs a frame: 0.01 s is 0.64 of a step and gives
    /// one frame.
    /// </summary>
    public void Seconds(float s) => Run.Foundation.Headless.RunFrames((int)Math.Ceiling(s / Step));

    public void Publish(E type, IGameEvent args) => Bus.TriggerEvent(type, args);

    /// <summary>
    /// Filters lazily on each enumeration, so later events show up in it too. The cast throws if an
    /// event of this type was published with other arguments than T.
    /// </summary>
    public IEnumerable<T> Sent<T>(E type) where T : IGameEvent => Events.Where(e => e.type == type).Select(e => (T)e.args);

    public int Count(E type) => Events.Count(e => e.type == type);

    public IEnumerable<int> Ints(E type) => Sent<SendObjectEventArgs<int>>(type).Select(a => a.value);

    public RelicModel Relic(int id) => DatabaseController.instance!.relicDatabase.GetRelicModel(id)!;

    /// <summary>Spawns the stock through the battlefield, as the level set-up does, and lets the items start.</summary>
    public List<ShopItemComponent> Stock(bool pedestals, params RelicModel[] relics)
    {
        // Pedestals yield the cursed kind of item, the other event the ordinary shop kind.
        Publish(pedestals ? E.CreateRelicPedestals : E.CreateShopItems, new SendObjectEventArgs<List<RelicModel>>(relics.ToList()));
        Publish(E.CreateExitPost, new NoEventArgs());
        Frame();
        return Items();
    }

    public List<ShopItemComponent> Items() => All<ShopItemComponent>().Where(i => !i.IsDestroyed).ToList();

    public IEnumerable<T> All<T>() where T : class => Host.Roots.ToList().SelectMany(r => r.GetComponentsInChildren<T>(true));

    public ExitPostComponent? Exit => All<ExitPostComponent>().FirstOrDefault();

    /// <summary>A player's hit on the given combatants.</summary>
    public void Hit(params int[] targets) =>
        Publish(E.AttackInitiated, new AttackEventArgs(true, Constants.PlayerID, targets.ToList(), AttackActionTypes.Weapon.Sword, 3, 1, 1,
            false, false, false, false, null, null));

    public void Dispose()
    {
        // Static, so it would outlive this stage if it were left set.
        RunServices.current = null;
        Run.Dispose();
    }
}

/// <summary>Stands for the level-end turn: records what it was made with.</summary>
public sealed class LevelEndStandIn(bool won, float delay) : ITurnEvent
{
    public bool Won { get; } = won;

    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; } = delay;

    /// <summary>
    /// Completes at once and reports false; with no subscriber it does nothing.
    /// </summary>
    public void DoTurn() => OnTurnComplete?.Invoke(this, false);

    public void Tick()
    {
    }
}
