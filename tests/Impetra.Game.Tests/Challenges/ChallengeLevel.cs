using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Challenges;

/// <summary>
/// The real game with challenge rooms unlocked, whose run's first level is made a challenge room with one task and
/// one reward of the test's choosing: both are put into the content tables under ids no run draws, at every load of
/// the battle scene, and the run's map points the level at them just before its challenge is looked up.
/// </summary>
public sealed class ChallengeLevel : IDisposable
{
    public const int TaskId = 2000;
    public const int RewardId = 2000;

    public BattleSceneGame Game { get; }
    /// <summary>The texts shown over the player's character, in order.</summary>
    public List<string> Popups { get; } = [];
    public (int region, int level)? Room { get; private set; }

    private readonly IChallengeTaskModel _task;
    private readonly IChallengeRewardModel _reward;

    public ChallengeLevel(int seed, ChallengeTask.ChallengeType task, int taskParm, ChallengeReward.RewardTypes reward, int rewardParm,
        string? dataPath = null, bool guards = true, bool unlocked = true)
    {
        _task = ChallengeTaskModel.InitializeFactories().ExecuteCreation(task, TaskId, [taskParm.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        _reward = ChallengeRewardModel.InitializeFactories().ExecuteCreation(reward, RewardId, [rewardParm.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Game = new BattleSceneGame(seed, dataPath) { Features = unlocked ? [PlayerUnlockables.FeatureUnlocks.ChallengeRooms] : [], Guards = guards };
        Game.Game.Scenes.SceneLoaded += name =>
        {
            if (name != BattleScene.Name) return;
            var db = DatabaseController.instance!;
            db.challengeDatabase.challengeTaskDictionary.Store(TaskId, _task);
            db.challengeRewardDatabase.challengeRewardDictionary.Store(RewardId, _reward);
            EventManager.instance?.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), OnTurnChange);
            EventManager.instance?.SubscribeToEvent(E.PopupTextForCharacter, typeof(DisplayPopupTextForCharacterEventArgs), OnPopup);
            EventManager.instance?.SubscribeToEvent(E.ShowChallengeRewardText, typeof(DisplayTextBoxEventArgs), OnRewardText);
            EventManager.instance?.SubscribeToEvent(E.PlayGemAnimation, typeof(GemAnimationArgs), e => GemBursts.Add(((GemAnimationArgs)e).numGems));
        };
    }

    /// <summary>The gems of every gem burst asked for.</summary>
    public List<int> GemBursts { get; } = [];

    /// <summary>What the player and the account held as the success was announced, and once the reward was granted.</summary>
    public Holdings? BeforeReward { get; private set; }
    public Holdings? AfterReward { get; private set; }

    public sealed record Holdings(int gold, int health, int maximumHealth, int maximumImpetra, IReadOnlyList<int> relics, int gems, string? nextTurn);

    private Holdings Now()
    {
        var loadout = Game.Saves.playerLoadout;
        return new Holdings(loadout.playerGold, loadout.playerModel.health, loadout.playerModel.maximumHealth, loadout.playerModel.maximumImpetra,
            loadout.playerRelics.ToList(), Game.Saves.playerUnlockables.numGems, Game.Turns?.QueuedTurns.FirstOrDefault()?.GetType().Name);
    }

    // The popup of a success comes just before the reward is granted, the prompt's hiding just after.
    private void OnPopup(IGameEvent e)
    {
        var text = ((DisplayPopupTextForCharacterEventArgs)e).textToDisplay;
        Popups.Add(text);
        if (text.StartsWith("Challenge complete!", StringComparison.Ordinal)) BeforeReward = Now();
    }

    private void OnRewardText(IGameEvent e)
    {
        if (!((DisplayTextBoxEventArgs)e).display && BeforeReward != null && AfterReward == null) AfterReward = Now();
    }

    /// <summary>How the map is set for the level just before its challenge is looked up; by default the level gets the test's task and reward.</summary>
    public Action<ChallengeRewardLoadout, (int region, int level)> Arrange { get; init; } =
        (map, room) => map.regionLevelChallengeRewardDictionary[room] = (TaskId, RewardId);

    private void OnTurnChange(IGameEvent e)
    {
        if (((SendObjectEventArgs<Type>)e).value != typeof(ChallengeSetupTurn)) return;
        var progress = Game.Saves.levelProgress;
        Room = (progress.regionNumber, progress.levelNumber);
        Arrange(Game.Saves.challengeRewardLoadout, Room.Value);
    }

    /// <summary>The challenge's record as the save controller holds it.</summary>
    public IChallengeTaskModel? Record => Game.Saves.challengeRewardLoadout.currentChallenge;

    public ChallengeRewardPrompt? Prompt => Game.Find<ChallengeRewardPrompt>();

    public bool Succeeded => Popups.Any(p => p.StartsWith("Challenge complete!", StringComparison.Ordinal));
    public bool Failed => Popups.Contains("Challenge failed!");

    public void Dispose() => Game.Dispose();
}
