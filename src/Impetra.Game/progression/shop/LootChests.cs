using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// Copies of random base relics of level 1, of the new-game-plus levels the account has reached. A copy beyond the
/// maximum count is recorded in <see cref="maxedIds"/>; its refund is paid when the chest shows it.
/// </summary>
public sealed class RelicLootChestAction : ILootChestAction
{
    public RelicLootChestAction(LootChestPanel.LootChestType lootChestType, int numItems, int cost)
    {
        this.lootChestType = lootChestType;
        this.numItems = numItems;
        this.cost = cost;
    }

    public LootChestPanel.LootChestType lootChestType { get; set; }
    public int numItems { get; set; }
    public int cost { get; set; }
    public List<int> maxedIds = [];

    public List<object> GenerateLoot()
    {
        var account = SaveLoadController.Required.playerUnlockables;
        var db = DatabaseController.Required.relicDatabase;
        var loot = new List<object>();
        maxedIds = [];
        if (account == null || db == null) return loot;
        var candidates = db.GetIDsOfLevel([], 1, account.unlockedGameModeIDs.DefaultIfEmpty(0).Max(), false);
        ListUtilities.shuffleList(candidates);
        foreach (var id in candidates.Take(numItems))
        {
            if (account.UnlockRelic(id)) maxedIds.Add(id);
            if (db.GetRelicModel(id) is { } relic) loot.Add(relic);
            EventManager.Required.TriggerEvent(E.RelicUnlocked, new NoEventArgs());
        }
        if (cost > 0)
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gems", false, cost, "Relics", lootChestType.ToString()));
        return loot;
    }

    /// <summary>A flying relic shows only its blank frame.</summary>
    public void PopulateItemStart(GameObject target, object item) => target.GetComponent<RelicLootButton>()?.SetBlank();

    /// <summary>A landed relic shows its picture at the account's level and what the copy did (unlocked, +1, max count).</summary>
    public void PopulateItemReveal(GameObject target, object item)
    {
        if (item is not RelicModel relic || target.GetComponent<RelicLootButton>() is not { } button) return;
        button.Initialize(relic.id);
        button.Flash();
    }
}

/// <summary>
/// Hands a chest to the chest screen. While the menu has no chest screen to answer, the chest is opened in place
/// instead, so a chest that was paid for or marked taken is never lost: its loot is drawn, granted and saved, and a
/// surplus relic's refund is paid at the given position.
/// </summary>
public static class LootChests
{
    public static void Show(ILootChestAction action, Vector3 refundAt)
    {
        var bus = EventManager.Required;
        if (bus != null && bus.ListenerCount(E.ShowLootChest) > 0)
        {
            bus.TriggerEvent(E.ShowLootChest, new SendObjectEventArgs<ILootChestAction>(action));
            return;
        }
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.shop, "No chest screen in this scene: the chest's loot is granted at once"));
        action.GenerateLoot();
        if (action is RelicLootChestAction { maxedIds.Count: > 0 } relics)
            bus?.TriggerEvent(E.PlayGemAnimation, new GemAnimationArgs(relics.maxedIds.Count * Constants.Relic.GemRefund, refundAt));
        AccountSaving.SaveAndUpload();
    }
}
