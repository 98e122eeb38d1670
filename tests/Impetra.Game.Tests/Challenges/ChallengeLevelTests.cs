/*
 * Plays the run's first level as a challenge room and compares what the level announced, recorded
 * and paid out. A ChallengeLevel puts the chosen task and reward into the game, and PlayLevel taps
 * the level through to its end. While it runs, ChallengeLevel collects the popups and photographs
 * the player's holdings around the grant, so the assertions read that record afterwards. The
 * outcome rests on the seed in the row together with the task's parameter, so a change to how
 * battles draw random numbers can call for new seeds.
 */
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Kind = Impetra.Game.Progression.ChallengeTask.ChallengeType;
using Reward = Impetra.Game.Progression.ChallengeReward.RewardTypes;

namespace Impetra.Game.Tests.Challenges;

/// <summary>Challenge levels of the real battle scene, played by taps on fixed seeds: each task kind met and broken, each reward kind granted.</summary>
public sealed class ChallengeLevelTests
{
    /// <summary>
    /// A budget of 7200 frames: a level that has not ended by then fails the assertion on PlayLevel
    /// instead of running on.
    /// </summary>
    private const int FramesPerLevel = 30 * 60 * 4;

    /// <summary>
    /// Rows give the task and its parameter, the seed, the guards switch, the reward and its
    /// amount, and the first text shown. ChainXTimes with parameter 1 is met on seed 9 but broken
    /// on seed 1 in the test below, so seeds cannot be swapped freely.
    /// </summary>
    [Theory]
    [InlineData(Kind.NoDamage, 0, 1, true, Reward.GainGold, 40, "Take no damage.")]
    [InlineData(Kind.WinInXTurnsPerEnemy, 10, 1, true, Reward.GainMaxHealth, 3, "Win in X turns.")]
    [InlineData(Kind.ParryXTimes, 1, 1, true, Reward.GainMaxImpetra, 2, "Parry 0/1 times.")]
    [InlineData(Kind.ChainXTimes, 1, 9, true, Reward.GainRandomRelic, 0, "Chain 0/1 attacks.")]
    [InlineData(Kind.DontRest, 0, 1, true, Reward.VoidRegion, 0, "Don't rest this level.")]
    [InlineData(Kind.DontAttackFirst, 0, 1, true, Reward.GainGems, 25, "Don't attack first")]
    [InlineData(Kind.ImpetraLimit, 0, 1, false, Reward.FullHeal, 0, "Start every turn with at least 0<sprite index=2>")]
    public void A_task_met_grants_its_reward_once_and_ends_the_challenge(Kind kind, int parm, int seed, bool guards, Reward reward, int amount, string firstText)
    {
        using var level = new ChallengeLevel(seed, kind, parm, reward, amount, guards: guards);
        string? shownFirst = null;
        // Subscribing waits for the scene to load, when the event manager can be reached, and must
        // be arranged before OpenBattle. Later texts such as "Parry 1/1 times." also arrive here,
        // and ??= keeps the first.
        level.Game.Game.Scenes.SceneLoaded += _ => Impetra.Game.Foundation.EventManager.instance?.SubscribeToEvent(
            Impetra.Game.Foundation.EventManager.EventTypes.ShowChallengeText, typeof(DisplayTextBoxEventArgs),
            e => shownFirst ??= ((DisplayTextBoxEventArgs)e).text);
        level.Game.OpenBattle();
        Assert.True(level.Game.PlayLevel(FramesPerLevel), level.Game.Frozen ?? level.Game.Describe());

        Assert.Equal(firstText, shownFirst);
        Assert.Equal(1, level.Game.DialogsAnswered);
        Assert.True(level.Succeeded, string.Join(" | ", level.Popups));
        Assert.False(level.Failed);
        Assert.True(level.Record!.isComplete);
        // The mark stays on the room after success; with the completed record it tells a later
        // lookup that this challenge is over.
        Assert.Equal(level.Room!.Value, level.Game.Saves.challengeRewardLoadout.regionLevelOfChallengeInProgress);
        // The expected label comes from the game's own factories, fed the same kind and amount, so
        // a change of wording does not break the test.
        var label = ChallengeReward.InitializeFactories().ExecuteCreation(
            ChallengeRewardModel.InitializeFactories().ExecuteCreation(reward, 1, [amount.ToString(System.Globalization.CultureInfo.InvariantCulture)])).GainRewardString();
        Assert.Contains("Challenge complete!\n" + label, level.Popups);
        Assert.Equal("Reward: " + label, level.Prompt!.rewardText);

        // The two snapshots enclose the grant alone, so gold or damage from the rest of the level
        // cannot blur the difference.
        var before = level.BeforeReward!;
        var after = level.AfterReward!;
        switch (reward)
        {
            case Reward.GainGold:
                Assert.Equal(before.gold + amount, after.gold);
                break;
            case Reward.GainMaxHealth:
                // Current health rises along with the maximum: with amount 3, 50 of 60 would
                // become 53 of 63.
                Assert.Equal((before.maximumHealth + amount, before.health + amount), (after.maximumHealth, after.health));
                break;
            case Reward.GainMaxImpetra:
                Assert.Equal(before.maximumImpetra + amount, after.maximumImpetra);
                break;
            case Reward.GainRandomRelic:
                var gained = Assert.Single(after.relics.Except(before.relics));
                Assert.Contains(gained, level.Game.Saves.playerUnlockables.unlockedRelics);
                Assert.True(gained < 1000);
                break;
            case Reward.FullHeal:
                // Without this check a player at full health would pass the next assertion even if
                // the heal did nothing.
                Assert.True(before.health < before.maximumHealth, "the player was hurt before the heal");
                Assert.Equal(after.maximumHealth, after.health);
                break;
            case Reward.VoidRegion:
                // The portal is the next turn, spared by the level's end.
                Assert.Equal(nameof(EnterPortalTurn), after.nextTurn);
                break;
            case Reward.GainGems:
                // The gem burst credits the account the moment it starts.
                Assert.Equal([amount], level.GemBursts);
                Assert.Equal(before.gems + amount, after.gems);
                break;
        }
        // Ending it once more grants nothing: the task no longer listens.
        Assert.Single(level.Popups, p => p.StartsWith("Challenge", StringComparison.Ordinal));
        Assert.Empty(level.Game.Faults);
    }

