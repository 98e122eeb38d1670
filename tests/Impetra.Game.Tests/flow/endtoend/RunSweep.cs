namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// Whole runs over a range of seeds, each played as a different kind of player: for seed s the player guards when
/// s % 5 != 0, shops when s % 3 == 0 and accepts the revive when s % 2 == 0. A run must end won or lost, with no
/// fault in the log and no turn held past <see cref="BattleSceneGame.FreezeSeconds"/>.
/// </summary>
public static class RunSweep
{
    /// <summary>Frames a single level may take before the run counts as never ending (ten minutes of game time).</summary>
    public const int FramesPerLevel = 18000;

    /// <summary>The level cap of a sweep: IMPETRA_SWEEP_LEVEL_FRAMES when set, else <see cref="FramesPerLevel"/>.</summary>
    public static int LevelCap =>
        int.TryParse(Environment.GetEnvironmentVariable("IMPETRA_SWEEP_LEVEL_FRAMES"), out var n) && n > 0 ? n : FramesPerLevel;

    public sealed record Result(int Seed, BattleSceneGame.RunEnd? End, string? Frozen, IReadOnlyList<string> Faults, string Levels, int Frames, string Detail)
    {
        public bool Ok => End != null && Faults.Count == 0;

        public override string ToString() =>
            $"seed {Seed}: {End?.ToString() ?? "not ended"}; levels {Levels}; frames {Frames}"
            + (Frozen != null ? "; " + Frozen : "") + (Faults.Count > 0 ? "; faults: " + string.Join(" | ", Faults.Take(3)) : "");
    }

    public static Result Play(int seed)
    {
        using var game = new BattleSceneGame(seed) { Guards = seed % 5 != 0, Shops = seed % 3 == 0 };
        game.OpenBattle();
        var end = game.PlayRun(revive: seed % 2 == 0, maxFramesPerLevel: LevelCap);
        var levels = string.Join(" ", game.LevelsPlayed.Select(l => l.region + "." + l.level));
        var detail = end == null || game.Faults.Any()
            ? "turns: " + string.Join(",", game.TurnsSeen.TakeLast(12)) + "; " + game.Describe()
            : "";
        return new Result(seed, end, game.Frozen, game.Faults.ToList(), levels, game.Headless.Frame, detail);
    }

    /// <summary>The first region's boss level, which a newcomer should reach in at least half of the runs.</summary>
    public static readonly (int region, int level) FirstBoss = (1, 8);

    /// <summary>What a newcomer's run came to: how it ended, the levels it played, whether it met the first boss.</summary>
    public sealed record NoviceResult(int Seed, BattleSceneGame.RunEnd? End, IReadOnlyList<(int region, int level)> Levels, IReadOnlyList<string> Faults,
        int Frames, int Parries, int Guards, string? Frozen = null)
    {
        public bool ReachedBoss => Levels.Contains(FirstBoss);

        public override string ToString() =>
            $"seed {Seed}: {End?.ToString() ?? "not ended"}; levels {string.Join(" ", Levels.Select(l => l.region + "." + l.level))}; " +
            $"frames {Frames}; guards {Guards} parries {Parries}" + (Frozen != null ? "; " + Frozen : "") + (Faults.Count > 0 ? "; faults: " + string.Join(" | ", Faults.Take(3)) : "");
    }

    /// <summary>A whole run of a newcomer (<see cref="BattleSceneGame.Novice"/>) who takes the revive, on a fresh account.</summary>
    public static NoviceResult PlayNovice(int seed)
    {
        using var game = new BattleSceneGame(seed) { Novice = true };
        game.OpenBattle();
        var end = game.PlayRun(revive: true, maxFramesPerLevel: LevelCap);
        return new NoviceResult(seed, end, game.LevelsPlayed.ToList(), game.Faults.ToList(), game.Headless.Frame, game.Parries, game.GuardTaps, game.Frozen);
    }

    /// <summary>"first-last" or a single seed; <paramref name="fallback"/> when the text is empty.</summary>
    public static IEnumerable<int> Seeds(string? range, string fallback)
    {
        var text = string.IsNullOrWhiteSpace(range) ? fallback : range.Trim();
        var dash = text.IndexOf('-', 1);
        var first = int.Parse(dash < 0 ? text : text[..dash], System.Globalization.CultureInfo.InvariantCulture);
        var last = dash < 0 ? first : int.Parse(text[(dash + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        return Enumerable.Range(first, last - first + 1);
    }
}
