using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The start of every battle cycle: asks every combatant for its action, and once the player has answered orders the
/// actions by speed, queues a time-bar turn and a character turn per action and queues itself again behind them.
/// It also ends the level: with no enemy left it is won, with the player dead it is lost. A level ends once: the
/// first outcome stands, so an enemy dying after the player (or the player after the last enemy) changes nothing.
/// </summary>
public class PlanningTurn : TurnEvent
{
    public const float LevelEndDelay = 2f;
    public const float CharacterTurnDelay = 0.5f;

    public List<(int characterID, AttackAction action)> registeredActions;
    public List<int> enemyIDs;
    public bool playerDead;

    /// <summary>A level-end outcome has been published; nothing ends the level a second time.</summary>
    public bool levelEnded { get; private set; }

    /// <summary>The outcome published when <see cref="levelEnded"/> was set.</summary>
    public bool levelWon { get; private set; }

    // True between DoTurn and this turn's completion: completions are only sent while the turn system listens.
    private bool collecting;

    public PlanningTurn(float waitTime)
    {
        registeredActions = new List<(int, AttackAction)>();
        enemyIDs = new List<int>();
        var bus = EventManager.Required;
        bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.SubmitTurnAction, RegisterTurnAction);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, CheckIfPlayerDeath);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.CharacterShouldBeDead, CheckIfPlayerDeath);
        waitBeforeStartingTime = waitTime;
        playerDead = false;
    }

    public override void DoTurn()
    {
        BeginCollecting();
        Publish(E.RequestAllIDs, new RequestAllIDArgs(RegisterEnemyID));
        Publish(E.RequestTurnActions, new NoEventArgs());

        if (levelEnded)
        {
            Complete(false);
            return;
        }
        if (enemyIDs.Count == 0)
        {
            EndLevelWon();
            return;
        }
        if (enemyIDs.Count == 1) Publish(E.PickTarget, new SendObjectEventArgs<int>(enemyIDs[0]));

        if (playerDead)
        {
            EndLevel(false);
            Publish(E.CancelCurrentTurn, new NoEventArgs());
            Complete(false);
        }
    }

    /// <summary>
    /// Opens the cycle for the actions submitted from now on. A turn that replaces the start (the rooms) calls it,
    /// so the player's action still queues its turns and this turn again behind them.
    /// </summary>
    protected void BeginCollecting()
    {
        enemyIDs.Clear();
        registeredActions.Clear();
        collecting = true;
    }

    public void RegisterEnemyID(int id)
    {
        if (id != Constants.PlayerID) enemyIDs.Add(id);
    }

    public void RegisterTurnAction(TurnActionRegistrationEventArgs e)
    {
        var args = e;
        if (args.action != null)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.turnSystem, "Received " + args.action.GetName() + " from " + Num(args.characterID)));
            registeredActions.Add((args.characterID, args.action));
        }
        else
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.turnSystem, "Received no action from " + Num(args.characterID)));
        }
        if (args.characterID == Constants.PlayerID) RegisterActions();
    }

    public void RegisterActions()
    {
        // An answer that comes after the level ended (the hand still opens on the last cycle) queues nothing.
        if (levelEnded || !collecting)
        {
            registeredActions.Clear();
            return;
        }
        SortActions();
        foreach (var (id, action) in registeredActions)
        {
            Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new TimeBarAdvanceTurn(0f, id)));
            Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new CharacterTurn(id, action, CharacterTurnDelay)));
        }
        registeredActions.Clear();
        waitBeforeStartingTime = 0f;
        Complete(true);
    }

    public void SortActions() => ActionOrder.Sort(registeredActions);

    public void CheckIfPlayerDeath(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (id == Constants.PlayerID)
        {
            if (playerDead) return;
            playerDead = true;
            if (levelEnded && !levelWon) return;
            // Killed by the last strike after the last enemy fell (a strike back, a thorn): a player at 0 health
            // loses the level, whichever death came last. The lost outcome clears the won level's end turn.
            levelEnded = false;
            EndLevel(false);
            Publish(E.CancelCurrentTurn, new NoEventArgs());
            return;
        }
        if (!enemyIDs.Remove(id)) return;
        if (enemyIDs.Count == 0) EndLevelWon();
    }

    private void EndLevelWon()
    {
        if (levelEnded) return;
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.playerAction, "Player has beat the level!"));
        EndLevel(true);
        Complete(false);
    }

    private void EndLevel(bool won)
    {
        if (levelEnded) return;
        levelEnded = true;
        levelWon = won;
        var endTurn = RunTurnMakers.Current.LevelEnd(won, LevelEndDelay);
        Publish(E.GameOver, new SendObjectEventArgs<bool>(won));
        Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(endTurn));
    }

    private void Complete(bool requeue)
    {
        if (!collecting) return;
        collecting = false;
        RaiseComplete(requeue);
    }

    private static void Publish(E type, IGameEvent args) => EventManager.Required.TriggerEvent(type, args);

    private static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
