using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The relic shop's room turn: every start refills the player and waits for a card and a target. The player buys
/// by attacking an item and leaves by attacking the exit post; the turn never ends by itself.
/// </summary>
public class ShopTurn : PlanningTurn
{
    public bool targetPicked;

    public ShopTurn(float waitTime = 0f) : base(waitTime)
    {
        var bus = EventManager.instance;
        bus?.SubscribeToEvent(E.PickTarget, typeof(SendObjectEventArgs<int>), OnPickTarget);
        bus?.SubscribeToEvent(E.TimingInputDePressed, typeof(NoEventArgs), OnTimingInputDePressed);
        RoomRules.Publish(E.PromptRelicSelection, new NoEventArgs());
        bus?.SubscribeToEvent(E.ExitLevel, typeof(NoEventArgs), OnExitLevel);
    }

    public override void DoTurn()
    {
        BeginCollecting();
        RoomRules.Publish(E.ClearAllStatuses, new SendObjectEventArgs<int>(Constants.PlayerID));
        RoomRules.StartRoom();
    }

    private void OnPickTarget(IGameEvent e) => targetPicked = ((SendObjectEventArgs<int>)e).value != -1;

    // A release on the open ground was a tap that picked nothing: it clears the selection. An item is picked
    // by its own press, whose release stays with the item, so no release here belongs to a pick.
    private void OnTimingInputDePressed(IGameEvent e)
    {
        targetPicked = false;
        RoomRules.Publish(E.PickTarget, new SendObjectEventArgs<int>(-1));
    }

    private void OnExitLevel(IGameEvent e) => RoomRules.ExitLevel();
}

/// <summary>The secret shop: while exactly three relics are on offer, they are free.</summary>
public class SecretShopTurn : ShopTurn
{
    public List<int> registeredIDs = new();

    public SecretShopTurn(float waitTime = 0f) : base(waitTime)
    {
        var bus = EventManager.instance;
        bus?.SubscribeToEvent(E.GivePlayerRelic, typeof(SendObjectEventArgs<RelicModel>), _ => CheckInventory());
        bus?.SubscribeToEvent(E.GameOver, typeof(SendObjectEventArgs<bool>),
            _ => RoomRules.Publish(E.MakeShopItemsFree, new SendObjectEventArgs<bool>(false)));
    }

    public override void DoTurn()
    {
        base.DoTurn();
        CheckInventory();
    }

    private void CheckInventory()
    {
        registeredIDs = ShopInventory.Unbought();
        RoomRules.Publish(E.MakeShopItemsFree, new SendObjectEventArgs<bool>(registeredIDs.Count == 3));
    }
}

/// <summary>The cursed-relic room: the player takes one cursed relic, and the room leaves by itself once two or fewer remain.</summary>
public class CursedRelicTurn : ShopTurn
{
    public const string PromptText = "Pick a cursed relic. Purify it by beating the run with it.";

    public List<int> registeredIDs = new();

    public CursedRelicTurn(float waitTime = 0f) : base(waitTime) =>
        EventManager.instance?.SubscribeToEvent(E.GivePlayerRelic, typeof(SendObjectEventArgs<RelicModel>), _ => CheckInventory());

    public override void DoTurn()
    {
        base.DoTurn();
        RoomRules.Publish(E.TutorialPromptDisplay, new TutorialPromptArgs(true, false, PromptText));
        CheckInventory();
    }

    private void CheckInventory()
    {
        registeredIDs = ShopInventory.Unbought();
        if (registeredIDs.Count <= 2) RoomRules.Publish(E.ExitShop, new NoEventArgs());
    }
}

internal static class ShopInventory
{
    /// <summary>The relic ids of the items still on offer.</summary>
    public static List<int> Unbought()
    {
        var ids = new List<int>();
        RoomRules.Publish(E.RequestShopItemIDs, new IDAndHealthEventArgs((id, offered) =>
        {
            if (offered == 1) ids.Add(id);
        }));
        return ids;
    }
}
