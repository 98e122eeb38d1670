using Impetra.Game.Gear;

namespace Impetra.Game.Foundation;

/// <summary>The GearViewModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GearViewModelDatabase
{
    public readonly ContentMap<int, GearViewModel> attributeDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(GearViewModel));
}
