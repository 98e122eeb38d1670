using Impetra.Game.Progression;

namespace Impetra.Game.Flow;

/// <summary>The run's final score, shown on the game-over screen and reported to analytics.</summary>
public static class FinalScore
{
    /// <summary>
    /// 6 per level passed (the cursor; the list's length after a won run) plus 50 for a win, plus that base times the
    /// parry percentage, 4 per kill of the longest streak and a third of the gold held; times the mode's multiplier,
    /// then times each running live event's gem multiplier in turn. Every product is truncated toward zero and held at the largest score rather than overflowing.
    /// </summary>
    public static int Compute(LevelProgress progress, PlayerStats stats, int playerGold, IReadOnlyCollection<GameMod.Mods> modeMods,
        IEnumerable<IGameModObject> runningEventMods)
    {
        var baseScore = Constants.ScoreMods.stageMod * progress.levelListIndex + (progress.gameWon ? Constants.ScoreMods.gameMod : 0);
        var parryBonus = (int)(stats.ParryPercentage() * baseScore);
        var streakBonus = Constants.ScoreMods.maxStreakMod * stats.currentGameMaxStreak;
        var goldBonus = (int)(playerGold * Constants.ScoreMods.goldMod);
        var sum = Saturate((double)baseScore + parryBonus + streakBonus + goldBonus);
        var score = Saturate(GameModRules.ScoreMultiplier(modeMods) * (double)sum);
        foreach (var mod in runningEventMods)
            if (mod is GemMultiplierGameMod gem) score = Saturate(gem.multiplier * (double)score);
        return score;
    }

    /// <summary>The gold total the game-over screen shows and grants: the gold gained times the mode's multiplier, truncated.</summary>
    public static int ScaledGold(int totalGoldGained, IReadOnlyCollection<GameMod.Mods> modeMods) =>
        Saturate(totalGoldGained * (double)GameModRules.ScoreMultiplier(modeMods));

    /// <summary>The value truncated toward zero, held to the range of a score instead of wrapping past it.</summary>
    public static int Saturate(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
