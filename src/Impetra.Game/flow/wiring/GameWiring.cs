using Impetra.Game.Combat;
using Impetra.Game.Gear;
using Impetra.Game.Passives;
using Impetra.Game.Progression;
using Impetra.Game.Presentation;

namespace Impetra.Game.Flow;

/// <summary>
/// The composition root: the one place where the subsystems are joined. Each service a subsystem needs of a part it
/// must not depend on is made here and given to the host's container, once, before the first scene loads; the
/// parts resolve them from the host (a component in Awake or when it builds), and a service nobody gave fails
/// there, by name. A test host is composed by the same call and swaps single services for stand-ins.
/// </summary>
public static class GameWiring
{
    /// <summary>Gives the host every service of the game; a host is composed once, and a second call finds it done.</summary>
    public static void Install(GameHost host)
    {
        var services = host.Services;
        if (services.Has<RunTurnMakers>()) return;
        // The passive kinds' links are the host's own, set while it is current.
        host.MakeCurrent();

        services.Add(TurnMakers());
        services.Add(Content());

        services.Add(new CombatantMakers
        {
            // Combatants wear the generated art; the stand-in shapes remain for names the art has no picture for.
            BuildVisual = (h, template) => Presentation.Art.CombatantArt.Build(h, template),
            FlashClipPath = name => name switch
            {
                CombatantTemplates.ParryFlash => Presentation.Art.ArtCatalog.ParryFlashClip,
                CombatantTemplates.BreakFlash => Presentation.Art.ArtCatalog.HitSparkClip,
                CombatantTemplates.BuffFlash => Presentation.Art.ArtCatalog.MagicParryEffectClip,
                _ => null,
            },
            // Arrows for the bows' cards, a bolt of magic for every other thrown attack.
            ProjectileSpritePath = a => a.GetName().Contains("Arrow", StringComparison.Ordinal) || a.GetName() == "Volley"
                ? Presentation.Art.ArtCatalog.ArrowSprite : Presentation.Art.ArtCatalog.MagicBoltSprite,
            AddDriver = AddDriver,
            AddCues = Presentation.CombatantCueViews.AddTo,
            AddDeathEffect = Presentation.CombatantCueViews.AddDeathEffect,
            // The elite planner hands itself to the planning when it starts. It replaces only the plain planner: an
            // enemy made to plan its own way (pre-planned strings, summons, budgeted chains) keeps doing so as an elite.
            ElitePlanner = c =>
            {
                var planner = c.GameObject.GetComponent<EnemyAIPlanningComponent>()?.actionPlanner;
                if (planner != null && planner.GetType() != typeof(DefaultEnemyActionPlanner)) return;
                if (c.GameObject.GetComponent<EliteEnemyAttackPlanner>() == null) c.GameObject.AddComponent<EliteEnemyAttackPlanner>();
            },
            Relic = record => new CombatantRelic(new RelicController(record)),
            Passive = record => PassiveRegistryBridge.Create(record) is AttachedPassiveEffect effect
                ? new CombatantPassive(effect)
                : new CombatantPassive(null),
        });

        services.Add(new PassiveEffectMaker(PassiveRegistryBridge.Create));
        services.Add(new LoadingTelemetry(
            name => Services.FPSTelemtry.instance?.StartSceneChange(name),
            () => Services.FPSTelemtry.instance?.FocusReturn()));
        // Every level rolls its drops from a fresh gear loot table, made when the level has set up.
        services.Add(new RunLoot(GearLootTable.Made));
        // The chest table's chests, for the shop's gear shelf and the gear rewards of levels and the pass.
        var chests = new GearChestServices();
        services.Add<IGearChestShop>(chests);
        services.Add<IGearRewards>(chests);
        services.Add(new LiveEventMods(() => Services.LiveEventController.instance?.RunningMods() ?? []));
        services.Add<IGearRelicGrants>(new GearRelicGrants());

        PassiveGameLinks.Install(new LiveGameLinks());
    }

