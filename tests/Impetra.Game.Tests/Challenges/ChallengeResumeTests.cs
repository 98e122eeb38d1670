/*
 * Runs each challenge in two games that share one data path: the first is quit mid-level, the
 * second continues from the main menu. The first game must be closed before the second opens,
 * which the using block ensures. Both put the same task and reward into the tables, so a count
 * other than the starting one can come just from the saved record. The second game gets another
 * seed, and its shown texts are collected to prove where the count resumed.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Kind = Impetra.Game.Progression.ChallengeTask.ChallengeType;
using Reward = Impetra.Game.Progression.ChallengeReward.RewardTypes;

namespace Impetra.Game.Tests.Challenges;

/// <summary>A challenge left in the middle of its level (the window closed) and continued from the main menu.</summary>
public sealed class ChallengeResumeTests
{
    private const int FramesPerLevel = 30 * 60 * 4;

    /// <summary>
    /// Collects the task texts in the order shown. Call it before the battle opens or the game is
    /// continued, since it subscribes on scene load; the returned list keeps filling afterwards.
    /// </summary>
    private static List<string> TaskTexts(ChallengeLevel level)
    {
        var texts = new List<string>();
        level.Game.Game.Scenes.SceneLoaded += _ => EventManager.instance?.SubscribeToEvent(E.ShowChallengeText, typeof(DisplayTextBoxEventArgs),
            e => texts.Add(((DisplayTextBoxEventArgs)e).text));
        return texts;
    }

    [Fact]
    public void A_parry_count_is_kept_over_a_quit_and_the_continued_level_finishes_the_challenge()
    {
        string dataPath;
        int parried;
        using (var first = new ChallengeLevel(1, Kind.ParryXTimes, 3, Reward.GainMaxImpetra, 2))
        {
            dataPath = first.Game.Game.App.DataPath;
            first.Game.OpenBattle();
            Assert.True(first.Game.PlayUntil(() => first.Record is ParryXTimesChallengeTaskModel { numTimesParried: >= 1 }, FramesPerLevel), first.Game.Describe());
            // Taken from the record, not assumed to be 1, because the wait accepts one or more
            // parries.
            parried = ((ParryXTimesChallengeTaskModel)first.Record!).numTimesParried;
            // The quit has to fall inside a running challenge; an ended one would leave nothing to
            // resume.
            Assert.False(first.Succeeded || first.Failed);
            first.Game.Quit();
        }

        using var second = new ChallengeLevel(2, Kind.ParryXTimes, 3, Reward.GainMaxImpetra, 2, dataPath);
        var texts = TaskTexts(second);
        second.Game.ContinueFromMenu();
        Assert.True(second.Game.PlayUntil(() => second.Game.DialogsAnswered == 1, 30 * 10), second.Game.Describe());
        // The saved record goes on, not a fresh one from the table: the dialog and the box show the count reached.
        Assert.Equal($"Parry {parried}/3 times.", texts[0]);
        Assert.Contains($"Parry {parried}/3 times.", second.Prompt!.BoxText);
        // Read before the level is finished, so the +2 checked at the end is the reward of this
        // second session.
        var maxImpetra = second.Game.Saves.playerLoadout.playerModel.maximumImpetra;

        Assert.True(second.Game.PlayLevel(FramesPerLevel), second.Game.Frozen ?? second.Game.Describe());
        var record = Assert.IsType<ParryXTimesChallengeTaskModel>(second.Record);
        Assert.True(record.isComplete);
        Assert.True(second.Succeeded, string.Join(" | ", second.Popups) + " parried " + record.numTimesParried);
        // The count ends at exactly 3, the saved parries included, and goes no further once the
        // task is met.
        Assert.Equal(3, record.numTimesParried);
        Assert.Equal(maxImpetra + 2, second.Game.Saves.playerLoadout.playerModel.maximumImpetra);
        Assert.Empty(second.Game.Faults);
    }

    [Fact]
    public void A_turn_count_left_at_a_quit_is_shown_again_and_counts_down_from_there()
    {
        string dataPath;
        int left;
        using (var first = new ChallengeLevel(2, Kind.WinInXTurnsPerEnemy, 8, Reward.GainGold, 40))
        {
            dataPath = first.Game.Game.App.DataPath;
            var texts = TaskTexts(first);
            first.Game.OpenBattle();
            // The third text marks the second planning turn: the dialog says X, the first turn 8
            // and the second 7, so the quit comes with 7 left.
            Assert.True(first.Game.PlayUntil(() => texts.Count >= 3, FramesPerLevel), first.Game.Describe());
            Assert.Equal(["Win in X turns.", "Win in 8 turns.", "Win in 7 turns."], texts);
            left = ((WinInXTurnsPerEnemyChallengeTaskModel)first.Record!).numRemainingTurns;
            Assert.Equal(7, left);
            first.Game.Quit();
        }

        using var second = new ChallengeLevel(3, Kind.WinInXTurnsPerEnemy, 8, Reward.GainGold, 40, dataPath);
        var again = TaskTexts(second);
        second.Game.ContinueFromMenu();
        Assert.True(second.Game.PlayUntil(() => again.Count >= 2, FramesPerLevel), second.Game.Describe());
        // The first planning turn after the restart shows the count as it was left.
        Assert.Equal(["Win in X turns.", "Win in 7 turns."], again.Take(2));
        var record = (WinInXTurnsPerEnemyChallengeTaskModel)second.Record!;
        Assert.True(record.initialized);
        Assert.Equal(7, record.numRemainingTurns);
        Assert.Empty(second.Game.Faults);
    }
}
