namespace Impetra.Game.Flow;

/// <summary>Reads the level table: one level per row, keyed by its place in the run.</summary>
public sealed class LevelTSVReader : TSVReader<LevelModel>
{
    public enum LevelFields
    {
        RegionNumber = 0,
        LevelNumber = 1,
        RegionID = 2,
        LevelType = 3,
        NumEnemies = 4,
    }

    public override LevelModel CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)LevelFields.RegionNumber),
        TableCells.Int(lineData, (int)LevelFields.RegionID),
        TableCells.Int(lineData, (int)LevelFields.LevelNumber),
        TableCells.EnumField<LevelModel.LevelType>(lineData, (int)LevelFields.LevelType),
        TableCells.Int(lineData, (int)LevelFields.NumEnemies));
}

/// <summary>The LevelModel records of their content table, keyed by (int regionNumber, int levelNumber), in the order of each key's first row.</summary>
public sealed class LevelDatabase
{
    public readonly ContentMap<(int regionNumber, int levelNumber), LevelModel> levelDictionary = new();

    public void LoadDatabase(string filename) => levelDictionary.StoreAll(new LevelTSVReader().ReadTSV(filename), level => (level.regionNumber, level.levelNumber));

    /// <summary>The shared record of that place in the run, or null.</summary>
    public LevelModel? GetLevelModel(int regionNumber, int levelNumber) => levelDictionary.Lookup((regionNumber, levelNumber));

    /// <summary>The highest level number among the region's rows (not a count: levels 0 to 9 with -1 and -2 answer 9).</summary>
    public int GetNumLevelsForThisRegion(int regionNumber)
    {
        var numbers = levelDictionary.Keys.Where(k => k.regionNumber == regionNumber).Select(k => k.levelNumber).ToList();
        if (numbers.Count == 0) throw new InvalidOperationException($"The level table has no rows for region {regionNumber}.");
        return numbers.Max();
    }

    /// <summary>
    /// Each of the run's regions (1 to <see cref="Constants.NumRegions"/>) the table has, in order, with its highest level
    /// number; a region without rows is logged under <paramref name="logType"/> and passed over.
    /// </summary>
    public IEnumerable<(int region, int lastLevel)> RunRegions(Logger.Type logType)
    {
        for (var region = 1; region <= Constants.NumRegions; region++)
        {
            int last;
            try
            {
                last = GetNumLevelsForThisRegion(region);
            }
            catch (InvalidOperationException)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(logType, $"The level table has no region {region}"));
                continue;
            }
            yield return (region, last);
        }
    }

    /// <summary>The highest region number in the table.</summary>
    public int GetNumRegions()
    {
        if (levelDictionary.Count == 0) throw new InvalidOperationException("The level table is empty.");
        return levelDictionary.Keys.Max(k => k.regionNumber);
    }

    /// <summary>A new map from level number to kind for every row of the region, in table order; empty for a region without rows.</summary>
    public Dictionary<int, LevelModel.LevelType> GetLevelTypesForThisRegion(int regionNumber)
    {
        var result = new Dictionary<int, LevelModel.LevelType>();
        foreach (var (key, level) in levelDictionary)
            if (key.regionNumber == regionNumber) result[key.levelNumber] = level.levelType;
        return result;
    }
}