    /// <summary>
    /// The content databases in the order they load. The order is relied on: the gear main attributes look their
    /// attribute up while they load, the battle passes their rewards in the unlock database, and the relics read the
    /// game mode (none yet while they load).
    /// </summary>
    public static ContentDatabases Content()
    {
        return new ContentDatabases(
        [
            ContentDatabase.Of(() => new AttackActionDatabase(), d => d.LoadDatabase(Constants.FileNames.attackActionTSVPath)),
            ContentDatabase.Of(() => new EnemyDatabase(), d => d.LoadDatabase(Constants.FileNames.enemyTSVPath)),
            ContentDatabase.Of(() => new LevelDatabase(), d => d.LoadDatabase(Constants.FileNames.levelsTSVPath)),
            ContentDatabase.Of(() => new RegionDatabase(), d => d.LoadDatabase(Constants.FileNames.regionTSVPath)),
            ContentDatabase.Of(() => new RelicDatabase(), d => d.LoadDatabase(Constants.FileNames.relicTSVPath)),
            ContentDatabase.Of(() => new ChallengeTaskDatabase(), d => d.LoadDatabase(Constants.FileNames.challengeTaskTSVPath)),
            ContentDatabase.Of(() => new ChallengeRewardDatabase(), d => d.LoadDatabase(Constants.FileNames.challengeRewardTSVPath)),
            ContentDatabase.Of(() => new PlayerLevelUnlockDatabase(), d => d.LoadDatabase(Constants.FileNames.playerLevelUnlockTSVPath)),
            ContentDatabase.Of(() => new LevelUnlockDatabase(), d => d.LoadDatabase(Constants.FileNames.levelUnlockTSVPath)),
            ContentDatabase.Of(() => new GameModeDatabase(), d => d.LoadDatabase(Constants.FileNames.gameModeTSVPath)),
            ContentDatabase.Of(() => new EnvironmentalModelDatabase(), d => d.LoadDatabase(Constants.FileNames.environmentalTSVPath)),
            ContentDatabase.Of(() => new GameModDatabase(), d => d.LoadDatabase(Constants.FileNames.gameModTSVPath)),
            ContentDatabase.Of(() => new GearUpgradeDatabase(), d => d.LoadDatabase(Constants.FileNames.gearUpgradeTSVPath)),
            ContentDatabase.Of(() => new GearAttributeDatabase(),
                d => d.LoadDatabase(Constants.FileNames.gearAttributeTSVPath, Constants.FileNames.gearMainAttributeTSVPath)),
            ContentDatabase.Of(() => new GearSetDatabase(), d => d.LoadDatabase(Constants.FileNames.gearSetTSVPath)),
            ContentDatabase.Of(() => new GearViewModelDatabase(), d => d.LoadDatabase(Constants.FileNames.gearViewModelTSVPath)),
            ContentDatabase.Of(() => new GearChestDatabase(), d => d.LoadDatabase(Constants.FileNames.gearChestTSVPath)),
            ContentDatabase.Of(() => new BattlePassModelDatabase(), d => d.LoadDatabase(Constants.FileNames.battlePassTSVPath)),
        ]);
    }

    /// <summary>The makers of the run's turns as the game has them.</summary>
    public static RunTurnMakers TurnMakers() => new()
    {
        Planning = delay => new PlanningTurn(delay),
        LevelEnd = (won, delay) => new GameOverTurn(won, delay),
        Room = RoomTurns.ForLevel,
        TutorialSetup = () => new TutorialSetupTurn(),
        CalculateGearStats = () => new CalculateGearStatsTurn(),
        SetupOneTimeAttributes = () => new SetupOneTimeAttributesTurn(),
        SetupPerLevelAttributes = () => new SetupPerLevelAttributesTurn(),
        SetupChallengeRewardLoadout = () => new SetupChallengeRewardLoadoutTurn(),
        ChallengeSetup = level => new ChallengeSetupTurn(level),
        CollectGear = () => new CollectGearTurn(),
    };

    private static void AddTouchTarget(GameObject go, float width)
    {
        if (go.GetComponent<BoxCollider2D>() == null)
            go.AddComponent<BoxCollider2D>(b =>
            {
                b.Size = new Vector2(width, 1.8f);
                b.Offset = new Vector2(0, 0.9f);
            });
        go.AddComponent<ObjectPool>(p => p.objectTemplate = TargetMarker.Template);
        go.AddComponent<TargetingUI>();
        go.AddComponent<TargetingComponent>();
    }

    /// <summary>The player's walk-back speed in world units a second, set by its template.</summary>
    public const float PlayerWalkBackSpeed = 6f;

