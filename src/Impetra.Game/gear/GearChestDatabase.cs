namespace Impetra.Game.Gear;

/// <summary>Reads "gearChests": a chest kind's name, text, price, picture, animation, pulls and rarity rates.</summary>
public sealed class GearChestTSVReader : TSVReader<GearChestModel>
{
    public enum FieldIndex
    {
        ID = 0,
        ChestType = 1,
        ChestName = 2,
        ChestDescription = 3,
        GemCost = 4,
        ImagePath = 5,
        AnimationPath = 6,
        NumPulls = 7,
        CommonRate = 8,
        RareRate = 9,
        EpicRate = 10,
        LegendaryRate = 11,
    }

    public override GearChestModel CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)FieldIndex.ID),
        TableCells.ParseEnumName<LootChestPanel.LootChestType>(TableCells.Field(lineData, (int)FieldIndex.ChestType)),
        TableCells.Field(lineData, (int)FieldIndex.ChestName),
        TableCells.Field(lineData, (int)FieldIndex.ChestDescription),
        TableCells.Int(lineData, (int)FieldIndex.GemCost),
        TableCells.CleanPath(TableCells.Field(lineData, (int)FieldIndex.ImagePath)),
        TableCells.CleanPath(TableCells.Field(lineData, (int)FieldIndex.AnimationPath)),
        TableCells.Float(lineData, (int)FieldIndex.CommonRate),
        TableCells.Float(lineData, (int)FieldIndex.RareRate),
        TableCells.Float(lineData, (int)FieldIndex.EpicRate),
        TableCells.Float(lineData, (int)FieldIndex.LegendaryRate),
        TableCells.Int(lineData, (int)FieldIndex.NumPulls));
}

/// <summary>The GearChestModel records of their content table, keyed by LootChestPanel.LootChestType, in the order of each key's first row.</summary>
public sealed class GearChestDatabase
{
    public readonly ContentMap<LootChestPanel.LootChestType, GearChestModel> chestDictionary = new();

    public void LoadDatabase(string filename) => chestDictionary.StoreAll(new GearChestTSVReader().ReadTSV(filename), chest => chest.chestType);

    /// <summary>The chest of a kind, or null when the table has none.</summary>
    public GearChestModel? GetGearChestModel(LootChestPanel.LootChestType chestType) => chestDictionary.Lookup(chestType);
}
