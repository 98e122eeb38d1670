using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>Handing attack modifiers to the owner's cards and taking them back.</summary>
internal static class CardModifiers
{
    public static IAttackActionModifier Build(AttackActionModifier.Modifiers kind, List<string> parms) =>
        AttackActionModifier.InitializeFactories().ExecuteCreation(kind, parms);

    /// <summary>The player's hand takes it when the id is the player's, an enemy's planner when the id is its own.</summary>
    public static void Submit(int ownerID, IAttackActionModifier modifier) =>
        EventManager.Required.TriggerEvent(E.SubmitAttackModifiers, new SubmitAttackModifierArgs(ownerID, modifier));

    public static void Remove(int ownerID, IAttackActionModifier modifier) =>
        EventManager.Required.TriggerEvent(E.RemoveAttackModifier, new SubmitAttackModifierArgs(ownerID, modifier));

    /// <summary>
    /// A build-up of the status on every hit of the owner's cards: a new status record strengthened by what the
    /// owner's gear adds to that status, and a count of 50 plus fifty times the gear's build-up bonus (in single
    /// precision, cut toward zero). Null, with a log line, when the status kind has no record.
    /// </summary>
    public static ApplyStatusAttackActionEffect? StatusBuildup(IPassiveOwner owner, StatusEffect.Effects type)
    {
        var status = PassiveGameLinks.Current.MakeStatusRecord(type);
        if (status == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.passives, $"{owner.Name} cannot build up {type}: there is no {type} record"));
            return null;
        }
        var gear = owner.GetStatusModifier(type);
        var buildup = gear.buildup;
        status.ModifyStatusEffect(gear);
        float product = buildup * 50f;
        return new ApplyStatusAttackActionEffect(status, AttackArithmetic.TruncateToInt(product) + 50);
    }
}

/// <summary>One attack modifier on the owner's cards for as long as the effect is registered.</summary>
public class ApplyAttackModifierPassiveEffect : IPassiveEffect<ApplyAttackModifierPassiveEffectModel>
{
    public IPassiveOwner? owner;
    public IAttackActionModifier? atkModifier;

    public ApplyAttackModifierPassiveEffect(ApplyAttackModifierPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = model;
        atkModifier = CardModifiers.Build(m.attackModifier, m.modifierParms);
        CardModifiers.Submit(owner.CharacterID, atkModifier);
    }

    protected override void OnUnRegister()
    {
        if (owner != null && atkModifier != null) CardModifiers.Remove(owner.CharacterID, atkModifier);
    }
}

[Serializable]
[SavedRecord("ApplyAttackModifierPassiveEffectModel")]
public class ApplyAttackModifierPassiveEffectModel : IPassiveEffectModel
{
    public AttackActionModifier.Modifiers attackModifier;
    public List<string> modifierParms;

    /// <summary>A copy shares the parameter list, which nothing changes.</summary>
    public ApplyAttackModifierPassiveEffectModel(ApplyAttackModifierPassiveEffectModel other) : base(other)
    {
        attackModifier = other.attackModifier;
        modifierParms = other.modifierParms;
    }

    public ApplyAttackModifierPassiveEffectModel(AttackActionModifier.Modifiers attackModifier, List<string> modifierParms)
    {
        this.attackModifier = attackModifier;
        this.modifierParms = modifierParms;
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.ApplyAttackModifier;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new ApplyAttackModifierPassiveEffectModel(this);
}

public class ApplyAttackModifierPassiveEffectFactory() : MakesPassive<ApplyAttackModifierPassiveEffectModel>(model => new ApplyAttackModifierPassiveEffect(model));

/// <summary>Parameters: the modifier kind's name, then the modifier's own parameters (read when it is built).</summary>
public class ApplyAttackModifierPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ApplyAttackModifierPassiveEffectModel(
        PassiveParms.Enum<AttackActionModifier.Modifiers>(parms, 0, "attackModifier"), PassiveParms.From(parms, 1)));

