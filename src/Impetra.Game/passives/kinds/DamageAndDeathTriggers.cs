/*
 * Passive effects that listen for hits, attacks and deaths and set off an inner effect when their
 * own condition holds. For each kind, the model factory parses strings into a model, the passive
 * factory builds the effect from that model, and RegisterPassive subscribes the handlers. A
 * handler first drops events about other combatants or outside its condition, then calls Fire or
 * ApplyEffect with the id the inner effect is to act on. Counters, marks and turn sets cover one
 * planning cycle and are reset by callbacks given to EachPlanningCycle.
 * IfNotHitTriggerPassiveEffect differs: it builds its inner effect itself and switches it on and
 * off.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

// Triggers that fire on hits and deaths.

/// <summary>Fires on the owner for at most a number of unblocked hits on it per cycle; 0 or less never fires.</summary>
public class OnDamageReceivedTriggerPassiveEffect(OnDamageReceivedTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnDamageReceivedTriggerPassiveEffectModel>(model)
{
    /// <summary>
    /// Firings in the current planning cycle, not hits: a hit that arrives once the limit is
    /// reached leaves it unchanged.
    /// </summary>
    public int numTimesTriggered;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.PlayerHit, OnPlayerHit);
        EachPlanningCycle(() => numTimesTriggered = 0);
    }

    /// <summary>
    /// The event carries the id of the combatant that was hit, so the owner check lets this work
    /// for any owner, not just the player.
    /// </summary>
    private void OnPlayerHit(SendObjectEventArgs<int> e)
    {
        if (e.value != OwnerID) return;
        // With a limit of 2, hits find the count at 0 and 1 and fire; the third finds 2 and stops
        // here. A limit of 0 or less stops the first hit as well.
        if (numTimesTriggered >= model.numTimesTrigger) return;
        Fire(OwnerID);
        numTimesTriggered++;
    }
}

[Serializable]
[SavedRecord("OnDamageReceivedTriggerPassiveEffectModel")]
public class OnDamageReceivedTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public int numTimesTrigger;

    public OnDamageReceivedTriggerPassiveEffectModel(int numTimesTrigger, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.numTimesTrigger = numTimesTrigger;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnDamageReceivedTrigger;
}

public class OnDamageReceivedTriggerPassiveEffectFactory() : MakesPassive<OnDamageReceivedTriggerPassiveEffectModel>(model => new OnDamageReceivedTriggerPassiveEffect(model));

/// <summary>
/// The first parameter is the limit per cycle; the inner effect's kind and its parameters follow
/// it.
/// </summary>
public class OnDamageReceivedTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Int(parms, 0, "numTimesTrigger"),
    (times, kind, inner) => new OnDamageReceivedTriggerPassiveEffectModel(times, kind, inner)));

/// <summary>
/// Fires at the attacker for each attacker's first n hits on the owner in a cycle (every hit when n is negative,
/// never when it is 0). The poisoned status builds one with -1 and a true-damage inner effect.
/// </summary>
public class OnEnemyAttackTriggerPassiveEffect(OnEnemyAttackTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnEnemyAttackTriggerPassiveEffectModel>(model)
{
    /// <summary>
    /// Attacks on the owner this cycle, keyed by attacker id. An attacker with no entry counts as
    /// 0, and counting goes on after the limit is passed.
    /// </summary>
    public Dictionary<int, int> numTimesAttacked = new();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        // A new dictionary here means that registering again starts with no attacks counted.
        numTimesAttacked = new Dictionary<int, int>();
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        EachPlanningCycle(() => numTimesAttacked.Clear());
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        // Passes only the start of an attack by someone else that lists the owner among its
        // targets; a missing target list counts as no match.
        if (!a.attackStart || a.attackerID == OwnerID || a.targetID == null || !a.targetID.Contains(OwnerID)) return;
        var count = numTimesAttacked.GetValueOrDefault(a.attackerID);
        var limit = model.numAttacksPerEnemyToTrigger;
        // Count first: a strike the inner effect sets off comes back here before this call returns.
        numTimesAttacked[a.attackerID] = count + 1;
        // The comparison uses the count before this attack. With a limit of 2, an attacker's
        // counts 0 and 1 fire and 2 does not; -1 passes through the second test every time, and 0
        // passes neither.
        if (count < limit || limit < 0) Fire(a.attackerID);
    }
}

[Serializable]
[SavedRecord("OnEnemyAttackTriggerPassiveEffectModel")]
public class OnEnemyAttackTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public int numAttacksPerEnemyToTrigger;

    public OnEnemyAttackTriggerPassiveEffectModel(int numAttacksPerEnemyToTrigger, PassiveEffect.Effects triggerEffect, List<string> modifierParms)
        : base(triggerEffect, modifierParms) => this.numAttacksPerEnemyToTrigger = numAttacksPerEnemyToTrigger;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnEnemyAttackTrigger;
}

public class OnEnemyAttackTriggerPassiveEffectFactory() : MakesPassive<OnEnemyAttackTriggerPassiveEffectModel>(model => new OnEnemyAttackTriggerPassiveEffect(model));

public class OnEnemyAttackTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Int(parms, 0, "numAttacksPerEnemyToTrigger"),
    (n, kind, inner) => new OnEnemyAttackTriggerPassiveEffectModel(n, kind, inner)));

/// <summary>
/// Applies the inner effect to the owner once for every full step of <c>xHealth</c> missing health not yet paid for;
/// the mark follows the steps down when the owner heals, and every cycle start pays all steps again.
/// </summary>
public class OnEveryXHealthMissingPassiveEffect(OnEveryXHealthMissingPassiveEffectModel model) : OnTriggerPassiveEffect<OnEveryXHealthMissingPassiveEffectModel>(model)
{
    /// <summary>
    /// Health steps already paid for in this cycle; CheckHealth applies the inner effect only for
    /// steps above this mark.
    /// </summary>
    public int numTimesModified;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.PlayerHitResolved, OnHitResolved);
        EachPlanningCycle(OnCycleStart);
    }

    private void OnCycleStart()
    {
        // The mark must be cleared before the check, or steps paid last cycle would be skipped. An
        // owner still three steps down gets three applications again.
        numTimesModified = 0;
        CheckHealth();
    }

    private void OnHitResolved(SendObjectEventArgs<int> e)
    {
        if (e.value == OwnerID) CheckHealth();
    }

    private void CheckHealth()
    {
        var x = model.xHealth;
        // Integer division drops a partial step: 100 maximum, 65 health and a step of 10 give 35 /
        // 10 = 3. A step size of 0 gives no steps instead of dividing by zero.
        var steps = x == 0 ? 0 : (owner!.maxHealth - owner.health) / x;
        if (steps < 1) return;
        Triggered();
        var already = numTimesModified;
        // Moved before the loop, so that a check set off by one of the applications sees these
        // steps as paid. From a mark of 3, five steps apply twice; two steps apply nothing and
        // lower the mark to 2.
        numTimesModified = steps;
        for (var i = already; i < steps; i++) ApplyEffect(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnEveryXHealthMissingPassiveEffectModel")]
public class OnEveryXHealthMissingPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public int xHealth;

    public OnEveryXHealthMissingPassiveEffectModel(int xHealth, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.xHealth = xHealth;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnEveryXHealthMissing;
}

public class OnEveryXHealthMissingPassiveEffectFactory() : MakesPassive<OnEveryXHealthMissingPassiveEffectModel>(model => new OnEveryXHealthMissingPassiveEffect(model));

public class OnEveryXHealthMissingPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Int(parms, 0, "xHealth"),
    (x, kind, inner) => new OnEveryXHealthMissingPassiveEffectModel(x, kind, inner)));

/// <summary>
/// Renews a toggle effect on the owner at every cycle start and takes it back as soon as a hit goes the owner's
/// health way. Builds its inner effect from the parameter strings itself.
/// </summary>
public class IfNotHitTriggerPassiveEffect(IfNotHitTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<IfNotHitTriggerPassiveEffectModel>(model)
{
    /// <summary>
    /// The inner effect seen as a toggle; null when its kind is not one, and then the stop calls do
    /// nothing.
    /// </summary>
    public IToggleEffect? toggleEffect;

    /// <summary>
    /// Does not call the base registration, so it must set the owner, the inner effect and the
    /// trigger effect itself.
    /// </summary>
    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = TriggerModel;
        innerEffect = InnerEffects.Make(this, owner, m.triggerEffect, m.triggerParms);
        toggleEffect = innerEffect as IToggleEffect;
        // The toggle is set before the inner effect registers, so its registration already runs in
        // toggle mode.
        toggleEffect?.SetToggle(true);
        innerEffect?.RegisterPassive(owner);
        triggerEffect = innerEffect as ITargetEffect;
        EachPlanningCycle(OnCycleStart);
        Hear<SendObjectEventArgs<int>>(E.PlayerTookHealthDamage, OnTookHealthDamage);
    }

    protected override void OnUnRegister()
    {
        // Stopped before the base clean-up, so that withdrawing the effect does not depend on what
        // that clean-up leaves behind.
        toggleEffect?.StopEffect();
        base.OnUnRegister();
    }

    private void OnTookHealthDamage(SendObjectEventArgs<int> e)
    {
        // Nothing here switches the effect on again after the hit; that waits for the next cycle
        // start.
        if (e.value == OwnerID) toggleEffect?.StopEffect();
    }

    private void OnCycleStart()
    {
        // Stopping first withdraws what an unhurt owner still holds from the last cycle, so that
        // renewals do not pile up.
        toggleEffect?.StopEffect();
        Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("IfNotHitTriggerPassiveEffectModel")]
public class IfNotHitTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public IfNotHitTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.IfNotHitTrigger;
}

public class IfNotHitTriggerPassiveEffectFactory() : MakesPassive<IfNotHitTriggerPassiveEffectModel>(model => new IfNotHitTriggerPassiveEffect(model));

/// <summary>
/// There is no parameter of its own: the list describes the inner effect alone.
/// </summary>
public class IfNotHitTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new IfNotHitTriggerPassiveEffectModel(kind, inner));

/// <summary>Fires on the owner when a combatant other than the player dies, before, after or whenever in its turn.</summary>
public class OnEnemyDeathPassiveEffect(OnEnemyDeathPassiveEffectModel model) : OnTriggerPassiveEffect<OnEnemyDeathPassiveEffectModel>(model)
{
    /// <summary>
    /// Ids of combatants whose turn has started in this planning cycle, which is how a death is
    /// placed before or after a turn.
    /// </summary>
    public HashSet<int> characterTurns = new();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.NotifyDeath, OnNotifyDeath);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        EachPlanningCycle(() => characterTurns.Clear());
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e) => characterTurns.Add(e.characterID);

    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (id == Constants.PlayerID) return;
        // A combatant that dies during its own turn counts as After, since its id is added when
        // the turn starts. A value outside the enum never fires.
        var fires = model.triggerCondition switch
        {
            OnEnemyDeathPassiveEffectModel.DeathTiming.None => true,
            OnEnemyDeathPassiveEffectModel.DeathTiming.After => characterTurns.Contains(id),
            OnEnemyDeathPassiveEffectModel.DeathTiming.Before => !characterTurns.Contains(id),
            _ => false,
        };
        if (fires) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnEnemyDeathPassiveEffectModel")]
public class OnEnemyDeathPassiveEffectModel : OnTriggerPassiveEffectModel
{
    [SavedRecord("OnEnemyDeathPassiveEffectModel+DeathTiming")]
    public enum DeathTiming
    {
        Before = 0,
        After = 1,
        /// <summary>
        /// Sets no condition on timing, rather than turning the trigger off.
        /// </summary>
        None = 2,
    }

    public DeathTiming triggerCondition;

    public OnEnemyDeathPassiveEffectModel(DeathTiming triggerCondition, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.triggerCondition = triggerCondition;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnEnemyDeath;
}

public class OnEnemyDeathPassiveEffectFactory() : MakesPassive<OnEnemyDeathPassiveEffectModel>(model => new OnEnemyDeathPassiveEffect(model));

/// <summary>
/// The timing is read by name from the first parameter; the inner effect's kind and parameters
/// follow.
/// </summary>
public class OnEnemyDeathPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Enum<OnEnemyDeathPassiveEffectModel.DeathTiming>(parms, 0, "triggerCondition"),
    (timing, kind, inner) => new OnEnemyDeathPassiveEffectModel(timing, kind, inner)));
