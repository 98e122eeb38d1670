/*
 * Exercises a combatant from outside, through bus events and its own C# events, to check that the
 * parts it is built from act in its name. One test kills the enemy and then sends requests that a
 * live combatant would answer. The other runs a whole attack turn and records the order and sender
 * of the events raised. Both use a stage with a player and one enemy.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Combat;

/// <summary>The combatant answers through the parts it owns; what they do on the bus and in-process is its own.</summary>
public class CombatantPartsTests
{
    /// <summary>
    /// A hit of 99 against 20 health is certain to kill. The wait is bounded at 400 frames, or 6.25
    /// seconds of stage time, so a death that never finishes fails the assertion instead of
    /// hanging.
    /// </summary>
    [Fact]
    public void A_combatant_killed_by_a_hit_stops_answering_the_bus_once_its_death_has_played()
    {
        using var stage = new CombatStage();
        var enemy = stage.Enemy;
        Assert.True(stage.Bus.OwnedCount(enemy) > 0);

        stage.Bus.TriggerEvent(E.AttackInitiated, new AttackEventArgs(true, stage.Player.CharacterID, [enemy.CharacterID], W.Sword, 99, 1, 5,
            false, false, false, false, null, null));
        stage.Host.Headless.RunUntil(() => enemy.IsDestroyed, 400);

        Assert.True(enemy.IsDestroyed);
        // Every part listened on the combatant's behalf, so every subscription went with it.
        Assert.Equal(0, stage.Bus.OwnedCount(enemy));
        // Each request below is one the enemy would have answered or obeyed while alive. Only the
        // player reports its health, the lookup by id calls nobody back, and the shield keeps its
        // value.
        var healths = new List<(int id, int health)>();
        stage.Bus.TriggerEvent(E.RequestIDsAndHealth, new IDAndHealthEventArgs((id, h) => healths.Add((id, h))));
        Assert.Equal([(stage.Player.model.id, stage.Player.health)], healths);
        var found = false;
        stage.Bus.TriggerEvent(E.RequestControllerByID, new RequestControllerArgs(enemy.CharacterID, _ => found = true));
        Assert.False(found);
        var shield = enemy.shield;
        stage.Bus.TriggerEvent(E.ModifyShieldOfID, new SendObjectEventArgs<(int, int)>((enemy.CharacterID, 5)));
        Assert.Equal(shield, enemy.shield);
    }

    /// <summary>
    /// Subscribers compare or cast the sender, so an event raised by an inner part must still carry
    /// the combatant.
    /// </summary>
    [Fact]
    public void Every_in_process_event_of_an_attack_turn_comes_from_the_combatant_itself()
    {
        var card = CombatStage.Melee(hits: [2, 3]);
        using var stage = new CombatStage([card]);
        var enemy = stage.Enemy;
        // A flat bonus of 1 turns the hits 2 and 3 into 3 and 4, which makes the buff event fire
        // for each hit.
        enemy.atkMod = 1;
        var senders = new List<(string what, object? sender)>();
        enemy.OnAttackBuffed += (s, _) => senders.Add(("buffed", s));
        enemy.OnUnblockableAttack += (s, _) => senders.Add(("unblockable", s));
        enemy.OnRequestNextAction += (s, _) => senders.Add(("next", s));
        enemy.OnTurnComplete += (s, _) => senders.Add(("complete", s));
        enemy.OnImpetraChanged += (s, _) => senders.Add(("impetra", s));
        enemy.OnRestStateChanged += (s, _) => senders.Add(("rest", s));
        stage.Player.OnHealthChanged += (s, _) => senders.Add(("health", s));
        stage.Player.OnOverflowHealthChanged += (s, _) => senders.Add(("overflow", s));

        stage.StartTurn(enemy, card);
        Assert.True(stage.RunTurn(enemy));
        enemy.impetra = 1;
        enemy.resting = true;
        stage.Player.overflowHealth = 2;

        // Each hit gives buffed, health, unblockable in that order; next and complete follow once,
        // after the last hit. The final three come from the setters called after the turn.
        Assert.Equal(["buffed", "health", "unblockable", "buffed", "health", "unblockable", "next", "complete", "impetra", "rest", "overflow"],
            senders.Select(s => s.what).ToList());
        Assert.All(senders, s => Assert.Same(s.what is "health" or "overflow" ? stage.Player : enemy, s.sender));
        Assert.Equal(20 - 3 - 4, stage.Player.health);
    }
}
