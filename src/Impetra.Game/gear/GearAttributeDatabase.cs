using Impetra.Game.Gear;

namespace Impetra.Game.Foundation;

/// <summary>The gear attribute records and the main-attribute records of their two tables, each keyed by id.</summary>
public sealed class GearAttributeDatabase
{
    public readonly ContentMap<int, GearAttribute> attributeDictionary = new();
    public readonly ContentMap<int, GearMainAttribute> mainAttributeDictionary = new();

    /// <summary>Reads the attribute table first: main-attribute rows look their attribute up while they load.</summary>
    public void LoadDatabase(string filename, string mainFilename)
    {
        ContentLog.NoReaderYet(filename, typeof(GearAttribute));
        ContentLog.NoReaderYet(mainFilename, typeof(GearMainAttribute));
    }
}
