/*
 * Checks how a run's modifiers change its rules and environments, and how modifier objects are
 * built from string parameters. The rule tests call GameModRules directly with an array of mods,
 * while the factory tests go through GameModBuilder or a single factory. The environment tests
 * first turn tab-separated text into a database through Environments, which starts a RunHost and
 * keeps it in _run for Dispose. EnvironmentDraw then writes region choices into a LevelProgress,
 * or reads them back for one level.
 */
using System.Globalization;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using M = Impetra.Game.Progression.GameMod.Mods;

namespace Impetra.Game.Tests.Run;

public sealed class GameModAndEnvironmentTests : IDisposable
{
    private RunHost? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// In each row with rival mods the winner stands later in the array, so a rule that simply took
    /// the first entry would fail. ShopStage2 with ShopStage1 gives 1.1, although ShopStage2
    /// without it gives 1.2. The empty row fixes the defaults: both factors 1 and tier 1.
    /// </summary>
    [Theory]
    [InlineData(new M[0], 1f, 1f, 1)]
    [InlineData(new[] { M.HalfMultiplier, M.QuarterMultiplier }, 1.25f, 1f, 1)]
    [InlineData(new[] { M.OneAndHalfMultiplier, M.HalfMultiplier }, 0.5f, 1f, 1)]
    [InlineData(new[] { M.ShopStage2, M.ShopStage1 }, 1f, 1.1f, 1)]
    [InlineData(new[] { M.ShopStage2, M.T4Gear, M.T2Gear }, 1f, 1.2f, 2)]
    [InlineData(new[] { M.T4Gear, M.T3Gear }, 1f, 1f, 3)]
    public void A_family_takes_its_first_member_in_its_own_order(M[] mods, float score, float price, int tier)
    {
        Assert.Equal(score, GameModRules.ScoreMultiplier(mods));
        Assert.Equal(price, GameModRules.RelicPriceFactor(mods));
        Assert.Equal(tier, GameModRules.MaxDropTier(mods));
    }

    /// <summary>
    /// The counts depend on the relics already carried: Elite2 gives 2 at 0 carried but the usual 1
    /// at 3, and Boss3 gives 2 at 1 carried but 1 at 5. Without Boss3 a boss adds none.
    /// </summary>
    [Theory]
    [InlineData(new M[0], 3, 1, 0)]
    [InlineData(new[] { M.Elite2 }, 0, 2, 0)]
    [InlineData(new[] { M.Elite2 }, 3, 1, 0)]
    [InlineData(new[] { M.Boss3 }, 1, 1, 2)]
    [InlineData(new[] { M.Boss3 }, 5, 1, 1)]
    public void Elite_and_boss_relic_counts(M[] mods, int carried, int elite, int boss)
    {
        Assert.Equal(elite, GameModRules.EliteRelicsToAdd(mods, carried));
        Assert.Equal(boss, GameModRules.BossRelicsToAdd(mods, carried));
    }

    /// <summary>
    /// 155 times 1.1 is 170.5, and the fraction is dropped to give 170.
    /// </summary>
    [Theory]
    [InlineData(150, new[] { M.ShopStage1 }, 165)]
    [InlineData(150, new[] { M.ShopStage2 }, 180)]
    [InlineData(155, new[] { M.ShopStage1 }, 170)]
    public void Relic_prices_truncate(int cost, M[] mods, int price) => Assert.Equal(price, GameModRules.RelicPrice(cost, mods));

