namespace Impetra.Game.Combat;

/// <summary>The combat databases as the registry holds them.</summary>
public static class CombatDatabases
{
    // The receiver may be the empty slot of a host without a registry; reading through it fails as a field read would.
    extension(DatabaseController? registry)
    {
        public AttackActionDatabase attackActionDatabase
        {
            get => registry!.Find<AttackActionDatabase>()!;
            set => registry!.Set(value);
        }

        public EnemyDatabase enemyDatabase
        {
            get => registry!.Find<EnemyDatabase>()!;
            set => registry!.Set(value);
        }
    }
}
