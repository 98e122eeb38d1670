using Impetra.Game.Flow;

namespace Impetra.Game.Foundation;

/// <summary>The LevelModel records of their content table, keyed by (int regionNumber, int levelNumber), in the order of each key's first row.</summary>
public sealed class LevelDatabase
{
    public readonly ContentMap<(int regionNumber, int levelNumber), LevelModel> levelDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(LevelModel));
}
