using Impetra.Game.Gear;

namespace Impetra.Game.Progression;

/// <summary>
/// The gear chests of the chest table, as the shop sells them and as level and pass rewards give them. A chest kind
/// without a row is not offered, and a reward of such a kind cannot be made.
/// </summary>
public sealed class GearChestServices : IGearChestShop, IGearRewards
{
    private static GearChestModel? Chest(LootChestPanel.LootChestType chestType) =>
        DatabaseController.Required.gearChestDatabase?.GetGearChestModel(chestType);

    public GearChestOffer? Offer(LootChestPanel.LootChestType chestType) =>
        Chest(chestType) is { } chest
            ? new GearChestOffer(chest.chestType, chest.chestName, "Sprites/" + chest.imagePath, chest.chestDescription, chest.gemCost, chest.numPulls)
            : null;

    public ILootChestAction MakeChest(LootChestPanel.LootChestType chestType, int numItems, int cost) => new GearLootChestAction(chestType, numItems, cost);

    public ILootChestAction? GearChest(LootChestPanel.LootChestType chestType, int numItems, int cost) =>
        Chest(chestType) == null ? null : new GearLootChestAction(chestType, numItems, cost);

    public ILootChestAction? SpecificGear(int numItems, int cost, List<GearModel.GearType> gearTypes, GearModel.Rarity gearRarity, int gearSetID) =>
        new SpecificGearLootChestAction(numItems, cost, gearTypes, gearRarity, gearSetID);
}
