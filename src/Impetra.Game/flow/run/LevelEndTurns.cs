using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Services;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>A level ended, won or lost (also the record of a used revive, always not won).</summary>
public sealed partial class LevelCompleteArgs(bool levelWon, int regionNumber, int levelNumber) : IGameEvent
{
    public bool levelWon = levelWon;
    public int regionNumber = regionNumber;
    public int levelNumber = levelNumber;
}

/// <summary>
/// The one turn that ends every level. A won level moves the run on and loads the battle scene for the next level,
/// or, after the last level, ends the run as won with its end-of-run turns; a lost level offers the revive once per
/// run, and a loss after that ends the run.
/// </summary>
public sealed class GameOverTurn : TurnEvent
{
    public const string BattleScene = "BattleScene";

    public readonly bool playerWon;

    public GameOverTurn(bool playerWon, float waitBeforeStartingTime)
    {
        this.playerWon = playerWon;
        this.waitBeforeStartingTime = waitBeforeStartingTime;
    }

    public override void DoTurn()
    {
        var progress = RunContext.Required.levelProgress;
        if (progress == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.turnSystem, "No run state to end the level in"));
            RaiseComplete(false);
            return;
        }
        progress.previousRunRegion = progress.regionNumber;
        progress.previousRunLevel = progress.levelNumber;

        var nextScene = playerWon ? LevelWon(progress) : LevelLost(progress);
        // The level's end is on disk as it is decided: a kill from here on continues after it, never the level again.
        RunServices.SaveProgress("the level's end");
        if (!string.IsNullOrEmpty(nextScene))
        {
            RunBus.Register(new SynchronizeDataTurn(false, false));
            EventManager.Required.TriggerEvent(E.TransitionScene,
                new SceneTransitionArgs(nextScene, new LevelTransitionArgs(string.Empty, 0, 0)));
        }
        RaiseComplete(false);
    }

    private static string LevelWon(LevelProgress progress)
    {
        var bus = EventManager.Required;
        bus.TriggerEvent(E.LevelComplete, new LevelCompleteArgs(true, progress.regionNumber, progress.levelNumber));
        if (!progress.BeatLevel()) return BattleScene;

        bus.TriggerEvent(E.ClearAllStatuses, new SendObjectEventArgs<int>(Constants.PlayerID));
        bus.TriggerEvent(E.GameComplete, new SendObjectEventArgs<bool>(true));
        RunBus.Register(new SynchronizeDataTurn(true, true));
        RunBus.Register(new CheckForCursedRelicsTurn(RunServices.Required.loadout?.playerRelics.ToList() ?? []));
        RunBus.Register(RunTurnMakers.Current.CollectGear());
        RunBus.Register(new CheckForUnlockedNGTurn());
        RunBus.Register(new ShowGameOverScreenTurn(true, 0f));
        return string.Empty;
    }

    private static string LevelLost(LevelProgress progress)
    {
        if (!progress.reviveUsed)
        {
            RunBus.Register(new ShowReviveScreenTurn());
            progress.reviveUsed = true;
            // The offer is open from here: a run left now shows it again rather than going on at 0 health.
            progress.reviveSecondsLeft = ReviveScreen.CountdownSeconds + 1;
            return string.Empty;
        }
        RunBus.Register(new SynchronizeDataTurn(true, true));
        RunBus.Register(RunTurnMakers.Current.CollectGear());
        RunBus.Register(new ShowGameOverScreenTurn(false, 0f));
        var bus = EventManager.Required;
        bus.TriggerEvent(E.LevelComplete, new LevelCompleteArgs(false, progress.regionNumber, progress.levelNumber));
        bus.TriggerEvent(E.GameComplete, new SendObjectEventArgs<bool>(false));
        progress.LostLevel();
        return string.Empty;
    }
}

/// <summary>Opens the revive screen and waits until it is done.</summary>
public sealed class ShowReviveScreenTurn : TurnEvent
{
    private bool completed;

    public override void DoTurn()
    {
        var bus = EventManager.Required;
        bus.Subscribe<NoEventArgs>(this, E.ReviveScreenComplete, OnReviveScreenComplete);
        bus.TriggerEvent(E.ShowReviveScreen, new NoEventArgs());
    }

    private void OnReviveScreenComplete(NoEventArgs e)
    {
        if (completed) return;
        completed = true;
        RaiseComplete(false);
    }
}

/// <summary>Queues the upload, opens the game-over screen and waits until the screen has queued where to go next.</summary>
public sealed class ShowGameOverScreenTurn : TurnEvent
{
    public readonly bool gameWon;

    public ShowGameOverScreenTurn(bool gameWon, float waitBeforeStartingTime)
    {
        this.gameWon = gameWon;
        this.waitBeforeStartingTime = waitBeforeStartingTime;
    }

    public override void DoTurn()
    {
        var bus = EventManager.Required;
        bus.Subscribe<NoEventArgs>(this, E.GameOverScreenComplete, OnGameOverScreenComplete);
        RunBus.Register(new UploadDataTurn(true, true));
        bus.TriggerEvent(E.ShowGameOverScreen, new SendObjectEventArgs<bool>(gameWon));
    }

    private void OnGameOverScreenComplete(NoEventArgs e)
    {
        EventManager.instance?.Unsubscribe<NoEventArgs>(this, E.GameOverScreenComplete, OnGameOverScreenComplete);
        RaiseComplete(false);
    }
}

/// <summary>Unlocks the game mode that finishing the run's mode opens, and says so when it is new.</summary>
public sealed class CheckForUnlockedNGTurn : OneShotTurn
{
    public const string UnlockedPrompt = "New game mode unlocked!";

    protected override void Run()
    {
        var mode = RunServices.CurrentGameMode(nameof(CheckForUnlockedNGTurn));
        var services = RunServices.current;
        if (mode == null || services == null || !services.UnlockGameMode(mode.unlocksOnComplete)) return;
        EventManager.Required.TriggerEvent(E.ShowTextPrompt, new TextPromptDisplayArgs(true, UnlockedPrompt, false));
        services.ClearShopClickedOn();
    }
}

/// <summary>Asks for a scene change from within the queue, so it comes after the turns queued before it.</summary>
public sealed class SceneTransistionTurn : OneShotTurn
{
    public readonly SceneTransitionArgs args;

    public SceneTransistionTurn(SceneTransitionArgs args) => this.args = args;

    protected override void Run() => EventManager.Required.TriggerEvent(E.TransitionScene, args);
}
