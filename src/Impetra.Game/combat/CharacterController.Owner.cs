namespace Impetra.Game.Combat;

// A combatant is what passive effects and relics attach to.
public partial class CharacterController : Impetra.Game.Passives.IPassiveOwner, Impetra.Game.Progression.IPassiveOwner
{
}
