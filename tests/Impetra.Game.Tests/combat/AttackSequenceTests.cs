/*
 * Plays whole enemy turns on a simulated combat stage and checks the events, health and log lines
 * they leave behind. A test builds a stage with the cards it will use, queues them with StartTurn,
 * and advances frames until the turn completes; some interfere midway with a key press, an event
 * or a death. The stage's event bus carries hits, results and turn completion, so tests either
 * subscribe before the turn starts or query the recorded events afterwards. Across these cases the
 * turn must end whatever happens to the attack.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;
using Judgement = Impetra.Game.Combat.PlayerBlockComponent.BlockState;

namespace Impetra.Game.Tests.Combat;

public class AttackSequenceTests
{
    [Fact]
    public void A_melee_attack_of_three_hits_deals_each_hit_on_its_attack_start_and_completes_the_turn()
    {
        var card = CombatStage.Melee(hits: [2, 3, 4]);
        using var stage = new CombatStage([card]);
        // Filled while the events are being published, since health read after the turn would show
        // only the final value.
        var healthAtHit = new List<int>();
        stage.Bus.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), e =>
        {
            if (((AttackEventArgs)e).attackStart) healthAtHit.Add(stage.Player.health);
        });

        stage.StartTurn(stage.Enemy, card);
        Assert.True(stage.RunTurn(stage.Enemy));

        // Each hit publishes the event twice with the same damage, first with attackStart true and
        // then false, so three hits make six entries. Only the first of each pair costs health: 20
        // - 2 - 3 - 4 = 11.
        var hits = stage.Of<AttackEventArgs>(E.AttackInitiated).ToList();
        Assert.Equal([true, false, true, false, true, false], hits.Select(h => h.attackStart));
        Assert.Equal([2, 2, 3, 3, 4, 4], hits.Select(h => h.damage));
        // Each hit's damage is taken inside its own "AttackStart" publication (this listener hears it after the target).
        Assert.Equal([18, 15, 11], healthAtHit);
        Assert.Equal(11, stage.Player.health);
        Assert.Equal(3, stage.Count(E.PlayerHitResolved));
        Assert.All(stage.Results, r => Assert.Equal(Judgement.None, r.blockState));
        // The dash brought the attacker to the player's attack point.
        Assert.Equal(stage.PlayerSlot.attackPosition.X, stage.Enemy.Transform.Position.X, 3);
        // The finished turn must leave no current action and a cleared dash flag, so that a later
        // turn starts from a clean state.
        Assert.Null(stage.Enemy.currentAction);
        Assert.False(stage.Enemy.dashed);
    }

    [Fact]
    public void A_chained_attack_follows_without_a_second_dash_and_is_announced_as_chained()
    {
        var first = CombatStage.Melee(anim: "wolfBite", hits: [1, 1]);
        var second = CombatStage.Melee(anim: "wolfClaw", hits: [2, 2]);
        using var stage = new CombatStage([first, second]);

        stage.StartTurn(stage.Enemy, first, second);
        Assert.True(stage.RunTurn(stage.Enemy));

        // Both hits of both attacks land: 20 - 1 - 1 - 2 - 2 = 14.
        Assert.Equal(14, stage.Player.health);
        var chained = Assert.Single(stage.Of<AttackChainedArgs>(E.AttackChained));
        Assert.Equal(stage.Enemy.CharacterID, chained.attackerID);
        // One dash line for two attacks shows that the chained one starts from where the first
        // left the attacker.
        Assert.Single(stage.Host.Lines, l => l.Contains("has started dash animation"));
        Assert.Single(stage.Host.Lines, l => l.Contains("is chaining an attack animation!"));
    }

    [Fact]
    public void A_parried_interruptible_attack_drops_its_remaining_hits_and_the_turn_still_ends()
    {
        var card = CombatStage.Melee(hits: [2, 2, 2], interruptible: true);
        // The helper takes a factory so it can rehearse the attack on a stage of its own; the
        // resulting frame number is valid here because the second stage is built from the same
        // card.
        var hitFrame = CombatStage.RehearseHitFrame(() => new CombatStage([card]), card);
        using var stage = new CombatStage([card]);
        stage.StartTurn(stage.Enemy, card);
        // Pressing eight frames before the hit falls inside the parry window; moving the press may
        // change the judgement.
        stage.RunToFrame(hitFrame - 8);
        stage.Press();
        Assert.True(stage.RunTurn(stage.Enemy));

        // A single result for a three-hit card shows the last two hits were dropped, and the
        // unchanged 20 health shows the parried hit cost nothing.
        Assert.Equal(Judgement.Parry, Assert.Single(stage.Results).blockState);
        Assert.Equal(20, stage.Player.health);
        Assert.Single(stage.Of<SendIDAndIntArgs>(E.EnemyParried), p => p.id == stage.Player.CharacterID && p.arg == stage.Enemy.CharacterID);
    }

    // A free attack that joins an ally's shot can start just as the next planning cycle does; the cycle's reset of
    // guard poses must leave the attack's clip playing, or the attack never ends and its turn never completes.
    [Fact]
    public void A_shot_under_way_when_a_planning_cycle_starts_plays_to_its_end()
    {
        var card = CombatStage.Ranged();
        using var stage = new CombatStage([card]);
        stage.StartTurn(stage.Enemy, card);
        // The event has to arrive mid-attack, so the test waits for an action to begin and then
        // lets two more frames pass.
        Assert.True(stage.Host.Headless.RunUntil(() => stage.Enemy.currentAction != null, 100));
        stage.Frames(2);

        stage.Bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(Impetra.Game.Flow.PlanningTurn)));

        Assert.True(stage.RunTurn(stage.Enemy));
        // The turn may complete before the shot lands, so the result is awaited separately.
        Assert.True(stage.Host.Headless.RunUntil(() => stage.Results.Count > 0, 200));
        Assert.Null(stage.Enemy.currentAction);
    }

    [Fact]
    public void A_zero_length_dash_still_strikes_and_completes_the_turn()
    {
        var card = CombatStage.Melee(hits: [3]);
        using var stage = new CombatStage([card]);
        // Puts the attacker on its destination beforehand, leaving the dash no distance to cover.
        stage.Enemy.Transform.Position = stage.PlayerSlot.attackPosition;

        stage.StartTurn(stage.Enemy, card);
        Assert.True(stage.RunTurn(stage.Enemy, 3f));
        Assert.Equal(17, stage.Player.health);
    }

    [Fact]
    public void A_target_that_gives_no_attack_position_is_struck_in_place()
    {
        var card = CombatStage.Melee(hits: [3]);
        using var stage = new CombatStage([card]);
        // Without a slot the target has no attack position to offer, so the attacker has nowhere
        // to dash.
        stage.Player.slot = null;

        stage.StartTurn(stage.Enemy, card);
        Assert.True(stage.RunTurn(stage.Enemy, 3f));
        Assert.Equal(17, stage.Player.health);
    }

    [Fact]
    public void An_attack_whose_clip_is_missing_deals_its_hits_at_once_and_the_turn_ends()
    {
        var card = CombatStage.Melee(anim: "noSuchClip", hits: [1, 2]);
        // The stage is given no card, unlike in the tests around it. The hits must then land
        // without a clip to time them: 20 - 1 - 2 = 17.
        using var stage = new CombatStage();

        stage.StartTurn(stage.Enemy, card);
        Assert.True(stage.RunTurn(stage.Enemy, 3f));
        Assert.Equal(17, stage.Player.health);
    }

    [Fact]
    public void An_attacker_that_dies_during_its_own_attack_still_completes_its_turn_once()
    {
        var card = CombatStage.Melee(hits: [1, 1, 1]);
        // One point of health makes the single reflected blow below fatal.
        using var stage = new CombatStage([card], enemyHealth: 1);
        // A reflected blow kills the attacker on its first hit.
        stage.Bus.SubscribeToEvent(E.AttackResult, typeof(AttackResultArgs), e =>
        {
            var r = (AttackResultArgs)e;
            // The IsDying check keeps a later result from damaging an attacker that is already on
            // its way out.
            if (r.attackArgs.attackerID == stage.Enemy.CharacterID && !stage.Enemy.IsDying) stage.Enemy.TakeDamage(1);
        });

        stage.StartTurn(stage.Enemy, card);
        Assert.True(stage.RunTurn(stage.Enemy, 3f));
        // Extra frames give a second TurnComplete time to show up and the dying attacker time to
        // be destroyed; checking at once could miss both.
        stage.Frames(64);

        Assert.Equal(1, stage.Of<SendObjectEventArgs<int>>(E.TurnComplete).Count(t => t.value == stage.Enemy.CharacterID));
        // Only the first of three hits lands, because the attacker's death cancels the rest.
        Assert.Equal(19, stage.Player.health);
        Assert.True(stage.Enemy.GameObject.IsDestroyed);
    }

    [Fact]
    public void Breaking_a_target_refills_the_attacker_less_the_cost_of_its_queued_attacks()
    {
        using var stage = new CombatStage(enemyImpetra: 1);
        stage.Enemy.maximumImpetra = 10;
        stage.Enemy.attackActions.Add(new AttackAction(CombatStage.Melee(cost: 2)));
        stage.Enemy.attackActions.Add(new AttackAction(CombatStage.Melee(cost: 3)));

        stage.Bus.TriggerEvent(E.AttackBrokeEnemy, new SendObjectEventArgs<int>(stage.Enemy.CharacterID));

        // The refill goes to the maximum and then sets aside the queued costs: 10 - (2 + 3) = 5,
        // whatever the starting 1. The popup still announces the full +10.
        Assert.Equal(5, stage.Enemy.impetra);
        Assert.Contains(stage.Of<DisplayPopupTextEventArgs>(E.PopupText), p => p.textToDisplay == "+10" + Constants.IconStrings.dynamicImpetraIcon);
    }
}

public class DashTests
{
    [Fact]
    public void An_attack_that_ends_before_its_dash_arrives_hands_the_dash_to_the_next_attack()
    {
        // Starting at a quarter of the way, a one-hit clip is over long before the dash ends.
        var first = new AttackActionModel(1, "Nip", "", "", "wolfNip", "", false, [1], false, false, false, false, false, false, 1, 5,
            W.Enemy, 0.25f, AttackAction.TransitionPosition.Front, AttackAction.TransitionPosition.Back);
        var second = CombatStage.Melee(anim: "wolfClaw", hits: [2]);
        using var stage = new CombatStage([first, second]);
        // The speed has to leave the dash unfinished when the first attack ends; a much faster
        // dash would arrive early and the handover would go untested.
        stage.Enemy.moveSpeed = 3f;

        stage.StartTurn(stage.Enemy, first, second);
        Assert.True(stage.RunTurn(stage.Enemy));
        Assert.Equal(17, stage.Player.health);
        // The second attack takes over the running dash, so no second start is logged, and both
        // still strike: 20 - 1 - 2 = 17.
        Assert.Single(stage.Host.Lines, l => l.Contains("has started dash animation"));
    }
}
