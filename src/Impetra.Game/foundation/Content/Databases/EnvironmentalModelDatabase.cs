using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The EnvironmentalModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class EnvironmentalModelDatabase
{
    public readonly ContentMap<int, EnvironmentalModel> relicDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(EnvironmentalModel));
}
