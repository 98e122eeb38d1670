/*
 * Tests the passives for parries and blocking, incoming damage factors, defences, and impetra
 * gained, regenerated or saved on cards. The constructor installs fake run records, adds the
 * player and three others, and starts recording the presses, disabled blocks, popups and gains
 * sent on the bus. Tests then attach a passive, play script steps or call its effect directly, and
 * compare those recordings with the fighters' values. Fighters start with 5 impetra and a maximum
 * of 10 unless a test sets them, and many expected numbers rest on that.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Passives;

/// <summary>Automatic parries, disabled blocks, damage factors, defences and the impetra kinds.</summary>
public sealed class DefenceAndImpetraKindTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;
    private readonly PassiveTestBattle _battle = new();
    private readonly IDisposable _run;
    private readonly FakeRunRecords _records = new();
    private readonly List<TriggerEnemyInputEventArgs> _presses;
    private readonly List<int> _disabled;
    private readonly List<DisplayPopupTextEventArgs> _popupsAt;
    private readonly List<DisplayPopupTextForCharacterEventArgs> _popupsFor;
    private readonly List<SendIDAndIntArgs> _gains;

    public DefenceAndImpetraKindTests()
    {
        // The fake records stay in place until the returned handle is disposed, which Dispose does
        // before it takes down the battle.
        _run = PassiveRunState.Use(_records);
        foreach (var id in new[] { Player, 1, 2, 3 }) _battle.Fighter(id).maximumImpetra = 10;
        _battle.AnswerShieldAndDamageFactor();
        _presses = _battle.Record<TriggerEnemyInputEventArgs>(E.TriggerEnemyInput);
        _disabled = _battle.Values<int>(E.DisableBlocking);
        _popupsAt = _battle.Record<DisplayPopupTextEventArgs>(E.PopupText);
        _popupsFor = _battle.Record<DisplayPopupTextForCharacterEventArgs>(E.PopupTextForCharacter);
        _gains = _battle.Record<SendIDAndIntArgs>(E.GainImpetra);
    }

    public void Dispose()
    {
        _run.Dispose();
        _battle.Dispose();
    }

    private FakeOwner Fighter(int id) => _battle.Get(id);

    /// <summary>The battle script, with "Dash1" for an attacker whose dash ended at 1.</summary>
    private void Play(string script)
    {
        // The steps are played one at a time because the shared script does not know Dash and
        // would throw on it. The text after the four letters is the id.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("Dash", StringComparison.Ordinal)) _battle.Int(E.AttackActionStarted, int.Parse(step[4..]));
            else BattleScript.Play(_battle, step);
        }
    }

    /// <summary>
    /// Prints a press as +id and a release as -id, in the order sent.
    /// </summary>
    private string Presses => string.Join(" ", _presses.Select(p => (p.pressed ? "+" : "-") + p.characterID));

    /// <summary>
    /// The owner's turn start arms the parry, a dash at the owner presses, and another combatant's
    /// turn start releases and gives the notice. In "P S1 Dash1 S1000 Dash1 P S1 Dash1" the second
    /// dash finds the one parry used up, and the new cycle allows another: "+1 -1 +1". In the last
    /// row S1000 releases nothing because the owner was parried. H1&gt;1000 clears that, so S2
    /// releases and the next dash presses.
    /// </summary>
    [Theory]
    // One automatic parry per cycle, only after the owner's own turn.
    [InlineData(1, "P S1 Dash1 Dash1", "+1", 0)]
    [InlineData(2, "P S1 Dash1 Dash1 Dash1", "+1 +1", 0)]
    [InlineData(1, "P Dash1 S1 S1000", "-1", 1)]
    [InlineData(1, "P S1 Dash1 S1000 Dash1 P S1 Dash1", "+1 -1 +1", 1)]
    [InlineData(1, "P S1 Dash2", "", 0)]
    // A resting owner's turn start does not count.
    [InlineData(1, "P rest1 S1 Dash1", "", 0)]
    // Its own hit parried: no press, no release until one of its hits clears it, across the cycle start.
    [InlineData(1, "P S1 Parry1000>1 S1000 Dash1 P S1 Dash1 H1>1000 S2 Dash1", "-1 +1", 1)]
    public void Automatic_parries(int count, string script, string presses, int notices)
    {
        var effect = _battle.Attach($"AutoParry {count}", Fighter(1));
        Play(script);
        Assert.Equal(presses, Presses);
        Assert.Equal(notices, effect.Notices);
    }

    /// <summary>
    /// Bar1 comes before the parry and does nothing. Bar1000 and Bar2 follow it, and each plays the
    /// state once and disables the owner's blocking once.
    /// </summary>
    [Fact]
    public void A_parried_owner_shows_itself_defenceless_before_every_further_turn()
    {
        var effect = _battle.Attach("AutoParry 1", Fighter(1));
        Play("P Bar1 S1 Parry1000>1 Bar1000 Bar2");
        Assert.Equal(["defenseless", "defenseless"], Fighter(1).playedStates);
        Assert.Equal([1, 1], _disabled);

        // Its next hit clears the state.
        Play("H1>1000 Bar2");
        Assert.Equal(2, _disabled.Count);

        effect.Effect.UnRegisterPassive();
        Play("P S1 Parry1000>1 Bar2 S2 Dash1");
        Assert.Equal(2, _disabled.Count);
        Assert.Equal("", Presses);
    }

    [Fact]
    public void A_disabled_block_at_every_other_combatants_turn_start()
    {
        var effect = _battle.Attach("DisableBlock", Fighter(Player));
        Play("P S1 S2 S1000");
        // S1 and S2 each disable the player's block, while the player's own turn start S1000 does
        // not.
        Assert.Equal([Player, Player], _disabled);
        Assert.Equal(2, effect.Notices);
        effect.Effect.UnRegisterPassive();
        Play("S1");
        Assert.Equal(2, _disabled.Count);
    }

    /// <summary>
    /// Factors multiply, so 0.5 from each of two effects leaves 0.25. The rows with 0 matter for
    /// the undoing: a start of 0.8 must come back exactly, which dividing by the factor could not
    /// do. The second cycle start shows that the undoing happens only once.
    /// </summary>
    [Theory]
    // One factor per combatant per cycle from one effect; the cycle start restores exactly what was there.
    [InlineData(new[] { "0.5" }, 1f, new[] { 1, 1 }, 0.5f)]
    [InlineData(new[] { "0.5", "0.5" }, 1f, new[] { 1 }, 0.25f)]
    [InlineData(new[] { "0" }, 1f, new[] { 1 }, 0f)]
    [InlineData(new[] { "0" }, 0.8f, new[] { 1 }, 0f)]
    [InlineData(new[] { "0", "0.5" }, 1f, new[] { 1 }, 0f)]
    [InlineData(new[] { "0.5", "0" }, 1f, new[] { 1 }, 0f)]
    [InlineData(new[] { "0", "0" }, 1f, new[] { 1 }, 0f)]
    [InlineData(new[] { "1.5" }, 1f, new[] { 1, 2 }, 1.5f)]
    public void Incoming_damage_factors_compose_and_are_undone_at_the_cycle_start(string[] factors, float start, int[] targets, float applied)
    {
        Fighter(1).incomingDamageMod = start;
        var effects = factors.Select(f => _battle.Attach("ApplyIncomingDamageMod " + f, Fighter(Player))).ToList();
        foreach (var effect in effects)
        {
            var inner = (ITargetEffect)effect.Effect;
            // ToList makes the lazy Select run here, once for each target, before any value is
            // checked.
            var answers = targets.Select(inner.DoEffect).ToList();
            // An answer is true only for a target's first use: targets 1, 1 must give true, then
            // false.
            Assert.Equal(targets.Select((t, i) => targets.Take(i).All(o => o != t)), answers);
        }
        Assert.Equal(start * applied, Fighter(1).incomingDamageMod, 6);

        _battle.PlanningCycle();
        Assert.Equal(start, Fighter(1).incomingDamageMod);
        Assert.Equal(1f, Fighter(2).incomingDamageMod);
        _battle.PlanningCycle();
        Assert.Equal(start, Fighter(1).incomingDamageMod);
    }

    /// <summary>
    /// The holder is fighter 1 and the factor sits on the player. Unregistering leaves it at 0, and
    /// only the next cycle start brings back 1.
    /// </summary>
    [Fact]
    public void A_factor_is_undone_after_its_holder_has_gone()
    {
        var hearing = _battle.ListenerCounts()[E.TurnChange];
        var effect = _battle.Attach("ApplyIncomingDamageMod 0", Fighter(1));
        ((ITargetEffect)effect.Effect).DoEffect(Player);
        effect.Effect.UnRegisterPassive();
        Assert.Equal(0f, Fighter(Player).incomingDamageMod);
        _battle.PlanningCycle();
        Assert.Equal(1f, Fighter(Player).incomingDamageMod);
        // With the factor taken back, the gone holder's cycle-start listener has nothing left to do and leaves.
        Assert.Equal(hearing, _battle.ListenerCounts()[E.TurnChange]);
    }

    /// <summary>
    /// Two uses add up to 0.4 and one stop takes off a single 0.2. The id 3 passed in does not
    /// matter, as the defence goes to the owner. Unregistering removes what is left.
    /// </summary>
    [Fact]
    public void A_defence_stacks_per_use_and_nothing_stays_on_after_unregistration()
    {
        var owner = Fighter(Player);
        var effect = _battle.Attach("ApplyDefensiveModifier Defense 0.2", owner);
        var toggle = (IToggleEffect)effect.Effect;
        var inner = (ITargetEffect)effect.Effect;
        Assert.True(inner.DoEffect(3));
        Assert.True(inner.DoEffect(3));
        toggle.StopEffect();
        Assert.Equal(0.2f, owner.defenses[DefensiveAttackActionModifier.DefenseType.Defense], 6);

        effect.Effect.UnRegisterPassive();
        Assert.Empty(owner.defenses);

        // Stopping with nothing on only reaches the owner's log line.
        var other = _battle.Attach("ApplyDefensiveModifier Toughness_Fast 0.3", owner);
        ((IToggleEffect)other.Effect).StopEffect();
        other.Effect.UnRegisterPassive();
        Assert.Equal(1, owner.removeDefenseMisses);
        Assert.Empty(owner.defenses);
    }

    /// <summary>
    /// The type must be spelled as in the code, and the fraction must be present and numeric.
    /// </summary>
    [Theory]
    [InlineData("Defence 0.2")]
    [InlineData("Defense")]
    [InlineData("Defense x")]
    public void A_defence_needs_a_known_type_and_a_fraction(string parms) =>
        Assert.ThrowsAny<Exception>(() => PassiveTestBattle.Record("ApplyDefensiveModifier " + parms));

    /// <summary>
    /// The first row runs 5, 6, 7, stays at 7 for B, then reaches 8, with a notice for each of the
    /// three gains. In the second, A and B pay, then the return to A and the parry of fighter 3 are
    /// over the limit, which leaves 7.
    /// </summary>
    [Theory]
    // A, A, B, A with one different attacker allowed: B's parry gives nothing, A's later ones still give.
    [InlineData(1, 1, "P Parry1000>1 Parry1000>1 Parry1000>2 Parry1000>1", 5, 8, 3)]
    // A, B, A counts three changes of attacker: the third is over the limit of two.
    [InlineData(1, 2, "P Parry1000>1 Parry1000>2 Parry1000>1 Parry1000>3", 5, 7, 2)]
    // At full impetra the notice and the popup still come.
    [InlineData(2, 1, "P Parry1000>1", 10, 10, 1)]
    // Parries by someone else count for nothing.
    [InlineData(2, 1, "P Parry1>1000", 5, 5, 0)]
    public void Extra_impetra_for_parries(int extra, int different, string script, int start, int end, int notices)
    {
        var owner = Fighter(Player);
        owner.impetra = start;
        var effect = _battle.Attach($"ExtraImpetraPerBlock {extra} {different}", owner);
        Play(script);
        Assert.Equal(end, owner.impetra);
        Assert.Equal(notices, effect.Notices);
        Assert.Equal(notices, _popupsAt.Count);
        Assert.All(_popupsAt, p => Assert.Equal(("+" + extra + KindTestSupport.ImpetraIcon, owner.PopupWorldPosition, false),
            (p.textToDisplay, p.worldPosition, p.hoverText)));
    }

    /// <summary>
    /// Y sends the gain to the owner whatever id is passed, and N sends it to that id. Only a
    /// positive amount is shown with a plus, so 0 appears bare and -3 keeps its own sign.
    /// </summary>
    [Theory]
    [InlineData("Y 2", 1, Player, "+2")]
    [InlineData("N 2", 1, 1, "+2")]
    [InlineData("N 0", 1, 1, "0")]
    [InlineData("Y -3", 2, Player, "-3")]
    public void Impetra_for_the_owner_or_the_named_combatant(string parms, int passed, int target, string shown)
    {
        var effect = _battle.Attach("GainImpetra " + parms, Fighter(Player));
        Assert.True(((ITargetEffect)effect.Effect).DoEffect(passed));
        var gain = Assert.Single(_gains);
        Assert.Equal((target, int.Parse(parms.Split(' ')[1])), (gain.id, gain.arg));
        var popup = Assert.Single(_popupsFor);
        Assert.Equal((target, shown + KindTestSupport.ImpetraIcon), (popup.characterID, popup.textToDisplay));
    }

    /// <summary>
    /// The hand is two swords, an axe and a staff, and the queued attack is a sword. Matching
    /// lowers the swords, NotMatching the other two, and no cost falls below 0, so the second sword
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData("Matching", "2 0 3 1", "1 0 3 1")]
    [InlineData("NotMatching", "2 0 3 1", "2 0 2 0")]
    [InlineData("All", "2 0 3 1", "1 0 2 0")]
    public void Cards_left_in_the_hand_cost_less_after_an_attack_is_queued(string rule, string costs, string reduced)
    {
        var weapons = new[] { W.Sword, W.Sword, W.Axe, W.Staff };
        var hand = costs.Split(' ').Select((c, i) => (AttackActionCard)new FakeCard(i, weapons[i], int.Parse(c))).ToList();
        // Answers the request for the hand by passing this same list to the caller's callback, so
        // the effect changes the cards whose costs are read below.
        _battle.Bus.SubscribeToEvent(E.GetAttackActionCards, typeof(SendObjectEventArgs<Action<List<AttackActionCard>>>),
            e => ((SendObjectEventArgs<Action<List<AttackActionCard>>>)e).value(hand));
        string Costs() => string.Join(" ", hand.Select(c => ((FakeCard)c).cost));
        var effect = _battle.Attach($"ReduceImpetraOnAttack 1 {rule}", Fighter(Player));
        var reduce = (ReduceImpetraOnAttackPassiveEffect)effect.Effect;

        _battle.Publish(E.AttackQueued, new SendObjectEventArgs<AttackActionModel>(KindTestSupport.Queued(W.Sword)));
        Assert.Equal(reduced, Costs());
        Assert.Equal(1, effect.Notices);
        // Card ids are positions in the cost text, which gives each card's starting cost. The
        // number of cards that really became cheaper must equal the negative entries kept by the
        // effect: one for Matching, as the sword at 0 lost nothing, and three for All.
        Assert.Equal(hand.Select(c => int.Parse(costs.Split(' ')[((FakeCard)c).GetID()]) - ((FakeCard)c).cost).Where(d => d > 0).Count(),
            reduce.modifiedAttacks.Values.Count(v => v < 0));

        // A second queued attack never reduces a card twice; the cycle start restores every cost.
        _battle.Publish(E.AttackQueued, new SendObjectEventArgs<AttackActionModel>(KindTestSupport.Queued(W.Sword)));
        Assert.Equal(reduced, Costs());
        _battle.PlanningCycle();
        Assert.Equal(costs, Costs());
    }

    /// <summary>
    /// Queuing the axe gives the sword its 2 back before the reduction shows on the axe, so the
    /// costs go from "0 2" to "2 0". Unregistering has to restore them just as a cycle start does.
    /// </summary>
    [Fact]
    public void A_chained_attack_of_another_weapon_moves_the_reduction()
    {
        var hand = new List<AttackActionCard> { new FakeCard(0, W.Sword, 2), new FakeCard(1, W.Axe, 2) };
        _battle.Bus.SubscribeToEvent(E.GetAttackActionCards, typeof(SendObjectEventArgs<Action<List<AttackActionCard>>>),
            e => ((SendObjectEventArgs<Action<List<AttackActionCard>>>)e).value(hand));
        string Costs() => string.Join(" ", hand.Select(c => ((FakeCard)c).cost));
        var effect = _battle.Attach("ReduceImpetraOnAttack 2 Matching", Fighter(Player));
        _battle.Publish(E.AttackQueued, new SendObjectEventArgs<AttackActionModel>(KindTestSupport.Queued(W.Sword)));
        Assert.Equal("0 2", Costs());
        _battle.Publish(E.AttackQueued, new SendObjectEventArgs<AttackActionModel>(KindTestSupport.Queued(W.Axe)));
        Assert.Equal("2 0", Costs());
        effect.Effect.UnRegisterPassive();
        Assert.Equal("2 2", Costs());
    }

    /// <summary>
    /// Both values are bad, and the message must name the card rule, so reading the amount first
    /// would change which failure is reported.
    /// </summary>
    [Fact]
    public void A_bad_card_rule_is_the_failure_reported_even_when_the_reduction_is_bad_too()
    {
        var ex = Assert.Throws<FormatException>(() => PassiveTestBattle.Record("ReduceImpetraOnAttack x Everything"));
        Assert.Contains("matchingWeapons", ex.Message);
    }

    /// <summary>
    /// From 5, one turn end at -1 leaves 4 and two at +2 reach 9. Another fighter's turn end and
    /// the owner's turn start change nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, "T1000", 4, "-1")]
    [InlineData(2, "T1000 T1000", 9, "+2")]
    [InlineData(2, "T1 S1000", 5, null)]
    public void Impetra_changes_at_the_end_of_each_own_turn(int amount, string script, int end, string? shown)
    {
        var effect = _battle.Attach($"ModifyImpetraEachTurn {amount}", Fighter(Player));
        Play(script);
        Assert.Equal(end, Fighter(Player).impetra);
        // In the rows with a popup each step is one of the owner's turn ends, so the number of
        // steps is the number of notices.
        Assert.Equal(shown == null ? 0 : script.Split(' ').Length, effect.Notices);
        Assert.All(_popupsAt, p => Assert.Equal(shown + KindTestSupport.ImpetraIcon, p.textToDisplay));
    }

    /// <summary>
    /// The share is rounded down: half of 3 gives 1 and ends at 6, while half of 1 gives 0, so no
    /// popup appears. The other fighter's hit costing 9 must not replace the owner's cost.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 6)]
    [InlineData(0.5f, 1, 5)]
    [InlineData(1f, 4, 9)]
    public void A_share_of_the_last_attacks_cost_comes_back(float ratio, int cost, int end)
    {
        var effect = _battle.Attach(new RegainHalfAttackImpetraPassiveEffectModel(ratio), Fighter(Player));
        _battle.HitWith(Player, [1], false, cost);
        _battle.HitWith(1, [Player], false, 9);
        Assert.True(((ITriggerEffect)effect.Effect).DoEffect());
        Assert.Equal(end, Fighter(Player).impetra);
        Assert.Equal(end == 5 ? 0 : 1, _popupsAt.Count);

        // The cycle start forgets the cost.
        _battle.PlanningCycle();
        ((ITriggerEffect)effect.Effect).DoEffect();
        Assert.Equal(end, Fighter(Player).impetra);
    }

    /// <summary>
    /// Half of 5 is 2.5 and the maximum ends at 7, while the current 3 stays. The player gets
    /// nothing, nor does an enemy whose model 40 is in a current snapshot.
    /// </summary>
    [Theory]
    [InlineData(1, false, 7)]
    [InlineData(1, true, 5)]
    [InlineData(Player, false, 5)]
    public void Enemies_enter_with_a_larger_maximum_impetra(int id, bool restored, int max)
    {
        var c = Fighter(id);
        (c.maximumImpetra, c.impetra, c.modelId) = (5, 3, 40);
        _records.LevelSnapshotIsCurrent = restored;
        _records.snapshotModels.Add(40);
        _battle.Attach("GainMaxImpetra 0.5", c);
        Assert.Equal((max, 3), (c.maximumImpetra, c.impetra));
    }

    /// <summary>
    /// A tenth of 9 is below 1 and sends nothing, 10 gives 1 and 20 gives 2. In "L P P Shop" the
    /// first P is skipped, and the second P and the shop turn give 1 each.
    /// </summary>
    [Theory]
    [InlineData(9, false, "P P", "")]
    [InlineData(10, false, "P P", "1 1")]
    [InlineData(10, false, "L P P", "1 1")]
    // Resumed from the snapshot: the first cycle after loading gives nothing, the next ones regenerate.
    [InlineData(10, true, "L P P Shop", "1 1")]
    [InlineData(20, true, "P L P P", "2 2")]
    public void A_share_of_maximum_impetra_back_at_every_cycle(int max, bool resumed, string script, string gains)
    {
        Fighter(Player).maximumImpetra = max;
        _records.LevelSnapshotIsCurrent = resumed;
        var effect = _battle.Attach("PercentImpetraRegen 0.1", Fighter(Player));
        Play(script);
        Assert.Equal(gains, string.Join(" ", _gains.Select(g => g.arg)));
        Assert.All(_gains, g => Assert.Equal(Player, g.id));
        Assert.Equal(_gains.Select(g => "+" + g.arg + KindTestSupport.ImpetraIcon), _popupsFor.Select(p => p.textToDisplay));
        // The skip must be logged exactly once in a resumed level, and not at all otherwise.
        Assert.Equal(resumed ? 1 : 0, _battle.Lines.Count(l => l.Contains("Loading game in battle, skip regen")));

        effect.Effect.UnRegisterPassive();
        Play("P");
        Assert.Equal(gains, string.Join(" ", _gains.Select(g => g.arg)));
    }
}
