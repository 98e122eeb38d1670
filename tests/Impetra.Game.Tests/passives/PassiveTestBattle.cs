using System.Reflection;
using System.Runtime.CompilerServices;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

// Turn classes standing in for the run flow's: a shop turn derives from the planning turn.
public class PlanningTurnStandIn;

public sealed class ShopTurnStandIn : PlanningTurnStandIn;

public sealed class GameLoadedTurnStandIn;

public sealed class OtherTurnStandIn;

/// <summary>
/// A combatant as the passive effects see it. It derives from the controller placeholder only so that it can answer
/// the controller requests; every member the effects use is its own.
/// </summary>
#pragma warning disable CS0108, CS0114 // the fake answers as its own combatant, hiding the real one
public sealed partial class FakeOwner : CharacterController, IPassiveOwner
{
    private bool _resting;
    private int _impetra = 5;

    public FakeOwner(int id, string name = "")
    {
        CharacterID = id;
        Name = name.Length > 0 ? name : "Fighter" + id;
    }

    public int CharacterID { get; }
    public string Name { get; }
    public int health { get; set; } = 100;
    public int maxHealth { get; set; } = 100;
    public int atkMod { get; set; }
    public float atkPercentMod { get; set; }
    public AttackAction? currentAction { get; set; }

    /// <summary>What the next <see cref="RepeatCurrentAttack"/> returns.</summary>
    public AttackAction? repeatResult;

    public int repeatCalls;

    public AttackAction? RepeatCurrentAttack()
    {
        repeatCalls++;
        var r = repeatResult;
        currentAction = r ?? currentAction;
        return r;
    }

    public bool resting
    {
        get => _resting;
        set
        {
            _resting = value;
            OnRestStateChanged?.Invoke(this, value);
        }
    }

    public int impetra
    {
        get => _impetra;
        set
        {
            var old = _impetra;
            _impetra = Math.Clamp(value, 0, Math.Max(0, maximumImpetra));
            OnImpetraChanged?.Invoke(this, new HealthChangeEventArgs(old, _impetra));
        }
    }

    public event EventHandler<bool>? OnRestStateChanged;
    public event EventHandler<HealthChangeEventArgs>? OnImpetraChanged;

    public int WatcherCount => (OnRestStateChanged?.GetInvocationList().Length ?? 0) + (OnImpetraChanged?.GetInvocationList().Length ?? 0);
}

/// <summary>An attack card with an id, whatever else the attack interface holds.</summary>
public class FakeAttackProxy : DispatchProxy
{
    public int id;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        targetMethod?.Name == nameof(IAttackAction.GetID) ? id : throw new NotSupportedException(targetMethod?.Name);

    public static IAttackAction Card(int id)
    {
        var card = Create<IAttackAction, FakeAttackProxy>();
        ((FakeAttackProxy)(object)card).id = id;
        return card;
    }
}

/// <summary>
/// A headless scene with a bus, the stand-in turn classes and a few combatants that answer the controller requests.
/// It records the requests the effects publish and counts each effect's notices.
/// </summary>
public sealed class PassiveTestBattle : IDisposable
{
    public const int Player = 1000;

    private readonly IDisposable _turns;
    public readonly FoundationHost Host = new();
    public readonly EventManager Bus;
    public readonly List<FakeOwner> Combatants = new();

    /// <summary>Health changes asked for with <c>ModifyCharacterHealth</c>: (combatant, amount).</summary>
    public readonly List<(int id, int amount)> HealthChanges = new();

    public readonly List<AttackEventArgs> Hits = new();
    public readonly List<int> PlayerHeals = new();

    /// <summary>The player's impetra the impetra request is answered with; null leaves it unanswered.</summary>
    public int? PlayerImpetra;

