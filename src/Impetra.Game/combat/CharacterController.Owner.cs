/*
 * Gives passive effects and relics their view of a combatant through IPassiveOwner. Shield and
 * damage factors are read and written straight through to the class's own members, so a change
 * made here is seen by the rest of the combatant. Position, tweens and liveness come from the
 * component's object, while status modifiers come from the bound record.
 */
namespace Impetra.Game.Combat;

// A combatant is what passive effects and relics attach to.
public partial class CharacterController : Impetra.Game.Passives.IPassiveOwner
{
    int Impetra.Game.Passives.IPassiveOwner.shield
    {
        get => shield;
        set => shield = value;
    }

    float Impetra.Game.Passives.IPassiveOwner.incomingDamageMod
    {
        get => incomingDamageMod;
        set => incomingDamageMod = value;
    }

    float Impetra.Game.Passives.IPassiveOwner.bluntDamageMod
    {
        get => bluntDamageMod;
        set => bluntDamageMod = value;
    }

    public void PlayAnimationImmediate(string state) => GetComponent<AnimationController>()?.PlayImmediate(state);
}

public partial class CharacterController
{
    bool Impetra.Game.Passives.IPassiveOwner.shocked => shocked;

    int Impetra.Game.Passives.IPassiveOwner.SingleAttackTarget => SingleAttackTarget;

    List<int> Impetra.Game.Passives.IPassiveOwner.AttackTarget => AttackTarget;

    System.Numerics.Vector3 Impetra.Game.Passives.IPassiveOwner.Position => Transform.Position;

    /// <summary>
    /// False as soon as the object starts being destroyed, even if this component is not yet marked
    /// destroyed.
    /// </summary>
    bool Impetra.Game.Passives.IPassiveOwner.ObjectAlive => !IsDestroyed && !GameObject.IsDestroying;

    void Impetra.Game.Passives.IPassiveOwner.PauseTweens() => Impetra.Engine.Tweens.Pause(GameObject);

    void Impetra.Game.Passives.IPassiveOwner.ResumeTweens() => Impetra.Engine.Tweens.Resume(GameObject);

    /// <summary>
    /// Needs model, which Initialize sets; calling it earlier fails on null.
    /// </summary>
    StatusEffectModifier Impetra.Game.Passives.IPassiveOwner.GetStatusModifier(StatusEffect.Effects type) => model.GetStatusModifier(type);

    /// <summary>
    /// Counts relics held only as records too: id 7 found just in heldRelicRecords still gives
    /// true.
    /// </summary>
    public bool HasRelic(int relicID) => relics.Any(r => r.id == relicID) || heldRelicRecords.Any(r => r.id == relicID);
}
