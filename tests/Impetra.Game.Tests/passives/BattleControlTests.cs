/*
 * Tests the passives that steer a battle: stunning, summoning enemies, handing a relic to allies
 * and taunting. The constructor sets up a player, the owner 2000 and two more fighters, and
 * answers requests for all ids on the bus. Tests attach a passive, usually run a planning cycle so
 * that it can gather the ids it needs, and then trigger it directly or through events. Results are
 * read from the bus recorder, the stub links that record summons and supply relics, and the fake
 * fighters themselves.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

public sealed class BattleControlTests : IDisposable
{
    private const int Owner = 2000;
    private const int Player = PassiveTestBattle.Player;

    private readonly PassiveTestBattle _battle = new();
    private readonly BusRecorder _bus;
    private readonly StubLinks _links = new();
    private readonly FakeOwner _owner;

    public BattleControlTests()
    {
        _bus = new BusRecorder(_battle);
        // The order of creation matters: ids are answered in this order, and the stun tests expect
        // "1000 2001 2002", with the player first.
        _battle.Fighter(Player);
        _owner = _battle.Fighter(Owner);
        _battle.Fighter(2001);
        _battle.Fighter(2002);
        // Every acting combatant answers with its id.
        _battle.Bus.SubscribeToEvent(E.RequestAllIDs, typeof(RequestAllIDArgs), e =>
        {
            // Loops over a copy, so a callback may add or remove combatants without breaking the
            // loop.
            foreach (var c in _battle.Combatants.ToList()) ((RequestAllIDArgs)e).callback(c.CharacterID);
        });
    }

    public void Dispose()
    {
        _links.Dispose();
        _battle.Dispose();
    }

    /// <summary>
    /// Built anew from all recorded events at each read and not cleared in between, so a second
    /// stun in one test appends to the first.
    /// </summary>
    private string Skipped => string.Join(" ", _bus.Ints.Where(i => i.e == E.SkipCharacterTurn).Select(i => i.value));

    [Theory]
    [InlineData("N", Owner, "2000")]
    [InlineData("N", 2001, "2001")]
    [InlineData("Y", 2001, "1000 2001 2002")]
    public void StunTarget_skips_the_given_turn_or_every_turn_but_the_owners(string all, int target, string skipped)
    {
        var stun = (ITargetEffect)_battle.Attach("StunTarget " + all, _owner).Effect;
        // The effect collects the combatants' ids at the planning cycle, so this has to come
        // before DoEffect. With "Y" the given target does not narrow the result: all but the owner
        // are skipped.
        _battle.PlanningCycle();

        Assert.True(stun.DoEffect(target));

        Assert.Equal(skipped, Skipped);
        Assert.Contains(_battle.Lines, l => l.Contains("[INFO][passives] Stunning " + skipped.Split(' ')[0] + "'s turn"));
    }

    [Fact]
    public void StunTarget_without_a_target_stuns_the_combatants_of_this_cycle()
    {
        var stun = _battle.Attach("StunTarget N", _owner).Effect;
        _battle.PlanningCycle();
        // Joins after the ids were collected, so the first stun misses 2003 and only the one after
        // the next cycle reaches it.
        _battle.Fighter(2003);

        Assert.True(((ITriggerEffect)stun).DoEffect());
        Assert.Equal("1000 2001 2002", Skipped);

        _battle.PlanningCycle();
        ((ITriggerEffect)stun).DoEffect();
        // The text holds both stuns: three ids from the first, then four from the second, now with
        // 2003.
        Assert.Equal("1000 2001 2002 1000 2001 2002 2003", Skipped);
    }

    [Theory]
    [InlineData("T2000", 1)]
    [InlineData("T2001", 0)]
    [InlineData("T2000 T2000", 2)]
    public void UseEnemyAttack_summons_an_enemy_of_the_first_regions_after_each_owner_turn(string story, int summons)
    {
        // The passive picks from the enemy table, so the registry has to exist before the story is
        // played; it is removed again when the test ends.
        using var db = new DatabaseScope(_battle);
        _owner.AttackTarget.Add(Player);
        _owner.Position = new System.Numerics.Vector3(2, 3, 0);
        var use = _battle.Attach("UseEnemyAttack", _owner);

        BattleScript.Play(_battle, story);

        Assert.Equal(summons, _links.Summons.Count);
        Assert.Equal(summons, use.Notices);
        Assert.Equal(summons, _bus.Prepended.Count);
        Assert.All(_links.Summons, s =>
        {
            Assert.Equal(Owner, s.owner);
            // The summon gets the owner's own target list and not a copy of it.
            Assert.Same(_owner.AttackTarget, s.targets);
            Assert.Equal(0.5f, s.delay);
            Assert.Equal(_owner.Position, s.position);
            // The enemy is checked by its region only, 1 to 3 inclusive, so the test does not
            // depend on which one is picked.
            Assert.InRange(s.enemy.regionID, 1, 3);
        });
    }

    [Theory]
    [InlineData(false, "T2000")]
    [InlineData(true, "T2000")]
    public void UseEnemyAttack_does_nothing_without_targets_or_after_the_game_is_over(bool targets, string story)
    {
        using var db = new DatabaseScope(_battle);
        if (targets) _owner.AttackTarget.Add(Player);
        _battle.Attach("UseEnemyAttack", _owner);
        // GameOver is raised after attaching, because the passive can only hear it once it is on
        // the bus. The other row leaves the target list empty instead.
        if (targets) _battle.Bus.TriggerEvent(E.GameOver, new SendObjectEventArgs<bool>(false));

        BattleScript.Play(_battle, story);

        Assert.Empty(_links.Summons);
    }

    [Fact]
    public void GrantAbilityToAllies_gives_the_relic_once_to_every_combatant_but_the_player()
    {
        _links.Relics[7] = "Horn";
        var holder = _battle.Combatants.Single(c => c.CharacterID == 2001);
        // This fighter already has the relic, so nothing may be added to it.
        holder.relicIds.Add(7);
        var newcomer = _battle.Combatants.Single(c => c.CharacterID == 2002);
        _battle.Attach("GrantAbilityToAllies 7", _owner);

        _battle.PlanningCycle();
        Assert.Equal([7], _owner.relicIds);
        Assert.Single(newcomer.addedRelics);
        // The allies receive the same relic object, not one each.
        Assert.Same(_owner.addedRelics[0], newcomer.addedRelics[0]);
        Assert.Empty(holder.addedRelics);
        Assert.Empty(_battle.Combatants.Single(c => c.CharacterID == Player).addedRelics);
        Assert.Contains(_battle.Lines, l => l.Contains("[DEBUG][enemy] Ability Horn has been added to Fighter2002"));

        // A fighter that loses the relic does not get it again at the next cycle: addedRelics
        // stays at one entry.
        newcomer.RemoveRelic(7);
        _battle.PlanningCycle();
        Assert.Single(newcomer.addedRelics);
        Assert.Single(_owner.addedRelics);
    }

    [Fact]
    public void GrantAbilityToAllies_takes_the_relic_back_from_those_still_in_play()
    {
        _links.Relics[7] = "Horn";
        var grant = _battle.Attach("GrantAbilityToAllies 7", _owner);
        _battle.PlanningCycle();
        var gone = _battle.Combatants.Single(c => c.CharacterID == 2002);
        // Leaves play before the passive is unregistered, so the take-back must pass this fighter
        // over although it was given the relic.
        _battle.Combatants.Remove(gone);

        grant.Effect.UnRegisterPassive();

        Assert.Equal([7], _owner.removedRelics);
        Assert.Empty(gone.removedRelics);
        // Another cycle after unregistering must grant nothing, so the owner still has the single
        // relic added before.
        _battle.PlanningCycle();
        Assert.Single(_owner.addedRelics);
    }

    [Fact]
    public void GrantAbilityToAllies_with_a_relic_the_table_lacks_logs_it_and_grants_nothing()
    {
        // The stub links hold no relic 99, so the lookup fails at the cycle. The failure is logged
        // with the id and the battle goes on.
        _battle.Attach("GrantAbilityToAllies 99", _owner);

        _battle.PlanningCycle();

        Assert.All(_battle.Combatants, c => Assert.Empty(c.addedRelics));
        Assert.Contains(_battle.Lines, l => l.Contains("ERROR") && l.Contains("99"));
    }

    // The player's input: picking a target sets it and announces it.
    private List<int> PlayerInput()
    {
        var targets = new List<int>();
        _battle.Bus.SubscribeToEvent(E.PickTarget, typeof(SendObjectEventArgs<int>), e =>
        {
            var id = ((SendObjectEventArgs<int>)e).value;
            // Recorded before the announcement, because that event can lead to another pick inside
            // this call; the list then keeps the order of the picks. The caller gets this same
            // list and sees it grow.
            targets.Add(id);
            _battle.Int(E.PostTargetPicked, id);
        });
        return targets;
    }

    [Theory]
    [InlineData(2003, "2001 2002", 1)]
    [InlineData(2001, "", 0)]
    [InlineData(2002, "", 0)]
    public void Taunts_draw_the_players_pick_onto_the_taunting_enemies(int picked, string retargets, int notices)
    {
        var picks = PlayerInput();
        var a = _battle.Attach("Taunt", _battle.Combatants.Single(c => c.CharacterID == 2001));
        var b = _battle.Attach("Taunt", _battle.Combatants.Single(c => c.CharacterID == 2002));
        // Both taunts are attached before the cycle, so each learns of the other. Picking 2003
        // draws one retarget from each, "2001 2002", and then stops; picking either taunting enemy
        // draws none.
        _battle.PlanningCycle();

        // Announces the pick directly and not through PickTarget, so the list holds only the
        // retargets made by the taunts.
        _battle.Int(E.PostTargetPicked, picked);

        Assert.Equal(retargets, string.Join(" ", picks));
        Assert.Equal((notices, notices), (a.Notices, b.Notices));
    }

    // Taunts gained after the cycle began (a boss's phase relic) know no taunting owner yet, not even their own.
    [Theory]
    [InlineData(2003, "2001 2002", 1, 1)]
    [InlineData(2001, "2002", 0, 1)]
    [InlineData(2002, "2001", 1, 0)]
    public void Taunts_gained_during_a_cycle_draw_the_pick_once(int picked, string retargets, int noticesA, int noticesB)
    {
        var picks = PlayerInput();
        // The cycle runs before the taunts are attached. Picking 2001 therefore makes the second
        // taunt answer with 2002, and the first does not pull the target back, so the exchange
        // ends after one retarget.
        _battle.PlanningCycle();
        var a = _battle.Attach("Taunt", _battle.Combatants.Single(c => c.CharacterID == 2001));
        var b = _battle.Attach("Taunt", _battle.Combatants.Single(c => c.CharacterID == 2002));

        _battle.Int(E.PostTargetPicked, picked);

        Assert.Equal(retargets, string.Join(" ", picks));
        Assert.Equal((noticesA, noticesB), (a.Notices, b.Notices));
    }

    [Fact]
    public void An_unregistered_taunt_no_longer_answers_or_retargets()
    {
        var picks = PlayerInput();
        var a = _battle.Attach("Taunt", _battle.Combatants.Single(c => c.CharacterID == 2001));
        _battle.Attach("Taunt", _battle.Combatants.Single(c => c.CharacterID == 2002));
        // Unregistered before the cycle, so 2001 is no longer known as a taunting enemy. Picking
        // it now leads to 2002, where two active taunts would have left the pick alone.
        a.Effect.UnRegisterPassive();
        _battle.PlanningCycle();

        _battle.Int(E.PostTargetPicked, 2001);

        Assert.Equal([2002], picks);
    }
}

/// <summary>The content registry with every shipped table, for the kinds that read the attack or enemy table.</summary>
public sealed class DatabaseScope : IDisposable
{
    private readonly DatabaseController _registry;

    /// <summary>
    /// The registry lives on the battle's host, so the scope has to end before the battle is
    /// disposed; a using in the test body does that.
    /// </summary>
    public DatabaseScope(PassiveTestBattle battle) => _registry = battle.Host.Add<DatabaseController>("db");

    /// <summary>
    /// Destroys the whole game object, and the registry component goes with it.
    /// </summary>
    public void Dispose() => Impetra.Engine.GameObject.Destroy(_registry.GameObject);
}
