namespace Impetra.Game.Flow;

/// <summary>The first turn of every load of the battle scene: it sets up the run and queues the level's turns.</summary>
public partial class TurnSetupTurn : ITurnEvent
{
    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    // The run and level set-up is not built yet: for now the turn only hands the queue on.
    public void DoTurn() => OnTurnComplete?.Invoke(this, false);

    public void Tick()
    {
    }
}
