using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

// Triggers that fire their inner effect on the owner once per event of one kind; none keeps state.

/// <summary>Fires on the owner each time the owner lost health.</summary>
public class OnHitPassiveEffect : OnTriggerPassiveEffect<OnHitPassiveEffectModel>
{
    public OnHitPassiveEffect(OnHitPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.PlayerTookHealthDamage, OnPlayerTookHealthDamage);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnPlayerTookHealthDamage(SendObjectEventArgs<int> e)
    {
        if (e.value != OwnerID) return;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.enemy, owner!.Name + " on hit effect is triggered!"));
        ApplyEffect(OwnerID);
        Triggered();
    }
}

[Serializable]
[SavedRecord("OnHitPassiveEffectModel")]
public class OnHitPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnHitPassiveEffectModel(OnHitPassiveEffectModel other) : base(other)
    {
    }

    public OnHitPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnHit;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnHitPassiveEffectModel(this);
}

public class OnHitPassiveEffectFactory() : MakesPassive<OnHitPassiveEffectModel>(model => new OnHitPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnHitPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var (kind, inner) = GetTriggerAndParms(parms);
        return new OnHitPassiveEffectModel(kind, inner);
    }
}

/// <summary>Fires on the owner each time a hit lands on a combatant other than the owner and the player.</summary>
public class OnAllyHitPassiveEffect : OnTriggerPassiveEffect<OnAllyHitPassiveEffectModel>
{
    public OnAllyHitPassiveEffect(OnAllyHitPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttackInitiated);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnAttackInitiated(AttackEventArgs e)
    {
        var a = e;
        if (!a.attackStart || a.targetID == null) return;
        if (a.targetID.Exists(id => id != OwnerID && id != Constants.PlayerID)) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnAllyHitPassiveEffectModel")]
public class OnAllyHitPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnAllyHitPassiveEffectModel(OnAllyHitPassiveEffectModel other) : base(other)
    {
    }

    public OnAllyHitPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnAllyHit;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnAllyHitPassiveEffectModel(this);
}

public class OnAllyHitPassiveEffectFactory() : MakesPassive<OnAllyHitPassiveEffectModel>(model => new OnAllyHitPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnAllyHitPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var (kind, inner) = GetTriggerAndParms(parms);
        return new OnAllyHitPassiveEffectModel(kind, inner);
    }
}

/// <summary>Fires on the owner each time a hit of the owner emptied a combatant's impetra.</summary>
public class OnBreakTriggerPassiveEffect : OnTriggerPassiveEffect<OnBreakTriggerPassiveEffectModel>
{
    public OnBreakTriggerPassiveEffect(OnBreakTriggerPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.AttackBrokeEnemy, OnAttackBrokeEnemy);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnAttackBrokeEnemy(SendObjectEventArgs<int> e)
    {
        if (e.value == OwnerID) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnBreakTriggerPassiveEffectModel")]
public class OnBreakTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnBreakTriggerPassiveEffectModel(OnBreakTriggerPassiveEffectModel other) : base(other)
    {
    }

    public OnBreakTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnBreakTrigger;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnBreakTriggerPassiveEffectModel(this);
}

public class OnBreakTriggerPassiveEffectFactory() : MakesPassive<OnBreakTriggerPassiveEffectModel>(model => new OnBreakTriggerPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnBreakTriggerPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var (kind, inner) = GetTriggerAndParms(parms);
        return new OnBreakTriggerPassiveEffectModel(kind, inner);
    }
}

/// <summary>Fires on the owner each time the owner parried.</summary>
public class OnParryTriggerPassiveEffect : OnTriggerPassiveEffect<OnParryTriggerPassiveEffectModel>
{
    public OnParryTriggerPassiveEffect(OnParryTriggerPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnEnemyParried);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
    }

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        var p = e;
        if (p.id != OwnerID) return;
        ApplyEffect(p.id);
        Triggered();
    }
}

[Serializable]
[SavedRecord("OnParryTriggerPassiveEffectModel")]
public class OnParryTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnParryTriggerPassiveEffectModel(OnParryTriggerPassiveEffectModel other) : base(other)
    {
    }

    public OnParryTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.OnParryTrigger;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new OnParryTriggerPassiveEffectModel(this);
}

public class OnParryTriggerPassiveEffectFactory() : MakesPassive<OnParryTriggerPassiveEffectModel>(model => new OnParryTriggerPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnParryTriggerPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var (kind, inner) = GetTriggerAndParms(parms);
        return new OnParryTriggerPassiveEffectModel(kind, inner);
    }
}
