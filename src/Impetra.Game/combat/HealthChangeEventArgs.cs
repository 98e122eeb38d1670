namespace Impetra.Game.Combat;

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
