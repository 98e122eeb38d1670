using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

/// <summary>Reads the game-mode table: the mode's own card and enemy tables, the mode it unlocks, its modifier kinds.</summary>
public sealed class GameModeTSVReader : TSVReader<GameModeModel>
{
    public enum LevelFields
    {
        ID = 0,
        Name = 1,
        AttackFile = 2,
        EnemyFile = 3,
        UnlockID = 4,
        NumMods = 5,
        ModStart = 6,
    }

    public override GameModeModel CreateObjectFromString(string[] lineData)
    {
        var mods = TableCells.CountedList(lineData, (int)LevelFields.NumMods, out _).Select(TableCells.ParseEnum<GameMod.Mods>).ToList();
        return new GameModeModel(
            TableCells.Int(lineData, (int)LevelFields.ID),
            TableCells.Field(lineData, (int)LevelFields.Name),
            TableCells.Field(lineData, (int)LevelFields.AttackFile),
            TableCells.Field(lineData, (int)LevelFields.EnemyFile),
            TableCells.Int(lineData, (int)LevelFields.UnlockID),
            mods);
    }
}

/// <summary>The GameModeModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GameModeDatabase
{
    public readonly ContentMap<int, GameModeModel> enemyDictionary = new();

    public void LoadDatabase(string filename) => enemyDictionary.StoreAll(new GameModeTSVReader().ReadTSV(filename), mode => mode.id);

    /// <summary>The shared record, or null.</summary>
    public GameModeModel? GetGameModeModel(int id) => enemyDictionary.Lookup(id);

    /// <summary>The mode of the run progress's GameModeID at the time of the call, or null.</summary>
    public GameModeModel? GetCurrentGameModeModel() =>
        RunContext.current == null ? null : GetGameModeModel(RunContext.current.levelProgress.GameModeID);
}
