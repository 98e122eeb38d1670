using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

// What the shield, healing, defence, impetra, loot and card kinds read and change on their owner.
public partial interface IPassiveOwner
{
    /// <summary>Current impetra; a write clamps to 0..<see cref="maximumImpetra"/> and raises <see cref="OnImpetraChanged"/>.</summary>
    int impetra { get; set; }

    /// <summary>Flat amount taken off every hit to health while it lasts; hits do not use it up.</summary>
    int shield { get; set; }

    /// <summary>Factor on the impetra the combatant loses to a blunt hit; 1 at start.</summary>
    float bluntDamageMod { get; set; }

    /// <summary>Factor on the health damage the combatant takes; 1 at rest.</summary>
    float incomingDamageMod { get; set; }

    /// <summary>The id of the combatant's record (the enemy table id for an enemy).</summary>
    int modelId { get; }

    /// <summary>The current weapon stance; setting it makes that weapon's idle animation the default and plays it.</summary>
    AttackActionTypes.Weapon weaponType { get; set; }

    /// <summary>Speed factor of the combatant's animations; 1 is normal.</summary>
    float animationSpeed { get; set; }

    /// <summary>Maximum health := max(maximum + v, 1); when asked, health := max(health + v, 1), clamped to the new maximum.</summary>
    void GainMaxHealth(int v, bool changeCurrentHealth);

    /// <summary>Adds the fraction to the defence of that type, or adds a defence built from a copy of the record.</summary>
    void AddDefense(DefensiveAttackActionModifierModel defense);

    /// <summary>Takes the fraction off the defence of that type, dropping it at exactly 0; only logs when there is none.</summary>
    void RemoveDefense(DefensiveAttackActionModifierModel defense);

    /// <summary>Plays an animation state of the combatant at once.</summary>
    void PlayAnimationImmediate(string state);
}
