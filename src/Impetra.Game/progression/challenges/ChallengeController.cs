using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// Runs the challenge of the level, if the run's challenge map gives it one: starts it from its table record, or
/// resumes the saved record with its progress when this level's challenge was already under way; tells the player
/// how it ended and grants the reward on success. The map's current record is the very one the running task
/// advances, so any save keeps the progress reached.
/// </summary>
public sealed class ChallengeController : Component
{
    public IChallengeTask? currentChallenge;
    public IChallengeReward? currentReward;
    public ChallengeRewardLoadout? challengeReward;

    private EventManager? _bus;

    protected override void Start()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<LevelModel>>(this, E.CheckForChallengeThisLevel, OnChallengeRegistered);
    }

    // The controller's own subscriptions end with it; the task's are its own.
    protected override void OnDestroy() => currentChallenge?.StopListening();

    private void OnChallengeRegistered(SendObjectEventArgs<LevelModel> e) => SetupCurrentChallengeIfAny(e.value);

    public void SetupCurrentChallengeIfAny(LevelModel level)
    {
        challengeReward = SaveLoadController.Required.challengeRewardLoadout;
        if (challengeReward == null) return;
        var key = (level.regionNumber, level.levelNumber);
        if (!challengeReward.regionLevelChallengeRewardDictionary.TryGetValue(key, out var entry)) return;

        IChallengeTaskModel? task;
        if (challengeReward.regionLevelOfChallengeInProgress == key)
        {
            // This level's challenge was already under way: it goes on from the saved record and its progress.
            task = challengeReward.currentChallenge;
            if (task == null)
            {
                Warn($"Challenge of region {key.Item1} level {key.Item2} is marked in progress but no record of it was saved; no challenge this time");
                return;
            }
            // A finished challenge is neither shown nor rewarded again.
            if (task.isComplete) return;
        }
        else
        {
            task = DatabaseController.Required.challengeDatabase?.GetIChallengeTaskModel(entry.Item1);
            if (task == null)
            {
                Warn($"Challenge task {entry.Item1} of region {key.Item1} level {key.Item2} is not in the task table; no challenge this level");
                return;
            }
        }
        var reward = DatabaseController.Required.challengeRewardDatabase?.GetIChallengeRewardModel(entry.Item2);
        if (reward == null)
        {
            Warn($"Challenge reward {entry.Item2} of region {key.Item1} level {key.Item2} is not in the reward table; no challenge this level");
            return;
        }
        // Marked only once both records are found, so the key never points at another level's record.
        challengeReward.regionLevelOfChallengeInProgress = key;
        RegisterChallenge(task, reward);
    }

    public void RegisterChallenge(IChallengeTaskModel task, IChallengeRewardModel reward)
    {
        if (challengeReward == null) return;
        var running = ChallengeTask.InitializeFactories().ExecuteCreation(task);
        currentChallenge = running;
        running.OnTaskComplete += CurrentChallenge_OnTaskComplete;
        running.StartChallenge();
        challengeReward.currentChallenge = running.model;
        currentReward = ChallengeReward.InitializeFactories().ExecuteCreation(reward);
        _bus?.TriggerEvent(E.ShowChallengeRewardText, new DisplayTextBoxEventArgs(true, "Reward: " + currentReward.GainRewardString(), true));
        // The task may already have ended while starting; then nothing more is followed.
        if (running.model.isComplete) return;
        _bus?.Subscribe<DisplayTextBoxEventArgs>(this, E.ShowChallengeText, OnChallengeUpdated);
    }

    /// <summary>Every new text of the task is a step of its progress: the map takes it (and its stamp moves).</summary>
    private void OnChallengeUpdated(DisplayTextBoxEventArgs e)
    {
        if (challengeReward == null || currentChallenge == null) return;
        challengeReward.currentChallenge = currentChallenge.model;
        if (SaveLoadController.instance is { } saves) saves.challengeRewardLoadout = challengeReward;
    }

    private void CurrentChallenge_OnTaskComplete(object? sender, bool success)
    {
        if (currentChallenge == null) return;
        var kind = currentChallenge.challengeType;
        var rewardText = currentReward?.GainRewardString() ?? string.Empty;
        SFXManager.SFX sound;
        if (success)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.challenge, $"{kind} challenge completed!"));
            _bus?.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(Constants.PlayerID, "Challenge complete!\n" + rewardText, true));
            currentReward?.GainReward();
            sound = SFXManager.SFX.Loot;
        }
        else
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.challenge, $"{kind} challenge failed!"));
            _bus?.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(Constants.PlayerID, "Challenge failed!", true));
            sound = SFXManager.SFX.ChallengeLost;
        }
        _bus?.TriggerEvent(E.ShowChallengeRewardText, new DisplayTextBoxEventArgs(false, rewardText, true));
        SFXManager.Play(sound);
        currentChallenge.SetComplete();
        if (challengeReward != null)
        {
            challengeReward.currentChallenge = currentChallenge.model;
            if (SaveLoadController.instance is { } saves) saves.challengeRewardLoadout = challengeReward;
        }
        _bus?.Unsubscribe<DisplayTextBoxEventArgs>(this, E.ShowChallengeText, OnChallengeUpdated);
        currentChallenge.StopListening();
        // A reward may be the account's (gems), and a finished challenge must never be granted twice: keep it now.
        RunServices.SaveProgress("a challenge's end");
    }

    /// <summary>Grants the current reward once more, without ending the task.</summary>
    public void ChallengeComplete() => currentReward?.GainReward();

    private static void Warn(string message) => EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.challenge, message));
}
