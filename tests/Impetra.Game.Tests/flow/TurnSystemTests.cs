/*
 * Tests the turn system's queue and loop frame by frame: registering, start delays, pausing,
 * cancelling, requeueing, inserting, game over and giving up on stuck turns. Most tests call
 * FlowScene.Begin, which returns after frame 1 with the first turn taken but not yet run; a turn
 * without delay then runs in the next frame. Scripted turns record their start frames and complete
 * at once or when the test says so. Checks made without a frame in between show what happens
 * inside the publish or completion itself, so adding or removing a frame changes what a test
 * proves.
 */
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using P = Impetra.Game.Flow.TurnSystem.PauseState;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Flow;

public sealed class TurnSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so queue, log and frame count start
    /// afresh.
    /// </summary>
    private readonly FlowScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private const string GameOverLine = "Game over!";

    /// <summary>
    /// Expected lines are built by the game's own logger, so these tests do not depend on its
    /// message format.
    /// </summary>
    private static string Debug(string msg) => Logger.GenerateDebugMessage(Logger.Type.turnSystem, msg);

    private static string Info(string msg) => Logger.GenerateInfoMessage(Logger.Type.turnSystem, msg);

    private void Register(ITurnEvent turn) => _scene.Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(turn));

    [Fact]
    public void The_set_up_turn_is_registered_when_the_system_starts_and_taken_first()
    {
        var turns = _scene.AddTurnSystem();

        _scene.Frame();

        Assert.Contains(Debug("Registering turn TurnSetupTurn during None"), _scene.Lines);
        var first = Assert.IsType<TurnSetupTurn>(turns.CurrentTurn);
        Assert.Equal(0f, first.waitBeforeStartingTime);
        Assert.Empty(turns.QueuedTurns);
        // Taking a turn and announcing it are separate steps: the turn is current after frame 1,
        // but TurnChange comes only when its start delay is over.
        Assert.Empty(_scene.Announced);
    }

    [Fact]
    public void An_empty_queue_writes_game_over_twice_and_the_loop_stays_stopped()
    {
        var a = new AlphaTurn();
        var turns = _scene.Begin(a);
        Assert.Equal(0, a.Runs);

        _scene.Frame();
        Assert.Equal(1, a.Runs);
        Assert.Contains(Info("Starting turn AlphaTurn"), _scene.Lines);
        Assert.Equal(2, _scene.Count(GameOverLine));

        // Neither a new turn nor a cancel of the finished one starts the loop again.
        var late = new BetaTurn();
        // The turn is accepted into the queue, but nothing takes it any more.
        Register(late);
        _scene.Cancel();
        _scene.Frames(5);

        Assert.Equal(0, late.Runs);
        Assert.Equal<ITurnEvent>([late], turns.QueuedTurns);
        Assert.Equal(2, _scene.Count(GameOverLine));
        Assert.Equal([typeof(AlphaTurn)], _scene.Announced);
    }

    [Fact]
    public void A_requeued_turn_runs_behind_the_turns_it_registered()
    {
        var order = new List<FakeTurn>();
        var a = new AlphaTurn { Order = order };
        var b = new BetaTurn { Order = order };
        var cycle = new CycleTurn(requeue: true) { Order = order };
        // The hook runs before the turn completes, so a and b are queued first and the requeued
        // cycle lands behind them.
        cycle.OnRun = t =>
        {
            if (t.Runs == 1)
            {
                Register(a);
                Register(b);
            }
            // Requeue is read after this hook, so clearing it here ends the cycle after its second
            // run.
            if (t.Runs == 2) t.Requeue = false;
        };
        _scene.Begin(cycle);

        // Frame 1 has passed; the four runs fall in frames 2 to 5, and the remaining frames would
        // show an unwanted fifth.
        _scene.Frames(6);

        Assert.Equal<FakeTurn>([cycle, a, b, cycle], order);
        Assert.Equal([typeof(CycleTurn), typeof(AlphaTurn), typeof(BetaTurn), typeof(CycleTurn)], _scene.Announced);
        Assert.Contains(Debug("Registering turn AlphaTurn during CycleTurn"), _scene.Lines);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Completion_requeues_only_when_asked_and_not_disabled(bool asks, bool disabled, bool requeued)
    {
        var a = new AlphaTurn(completeAtOnce: false);
        var b = new BetaTurn(completeAtOnce: false);
        var turns = _scene.Begin(a, b);
        _scene.Frame();
        turns.disableAutoRequeue = disabled;

        a.Complete(asks);

        Assert.Same(b, turns.CurrentTurn);
        Assert.Equal(requeued, turns.QueuedTurns.Contains(a));
        // The flag holds for one completion only: the turn system clears it while handling that
        // completion, even if the turn did not ask to be requeued.
        Assert.False(turns.disableAutoRequeue);
    }

    [Fact]
    public void Each_turn_waits_its_start_delay_in_game_time_and_a_zero_time_scale_holds_it()
    {
        var a = new AlphaTurn(delay: 0.5f);
        _scene.Begin(a);

        // Taken in frame 1 at 0.125 s, due at 0.625 s: frame 5.
        _scene.RunToFrame(4);
        Assert.Equal(0, a.Runs);
        _scene.Host.Host.Clock.TimeScale = 0f;
        _scene.Frames(10);
        Assert.Equal(0, a.Runs);
        _scene.Host.Host.Clock.TimeScale = 1f;
        // Four frames, ten frozen ones and this one make 15. The frozen frames add no game time,
        // so the last 0.125 s of the delay passes here.
        _scene.Frame();
        Assert.Equal([15], a.StartFrames);
    }

    /// <summary>
    /// The second case adds one reason twice and removes it once, which unpauses; counting would
    /// leave it paused. The last removes a reason that was not set, which has no effect.
    /// </summary>
    [Theory]
    [InlineData(new[] { P.AttackAction }, new P[0], true)]
    [InlineData(new[] { P.AttackAction, P.AttackAction }, new[] { P.AttackAction }, false)]
    [InlineData(new[] { P.AttackAction, P.SaveLoad }, new[] { P.AttackAction }, true)]
    [InlineData(new P[0], new[] { P.SaveLoad }, false)]
    public void Pause_reasons_are_a_set(P[] added, P[] removed, bool paused)
    {
        var turns = _scene.Begin(new AlphaTurn(completeAtOnce: false));

        foreach (var r in added) _scene.Pause(r);
        foreach (var r in removed) _scene.Resume(r);

        Assert.Equal(paused, turns.paused);
    }

    [Fact]
    public void A_pause_during_the_start_delay_waits_the_whole_delay_again()
    {
        var a = new AlphaTurn(delay: 0.5f);
        _scene.Begin(a);

        _scene.RunToFrame(3);
        _scene.Pause(P.AttackAction);
        // The delay expires in frame 5 while paused, so a second full wait starts there.
        _scene.RunToFrame(5);
        _scene.Resume(P.AttackAction);
        _scene.RunToFrame(8);
        Assert.Equal(0, a.Runs);
        // The second wait of 0.5 s is four frames from frame 5, so the turn starts in frame 9
        // although the pause ended right after frame 5.
        _scene.Frame();

        Assert.Equal([9], a.StartFrames);
    }

    [Fact]
    public void A_turn_that_completes_while_paused_is_requeued_at_once_and_the_next_waits_for_unpause_then_its_delay()
    {
        var a = new AlphaTurn(requeue: true);
        var b = new BetaTurn(delay: 0.5f);
        // Pausing inside the run means that the completion following it already happens under a
        // pause. Requeue is true on the first run only.
        a.OnRun = t =>
        {
            t.Requeue = t.Runs == 1;
            _scene.Pause(P.AttackAction);
        };
        var turns = _scene.Begin(a, b);

        _scene.Frame();
        Assert.Equal([2], a.StartFrames);
        Assert.Equal<ITurnEvent>([b, a], turns.QueuedTurns);
        // The finished turn is back in the queue and still current at the same time, because the
        // next turn is not taken until the pause ends.
        Assert.Same(a, turns.CurrentTurn);

        _scene.RunToFrame(4);
        _scene.Resume(P.AttackAction);
        // Frame 5 sees no reason and takes b, whose 0.5 s run from there.
        _scene.Frame();
        Assert.Same(b, turns.CurrentTurn);
        _scene.RunToFrame(8);
        Assert.Equal(0, b.Runs);
        // Four frames after b was taken in frame 5 its delay is over, so the wait for the unpause
        // does not count towards it.
        _scene.Frame();
        Assert.Equal([9], b.StartFrames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancel_during_the_start_delay_drops_the_turn_and_takes_the_next(bool paused)
    {
        // Requeue is set to show that a cancelled turn is dropped even if it would have asked to
        // return.
        var a = new AlphaTurn(delay: 0.5f, requeue: true);
        var b = new BetaTurn(completeAtOnce: false);
        var turns = _scene.Begin(a, b);
        if (paused) _scene.Pause(P.SaveLoad);

        _scene.Cancel();

        Assert.Contains(Debug("Canceling AlphaTurn turn."), _scene.Lines);
        Assert.DoesNotContain(a, turns.QueuedTurns);
        if (paused)
        {
            // Under a pause the cancelled turn stays current, since no next turn may be taken; the
            // first frame after the resume takes b. Without a pause b is current as soon as the
            // cancel returns.
            Assert.Same(a, turns.CurrentTurn);
            _scene.Frames(3);
            Assert.Same(a, turns.CurrentTurn);
            _scene.Resume(P.SaveLoad);
            _scene.Frame();
        }
        Assert.Same(b, turns.CurrentTurn);
        _scene.Frames(10);

        Assert.Equal(0, a.Runs);
        Assert.DoesNotContain(typeof(AlphaTurn), _scene.Announced);
        Assert.Equal(1, b.Runs);
    }

    [Fact]
    public void A_cancelled_running_turn_is_not_heard_when_it_completes_later()
    {
        var a = new AlphaTurn(completeAtOnce: false);
        var b = new BetaTurn(completeAtOnce: false);
        var c = new GammaTurn();
        var turns = _scene.Begin(a, b, c);
        _scene.Frame();
        Assert.Equal(1, a.Runs);

        _scene.Cancel();
        Assert.Same(b, turns.CurrentTurn);
        // The late completion asks for a requeue, yet it must neither put a back in the queue nor
        // end b, which is now running.
        a.Complete(requeue: true);

        Assert.Same(b, turns.CurrentTurn);
        Assert.Equal<ITurnEvent>([c], turns.QueuedTurns);
    }

    [Fact]
    public void A_cancel_from_a_TurnChange_handler_stops_the_announced_turn_from_running()
    {
        var a = new AlphaTurn();
        var b = new BetaTurn(completeAtOnce: false);
        _scene.Bus.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e =>
        {
            // The cancel runs inside the announcement, before the turn's DoTurn, and makes b
            // current. When the handler returns, the turn system sees that the current turn has
            // changed and leaves a alone.
            if (((SendObjectEventArgs<Type>)e).value == typeof(AlphaTurn)) _scene.Cancel();
        });
        var turns = _scene.Begin(a, b);

        _scene.Frame();

        Assert.Equal(0, a.Runs);
        Assert.Same(b, turns.CurrentTurn);
        Assert.Contains(Debug("WaitAndDoNextTurn: AlphaTurn is not the same as BetaTurn, canceling turn"), _scene.Lines);
        // Taken during frame 2, b still gets its own start and runs in frame 3.
        _scene.Frame();
        Assert.Equal(1, b.Runs);
    }

    [Fact]
    public void A_cancel_from_a_TurnChange_handler_with_nothing_queued_stops_the_loop_without_running_the_turn()
    {
        var a = new AlphaTurn();
        // Here the cancel finds no further turn, so the loop ends as it does for an empty queue,
        // with both game over lines.
        _scene.Bus.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), _ => _scene.Cancel());
        _scene.Begin(a);

        _scene.Frames(3);

        Assert.Equal(0, a.Runs);
        Assert.Equal(2, _scene.Count(GameOverLine));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancel_after_a_held_completion_starts_exactly_one_next_turn(bool pauseLiftedFirst)
    {
        var a = new AlphaTurn(completeAtOnce: false);
        var b = new BetaTurn(completeAtOnce: false);
        var c = new GammaTurn(completeAtOnce: false);
        var turns = _scene.Begin(a, b, c);
        _scene.Frame();
        _scene.Pause(P.AttackAction);
        // The completion is held because of the pause: a stays current and the next turn is still
        // owed. The cancel below must not add a second start to that one.
        a.Complete();
        Assert.Same(a, turns.CurrentTurn);

        if (pauseLiftedFirst)
        {
            // The per-frame check has not looked yet.
            _scene.Resume(P.AttackAction);
            _scene.Cancel();
        }
        else
        {
            // In this order the per-frame check runs once after the cancel while still paused, and
            // only then is the pause lifted.
            _scene.Cancel();
            _scene.Frame();
            _scene.Resume(P.AttackAction);
        }
        _scene.Frames(4);

        Assert.Same(b, turns.CurrentTurn);
        Assert.Equal(1, b.Runs);
        // b does not complete by itself, so c leaving the queue would mean that two turns had been
        // taken.
        Assert.Equal<ITurnEvent>([c], turns.QueuedTurns);
        Assert.Equal(0, c.Runs);
    }

    [Theory]
    [InlineData(false, 1)]
    // A won level ends its battle the same way, but it is no game over.
    [InlineData(true, 0)]
    public void GameOver_keeps_only_the_portal_turn_and_lets_the_running_turn_finish(bool won, int gameOverLines)
    {
        var running = new AlphaTurn(completeAtOnce: false);
        var portal = new EnterPortalTurn();
        // Two of the queued turns are derived classes: the portal variant is dropped because only
        // the exact portal class is kept, and the store turn goes with the rest.
        var turns = _scene.Begin(running, new BetaTurn(), new CycleTurn(), portal, new PortalVariantTurn(), new StoreLikeTurn());
        _scene.Frame();
        Assert.Equal(1, running.Runs);

        _scene.Publish(E.GameOver, new SendObjectEventArgs<bool>(won));
        var end = new GammaTurn();
        // Registering still works after the game is over, and the new turn goes behind the portal
        // turn that was kept.
        Register(end);

        Assert.Equal(gameOverLines, _scene.Count(GameOverLine));
        Assert.Equal<ITurnEvent>([portal, end], turns.QueuedTurns);
        Assert.Same(running, turns.CurrentTurn);

        running.Complete();
        _scene.Frame();
        Assert.Equal(typeof(EnterPortalTurn), _scene.Announced[^1]);
    }

    [Fact]
    public void Prepend_puts_a_turn_next_and_InsertTurn_goes_before_the_first_turn_of_the_exact_class()
    {
        var first = new GammaTurn(completeAtOnce: false);
        var a = new AlphaTurn();
        var storeOne = new StoreLikeTurn();
        var b = new BetaTurn();
        var storeTwo = new StoreLikeTurn();
        var turns = _scene.Begin(first, a, storeOne, b, storeTwo);
        // The count is compared after the prepend and the first insert, to show that neither
        // writes a registration line.
        var linesBefore = _scene.Lines.Count();

        var head = new BetaTurn();
        _scene.Publish(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(head));
        var beforeStore = new AlphaTurn();
        _scene.Publish(E.InsertTurn, new InsertTurnArgs(beforeStore, typeof(StoreLikeTurn)));
        Assert.Equal(linesBefore, _scene.Lines.Count());

        // Only the exact class counts, and the current turn is not searched.
        var behindAll = new BetaTurn();
        // StoreLikeTurn derives from CycleTurn but does not match it, so no place is found and the
        // turn goes to the end, as an ordinary registration does.
        _scene.Publish(E.InsertTurn, new InsertTurnArgs(behindAll, typeof(CycleTurn)));
        var behindCurrent = new AlphaTurn();
        _scene.Publish(E.InsertTurn, new InsertTurnArgs(behindCurrent, typeof(GammaTurn)));

        Assert.Equal<ITurnEvent>([head, a, beforeStore, storeOne, b, storeTwo, behindAll, behindCurrent], turns.QueuedTurns);
        // One line comes from b in Begin and one from behindAll, whose insert fell back to
        // registering; the prepended head wrote none.
        Assert.Equal(2, _scene.Count(Debug("Registering turn BetaTurn during GammaTurn")));
    }

    [Fact]
    public void A_turn_system_started_while_the_save_controller_is_paused_holds_the_first_turn()
    {
        // The application went out of focus before the battle scene loaded: the save controller holds the game.
        global::Impetra.Game.Progression.SaveLoadController.Required.paused = true;
        var a = new AlphaTurn();
        var turns = _scene.Begin(a);

        Assert.Contains(Debug("TurnSystem started with SaveLoad paused!"), _scene.Lines);
        Assert.True(turns.paused);
        _scene.Frames(5);
        Assert.Equal(0, a.Runs);

        // Lifting that one reason is enough, and the turn then runs in the next frame.
        _scene.Resume(P.SaveLoad);
        _scene.Frame();
        Assert.Equal(1, a.Runs);
    }

    /// <summary>
    /// The relation goes one way: a store turn counts as a cycle turn, but not the reverse, and
    /// null, meaning no announced turn, matches nothing.
    /// </summary>
    [Theory]
    [InlineData(typeof(CycleTurn), typeof(CycleTurn), true, true)]
    [InlineData(typeof(StoreLikeTurn), typeof(CycleTurn), true, false)]
    [InlineData(typeof(CycleTurn), typeof(StoreLikeTurn), false, false)]
    [InlineData(typeof(AlphaTurn), typeof(CycleTurn), false, false)]
    [InlineData(null, typeof(CycleTurn), false, false)]
    public void TurnClass_tells_a_class_or_derived_from_the_exact_class(Type? announced, Type asked, bool isOrDerived, bool exact)
    {
        Assert.Equal(isOrDerived, TurnClass.Is(announced, asked));
        // The generic forms fix the asked class at compile time, so they are checked only in the
        // cases that ask for CycleTurn.
        if (asked == typeof(CycleTurn))
        {
            Assert.Equal(isOrDerived, TurnClass.Is<CycleTurn>(announced));
            Assert.Equal(exact, TurnClass.IsExactly<CycleTurn>(announced));
        }
    }

    [Fact]
    public void TurnChange_announces_the_concrete_class_of_a_derived_turn()
    {
        _scene.Begin(new StoreLikeTurn());
        _scene.Frame();

        var announced = Assert.Single(_scene.Announced);
        // The runtime class is announced, so a listener can tell a derived turn from its base and
        // still match it as one.
        Assert.Equal(typeof(StoreLikeTurn), announced);
        Assert.True(TurnClass.Is<CycleTurn>(announced));
        Assert.False(TurnClass.IsExactly<CycleTurn>(announced));
    }

    /// <summary>Waits for an event of the battle that never comes.</summary>
    private sealed class LostEventTurn : FakeTurn, IWaitingTurn
    {
        public LostEventTurn() : base(completeAtOnce: false)
        {
        }

        /// <summary>
        /// This text ends up in the error line after "has waited 30 s for".
        /// </summary>
        public string WaitsFor => "an event that never comes";
    }

    /// <summary>
    /// A turn waiting for the battle's own events is ended with an error after 30 s of game time, paused time not
    /// counted; a turn waiting for the player (the planning turn, a room) waits as long as the player likes.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Only_a_turn_waiting_for_the_battle_is_given_up_after_thirty_seconds(bool waitsForBattle, bool pausedMeanwhile, bool givenUp)
    {
        // AlphaTurn does not implement IWaitingTurn, so it stands for a turn that may wait without
        // limit.
        FakeTurn stuck = waitsForBattle ? new LostEventTurn() : new AlphaTurn(completeAtOnce: false);
        var next = new BetaTurn();
        _scene.Begin(stuck, next);
        _scene.Frame();
        Assert.Equal(1, stuck.Runs);
        if (pausedMeanwhile) _scene.Host.Host.Clock.TimeScale = 0f;

        // 30 s at 0.125 s a frame is 240 frames; two more leave room for ending the stuck turn and
        // running the next.
        _scene.Frames((int)(TurnSystem.StuckSeconds / FlowScene.Step) + 2);

        Assert.Equal(givenUp ? 1 : 0, next.Runs);
        var errors = _scene.Host.Log.Where(l => l.kind == Impetra.Engine.LogKind.Error).Select(l => l.text).ToList();
        if (givenUp) Assert.Equal([Logger.GenerateErrorMessage(Logger.Type.turnSystem, "LostEventTurn has waited 30 s for an event that never comes; ending it so the battle goes on")], errors);
        else Assert.Empty(errors);
    }

    /// <summary>No turn of the game needs a tick: calling one does nothing.</summary>
    [Fact]
    public void Every_turn_of_the_game_does_nothing_in_its_tick()
    {
        // Searches the game's assembly only, so the scripted turns of the tests are not included;
        // a new turn class of the game is covered without being listed here.
        var turns = typeof(ITurnEvent).Assembly.GetTypes().Where(t => typeof(ITurnEvent).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }).ToList();
        // Guards against a filter that finds nothing, which would let the loop pass without
        // checking a turn.
        Assert.Contains(typeof(EnterPortalTurn), turns);
        foreach (var type in turns)
        {
            // Creates the object without running a constructor, since the turns' constructors may
            // need arguments. Its fields hold default values, so only a NotImplementedException is
            // judged below.
            var turn = (ITurnEvent)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            var thrown = Record.Exception(turn.Tick);
            Assert.True(thrown is not NotImplementedException, type.Name + ".Tick is not implemented");
        }
    }
}
