/*
 * Ties each passive effect kind to the object that parses its parameter strings into a record and
 * the object that turns such a record into a runtime effect. The entry list is the single source:
 * on the first read of either map, Build walks it once, creates one instance of each factory and
 * fills two dictionaries keyed by kind. PassiveEffectModel then looks up parsers in one map and
 * PassiveEffect looks up effect factories in the other, so all registries share the same factory
 * instances. Two entries for one kind make the build throw, while a kind without an entry is only
 * logged and fails later, when something asks for it.
 */
namespace Impetra.Game.Passives;

/// <summary>One kind with the two factories that serve it.</summary>
public sealed record PassiveKindEntry(
    PassiveEffect.Effects kind, Func<PassiveEffectFactory> effectFactory, Func<PassiveEffectModelFactory> modelFactory);

/// <summary>
/// The fixed table from each kind to its factory and its parser. Table text only ever selects one of these entries
/// by kind name; no class is looked up from text. A new kind gets one line here next to its four classes.
/// </summary>
public static class PassiveKindTable
{
    /// <summary>
    /// Wraps both constructors in lambdas, so listing an entry creates no factory; the instances
    /// appear when Build calls the lambdas. The new() constraints require a public parameterless
    /// constructor on both classes. The compiler checks that the first type is an effect factory
    /// and the second a parser, but not that either belongs to the kind passed in. With another
    /// kind's effect factory in the Heal line, for instance, the code still compiles, and a factory
    /// built on MakesPassive throws an ArgumentException only when it is handed a Heal record.
    /// </summary>
    private static PassiveKindEntry Kind<TEffect, TModel>(PassiveEffect.Effects kind)
        where TEffect : PassiveEffectFactory, new()
        where TModel : PassiveEffectModelFactory, new() =>
        new(kind, () => new TEffect(), () => new TModel());

