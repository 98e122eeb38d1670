namespace Impetra.Game.Combat;

// A combatant is what passive effects and relics attach to.
public partial class CharacterController : Impetra.Game.Passives.IPassiveOwner, Impetra.Game.Progression.IPassiveOwner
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
