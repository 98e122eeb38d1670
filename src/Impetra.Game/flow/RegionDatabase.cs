namespace Impetra.Game.Flow;

/// <summary>Reads the region table: name, background and a counted list of enemy pool ids.</summary>
public sealed class RegionTSVReader : TSVReader<RegionModel>
{
    public enum RegionFields
    {
        RegionID = 0,
        RegionName = 1,
        BackgroundImage = 2,
        NumEnemyRegions = 3,
        EnemyRegionStart = 4,
    }

    public override RegionModel CreateObjectFromString(string[] lineData)
    {
        var pools = TableCells.CountedList(lineData, (int)RegionFields.NumEnemyRegions, out _).Select(TableCells.ParseInt).ToList();
        return new RegionModel(
            TableCells.Int(lineData, (int)RegionFields.RegionID),
            TableCells.Field(lineData, (int)RegionFields.RegionName),
            TableCells.CleanPath(TableCells.Field(lineData, (int)RegionFields.BackgroundImage)),
            pools);
    }
}

/// <summary>The RegionModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class RegionDatabase
{
    public readonly ContentMap<int, RegionModel> regionModelDictionary = new();

    public void LoadDatabase(string filename) => regionModelDictionary.StoreAll(new RegionTSVReader().ReadTSV(filename), region => region.regionID);

    /// <summary>The shared record, or null.</summary>
    public RegionModel? GetRegionModel(int id) => regionModelDictionary.Lookup(id);
}
