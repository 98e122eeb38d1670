using System.Numerics;
using Impetra.Game.Combat;
using Impetra.Game.Flow;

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

/// <summary>A combatant's next queued attack follows within the chain.</summary>
public sealed class AttackChainedArgs : IGameEvent
{
    public int attackerID;
    public AttackActionTypes.Weapon previousWeapon;
    public AttackActionTypes.Weapon nextWeapon;

    public AttackChainedArgs(int attackerID, AttackActionTypes.Weapon previousWeapon, AttackActionTypes.Weapon nextWeapon)
    {
        this.attackerID = attackerID;
        this.previousWeapon = previousWeapon;
        this.nextWeapon = nextWeapon;
    }
}

/// <summary>
/// A hit (attackStart true; damage is dealt only then) or the end of an attack's swing (attackStart false).
/// <see cref="damage"/> is already computed from the attack and the attacker's modifiers; <see cref="trueDamage"/>
/// skips block resolution and defences.
/// </summary>
public sealed class AttackEventArgs : IGameEvent
{
    public bool attackStart;
    public int attackerID;
    public List<int> targetID;
    public AttackActionTypes.Weapon weaponType;
    public int damage;
    public int impetra;
    public int speed;
    public bool blunt;
    public bool bluntPlus;
    public bool unblockable;
    public bool trueDamage;
    public List<IAttackActionEffect>? attackActionEffects;
    public IAttackAction? attackAction;

    public AttackEventArgs(bool attackStart, int attackerID, List<int> targetID, AttackActionTypes.Weapon weaponType, int damage,
        int impetra, int speed, bool blunt, bool bluntPlus, bool unblockable, bool trueDamage,
        List<IAttackActionEffect>? attackActionEffects, IAttackAction? attackAction)
    {
        this.attackStart = attackStart;
        this.attackerID = attackerID;
        this.targetID = targetID;
        this.weaponType = weaponType;
        this.damage = damage;
        this.impetra = impetra;
        this.speed = speed;
        this.blunt = blunt;
        this.bluntPlus = bluntPlus;
        this.unblockable = unblockable;
        this.trueDamage = trueDamage;
        this.attackActionEffects = attackActionEffects;
        this.attackAction = attackAction;
    }
}

/// <summary>A combatant is about to perform <see cref="currentAttack"/> on these targets.</summary>
public sealed class AttackIntentArgs : IGameEvent
{
    public int attackerID;
    public List<int> targetIDs;
    public AttackAction currentAttack;

    public AttackIntentArgs(int attackerID, List<int> targetIDs, AttackAction currentAttack)
    {
        this.attackerID = attackerID;
        this.targetIDs = targetIDs;
        this.currentAttack = currentAttack;
    }
}

/// <summary>The outcome of one hit, after hit resolution.</summary>
public sealed class AttackResultArgs : IGameEvent
{
    public PlayerBlockComponent.BlockState blockState;
    public AttackEventArgs attackArgs;
    public bool playerDead;

    public AttackResultArgs(PlayerBlockComponent.BlockState blockState, AttackEventArgs attackArgs, bool playerDead)
    {
        this.blockState = blockState;
        this.attackArgs = attackArgs;
        this.playerDead = playerDead;
    }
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

public sealed class ChangeNPCStateArgs : IGameEvent
{
    public int npcId;
    public NPCController.SurvivorState state;

    public ChangeNPCStateArgs(int npcId, NPCController.SurvivorState state)
    {
        this.npcId = npcId;
        this.state = state;
    }
}

/// <summary>Asks the battlefield to spawn a temporary combatant; it answers with the controller during the publication.</summary>
public sealed class CreateTempEnemyArgs : IGameEvent
{
    public CharacterModel model;
    public Action<CharacterController> callback;

    public CreateTempEnemyArgs(CharacterModel model, Action<CharacterController> callback)
    {
        this.model = model;
        this.callback = callback;
    }
}

/// <summary>Plays an effect at the caster's position; <see cref="callback"/> is called later, when the effect has played.</summary>
public sealed class EffectArgs : IGameEvent
{
    public int callerID;
    public Presentation.EffectController.Effects effectType;
    public Action? callback;
    public Vector3 castPosition;

    public EffectArgs(int callerID, Presentation.EffectController.Effects effectType, Action? callback, Vector3 castPosition)
    {
        this.callerID = callerID;
        this.effectType = effectType;
        this.callback = callback;
        this.castPosition = castPosition;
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

/// <summary>Inserts a turn before the first queued turn of a class, or appends it when none is queued.</summary>
public sealed class InsertTurnArgs : IGameEvent
{
    public ITurnEvent turnToAdd;
    public Type turnToInsertBefore;

    public InsertTurnArgs(ITurnEvent turnToAdd, Type turnToInsertBefore)
    {
        this.turnToAdd = turnToAdd;
        this.turnToInsertBefore = turnToInsertBefore;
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

/// <summary>The combatant whose id equals <see cref="id"/> answers with its controller; nobody answers for an unknown id.</summary>
public sealed class RequestControllerArgs : IGameEvent
{
    public int id;
    public Action<CharacterController> callback;

    public RequestControllerArgs(int id, Action<CharacterController> callback)
    {
        this.id = id;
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

public sealed class SceneTransitionArgs : IGameEvent
{
    public string nextScene;
    public LevelTransitionArgs? levelTransitionArgs;

    public SceneTransitionArgs(string nextScene, LevelTransitionArgs? levelTransitionArgs)
    {
        this.nextScene = nextScene;
        this.levelTransitionArgs = levelTransitionArgs;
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

/// <summary>An attack modifier for the attacks of combatant <see cref="id"/>.</summary>
public sealed class SubmitAttackModifierArgs : IGameEvent
{
    public int id;
    public IAttackActionModifier modifier;

    public SubmitAttackModifierArgs(int id, IAttackActionModifier modifier)
    {
        this.id = id;
        this.modifier = modifier;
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

/// <summary>A combatant's action for the cycle; <see cref="action"/> is null when it rests.</summary>
public sealed class TurnActionRegistrationEventArgs : IGameEvent
{
    public int characterID;
    public AttackAction? action;

    public TurnActionRegistrationEventArgs(int characterID, AttackAction? action)
    {
        this.characterID = characterID;
        this.action = action;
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

/// <summary>Status buildup towards the threshold, or turns left of an active status.</summary>
public sealed class UpdateStatusCountArgs : IGameEvent
{
    public int characterID;
    public StatusEffect.Effects effectType;
    public int count;
    public int threshold;

    public UpdateStatusCountArgs(int characterID, StatusEffect.Effects effectType, int count, int threshold)
    {
        this.characterID = characterID;
        this.effectType = effectType;
        this.count = count;
        this.threshold = threshold;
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
