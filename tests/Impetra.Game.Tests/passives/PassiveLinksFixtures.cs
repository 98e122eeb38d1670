/*
 * Replaces what the passive kinds reach beyond the battle with doubles that record their use.
 * Constructing a StubLinks installs it through PassiveGameLinks.Use, and it stays in force until
 * disposed, so a test must dispose it to keep it out of the next one. Its methods answer from
 * tables the test fills and log what was asked for. HandCard and Attacks supply attacks with
 * chosen values, while BusRecorder subscribes to a battle's bus and sorts the published events
 * into lists that the test reads afterwards.
 */
#pragma warning disable CS0108, CS0114 // the fake card answers as its own card, hiding the real one
using System.Numerics;
using System.Runtime.CompilerServices;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Passives;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using IPassiveOwner = Impetra.Game.Passives.IPassiveOwner;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

/// <summary>
/// The world around the battle as a test sets it up: a small relic table, the saved boss phase, the player's deck,
/// status records and the summon turn, each recording how the kinds used it. Disposing puts the previous links back.
/// </summary>
public sealed class StubLinks : IPassiveGameLinks, IDisposable
{
    /// <summary>
    /// Relic records are created without running a constructor, so their id is attached from
    /// outside, by object identity. The table holds its keys weakly and does not keep records
    /// alive, and being static it serves every stub.
    /// </summary>
    private static readonly ConditionalWeakTable<RelicModel, StrongBox<int>> Ids = new();

    private readonly IDisposable _scope;

    /// <summary>Relic table: id to name.</summary>
    public readonly Dictionary<int, string> Relics = new();

    /// <summary>What the relics did, in order: "Register A on 2000", "UnRegister A".</summary>
    public readonly List<string> RelicLog = new();

    public readonly List<int> Deck = new();
    public readonly List<int> BossPhaseWrites = new();
    /// <summary>
    /// The targets list is kept as the same object the caller passed, so a later change by the
    /// caller would show here.
    /// </summary>
    public readonly List<(int owner, CharacterModel enemy, Vector3 position, List<int> targets, float delay)> Summons = new();
    public readonly List<TestStatus> StatusRecords = new();

    /// <summary>
    /// Field initialisers run before this body, so the lists already exist when the stub is
    /// installed.
    /// </summary>
    public StubLinks() => _scope = PassiveGameLinks.Use(this);

    /// <summary>
    /// Gives -1 for a record that did not come from GetRelicModel.
    /// </summary>
    public static int IdOf(RelicModel relic) => Ids.TryGetValue(relic, out var box) ? box.Value : -1;

    public RelicModel? GetRelicModel(int id)
    {
        if (!Relics.ContainsKey(id)) return null;
        // Skipping the constructor leaves the fields at their default values, so a record is good
        // only for its identity and must be read through IdOf or RelicName.
        var record = (RelicModel)RuntimeHelpers.GetUninitializedObject(typeof(RelicModel));
        // Add throws for a key already present, which cannot happen with a new object. Asking
        // twice for one id gives two records that share the id.
        Ids.Add(record, new StrongBox<int>(id));
        return record;
    }

    /// <summary>
    /// Throws when the record's id is not in Relics, for example the -1 of a foreign record.
    /// </summary>
    public string RelicName(RelicModel relic) => Relics[IdOf(relic)];

    /// <summary>
    /// The name is looked up now, so changing the table later does not alter what this relic logs.
    /// </summary>
    public IPassiveRelic MakeRelic(RelicModel relic) => new StubRelic(this, RelicName(relic));

    private int _bossPhase;

    public int bossPhase
    {
        get => _bossPhase;
        set
        {
            _bossPhase = value;
            // Each assignment is logged, even one that repeats the current value. A test that
            // presets the phase therefore leaves an entry of its own.
            BossPhaseWrites.Add(value);
        }
    }

    /// <summary>
    /// Hands out the live list, so cards a test adds later are visible to a caller that kept it.
    /// </summary>
    public IReadOnlyList<int> PlayerDeck => Deck;

    public IStatusEffectModel? MakeStatusRecord(StatusEffect.Effects type)
    {
        var record = new TestStatus(type);
        // The same object is stored and returned, so a modifier the caller applies to it can be
        // read from StatusRecords.
        StatusRecords.Add(record);
        return record;
    }

    public ITurnEvent? MakeUseEnemyAttackTurn(int ownerID, CharacterModel enemy, Vector3 position, List<int> targets, float startDelay)
    {
        Summons.Add((ownerID, enemy, position, targets, startDelay));
        // A new id for each call keeps the waiting turns apart, so completing one cannot complete
        // another.
        return new GuidListener(Guid.NewGuid());
    }

    public void Dispose() => _scope.Dispose();

    private sealed class StubRelic(StubLinks links, string name) : IPassiveRelic
    {
        /// <summary>
        /// Relics write to the log of the stub that made them, which keeps one common order across
        /// several relics.
        /// </summary>
        public void Register(IPassiveOwner owner) => links.RelicLog.Add($"Register {name} on {owner.CharacterID}");

        public void UnRegister() => links.RelicLog.Add($"UnRegister {name}");
    }
}

/// <summary>A status record that remembers the gear modifier it was strengthened with.</summary>
public sealed class TestStatus(StatusEffect.Effects kind) : IStatusEffectModel
{
    /// <summary>
    /// Null until a modifier is applied; a second one replaces the first.
    /// </summary>
    public StatusEffectModifier? appliedModifier;

    public override StatusEffect.Effects statusType => kind;

    public override void ModifyStatusEffect(StatusEffectModifier modifier) => appliedModifier = modifier;

    /// <summary>
    /// The copy keeps the kind but not the modifier, and it is not added to StatusRecords.
    /// </summary>
    public override IStatusEffectModel DeepCopy() => new TestStatus(kind);
}