/// <summary>A build-up of one status on every hit of the owner's cards, fixed when the effect registers.</summary>
public class AddStatusEffectAttackActionEffectPassiveEffect : IPassiveEffect<AddStatusEffectAttackActionEffectPassiveEffectModel>
{
    public IPassiveOwner? owner;
    public IAttackActionModifier? appliedModifier;

    public AddStatusEffectAttackActionEffectPassiveEffect(AddStatusEffectAttackActionEffectPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var effect = CardModifiers.StatusBuildup(owner, model.statusEffectType);
        if (effect == null) return;
        appliedModifier = new ApplyAttackActionEffectModifier(effect);
        CardModifiers.Submit(owner.CharacterID, appliedModifier);
    }

    protected override void OnUnRegister()
    {
        if (owner != null && appliedModifier != null) CardModifiers.Remove(owner.CharacterID, appliedModifier);
    }
}

[Serializable]
[SavedRecord("AddStatusEffectAttackActionEffectPassiveEffectModel")]
public class AddStatusEffectAttackActionEffectPassiveEffectModel : IPassiveEffectModel
{
    public StatusEffect.Effects statusEffectType;

    public AddStatusEffectAttackActionEffectPassiveEffectModel(AddStatusEffectAttackActionEffectPassiveEffectModel other) : base(other) =>
        statusEffectType = other.statusEffectType;

    public AddStatusEffectAttackActionEffectPassiveEffectModel(StatusEffect.Effects statusEffectType) => this.statusEffectType = statusEffectType;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.AddStatusEffectAttackActionEffect;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new AddStatusEffectAttackActionEffectPassiveEffectModel(this);
}

public class AddStatusEffectAttackActionEffectPassiveEffectFactory() : MakesPassive<AddStatusEffectAttackActionEffectPassiveEffectModel>(model => new AddStatusEffectAttackActionEffectPassiveEffect(model));

/// <summary>Parameter: the status kind's name.</summary>
public class AddStatusEffectAttackActionEffectPassiveEffectModelFactory() : ParsesPassive(parms =>
    new AddStatusEffectAttackActionEffectPassiveEffectModel(PassiveParms.Enum<StatusEffect.Effects>(parms, 0, "statusEffectType")));

/// <summary>One attack effect on every card of the owner for as long as the effect is registered.</summary>
public class AddAttackActionEffectPassiveEffect : IPassiveEffect<AddAttackActionEffectPassiveEffectModel>
{
    public IPassiveOwner? owner;
    public IAttackActionEffect? atkEffect;
    public IAttackActionModifier? appliedModifier;

    public AddAttackActionEffectPassiveEffect(AddAttackActionEffectPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = model;
        atkEffect = AttackActionEffect.InitializeFactories().ExecuteCreation(m.effect, m.modifierParms);
        appliedModifier = new ApplyAttackActionEffectModifier(atkEffect);
        CardModifiers.Submit(owner.CharacterID, appliedModifier);
    }

    protected override void OnUnRegister()
    {
        if (owner != null && appliedModifier != null) CardModifiers.Remove(owner.CharacterID, appliedModifier);
    }
}

[Serializable]
[SavedRecord("AddAttackActionEffectPassiveEffectModel")]
public class AddAttackActionEffectPassiveEffectModel : IPassiveEffectModel
{
    public AttackActionEffect.Effect effect;
    public List<string> modifierParms;

    /// <summary>A copy shares the parameter list, which nothing changes.</summary>
    public AddAttackActionEffectPassiveEffectModel(AddAttackActionEffectPassiveEffectModel other) : base(other)
    {
        effect = other.effect;
        modifierParms = other.modifierParms;
    }

