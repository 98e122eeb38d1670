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
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
        bus.Subscribe<NoEventArgs>(this, E.TimingInputDePressed, OnTimingInputDePressed);
        RoomRules.Publish(E.PromptRelicSelection, new NoEventArgs());
        bus.Subscribe<NoEventArgs>(this, E.ExitLevel, OnExitLevel);
    }

    public override void DoTurn()
    {
        BeginCollecting();
        RoomRules.Publish(E.ClearAllStatuses, new SendObjectEventArgs<int>(Constants.PlayerID));
        RoomRules.StartRoom();
    }

    private void OnPickTarget(SendObjectEventArgs<int> e) => targetPicked = e.value != -1;

    // A release on the open ground was a tap that picked nothing: it clears the selection. An item is picked
    // by its own press, whose release stays with the item, so no release here belongs to a pick.
    private void OnTimingInputDePressed(NoEventArgs e)
    {
        targetPicked = false;
        RoomRules.Publish(E.PickTarget, new SendObjectEventArgs<int>(-1));
    }

    private void OnExitLevel(NoEventArgs e) => RoomRules.ExitLevel();
}

/// <summary>The secret shop: while exactly three relics are on offer, they are free.</summary>
public class SecretShopTurn : ShopTurn
{
    public List<int> registeredIDs = new();

    public SecretShopTurn(float waitTime = 0f) : base(waitTime)
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.GivePlayerRelic, _ => CheckInventory());
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.GameOver,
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
        EventManager.Required.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.GivePlayerRelic, _ => CheckInventory());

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
