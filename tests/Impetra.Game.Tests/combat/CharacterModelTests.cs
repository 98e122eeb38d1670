/*
 * Pins down the combatant record: how elites and bosses are strengthened, how relics are drawn,
 * how status modifiers accumulate, and what a deep copy shares with its source. Setup tests pass a
 * bundle of rules holding mode flags, a relic source, a card database and a seeded random
 * generator, so their draws are repeatable. The database lets relic selection tell whether an
 * enemy has a ranged card. The last test fixes the order of the record's stored fields, which a
 * change to the class can break without any behaviour changing.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Tests.Foundation;
using S = Impetra.Game.Combat.StatusEffect.Effects;
using D = Impetra.Game.Combat.DefensiveAttackActionModifier.DefenseType;

namespace Impetra.Game.Tests.Combat;

public sealed class CharacterModelTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    private static AttackActionDatabase Cards(params AttackActionModel[] cards)
    {
        var db = new AttackActionDatabase();
        foreach (var c in cards) db.attackActionDictionary.Store(c.id, c);
        return db;
    }

    /// <summary>
    /// Static and shared by the tests, so none may alter it. Card 100 is melee and 101 ranged; any
    /// other id is unknown to it.
    /// </summary>
    private static readonly AttackActionDatabase MeleeAndRanged = Cards(Fixtures.Card(id: 100), Fixtures.Card(id: 101, ranged: true));

    /// <summary>
    /// The default source offers ids 30 to 37, apart from the id 1 that tests use for relics
    /// already carried. The fixed seed makes each run draw the same relics.
    /// </summary>
    private static EnemySetupRules Rules(bool elite2 = false, bool boss3 = false, IEnemyRelicSource? relics = null) =>
        new(elite2, boss3, relics ?? new RelicSource(Enumerable.Range(30, 8)), MeleeAndRanged, new Random(5));

    [Fact]
    public void An_elite_has_two_and_a_half_times_the_health_refilled_double_impetra_and_a_prefixed_name()
    {
        var enemy = Fixtures.Enemy(maximumHealth: 3, health: 1, impetra: 2, maximumImpetra: 3);

        enemy.MakeElite(Rules());

        // 3 * 2.5 = 7.5 is cut to 7, and health rises from 1 to that new maximum. Current and
        // maximum impetra both double, from 2 to 4 and from 3 to 6.
        Assert.Equal((7, 7, 4, 6), (enemy.health, enemy.maximumHealth, enemy.impetra, enemy.maximumImpetra));
        Assert.Equal("Elite Wolf", enemy.characterName);
        Assert.True(enemy.elite);
        var relic = Assert.Single(enemy.relicIds);
        // The name is prefixed before the first line is logged, hence "elite Elite Wolf".
        Assert.Equal(["[DEBUG][setup] Creating elite Elite Wolf", $"[DEBUG][setup] Relic: {relic}"],
            _host.Lines.Where(l => l.Contains("[setup]")));
    }

    /// <summary>
    /// Without the flag an elite gains one relic whatever it carries. With it, the rows fit topping
    /// up to two but never gaining fewer than one: 0 carried gives 2, while 1 or 3 carried gives 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 2, 1)]
    [InlineData(true, 0, 2)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 3, 1)]
    public void Elites_gain_relics_by_the_mode(bool elite2, int carried, int gained)
    {
        var enemy = Fixtures.Enemy(relicIds: Enumerable.Repeat(1, carried).ToList());
        enemy.MakeElite(Rules(elite2: elite2));
        Assert.Equal(carried + gained, enemy.relicIds.Count);
    }

    /// <summary>
    /// Without the flag a boss gains nothing. With it, the rows fit topping up to three with at
    /// least one gained: 0 carried gives 3, 2 gives 1, and 5 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 3)]
    [InlineData(true, 2, 1)]
    [InlineData(true, 3, 1)]
    [InlineData(true, 5, 1)]
    public void Bosses_gain_relics_only_on_modes_that_ask_for_it(bool boss3, int carried, int gained)
    {
        var enemy = Fixtures.Enemy(relicIds: Enumerable.Repeat(1, carried).ToList());
        enemy.SetupBoss(Rules(boss3: boss3));
        Assert.Equal(carried + gained, enemy.relicIds.Count);
    }

    [Theory]
    [InlineData(5, new[] { 30, 31 }, 2)]
    [InlineData(1, new int[0], 0)]
    [InlineData(2, new[] { 30, 31, 32 }, 2)]
    public void A_draw_adds_at_most_the_candidates_there_are(int asked, int[] candidates, int added)
    {
        // The enemy already holds 30, and the first row still expects two additions from 30 and
        // 31, so carried relics stay eligible. Only repeats within one draw are ruled out.
        var enemy = Fixtures.Enemy(relicIds: [30]);
        enemy.AddRelics(asked, Rules(relics: new RelicSource(candidates)));

        Assert.Equal(1 + added, enemy.relicIds.Count);
        Assert.Equal(30, enemy.relicIds[0]);
        Assert.All(enemy.relicIds.Skip(1), id => Assert.Contains(id, candidates));
        Assert.Equal(added, enemy.relicIds.Skip(1).Distinct().Count());
    }

    /// <summary>
    /// An unknown id such as 999 counts as not ranged instead of failing, and an empty string of
    /// attacks is allowed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, false)]
    [InlineData(new[] { 100, 101 }, true)]
    [InlineData(new[] { 100, 999 }, false)]
    [InlineData(new int[0], false)]
    public void Only_an_enemy_with_a_ranged_card_gets_relics_that_need_one(int[] secondString, bool rangedRelicsAllowed)
    {
        var drawn = new HashSet<int>();
        // One draw proves little, so the ids from 40 seeds are gathered. That is enough for each
        // allowed relic to turn up and for a forbidden one to be noticed.
        for (var seed = 0; seed < 40; seed++)
        {
            var enemy = Fixtures.Enemy(strings: [[100], secondString.ToList()]);
            enemy.AddRelics(1, new EnemySetupRules(false, false, new RelicSource([1, 2, 3], rangedOnly: [2, 3]), MeleeAndRanged, new Random(seed)));
            drawn.Add(Assert.Single(enemy.relicIds));
        }
        Assert.Equal(rangedRelicsAllowed ? [1, 2, 3] : [1], drawn.Order());
    }

    /// <summary>
    /// Reading must not add an entry, or a mere query would change the record that is later copied
    /// or stored.
    /// </summary>
    [Fact]
    public void Asking_for_a_status_modifier_the_record_lacks_gives_zero_and_stores_nothing()
    {
        var enemy = Fixtures.Enemy();
        var zero = enemy.GetStatusModifier(S.Burning);
        Assert.Equal((0, 0, 0f), (zero.modifier, zero.duration, zero.buildup));
        Assert.Empty(enemy.statusModifiers);
    }

    [Fact]
    public void Status_modifiers_for_one_kind_add_up_in_one_held_entry()
    {
        var enemy = Fixtures.Enemy();
        var given = new StatusEffectModifier(1, 2, 0.5f);
        enemy.ModifyStatusEffectModifier(S.Poisoned, given);
        enemy.ModifyStatusEffectModifier(S.Poisoned, new StatusEffectModifier(3, 1, 0.25f));

        var held = enemy.GetStatusModifier(S.Poisoned);
        Assert.Equal((4, 3, 0.75f), (held.modifier, held.duration, held.buildup));
        // The record keeps its own entry instead of the caller's object. Were the first modifier
        // stored directly, the second call would add into it and turn given into 4, 3 and 0.75.
        Assert.NotSame(given, held);
        Assert.Equal((1, 2, 0.5f), (given.modifier, given.duration, given.buildup));
    }

    /// <summary>
    /// A minimal passive with one mutable field, so that a change made through the copy would show
    /// in the source if the two shared an instance.
    /// </summary>
    private sealed class PassiveRecord : IPassiveEffectModel
    {
        public int amount;

        protected override PassiveEffect.Effects kind => PassiveEffect.Effects.Heal;

        public override IPassiveEffectModel DeepCopy() => new PassiveRecord { amount = amount };
    }

    [Fact]
    public void A_deep_copy_is_independent_except_for_the_shared_attack_strings_and_relic_records()
    {
        var source = Fixtures.Enemy(relicIds: [3]);
        source.defenseModels[D.Defense] = new DefensiveAttackActionModifierModel(D.Defense, 0.5f);
        source.gearPassives.Add(new PassiveRecord { amount = 1 });
        source.statusResists.AddResist(S.Frozen, 0.5f);
        source.statusModifiers[S.Burning] = new StatusEffectModifier(1, 1, 0f);
        source.statusEffectControllerModel.statusEffectCounts[S.Bleeding] = 40;
        source.statusEffectControllerModel.effects[S.Shocked] = new ShockedStatusEffectModel();
        // Resolved attacks are set on the source so that the null checked on the copy below shows
        // they are left out, not merely that they were missing.
        source.SetPossibleAttackActionModels([[Fixtures.Card()]]);

        var copy = source.DeepCopy();
        // Each change goes through the copy and alters either a collection or an object inside
        // one; the source is then checked for its old values. A shallow copy of any of these would
        // fail.
        copy.health = 1;
        copy.relicIds.Add(4);
        copy.defenseModels[D.Defense].Add(1f);
        ((PassiveRecord)copy.gearPassives[0]).amount = 9;
        copy.statusResists.AddResist(S.Frozen, 1f);
        copy.statusModifiers[S.Burning].Add(new StatusEffectModifier(5, 5, 5f));
        copy.statusEffectControllerModel.statusEffectCounts[S.Bleeding] = 0;
        copy.statusEffectControllerModel.effects.Clear();

        Assert.Equal((10, 1), (source.health, source.relicIds.Count));
        Assert.Equal(0.5f, source.defenseModels[D.Defense].percentModifier);
        Assert.Equal(1, ((PassiveRecord)source.gearPassives[0]).amount);
        Assert.Equal(0.5f, source.statusResists.GetResist(S.Frozen));
        Assert.Equal(1, source.statusModifiers[S.Burning].modifier);
        Assert.Equal(40, source.statusEffectControllerModel.statusEffectCounts[S.Bleeding]);
        Assert.Single(source.statusEffectControllerModel.effects);

        Assert.Null(copy.possibleAttackActions);
        // The attack id strings and relic records are shared by reference, so changing them
        // through one record also changes the other.
        Assert.Same(source.possibleAttackActionIds, copy.possibleAttackActionIds);
        Assert.Same(source.relics, copy.relics);
        Assert.Equal((source.id, source.characterName, source.template, source.regionID), (copy.id, copy.characterName, copy.template, copy.regionID));
    }

    [Fact]
    public void Absent_collections_are_made_empty_and_resolved_strings_stay_absent()
    {
        // Leaves out the trailing collection arguments. The constructor must replace them with
        // empty ones so callers need no null checks, while the attack models stay null until they
        // are set.
        var record = new CharacterModel(1000, "Player", 0, 10, 10, 10, 10, 0, "player", [], [], [], false, false);
        Assert.NotNull(record.statusResists);
        Assert.NotNull(record.statusEffectControllerModel);
        Assert.Empty(record.gearPassives);
        Assert.Empty(record.defenseModels);
        Assert.Empty(record.statusModifiers);
        Assert.Null(record.possibleAttackActions);
    }

    [Fact]
    public void A_status_record_copy_is_a_fresh_run_of_the_remaining_turns()
    {
        var running = new ShockedStatusEffectModel { duration = 2, maxDuration = 3 };
        var copy = running.DeepCopy();
        // The copy's maximum becomes the source's remaining 2 turns, not its original 3, so a
        // copied effect counts as newly started.
        Assert.Equal((2, 2), (copy.duration, copy.maxDuration));
        Assert.Equal("Shocked, 2/3", running.LogStatus());
    }

    /// <summary>
    /// Compares names in sequence, so adding, renaming or moving a field fails here. Such a change
    /// affects the stored form and has to be made deliberately, along with this list.
    /// </summary>
    [Fact]
    public void The_combatant_record_keeps_its_stored_field_order()
    {
        string[] expected =
        [
            "id", "characterName", "regionID", "health", "maximumHealth", "impetra", "maximumImpetra", "overflowHealth",
            "possibleAttackActionIds", "possibleAttackActions", "relicIds", "relics", "template", "elite", "boss", "gearPassives",
            "defenseModels", "statusResists", "statusModifiers", "statusEffectControllerModel",
        ];
        Assert.Equal(expected, StoredFields.Of<CharacterModel>());
        Assert.Equal(["defenseType", "percentModifier"], StoredFields.Of<DefensiveAttackActionModifierModel>());
    }
}
