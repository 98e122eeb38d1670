using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The battle scene's scheduler: runs the queued turns one at a time. Each taken turn waits its start delay in game
/// time (again and again while a pause reason is set), is announced with <c>TurnChange</c> and then run; its
/// completion re-queues it if it asks and takes the next turn, at once or on the first frame without a pause reason.
/// An empty queue ends the loop for good: only a new load of the battle scene builds a new turn system.
/// </summary>
public partial class TurnSystem : Component
{
    public enum PauseState
    {
        /// <summary>The player is taking a new attack card or replacing one.</summary>
        AttackAction = 0,
        /// <summary>The application is out of focus.</summary>
        SaveLoad = 1,
    }

    /// <summary>While set, the next completion is not re-queued even if the turn asks; cleared after every completion.</summary>
    public bool disableAutoRequeue;

    private readonly List<ITurnEvent> turnList = new();
    private ITurnEvent? currentTurn;
    private bool running = true;

    /// <summary>The pause reasons in force; a set, so adding one twice and removing it once clears it.</summary>
    public HashSet<PauseState>? pauseReason;

    private Coroutine? waitingTurn;

    /// <summary>
    /// Game time after which a turn that waits only for the battle's own events counts as stuck: far longer than any
    /// attack, hit or strike takes. Measured in game time, so a pause menu or a held time scale never counts.
    /// </summary>
    public const float StuckSeconds = 30f;

    // The turn whose DoTurn ran and that has not completed, and how long it has waited since.
    private ITurnEvent? runningTurn;
    private float runningFor;

    // Set by the completion of the current turn, cleared when the next one is taken. A cancel that arrives in
    // between (the queue held by a pause, or stopped) finds nothing left to end: without this it would run the
    // completion a second time and start two next turns.
    private bool currentTurnCompleted;

    /// <summary>Turn classes (exact) that the game-over step leaves in the queue.</summary>
    public List<Type> TurnsImmuneToGameOver = new() { typeof(EnterPortalTurn) };

    /// <summary>Makes the turn registered when the system starts: the run set-up turn, unless a test scene puts its own.</summary>
    public Func<ITurnEvent> MakeFirstTurn { get; set; } = static () => new TurnSetupTurn();

    public bool paused => (pauseReason ??= new HashSet<PauseState>()).Count > 0;

    /// <summary>The turn whose start delay is running or that is running; null before the first turn is taken.</summary>
    public ITurnEvent? CurrentTurn => currentTurn;

    /// <summary>The queued turns, next first.</summary>
    public IReadOnlyList<ITurnEvent> QueuedTurns => turnList;

