/*
 * Follows one parry challenge on screen from its announcement to its end, with two parries needed
 * so that a count in between can be seen. The dialog is first left open and inspected, then closed
 * by its button. After that the level plays on while the test compares the box with the
 * challenge's record, and at success checks that the panel has slid out.
 */
using Impetra.Engine.UI;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Kind = Impetra.Game.Progression.ChallengeTask.ChallengeType;
using Reward = Impetra.Game.Progression.ChallengeReward.RewardTypes;

namespace Impetra.Game.Tests.Challenges;

/// <summary>The challenge box and the "New Challenge" dialog on the battle screen, as a challenge starts, counts and ends.</summary>
public sealed class ChallengePromptTests
{
    [Fact]
    public void The_dialog_announces_both_lines_the_box_follows_the_count_and_slides_away_at_the_end()
    {
        using var level = new ChallengeLevel(1, Kind.ParryXTimes, 2, Reward.GainMaxImpetra, 2);
        var game = level.Game;
        game.OpenBattle();
        // RunUntil steps frames without answering dialogs, so the box is still open for
        // inspection.
        Assert.True(game.Headless.RunUntil(() => game.All<UIBlock>().Any(), 30 * 20), game.Describe());
        game.Headless.RunFrames(10);

        // The dialog and BoxText keep the trailing newline; the prompt's label shows the same text
        // without it.
        const string lines = "Parry 0/2 times.\nReward: +2<sprite index=2>max\n";
        var dialog = game.All<UIBlock>().Single();
        var texts = dialog.GameObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Equal(["New Challenge", lines, "Ok"], texts);
        Assert.Contains(dialog.GameObject.GetComponentsInChildren<Image>(), i => i.Sprite?.Name == ChallengeRewardPrompt.Icon);
        var prompt = level.Prompt!;
        Assert.Equal(lines, prompt.BoxText);
        Assert.Equal(lines.TrimEnd('\n'), prompt.promptText!.Text);
        var panel = prompt.GetComponent<SlidingPanelComponent>()!;
        Assert.Equal(panel.ShownPosition(), ((RectTransform)prompt.Transform).AnchoredPosition);

        game.TapCaption("Ok");
        Assert.True(dialog.IsDisposed);

        Assert.True(game.PlayUntil(() => level.Record is ParryXTimesChallengeTaskModel { numTimesParried: 1 }, 30 * 120), game.Describe());
        Assert.Equal("Parry 1/2 times.\nReward: +2<sprite index=2>max", prompt.promptText.Text);

        Assert.True(game.PlayUntil(() => level.Succeeded, 30 * 120), game.Describe());
        // The panel needs some frames to slide out before its position can equal the hidden one.
        game.Headless.RunFrames(15);
        Assert.Equal(panel.HiddenPosition(), ((RectTransform)prompt.Transform).AnchoredPosition);
        // Hidden, not forgotten: the texts stay until a new one comes.
        Assert.Equal("Parry 2/2 times.", prompt.challengeText);
        Assert.Equal("Reward: +2<sprite index=2>max", prompt.rewardText);
        Assert.Empty(game.All<UIBlock>());
    }
}
