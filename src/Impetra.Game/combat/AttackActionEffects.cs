namespace Impetra.Game.Combat;

/// <summary>
/// What an attack effect reads of the combatant a hit lands on. The combatant in a level implements it; keeping the
/// effects on this narrow view lets them be exercised without a battlefield.
/// </summary>
public interface IAttackEffectTarget
{
    int CharacterID { get; }

    /// <summary>The combatant rests this planning cycle.</summary>
    bool resting { get; }

    int impetra { get; }

    /// <summary>The combatant's live record (its status state included).</summary>
    CharacterModel model { get; }

    /// <summary>The object name used in log lines.</summary>
    string Name { get; }
}

/// <summary>
/// Rides on an attack and acts on each of its hits in the target's hit resolution: before the hit is judged (may
/// change its damage) and after its result is known (with the final judgement). Runtime objects, never stored.
/// </summary>
public partial interface IAttackActionEffect
{
    AttackActionEffect.Effect effectType { get; }

    /// <summary>The icon the card face shows for the effect, or none.</summary>
    Sprite? iconImage { get; }

    void PreAttack(IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate, IAttackAction attack, ref int resultingDamage);

    void OnAttack(int attacker, IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate);
}

public abstract class AttackActionEffectFactory
{
    public abstract IAttackActionEffect Create(List<string> parms);
}

/// <summary>
/// Makes attack effects from a kind and parameter texts. Each kind maps to its factory through a fixed table, so
/// table text only ever selects among these kinds.
/// </summary>
public sealed class AttackActionEffect
{
    [Impetra.Game.Foundation.Save.SavedRecord("AttackActionEffect+Effect")]
    public enum Effect
    {
        ApplyStatus = 0,
        ImpetraDrain = 1,
        AdditionalDamageAgainstResting = 2,
        AdditionalDamageAgainstStatus = 3,
    }

    private static readonly (Effect kind, Func<AttackActionEffectFactory> make)[] FactoryTable =
    [
        (Effect.ApplyStatus, () => new ApplyStatusAttackActionEffectFactory()),
        (Effect.ImpetraDrain, () => new ImpetraDrainAttackActionEffectFactory()),
        (Effect.AdditionalDamageAgainstResting, () => new AdditionalDamageAgainstRestingAttackActionEffectFactory()),
        (Effect.AdditionalDamageAgainstStatus, () => new AdditionalDamageAgainstStatusAttackActionEffectFactory()),
    ];

    private readonly KindFactories<Effect, AttackActionEffectFactory> _factories = new(FactoryTable, "attack effect");

    private AttackActionEffect()
    {
    }

    /// <summary>A new registry with one new factory per kind, in value order.</summary>
    public static AttackActionEffect InitializeFactories() => new();

    /// <summary>The kind's effect; missing or unreadable parameters throw to the caller.</summary>
    public IAttackActionEffect ExecuteCreation(Effect effect, List<string> parms) =>
        _factories.For(effect).Create(parms);
}

/// <summary>Builds up a status on every target it hits: the full count, half on a block, a third on a parry.</summary>
public sealed class ApplyStatusAttackActionEffect : IAttackActionEffect
{
    public IStatusEffectModel? statusModel;
    public int count;

    public ApplyStatusAttackActionEffect(IStatusEffectModel? statusModel, int count)
    {
        this.statusModel = statusModel;
        this.count = count;
    }

    public AttackActionEffect.Effect effectType => AttackActionEffect.Effect.ApplyStatus;

    public Sprite? iconImage => statusModel == null ? null : Constants.StatusEffect.statusIconImage.GetValueOrDefault(statusModel.statusType);

    public void PreAttack(IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate, IAttackAction attack, ref int resultingDamage)
    {
    }

    public void OnAttack(int attacker, IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate)
    {
        // One made without a status record (from table text) has nothing to build up.
        if (statusModel == null) return;
        var copy = statusModel.DeepCopy();
        EventManager.Required.TriggerEvent(EventManager.EventTypes.ApplyStatusEffect,
            new ApplyStatusEffectArgs(target.CharacterID, copy, Buildup(count, blockstate)));
    }

    /// <summary>The buildup a hit adds for its judgement.</summary>
    public static int Buildup(int count, PlayerBlockComponent.BlockState blockstate) => blockstate switch
    {
        PlayerBlockComponent.BlockState.Block => AttackArithmetic.TruncateToInt(count * 0.5f),
        PlayerBlockComponent.BlockState.Parry => AttackArithmetic.TruncateToInt(count / 3f),
        _ => count,
    };
}

