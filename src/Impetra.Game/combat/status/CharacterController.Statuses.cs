/*
 * Explicit interface members pass status reads and writes straight to the combatant's own state,
 * so a flag a status sets is the controller's own.
 */
namespace Impetra.Game.Combat;

// A combatant is what its statuses afflict.
public partial class CharacterController : IStatusEffectOwner
{
    bool IStatusEffectOwner.IsPlayer => IsPlayer;

    bool IStatusEffectOwner.shocked
    {
        get => shocked;
        set => shocked = value;
    }

    bool IStatusEffectOwner.frozen
    {
        get => frozen;
        set => frozen = value;
    }

    /// <summary>
    /// Each read builds a new list, so relics can be removed while looping over it.
    /// </summary>
    IReadOnlyList<int> IStatusEffectOwner.HeldRelicIds => relics.Select(r => r.id).ToList();

    /// <summary>
    /// Never null here, so poison can always attach its passive.
    /// </summary>
    Passives.IPassiveOwner? IStatusEffectOwner.PassiveOwner => this;
}

public sealed partial class StatusEffectController : ICombatantStatusEffects
{
    void ICombatantStatusEffects.Initialize(CharacterController combatant) => Initialize(combatant);
}
