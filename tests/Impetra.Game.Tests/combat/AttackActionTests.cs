/*
 * Pins down the arithmetic and state of an attack: changes to damage, speed and cost, the walk
 * through its hits, copying, chaining and the lookups by weapon. AttackAction works directly on an
 * AttackActionModel and adds its own hit position, which AttackDone moves forward and
 * GetAttackDamage, IsLastAttack and IsComplete read. Most tests build both through Fixtures and
 * need no host; only the one that reads the log starts one. StoredFields lists a type's fields by
 * reflection to guard the order that saves rely on.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Tests.Foundation;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;
using P = Impetra.Game.Combat.AttackAction.TransitionPosition;

namespace Impetra.Game.Tests.Combat;

public sealed class AttackActionTests
{
    /// <summary>
    /// The int overload adds a fixed amount and the float overload below scales, so the type of the
    /// argument alone decides: 1 adds one, while 1f would double. Results may go negative, as 1
    /// with -2 gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 7 }, 2, new[] { 5, 9 })]
    [InlineData(new[] { 3, 1 }, -2, new[] { 1, -1 })]
    [InlineData(new int[0], 5, new int[0])]
    public void A_flat_change_reaches_every_hit_without_a_bound(int[] hits, int change, int[] expected)
    {
        var attack = Fixtures.Attack(hits);
        attack.ModifyDamage(change);
        Assert.Equal(expected, attack.model.damageList);
    }

    /// <summary>
    /// 3 times 1.5 is 4.5 and becomes 4, and -3 gives -4.5 and becomes -4, where rounding down
    /// would give -5.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 4)]
    [InlineData(7, -0.5f, 3)]
    [InlineData(-3, 0.5f, -4)]
    [InlineData(10, 0.1f, 11)]
    [InlineData(5, -1f, 0)]
    public void A_percentage_change_scales_each_hit_and_cuts_toward_zero(int hit, float fraction, int expected)
    {
        var attack = Fixtures.Attack([hit, hit]);
        attack.ModifyDamage(fraction);
        Assert.Equal([expected, expected], attack.model.damageList);
    }

    /// <summary>
    /// The bounds hold even for a change of 0: a speed of 12 reads 10 and a speed of 0 reads 1.
    /// </summary>
    [Theory]
    [InlineData(4, -20, 1)]
    [InlineData(4, 20, 10)]
    [InlineData(12, 0, 10)]
    [InlineData(4, 3, 7)]
    [InlineData(0, 0, 1)]
    public void Speed_changes_stay_within_one_to_ten(int speed, int change, int expected)
    {
        var attack = Fixtures.Attack(speed: speed);
        attack.ModifySpeed(change);
        Assert.Equal(expected, attack.GetSpeed());
    }

    /// <summary>
    /// The return value is the change that took effect and not the one requested: a cost of 3
    /// lowered by 5 stops at 0 and reports -3.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 0, -3)]
    [InlineData(3, 2, 5, 2)]
    [InlineData(0, -1, 0, 0)]
    public void A_cost_change_never_goes_below_zero_and_reports_what_it_changed(int cost, int change, int expectedCost, int reported)
    {
        var attack = Fixtures.Attack(cost: cost);
        Assert.Equal(reported, attack.ModifyImpetra(change));
        Assert.Equal(expectedCost, attack.GetImpetra());
    }

    [Fact]
    public void Hits_are_dealt_in_order_and_asking_past_the_last_logs_and_deals_nothing()
    {
        using var host = new FoundationHost();
        var attack = Fixtures.Attack([2, 5]);
        attack.model.attackName = "Double Cut";

        Assert.Equal(2, attack.GetAttackDamage());
        Assert.False(attack.IsLastAttack());
        attack.AttackDone();
        Assert.Equal(5, attack.GetAttackDamage());
        // On the last hit the attack counts as last but not yet complete; completion needs one
        // more AttackDone after that hit has been dealt.
        Assert.True(attack.IsLastAttack());
        Assert.False(attack.IsComplete());
        attack.AttackDone();

        Assert.True(attack.IsComplete());
        Assert.Equal(0, attack.GetAttackDamage());
        Assert.Contains(("Double Cut does not have 2 attacks!", LogKind.Error), host.Log);
    }

    /// <summary>
    /// Without hits there is no last one, so a loop that waits for IsLastAttack would never see it;
    /// IsComplete has to be asked first.
    /// </summary>
    [Fact]
    public void An_attack_without_hits_is_complete_at_once()
    {
        var attack = Fixtures.Attack([]);
        Assert.True(attack.IsComplete());
        Assert.False(attack.IsLastAttack());
    }

    [Fact]
    public void Changes_through_an_attack_change_its_record()
    {
        // The attack does not copy the card it is given, so changes made through it reach everyone
        // who holds that card.
        var card = Fixtures.Card(hits: [3]);
        var attack = new AttackAction(card);
        attack.ModifyDamage(1);
        attack.SetAoe(true);
        attack.SetBlunt(true);
        attack.SetVersatile(true);
        Assert.Equal([4], card.damageList);
        Assert.True(card.targetsAll && card.blunt && card.versatile);
    }

    [Fact]
    public void A_copied_attack_keeps_its_hit_but_has_its_own_record_and_no_effects()
    {
        var attack = Fixtures.Attack([3, 4]);
        // The same kind of effect is added twice and both stay, as the count of 2 at the end
        // shows; effects are neither merged nor replaced.
        attack.ApplyAttackActionEffect(new ImpetraDrainAttackActionEffect());
        attack.ApplyAttackActionEffect(new ImpetraDrainAttackActionEffect());
        attack.AttackDone();

        var copy = (AttackAction)attack.DeepCopy();
        copy.ModifyDamage(10);

        Assert.Equal(1, copy.attackIter);
        Assert.Empty(copy.attackActionEffects);
        Assert.Equal([3, 4], attack.model.damageList);
        Assert.Equal(2, attack.attackActionEffects.Count);
    }

    [Fact]
    public void A_copied_record_has_every_field_its_own_damage_list_and_no_effects()
    {
        var card = Fixtures.Card(id: 9, hits: [1, 2], cost: 4, speed: 8, weapon: W.Axe, blunt: true, aoe: true, ranged: true,
            versatile: true, start: P.Back, end: P.Any);
        card.bluntPlus = card.unblockable = card.interruptible = true;
        card.attackActionEffects.Add(new ImpetraDrainAttackActionEffect());

        var copy = card.DeepCopy();

        // Going over the public fields by reflection means that a field added later is checked as
        // well and fails here if DeepCopy forgets it. The two lists are left out because they
        // follow rules of their own, checked after the loop.
        foreach (var field in typeof(AttackActionModel).GetFields())
        {
            if (field.Name is nameof(AttackActionModel.damageList) or nameof(AttackActionModel.attackActionEffects)) continue;
            Assert.Equal(field.GetValue(card), field.GetValue(copy));
        }
        Assert.Equal(card.damageList, copy.damageList);
        Assert.NotSame(card.damageList, copy.damageList);
        Assert.Empty(copy.attackActionEffects);
    }

    /// <summary>
    /// The constructor shares the caller's list, unlike DeepCopy. Two records made from one list
    /// would therefore share their hits.
    /// </summary>
    [Fact]
    public void A_new_record_keeps_the_damage_list_it_was_given()
    {
        var hits = new List<int> { 1 };
        var card = new AttackActionModel(1, "a", "b", "c", "d", "e", false, hits, false, false, false, false, false, false, 1, 1,
            W.Sword, 0.5f, P.Front, P.Back);
        Assert.Same(hits, card.damageList);
        Assert.Empty(card.attackActionEffects);
    }

    /// <summary>
    /// The two rules disagree on purpose of the rows: after an end of Any, CanChain accepts a start
    /// at Front, but the clip needs equal positions. With None on both sides it is the other way
    /// round. A start of Any after Front satisfies neither.
    /// </summary>
    [Theory]
    [InlineData(P.None, P.None, false, true)]
    [InlineData(P.Any, P.Front, true, false)]
    [InlineData(P.Any, P.Any, true, true)]
    [InlineData(P.Front, P.Front, true, true)]
    [InlineData(P.Back, P.Front, false, false)]
    [InlineData(P.Front, P.Any, false, false)]
    public void Enemy_chaining_and_the_chain_clip_follow_their_own_position_rules(P previousEnd, P start, bool canChain, bool chainClip)
    {
        var card = Fixtures.Card(start: start);
        Assert.Equal(canChain, card.CanChain(previousEnd));
        Assert.Equal(chainClip, new AttackAction(card).IsChainPossible(previousEnd));
    }

    /// <summary>
    /// Block and Saved have a clip prefix but no icon, while Enemy and Relic have neither and use
    /// the bare clip name. Of the weapons listed, the axe alone has an offset.
    /// </summary>
    [Theory]
    [InlineData(W.Sword, "<sprite index=9>", "swordIdle", 0f)]
    [InlineData(W.Shield, "<sprite index=10>", "shieldIdle", 0f)]
    [InlineData(W.Axe, "<sprite index=11>", "axeIdle", -0.35f)]
    [InlineData(W.Staff, "<sprite index=19>", "staffIdle", 0f)]
    [InlineData(W.Dagger, "<sprite index=18>", "daggerIdle", 0f)]
    [InlineData(W.Block, "", "blockIdle", 0f)]
    [InlineData(W.Saved, "", "savedIdle", 0f)]
    [InlineData(W.Enemy, "", "Idle", 0f)]
    [InlineData(W.Relic, "", "Idle", 0f)]
    public void Each_weapon_has_its_icon_clip_prefix_and_attack_offset(W weapon, string icon, string idle, float offset)
    {
        Assert.Equal(icon, AttackActionTypes.GetWeaponIcon(weapon));
        Assert.Equal(idle, AttackActionTypes.CreateWeaponPrefixedString(weapon, "Idle"));
        Assert.Equal(offset, AttackActionTypes.GetWeaponAttackOffset(weapon));
    }

    /// <summary>
    /// Moving, renaming or adding a field breaks this list, which warns that the layout of stored
    /// cards would change too.
    /// </summary>
    [Fact]
    public void The_card_record_keeps_its_stored_field_order()
    {
        string[] expected =
        [
            "OnValuesChanged", "id", "attackName", "attackDescription", "attackIconArt", "attackAnimation", "chainAnimation",
            "damageList", "targetsAll", "ranged", "blunt", "bluntPlus", "speed", "atkStartPercentage", "impetra", "interruptible",
            "unblockable", "versatile", "weaponType", "startingPosition", "endingPosition", "attackActionEffects",
        ];
        Assert.Equal(expected, StoredFields.Of<AttackActionModel>());
    }
}

/// <summary>
/// Reflection does not promise an order for GetFields, so the fields are sorted by metadata token,
/// which follows their declaration within a type. Non-public fields count too, but private fields
/// of a base class are not returned.
/// </summary>
internal static class StoredFields
{
    /// <summary>Instance fields in declaration order, as the save format writes them.</summary>
    public static string[] Of<T>() => typeof(T)
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
        .OrderBy(f => f.MetadataToken)
        .Select(f => f.Name)
        .ToArray();
}
