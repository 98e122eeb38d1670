using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Offers the portal to the hidden region; the one turn that a game over leaves in the queue. It spawns the portal
/// and waits: declining completes it, entering ends the level and cancels it.
/// </summary>
public partial class EnterPortalTurn : TurnEvent
{
    public override void DoTurn()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.DenyPortal, OnDenyPortal);
        EventManager.Required.TriggerEvent(E.CreatePortal, new NoEventArgs());
    }

    private void OnDenyPortal(NoEventArgs e)
    {
        EventManager.instance?.Unsubscribe<NoEventArgs>(this, E.DenyPortal, OnDenyPortal);
        RaiseComplete(false);
    }
}
