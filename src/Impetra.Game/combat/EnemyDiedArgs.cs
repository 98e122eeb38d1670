using Impetra.Game.Foundation;

namespace Impetra.Game.Combat;

/// <summary>A combatant's death sequence ended; <see cref="enemyType"/> says which reward table its drop uses.</summary>
public sealed partial class EnemyDiedArgs : IGameEvent
{
    public int id;
    public Gear.GearLootTable.DropType enemyType;

    public EnemyDiedArgs(int id, Gear.GearLootTable.DropType enemyType)
    {
        this.id = id;
        this.enemyType = enemyType;
    }
}
