namespace Impetra.Game.Passives;

// What the attack-boost and strike kinds read of a combatant's damage and impetra.
public partial interface IPassiveOwner
{
    /// <summary>Setting it changes neither the current impetra nor raises an event.</summary>
    int maximumImpetra { get; set; }

    /// <summary>World position of the point floating texts over the combatant start from.</summary>
    Vector3 PopupWorldPosition { get; }

    /// <summary>What the combatant's flat and percentage attack bonuses make of a damage value.</summary>
    int CalculateDamage(int inputDamage, bool notify);
}
