/*
 * Covers the rules that game modifiers put on score, prices and gear, the builder that turns
 * modifier descriptions into objects, and the turns that draw and announce a region's environment.
 * The rule tests are plain calls with lists of modifiers. The builder tests also read the engine
 * log, and the environment tests run single turns on a RunTurnHost and inspect its progress and
 * published events.
 */
using System.Globalization;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using M = Impetra.Game.Progression.GameMod.Mods;

namespace Impetra.Game.Tests.Run;

public sealed class GameModAndEnvironmentTests
{
    /// <summary>
    /// Position in the list does not matter: quarter beats half (1.25), and half beats one and a
    /// half (0.5). The families do not disturb each other, so ShopStage2 with T4Gear and T2Gear
    /// gives price factor 1.2 and tier 2 together.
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
        Assert.Equal(tier, ActionRewardSpawner.GetMaxTier(mods));
    }

    /// <summary>
    /// 155 at a factor of 1.1 is 170.5, which is cut to 170; the other two cases come out whole.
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
        // The delegate is kept in a variable so that the very same one can be removed again. The
        // removal sits in a finally block, so a failing build does not leave this list attached to
        // the log.
        var Listen = Impetra.Game.Tests.Foundation.ThreadLog.OnThisThread((text, _, _) => lines.Add(text));
        EngineLog.MessageReceived += Listen;
        GameModBuilder builder;
        try
        {
            builder = GameModBuilder.InitializeFactories();
        }
        finally
        {
            EngineLog.MessageReceived -= Listen;
        }
        // The log gets one line for each kind without a factory. Such a kind is only reported
        // while building; asking for it later throws KeyNotFoundException, as Elite does below.
        Assert.Equal(23, lines.Count(l => l.EndsWith(" does not have a factory.")));
        Assert.Contains("[DEBUG][setup] Elite does not have a factory.", lines);
        Assert.Equal(2f, Assert.IsType<GemMultiplierGameMod>(builder.ExecuteCreation(M.GemMultiplier, ["2"])).multiplier);
        Assert.Throws<KeyNotFoundException>(() => builder.ExecuteCreation(M.Elite, []));
        Assert.ThrowsAny<Exception>(() => builder.ExecuteCreation(M.GemMultiplier, []));
        Assert.ThrowsAny<FormatException>(() => builder.ExecuteCreation(M.GemMultiplier, ["lots"]));
    }

    /// <summary>
    /// German and French write the decimal sign as a comma, so parsing "1.5" by the current culture
    /// would misread or reject it. The culture is put back afterwards because other tests may run
    /// on the same thread.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void A_live_event_multiplier_reads_the_same_under_any_device_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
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

    /// <summary>
    /// Zero is outside the range and 10 is inside it. NaN, Infinity and 1e9 all parse as floats, so
    /// only the range check can turn them away.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-2", false)]
    [InlineData("NaN", false)]
    [InlineData("Infinity", false)]
    [InlineData("10.5", false)]
    [InlineData("1e9", false)]
    [InlineData("0.25", true)]
    [InlineData("10", true)]
    public void A_gem_multiplier_must_be_a_finite_number_above_0_and_at_most_10(string given, bool kept)
    {
        using var host = new FoundationHost();
        var builder = GameModBuilder.InitializeFactories();
        if (kept)
        {
            var mod = Assert.IsType<GemMultiplierGameMod>(builder.ExecuteCreation(M.GemMultiplier, [given]));
            Assert.Equal(float.Parse(given, CultureInfo.InvariantCulture), mod.multiplier);
            Assert.DoesNotContain(host.Lines, l => l.Contains("refused"));
            return;
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.ExecuteCreation(M.GemMultiplier, [given]));
        // The warning repeats the text as it was given, so "1e9" appears unchanged and not as a
        // formatted number.
        Assert.Contains($"[WARN][setup] Gem multiplier {given} refused: it must be a number above 0 and at most 10", host.Lines);
    }

    /// <summary>
    /// Each description gets its own parameter list, so equality has to compare the contents. Equal
    /// descriptions must also share a hash code to work as keys.
    /// </summary>
    [Fact]
    public void Modifier_descriptions_are_equal_by_kind_and_parameters()
    {
        Assert.Equal(new ModParms(M.GemMultiplier, ["2", "x"]), new ModParms(M.GemMultiplier, ["2", "x"]));
        Assert.Equal(new ModParms(M.GemMultiplier, ["2"]).GetHashCode(), new ModParms(M.GemMultiplier, ["2"]).GetHashCode());
        Assert.NotEqual(new ModParms(M.GemMultiplier, ["2"]), new ModParms(M.GemMultiplier, ["3"]));
        Assert.NotEqual(new ModParms(M.GemMultiplier, ["2"]), new ModParms(M.Elite, ["2"]));
    }

    /// <summary>
    /// A header without rows makes an environment table that loads but is empty.
    /// </summary>
    private const string EnvHeader = "ID\tName\tImage\tDescription\tNumPassives\tPassiveStartIndex";

    // Mode 2 lists Environmental1.
    [Fact]
    public void An_empty_environment_table_records_nothing_even_under_the_modifier()
    {
        using var run = new RunTurnHost(tables: new() { ["environments"] = EnvHeader });
        run.Progress.GameModeID = 2;
        new SetupEnvironmentalEffectsTurn().DoTurn();
        Assert.Empty(run.Progress.regionEnvironments);
    }

    [Fact]
    public void A_recorded_environment_the_table_lacks_announces_nothing()
    {
        // The current region does have a recorded environment, but 99 matches no row, so the
        // lookup fails and no event may go out.
        using var run = new RunTurnHost();
        run.Progress.regionNumber = 2;
        run.Progress.regionEnvironments[2] = 99;
        new RegisterEnvironmentTurn().DoTurn();
        Assert.Empty(run.Values<List<EnvironmentalModel>>(E.RegisterEnvironment));
    }

    [Fact]
    public void The_region_drawn_is_never_the_last_one()
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = 2;
        // The draw is random, so it is repeated 40 times. The record is cleared before each draw
        // so that Single sees only the newest one.
        for (var i = 0; i < 40; i++)
        {
            run.Progress.regionEnvironments.Clear();
            new SetupEnvironmentalEffectsTurn().DoTurn();
            var (region, id) = run.Progress.regionEnvironments.Single();
            Assert.InRange(region, 1, Constants.NumRegions - 1);
            Assert.NotNull(run.Db.environmentalDatabase.GetEnvironmentalModel(id));
        }
    }
}
