/*
 * Checks the passives that make their owner attack outside its own turn: DamageTarget, DualAttack,
 * ReflectDamagePerParry and Counter. Each test attaches one to the owner, 2000, sets it off with a
 * direct call, a hit or a script, and reads the outcome from the BusRecorder. Its Holding value
 * matters most: it must be 1 while a strike holds the battle loop and return to 0 afterwards, or
 * the battle would stand still. Seconds moves the headless host's time forward so that timed
 * releases can be checked on both sides of their due moment.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

/// <summary>
/// The test runner builds a new instance for each test case, so the battle, the recorder and both
/// fighters start fresh and no count carries over.
/// </summary>
public sealed class OwnStrikeTests : IDisposable
{
    private const int Owner = 2000;
    private const int Ally = 2001;
    private const int Player = PassiveTestBattle.Player;

    private readonly PassiveTestBattle _battle = new();
    private readonly BusRecorder _bus;
    private readonly FakeOwner _owner;
    private readonly FakeOwner _ally;

    public OwnStrikeTests()
    {
        // Created before a fighter or effect exists, so that nothing an effect publishes is
        // missed.
        _bus = new BusRecorder(_battle);
        _owner = _battle.Fighter(Owner);
        _ally = _battle.Fighter(Ally);
        _battle.Fighter(Player);
    }

    public void Dispose() => _battle.Dispose();

    private void Seconds(float s) => _battle.Host.Headless.RunSeconds(s);

    [Theory]
    [InlineData("DamageTarget Blunt 5", true, 5)]
    [InlineData("DamageTarget blunt 5", false, 5)]
    [InlineData("DamageTarget Sharp 7", false, 7)]
    public void DamageTarget_strikes_its_target_with_a_relic_hit(string group, bool blunt, int damage)
    {
        // Only the exact word Blunt makes the hit blunt; the lower-case spelling and other words
        // give an ordinary hit without an error.
        var strike = (ITargetEffect)_battle.Attach(group, _owner).Effect;

        Assert.True(strike.DoEffect(Ally));

        var hit = Assert.Single(_bus.Hits);
        // Just the damage and bluntness come from the text. The Relic weapon, impetra 1 and speed
        // 10 are the same in each case.
        Assert.Equal((true, Owner, Ally, AttackActionTypes.Weapon.Relic, damage, 1, 10, blunt),
            (hit.attackStart, hit.attackerID, Assert.Single(hit.targetID), hit.weaponType, hit.damage, hit.impetra, hit.speed, hit.blunt));
        Assert.False(hit.bluntPlus || hit.unblockable || hit.trueDamage);
    }

    [Fact]
    public void DamageTarget_holds_the_loop_for_a_second_with_the_owner_paused()
    {
        var strike = (ITargetEffect)_battle.Attach("DamageTarget Blunt 5", _owner).Effect;
        strike.DoEffect(Ally);

        // The hold and the pause are in place as soon as DoEffect returns, before time has moved.
        Assert.Equal(1, _bus.Holding);
        Assert.Equal(["pause"], _owner.TweenCalls);
        // 0.9 and then 1.1 seconds lie on either side of the one-second hold, so the test does not
        // depend on the exact frame of the release.
        Seconds(0.9f);
        Assert.Equal(1, _bus.Holding);
        Seconds(0.2f);
        Assert.Equal(0, _bus.Holding);
        Assert.Equal(["pause", "resume"], _owner.TweenCalls);
    }

    [Theory]
    [InlineData("announced")]
    [InlineData("object destroyed")]
    public void DamageTarget_whose_owner_is_gone_within_the_second_still_lets_the_battle_go_on(string how)
    {
        var strike = (ITargetEffect)_battle.Attach("DamageTarget Blunt 5", _owner).Effect;
        strike.DoEffect(Ally);
        Seconds(0.5f);
        // An owner can go in two ways, and each is tried alone: its death is announced while the
        // object still exists, or the object is gone without an announcement.
        if (how == "announced") _battle.Int(E.NotifyDeath, Owner);
        else _owner.ObjectAlive = false;

        Seconds(0.6f);

        Assert.Equal(0, _bus.Holding);
        // The hold ends on time, but the owner that is gone must not be asked to resume.
        Assert.Equal(["pause"], _owner.TweenCalls);
    }

    [Fact]
    public void DamageTarget_strikes_wait_each_for_their_own_id()
    {
        var strike = (ITargetEffect)_battle.Attach("DamageTarget X 1", _owner).Effect;
        strike.DoEffect(Ally);
        Seconds(0.5f);
        strike.DoEffect(Player);
        // The first strike began at 0 and the second at 0.5. At 1.1 only the first is over, and at
        // 1.6 both are.
        Seconds(0.6f);
        Assert.Equal(1, _bus.Holding);
        Seconds(0.5f);
        Assert.Equal(0, _bus.Holding);
        // Two different ids were completed. With a shared id, the end of the first strike could
        // release the second one too early.
        Assert.Equal(2, _bus.Completed.Distinct().Count());
    }

    // A planner that queues a ranged attack for the owner when asked, as an enemy with one does.
    private void OwnerCanShoot() =>
        _battle.Bus.SubscribeToEvent(E.MakeDualAttack, typeof(SendObjectEventArgs<int>), e =>
        {
            // The attack is queued from inside the request, so the effect already has its answer
            // when its own publish call returns.
            var id = ((SendObjectEventArgs<int>)e).value;
            _battle.Bus.TriggerEvent(E.AttackActionQueued, new TurnActionRegistrationEventArgs(id, Attacks.Of(5)));
        });

    [Theory]
    [InlineData(Ally, true, false, "1", 1)]
    [InlineData(Ally, false, false, "1", 0)]
    [InlineData(Player, true, false, "1", 0)]
    [InlineData(Owner, true, false, "1", 0)]
    [InlineData(Ally, true, true, "1", 0)]
    [InlineData(Ally, true, false, "0", 0)]
    public void DualAttack_joins_only_an_allys_hit_while_able(int attacker, bool start, bool shocked, string chance, int joined)
    {
        // The first case is the one that joins, and each other case changes a single condition:
        // not the start of the attack, the player as attacker, the owner itself, a shocked owner,
        // or a chance of 0. Chances of 1 and 0 keep luck out of the result.
        OwnerCanShoot();
        var dual = _battle.Attach("DualAttack " + chance, _owner);
        // Set after attaching, so the effect has to look at the owner's state when the hit comes,
        // not at registration.
        _owner.shocked = shocked;

        _battle.Hit(attacker, [Player], start);

        Assert.Equal(joined, _bus.Count(E.MakeDualAttack));
        Assert.Equal(joined, dual.Notices);
        Assert.Equal(joined, _bus.Holding);
    }

    [Fact]
    public void DualAttack_holds_the_loop_until_the_owner_ends_its_attack_and_runs_once_at_a_time()
    {
        OwnerCanShoot();
        _battle.Attach("DualAttack 1", _owner);

        // The second hit arrives while the first dual attack is still open and must not ask for
        // another.
        _battle.Hit(Ally, [Player]);
        _battle.Hit(Ally, [Player]);
        Assert.Equal(1, _bus.Count(E.MakeDualAttack));
        // The end of the ally's turn is not the end of the dual attack; only the owner's own
        // TurnComplete releases the hold.
        _battle.Int(E.TurnComplete, Ally);
        Assert.Equal(1, _bus.Holding);

        _battle.Int(E.TurnComplete, Owner);
        Assert.Equal(0, _bus.Holding);
        _battle.Hit(Ally, [Player]);
        Assert.Equal(2, _bus.Count(E.MakeDualAttack));
    }

    [Theory]
    [InlineData("nothing queued")]
    [InlineData("owner dies")]
    [InlineData("unregistered")]
    public void DualAttack_never_holds_the_loop_for_good(string what)
    {
        // Without this planner nobody answers the request, and no TurnComplete of the owner would
        // follow. The effect has to let go by itself.
        if (what != "nothing queued") OwnerCanShoot();
        var dual = _battle.Attach("DualAttack 1", _owner);

        _battle.Hit(Ally, [Player]);
        if (what == "owner dies")
        {
            // Unregistered before the death is announced, so the release must not depend on the
            // effect still hearing that announcement.
            dual.Effect.UnRegisterPassive();
            _battle.Int(E.NotifyDeath, Owner);
        }
        if (what == "unregistered") dual.Effect.UnRegisterPassive();

        Assert.Equal(0, _bus.Holding);
        // The mark for a running dual attack has to be cleared along with the hold.
        Assert.False(((DualAttackPassiveEffect)dual.Effect).triggered);
    }

    [Fact]
    public void DualAttack_is_freed_by_the_owners_death_even_while_still_registered()
    {
        OwnerCanShoot();
        var dual = _battle.Attach("DualAttack 1", _owner);
        _battle.Hit(Ally, [Player]);

        _battle.Int(E.NotifyDeath, Owner);

        Assert.Equal(0, _bus.Holding);
        // The effect is still registered, so a new hit is joined again; two notices show that the
        // death freed it for further use.
        _battle.Hit(Ally, [Player]);
        Assert.Equal(2, dual.Notices);
    }

    [Fact]
    public void DualAttack_record_needs_a_ranged_owner_and_no_other_kind_does()
    {
        Assert.True(PassiveTestBattle.Record("DualAttack 0.5").rangedRequired);
        Assert.False(PassiveTestBattle.Record("DamageTarget Blunt 5").rangedRequired);
    }

    [Theory]
    // damage per parry, strikes per cycle, owner's flat and percentage bonus, story, struck damages
    [InlineData(2, 1, 0, 0f, "Parry2000>2001 Parry2000>2001 Parry2000>2001 T2001", "6")]
    [InlineData(2, 1, 1, 0.5f, "Parry2000>2001 Parry2000>2001 Parry2000>2001 T2001", "10")]
    [InlineData(2, 1, 0, 0f, "Parry2000>2001 T2000 Parry2000>2001 T2001", "4")]
    [InlineData(2, 1, 0, 0f, "Parry2000>2001 T2001 Parry2000>2001 T2001 P Parry2000>2001 T2001", "2 2")]
    [InlineData(2, 5, 0, 0f, "Parry2000>2001 T2001 T2001 Parry2000>2001 T2001", "2 2")]
    [InlineData(2, 1, -2, 0f, "Parry2000>2001 T2001", "")]
    [InlineData(2, 1, 0, 0f, "Parry2001>2000 T2001", "")]
    [InlineData(2, 0, 0, 0f, "Parry2000>2001 T2001", "")]
    public void ReflectDamagePerParry_strikes_the_combatant_whose_turn_ended(int perParry, int times, int atkMod, float pct, string story, string struck)
    {
        // Three parries at 2 each make 6, and a flat 1 with 50 percent raises that to 10, in whole
        // numbers. The owner's own turn end, T2000, neither strikes nor clears the count, so the
        // parries on both sides of it give 4. The strikes allowed per cycle are renewed by P, and
        // a total of 0, as in 2 - 2, strikes nobody.
        var reflect = _battle.Attach($"ReflectDamagePerParry {perParry} {times}", _owner);
        _owner.atkMod = atkMod;
        _owner.atkPercentMod = pct;

        BattleScript.Play(_battle, story);

        Assert.Equal(struck, string.Join(" ", _bus.Hits.Select(h => h.damage)));
        // Assert.All also passes on an empty list, so the cases without a strike are decided by
        // the comparison above.
        Assert.All(_bus.Hits, h => Assert.Equal((Owner, Ally, AttackActionTypes.Weapon.Relic, false), (h.attackerID, h.targetID.Single(), h.weaponType, h.blunt)));
        Assert.Equal(_bus.Hits.Count, reflect.Notices);
    }

    [Fact]
    public void ReflectDamagePerParry_with_one_strike_per_cycle_still_clears_later_counts()
    {
        var reflect = (ReflectDamagePerParryPassiveEffect)_battle.Attach("ReflectDamagePerParry 2 1", _owner).Effect;

        // The first turn end uses up the cycle's only strike. The two later parries are still
        // counted and must be dropped at the next turn end, or they would add to a strike in the
        // following cycle.
        BattleScript.Play(_battle, "Parry2000>2001 T2001 Parry2000>2001 Parry2000>2001 T2001");

        Assert.Single(_bus.Hits);
        Assert.Equal(0, reflect.parryCounter);
    }

    [Fact]
    public void ReflectDamagePerParry_holds_the_loop_for_its_strike_only_while_the_owner_exists()
    {
        _battle.Attach("ReflectDamagePerParry 2 3", _owner);
        BattleScript.Play(_battle, "Parry2000>2001 T2001");
        Assert.Equal(1, _bus.Holding);
        Seconds(0.5f);
        Assert.Equal(1, _bus.Holding);
        // This hold is shorter than that of DamageTarget: it ends between 0.5 and 0.7 seconds.
        Seconds(0.2f);
        Assert.Equal(0, _bus.Holding);

        // Three strikes per cycle are allowed and only one is used, so the missing second strike
        // comes from the owner's object being gone, not from the limit.
        _owner.ObjectAlive = false;
        BattleScript.Play(_battle, "Parry2000>2001 T2001");
        Assert.Single(_bus.Hits);
    }

    // The time bar: every push moves the unit one step later, at most to 10, and answers at once.
    private void TimeBar(Dictionary<int, int> speeds) =>
        _battle.Bus.SubscribeToEvent(E.PushCharacterSpeed, typeof(PushUnitSpeedArgs), e =>
        {
            var p = (PushUnitSpeedArgs)e;
            // A unit without an entry gets no answer at all: its callback is not called.
            if (!speeds.TryGetValue(p.characterID, out var s)) return;
            speeds[p.characterID] = Math.Min(10, s + p.numToPush);
            // The callback runs inside the publish call, so the effect knows the new place before
            // it goes on.
            p.callbackSpeed?.Invoke(speeds[p.characterID]);
        });

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(3, false)]
    public void Counter_strikes_back_when_the_push_brings_the_attacker_level_with_the_owner(int attackerSpeed, bool counters)
    {
        // The push adds 1 and the owner's action stands at 5: an attacker at 4 arrives at 5 and is
        // struck, one at 5 arrives at 6 and is struck, and one at 3 only reaches 4.
        var speeds = new Dictionary<int, int> { [Ally] = attackerSpeed };
        TimeBar(speeds);
        _ally.maximumImpetra = 7;
        var counter = _battle.Attach("Counter", _owner);
        _battle.PlanningCycle();
        _battle.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(Owner, Attacks.Of(5)));

        BattleScript.Play(_battle, "Parry2000>2001");

        // The push and its notice come in all three cases; only the strike depends on where the
        // attacker ends up.
        Assert.Equal(attackerSpeed + 1, speeds[Ally]);
        Assert.Equal(1, counter.Notices);
        if (!counters)
        {
            Assert.Empty(_bus.Hits);
            Assert.Equal(0, _ally.nextActionCalls);
            return;
        }
        var hit = Assert.Single(_bus.Hits);
        // The damage of 7 is the attacker's maximumImpetra, set above, and not a number from the
        // effect's text.
        Assert.Equal((Owner, Ally, 7, true, AttackActionTypes.Weapon.Relic), (hit.attackerID, hit.targetID.Single(), hit.damage, hit.blunt, hit.weaponType));
        Assert.Equal(1, _ally.nextActionCalls);
        Assert.Equal(1, _bus.Holding);
        Seconds(1.1f);
        Assert.Equal(0, _bus.Holding);
    }

    [Theory]
    [InlineData("S2000")]
    [InlineData("R2000")]
    [InlineData("S2001 S2000")]
    public void Counter_does_nothing_once_the_owner_has_acted_or_rested(string story)
    {
        // At 9 the attacker is pushed to 10, well past the owner's 5, so only the owner's having
        // acted or rested can keep the counter back.
        TimeBar(new Dictionary<int, int> { [Ally] = 9 });
        var counter = _battle.Attach("Counter", _owner);
        _battle.PlanningCycle();
        _battle.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(Owner, Attacks.Of(5)));

        BattleScript.Play(_battle, story + " Parry2000>2001");

        Assert.Equal(0, counter.Notices);
        Assert.Empty(_bus.Hits);
        // A new cycle with a newly submitted action makes the same parry count again, which shows
        // that the block lasts only for the cycle.
        BattleScript.Play(_battle, "P");
        _battle.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(Owner, Attacks.Of(5)));
        BattleScript.Play(_battle, "Parry2000>2001");
        Assert.Single(_bus.Hits);
    }

    [Fact]
    public void Counter_without_the_attacker_in_play_strikes_nobody()
    {
        // Attacker 3000 has a place on the time bar, so the push is answered, but no combatant in
        // the battle has that id.
        TimeBar(new Dictionary<int, int> { [3000] = 9 });
        _battle.Attach("Counter", _owner);
        _battle.PlanningCycle();

        BattleScript.Play(_battle, "Parry2000>3000");

        Assert.Empty(_bus.Hits);
        Assert.Equal(0, _bus.Holding);
    }
}
