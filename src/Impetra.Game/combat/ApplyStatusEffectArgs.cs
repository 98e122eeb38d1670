namespace Impetra.Game.Combat;

/// <summary>Buildup of a status for one combatant; the record is the hit's own copy of the status.</summary>
public sealed partial class ApplyStatusEffectArgs(int targetID, IStatusEffectModel effectModel, int count) : IGameEvent
{
    public int targetID = targetID;
    public IStatusEffectModel effectModel = effectModel;
    public int count = count;
}
