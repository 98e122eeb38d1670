/*
 * Checks the order in which answers are acted on, then whole battles played on a BattleRig. The
 * battle tests share one shape: add the player and enemies, call Begin with the card ids to deal,
 * run frames until the player is asked, act by touch or bus event, and run on to the next question
 * or outcome. Results are read from the lists the rig fills from the bus and from the fake
 * combatants. The steps depend on that order, since a touch before the question finds no planning
 * turn waiting for it.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Battle;

public sealed class ActionOrderTests
{
    /// <summary>
    /// Everything but the speed is the same for each action, so only speed and place in the list
    /// can decide the order.
    /// </summary>
    private static AttackAction Speed(int s) => new(new AttackActionModel(0, "a", "", "", "", "", false, new List<int> { 1 }, false, false,
        false, false, false, false, 1, s, AttackActionTypes.Weapon.Enemy, 1f, AttackAction.TransitionPosition.Any, AttackAction.TransitionPosition.Any));

    // Each entry is "name:speed" in answer order; P is the player (always answers last), A.. enemies.
    [Theory]
    [InlineData("A5 P5", "P A")]
    [InlineData("A7 P3", "P A")]
    [InlineData("A3 P7", "A P")]
    [InlineData("A5 B5 P5", "P B A")]
    [InlineData("A3 B5 P5", "A B P")]
    [InlineData("A5 B5 C5 P5", "P A B C")]
    [InlineData("A5 B3 C5 P5", "B P A C")]
    [InlineData("A5 B5", "B A")]
    [InlineData("A5 B5 C5", "C B A")]
    [InlineData("A5 B5 C5 D5", "A B C D")]
    [InlineData("A2 B1 C3 D1 P1", "P B D A C")]
    public void Equal_speeds_come_out_in_the_fixed_tie_order(string answers, string expected)
    {
        // Reads one letter and one digit: "A5" becomes id 65 (the character code of A) with speed
        // 5, and P becomes the player's id. Speeds above 9 cannot be written this way.
        var list = answers.Split(' ').Select(t => (id: t[0] == 'P' ? Constants.PlayerID : t[0], action: Speed(t[1] - '0'))).ToList();
        // Lower speed goes first, but ties do not simply keep answer order: two tied enemies swap
        // (A5 B5 gives B A), three are reversed, and four stay as they were. Other entries matter
        // too: A5 P5 gives P A, yet B5 and P5 behind A3 stay B P. A plain stable sort would fail
        // these cases.
        ActionOrder.Sort(list);
        var names = string.Join(" ", list.Select(p => p.id == Constants.PlayerID ? "P" : ((char)p.id).ToString()));
        Assert.Equal(expected, names);
    }
}

public sealed class BattleCycleTests : IDisposable
{
    private readonly BattleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Plays the player's side through touches: the first enemy as target (when two or more), the first card it can
    // pay (a rest when it can pay none), further cards in each chain window, and a guard tap as each enemy hit lands.
    private void PlayOut(int maxCycles = 40)
    {
        // The cap only stops an endless battle; reaching it fails nothing here, so the caller has
        // to check Outcomes.
        for (var cycle = 0; cycle < maxCycles && _rig.Outcomes.Count == 0; cycle++)
        {
            Assert.True(_rig.RunUntil(() => _rig.Asked || _rig.Outcomes.Count > 0));
            if (_rig.Outcomes.Count > 0) break;
            var living = _rig.Enemies.Where(e => !e.dead).ToList();
            // With one enemy left the game picks the target itself. An earlier target is kept
            // until its death removes it from AttackTarget.
            if (living.Count > 1 && _rig.Player.AttackTarget.Count == 0) _rig.TouchEnemy(living[0]);
            var card = _rig.Hand.attackCards.FirstOrDefault(c => c.cardEnabled && c.model.impetra <= _rig.Player.impetra);
            if (card == null) _rig.Bus.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());
            else _rig.TouchCard(card);
            // Until the next question: chain while the window is open, raise the guard while enemies strike.
            var chained = false;
            // The condition is used as a hook that runs between frames, so it acts as well as
            // tests. Its result is ignored because the outer loop looks at Outcomes and Asked
            // again.
            _rig.RunUntil(() =>
            {
                if (_rig.Outcomes.Count > 0 || _rig.Asked) return true;
                if (_rig.Input.playersTurn && _rig.Player.windowOpen && !chained)
                {
                    var next = _rig.Hand.attackCards.FirstOrDefault(c => c.cardEnabled && c.model.impetra <= _rig.Player.impetra);
                    if (next != null)
                    {
                        // Press and release go straight to the card's handler, since this runs
                        // inside the frame loop rather than between two touches.
                        next.ClickHandler_OnHeld(this, true);
                        next.ClickHandler_OnHeld(this, false);
                    }
                    // Set even when no card could be paid, which limits the player to one attempt
                    // per cycle, in the first window seen open.
                    chained = true;
                }
                if (_rig.Enemies.Any(e => e.busy)) _rig.TapBattlefield();
                return false;
            });
        }
    }

    [Fact]
    public void A_battle_runs_from_the_first_planning_turn_to_a_won_level()
    {
        _rig.AddPlayer(health: 30);
        _rig.AddEnemy(10);
        _rig.AddEnemy(11);
        _rig.Begin(0, 1, 2, 20);

        PlayOut();

        Assert.Equal(new[] { true }, _rig.Outcomes);
        Assert.Contains("Player has beat the level!", string.Join("\n", _rig.Lines));
        // planning -> time bar -> character -> ... -> planning again, more than once.
        Assert.True(_rig.Count<PlanningTurn>() >= 2);
        // The first planning turn is looked up rather than taken as index 0; the two entries after
        // it must be the time bar and then the character.
        var first = _rig.Announced.IndexOf(typeof(PlanningTurn));
        Assert.Equal(typeof(TimeBarAdvanceTurn), _rig.Announced[first + 1]);
        Assert.Equal(typeof(CharacterTurn), _rig.Announced[first + 2]);
        Assert.Equal(_rig.Count<TimeBarAdvanceTurn>(), _rig.Count<CharacterTurn>());
        // A time-bar turn whose combatant died before it ran completes without moving the bar, so it has no answer.
        Assert.InRange(_rig.TimeBarAnswers, 1, _rig.Count<TimeBarAdvanceTurn>());
        Assert.Contains(_rig.AttacksMade, a => a.id == Constants.PlayerID);
        Assert.Contains(_rig.AttacksMade, a => a.id != Constants.PlayerID);
    }

    [Fact]
    public void A_battle_is_lost_once_and_a_later_enemy_death_does_not_also_win_it()
    {
        _rig.AddPlayer(health: 3);
        // With 200 health the wolf outlasts a player who has only 3, so the battle can end just
        // one way.
        var wolf = _rig.AddEnemy(10, m => m.health = m.maximumHealth = 200);
        _rig.Begin(0);

        PlayOut();

        Assert.Equal(new[] { false }, _rig.Outcomes);
        Assert.True(_rig.Player.dead);
        // The last enemy falling after the player must not end the level a second time.
        wolf.TakeHit(1000);
        // The condition is never true, so this simply runs 40 frames and gives a delayed second
        // level end time to show itself.
        _rig.RunUntil(() => false, 40);
        Assert.Equal(new[] { false }, _rig.Outcomes);
        Assert.DoesNotContain("Player has beat the level!", _rig.Lines);
    }

    /// <summary>A level-end turn that only notes which outcome it ended the level with when it runs.</summary>
    private sealed class NotedLevelEnd(bool won, float delay, List<bool> ran) : ITurnEvent
    {
        public event EventHandler<bool>? OnTurnComplete;
        public float waitBeforeStartingTime { get; set; } = delay;

        public void DoTurn()
        {
            ran.Add(won);
            OnTurnComplete?.Invoke(this, false);
        }

        public void Tick()
        {
        }
    }

    [Fact]
    public void A_player_killed_by_the_last_strike_after_the_last_enemy_fell_loses_the_level()
    {
        var ran = new List<bool>();
        // Replaces only the level-end maker and keeps the others. It is done before Begin so that
        // no level end in this battle is made the usual way.
        _rig.GameHost.Services.Replace(RunTurnMakers.Current with { LevelEnd = (won, delay) => new NotedLevelEnd(won, delay, ran) });
        _rig.AddPlayer(health: 30);
        var wolf = _rig.AddEnemy(10, m => m.health = m.maximumHealth = 200);
        _rig.Begin(0);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.TouchCard(_rig.CardInHand(0));
        Assert.True(_rig.RunUntil(() => _rig.Input.playersTurn));
        // The player's strike fells the last enemy, and the strike back in the same turn fells the player.
        wolf.TakeHit(1000);
        // Both deaths happen with no frame run between them, so the win is already announced, but
        // its turn has not run, when the loss arrives.
        _rig.Player.TakeHit(1000);
        _rig.RunUntil(() => ran.Count > 0, 200);
        _rig.Frames(40);

        // Both outcomes are announced, true then false, but only the losing level-end turn may
        // run. The 40 extra frames above would reveal a winning one that came late.
        Assert.Equal(new[] { true, false }, _rig.Outcomes);
        Assert.Equal(new[] { false }, ran);
    }

    [Fact]
    public void The_player_resting_has_no_turn_and_the_enemies_still_act()
    {
        // Starting at 2 of 10 makes the refill visible: the rest brings impetra to 10 as soon as
        // the event is raised.
        _rig.AddPlayer(impetra: 2);
        _rig.AddEnemy(10);
        _rig.Begin(0);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.Bus.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());

        Assert.Equal(10, _rig.Player.impetra);
        Assert.True(_rig.Player.resting);
        Assert.Contains("Rest", _rig.Popups);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Assert.DoesNotContain(_rig.AttacksMade, a => a.id == Constants.PlayerID);
        Assert.Contains(_rig.AttacksMade, a => a.id != Constants.PlayerID);
        // 1000 is the player's id as it appears in the log.
        Assert.Contains("Received no action from 1000", string.Join("\n", _rig.Lines));
    }

    [Fact]
    public void One_enemy_left_is_picked_as_the_target_so_a_single_target_card_is_accepted_at_once()
    {
        _rig.AddPlayer();
        var wolf = _rig.AddEnemy(10);
        _rig.Begin(0);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        // The target is set before any touch, which is why the card below needs no touch on the
        // wolf first.
        Assert.Equal(new[] { wolf.id }, _rig.Player.AttackTarget);
        _rig.TouchCard(_rig.CardInHand(0));
        Assert.False(_rig.Input.waitingForActions);
        Assert.Contains(_rig.Submitted, s => s.characterID == Constants.PlayerID && s.action?.GetID() == 0);
    }

    [Fact]
    public void With_two_enemies_a_card_needs_a_target_first()
    {
        _rig.AddPlayer();
        var wolf = _rig.AddEnemy(10);
        _rig.AddEnemy(11);
        _rig.Begin(0);
        var prompts = 0;
        _rig.Bus.SubscribeToEvent(E.PromptTargetSelection, typeof(NoEventArgs), _ => prompts++);
        Assert.True(_rig.RunUntil(() => _rig.Asked));

        // Without a target the touch only raises the prompt and leaves the question open; the same
        // card is accepted once the wolf has been touched.
        _rig.TouchCard(_rig.CardInHand(0));
        Assert.Equal(1, prompts);
        Assert.True(_rig.Input.waitingForActions);

        _rig.TouchEnemy(wolf);
        Assert.Equal(new[] { wolf.id }, _rig.Player.AttackTarget);
        _rig.TouchCard(_rig.CardInHand(0));
        Assert.False(_rig.Input.waitingForActions);
    }

    [Fact]
    public void The_digit_keys_pick_the_cards_in_display_order()
    {
        _rig.AddPlayer();
        _rig.AddEnemy(10);
        // Card 0 is dealt second but shown first, so a key that followed the order of dealing
        // would submit card 3 and fail the test.
        _rig.Begin(3, 0, 20);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        // Shown by cost: Slash (1), then Heavy Swing and Chop (2 each).
        Assert.Equal(0, _rig.Hand.attackCards[0].model.id);
        _rig.Host.Headless.PressKey(Key.Digit1);
        // The key press takes effect when the next frame reads the input.
        _rig.Frame();
        Assert.Contains(_rig.Submitted, s => s.characterID == Constants.PlayerID && s.action?.GetID() == 0);
    }

    [Fact]
    public void Chained_cards_are_paid_at_the_tap_and_give_one_impetra_each_at_the_end_of_the_turn()
    {
        // Starting at 5 of 10 leaves room for the gain, which a full player would lose to the cap.
        // The count runs 5, 4 after Slash, 3 after Riposte, and 4 at the end: the one chained card
        // gives 1 back and the opening card gives nothing.
        _rig.AddPlayer(impetra: 5, maxImpetra: 10);
        // Enough health to survive the chain, so the enemy's death cannot cut the turn short.
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        _rig.Begin(0, 1, 2);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.TouchCard(_rig.CardInHand(0));
        // Slash is paid when the player's turn starts.
        Assert.True(_rig.RunUntil(() => _rig.Input.playersTurn));
        Assert.Equal(4, _rig.Player.impetra);
        Assert.True(_rig.RunUntil(() => _rig.Player.windowOpen));
        _rig.TouchCard(_rig.CardInHand(1));
        Assert.Equal(3, _rig.Player.impetra);
        Assert.Contains("+Riposte", _rig.Popups);
        Assert.True(_rig.RunUntil(() => !_rig.Input.playersTurn));
        Assert.Equal(new[] { "Slash", "Riposte" }, _rig.Player.performed);
        Assert.Equal(4, _rig.Player.impetra);
        Assert.Contains("+1 " + Constants.IconStrings.dynamicImpetraIcon, _rig.Popups);
    }

    [Fact]
    public void Each_copy_of_a_card_in_the_hand_is_used_once_in_a_chain()
    {
        _rig.AddPlayer(impetra: 10, maxImpetra: 10);
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 500);
        _rig.Begin(0, 0, 3);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        var copies = _rig.Hand.attackCards.Where(c => c.model.id == 0).ToList();
        _rig.TouchCard(copies[0]);
        // Every chain window of the turn: the second copy is tapped, however often the window opens.
        var windows = 0;
        var wasOpen = false;
        Assert.True(_rig.RunUntil(() =>
        {
            // Counts a window only when it goes from closed to open, so one that stays open for
            // several frames is tapped once. The first tap chains the second copy; taps in later
            // windows must do nothing.
            if (_rig.Player.windowOpen && !wasOpen && _rig.Input.playersTurn)
            {
                windows++;
                copies[1].ClickHandler_OnHeld(this, true);
                copies[1].ClickHandler_OnHeld(this, false);
            }
            wasOpen = _rig.Player.windowOpen;
            // Requiring a window first keeps the loop from stopping straight away, as playersTurn
            // is still false before the player's turn begins.
            return windows > 0 && !_rig.Input.playersTurn;
        }));
        Assert.True(windows >= 2, "the chained copy should open a window of its own");
        Assert.Equal(new[] { "Slash", "Slash" }, _rig.Player.performed);
        Assert.False(copies[1].cardEnabled);
        // Only the copy that was used is switched off; the other card in the hand stays available.
        Assert.True(_rig.Hand.attackCards.Single(c => c.model.id == 3).cardEnabled);
    }

    [Fact]
    public void A_card_tapped_outside_the_chain_window_is_missed_and_not_paid()
    {
        _rig.AddPlayer();
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        _rig.Begin(0, 1);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.TouchCard(_rig.CardInHand(0));
        Assert.True(_rig.RunUntil(() => _rig.Input.playersTurn && !_rig.Player.windowOpen));
        // Read after the turn has started, when the opening card is already paid for, so any later
        // drop could only come from the missed card.
        var before = _rig.Player.impetra;
        _rig.CardInHand(1).ClickHandler_OnHeld(this, true);
        _rig.CardInHand(1).ClickHandler_OnHeld(this, false);
        Assert.Contains("Missed!", _rig.Popups);
        Assert.Equal(before, _rig.Player.impetra);
    }

    [Fact]
    public void Too_little_impetra_when_the_turn_starts_ends_the_turn_without_an_attack()
    {
        _rig.AddPlayer();
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        _rig.Begin(2);
        var shortages = 0;
        _rig.Bus.SubscribeToEvent(E.NotEnoughImpetraForAttack, typeof(NoEventArgs), _ => shortages++);
        // What the card needs is gone by the time the turn starts (an enemy's blunt hit takes impetra).
        _rig.Bus.SubscribeToEvent(E.SubmitTurnAction, typeof(TurnActionRegistrationEventArgs), e =>
        {
            if (((TurnActionRegistrationEventArgs)e).characterID == Constants.PlayerID) _rig.Player.impetra = 1;
        });
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Assert.True(_rig.CardInHand(2).model.impetra > 1);
        _rig.TouchCard(_rig.CardInHand(2));
        Assert.False(_rig.Input.waitingForActions);
        // The accepted card closed the question, so this waits for the next planning turn instead
        // of returning at once.
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Assert.Equal(1, shortages);
        Assert.Contains("Not enough impetra!", _rig.Popups);
        Assert.DoesNotContain(_rig.AttacksMade, a => a.id == Constants.PlayerID);
        // Still 1, so nothing was taken for the attack that did not happen.
        Assert.Equal(1, _rig.Player.impetra);
    }

    [Fact]
    public void A_card_the_player_cannot_pay_is_refused_at_the_pick_and_the_player_is_still_asked()
    {
        // Here the shortage exists before the pick, so the card is turned away without being
        // submitted, unlike a shortage that appears only when the turn starts.
        _rig.AddPlayer(impetra: 1);
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        _rig.Begin(2);
        var submitted = 0;
        _rig.Bus.SubscribeToEvent(E.SubmitTurnAction, typeof(TurnActionRegistrationEventArgs), e =>
        {
            if (((TurnActionRegistrationEventArgs)e).characterID == Constants.PlayerID) submitted++;
        });
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.TouchCard(_rig.CardInHand(2));
        Assert.Contains("Not enough impetra!", _rig.Popups);
        Assert.Equal(0, submitted);
        Assert.True(_rig.Asked);
    }

    [Fact]
    public void A_shocked_player_ends_its_turn_at_once()
    {
        _rig.AddPlayer();
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        _rig.Begin(0);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.TouchCard(_rig.CardInHand(0));
        // Set after the card was accepted, so the shock must be noticed when the turn runs, not
        // during planning.
        _rig.Player.shockedFlag = true;
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Assert.DoesNotContain(_rig.AttacksMade, a => a.id == Constants.PlayerID);
    }

    [Fact]
    public void A_combatant_reported_dead_while_queued_is_skipped()
    {
        _rig.AddPlayer();
        var wolf = _rig.AddEnemy(10);
        var goblin = _rig.AddEnemy(11);
        _rig.Begin(9);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        // Two enemies are alive, so the card would be refused without a target. Choosing the
        // goblin also keeps the player's strike away from the wolf.
        _rig.TouchEnemy(goblin);
        // Execution (speed 9) acts last; the wolf dies before its own turn comes.
        _rig.TouchCard(_rig.CardInHand(9));
        // Kills the wolf after planning is done, while its turn is still waiting in the queue.
        wolf.TakeHit(1000);
        Assert.True(_rig.RunUntil(() => _rig.Asked || _rig.Outcomes.Count > 0));
        Assert.Contains(wolf.id + " has already died or been stunned, skipping turn.", string.Join("\n", _rig.Lines));
        Assert.DoesNotContain(_rig.AttacksMade, a => a.id == wolf.id);
    }
}
