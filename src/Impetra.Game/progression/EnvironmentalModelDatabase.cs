namespace Impetra.Game.Progression;

/// <summary>Reads the environment table: name, icon, description and a counted list of passive groups.</summary>
public sealed class EnvironmentalTSVReader : TSVReader<EnvironmentalModel>
{
    public enum Fields
    {
        ID = 0,
        Name = 1,
        Image = 2,
        Description = 3,
        NumPassives = 4,
        PassiveStartIndex = 5,
    }

    public enum PassiveFields
    {
        PassiveType = 0,
        NumParms = 1,
        ParmStart = 2,
    }

    public override EnvironmentalModel CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)Fields.ID),
        TableCells.Field(lineData, (int)Fields.Name),
        TableCells.Field(lineData, (int)Fields.Image),
        TableCells.Field(lineData, (int)Fields.Description),
        PassiveGroupText.ReadGroups(lineData, (int)Fields.NumPassives));
}

/// <summary>The EnvironmentalModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class EnvironmentalModelDatabase
{
    public readonly ContentMap<int, EnvironmentalModel> relicDictionary = new();

    public void LoadDatabase(string filename) => relicDictionary.StoreAll(new EnvironmentalTSVReader().ReadTSV(filename), env => env.id);

    /// <summary>The shared record, or null.</summary>
    public EnvironmentalModel? GetEnvironmentalModel(int id) => relicDictionary.Lookup(id);

    /// <summary>Every environment id not in <paramref name="existingIds"/>, in table order, with no id bound.</summary>
    public List<int> GetRemainingIDs(IList<int> existingIds) => relicDictionary.Keys.Where(id => !existingIds.Contains(id)).ToList();
}
