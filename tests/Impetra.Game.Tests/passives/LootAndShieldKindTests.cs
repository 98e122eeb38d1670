/*
 * Checks passives that change gold, drops, shields, healing and maximum health against one battle
 * holding the player and fighters 1 to 3. The constructor resets the static run values, installs
 * the fake run records and subscribes the shield answers and popup recorder before an effect is
 * attached. Most tests then attach an effect from a text line naming its kind and arguments, drive
 * it by direct calls, bus events or a script, and compare fighters, constants or recorded events.
 * Dispose puts the static state back so that it does not reach the next test.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

/// <summary>The loot shares, the two shields, healing and the maximum-health kinds.</summary>
public sealed class LootAndShieldKindTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;
    private readonly PassiveTestBattle _battle = new();
    private readonly IDisposable _run;
    private readonly FakeRunRecords _records = new();
    private readonly List<DisplayPopupTextForCharacterEventArgs> _popups;

    public LootAndShieldKindTests()
    {
        // The run values are static and several tests change them, so they are reset here as well
        // as in Dispose; the numbers expected below count from the defaults.
        Constants.ResetRunValues();
        // The maximum-health kinds read and write the run records through this static
        // registration, which lasts until the handle is disposed.
        _run = PassiveRunState.Use(_records);
        foreach (var id in new[] { Player, 1, 2, 3 }) _battle.Fighter(id);
        _battle.AnswerShieldAndDamageFactor();
        _popups = _battle.Record<DisplayPopupTextForCharacterEventArgs>(E.PopupTextForCharacter);
    }

    public void Dispose()
    {
        _run.Dispose();
        _battle.Dispose();
        Constants.ResetRunValues();
    }

    /// <summary>
    /// Looks up a fighter the constructor has already added; _battle.Fighter is the call that adds
    /// one.
    /// </summary>
    private FakeOwner Fighter(int id) => _battle.Get(id);

    [Theory]
    // The coin controller starts at 1 and adds every change; 8 gold per enemy by default.
    [InlineData(new[] { "0.25", "0.25" }, 1.5f, 12, 1.25f, 10)]
    [InlineData(new[] { "-0.5" }, 0.5f, 4, 1f, 8)]
    public void Gold_shares_add_while_registered_and_come_off_one_by_one(string[] modifiers, float multiplier, int gold,
        float afterOne, int goldAfterOne)
    {
        // This has to come before the Attach calls, because registration itself publishes the
        // change.
        var changes = _battle.Values<float>(E.ModifyGoldMod);
        // Two shares of 0.25 give 1 + 0.5 = 1.5, and 1.5 * 8 = 12 gold. Unregistering the first
        // publishes its share with the opposite sign, which leaves 1.25 and 10 gold.
        float Multiplier() => 1f + changes.Sum();
        var effects = modifiers.Select(m => _battle.Attach("ModifyGoldGain " + m, Fighter(Player))).ToList();
        Assert.Equal(multiplier, Multiplier());
        Assert.Equal(gold, (int)(Multiplier() * 8));

        effects[0].Effect.UnRegisterPassive();
        Assert.Equal(afterOne, Multiplier());
        Assert.Equal(goldAfterOne, (int)(Multiplier() * 8));
    }

    [Fact]
    public void Drop_rarity_and_scroll_shares_hold_while_their_holder_lives()
    {
        var rarity = _battle.Attach("ModifyDropRarity 0.1", Fighter(1));
        var scrolls = _battle.Attach("IncreaseScrollDrop 2", Fighter(1));
        // All three sums check that magicFind is 0.1; the last adds only half of it, 0.01 + 0.05 =
        // 0.06. They are compared to five decimals because they are floats.
        Assert.Equal(0.16f, 0.06f + Constants.Gear.magicFind, 5);
        Assert.Equal(0.3f, 0.2f + Constants.Gear.magicFind, 5);
        Assert.Equal(0.06f, 0.01f + Constants.Gear.magicFind / 2, 5);
        // The default of 1 scroll plus the 2 from the effect.
        Assert.Equal(3, Constants.Gear.numScrollsDrop);

        // The holder dies: its shares come off for the rest of the battle.
        rarity.Effect.UnRegisterPassive();
        scrolls.Effect.UnRegisterPassive();
        Assert.Equal(0f, Constants.Gear.magicFind, 6);
        Assert.Equal(1, Constants.Gear.numScrollsDrop);

        // The next level's set-up starts from the defaults before the relic adds again.
        Constants.ResetRunValues();
        _battle.Attach("IncreaseScrollDrop 2", Fighter(Player));
        Assert.Equal(3, Constants.Gear.numScrollsDrop);
    }

    // Hit steps: "g" gives the shield to 1, "h" an unblocked hit on 1, "x" an unblocked hit on 2, "P" a planning cycle.
    [Theory]
    [InlineData(2, "g h h h", "5 5 5 0", 1)]
    [InlineData(0, "g h h", "5 0 0", 0)]
    [InlineData(-1, "g h h h h P", "5 5 5 5 5 0", 0)]
    [InlineData(1, "g g h h", "5 10 10 0", 1)]
    [InlineData(2, "g x x x h", "5 5 5 5 5", 0)]
    [InlineData(3, "g h P h", "5 5 0 0", 0)]
    public void A_shield_lasts_its_number_of_unblocked_hits_or_the_cycle(int limit, string steps, string shields, int lostPopups)
    {
        // The second number is how many unblocked hits the shield survives: with 2 the third hit
        // takes it, with 0 the first one does, and with -1 hits do not count and only the planning
        // cycle ends it. The popup is expected only when a limit above 0 is used up by hits.
        var effect = _battle.Attach($"GainShield 5 {limit}", Fighter(Player));
        var seen = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                // Giving twice adds up, 5 then 10, and the whole sum is lost together on the hit
                // that passes the limit.
                case "g": Assert.True(((ITargetEffect)effect.Effect).DoEffect(1)); break;
                case "h": _battle.Int(E.PlayerHit, 1); break;
                case "x": _battle.Int(E.PlayerHit, 2); break;
                case "P": _battle.PlanningCycle(); break;
            }
            // Read after each step, so the expected text has one number per step, the giving
            // included.
            seen.Add(Fighter(1).shield);
        }
        Assert.Equal(shields, string.Join(" ", seen));
        Assert.Equal(lostPopups, _popups.Count(p => p.characterID == 1 && p.textToDisplay == "Shield Lost!"));
        // Combatant 2 takes hits in one case but is not given a shield, so a change here would
        // mean the effect mixed up its targets.
        Assert.Equal(0, Fighter(2).shield);
    }

    [Fact]
    public void Unregistering_a_shield_takes_back_all_it_gave()
    {
        var effect = _battle.Attach("GainShield 4 -1", Fighter(Player));
        ((ITargetEffect)effect.Effect).DoEffect(1);
        ((ITargetEffect)effect.Effect).DoEffect(2);
        // One call has to take the shield back from both combatants, not only from the last one it
        // was given to.
        effect.Effect.UnRegisterPassive();
        Assert.Equal((0, 0), (Fighter(1).shield, Fighter(2).shield));
        // The cycle start normally ends the shield too. If the effect still listened, it would
        // take 4 a second time and the shields would show -4.
        _battle.PlanningCycle();
        Assert.Equal((0, 0), (Fighter(1).shield, Fighter(2).shield));
    }

    [Theory]
    // Two enemies act before the owner: two notices, then none once its own turn has taken the shield back.
    [InlineData("P S1 S2 S1000 S3", "3 3 3 0 0", 2)]
    // Resting: the shield goes at once, and the others' turns report nothing.
    [InlineData("P rest1000 S1 S2", "3 0 0 0", 0)]
    // A skipped own turn keeps the shield into the next cycle without stacking.
    [InlineData("P S1 P S1", "3 3 3 3", 2)]
    [InlineData("S1 P S1000 P", "0 3 0 3", 0)]
    public void The_shield_before_the_owners_turn(string script, string shields, int notices)
    {
        // The shield arrives with the planning cycle, P, so a turn played before the first P shows
        // 0. It goes when the owner, 1000, acts or rests. A notice is counted for each other
        // combatant's turn that starts while the shield is up.
        var effect = _battle.Attach("GainShieldBeforeTurn 3", Fighter(Player));
        var seen = new List<int>();
        foreach (var step in script.Split(' '))
        {
            // Steps are played one at a time so that the shield can be read between them.
            BattleScript.Play(_battle, step);
            seen.Add(Fighter(Player).shield);
        }
        Assert.Equal(shields, string.Join(" ", seen));
        Assert.Equal(notices, effect.Notices);
    }

    [Fact]
    public void The_shield_before_the_turn_goes_with_a_log_line_at_unregistration()
    {
        var effect = _battle.Attach("GainShieldBeforeTurn 3", Fighter(Player));
        BattleScript.Play(_battle, "P");
        effect.Effect.UnRegisterPassive();
        Assert.Equal(0, Fighter(Player).shield);
        Assert.Contains(_battle.Lines, l => l.Contains("Fighter1000 shield changed by 3 to 0"));
        // A resting owner followed by a new cycle and turn would stir an effect that was still
        // subscribed. The watcher count of 0 shows that it also let go of the owner.
        Fighter(Player).resting = true;
        BattleScript.Play(_battle, "P S1");
        Assert.Equal((0, 0), (Fighter(Player).shield, Fighter(Player).WatcherCount));
    }

    [Theory]
    [InlineData(0.5f, 20, 20, 30, 30, 20, 20)]
    [InlineData(0.2f, 25, 25, 30, 30, 26, 26)]
    [InlineData(-0.5f, 20, 20, 10, 10, 20, 20)]
    // Picked while the player has no health: only the maximum changes.
    [InlineData(0.5f, 20, 0, 30, 0, 20, 0)]
    public void A_lasting_maximum_health_share_is_taken_on_pick_and_given_back_on_removal(float mod, int max, int health,
        int pickedMax, int pickedHealth, int removedMax, int removedHealth)
    {
        // The share is a part of the maximum, and health moves with it: 0.5 of 20 gives 30, and
        // removal returns to 20. Whole numbers make the round trip inexact, so 25 with 0.2 becomes
        // 30 and comes back as 26.
        var player = Fighter(Player);
        (player.maxHealth, player.health) = (max, health);
        var record = new PermanentMaxHealthModPassiveEffectModel(mod);
        // The pick runs on an effect of its own, made from the same record as the one attached
        // below, so the giving back cannot rely on anything stored in the instance that was
        // picked.
        PassiveTestBattle.Make(record).DoOnceWhenPicked(player);
        Assert.Equal((pickedMax, pickedHealth), (player.maxHealth, player.health));

        // The player's registered effect changes nothing; the removal for good gives the share back.
        var held = _battle.Attach(record, player);
        Assert.Equal((pickedMax, pickedHealth), (player.maxHealth, player.health));
        // Health is compared only after both calls, so a second giving back by UnRegisterPassive
        // would show as well.
        held.Effect.RemovePassive();
        held.Effect.UnRegisterPassive();
        Assert.Equal((removedMax, removedHealth), (player.maxHealth, player.health));
    }

    [Fact]
    public void A_share_of_all_maximum_health_cannot_be_given_back_and_changes_nothing()
    {
        var player = Fighter(Player);
        (player.maxHealth, player.health) = (20, 20);
        // Taking all of 20 would leave 0, but both values stop at 1. With 1 + mod equal to 0 there
        // is no factor that leads back, so removal logs a warning and leaves them alone.
        var record = new PermanentMaxHealthModPassiveEffectModel(-1f);
        PassiveTestBattle.Make(record).DoOnceWhenPicked(player);
        Assert.Equal((1, 1), (player.maxHealth, player.health));

        var held = _battle.Attach(record, player);
        held.Effect.RemovePassive();
        Assert.Equal((1, 1), (player.maxHealth, player.health));
        Assert.Contains(_battle.Lines, l => l.Contains("[WARN][passives]") && l.Contains("cannot be undone"));
    }

    [Theory]
    [InlineData(false, 40, 50)]
    [InlineData(true, 40, 40)]
    public void An_enemy_takes_its_share_at_registration_unless_restored_from_the_snapshot(bool restored, int max, int expected)
    {
        var enemy = Fighter(1);
        (enemy.maxHealth, enemy.health, enemy.modelId) = (max, max, 12);
        // Model 12 is in the snapshot set in both cases; only this flag decides whether it counts.
        // When it does not, the enemy gains 0.25 of 40 and stands at 50.
        _records.LevelSnapshotIsCurrent = restored;
        _records.snapshotModels.Add(12);
        _battle.Attach("PermanentMaxHealthMod 0.25", enemy);
        Assert.Equal((expected, expected), (enemy.maxHealth, enemy.health));
    }

    [Theory]
    [InlineData(0.5f, 15, 20, 25, 30)]
    // Not clamped to the new maximum; neither falls below 1.
    [InlineData(-0.5f, 30, 20, 20, 10)]
    [InlineData(-0.9f, 10, 20, 1, 2)]
    public void Gear_changes_the_run_loadout_once(float mod, int health, int max, int newHealth, int newMax)
    {
        // Health moves by the same amount as the maximum. With -0.5 of 20 both lose 10, so 30 of
        // 20 becomes 20 of 10; with -0.9 both lose 18, and health stops at 1 where 10 - 18 would
        // be negative.
        _records.loadout = (health, max);
        PassiveTestBattle.Make(new PermanentMaxHealthModPassiveEffectModel(mod)).DoOnceForGear();
        Assert.Equal((newHealth, newMax), _records.loadout);
    }

    [Fact]
    public void The_new_card_health_gain_falls_only_for_the_player()
    {
        var a = _battle.Attach("ReduceActionCardHealthGain 1", Fighter(Player));
        var b = _battle.Attach("ReduceActionCardHealthGain 1", Fighter(Player));
        var enemy = _battle.Attach("ReduceActionCardHealthGain 5", Fighter(1));
        // The default 2 less 1 for each of the player's two effects. The enemy's 5 has no part in
        // it, neither here nor when it is unregistered below.
        Assert.Equal(0, Constants.HealthGainPerNewAttackCard);
        a.Effect.UnRegisterPassive();
        b.Effect.UnRegisterPassive();
        enemy.Effect.UnRegisterPassive();
        Assert.Equal(2, Constants.HealthGainPerNewAttackCard);
    }

    [Theory]
    [InlineData(-3, "-3")]
    [InlineData(4, "+4")]
    [InlineData(0, "0")]
    public void Maximum_health_rises_for_the_player_and_shows_over_the_named_combatant(int amount, string shown)
    {
        var gains = _battle.Values<int>(E.GainMaxHealth);
        var effect = _battle.Attach($"GainMaxHealth {amount}", Fighter(Player));
        // The effect belongs to the player and the target is 2: the gain is published without an
        // id, and only the popup uses the target.
        Assert.True(((ITargetEffect)effect.Effect).DoEffect(2));
        Assert.Equal([amount], gains);
        var popup = Assert.Single(_popups);
        Assert.Equal((2, shown + KindTestSupport.HealthIcon + " max", false), (popup.characterID, popup.textToDisplay, popup.hover));
    }

    [Fact]
    public void Healing_goes_to_the_player_or_to_the_named_combatant()
    {
        // Both effects belong to fighter 1 and are aimed at 3, which separates the two kinds: Heal
        // ignores both and heals the player, while HealTarget changes the health of the combatant
        // named, and its amount may be negative.
        var heal = _battle.Attach("Heal 6", Fighter(1));
        var target = _battle.Attach("HealTarget -2", Fighter(1));
        Assert.True(((ITargetEffect)heal.Effect).DoEffect(3));
        Assert.True(((ITargetEffect)target.Effect).DoEffect(3));
        Assert.Equal([6], _battle.PlayerHeals);
        Assert.Equal([(3, -2)], _battle.HealthChanges);
    }
}
