/*
 * Tests the passives for chaining, stances, animation speed, attack counts and card refreshes,
 * then puts a wider list of kinds through shared checks. The single-kind tests attach a passive to
 * a fake fighter, play scripted steps or hits, and compare what was sent on the bus or written to
 * the fighter. The shared theories take their rows from SavedKinds, and two of them add four more
 * kinds through Groups. They cover parsing and copying, a save round trip through the fixture
 * holder, and listener cleanup after a short battle.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Passives;

/// <summary>A saved holder of passive records, the way the run record keeps them.</summary>
[SavedRecord("FixturePassiveHolder")]
public sealed class FixturePassiveHolder
{
    /// <summary>
    /// Typed by the interface, so a save has to keep each record's concrete class for it to load
    /// again.
    /// </summary>
    public List<IPassiveEffectModel> passives = new();
}

/// <summary>
/// The fixture type is added to the game's own record types, so that the holder can be written and
/// read with the records inside it.
/// </summary>
public sealed class FixturePassiveHolderSaveLoad()
    : SaveLoad<FixturePassiveHolder>(null, new SavedTypes(SavedTypes.Game.Records.Concat([typeof(FixturePassiveHolder)])))
{
    public override string SAVEFILENAME => "/passives.gd";

    public override FixturePassiveHolder Create() => new();
}

/// <summary>The card and chain rules, and the records of the kinds with these rules, shields, defences, impetra and loot.</summary>
public sealed class CardRuleAndRecordTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;
    private readonly PassiveTestBattle _battle = new();

    public CardRuleAndRecordTests()
    {
        foreach (var id in new[] { Player, 1, 2 }) _battle.Fighter(id);
    }

    public void Dispose()
    {
        _battle.Dispose();
        // The run values are reached through the Constants type and not through this battle, so
        // disposing the battle alone would let a changed value reach later tests.
        Constants.ResetRunValues();
    }

    private FakeOwner Fighter(int id) => _battle.Get(id);

    /// <summary>
    /// The two registrations each send true. Unregistering the first sends false although the
    /// second holder is still registered, and the second then sends false again.
    /// </summary>
    [Fact]
    public void Chaining_is_off_while_any_holder_lives_and_the_first_unregistration_turns_it_on()
    {
        var flags = _battle.Values<bool>(E.DisableAttackChaining);
        var a = _battle.Attach("DisableAttackChaining", Fighter(1));
        var b = _battle.Attach("DisableAttackChaining", Fighter(2));
        a.Effect.UnRegisterPassive();
        Assert.Equal([true, true, false], flags);
        b.Effect.UnRegisterPassive();
        Assert.Equal([true, true, false, false], flags);
    }

    /// <summary>
    /// Y puts on the given weapon at the cycle start and the own one at the time bar, and N does
    /// the reverse: "P Bar1 P" gives Axe, Shield, Axe. Bar2 belongs to another fighter and adds
    /// nothing. A write of the same weapon is still listed, hence "Axe Axe".
    /// </summary>
    [Theory]
    // Given weapon before the turn: shield from the cycle start, own stance from the time bar on.
    [InlineData("Y", "P Bar1 P Bar2", "Shield Axe Shield")]
    [InlineData("N", "P Bar1 P", "Axe Shield Axe")]
    // Resting: back to its own stance at once; its time-bar advance then changes nothing.
    [InlineData("Y", "P rest1 Bar1", "Shield Axe")]
    [InlineData("N", "P rest1 Bar1", "Axe Axe")]
    public void The_stance_switches_around_the_owners_turn(string beforeTurn, string script, string stances)
    {
        var owner = Fighter(1);
        owner.weaponType = W.Axe;
        // Cleared after the starting weapon is set, so the list holds only what happens from
        // attachment on.
        owner.stances.Clear();
        var effect = _battle.Attach($"ChangeWeaponStateBeforeTurn {beforeTurn} Shield", owner);
        BattleScript.Play(_battle, script);
        Assert.Equal(stances, string.Join(" ", owner.stances));

        effect.Effect.UnRegisterPassive();
        Assert.Equal(W.Axe, owner.weaponType);
        Assert.Equal(0, owner.WatcherCount);
        // Counted after unregistration, so that a switch back to Axe made there is not mistaken
        // for a reaction to the later steps.
        var count = owner.stances.Count;
        BattleScript.Play(_battle, "P Bar1");
        Assert.Equal(count, owner.stances.Count);
        Assert.Contains(_battle.Lines, l => l.Contains("[INFO][passives]") && l.Contains("Fighter1 changed from"));
    }

    /// <summary>
    /// The weapon name is required and case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Y Spear")]
    [InlineData("Y")]
    [InlineData("Y shield")]
    public void A_stance_needs_a_known_weapon(string parms) =>
        Assert.ThrowsAny<Exception>(() => PassiveTestBattle.Record("ChangeWeaponStateBeforeTurn " + parms));

    /// <summary>
    /// The speed is set to 1.5 and not multiplied: a start of 0.75 also becomes 1.5, and the exact
    /// start value comes back afterwards.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void Extra_fast_animations_until_unregistration(float start)
    {
        Fighter(Player).animationSpeed = start;
        var effect = _battle.Attach("ExtraFast", Fighter(Player));
        Assert.Equal(1.5f, Fighter(Player).animationSpeed);
        effect.Effect.UnRegisterPassive();
        Assert.Equal(start, Fighter(Player).animationSpeed);
    }

    [Fact]
    public void The_attack_count_multiplier_is_sent_and_put_back_to_one()
    {
        var sent = _battle.Values<(int, int)>(E.ModifyAttackDistribution);
        var effect = _battle.Attach("ModifyNumDynamicAttacks 2", Fighter(2));
        effect.Effect.UnRegisterPassive();
        // Each pair is a fighter id and a multiplier, so 1 is the value that undoes the change.
        Assert.Equal([(2, 2), (2, 1)], sent);
    }

    /// <summary>
    /// The last card used is left out and a card used twice comes back once: "1 1 2" refreshes only
    /// 1. A single card is itself the last one, so "4" refreshes nothing.
    /// </summary>
    [Theory]
    [InlineData("1 2 3", "1 2")]
    [InlineData("1 1 2", "1")]
    [InlineData("4", "")]
    [InlineData("", "")]
    public void The_cards_used_earlier_in_the_cycle_come_back(string used, string refreshed)
    {
        var refreshes = _battle.Values<List<IAttackAction>>(E.RefreshAttackCards);
        var effect = _battle.Attach("RefreshCards", Fighter(Player));
        foreach (var id in used.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
            _battle.HitWith(Player, [1], true, 1, card: FakeAttackProxy.Card(id));
        // Neither another fighter's card 9 nor the owner's next hit, made without naming a card,
        // may show up in the refreshed list.
        _battle.HitWith(1, [Player], true, 1, card: FakeAttackProxy.Card(9));
        _battle.HitWith(Player, [1], true, 1);

        Assert.True(((ITargetEffect)effect.Effect).DoEffect(5));
        Assert.Equal(refreshed, string.Join(" ", refreshes.SelectMany(r => r).Select(a => a.GetID())));
        // With nothing to refresh, DoEffect still returns true but publishes no event.
        Assert.Equal(refreshed.Length == 0 ? 0 : 1, refreshes.Count);

        // The list is emptied after each use and at the cycle start.
        ((ITargetEffect)effect.Effect).DoEffect(5);
        _battle.HitWith(Player, [1], true, 1, card: FakeAttackProxy.Card(1));
        _battle.HitWith(Player, [1], true, 1, card: FakeAttackProxy.Card(2));
        _battle.PlanningCycle();
        ((ITargetEffect)effect.Effect).DoEffect(5);
        Assert.Equal(refreshed.Length == 0 ? 0 : 1, refreshes.Count);
    }

    // The kinds with the marks of the save format here, from their table text.
    internal static readonly string[] SavedKinds =
    [
        "SplashImpetraDamage 0.5", "RepeatAttackString", "BluntDamage 0.5", "AdditionalTrueDamage 2", "ModifyBluntDamageMod 2",
        "Overkill", "ModifyGoldGain 0.25", "ModifyDropRarity 0.1", "IncreaseScrollDrop 2", "GainShieldBeforeTurn 3",
        "PermanentMaxHealthMod 0.5", "ReduceActionCardHealthGain 1", "GainShield 5 2", "GainMaxHealth -3", "AutoParry 1",
        "DisableBlock", "ApplyIncomingDamageMod 0.5", "ApplyDefensiveModifier Toughness_Slow 0.25", "ExtraImpetraPerBlock 1 2",
        "GainImpetra Y -2", "ReduceImpetraOnAttack 1 NotMatching", "ModifyImpetraEachTurn -1", "RegainHalfAttackImpetra 0.5",
        "GainMaxImpetra 0.5", "PercentImpetraRegen 0.1", "DisableAttackChaining", "ChangeWeaponStateBeforeTurn Y Dagger",
        "ExtraFast", "ModifyNumDynamicAttacks 3", "RefreshCards",
    ];

    public static TheoryData<string> SavedGroups => new(SavedKinds);

    // With the four older kinds of the same families.
    public static TheoryData<string> Groups => new([.. SavedKinds, "Heal 4", "HealTarget 2", "DoTrueDamage Y 5", "RepeatAttack"]);

    /// <summary>
    /// The kind's name fixes its classes: Overkill needs OverkillPassiveEffectModel and
    /// OverkillPassiveEffect, so renaming one of them breaks its row. Making an effect must also
    /// copy the record, so that the effect never shares the table's object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_kind_reads_its_text_and_copies_apart(string group)
    {
        var record = PassiveTestBattle.Record(group);
        Assert.Equal(group.Split(' ')[0], record.effectType.ToString());
        Assert.Equal(record.effectType + "PassiveEffectModel", record.GetType().Name);

        var copy = record.DeepCopy();
        Assert.NotSame(record, copy);
        Assert.Equal(Fields(record), Fields(copy));
        var effect = PassiveTestBattle.Make(record);
        Assert.NotSame(record, effect.model);
        Assert.Equal(record.effectType + "PassiveEffect", effect.GetType().Name);
    }

    /// <summary>
    /// The stored name has to equal the class name, so renaming a record class means changing its
    /// attribute too. The record is then loaded from bytes and compared by type and fields.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedGroups))]
    public void Each_record_round_trips_through_a_save_under_its_class_name(string group)
    {
        var record = PassiveTestBattle.Record(group);
        Assert.Equal(record.GetType().Name, System.Reflection.CustomAttributeExtensions.GetCustomAttribute<SavedRecordAttribute>(record.GetType())!.StoredName);
        var handler = new FixturePassiveHolderSaveLoad();
        var holder = new FixturePassiveHolder { passives = [record] };
        var loaded = handler.DeSerializeFromByteArray(handler.SerializeToByteArray(holder));
        var back = Assert.Single(loaded.passives);
        Assert.Equal(record.GetType(), back.GetType());
        Assert.Equal(Fields(record), Fields(back));
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_kind_registers_hears_a_short_battle_and_unregisters_cleanly(string group)
    {
        _battle.AnswerRollCall();
        _battle.AnswerShieldAndDamageFactor();
        // Taken after the battle's own answering listeners are in place, so that any difference at
        // the end comes from the passive.
        var before = _battle.ListenerCounts();
        var errorsBefore = _battle.Lines.Count(l => l.Contains("[ERROR]"));
        var owner = Fighter(Player);
        var effect = _battle.Attach(group, owner);
        BattleScript.Play(_battle, "L P A1000 A1 S1 H1>1000 h1>1000 Parry1000>1 Bar1000 S1000 H1000>1 h1000>1 Hit1000 Done1000 T1000 P");
        // Runs after the script's last cycle start, so whatever it applies is still in force when
        // the passive is removed.
        if (effect.Effect is ITargetEffect target) target.DoEffect(1);
        if (effect.Effect is ITriggerEffect trigger) trigger.DoEffect();
        effect.Effect.RemovePassive();
        effect.Effect.UnRegisterPassive();

        var after = _battle.ListenerCounts();
        // The factor kind keeps its cycle-start listener so that applied factors are still undone.
        if (group.StartsWith("ApplyIncomingDamageMod", StringComparison.Ordinal)) after[E.TurnChange]--;
        Assert.Equal(before, after);
        Assert.Equal(0, owner.WatcherCount);
        Assert.Equal(errorsBefore, _battle.Lines.Count(l => l.Contains("[ERROR]")));
    }

    /// <summary>
    /// Lists the public fields as name=value text, so two records match when their fields print
    /// alike.
    /// </summary>
    private static string Fields(object record) =>
        string.Join(";", record.GetType().GetFields().Select(f => f.Name + "=" + f.GetValue(record)));
}
