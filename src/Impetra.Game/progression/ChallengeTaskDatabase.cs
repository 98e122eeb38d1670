namespace Impetra.Game.Progression;

/// <summary>Reads the challenge-task table: id, kind, a count of parameters and the parameters, made by the kind's record factory.</summary>
public sealed class ChallengeTaskTSVReader : TSVReader<IChallengeTaskModel>
{
    public enum ChallengeFields
    {
        ID = 0,
        ChallengeType = 1,
        NumParms = 2,
        ParmsStartIndex = 3,
    }

    public override IChallengeTaskModel CreateObjectFromString(string[] lineData) =>
        ChallengeTaskModel.InitializeFactories().ExecuteCreation(
            TableCells.EnumField<ChallengeTask.ChallengeType>(lineData, (int)ChallengeFields.ChallengeType),
            TableCells.Int(lineData, (int)ChallengeFields.ID),
            ChallengeRows.Parms(lineData, (int)ChallengeFields.NumParms, (int)ChallengeFields.ParmsStartIndex));
}

/// <summary>The IChallengeTaskModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class ChallengeTaskDatabase
{
    public readonly ContentMap<int, IChallengeTaskModel> challengeTaskDictionary = new();

    public void LoadDatabase(string filename) => challengeTaskDictionary.StoreAll(new ChallengeTaskTSVReader().ReadTSV(filename), task => task.id);

    /// <summary>The shared table record, or null.</summary>
    public IChallengeTaskModel? GetIChallengeTaskModel(int id) => challengeTaskDictionary.Lookup(id);

    /// <summary>In table order, the task ids below 1000 not in <paramref name="existingIds"/>: the ones a run may draw.</summary>
    public List<int> GetRemainingIDs(IList<int> existingIds) => ChallengeRows.Drawable(challengeTaskDictionary.Keys, existingIds);
}

/// <summary>What both challenge tables share: the counted parameter columns and the pool of drawable ids.</summary>
public static class ChallengeRows
{
    /// <summary>Ids from here on are found by id but never drawn for a run.</summary>
    public const int DrawableIdLimit = 1000;

    /// <summary>The row's counted parameters, as text; a row shorter than its count is an error.</summary>
    public static List<string> Parms(string[] row, int countColumn, int firstColumn)
    {
        var count = TableCells.Int(row, countColumn);
        if (count < 0) throw new FormatException($"A challenge row cannot have {count} parameters.");
        var parms = new List<string>(count);
        for (var i = 0; i < count; i++) parms.Add(TableCells.Field(row, firstColumn + i));
        return parms;
    }

    public static List<int> Drawable(IEnumerable<int> ids, IList<int> existingIds) =>
        ids.Where(id => id < DrawableIdLimit && !existingIds.Contains(id)).ToList();
}
