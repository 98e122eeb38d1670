using Impetra.Game.Combat;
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

/// <summary>
/// An effect that puts one modifier on the owner's cards when it registers and takes that same modifier back when it
/// is unregistered.
/// </summary>
public abstract class HeldCardModifierPassiveEffect<TModel>(TModel model) : IPassiveEffect<TModel>(model)
    where TModel : IPassiveEffectModel
{
    public IPassiveOwner? owner;

    /// <summary>The modifier on the owner's cards; null before registration, or when the kind could make none.</summary>
    public IAttackActionModifier? heldModifier;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        heldModifier = MakeModifier(owner);
        if (heldModifier != null) CardModifiers.Submit(owner.CharacterID, heldModifier);
    }

    /// <summary>The modifier this kind holds, made from its record when it registers.</summary>
    protected abstract IAttackActionModifier? MakeModifier(IPassiveOwner owner);

    protected override void OnUnRegister()
    {
        if (owner != null && heldModifier != null) CardModifiers.Remove(owner.CharacterID, heldModifier);
    }
}

/// <summary>One attack modifier on the owner's cards for as long as the effect is registered.</summary>
public class ApplyAttackModifierPassiveEffect(ApplyAttackModifierPassiveEffectModel model)
    : HeldCardModifierPassiveEffect<ApplyAttackModifierPassiveEffectModel>(model)
{
    protected override IAttackActionModifier MakeModifier(IPassiveOwner owner) =>
        CardModifiers.Build(this.model.attackModifier, this.model.modifierParms);
}

[Serializable]
[SavedRecord("ApplyAttackModifierPassiveEffectModel")]
public class ApplyAttackModifierPassiveEffectModel : IPassiveEffectModel
{
    public AttackActionModifier.Modifiers attackModifier;
    public List<string> modifierParms;

    public ApplyAttackModifierPassiveEffectModel(AttackActionModifier.Modifiers attackModifier, List<string> modifierParms)
    {
        this.attackModifier = attackModifier;
        this.modifierParms = modifierParms;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ApplyAttackModifier;
}

public class ApplyAttackModifierPassiveEffectFactory() : MakesPassive<ApplyAttackModifierPassiveEffectModel>(model => new ApplyAttackModifierPassiveEffect(model));

/// <summary>Parameters: the modifier kind's name, then the modifier's own parameters (read when it is built).</summary>
public class ApplyAttackModifierPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ApplyAttackModifierPassiveEffectModel(
        PassiveParms.Enum<AttackActionModifier.Modifiers>(parms, 0, "attackModifier"), PassiveParms.From(parms, 1)));

/// <summary>A build-up of one status on every hit of the owner's cards, fixed when the effect registers.</summary>
public class AddStatusEffectAttackActionEffectPassiveEffect(AddStatusEffectAttackActionEffectPassiveEffectModel model)
    : HeldCardModifierPassiveEffect<AddStatusEffectAttackActionEffectPassiveEffectModel>(model)
{
    protected override IAttackActionModifier? MakeModifier(IPassiveOwner owner) =>
        CardModifiers.StatusBuildup(owner, this.model.statusEffectType) is { } effect ? new ApplyAttackActionEffectModifier(effect) : null;
}

[Serializable]
[SavedRecord("AddStatusEffectAttackActionEffectPassiveEffectModel")]
public class AddStatusEffectAttackActionEffectPassiveEffectModel : IPassiveEffectModel
{
    public StatusEffect.Effects statusEffectType;

    public AddStatusEffectAttackActionEffectPassiveEffectModel(StatusEffect.Effects statusEffectType) => this.statusEffectType = statusEffectType;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.AddStatusEffectAttackActionEffect;
}

public class AddStatusEffectAttackActionEffectPassiveEffectFactory() : MakesPassive<AddStatusEffectAttackActionEffectPassiveEffectModel>(model => new AddStatusEffectAttackActionEffectPassiveEffect(model));

/// <summary>Parameter: the status kind's name.</summary>
public class AddStatusEffectAttackActionEffectPassiveEffectModelFactory() : ParsesPassive(parms =>
    new AddStatusEffectAttackActionEffectPassiveEffectModel(PassiveParms.Enum<StatusEffect.Effects>(parms, 0, "statusEffectType")));

/// <summary>One attack effect on every card of the owner for as long as the effect is registered.</summary>
public class AddAttackActionEffectPassiveEffect(AddAttackActionEffectPassiveEffectModel model)
    : HeldCardModifierPassiveEffect<AddAttackActionEffectPassiveEffectModel>(model)
{
    protected override IAttackActionModifier MakeModifier(IPassiveOwner owner) =>
        new ApplyAttackActionEffectModifier(AttackActionEffect.InitializeFactories().ExecuteCreation(this.model.effect, this.model.modifierParms));
}

[Serializable]
[SavedRecord("AddAttackActionEffectPassiveEffectModel")]
public class AddAttackActionEffectPassiveEffectModel : IPassiveEffectModel
{
    public AttackActionEffect.Effect effect;
    public List<string> modifierParms;

    public AddAttackActionEffectPassiveEffectModel(AttackActionEffect.Effect effect, List<string> modifierParms)
    {
        this.effect = effect;
        this.modifierParms = modifierParms;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.AddAttackActionEffect;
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
public class ApplyAttackModifierTargetPassiveEffect(ApplyAttackModifierTargetPassiveEffectModel model) : IPassiveEffect<ApplyAttackModifierTargetPassiveEffectModel>(model), ITargetEffect, IToggleEffect
{
    public IPassiveOwner? owner;
    public IAttackActionModifier? atkModifier;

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

    public ApplyAttackModifierTargetPassiveEffectModel(AttackActionModifier.Modifiers attackModifier, List<string> modifierParms)
    {
        this.attackModifier = attackModifier;
        this.modifierParms = modifierParms;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ApplyAttackModifierTarget;
}

public class ApplyAttackModifierTargetPassiveEffectFactory() : MakesPassive<ApplyAttackModifierTargetPassiveEffectModel>(model => new ApplyAttackModifierTargetPassiveEffect(model));

/// <summary>Parameters: the modifier kind's name, then the modifier's own parameters (read when it is built).</summary>
public class ApplyAttackModifierTargetPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ApplyAttackModifierTargetPassiveEffectModel(
        PassiveParms.Enum<AttackActionModifier.Modifiers>(parms, 0, "attackModifier"), PassiveParms.From(parms, 1)));
