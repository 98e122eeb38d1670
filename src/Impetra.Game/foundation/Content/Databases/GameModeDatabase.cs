using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The GameModeModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GameModeDatabase
{
    public readonly ContentMap<int, GameModeModel> enemyDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(GameModeModel));
}
