using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The PlayerLevelUnlock records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class PlayerLevelUnlockDatabase
{
    public readonly ContentMap<int, PlayerLevelUnlock> attackActionDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(PlayerLevelUnlock));
}
