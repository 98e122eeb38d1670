using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The RelicModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class RelicDatabase
{
    public readonly ContentMap<int, RelicModel> relicDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(RelicModel));
}
