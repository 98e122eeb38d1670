namespace Impetra.Game.Foundation;

/// <summary>
/// The event bus of one scene, held by the scene's scope of services. Components subscribe a listener to an event
/// type naming the record type the event carries; a publication calls every listener at once, on the publisher's
/// stack, in subscription order, but only when the record's exact class is the one the event's first subscription
/// named. A component of a scene reaches its bus through <see cref="Required"/>, which fails naming the bus when the
/// scene has none; process-wide objects, and teardown that may run after the bus has gone, read <see cref="instance"/>,
/// the bus of whatever scene is loaded or null, read afresh at each call.
/// </summary>
public sealed partial class EventManager : Component
{
    // The scope this bus registered itself in, so it leaves that one even when it ends after its scene has.
    private ServiceContainer? scope;

    /// <summary>The bus of the current scene; null between scenes or before the first one is built.</summary>
    public static EventManager? instance => GameHost.Current.Scenes.Services.TryGet<EventManager>();

    /// <summary>The bus of the current scene; a scene without one is a wiring fault, and this throws naming it.</summary>
    public static EventManager Required => GameHost.Current.Scenes.Services.Get<EventManager>();

    // An entry, once made, lasts as long as the bus, even when its list becomes empty: the record type
    // that the first subscription fixed stays fixed.
    private readonly Dictionary<EventTypes, ListenerList> events = new();
    private readonly Dictionary<EventTypes, Type> argTypes = new();
    private bool serving;

    // Subscriptions by owner, compared by reference: a record-like owner with value equality is still its own owner.
    private readonly Dictionary<object, List<Owned>> owned = new(ReferenceEqualityComparer.Instance);

    private readonly record struct Owned(EventTypes Event, Delegate Handler, Action<IGameEvent> Listener);

    /// <summary>False for a bus that found another one live when it was made: it removed itself and serves nobody.</summary>
    public bool IsServing => serving;

    protected override void Awake()
    {
        var current = Host.Scenes.Services.TryGet<EventManager>();
        if (current != null && current != this && !current.IsDestroyed && !current.GameObject.IsDestroying)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        scope = Host.Scenes.Services;
        if (current != null) scope.Remove(current);
        scope.Add(this);
        serving = true;
    }

    protected override void OnDestroy()
    {
        scope?.Remove(this);
        scope = null;
        serving = false;
        // Owners outliving this bus (process-wide objects) must not keep it reachable through their Destroyed event.
        foreach (var owner in owned.Keys)
            if (owner is Component component) component.Destroyed -= ReleaseDestroyed;
        owned.Clear();
    }

    /// <summary>
    /// Appends <paramref name="listener"/> to the event's list. The first subscription to an event on this bus fixes
    /// the record type it carries; later subscriptions' <paramref name="eventArgsType"/> is not looked at.
    /// </summary>
    public void SubscribeToEvent(EventTypes eventType, Type eventArgsType, Action<IGameEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(eventArgsType);
        ArgumentNullException.ThrowIfNull(listener);
        if (events.TryGetValue(eventType, out var list))
        {
            list.Add(listener);
            return;
        }
        argTypes[eventType] = eventArgsType;
        list = new ListenerList();
        list.Add(listener);
        events[eventType] = list;
    }

    /// <summary>Removes the last occurrence of an equal listener (same target, same method); anything else changes nothing.</summary>
    public void UnSubscribeToEvent(EventTypes eventType, Action<IGameEvent> listener)
    {
        if (listener == null || !events.TryGetValue(eventType, out var list)) return;
        list.RemoveLast(listener);
    }

