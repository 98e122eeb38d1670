using Impetra.Game.Combat;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>A one-shot turn of the level set-up: does its work in <see cref="DoTurn"/> and completes at once.</summary>
public abstract class OneShotTurn : TurnEvent
{
    public override void DoTurn()
    {
        Run();
        RaiseComplete(false);
    }

    protected abstract void Run();
}

/// <summary>At a new run on a mode with elites: picks one ordinary level of each region (never its level 1) to be elite.</summary>
public sealed class SetupEliteEnemiesTurn : OneShotTurn
{
    /// <summary>The portal's hidden region, which has no elite level.</summary>
    public const int PortalRegion = 5;

    protected override void Run()
    {
        var mods = RunServices.CurrentGameMods(nameof(SetupEliteEnemiesTurn));
        if (!mods.Contains(GameMod.Mods.Elite) && !mods.Contains(GameMod.Mods.Elite2)) return;
        var progress = RunContext.Required.levelProgress;
        var levels = DatabaseController.Required.levelDatabase;
        if (progress == null || levels == null || levels.levelDictionary.Count == 0) return;

        var elites = new Dictionary<int, int>();
        for (var region = 1; region <= levels.GetNumRegions(); region++)
        {
            if (region == PortalRegion) continue;
            var candidates = levels.GetLevelTypesForThisRegion(region)
                .Where(kv => kv.Value == LevelModel.LevelType.Enemy && kv.Key != 1)
                .Select(kv => kv.Key).ToList();
            ListUtilities.shuffleList(candidates);
            if (candidates.Count > 0) elites[region] = candidates[0];
        }
        progress.SetupEliteLevels(elites);
    }
}

/// <summary>Marks the run's elite levels as elite in the loaded level table (the main menu also runs it when a run is continued).</summary>
public sealed class RegisterEliteTurn : OneShotTurn
{
    protected override void Run()
    {
        var progress = RunContext.Required.levelProgress;
        var levels = DatabaseController.Required.levelDatabase;
        if (progress == null || levels == null) return;
        foreach (var (region, level) in progress.eliteLevels)
        {
            var record = levels.GetLevelModel(region, level);
            if (record != null) record.levelType = LevelModel.LevelType.Elite;
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup,
                string.Format(CultureInfo.InvariantCulture, "Changing {0}:{1} to an elite level", region, level)));
        }
    }
}

/// <summary>At a new run on a mode with environments: gives one of regions 1 to 3 a random environment.</summary>
public sealed class SetupEnvironmentalEffectsTurn : OneShotTurn
{
    protected override void Run()
    {
        var progress = RunContext.Required.levelProgress;
        if (progress == null) return;
        var count = RunServices.CurrentGameMods(nameof(SetupEnvironmentalEffectsTurn)).Contains(GameMod.Mods.Environmental1) ? 1 : 0;
        var regions = Enumerable.Range(1, Constants.NumRegions - 1).ToList();
        var environments = DatabaseController.Required.environmentalDatabase?.GetRemainingIDs([]) ?? [];
        ListUtilities.shuffleList(regions);
        ListUtilities.shuffleList(environments);
        for (var i = 0; i < Math.Min(count, Math.Min(regions.Count, environments.Count)); i++)
        {
            progress.regionEnvironments[regions[i]] = environments[i];
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup,
                string.Format(CultureInfo.InvariantCulture, "Adding environment {0} to region {1}", environments[i], regions[i])));
        }
        progress.Stamp();
    }
}

/// <summary>At a new run: puts the crossroads (or, before the village is unlocked, the survivor quest) after region 1.</summary>
public sealed class SetupCrossroadsTurn : OneShotTurn
{
    public const int QuestLevel = -1;
    public const int CrossroadsLevel = -2;

    protected override void Run()
    {
        var progress = RunContext.Required.levelProgress;
        var services = RunServices.current;
        if (progress == null || services == null) return;
        if (services.HasFeature(PlayerUnlockables.FeatureUnlocks.VillageRegion))
            Insert(progress, CrossroadsLevel, "Inserting crossroads at index ");
        else if (services.HasFeature(PlayerUnlockables.FeatureUnlocks.SurvivorQuest))
            Insert(progress, QuestLevel, "Inserting survivor quest at index ");
    }

    private static void Insert(LevelProgress progress, int level, string line)
    {
        var list = progress.regionLevelNumberList;
        var index = 0;
        while (index < list.Count && list[index].Item1 == 1) index++;
        list.Insert(index, (1, level));
        EngineLog.Log(line + index.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>On a battle level: announces the environment the run gave this region, if any.</summary>
public sealed class RegisterEnvironmentTurn : OneShotTurn
{
    protected override void Run()
    {
        var progress = RunContext.Required.levelProgress;
        if (progress == null || !progress.regionEnvironments.TryGetValue(progress.regionNumber, out var id)) return;
        var environment = DatabaseController.Required.environmentalDatabase?.GetEnvironmentalModel(id);
        if (environment == null) return;
        EventManager.Required.TriggerEvent(E.RegisterEnvironment, new SendObjectEventArgs<List<EnvironmentalModel>>([environment]));
    }
}

/// <summary>In the relic rooms: switches area attacks off, so the player's cards strike one item at a time.</summary>
public sealed class DisableAOETurn : OneShotTurn
{
    protected override void Run()
    {
        var modifier = AttackActionModifier.InitializeFactories().ExecuteCreation(AttackActionModifier.Modifiers.DisableAOE, ["N"]);
        EventManager.Required.TriggerEvent(E.SubmitSingleAttackModifier, new SendObjectEventArgs<IAttackActionModifier>(modifier));
    }
}

/// <summary>Switches damage off (the tutorial's opening).</summary>
public sealed class DisableDamageTurn : OneShotTurn
{
    public DisableDamageTurn(float waitBeforeStartingTime) => this.waitBeforeStartingTime = waitBeforeStartingTime;

    protected override void Run() => EventManager.Required.TriggerEvent(E.DisableDamage, new SendObjectEventArgs<bool>(true));
}

/// <summary>Shows the level transition and the region's background; in the tutorial, the training grounds.</summary>
public sealed class LevelTransitionTurn : OneShotTurn
{
    public const string TrainingGrounds = "Training Grounds";

    protected override void Run()
    {
        var bus = EventManager.Required;
        var progress = RunContext.Required.levelProgress;
        if (progress == null) return;
        if (!progress.tutorialComplete && progress.GameModeID <= 0)
        {
            bus.TriggerEvent(E.DisplayLevelTransition, new LevelTransitionArgs(TrainingGrounds, 0, 1));
            return;
        }
        var db = DatabaseController.instance;
        var level = db?.levelDatabase?.GetLevelModel(progress.regionNumber, progress.levelNumber);
        var region = level == null ? null : db!.regionDatabase?.GetRegionModel(level.regionID);
        if (region == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup,
                $"No region record for level {progress.regionNumber}:{progress.levelNumber}; no transition shown"));
            return;
        }
        bus.TriggerEvent(E.DisplayLevelTransition, new LevelTransitionArgs(region.regionName, progress.regionNumber, progress.levelNumber));
        bus.TriggerEvent(E.SetBackgroundImage, new SendObjectEventArgs<string>(region.regionBackgroundImagePath));
    }
}

/// <summary>Completes at once: its announcement tells the level's listeners that the level is built.</summary>
public sealed class GameLoadedTurn : OneShotTurn
{
    public GameLoadedTurn(float waitBeforeStartingTime) => this.waitBeforeStartingTime = waitBeforeStartingTime;

    protected override void Run()
    {
    }
}
