namespace Impetra.Game.Passives;

// Passive-effect types that other subsystems' records already hold; declared partial so the passive-effect code
// adds its members and kinds in its own files.

/// <summary>The base of every passive-effect record; each kind's record adds its parameters as fields.</summary>
public abstract partial class IPassiveEffectModel
{
    /// <summary>A new record of the same kind with the same parameters.</summary>
    public abstract IPassiveEffectModel DeepCopy();
}
