/*
 * Sets up a headless run for tests of the run turns, with fakes for the loadout, the services and
 * the turns that belong to other systems. Constructing RunTurnHost creates the RunHost, puts the
 * fake services in the static RunServices.current, adds an event bus and replaces some of the turn
 * makers. A turn under test then publishes to the bus, and the host sorts what it sees into
 * Registered for queued turns and Published for other events. Tests change the public fields
 * before running a turn and read the recordings after it. Dispose has to run, because
 * RunServices.current is static.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

/// <summary>A run loadout held in memory.</summary>
public sealed class FakeLoadout : IRunLoadout
{
    /// <summary>
    /// Starts with values already in place, so a test that does not reset the loadout still has a
    /// player and a deck of two cards.
    /// </summary>
    public CharacterModel playerModel { get; set; } = Player(10, 10);
    public IList<int> playerDeck { get; set; } = new List<int> { 0, 1 };
    public IList<int> playerRelics { get; set; } = new List<int>();
    public IList<int> gearRelics { get; set; } = new List<int>();
    public int resets;

    /// <summary>
    /// Each number serves as both the current value and the maximum, so the player starts full.
    /// </summary>
    public static CharacterModel Player(int health, int impetra) =>
        new(Constants.PlayerID, "Player", 0, health, health, impetra, impetra, 0, "player", [], [], [], false, false);

    /// <summary>
    /// The gold argument is accepted but not kept. Deck and relics are copied into new lists, so
    /// later changes to the caller's lists do not reach these properties. The gear relics are
    /// emptied, because they are not among the arguments.
    /// </summary>
    public void Reset(int playerHealth, int playerMaximumHealth, int playerGold, int playerImpetra, int playerMaximumImpetra,
        List<int> playerDeck, List<int> playerRelics)
    {
        resets++;
        // The parameters have the same names as the properties; without "this" the line would
        // assign the parameter to itself.
        this.playerDeck = new List<int>(playerDeck);
        this.playerRelics = new List<int>(playerRelics);
        gearRelics = new List<int>();
        playerModel = new CharacterModel(Constants.PlayerID, "Player", 0, playerHealth, playerMaximumHealth, playerImpetra,
            playerMaximumImpetra, 0, "player", [], playerRelics, [], false, false);
    }
}

/// <summary>
/// Answers the interface from plain public fields, so a change made by a test counts from the next
/// read on.
/// </summary>
public sealed class FakeRunServices : IRunServices
{
    /// <summary>
    /// May be set to null to play a run without a loadout; RunTurnHost.Loadout must not be used
    /// then.
    /// </summary>
    public FakeLoadout? fakeLoadout = new();
    public List<AttackActionTypes.Weapon> weapons = [AttackActionTypes.Weapon.Sword];
    public HashSet<PlayerUnlockables.FeatureUnlocks> features = [];
    public HashSet<int> modes = [];
    public AttackActionTypes.Weapon? equipped;
    /// <summary>
    /// Starts true so that a call to ClearShopClickedOn can be seen.
    /// </summary>
    public bool shopClickedOn = true;
    public int bestTurnResets;
    public int saves;

    public IRunLoadout? loadout => fakeLoadout;
    public IList<AttackActionTypes.Weapon> unlockedWeapons => weapons;
    public bool HasFeature(PlayerUnlockables.FeatureUnlocks feature) => features.Contains(feature);
    /// <summary>
    /// Gives true the first time an id is unlocked and false when it was already there, as
    /// HashSet.Add does.
    /// </summary>
    public bool UnlockGameMode(int id) => modes.Add(id);
    /// <summary>
    /// Goes to a list of its own, so HasFeature does not change after an unlock. A test that needs
    /// the feature adds it to features.
    /// </summary>
    public void UnlockFeature(PlayerUnlockables.FeatureUnlocks feature) => unlockedFeatures.Add(feature);
    public List<PlayerUnlockables.FeatureUnlocks> unlockedFeatures = [];
    public AttackActionTypes.Weapon? EquippedWeapon => equipped;
    public void ClearShopClickedOn() => shopClickedOn = false;
    public void ResetBestTurnRecord() => bestTurnResets++;
    public void SaveFiles() => saves++;
}

/// <summary>A turn of another part of the game, standing in by name: it completes at once.</summary>
public sealed class NamedTurn(string name) : ITurnEvent
{
    public readonly string Name = name;

    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    /// <summary>
    /// Raises the event during the call itself, so a subscriber has its answer when DoTurn returns.
    /// </summary>
    public void DoTurn() => OnTurnComplete?.Invoke(this, false);

    public void Tick()
    {
    }

    public override string ToString() => Name;
}

/// <summary>
/// A battle scene's run state on a headless host: the shipped tables (tests add records to them), a run context,
/// run services and a loadout, a bus recording what the run turns publish, and stand-ins for other parts' turns.
/// </summary>
public sealed class RunTurnHost : IDisposable
{
    /// <summary>
    /// An exact binary fraction, so adding up steps gives no rounding error.
    /// </summary>
    public const float Step = 0.125f;
    public readonly RunHost Run;
    public readonly FakeRunServices Services = new();
    public readonly EventManager Bus;
    public readonly List<ITurnEvent> Registered = new();
    public readonly List<(E type, IGameEvent args)> Published = new();

    /// <summary>
    /// Only events of these kinds reach Published. Asking Count or Values about another kind gives
    /// zero or nothing instead of an error, so add the kind here before testing for it.
    /// RegisterTurn is left out because it has a list of its own.
    /// </summary>
    private static readonly E[] Recorded =
    [
        E.CreatePlayer, E.DisplayBossTitle, E.CreateEnemy, E.CreateShopItems, E.CreateRelicPedestals, E.CreateExitPost,
        E.CreateSignPost, E.CreateHiddenExitPost, E.SetBackgroundImage, E.ReportEliteEnemyRelics, E.AddAttackActionToPlayer,
        E.SetDefaultPlayerAnimation, E.SetLevelReward, E.SetLevelInfo, E.ReportRegionID, E.ReloadPlayerPrefs,
        E.RegisterEnvironment, E.SubmitSingleAttackModifier, E.DisplayLevelTransition, E.LevelComplete, E.GameComplete,
        E.ClearAllStatuses, E.TransitionScene, E.ShowReviveScreen, E.ShowGameOverScreen, E.ShowTextPrompt, E.PauseGame,
        E.ResourceEvent,
    ];

    /// <param name="tables">Content tables that stand in for the shipped ones, by name.</param>
    public RunTurnHost(bool recordTurns = true, Dictionary<string, string>? tables = null)
    {
        // The host comes first, since the bus is added to it. Without tables it uses the shipped
        // ones.
        Run = new RunHost(tables, Step);
        RunServices.current = Services;
        Bus = Run.Foundation.Add<EventManager>("bus");
        // The loop variable is new on each pass, so each handler stores its events under its own
        // type.
        foreach (var type in Recorded)
            Bus.SubscribeToEvent(type, EventRecordTypes.Of(type)!, e => Published.Add((type, e)));
        // With recordTurns false, Registered and RegisteredNames stay empty.
        if (recordTurns)
            Bus.SubscribeToEvent(E.RegisterTurn, typeof(SendObjectEventArgs<ITurnEvent>), e => Registered.Add(((SendObjectEventArgs<ITurnEvent>)e).value));
        var host = Run.Foundation.Host;
        // The with expression copies the current makers and swaps only those listed. The rest
        // build real turns, which is why names such as GameSetupTurn in the results are real
        // classes.
        host.Services.Replace(RunTurnMakers.Current with
        {
            CalculateGearStats = () => new NamedTurn("CalculateGearStatsTurn"),
            SetupOneTimeAttributes = () => new NamedTurn("SetupOneTimeAttributesTurn"),
            SetupChallengeRewardLoadout = () => new NamedTurn("SetupChallengeRewardLoadoutTurn"),
            SetupPerLevelAttributes = () => new NamedTurn("SetupPerLevelAttributesTurn"),
            ChallengeSetup = _ => new NamedTurn("ChallengeSetupTurn"),
            Planning = _ => new NamedTurn("PlanningTurn"),
            Room = kind => new NamedTurn(kind switch
        {
            LevelModel.LevelType.Shop => "ShopTurn",
            LevelModel.LevelType.SecretShop => "SecretShopTurn",
            LevelModel.LevelType.CursedTreasure => "CursedRelicTurn",
            LevelModel.LevelType.QuestNPC => "QuestNPCTurn",
            _ => "CrossRoadsTurn",
        }),
            TutorialSetup = () => new NamedTurn("TutorialSetupTurn"),
            CollectGear = () => new NamedTurn("CollectGearTurn"),
        });
    }

    public DatabaseController Db => Run.Registry;
    public LevelProgress Progress => Run.Context.levelProgress;
    public LevelState Snapshot => Run.Context.levelState;
    public FakeLoadout Loadout => Services.fakeLoadout!;

    /// <summary>The registered turns by name (class name, or the stand-in's name).</summary>
    public List<string> RegisteredNames => Registered.Select(Name).ToList();

    public static string Name(ITurnEvent t) => t is NamedTurn n ? n.Name : t.GetType().Name;

    /// <summary>
    /// Evaluated when enumerated, so a stored result also picks up events published later. T must
    /// be the type the event carries, or the cast throws.
    /// </summary>
    public IEnumerable<T> Values<T>(E type) => Published.Where(p => p.type == type).Select(p => ((SendObjectEventArgs<T>)p.args).value);

    /// <summary>
    /// For events whose arguments are a record of their own and not a wrapped value.
    /// </summary>
    public IEnumerable<T> Records<T>(E type) where T : IGameEvent => Published.Where(p => p.type == type).Select(p => (T)p.args);

    public int Count(E type) => Published.Count(p => p.type == type);

    public List<string> Lines => Run.Foundation.Lines.ToList();

    public List<string> ErrorLines => Run.ErrorLines;

    /// <summary>Runs a turn's DoTurn and says whether it completed.</summary>
    public static bool Completes(ITurnEvent turn)
    {
        // Sees only a completion raised while DoTurn runs; a turn that needs ticks to finish gives
        // false.
        var completed = false;
        turn.OnTurnComplete += (_, _) => completed = true;
        turn.DoTurn();
        return completed;
    }

    /// <summary>A region of its own (id 90) drawing from the given enemy pools, and a level of it at region 9.</summary>
    public LevelModel AddLevel(LevelModel.LevelType type, int numEnemies, int levelNumber = 1, params int[] pools)
    {
        // The level's region number is 9 while its region id is 90, so code that mixes up the two
        // finds nothing.
        Db.regionDatabase.regionModelDictionary.Store(90, new RegionModel(90, "Test Vale", "Backgrounds/testVale", pools.ToList()));
        var level = new LevelModel(9, 90, levelNumber, type, numEnemies);
        Db.levelDatabase.levelDictionary.Store((9, levelNumber), level);
        // Moves the run to the new level as well. The cursor, the level list and inProgress are
        // left for the test to set.
        Progress.regionNumber = 9;
        Progress.levelNumber = levelNumber;
        return level;
    }

    /// <summary>An enemy record in pool <paramref name="pool"/> with one card string.</summary>
    public CharacterModel AddEnemy(int id, int pool, int health = 6, bool boss = false)
    {
        // The health given is both current and maximum. The record goes into the enemy table under
        // its id and is also returned, so a test can put the same object in a snapshot.
        var enemy = new CharacterModel(id, "Enemy" + id, pool, health, health, 5, 5, 0, "wolf", [[1000, 1001]], [], [], false, boss);
        Db.enemyDatabase.enemyDictionary.Store(id, enemy);
        return enemy;
    }

    public void Dispose()
    {
        // Clears the static reference so that the next test does not pick up this host's services.
        RunServices.current = null;
        Run.Dispose();
    }
}
