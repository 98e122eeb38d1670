using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The run's one free revive: a countdown from 10 seconds; reviving restarts the level with half health and full
/// impetra, declining (or letting the countdown run out) ends the run as lost.
/// </summary>
public sealed class ReviveScreen : Component
{
    public const string BattleScene = "BattleScene";
    public const int CountdownSeconds = 10;

    public Label? countdownTimer;
    public int countdown = CountdownSeconds;

    // Set once the choice is made, so a tap that lands with the countdown's last tick cannot answer twice.
    private bool _answered;

    protected override void Start()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.ShowReviveScreen, OnShowReviveScreen);
        GameObject.SetActive(false);
    }

    private void OnShowReviveScreen(NoEventArgs e)
    {
        GameObject.SetActive(true);
        // An offer the run was left in comes back with the time it had.
        if (Progress is { reviveSecondsLeft: > 0 } progress) countdown = Math.Min(CountdownSeconds, progress.reviveSecondsLeft - 1);
        ShowCountdown();
        // Ticks at 10, 9, ..., 1, 0 and one more: a second after 0 shows, the screen declines by itself.
        Tweens.DelayedCall(1f, OnSecond).SetLoops(countdown + 1).SetTarget(this);
    }

    private void OnSecond()
    {
        if (countdown <= 0)
        {
            DontRevive();
            return;
        }
        countdown--;
        ShowCountdown();
        KeepTimeLeft(countdown + 1);
    }

    private static LevelProgress? Progress => RunContext.Required.levelProgress;

    /// <summary>Puts the offer's time left on disk (0: the offer is answered), so a run left now finds it as it was.</summary>
    private static void KeepTimeLeft(int seconds)
    {
        if (Progress is not { } progress) return;
        progress.reviveSecondsLeft = seconds;
        RunServices.SaveProgress(seconds > 0 ? "a second of the revive offer" : "the revive offer's answer");
    }

    private void ShowCountdown()
    {
        if (countdownTimer != null) countdownTimer.Text = countdown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The revive button: stops the countdown, then revives.</summary>
    public void ReviveButton()
    {
        Tweens.Kill(this);
        Revive();
    }

    public void Revive()
    {
        if (_answered) return;
        if (SaveLoadController.Required.paused == true)
        {
            EngineLog.Log("Waiting for game to be resumed before reviving..");
            var bus = EventManager.Required;
            bus.Unsubscribe<NoEventArgs>(this, E.ResumeGameFromSleep, OnResumed);
            bus.Subscribe<NoEventArgs>(this, E.ResumeGameFromSleep, OnResumed);
            return;
        }
        PerformActualRevive();
    }

    private void OnResumed(NoEventArgs e)
    {
        EventManager.instance?.Unsubscribe<NoEventArgs>(this, E.ResumeGameFromSleep, OnResumed);
        PerformActualRevive();
    }

    public void PerformActualRevive()
    {
        if (_answered) return;
        _answered = true;
        EngineLog.Log("Reviving!");
        if (SaveLoadController.Required.playerLoadout is { } loadout)
        {
            loadout.playerHealth = RevivedHealth(loadout.playerMaximumHealth);
            loadout.playerImpetra = loadout.playerMaximumImpetra;
        }
        KeepTimeLeft(0);
        var progress = RunContext.Required.levelProgress;
        EventManager.Required.TriggerEvent(E.ReviveUsed, new LevelCompleteArgs(false, progress?.regionNumber ?? 0, progress?.levelNumber ?? 0));
        Host.Scenes.Load(BattleScene);
        Tweens.Kill(this);
        GameObject.SetActive(false);
    }

    /// <summary>Half the maximum, truncated, but never 0: a revive must not leave the player dead.</summary>
    public static int RevivedHealth(int maximumHealth) => Math.Max(1, (int)(maximumHealth * 0.5f));

    public void DontRevive()
    {
        if (_answered) return;
        _answered = true;
        // The game-over turn that follows ends the run and saves it.
        if (Progress is { } progress) progress.reviveSecondsLeft = 0;
        var bus = EventManager.Required;
        bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new GameOverTurn(false, 0f)));
        bus.TriggerEvent(E.ReviveScreenComplete, new NoEventArgs());
        Tweens.Kill(this);
        GameObject.SetActive(false);
    }
}