    /// <summary>
    /// The order of the lines has no influence on lookups, which go by kind, and it need not follow
    /// the enum. What counts is that a kind appears once and that the two classes and the enum
    /// value on a line belong together. As an example, a cell reading Heal becomes Effects.Heal,
    /// the parser from the Heal line makes the record, and the effect factory from the same line
    /// receives a deep copy of that record. Every value of the enum has a line here at present, so
    /// a newly added enum value is reported as missing until it gets its own.
    /// </summary>
    public static readonly IReadOnlyList<PassiveKindEntry> Entries =
    [
        Kind<OnEnemyDeathPassiveEffectFactory, OnEnemyDeathPassiveEffectModelFactory>(PassiveEffect.Effects.OnEnemyDeath),
        Kind<HealPassiveEffectFactory, HealPassiveEffectModelFactory>(PassiveEffect.Effects.Heal),
        Kind<OnEnemyAttackedXTimesPassiveEffectFactory, OnEnemyAttackedXTimesPassiveEffectModelFactory>(PassiveEffect.Effects.OnEnemyAttackedXTimes),
        Kind<OnSpeedEqualsImpetraPassiveEffectFactory, OnSpeedEqualsImpetraPassiveEffectModelFactory>(PassiveEffect.Effects.OnSpeedEqualsImpetra),
        Kind<RepeatAttackPassiveEffectFactory, RepeatAttackPassiveEffectModelFactory>(PassiveEffect.Effects.RepeatAttack),
        Kind<AfterSingleAttackPassiveEffectFactory, AfterSingleAttackPassiveEffectModelFactory>(PassiveEffect.Effects.AfterSingleAttack),
        Kind<OnTriggerPassiveEffectFactory, OnTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnTrigger),
        Kind<OnParryTriggerPassiveEffectFactory, OnParryTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnParryTrigger),
        Kind<OnAttackChainTriggerPassiveEffectFactory, OnAttackChainTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnAttackChainTrigger),
        Kind<OnEnemyAttackTriggerPassiveEffectFactory, OnEnemyAttackTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnEnemyAttackTrigger),
        Kind<OnDamageReceivedTriggerPassiveEffectFactory, OnDamageReceivedTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnDamageReceivedTrigger),
        Kind<OnBeforeAfterTurnTriggerPassiveEffectFactory, OnBeforeAfterTurnTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnBeforeAfterTurnTrigger),
        Kind<OnGoFirstTriggerPassiveEffectFactory, OnGoFirstTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnGoFirstTrigger),
        Kind<OnAttackXTimesPassiveEffectFactory, OnAttackXTimesPassiveEffectModelFactory>(PassiveEffect.Effects.OnAttackXTimes),
        Kind<OnImpetraLimitByTurnPassiveEffectFactory, OnImpetraLimitByTurnPassiveEffectModelFactory>(PassiveEffect.Effects.OnImpetraLimitByTurn),
        Kind<IncreaseAttackPassiveEffectFactory, IncreaseAttackPassiveEffectModelFactory>(PassiveEffect.Effects.IncreaseAttack),
        Kind<OnEveryXHealthMissingPassiveEffectFactory, OnEveryXHealthMissingPassiveEffectModelFactory>(PassiveEffect.Effects.OnEveryXHealthMissing),
        Kind<OnRestingPassiveEffectFactory, OnRestingPassiveEffectModelFactory>(PassiveEffect.Effects.OnResting),
        Kind<OnHitPassiveEffectFactory, OnHitPassiveEffectModelFactory>(PassiveEffect.Effects.OnHit),
        Kind<OnTurnTriggerPassiveEffectFactory, OnTurnTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnTurnTrigger),
        Kind<HealTargetPassiveEffectFactory, HealTargetPassiveEffectModelFactory>(PassiveEffect.Effects.HealTarget),
        Kind<OnAllyHitPassiveEffectFactory, OnAllyHitPassiveEffectModelFactory>(PassiveEffect.Effects.OnAllyHit),
        Kind<IncreaseAttackPercentPassiveEffectFactory, IncreaseAttackPercentPassiveEffectModelFactory>(PassiveEffect.Effects.IncreaseAttackPercent),
        Kind<IfNotHitTriggerPassiveEffectFactory, IfNotHitTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.IfNotHitTrigger),
        Kind<DoTrueDamagePassiveEffectFactory, DoTrueDamagePassiveEffectModelFactory>(PassiveEffect.Effects.DoTrueDamage),
        Kind<OnGoLastTriggerPassiveEffectFactory, OnGoLastTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnGoLastTrigger),
        Kind<OnBreakTriggerPassiveEffectFactory, OnBreakTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnBreakTrigger),
        Kind<OnEveryXAttacksTriggerPassiveEffectFactory, OnEveryXAttacksTriggerPassiveEffectModelFactory>(PassiveEffect.Effects.OnEveryXAttacksTrigger),
        Kind<SplashImpetraDamagePassiveEffectFactory, SplashImpetraDamagePassiveEffectModelFactory>(PassiveEffect.Effects.SplashImpetraDamage),
        Kind<RepeatAttackStringPassiveEffectFactory, RepeatAttackStringPassiveEffectModelFactory>(PassiveEffect.Effects.RepeatAttackString),
        Kind<BluntDamagePassiveEffectFactory, BluntDamagePassiveEffectModelFactory>(PassiveEffect.Effects.BluntDamage),
        Kind<AdditionalTrueDamagePassiveEffectFactory, AdditionalTrueDamagePassiveEffectModelFactory>(PassiveEffect.Effects.AdditionalTrueDamage),
        Kind<ModifyBluntDamageModPassiveEffectFactory, ModifyBluntDamageModPassiveEffectModelFactory>(PassiveEffect.Effects.ModifyBluntDamageMod),
        Kind<OverkillPassiveEffectFactory, OverkillPassiveEffectModelFactory>(PassiveEffect.Effects.Overkill),
        Kind<ModifyGoldGainPassiveEffectFactory, ModifyGoldGainPassiveEffectModelFactory>(PassiveEffect.Effects.ModifyGoldGain),
        Kind<ModifyDropRarityPassiveEffectFactory, ModifyDropRarityPassiveEffectModelFactory>(PassiveEffect.Effects.ModifyDropRarity),
        Kind<IncreaseScrollDropPassiveEffectFactory, IncreaseScrollDropPassiveEffectModelFactory>(PassiveEffect.Effects.IncreaseScrollDrop),
        Kind<GainShieldBeforeTurnPassiveEffectFactory, GainShieldBeforeTurnPassiveEffectModelFactory>(PassiveEffect.Effects.GainShieldBeforeTurn),
        Kind<PermanentMaxHealthModPassiveEffectFactory, PermanentMaxHealthModPassiveEffectModelFactory>(PassiveEffect.Effects.PermanentMaxHealthMod),
        Kind<ReduceActionCardHealthGainPassiveEffectFactory, ReduceActionCardHealthGainPassiveEffectModelFactory>(PassiveEffect.Effects.ReduceActionCardHealthGain),
        Kind<GainShieldPassiveEffectFactory, GainShieldPassiveEffectModelFactory>(PassiveEffect.Effects.GainShield),
        Kind<GainMaxHealthPassiveEffectFactory, GainMaxHealthPassiveEffectModelFactory>(PassiveEffect.Effects.GainMaxHealth),
        Kind<AutoParryPassiveEffectFactory, AutoParryPassiveEffectModelFactory>(PassiveEffect.Effects.AutoParry),
        Kind<DisableBlockPassiveEffectFactory, DisableBlockPassiveEffectModelFactory>(PassiveEffect.Effects.DisableBlock),
        Kind<ApplyIncomingDamageModPassiveEffectFactory, ApplyIncomingDamageModPassiveEffectModelFactory>(PassiveEffect.Effects.ApplyIncomingDamageMod),
        Kind<ApplyDefensiveModifierPassiveEffectFactory, ApplyDefensiveModifierPassiveEffectModelFactory>(PassiveEffect.Effects.ApplyDefensiveModifier),
        Kind<ExtraImpetraPerBlockPassiveEffectFactory, ExtraImpetraPerBlockPassiveEffectModelFactory>(PassiveEffect.Effects.ExtraImpetraPerBlock),
        Kind<GainImpetraPassiveEffectFactory, GainImpetraPassiveEffectModelFactory>(PassiveEffect.Effects.GainImpetra),
        Kind<ReduceImpetraOnAttackPassiveEffectFactory, ReduceImpetraOnAttackPassiveEffectModelFactory>(PassiveEffect.Effects.ReduceImpetraOnAttack),
        Kind<ModifyImpetraEachTurnPassiveEffectFactory, ModifyImpetraEachTurnPassiveEffectModelFactory>(PassiveEffect.Effects.ModifyImpetraEachTurn),
        Kind<RegainHalfAttackImpetraPassiveEffectFactory, RegainHalfAttackImpetraPassiveEffectModelFactory>(PassiveEffect.Effects.RegainHalfAttackImpetra),
        Kind<GainMaxImpetraPassiveEffectFactory, GainMaxImpetraPassiveEffectModelFactory>(PassiveEffect.Effects.GainMaxImpetra),
        Kind<PercentImpetraRegenPassiveEffectFactory, PercentImpetraRegenPassiveEffectModelFactory>(PassiveEffect.Effects.PercentImpetraRegen),
        Kind<DisableAttackChainingPassiveEffectFactory, DisableAttackChainingPassiveEffectModelFactory>(PassiveEffect.Effects.DisableAttackChaining),
        Kind<ChangeWeaponStateBeforeTurnPassiveEffectFactory, ChangeWeaponStateBeforeTurnPassiveEffectModelFactory>(PassiveEffect.Effects.ChangeWeaponStateBeforeTurn),
        Kind<ExtraFastPassiveEffectFactory, ExtraFastPassiveEffectModelFactory>(PassiveEffect.Effects.ExtraFast),
        Kind<ModifyNumDynamicAttacksPassiveEffectFactory, ModifyNumDynamicAttacksPassiveEffectModelFactory>(PassiveEffect.Effects.ModifyNumDynamicAttacks),
        Kind<RefreshCardsPassiveEffectFactory, RefreshCardsPassiveEffectModelFactory>(PassiveEffect.Effects.RefreshCards),
        Kind<DamageTargetPassiveEffectFactory, DamageTargetPassiveEffectModelFactory>(PassiveEffect.Effects.DamageTarget),
        Kind<DualAttackPassiveEffectFactory, DualAttackPassiveEffectModelFactory>(PassiveEffect.Effects.DualAttack),
        Kind<ReflectDamagePerParryPassiveEffectFactory, ReflectDamagePerParryPassiveEffectModelFactory>(PassiveEffect.Effects.ReflectDamagePerParry),
        Kind<CounterPassiveEffectFactory, CounterPassiveEffectModelFactory>(PassiveEffect.Effects.Counter),
        Kind<BossPhaseTrackerPassiveEffectFactory, BossPhaseTrackerPassiveEffectModelFactory>(PassiveEffect.Effects.BossPhaseTracker),
        Kind<StunTargetPassiveEffectFactory, StunTargetPassiveEffectModelFactory>(PassiveEffect.Effects.StunTarget),
        Kind<UseEnemyAttackPassiveEffectFactory, UseEnemyAttackPassiveEffectModelFactory>(PassiveEffect.Effects.UseEnemyAttack),
        Kind<GrantAbilityToAlliesPassiveEffectFactory, GrantAbilityToAlliesPassiveEffectModelFactory>(PassiveEffect.Effects.GrantAbilityToAllies),
        Kind<TauntPassiveEffectFactory, TauntPassiveEffectModelFactory>(PassiveEffect.Effects.Taunt),
        Kind<ExtraDamagePerParryPassiveEffectFactory, ExtraDamagePerParryPassiveEffectModelFactory>(PassiveEffect.Effects.ExtraDamagePerParry),
        Kind<AtkUpOnChainPassiveEffectFactory, AtkUpOnChainPassiveEffectModelFactory>(PassiveEffect.Effects.AtkUpOnChain),
        Kind<IncreaseAttackIfGoingFirstPassiveEffectFactory, IncreaseAttackIfGoingFirstPassiveEffectModelFactory>(PassiveEffect.Effects.IncreaseAttackIfGoingFirst),
        Kind<ChargingPassiveEffectFactory, ChargingPassiveEffectModelFactory>(PassiveEffect.Effects.Charging),
        Kind<ApplyAttackModifierPassiveEffectFactory, ApplyAttackModifierPassiveEffectModelFactory>(PassiveEffect.Effects.ApplyAttackModifier),
        Kind<AddStatusEffectAttackActionEffectPassiveEffectFactory, AddStatusEffectAttackActionEffectPassiveEffectModelFactory>(PassiveEffect.Effects.AddStatusEffectAttackActionEffect),
        Kind<AddAttackActionEffectPassiveEffectFactory, AddAttackActionEffectPassiveEffectModelFactory>(PassiveEffect.Effects.AddAttackActionEffect),
        Kind<ApplyAttackModifierTargetPassiveEffectFactory, ApplyAttackModifierTargetPassiveEffectModelFactory>(PassiveEffect.Effects.ApplyAttackModifierTarget),
        Kind<OnConcordRegisterPassiveEffectFactory, OnConcordRegisterPassiveEffectModelFactory>(PassiveEffect.Effects.OnConcordRegister),
        Kind<OnXAttacksFitCriteriaPassiveEffectFactory, OnXAttacksFitCriteriaPassiveEffectModelFactory>(PassiveEffect.Effects.OnXAttacksFitCriteria),
    ];

    /// <summary>
    /// Building waits for the first read of Value, by which time the static initialisers have run
    /// and Entries is filled. Lazy in this default mode lets one thread run Build while others wait
    /// for its result, so the factories are created once. It also keeps an exception thrown by
    /// Build and throws it again on each later read: one duplicate entry therefore disables parsing
    /// and effect creation for all kinds until the process restarts, not just for the kind listed
    /// twice.
    /// </summary>
    private static readonly Lazy<(Dictionary<PassiveEffect.Effects, PassiveEffectFactory> effects,
        Dictionary<PassiveEffect.Effects, PassiveEffectModelFactory> models)> Maps = new(Build);

    /// <summary>
    /// Handed as it is to each PassiveEffect registry, without copying, so making a registry costs
    /// next to nothing after the first. The dictionary behind it must stay unchanged after Build,
    /// because the registries hold this very instance. A kind absent from it makes ExecuteCreation
    /// throw an InvalidOperationException.
    /// </summary>
    internal static IReadOnlyDictionary<PassiveEffect.Effects, PassiveEffectFactory> EffectFactories => Maps.Value.effects;

    /// <summary>
    /// Usually the map that triggers the build, since records are parsed before effects are made
    /// from them. PassiveGroups.ReadGroups asks for it before it reads the first group, so even a
    /// row with 0 groups builds both maps.
    /// </summary>
    internal static IReadOnlyDictionary<PassiveEffect.Effects, PassiveEffectModelFactory> ModelFactories => Maps.Value.models;

    /// <summary>The kinds that have no entry yet; their groups fail to parse and their records cannot be made.</summary>
    public static IEnumerable<PassiveEffect.Effects> MissingKinds =>
        Enum.GetValues<PassiveEffect.Effects>().Where(k => !Maps.Value.models.ContainsKey(k));

    /// <summary>
    /// Runs inside the Lazy and returns both maps together, so no reader can see one filled and the
    /// other not. A duplicate kind stops it with an exception; a missing kind does not.
    /// </summary>
    private static (Dictionary<PassiveEffect.Effects, PassiveEffectFactory>, Dictionary<PassiveEffect.Effects, PassiveEffectModelFactory>) Build()
    {
        // Both maps gain a key in the same pass of the loop, so a finished build has identical key
        // sets. The missing-kind check below and MissingKinds rely on this when they look at the
        // parsers alone.
        var effects = new Dictionary<PassiveEffect.Effects, PassiveEffectFactory>();
        var models = new Dictionary<PassiveEffect.Effects, PassiveEffectModelFactory>();
        // The two lambdas of each entry are called here, which creates the shared instances. They
        // serve every later effect and record of their kind, so a factory must not keep anything
        // between calls to Create.
        foreach (var entry in Entries)
        {
            // TryAdd returns false for a key already present instead of replacing its value, so a
            // second line for a kind cannot silently win over the first. With two Heal lines, the
            // second pass fails on the effects map, the parser is not even created, and the
            // exception names Heal.
            if (!effects.TryAdd(entry.kind, entry.effectFactory()) || !models.TryAdd(entry.kind, entry.modelFactory()))
                throw new InvalidOperationException($"The passive effect kind {entry.kind} has two entries.");
        }
        // Reports each enum value that has no line, once per process because Build runs once.
        // Logging rather than throwing keeps the other kinds usable. For the kind itself the
        // failure comes on use: a table group naming it ends in a FormatException from ReadGroups,
        // and an inner effect of that kind is logged by InnerEffects.Make and left out.
        foreach (var kind in Enum.GetValues<PassiveEffect.Effects>())
            if (!models.ContainsKey(kind))
                EngineLog.Error("Can't find class type " + kind + "PassiveEffectModelFactory");
        // The tuple is unnamed here; the names effects and models come from the type of Maps and
        // are matched by position, so the effect factories go first.
        return (effects, models);
    }
}
