namespace Impetra.Game.Flow;

/// <summary>
/// One step of the battle scene's turn queue. The turn system waits <see cref="waitBeforeStartingTime"/> seconds of
/// game time, announces the turn's class, calls <see cref="DoTurn"/> and moves on when the turn raises
/// <see cref="OnTurnComplete"/>.
/// </summary>
/// <remarks>
/// A turn raises the completion exactly once when its work is done, inside <see cref="DoTurn"/> or later from a
/// handler, passing true to be queued again at the end of the queue. It skips the call when nobody listens. Turns
/// subscribe to the bus in their constructors and keep those subscriptions for the life of the scene's bus, queued
/// or not, so every handler checks the ids it is given before acting.
/// </remarks>
public partial interface ITurnEvent
{
    /// <summary>Raised when the turn's work is done; the bool asks to be queued again.</summary>
    event EventHandler<bool>? OnTurnComplete;

    /// <summary>Seconds of game time the turn system waits before starting the turn; a time scale of 0 stops the wait.</summary>
    float waitBeforeStartingTime { get; set; }

    void DoTurn();

    /// <summary>Never called by the turn system.</summary>
    void Tick();
}

/// <summary>
/// The part every turn shares: the completion event, the wait before the turn and a <see cref="Tick"/> that does
/// nothing unless the turn has something to tick.
/// </summary>
public abstract class TurnEvent : ITurnEvent
{
    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    public abstract void DoTurn();

    public virtual void Tick()
    {
    }

    /// <summary>Raises the completion (nothing happens when nobody listens); true asks to be queued again.</summary>
    protected void RaiseComplete(bool again) => OnTurnComplete?.Invoke(this, again);
}
