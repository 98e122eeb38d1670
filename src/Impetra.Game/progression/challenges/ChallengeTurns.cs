using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// At a new run with challenge rooms unlocked: clears the challenge map and marks one ordinary battle level of each
/// region (never the hidden region) as a challenge room with a task and a reward not yet drawn this run. The portal
/// reward is never drawn in the third region nor in a run of mode -1.
/// </summary>
public sealed class SetupChallengeRewardLoadoutTurn : TurnEvent
{
    public const int HiddenRegion = 5;
    public const int PortalRegionExcluded = 3;
    public const int PortalRewardID = 5;
    public const int ModeWithoutPortal = -1;

    public override void DoTurn()
    {
        if (RunServices.Required.HasFeature(PlayerUnlockables.FeatureUnlocks.ChallengeRooms) == true) Draw();
        RaiseComplete(false);
    }

    private static void Draw()
    {
        var map = SaveLoadController.Required.challengeRewardLoadout;
        var db = DatabaseController.instance;
        if (map == null || db?.levelDatabase == null || db.challengeDatabase == null || db.challengeRewardDatabase == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "No challenge map or no content to draw the run's challenge rooms from"));
            return;
        }
        var before = map.regionLevelChallengeRewardDictionary.ToList();
        map.Clear();
        var tasksUsed = new List<int>();
        var rewardsUsed = new List<int>();
        var mode = RunContext.Required.levelProgress.GameModeID;
        int regions;
        try
        {
            regions = db.levelDatabase.GetNumRegions();
        }
        catch (InvalidOperationException)
        {
            regions = -1;
        }
        for (var region = 0; region <= regions; region++)
        {
            if (region == HiddenRegion) continue;
            var levels = db.levelDatabase.GetLevelTypesForThisRegion(region)
                .Where(l => l.Value == LevelModel.LevelType.Enemy).Select(l => l.Key).ToList();
            ListUtilities.shuffleList(levels);
            if (levels.Count == 0) continue;
            var tasks = db.challengeDatabase.GetRemainingIDs(tasksUsed);
            ListUtilities.shuffleList(tasks);
            var rewards = db.challengeRewardDatabase.GetRemainingIDs(rewardsUsed);
            if (region == PortalRegionExcluded || mode == ModeWithoutPortal) rewards.Remove(PortalRewardID);
            ListUtilities.shuffleList(rewards);
            if (tasks.Count == 0 || rewards.Count == 0) continue;
            tasksUsed.Add(tasks[0]);
            rewardsUsed.Add(rewards[0]);
            map.regionLevelChallengeRewardDictionary[(region, levels[0])] = (tasks[0], rewards[0]);
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup,
                $"Setting challenge {tasks[0]} and reward {rewards[0]} for region {region} level {levels[0]}"));
        }
        if (!before.SequenceEqual(map.regionLevelChallengeRewardDictionary)) map.lastModifiedTime = SavedModelClock.Now;
    }
}

/// <summary>At the start of every battle level: asks the challenge controller for the level's challenge, when challenge rooms are unlocked.</summary>
public sealed class ChallengeSetupTurn(LevelModel level) : TurnEvent
{
    public LevelModel level = level;

    public override void DoTurn()
    {
        if (RunServices.Required.HasFeature(PlayerUnlockables.FeatureUnlocks.ChallengeRooms) == true)
            EventManager.Required.TriggerEvent(E.CheckForChallengeThisLevel, new SendObjectEventArgs<LevelModel>(level));
        RaiseComplete(false);
    }
}
