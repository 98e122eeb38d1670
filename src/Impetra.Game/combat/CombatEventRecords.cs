using System.Numerics;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Game.Combat;

// The records of the bus that carry combat's own types: attacks, their results, modifiers and status counts.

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
