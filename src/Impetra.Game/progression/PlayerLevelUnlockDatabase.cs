namespace Impetra.Game.Progression;

/// <summary>Reads the player-level table: the level, the unlock it grants and its price in gems.</summary>
public sealed class PlayerLevelUnlockTSVReader : TSVReader<PlayerLevelUnlock>
{
    public enum LevelFields
    {
        Level = 0,
        UnlockID = 1,
        UnlockCost = 2,
    }

    public override PlayerLevelUnlock CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)LevelFields.Level),
        TableCells.Int(lineData, (int)LevelFields.UnlockID),
        TableCells.Int(lineData, (int)LevelFields.UnlockCost));
}

/// <summary>The PlayerLevelUnlock records of their content table, keyed by level, in the order of each key's first row.</summary>
public sealed class PlayerLevelUnlockDatabase
{
    public readonly ContentMap<int, PlayerLevelUnlock> attackActionDictionary = new();

    public void LoadDatabase(string filename) => attackActionDictionary.StoreAll(new PlayerLevelUnlockTSVReader().ReadTSV(filename), row => row.level);

    /// <summary>
    /// The first level below <paramref name="currentLevel"/> whose unlock the player does not own (a level bought
    /// while its reward could not be granted); false and 0 when every one is owned.
    /// </summary>
    public bool GetPreviousLevelThatHasntBeenUnlocked(int currentLevel, out int missingLevel)
    {
        var unlocks = DatabaseController.Required.levelUnlockDatabase;
        for (var level = 1; level < currentLevel; level++)
        {
            var row = attackActionDictionary.Lookup(level);
            if (row == null) continue;
            var record = unlocks?.GetLevelUnlockModel(row.unlockID)
                ?? throw new InvalidOperationException($"Player level {level} names unlock {row.unlockID}, which the unlock table does not hold.");
            if (!LevelUnlock.InitializeFactories().ExecuteCreation(record.unlockType, record.parms).alreadyUnlocked)
            {
                missingLevel = level;
                return true;
            }
        }
        missingLevel = 0;
        return false;
    }

    /// <summary>
    /// The row to offer for <paramref name="level"/>: a missed earlier level first, offered as the level below (so
    /// buying it leaves the player level where it is); past the table's end, the last row. Null for an empty table.
    /// </summary>
    public PlayerLevelUnlock? GetPlayerLevelUnlock(int level)
    {
        if (GetPreviousLevelThatHasntBeenUnlocked(level, out var missing))
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.leveling, $"Player is missing level {missing}, queueing"));
            // A copy: the table's own row keeps its level for every later question.
            var row = attackActionDictionary.Lookup(missing)!;
            return new PlayerLevelUnlock(level - 1, row.unlockID, row.unlockCost);
        }
        return attackActionDictionary.Lookup(level) ?? attackActionDictionary.Lookup(attackActionDictionary.Count);
    }
}
