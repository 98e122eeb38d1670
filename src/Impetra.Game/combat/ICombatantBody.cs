using System.Numerics;

namespace Impetra.Game.Combat;

/// <summary>The drawn body of a combatant: the centre of its bounds in the world.</summary>
public interface ICombatantBody
{
    Vector3 BoundsCentre { get; }
}
