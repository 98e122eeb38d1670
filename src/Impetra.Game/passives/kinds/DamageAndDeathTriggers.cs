using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

// Triggers that fire on hits and deaths.

/// <summary>Fires on the owner for at most a number of unblocked hits on it per cycle; 0 or less never fires.</summary>
public class OnDamageReceivedTriggerPassiveEffect : OnTriggerPassiveEffect<OnDamageReceivedTriggerPassiveEffectModel>
{
    public int numTimesTriggered;

    public OnDamageReceivedTriggerPassiveEffect(OnDamageReceivedTriggerPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.PlayerHit, OnPlayerHit);
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (InnerEffects.StartsPlanningCycle(e)) numTimesTriggered = 0;
    }

    private void OnPlayerHit(SendObjectEventArgs<int> e)
    {
        if (e.value != OwnerID) return;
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

    public OnDamageReceivedTriggerPassiveEffectModel(OnDamageReceivedTriggerPassiveEffectModel other) : base(other) =>
        numTimesTrigger = other.numTimesTrigger;

    public OnDamageReceivedTriggerPassiveEffectModel(int numTimesTrigger, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.numTimesTrigger = numTimesTrigger;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnDamageReceivedTrigger;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnDamageReceivedTriggerPassiveEffectModel(this);
}

public class OnDamageReceivedTriggerPassiveEffectFactory() : MakesPassive<OnDamageReceivedTriggerPassiveEffectModel>(model => new OnDamageReceivedTriggerPassiveEffect(model));

public class OnDamageReceivedTriggerPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var times = PassiveParms.Int(parms, 0, "numTimesTrigger");
        var (kind, inner) = GetTriggerAndParms(PassiveParms.From(parms, 1));
        return new OnDamageReceivedTriggerPassiveEffectModel(times, kind, inner);
    }
}

/// <summary>
/// Fires at the attacker for each attacker's first n hits on the owner in a cycle (every hit when n is negative,
/// never when it is 0). The poisoned status builds one with -1 and a true-damage inner effect.
/// </summary>
public class OnEnemyAttackTriggerPassiveEffect : OnTriggerPassiveEffect<OnEnemyAttackTriggerPassiveEffectModel>
{
    public Dictionary<int, int> numTimesAttacked = new();

    public OnEnemyAttackTriggerPassiveEffect(OnEnemyAttackTriggerPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        numTimesAttacked = new Dictionary<int, int>();
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (InnerEffects.StartsPlanningCycle(e)) numTimesAttacked.Clear();
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        if (!a.attackStart || a.attackerID == OwnerID || a.targetID == null || !a.targetID.Contains(OwnerID)) return;
        var count = numTimesAttacked.GetValueOrDefault(a.attackerID);
        var limit = model.numAttacksPerEnemyToTrigger;
        // Count first: a strike the inner effect sets off comes back here before this call returns.
        numTimesAttacked[a.attackerID] = count + 1;
        if (count < limit || limit < 0) Fire(a.attackerID);
    }
}

[Serializable]
[SavedRecord("OnEnemyAttackTriggerPassiveEffectModel")]
public class OnEnemyAttackTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public int numAttacksPerEnemyToTrigger;

    public OnEnemyAttackTriggerPassiveEffectModel(OnEnemyAttackTriggerPassiveEffectModel other) : base(other) =>
        numAttacksPerEnemyToTrigger = other.numAttacksPerEnemyToTrigger;

    public OnEnemyAttackTriggerPassiveEffectModel(int numAttacksPerEnemyToTrigger, PassiveEffect.Effects triggerEffect, List<string> modifierParms)
        : base(triggerEffect, modifierParms) => this.numAttacksPerEnemyToTrigger = numAttacksPerEnemyToTrigger;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnEnemyAttackTrigger;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnEnemyAttackTriggerPassiveEffectModel(this);
}

public class OnEnemyAttackTriggerPassiveEffectFactory() : MakesPassive<OnEnemyAttackTriggerPassiveEffectModel>(model => new OnEnemyAttackTriggerPassiveEffect(model));

public class OnEnemyAttackTriggerPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var n = PassiveParms.Int(parms, 0, "numAttacksPerEnemyToTrigger");
        var (kind, inner) = GetTriggerAndParms(PassiveParms.From(parms, 1));
        return new OnEnemyAttackTriggerPassiveEffectModel(n, kind, inner);
    }
}

/// <summary>
/// Applies the inner effect to the owner once for every full step of <c>xHealth</c> missing health not yet paid for;
/// the mark follows the steps down when the owner heals, and every cycle start pays all steps again.
/// </summary>
public class OnEveryXHealthMissingPassiveEffect : OnTriggerPassiveEffect<OnEveryXHealthMissingPassiveEffectModel>
{
    public int numTimesModified;