    /// <summary>
    /// Parameters such as 50 parries or 99 impetra put the goal out of reach, while DontAttackFirst
    /// has the same parameter as above and breaks through seed 3 instead of 1.
    /// </summary>
    [Theory]
    [InlineData(Kind.NoDamage, 0, 1, false)]
    [InlineData(Kind.WinInXTurnsPerEnemy, 1, 1, true)]
    [InlineData(Kind.ParryXTimes, 50, 1, true)]
    [InlineData(Kind.ChainXTimes, 1, 1, true)]
    [InlineData(Kind.DontRest, 0, 1, true)]
    [InlineData(Kind.DontAttackFirst, 0, 3, true)]
    [InlineData(Kind.ImpetraLimit, 99, 1, true)]
    public void A_task_broken_reports_the_failure_and_grants_nothing(Kind kind, int parm, int seed, bool guards)
    {
        using var level = new ChallengeLevel(seed, kind, parm, Reward.GainGold, 40, guards: guards);
        level.Game.OpenBattle();
        // The other kinds are broken by ordinary play; resting needs a deliberate tap, made once
        // the dialog is answered and the button can be reached.
        if (kind == Kind.DontRest)
        {
            // The player rests at the first chance, with the real button.
            Assert.True(level.Game.PlayUntil(() => level.Game.DialogsAnswered > 0 && level.Game.Turns?.CurrentTurn is PlanningTurn
                && level.Game.TryUIRect("RestButton") is { } rest && UIInspector.IsVisible(rest) && level.Game.Reachable(rest), 30 * 20), level.Game.Describe());
            level.Game.Headless.TapNow(level.Game.UIRect("RestButton"));
            // No frame is stepped between the tap and this check, so the failure has to be raised
            // while the tap is handled.
            Assert.True(level.Failed, "resting broke the task at once");
        }
        Assert.True(level.Game.PlayLevel(FramesPerLevel), level.Game.Frozen ?? level.Game.Describe());

        Assert.True(level.Failed, string.Join(" | ", level.Popups));
        Assert.False(level.Succeeded);
        Assert.Null(level.BeforeReward);
        Assert.Single(level.Popups, p => p.StartsWith("Challenge", StringComparison.Ordinal));
        // A broken task is complete too: the flag says the challenge has ended, not that it was
        // met.
        Assert.True(level.Record!.isComplete);
        Assert.Empty(level.Game.Faults);
    }
}
