namespace Impetra.Game.Combat;

// The health/impetra change record that combatants raise and passive effects listen to.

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
