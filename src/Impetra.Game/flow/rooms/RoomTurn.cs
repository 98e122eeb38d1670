using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// What the room turns stand on until the battle's planning turn exists: a turn that starts and never completes
/// by itself. A room ends only when the player reaches its exit post, whose level end cancels the running turn.
/// </summary>
public abstract class RoomTurnBase : ITurnEvent
{
    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    protected RoomTurnBase(float waitTime) => waitBeforeStartingTime = waitTime;

    public virtual void DoTurn()
    {
    }

    public void Tick()
    {
    }

    /// <summary>Hands the queue on; the rooms themselves never call it.</summary>
    protected void Complete(bool requeue) => OnTurnComplete?.Invoke(this, requeue);
}

/// <summary>Steps every room shares: the refill at each start, and leaving through the exit post.</summary>
public static class RoomRules
{
    /// <summary>Makes the level-end turn (won, start delay); installed by the run flow. Unset, a room end queues none.</summary>
    public static Func<bool, float, ITurnEvent>? MakeLevelEndTurn { get; set; }

    /// <summary>The record of a card of the hand; installed with the hand (the card class lives there).</summary>
    public static Func<AttackActionCard, AttackActionModel?>? CardRecord { get; set; }

    public static void Publish(E type, IGameEvent args) => EventManager.instance?.TriggerEvent(type, args);

    /// <summary>The player's impetra full, no coins, and the player's input waiting for a card and a target.</summary>
    public static void StartRoom()
    {
        Publish(E.SetPlayerImpetra, new SendObjectEventArgs<int>(1000));
        Publish(E.DisableCoinSpawner, new SendObjectEventArgs<bool>(true));
        Publish(E.RequestTurnActions, new NoEventArgs());
    }

    /// <summary>The exit post's combatant id, or -1 when the room has none.</summary>
    public static int ExitID()
    {
        var id = -1;
        Publish(E.RequestExitID, new SendObjectEventArgs<Action<int>>(v => id = v));
        return id;
    }

    /// <summary>
    /// Makes the player attack the exit post with the first card of the hand: the post is picked, then the card,
    /// and the player's input submits the pair. An empty hand cannot attack, so it is logged and the room stays.
    /// </summary>
    public static void ExitLevel()
    {
        List<AttackActionCard>? hand = null;
        Publish(E.GetAttackActionCards, new SendObjectEventArgs<Action<List<AttackActionCard>>>(cards => hand = cards));
        var exit = ExitID();
        Publish(E.PickTarget, new SendObjectEventArgs<int>(exit));
        var first = hand?.FirstOrDefault();
        var card = first == null ? null : CardRecord?.Invoke(first);
        if (card == null)
        {
            Engine.EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.turnSystem, "No card in the hand to leave the room with"));
            return;
        }
        Publish(E.AttackActionPicked, new SendObjectEventArgs<AttackActionModel>(card));
    }

    /// <summary>The level ends as won, at once: the queued turns go, the level-end turn comes next.</summary>
    public static void EndLevelWon()
    {
        Publish(E.GameOver, new SendObjectEventArgs<bool>(true));
        var end = MakeLevelEndTurn?.Invoke(true, 0f);
        if (end != null) Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(end));
        Publish(E.CancelCurrentTurn, new NoEventArgs());
    }
}
