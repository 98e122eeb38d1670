namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// Whole runs over seeds. The suite plays a few; IMPETRA_SWEEP_SEEDS="first-last" plays any range
/// (dotnet test tests/Impetra.Game.Tests --filter RunSweepTests), and the RunSweep bench does the same outside xunit.
/// </summary>
public sealed class RunSweepTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<int> SweepSeeds()
    {
        var data = new TheoryData<int>();
        foreach (var s in RunSweep.Seeds(Environment.GetEnvironmentVariable("IMPETRA_SWEEP_SEEDS"), "1-3")) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(SweepSeeds))]
    public void A_seeded_whole_run_ends_won_or_lost_without_a_fault(int seed)
    {
        var result = RunSweep.Play(seed);
        output.WriteLine(result.ToString());
        Assert.True(result.Ok, result + "\n" + result.Detail);
    }
}
