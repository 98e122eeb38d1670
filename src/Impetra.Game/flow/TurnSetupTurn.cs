using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The first turn of every load of the battle scene. It puts the run-time tuning values back, starts a new run when
/// none is in progress (new loadout, new level list, the run's one-time set-up turns) and queues the current
/// level's turns; before the tutorial is done it queues the tutorial instead. Every level is a fresh load of the
/// scene, so this runs once per level.
/// </summary>
public partial class TurnSetupTurn : TurnEvent
{
    public const int NewRunHealth = 10;
    public const int NewRunImpetra = 10;

    public override void DoTurn()
    {
        Constants.HealthGainPerNewAttackCard = Constants.CONSTHEALTHGAINPERATTACKCARD;
        Constants.Gear.magicFind = 0f;
        Constants.Gear.numScrollsDrop = 1;

        var context = RunContext.current;
        if (context == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "No run state to set the level up from"));
            RaiseComplete(false);
            return;
        }
        var progress = context.levelProgress;
        if (progress.PlaysTutorial) SetupTutorial();
        else SetupRunLevel(context);
        RaiseComplete(false);
    }

    private void SetupRunLevel(IRunContext context)
    {
        var progress = context.levelProgress;
        if (!progress.inProgress)
        {
            SetupPlayerLoadoutForNewGame();
            progress.inProgress = true;
            progress.Stamp();
            RunServices.Required.ResetBestTurnRecord();
            // A new run never resumes the last run's level: its snapshot would match a level of the new run and
            // bring back that run's damaged enemies or bought-out shop.
            LevelSnapshot.MakeFresh(context.levelState);
            SetupNewGameLevelList();
            RunBus.Register(RunTurnMakers.Current.CalculateGearStats());
            RunBus.Register(RunTurnMakers.Current.SetupOneTimeAttributes());
            RunBus.Register(RunTurnMakers.Current.SetupChallengeRewardLoadout());
            RunBus.Register(new SetupEnvironmentalEffectsTurn());
            RunBus.Register(new SetupEliteEnemiesTurn());
            RunBus.Register(new RegisterEliteTurn());
            RunBus.Register(new SetupCrossroadsTurn());
        }

        var level = GetLevelModel();
        if (level == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup,
                $"The level table has no level {progress.regionNumber}:{progress.levelNumber}; nothing to set up"));
            return;
        }

        if (progress.reviveSecondsLeft > 0)
        {
            // The run was left while its revive offer was open: the offer comes back first, with the time it had;
            // reviving loads the level again from its snapshot, declining ends the run.
            var events = EventManager.Required;
            events.TriggerEvent(E.SetLevelInfo, new SendObjectEventArgs<LevelModel>(level));
            events.TriggerEvent(E.ReportRegionID, new SendObjectEventArgs<int>(level.regionID));
            RunBus.Register(new ShowReviveScreenTurn());
            return;
        }

        RunBus.Register(RunTurnMakers.Current.SetupPerLevelAttributes());
        RunBus.Register(new LevelTransitionTurn());
        RunBus.Register(new GameSetupTurn(1f));
        switch (level.levelType)
        {
            case LevelModel.LevelType.Shop:
            case LevelModel.LevelType.SecretShop:
            case LevelModel.LevelType.CursedTreasure:
                RunBus.Register(new DisableAOETurn());
                break;
            case LevelModel.LevelType.Enemy:
            case LevelModel.LevelType.Elite:
            case LevelModel.LevelType.Boss:
                RunBus.Register(new RegisterEnvironmentTurn());
                break;
        }

        var bus = EventManager.Required;
        bus.TriggerEvent(E.SetLevelInfo, new SendObjectEventArgs<LevelModel>(level));
        bus.TriggerEvent(E.ReportRegionID, new SendObjectEventArgs<int>(level.regionID));

        RunBus.Register(new GameLoadedTurn(0f));
        switch (level.levelType)
        {
            case LevelModel.LevelType.Enemy:
            case LevelModel.LevelType.Elite:
            case LevelModel.LevelType.Boss:
                RunBus.Register(RunTurnMakers.Current.ChallengeSetup(level));
                RunBus.Register(RunTurnMakers.Current.Planning(0f));
                break;
            case LevelModel.LevelType.Shop:
            case LevelModel.LevelType.SecretShop:
            case LevelModel.LevelType.CursedTreasure:
            case LevelModel.LevelType.QuestNPC:
            case LevelModel.LevelType.CrossRoads:
                var room = RunTurnMakers.Current.Room(level.levelType);
                if (room != null) RunBus.Register(room);
                else EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "No room turn for a level of kind " + level.levelType));
                break;
        }
    }

    private static void SetupTutorial()
    {
        EventManager.Required.TriggerEvent(E.ReportRegionID, new SendObjectEventArgs<int>(1));
        RunBus.Register(new LevelTransitionTurn());
        RunBus.Register(RunTurnMakers.Current.TutorialSetup());
        RunBus.Register(new GameLoadedTurn(0f));
    }

    /// <summary>
    /// Resets the run loadout for a new run: full health and impetra, no gold or relics, and a deck of two cards of
    /// one weapon (the equipped weapon gear's, else one drawn among the unlocked weapons): its first card and one
    /// other at random. Returns null when there is no loadout to reset.
    /// </summary>
    public IRunLoadout? SetupPlayerLoadoutForNewGame()
    {
        var services = RunServices.current;
        var deck = DrawNewRunDeck(services);
        var loadout = services?.loadout;
        if (loadout == null)
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "There is no run loadout to reset for the new run"));
        else
            loadout.Reset(NewRunHealth, NewRunHealth, 0, NewRunImpetra, NewRunImpetra, deck, []);

        CountNewGame();
        return loadout;
    }

    /// <summary>A new run (the tutorial's as well) clears this run's statistics, counts one game played and reloads the preferences.</summary>
    internal static void CountNewGame()
    {
        var stats = RunContext.Required.playerStats;
        if (stats != null)
        {
            stats.ResetStatsForNewGame();
            stats.numGamesPlayed++;
        }
        EventManager.Required.TriggerEvent(E.ReloadPlayerPrefs, new NoEventArgs());
    }

    private static List<int> DrawNewRunDeck(IRunServices? services)
    {
        var equipped = services?.EquippedWeapon;
        IList<AttackActionTypes.Weapon> candidates = equipped is { } weapon
            ? new List<AttackActionTypes.Weapon> { weapon }
            : services?.unlockedWeapons ?? [];
        ListUtilities.shuffleList(candidates);
        if (candidates.Count == 0)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "No weapon to start the run with; the deck stays empty"));
            return [];
        }

        var cards = DatabaseController.Required.attackActionDatabase?.GetIdsOfWeapon(candidates[0]) ?? [];
        if (cards.Count < 2)
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup,
                $"Weapon {candidates[0]} has {cards.Count} cards, fewer than the two a new run deals"));
        if (cards.Count == 0) return [];

        var deck = new List<int> { cards[0] };
        cards.RemoveAt(0);
        ListUtilities.shuffleList(cards);
        if (cards.Count > 0) deck.Add(cards[0]);
        return deck;
    }

    /// <summary>
    /// Lays out the new run's levels: every level of regions 1 to 4 in order, region 1 from level 0 when the last
    /// run got past the free-shop threshold and from level 1 otherwise, the other regions from level 1.
    /// </summary>
    public void SetupNewGameLevelList()
    {
        var progress = RunContext.Required.levelProgress;
        var levels = DatabaseController.Required.levelDatabase;
        if (progress == null || levels == null) return;

        var firstLevel = progress.previousRunRegion > Constants.FreeShopThresholdRegion
                         || progress.previousRunLevel >= Constants.FreeShopThresholdLevel ? 0 : 1;
        var list = new List<(int, int)>();
        foreach (var (region, last) in levels.RunRegions(Logger.Type.setup))
            for (var level = list.Count == 0 ? firstLevel : 1; level <= last; level++) list.Add((region, level));
        if (list.Count == 0)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "The level table gives the run no levels"));
            return;
        }
        progress.InitializeLevels(list);
    }

    /// <summary>The level record at the run's cursor, or null.</summary>
    public LevelModel? GetLevelModel()
    {
        var progress = RunContext.Required.levelProgress;
        return progress == null ? null : DatabaseController.Required.levelDatabase?.GetLevelModel(progress.regionNumber, progress.levelNumber);
    }
}
