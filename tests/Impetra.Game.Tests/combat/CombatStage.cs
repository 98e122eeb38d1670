using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;
using P = Impetra.Game.Combat.AttackAction.TransitionPosition;

namespace Impetra.Game.Tests.Combat;

/// <summary>
/// Two combatants on a headless battlefield: the player on the left and one enemy on the right, made from the
/// combatant templates over the stand-in visuals (clips carrying the frame tags). A test driver on each queues the
/// planned attacks when its turn starts and completes the turn when its attacks are done; the player defends with
/// pointer presses scripted through the host.
/// </summary>
public sealed class CombatStage : IDisposable
{
    public const float Step = 1f / 64f;

    public CombatStage(IEnumerable<AttackActionModel>? cards = null, W playerWeapon = W.Sword, int playerImpetra = 5,
        int playerHealth = 20, int enemyHealth = 20, int enemyImpetra = 5, bool withTurnSystem = false, Action<CombatStage>? before = null)
    {
        Host = new TestGame { Step = Step }.Start();
        Bus = Host.Add<EventManager>("bus");
        var clips = (cards ?? []).ToList();
        Host.Host.Services.Replace(CombatantMakers.Of(Host.Host) with
        {
            BuildVisual = (h, t) =>
        {
            var go = StandInVisuals.Build(h, t);
            var controller = go.GetComponent<Animator>()!.Controller!;
            foreach (var card in clips) StandInVisuals.AddCard(controller, card);
            return go;
        },
            AddDriver = (go, kind) =>
        {
            if (kind == CombatantKind.Prop) return;
            go.AddComponent<TestDriver>();
            if (kind == CombatantKind.Player) go.AddComponent<PointerDefence>();
        },
        });
        CombatantTemplates.RegisterAll(Host.Host, ["wolf"]);
        before?.Invoke(this);
        if (withTurnSystem) Turns = Host.Add<TurnSystem>("turns");
        foreach (var type in Recorded)
            Bus.SubscribeToEventAny(type, e => Events.Add((type, e, Host.Headless.Frame)));

        PlayerSlot = Slot("playerSlot", new Vector3(-2, 0, 0), new Vector3(-1, 0, 0));
        EnemySlot = Slot("enemySlot", new Vector3(2, 0, 0), new Vector3(1, 0, 0));
        Player = Spawn("Prefab/player", new CharacterModel(Constants.PlayerID, "Player", 0, playerHealth, playerHealth, playerImpetra,
            Math.Max(playerImpetra, 5), 0, "player", [], [], [], false, false), PlayerSlot);
        Enemy = Spawn("Prefab/wolf", new CharacterModel(7, "Wolf", 1, enemyHealth, enemyHealth, enemyImpetra, Math.Max(enemyImpetra, 5), 0,
            "wolf", [], [], [], false, false), EnemySlot);
        // A long approach leaves room to press well before the first hit lands.
        Enemy.moveSpeed = 1f;
        Frame();
        Bus.TriggerEvent(E.SetDefaultPlayerAnimation, new SendObjectEventArgs<W>(playerWeapon));
    }

    /// <summary>The events whose publications the stage keeps, in order.</summary>
    public static readonly E[] Recorded =
    [
        E.AttackInitiated, E.AttackResult, E.TurnComplete, E.PlayerBlocked, E.EnemyParried, E.BluntDamageDealt, E.AttackBrokeEnemy,
        E.HitStop, E.NotifyDeath, E.GuidComplete, E.PlayerHitResolved, E.PlayerTookHealthDamage, E.PopupText, E.RangedAttackStart,
        E.PlayerHit, E.EnemyTypeDied, E.PrependTurn, E.AttackChained, E.AttackIntent, E.ReportOverkillDamage, E.PickTarget,
    ];

    public FoundationHost Host { get; }
    public EventManager Bus { get; }
    public TurnSystem? Turns { get; }
    public FieldSlot PlayerSlot { get; }
    public FieldSlot EnemySlot { get; }
    public CharacterController Player { get; }
    public CharacterController Enemy { get; }
    public List<(E type, IGameEvent record, int frame)> Events { get; } = new();

    public int FrameCount => Host.Headless.Frame;

    public void Frame() => Host.Headless.RunFrame();

    public void Frames(int n) => Host.Headless.RunFrames(n);

    public IEnumerable<T> Of<T>(E type) where T : IGameEvent => Events.Where(e => e.type == type).Select(e => (T)e.record);

    public int Count(E type) => Events.Count(e => e.type == type);

    /// <summary>The hits that landed (attack results), in order.</summary>
    public List<AttackResultArgs> Results => Of<AttackResultArgs>(E.AttackResult).ToList();

    public FieldSlot Slot(string name, Vector3 at, Vector3 attackPoint)
    {
        var slot = Host.Add<FieldSlot>(name);
        slot.Transform.Position = at;
        var point = new GameObject(name + "Attack", host: Host.Host);
        point.Transform.Position = attackPoint;
        slot.attackPositionTransform = point.Transform;
        slot.attackOffset = Vector3.Zero;
        return slot;
    }

