/*
 * Tests both answers to a portal: entering, which splices region 5 into the run's level list and
 * ends the level as won, and declining, which closes the portal and frees the turn queue.
 * EnterPortalButton is called directly, and the results are read from the progress, the log and
 * the events the stage has recorded.
 */
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Flow;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Rooms;

public class PortalTests
{
    [Fact]
    public void Entering_puts_the_hidden_region_next_and_ends_the_level_as_won_once()
    {
        using var stage = new RoomStage();
        stage.Progress.InitializeLevels([(1, 1), (1, 2), (1, 3), (2, 1)]);
        stage.Progress.BeatLevel(); // on (1, 2)
        var buttons = stage.Run.Foundation.Add<EnterPortalButton>("portalButtons");
        stage.Frame();

        buttons.EnterPortal();
        // The second call may only log; the counts of one below would fail if it acted again.
        buttons.EnterPortal();

        // The three levels of region 5 go right behind the current (1, 2), and the rest of the run
        // follows unchanged.
        Assert.Equal([(1, 1), (1, 2), (5, 1), (5, 2), (5, 3), (1, 3), (2, 1)], stage.Progress.regionLevelNumberList);
        Assert.Contains(stage.Run.Foundation.Lines, l => l.Contains("Trying to enter portal room twice"));
        Assert.True(Assert.Single(stage.Sent<SendObjectEventArgs<bool>>(E.GameOver)).value);
        var end = Assert.IsType<LevelEndStandIn>(Assert.Single(stage.Sent<SendObjectEventArgs<ITurnEvent>>(E.RegisterTurn)).value);
        Assert.Equal(0f, end.waitBeforeStartingTime);
        Assert.Equal(1, stage.Count(E.CancelCurrentTurn));

        // Entering only changes the list; beating the level is what moves the run on to (5, 1).
        stage.Progress.BeatLevel();
        Assert.Equal((5, 1), (stage.Progress.regionNumber, stage.Progress.levelNumber));
    }

    [Fact]
    public void Declining_closes_the_portal_and_the_next_queued_turn_runs()
    {
        using var stage = new RoomStage();
        var buttons = stage.Run.Foundation.Add<EnterPortalButton>("portalButtons");
        var next = new AlphaTurn();
        var turns = stage.Run.Foundation.Add<TurnSystem>("turns");
        turns.MakeFirstTurn = () => new EnterPortalTurn();
        stage.Frame();
        stage.Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(next));
        stage.Seconds(0.5f);
        var portal = stage.All<PortalPostComponent>().Single();
        Assert.Equal(1, stage.Count(E.CreatePortal));
        // The queued turn waits for as long as the portal is undecided.
        Assert.Equal(0, next.Runs);

        // Picking the portal as a target shows its description as a relic tooltip and does not
        // enter it.
        stage.Publish(E.PickTarget, new SendObjectEventArgs<int>(portal.CharacterID));
        var tip = Assert.Single(stage.Sent<SendObjectEventArgs<RelicModel>>(E.ShowRelicTooltip)).value;
        Assert.Equal(("???", "Wherever this goes must be dangerous.."), (tip.relicName, tip.relicDescription));

        buttons.CancelPortal();
        stage.Seconds(0.5f);

        Assert.Equal(1, next.Runs);
        Assert.True(portal.IsDestroyed);
        Assert.False(buttons.entered);
        Assert.Equal(0, stage.Count(E.GameOver));
    }
}
