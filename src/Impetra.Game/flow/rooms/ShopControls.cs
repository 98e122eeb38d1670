using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>The buy button: shown while an item is picked, it buys the picked item without a character turn.</summary>
public class BuyButton : Component
{
    public SlidingPanelComponent? slidingPanel;
    public int target = -1;

    // Subscribed when made: the row of controls is inactive until the room turn starts, and the room's first
    // selection can come before the row has started.
    protected override void Awake()
    {
        slidingPanel ??= GetComponent<SlidingPanelComponent>();
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
    }

    protected override void Start() => slidingPanel?.HidePanel(true);

    private void OnPickTarget(SendObjectEventArgs<int> e)
    {
        target = e.value;
        if (target == -1 || RoomRules.ExitID() == target) slidingPanel?.HidePanel(true);
        else slidingPanel?.ShowPanel(true);
    }

    /// <summary>A hit of one point from the player on the picked item, as if an attack had reached it.</summary>
    public void BuyItem() =>
        RoomRules.Publish(E.AttackInitiated, new AttackEventArgs(true, Constants.PlayerID, [target], AttackActionTypes.Weapon.Sword, 1, 1, 1,
            false, false, false, false, null, null));
}

/// <summary>The exit button: shown while nothing or the exit post is picked.</summary>
public class ShopExitButton : Component
{
    public SlidingPanelComponent? slidingPanel;

    // Subscribed when made: a cursed-relic room can ask to leave at the very start of its turn, before the row
    // of controls, activated by that same start, has started.
    protected override void Awake()
    {
        slidingPanel ??= GetComponent<SlidingPanelComponent>();
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
        bus.Subscribe<NoEventArgs>(this, E.ExitShop, _ => ExitShop());
    }

    private void OnPickTarget(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (id == -1 || RoomRules.ExitID() == id) slidingPanel?.ShowPanel(true);
        else slidingPanel?.HidePanel(true);
    }

    public void ExitShop() => RoomRules.Publish(E.ExitLevel, new NoEventArgs());
}

/// <summary>The row of room controls: hidden until the first shop turn starts, then kept for the scene.</summary>
public class ShopRow : Component
{
    protected override void Start()
    {
        GameObject.SetActive(false);
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (TurnClass.Is<ShopTurn>(e.value)) GameObject.SetActive(true);
    }
}
