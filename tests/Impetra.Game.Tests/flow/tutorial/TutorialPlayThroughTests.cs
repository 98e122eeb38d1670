using Impetra.Game.Flow;
using Impetra.Game.Services;
using Xunit;

namespace Impetra.Game.Tests.Tutorial;

public sealed class TutorialPlayThroughTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_taps_through_the_tutorial_on_the_battle_scene_and_goes_on_into_the_first_run()
    {
        using var p = new TutorialPlayer();
        p.Open();
        Assert.False(p.Progress.tutorialComplete);

        // The tutorial's owner joins the training level at its set-up.
        TutorialController? tutorial = null;
        Assert.True(p.PlayUntil(() => (tutorial = p.Game.Find<TutorialController>()) != null, 30 * 10), p.Game.Describe());
        var bus = Impetra.Game.Foundation.EventManager.instance!;
        // The last lesson listens for the dummy's death on the tutorial's behalf, beside the tutorial's own watch.
        Assert.True(p.PlayUntil(() => p.Showing == "Defeat the enemy to complete the tutorial" || p.Progress.tutorialComplete, 30 * 60 * 12),
            p.Game.Describe());
        Assert.Equal(2, bus.OwnedCount(tutorial!));

        var finished = p.PlayUntil(() => p.Progress.tutorialComplete, 30 * 60 * 12);
        output.WriteLine(string.Join("\n", p.PromptsSeen));
        Assert.True(finished, $"turns {string.Join(" ", p.TurnLog.TakeLast(20))}; prompts: " + string.Join(" | ", p.PromptsSeen.TakeLast(6)) + "; " + p.Game.Describe());

        // The lesson is over with the dummy's death: its prompt goes at once, before the streak panel slides in
        // under where it stood.
        Assert.Null(p.Showing);

        Assert.Equal(1, p.MissedOnPurpose);
        Assert.True(p.Blocks >= BlockTestTurn.BlocksToPass);
        string[] expected =
        [
            "Attacks cost <sprite index=2> impetra. Tap the attack card.",
            "Tap now to parry and recover impetra <sprite index=2>",
            "If you're unfamiliar with an attack, you can also block at the cost of impetra.",
            "Tap an attack card again to start the turn.",
            "Tap and hold the screen to block",
            "Block or parry 0/3 attacks.",
            "Rest <sprite index=4> to recover full impetra <sprite index=2>, but you can only parry while resting.",
            "An attack with a larger speed <sprite index=3> value will go slower",
            "Attacks with the same weapon can be chained together",
            "Tap another attack card now.",
            "Tap another card when your attack hits the enemy.\nChain 2/2 attacks.",
            "Defeat the enemy to complete the tutorial",
        ];
        var order = expected.Select(t => p.PromptsSeen.IndexOf(t)).ToList();
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        // The failed defence left the count where it was: it went 0, 1, 2, 3 with nothing skipped.
        Assert.Equal(["0/3", "1/3", "2/3", "3/3"], p.PromptsSeen.Where(t => t.StartsWith("Block or parry")).Select(t => t[15..18]).Distinct());

        // The battle is over: the tutorial goes, and the lessons' listeners with it, while the training level's bus
        // still serves the level's end.
        var loads = p.Game.SceneLoads;
        Assert.True(p.PlayUntil(() => tutorial!.IsDestroyed, 30), p.Game.Describe());
        Assert.Equal(loads, p.Game.SceneLoads);
        Assert.Same(bus, Impetra.Game.Foundation.EventManager.instance);
        Assert.Equal(0, bus.OwnedCount(tutorial!));

        // The won training level leads into the run's next level, region 1 level 1, without a new-run set-up.
        Assert.True(p.PlayUntil(() => p.Game.SceneLoads > loads, 30 * 60), p.Game.Describe());
        Assert.Equal((1, 1, true), (p.Progress.regionNumber, p.Progress.levelNumber, p.Progress.inProgress));
        Assert.Empty(p.Game.Faults);
        Assert.Equal(["Started_BlockTutorial", "Started_ImpetraTutorial", "Started_SpeedTutorial", "Started_ComboTutorial", "Started_FinalTutorial"],
            AnalyticsClient.For(p.Game.Game).RecordedEvents());
    }
}