    protected override void Start()
    {
        pauseReason = new HashSet<PauseState>();
        var bus = EventManager.Required;
        if (bus != null)
        {
            bus.Subscribe<SendObjectEventArgs<PauseState>>(this, E.PauseGame, OnPauseGame);
            bus.Subscribe<SendObjectEventArgs<PauseState>>(this, E.ResumeGame, OnResumeGame);
            bus.Subscribe<SendObjectEventArgs<ITurnEvent>>(this, E.RegisterTurn, OnRegisterTurn);
            bus.Subscribe<SendObjectEventArgs<ITurnEvent>>(this, E.PrependTurn, OnPrependTurn);
            bus.Subscribe<SendObjectEventArgs<bool>>(this, E.GameOver, OnGameOver);
            bus.Subscribe<InsertTurnArgs>(this, E.InsertTurn, OnInsertTurnReceived);
            bus.Subscribe<NoEventArgs>(this, E.CancelCurrentTurn, OnCancelCurrentTurn);
        }
        disableAutoRequeue = false;

        RegisterTurn(MakeFirstTurn());

        // The battle scene may load while the application is out of focus; the save controller then holds the game.
        if (global::Impetra.Game.Progression.SaveLoadController.Required.paused == true)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.turnSystem, "TurnSystem started with SaveLoad paused!"));
            PauseGame(PauseState.SaveLoad);
        }
        NextTurn();
    }

    private void OnPauseGame(SendObjectEventArgs<PauseState> e) => PauseGame(e.value);

    private void OnResumeGame(SendObjectEventArgs<PauseState> e) => ResumeGame(e.value);

    private void OnRegisterTurn(SendObjectEventArgs<ITurnEvent> e) => RegisterTurn(e.value);

    private void OnPrependTurn(SendObjectEventArgs<ITurnEvent> e) => PrependTurn(e.value);

    // The purge is the same either way; a won level is no game over and is not logged as one.
    private void OnGameOver(SendObjectEventArgs<bool> e)
    {
        if (e.value) PurgeForGameOver();
        else GameOver();
    }

    private void OnCancelCurrentTurn(NoEventArgs e) => CancelCurrentTurn();

    public void RegisterTurn(ITurnEvent turn)
    {
        ArgumentNullException.ThrowIfNull(turn);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.turnSystem,
            "Registering turn " + TurnClass.NameOf(turn) + " during " + TurnClass.NameOf(currentTurn)));
        turnList.Add(turn);
    }

    public void PrependTurn(ITurnEvent turn)
    {
        ArgumentNullException.ThrowIfNull(turn);
        turnList.Insert(0, turn);
    }

    /// <summary>Adds a pause reason; the queue notices the next time it checks.</summary>
    public void PauseGame(PauseState reason) => (pauseReason ??= new HashSet<PauseState>()).Add(reason);

    public void ResumeGame(PauseState reason) => (pauseReason ??= new HashSet<PauseState>()).Remove(reason);

    /// <summary>Drops every queued turn whose class is not immune. The current turn is not queued and goes on.</summary>
    public void GameOver()
    {
        PurgeForGameOver();
        EngineLog.Log("Game over!");
    }

    // A dropped turn keeps hearing until the level's bus goes with its scene: the planning turn dropped by a won
    // level must still hear the player fall to the last strike, which turns the level into a loss.
    private void PurgeForGameOver() => turnList.RemoveAll(t => !TurnsImmuneToGameOver.Contains(t.GetType()));

    private void OnInsertTurnReceived(InsertTurnArgs e)
    {
        var args = e;
        var index = turnList.FindIndex(t => t.GetType() == args.turnToInsertBefore);
        if (index < 0) RegisterTurn(args.turnToAdd);
        else turnList.Insert(index, args.turnToAdd);
    }

    /// <summary>
    /// Ends the current turn early, never re-queued: a turn still in its start delay never starts; a running turn's
    /// own later completion is not heard.
    /// </summary>
    public void CancelCurrentTurn()
    {
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.turnSystem, "Canceling " + TurnClass.NameOf(currentTurn) + " turn."));
        if (waitingTurn == null || currentTurnCompleted) return;
        StopCoroutine(waitingTurn);
        Turn_OnTurnComplete(this, false);
    }

    /// <summary>Takes the head of the queue and starts its wait; an empty queue stops the loop.</summary>
    public void NextTurn()
    {
        if (turnList.Count == 0)
        {
            EngineLog.Log("Game over!");
            GameOver();
            return;
        }
        currentTurn = turnList[0];
        turnList.RemoveAt(0);
        currentTurnCompleted = false;
        waitingTurn = StartCoroutine(WaitAndDoNextTurn(currentTurn));
    }

    private IEnumerator WaitAndDoNextTurn(ITurnEvent turn)
    {
        // Read once: every repeat while paused waits the same delay. Even a zero wait resumes on a later frame.
        var delay = turn.waitBeforeStartingTime;
        yield return new WaitForSeconds(delay);
        while (paused) yield return new WaitForSeconds(delay);

        var announced = currentTurn!;
        announced.OnTurnComplete += Turn_OnTurnComplete;
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.turnSystem, "Starting turn " + TurnClass.NameOf(announced)));
        EventManager.Required.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(announced.GetType()));

        // A TurnChange handler may have cancelled the turn, which moves the queue on inside the publish.
        if (!ReferenceEquals(currentTurn, announced))
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.turnSystem,
                "WaitAndDoNextTurn: " + TurnClass.NameOf(announced) + " is not the same as " + TurnClass.NameOf(currentTurn) + ", canceling turn"));
            yield break;
        }
        // Still current but already ended: cancelled with nothing left to take, so the loop stopped on it.
        if (currentTurnCompleted) yield break;
        runningTurn = announced;
        runningFor = 0f;
        announced.DoTurn();
    }

    protected override void Update()
    {
        if (runningTurn is not IWaitingTurn waiting || currentTurnCompleted || !ReferenceEquals(runningTurn, currentTurn) || paused) return;
        runningFor += Time.DeltaTime;
        if (runningFor < StuckSeconds) return;
        // A lost event would otherwise hold the battle for good; the turn's own late completion is no longer heard.
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.turnSystem, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} has waited {1:F0} s for {2}; ending it so the battle goes on", TurnClass.NameOf(runningTurn), runningFor, waiting.WaitsFor)));
        runningTurn = null;
        Turn_OnTurnComplete(this, false);
    }

    private void Turn_OnTurnComplete(object? sender, bool requeue)
    {
        var turn = currentTurn!;
        var requeued = requeue && running && !disableAutoRequeue;
        if (requeued) turnList.Add(turn);
        disableAutoRequeue = false;
        turn.OnTurnComplete -= Turn_OnTurnComplete;
        // A turn that is not queued again is over: its subscriptions end with it. One queued again keeps them.
        if (!requeued && !turnList.Contains(turn)) EventManager.instance?.Release(turn);
        currentTurnCompleted = true;
        runningTurn = null;
        if (paused) StartCoroutine(WaitForGameToBeUnpaused());
        else NextTurn();
    }

    private IEnumerator WaitForGameToBeUnpaused()
    {
        while (paused) yield return null;
        NextTurn();
    }
}
