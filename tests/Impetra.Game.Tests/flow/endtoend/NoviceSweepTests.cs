using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A newcomer's whole runs over seeds (<see cref="RunSweep.PlayNovice"/>): at least half of them reach the first
/// region's boss. The suite plays a few seeds side by side; IMPETRA_NOVICE_SEEDS="first-last" plays any range
/// (200 seeds for the figure the first region is tuned to).
/// </summary>
public sealed class NoviceSweepTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_newcomer_reaches_the_first_regions_boss_in_at_least_half_of_the_runs()
    {
        var seeds = RunSweep.Seeds(Environment.GetEnvironmentVariable("IMPETRA_NOVICE_SEEDS"), "1-8").ToList();
        var results = new RunSweep.NoviceResult[seeds.Count];
        Parallel.For(0, seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = RunSweep.PlayNovice(seeds[i]));
        foreach (var r in results) output.WriteLine(r.ToString());
        var reached = results.Count(r => r.ReachedBoss);
        output.WriteLine($"{reached} of {results.Length} runs reached the first boss; " +
            $"{results.Count(r => r.End == BattleSceneGame.RunEnd.Won)} won; lost in {string.Join(" ", results.Where(r => r.End == BattleSceneGame.RunEnd.Lost)
                .GroupBy(r => r.Levels[^1]).OrderBy(g => g.Key).Select(g => $"{g.Key.region}.{g.Key.level}:{g.Count()}"))}");
        Assert.All(results, r => Assert.True(r.End != null && r.Faults.Count == 0, r.ToString()));
        Assert.True(reached * 2 >= results.Length, $"only {reached} of {results.Length} runs reached the first boss");
    }
}

/// <summary>
/// A fresh account played by the newcomer, run after run from the main menu: between runs it takes the pass
/// rewards its experience reached and buys the player levels its gems pay for, by taps. Gear opens within eight runs.
/// </summary>
public sealed class NoviceAccountTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const int RunsForGear = 8;

    // A day of the first season, so the pass the experience goes to does not follow the calendar.
    private static readonly DateTime Day = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The accounts played: seed 1 in the suite, IMPETRA_NOVICE_ACCOUNTS="first-last" any range.</summary>
    public static TheoryData<int> AccountSeeds()
    {
        var data = new TheoryData<int>();
        foreach (var s in RunSweep.Seeds(Environment.GetEnvironmentVariable("IMPETRA_NOVICE_ACCOUNTS"), "1")) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(AccountSeeds))]
    public void A_newcomers_account_opens_gear_within_eight_runs(int seed)
    {
        using var game = new BattleSceneGame(seed) { Novice = true };
        game.Game.Services.Add(new Impetra.Game.Foundation.Save.UtcClock(() => Day));
        Constants.rnd = new Random(seed);
        game.StartFromMenu();
        var account = game.Saves.playerUnlockables;
        var runs = 0;
        while (!account.unlockedFeatures.Contains(Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks.Gear) && runs < RunsForGear)
        {
            if (runs > 0) game.StartAnotherRun(seed * 100 + runs);
            Assert.NotNull(game.PlayRun(revive: true, maxFramesPerLevel: RunSweep.LevelCap));
            runs++;
            MenuRounds.AtMenu(game);
            output.WriteLine($"run {runs}: levels {string.Join(" ", game.LevelsPlayed.Select(l => l.region + "." + l.level))}; pass level {account.battlePassLevel}, " +
                $"player level {account.playerLevel}, gems {account.numGems}, gold {account.numGold}");
            game.LevelsPlayed.Clear();
        }
        Assert.Contains(Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks.Gear, account.unlockedFeatures);
        output.WriteLine($"gear opened after {runs} runs");
        Assert.Empty(game.Faults);
    }
}
