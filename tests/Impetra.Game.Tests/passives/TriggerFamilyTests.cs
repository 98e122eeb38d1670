using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

/// <summary>
/// Each trigger kind with the inner effect HealTarget, which asks for a health change of the id it is given: the
/// ids asked for show when and on whom the trigger applied its inner effect, the notices how often it fired.
/// </summary>
public sealed class TriggerFamilyTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;
    private readonly PassiveTestBattle _battle = new();

    public TriggerFamilyTests()
    {
        foreach (var id in new[] { Player, 1, 2, 3 }) _battle.Fighter(id);
    }

    public void Dispose() => _battle.Dispose();

    private FakeOwner Fighter(int id) => _battle.Combatants.Single(c => c.CharacterID == id);

    private void Check(string group, int owner, string script, string applied, int notices)
    {
        var effect = _battle.Attach(group + " HealTarget 1", Fighter(owner));
        BattleScript.Play(_battle, script);
        Assert.Equal(applied, BattleScript.Applied(_battle));
        Assert.Equal(notices, effect.Notices);
    }

    [Theory]
    // Go first: only while no other turn has started in the cycle; a second own turn fires again.
    [InlineData("OnGoFirstTrigger", "P S1000", "1000", 1)]
    [InlineData("OnGoFirstTrigger", "P S1 S1000", "", 0)]
    [InlineData("OnGoFirstTrigger", "P S1000 S1000 S1 S1000", "1000 1000", 2)]
    [InlineData("OnGoFirstTrigger", "S1000", "", 0)]
    [InlineData("OnGoFirstTrigger", "P S1 S1000 P S1000", "1000", 1)]
    [InlineData("OnGoFirstTrigger", "Shop S1000", "1000", 1)]
    [InlineData("OnGoFirstTrigger", "O S1000", "", 0)]
    // Go last: after every other combatant that chose an attack has started or died.
    [InlineData("OnGoLastTrigger", "P A1 A2 S1 S2 S1000", "1000", 1)]
    [InlineData("OnGoLastTrigger", "P A1 R2 S1 S1000", "1000", 1)]
    [InlineData("OnGoLastTrigger", "P A1 S1000", "", 0)]
    [InlineData("OnGoLastTrigger", "P A1 D1 S1000", "1000", 1)]
    [InlineData("OnGoLastTrigger", "P A1 A1 S1 S1000", "", 0)]
    [InlineData("OnGoLastTrigger", "P A1 A1 S1 S1 S1000", "1000", 1)]
    [InlineData("OnGoLastTrigger", "P A1000 S1000", "1000", 1)]
    [InlineData("OnGoLastTrigger", "P A1 P S1000", "1000", 1)]
    // A named turn class: exactly that class, never one derived from it, never an unknown name.
    [InlineData("OnTurnTrigger PlanningTurn", "P Shop P O", "1000 1000", 2)]
    [InlineData("OnTurnTrigger ShopTurn", "P Shop", "1000", 1)]
    [InlineData("OnTurnTrigger NoSuchTurn", "P Shop O L", "", 0)]
    public void Turn_order_triggers(string group, string script, string applied, int notices) =>
        Check(group, Player, script, applied, notices);

    [Theory]
    // Before, rest flag off: on from another's turn start until the owner's own; not when the owner rests.
    [InlineData("Before N", "P S1", 0.5f, 1)]
    [InlineData("Before N", "P S1 S2", 0.5f, 1)]
    [InlineData("Before N", "P S1 S1000", 0f, 1)]
    [InlineData("Before N", "P S1000 S1", 0f, 0)]
    [InlineData("Before N", "P rest1000 S1", 0f, 0)]
    [InlineData("Before Y", "P rest1000 S1", 0.5f, 1)]
    // After: on from each own turn start (twice with two turns) until the next cycle start.
    [InlineData("After N", "P S1 S1000", 0.5f, 1)]
    [InlineData("After N", "P S1000 S1000", 1f, 2)]
    [InlineData("After N", "P S1000 S1000 P", 0f, 2)]
    // Always: from the first turn start in the cycle until the next cycle start.
    [InlineData("Always N", "P S1 S1000 S2", 0.5f, 1)]
    [InlineData("Always N", "P S1000 P S1", 0.5f, 2)]
    public void OnBeforeAfterTurnTrigger_keeps_its_toggle_effect_on_for_its_part_of_the_cycle(string timing, string script, float percent, int notices)
    {
        var effect = _battle.Attach($"OnBeforeAfterTurnTrigger {timing} IncreaseAttackPercent 0.5 -1", Fighter(Player));
        BattleScript.Play(_battle, script);
        Assert.Equal(percent, Fighter(Player).atkPercentMod, 5);
        Assert.Equal(notices, effect.Notices);
    }

    [Theory]
    // Watching the owner: once per cycle for whichever comes first, rest or running out of impetra.
    [InlineData("Y", Player, "L P rest1000 P rest1000", "1000 1000")]
    [InlineData("Y", Player, "L P rest1000 imp1000=0", "1000")]
    [InlineData("Y", Player, "L P imp1000=0 imp1000=0 P imp1000=0", "1000 1000")]
    [InlineData("Y", Player, "L P imp1000=3", "")]
    [InlineData("Y", Player, "P rest1000", "")]
    // The player watches every other combatant present at the level-loaded moment; an enemy watches the player.
    [InlineData("N", Player, "L P rest1 rest2 rest1000", "1 2")]
    [InlineData("N", 1, "L P rest2 rest1000 imp1000=0", "1000")]
    public void OnResting_fires_once_per_cycle_for_each_watched_combatant(string affectOwner, int owner, string script, string applied)
    {
        _battle.Attach($"OnResting {affectOwner} HealTarget 1", Fighter(owner));
        BattleScript.Play(_battle, script);
        Assert.Equal(applied, BattleScript.Applied(_battle));
    }

    [Fact]
    public void OnResting_watches_no_combatant_that_joins_after_the_level_loaded_and_none_once_unregistered()
    {
        var effect = _battle.Attach("OnResting N HealTarget 1", Fighter(Player));
        BattleScript.Play(_battle, "L P");
        var late = _battle.Fighter(7);
        late.resting = true;
        Assert.Empty(_battle.HealthChanges);

        effect.Effect.UnRegisterPassive();
        BattleScript.Play(_battle, "P rest1 imp2=0");
        Assert.Empty(_battle.HealthChanges);
        Assert.All(_battle.Combatants, c => Assert.Equal(0, c.WatcherCount));
    }

    [Theory]
    [InlineData("GreaterThan 3", 4, "Bar1 Bar2 Bar1000 Bar1", "1 1")]
    [InlineData("GreaterThan 3", 3, "Bar1", "")]
    [InlineData("LessThan 3", 2, "Bar1", "1")]
    [InlineData("EqualTo 0", 0, "Bar1 Bar1 P Bar1", "1 1 1")]
    [InlineData("EqualTo 0", 1, "Bar1", "")]
    public void OnImpetraLimitByTurn_compares_the_players_impetra_whenever_the_bar_reaches_the_owner(string comparison, int impetra,
        string script, string applied)
    {
        _battle.PlayerImpetra = impetra;
        _battle.Attach($"OnImpetraLimitByTurn {comparison} HealTarget 1", Fighter(1));
        BattleScript.Play(_battle, script);
        Assert.Equal(applied, BattleScript.Applied(_battle));
    }

    [Fact]
    public void OnImpetraLimitByTurn_does_nothing_when_nobody_answers_the_impetra_request()
    {
        _battle.Attach("OnImpetraLimitByTurn EqualTo 0 HealTarget 1", Fighter(Player));
        BattleScript.Play(_battle, "Bar1000");
        Assert.Empty(_battle.HealthChanges);
    }

    [Theory]
    // At most n unblocked hits on the owner per cycle; 0 never.
    [InlineData("OnDamageReceivedTrigger 2", "P Hit1000 Hit1000 Hit1000", "1000 1000", 2)]
    [InlineData("OnDamageReceivedTrigger 2", "P Hit1000 Hit1000 P Hit1000", "1000 1000 1000", 3)]
    [InlineData("OnDamageReceivedTrigger 2", "P Hit1 Hurt1000 Done1000", "", 0)]
    [InlineData("OnDamageReceivedTrigger 0", "P Hit1000", "", 0)]
    // At the attacker, for its first n hits on the owner in a cycle; negative: every hit.
    [InlineData("OnEnemyAttackTrigger 1", "P H1>1000 H1>1000 H1>1000 H2>1000,3", "1 2", 2)]
    [InlineData("OnEnemyAttackTrigger 1", "P H1>1000 P H1>1000", "1 1", 2)]
    [InlineData("OnEnemyAttackTrigger -1", "P H1>1000 H1>1000", "1 1", 2)]
    [InlineData("OnEnemyAttackTrigger 0", "P H1>1000", "", 0)]
    [InlineData("OnEnemyAttackTrigger -1", "P H1000>1 h1>1000 H1>2", "", 0)]
    // A non-player combatant's death, before or after its turn in the cycle.
    [InlineData("OnEnemyDeath Before", "P S2 D1 D2", "1000", 1)]
    [InlineData("OnEnemyDeath After", "P S2 D1 D2", "1000", 1)]
    [InlineData("OnEnemyDeath After", "P S2 P D2", "", 0)]
    [InlineData("OnEnemyDeath None", "P S2 D1 D2 D1000", "1000 1000", 2)]
    [InlineData("OnEnemyDeath Before", "P D1000", "", 0)]
    public void Damage_and_death_triggers(string group, string script, string applied, int notices) =>
        Check(group, Player, script, applied, notices);

    [Fact]
    public void OnEveryXHealthMissing_pays_each_new_step_of_missing_health_once_and_all_steps_at_each_cycle_start()
    {
        var owner = Fighter(Player);
        var effect = _battle.Attach("OnEveryXHealthMissing 10 HealTarget 1", owner);
        int Applied() => _battle.HealthChanges.Count;

        BattleScript.Play(_battle, "hp1000=75 Done1000");
        Assert.Equal(2, Applied());
        BattleScript.Play(_battle, "hp1000=70 Done1000");
        Assert.Equal(3, Applied());
        BattleScript.Play(_battle, "hp1000=95");
        Assert.Equal(3, Applied());
        BattleScript.Play(_battle, "hp1000=85 Done1000");
        Assert.Equal(3, Applied());
        BattleScript.Play(_battle, "hp1000=75 Done1000");
        Assert.Equal(4, Applied());
        BattleScript.Play(_battle, "P");
        Assert.Equal(6, Applied());
        Assert.Equal(5, effect.Notices);
        BattleScript.Play(_battle, "Done1");
        Assert.Equal(6, Applied());
    }

    [Fact]
    public void OnEveryXHealthMissing_with_a_step_of_zero_never_fires()
    {
        var effect = _battle.Attach("OnEveryXHealthMissing 0 HealTarget 1", Fighter(Player));
        BattleScript.Play(_battle, "hp1000=1 Done1000 P");
        Assert.Empty(_battle.HealthChanges);
        Assert.Equal(0, effect.Notices);
    }

    [Theory]
    [InlineData("P", 0.5f, 1)]
    [InlineData("P Hurt1000", 0f, 1)]
    [InlineData("P Hit1000 Done1000 Hurt1", 0.5f, 1)]
    [InlineData("P Hurt1000 P", 0.5f, 2)]
    [InlineData("P P P", 0.5f, 3)]
    public void IfNotHitTrigger_renews_its_effect_each_cycle_until_a_hit_goes_the_health_way(string script, float percent, int notices)
    {
        var effect = _battle.Attach("IfNotHitTrigger IncreaseAttackPercent 0.5 -1", Fighter(Player));
        BattleScript.Play(_battle, script);
        Assert.Equal(percent, Fighter(Player).atkPercentMod, 5);
        Assert.Equal(notices, effect.Notices);

        effect.Effect.UnRegisterPassive();
        Assert.Equal(0f, Fighter(Player).atkPercentMod, 5);
    }

    [Theory]
    // Turns of the owner: the first attack of each turn plus one per chain, counted over the cycle.
    [InlineData("OnAttackXTimes EqualTo 2 N", "P C1000 T1000", "1000", 1)]
    [InlineData("OnAttackXTimes EqualTo 2 N", "P T1000 T1000", "1000", 1)]
    [InlineData("OnAttackXTimes EqualTo 2 N", "P T1000 P T1000", "", 0)]
    [InlineData("OnAttackXTimes GreaterThan 1 Y", "P C1000 C1000 C1000 T1000", "1000 1000 1000", 1)]
    [InlineData("OnAttackXTimes GreaterThan 1 N", "P C1000 C1000 C1000 T1000", "1000", 1)]
    [InlineData("OnAttackXTimes LessThan 3 Y", "P T1000", "1000 1000", 1)]
    [InlineData("OnAttackXTimes LessThan 3 N", "P C1 T1", "", 0)]
    // Chains of the owner, limited per cycle and by weapon.
    [InlineData("OnAttackChainTrigger 2 None", "P C1000 X1000 C1000 C1", "1000 1000", 2)]
    [InlineData("OnAttackChainTrigger 2 None", "P C1000 C1000 P C1000", "1000 1000 1000", 3)]
    [InlineData("OnAttackChainTrigger 5 Matching", "P C1000 X1000", "1000", 1)]
    [InlineData("OnAttackChainTrigger 5 NotMatching", "P C1000 X1000", "1000", 1)]
    // Hits of the owner per target, every n-th hit on one target applies to that target; a parry takes one back.
    [InlineData("OnEnemyAttackedXTimes 2", "P H1000>1 H1000>1", "1", 1)]
    [InlineData("OnEnemyAttackedXTimes 2", "P H1000>1,2,3 H1000>1,2,3", "1 2 3", 1)]
    [InlineData("OnEnemyAttackedXTimes 2", "P H1000>1 Parry1>1000 H1000>1", "", 0)]
    [InlineData("OnEnemyAttackedXTimes 2", "P H1000>1 Parry1000>1 H1000>1", "1", 1)]
    [InlineData("OnEnemyAttackedXTimes 2", "P H1000>1 P H1000>1 h1000>1 H2>1", "", 0)]
    public void Attack_count_triggers(string group, string script, string applied, int notices) =>
        Check(group, Player, script, applied, notices);

    [Fact]
    public void OnAttackXTimes_logs_once_when_its_last_application_succeeds()
    {
        // IncreaseAttack refuses ids other than its owner's; applied to the owner it succeeds.
        _battle.Attach("OnAttackXTimes GreaterThan 1 Y IncreaseAttack 2", Fighter(Player));
        BattleScript.Play(_battle, "P C1000 C1000 C1000 T1000");
        Assert.Equal(6, Fighter(Player).atkMod);
        Assert.Single(_battle.Lines, l => l == "OnAttackXTimes triggered");
    }

    [Fact]
    public void OnEveryXAttacksTrigger_starts_its_effect_on_every_second_attack_and_stops_it_on_the_next()
    {
        var owner = Fighter(Player);
        var effect = _battle.Attach("OnEveryXAttacksTrigger 2 IncreaseAttackPercent 0.5 -1", owner);
        var percent = new List<float>();
        void Attack(int card)
        {
            _battle.Hit(Player, [1], card: FakeAttackProxy.Card(card));
            percent.Add(owner.atkPercentMod);
        }

        _battle.PlanningCycle();
        Attack(10);
        Attack(10); // a further hit of the same card counts once
        Attack(11);
        Attack(12);
        Attack(13);
        // A strike of a passive effect does not count: the next attack is the fifth, which stops the effect.
        _battle.Hit(Player, [1], weapon: Impetra.Game.Combat.AttackActionTypes.Weapon.Relic, card: FakeAttackProxy.Card(20));
        Attack(14);
        Assert.Equal([0f, 0f, 0.5f, 0f, 0.5f, 0f], percent);
        Assert.Equal(2, effect.Notices);

        _battle.PlanningCycle();
        Assert.Equal(0f, owner.atkPercentMod);
    }

    [Fact]
    public void OnEveryXAttacksTrigger_ignores_hits_that_carry_no_attack_card()
    {
        var owner = Fighter(Player);
        _battle.Attach("OnEveryXAttacksTrigger 2 IncreaseAttackPercent 0.5 -1", owner);
        _battle.PlanningCycle();
        _battle.Hit(Player, [1], card: FakeAttackProxy.Card(10));
        // The follow-up hit of a blunt attack has no card: it neither counts nor fails.
        _battle.Hit(Player, [1], card: null);
        Assert.Equal(0f, owner.atkPercentMod);
        _battle.Hit(Player, [1], card: FakeAttackProxy.Card(11));
        Assert.Equal(0.5f, owner.atkPercentMod);
    }

    [Fact]
    public void OnEveryXAttacksTrigger_with_zero_attacks_never_fires()
    {
        var effect = _battle.Attach("OnEveryXAttacksTrigger 0 HealTarget 1", Fighter(Player));
        _battle.PlanningCycle();
        for (var card = 1; card <= 3; card++) _battle.Hit(Player, [1], card: FakeAttackProxy.Card(card));
        Assert.Empty(_battle.HealthChanges);
        Assert.Equal(0, effect.Notices);
    }

    [Theory]
    [InlineData("P T1000", 1)]
    [InlineData("P C1000 T1000", 0)]
    [InlineData("P C1000 T1000 T1000", 1)]
    [InlineData("P C1 T1000 T1", 1)]
    public void AfterSingleAttack_acts_after_an_owner_turn_without_a_chain(string script, int repeats)
    {
        var owner = Fighter(Player);
        owner.repeatResult = PassiveTestBattle.AnAttack();
        var effect = _battle.Attach("AfterSingleAttack RepeatAttack", owner);
        BattleScript.Play(_battle, script);
        Assert.Equal(repeats, owner.repeatCalls);
        Assert.Equal(repeats, effect.Notices);
        Assert.Equal(repeats, _battle.Lines.Count(l => l == "[INFO][passives] AfterSingleAttack passive triggered"));
    }

    [Theory]
    // The end of an owner's hit whose cost equals its speed; only a carried-out repeat counts.
    [InlineData(3, 3, true, 1, 1)]
    [InlineData(3, 4, true, 0, 0)]
    [InlineData(3, 3, false, 2, 0)]
    public void OnSpeedEqualsImpetra_repeats_at_most_once_per_cycle(int impetra, int speed, bool repeatWorks, int calls, int notices)
    {
        var owner = Fighter(Player);
        var effect = _battle.Attach("OnSpeedEqualsImpetra 1 RepeatAttack", owner);
        _battle.PlanningCycle();
        for (var i = 0; i < 2; i++)
        {
            owner.currentAction = PassiveTestBattle.AnAttack();
            owner.repeatResult = repeatWorks ? PassiveTestBattle.AnAttack() : null;
            _battle.Hit(Player, [1], start: false, impetra: impetra, speed: speed);
            _battle.Hit(Player, [1], start: true, impetra: impetra, speed: speed);
        }
        Assert.Equal(calls, owner.repeatCalls);
        Assert.Equal(notices, effect.Notices);
    }

    [Theory]
    [InlineData("OnHit", "Hurt1000 Hurt1 Hurt1000", "1000 1000", 2)]
    [InlineData("OnHit", "Hit1000 Done1000", "", 0)]
    [InlineData("OnAllyHit", "H1000>1,2,3", "1000", 1)]
    [InlineData("OnAllyHit", "H2>1000 H1>1000 H3>1000,1000", "", 0)]
    [InlineData("OnAllyHit", "h2>1", "", 0)]
    [InlineData("OnBreakTrigger", "Break1000 Break1", "1000", 1)]
    [InlineData("OnParryTrigger", "Parry1000>1 Parry1000>1 Parry1000>1 Parry1>1000", "1000 1000 1000", 3)]
    public void Hit_parry_and_break_triggers(string group, string script, string applied, int notices) =>
        Check(group, Player, script, applied, notices);

    [Fact]
    public void OnHit_writes_its_line_before_applying()
    {
        _battle.Attach("OnHit HealTarget 1", Fighter(1));
        BattleScript.Play(_battle, "Hurt1");
        Assert.Contains("[DEBUG][enemy] Fighter1 on hit effect is triggered!", _battle.Lines);
    }

    public static TheoryData<string> AllTriggerGroups() =>
    [
        "OnTrigger IncreaseAttack 1",
        "OnGoFirstTrigger IncreaseAttackPercent 0.5 -1",
        "OnGoLastTrigger HealTarget 1",
        "OnBeforeAfterTurnTrigger Before N IncreaseAttackPercent 0.5 -1",
        "OnTurnTrigger PlanningTurn HealTarget 1",
        "OnResting N HealTarget 1",
        "OnImpetraLimitByTurn EqualTo 0 HealTarget 1",
        "OnSpeedEqualsImpetra 1 RepeatAttack",
        "OnDamageReceivedTrigger 2 HealTarget 1",
        "OnEnemyAttackTrigger -1 DoTrueDamage N 1",
        "OnEveryXHealthMissing 10 IncreaseAttack 1",
        "IfNotHitTrigger IncreaseAttackPercent 0.5 -1",
        "OnEnemyDeath None HealTarget 1",
        "OnAttackXTimes EqualTo 1 N HealTarget 1",
        "OnAttackChainTrigger 1 None HealTarget 1",
        "OnEveryXAttacksTrigger 2 IncreaseAttackPercent 0.5 -1",
        "AfterSingleAttack RepeatAttack",
        "OnEnemyAttackedXTimes 2 HealTarget 1",
        "OnHit HealTarget 1",
        "OnAllyHit HealTarget 1",
        "OnBreakTrigger HealTarget 1",
        "OnParryTrigger HealTarget 1",
    ];

    [Theory]
    [MemberData(nameof(AllTriggerGroups))]
    public void Unregistering_removes_every_handler_the_trigger_and_its_inner_effect_added(string group)
    {
        var owner = Fighter(Player);
        var before = _battle.ListenerCounts();
        var effect = _battle.Attach(group, owner);
        // Reach the level-loaded moment so that combatant watchers are in place too.
        BattleScript.Play(_battle, "L P S1 S1000 A1 H1>1000 H1000>1 Hit1000 Hurt1000 Done1000 Parry1000>1 Break1000 Bar1000 C1000 T1000 D2");
        Assert.NotEqual(before, _battle.ListenerCounts());

        effect.Effect.UnRegisterPassive();
        Assert.Equal(before, _battle.ListenerCounts());
        Assert.All(_battle.Combatants, c => Assert.Equal(0, c.WatcherCount));
        Assert.Equal(0, owner.atkMod);
        Assert.Equal(0f, owner.atkPercentMod, 5);

        // Nothing it did before stays, and nothing it would do happens now.
        var changes = _battle.HealthChanges.Count;
        var notices = effect.Notices;
        BattleScript.Play(_battle, "L P S1000 H1>1000 H1000>1 Hit1000 Hurt1000 Done1000 Parry1000>1 Break1000 Bar1000 C1000 T1000 D2");
        Assert.Equal(changes, _battle.HealthChanges.Count);
        Assert.Equal(notices, effect.Notices);
    }
}
