using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>Heals the player by a fixed amount whichever id the trigger passes.</summary>
public class HealPassiveEffect : IPassiveEffect<HealPassiveEffectModel>, ITargetEffect
{
    public HealPassiveEffect(HealPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
    }

    public bool DoEffect(int id)
    {
        EventManager.Required.TriggerEvent(E.GainPlayerHealth, new SendObjectEventArgs<int>(model.healAmount));
        return true;
    }
}

[Serializable]
[SavedRecord("HealPassiveEffectModel")]
public class HealPassiveEffectModel : IPassiveEffectModel
{
    public int healAmount;

    public HealPassiveEffectModel(HealPassiveEffectModel other) : base(other) => healAmount = other.healAmount;

    public HealPassiveEffectModel(int healAmount) => this.healAmount = healAmount;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.Heal;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new HealPassiveEffectModel(this);
}

public class HealPassiveEffectFactory() : MakesPassive<HealPassiveEffectModel>(model => new HealPassiveEffect(model));

public class HealPassiveEffectModelFactory() : ParsesPassive(parms => new HealPassiveEffectModel(PassiveParms.Int(parms, 0, "healAmount")));

/// <summary>Changes the health of the combatant the trigger names (a negative amount hurts).</summary>
public class HealTargetPassiveEffect : IPassiveEffect<HealTargetPassiveEffectModel>, ITargetEffect
{
    public IPassiveOwner? owner;

    public HealTargetPassiveEffect(HealTargetPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner) => this.owner = owner;

    public bool DoEffect(int id)
    {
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

    public HealTargetPassiveEffectModel(HealTargetPassiveEffectModel other) : base(other) => numToHeal = other.numToHeal;

    public HealTargetPassiveEffectModel(int numToHeal) => this.numToHeal = numToHeal;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.HealTarget;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new HealTargetPassiveEffectModel(this);
}

public class HealTargetPassiveEffectFactory() : MakesPassive<HealTargetPassiveEffectModel>(model => new HealTargetPassiveEffect(model));

public class HealTargetPassiveEffectModelFactory() : ParsesPassive(parms => new HealTargetPassiveEffectModel(PassiveParms.Int(parms, 0, "numToHeal")));
