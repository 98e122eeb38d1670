using Impetra.Game.Foundation;

namespace Impetra.Game.Combat;

// Combat types that the event records and constants already name. Each is declared partial so the combat code
// adds its members (and base class) in its own files.

public partial class AttackActionTypes
{
    /// <summary>The player's weapons (Sword, Shield, Axe, Staff, Dagger) and the kinds of attacks made without one.</summary>
    [Impetra.Game.Foundation.Save.SavedRecord("AttackActionTypes+Weapon")]
    public enum Weapon
    {
        Sword = 0,
        Shield = 1,
        Axe = 2,
        Staff = 3,
        Enemy = 4,
        Block = 5,
        Relic = 6,
        Dagger = 7,
        Saved = 8,
    }
}

public partial class PlayerBlockComponent
{
    public enum BlockState
    {
        None = 0,
        Parry = 1,
        Block = 2,
    }
}

public partial class StatusEffect
{
    [Impetra.Game.Foundation.Save.SavedRecord("Assets.Scripts.StatusEffects.StatusEffect+Effects")]
    public enum Effects
    {
        Shocked = 0,
        Poisoned = 1,
        Frozen = 2,
        Burning = 3,
        Bleeding = 4,
        Cursed = 5,
    }
}

public partial class RangedAttackParryEffectController
{
    public enum RangedParryEffects
    {
        Magical = 0,
    }
}

public partial interface IAttackAction;

public partial interface IAttackActionEffect;

public partial interface IAttackActionModifier;

public partial class AttackAction;

public partial class AttackActionModel;

public partial class AttackActionCard;

public partial class CharacterModel;

public partial class CharacterController;

/// <summary>A projectile left its shooter; <see cref="timeToTarget"/> is its flight time in seconds.</summary>
public sealed partial class RangedAttackEventArgs : IGameEvent
{
    public int attackerId;
    public float timeToTarget;

    public RangedAttackEventArgs(int attackerId, float timeToTarget)
    {
        this.attackerId = attackerId;
        this.timeToTarget = timeToTarget;
    }
}

/// <summary>A combatant's death sequence ended; <see cref="enemyType"/> says which reward table its drop uses.</summary>
public sealed partial class EnemyDiedArgs : IGameEvent
{
    public int id;
    public Gear.GearLootTable.DropType enemyType;

    public EnemyDiedArgs(int id, Gear.GearLootTable.DropType enemyType)
    {
        this.id = id;
        this.enemyType = enemyType;
    }
}

/// <summary>The old and the new value of a combatant's health or impetra (an in-process notification, not a bus record).</summary>
public partial class HealthChangeEventArgs : EventArgs
{
    public int currentHealth;
    public int newHealth;

    public HealthChangeEventArgs(int currentHealth, int newHealth)
    {
        this.currentHealth = currentHealth;
        this.newHealth = newHealth;
    }
}

public sealed partial class ApplyStatusEffectArgs : IGameEvent;
