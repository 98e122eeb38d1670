using Impetra.Game.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Game.Flow;

/// <summary>The run's final score, shown on the game-over screen and reported to analytics.</summary>
public static class FinalScore
{
    /// <summary>
    /// 6 per level passed (the cursor; the list's length after a won run) plus 50 for a win, plus that base times the
    /// parry percentage, 4 per kill of the longest streak and a third of the gold held; times the mode's multiplier,
    /// then times each running live event's gem multiplier in turn. Every product is truncated toward zero.
    /// </summary>
    public static int Compute(LevelProgress progress, PlayerStats stats, int playerGold, IReadOnlyCollection<GameMod.Mods> modeMods,
        IEnumerable<IGameModObject> runningEventMods)
    {
        var baseScore = Constants.ScoreMods.stageMod * progress.levelListIndex + (progress.gameWon ? Constants.ScoreMods.gameMod : 0);
        var parryBonus = (int)(stats.ParryPercentage() * baseScore);
        var streakBonus = Constants.ScoreMods.maxStreakMod * stats.currentGameMaxStreak;
        var goldBonus = (int)(playerGold * Constants.ScoreMods.goldMod);
        var sum = baseScore + parryBonus + streakBonus + goldBonus;
        var score = (int)(GameModRules.ScoreMultiplier(modeMods) * sum);
        foreach (var mod in runningEventMods)
            if (mod is GemMultiplierGameMod gem) score = (int)(gem.multiplier * score);
        return score;
    }

    /// <summary>The gold total the game-over screen shows and grants: the gold gained times the mode's multiplier, truncated.</summary>
    public static int ScaledGold(int totalGoldGained, IReadOnlyCollection<GameMod.Mods> modeMods) =>
        (int)(totalGoldGained * GameModRules.ScoreMultiplier(modeMods));
}
