/*
 * Turns four kinds of combat event into runs of another, inner effect. The model factories split
 * the parameters into the inner kind and its own parameters, the models pass both to their base,
 * and the effect factories wrap a model in its effect. On registration each effect lets the base
 * class register first and then listens to one event. Its handler compares the ids in the event
 * with OwnerID and, on a match, runs the inner effect through Fire, or through ApplyEffect
 * followed by Triggered.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

// Triggers that fire their inner effect on the owner once per event of one kind; none keeps state.

/// <summary>Fires on the owner each time the owner lost health.</summary>
public class OnHitPassiveEffect(OnHitPassiveEffectModel model) : OnTriggerPassiveEffect<OnHitPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner)
    {
        // The handler below reads owner and OwnerID, which this class never sets itself, so the
        // base registration has to stay in place.
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.PlayerTookHealthDamage, OnPlayerTookHealthDamage);
    }

    private void OnPlayerTookHealthDamage(SendObjectEventArgs<int> e)
    {
        // The event is heard for whichever combatant lost health; value holds that combatant's id,
        // so losses of others stop here.
        if (e.value != OwnerID) return;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.enemy, owner!.Name + " on hit effect is triggered!"));
        ApplyEffect(OwnerID);
        // Reached whatever came of ApplyEffect, since its outcome is not checked here.
        Triggered();
    }
}

[Serializable]
[SavedRecord("OnHitPassiveEffectModel")]
public class OnHitPassiveEffectModel : OnTriggerPassiveEffectModel
{
    /// <summary>
    /// triggerEffect names the inner effect to run and triggerParms holds that effect's parameters;
    /// the kind below identifies the trigger itself. The other three models follow the same split.
    /// </summary>
    public OnHitPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnHit;
}

public class OnHitPassiveEffectFactory() : MakesPassive<OnHitPassiveEffectModel>(model => new OnHitPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnHitPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new OnHitPassiveEffectModel(kind, inner));

/// <summary>Fires on the owner each time a hit lands on a combatant other than the owner and the player.</summary>
public class OnAllyHitPassiveEffect(OnAllyHitPassiveEffectModel model) : OnTriggerPassiveEffect<OnAllyHitPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttackInitiated);
    }

    private void OnAttackInitiated(AttackEventArgs e)
    {
        var a = e;
        // AttackInitiated is raised for the end of a hit as well as its start, so without the
        // attackStart test one hit could fire twice. The null test protects the Exists call that
        // follows.
        if (!a.attackStart || a.targetID == null) return;
        // One match is enough, so a hit on several allies fires once. With owner 5, a hit on the
        // player, 5, 7 and 8 fires a single time because of 7, while a hit on only the player and
        // 5 does not fire. The attacker is not checked, and the inner effect is aimed at the
        // owner, not at the ally that was hit.
        if (a.targetID.Exists(id => id != OwnerID && id != Constants.PlayerID)) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnAllyHitPassiveEffectModel")]
public class OnAllyHitPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnAllyHitPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnAllyHit;
}

public class OnAllyHitPassiveEffectFactory() : MakesPassive<OnAllyHitPassiveEffectModel>(model => new OnAllyHitPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnAllyHitPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new OnAllyHitPassiveEffectModel(kind, inner));

/// <summary>Fires on the owner each time a hit of the owner emptied a combatant's impetra.</summary>
public class OnBreakTriggerPassiveEffect(OnBreakTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnBreakTriggerPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<int>>(E.AttackBrokeEnemy, OnAttackBrokeEnemy);
    }

    private void OnAttackBrokeEnemy(SendObjectEventArgs<int> e)
    {
        // The value compared is the id of the combatant whose hit did the breaking, not of the one
        // that was broken.
        if (e.value == OwnerID) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnBreakTriggerPassiveEffectModel")]
public class OnBreakTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnBreakTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnBreakTrigger;
}

public class OnBreakTriggerPassiveEffectFactory() : MakesPassive<OnBreakTriggerPassiveEffectModel>(model => new OnBreakTriggerPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnBreakTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new OnBreakTriggerPassiveEffectModel(kind, inner));

/// <summary>Fires on the owner each time the owner parried.</summary>
public class OnParryTriggerPassiveEffect(OnParryTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnParryTriggerPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnEnemyParried);
    }

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        var p = e;
        // The event carries two ids: id is the combatant that parried, and arg is the one whose
        // hit was parried, as AutoParryPassiveEffect reads it. Testing arg here would fire when
        // the owner's own hits are parried.
        if (p.id != OwnerID) return;
        // After the check above p.id equals OwnerID, so the inner effect lands on the owner and
        // not on the attacker.
        ApplyEffect(p.id);
        Triggered();
    }
}

[Serializable]
[SavedRecord("OnParryTriggerPassiveEffectModel")]
public class OnParryTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnParryTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnParryTrigger;
}

public class OnParryTriggerPassiveEffectFactory() : MakesPassive<OnParryTriggerPassiveEffectModel>(model => new OnParryTriggerPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class OnParryTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new OnParryTriggerPassiveEffectModel(kind, inner));