    public OnEveryXHealthMissingPassiveEffect(OnEveryXHealthMissingPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.PlayerHitResolved, OnHitResolved);
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!InnerEffects.StartsPlanningCycle(e)) return;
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
        var steps = x == 0 ? 0 : (owner!.maxHealth - owner.health) / x;
        if (steps < 1) return;
        Triggered();
        var already = numTimesModified;
        numTimesModified = steps;
        for (var i = already; i < steps; i++) ApplyEffect(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnEveryXHealthMissingPassiveEffectModel")]
public class OnEveryXHealthMissingPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public int xHealth;

    public OnEveryXHealthMissingPassiveEffectModel(OnEveryXHealthMissingPassiveEffectModel other) : base(other) => xHealth = other.xHealth;

    public OnEveryXHealthMissingPassiveEffectModel(int xHealth, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.xHealth = xHealth;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnEveryXHealthMissing;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnEveryXHealthMissingPassiveEffectModel(this);
}

public class OnEveryXHealthMissingPassiveEffectFactory() : MakesPassive<OnEveryXHealthMissingPassiveEffectModel>(model => new OnEveryXHealthMissingPassiveEffect(model));

public class OnEveryXHealthMissingPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var x = PassiveParms.Int(parms, 0, "xHealth");
        var (kind, inner) = GetTriggerAndParms(PassiveParms.From(parms, 1));
        return new OnEveryXHealthMissingPassiveEffectModel(x, kind, inner);
    }
}

/// <summary>
/// Renews a toggle effect on the owner at every cycle start and takes it back as soon as a hit goes the owner's
/// health way. Builds its inner effect from the parameter strings itself.
/// </summary>
public class IfNotHitTriggerPassiveEffect : OnTriggerPassiveEffect<IfNotHitTriggerPassiveEffectModel>
{
    public IToggleEffect? toggleEffect;

    public IfNotHitTriggerPassiveEffect(IfNotHitTriggerPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = TriggerModel;
        innerEffect = InnerEffects.Make(this, owner, m.triggerEffect, m.triggerParms);
        toggleEffect = innerEffect as IToggleEffect;
        toggleEffect?.SetToggle(true);
        innerEffect?.RegisterPassive(owner);
        triggerEffect = innerEffect as ITargetEffect;
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
        Hear<SendObjectEventArgs<int>>(E.PlayerTookHealthDamage, OnTookHealthDamage);
    }

    protected override void OnUnRegister()
    {
        toggleEffect?.StopEffect();
        base.OnUnRegister();
    }

    private void OnTookHealthDamage(SendObjectEventArgs<int> e)
    {
        if (e.value == OwnerID) toggleEffect?.StopEffect();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!InnerEffects.StartsPlanningCycle(e)) return;
        toggleEffect?.StopEffect();
        Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("IfNotHitTriggerPassiveEffectModel")]
public class IfNotHitTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public IfNotHitTriggerPassiveEffectModel(IfNotHitTriggerPassiveEffectModel other) : base(other)
    {
    }

    public IfNotHitTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.IfNotHitTrigger;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new IfNotHitTriggerPassiveEffectModel(this);
}

public class IfNotHitTriggerPassiveEffectFactory() : MakesPassive<IfNotHitTriggerPassiveEffectModel>(model => new IfNotHitTriggerPassiveEffect(model));

public class IfNotHitTriggerPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var (kind, inner) = GetTriggerAndParms(parms);
        return new IfNotHitTriggerPassiveEffectModel(kind, inner);
    }
}

/// <summary>Fires on the owner when a combatant other than the player dies, before, after or whenever in its turn.</summary>
public class OnEnemyDeathPassiveEffect : OnTriggerPassiveEffect<OnEnemyDeathPassiveEffectModel>
{
    public HashSet<int> characterTurns = new();

    public OnEnemyDeathPassiveEffect(OnEnemyDeathPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.NotifyDeath, OnNotifyDeath);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (InnerEffects.StartsPlanningCycle(e)) characterTurns.Clear();
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e) => characterTurns.Add(e.characterID);

    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (id == Constants.PlayerID) return;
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
        None = 2,
    }

    public DeathTiming triggerCondition;

    public OnEnemyDeathPassiveEffectModel(OnEnemyDeathPassiveEffectModel other) : base(other) => triggerCondition = other.triggerCondition;

    public OnEnemyDeathPassiveEffectModel(DeathTiming triggerCondition, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.triggerCondition = triggerCondition;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnEnemyDeath;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnEnemyDeathPassiveEffectModel(this);
}

public class OnEnemyDeathPassiveEffectFactory() : MakesPassive<OnEnemyDeathPassiveEffectModel>(model => new OnEnemyDeathPassiveEffect(model));

public class OnEnemyDeathPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var timing = PassiveParms.Enum<OnEnemyDeathPassiveEffectModel.DeathTiming>(parms, 0, "triggerCondition");
        var (kind, inner) = GetTriggerAndParms(PassiveParms.From(parms, 1));
        return new OnEnemyDeathPassiveEffectModel(timing, kind, inner);
    }
}
