using Impetra.Engine;
using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>
/// The process-wide registry of the content databases. Made in the loading scene, it loads every table while it is
/// created and lives until the process ends; a registry made later (the loading scene loaded again) removes itself
/// and loads nothing. Users read a database through its field at the moment of use, e.g.
/// <c>DatabaseController.instance.levelDatabase</c>.
/// </summary>
public sealed class DatabaseController : Component
{
    private static readonly HostLocal<DatabaseController?> _instance = new();

    public static DatabaseController? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    // Set by Initialize, which runs while the registry is created, before anyone can reach it through instance.
    public AttackActionDatabase attackActionDatabase = null!;
    public EnemyDatabase enemyDatabase = null!;
    public LevelDatabase levelDatabase = null!;
    public RegionDatabase regionDatabase = null!;
    public RelicDatabase relicDatabase = null!;
    public ChallengeTaskDatabase challengeDatabase = null!;
    public ChallengeRewardDatabase challengeRewardDatabase = null!;
    public PlayerLevelUnlockDatabase playerLevelUnlockDatabase = null!;
    public LevelUnlockDatabase levelUnlockDatabase = null!;
    public GameModeDatabase gameModeDatabase = null!;
    public EnvironmentalModelDatabase environmentalDatabase = null!;
    public GameModDatabase gameModDatabase = null!;
    public GearUpgradeDatabase gearUpgradeDatabase = null!;
    public GearAttributeDatabase gearAttributeDatabase = null!;
    public GearSetDatabase gearSetDatabase = null!;
    public GearViewModelDatabase gearViewModelDatabase = null!;
    public GearChestDatabase gearChestDatabase = null!;
    public BattlePassModelDatabase battlePassDatabase = null!;

    protected override void Awake()
    {
        var current = instance;
        if (current != null && current != this && !current.IsDestroyed)
        {
            EngineLog.Log("Databasecontroller already initialized: destroying");
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        Initialize();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    // Only at shutdown; frees the slot so a fresh start (a new host in tests) can take it.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Loads every table in a fixed order. Each database is stored in its field before it loads, and the order is
    /// relied on: main-attribute rows look their attribute up in the registry's gear attribute database while it
    /// loads, and the battle passes look their rewards up in the unlock database.
    /// </summary>
    public void Initialize()
    {
        EngineLog.Log("Initializing DB");
        attackActionDatabase = new AttackActionDatabase();
        attackActionDatabase.LoadDatabase(Constants.FileNames.attackActionTSVPath);
        enemyDatabase = new EnemyDatabase();
        enemyDatabase.LoadDatabase(Constants.FileNames.enemyTSVPath);
        levelDatabase = new LevelDatabase();
        levelDatabase.LoadDatabase(Constants.FileNames.levelsTSVPath);
        regionDatabase = new RegionDatabase();
        regionDatabase.LoadDatabase(Constants.FileNames.regionTSVPath);
        relicDatabase = new RelicDatabase();
        relicDatabase.LoadDatabase(Constants.FileNames.relicTSVPath);
        challengeDatabase = new ChallengeTaskDatabase();
        challengeDatabase.LoadDatabase(Constants.FileNames.challengeTaskTSVPath);
        challengeRewardDatabase = new ChallengeRewardDatabase();
        challengeRewardDatabase.LoadDatabase(Constants.FileNames.challengeRewardTSVPath);
        playerLevelUnlockDatabase = new PlayerLevelUnlockDatabase();
        playerLevelUnlockDatabase.LoadDatabase(Constants.FileNames.playerLevelUnlockTSVPath);
        levelUnlockDatabase = new LevelUnlockDatabase();
        levelUnlockDatabase.LoadDatabase(Constants.FileNames.levelUnlockTSVPath);
        gameModeDatabase = new GameModeDatabase();
        gameModeDatabase.LoadDatabase(Constants.FileNames.gameModeTSVPath);
        environmentalDatabase = new EnvironmentalModelDatabase();
        environmentalDatabase.LoadDatabase(Constants.FileNames.environmentalTSVPath);
        gameModDatabase = new GameModDatabase();
        gameModDatabase.LoadDatabase(Constants.FileNames.gameModTSVPath);
        gearUpgradeDatabase = new GearUpgradeDatabase();
        gearUpgradeDatabase.LoadDatabase(Constants.FileNames.gearUpgradeTSVPath);
        gearAttributeDatabase = new GearAttributeDatabase();
        gearAttributeDatabase.LoadDatabase(Constants.FileNames.gearAttributeTSVPath, Constants.FileNames.gearMainAttributeTSVPath);
        gearSetDatabase = new GearSetDatabase();
        gearSetDatabase.LoadDatabase(Constants.FileNames.gearSetTSVPath);
        gearViewModelDatabase = new GearViewModelDatabase();
        gearViewModelDatabase.LoadDatabase(Constants.FileNames.gearViewModelTSVPath);
        gearChestDatabase = new GearChestDatabase();
        gearChestDatabase.LoadDatabase(Constants.FileNames.gearChestTSVPath);
        battlePassDatabase = new BattlePassModelDatabase();
        battlePassDatabase.LoadDatabase(Constants.FileNames.battlePassTSVPath);
    }

    /// <summary>
    /// Replaces the enemy, attack-card and level databases with fresh ones read from a game mode's own tables (levels
    /// from the one level table), in that order. Every other database stays the same object.
    /// </summary>
    public void ReloadGameModeTables(string attackActionsFile, string enemyFile)
    {
        enemyDatabase = new EnemyDatabase();
        enemyDatabase.LoadDatabase(enemyFile);
        attackActionDatabase = new AttackActionDatabase();
        attackActionDatabase.LoadDatabase(attackActionsFile);
        levelDatabase = new LevelDatabase();
        levelDatabase.LoadDatabase(Constants.FileNames.levelsTSVPath);
    }
}