    [Fact]
    public void The_builder_finds_only_the_gem_multiplier_and_logs_every_other_kind()
    {
        var lines = new List<string>();
        // The wrapped delegate is kept in a variable because the finally block has to remove the
        // very same one from the event.
        var Listen = Impetra.Game.Tests.Foundation.ThreadLog.OnThisThread((text, _, _) => lines.Add(text));
        EngineLog.MessageReceived += Listen;
        GameModBuilder builder;
        try
        {
            // The missing-factory lines are logged during this call, so the listener must already
            // be attached.
            builder = GameModBuilder.InitializeFactories();
        }
        finally
        {
            EngineLog.MessageReceived -= Listen;
        }
        Assert.Equal(23, lines.Count(l => l.EndsWith(" does not have a factory.")));
        Assert.Contains("[DEBUG][setup] Elite does not have a factory.", lines);
        Assert.Equal(2f, Assert.IsType<GemMultiplierGameMod>(builder.ExecuteCreation(M.GemMultiplier, ["2"])).multiplier);
        Assert.Throws<KeyNotFoundException>(() => builder.ExecuteCreation(M.Elite, []));
        Assert.ThrowsAny<Exception>(() => builder.ExecuteCreation(M.GemMultiplier, []));
        Assert.ThrowsAny<FormatException>(() => builder.ExecuteCreation(M.GemMultiplier, ["lots"]));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void A_live_event_multiplier_reads_the_same_under_any_device_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // In de-DE the point is a group separator, so a culture-dependent parse of "1.5" would
        // yield 15. The finally block puts the old culture back because the thread may go on to
        // run other tests.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var mod = (GemMultiplierGameMod)new GemMultiplierGameModFactory().Create(["1.5"]);
            Assert.Equal(1.5f, mod.multiplier);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Modifier_descriptions_are_equal_by_kind_and_parameters()
    {
        // The parameter lists are separate objects, so equality and hash code have to come from
        // their contents and not from the references.
        Assert.Equal(new ModParms(M.GemMultiplier, ["2", "x"]), new ModParms(M.GemMultiplier, ["2", "x"]));
        Assert.Equal(new ModParms(M.GemMultiplier, ["2"]).GetHashCode(), new ModParms(M.GemMultiplier, ["2"]).GetHashCode());
        Assert.NotEqual(new ModParms(M.GemMultiplier, ["2"]), new ModParms(M.GemMultiplier, ["3"]));
        Assert.NotEqual(new ModParms(M.GemMultiplier, ["2"]), new ModParms(M.Elite, ["2"]));
    }

    /// <summary>
    /// There is no line break at the end: callers start each row with one, and an empty string
    /// leaves a table of only the header. The rows used here fill the first five columns and omit
    /// PassiveStartIndex.
    /// </summary>
    private const string EnvHeader = "ID\tName\tImage\tDescription\tNumPassives\tPassiveStartIndex";

    /// <summary>
    /// Call this once per test, because Dispose releases only the host stored last.
    /// </summary>
    private EnvironmentalModelDatabase Environments(string rows)
    {
        _run = new RunHost(new() { ["environments"] = EnvHeader + rows });
        return _run.Registry.environmentalDatabase;
    }

    [Theory]
    [InlineData(new M[0], 0)]
    [InlineData(new[] { M.Environmental1 }, 1)]
    public void A_new_run_gets_one_environment_only_under_its_modifier_never_in_the_last_or_hidden_region(M[] mods, int expected)
    {
        var db = Environments("\n1\tA\ti\td\t0\n2\tB\ti\td\t0\n3\tC\ti\td\t0");
        for (var run = 0; run < 40; run++)
        {
            var progress = new LevelProgress(0, 1, 1, false, false);
            EnvironmentDraw.SetupRegionEnvironments(progress, mods, db);
            Assert.Equal(expected, progress.regionEnvironments.Count);
            // This check passes on an empty collection, so for the row without the modifier the
            // count above is the real proof.
            Assert.All(progress.regionEnvironments, kv =>
            {
                Assert.InRange(kv.Key, 1, Constants.NumRegions - 1);
                Assert.InRange(kv.Value, 1, 3);
            });
            Assert.True(progress.lastModifiedTime > DateTime.MinValue);
        }
    }

    [Fact]
    public void An_empty_table_records_nothing_even_under_the_modifier()
    {
        var db = Environments("");
        var progress = new LevelProgress(0, 1, 1, false, false);
        EnvironmentDraw.SetupRegionEnvironments(progress, [M.Environmental1], db);
        Assert.Empty(progress.regionEnvironments);
    }

    [Theory]
    [InlineData(LevelModel.LevelType.Enemy, 2, true)]
    [InlineData(LevelModel.LevelType.Elite, 2, true)]
    [InlineData(LevelModel.LevelType.Boss, 2, true)]
    [InlineData(LevelModel.LevelType.Shop, 2, false)]
    [InlineData(LevelModel.LevelType.SecretShop, 2, false)]
    [InlineData(LevelModel.LevelType.CursedTreasure, 2, false)]
    [InlineData(LevelModel.LevelType.QuestNPC, 2, false)]
    [InlineData(LevelModel.LevelType.CrossRoads, 2, false)]
    [InlineData(LevelModel.LevelType.Enemy, 3, false)]
    [InlineData(LevelModel.LevelType.Enemy, 4, false)]
    public void Only_battle_levels_of_the_region_attach_a_recorded_environment_the_table_has(LevelModel.LevelType type, int region, bool attached)
    {
        var db = Environments("\n1\tA\ti\td\t0");
        var progress = new LevelProgress(0, 1, 1, false, false);
        // Region 2 points at a row that exists, region 4 at id 99, which the table lacks, and
        // region 3 has no record at all. The last two must give an empty result and not an error.
        progress.regionEnvironments[2] = 1;
        progress.regionEnvironments[4] = 99;
        var found = EnvironmentDraw.ForLevel(new LevelModel(region, region, 3, type, 2), progress, db);
        Assert.Equal(attached ? [1] : [], found.Select(e => e.id));
    }
}
