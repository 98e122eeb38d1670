/*
 * Checks the shipped run tables after the game's own readers have loaded them, mostly for
 * references that must resolve: levels to regions, relics to their next level, passives to relic
 * ids, modes to the modes they unlock. The RunHost loads the tables, and the tests query the
 * databases of its registry. xUnit makes a new instance of the class for each test case, so a host
 * is built before each case and disposed after it. Several tests hold fixed ids and counts, which
 * must change together with the tables.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Run;

namespace Impetra.Game.Tests.Content;

/// <summary>The shipped level, region, relic, mode, modifier and environment tables, read by the game's readers.</summary>
public sealed class RunContentTests : IDisposable
{
    private readonly RunHost _run = new();
    /// <summary>
    /// Belongs to the host in _run, so it is not disposed here.
    /// </summary>
    private readonly DatabaseController _db;

    public RunContentTests() => _db = _run.Registry;

    public void Dispose() => _run.Dispose();

    private static readonly string[] Tables = ["levels", "regions", "relics", "gameModes", "ngMods", "environments"];

    /// <summary>The kinds of passive effect, by the names the tables use.</summary>
    private static readonly string[] PassiveKinds =
    [
        "ExtraImpetraPerBlock", "ExtraDamagePerParry", "AtkUpOnChain", "GainShieldBeforeTurn", "OnEnemyDeath", "Heal",
        "SplashImpetraDamage", "GainImpetra", "ApplyAttackModifier", "OnEnemyAttackedXTimes", "StunTarget", "OnSpeedEqualsImpetra",
        "RepeatAttack", "ReduceImpetraOnAttack", "DisableAttackChaining", "ModifyImpetraEachTurn", "IncreaseAttackIfGoingFirst",
        "ReflectDamagePerParry", "PermanentMaxHealthMod", "ReduceActionCardHealthGain", "AfterSingleAttack", "RegainHalfAttackImpetra",
        "ChangeWeaponStateBeforeTurn", "AutoParry", "OnTrigger", "OnParryTrigger", "GainShield", "OnAttackChainTrigger", "GainMaxHealth",
        "OnEnemyAttackTrigger", "RepeatAttackString", "OnDamageReceivedTrigger", "OnBeforeAfterTurnTrigger", "OnGoFirstTrigger",
        "DisableBlock", "OnAttackXTimes", "DamageTarget", "OnImpetraLimitByTurn", "UseEnemyAttack", "BossPhaseTracker", "IncreaseAttack",
        "OnEveryXHealthMissing", "OnResting", "ApplyIncomingDamageMod", "OnXAttacksFitCriteria", "BluntDamage", "ModifyGoldGain",
        "ModifyDropRarity", "IncreaseScrollDrop", "OnHit", "AdditionalTrueDamage", "ExtraFast", "OnTurnTrigger", "HealTarget", "OnAllyHit",
        "DualAttack", "GainMaxImpetra", "ModifyNumDynamicAttacks", "IncreaseAttackPercent", "IfNotHitTrigger", "ModifyBluntDamageMod",
        "GrantAbilityToAllies", "AddStatusEffectAttackActionEffect", "AddAttackActionEffect", "Taunt", "PercentImpetraRegen",
        "DoTrueDamage", "OnConcordRegister", "OnGoLastTrigger", "ApplyDefensiveModifier", "Counter", "Charging", "Overkill",
        "OnBreakTrigger", "RefreshCards", "OnEveryXAttacksTrigger", "ApplyAttackModifierTarget",
    ];

    /// <summary>Trigger kinds: how many of their own parameters come before the inner kind's name.</summary>
    private static int? LeadingParameters(string kind, IReadOnlyList<string> parms) => kind switch
    {
        "OnGoFirstTrigger" or "OnGoLastTrigger" or "IfNotHitTrigger" or "AfterSingleAttack" or "OnHit" or "OnAllyHit"
            or "OnBreakTrigger" or "OnParryTrigger" or "OnTrigger" => 0,
        "OnTurnTrigger" or "OnResting" or "OnSpeedEqualsImpetra" or "OnDamageReceivedTrigger" or "OnEnemyAttackTrigger"
            or "OnEveryXHealthMissing" or "OnEnemyDeath" or "OnEveryXAttacksTrigger" or "OnEnemyAttackedXTimes" => 1,
        "OnBeforeAfterTurnTrigger" or "OnImpetraLimitByTurn" or "OnAttackChainTrigger" => 2,
        "OnAttackXTimes" => 3,
        "OnXAttacksFitCriteria" => 3 + int.Parse(parms[2]),
        _ => null,
    };

    /// <summary>
    /// Relics and environments keep their passives in separate databases with differently named
    /// lists; joining them lets one set of checks cover both.
    /// </summary>
    private static IEnumerable<PassiveGroupText> AllGroups(DatabaseController db) =>
        db.relicDatabase.relicDictionary.Values.SelectMany(r => r.passiveTexts)
            .Concat(db.environmentalDatabase.relicDictionary.Values.SelectMany(e => e.passiveEffectTexts));

    [Fact]
    public void Every_row_of_the_six_tables_loads()
    {
        // Load failures are looked for in the host's log as entries of kind Error, and their texts
        // are collected so that a failing test prints them.
        var failures = _run.Foundation.Log.Where(l => l.kind == LogKind.Error).Select(l => l.text).ToList();
        Assert.Empty(failures);
        // Without this check, a table that was never opened would also leave the error list empty.
        foreach (var table in Tables) Assert.Contains(_run.Foundation.Lines, l => l.StartsWith($"Loading file: {table} for class"));
        Assert.Equal(46, _db.levelDatabase.levelDictionary.Count);
        // One line is taken off for the header. Each remaining line must give its own dictionary
        // entry, so two rows sharing an id make the counts differ.
        Assert.Equal(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "tables", "relics.tsv")).Length - 1,
            _db.relicDatabase.relicDictionary.Count);
    }

    [Fact]
    public void Regions_run_one_to_six_with_contiguous_level_numbers_and_the_extra_rooms_of_region_one()
    {
        var levels = _db.levelDatabase;
        Assert.Equal(6, levels.GetNumRegions());
        for (var region = 1; region <= 6; region++)
        {
            // Negative numbers are the extra rooms, checked separately below, and would break the
            // contiguous run.
            var numbers = levels.GetLevelTypesForThisRegion(region).Keys.Where(n => n >= 0).Order().ToList();
            var first = region == 1 ? 0 : 1;
            // Region one counts from 0 and the others from 1, and the level count doubles as the
            // highest number. With a count of 8, region one must hold 0 to 8 (8 - 0 + 1 = 9
            // numbers) and another region 1 to 8.
            Assert.Equal(Enumerable.Range(first, levels.GetNumLevelsForThisRegion(region) - first + 1), numbers);
            Assert.Equal(LevelModel.LevelType.Boss, levels.GetLevelModel(region, levels.GetNumLevelsForThisRegion(region))!.levelType);
        }
        Assert.Equal(LevelModel.LevelType.QuestNPC, levels.GetLevelModel(1, -1)!.levelType);
        Assert.Equal(LevelModel.LevelType.CrossRoads, levels.GetLevelModel(1, -2)!.levelType);
        Assert.Equal(levels.GetLevelTypesForThisRegion(2).Keys, levels.GetLevelTypesForThisRegion(6).Keys);
        // Range(2, 4) covers regions 2 to 5; region 6 is covered by having the same level numbers
        // as region 2 in the line above.
        Assert.All(Enumerable.Range(2, 4), r => Assert.DoesNotContain(levels.GetLevelTypesForThisRegion(r).Keys, n => n <= 0));
    }

    [Fact]
    public void Every_level_names_a_region_with_a_name_a_background_and_enemy_pools()
    {
        foreach (var level in _db.levelDatabase.levelDictionary.Values)
        {
            // The link to the region is regionID, a different field from the regionNumber that
            // places the level in the run.
            var region = _db.regionDatabase.GetRegionModel(level.regionID);
            Assert.NotNull(region);
            Assert.False(string.IsNullOrWhiteSpace(region.regionName));
            Assert.StartsWith("Backgrounds/", region.regionBackgroundImagePath);
            Assert.NotEmpty(region.possibleEnemyRegions);
            Assert.True(level.numEnemies >= 1, $"level {level.regionNumber},{level.levelNumber}");
        }
        // The village pool appears outside the village only where the account's village unlock governs it.
        Assert.Contains(_db.regionDatabase.regionModelDictionary.Values, r => r.regionID != 6 && r.possibleEnemyRegions.Contains(6));
    }

    /// <summary>
    /// These are base ids, meaning the id of the level 1 form, through which the higher levels and
    /// the cursed form are found.
    /// </summary>
    public static TheoryData<int> StartingRelics => new() { 0, 2, 3, 4, 6, 7, 14, 15, 17, 20, 26, 27, 28 };

    [Theory]
    [MemberData(nameof(StartingRelics))]
    public void A_starting_relic_has_three_levels_and_a_cursed_form_that_purifies_into_it(int baseId)
    {
        var relics = _db.relicDatabase;
        for (var level = 1; level <= 3; level++)
        {
            var record = relics.GetRelicModelOfBaseIDAndLevel(baseId, level);
            Assert.NotNull(record);
            Assert.NotEmpty(record.passiveTexts);
            // PlayerRelicIdLimit divides the id range: relics meant for the player lie below it,
            // and the boss phase relics at or above it.
            Assert.True(record.id < RelicDatabase.PlayerRelicIdLimit);
        }
        // The chain stops at level 3 because its levelupID matches no relic.
        Assert.Null(relics.GetRelicModel(relics.GetRelicModelOfBaseIDAndLevel(baseId, 3)!.levelupID));
        // Looks backwards from the base id for the form at level 0. Its levelupID must be the base
        // id, so purifying follows the same link as levelling up.
        var cursedId = relics.GetPriorID(baseId, 0);
        var cursed = relics.GetRelicModel(cursedId)!;
        Assert.Equal(0, cursed.level);
        Assert.Equal(baseId, cursed.levelupID);
        Assert.Contains(cursedId, relics.GetIDsOfLevel([], 0, 0, false));
    }

    [Theory]
    [InlineData(20, 220, 320)]
    [InlineData(7, 207, 307)]
    public void The_quest_relics_chain_through_their_ids(int level1, int level2, int level3)
    {
        var relics = _db.relicDatabase;
        // Starting from id 20, levels 1, 2 and 3 must resolve to 20, 220 and 320, so the order of
        // the ids is checked as well as their presence.
        Assert.Equal([level1, level2, level3], Enumerable.Range(1, 3).Select(l => relics.GetRelicModelOfBaseIDAndLevel(level1, l)!.id));
    }

    [Fact]
    public void Every_passive_group_names_a_kind_and_every_trigger_names_an_inner_kind()
    {
        foreach (var group in AllGroups(_db))
        {
            Assert.Contains(group.kind, PassiveKinds);
            // The result is the index of the inner kind's name, or null for a kind that wraps
            // nothing. OnAttackXTimes has its inner kind at parms[3]. OnXAttacksFitCriteria has a
            // criteria count in parms[2], so a count of 2 moves the inner kind to parms[5]. Only
            // one level of nesting is followed.
            var leading = LeadingParameters(group.kind, group.parms);
            if (leading is { } n) Assert.Contains(group.parms[n], PassiveKinds);
        }
        // Counts a kind as used whether it stands as a group's own kind or as the inner kind of a
        // trigger.
        var used = AllGroups(_db).SelectMany(g => LeadingParameters(g.kind, g.parms) is { } n ? [g.kind, g.parms[n]] : new[] { g.kind }).ToHashSet();
        // On failure, the message lists the kinds that no table uses.
        Assert.True(used.Count >= 70, "the tables draw on most kinds: " + string.Join(", ", PassiveKinds.Except(used)));
    }

    [Fact]
    public void Relic_ids_named_inside_passives_exist_and_boss_phase_relics_are_enemy_only()
    {
        var relics = _db.relicDatabase;
        var bossRelics = relics.relicDictionary.Values.Where(r => r.passiveTexts.Any(p => p.kind == "BossPhaseTracker")).ToList();
        Assert.NotEmpty(bossRelics);
        foreach (var boss in bossRelics)
        {
            Assert.True(boss.id >= RelicDatabase.PlayerRelicIdLimit);
            // Single also requires that a boss relic carries exactly one phase tracker.
            var parms = boss.passiveTexts.Single(p => p.kind == "BossPhaseTracker").parms;
            // After parms[0] come blocks of varying length: one value, a count, then that many
            // relic ids. With a count of 2 in the block at 1, the ids are parms[3] and parms[4],
            // and the next block starts at 1 + 2 + 2 = 5.
            for (var at = 1; at < parms.Count;)
            {
                var count = int.Parse(parms[at + 1]);
                // Must hold before the index moves on: a count of -2 would leave it in place and
                // the loop would not end.
                Assert.True(count > 0);
                foreach (var id in parms.Skip(at + 2).Take(count)) Assert.NotNull(relics.GetRelicModel(int.Parse(id)));
                at += 2 + count;
            }
        }
        // The first parameter of this kind is the id of the relic whose ability is granted.
        foreach (var grant in relics.relicDictionary.Values.SelectMany(r => r.passiveTexts).Where(p => p.kind == "GrantAbilityToAllies"))
            Assert.NotNull(relics.GetRelicModel(int.Parse(grant.parms[0])));
        // Enemies draw on both sides of the id limit: some relics are shared with the player,
        // others lie in the enemy range.
        Assert.Contains(relics.GetEnemyAbleIDs(), id => id < RelicDatabase.PlayerRelicIdLimit);
        Assert.Contains(relics.GetEnemyAbleIDs(), id => id >= RelicDatabase.PlayerRelicIdLimit);
        Assert.Contains(relics.relicDictionary.Values, r => r.RangedRequired() && r.enemyAble);
    }

    [Fact]
    public void Every_relic_chain_ends_and_names_levels_in_order()
    {
        var relics = _db.relicDatabase;
        foreach (var start in relics.relicDictionary.Values)
        {
            // The walk starts from every relic, not just from the first of a chain, so a link is
            // checked wherever it sits. An id met twice fails the test, which also keeps a looping
            // chain from running forever.
            var seen = new HashSet<int>();
            var level = start.level;
            for (var r = start; r != null; r = relics.relicDictionary.Lookup(r.levelupID))
            {
                Assert.True(seen.Add(r.id), $"the chain from {start.id} loops at {r.id}");
                // Each step must raise the level by exactly one from the starting relic's own
                // level, so a cursed relic at 0 continues with 1, 2 and 3.
                Assert.Equal(level++, r.level);
            }
        }
    }

    [Fact]
    public void Modes_minus_one_and_zero_exist_and_every_listed_modifier_has_one_display_record()
    {
        var modes = _db.gameModeDatabase;
        Assert.NotNull(modes.GetGameModeModel(-1));
        Assert.NotNull(modes.GetGameModeModel(0));
        foreach (var mode in modes.enemyDictionary.Values)
        {
            // Holds for every mode, so even the last one in the progression must name an existing
            // mode here.
            Assert.NotNull(modes.GetGameModeModel(mode.unlocksOnComplete));
            Assert.False(string.IsNullOrWhiteSpace(mode.attackActionsFile));
            Assert.False(string.IsNullOrWhiteSpace(mode.enemyFile));
        }
        // Both sides are in order of value and compared item by item, so a modifier without a
        // record fails, and so does one with two.
        Assert.Equal(Enum.GetValues<GameMod.Mods>(), _db.gameModDatabase.enemyDictionary.Values.Select(m => m.modType).Order());
        Assert.Contains(modes.enemyDictionary.Values, m => m.gameMods.Contains(GameMod.Mods.Environmental1));
    }

    [Fact]
    public void Environments_carry_effects_and_describe_them()
    {
        var environments = _db.environmentalDatabase.relicDictionary.Values.ToList();
        Assert.NotEmpty(environments);
        Assert.All(environments, e =>
        {
            Assert.NotEmpty(e.passiveEffectTexts);
            Assert.StartsWith("Environments/", e.image);
            Assert.False(string.IsNullOrWhiteSpace(e.description));
        });
    }
}
