using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Moves the time bar to the combatant about to act and waits for the bar's answer. A combatant that died or was
/// skipped since the cycle was planned is passed over without asking the bar.
/// </summary>
public class TimeBarAdvanceTurn : TurnEvent, IWaitingTurn
{
    public int characterID;
    public bool characterHasDied;

    private bool waiting;

    public TimeBarAdvanceTurn(float waitTime, int characterID)
    {
        waitBeforeStartingTime = waitTime;
        this.characterID = characterID;
        characterHasDied = false;
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnDeathReceived);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.SkipCharacterTurn, OnDeathReceived);
    }

    public override void DoTurn()
    {
        if (characterHasDied)
        {
            RaiseComplete(false);
            return;
        }
        // Listen first: the bar may answer inside the publish.
        waiting = true;
        EventManager.Required.Subscribe<NoEventArgs>(this, E.TimeBarAdvanced, OnTimeBarAdvanced);
        EventManager.Required.TriggerEvent(E.AdvanceTimeBar, new SendObjectEventArgs<int>(characterID));
    }

    public string WaitsFor => "TimeBarAdvanced for combatant " + characterID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnDeathReceived(SendObjectEventArgs<int> e)
    {
        if (e.value == characterID) characterHasDied = true;
    }

    private void OnTimeBarAdvanced(NoEventArgs e)
    {
        EventManager.instance?.Unsubscribe<NoEventArgs>(this, E.TimeBarAdvanced, OnTimeBarAdvanced);
        if (!waiting) return;
        waiting = false;
        RaiseComplete(false);
    }
}
