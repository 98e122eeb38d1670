/*
 * Tries one sample text per passive kind in two theories that share the Rows data: a battle round
 * on live combatants, and a write, read and rewrite of the record through the nested RecordFile. A
 * fact guards the table itself by requiring that every PassiveKindTable entry has a text in Groups
 * or in CardRuleAndRecordTests.SavedKinds. The last fact checks the stored names of the record
 * types by reflection.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Tests.Passives;

/// <summary>
/// One table group per kind, as content would write it: each is built through the registries, lives through a
/// stretch of a running battle on a combatant and is unregistered again without an error, and its record survives
/// the save format unchanged.
/// </summary>
public sealed class EveryKindTests
{
    /// <summary>
    /// The first word is the kind and the rest are its parameters; a trigger ends with the text of
    /// its inner effect, as in "OnEnemyDeath Before HealTarget 1". Only the first word counts as
    /// covered, so HealTarget still needs a row of its own.
    /// </summary>
    public static readonly string[] Groups =
    [
        "OnEnemyDeath Before HealTarget 1",
        "Heal 3",
        "OnEnemyAttackedXTimes 2 HealTarget 1",
        "OnSpeedEqualsImpetra 1 HealTarget 1",
        "RepeatAttack",
        "AfterSingleAttack StunTarget N",
        "OnTrigger IncreaseAttack 2",
        "OnParryTrigger HealTarget 1",
        "OnAttackChainTrigger 1 None HealTarget 1",
        "OnEnemyAttackTrigger 1 HealTarget 1",
        "OnDamageReceivedTrigger 1 HealTarget 1",
        "OnBeforeAfterTurnTrigger Before N IncreaseAttackPercent 0.5 -1",
        "OnGoFirstTrigger IncreaseAttack 1",
        "OnAttackXTimes GreaterThan 1 Y HealTarget 1",
        "OnImpetraLimitByTurn GreaterThan 3 HealTarget 1",
        "IncreaseAttack 2",
        "OnEveryXHealthMissing 10 HealTarget 1",
        "OnResting N HealTarget 1",
        "OnHit HealTarget 1",
        "OnTurnTrigger PlanningTurn HealTarget 1",
        "HealTarget 1",
        "OnAllyHit HealTarget 1",
        "IncreaseAttackPercent 0.5 2",
        "IfNotHitTrigger HealTarget 1",
        "DoTrueDamage N 3",
        "OnGoLastTrigger IncreaseAttack 1",
        "OnBreakTrigger HealTarget 1",
        "OnEveryXAttacksTrigger 2 IncreaseAttackPercent 0.5 -1",
        "DamageTarget Blunt 5",
        "DualAttack 1",
        "ReflectDamagePerParry 2 1",
        "Counter",
        "BossPhaseTracker 3 2 1 7 3 1 7",
        "StunTarget Y",
        "UseEnemyAttack",
        "GrantAbilityToAllies 7",
        "Taunt",
        "ExtraDamagePerParry 2 2",
        "AtkUpOnChain 2 1",
        "IncreaseAttackIfGoingFirst 3",
        "Charging 1.5",
        "ApplyAttackModifier ModifyDamage 2",
        "AddStatusEffectAttackActionEffect Burning",
        "AddAttackActionEffect AdditionalDamageAgainstResting 0.5",
        "ApplyAttackModifierTarget ModifySpeed 1",
        "OnConcordRegister 1 Burning",
        "OnXAttacksFitCriteria 1 Speed 2 GreaterThan 4 IncreaseAttack 1",
        "OnTrigger ApplyAttackModifierTarget ModifyDamage 1",
        "OnTrigger DamageTarget X 4",
        "OnTrigger StunTarget N",
    ];

    /// <summary>
    /// MemberData wants one argument array per case, so each text is wrapped in an array of one.
    /// </summary>
    public static IEnumerable<object[]> Rows => Groups.Select(g => new object[] { g });

    [Fact]
    public void Every_kind_with_an_entry_has_a_group_here()
    {
        // The other half of the kinds runs the same round in its own tests, from its own table texts.
        var covered = Groups.Concat(CardRuleAndRecordTests.SavedKinds).Select(g => PassiveParms.Kind(g.Split(' ')[0])).ToHashSet();
        // The check runs one way: a table entry without a text fails, while a text whose kind is
        // not in the table goes unnoticed here.
        Assert.All(PassiveKindTable.Entries, e => Assert.Contains(e.kind, covered));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_kind_registers_plays_and_unregisters_in_a_running_battle_without_an_error(string group)
    {
        using var battle = new PassiveTestBattle();
        using var links = new StubLinks();
        links.Relics[7] = "Horn";
        links.Deck.AddRange([0, 1, 20]);
        // Using variables are disposed in reverse order, so the tables go first, then the links,
        // and the battle they depend on last.
        using var tables = new DatabaseScope(battle);
        var player = battle.Fighter(PassiveTestBattle.Player);
        var enemy = battle.Fighter(2000);
        // Each side gets the other as its target, the enemy through the list and the player
        // through the single target, which would otherwise stay at -1.
        enemy.AttackTarget.Add(PassiveTestBattle.Player);
        player.SingleAttackTarget = 2000;
        var bus = battle.Bus;
        var frames = battle.Host.Headless;

        // Both passes share one battle, so the enemy's pass starts from whatever the player's pass
        // left behind; only the record and the effect are made anew.
        foreach (var owner in new[] { player, enemy })
        {
            var effect = PassiveTestBattle.Make(PassiveTestBattle.Record(group));
            effect.RegisterPassive(owner);
            frames.RunFrames(2);
            battle.LevelLoaded();
            battle.PlanningCycle();
            bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(2000, Attacks.Of(4)));
            bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(PassiveTestBattle.Player, Attacks.Of(6)));
            bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(owner.CharacterID, Attacks.Of(6)));
            // The owner's id is written into the script. For the enemy it reads "H2000>2000,1000
            // C2000 Parry2000>2000 T2000 rest2000 T2000", so the same id stands on both sides of
            // the arrows.
            BattleScript.Play(battle, $"H{owner.CharacterID}>2000,1000 C{owner.CharacterID} Parry{owner.CharacterID}>2000 T2000 rest{owner.CharacterID} T{owner.CharacterID}");
            (effect as ITargetEffect)?.DoEffect(owner.CharacterID);
            (effect as ITriggerEffect)?.DoEffect();
            frames.RunSeconds(1.5f);
            // Time runs before this call and again after it, along with another planning cycle, so
            // an error from delayed work or from a subscription left behind still reaches the log
            // before it is checked.
            effect.UnRegisterPassive();
            battle.PlanningCycle();
            frames.RunSeconds(1.5f);
        }

        Assert.DoesNotContain(battle.Host.Log, l => l.kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// The model type is the interface, so the concrete class has to come back from the bytes. A
    /// reader that merely returned the Create default would fail the type check for other kinds,
    /// and the byte comparison for "IncreaseAttack 2".
    /// </summary>
    private sealed class RecordFile() : SaveLoad<IPassiveEffectModel>(null, SavedTypes.Game)
    {
        public override string SAVEFILENAME => "/passive-record.gd";

        public override IPassiveEffectModel Create() => new IncreaseAttackPassiveEffectModel(0);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_kinds_record_is_read_back_from_the_save_format_as_it_was_written(string group)
    {
        // Some kinds read the host's turn table while their record is made.
        using var host = new Impetra.Game.Tests.Foundation.FoundationHost();
        var record = PassiveTestBattle.Record(group);
        var file = new RecordFile();

        var bytes = file.SerializeToByteArray(record);
        var back = file.DeSerializeFromByteArray(bytes);

        Assert.IsType(record.GetType(), back);
        Assert.Equal(record.effectType, back.effectType);
        // Writing the record again compares its saved content without naming fields per kind. A
        // field that is never written is missing from both arrays and would not show up here.
        Assert.Equal(bytes, file.SerializeToByteArray(back));
    }

    [Fact]
    public void Records_are_stored_under_their_class_names()
    {
        // The filter also lets through abstract classes and the interface itself. The attribute is
        // read without inheritance, so each type must carry its own.
        var records = typeof(IPassiveEffectModel).Assembly.GetTypes().Where(t => typeof(IPassiveEffectModel).IsAssignableFrom(t));
        Assert.All(records, t => Assert.Equal(t.Name,
            Assert.IsType<SavedRecordAttribute>(Attribute.GetCustomAttribute(t, typeof(SavedRecordAttribute), false)).StoredName));
    }
}
