/*
 * Subscribes handlers to an EventManager under an owner object, ends that owner's interest in
 * different ways, and checks what is left. ListenerCount tells how many handlers an event has,
 * OwnedCount how many subscriptions an owner holds. The bus is added in the constructor, before
 * any test body, because Hearer reads EventManager.instance as it wakes and a CharacterTurn
 * subscribes while it is constructed. Destroyed objects are given a frame to go before the counts
 * are read.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Foundation;

/// <summary>Subscriptions made on behalf of an owner end with it, without the owner writing any unsubscribe.</summary>
public sealed class OwnedSubscriptionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already started when the
    /// bus is added to it.
    /// </summary>
    private readonly FoundationHost _host = new TestGame().Start();
    private readonly EventManager _bus;

    public OwnedSubscriptionTests() => _bus = _host.Add<EventManager>("bus");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes both events into one list, turn completions as they are and deaths negated, so the
    /// list shows which handler ran.
    /// </summary>
    private sealed class Hearer : Component
    {
        public readonly List<int> Heard = new();

        protected override void Awake()
        {
            var bus = EventManager.instance!;
            bus.Subscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, e => Heard.Add(e.value));
            bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, e => Heard.Add(-e.value));
        }
    }

    /// <summary>
    /// Runs once destroying the whole game object and once only the component, since either must
    /// end the subscriptions.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_components_subscriptions_end_with_it(bool wholeObject)
    {
        var hearer = _host.Add<Hearer>("hearer");
        _host.Headless.RunFrame();
        _bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(3));
        Assert.Equal([3], hearer.Heard);
        Assert.Equal(1, _bus.ListenerCount(E.TurnComplete));

        if (wholeObject) GameObject.Destroy(hearer.GameObject);
        else GameObject.Destroy(hearer);
        _host.Headless.RunFrame();
        _bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(4));
        _bus.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(4));

        // Had the handlers survived, the list would be 3, 4, -4.
        Assert.Equal([3], hearer.Heard);
        Assert.Equal(0, _bus.ListenerCount(E.TurnComplete));
        Assert.Equal(0, _bus.ListenerCount(E.NotifyDeath));
        Assert.Equal(0, _bus.OwnedCount(hearer));
    }

    [Fact]
    public void A_record_type_other_than_the_events_own_fails_at_the_subscription_naming_both()
    {
        var owner = new object();
        _bus.Subscribe<SendObjectEventArgs<int>>(owner, E.TurnComplete, _ => { });

        var ex = Assert.Throws<InvalidOperationException>(() => _bus.Subscribe<SendObjectEventArgs<float>>(owner, E.TurnComplete, _ => { }));

        // The message uses the runtime's type names, so int appears as Int32 and float as Single.
        Assert.Contains("TurnComplete carries SendObjectEventArgs<Int32>", ex.Message);
        Assert.Contains("SendObjectEventArgs<Single>", ex.Message);
        // The refused subscription left nothing behind; the one count is the valid handler from
        // before.
        Assert.Equal(1, _bus.ListenerCount(E.TurnComplete));
    }

    [Fact]
    public void Unsubscribe_ends_one_handler_and_release_ends_the_rest()
    {
        var owner = new object();
        var heard = new List<string>();
        void A(SendObjectEventArgs<int> e) => heard.Add("a" + e.value);
        void B(SendObjectEventArgs<int> e) => heard.Add("b" + e.value);
        _bus.Subscribe<SendObjectEventArgs<int>>(owner, E.TurnComplete, A);
        _bus.Subscribe<SendObjectEventArgs<int>>(owner, E.TurnComplete, B);
        _bus.Subscribe<NoEventArgs>(owner, E.ExitLevel, _ => heard.Add("exit"));

        // A converts to a new delegate here, but delegates with the same method and target are
        // equal, so the bus can find the earlier one. The ExitLevel lambda is held in no variable,
        // so releasing the owner is what ends it.
        _bus.Unsubscribe<SendObjectEventArgs<int>>(owner, E.TurnComplete, A);
        _bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(1));
        _bus.Release(owner);
        _bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(2));
        _bus.TriggerEvent(E.ExitLevel, new NoEventArgs());

        // A was gone before the first event, which leaves "b1"; after the release neither "b2" nor
        // "exit" is added.
        Assert.Equal(["b1"], heard);
        Assert.Equal(0, _bus.OwnedCount(owner));
    }

    [Fact]
    public void A_character_turn_stops_hearing_once_the_turn_system_has_completed_it()
    {
        var turn = new CharacterTurn(5, null, 0f);
        var system = _host.Add<TurnSystem>("turns");
        system.MakeFirstTurn = () => turn;
        // Includes the turn's own TurnComplete handler, which is why the count ends exactly one
        // lower. Other listeners of that event stay.
        var before = _bus.ListenerCount(E.TurnComplete);
        Assert.Equal(3, _bus.OwnedCount(turn));

        // The system takes its first turn from MakeFirstTurn while frames run, so the turn must be
        // current before its completion is sent. The event's 5 is the number the turn was made
        // with.
        _host.Headless.RunFrames(3);
        Assert.Same(turn, system.CurrentTurn);
        _bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(5));

        Assert.Equal(0, _bus.OwnedCount(turn));
        Assert.Equal(before - 1, _bus.ListenerCount(E.TurnComplete));
        Assert.Equal(0, _bus.ListenerCount(E.NotifyDeath));
    }

    [Fact]
    public void A_turn_dropped_at_game_over_hears_on_until_the_levels_bus_goes()
    {
        var first = new CharacterTurn(1, null, 0f);
        var dropped = new CharacterTurn(2, null, 0f);
        var system = _host.Add<TurnSystem>("turns");
        system.MakeFirstTurn = () => first;
        _host.Headless.RunFrames(3);
        system.RegisterTurn(dropped);

        system.GameOver();
        _bus.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(2));

        // The flag is set by an event sent after GameOver, which proves that the dropped turn was
        // still subscribed. Its three subscriptions end only when the bus is destroyed.
        Assert.True(dropped.characterHasDied);
        Assert.Equal(3, _bus.OwnedCount(dropped));
        GameObject.Destroy(_bus.GameObject);
        _host.Headless.RunFrame();
        Assert.Equal(0, _bus.OwnedCount(dropped));
    }
}
