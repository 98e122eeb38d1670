using Impetra.Game.Gear;

namespace Impetra.Game.Foundation;

/// <summary>The GearSetModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GearSetDatabase
{
    public readonly ContentMap<int, GearSetModel> attributeDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(GearSetModel));
}
