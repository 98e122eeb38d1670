/*
 * Names the drop sources that key Constants.Gear.enemyTypeLootDropCounts, where Chest has no
 * entry.
 */
namespace Impetra.Game.Gear;

public partial class GearLootTable
{
    public enum DropType
    {
        Enemy = 0,
        Elite = 1,
        Boss = 2,
        Chest = 3,
    }
}