/// <summary>After a hit that was not parried, a blunt follow-up hit takes all the impetra the target has left.</summary>
public sealed class ImpetraDrainAttackActionEffect : IAttackActionEffect
{
    public AttackActionEffect.Effect effectType => AttackActionEffect.Effect.ImpetraDrain;

    public Sprite? iconImage => null;

    public void PreAttack(IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate, IAttackAction attack, ref int resultingDamage)
    {
    }

    public void OnAttack(int attacker, IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate)
    {
        if (blockstate == PlayerBlockComponent.BlockState.Parry || target.impetra < 1) return;
        EventManager.Required.TriggerEvent(EventManager.EventTypes.AttackInitiated, new AttackEventArgs(
            attackStart: true, attackerID: attacker, targetID: new List<int> { target.CharacterID },
            weaponType: AttackActionTypes.Weapon.Relic, damage: target.impetra, impetra: 1, speed: 1,
            blunt: true, bluntPlus: false, unblockable: false, trueDamage: false, attackActionEffects: null, attackAction: null));
    }
}

/// <summary>Raises the damage of hits on a target that rests or has no impetra left.</summary>
public sealed class AdditionalDamageAgainstRestingAttackActionEffect : IAttackActionEffect
{
    public float additionalDamage;

    public AdditionalDamageAgainstRestingAttackActionEffect(float additionalDamage) => this.additionalDamage = additionalDamage;

    public AttackActionEffect.Effect effectType => AttackActionEffect.Effect.AdditionalDamageAgainstResting;

    public Sprite? iconImage => null;

    public void PreAttack(IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate, IAttackAction attack, ref int resultingDamage)
    {
        if (!target.resting && target.impetra > 0) return;
        resultingDamage = AttackArithmetic.TruncateToInt((1f + additionalDamage) * resultingDamage);
        CombatLog.Debug(Logger.Type.statusEffect, "Attack against {0} increased by {1} to {2} because of resting", target.Name, additionalDamage, resultingDamage);
    }

    public void OnAttack(int attacker, IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate)
    {
    }
}

/// <summary>Raises the damage of hits on a target while a given status runs on it (buildup alone does not count).</summary>
public sealed class AdditionalDamageAgainstStatusAttackActionEffect : IAttackActionEffect
{
    public StatusEffect.Effects statusType;
    public float additionalDamage;

    public AdditionalDamageAgainstStatusAttackActionEffect(StatusEffect.Effects statusType, float additionalDamage)
    {
        this.statusType = statusType;
        this.additionalDamage = additionalDamage;
    }

    public AttackActionEffect.Effect effectType => AttackActionEffect.Effect.AdditionalDamageAgainstStatus;

    public Sprite? iconImage => null;

    public void PreAttack(IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate, IAttackAction attack, ref int resultingDamage)
    {
        var running = target.model?.statusEffectControllerModel?.effects;
        if (running == null || !running.ContainsKey(statusType)) return;
        resultingDamage = AttackArithmetic.TruncateToInt((1f + additionalDamage) * resultingDamage);
        CombatLog.Debug(Logger.Type.statusEffect, "Attack against {0} increased by {1} to {2} because of status {3}",
            target.Name, additionalDamage, resultingDamage, statusType);
    }

    public void OnAttack(int attacker, IAttackEffectTarget target, PlayerBlockComponent.BlockState blockstate)
    {
    }
}

/// <summary>Apply-status effects are made in code with a status record; from text this one is a harmless stand-in.</summary>
public sealed class ApplyStatusAttackActionEffectFactory : AttackActionEffectFactory
{
    public override IAttackActionEffect Create(List<string> parms)
    {
        CombatLog.Error("Called apply status attack action effect factory. We should not go here!");
        return new ApplyStatusAttackActionEffect(new ShockedStatusEffectModel(), 0);
    }
}

public sealed class ImpetraDrainAttackActionEffectFactory : AttackActionEffectFactory
{
    public override IAttackActionEffect Create(List<string> parms) => new ImpetraDrainAttackActionEffect();
}

public sealed class AdditionalDamageAgainstRestingAttackActionEffectFactory : AttackActionEffectFactory
{
    public override IAttackActionEffect Create(List<string> parms) =>
        new AdditionalDamageAgainstRestingAttackActionEffect(Parms.Float(parms, 0, "additionalDamage"));
}

public sealed class AdditionalDamageAgainstStatusAttackActionEffectFactory : AttackActionEffectFactory
{
    public override IAttackActionEffect Create(List<string> parms) => new AdditionalDamageAgainstStatusAttackActionEffect(
        Parms.Enum<StatusEffect.Effects>(parms, 0, "statusType"), Parms.Float(parms, 1, "additionalDamage"));
}
