using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The GameModModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GameModDatabase
{
    public readonly ContentMap<int, GameModModel> enemyDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(GameModModel));
}
