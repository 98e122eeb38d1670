namespace Impetra.Game.Progression;

/// <summary>Reads the modifier display table; a record is shown exactly when its Display field is "Y".</summary>
public sealed class GameModTSVReader : TSVReader<GameModModel>
{
    public enum LevelFields
    {
        ID = 0,
        Type = 1,
        Name = 2,
        Display = 3,
        ImagePath = 4,
        Description = 5,
    }

    public override GameModModel CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)LevelFields.ID),
        TableCells.EnumField<GameMod.Mods>(lineData, (int)LevelFields.Type),
        TableCells.Field(lineData, (int)LevelFields.Name),
        TableCells.Field(lineData, (int)LevelFields.ImagePath),
        TableCells.Field(lineData, (int)LevelFields.Description),
        TableCells.Flag(lineData, (int)LevelFields.Display));
}

/// <summary>The GameModModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GameModDatabase
{
    public readonly ContentMap<int, GameModModel> enemyDictionary = new();

    public void LoadDatabase(string filename) => enemyDictionary.StoreAll(new GameModTSVReader().ReadTSV(filename), mod => mod.id);

    /// <summary>The first record in table order describing that kind, or null.</summary>
    public GameModModel? GetGameModModel(GameMod.Mods modType) => enemyDictionary.Values.FirstOrDefault(m => m.modType == modType);
}
