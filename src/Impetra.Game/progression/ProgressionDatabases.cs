using Impetra.Game.Combat;
using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

/// <summary>The progression databases as the registry holds them, and the reload a game mode makes.</summary>
public static class ProgressionDatabases
{
    // The receiver may be the empty slot of a host without a registry; reading through it fails as a field read would.
    extension(DatabaseController? registry)
    {
        public RelicDatabase relicDatabase
        {
            get => registry!.Find<RelicDatabase>()!;
            set => registry!.Set(value);
        }

        public ChallengeTaskDatabase challengeDatabase
        {
            get => registry!.Find<ChallengeTaskDatabase>()!;
            set => registry!.Set(value);
        }

        public ChallengeRewardDatabase challengeRewardDatabase
        {
            get => registry!.Find<ChallengeRewardDatabase>()!;
            set => registry!.Set(value);
        }

        public PlayerLevelUnlockDatabase playerLevelUnlockDatabase
        {
            get => registry!.Find<PlayerLevelUnlockDatabase>()!;
            set => registry!.Set(value);
        }

        public LevelUnlockDatabase levelUnlockDatabase
        {
            get => registry!.Find<LevelUnlockDatabase>()!;
            set => registry!.Set(value);
        }

        public GameModeDatabase gameModeDatabase
        {
            get => registry!.Find<GameModeDatabase>()!;
            set => registry!.Set(value);
        }

        public EnvironmentalModelDatabase environmentalDatabase
        {
            get => registry!.Find<EnvironmentalModelDatabase>()!;
            set => registry!.Set(value);
        }

        public GameModDatabase gameModDatabase
        {
            get => registry!.Find<GameModDatabase>()!;
            set => registry!.Set(value);
        }

        public BattlePassModelDatabase battlePassDatabase
        {
            get => registry!.Find<BattlePassModelDatabase>()!;
            set => registry!.Set(value);
        }
    }

    /// <summary>
    /// Replaces the enemy, attack-card and level databases with fresh ones read from a game mode's own tables (levels
    /// from the one level table), in that order. Every other database stays the same object.
    /// </summary>
    public static void ReloadGameModeTables(this DatabaseController registry, string attackActionsFile, string enemyFile)
    {
        var enemies = new EnemyDatabase();
        registry.Set(enemies);
        enemies.LoadDatabase(enemyFile);
        var attackActions = new AttackActionDatabase();
        registry.Set(attackActions);
        attackActions.LoadDatabase(attackActionsFile);
        var levels = new LevelDatabase();
        registry.Set(levels);
        levels.LoadDatabase(Constants.FileNames.levelsTSVPath);
    }
}
