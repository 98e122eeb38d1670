/*
 * Turns conditions seen during combat into triggers for a configured inner effect. Registration
 * subscribes a trigger to game events, and each handler tests an event against the model before
 * the inner effect may run. The first two triggers pass the inner kind and its parameters to a
 * shared base, while the last builds, holds and unregisters its inner effect itself. Per-cycle
 * limits rest on state that is emptied when a planning cycle starts. Model factories read text
 * parameters by position into serializable models, and effect factories wrap such a model in its
 * effect.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

// Triggers that fire on a combatant's state: resting, running out of impetra, the player's impetra against a limit,
// an attack whose cost equals its speed.

/// <summary>
/// Watches combatants (the owner alone, or the others) from the level-loaded moment and fires on a watched combatant,
/// at most once per cycle each, when it starts resting or its impetra is written as 0 or less.
/// </summary>
public class OnRestingPassiveEffect(OnRestingPassiveEffectModel model) : OnTriggerPassiveEffect<OnRestingPassiveEffectModel>(model)
{
    /// <summary>
    /// Combatants whose two events carry this effect's handlers. It is both the duplicate check
    /// when hooking and the only record used for unhooking.
    /// </summary>
    public List<IPassiveOwner> affectedCharacters = new();
    /// <summary>
    /// Ids that already fired this cycle. Both causes share it, so a combatant that runs out of
    /// impetra and then rests fires once.
    /// </summary>
    public List<int> triggeredCharacters = new();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        // Fresh lists hold no earlier hooks, so a previous registration must be unregistered
        // first; its handlers could not be found through the new list.
        affectedCharacters = new List<IPassiveOwner>();
        triggeredCharacters = new List<int>();
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    protected override void OnUnRegister()
    {
        // Unhooking has to come before the Clear below, which drops the references it needs.
        foreach (var c in affectedCharacters)
        {
            c.OnImpetraChanged -= OnImpetraChanged;
            c.OnRestStateChanged -= OnRestStateChanged;
        }
        affectedCharacters.Clear();
        base.OnUnRegister();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (InnerEffects.IsLevelLoaded(e)) GatherWatched();
        if (InnerEffects.StartsPlanningCycle(e)) triggeredCharacters.Clear();
    }

    private void GatherWatched()
    {
        var me = owner!;
        var found = new List<IPassiveOwner>();
        if (model.affectOwner)
        {
            found.Add(me);
        }
        else
        {
            // Serves as the callback that the requests below hand out. The hooking loop reads the
            // local list straight after the request, so the answer must arrive during
            // TriggerEvent; a later one would hook nobody.
            void Add(CharacterController c)
            {
                if (c is IPassiveOwner other && other.CharacterID != me.CharacterID) found.Add(other);
            }

            // The player's effect asks for all controllers and drops its own in Add. Any other
            // owner asks for the player alone, so it does not watch its fellow non-player
            // combatants.
            if (me.CharacterID == Constants.PlayerID)
                EventManager.Required.TriggerEvent(E.RequestAllControllers, new SendObjectEventArgs<Action<CharacterController>>(Add));
            else
                EventManager.Required.TriggerEvent(E.RequestControllerByID, new RequestControllerArgs(Constants.PlayerID, Add));
        }
        foreach (var c in found)
        {
            // A second level-loaded moment must not hook a combatant twice.
            if (affectedCharacters.Contains(c)) continue;
            affectedCharacters.Add(c);
            c.OnImpetraChanged += OnImpetraChanged;
            c.OnRestStateChanged += OnRestStateChanged;
        }
    }

    private void OnRestStateChanged(object? sender, bool resting)
    {
        // The event also reports the end of a rest, which is ignored.
        if (resting && sender is IPassiveOwner c) FireFor(c);
    }

    private void OnImpetraChanged(object? sender, HealthChangeEventArgs change)
    {
        // The event reuses the health arguments, so newHealth holds the new impetra here: a change
        // from 3 to 1 does nothing, one from 3 to 0 fires.
        if (change.newHealth <= 0 && sender is IPassiveOwner c) FireFor(c);
    }

    private void FireFor(IPassiveOwner c)
    {
        if (triggeredCharacters.Contains(c.CharacterID)) return;
        // Marked before the effect runs: if the inner effect changes this combatant's impetra or
        // rest state, the nested event stops at the check above instead of firing again.
        triggeredCharacters.Add(c.CharacterID);
        ApplyEffect(c.CharacterID);
        Triggered();
    }
}

[Serializable]
[SavedRecord("OnRestingPassiveEffectModel")]
public class OnRestingPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public bool affectOwner;

    public OnRestingPassiveEffectModel(bool affectOwner, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.affectOwner = affectOwner;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnResting;
}

public class OnRestingPassiveEffectFactory() : MakesPassive<OnRestingPassiveEffectModel>(model => new OnRestingPassiveEffect(model));

/// <summary>Parameters: the affect-owner flag ("Y"), then the inner kind and its parameters.</summary>
public class OnRestingPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Flag(parms, 0, "affectOwner"),
    (affectOwner, kind, inner) => new OnRestingPassiveEffectModel(affectOwner, kind, inner)));

/// <summary>Each time the time bar reaches the owner, compares the player's impetra with a limit and fires on a match.</summary>
public class OnImpetraLimitByTurnPassiveEffect(OnImpetraLimitByTurnPassiveEffectModel model) : OnTriggerPassiveEffect<OnImpetraLimitByTurnPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.AdvanceTimeBar, OnAdvanceTimeBar);
    }

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        // The event's value is a combatant id, and turns of others are skipped.
        if (e.value != OwnerID) return;
        // The impetra comes back through the callback, so nothing fires unless a listener answers.
        EventManager.Required.TriggerEvent(E.RequestPlayerImpetra, new SendObjectEventArgs<Action<int>>(Compare));
    }

    private void Compare(int playerImpetra)
    {
        var m = model;
        // Both inequalities are strict. With a limit of 3, GreaterThan fires from 4 up, LessThan
        // from 2 down and EqualTo at 3 only; a value outside the enum never fires.
        var fits = m.comparision switch
        {
            OnImpetraLimitByTurnPassiveEffectModel.Comparision.GreaterThan => playerImpetra > m.impetraLimit,
            OnImpetraLimitByTurnPassiveEffectModel.Comparision.LessThan => playerImpetra < m.impetraLimit,
            OnImpetraLimitByTurnPassiveEffectModel.Comparision.EqualTo => playerImpetra == m.impetraLimit,
            _ => false,
        };
        // The effect is aimed at the owner, although the impetra compared is the player's.
        if (fits) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnImpetraLimitByTurnPassiveEffectModel")]
public class OnImpetraLimitByTurnPassiveEffectModel : OnTriggerPassiveEffectModel
{
    [SavedRecord("OnImpetraLimitByTurnPassiveEffectModel+Comparision")]
    public enum Comparision
    {
        /// <summary>
        /// Written-out numbers keep existing values stable if members are reordered. A new member
        /// also needs its own arm in Compare, or it never fires.
        /// </summary>
        GreaterThan = 0,
        LessThan = 1,
        EqualTo = 2,
    }

    public int impetraLimit;
    public Comparision comparision;

    /// <summary>
    /// The limit comes first here but second in the text parameters; the model factory swaps them.
    /// </summary>
    public OnImpetraLimitByTurnPassiveEffectModel(int impetraLimit, Comparision comparision, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms)
    {
        this.impetraLimit = impetraLimit;
        this.comparision = comparision;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnImpetraLimitByTurn;
}

public class OnImpetraLimitByTurnPassiveEffectFactory() : MakesPassive<OnImpetraLimitByTurnPassiveEffectModel>(model => new OnImpetraLimitByTurnPassiveEffect(model));

/// <summary>Parameters: the comparison name, the limit, then the inner kind and its parameters.</summary>
public class OnImpetraLimitByTurnPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(2,
    parms => (PassiveParms.Enum<OnImpetraLimitByTurnPassiveEffectModel.Comparision>(parms, 0, "comparision"), PassiveParms.Int(parms, 1, "impetraLimit")),
    (own, kind, inner) => new OnImpetraLimitByTurnPassiveEffectModel(own.Item2, own.Item1, kind, inner)));

/// <summary>
/// When a hit of the owner's attack ends and the attack's cost equals its speed, carries out an untargeted inner
/// effect, at most a number of times per cycle; only a carried-out effect counts and fires the notice.
/// </summary>
public class OnSpeedEqualsImpetraPassiveEffect(OnSpeedEqualsImpetraPassiveEffectModel model) : IPassiveEffect<OnSpeedEqualsImpetraPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public ITriggerEffect? triggerEffect;
    public int numTimesTriggered;

    /// <summary>
    /// The same object as triggerEffect, kept under this type so that it can be unregistered.
    /// </summary>
    private IPassiveEffect? _inner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = model;
        _inner = InnerEffects.MakeRegistered(this, owner, m.triggerEffect, m.triggerParms);
        // Becomes null when the inner kind is no ITriggerEffect.
        triggerEffect = _inner as ITriggerEffect;
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        EachPlanningCycle(() => numTimesTriggered = 0);
    }

    protected override void OnUnRegister()
    {
        _inner?.UnRegisterPassive();
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        // Passes only the end of the owner's own hit with equal numbers: cost 3 at speed 3 goes
        // on, cost 3 at speed 2 does not.
        if (a.attackerID != owner!.CharacterID || a.attackStart || a.impetra != a.speed) return;
        // With a limit of 2 the third match in a cycle is refused; a limit of 0 or less blocks
        // every match.
        if (numTimesTriggered >= model.numTimesTriggerPerTurn) return;
        // A false result returns before the count rises, so a failed attempt leaves the cycle's
        // allowance untouched.
        if (!PassiveChainGuard.Apply(this, owner, triggerEffect)) return;
        Triggered();
        numTimesTriggered++;
    }
}

[Serializable]
[SavedRecord("OnSpeedEqualsImpetraPassiveEffectModel")]
public class OnSpeedEqualsImpetraPassiveEffectModel : IPassiveEffectModel
{
    public PassiveEffect.Effects triggerEffect;
    public List<string> triggerParms;
    public int numTimesTriggerPerTurn;

    public OnSpeedEqualsImpetraPassiveEffectModel(int numTimesTriggerPerTurn, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
    {
        this.triggerEffect = triggerEffect;
        this.triggerParms = triggerParms;
        this.numTimesTriggerPerTurn = numTimesTriggerPerTurn;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnSpeedEqualsImpetra;
}

public class OnSpeedEqualsImpetraPassiveEffectFactory() : MakesPassive<OnSpeedEqualsImpetraPassiveEffectModel>(model => new OnSpeedEqualsImpetraPassiveEffect(model));

/// <summary>Parameters: the times per cycle, then the inner kind and its parameters.</summary>
public class OnSpeedEqualsImpetraPassiveEffectModelFactory : PassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        // Position 0 is the limit, 1 the inner kind's name, and the inner parameters start at 2.
        var times = PassiveParms.Int(parms, 0, "numTimesTriggerPerTurn");
        var kind = PassiveParms.Kind(PassiveParms.Text(parms, 1, "triggerEffect"));
        return new OnSpeedEqualsImpetraPassiveEffectModel(times, kind, PassiveParms.From(parms, 2));
    }
}
