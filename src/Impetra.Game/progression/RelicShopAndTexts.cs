using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

/// <summary>Picks the relics of a run's relic shop.</summary>
public static class RelicShopGenerator
{
    /// <summary>
    /// Up to <paramref name="numRelics"/> ids, in random order, among the player relics the account has unlocked
    /// that the run does not hold yet (fewer when fewer remain).
    /// </summary>
    public static List<int> GenerateShopRelics(int numRelics, List<int> currentRelics)
    {
        var db = DatabaseController.Required.relicDatabase;
        var candidates = db?.GetRemainingIDs(currentRelics) ?? [];
        ListUtilities.shuffleList(candidates);
        return candidates.Take(Math.Max(numRelics, 0)).ToList();
    }
}

/// <summary>Texts about a base relic of the account record: its copy count and what a new copy did.</summary>
public static class RelicUtilities
{
    /// <summary>The copies that count as the most a relic can hold (the requirement of its last level).</summary>
    public static int MaxCount => Constants.Relic.levelRequirements.Values.Max();

    /// <summary>The level after the last one that has a requirement.</summary>
    public static int MaxLevel => Constants.Relic.levelRequirements.Keys.Max() + 1;

    /// <summary>"NEW" when never owned; "c/needed" while the relic can still level; "MAX" at the last level or past the most copies.</summary>
    public static string GetRelicCount(int baseRelicID)
    {
        var counts = RunContext.Required.account.baseRelicCounts;
        if (counts == null || !counts.TryGetValue(baseRelicID, out var count)) return "NEW";
        var relic = CurrentRecord(baseRelicID);
        if (relic == null) return "";
        if (count <= MaxCount && relic.level != MaxLevel && Constants.Relic.levelRequirements.TryGetValue(relic.level, out var needed))
            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, needed);
        return "MAX";
    }

    /// <summary>The two texts shown one after the other when a copy was just gained.</summary>
    public static (string first, string second) GetNewRelicString(int baseRelicID)
    {
        var counts = RunContext.Required.account.baseRelicCounts;
        if (counts == null || !counts.TryGetValue(baseRelicID, out var count)) return ("", "");
        var relic = CurrentRecord(baseRelicID);
        if (relic == null) return ("", "");
        if (count > MaxCount)
            return ("MAX COUNT", string.Format(CultureInfo.InvariantCulture, "+{0} {1}", Constants.Relic.GemRefund, Constants.IconStrings.gemIcon));
        // A level without a requirement (only an inconsistent account reaches it here) shows the count alone.
        var second = Constants.Relic.levelRequirements.TryGetValue(relic.level, out var needed)
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, needed)
            : count.ToString(CultureInfo.InvariantCulture);
        return (count == 1 ? "Unlocked!" : "+1", second);
    }

    private static RelicModel? CurrentRecord(int baseRelicID)
    {
        var relic = DatabaseController.Required.relicDatabase.GetRelicModelOfLevel(baseRelicID);
        if (relic == null)
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic,
                string.Format(CultureInfo.InvariantCulture, "Unable to find relic with baseID of {0} in our unlockable list!", baseRelicID)));
        return relic;
    }
}
