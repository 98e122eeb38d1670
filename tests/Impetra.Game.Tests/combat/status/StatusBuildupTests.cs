/*
 * Checks how buildup gathers towards a threshold, fades, and turns into a running status, and how
 * rests, clearing and planning turns affect both. Each test raises events through a scene whose
 * combatant has id 7 unless it is the player, then compares the logged reports with an expected
 * list. Buildup counts live in the combatant's record and running statuses in its effects, and a
 * kind that starts leaves the counts. The log empties on every read, so tests read it once after
 * their setup to discard those lines.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using S = Impetra.Game.Combat.StatusEffect.Effects;

namespace Impetra.Game.Tests.Status;

public sealed class StatusBuildupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests need a scene with other resists or another id and replace
    /// this one.
    /// </summary>
    private StatusScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private void WithResist(float resist)
    {
        // Dispose() reaches only the scene held in the field, so the old one has to be released
        // before it is replaced.
        _scene.Dispose();
        var resists = new StatusEffectResists();
        resists.AddResist(S.Burning, resist);
        _scene = new StatusScene(resists: resists);
    }

    /// <summary>
    /// Compares the complete list in order, so an extra, missing or swapped report fails as well as
    /// a wrong number.
    /// </summary>
    private static void Expect(string expected, List<string> lines) =>
        Assert.Equal(expected.Split(" | ", StringSplitOptions.RemoveEmptyEntries).ToList(), lines);

    /// <summary>
    /// The threshold is 100 times (1 + resist): 0.5 gives 150, -0.25 gives 75 and 1.0 gives 200.
    /// Reaching it exactly is enough, since 50 and 50 start the status at 100. The hit that reaches
    /// it logs the start and no count line.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, "50,50", "count 7 Burning 50/100 | popup Burning | duration 7 Burning 3/3")]
    [InlineData(0f, 100, "60,60", "count 7 Burning 60/100 | popup Burning | duration 7 Burning 3/3")]
    [InlineData(0f, 100, "30,30", "count 7 Burning 30/100 | count 7 Burning 60/100")]
    [InlineData(0.5f, 150, "100,40", "count 7 Burning 100/150 | count 7 Burning 140/150")]
    [InlineData(0.5f, 150, "100,50", "count 7 Burning 100/150 | popup Burning | duration 7 Burning 3/3")]
    [InlineData(-0.25f, 75, "75", "popup Burning | duration 7 Burning 3/3")]
    [InlineData(1.0f, 200, "150", "count 7 Burning 150/200")]
    public void Resistances_raise_the_threshold_that_buildup_must_reach(float resist, int threshold, string hits, string expected)
    {
        WithResist(resist);
        Assert.Equal(threshold, _scene.Controller.statusProcThreshold[S.Burning]);
        // A resist against one kind leaves the thresholds of the others at 100.
        Assert.Equal(100, _scene.Controller.statusProcThreshold[S.Frozen]);

        foreach (var count in hits.Split(',').Select(int.Parse)) _scene.Apply(new BurningStatusEffectModel(), count);

        Expect(expected, _scene.Take());
        // A started status keeps no buildup: the surplus over the threshold is lost.
        var started = _scene.Controller.effects.ContainsKey(S.Burning);
        Assert.Equal(!started, _scene.Record.statusEffectControllerModel.statusEffectCounts.ContainsKey(S.Burning));
    }

    /// <summary>
    /// One turn takes 34 from a threshold of 100 and 51 from one of 150, so 40 falls to 6 and 100
    /// falls to 49. A result of 0 or less is logged as it is and then followed by a report of 0: a
    /// buildup of 30 gives -4, then 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 40, "count 7 Burning 6/100")]
    [InlineData(0f, 30, "count 7 Burning -4/100 | count 7 Burning 0/100")]
    [InlineData(0f, 34, "count 7 Burning 0/100 | count 7 Burning 0/100")]
    [InlineData(0.5f, 100, "count 7 Burning 49/150")]
    [InlineData(0.5f, 51, "count 7 Burning 0/150 | count 7 Burning 0/150")]
    public void Buildup_fades_by_a_third_of_the_threshold_at_each_of_its_combatants_turns(float resist, int buildup, string expected)
    {
        WithResist(resist);
        _scene.Apply(new BurningStatusEffectModel(), buildup);
        // The turn of combatant 9 must not fade this buildup. Its output is thrown away, but a
        // fade here would make the count after the next turn differ.
        _scene.StartTurn(id: 9);
        _scene.Take();

        _scene.StartTurn();

        Expect(expected, _scene.Take());
        var left = _scene.Record.statusEffectControllerModel.statusEffectCounts;
        // The entry is removed from the record once the last report is 0, rather than being kept
        // with a value of 0.
        Assert.Equal(!expected.EndsWith(" 0/100") && !expected.EndsWith(" 0/150"), left.ContainsKey(S.Burning));
    }

    [Fact]
    public void A_running_status_gathers_no_buildup_and_is_not_renewed()
    {
        _scene.Apply(new BurningStatusEffectModel(), 100);
        // Brings the duration down to 2 of 3, so a renewal by the second hit would show up as 3.
        _scene.StartTurn();
        _scene.Take();

        _scene.Apply(new BurningStatusEffectModel(), 100);

        Assert.Empty(_scene.Take());
        Assert.Equal(2, _scene.Record.statusEffectControllerModel.effects[S.Burning].duration);
        Assert.Empty(_scene.Record.statusEffectControllerModel.statusEffectCounts);
    }

    [Fact]
    public void Buildup_for_another_combatant_or_a_dead_one_is_ignored()
    {
        _scene.Apply(new BurningStatusEffectModel(), 50, target: 9);
        // With no health left the combatant takes no buildup, even from a hit aimed at its own id.
        _scene.Owner.health = 0;
        _scene.Apply(new BurningStatusEffectModel(), 50);
        Assert.Empty(_scene.Take());
        Assert.Empty(_scene.Record.statusEffectControllerModel.statusEffectCounts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resting_gives_the_running_statuses_an_extra_tick_and_clears_all_buildup(bool player)
    {
        if (player)
        {
            // The id is fixed when the scene is built, so testing the player means building
            // another scene.
            _scene.Dispose();
            _scene = new StatusScene(id: Constants.PlayerID);
        }
        var id = _scene.Owner.CharacterID;
        _scene.Apply(new BurningStatusEffectModel(), 100);
        _scene.Apply(new PoisonedStatusEffectModel(), 40);
        _scene.Take();

        // The player's rest request carries no id, while an enemy's names the combatant that
        // rests.
        if (player) _scene.Bus.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());
        else _scene.Bus.TriggerEvent(E.EnemyRestRequested, new SendObjectEventArgs<int>(id));

        // Burning acts as at a turn start, hitting for 2 and going from 3 to 2. Poisoned drops
        // from 40 straight to 0 in one report, where a normal turn would have left 6.
        Expect($"hit {id}>{id} 2 true | popup Burning | duration {id} Burning 2/3 | count {id} Poisoned 0/100", _scene.Take());
        Assert.Empty(_scene.Record.statusEffectControllerModel.statusEffectCounts);

        // Another combatant's rest changes nothing here.
        _scene.Bus.TriggerEvent(E.EnemyRestRequested, new SendObjectEventArgs<int>(id + 1));
        // Skipped for the player, since that event would be its own rest and would tick the status
        // again.
        if (!player) _scene.Bus.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());
        Assert.Empty(_scene.Take());
    }

    [Fact]
    public void Clearing_ends_every_status_without_duration_reports_and_clears_the_buildup_bars()
    {
        _scene.Apply(new FrozenStatusEffectModel(), 100);
        _scene.Apply(new BurningStatusEffectModel(), 20);
        _scene.Take();

        // Names another combatant, so neither the running status nor the buildup may change.
        _scene.Bus.TriggerEvent(E.ClearAllStatuses, new SendObjectEventArgs<int>(9));
        Assert.Empty(_scene.Take());
        _scene.Bus.TriggerEvent(E.ClearAllStatuses, new SendObjectEventArgs<int>(7));

        // Frozen ends without a line of its own. Only the buildup gets a report, and its 0 is what
        // takes a bar off the display.
        Expect("count 7 Burning 0/100", _scene.Take());
        Assert.False(_scene.Owner.frozen);
        Assert.Empty(_scene.Record.statusEffectControllerModel.effects);
        Assert.Empty(_scene.Record.statusEffectControllerModel.statusEffectCounts);
    }

    [Fact]
    public void A_planning_turn_reports_every_status_again_and_other_turns_do_not()
    {
        _scene.Apply(new FrozenStatusEffectModel(), 100);
        _scene.StartTurn();
        // Applied after the turn start so that it is still at 20 when the planning turn reports
        // it.
        _scene.Apply(new BurningStatusEffectModel(), 20);
        _scene.Take();

        _scene.Bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(OtherTurnStandIn)));
        Assert.Empty(_scene.Take());
        _scene.Planning();

        // The reports repeat the current values without a tick: Frozen stays at 2 of 3 and the
        // buildup does not fade.
        Expect("duration 7 Frozen 2/3 | count 7 Burning 20/100", _scene.Take());
    }

    [Fact]
    public void A_combatant_set_up_again_hears_each_event_once()
    {
        // If setting up again added a second subscription, the single hit of 20 would be counted
        // or reported twice.
        _scene.Controller.Initialize();
        _scene.Apply(new BurningStatusEffectModel(), 20);
        Expect("count 7 Burning 20/100", _scene.Take());
    }

    [Fact]
    public void A_record_with_no_turns_left_ends_as_it_starts()
    {
        // Adding the record directly bypasses buildup. It still announces itself and reports 0 of
        // 3 before it is dropped, and the owner is not left frozen.
        _scene.Controller.AddStatusEffect(new FrozenStatusEffectModel { duration = 0 });
        Expect("popup Frozen | duration 7 Frozen 0/3", _scene.Take());
        Assert.False(_scene.Owner.frozen);
        Assert.Empty(_scene.Record.statusEffectControllerModel.effects);
    }
}