    private static void AddDriver(GameObject go, CombatantKind kind)
    {
        switch (kind)
        {
            case CombatantKind.Player:
                // Units a second: the walk back from a target takes about as long as the half-second dash there.
                go.AddComponent<PlayerInputComponent>(p => p.moveSpeed = PlayerWalkBackSpeed);
                go.AddComponent<PlayerHealthGainComponent>();
                go.AddComponent<RewardGainedReporterComponent>();
                go.AddComponent<GainRelicComponent>();
                go.AddComponent<ReadoutLink>();
                break;
            case CombatantKind.Enemy:
                go.AddComponent<EnemyAIPlanningComponent>();
                AddTouchTarget(go, 1.4f);
                go.AddComponent<ReadoutLink>();
                break;
            case CombatantKind.Prop:
                // Shop items, pedestals and exit posts are picked by a touch like an enemy; they stand closer together.
                AddTouchTarget(go, 0.9f);
                break;
        }
    }
}

/// <summary>A relic that gear grants: its once-for-gear step, run through the relic's own controller.</summary>
internal sealed class GearRelicGrants : IGearRelicGrants
{
    public bool GrantForGear(int relicId)
    {
        var record = DatabaseController.Required.relicDatabase?.GetRelicModel(relicId);
        if (record == null) return false;
        new RelicController(record).DoOnceForGear();
        return true;
    }
}

/// <summary>The saved player loadout as the run turns see it.</summary>
public sealed class SavedRunLoadout(PlayerLoadout loadout) : IRunLoadout
{
    public CharacterModel playerModel => loadout.playerModel;

    public IList<int> playerDeck => loadout.playerDeck;

    public IList<int> playerRelics => loadout.playerRelics;

    public IList<int> gearRelics => loadout.gearRelics;

    public void Reset(int playerHealth, int playerMaximumHealth, int playerGold, int playerImpetra, int playerMaximumImpetra,
        List<int> playerDeck, List<int> playerRelics) =>
        loadout.Reset(playerHealth, playerMaximumHealth, playerGold, playerImpetra, playerMaximumImpetra, playerDeck, playerRelics);
}

/// <summary>A relic held by a combatant, run by the relic controller.</summary>
internal sealed class CombatantRelic(RelicController relic) : ICombatantRelic, IPassiveRelic
{
    public int id => relic.model.id;

    public string relicName => relic.model.relicName;

    public void Register(CharacterController owner) => relic.Register(owner);

    public void Register(Passives.IPassiveOwner owner) => relic.Register(owner);

    public void UnRegister(bool hardRemove) => relic.UnRegister(hardRemove);

    public void UnRegister() => relic.UnRegister(false);
}

/// <summary>A passive record's runtime effect as a combatant holds it; a kind without an effect does nothing.</summary>
internal sealed class CombatantPassive(AttachedPassiveEffect? effect) : ICombatantPassive
{
    public void RegisterPassive(CharacterController owner) => effect?.RegisterPassive(owner);

    public void UnRegisterPassive() => effect?.UnRegisterPassive();
}

/// <summary>The relic table, the level snapshot, the run deck and the status records, as the passive kinds use them.</summary>
internal sealed class LiveGameLinks : IPassiveGameLinks
{
    public RelicModel? GetRelicModel(int id) => DatabaseController.Required.relicDatabase?.GetRelicModel(id);

    public string RelicName(RelicModel relic) => relic.relicName;

    public IPassiveRelic MakeRelic(RelicModel relic) => new CombatantRelic(new RelicController(relic));

    public int bossPhase
    {
        get => RunContext.Required.levelState.bossPhase;
        set
        {
            if (RunContext.Required.levelState is { } state) state.bossPhase = value;
        }
    }

    public IReadOnlyList<int> PlayerDeck =>
        RunServices.Required.loadout?.playerDeck is { } deck ? [.. deck] : [];

    public IStatusEffectModel? MakeStatusRecord(StatusEffect.Effects type)
    {
        try
        {
            return StatusEffectModel.InitializeFactories().ExecuteCreation(type);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public ITurnEvent? MakeUseEnemyAttackTurn(int ownerID, CharacterModel enemy, Vector3 position, List<int> targets, float startDelay) =>
        new UseEnemyAttackTurn(ownerID, enemy, position, targets, startDelay);
}
