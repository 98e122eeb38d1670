/*
 * Sizes gear sets: piecesPerActivation uses this value as its lookup key.
 */
namespace Impetra.Game.Gear;

public partial class GearSetModel
{
    public enum SetType
    {
        Minor = 0,
        Major = 1,
    }
}
