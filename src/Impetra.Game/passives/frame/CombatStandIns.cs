namespace Impetra.Game.Combat;

// Stand-ins for the two combat declarations the passive effects need before the combat code lands. Each matches the
// combat code's own declaration; delete it here when the real one arrives.

/// <summary>The old and the new value of a combatant's health or impetra.</summary>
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

public partial interface IAttackAction
{
    /// <summary>The id of the attack card's record.</summary>
    int GetID();
}
