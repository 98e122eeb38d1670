/*
 * Exercises the modifiers that change attack cards and the comparators that judge attacks, both
 * created by a registry from a kind and a list of text parameters. A modifier test wraps a card in
 * an attack, applies the modifier and reads the outcome from the same card, because changes are
 * made in place. When several modifiers act together, the list has to be sorted by rank before it
 * is applied, or the numbers differ. The first class also checks log output through a host it owns
 * and disposes; the second works on comparators alone and creates no host.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Tests.Foundation;
using M = Impetra.Game.Combat.AttackActionModifier.Modifiers;
using C = Impetra.Game.Combat.AttackActionComparator.Comparator;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Combat;

public sealed class AttackModifierTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case sees log lines left by
    /// another, and Dispose runs when the case ends.
    /// </summary>
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    private static IAttackActionModifier Make(M kind, params string[] parms) =>
        AttackActionModifier.InitializeFactories().ExecuteCreation(kind, parms.ToList());

    private static IAttackActionComparator Compare(C kind, params string[] parms) =>
        AttackActionComparator.InitializeFactories().ExecuteCreation(kind, parms.ToList());

    /// <summary>
    /// Flattens the card's listed properties into one string, so a row that expects a single change
    /// also fails if the modifier disturbs any of the others.
    /// </summary>
    private static string Describe(AttackActionModel c) =>
        $"hits={string.Join(",", c.damageList)} cost={c.impetra} speed={c.speed} aoe={c.targetsAll} blunt={c.blunt} versatile={c.versatile}";

    // The card every row starts from: hits 4 and 6, cost 3, speed 5, single target, not blunt, not versatile.
    [Theory]
    [InlineData(M.IncreaseSpeedIfImpetraBelowLimit, "4,-2", false, "hits=4,6 cost=3 speed=3 aoe=False blunt=False versatile=False")]
    [InlineData(M.IncreaseSpeedIfImpetraBelowLimit, "3,-2", false, "hits=4,6 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.IncreaseAttackIfImpetraAboveLimit, "3,2", false, "hits=4,6 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.IncreaseAttackIfImpetraAboveLimit, "2,2", false, "hits=6,8 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.VersatileWeapon, "", false, "hits=4,6 cost=3 speed=5 aoe=False blunt=False versatile=True")]
    [InlineData(M.IncreaseAttackByImpetra, "0.5", false, "hits=5,7 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.ModifyImpetra, "-5", false, "hits=4,6 cost=0 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.ModifyDamage, "-1", false, "hits=3,5 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.ModifyDamage, "2", true, "hits=6,8 cost=3 speed=5 aoe=False blunt=True versatile=False")]
    [InlineData(M.ModifySpeed, "9", false, "hits=4,6 cost=3 speed=10 aoe=False blunt=False versatile=False")]
    [InlineData(M.DisableAOE, "Y", false, "hits=4,6 cost=3 speed=5 aoe=True blunt=False versatile=False")]
    [InlineData(M.DisableAOE, "N", false, "hits=4,6 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.DisableBlunt, "", true, "hits=4,6 cost=3 speed=5 aoe=False blunt=False versatile=False")]
    [InlineData(M.ModifyPercentDamage, "0.5", true, "hits=6,9 cost=3 speed=5 aoe=False blunt=True versatile=False")]
    public void Each_kind_made_from_text_changes_a_card_as_it_should(M kind, string parms, bool blunt, string expected)
    {
        // Both limit kinds compare strictly with the cost of 3. A below-limit of 4 matches and
        // takes speed from 5 to 3, while 3 does not match; an above-limit of 2 adds 2 to each hit,
        // while 3 leaves the hits alone.
        var card = Fixtures.Card(hits: [4, 6], cost: 3, speed: 5, blunt: blunt);
        // Splitting an empty string would yield one empty parameter, so rows without parameters
        // pass an empty list instead.
        var modifier = Make(kind, parms.Length == 0 ? [] : parms.Split(','));

        // The assertion on Describe reads card, not the action, so it holds only because the
        // change reaches the wrapped model itself.
        modifier.ModifyAttackActionCard(new AttackAction(card));

        Assert.Equal(kind, modifier.modifierType);
        // Bounds and rounding show in the rows: cost 3 with -5 stops at 0, speed 5 with 9 stops at
        // 10, and 3 * 0.5 = 1.5 adds only 1 to each hit. For DisableAOE the letter decides the
        // flag: "Y" ends with aoe=True, "N" with aoe=False.
        Assert.Equal(expected, Describe(card));
    }

    /// <summary>
    /// Lower ranks are applied first: flat changes at 0, percentages at 1, and at 10 the kinds that
    /// read the cost, attach effects or wrap other modifiers. Changing a rank changes the damage
    /// that combined modifiers produce.
    /// </summary>
    [Theory]
    [InlineData(M.IncreaseSpeedIfImpetraBelowLimit, 10)]
    [InlineData(M.IncreaseAttackIfImpetraAboveLimit, 10)]
    [InlineData(M.VersatileWeapon, 0)]
    [InlineData(M.IncreaseAttackByImpetra, 10)]
    [InlineData(M.ModifyImpetra, 0)]
    [InlineData(M.ModifyDamage, 0)]
    [InlineData(M.ModifySpeed, 0)]
    [InlineData(M.DisableAOE, 0)]
    [InlineData(M.DisableBlunt, 0)]
    [InlineData(M.ModifyPercentDamage, 1)]
    [InlineData(M.ApplyAttackActionEffect, 10)]
    [InlineData(M.Comparator, 10)]
    public void Every_kind_has_a_factory_and_its_rank(M kind, int order)
    {
        // Two parameters are enough for the kinds that read a limit and an amount; kinds that read
        // fewer ignore the surplus.
        var modifier = Make(kind, "1", "1");
        Assert.Equal(kind, modifier.modifierType);
        Assert.Equal(order, modifier.modifierOrder);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 1 * 0.5 = 0.5 gives 0, 3 * 0.5 = 1.5 gives 1, and 4 *
    /// 0.5 gives exactly 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void Impetra_scaled_bonus_is_truncated(int cost, int bonus)
    {
        var card = Fixtures.Card(hits: [1], cost: cost);
        new IncreaseAttackByImpetraAttackActionModifier(0.5f).ModifyAttackActionCard(new AttackAction(card));
        Assert.Equal([1 + bonus], card.damageList);
        // The logged bonus is the truncated one, and the line is written even when the bonus is 0.
        Assert.Contains($"[INFO][passives] Increasing Card attack by {bonus}", _host.Lines);
    }

    /// <summary>
    /// With the flat bonus first, 4 becomes (4 + 2) * 1.5 = 9 and 6 becomes 12. The other order
    /// would give 4 * 1.5 + 2 = 8 and 11, so the expected values tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flat_bonuses_come_before_percentages_whatever_order_the_owner_holds_them_in(bool percentFirst)
    {
        IAttackActionModifier flat = new ModifyDamageAttackActionModifier(2, ModifyDamageAttackActionModifier.AttackType.Any);
        IAttackActionModifier percent = new ModifyPercentDamageAttackActionModifier(0.5f, ModifyPercentDamageAttackActionModifier.AttackType.Any);
        var held = percentFirst ? new List<IAttackActionModifier> { percent, flat } : [flat, percent];
        var attack = Fixtures.Attack([4, 6]);

        // Sorts the list in place; ApplyInOrder is then handed the same list.
        AttackActionModifier.SortByOrder(held);
        AttackActionModifier.ApplyInOrder(held, attack);

        Assert.Equal([9, 12], attack.model.damageList);
    }

    /// <summary>
    /// The bonus is held first but ranks 10 against 0 for the cost change, so the cost drops from 3
    /// to 1 before the limit of 2 is tested and the hit stays 1. In held order, 3 would exceed 2
    /// and the hit would become 6.
    /// </summary>
    [Fact]
    public void Impetra_dependent_kinds_see_the_cost_after_cost_changes()
    {
        var held = new List<IAttackActionModifier>
        {
            new IncreaseAttackIfImpetraAboveLimitAttackActionModifier(2, 5),
            new ModifyImpetraAttackActionModifier(-2),
        };
        var attack = Fixtures.Attack([1], cost: 3);

        AttackActionModifier.SortByOrder(held);
        AttackActionModifier.ApplyInOrder(held, attack);

        Assert.Equal(1, attack.GetImpetra());
        Assert.Equal([1], attack.model.damageList);
    }

    /// <summary>
    /// Damage here means an attack that is not blunt, so it and Blunt exclude each other, while Any
    /// matches both.
    /// </summary>
    [Theory]
    [InlineData(false, ModifyDamageAttackActionModifier.AttackType.Blunt, 3)]
    [InlineData(true, ModifyDamageAttackActionModifier.AttackType.Blunt, 5)]
    [InlineData(false, ModifyDamageAttackActionModifier.AttackType.Damage, 5)]
    [InlineData(true, ModifyDamageAttackActionModifier.AttackType.Damage, 3)]
    [InlineData(true, ModifyDamageAttackActionModifier.AttackType.Any, 5)]
    public void Typed_damage_changes_reach_only_attacks_of_their_type(bool blunt, ModifyDamageAttackActionModifier.AttackType type, int expected)
    {
        var flat = Fixtures.Attack([3], blunt: blunt);
        new ModifyDamageAttackActionModifier(2, type).ModifyAttackActionCard(flat);
        Assert.Equal([expected], flat.model.damageList);

        var scaled = Fixtures.Attack([6], blunt: blunt);
        // The cast between the two AttackType enums works by number, so their members must keep
        // matching values. An expected 3 marks a row whose type does not match, where 6 stays 6;
        // otherwise 6 * 1.5 = 9.
        new ModifyPercentDamageAttackActionModifier(0.5f, (ModifyPercentDamageAttackActionModifier.AttackType)type).ModifyAttackActionCard(scaled);
        Assert.Equal([expected == 3 ? 6 : 9], scaled.model.damageList);
    }

    /// <summary>
    /// Each refusing row fails just one comparison: the axe at speed 6 is not below 6, and the
    /// sword at speed 3 passes on speed but not on weapon.
    /// </summary>
    [Theory]
    [InlineData(W.Axe, 5, true)]
    [InlineData(W.Axe, 6, false)]
    [InlineData(W.Sword, 3, false)]
    public void A_comparator_modifier_applies_its_inner_modifier_only_when_every_comparison_accepts(W weapon, int speed, bool applied)
    {
        var modifier = new ComparatorAttackActionModifier(
            [new WeaponTypeAttackActionComparator(W.Axe), Compare(C.Speed, "LessThan", "6")],
            new ModifyDamageAttackActionModifier(2, ModifyDamageAttackActionModifier.AttackType.Any));
        var attack = Fixtures.Attack([1], speed: speed, weapon: weapon);

        // The return value reports whether the inner modifier was applied, and must agree with
        // both the damage and the debug line.
        Assert.Equal(applied, modifier.ModifyAttackActionCard(attack));
        Assert.Equal([applied ? 3 : 1], attack.model.damageList);
        Assert.Equal(applied, _host.Lines.Contains("[DEBUG][setup] Card passed comparison. ModifyDamageAttackActionModifier will be applied"));
    }

    [Fact]
    public void Every_comparison_is_asked_even_after_one_refuses()
    {
        var asked = new List<string>();
        // The inner modifier may be null because the refusal from "a" keeps it from being reached.
        // "b" must still be asked, so the loop cannot stop at the first refusal.
        var modifier = new ComparatorAttackActionModifier([new Counting("a", false, asked), new Counting("b", true, asked)], null);
        Assert.False(modifier.ModifyAttackActionCard(Fixtures.Attack()));
        Assert.Equal(["a", "b"], asked);
    }

    private sealed class Counting(string name, bool answer, List<string> asked) : IAttackActionComparator
    {
        /// <summary>
        /// Required by the interface; the test does not depend on which kind is returned.
        /// </summary>
        public AttackActionComparator.Comparator comparator => C.Speed;

        public bool AttackActionFitsComparison(IAttackAction attack)
        {
            asked.Add(name);
            return answer;
        }
    }

    /// <summary>
    /// Attachment neither copies the effect nor removes duplicates: a and b hold the same instance,
    /// and applying the modifier twice to b leaves two entries. State kept in an effect is
    /// therefore shared between attacks.
    /// </summary>
    [Fact]
    public void One_effect_object_is_attached_to_every_attack_the_modifier_reaches()
    {
        var effect = new ImpetraDrainAttackActionEffect();
        var modifier = new ApplyAttackActionEffectModifier(effect);
        var a = Fixtures.Attack();
        var b = Fixtures.Attack();
        modifier.ModifyAttackActionCard(a);
        modifier.ModifyAttackActionCard(b);
        modifier.ModifyAttackActionCard(b);
        Assert.Same(effect, Assert.Single(a.attackActionEffects));
        Assert.Equal(2, b.attackActionEffects.Count);
    }

    /// <summary>
    /// Creation from text must still return a usable object for these kinds, with the problem
    /// reported in the log instead of by an exception.
    /// </summary>
    [Theory]
    [InlineData(M.Comparator, "ComparatorAttackActionModifier is not ready for factory!")]
    [InlineData(M.ApplyAttackActionEffect, "ApplyAttackActionEffectAttackActionModifierFactory has not been set up yet!")]
    public void Kinds_made_only_in_code_log_an_error_from_text_and_stay_harmless(M kind, string error)
    {
        var modifier = Make(kind);
        var attack = Fixtures.Attack([3]);

        modifier.ModifyAttackActionCard(attack);
        // Fires whatever effects the modifier attached, to show that a placeholder effect can run
        // without throwing; with none attached the loop does nothing.
        foreach (var effect in attack.attackActionEffects) effect.OnAttack(1, new Target(), PlayerBlockComponent.BlockState.None);

        Assert.Contains((error, LogKind.Error), _host.Log);
        Assert.Equal([3], attack.model.damageList);
    }

    /// <summary>
    /// Covers too few parameters, including one of the two a limit kind needs, and text that is not
    /// a number. The failure comes at creation, before any card is touched; the exception type is
    /// left open.
    /// </summary>
    [Theory]
    [InlineData(M.ModifyDamage)]
    [InlineData(M.IncreaseSpeedIfImpetraBelowLimit, "3")]
    [InlineData(M.ModifyDamage, "two")]
    [InlineData(M.ModifyPercentDamage, "0.5.1")]
    [InlineData(M.DisableAOE)]
    public void Missing_or_unreadable_parameters_fail_the_creation(M kind, params string[] parms)
    {
        Assert.ThrowsAny<Exception>(() => Make(kind, parms));
    }

    [Fact]
    public void Parameters_beyond_those_a_kind_reads_are_ignored()
    {
        // "x" is no number, so this would throw if the factory parsed more than its first
        // parameter.
        var modifier = (ModifySpeedAttackActionModifier)Make(M.ModifySpeed, "2", "surplus", "x");
        Assert.Equal(2, modifier.speedModifier);
    }

    [Fact]
    public void Each_registry_call_builds_a_new_registry()
    {
        // A registration made on one registry is therefore not seen through a later call.
        Assert.NotSame(AttackActionModifier.InitializeFactories(), AttackActionModifier.InitializeFactories());
        Assert.NotSame(AttackActionComparator.InitializeFactories(), AttackActionComparator.InitializeFactories());
    }
}

public sealed class AttackComparatorTests
{
    private static IAttackActionComparator Make(C kind, params string[] parms) =>
        AttackActionComparator.InitializeFactories().ExecuteCreation(kind, parms.ToList());

    /// <summary>
    /// The attack's speed is the left operand and the parameter the right: "GreaterThan" with 5
    /// accepts speed 6 but not 5.
    /// </summary>
    [Theory]
    [InlineData("GreaterThan", 5, 5, false)]
    [InlineData("GreaterThan", 5, 6, true)]
    [InlineData("LessThan", 6, 5, true)]
    [InlineData("LessThan", 6, 6, false)]
    [InlineData("Equal", 5, 5, true)]
    [InlineData("Equal", 5, 4, false)]
    public void Speed_comparisons(string comparison, int value, int speed, bool accepted)
    {
        // Invariant formatting keeps the parameter text the same under any machine culture.
        var comparator = Make(C.Speed, comparison, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(C.Speed, comparator.comparator);
        Assert.Equal(accepted, comparator.AttackActionFitsComparison(Fixtures.Attack(speed: speed)));
    }

    [Theory]
    [InlineData("Any", false, true)]
    [InlineData("Any", true, true)]
    [InlineData("Damage", false, true)]
    [InlineData("Damage", true, false)]
    [InlineData("Blunt", true, true)]
    [InlineData("Blunt", false, false)]
    public void Attack_type_comparisons(string type, bool blunt, bool accepted) =>
        Assert.Equal(accepted, Make(C.AttackType, type).AttackActionFitsComparison(Fixtures.Attack(blunt: blunt)));

    [Theory]
    [InlineData("Dagger", W.Dagger, true)]
    [InlineData("Dagger", W.Sword, false)]
    public void Weapon_comparisons(string weapon, W attackWeapon, bool accepted) =>
        Assert.Equal(accepted, Make(C.WeaponType, weapon).AttackActionFitsComparison(Fixtures.Attack(weapon: attackWeapon)));

    /// <summary>
    /// Names must match an enum member exactly, including case: "blunt" fails although "Blunt" is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(C.Speed, "Bigger", "5")]
    [InlineData(C.Speed, "LessThan")]
    [InlineData(C.AttackType, "blunt")]
    [InlineData(C.WeaponType, "Bow")]
    [InlineData(C.WeaponType)]
    public void Unknown_names_and_missing_parameters_fail(C kind, params string[] parms) =>
        Assert.ThrowsAny<Exception>(() => Make(kind, parms));
}
