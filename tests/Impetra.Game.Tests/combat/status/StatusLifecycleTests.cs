/*
 * Follows each kind of status from the hit that starts it, through its combatant's turns, to its
 * end, and checks the records behind it. The scene turns hits, popups, reports and holds into log
 * lines, and reading them empties the log, so each stage is compared on its own. Unless a test
 * modifies the record, a buildup of 100 starts the status at its default strength and length. The
 * later tests work on records directly, covering gear modifiers, copies and the rounding of the
 * bleed.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using S = Impetra.Game.Combat.StatusEffect.Effects;

namespace Impetra.Game.Tests.Status;

public sealed class StatusLifecycleTests : IDisposable
{
    private readonly StatusScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Creates the record through the same factories the save tests use, so the rows run on each
    /// kind's default strength and length.
    /// </summary>
    private static IStatusEffectModel Default(S kind) => StatusEffectModel.InitializeFactories().ExecuteCreation(kind);

    /// <summary>
    /// Lets the rows write {impetra} where the popup carries the icon text from Constants.
    /// </summary>
    private static string Icon(string line) => line.Replace("{impetra}", Constants.IconStrings.dynamicImpetraIcon);

    private static void Expect(string expected, List<string> lines) =>
        Assert.Equal(expected.Split(" | ", StringSplitOptions.RemoveEmptyEntries).Select(Icon).ToList(), lines);

    // Each row: what the status does when its buildup reaches the threshold, then at each of its combatant's turn
    // starts until it has ended (the last stage reports 0 turns left).
    [Theory]
    [InlineData(S.Burning, "popup Burning | duration 7 Burning 3/3",
        "hit 7>7 2 true | popup Burning | duration 7 Burning 2/3",
        "hit 7>7 2 true | popup Burning | duration 7 Burning 1/3",
        "hit 7>7 2 true | popup Burning | duration 7 Burning 0/3")]
    [InlineData(S.Frozen, "popup Frozen | duration 7 Frozen 3/3",
        "popup Frozen | impetra 7 -2 | popup 7 -2{impetra} | duration 7 Frozen 2/3",
        "popup Frozen | impetra 7 -2 | popup 7 -2{impetra} | duration 7 Frozen 1/3",
        "popup Frozen | impetra 7 -2 | popup 7 -2{impetra} | duration 7 Frozen 0/3")]
    [InlineData(S.Poisoned, "popup Poisoned | duration 7 Poisoned 3/3",
        "popup Poisoned | duration 7 Poisoned 2/3",
        "popup Poisoned | duration 7 Poisoned 1/3",
        "popup Poisoned | duration 7 Poisoned 0/3")]
    [InlineData(S.Shocked, "popup Shocked | duration 7 Shocked 1/1",
        "popup Shocked | duration 7 Shocked 0/1")]
    [InlineData(S.Bleeding, "popup Bleeding | hold GuidListener | hit 7>7 4 | duration 7 Bleeding 1/1",
        "duration 7 Bleeding 0/1")]
    [InlineData(S.Cursed, "popup Cursed | duration 7 Cursed 3/3",
        "popup Cursed | duration 7 Cursed 2/3",
        "popup Cursed | duration 7 Cursed 1/3",
        "popup Cursed | duration 7 Cursed 0/3")]
    public void A_status_runs_from_its_threshold_to_its_end(S kind, string start, params string[] turns)
    {
        // 100 is the threshold without resists, so this one hit starts the status and logs no
        // count line.
        _scene.Apply(Default(kind), 100);
        Expect(start, _scene.Take());
        Assert.True(_scene.Controller.effects.ContainsKey(kind));
        Assert.Empty(_scene.Record.statusEffectControllerModel.statusEffectCounts);

        foreach (var turn in turns)
        {
            _scene.StartTurn();
            Expect(turn, _scene.Take());
        }

        // The status has to leave both the controller and the record, or a later save would bring
        // it back.
        Assert.Empty(_scene.Controller.effects);
        Assert.Empty(_scene.Record.statusEffectControllerModel.effects);
        // One turn more than the status lasts: nothing may act or report after the end.
        _scene.StartTurn();
        Assert.Empty(_scene.Take());
    }

    [Fact]
    public void A_frozen_combatant_cannot_chain_until_the_status_ends()
    {
        _scene.Apply(new FrozenStatusEffectModel(), 100);
        Assert.True(_scene.Owner.frozen);
        _scene.StartTurn();
        // After two of three turns one is left, so the combatant is still frozen. The third turn
        // start ends the status and clears the flag at once, unlike the flag for Shocked.
        _scene.StartTurn();
        Assert.True(_scene.Owner.frozen);
        _scene.StartTurn();
        Assert.False(_scene.Owner.frozen);
    }

    [Fact]
    public void A_shocked_combatant_stays_shocked_through_the_turn_at_whose_start_the_status_ends()
    {
        _scene.Apply(new ShockedStatusEffectModel(), 100);
        Assert.True(_scene.Owner.shocked);
        _scene.CompleteTurn();
        Assert.True(_scene.Owner.shocked);

        // The status is gone from the controller at this point (1 of 1 falls to 0), yet the flag
        // stays set so that the combatant is still held back during this turn.
        _scene.StartTurn();
        Assert.Empty(_scene.Controller.effects);
        Assert.True(_scene.Owner.shocked);
        // The end of another combatant's turn must not lift the flag; only its own does.
        _scene.CompleteTurn(id: 9);
        Assert.True(_scene.Owner.shocked);
        _scene.CompleteTurn();
        Assert.False(_scene.Owner.shocked);
    }

    [Fact]
    public void Poison_strikes_its_combatant_at_the_start_of_every_hit_another_combatant_aims_at_it_until_it_ends()
    {
        var poison = new PoisonedStatusEffectModel();
        // Adds 2 to the default extra damage of 1, so the poison hits for 3. The length stays at
        // three turns.
        poison.ModifyStatusEffect(new StatusEffectModifier(2, 0, 0f));
        _scene.Apply(poison, 100);
        _scene.Take();

        // Only the attacker and the target vary; the 5 is the damage that appears in the hit line.
        void EnemyHit(int attacker, int target) => _scene.Bus.TriggerEvent(E.AttackInitiated,
            new AttackEventArgs(true, attacker, [target], AttackActionTypes.Weapon.Enemy, 5, 0, 3, false, false, false, false, null, null));

        EnemyHit(9, 7);
        // The poison's own hit goes from 7 to 7 and does not set the poison off again, so it
        // appears once.
        Expect("hit 9>7 5 | popup Poisoned | hit 7>7 3 true", _scene.Take());
        EnemyHit(9, 8);
        Expect("hit 9>8 5", _scene.Take());

        // Three turn starts use up the poison, after which the same attack logs only its own 5.
        _scene.StartTurn();
        _scene.StartTurn();
        _scene.StartTurn();
        _scene.Take();
        EnemyHit(9, 7);
        Expect("hit 9>7 5", _scene.Take());
    }

    [Fact]
    public void The_bleed_holds_the_battle_for_a_second_while_its_hit_lands()
    {
        _scene.Apply(new BleedingStatusEffectModel(), 100);
        // The start has logged a hold, and the release must not follow straight away.
        Assert.DoesNotContain("release", _scene.Take());
        _scene.Host.Headless.RunSeconds(0.9f);
        Assert.Empty(_scene.Take());
        // Brings the total to 1.1 seconds, just past the one-second hold.
        _scene.Host.Headless.RunSeconds(0.2f);
        Assert.Equal(["release"], _scene.Take());
    }

    /// <summary>
    /// Modifiers add to the defaults: Frozen goes from 2 to 3 impetra and from 3 to 5 turns, and
    /// Bleeding from 20% to 25%. Cursed only gets longer, and Shocked stays at one turn even when
    /// two are added.
    /// </summary>
    [Theory]
    [InlineData(S.Poisoned, 2, 1, "Take 3 additional damage when hit", 4)]
    [InlineData(S.Frozen, 1, 2, "Lose 3 impetra each turn. Cannot chain attacks", 5)]
    [InlineData(S.Burning, 3, 0, "Take 5 damage each turn", 3)]
    [InlineData(S.Bleeding, 5, 1, "Inflicts 25% of max health", 2)]
    [InlineData(S.Cursed, 5, 2, "All relics become cursed, and all abilities are disabled", 5)]
    [InlineData(S.Shocked, 5, 2, "Cannot block, parry, or attack.", 1)]
    public void Gear_modifiers_strengthen_and_lengthen_a_default_record(S kind, int strength, int turns, string description, int duration)
    {
        var record = Default(kind);
        record.ModifyStatusEffect(new StatusEffectModifier(strength, turns, 0.5f));
        Assert.Equal((description, duration), (record.statusEffectDescription, record.duration));
        // The full length a display shows is that of the copy every hit applies.
        var applied = record.DeepCopy();
        Assert.Equal((duration, duration, description), (applied.duration, applied.maxDuration, applied.statusEffectDescription));
    }

    [Fact]
    public void A_copy_of_a_running_record_is_a_fresh_run_of_what_was_left_and_a_cursed_copy_has_converted_nothing()
    {
        var burning = new BurningStatusEffectModel { duration = 2, damagePerTurn = 4 };
        var copy = (BurningStatusEffectModel)burning.DeepCopy();
        // The copy's full length is the 2 turns that were left, not the default 3, while the
        // changed damage of 4 is kept.
        Assert.Equal((2, 2, 4), (copy.duration, copy.maxDuration, copy.damagePerTurn));

        var cursed = new CursedStatusEffectModel { convertedRelics = [1, 2], createdRelics = [101] };
        var cursedCopy = (CursedStatusEffectModel)cursed.DeepCopy();
        Assert.Empty(cursedCopy.convertedRelics);
        Assert.Empty(cursedCopy.createdRelics);
    }

    /// <summary>
    /// The default share is 20% and the modifier adds percentage points. 23 gives 4.6 and hits for
    /// 4, 99 gives 19.8 and hits for 19, and 50 at 30% gives exactly 15.
    /// </summary>
    [Theory]
    [InlineData(23, 0, "hit 7>7 4")]
    [InlineData(99, 0, "hit 7>7 19")]
    [InlineData(50, 10, "hit 7>7 15")]
    public void A_bleed_takes_its_share_of_the_maximum_health_truncated(int maximumHealth, int percentPoints, string hit)
    {
        // Set before the bleed is applied, because the hit is worked out from the maximum health
        // when the status starts.
        _scene.Record.maximumHealth = maximumHealth;
        var bleed = new BleedingStatusEffectModel();
        bleed.ModifyStatusEffect(new StatusEffectModifier(percentPoints, 0, 0f));
        _scene.Apply(bleed, 100);
        Assert.Contains(hit, _scene.Take());
    }
}
