namespace Impetra.Game.Flow;

/// <summary>
/// A turn that waits for the battle's own events (an animation, a hit, a strike) and never for the player. The turn
/// system gives up on such a turn after <see cref="TurnSystem.StuckSeconds"/> of game time: it logs an error naming
/// the turn and <see cref="WaitsFor"/>, and moves on, so one lost event cannot freeze the battle.
/// </summary>
public interface IWaitingTurn
{
    /// <summary>What the turn is waiting for, for the error line.</summary>
    string WaitsFor { get; }
}