    public CharacterController Spawn(string template, CharacterModel record, FieldSlot? slot)
    {
        Host.Host.MakeCurrent();
        var go = Host.Host.Templates.Instantiate(template)!;
        var controller = go.GetComponent<CharacterController>()!;
        controller.Initialize(record, slot == null);
        if (slot != null) controller.RegisterSlot(slot);
        return controller;
    }

    /// <summary>Starts the combatant's character turn with the given attacks against the other combatant.</summary>
    public void StartTurn(CharacterController who, params AttackActionModel[] attacks)
    {
        var driver = who.GetComponent<TestDriver>()!;
        driver.Planned.Clear();
        driver.Planned.AddRange(attacks);
        driver.Target = (who == Player ? Enemy : Player).CharacterID;
        Bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(who.CharacterID, null));
    }

    public bool TurnCompleted(CharacterController who) =>
        Of<SendObjectEventArgs<int>>(E.TurnComplete).Any(e => e.value == who.CharacterID);

    /// <summary>Runs until the combatant's turn completes; false when it has not after <paramref name="maxSeconds"/>.</summary>
    public bool RunTurn(CharacterController who, float maxSeconds = 10f) =>
        Host.Headless.RunUntil(() => TurnCompleted(who), (int)(maxSeconds / Step));

    public void Press() => Host.Headless.PointerDown(new Vector2(540, 960));

    public void Release() => Host.Headless.PointerUp(new Vector2(540, 960));

    /// <summary>The frame on which the first hit of the enemy's turn lands when nobody defends.</summary>
    public static int RehearseHitFrame(Func<CombatStage> make, params AttackActionModel[] attacks)
    {
        using var stage = make();
        stage.StartTurn(stage.Enemy, attacks);
        stage.Host.Headless.RunUntil(() => stage.Count(E.AttackResult) > 0, 2000);
        return stage.Events.First(e => e.type == E.AttackResult).frame;
    }

    public void RunToFrame(int frame)
    {
        while (FrameCount < frame) Frame();
    }

    public void Dispose()
    {
        Engine.Time.TimeScale = 1f;
        Host.Dispose();
    }

    // ---- cards ----

    public static AttackActionModel Melee(string anim = "wolfBite", int[]? hits = null, bool blunt = false, bool interruptible = false,
        int cost = 1, W weapon = W.Enemy, bool unblockable = false, bool bluntPlus = false) =>
        new(1, "Bite", "", "", anim, anim + "Chain", interruptible, (hits ?? [3]).ToList(), false, false, blunt, bluntPlus, unblockable,
            false, cost, 5, weapon, 1f, P.Front, P.Front);

    public static AttackActionModel Ranged(string anim = "wolfSpit", int[]? hits = null, bool interruptible = false) =>
        new(2, "Spit", "", "", anim, "", interruptible, (hits ?? [3]).ToList(), false, true, true, true, false, false, 1, 5,
            W.Enemy, 0.5f, P.Back, P.Back);
}

/// <summary>Plays a combatant's planned attacks when its turn starts and completes the turn when they are done.</summary>
public sealed class TestDriver : Component, ICombatantDriver
{
    public readonly List<AttackActionModel> Planned = new();
    public int Target = -1;
    private CharacterController? _me;

    protected override void Awake()
    {
        _me = GetComponent<CharacterController>();
        _me!.OnTurnComplete += (_, _) =>
            EventManager.instance?.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(_me.CharacterID));
    }

    protected override void Start() =>
        EventManager.instance?.SubscribeToEvent(E.StartTurn, typeof(TurnActionRegistrationEventArgs), OnStartTurn);

    private void OnStartTurn(IGameEvent e)
    {
        var me = _me!;
        if (((TurnActionRegistrationEventArgs)e).characterID != me.CharacterID) return;
        if (Planned.Count == 0)
        {
            EventManager.instance?.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(me.CharacterID));
            return;
        }
        me.SetTarget(Target);
        foreach (var card in Planned.ToList()) me.QueueAttackAction(new AttackAction(card));
    }
}

/// <summary>The player's defend key, read from the host's pointer: down is a press, up a release.</summary>
public sealed class PointerDefence : Component, IInputComponent
{
    public event EventHandler<bool>? OnKeyPressed;

    protected override void Update()
    {
        if (Host.Input.PointerPressed) OnKeyPressed?.Invoke(this, true);
        if (Host.Input.PointerReleased) OnKeyPressed?.Invoke(this, false);
    }
}

internal static class BusRecording
{
    /// <summary>Listens to an event whatever record type it carries (the table's), for recording.</summary>
    public static void SubscribeToEventAny(this EventManager bus, E type, Action<IGameEvent> listener) =>
        bus.SubscribeToEvent(type, EventRecordTypes.Of(type)!, listener);
}
