using Impetra.Game.Gear;

namespace Impetra.Game.Foundation;

/// <summary>The GearUpgradeCost records of their content table, keyed by (GearModel.Rarity rarity, int levelUpgradeFrom), in the order of each key's first row.</summary>
public sealed class GearUpgradeDatabase
{
    public readonly ContentMap<(GearModel.Rarity rarity, int levelUpgradeFrom), GearUpgradeCost> upgradeDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(GearUpgradeCost));
}
