using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

/// <summary>
/// What a passive effect uses of the combatant it is registered with. The combatant controller implements it; the
/// effects address every other combatant through the bus by id.
/// </summary>
public partial interface IPassiveOwner
{
    /// <summary><see cref="Foundation.Constants.PlayerID"/> for the player, otherwise an id unique in the level.</summary>
    int CharacterID { get; }

    /// <summary>The combatant's object name, used in log lines.</summary>
    string Name { get; }

    int health { get; }

    int maxHealth { get; }

    /// <summary>True while the combatant rests in the current planning cycle.</summary>
    bool resting { get; }

    /// <summary>Added to the base damage of every attack the combatant makes.</summary>
    int atkMod { get; set; }

    /// <summary>Fraction added on top of the damage of every attack the combatant makes.</summary>
    float atkPercentMod { get; set; }

    /// <summary>The attack being performed, or null.</summary>
    AttackAction? currentAction { get; }

    /// <summary>
    /// While the current attack is on its last hit, puts a fresh attack of the same card at the front of the queue and
    /// returns it; otherwise logs an error and returns null.
    /// </summary>
    AttackAction? RepeatCurrentAttack();

    /// <summary>Raised (sender = the combatant) on every write of <see cref="resting"/>, with the value written.</summary>
    event EventHandler<bool>? OnRestStateChanged;

    /// <summary>Raised (sender = the combatant) on every write of its impetra, with the old and the new, clamped value.</summary>
    event EventHandler<HealthChangeEventArgs>? OnImpetraChanged;
}
