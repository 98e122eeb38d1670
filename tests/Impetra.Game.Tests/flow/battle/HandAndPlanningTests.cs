/*
 * Checks the battle rules for the player's hand, for the planning of enemy turns, and for the time
 * bar and popup texts. The tests drive a BattleRig mainly by raising events on its bus or dealing
 * cards, then read the state of the hand, the player, the combatants or the log. A typical test
 * adds the combatants first, calls Begin with the ids of the starting hand, and only then acts.
 * Frames are run by hand, so a check placed before the next frame sees just what happened at once.
 * xUnit builds a new test object for every case, so no two cases share a rig, but static values
 * such as RunContext.current outlive it.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Battle;

public sealed class HandTests : IDisposable
{
    private readonly BattleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Raises the event directly instead of touching the card, so no attack has to be played out
    /// and no planning turn has to be waited for. The card must be in the hand, because its own
    /// model is what gets sent.
    /// </summary>
    private void Use(int cardId) => _rig.Bus.TriggerEvent(E.AttackUsed, new SendObjectEventArgs<AttackActionModel>(_rig.CardInHand(cardId).model));

    /// <summary>
    /// Ids are sorted so that the comparison does not depend on the order in which the hand shows
    /// its cards.
    /// </summary>
    private int[] Enabled => _rig.Hand.attackCards.Where(c => c.cardEnabled).Select(c => c.model.id).OrderBy(i => i).ToArray();

    // Cards: 0 Slash (sword), 2 Double Cut (sword), 20 Chop (axe), 8 Blade Dance (versatile sword).
    [Theory]
    [InlineData(0, false, new[] { 2, 8 })]
    [InlineData(20, false, new[] { 8 })]
    [InlineData(8, false, new[] { 0, 2, 20 })]
    [InlineData(0, true, new int[0])]
    [InlineData(8, true, new int[0])]
    public void A_used_card_hides_itself_and_every_card_that_may_not_follow_it(int used, bool chainingDisabled, int[] stillEnabled)
    {
        _rig.AddPlayer();
        _rig.AddEnemy(10);
        _rig.Begin(0, 2, 20, 8);
        // Has to come before the card is used, since the enabled cards are read straight after
        // that with no frame between. With false sent, using Slash (0) hides itself and the axe
        // card 20 and leaves 2 and 8; with true sent, nothing is left.
        _rig.Bus.TriggerEvent(E.DisableAttackChaining, new SendObjectEventArgs<bool>(chainingDisabled));
        Use(used);
        Assert.Equal(stillEnabled, Enabled);
    }

    [Fact]
    public void Hidden_cards_come_back_at_the_next_planning_turn()
    {
        _rig.AddPlayer();
        // With 100 health the enemy outlives the attack, so the battle goes on to a second
        // planning turn.
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        _rig.Begin(0, 20);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        _rig.TouchCard(_rig.CardInHand(0));
        // Slash hides itself and, being a sword card, also hides the axe card 20, which empties
        // the list.
        Assert.Equal(Array.Empty<int>(), Enabled);
        // The flag changes at once but the card's position needs a few frames. A hidden card rests
        // at local height 0 and an enabled one at the hand's centerPoint, which is why both halves
        // of the test run frames before they read Y.
        _rig.Frames(3);
        Assert.Equal(0f, _rig.CardInHand(20).Transform.LocalPosition.Y, 3);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Assert.Equal(new[] { 0, 20 }, Enabled);
        _rig.Frames(3);
        Assert.Equal(_rig.Hand.centerPoint, _rig.CardInHand(20).Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Taking_back_a_modifier_in_force_works_while_another_still_waits()
    {
        _rig.AddPlayer();
        _rig.Begin(0);
        // Called twice to get two separate modifiers with the same effect, so that taking one back
        // has to find the right one and not merely one that looks alike.
        static IAttackActionModifier PlusOne() =>
            AttackActionModifier.InitializeFactories().ExecuteCreation(AttackActionModifier.Modifiers.ModifyDamage, ["1", "Any"]);
        var waiting = PlusOne();
        var inForce = PlusOne();
        // A relic's modifier waits for the level to be loaded; a level's own one is in force at once.
        _rig.Bus.TriggerEvent(E.SubmitAttackModifiers, new SubmitAttackModifierArgs(Constants.PlayerID, waiting));
        _rig.Bus.TriggerEvent(E.SubmitSingleAttackModifier, new SendObjectEventArgs<IAttackActionModifier>(inForce));
        // The unmodified sum is the yardstick for both checks below.
        var slash = _rig.Card(0).damageList.Sum();
        // One point more and not two: the waiting modifier is known to the hand but does not count
        // yet.
        Assert.Equal(slash + 1, _rig.CardInHand(0).model.damageList.Sum());

        _rig.Bus.TriggerEvent(E.RemoveAttackModifier, new SubmitAttackModifierArgs(Constants.PlayerID, inForce));
        Assert.DoesNotContain(inForce, _rig.Hand.attackModifiers);
        // The waiting modifier is kept in temporaryModifiers, not in attackModifiers, so removal
        // has to look in both lists.
        _rig.Bus.TriggerEvent(E.RemoveAttackModifier, new SubmitAttackModifierArgs(Constants.PlayerID, waiting));
        Assert.Empty(_rig.Hand.temporaryModifiers);
        // Back at the plain sum, which shows that removal also updates the models of cards already
        // in the hand.
        Assert.Equal(slash, _rig.CardInHand(0).model.damageList.Sum());
    }

    [Fact]
    public void The_hand_is_shown_by_cost()
    {
        _rig.AddPlayer();
        // Dealt out of order on purpose: the hand has to sort by cost, giving 1, 1, 2, 2.
        _rig.Begin(3, 0, 2, 1);
        Assert.Equal(new[] { 1, 1, 2, 2 }, _rig.Hand.attackCards.Select(c => c.model.impetra));
        // The list, the order of the child transforms and the positions on screen must agree. A
        // sort that changed only the list would pass the cost check above and fail here.
        var order = _rig.Hand.Transform.Children.Select(t => t.GameObject.GetComponent<AttackActionCard>()!).ToList();
        Assert.Equal(_rig.Hand.attackCards, order);
        Assert.True(order[0].Transform.LocalPosition.X < order[3].Transform.LocalPosition.X);
    }

    [Fact]
    public void A_card_shows_every_hit_as_the_player_deals_it()
    {
        _rig.AddPlayer();
        // Plays the part of whoever answers damage requests and adds 1 to the amount asked about.
        // It is subscribed before Begin so that it can already answer while the hand is being
        // built.
        _rig.Bus.SubscribeToEvent(E.RequestModifiedAttack, typeof(ModifyAttackArgs), e =>
        {
            var a = (ModifyAttackArgs)e;
            a.callback(a.incomingDamage + 1);
        });
        _rig.Begin(6);
        var view = _rig.CardInHand(6).GetComponent<AttackActionCardView>()!;
        Assert.Equal(Constants.IconStrings.damageIcon + "2x3", view.damage!.Text);
        // The cost is shown as it is in the model; the answer above touches damage only.
        Assert.Equal(Constants.IconStrings.impetraIcon + "2", view.impetra!.Text);
    }

    [Theory]
    [InlineData(2, 18, 20, 0)]
    [InlineData(2, 19, 20, 1)]
    public void A_new_card_heals_and_overflow_is_kept(int gain, int health, int expectedHealth, int expectedOverflow)
    {
        _rig.AddPlayer(health: 20);
        _rig.Begin();
        // The gain is a static value. With a gain of 2, health 18 of 20 rises to 20 with nothing
        // over, while 19 would reach 21, so it stops at 20 and 1 goes to overflowHealth.
        Constants.HealthGainPerNewAttackCard = gain;
        _rig.Player.health = health;
        _rig.Deal(0);
        Assert.Equal(expectedHealth, _rig.Player.health);
        Assert.Equal(expectedOverflow, _rig.Player.overflowHealth);
    }

    [Fact]
    public void Overflow_of_four_becomes_a_point_of_maximum_health()
    {
        _rig.AddPlayer(health: 20);
        _rig.Begin();
        // The player is at full health, so the whole gain becomes overflow. The results fit a gain
        // of 2: 3 + 2 = 5, four of these turn into one point of maximum health, and 1 is left
        // over.
        _rig.Player.overflowHealth = 3;
        var exceeded = new List<int>();
        _rig.Bus.SubscribeToEvent(E.MaxHealthExceeded, typeof(SendObjectEventArgs<int>), e => exceeded.Add(((SendObjectEventArgs<int>)e).value));
        _rig.Deal(0);
        Assert.Equal(21, _rig.Player.maxHealth);
        // Current health rises together with the maximum, so a full player stays full.
        Assert.Equal(21, _rig.Player.health);
        Assert.Equal(1, _rig.Player.overflowHealth);
        // The event carries the number of maximum points gained, not the amount of overflow spent.
        Assert.Equal(new[] { 1 }, exceeded);
        Assert.Contains("+1" + Constants.IconStrings.dynamicHealthIcon + " max", _rig.Popups);
    }

    [Fact]
    public void A_negative_gain_hits_the_player_as_an_ordinary_hit()
    {
        _rig.AddPlayer();
        _rig.Begin();
        // A gain of -1 becomes an attack of damage 1: the sign is turned round, and the loss goes
        // through AttackInitiated as a blockable hit on the player instead of lowering health
        // directly.
        Constants.HealthGainPerNewAttackCard = -1;
        var hits = new List<AttackEventArgs>();
        _rig.Bus.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), e => hits.Add((AttackEventArgs)e));
        _rig.Deal(0);
        var hit = Assert.Single(hits);
        Assert.Equal(1, hit.damage);
        Assert.Equal(new[] { Constants.PlayerID }, hit.targetID);
        Assert.False(hit.unblockable);
    }

    [Fact]
    public void A_fifth_card_pauses_the_turns_until_a_hand_card_is_given_up_and_the_new_one_then_chains_like_the_others()
    {
        _rig.AddPlayer(health: 10);
        _rig.AddEnemy(10, m => m.health = m.maximumHealth = 100);
        // The card arrives before the planning turn asks, as a reward does after the level's end: a touch on a card is
        // then only a choice for the replacement.
        _rig.Begin(0, 1, 2, 3);
        // Below the maximum of 10, so that the heal for the new card shows as 5 to 7 and none of
        // it goes to overflow.
        _rig.Player.health = 5;
        var removed = new List<int>();
        _rig.Bus.SubscribeToEvent(E.RemoveActionFromPlayerLoadout, typeof(SendObjectEventArgs<int>), e => removed.Add(((SendObjectEventArgs<int>)e).value));

        _rig.Deal(20);
        Assert.True(_rig.Replace.Deciding);
        Assert.True(_rig.Turns.paused);
        Assert.Equal(4, _rig.Hand.attackCards.Count);
        // The hand still holds its four cards and no heal has been given: both wait for the
        // decision.
        Assert.Equal(5, _rig.Player.health);

        // Touching the new card itself does nothing.
        _rig.Replace.currentCard!.ClickHandler_OnPointerClicked(this, EventArgs.Empty);
        Assert.True(_rig.Replace.Deciding);

        // Fetched before the touch, because the card leaves the hand and could not be looked up by
        // its id afterwards.
        var givenUp = _rig.CardInHand(3);
        _rig.TouchCard(givenUp);
        // The swap takes some time after the touch, so the checks wait 0.6 s for it to finish.
        _rig.Host.Headless.RunSeconds(0.6f);
        Assert.False(_rig.Replace.Deciding);
        Assert.False(_rig.Turns.paused);
        Assert.True(givenUp.IsDestroyed);
        // The loadout is told the id of the card given up, 3, and is told once.
        Assert.Equal(new[] { 3 }, removed);
        Assert.Equal(7, _rig.Player.health);
        Assert.Equal(new[] { 0, 1, 2, 20 }, _rig.Hand.attackCards.Select(c => c.model.id).OrderBy(i => i));

        // The swapped-in axe card is hidden after a sword card like any other hand card.
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Use(0);
        Assert.False(_rig.CardInHand(20).cardEnabled);
    }

    [Fact]
    public void Refusing_the_new_card_resumes_the_turns_and_keeps_a_copy_of_it_in_the_hand()
    {
        _rig.AddPlayer();
        _rig.Begin(0, 1, 2, 20);
        _rig.Deal(20);
        Assert.True(_rig.Turns.paused);
        // Held in a local so that the card object can still be checked after Cancel has ended the
        // choice.
        var newCard = _rig.Replace.currentCard!;
        _rig.Replace.Cancel();
        _rig.Frame();
        Assert.False(_rig.Turns.paused);
        Assert.True(newCard.IsDestroyed);
        // Id 20 appears once: the card that was already in the hand stays, and the refused one is
        // not added.
        Assert.Equal(new[] { 0, 1, 2, 20 }, _rig.Hand.attackCards.Select(c => c.model.id).OrderBy(i => i));
    }

    [Fact]
    public void A_long_press_shows_the_tooltip_and_picks_nothing()
    {
        _rig.AddPlayer();
        _rig.AddEnemy(10);
        _rig.Begin(0);
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        var shown = 0;
        _rig.Bus.SubscribeToEvent(E.ShowAttackTooltip, typeof(SendObjectEventArgs<AttackActionModel>), _ => shown++);
        var card = _rig.CardInHand(0);
        // The press lasts 2.5 s on the card's centre. It must bring up the tooltip exactly once
        // and must not count as a pick, so the input is still waiting afterwards.
        Engine.UI.HeadlessUIInput.HoldNow(_rig.Host.Headless, card.Rect().ScreenCenter, 2.5f);
        Assert.Equal(1, shown);
        Assert.True(_rig.Input.waitingForActions);
    }
}

/// <summary>
/// A string here is an inner list of possibleAttackActions, the attacks an enemy makes in order
/// within one turn. A submitted turn whose action is null means that the enemy rests.
/// </summary>
public sealed class EnemyPlanningTests : IDisposable
{
    private readonly BattleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Sets the price explicitly, so that the sums in a test do not rest on the card's own cost.
    /// </summary>
    private AttackActionModel Cost(int id, int cost)
    {
        var m = _rig.Card(id);
        m.impetra = cost;
        return m;
    }

    /// <summary>
    /// Asks the planner directly, without waiting for the enemy's turn. Earlier submissions are
    /// cleared first, so the single entry checked and returned belongs to this call.
    /// </summary>
    private TurnActionRegistrationEventArgs Plan(FakeCombatant enemy)
    {
        _rig.Submitted.Clear();
        enemy.GetComponent<EnemyAIPlanningComponent>()!.SubmitTurnAction();
        return Assert.Single(_rig.Submitted);
    }

    [Fact]
    public void The_default_choice_takes_a_string_it_can_pay_whatever_the_shuffle()
    {
        _rig.AddPlayer();
        var enemy = _rig.AddEnemy(10, m =>
        {
            m.impetra = 2;
            m.possibleAttackActions = new List<List<AttackActionModel>> { new() { Cost(1001, 3) }, new() { Cost(1000, 1) } };
        });
        _rig.Begin();
        // Repeated because the strings are shuffled: a choice that ignored the price could hit the
        // affordable one by luck once, but hardly 20 times running. The loop also relies on
        // planning not using up the impetra, as 20 attacks at 1 each would soon empty a stock of
        // 2.
        for (var i = 0; i < 20; i++) Assert.Equal(1000, Plan(enemy).action!.GetID());
    }

    [Fact]
    public void An_enemy_that_can_pay_nothing_rests_with_its_impetra_refilled()
    {
        _rig.AddPlayer();
        var enemy = _rig.AddEnemy(10, m => m.impetra = 0);
        _rig.Begin();
        var rests = 0;
        _rig.Bus.SubscribeToEvent(E.EnemyRestRequested, typeof(SendObjectEventArgs<int>), _ => rests++);
        Assert.Null(Plan(enemy).action);
        // The refill is already done when the rest is submitted; no frame has run since.
        Assert.Equal(enemy.maximumImpetra, enemy.impetra);
        Assert.True(enemy.resting);
        Assert.Equal(1, rests);
        Assert.Contains("Rest", _rig.Popups);
    }

    public static TheoryData<string> UnplayableStrings => new() { "none", "empty", "missingCard" };

    [Theory]
    [MemberData(nameof(UnplayableStrings))]
    public void Strings_that_cannot_be_played_make_the_enemy_rest_with_a_log_line(string kind)
    {
        _rig.AddPlayer();
        // Three ways to have nothing playable: no string, one string without attacks, and one
        // string holding whatever the lookup gives for id 99999. The exclamation mark only quiets
        // the compiler and does nothing at run time.
        var enemy = _rig.AddEnemy(10, m => m.possibleAttackActions = kind switch
        {
            "none" => new List<List<AttackActionModel>>(),
            "empty" => new List<List<AttackActionModel>> { new() },
            _ => new List<List<AttackActionModel>> { new() { _rig.Db.attackActionDatabase.GetAttackActionModel(99999)! } },
        });
        _rig.Begin();
        Assert.Null(Plan(enemy).action);
        Assert.True(enemy.resting);
        Assert.Contains(_rig.Lines, l => l.Contains("[WARN][enemy]"));
    }

    [Fact]
    public void A_usable_string_beside_an_unusable_one_is_still_played()
    {
        _rig.AddPlayer();
        var enemy = _rig.AddEnemy(10, m => m.possibleAttackActions = new List<List<AttackActionModel>>
        {
            new(), new() { _rig.Card(1000) },
        });
        _rig.Begin();
        Assert.Equal(1000, Plan(enemy).action!.GetID());
    }

    [Fact]
    public void The_turn_pays_each_attack_and_drops_the_rest_of_the_string_when_impetra_runs_out()
    {
        // Plenty of health, so the player outlives the enemy's turn and is asked again.
        _rig.AddPlayer(health: 100);
        var enemy = _rig.AddEnemy(10, m =>
        {
            // The string costs 1 + 1 + 2 = 4 against a stock of 3. The first two attacks leave 1,
            // the third needs 2, so it is dropped and the popup appears. The string is started
            // although its full price cannot be met.
            m.impetra = m.maximumImpetra = 3;
            m.possibleAttackActions = new List<List<AttackActionModel>> { new() { Cost(1000, 1), Cost(1013, 1), Cost(1001, 2) } };
        });
        _rig.Begin();
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        // The player passes, which lets the enemy act; the next time the player is asked, the
        // enemy's turn is over.
        _rig.Bus.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());
        Assert.True(_rig.RunUntil(() => _rig.Asked));
        Assert.Equal(new[] { "Claw", "Quick Jab" }, enemy.performed);
        Assert.Contains("Out of impetra " + Constants.IconStrings.dynamicImpetraIcon + "!", _rig.Popups);
    }

    [Theory]
    [InlineData(true, 2, 1f, new[] { 3, 4, 5 })]
    [InlineData(false, 2, 1f, new[] { 2, 3, 4 })]
    [InlineData(true, 2, 2f, new[] { 6, 8, 10 })]
    [InlineData(false, 2, 2f, new[] { 4, 6, 8 })]
    [InlineData(false, 7, 1f, new[] { 2, 3 })]
    public void Elite_strings_have_the_counts_of_the_game_mode(bool eliteOrBoss, int mode, float modifier, int[] expected)
    {
        _rig.AddPlayer();
        var enemy = _rig.AddEnemy(10, m => m.elite = eliteOrBoss);
        var planner = enemy.GameObject.AddComponent<EliteEnemyAttackPlanner>();
        planner.attackCountModifier = modifier;
        var run = new Impetra.Game.Tests.Run.FakeRunContext { levelProgress = new LevelProgress(mode, 1, 1, false, false) };
        // The planner reads the game mode from this static context, so it has to be set before
        // Generate runs.
        RunContext.current = run;
        try
        {
            _rig.Begin();
            planner.Generate(enemy);
            // The modifier multiplies the counts: 3, 4, 5 become 6, 8, 10 at a factor of 2. Mode 7
            // has a shorter list, 2 and 3.
            Assert.Equal(expected, planner.numAttackDistribution);
            // A melee attack never follows itself directly.
            foreach (var s in planner.plannedActions)
                for (var i = 1; i < s.Count; i++)
                    Assert.False(s[i].id == s[i - 1].id && !s[i].ranged);
        }
        finally
        {
            // Cleared even when an assertion throws, because the static context would otherwise
            // leak into later tests.
            RunContext.current = null;
        }
    }

    [Fact]
    public void A_chain_string_never_costs_more_than_the_enemy_has()
    {
        _rig.AddPlayer();
        var enemy = _rig.AddEnemy(10, m =>
        {
            m.impetra = 3;
            m.possibleAttackActions = new List<List<AttackActionModel>> { new() { _rig.Card(1000), _rig.Card(1001), _rig.Card(1002), _rig.Card(1013) } };
        });
        var planner = enemy.GameObject.AddComponent<EnemyAttackChainPlanner>();
        // Asks for four attacks while the enemy has only 3 impetra, so the budget and not the
        // count has to end the string. Thirty picks make it unlikely that a lucky cheap one hides
        // an overrun.
        planner.numAttackDistribution = new List<int> { 4 };
        _rig.Begin();
        for (var i = 0; i < 30; i++) Assert.True(planner.PickAttackActions(enemy)!.Sum(a => a.impetra) <= 3);
    }
}

public sealed class TimeBarAndPopupTests : IDisposable
{
    private readonly BattleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Only the speed varies; the other values are fixed filler, so nothing else can explain a
    /// difference in slot.
    /// </summary>
    private static AttackAction Speed(int s) => new(new AttackActionModel(0, "a", "", "", "", "", false, new List<int> { 1 }, false, false,
        false, false, false, false, 1, s, AttackActionTypes.Weapon.Enemy, 1f, AttackAction.TransitionPosition.Any, AttackAction.TransitionPosition.Any));

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(12, 10)]
    public void An_action_takes_the_slot_of_its_speed_clamped_to_the_bar(int speed, int slot)
    {
        _rig.Begin();
        // Combatant 7 is never added to the rig: the bar places an icon from the id and the action
        // alone.
        _rig.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(7, Speed(speed)));
        var unit = Assert.Single(_rig.Bar.timeBarUnits);
        // Slots count from 1 and the panels from 0. Speed 0 is raised to slot 1, panel index 0,
        // and speed 12 is lowered to slot 10, index 9.
        Assert.Same(_rig.Bar.spdPanels[slot - 1], unit.Transform.Parent);
    }

    [Fact]
    public void An_advance_answers_after_the_fill_time_of_its_slot_even_when_the_fill_is_already_there()
    {
        _rig.Begin();
        _rig.Frames(2);
        _rig.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(7, Speed(4)));
        // Both icons sit at speed 4, so in the second round the fill is already where it has to
        // go. The answer must still take the full 2 s.
        _rig.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(8, Speed(4)));
        for (var round = 0; round < 2; round++)
        {
            var before = _rig.TimeBarAnswers;
            _rig.Bus.TriggerEvent(E.AdvanceTimeBar, new SendObjectEventArgs<int>(round == 0 ? 7 : 8));
            // 5 s for the whole bar, so 2 s to speed 4: 16 frames of 0.125 s.
            _rig.Host.Headless.RunFrames(15);
            // 15 frames make 1.875 s, just short of the 2 s; the two frames that follow bring it
            // to 2.125 s.
            Assert.Equal(before, _rig.TimeBarAnswers);
            _rig.Host.Headless.RunFrames(2);
            Assert.Equal(before + 1, _rig.TimeBarAnswers);
        }
    }

    [Fact]
    public void An_advance_for_a_combatant_without_an_icon_answers_at_once_with_an_error_line()
    {
        _rig.Begin();
        _rig.Bus.TriggerEvent(E.AdvanceTimeBar, new SendObjectEventArgs<int>(42));
        // Answered with no frame run, so a turn waiting for the bar is not held up by a missing
        // icon.
        Assert.Equal(1, _rig.TimeBarAnswers);
        Assert.Contains("[ERROR][turnSystem] Can't find 42 in time bar.", _rig.Lines);
    }

    [Fact]
    public void A_push_stops_at_the_last_slot_and_tells_the_new_speed()
    {
        _rig.Begin();
        _rig.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(7, Speed(10)));
        var told = 0;
        _rig.Bus.TriggerEvent(E.PushCharacterSpeed, new PushUnitSpeedArgs(7, 1, s => told = s));
        // Speed 10 is the last slot, so a push of 1 leaves it at 10. Starting from 0, the variable
        // also proves that the callback ran during the event. The log line names the push asked
        // for, not the distance moved.
        Assert.Equal(10, told);
        Assert.Contains("7 pushed back 1 units to 10", _rig.Lines);
    }

    [Fact]
    public void Texts_at_one_point_come_a_quarter_second_apart_and_other_points_at_once()
    {
        _rig.Begin();
        var at = new System.Numerics.Vector3(1, 2, 0);
        foreach (var t in new[] { "a", "b", "c" }) _rig.Bus.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(t, at, false));
        // An offset of 0.001 is enough to count as another point, so this text does not queue
        // behind the first three.
        _rig.Bus.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("d", at + new System.Numerics.Vector3(0.001f, 0, 0), false));
        // Inactive children are left out, so a text that is still waiting its turn does not count
        // as shown.
        string[] Shown() => _rig.Popper.Transform.Children.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.GameObject.GetComponent<PopupText>()!.text!.Text).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "a", "d" }, Shown());
        // Two frames of 0.125 s make the quarter second that lets the next queued text through.
        _rig.Host.Headless.RunFrames(2);
        Assert.Equal(new[] { "a", "b", "d" }, Shown());
        _rig.Host.Headless.RunFrames(2);
        Assert.Equal(new[] { "a", "b", "c", "d" }, Shown());
    }
}
