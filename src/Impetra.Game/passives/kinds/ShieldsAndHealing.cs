/*
 * Two passive effects that turn a trigger's call into a health event on the event bus; neither
 * changes health itself. For each, a model factory parses the parameters into a serializable
 * model, an effect factory wraps that model in a live effect, and DoEffect publishes the amount
 * the model holds.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>Heals the player by a fixed amount whichever id the trigger passes.</summary>
public class HealPassiveEffect(HealPassiveEffectModel model) : IPassiveEffect<HealPassiveEffectModel>(model), ITargetEffect
{
    /// <summary>
    /// Empty because DoEffect works from the model alone and needs no owner.
    /// </summary>
    public override void RegisterPassive(IPassiveOwner owner)
    {
    }

    public bool DoEffect(int id)
    {
        // The id is left out of the payload: with healAmount 5, DoEffect(3) and DoEffect(7) both
        // publish 5.
        EventManager.Required.TriggerEvent(E.GainPlayerHealth, new SendObjectEventArgs<int>(model.healAmount));
        return true;
    }
}

[Serializable]
[SavedRecord("HealPassiveEffectModel")]
public class HealPassiveEffectModel : IPassiveEffectModel
{
    public int healAmount;

    public HealPassiveEffectModel(int healAmount) => this.healAmount = healAmount;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.Heal;
}

public class HealPassiveEffectFactory() : MakesPassive<HealPassiveEffectModel>(model => new HealPassiveEffect(model));

public class HealPassiveEffectModelFactory() : ParsesPassive(parms => new HealPassiveEffectModel(PassiveParms.Int(parms, 0, "healAmount")));

/// <summary>Changes the health of the combatant the trigger names (a negative amount hurts).</summary>
public class HealTargetPassiveEffect(HealTargetPassiveEffectModel model) : IPassiveEffect<HealTargetPassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner) => this.owner = owner;

    public bool DoEffect(int id)
    {
        // The id comes first, then the amount; both are ints, so a swap would still compile. With
        // numToHeal -4, DoEffect(7) publishes (7, -4).
        EventManager.Required.TriggerEvent(E.ModifyCharacterHealth,
            new SendObjectEventArgs<(int, int)>((id, model.numToHeal)));
        return true;
    }
}

[Serializable]
[SavedRecord("HealTargetPassiveEffectModel")]
public class HealTargetPassiveEffectModel : IPassiveEffectModel
{
    public int numToHeal;

    public HealTargetPassiveEffectModel(int numToHeal) => this.numToHeal = numToHeal;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.HealTarget;
}

public class HealTargetPassiveEffectFactory() : MakesPassive<HealTargetPassiveEffectModel>(model => new HealTargetPassiveEffect(model));

/// <summary>
/// The target is no parameter here, since its id arrives with each DoEffect call.
/// </summary>
public class HealTargetPassiveEffectModelFactory() : ParsesPassive(parms => new HealTargetPassiveEffectModel(PassiveParms.Int(parms, 0, "numToHeal")));
