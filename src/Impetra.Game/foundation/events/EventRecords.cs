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
public sealed class BluntDamageDealtArgs(int attackerID, int damageDealt) : IGameEvent
{
    public int attackerID = attackerID;
    public int damageDealt = damageDealt;
}

/// <summary>Current and maximum health, or current and maximum impetra for the impetra event.</summary>
public sealed class HealthEventArgs(int characterID, int currentHealth, int maximumHealth) : IGameEvent
{
    public int characterID = characterID;
    public int currentHealth = currentHealth;
    public int maximumHealth = maximumHealth;
}

/// <summary>A query answered with pairs of ints (an id and a value) during the publication.</summary>
public sealed class IDAndHealthEventArgs(Action<int, int> idAndHealthCallback) : IGameEvent
{
    public Action<int, int> idAndHealthCallback = idAndHealthCallback;
}

/// <summary>The combatant with that id multiplies its incoming-damage modifier by <see cref="damageMod"/>.</summary>
public sealed class IncomingDamageModEventArgs(int characterID, float damageMod) : IGameEvent
{
    public int characterID = characterID;
    public float damageMod = damageMod;
}

/// <summary>Asks the combatant with that id what its outgoing modifiers make of <see cref="incomingDamage"/>.</summary>
public sealed class ModifyAttackArgs(int id, int incomingDamage, Action<int> callback) : IGameEvent
{
    public int id = id;
    public int incomingDamage = incomingDamage;
    public Action<int> callback = callback;
}

public sealed class PlayerGoldRequestArgs(Action<int> reportGold) : IGameEvent
{
    public Action<int> reportGold = reportGold;
}

/// <summary>Moves a combatant's marker on the time bar later; the new speed comes back through the callback.</summary>
public sealed class PushUnitSpeedArgs(int characterID, int numToPush, Action<int>? callbackSpeed) : IGameEvent
{
    public int characterID = characterID;
    public int numToPush = numToPush;
    public Action<int>? callbackSpeed = callbackSpeed;
}

/// <summary>An enemy was spawned; <see cref="modelID"/> is its enemy table id.</summary>
public sealed class RegisterEnemyArgs(int characterID, int modelID, bool elite) : IGameEvent
{
    public int characterID = characterID;
    public int modelID = modelID;
    public bool elite = elite;
}

public sealed class ReportPositionArgs(int characterID, Vector3 centerPosition) : IGameEvent
{
    public int characterID = characterID;
    public Vector3 centerPosition = centerPosition;
}

public sealed class RequestAllIDArgs(Action<int> callback) : IGameEvent
{
    public Action<int> callback = callback;
}

public sealed class RequestAttackPositionArgs(int targetID, Action<Vector3> callback) : IGameEvent
{
    public int targetID = targetID;
    public Action<Vector3> callback = callback;
}

/// <summary>A currency or item flow for analytics: gained (<see cref="source"/> true) or spent, and where.</summary>
public sealed class ResourceEventArgs(string resourceType, bool source, float amount, string itemType, string itemId) : IGameEvent
{
    public string resourceType = resourceType;
    public bool source = source;
    public float amount = amount;
    public string itemType = itemType;
    public string itemId = itemId;
}

public sealed class SendIDAndIntArgs(int id, int arg) : IGameEvent
{
    public int id = id;
    public int arg = arg;
}

/// <summary>Presses (true) or releases the block input of a combatant that is not the player.</summary>
public sealed class TriggerEnemyInputEventArgs(bool pressed, int characterID) : IGameEvent
{
    public bool pressed = pressed;
    public int characterID = characterID;
}

public sealed class TutorialPromptArgs(bool display, bool blockScreen, string textToDisplay) : IGameEvent
{
    public bool display = display;
    public bool blockScreen = blockScreen;
    public string textToDisplay = textToDisplay;
}

/// <summary>Part of the record set, carried by no event.</summary>
public sealed class PauseGameArgs(EventHandler? OnCanvasClicked) : IGameEvent
{
    public EventHandler? OnCanvasClicked = OnCanvasClicked;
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