    /// <summary>
    /// Publishes <paramref name="args"/>. An event nobody subscribed to on this bus is dropped; a record whose exact
    /// class differs from the registered one (a derived class included) is refused with a log line and reaches nobody.
    /// A listener's exception leaves this call; the listeners after it are not called for this publication.
    /// </summary>
    public void TriggerEvent(EventTypes eventName, IGameEvent args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!argTypes.TryGetValue(eventName, out var registered))
        {
            Published?.Invoke(eventName, 0);
            return;
        }
        var actual = args.GetType();
        if (actual != registered)
        {
            EngineLog.Log(TypeNames.Of(actual) + " is not equal to " + TypeNames.Of(registered));
            Published?.Invoke(eventName, 0);
            return;
        }
        // The array is never changed in place: subscribing or unsubscribing during this publication makes a new one,
        // so this call runs the listeners as they stood when it began, without copying anything.
        var snapshot = events[eventName].items;
        Published?.Invoke(eventName, snapshot.Length);
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](args);
    }

    /// <summary>
    /// Raised at every publication on this bus, before its listeners run, with the number of listeners it reaches
    /// (0: nobody heard it). It lets a check of a whole scene find what its code says to nobody.
    /// </summary>
    public event Action<EventTypes, int>? Published;

    /// <summary>
    /// Subscribes <paramref name="handler"/> on behalf of <paramref name="owner"/>, the record type taken from the
    /// handler. The subscription ends by itself when the owner ends: a component when the engine destroys it, a turn
    /// when the turn system sees it complete or drops it; any other owner through <see cref="Release"/>. A record type
    /// other than the one the event already carries on this bus throws here, at the subscription, instead of leaving
    /// the handler deaf.
    /// </summary>
    public void Subscribe<T>(object owner, EventTypes eventType, Action<T> handler) where T : class, IGameEvent
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        if (argTypes.TryGetValue(eventType, out var registered) && registered != typeof(T))
            throw new InvalidOperationException(
                $"{eventType} carries {TypeNames.Of(registered)}; {TypeNames.Of(owner.GetType())} subscribed with {TypeNames.Of(typeof(T))}");
        // The publication has already checked the record's exact class, so this cast never fails.
        Action<IGameEvent> listener = e => handler((T)e);
        SubscribeToEvent(eventType, typeof(T), listener);
        if (!owned.TryGetValue(owner, out var list))
        {
            list = new List<Owned>();
            owned[owner] = list;
            if (owner is Component component && component != this) component.Destroyed += ReleaseDestroyed;
        }
        list.Add(new Owned(eventType, handler, listener));
    }

    /// <summary>Ends one of the owner's subscriptions (the last one of that handler to that event); nothing else changes.</summary>
    public void Unsubscribe<T>(object owner, EventTypes eventType, Action<T> handler) where T : class, IGameEvent
    {
        if (!owned.TryGetValue(owner, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Event != eventType || !list[i].Handler.Equals(handler)) continue;
            UnSubscribeToEvent(eventType, list[i].Listener);
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Ends every subscription made on behalf of <paramref name="owner"/>.</summary>
    public void Release(object owner)
    {
        if (!owned.Remove(owner, out var list)) return;
        foreach (var s in list) UnSubscribeToEvent(s.Event, s.Listener);
        if (owner is Component component) component.Destroyed -= ReleaseDestroyed;
    }

    /// <summary>How many subscriptions the owner holds on this bus now.</summary>
    public int OwnedCount(object owner) => owned.TryGetValue(owner, out var list) ? list.Count : 0;

    private void ReleaseDestroyed(Component component) => Release(component);

    /// <summary>Every event that has a listener list, with its listener count now.</summary>
    public IReadOnlyDictionary<EventTypes, int> ListenerCounts() => events.ToDictionary(p => p.Key, p => p.Value.items.Length);

    /// <summary>The record type this bus accepts for the event, or null while nobody has subscribed to it.</summary>
    public Type? RegisteredRecordType(EventTypes eventType) => argTypes.GetValueOrDefault(eventType);

    /// <summary>How many listeners the event has now (a listener subscribed twice counts twice).</summary>
    public int ListenerCount(EventTypes eventType) => events.TryGetValue(eventType, out var l) ? l.items.Length : 0;

    /// <summary>Listeners in subscription order, kept as an array that is replaced, never edited, on change.</summary>
    private sealed class ListenerList
    {
        public Action<IGameEvent>[] items = [];

        public void Add(Action<IGameEvent> listener)
        {
            var next = new Action<IGameEvent>[items.Length + 1];
            Array.Copy(items, next, items.Length);
            next[^1] = listener;
            items = next;
        }

        public void RemoveLast(Action<IGameEvent> listener)
        {
            // Delegate equality is target plus method, which is what makes a listener "the same".
            for (var i = items.Length - 1; i >= 0; i--)
            {
                if (!items[i].Equals(listener)) continue;
                var next = new Action<IGameEvent>[items.Length - 1];
                Array.Copy(items, 0, next, 0, i);
                Array.Copy(items, i + 1, next, i, items.Length - i - 1);
                items = next;
                return;
            }
        }
    }
}

/// <summary>Readable type names for log lines: "SendObjectEventArgs&lt;Int32&gt;" rather than "SendObjectEventArgs`1".</summary>
public static class TypeNames
{
    public static string Of(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }
}
