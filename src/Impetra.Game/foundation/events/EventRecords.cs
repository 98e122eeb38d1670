using System.Numerics;

namespace Impetra.Game.Foundation;

// The records the bus carries. The bus compares a record's exact class with the one the event was registered for,
// so every record class is sealed: a derived record would be refused anyway. Ids are combatant ids
// (Constants.PlayerID for the player) unless said otherwise.

/// <summary>Marker of every event record; the bus hands records on as this.</summary>
public interface IGameEvent
{
}

/// <summary>The record of every event that carries no data.</summary>
public sealed class NoEventArgs : IGameEvent
{
}

/// <summary>The record of every event that carries one value. Each T is a different record type for the bus.</summary>
public sealed class SendObjectEventArgs<T> : IGameEvent
{
    public T value;

    public SendObjectEventArgs(T value) => this.value = value;
}

/// <summary>Impetra a blunt hit took from its target (at most what the target had).</summary>
public sealed class BluntDamageDealtArgs : IGameEvent
{
    public int attackerID;
    public int damageDealt;

    public BluntDamageDealtArgs(int attackerID, int damageDealt)
    {
        this.attackerID = attackerID;
        this.damageDealt = damageDealt;
    }
}

/// <summary>Current and maximum health, or current and maximum impetra for the impetra event.</summary>
public sealed class HealthEventArgs : IGameEvent
{
    public int characterID;
    public int currentHealth;
    public int maximumHealth;

    public HealthEventArgs(int characterID, int currentHealth, int maximumHealth)
    {
        this.characterID = characterID;
        this.currentHealth = currentHealth;
        this.maximumHealth = maximumHealth;
    }
}

/// <summary>A query answered with pairs of ints (an id and a value) during the publication.</summary>
public sealed class IDAndHealthEventArgs : IGameEvent
{
    public Action<int, int> idAndHealthCallback;

    public IDAndHealthEventArgs(Action<int, int> idAndHealthCallback) => this.idAndHealthCallback = idAndHealthCallback;
}

/// <summary>The combatant with that id multiplies its incoming-damage modifier by <see cref="damageMod"/>.</summary>
public sealed class IncomingDamageModEventArgs : IGameEvent
{
    public int characterID;
    public float damageMod;

    public IncomingDamageModEventArgs(int characterID, float damageMod)
    {
        this.characterID = characterID;
        this.damageMod = damageMod;
    }
}

/// <summary>Asks the combatant with that id what its outgoing modifiers make of <see cref="incomingDamage"/>.</summary>
public sealed class ModifyAttackArgs : IGameEvent
{
    public int id;
    public int incomingDamage;
    public Action<int> callback;

    public ModifyAttackArgs(int id, int incomingDamage, Action<int> callback)
    {
        this.id = id;
        this.incomingDamage = incomingDamage;
        this.callback = callback;
    }
}

public sealed class PlayerGoldRequestArgs : IGameEvent
{
    public Action<int> reportGold;

    public PlayerGoldRequestArgs(Action<int> reportGold) => this.reportGold = reportGold;
}

/// <summary>Moves a combatant's marker on the time bar later; the new speed comes back through the callback.</summary>
public sealed class PushUnitSpeedArgs : IGameEvent
{
    public int characterID;
    public int numToPush;
    public Action<int>? callbackSpeed;

    public PushUnitSpeedArgs(int characterID, int numToPush, Action<int>? callbackSpeed)
    {
        this.characterID = characterID;
        this.numToPush = numToPush;
        this.callbackSpeed = callbackSpeed;
    }
}

/// <summary>An enemy was spawned; <see cref="modelID"/> is its enemy table id.</summary>
public sealed class RegisterEnemyArgs : IGameEvent
{
    public int characterID;
    public int modelID;
    public bool elite;

    public RegisterEnemyArgs(int characterID, int modelID, bool elite)
    {
        this.characterID = characterID;
        this.modelID = modelID;
        this.elite = elite;
    }
}

public sealed class ReportPositionArgs : IGameEvent
{
    public int characterID;
    public Vector3 centerPosition;

    public ReportPositionArgs(int characterID, Vector3 centerPosition)
    {
        this.characterID = characterID;
        this.centerPosition = centerPosition;
    }
}

public sealed class RequestAllIDArgs : IGameEvent
{
    public Action<int> callback;

    public RequestAllIDArgs(Action<int> callback) => this.callback = callback;
}

public sealed class RequestAttackPositionArgs : IGameEvent
{
    public int targetID;
    public Action<Vector3> callback;

    public RequestAttackPositionArgs(int targetID, Action<Vector3> callback)
    {
        this.targetID = targetID;
        this.callback = callback;
    }
}

/// <summary>A currency or item flow for analytics: gained (<see cref="source"/> true) or spent, and where.</summary>
public sealed class ResourceEventArgs : IGameEvent
{
    public string resourceType;
    public bool source;
    public float amount;
    public string itemType;
    public string itemId;

    public ResourceEventArgs(string resourceType, bool source, float amount, string itemType, string itemId)
    {
        this.resourceType = resourceType;
        this.source = source;
        this.amount = amount;
        this.itemType = itemType;
        this.itemId = itemId;
    }
}

public sealed class SendIDAndIntArgs : IGameEvent
{
    public int id;
    public int arg;

    public SendIDAndIntArgs(int id, int arg)
    {
        this.id = id;
        this.arg = arg;
    }
}

/// <summary>Presses (true) or releases the block input of a combatant that is not the player.</summary>
public sealed class TriggerEnemyInputEventArgs : IGameEvent
{
    public bool pressed;
    public int characterID;

    public TriggerEnemyInputEventArgs(bool pressed, int characterID)
    {
        this.pressed = pressed;
        this.characterID = characterID;
    }
}

public sealed class TutorialPromptArgs : IGameEvent
{
    public bool display;
    public bool blockScreen;
    public string textToDisplay;

    public TutorialPromptArgs(bool display, bool blockScreen, string textToDisplay)
    {
        this.display = display;
        this.blockScreen = blockScreen;
        this.textToDisplay = textToDisplay;
    }
}

/// <summary>Part of the record set, carried by no event.</summary>
public sealed class PauseGameArgs : IGameEvent
{
    public EventHandler? OnCanvasClicked;

    public PauseGameArgs(EventHandler? OnCanvasClicked) => this.OnCanvasClicked = OnCanvasClicked;
}

/// <summary>Part of the record set, carried by no event.</summary>
public sealed class IDAndCallbackArgs<T> : IGameEvent
{
    public int id;
    public Action<T> callback;

    public IDAndCallbackArgs(int id, Action<T> callback)
    {
        this.id = id;
        this.callback = callback;
    }
}
