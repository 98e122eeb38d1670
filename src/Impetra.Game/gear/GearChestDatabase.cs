using Impetra.Game.Gear;

namespace Impetra.Game.Foundation;

/// <summary>The GearChestModel records of their content table, keyed by LootChestPanel.LootChestType, in the order of each key's first row.</summary>
public sealed class GearChestDatabase
{
    public readonly ContentMap<LootChestPanel.LootChestType, GearChestModel> chestDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(GearChestModel));
}
