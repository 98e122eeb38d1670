namespace Impetra.Game.Combat;

// The records of the bus that carry combat's own types: attacks, their results, modifiers and status counts.

/// <summary>A combatant's next queued attack follows within the chain.</summary>
public sealed class AttackChainedArgs(int attackerID, AttackActionTypes.Weapon previousWeapon, AttackActionTypes.Weapon nextWeapon) : IGameEvent
{
    public int attackerID = attackerID;
    public AttackActionTypes.Weapon previousWeapon = previousWeapon;
    public AttackActionTypes.Weapon nextWeapon = nextWeapon;
}

/// <summary>
/// A hit (attackStart true; damage is dealt only then) or the end of an attack's swing (attackStart false).
/// <see cref="damage"/> is already computed from the attack and the attacker's modifiers; <see cref="trueDamage"/>
/// skips block resolution and defences.
/// </summary>
public sealed class AttackEventArgs(bool attackStart, int attackerID, List<int> targetID, AttackActionTypes.Weapon weaponType, int damage,
        int impetra, int speed, bool blunt, bool bluntPlus, bool unblockable, bool trueDamage,
        List<IAttackActionEffect>? attackActionEffects, IAttackAction? attackAction) : IGameEvent
{
    public bool attackStart = attackStart;
    public int attackerID = attackerID;
    public List<int> targetID = targetID;
    public AttackActionTypes.Weapon weaponType = weaponType;
    public int damage = damage;
    public int impetra = impetra;
    public int speed = speed;
    public bool blunt = blunt;
    public bool bluntPlus = bluntPlus;
    public bool unblockable = unblockable;
    public bool trueDamage = trueDamage;
    public List<IAttackActionEffect>? attackActionEffects = attackActionEffects;
    public IAttackAction? attackAction = attackAction;
}

/// <summary>A combatant is about to perform <see cref="currentAttack"/> on these targets.</summary>
public sealed class AttackIntentArgs(int attackerID, List<int> targetIDs, AttackAction currentAttack) : IGameEvent
{
    public int attackerID = attackerID;
    public List<int> targetIDs = targetIDs;
    public AttackAction currentAttack = currentAttack;
}

/// <summary>The outcome of one hit, after hit resolution.</summary>
public sealed class AttackResultArgs(PlayerBlockComponent.BlockState blockState, AttackEventArgs attackArgs, bool playerDead) : IGameEvent
{
    public PlayerBlockComponent.BlockState blockState = blockState;
    public AttackEventArgs attackArgs = attackArgs;
    public bool playerDead = playerDead;
}

/// <summary>Asks the battlefield to spawn a temporary combatant; it answers with the controller during the publication.</summary>
public sealed class CreateTempEnemyArgs(CharacterModel model, Action<CharacterController> callback) : IGameEvent
{
    public CharacterModel model = model;
    public Action<CharacterController> callback = callback;
}

/// <summary>The combatant whose id equals <see cref="id"/> answers with its controller; nobody answers for an unknown id.</summary>
public sealed class RequestControllerArgs(int id, Action<CharacterController> callback) : IGameEvent
{
    public int id = id;
    public Action<CharacterController> callback = callback;
}

/// <summary>An attack modifier for the attacks of combatant <see cref="id"/>.</summary>
public sealed class SubmitAttackModifierArgs(int id, IAttackActionModifier modifier) : IGameEvent
{
    public int id = id;
    public IAttackActionModifier modifier = modifier;
}

/// <summary>A combatant's action for the cycle; <see cref="action"/> is null when it rests.</summary>
public sealed class TurnActionRegistrationEventArgs(int characterID, AttackAction? action) : IGameEvent
{
    public int characterID = characterID;
    public AttackAction? action = action;
}

/// <summary>Status buildup towards the threshold, or turns left of an active status.</summary>
public sealed class UpdateStatusCountArgs(int characterID, StatusEffect.Effects effectType, int count, int threshold) : IGameEvent
{
    public int characterID = characterID;
    public StatusEffect.Effects effectType = effectType;
    public int count = count;
    public int threshold = threshold;
}
