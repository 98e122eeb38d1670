namespace Impetra.Game.Flow;

/// <summary>Offers the portal to the hidden region; the one turn that a game over leaves in the queue.</summary>
public partial class EnterPortalTurn : ITurnEvent
{
    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    // The portal itself is not built yet: for now the turn only hands the queue on.
    public void DoTurn() => OnTurnComplete?.Invoke(this, false);

    public void Tick()
    {
    }
}
