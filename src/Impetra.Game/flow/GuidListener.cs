using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// A turn that holds the queue until <c>GuidComplete</c> carries its id. A component that must hold the battle for
/// an animation or a delayed effect makes a fresh id, prepends a listener for it, does its work and then publishes
/// <c>GuidComplete</c> with that id. An id reported while the listener still waits in the queue is remembered, and
/// the listener completes as soon as it runs.
/// </summary>
public class GuidListener : TurnEvent, IWaitingTurn
{
    public Guid guid;

    /// <summary>The id has been reported complete.</summary>
    public bool turnComplete;

    public GuidListener(Guid guid)
    {
        this.guid = guid;
        EventManager.Required.Subscribe<SendObjectEventArgs<Guid>>(this, E.GuidComplete, CharacterTurnComplete);
        waitBeforeStartingTime = 0f;
    }

    public override void DoTurn()
    {
        if (turnComplete) RaiseComplete(false);
    }

    public string WaitsFor => "GuidComplete of " + guid.ToString("D");

    private void CharacterTurnComplete(SendObjectEventArgs<Guid> e)
    {
        var id = e.value;
        if (id != guid) return;
        EngineLog.Log(id.ToString("D") + " Guid complete!");
        turnComplete = true;
        // Heard only while this listener is the running turn; otherwise DoTurn completes it later.
        RaiseComplete(false);
    }
}
