using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Lets one combatant carry out its planned action: announces <c>StartTurn</c> and waits for its
/// <c>TurnComplete</c>. A combatant that dies or is stunned, before or during the turn, ends it at once.
/// </summary>
public class CharacterTurn : TurnEvent, IWaitingTurn
{
    public int characterID;
    public AttackAction? action;
    public bool characterHasDied;

    // Running: started and not yet completed. A turn completes once even if a death and the combatant's own report
    // both arrive.
    private bool running;

    public CharacterTurn(int characterID, AttackAction? action, float waitTime)
    {
        this.characterID = characterID;
        this.action = action;
        waitBeforeStartingTime = waitTime;
        characterHasDied = false;
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnCompleteReceived);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnDeathReceived);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.SkipCharacterTurn, OnDeathReceived);
    }

    public override void DoTurn()
    {
        var id = characterID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (characterHasDied)
        {
            EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.turnSystem, id + " has already died or been stunned, skipping turn."));
            RaiseComplete(false);
            return;
        }
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.turnSystem, "Starting " + id + "'s turn"));
        running = true;
        EventManager.Required.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(characterID, action));
    }

    public string WaitsFor => "TurnComplete of combatant " + characterID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnDeathReceived(SendObjectEventArgs<int> e)
    {
        if (e.value != characterID) return;
        characterHasDied = true;
        Finish();
    }

    private void OnTurnCompleteReceived(SendObjectEventArgs<int> e)
    {
        if (e.value == characterID) Finish();
    }

    private void Finish()
    {
        if (!running) return;
        running = false;
        RaiseComplete(false);
    }
}
