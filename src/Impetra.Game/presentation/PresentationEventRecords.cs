
namespace Impetra.Game.Presentation;

// The records of the bus that carry presentation's own types.

/// <summary>Plays an effect at the caster's position; <see cref="callback"/> is called later, when the effect has played.</summary>
public sealed class EffectArgs : IGameEvent
{
    public int callerID;
    public Presentation.EffectController.Effects effectType;
    public Action? callback;
    public Vector3 castPosition;

    public EffectArgs(int callerID, Presentation.EffectController.Effects effectType, Action? callback, Vector3 castPosition)
    {
        this.callerID = callerID;
        this.effectType = effectType;
        this.callback = callback;
        this.castPosition = castPosition;
    }
}