    public PassiveTestBattle()
    {
        _turns = PassiveTurnClasses.Use(new TurnClassTable([
            ("PlanningTurn", typeof(PlanningTurnStandIn)),
            ("ShopTurn", typeof(ShopTurnStandIn)),
            ("GameLoadedTurn", typeof(GameLoadedTurnStandIn)),
            ("OtherTurn", typeof(OtherTurnStandIn)),
        ]));
        Bus = Host.Add<EventManager>("bus");
        Host.Headless.RunFrame();
        Bus.SubscribeToEvent(E.ModifyCharacterHealth, typeof(SendObjectEventArgs<(int, int)>),
            e => HealthChanges.Add(((SendObjectEventArgs<(int, int)>)e).value));
        Bus.SubscribeToEvent(E.GainPlayerHealth, typeof(SendObjectEventArgs<int>), e => PlayerHeals.Add(((SendObjectEventArgs<int>)e).value));
        Bus.SubscribeToEvent(E.RequestPlayerImpetra, typeof(SendObjectEventArgs<Action<int>>), e =>
        {
            if (PlayerImpetra is { } v) ((SendObjectEventArgs<Action<int>>)e).value(v);
        });
        Bus.SubscribeToEvent(E.RequestAllControllers, typeof(SendObjectEventArgs<Action<CharacterController>>), e =>
        {
            foreach (var c in Combatants.ToList()) ((SendObjectEventArgs<Action<CharacterController>>)e).value(c);
        });
        Bus.SubscribeToEvent(E.RequestControllerByID, typeof(RequestControllerArgs), e =>
        {
            var r = (RequestControllerArgs)e;
            foreach (var c in Combatants.ToList().Where(c => c.CharacterID == r.id)) r.callback(c);
        });
    }

    public FakeOwner Fighter(int id)
    {
        var c = new FakeOwner(id);
        Combatants.Add(c);
        return c;
    }

    /// <summary>The records of a passive group text: the kind name, then its parameters, tab- or space-separated.</summary>
    public static IPassiveEffectModel Record(string group)
    {
        var cells = group.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return PassiveEffectModel.InitializeFactories().ExecuteCreation(PassiveParms.Kind(cells[0]), cells.Skip(1).ToList());
    }

    public static IPassiveEffect Make(IPassiveEffectModel record) => PassiveEffect.InitializeFactories().ExecuteCreation(record.effectType, record);

    /// <summary>An effect made from the group text and registered with the owner; its notices are counted.</summary>
    public Registered Attach(string group, IPassiveOwner owner) => Attach(Record(group), owner);

    public Registered Attach(IPassiveEffectModel record, IPassiveOwner owner)
    {
        var effect = Make(record);
        var r = new Registered(effect);
        effect.OnTriggered += (_, _) => r.Notices++;
        effect.RegisterPassive(owner);
        return r;
    }

    public sealed class Registered(IPassiveEffect effect)
    {
        public readonly IPassiveEffect Effect = effect;
        public int Notices;
    }

    public void Publish(E e, IGameEvent record) => Bus.TriggerEvent(e, record);

    public void TurnChange(Type turn) => Bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(turn));

    public void PlanningCycle() => TurnChange(typeof(PlanningTurnStandIn));

    public void LevelLoaded() => TurnChange(typeof(GameLoadedTurnStandIn));

    public void StartTurn(int id) => Bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(id, AnAttack()));

    public void Submit(int id, bool attacks) =>
        Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(id, attacks ? AnAttack() : null));

    public void Int(E e, int value) => Bus.TriggerEvent(e, new SendObjectEventArgs<int>(value));

    public void Hit(int attacker, int[] targets, bool start = true, AttackActionTypes.Weapon weapon = AttackActionTypes.Weapon.Sword,
        IAttackAction? card = null, int impetra = 1, int speed = 5) =>
        Bus.TriggerEvent(E.AttackInitiated, new AttackEventArgs(start, attacker, targets.ToList(), weapon, 3, impetra, speed,
            false, false, false, false, null, card));

    public void Chain(int attacker, AttackActionTypes.Weapon from = AttackActionTypes.Weapon.Sword,
        AttackActionTypes.Weapon to = AttackActionTypes.Weapon.Sword) =>
        Bus.TriggerEvent(E.AttackChained, new AttackChainedArgs(attacker, from, to));

    /// <summary>An attack in play; the effects only test it against null.</summary>
    public static AttackAction AnAttack() => (AttackAction)RuntimeHelpers.GetUninitializedObject(typeof(AttackAction));

    /// <summary>Listener counts of every event on the bus.</summary>
    public Dictionary<E, int> ListenerCounts() => Enum.GetValues<E>().Distinct().ToDictionary(e => e, Bus.ListenerCount);

    public IEnumerable<string> Lines => Host.Lines;

    public void Dispose()
    {
        _turns.Dispose();
        Host.Dispose();
    }
}
