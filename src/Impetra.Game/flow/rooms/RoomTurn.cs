using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>Steps every room shares: the refill at each start, and leaving through the exit post.</summary>
public static class RoomRules
{
    public static ITurnEvent DefaultLevelEndTurn(bool won, float delay) => new GameOverTurn(won, delay);

    public static void Publish(E type, IGameEvent args) => EventManager.Required.TriggerEvent(type, args);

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
        var card = hand?.FirstOrDefault()?.model;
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
        Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(RunTurnMakers.Current.RoomLevelEnd(true, 0f)));
        Publish(E.CancelCurrentTurn, new NoEventArgs());
    }
}
