namespace Impetra.Game.Progression;

/// <summary>
/// Reads the unlock table. Parameters stay texts: each kind parses its own when a reward is made from the row, so a
/// row of a known kind with bad parameters loads and fails only when it is used.
/// </summary>
public sealed class LevelUnlockTSVReader : TSVReader<LevelUnlockModel>
{
    public enum LevelUnlockFields
    {
        ID = 0,
        PreviewName = 1,
        PreviewDescription = 2,
        PreviewImagePath = 3,
        PreviewImagePathDark = 4,
        Count = 5,
        UnlockedName = 6,
        UnlockedDescription = 7,
        UnlockedImagePath = 8,
        UnlockType = 9,
        NumParms = 10,
        ParmsStartIndex = 11,
    }

    public override LevelUnlockModel CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)LevelUnlockFields.ID),
        TableCells.Field(lineData, (int)LevelUnlockFields.PreviewName),
        TableCells.Field(lineData, (int)LevelUnlockFields.PreviewDescription),
        TableCells.CleanPath(TableCells.Field(lineData, (int)LevelUnlockFields.PreviewImagePath)),
        TableCells.CleanPath(TableCells.Field(lineData, (int)LevelUnlockFields.PreviewImagePathDark)),
        TableCells.Int(lineData, (int)LevelUnlockFields.Count),
        TableCells.Field(lineData, (int)LevelUnlockFields.UnlockedName),
        TableCells.Field(lineData, (int)LevelUnlockFields.UnlockedDescription),
        TableCells.CleanPath(TableCells.Field(lineData, (int)LevelUnlockFields.UnlockedImagePath)),
        TableCells.EnumField<LevelUnlock.UnlockType>(lineData, (int)LevelUnlockFields.UnlockType),
        TableCells.CountedList(lineData, (int)LevelUnlockFields.NumParms, out _));
}

/// <summary>The LevelUnlockModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class LevelUnlockDatabase
{
    public readonly ContentMap<int, LevelUnlockModel> levelUnlockDictionary = new();

    public void LoadDatabase(string filename) => levelUnlockDictionary.StoreAll(new LevelUnlockTSVReader().ReadTSV(filename), unlock => unlock.id);

    /// <summary>The shared record, or null.</summary>
    public LevelUnlockModel? GetLevelUnlockModel(int id) => levelUnlockDictionary.Lookup(id);
}
