using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Gear;

public partial interface ILootChestAction
{
    /// <summary>Dresses a reward's view as it starts to fly: it shows nothing of the item yet.</summary>
    void PopulateItemStart(GameObject target, object item);

    /// <summary>Dresses a reward's view as it lands: the item is shown.</summary>
    void PopulateItemReveal(GameObject target, object item);
}

/// <summary>
/// A reward's view on the chest screen as a chest action dresses it: a background, an icon and a caption, blanked
/// while it flies and flashed as it lands. The chest screen's reward view is one.
/// </summary>
public interface IChestRewardView
{
    void Show(Sprite? back, Sprite? front, string text);

    void SetBlank();

    void Flash();
}

/// <summary>The gear side of the chests: the tier cap, storing the pieces, the reports and the reward views.</summary>
public static class GearChests
{
    /// <summary>
    /// The highest tier a chest piece can have, from the highest game mode the account has opened: mode 1 gives 2,
    /// mode 2 gives 3, any other (the first mode, and every mode from 3 on) gives 1.
    /// </summary>
    public static int MaxTier(IReadOnlyCollection<int>? unlockedGameModeIDs) =>
        (unlockedGameModeIDs is { Count: > 0 } ? unlockedGameModeIDs.Max() : 0) switch
        {
            1 => 2,
            2 => 3,
            _ => 1,
        };

    public static int MaxTier() => MaxTier(SaveLoadController.Required.playerUnlockables?.unlockedGameModeIDs);

    /// <summary>Puts the pieces into the inventory (past its limit if need be), saves, and reports them.</summary>
    internal static List<object> Store(List<GearModel> pieces, ILootChestAction chest)
    {
        var collection = SaveLoadController.Required.gearCollection;
        foreach (var piece in pieces) collection?.AddGear(piece);
        RunServices.SaveProgress("the gear chest");
        var bus = EventManager.Required;
        bus.TriggerEvent(E.GearAdded, new NoEventArgs());
        if (chest.cost > 0)
            bus.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gems", false, chest.cost, "Gear", chest.lootChestType.ToString()));
        return [.. pieces];
    }

    internal static void Fill(GameObject target, object item)
    {
        if (item is not GearModel piece || target.GetComponent<IChestRewardView>() is not { } view) return;
        view.Show(Constants.Gear.rarityBackgroundImage.GetValueOrDefault(piece.rarity), piece.gearIcon, piece.gearName);
    }

    internal static void PopulateStart(GameObject target, object item)
    {
        Fill(target, item);
        target.GetComponent<IChestRewardView>()?.SetBlank();
    }

    internal static void PopulateReveal(GameObject target, object item)
    {
        Fill(target, item);
        target.GetComponent<IChestRewardView>()?.Flash();
    }
}

/// <summary>Pieces rolled with the rarity rates of a chest kind.</summary>
public sealed class GearLootChestAction : ILootChestAction
{
    public GearLootChestAction(LootChestPanel.LootChestType lootChestType, int numItems, int cost)
    {
        this.lootChestType = lootChestType;
        this.numItems = numItems;
        this.cost = cost;
    }

    public int numItems { get; set; }
    public int cost { get; set; }
    public LootChestPanel.LootChestType lootChestType { get; set; }

    public List<object> GenerateLoot()
    {
        var table = GearLootTable.Made(GearModel.Rarity.Legendary);
        return GearChests.Store(table.RollLootChest(lootChestType, numItems, GearChests.MaxTier()), this);
    }

    public void PopulateItemStart(GameObject target, object item) => GearChests.PopulateStart(target, item);

    public void PopulateItemReveal(GameObject target, object item) => GearChests.PopulateReveal(target, item);
}

/// <summary>Pieces of one rarity, in listed slots, of a fixed set or a rolled one (-1).</summary>
public sealed class SpecificGearLootChestAction : ILootChestAction
{
    public SpecificGearLootChestAction(int numItems, int cost, List<GearModel.GearType> gearTypes, GearModel.Rarity gearRarity, int gearSetID)
    {
        lootChestType = gearRarity switch
        {
            GearModel.Rarity.Epic => LootChestPanel.LootChestType.EliteGear,
            GearModel.Rarity.Legendary => LootChestPanel.LootChestType.LegendaryGear,
            _ => LootChestPanel.LootChestType.RegularGear,
        };
        this.numItems = numItems;
        this.cost = cost;
        this.gearTypes = gearTypes;
        this.gearRarity = gearRarity;
        this.gearSetID = gearSetID;
    }

    public LootChestPanel.LootChestType lootChestType { get; set; }
    public int numItems { get; set; }
    public int cost { get; set; }
    public List<GearModel.GearType> gearTypes;
    public GearModel.Rarity gearRarity;
    public int gearSetID;

    public List<object> GenerateLoot()
    {
        var table = GearLootTable.Made(GearModel.Rarity.Legendary);
        var rarities = Enumerable.Repeat(gearRarity, numItems).ToList();
        return GearChests.Store(table.RollGear(rarities, GearChests.MaxTier(), gearTypes, gearSetID), this);
    }

    public void PopulateItemStart(GameObject target, object item) => GearChests.PopulateStart(target, item);

    public void PopulateItemReveal(GameObject target, object item) => GearChests.PopulateReveal(target, item);
}
