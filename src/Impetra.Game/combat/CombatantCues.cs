namespace Impetra.Game.Combat;

/// <summary>
/// What shows a combatant's death, as the combatant drives it: the combatant says when it died, the effect holds
/// the turn queue while it plays and says when the combatant may go. Presentation's death effect is one; the
/// composition root says how one is made (<see cref="CombatantMakers.AddDeathEffect"/>).
/// </summary>
public interface IDeathEffect
{
    event EventHandler? OnDeathEffectComplete;

    /// <summary>Starts the effect and returns at once.</summary>
    void DoDeathAnimation();
}

/// <summary>A white flash of the combatant's sprite, asked for when combat gives a cue (an enemy's parry window).</summary>
public interface ISpriteFlash
{
    void Flash();
}
