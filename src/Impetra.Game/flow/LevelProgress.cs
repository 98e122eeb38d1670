using System.Text;
using Impetra.Game.Services;

namespace Impetra.Game.Flow;

/// <summary>
/// The run's level list and its cursor, the game mode, the run flags and the run's elite levels and environments.
/// Saved: the fields, their names and their order are the stored form. The operations stamp the record; other
/// parts write the public fields directly, without a stamp.
/// </summary>
[SavedRecord("LevelProgress")]
public sealed class LevelProgress : ICloudSaveItem, IEquatable<LevelProgress>
{
    public int GameModeID;
    public int regionNumber;
    public int levelNumber;
    public bool inProgress;
    /// <summary>The run's levels in play order, each (region number, level number).</summary>
    public List<(int, int)> regionLevelNumberList;
    public int levelListIndex;
    public bool tutorialComplete;
    public int previousRunRegion;
    public int previousRunLevel;
    public bool gameWon;
    private bool _reviveUsed;
    /// <summary>Region number to environment id, for the regions that have an environment this run.</summary>
    public Dictionary<int, int> regionEnvironments;
    /// <summary>Region number to the level number that is elite this run.</summary>
    public Dictionary<int, int> eliteLevels;
    public DateTime lastModifiedTime;
    /// <summary>
    /// While the run's revive offer is open, the seconds until it declines itself (the countdown shown, plus the
    /// second after 0); 0 when no offer is open. A run left during the offer shows it again with this time.
    /// Stored after the older fields, so files without it read as no offer open.
    /// </summary>
    public int reviveSecondsLeft;

    public LevelProgress(int GameModeID, int regionNumber, int levelNumber, bool inProgress, bool tutorialComplete)
    {
        this.GameModeID = GameModeID;
        this.regionNumber = regionNumber;
        this.levelNumber = levelNumber;
        this.inProgress = inProgress;
        this.tutorialComplete = tutorialComplete;
        previousRunRegion = 0;
        previousRunLevel = 0;
        levelListIndex = 0;
        regionLevelNumberList = [];
        regionEnvironments = [];
        eliteLevels = [];
        gameWon = false;
        _reviveUsed = false;
        lastModifiedTime = DateTime.MinValue;
    }

    /// <summary>The level played is the training level: the tutorial is not done and no game mode is chosen.</summary>
    public bool PlaysTutorial => !tutorialComplete && GameModeID <= 0;

    /// <summary>The run's one revive offer has been made.</summary>
    public bool reviveUsed
    {
        get => _reviveUsed;
        set
        {
            _reviveUsed = value;
            Stamp();
        }
    }

    /// <summary>Starts a run on <paramref name="levelLayout"/> (at least one entry): cursor on the first, no elites or environments yet.</summary>
    public void InitializeLevels(List<(int, int)> levelLayout)
    {
        if (levelLayout.Count == 0) throw new ArgumentException("A run needs at least one level.", nameof(levelLayout));
        regionLevelNumberList = levelLayout;
        levelListIndex = 0;
        (regionNumber, levelNumber) = levelLayout[0];
        regionEnvironments = [];
        eliteLevels = [];
        gameWon = false;
        _reviveUsed = false;
        reviveSecondsLeft = 0;
        Stamp();
    }

    public void SetupEliteLevels(Dictionary<int, int> eliteLevels)
    {
        this.eliteLevels = eliteLevels;
        Stamp();
    }

    /// <summary>Moves the cursor on; true when that was the last level, which ends the run as won.</summary>
    public bool BeatLevel()
    {
        levelListIndex++;
        var won = levelListIndex >= regionLevelNumberList.Count;
        if (!won)
        {
            (regionNumber, levelNumber) = regionLevelNumberList[levelListIndex];
        }
        else
        {
            inProgress = false;
            gameWon = true;
            regionNumber = 1;
            levelNumber = 0;
        }
        Stamp();
        return won;
    }

