/*
 * Checks passive effects that answer a hit with more damage, a repeat, a changed blunt factor or
 * healing. The constructor sets up the owner and combatants 1 to 3, lets them answer the roll call
 * and starts recording AttackInitiated. A test attaches an effect to the owner, publishes hits or
 * calls the effect directly, and then reads the recorded strikes, the notice count and the owner's
 * plain values. Many tests end by unregistering the effect and publishing once more to see that it
 * stays silent.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Passives;

/// <summary>Extra hits in the owner's name, repeats, the blunt factor and overkill healing.</summary>
public sealed class ExtraHitKindTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;
    private readonly PassiveTestBattle _battle = new();
    /// <summary>
    /// Grows while the test runs and holds the hits played by the test as well as those published
    /// by the effect, so expected counts include both.
    /// </summary>
    private readonly List<AttackEventArgs> _strikes;

    /// <summary>
    /// The fighters must exist before the roll call to be gathered by it. Recording starts last, so
    /// the list begins with the test's first hit.
    /// </summary>
    public ExtraHitKindTests()
    {
        foreach (var id in new[] { Player, 1, 2, 3 }) _battle.Fighter(id);
        _battle.AnswerRollCall();
        _strikes = _battle.Record<AttackEventArgs>(E.AttackInitiated);
    }

    /// <summary>
    /// The test framework builds a new instance for each case, so no strikes or owner values carry
    /// over from one row to the next.
    /// </summary>
    public void Dispose() => _battle.Dispose();

    private FakeOwner Owner => _battle.Get(Player);

    // The hits the effect published, without the ones the test itself played.
    private List<AttackEventArgs> Published(int played) => _strikes.Skip(played).ToList();

    /// <summary>
    /// The share is cut, not rounded: 0.5 of 7 is 3.5 and gives 3, and 0.5 of 1 gives 0, which
    /// publishes no hit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 7, 3)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(1.5f, 4, 6)]
    public void A_blunt_hit_is_followed_by_a_health_hit_of_its_share(float percent, int damage, int extra)
    {
        // The text must carry a decimal point whatever the machine's culture; a comma would change
        // the parameter.
        var effect = _battle.Attach($"BluntDamage {percent.ToString(System.Globalization.CultureInfo.InvariantCulture)}", Owner);
        _battle.Blunt(Player, [1, 2], damage);

        // Asserted before the rows part ways: the effect gives notice even when the share comes to
        // 0 and no hit follows.
        Assert.Equal(1, effect.Notices);
        // The blunt hit played above is the first strike, so skipping one leaves what the effect
        // added.
        var follow = Published(1);
        if (extra == 0)
        {
            Assert.Empty(follow);
            return;
        }
        var hit = Assert.Single(follow);
        Assert.True(hit.attackStart);
        Assert.False(hit.blunt);
        Assert.False(hit.trueDamage);
        Assert.Equal(extra, hit.damage);
        Assert.Equal([1, 2], hit.targetID);
        Assert.Equal(W.Axe, hit.weaponType);
        Assert.Equal((2, 4), (hit.impetra, hit.speed));
    }

    [Fact]
    public void Blunt_damage_ignores_other_hits_and_stops_at_unregistration()
    {
        var effect = _battle.Attach("BluntDamage 0.5", Owner);
        _battle.HitWith(Player, [1], true, 2);
        _battle.Blunt(1, [Player], 8);
        Assert.Equal(0, effect.Notices);
        // Two strikes are the two played here: a hit of the owner that is not blunt and a blunt
        // hit by someone else both go unanswered.
        Assert.Equal(2, _strikes.Count);

        effect.Effect.UnRegisterPassive();
        _battle.Blunt(Player, [1], 8);
        Assert.Equal(0, effect.Notices);
        Assert.Equal(3, _strikes.Count);
    }

    [Theory]
    // The card's impetra 3 at 0.5 gives 1, raised by the flat bonus 2; the hit's own targets are left out.
    [InlineData(2, new[] { 1 }, new[] { 2, 3 }, 3)]
    [InlineData(0, new[] { 1 }, new[] { 2, 3 }, 1)]
    // A card that hit every enemy leaves nobody: the record goes out with no targets and still counts.
    [InlineData(2, new[] { 1, 2, 3 }, new int[0], 3)]
    // With the flat bonus -2 the splash is -1: nothing happens.
    [InlineData(-2, new[] { 1 }, null, 0)]
    public void Splash_reaches_everyone_gathered_at_the_cycle_start_but_the_hit_ones(int atkMod, int[] hit, int[]? splashed, int damage)
    {
        Owner.atkMod = atkMod;
        var effect = _battle.Attach("SplashImpetraDamage 0.5", Owner);
        // The cycle start makes the effect gather its candidates. Combatant 4 arrives later and is
        // missing from each expected target list, although no row hits it.
        _battle.PlanningCycle();
        _battle.Fighter(4); // joins after the roll call
        _battle.HitWith(Player, hit, false, 3, speed: 6);

        var follow = Published(1);
        if (splashed == null)
        {
            Assert.Empty(follow);
            Assert.Equal(0, effect.Notices);
            return;
        }
        var splash = Assert.Single(follow);
        Assert.Equal(splashed, splash.targetID);
        // The splash takes over impetra 3 and speed 6 from the hit that caused it, but goes out as
        // a Relic strike.
        Assert.Equal((damage, 3, 6, W.Relic), (splash.damage, splash.impetra, splash.speed, splash.weaponType));
        Assert.True(splash.attackStart);
        Assert.False(splash.trueDamage || splash.blunt);
        Assert.Equal(1, effect.Notices);
    }

    [Fact]
    public void Splash_answers_only_the_end_of_the_owners_hits()
    {
        var effect = _battle.Attach("SplashImpetraDamage 1", Owner);
        _battle.PlanningCycle();
        // Each of these two hits misses one condition: the first is the start of an owner's hit,
        // the second is an end but belongs to combatant 1.
        _battle.HitWith(Player, [1], true, 3);
        _battle.HitWith(1, [Player], false, 3);
        Assert.Equal(2, _strikes.Count);

        effect.Effect.UnRegisterPassive();
        _battle.HitWith(Player, [1], false, 3);
        Assert.Equal(3, _strikes.Count);
        Assert.Equal(0, effect.Notices);
    }

    [Fact]
    public void Gathered_true_damage_rides_along_every_hit_of_the_cycle()
    {
        var effect = _battle.Attach("AdditionalTrueDamage 2", Owner);
        var inner = (ITargetEffect)effect.Effect;
        // Each call adds the parameter 2 to a running sum, so two calls make the 4 expected below.
        // The ids passed here do not choose whom the extra damage strikes.
        Assert.True(inner.DoEffect(2));
        Assert.True(inner.DoEffect(3));

        _battle.HitWith(Player, [1], true, 2);
        _battle.HitWith(Player, [2], true, 2);
        // This hit and the next two must draw nothing: a Relic weapon, the end of a hit and a
        // foreign attacker. The extras are Relic strikes themselves, so an effect that answered
        // Relic hits could end up answering its own.
        _battle.HitWith(Player, [1], true, 2, W.Relic);
        _battle.HitWith(Player, [1], false, 2);
        _battle.HitWith(1, [Player], true, 2);

        var extras = _strikes.Where(s => s.trueDamage).ToList();
        Assert.Equal(2, extras.Count);
        Assert.All(extras, s => Assert.Equal((4, W.Relic, Player), (s.damage, s.weaponType, s.attackerID)));
        Assert.Equal([[1], [2]], extras.Select(s => s.targetID));
        Assert.Equal(0, effect.Notices);

        // The cycle start empties the sum, so the next hit brings no third extra.
        _battle.PlanningCycle();
        _battle.HitWith(Player, [1], true, 2);
        Assert.Equal(2, _strikes.Count(s => s.trueDamage));

        // Something has to be gathered again first; with an empty sum the last hit would draw
        // nothing even if the effect were still registered.
        inner.DoEffect(1);
        effect.Effect.UnRegisterPassive();
        _battle.HitWith(Player, [1], true, 2);
        Assert.Equal(2, _strikes.Count(s => s.trueDamage));
    }

    /// <summary>
    /// Only the capital Y selects the owner and ignores the id passed in. The lower-case "y"
    /// behaves like N, so the third row strikes combatant 3. The attacker is the owner in each
    /// case, even when it strikes itself.
    /// </summary>
    [Theory]
    [InlineData("Y", 2, Player)]
    [InlineData("N", 2, 2)]
    [InlineData("y", 3, 3)]
    public void Fixed_true_damage_strikes_the_owner_on_Y_and_otherwise_the_named_combatant(string toOwner, int passed, int struck)
    {
        var effect = _battle.Attach($"DoTrueDamage {toOwner} 5", Owner);
        Assert.True(((ITargetEffect)effect.Effect).DoEffect(passed));
        var hit = Assert.Single(_strikes);
        Assert.Equal([struck], hit.targetID);
        Assert.Equal((5, 0, 1, W.Relic, Player), (hit.damage, hit.impetra, hit.speed, hit.weaponType, hit.attackerID));
        Assert.True(hit.trueDamage && hit.attackStart);
    }

    [Fact]
    public void A_repeat_is_never_repeated_and_the_cycle_start_clears_it()
    {
        var effect = _battle.Attach("RepeatAttack", Owner);
        var repeat = (ITriggerEffect)effect.Effect;
        Owner.currentAction = PassiveTestBattle.AnAttack();
        Owner.repeatResult = PassiveTestBattle.AnAttack();

        // The first call asks the owner for a repeat and succeeds. The second is refused by the
        // effect without asking, which is why repeatCalls stays at 1.
        Assert.True(repeat.DoEffect());
        Assert.False(repeat.DoEffect()); // the owner is now on the repeat
        Assert.Equal(1, Owner.repeatCalls);

        // Not on the last hit: the owner queues nothing.
        _battle.PlanningCycle();
        // With null the owner has nothing to repeat and the result is false again, but repeatCalls
        // rises to 2. That tells this refusal from the one above and shows that the cycle start
        // lifted the block.
        Owner.repeatResult = null;
        Assert.False(repeat.DoEffect());
        Assert.Equal(2, Owner.repeatCalls);
    }

    [Fact]
    public void A_repeated_chain_is_asked_of_the_named_combatant()
    {
        var asked = _battle.Values<int>(E.QueueRepeatAttackChain);
        var effect = _battle.Attach("RepeatAttackString 9", Owner);
        Assert.True(((ITargetEffect)effect.Effect).DoEffect(2));
        // Unlike RepeatAttack, a second call in the same cycle is passed on as well, so the id is
        // recorded twice.
        Assert.True(((ITargetEffect)effect.Effect).DoEffect(2));
        Assert.Equal([2, 2], asked);
    }

    /// <summary>
    /// Dividing a factor back out could not pass these rows: after a factor of 0 it would be 0 / 0,
    /// which is not a number. With factors 0 and 2 the product is 0, and taking back the 0 must
    /// leave 2.
    /// </summary>
    [Theory]
    // Factors multiply; taking them back in any order returns to exactly the value before them.
    [InlineData(1f, new[] { 2f, 2f }, 4f, new[] { 0, 1 }, new[] { 2f, 1f })]
    [InlineData(1f, new[] { 0.1f }, 0.1f, new[] { 0 }, new[] { 1f })]
    [InlineData(0.5f, new[] { 0f }, 0f, new[] { 0 }, new[] { 0.5f })]
    [InlineData(1f, new[] { 0f, 2f }, 0f, new[] { 0, 1 }, new[] { 2f, 1f })]
    [InlineData(1f, new[] { 2f, 0f }, 0f, new[] { 1, 0 }, new[] { 2f, 1f })]
    [InlineData(1f, new[] { 3f, 0.3f }, 0.90000004f, new[] { 0, 1 }, new[] { 0.3f, 1f })]
    public void The_blunt_factor_is_taken_back_exactly_even_from_zero(float start, float[] factors, float applied, int[] order, float[] after)
    {
        Owner.bluntDamageMod = start;
        // ToList attaches the effects at once and in order. A lazy sequence would attach new ones
        // each time it was read.
        var effects = factors.Select(f => _battle.Attach(new ModifyBluntDamageModPassiveEffectModel(f), Owner)).ToList();
        Assert.Equal(applied, Owner.bluntDamageMod);
        for (var i = 0; i < order.Length; i++)
        {
            // The order array holds indexes into the effects. For factors 2 and 0 with order 1, 0
            // the zero goes first and leaves 2, then the 2 goes and leaves 1.
            effects[order[i]].Effect.UnRegisterPassive();
            Assert.Equal(after[i], Owner.bluntDamageMod);
            Assert.True(float.IsFinite(Owner.bluntDamageMod));
        }
    }

    [Fact]
    public void The_blunt_factor_reports_the_owners_blunt_hits_that_cost_impetra()
    {
        var effect = _battle.Attach("ModifyBluntDamageMod 2", Owner);
        _battle.Publish(E.BluntDamageDealt, new BluntDamageDealtArgs(Player, 3));
        _battle.Publish(E.BluntDamageDealt, new BluntDamageDealtArgs(1, 3));
        Assert.Equal(1, effect.Notices);

        effect.Effect.UnRegisterPassive();
        effect.Effect.UnRegisterPassive(); // a second unregistration takes nothing back twice
        _battle.Publish(E.BluntDamageDealt, new BluntDamageDealtArgs(Player, 3));
        Assert.Equal(1, effect.Notices);
        // The factor 2 was applied to a start of 1; dividing it out a second time would show here
        // as 0.5.
        Assert.Equal(1f, Owner.bluntDamageMod);
    }

    /// <summary>
    /// Healing needs both another combatant and a surplus above 0: the owner's own death with 7
    /// beyond heals nothing, and neither does a surplus of 0.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 7)]
    [InlineData(Player, 7, 0)]
    [InlineData(1, 0, 0)]
    public void Damage_beyond_another_combatants_last_health_heals_the_owner(int dying, int beyond, int healed)
    {
        var effect = _battle.Attach("Overkill", Owner);
        _battle.Publish(E.ReportOverkillDamage, new SendIDAndIntArgs(dying, beyond));
        Assert.Equal(healed == 0 ? [] : [(Player, healed)], _battle.HealthChanges);
        Assert.Equal(healed == 0 ? 0 : 1, effect.Notices);

        effect.Effect.UnRegisterPassive();
        // This report would heal for 5 if the effect were still listening, so the count must stay
        // where the first report left it.
        _battle.Publish(E.ReportOverkillDamage, new SendIDAndIntArgs(1, 5));
        Assert.Equal(healed == 0 ? 0 : 1, _battle.HealthChanges.Count);
    }
}
