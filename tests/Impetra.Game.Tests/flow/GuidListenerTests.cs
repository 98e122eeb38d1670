/*
 * Tests that a GuidListener turn holds the turn queue until its own id is reported through
 * GuidComplete, whether the report comes while it is current or while it is still queued.
 * FlowScene supplies the bus and turn system, and frames are run by hand to separate what happens
 * at once from what needs a frame.
 */
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Flow;

public sealed class GuidListenerTests : IDisposable
{
    private readonly FlowScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static readonly Guid Id = new("0f8fad5b-d9cb-469f-a165-70867728950e");

    private void Report(Guid id) => _scene.Publish(E.GuidComplete, new SendObjectEventArgs<Guid>(id));

    [Fact]
    public void A_prepended_listener_holds_the_queue_until_its_id_is_reported()
    {
        var running = new AlphaTurn(completeAtOnce: false);
        var next = new BetaTurn(completeAtOnce: false);
        var turns = _scene.Begin(running, next);
        _scene.Frame();
        var listener = new GuidListener(Id);
        _scene.Publish(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(listener));
        running.Complete();
        _scene.Frames(5);
        Assert.Same(listener, turns.CurrentTurn);

        // A foreign id must leave the listener current and incomplete.
        Report(Guid.NewGuid());
        _scene.Frames(2);
        Assert.Same(listener, turns.CurrentTurn);
        Assert.False(listener.turnComplete);

        // No frame runs after this report, so the checks below show that completion and taking the
        // next turn happen inside the publish.
        Report(Id);
        Assert.Contains("0f8fad5b-d9cb-469f-a165-70867728950e Guid complete!", _scene.Lines);
        Assert.True(listener.turnComplete);
        Assert.Same(next, turns.CurrentTurn);
        Assert.DoesNotContain(listener, turns.QueuedTurns);
    }

    [Fact]
    public void An_id_reported_before_the_listener_runs_completes_it_as_soon_as_it_starts()
    {
        var running = new AlphaTurn(completeAtOnce: false);
        var listener = new GuidListener(Id);
        var next = new BetaTurn(completeAtOnce: false);
        var turns = _scene.Begin(running, listener, next);
        _scene.Frame();

        // The listener hears its id while still queued: only its flag changes, and the queue keeps
        // its order.
        Report(Id);
        Assert.True(listener.turnComplete);
        Assert.Same(running, turns.CurrentTurn);
        Assert.Equal<ITurnEvent>([listener, next], turns.QueuedTurns);

        running.Complete();
        Assert.Same(listener, turns.CurrentTurn);
        // This frame starts the listener, which completes at once; next becomes current but is
        // announced and run a frame later.
        _scene.Frame();

        Assert.Equal(typeof(GuidListener), _scene.Announced[^1]);
        Assert.Same(next, turns.CurrentTurn);
        _scene.Frame();
        Assert.Equal(1, next.Runs);
    }
}
