namespace Impetra.Game.Passives;

/// <summary>
/// The effect registry: makes the runtime effect of a kind from a record. Registries are immutable and their
/// factories hold no state, so every registry shares one map built from <see cref="PassiveKindTable"/>.
/// </summary>
public sealed class PassiveEffect
{
    /// <summary>The kinds of passive effect. The names are the keywords of the content tables, matched exactly.</summary>
    [SavedRecord("PassiveEffect+Effects")]
    public enum Effects
    {
        ExtraImpetraPerBlock = 0,
        ExtraDamagePerParry = 1,
        AtkUpOnChain = 2,
        GainShieldBeforeTurn = 3,
        OnEnemyDeath = 4,
        Heal = 5,
        SplashImpetraDamage = 6,
        GainImpetra = 7,
        ApplyAttackModifier = 8,
        OnEnemyAttackedXTimes = 9,
        StunTarget = 10,
        OnSpeedEqualsImpetra = 11,
        RepeatAttack = 12,
        ReduceImpetraOnAttack = 13,
        DisableAttackChaining = 14,
        ModifyImpetraEachTurn = 15,
        IncreaseAttackIfGoingFirst = 16,
        ReflectDamagePerParry = 17,
        PermanentMaxHealthMod = 18,
        ReduceActionCardHealthGain = 19,
        AfterSingleAttack = 20,
        RegainHalfAttackImpetra = 21,
        ChangeWeaponStateBeforeTurn = 22,
        AutoParry = 23,
        OnTrigger = 24,
        OnParryTrigger = 25,
        GainShield = 26,
        OnAttackChainTrigger = 27,
        GainMaxHealth = 28,
        OnEnemyAttackTrigger = 29,
        RepeatAttackString = 30,
        OnDamageReceivedTrigger = 31,
        OnBeforeAfterTurnTrigger = 32,
        OnGoFirstTrigger = 33,
        DisableBlock = 34,
        OnAttackXTimes = 35,
        DamageTarget = 36,
        OnImpetraLimitByTurn = 37,
        UseEnemyAttack = 38,
        BossPhaseTracker = 39,
        IncreaseAttack = 40,
        OnEveryXHealthMissing = 41,
        OnResting = 42,
        ApplyIncomingDamageMod = 43,
        OnXAttacksFitCriteria = 44,
        BluntDamage = 45,
        ModifyGoldGain = 46,
        ModifyDropRarity = 47,
        IncreaseScrollDrop = 48,
        OnHit = 49,
        AdditionalTrueDamage = 50,
        ExtraFast = 51,
        OnTurnTrigger = 52,
        HealTarget = 53,
        OnAllyHit = 54,
        DualAttack = 55,
        GainMaxImpetra = 56,
        ModifyNumDynamicAttacks = 57,
        IncreaseAttackPercent = 58,
        IfNotHitTrigger = 59,
        ModifyBluntDamageMod = 60,
        GrantAbilityToAllies = 61,
        AddStatusEffectAttackActionEffect = 62,
        AddAttackActionEffect = 63,
        Taunt = 64,
        PercentImpetraRegen = 65,
        DoTrueDamage = 66,
        OnConcordRegister = 67,
        OnGoLastTrigger = 68,
        ApplyDefensiveModifier = 69,
        Counter = 70,
        Charging = 71,
        Overkill = 72,
        OnBreakTrigger = 73,
        RefreshCards = 74,
        OnEveryXAttacksTrigger = 75,
        ApplyAttackModifierTarget = 76,
    }

    private readonly IReadOnlyDictionary<Effects, PassiveEffectFactory> _factories;

    private PassiveEffect(IReadOnlyDictionary<Effects, PassiveEffectFactory> factories) => _factories = factories;

    /// <summary>A registry of every kind that has its factory.</summary>
    public static PassiveEffect InitializeFactories() => new(PassiveKindTable.EffectFactories);

    /// <summary>
    /// A new runtime effect of <paramref name="kind"/> holding a deep copy of <paramref name="model"/>, never the record
    /// passed in. A kind without a factory, or a record of another kind, is an error.
    /// </summary>
    public IPassiveEffect ExecuteCreation(Effects kind, IPassiveEffectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.effectType != kind)
            throw new ArgumentException($"A {model.effectType} record cannot make a {kind} effect.", nameof(model));
        if (!_factories.TryGetValue(kind, out var factory))
            throw new InvalidOperationException($"There is no factory for the passive effect kind {kind}.");
        return factory.Create(model.DeepCopy());
    }
}

/// <summary>The record registry: parses a kind's parameter strings into its record.</summary>
public sealed class PassiveEffectModel
{
    private readonly IReadOnlyDictionary<PassiveEffect.Effects, PassiveEffectModelFactory> _factories;

    private PassiveEffectModel(IReadOnlyDictionary<PassiveEffect.Effects, PassiveEffectModelFactory> factories) => _factories = factories;

    /// <summary>A registry of every kind that has its parser.</summary>
    public static PassiveEffectModel InitializeFactories() => new(PassiveKindTable.ModelFactories);

    /// <summary>The kind's record read from <paramref name="parms"/>; a kind without a parser or unreadable parameters throw.</summary>
    public IPassiveEffectModel ExecuteCreation(PassiveEffect.Effects kind, List<string> parms)
    {
        ArgumentNullException.ThrowIfNull(parms);
        if (!_factories.TryGetValue(kind, out var factory))
            throw new InvalidOperationException($"There is no parser for the passive effect kind {kind}.");
        return factory.Create(parms);
    }
}

/// <summary>Makes the runtime effect of one kind from a record of that kind. Holds no state.</summary>
public abstract class PassiveEffectFactory
{
    public abstract IPassiveEffect Create(IPassiveEffectModel model);
}

/// <summary>Turns the parameter strings of one kind into its record. Holds no state.</summary>
public abstract class PassiveEffectModelFactory
{
    public abstract IPassiveEffectModel Create(List<string> parms);
}

/// <summary>A kind's runtime factory, given how it makes its effect from its own record class.</summary>
public abstract class MakesPassive<TModel>(Func<TModel, IPassiveEffect> make) : PassiveEffectFactory
    where TModel : IPassiveEffectModel
{
    public override IPassiveEffect Create(IPassiveEffectModel model) =>
        make(model as TModel ?? throw new ArgumentException(
            $"{GetType().Name} makes effects of {typeof(TModel).Name} records, not of {model.GetType().Name}.", nameof(model)));
}

/// <summary>A kind's parser, given how it reads its parameter texts.</summary>
public abstract class ParsesPassive(Func<List<string>, IPassiveEffectModel> parse) : PassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms) => parse(parms);
}

