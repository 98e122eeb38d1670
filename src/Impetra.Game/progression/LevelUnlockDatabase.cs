using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The LevelUnlockModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class LevelUnlockDatabase
{
    public readonly ContentMap<int, LevelUnlockModel> levelUnlockDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(LevelUnlockModel));
}