    /// <summary>
    /// Ends the run as lost. The next run's start depends on how far this one got: past level 3 of region 1 (or in a
    /// later region) it starts at level 0, else at level 1.
    /// </summary>
    public void LostLevel()
    {
        levelNumber = regionNumber > Constants.FreeShopThresholdRegion || levelNumber > Constants.FreeShopThresholdLevel ? 0 : 1;
        regionNumber = 1;
        inProgress = false;
        _reviveUsed = false;
        reviveSecondsLeft = 0;
        gameWon = false;
        Stamp();
    }

    /// <summary>Puts <paramref name="newLevels"/> right after the cursor, so they are played next.</summary>
    public void InsertLevels(List<(int, int)> newLevels)
    {
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, $"Inserting new levels after {levelListIndex}"));
        regionLevelNumberList.InsertRange(Math.Min(levelListIndex + 1, regionLevelNumberList.Count), newLevels);
        Stamp();
    }

    public bool VerifyIfWeAreUpToDate(ICloudSaveItem other) => other is not LevelProgress p || lastModifiedTime > p.lastModifiedTime;

    public void LogObject()
    {
        var text = new StringBuilder("LevelProgress:  ")
            .Append(Invariant($"GameModeID: {GameModeID}   "))
            .Append(Invariant($"regionNumber: {regionNumber} "))
            .Append(Invariant($"levelNumber: {levelNumber}  "))
            .Append(Invariant($"inProgress: {inProgress}   "))
            .Append(Invariant($"levelListIndex: {levelListIndex}   "))
            .Append(Invariant($"previousRunRegion: {previousRunRegion}    "))
            .Append(Invariant($"previousRunLevel: {previousRunLevel} "))
            .Append($"lastModifiedTime: {lastModifiedTime} ");
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, text.ToString()));
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Marks the record changed now, for the parts that write its fields directly.</summary>
    public void Stamp() => lastModifiedTime = SavedModelClock.Now;

    public bool Equals(LevelProgress? other) =>
        other != null && GameModeID == other.GameModeID && regionNumber == other.regionNumber && levelNumber == other.levelNumber
        && inProgress == other.inProgress && regionLevelNumberList.SequenceEqual(other.regionLevelNumberList)
        && levelListIndex == other.levelListIndex && tutorialComplete == other.tutorialComplete
        && previousRunRegion == other.previousRunRegion && previousRunLevel == other.previousRunLevel && gameWon == other.gameWon
        && _reviveUsed == other._reviveUsed && SavedEquality.SameMap(regionEnvironments, other.regionEnvironments)
        && SavedEquality.SameMap(eliteLevels, other.eliteLevels) && lastModifiedTime == other.lastModifiedTime
        && reviveSecondsLeft == other.reviveSecondsLeft;

    public override bool Equals(object? obj) => Equals(obj as LevelProgress);

    public override int GetHashCode() => HashCode.Combine(GameModeID, regionNumber, levelNumber, inProgress, levelListIndex, gameWon, lastModifiedTime);
}

/// <summary>Value comparison of the collections that saved models hold.</summary>
internal static class SavedEquality
{
    public static bool SameMap<K, V>(IReadOnlyDictionary<K, V>? a, IReadOnlyDictionary<K, V>? b) where K : notnull =>
        a == null || b == null
            ? a == null && b == null
            : a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && EqualityComparer<V>.Default.Equals(kv.Value, v));

    public static bool SameListMap<K>(IReadOnlyDictionary<K, List<int>>? a, IReadOnlyDictionary<K, List<int>>? b) where K : notnull =>
        a == null || b == null
            ? a == null && b == null
            : a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && kv.Value.SequenceEqual(v));

    public static bool SameList<T>(IEnumerable<T>? a, IEnumerable<T>? b) => a == null || b == null ? a == null && b == null : a.SequenceEqual(b);
}
