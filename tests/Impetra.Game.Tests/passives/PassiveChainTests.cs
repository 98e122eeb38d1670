/*
 * Checks passives whose strikes set off other passives, and the kinds RepeatAttack, IncreaseAttack
 * and IncreaseAttackPercent that such chains run through. Because the bus is synchronous, a whole
 * chain runs inside the one Hit call that starts it, and its result can be read on the next line.
 * The constructor adds each AttackInitiated record to the battle's Hits, which the chain tests
 * compare in order. The inner kinds are built with Make and registered by hand, so that a test can
 * call DoEffect directly.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;

namespace Impetra.Game.Tests.Passives;

/// <summary>Effects that set each other off on the synchronous bus, and the inner kinds these chains run through.</summary>
public sealed class PassiveChainTests : IDisposable
{
    private readonly PassiveTestBattle _battle = new();

    public PassiveChainTests()
    {
        // Subscribed before an effect is attached: the order checks below need each hit listed
        // ahead of the answers it sets off.
        _battle.Bus.SubscribeToEvent(EventManager.EventTypes.AttackInitiated, typeof(AttackEventArgs), e => _battle.Hits.Add((AttackEventArgs)e));
    }

    public void Dispose() => _battle.Dispose();

    private const string Guard = "did not act: passive effects set each other off";

    [Fact]
    public void Two_effects_that_answer_each_others_strikes_stop_at_the_depth_limit_with_one_log_line()
    {
        var a = _battle.Fighter(1);
        var b = _battle.Fighter(2);
        // The -1 sets no limit on answers per attacker, so two such effects would strike back and
        // forth without end; N aims the strike at the attacker.
        _battle.Attach("OnEnemyAttackTrigger -1 DoTrueDamage N 1", a);
        _battle.Attach("OnEnemyAttackTrigger -1 DoTrueDamage N 1", b);
        _battle.PlanningCycle();

        _battle.Hit(1, [2]);

        // The first hit, then one answer per level until the limit.
        Assert.Equal(1 + PassiveChainGuard.MaxDepth, _battle.Hits.Count);
        // The depth is shared static state and has to be back at 0 once the chain has unwound, or
        // later chains would be cut short.
        Assert.Equal(0, PassiveChainGuard.Depth);
        var line = Assert.Single(_battle.Lines, l => l.Contains(Guard));
        Assert.StartsWith("[WARN][passives] OnEnemyAttackTrigger of Fighter", line);

        // The guard does not outlast the chain: the next hit is answered again.
        _battle.Hits.Clear();
        // Attacker 3 has no effect to answer with, so this exchange ends by itself after one
        // reply.
        _battle.Hit(3, [2]);
        Assert.Equal([(3, 2), (2, 3)], _battle.Hits.Select(h => (h.attackerID, h.targetID.Single())));
    }

    [Fact]
    public void Answering_only_each_attackers_first_hit_ends_the_exchange_after_one_round()
    {
        _battle.Attach("OnEnemyAttackTrigger 1 DoTrueDamage N 1", _battle.Fighter(1));
        _battle.Attach("OnEnemyAttackTrigger 1 DoTrueDamage N 1", _battle.Fighter(2));
        _battle.PlanningCycle();

        _battle.Hit(1, [2]);

        // 2 answers the first hit of 1, and 1 answers the first hit of 2. The third strike is
        // already the second hit by 1, so it gets no answer.
        Assert.Equal([(1, 2), (2, 1), (1, 2)], _battle.Hits.Select(h => (h.attackerID, h.targetID.Single())));
        Assert.DoesNotContain(_battle.Lines, l => l.Contains(Guard));
    }

    [Theory]
    // The poisoned shape: every hit on the owner makes it take true damage itself, which it does not answer.
    [InlineData("Y", 5, 1000)]
    [InlineData("N", 5, 1)]
    public void DoTrueDamage_strikes_the_owner_or_the_named_combatant_with_a_true_relic_hit(string toOwner, int damage, int target)
    {
        _battle.Attach($"OnEnemyAttackTrigger -1 DoTrueDamage {toOwner} {damage}", _battle.Fighter(1000));
        _battle.PlanningCycle();
        _battle.Hit(1, [1000]);

        // The incoming hit and one strike. In the Y case the owner hits itself, and a third record
        // would mean that it had answered its own strike.
        Assert.Equal(2, _battle.Hits.Count);
        var strike = _battle.Hits[1];
        Assert.Equal((true, 1000, target, AttackActionTypes.Weapon.Relic, damage, 0, 1), (strike.attackStart, strike.attackerID,
            strike.targetID.Single(), strike.weaponType, strike.damage, strike.impetra, strike.speed));
        Assert.True(strike.trueDamage);
        Assert.False(strike.blunt || strike.bluntPlus || strike.unblockable);
        Assert.Null(strike.attackActionEffects);
        Assert.Null(strike.attackAction);
    }

    [Fact]
    public void RepeatAttack_never_repeats_its_own_repeat_and_forgets_it_at_the_cycle_start()
    {
        var owner = _battle.Fighter(1000);
        var effect = (ITriggerEffect)PassiveTestBattle.Make(new RepeatAttackPassiveEffectModel());
        ((IPassiveEffect)effect).RegisterPassive(owner);
        var first = PassiveTestBattle.AnAttack();
        owner.currentAction = first;

        // repeatResult is what the fake owner returns when it is asked to repeat its attack.
        owner.repeatResult = PassiveTestBattle.AnAttack();
        Assert.True(effect.DoEffect());
        // The repeat is now the current attack: asked again on its last hit, nothing is queued.
        Assert.False(effect.DoEffect());
        // Still one call: the effect refuses before it asks the owner.
        Assert.Equal(1, owner.repeatCalls);

        // With a new current attack the effect does ask, but the owner has nothing to repeat, so
        // the count rises and the result is still false.
        owner.repeatResult = null;
        owner.currentAction = PassiveTestBattle.AnAttack();
        Assert.False(effect.DoEffect());
        Assert.Equal(2, owner.repeatCalls);

        _battle.PlanningCycle();
        Assert.Null(((RepeatAttackPassiveEffect)effect).repeatingAction);
    }

    [Theory]
    [InlineData(1000, true, 2)]
    [InlineData(1, false, 0)]
    public void IncreaseAttack_adds_only_for_its_owner_and_takes_the_sum_back_at_the_cycle_start(int id, bool carried, int atk)
    {
        var owner = _battle.Fighter(1000);
        var effect = (ITargetEffect)PassiveTestBattle.Make(new IncreaseAttackPassiveEffectModel(1));
        ((IPassiveEffect)effect).RegisterPassive(owner);
        // Two calls for the owner add 1 each, giving 2. For another id both return false and
        // nothing is added.
        Assert.Equal(carried, effect.DoEffect(id));
        Assert.Equal(carried, effect.DoEffect(id));
        Assert.Equal(atk, owner.atkMod);
        // A single cycle start takes back the whole sum, not just the last addition.
        _battle.PlanningCycle();
        Assert.Equal(0, owner.atkMod);
    }

    [Theory]
    [InlineData(0.5f, 2, false, "H1000>1 H1000>1", 0f, 2)]
    [InlineData(0.5f, 2, false, "H1000>1", 0.5f, 1)]
    [InlineData(0.5f, -1, false, "H1000>1 H1000>1 H1000>1 P", 0f, 3)]
    [InlineData(-0.2f, 2, false, "H1000>1 H1000>1", -0.2f, 0)]
    [InlineData(0.5f, -1, true, "P P H1000>1", 0.5f, 1)]
    public void IncreaseAttackPercent_lasts_its_hits_or_the_cycle_unless_its_holder_toggled_it(float percent, int hits, bool toggle,
        string script, float left, int notices)
    {
        var owner = _battle.Fighter(1000);
        _battle.Fighter(1);
        // With 2 hits the bonus goes at the owner's second hit, and with -1 it stays until the
        // cycle start; each hit that counts gives a notice. A negative percentage is not used up
        // by hits and gives none. A toggled bonus outlasts the cycle starts.
        var effect = PassiveTestBattle.Make(new IncreaseAttackPercentPassiveEffectModel(percent, hits));
        var count = 0;
        effect.OnTriggered += (_, _) => count++;
        ((IToggleEffect)effect).SetToggle(toggle);
        effect.RegisterPassive(owner);
        ((ITargetEffect)effect).DoEffect(1000);

        BattleScript.Play(_battle, script);
        Assert.Equal(left, owner.atkPercentMod, 5);
        Assert.Equal(notices, count);
        // Takes back only what is left. Where hits or the cycle have already ended the bonus, a
        // second removal would show as -0.5.
        effect.UnRegisterPassive();
        Assert.Equal(0f, owner.atkPercentMod, 5);
    }
}
