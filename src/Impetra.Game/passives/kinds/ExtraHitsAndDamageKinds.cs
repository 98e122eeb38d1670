/*
 * Two effects that other triggers set off through DoEffect: one strikes a single combatant with a
 * fixed amount, the other repeats the owner's running attack. RegisterPassive must come first,
 * because DoEffect reads the stored owner. The boolean result tells the caller whether the effect
 * did anything. Each kind has a factory that parses parameters into its model and another that
 * builds the effect from that model.
 */
using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

/// <summary>A trigger's fixed true-damage strike, on the owner ("Y") or on the combatant the trigger names.</summary>
public class DoTrueDamagePassiveEffect(DoTrueDamagePassiveEffectModel model) : IPassiveEffect<DoTrueDamagePassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner) => this.owner = owner;

    public bool DoEffect(int id)
    {
        var m = model;
        var me = owner!.CharacterID;
        // The strike carries 0 impetra and the relic weapon type, so
        // AdditionalTrueDamagePassiveEffect, which skips relic hits, adds nothing to it. With
        // toOwner set, the id passed in is ignored and the owner is both attacker and target.
        KindStrikes.Strike(me, new List<int> { m.toOwner ? me : id }, AttackActionTypes.Weapon.Relic, m.damageToDeal, 0, 1, false, true);
        return true;
    }
}

[Serializable]
[SavedRecord("DoTrueDamagePassiveEffectModel")]
public class DoTrueDamagePassiveEffectModel : IPassiveEffectModel
{
    public bool toOwner;
    public int damageToDeal;

    public DoTrueDamagePassiveEffectModel(bool toOwner, int damageToDeal)
    {
        this.toOwner = toOwner;
        this.damageToDeal = damageToDeal;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.DoTrueDamage;
}

public class DoTrueDamagePassiveEffectFactory() : MakesPassive<DoTrueDamagePassiveEffectModel>(model => new DoTrueDamagePassiveEffect(model));

/// <summary>Parameters: "Y" to strike the owner, the damage.</summary>
public class DoTrueDamagePassiveEffectModelFactory() : ParsesPassive(parms =>
    new DoTrueDamagePassiveEffectModel(PassiveParms.Flag(parms, 0, "toOwner"), PassiveParms.Int(parms, 1, "damageToDeal")));

/// <summary>Repeats the owner's current attack once when a trigger asks on its last hit; a repeat is never repeated.</summary>
public class RepeatAttackPassiveEffect(RepeatAttackPassiveEffectModel model) : IPassiveEffect<RepeatAttackPassiveEffectModel>(model), ITriggerEffect
{
    public IPassiveOwner? owner;
    /// <summary>
    /// The action made by the latest repeat, or null if there is none; it is compared by reference
    /// with the owner's current action.
    /// </summary>
    public AttackAction? repeatingAction;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(() => repeatingAction = null);
    }

    protected override void OnUnRegister()
    {
        repeatingAction = null;
    }

    public bool DoEffect()
    {
        var me = owner!;
        // Attack A yields repeat R; a trigger during R finds the same object and stops, while a
        // later attack B is a different object and may be repeated. The null check keeps "no
        // repeat yet" from matching an absent current action.
        if (repeatingAction != null && ReferenceEquals(repeatingAction, me.currentAction)) return false;
        repeatingAction = me.RepeatCurrentAttack();
        // Null from RepeatCurrentAttack means nothing was repeated, which is reported as false.
        return repeatingAction != null;
    }

}

[Serializable]
[SavedRecord("RepeatAttackPassiveEffectModel")]
public class RepeatAttackPassiveEffectModel : IPassiveEffectModel
{
    public RepeatAttackPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.RepeatAttack;
}

public class RepeatAttackPassiveEffectFactory() : MakesPassive<RepeatAttackPassiveEffectModel>(model => new RepeatAttackPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class RepeatAttackPassiveEffectModelFactory() : ParsesPassive(parms => new RepeatAttackPassiveEffectModel());
