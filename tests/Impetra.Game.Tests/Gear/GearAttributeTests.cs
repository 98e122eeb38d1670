/*
 * Exercises gear attributes from parsing to their effect on a run: records are created, added up,
 * written as text, rolled, upgraded and applied by the set-up turns. Apply places records in the
 * run loadout, runs one turn and insists on a single completion; the tests then inspect the
 * loadout, the player model, Constants or the submitted events. The one-time turn changes the run
 * record, while the per-level turn sets values that are needed again in each level. Culture,
 * random source and drop values are shared beyond a test, so the tests that change them also set
 * them back.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using GearAttr = Impetra.Game.Gear.Attribute;

namespace Impetra.Game.Tests.Gear;

/// <summary>The attribute kinds, their sums and texts, and the set-up turns on the save controller's run loadout.</summary>
public sealed class GearAttributeTests : IDisposable
{
    private readonly GearHost _host = new();

    public void Dispose() => _host.Dispose();

    private PlayerLoadout Loadout => _host.Saves.playerLoadout;

    [Fact]
    public void Every_kind_has_a_parser_and_a_runtime_factory_and_a_runtime_attribute_works_on_a_copy()
    {
        // Walks the whole enum, so a new attribute kind needs a parser, a runtime factory and
        // class names made of the kind plus "AttributeModel" and "Attribute". The runtime object
        // must hold a copy with an equal value, so that using it cannot alter the stored record.
        var runtime = GearAttr.InitializeFactories();
        foreach (var kind in Enum.GetValues<GearAttr.AttributeType>())
        {
            var record = GearHost.Model(kind);
            Assert.Equal(kind, record.attributeType);
            Assert.Equal(kind + "AttributeModel", record.GetType().Name);
            var made = runtime.ExecuteCreation(record);
            Assert.Equal(kind + "Attribute", made.GetType().Name);
            Assert.NotSame(record, made.model);
            Assert.Equal(record.GetValue(), made.model.GetValue());
        }
    }

    /// <summary>
    /// Percentage kinds show the fraction times 100, so 0.125 becomes +12.5%, and zero carries no
    /// plus sign. Flat health, flat Impetra and speed show the bare number, while a weapon status
    /// adds a plus. The logged text keeps the raw fraction.
    /// </summary>
    [Theory]
    [InlineData(GearAttr.AttributeType.HP, "0.25", "+25%", "HP: 0.25")]
    [InlineData(GearAttr.AttributeType.HP, "0", "0%", "HP: 0")]
    [InlineData(GearAttr.AttributeType.Impetra, "0.15", "+15%", "Impetra: 0.15")]
    [InlineData(GearAttr.AttributeType.Impetra, "0.125", "+12.5%", "Impetra: 0.125")]
    [InlineData(GearAttr.AttributeType.StatusResist, "-0.05", "-5%", "StatusResist: Burning, -0.05")]
    [InlineData(GearAttr.AttributeType.Speed, "-1", "-1", "Speed: -1")]
    [InlineData(GearAttr.AttributeType.Speed, "0", "0", "Speed: 0")]
    [InlineData(GearAttr.AttributeType.HPBase, "15", "15", "HPBase: 15")]
    [InlineData(GearAttr.AttributeType.ImpetraBase, "3", "3", "ImpetraBase: 3")]
    [InlineData(GearAttr.AttributeType.ApplyStatus, "3", "+3", "ApplyStatus: Sword Burning 3")]
    [InlineData(GearAttr.AttributeType.Defense, "0.1", "+10%", "Defense: Toughness, 0.1")]
    public void Values_and_log_texts_are_written_the_same_on_every_machine(GearAttr.AttributeType kind, string value, string shown, string logged)
    {
        // German culture writes a decimal comma, so formatting that follows the thread's culture
        // would give 0,25 and fail. The old culture is restored in the finally block because the
        // thread goes on to run other work.
        var before = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var record = GearHost.Model(kind, value);
            Assert.Equal((shown, logged), (record.GetValueString(), record.LogAttribute()));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The refusals are deliberate where the library is more lenient: .NET number parsing can take
    /// a comma as a group separator and read "1,5.2" as 15.2, and enum parsing accepts "3" as a
    /// value. Names must also match in case, speed must be a whole number, and a defence name
    /// without its amount is incomplete.
    /// </summary>
    [Theory]
    [InlineData(GearAttr.AttributeType.HP, new string[0])]
    [InlineData(GearAttr.AttributeType.HP, new[] { "1,5.2" })]
    [InlineData(GearAttr.AttributeType.Speed, new[] { "1.5" })]
    [InlineData(GearAttr.AttributeType.StatusResist, new[] { "burning", "0.1" })]
    [InlineData(GearAttr.AttributeType.StatusResist, new[] { "3", "0.1" })]
    [InlineData(GearAttr.AttributeType.Defense, new[] { "Defense" })]
    public void A_parser_refuses_missing_texts_non_numbers_and_names_that_are_no_value(GearAttr.AttributeType kind, string[] parms) =>
        Assert.Throws<FormatException>(() => AttributeModel.InitializeFactories().ExecuteCreation(kind, [.. parms]));

    [Fact]
    public void Records_add_up_by_kind_and_sub_type_and_refuse_another_kind()
    {
        var hp = GearHost.Model(GearAttr.AttributeType.HP, "0.1");
        hp.Add(GearHost.Model(GearAttr.AttributeType.HP, "0.05"));
        Assert.Equal(0.15f, hp.GetValue(), 5);

        // Only the record of the same status is added: 0.1 plus 0.2 gives 0.3, and the Burning 0.3
        // is passed over without changing anything.
        var frozen = new StatusResistAttributeModel(StatusEffect.Effects.Frozen, 0.1f);
        frozen.Add(new StatusResistAttributeModel(StatusEffect.Effects.Burning, 0.3f));
        frozen.Add(new StatusResistAttributeModel(StatusEffect.Effects.Frozen, 0.2f));
        Assert.Equal(0.3f, frozen.percentModifier, 5);

        // The fast defence kind adds up across defence types and keeps its own type, giving 0.2.
        // The plain defence kind below differs: another type is ignored and it stays at 0.1.
        var fast = new FastDefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Defense_Fast, 0.1f);
        fast.Add(new FastDefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Toughness, 0.1f));
        Assert.Equal((0.2f, DefensiveAttackActionModifier.DefenseType.Defense_Fast), (fast.percentModifier, fast.defenseType));

        var defence = new DefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Defense, 0.1f);
        defence.Add(new DefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Toughness, 0.5f));
        Assert.Equal(0.1f, defence.percentModifier);

        // With another status and weapon the count stays 2 instead of becoming 7.
        var status = new ApplyStatusAttributeModel(StatusEffect.Effects.Bleeding, AttackActionTypes.Weapon.Axe, 2);
        status.Add(new ApplyStatusAttributeModel(StatusEffect.Effects.Burning, AttackActionTypes.Weapon.Dagger, 5));
        Assert.Equal((StatusEffect.Effects.Bleeding, AttackActionTypes.Weapon.Axe, 2), (status.statusType, status.weaponType, status.buildup));

        // A relic value is an id, not an amount, so adding leaves 28 and does not make 41.
        var relic = new RelicAttributeModel(28);
        relic.Add(new RelicAttributeModel(13));
        Assert.Equal(28, relic.relicId);

        // Adding a different kind does not throw; it logs an error and leaves the value at 0.2.
        var blunt = new BluntDamageAttributeModel(0.2f);
        blunt.Add(new SpeedAttributeModel(1));
        Assert.Equal(0.2f, blunt.modifier);
        Assert.Contains(_host.Lines, l => l.Contains("[ERROR][gear] Trying to add type SpeedAttributeModel with BluntDamageAttributeModel", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stores the records, runs the turn and encodes its completions in one number: 1 for each
    /// plain completion and 10 for one that asks to go again. Expecting exactly 1 rules out a
    /// missing, a doubled and a repeating completion, and requires the turn to finish within
    /// DoTurn.
    /// </summary>
    private void Apply<TTurn>(params IAttributeModel[] models) where TTurn : SetupAttributesTurn, new()
    {
        Loadout.gearAttributes = new(models);
        var turn = new TTurn();
        var done = 0;
        turn.OnTurnComplete += (_, again) => done += again ? 10 : 1;
        turn.DoTurn();
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flat_health_is_applied_before_the_percentage_whatever_the_stored_order(bool percentFirst)
    {
        // Flat first gives 100 + 10 = 110, then 110 × 1.1 = 121. The other order would give 120,
        // so 121 proves the ordering. Health starts at 40 to show that it is filled up to the new
        // maximum.
        Loadout.playerMaximumHealth = 100;
        Loadout.playerHealth = 40;
        IAttributeModel flat = new HPBaseAttributeModel(10), percent = new HPAttributeModel(0.1f);
        Apply<SetupOneTimeAttributesTurn>(percentFirst ? [percent, flat] : [flat, percent]);
        Assert.Equal((121, 121), (Loadout.playerHealth, Loadout.playerMaximumHealth));
        // The stored records are not changed by being applied.
        Assert.Equal([10f, 0.1f], Loadout.gearAttributes.OrderBy(m => m.percentage).Select(m => m.GetValue()));
    }

    [Theory]
    [InlineData(57, 0.1f, 0f, 62)]
    [InlineData(10, 0f, 10.9f, 20)]
    public void Health_kinds_truncate_and_leave_the_player_full(int max, float percent, float flat, int expected)
    {
        // Fractions are cut, not rounded: 57 × 1.1 = 62.7 becomes 62, and 10 + 10.9 = 20.9 becomes
        // 20. Health starts at 1, so ending at the maximum comes from the turn.
        Loadout.playerMaximumHealth = max;
        Loadout.playerHealth = 1;
        Apply<SetupOneTimeAttributesTurn>(new HPAttributeModel(percent), new HPBaseAttributeModel(flat));
        Assert.Equal((expected, expected), (Loadout.playerHealth, Loadout.playerMaximumHealth));
    }

    [Fact]
    public void Once_per_run_kinds_change_the_run_record_and_per_level_kinds_leave_it()
    {
        Loadout.playerMaximumImpetra = 10;
        var player = Loadout.playerModel;
        // Toughness gets a starting value of 0.1 and Defense gets none here, so the list below
        // tests both adding to an existing entry and supplying a new one.
        player.defenseModels[DefensiveAttackActionModifier.DefenseType.Toughness] = new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Toughness, 0.1f);
        IAttributeModel[] all =
        [
            new ImpetraAttributeModel(0.25f), new ImpetraBaseAttributeModel(2.9f),
            new DefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Toughness, 0.2f),
            new DefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Defense, 0.3f),
            new StatusResistAttributeModel(StatusEffect.Effects.Frozen, 0.25f),
            new StatusBuildupAttributeModel(0.1f), new StatusDurationAttributeModel(StatusEffect.Effects.Poisoned, 1.9f),
            new StatusModifierAttributeModel(StatusEffect.Effects.Shocked, -1.5f),
            new ImpetraRegenAttributeModel(0.1f), new FastDamageAttributeModel(0.2f), new SlowDamageAttributeModel(0.2f),
            new FastDefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Defense_Fast, 0.1f),
            new SlowDefenseAttributeModel(DefensiveAttackActionModifier.DefenseType.Defense_Slow, 0.1f),
            new RelicAttributeModel(28), new RelicAttributeModel(4242),
            new ScrollDropAttributeModel(1.5f), new ItemRarityAttributeModel(0.05f),
        ];
        // Sets known starting values, because these statics may still hold what an earlier level
        // or test left.
        Constants.Gear.numScrollsDrop = 1;
        Constants.Gear.magicFind = 0;
        Apply<SetupOneTimeAttributesTurn>(all);

        // The flat 2.9 takes 10 to 12.9, cut to 12, and the 25 percent then gives 15. Without the
        // cut in between the result would be 16.
        Assert.Equal((15, 15), (Loadout.playerImpetra, Loadout.playerMaximumImpetra));
        Assert.Equal(0.3f, player.defenseModels[DefensiveAttackActionModifier.DefenseType.Toughness].percentModifier, 5);
        Assert.Equal(0.3f, player.defenseModels[DefensiveAttackActionModifier.DefenseType.Defense].percentModifier, 5);
        Assert.Equal(0.25f, player.statusResists.GetResist(StatusEffect.Effects.Frozen));
        // General buildup reaches every status, whereas the duration and modifier records touch
        // only the status they name. Their amounts are cut towards zero: 1.9 becomes 1 and -1.5
        // becomes -1, not -2.
        Assert.All(Enum.GetValues<StatusEffect.Effects>(), s => Assert.Equal(0.1f, player.GetStatusModifier(s).buildup, 5));
        Assert.Equal(1, player.GetStatusModifier(StatusEffect.Effects.Poisoned).duration);
        Assert.Equal(-1, player.GetStatusModifier(StatusEffect.Effects.Shocked).modifier);
        // The five are Impetra regeneration, fast and slow damage, and fast and slow defence;
        // these are held on the player as passives instead of changing a number at once.
        Assert.Equal(5, player.gearPassives.Count);
        // A relic the table lacks is logged and left out; a known one is held for the run.
        Assert.Equal([28], Loadout.gearRelics);
        Assert.Contains(_host.Lines, l => l.Contains("Gear relic 4242 is not in the relic table", StringComparison.Ordinal));
        // Scroll drop and item rarity were in the list too, but the one-time turn must leave them
        // for the per-level turn.
        Assert.Equal((1, 0f), (Constants.Gear.numScrollsDrop, Constants.Gear.magicFind));

        // The same list now moves only the drop values: 1 + 1.5 = 2.5 is cut to 2, and magic find
        // becomes 0.05. Maximum Impetra and the passives stay as they were, so running this turn
        // at each level does not stack the one-time bonuses.
        Apply<SetupPerLevelAttributesTurn>(all);
        Assert.Equal((2, 0.05f), (Constants.Gear.numScrollsDrop, Constants.Gear.magicFind));
        Assert.Equal((15, 5), (Loadout.playerMaximumImpetra, player.gearPassives.Count));
        Constants.ResetRunValues();
    }

    [Fact]
    public void Applying_nothing_completes_both_turns_at_once()
    {
        // The check is inside Apply: even with an empty list each turn has to report completion
        // once, or the set-up would never move on.
        Apply<SetupOneTimeAttributesTurn>();
        Apply<SetupPerLevelAttributesTurn>();
    }

    [Fact]
    public void A_weapon_status_takes_the_weapon_of_its_piece_and_scales_its_count_by_the_players_buildup()
    {
        // The record names Sword but its piece is an Axe. SetAttributeOwners writes the piece's
        // weapon into the record, so it has to run before the attribute is applied.
        var record = new ApplyStatusAttributeModel(StatusEffect.Effects.Bleeding, AttackActionTypes.Weapon.Sword, 3);
        var piece = new GearModel(1, [new GearAttribute { id = 22, attributeModel = record }], GearModel.GearType.Weapon, GearModel.Rarity.Rare, AttackActionTypes.Weapon.Axe, -1, 1);
        piece.SetAttributeOwners();
        Assert.Equal(AttackActionTypes.Weapon.Axe, record.weaponType);

        Loadout.playerModel.ModifyStatusEffectModifier(StatusEffect.Effects.Bleeding, new StatusEffectModifier(0, 0, 0.5f));
        // The subscription must exist before the turn runs, because the modifier is handed over as
        // an event during it and not stored in the loadout.
        var submitted = new List<SubmitAttackModifierArgs>();
        EventManager.instance!.SubscribeToEvent(EventManager.EventTypes.SubmitAttackModifiers, typeof(SubmitAttackModifierArgs), e => submitted.Add((SubmitAttackModifierArgs)e));
        Apply<SetupPerLevelAttributesTurn>(record);

        var modifier = Assert.IsType<ComparatorAttackActionModifier>(Assert.Single(submitted).modifier);
        Assert.Equal(Constants.PlayerID, submitted[0].id);
        // Takes the first card of each weapon from the card database and passes both through the
        // modifier, so the sword shows that the comparison rejects other weapons.
        var cards = _host.Db.attackActionDatabase;
        var axe = new AttackAction(cards.GetAttackActionModel(cards.GetIdsOfWeapon(AttackActionTypes.Weapon.Axe)[0])!);
        var sword = new AttackAction(cards.GetAttackActionModel(cards.GetIdsOfWeapon(AttackActionTypes.Weapon.Sword)[0])!);
        modifier.ModifyAttackActionCard(axe);
        modifier.ModifyAttackActionCard(sword);
        // The count is 3 raised by the player's buildup of 0.5: 3 × 1.5 = 4.5, cut to 4.
        Assert.Equal(4, Assert.IsType<ApplyStatusAttackActionEffect>(Assert.Single(axe.model.attackActionEffects)).count);
        Assert.Empty(sword.model.attackActionEffects);
    }

    [Fact]
    public void A_rolled_value_is_one_step_of_the_range_each_as_likely_and_an_upgrade_adds_a_roll()
    {
        // The random source is shared, so it is kept here and restored in the finally block even
        // when an assert fails.
        var saved = Constants.rnd;
        Constants.rnd = new Random(7);
        try
        {
            // The range is given in percent points, 5 to 15 in steps of 5, but a roll returns the
            // fraction, so three values are possible. Over 3000 rolls each should appear about
            // 1000 times; the band of 150 either way would catch end values that come up half as
            // often as the middle.
            var percent = new GearAttribute(1, "P", "", GearAttr.AttributeType.HP, GearModel.GearType.Any, "", new HPAttributeModel(0), 5, 15, 5, 0);
            var counts = Enumerable.Range(0, 3000).Select(_ => percent.RollNewValue()).GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal([0.05f, 0.1f, 0.15f], counts.Keys.Order());
            Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));

            // Minimum and maximum are both 1, so the roll is certain. The upgrade adds another
            // roll of 1, and the result of 2 may pass the maximum, because the range limits a
            // single roll and not the total.
            var flat = new GearAttribute(2, "F", "", GearAttr.AttributeType.HPBase, GearModel.GearType.Any, "", new HPBaseAttributeModel(0), 1, 1, 1, 0);
            flat.RollAttributeValue();
            Assert.Equal(1f, flat.attributeModel!.GetValue());
            flat.UpgradeAttributeValue();
            Assert.Equal((2f, 1), (flat.attributeModel.GetValue(), flat.numTimesUpgraded));
            Assert.Contains(_host.Lines, l => l.EndsWith("[gear] Upgraded F: By 1 to 2", StringComparison.Ordinal));

            // Ranges no roll can walk: a step too small to move the value, a step of 0 built in code.
            var huge = new GearAttribute(3, "H", "", GearAttr.AttributeType.HPBase, GearModel.GearType.Any, "", new HPBaseAttributeModel(0), 1e9f, 2e9f, 1, 0);
            // Near 1e9 neighbouring floats are 64 apart, so adding a step of 1 changes nothing.
            // The roll must return the minimum instead of looping, and the same holds for the step
            // of 0 below.
            Assert.Equal(1e9f, huge.RollNewValue());
            var stuck = new GearAttribute(4, "S", "", GearAttr.AttributeType.HPBase, GearModel.GearType.Any, "", new HPBaseAttributeModel(0), 3, 5, 0, 0);
            Assert.Equal(3f, stuck.RollNewValue());

            // A refresh from a changed row keeps the rolled value, even outside the new range.
            var row = new GearAttribute(2, "F2", "new", GearAttr.AttributeType.HPBase, GearModel.GearType.Helm, "t", new HPBaseAttributeModel(0), 5, 6, 1, 0);
            // The name and the range come from the new row, while the value 2 and the upgrade
            // count of 1 stay, although 2 lies below the new minimum of 5.
            flat.CopyUpgradeValues(row);
            Assert.Equal(("F2", 5f, 2f, 1), (flat.attributeName, flat.minValue, flat.attributeModel.GetValue(), flat.numTimesUpgraded));
        }
        finally
        {
            Constants.rnd = saved;
        }
    }
}