/// <summary>A card in the player's hand, as the hand hands it out.</summary>
public sealed class HandCard(AttackAction attack) : AttackActionCard, IAttackAction
{
    /// <summary>
    /// The members forward to the wrapped attack, so a change made through the card also changes
    /// that attack. They hide inherited members of the same signature, and naming IAttackAction
    /// again on this class makes calls through the interface land here.
    /// </summary>
    public int GetID() => attack.GetID();
    public AttackActionModel GetModel() => attack.GetModel();
    public int GetImpetra() => attack.GetImpetra();
    public string GetName() => attack.GetName();
    public int GetSpeed() => attack.GetSpeed();
    public AttackActionTypes.Weapon GetWeaponType() => attack.GetWeaponType();
    public bool IsVersatile() => attack.IsVersatile();
    public bool IsBlunt() => attack.IsBlunt();
    public bool IsAoe() => attack.IsAoe();
    public void ModifyDamage(int damageModifier) => attack.ModifyDamage(damageModifier);
    public void ModifyDamage(float damageModifier) => attack.ModifyDamage(damageModifier);
    public int ModifyImpetra(int v) => attack.ModifyImpetra(v);
    public void ModifySpeed(int speedModifier) => attack.ModifySpeed(speedModifier);
    public void SetAoe(bool on) => attack.SetAoe(on);
    public void SetBlunt(bool on) => attack.SetBlunt(on);
    public void SetVersatile(bool v) => attack.SetVersatile(v);
    public void ApplyAttackActionEffect(IAttackActionEffect effect) => attack.ApplyAttackActionEffect(effect);
    /// <summary>
    /// Returns a copy of the inner attack, no longer wrapped as a hand card.
    /// </summary>
    public IAttackAction DeepCopy() => attack.DeepCopy();
}

/// <summary>
/// Fixes the constructor arguments that tests do not care about. The list holding 3 is new for each
/// call, so two attacks do not share it.
/// </summary>
public static class Attacks
{
    /// <summary>An attack of one hit with the given speed, weapon and bluntness.</summary>
    public static AttackAction Of(int speed, AttackActionTypes.Weapon weapon = AttackActionTypes.Weapon.Sword, bool blunt = false, int id = 1) =>
        new(new AttackActionModel(id, "Test", "", "", "", "", false, new List<int> { 3 }, false, false, blunt, false, false, false, 1, speed,
            weapon, 0.5f, AttackAction.TransitionPosition.None, AttackAction.TransitionPosition.None));
}

/// <summary>Records what the kinds publish on a test battle's bus.</summary>
public sealed class BusRecorder
{
    public readonly List<ITurnEvent> Prepended = new();
    public readonly List<AttackEventArgs> Hits = new();
    public readonly List<Guid> Completed = new();
    public readonly List<(E e, int value)> Ints = new();
    public readonly List<string> Popups = new();
    public readonly List<(E e, int id, IAttackActionModifier modifier)> Modifiers = new();

    /// <summary>
    /// Subscribes at construction, so events published earlier are missing. It keeps no way to
    /// unsubscribe and listens as long as the bus does.
    /// </summary>
    public BusRecorder(PassiveTestBattle battle)
    {
        var bus = battle.Bus;
        bus.SubscribeToEvent(E.PrependTurn, typeof(SendObjectEventArgs<ITurnEvent>), e => Prepended.Add(((SendObjectEventArgs<ITurnEvent>)e).value));
        // Hits the test publishes itself land here too, next to those an effect causes.
        bus.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), e => Hits.Add((AttackEventArgs)e));
        bus.SubscribeToEvent(E.GuidComplete, typeof(SendObjectEventArgs<Guid>), e => Completed.Add(((SendObjectEventArgs<Guid>)e).value));
        // The loop variable is new in each round, so each handler stores its own event beside the
        // value.
        foreach (var e in new[] { E.MakeDualAttack, E.SkipCharacterTurn, E.PickTarget })
            bus.SubscribeToEvent(e, typeof(SendObjectEventArgs<int>), r => Ints.Add((e, ((SendObjectEventArgs<int>)r).value)));
        bus.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs), e => Popups.Add(((DisplayPopupTextEventArgs)e).textToDisplay));
        bus.SubscribeToEvent(E.SubmitAttackModifiers, typeof(SubmitAttackModifierArgs),
            e => Modifiers.Add((E.SubmitAttackModifiers, ((SubmitAttackModifierArgs)e).id, ((SubmitAttackModifierArgs)e).modifier)));
        // Removals go into the same list as submissions, so their relative order can be checked.
        bus.SubscribeToEvent(E.RemoveAttackModifier, typeof(SubmitAttackModifierArgs),
            e => Modifiers.Add((E.RemoveAttackModifier, ((SubmitAttackModifierArgs)e).id, ((SubmitAttackModifierArgs)e).modifier)));
        // This event carries only the modifier and no combatant id, so -1 fills the id.
        bus.SubscribeToEvent(E.SubmitSingleAttackModifier, typeof(SendObjectEventArgs<IAttackActionModifier>),
            e => Modifiers.Add((E.SubmitSingleAttackModifier, -1, ((SendObjectEventArgs<IAttackActionModifier>)e).value)));
    }

    /// <summary>The waiting turns prepended so far.</summary>
    public IEnumerable<GuidListener> Waits => Prepended.OfType<GuidListener>();

    /// <summary>Waiting turns whose id has not been reported complete: each would hold the battle.</summary>
    public int Holding => Waits.Count(w => !w.turnComplete);

    /// <summary>
    /// Works only for the three events gathered in Ints; for any other event the count is 0.
    /// </summary>
    public int Count(E e) => Ints.Count(i => i.e == e);
}
