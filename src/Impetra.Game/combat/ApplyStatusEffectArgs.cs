using Impetra.Game.Foundation;

namespace Impetra.Game.Combat;

/// <summary>Buildup of a status for one combatant; the record is the hit's own copy of the status.</summary>
public sealed partial class ApplyStatusEffectArgs : IGameEvent
{
    public int targetID;
    public IStatusEffectModel effectModel;
    public int count;

    public ApplyStatusEffectArgs(int targetID, IStatusEffectModel effectModel, int count)
    {
        this.targetID = targetID;
        this.effectModel = effectModel;
        this.count = count;
    }
}
