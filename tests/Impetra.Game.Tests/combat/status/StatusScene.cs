/*
 * Builds a headless scene around one combatant with a status effect controller, so tests can drive
 * statuses over the event bus and compare the outcome as text. The constructor makes the bus, then
 * the combatant, and only then subscribes the listeners that turn bus events into short log lines.
 * Tests publish events through methods such as Apply or StartTurn and read the result with Take,
 * which empties the log. The fake owner keeps health, flags and relics of its own, which tests can
 * read directly. Each scene must be disposed, because it holds a turn class table in use besides
 * its host.
 */
using System.Globalization;
using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Status;

public class PlanningTurnStandIn;

/// <summary>
/// Derives from the class the scene's table holds for PlanningTurn, so announcing it exercises
/// checks that must accept derived classes.
/// </summary>
public sealed class ShopTurnStandIn : PlanningTurnStandIn;

public sealed class OtherTurnStandIn;

/// <summary>
/// A combatant as its statuses see it: health, flags and relics of its own; what the statuses ask of the real
/// combatant over the bus shows in the scene's log.
/// </summary>
public sealed class FakeStatusOwner : Component, IStatusEffectOwner
{
    public int CharacterID { get; set; } = 7;
    string IStatusEffectOwner.Name => GameObject.Name;
    public bool IsPlayer => CharacterID == Constants.PlayerID;
    /// <summary>
    /// Starts at 23 whatever maximum the record has, so a scene built with another maximumHealth
    /// does not start at full health unless the test sets this.
    /// </summary>
    public int health { get; set; } = 23;
    public int maxHealth => model.maximumHealth;
    /// <summary>
    /// Must be set before maxHealth is read, since that property goes through the record;
    /// MakeCombatant assigns it before it adds the controller.
    /// </summary>
    public CharacterModel model { get; set; } = null!;
    public bool shocked { get; set; }
    public bool frozen { get; set; }
    public Vector3 PopupWorldPosition => new(1, 2, 0);
    public List<int> relicIds = new();
    public IReadOnlyList<int> HeldRelicIds => relicIds;
    public List<string> relicCalls = new();

    public void AddRelic(RelicModel record)
    {
        relicIds.Add(record.id);
        relicCalls.Add("add " + record.id);
    }

    public void RemoveRelic(int relicId)
    {
        // Takes out one entry at most, so a relic added twice is still held once; the call is
        // logged even when nothing was removed.
        relicIds.Remove(relicId);
        relicCalls.Add("remove " + relicId);
    }

    private Passives.FakeOwner? _passiveOwner;

    /// <summary>The combatant as passive effects see it: the passive tests' stand-in under the same id.</summary>
    public Impetra.Game.Passives.IPassiveOwner? PassiveOwner => _passiveOwner ??= new Passives.FakeOwner(CharacterID, GameObject.Name);
}

/// <summary>
/// One combatant with a status controller on a headless host, and a log of what the statuses made happen, one
/// line per bus event, in a short form the tests compare with.
/// </summary>
public sealed class StatusScene : IDisposable
{
    private readonly IDisposable _turnClasses;

    /// <summary>
    /// Property initializers run before this body, so the host has started and Log exists by the
    /// time the bus is added and the listeners subscribe.
    /// </summary>
    public StatusScene(int id = 7, int maximumHealth = 23, StatusEffectResists? resists = null, bool withRelics = false)
    {
        _turnClasses = PassiveTurnClasses.Use(new TurnClassTable([("PlanningTurn", typeof(PlanningTurnStandIn))]));
        Bus = Host.Add<EventManager>("bus");
        // Registry stays null unless the test asks for relics.
        if (withRelics) Registry = DatabaseController.Required;
        Record = new CharacterModel(id == Constants.PlayerID ? 1000 : 3, "Wolf", 1, maximumHealth, maximumHealth, 5, 5, 0, "wolf",
            [[100]], [], [], false, false, resists);
        (Owner, Controller) = MakeCombatant(id, Record);

        Listen<UpdateStatusCountArgs>(E.UpdateStatusCount, a => $"count {a.characterID} {a.effectType} {a.count}/{a.threshold}");
        Listen<UpdateStatusCountArgs>(E.UpdateStatusDuration, a => $"duration {a.characterID} {a.effectType} {a.count}/{a.threshold}");
        // Attacker 7 hitting 1 and 2 for 4 true damage gives "hit 7>1,2 4 true".
        Listen<AttackEventArgs>(E.AttackInitiated, a =>
            $"hit {a.attackerID}>{string.Join(",", a.targetID)} {a.damage}{(a.trueDamage ? " true" : "")}");
        Listen<SendIDAndIntArgs>(E.GainImpetra, a => $"impetra {a.id} {a.arg.ToString(CultureInfo.InvariantCulture)}");
        Listen<DisplayPopupTextEventArgs>(E.PopupText, a => "popup " + a.textToDisplay);
        Listen<DisplayPopupTextForCharacterEventArgs>(E.PopupTextForCharacter, a => $"popup {a.characterID} {a.textToDisplay}");
        Listen<SendObjectEventArgs<RelicModel>>(E.GivePlayerRelic, a => "give " + a.value.id);
        Listen<SendObjectEventArgs<int>>(E.RemovePlayerRelic, a => "take " + a.value);
        Listen<SendObjectEventArgs<ITurnEvent>>(E.PrependTurn, a => "hold " + a.value.GetType().Name);
        // The id is left out of the line, so tests can compare it without knowing the Guid.
        Listen<SendObjectEventArgs<Guid>>(E.GuidComplete, _ => "release");
    }

    public FoundationHost Host { get; } = new TestGame().Start();
    public EventManager Bus { get; }
    public DatabaseController? Registry { get; }
    public CharacterModel Record { get; }
    public FakeStatusOwner Owner { get; }
    public StatusEffectController Controller { get; }
    public List<string> Log { get; } = new();

    public (FakeStatusOwner, StatusEffectController) MakeCombatant(int id, CharacterModel record)
    {
        Host.Host.MakeCurrent();
        var go = new GameObject("Wolf" + id, host: Host.Host);
        var owner = go.AddComponent<FakeStatusOwner>();
        owner.CharacterID = id;
        owner.model = record;
        var controller = go.AddComponent<StatusEffectController>();
        controller.Initialize();
        return (owner, controller);
    }

    public void Listen<T>(E type, Func<T, string> line) where T : class, IGameEvent =>
        Bus.SubscribeToEvent(type, typeof(T), e => Log.Add(line((T)e)));

    /// <summary>The log lines since the last call.</summary>
    public List<string> Take()
    {
        var lines = Log.ToList();
        Log.Clear();
        return lines;
    }

    /// <summary>
    /// Without a target the status goes to the scene's owner; only null is replaced, so an id of 0
    /// is passed on as given.
    /// </summary>
    public void Apply(IStatusEffectModel record, int count, int? target = null) =>
        Bus.TriggerEvent(E.ApplyStatusEffect, new ApplyStatusEffectArgs(target ?? Owner.CharacterID, record, count));

    public void StartTurn(int? id = null) =>
        Bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(id ?? Owner.CharacterID, null));

    public void CompleteTurn(int? id = null) => Bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(id ?? Owner.CharacterID));

    /// <summary>
    /// Announces the derived shop class, not the class in the table.
    /// </summary>
    public void Planning() => Bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(ShopTurnStandIn)));

    public void Dispose()
    {
        _turnClasses.Dispose();
        Host.Dispose();
    }
}