    public AddAttackActionEffectPassiveEffectModel(AttackActionEffect.Effect effect, List<string> modifierParms)
    {
        this.effect = effect;
        this.modifierParms = modifierParms;
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.AddAttackActionEffect;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new AddAttackActionEffectPassiveEffectModel(this);
}

public class AddAttackActionEffectPassiveEffectFactory() : MakesPassive<AddAttackActionEffectPassiveEffectModel>(model => new AddAttackActionEffectPassiveEffect(model));

/// <summary>Parameters: the attack effect kind's name, then the effect's own parameters (read when it is built).</summary>
public class AddAttackActionEffectPassiveEffectModelFactory() : ParsesPassive(parms =>
    new AddAttackActionEffectPassiveEffectModel(
        PassiveParms.Enum<AttackActionEffect.Effect>(parms, 0, "effect"), PassiveParms.From(parms, 1)));

/// <summary>
/// A modifier of the owner's attacks that a trigger hands out (each firing submits the current object) and takes
/// back, every copy it handed out at once; every withdrawal replaces the object, so the next firing hands out a new one.
/// </summary>
public class ApplyAttackModifierTargetPassiveEffect : IPassiveEffect<ApplyAttackModifierTargetPassiveEffectModel>, ITargetEffect, IToggleEffect
{
    public IPassiveOwner? owner;
    public IAttackActionModifier? atkModifier;

    public ApplyAttackModifierTargetPassiveEffect(ApplyAttackModifierTargetPassiveEffectModel model) : base(model)
    {
    }

    private ApplyAttackModifierTargetPassiveEffectModel Model => model;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        atkModifier = CardModifiers.Build(Model.attackModifier, Model.modifierParms);
    }

    protected override void OnUnRegister() => StopEffect();

    /// <summary>
    /// The id is not used: the modifier goes to the owner's own attacks, the player's hand at once, an enemy's
    /// planner (which also changes the attacks it still has to make this turn).
    /// </summary>
    public bool DoEffect(int id)
    {
        var modifier = atkModifier;
        if (modifier == null || owner == null) return false;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.relic, $"Applying {modifier.modifierType} to {owner.Name}"));
        if (owner.CharacterID == Constants.PlayerID)
            EventManager.Required.TriggerEvent(E.SubmitSingleAttackModifier, new SendObjectEventArgs<IAttackActionModifier>(modifier));
        else CardModifiers.Submit(owner.CharacterID, modifier);
        return true;
    }

    public void SetToggle(bool on)
    {
    }

    public void StopEffect()
    {
        if (owner == null || atkModifier == null) return;
        CardModifiers.Remove(owner.CharacterID, atkModifier);
        atkModifier = CardModifiers.Build(Model.attackModifier, Model.modifierParms);
    }
}

[Serializable]
[SavedRecord("ApplyAttackModifierTargetPassiveEffectModel")]
public class ApplyAttackModifierTargetPassiveEffectModel : IPassiveEffectModel
{
    public AttackActionModifier.Modifiers attackModifier;
    public List<string> modifierParms;

    /// <summary>A copy shares the parameter list, which nothing changes.</summary>
    public ApplyAttackModifierTargetPassiveEffectModel(ApplyAttackModifierTargetPassiveEffectModel other) : base(other)
    {
        attackModifier = other.attackModifier;
        modifierParms = other.modifierParms;
    }

    public ApplyAttackModifierTargetPassiveEffectModel(AttackActionModifier.Modifiers attackModifier, List<string> modifierParms)
    {
        this.attackModifier = attackModifier;
        this.modifierParms = modifierParms;
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.ApplyAttackModifierTarget;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new ApplyAttackModifierTargetPassiveEffectModel(this);
}

public class ApplyAttackModifierTargetPassiveEffectFactory() : MakesPassive<ApplyAttackModifierTargetPassiveEffectModel>(model => new ApplyAttackModifierTargetPassiveEffect(model));

/// <summary>Parameters: the modifier kind's name, then the modifier's own parameters (read when it is built).</summary>
public class ApplyAttackModifierTargetPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ApplyAttackModifierTargetPassiveEffectModel(
        PassiveParms.Enum<AttackActionModifier.Modifiers>(parms, 0, "attackModifier"), PassiveParms.From(parms, 1)));
