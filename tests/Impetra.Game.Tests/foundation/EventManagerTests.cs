/*
 * Pins down how the game's event bus treats listeners and publishers: running order, refusal of
 * records of the wrong type, nesting, exceptions and the change of scene. xUnit builds a new
 * instance of the class for each test, so each starts with its own host, bus and empty call list,
 * and Dispose shuts that host down afterwards. A test subscribes Listener methods or lambdas,
 * publishes, and then compares what they recorded, mostly strings in _calls, with the expected
 * order. Refused records are seen through the engine's log, which the host collects.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Foundation;

public sealed class EventManagerTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly EventManager _bus;
    /// <summary>
    /// Shared by the listeners of one test, so the order of its entries is the order in which they
    /// ran.
    /// </summary>
    private readonly List<string> _calls = new();

    public EventManagerTests() => _bus = _host.Add<EventManager>("bus");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes its name and the payload to the shared list, such as "a:7" for listener a and the
    /// integer record 7. On is an instance method, so a.On and b.On have different targets and can
    /// be told apart when unsubscribing.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void On(IGameEvent e) => calls.Add(name + ":" + Describe(e));
    }

    /// <summary>
    /// A record that is neither an integer nor empty falls back to its type name, so an unexpected
    /// delivery shows up as a readable difference in the compared lists instead of an exception.
    /// </summary>
    private static string Describe(IGameEvent e) => e switch
    {
        SendObjectEventArgs<int> i => i.value.ToString(),
        NoEventArgs => "none",
        _ => e.GetType().Name,
    };

    private static SendObjectEventArgs<int> Int(int v) => new(v);

    /// <summary>
    /// Picks refusals out of the host's log by the fixed words in their text. The query is lazy and
    /// reads the log afresh whenever it is enumerated, so a test can look before and after a
    /// publication.
    /// </summary>
    private IEnumerable<string> Refusals => _host.Lines.Where(l => l.Contains(" is not equal to "));

    [Fact]
    public void Listeners_run_at_once_in_subscription_order()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), a.On);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), b.On);

        _bus.TriggerEvent(E.TurnComplete, Int(7));

        // Compared right after TriggerEvent returns, with no frame run in between, so delivery has
        // to be synchronous.
        Assert.Equal(["a:7", "b:7"], _calls);
        Assert.Same(_bus, EventManager.instance);
    }

    [Fact]
    public void An_event_nobody_subscribed_to_is_dropped_without_a_word()
    {
        // Without a subscription there is no registered type to compare with, so records of two
        // different classes pass without a refusal.
        _bus.TriggerEvent(E.NotifyDeath, new NoEventArgs());
        _bus.TriggerEvent(E.NotifyDeath, Int(3));

        Assert.Empty(_calls);
        Assert.Empty(Refusals);
    }

    /// <summary>
    /// Each row pairs a record with the exact log line expected: the published type comes first and
    /// the registered one second, with generic arguments under their runtime names, so float
    /// appears as Single.
    /// </summary>
    public static TheoryData<IGameEvent, string> WrongRecords => new()
    {
        { new SendObjectEventArgs<float>(1f), "SendObjectEventArgs<Single> is not equal to SendObjectEventArgs<Int32>" },
        { new NoEventArgs(), "NoEventArgs is not equal to SendObjectEventArgs<Int32>" },
    };

    [Theory]
    [MemberData(nameof(WrongRecords))]
    public void A_record_of_another_type_is_refused_with_one_log_line(IGameEvent record, string line)
    {
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), new Listener("a", _calls).On);

        _bus.TriggerEvent(E.TurnComplete, record);

        Assert.Empty(_calls);
        Assert.Equal([line], Refusals);
        Assert.Equal(LogKind.Log, _host.Log.Single(l => l.text == line).kind);
    }

    private class BaseRecord : IGameEvent;

    private sealed class DerivedRecord : BaseRecord;

    /// <summary>
    /// The match is on the exact class: a DerivedRecord could be cast to BaseRecord, yet the bus
    /// refuses it. This is why the tests of the record table demand sealed classes.
    /// </summary>
    [Fact]
    public void A_record_derived_from_the_registered_type_is_refused()
    {
        _bus.SubscribeToEvent(E.PopupText, typeof(BaseRecord), new Listener("a", _calls).On);

        _bus.TriggerEvent(E.PopupText, new DerivedRecord());

        Assert.Empty(_calls);
        Assert.Single(Refusals);
    }

    /// <summary>
    /// The listeners of an event share one registered type. The float subscription comes first, so
    /// the integer record 5 is refused and even the listener that named int stays silent. The
    /// refusal is logged once for the publication, not once per listener.
    /// </summary>
    [Fact]
    public void The_first_subscription_fixes_the_record_type_for_every_later_listener()
    {
        _bus.SubscribeToEvent(E.GivePlayerGold, typeof(SendObjectEventArgs<float>), new Listener("wrong", _calls).On);
        _bus.SubscribeToEvent(E.GivePlayerGold, typeof(SendObjectEventArgs<int>), new Listener("right", _calls).On);

        _bus.TriggerEvent(E.GivePlayerGold, Int(5));

        Assert.Empty(_calls);
        Assert.Single(Refusals);
        Assert.Equal(typeof(SendObjectEventArgs<float>), _bus.RegisteredRecordType(E.GivePlayerGold));
    }

    /// <summary>
    /// Unsubscribing the last listener leaves the event's record type in place. An integer record
    /// is then accepted and reaches nobody, while NoEventArgs is still refused.
    /// </summary>
    [Fact]
    public void After_everyone_left_the_registered_type_still_decides()
    {
        var a = new Listener("a", _calls);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), a.On);
        _bus.UnSubscribeToEvent(E.TurnComplete, a.On);

        _bus.TriggerEvent(E.TurnComplete, Int(1));
        Assert.Empty(Refusals);

        _bus.TriggerEvent(E.TurnComplete, new NoEventArgs());
        Assert.Single(Refusals);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// After the three subscriptions the list is a, b, a. Removing a.On takes out the last equal
    /// entry and leaves a, b; had the first one gone, the second publication would give b:2 before
    /// a:2.
    /// </summary>
    [Fact]
    public void A_listener_subscribed_twice_runs_twice_and_one_unsubscription_removes_the_later_one()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), a.On);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), b.On);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), a.On);

        _bus.TriggerEvent(E.TurnComplete, Int(1));
        Assert.Equal(["a:1", "b:1", "a:1"], _calls);

        _calls.Clear();
        _bus.UnSubscribeToEvent(E.TurnComplete, a.On); // a fresh delegate: equal by target and method
        _bus.TriggerEvent(E.TurnComplete, Int(2));
        Assert.Equal(["a:2", "b:2"], _calls);
    }

    /// <summary>
    /// Three removals find no match: an event without subscriptions, a delegate with another
    /// target, and the first event again. They must not disturb a's subscription, and the attempts
    /// on PlayerHit must not register a record type for it.
    /// </summary>
    [Fact]
    public void Unsubscribing_what_is_not_there_changes_nothing()
    {
        var a = new Listener("a", _calls);
        var other = new Listener("a", _calls); // same method, another target
        _bus.UnSubscribeToEvent(E.PlayerHit, a.On);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), a.On);
        _bus.UnSubscribeToEvent(E.TurnComplete, other.On);
        _bus.UnSubscribeToEvent(E.PlayerHit, a.On);

        _bus.TriggerEvent(E.TurnComplete, Int(4));

        Assert.Equal(["a:4"], _calls);
        Assert.Null(_bus.RegisteredRecordType(E.PlayerHit));
    }

    [Fact]
    public void A_publication_runs_the_list_as_it_stood_when_it_began()
    {
        var late = new Listener("late", _calls);
        var victim = new Listener("victim", _calls);
        // Changes the list from inside a publication. The running one still calls victim, though
        // it was just removed, and skips late, though it was just added; both changes count from
        // the next publication on.
        void First(IGameEvent e)
        {
            _calls.Add("first");
            _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), late.On);
            _bus.UnSubscribeToEvent(E.TurnComplete, victim.On);
        }
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), First);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), victim.On);

        _bus.TriggerEvent(E.TurnComplete, Int(1));
        Assert.Equal(["first", "victim:1"], _calls);

        _calls.Clear();
        // First has to go before the second publication, or it would run again and add late once
        // more. Victim is already gone, so late is the sole entry left.
        _bus.UnSubscribeToEvent(E.TurnComplete, First);
        _bus.TriggerEvent(E.TurnComplete, Int(2));
        Assert.Equal(["late:2"], _calls);
    }

    /// <summary>
    /// The inner publication runs on the caller's stack: inner:9 is recorded while the first outer
    /// listener is still inside its own TriggerEvent call, and outer-2 follows once that call has
    /// returned.
    /// </summary>
    [Fact]
    public void A_nested_publication_finishes_before_the_outer_one_goes_on()
    {
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), _ =>
        {
            _calls.Add("outer-1");
            _bus.TriggerEvent(E.PlayerHit, Int(9));
        });
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), _ => _calls.Add("outer-2"));
        _bus.SubscribeToEvent(E.PlayerHit, typeof(SendObjectEventArgs<int>), new Listener("inner", _calls).On);

        _bus.TriggerEvent(E.TurnComplete, Int(1));

        Assert.Equal(["outer-1", "inner:9", "outer-2"], _calls);
    }

    [Fact]
    public void A_listener_exception_reaches_the_publisher_and_stops_the_rest_of_that_publication()
    {
        var after = new Listener("after", _calls);
        Action<IGameEvent> thrower = _ => throw new InvalidOperationException("boom");
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), thrower);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), after.On);

        var ex = Assert.Throws<InvalidOperationException>(() => _bus.TriggerEvent(E.TurnComplete, Int(1)));
        Assert.Equal("boom", ex.Message);
        Assert.Empty(_calls);

        // The failed publication must leave the bus usable: with the thrower removed, the next
        // record reaches the listener that was skipped before.
        _bus.UnSubscribeToEvent(E.TurnComplete, thrower);
        _bus.TriggerEvent(E.TurnComplete, Int(2));
        Assert.Equal(["after:2"], _calls);
    }

    [Fact]
    public void A_query_is_answered_before_the_publish_returns_and_left_unanswered_when_refused()
    {
        // Both listeners answer through the callback carried by the record, in subscription order,
        // so the asker has its list complete as soon as the publish returns.
        _bus.SubscribeToEvent(E.RequestAllIDs, typeof(RequestAllIDArgs), e => ((RequestAllIDArgs)e).callback(1000));
        _bus.SubscribeToEvent(E.RequestAllIDs, typeof(RequestAllIDArgs), e => ((RequestAllIDArgs)e).callback(1001));
        var ids = new List<int>();

        _bus.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(ids.Add));
        Assert.Equal([1000, 1001], ids);

        var answered = false;
        // The first request finds no listener. The second finds one registered for another record
        // class and is refused. In both cases the callback stays uncalled, so a publisher must
        // cope with getting no answer.
        _bus.TriggerEvent(E.RequestPlayerGold, new PlayerGoldRequestArgs(_ => answered = true));
        _bus.SubscribeToEvent(E.RequestPlayerGold, typeof(SendObjectEventArgs<Action<int>>), e => ((SendObjectEventArgs<Action<int>>)e).value(1));
        _bus.TriggerEvent(E.RequestPlayerGold, new PlayerGoldRequestArgs(_ => answered = true));
        Assert.False(answered);
    }

    [Fact]
    public void A_second_bus_made_while_the_first_lives_removes_itself()
    {
        var first = new Listener("first", _calls);
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), first.On);

        var second = _host.Add<EventManager>("bus2");

        // The removal may be complete or still under way on the game object; either passes,
        // provided the newcomer does not serve and the static instance still points to the first
        // bus.
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroying);
        Assert.False(second.IsServing);
        Assert.Same(_bus, EventManager.instance);
        _bus.TriggerEvent(E.TurnComplete, Int(3));
        Assert.Equal(["first:3"], _calls);
    }

    [Fact]
    public void Each_scene_gets_a_fresh_bus_whose_record_types_are_fixed_anew()
    {
        // The scene's builder brings its own bus. Loading the scene destroys the first one, and
        // its float registration must not carry over: the new bus starts with no type and accepts
        // int for the same event.
        _host.Host.Scenes.Register("battle", h => new GameObject("bus", host: h).AddComponent<EventManager>());
        _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<float>), new Listener("old", _calls).On);

        _host.Host.Scenes.Load("battle");
        var next = EventManager.instance!;

        Assert.NotSame(_bus, next);
        Assert.True(_bus.IsDestroyed);
        Assert.Null(next.RegisteredRecordType(E.TurnComplete));
        next.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), new Listener("new", _calls).On);
        next.TriggerEvent(E.TurnComplete, Int(8));
        Assert.Equal(["new:8"], _calls);
    }

    [Fact]
    public void A_warm_publication_to_ten_listeners_allocates_nothing()
    {
        var total = 0;
        for (var i = 0; i < 10; i++) _bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), e => total += ((SendObjectEventArgs<int>)e).value);
        // Created before measuring, so the record's own allocation stays out of the count. The
        // single publication after it warms up whatever is set up on first use.
        var record = Int(1);
        _bus.TriggerEvent(E.TurnComplete, record);

        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) _bus.TriggerEvent(E.TurnComplete, record);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One warm-up and 100 measured publications to ten listeners, each adding 1, make 101 * 10
        // = 1010, which proves that the measured calls really delivered.
        Assert.Equal(1010, total);
    }
}
