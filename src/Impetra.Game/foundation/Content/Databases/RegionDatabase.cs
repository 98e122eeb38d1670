using Impetra.Game.Flow;

namespace Impetra.Game.Foundation;

/// <summary>The RegionModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class RegionDatabase
{
    public readonly ContentMap<int, RegionModel> regionModelDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(RegionModel));
}
