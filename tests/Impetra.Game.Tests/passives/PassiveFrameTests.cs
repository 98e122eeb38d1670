/*
 * Checks how passive group texts become records and how records become effects: the kind table,
 * the factories, copying, and where a trigger gets its inner effect. Most tests go through
 * PassiveTestBattle, where Record parses a text, Make builds an effect from a record, and Attach
 * also registers the effect with a fighter and counts its notices. The copying tests build two
 * effects from one record, then compare them or change one to show that the other stays as it was.
 * The later tests publish events on the battle's bus and read the log or the fighter's attack
 * modifier.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

public sealed class PassiveFrameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so a case starts with its own
    /// bus, no fighters and empty recordings.
    /// </summary>
    private readonly PassiveTestBattle _battle = new();

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void Every_kind_in_the_table_is_served_by_its_own_factory_and_parser()
    {
        foreach (var entry in PassiveKindTable.Entries)
        {
            // The expected class name is built from the kind, so the entry for Heal must yield
            // HealPassiveEffectFactory. Renaming a kind or its factory alone fails here.
            Assert.Equal(entry.kind + "PassiveEffectFactory", entry.effectFactory().GetType().Name);
            Assert.Equal(entry.kind + "PassiveEffectModelFactory", entry.modelFactory().GetType().Name);
        }
        // A kind listed twice would make the distinct count smaller than the entry count.
        Assert.Equal(PassiveKindTable.Entries.Count, PassiveKindTable.Entries.Select(e => e.kind).Distinct().Count());
    }

    [Theory]
    [InlineData("Heal 3")]
    [InlineData("HealTarget -2")]
    [InlineData("DoTrueDamage Y 5")]
    [InlineData("IncreaseAttack 2")]
    [InlineData("IncreaseAttackPercent 0.25 2")]
    [InlineData("RepeatAttack")]
    [InlineData("OnTrigger Heal 1")]
    [InlineData("OnGoFirstTrigger Heal 1")]
    [InlineData("OnGoLastTrigger Heal 1")]
    [InlineData("OnBeforeAfterTurnTrigger Always Y Heal 1")]
    [InlineData("OnTurnTrigger PlanningTurn Heal 1")]
    [InlineData("OnResting Y Heal 1")]
    [InlineData("OnImpetraLimitByTurn EqualTo 0 Heal 1")]
    [InlineData("OnSpeedEqualsImpetra 1 RepeatAttack")]
    [InlineData("OnDamageReceivedTrigger 2 Heal 1")]
    [InlineData("OnEnemyAttackTrigger -1 DoTrueDamage Y 1")]
    [InlineData("OnEveryXHealthMissing 10 Heal 1")]
    [InlineData("IfNotHitTrigger IncreaseAttackPercent 0.5 -1")]
    [InlineData("OnEnemyDeath Before Heal 1")]
    [InlineData("OnAttackXTimes GreaterThan 1 Y Heal 1")]
    [InlineData("OnAttackChainTrigger 2 Matching Heal 1")]
    [InlineData("OnEveryXAttacksTrigger 2 IncreaseAttackPercent 0.5 -1")]
    [InlineData("AfterSingleAttack RepeatAttack")]
    [InlineData("OnEnemyAttackedXTimes 2 HealTarget 1")]
    [InlineData("OnHit Heal 1")]
    [InlineData("OnAllyHit Heal 1")]
    [InlineData("OnBreakTrigger Heal 1")]
    [InlineData("OnParryTrigger Heal 1")]
    public void Records_copy_into_independent_records_of_their_own_kind_and_effects_never_share_them(string group)
    {
        var source = PassiveTestBattle.Record(group);
        var kind = PassiveParms.Kind(group.Split(' ')[0]);
        Assert.Equal(kind, source.effectType);
        // The value assigned differs from the record's kind in every case: OnHit for a Heal
        // record, Heal for the others. The unchanged answer below therefore proves that the
        // assignment has no effect.
        source.effectType = PassiveEffect.Effects.Heal == kind ? PassiveEffect.Effects.OnHit : PassiveEffect.Effects.Heal;
        Assert.Equal(kind, source.effectType);

        // Both effects come from the same record, so a factory that passed its argument on without
        // copying would fail the NotSame checks.
        var first = PassiveTestBattle.Make(source);
        var second = PassiveTestBattle.Make(source);
        Assert.NotSame(source, first.model);
        Assert.NotSame(first.model, second.model);
        Assert.Equal(source.GetType(), first.model.GetType());
        Assert.False(source.rangedRequired);

        // Every field of the copy holds the source's value.
        foreach (var field in source.GetType().GetFields())
            Assert.Equal(field.GetValue(source), field.GetValue(first.model));
    }

    [Fact]
    public void A_value_one_effect_changes_in_its_record_stays_out_of_the_other_and_the_source()
    {
        var source = (HealPassiveEffectModel)PassiveTestBattle.Record("Heal 3");
        var a = PassiveTestBattle.Make(source);
        var b = PassiveTestBattle.Make(source);
        ((HealPassiveEffectModel)a.model).healAmount = 99;

        Assert.Equal(3, ((HealPassiveEffectModel)b.model).healAmount);
        Assert.Equal(3, source.healAmount);
        ((ITargetEffect)b).DoEffect(1);
        // The source asks for 3 and the other effect's record now says 99, so a heal of 3 shows
        // that this effect reads its own record. The heal arrives as a GainPlayerHealth event,
        // which is what PlayerHeals collects.
        Assert.Equal([3], _battle.PlayerHeals);
    }

    [Fact]
    public void A_table_trigger_parses_a_fresh_inner_record_at_each_registration()
    {
        var record = PassiveTestBattle.Record("OnTrigger IncreaseAttack 2");
        var owner = _battle.Fighter(1);
        // Attach registers the effect, and registration is what gives the trigger its inner
        // effect. Make alone would not be enough for the reads of triggerEffect below.
        var a = (OnTriggerPassiveEffect)_battle.Attach(record, owner).Effect;
        var b = (OnTriggerPassiveEffect)_battle.Attach(record, owner).Effect;

        var innerA = (IncreaseAttackPassiveEffect)a.triggerEffect!;
        var innerB = (IncreaseAttackPassiveEffect)b.triggerEffect!;
        Assert.NotSame(innerA, innerB);
        Assert.NotSame(innerA.model, innerB.model);
        ((IncreaseAttackPassiveEffectModel)innerA.model).attackMod = 50;
        // The parsed bonus of 2 survives the 50 written into the sibling's inner record.
        Assert.Equal(2, ((IncreaseAttackPassiveEffectModel)innerB.model).attackMod);
    }

    [Fact]
    public void A_code_built_trigger_copies_its_ready_inner_record_for_each_effect_and_parses_nothing()
    {
        var inner = new IncreaseAttackPercentPassiveEffectModel(0.25f, -1);
        // This constructor takes the inner kind and a finished inner record in place of text,
        // which is why triggerParms stays null below.
        var record = new OnGoFirstTriggerPassiveEffectModel(PassiveEffect.Effects.IncreaseAttackPercent, inner);
        var owner = _battle.Fighter(1);
        var a = (OnTriggerPassiveEffect)_battle.Attach(record, owner).Effect;
        var b = (OnTriggerPassiveEffect)_battle.Attach(record, owner).Effect;

        var modelA = ((IPassiveEffect)a.triggerEffect!).model;
        var modelB = ((IPassiveEffect)b.triggerEffect!).model;
        // Sharing is allowed between trigger records but not between effects: each registered
        // effect must hold its own copy of the inner record.
        Assert.NotSame(inner, modelA);
        Assert.NotSame(modelA, modelB);
        Assert.Null(record.triggerParms);
        // The copy of the trigger record shares the ready inner record with its source.
        Assert.Same(inner, ((OnTriggerPassiveEffectModel)record.DeepCopy()).triggerModel);
    }

    [Fact]
    public void A_record_reaches_only_the_factory_of_its_own_kind()
    {
        var registry = PassiveEffect.InitializeFactories();
        // The requested kind and the type of the record disagree, and the factory must refuse the
        // pair with an exception.
        Assert.Throws<ArgumentException>(() => registry.ExecuteCreation(PassiveEffect.Effects.OnHit, new HealPassiveEffectModel(1)));
    }

    [Fact]
    public void Triggered_without_handlers_does_nothing_and_with_handlers_names_the_effect()
    {
        var effect = PassiveTestBattle.Make(new HealPassiveEffectModel(1));
        // Nobody has subscribed yet, so this call passes only if raising the event without
        // handlers does not throw.
        effect.Triggered();

        object? sender = null;
        effect.OnTriggered += (s, _) => sender = s;
        effect.Triggered();
        Assert.Same(effect, sender);
    }

    [Fact]
    public void An_inner_effect_that_does_not_parse_at_registration_is_logged_and_the_trigger_applies_nothing()
    {
        var owner = _battle.Fighter(1);
        // HealTarget needs a number and gets "lots". The trigger itself still parses and
        // registers; only its inner effect is missing.
        var trigger = _battle.Attach("OnBreakTrigger HealTarget lots", owner);

        Assert.Contains(_battle.Host.Log, l => l.kind == LogKind.Error && l.text.Contains("[ERROR][passives] OnBreakTrigger of Fighter1 has no inner effect"));
        _battle.Int(E.AttackBrokeEnemy, 1);
        Assert.Empty(_battle.HealthChanges);
        // The trigger still fires and gives its notice, so a notice alone does not prove that
        // something was applied.
        Assert.Equal(1, trigger.Notices);
        Assert.False(((OnTriggerPassiveEffect)trigger.Effect).ApplyEffect(1));
        // Unregistering must also cope with the missing inner effect; an exception here would fail
        // the test.
        trigger.Effect.UnRegisterPassive();
    }

    [Fact]
    public void OnTrigger_registers_its_inner_effect_but_never_carries_it_out()
    {
        var owner = _battle.Fighter(1);
        var effect = (OnTriggerPassiveEffect)_battle.Attach("OnTrigger IncreaseAttack 2", owner).Effect;

        // A cycle start, the owner's turn start and a hit on the owner are moments at which other
        // trigger kinds act. The modifier must stay 0 through them.
        _battle.PlanningCycle();
        _battle.StartTurn(1);
        _battle.Hit(2, [1]);
        Assert.Equal(0, owner.atkMod);
        // Registered: the inner effect hears the cycle start and writes its take-back line.
        Assert.Contains("[INFO][passives] Player atk changed by 0 to 0", _battle.Lines);
        Assert.IsType<IncreaseAttackPassiveEffect>(effect.triggerEffect);
    }

    [Fact]
    public void On_an_event_both_hear_the_inner_effect_reacts_before_its_trigger()
    {
        // The inner bonus is taken back at the cycle start before the trigger applies it again for the missing health.
        var owner = _battle.Fighter(1);
        // With 100 as the maximum, 20 health is missing: two steps of 10, each worth 3 attack,
        // which gives 6.
        owner.health = 80;
        _battle.Attach("OnEveryXHealthMissing 10 IncreaseAttack 3", owner);

        _battle.PlanningCycle();
        Assert.Equal(6, owner.atkMod);
        _battle.PlanningCycle();
        // The second cycle start first takes back 6 and then adds 6 again. Without the take-back
        // the result would be 12, and in the reverse order the new bonus would be lost at once.
        Assert.Equal(6, owner.atkMod);
    }
}
