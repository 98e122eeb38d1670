/*
 * Tests what attack effects and defensive modifiers do to a hit. Effects are made by factories
 * from a kind and string parameters, or constructed directly; PreAttack changes the damage passed
 * by reference, while OnAttack publishes events on the EventManager. Capture subscribes before the
 * act and collects those events for the checks. The defensive tests go through Defend, which
 * builds a modifier, applies it to one attack and returns the damage left. Each class owns a
 * FoundationHost, whose Lines hold the log that several tests read.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Foundation;
using BS = Impetra.Game.Combat.PlayerBlockComponent.BlockState;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using K = Impetra.Game.Combat.AttackActionEffect.Effect;
using S = Impetra.Game.Combat.StatusEffect.Effects;

namespace Impetra.Game.Tests.Combat;

public sealed class AttackEffectTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly EventManager _bus;

    /// <summary>
    /// The host comes from a field initializer, which runs before this constructor, so it is ready
    /// to take the bus.
    /// </summary>
    public AttackEffectTests() => _bus = _host.Add<EventManager>("bus");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns an empty list that fills as events arrive, so call it before the action under test.
    /// If nothing is published the list stays empty.
    /// </summary>
    private List<T> Capture<T>(E type) where T : class, IGameEvent
    {
        var seen = new List<T>();
        _bus.SubscribeToEvent(type, typeof(T), e => seen.Add((T)e));
        return seen;
    }

    /// <summary>
    /// Parameters are passed as strings, so parsing belongs to creation and bad input already fails
    /// here, before an attack takes place.
    /// </summary>
    private static IAttackActionEffect Make(K kind, params string[] parms) =>
        AttackActionEffect.InitializeFactories().ExecuteCreation(kind, parms.ToList());

    /// <summary>
    /// A block halves the count and a parry leaves about a third, with fractions dropped: 50 gives
    /// 25 and 16, 5 gives 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(50, BS.None, 50)]
    [InlineData(50, BS.Block, 25)]
    [InlineData(50, BS.Parry, 16)]
    [InlineData(5, BS.None, 5)]
    [InlineData(5, BS.Block, 2)]
    [InlineData(5, BS.Parry, 1)]
    public void A_status_builds_up_by_the_count_reduced_for_blocks_and_parries(int count, BS judgement, int buildup)
    {
        var published = Capture<ApplyStatusEffectArgs>(E.ApplyStatusEffect);
        var record = new ShockedStatusEffectModel();
        var effect = new ApplyStatusAttackActionEffect(record, count);

        effect.OnAttack(1, new Target { CharacterID = 42 }, judgement);
        // The second call is there to show that two applications share neither the effect's own
        // record nor each other's.
        effect.OnAttack(1, new Target { CharacterID = 42 }, judgement);

        Assert.Equal(2, published.Count);
        Assert.All(published, p => Assert.Equal((42, buildup), (p.targetID, p.count)));
        // Every application gets its own status record.
        Assert.NotSame(record, published[0].effectModel);
        Assert.NotSame(published[0].effectModel, published[1].effectModel);
        Assert.IsType<ShockedStatusEffectModel>(published[0].effectModel);
    }

    /// <summary>
    /// The damage of the extra hit equals the target's remaining impetra, so 4 left means a hit of
    /// 4. With 0 left there is nothing to drain and no event is sent, and a parry prevents it
    /// whatever is left.
    /// </summary>
    [Theory]
    [InlineData(BS.None, 4, true)]
    [InlineData(BS.Block, 4, true)]
    [InlineData(BS.Parry, 4, false)]
    [InlineData(BS.None, 0, false)]
    public void Impetra_drain_follows_a_hit_that_was_not_parried_with_a_blunt_hit_of_all_impetra_left(BS judgement, int impetra, bool drains)
    {
        var published = Capture<AttackEventArgs>(E.AttackInitiated);

        new ImpetraDrainAttackActionEffect().OnAttack(7, new Target { CharacterID = 42, impetra = impetra }, judgement);

        if (!drains)
        {
            Assert.Empty(published);
            return;
        }
        var hit = Assert.Single(published);
        Assert.True(hit.attackStart && hit.blunt);
        Assert.False(hit.bluntPlus || hit.unblockable || hit.trueDamage);
        Assert.Equal((7, 42, AttackActionTypes.Weapon.Relic, impetra, 1, 1), (hit.attackerID, Assert.Single(hit.targetID), hit.weaponType, hit.damage, hit.impetra, hit.speed));
        // The extra hit carries no effects of its own, so it does not bring the drain along again.
        Assert.Null(hit.attackActionEffects);
        Assert.Null(hit.attackAction);
    }

    /// <summary>
    /// Either condition is enough: resting with 3 impetra, or not resting with 0. 7 times 1.5 is
    /// 10.5, cut to 10. The log names resting as the reason in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 10)]
    [InlineData(false, 0, 10)]
    [InlineData(false, 3, 7)]
    public void Extra_damage_against_resting_targets_and_targets_without_impetra(bool resting, int impetra, int expected)
    {
        var damage = 7;
        Make(K.AdditionalDamageAgainstResting, "0.5").PreAttack(new Target { resting = resting, impetra = impetra }, BS.None, Fixtures.Attack(), ref damage);
        Assert.Equal(expected, damage);
        Assert.Equal(expected != 7, _host.Lines.Contains("[DEBUG][statusEffect] Attack against target increased by 0.5 to 10 because of resting"));
    }

    [Fact]
    public void Extra_damage_against_a_status_counts_only_a_running_status()
    {
        var target = new Target();
        var effect = Make(K.AdditionalDamageAgainstStatus, "Burning", "0.5");
        var damage = 8;

        // A count of 90 is only buildup; the bonus needs an entry in effects, which is added
        // further down.
        target.model.statusEffectControllerModel.statusEffectCounts[S.Burning] = 90;
        effect.PreAttack(target, BS.None, Fixtures.Attack(), ref damage);
        Assert.Equal(8, damage);

        target.model.statusEffectControllerModel.effects[S.Burning] = new RunningStatus(S.Burning);
        effect.PreAttack(target, BS.None, Fixtures.Attack(), ref damage);
        // Each call scales the damage it is handed, so repeated calls compound: 8 becomes 12 and
        // then 18.
        effect.PreAttack(target, BS.None, Fixtures.Attack(), ref damage);
        Assert.Equal(18, damage);
        Assert.Contains("[DEBUG][statusEffect] Attack against target increased by 0.5 to 12 because of status Burning", _host.Lines);
    }

    /// <summary>
    /// The factory ignores its parameter and returns an effect with count 0. An effect with a real
    /// buildup is constructed from a status record and a count, as in the buildup test above.
    /// </summary>
    [Fact]
    public void The_apply_status_factory_is_a_logged_stand_in_over_a_shock_of_no_buildup()
    {
        var effect = Assert.IsType<ApplyStatusAttackActionEffect>(Make(K.ApplyStatus, "ignored"));
        Assert.IsType<ShockedStatusEffectModel>(effect.statusModel);
        Assert.Equal(0, effect.count);
        Assert.Contains("Called apply status attack action effect factory. We should not go here!", _host.Lines);
    }

    /// <summary>
    /// The status kind needs two parameters, a status name and then a fraction, so "0.5" alone
    /// fails just as the unknown name "Wet" does.
    /// </summary>
    [Theory]
    [InlineData(K.AdditionalDamageAgainstResting)]
    [InlineData(K.AdditionalDamageAgainstResting, "lots")]
    [InlineData(K.AdditionalDamageAgainstStatus, "0.5")]
    [InlineData(K.AdditionalDamageAgainstStatus, "Wet", "0.5")]
    public void Missing_or_unreadable_effect_parameters_fail(K kind, params string[] parms) =>
        Assert.ThrowsAny<Exception>(() => Make(kind, parms));

    /// <summary>
    /// Comparing effectType with the requested kind catches a factory that is registered under the
    /// wrong key.
    /// </summary>
    [Theory]
    [InlineData(K.ApplyStatus)]
    [InlineData(K.ImpetraDrain)]
    [InlineData(K.AdditionalDamageAgainstResting, "0.1")]
    [InlineData(K.AdditionalDamageAgainstStatus, "Frozen", "0.1")]
    public void Every_effect_kind_has_its_factory(K kind, params string[] parms) => Assert.Equal(kind, Make(kind, parms).effectType);
}

public sealed class DefensiveModifierTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the damage left after one modifier. The hit's speed and blunt flag decide whether
    /// the modifier applies at all; if not, the damage comes back unchanged.
    /// </summary>
    private static int Defend(DefensiveAttackActionModifier.DefenseType type, float p, int damage, int speed, bool blunt) =>
        DefensiveAttackActionModifier.InitializeFactories()
            .ExecuteCreation(new DefensiveAttackActionModifierModel(type, p))
            .ModifyAttack(Fixtures.Attack(speed: speed, blunt: blunt), damage);

    /// <summary>
    /// Toughness applies to blunt hits and Defense to the others. The plain kinds divide by 1 plus
    /// p, and halves go to the even number: 5 / 2 = 2.5 gives 2, 7 / 2 = 3.5 gives 4. The Fast and
    /// Slow kinds subtract a rounded share instead: 10 times 0.25 is 2.5, rounded to 2, which
    /// leaves 8. Fast covers speed 5 and Slow speed 6. A negative p raises the damage: 5 / 0.5 =
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness, 1.0f, 5, 5, true, 2)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness, 1.0f, 7, 5, true, 4)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness, 1.0f, 5, 5, false, 5)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense, 1.0f, 5, 5, false, 2)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense, -0.5f, 5, 5, false, 10)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense, 0.5f, 5, 5, true, 5)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense_Fast, 0.25f, 10, 5, false, 8)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense_Fast, 0.25f, 10, 6, false, 10)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense_Slow, 0.25f, 10, 6, false, 8)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense_Slow, 0.25f, 10, 5, false, 10)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness_Fast, 0.5f, 5, 5, true, 3)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness_Fast, 0.5f, 5, 6, true, 5)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness_Slow, 0.5f, 5, 6, true, 3)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness_Slow, 0.5f, 5, 5, true, 5)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness_Slow, 0.5f, 5, 9, false, 5)]
    public void Each_defence_reduces_only_hits_of_its_sort(DefensiveAttackActionModifier.DefenseType type, float p, int damage, int speed, bool blunt, int expected) =>
        Assert.Equal(expected, Defend(type, p, damage, speed, blunt));

    /// <summary>
    /// At -1 the divisor 1 plus p would be zero, and at -3 it would be negative, so the modifier
    /// logs a warning and passes the damage through.
    /// </summary>
    [Theory]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Defense, -1f)]
    [InlineData(DefensiveAttackActionModifier.DefenseType.Toughness, -3f)]
    public void A_plain_defence_of_minus_one_or_below_leaves_the_hit_as_it_is(DefensiveAttackActionModifier.DefenseType type, float p)
    {
        // The blunt flag is matched to the type so that the modifier does handle this hit. With
        // the wrong sort, 6 would come back unchanged for another reason.
        Assert.Equal(6, Defend(type, p, 6, 5, type == DefensiveAttackActionModifier.DefenseType.Toughness));
        Assert.Contains(_host.Lines, l => l.StartsWith("[WARN][gear]", StringComparison.Ordinal));
    }

    [Fact]
    public void Reductions_are_logged_with_their_numbers()
    {
        Defend(DefensiveAttackActionModifier.DefenseType.Defense_Fast, 0.25f, 10, 5, false);
        Defend(DefensiveAttackActionModifier.DefenseType.Toughness, 1f, 7, 5, true);
        // The two messages differ: the Fast kind names both the amount taken off and the result,
        // the plain kind only the result.
        Assert.Equal(
            ["[DEBUG][gear] Attack has been reduced by 2 to 8, from Defense_Fast: 0.25", "[DEBUG][gear] Attack has been reduced to 4, from Toughness: 1"],
            _host.Lines.Where(l => l.Contains("reduced")));
    }

    [Fact]
    public void A_defence_works_over_its_record_so_a_growing_fraction_takes_effect()
    {
        var record = new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Defense, 0f);
        var defence = DefensiveAttackActionModifier.InitializeFactories().ExecuteCreation(record);
        Assert.Same(record, defence.model);
        Assert.Equal(DefensiveAttackActionModifier.DefenseType.Defense, defence.defenseType);

        // The modifier reads the fraction from the shared record at each hit: it is created at 0,
        // and after this it turns 6 into 6 / 2 = 3 without being rebuilt.
        record.Add(1f);
        Assert.Equal(3, defence.ModifyAttack(Fixtures.Attack(), 6));

        var copy = record.DeepCopy();
        // Raising the copy must leave the first record at 1, so a copied modifier can grow without
        // affecting its source.
        copy.Add(1f);
        Assert.Equal(1f, record.percentModifier);
    }

    [Fact]
    public void No_speed_passes_both_the_fast_and_the_slow_test()
    {
        for (var speed = 1; speed <= 10; speed++)
        {
            // A result other than 10 means the modifier took effect, since half of 10 would be
            // removed. The exclusive or below asks for more than no overlap: each speed from 1 to
            // 10 has to pass exactly one of the two tests, so a gap between them fails too.
            var fast = Defend(DefensiveAttackActionModifier.DefenseType.Toughness_Fast, 0.5f, 10, speed, true) != 10;
            var slow = Defend(DefensiveAttackActionModifier.DefenseType.Toughness_Slow, 0.5f, 10, speed, true) != 10;
            Assert.True(fast ^ slow, $"speed {speed}");
        }
    }
}
