namespace Impetra.Game.Gear;

/// <summary>Reads "gearUpgradeCosts": per rarity and level, the next level's scrolls and gold, and the sell and dismantle values.</summary>
public sealed class GearUpgradeCostTSVReader : TSVReader<GearUpgradeCost>
{
    public enum FieldIndex
    {
        Rarity = 0,
        Level = 1,
        ScrollCost = 2,
        GoldCost = 3,
        SellValue = 4,
        DismantleValue = 5,
    }

    public override GearUpgradeCost CreateObjectFromString(string[] lineData) => new(
        TableCells.ParseEnumName<GearModel.Rarity>(TableCells.Field(lineData, (int)FieldIndex.Rarity)),
        TableCells.Int(lineData, (int)FieldIndex.Level),
        TableCells.Int(lineData, (int)FieldIndex.ScrollCost),
        TableCells.Int(lineData, (int)FieldIndex.GoldCost),
        TableCells.Int(lineData, (int)FieldIndex.SellValue),
        TableCells.Int(lineData, (int)FieldIndex.DismantleValue));
}

/// <summary>The GearUpgradeCost records of their content table, keyed by (GearModel.Rarity rarity, int levelUpgradeFrom), in the order of each key's first row.</summary>
public sealed class GearUpgradeDatabase
{
    public readonly ContentMap<(GearModel.Rarity rarity, int levelUpgradeFrom), GearUpgradeCost> upgradeDictionary = new();

    public void LoadDatabase(string filename) => upgradeDictionary.StoreAll(new GearUpgradeCostTSVReader().ReadTSV(filename), cost => (cost.rarity, cost.levelUpgradeFrom));

    /// <summary>The row of that rarity and level, or null.</summary>
    public GearUpgradeCost? GetUpgradeCost(GearModel.Rarity rarity, int level) => upgradeDictionary.Lookup((rarity, level));
}
