using System.Collections;
using System.Reflection;

namespace Impetra.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls, in this order:
/// Awake (once, when the object is first active), OnEnable, Start (on the first frame after creation,
/// before that frame's Update), Update, LateUpdate each frame, OnDisable, OnDestroy.
/// Focus and pause calls arrive whenever the application's focus changes.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObject;
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;
    internal bool destroyPending;
    internal int createdFrame;
    internal readonly LifecycleFlags flags;

    protected Component() => flags = LifecycleFlags.For(GetType());

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public GameHost Host => GameObject.Host;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Raised once when the component is destroyed, after its own <see cref="OnDestroy"/>, so that whatever holds
    /// something on its behalf (a bus subscription, a registration) can let go without the component writing it.
    /// </summary>
    public event Action<Component>? Destroyed;

    internal void RaiseDestroyed()
    {
        var handlers = Destroyed;
        Destroyed = null;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && !IsDestroyed) Host.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && gameObject != null && !IsDestroyed && gameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="routine"/> up to its first wait now, then on later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (IsDestroyed || gameObject == null || !gameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {GetType().Name}: its object is inactive or gone.");
        return Host.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (gameObject != null) Host.Routines.StopAll(this);
    }

    /// <summary>Which lifecycle calls a component type overrides, found once per type.</summary>
    internal sealed class LifecycleFlags
    {
        private static readonly Dictionary<Type, LifecycleFlags> Cache = new();
        public bool Update, LateUpdate, Focus, Pause;

        public static LifecycleFlags For(Type type)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var f)) return f;
                f = new LifecycleFlags
                {
                    Update = Overrides(type, nameof(Update)),
                    LateUpdate = Overrides(type, nameof(LateUpdate)),
                    Focus = Overrides(type, nameof(OnApplicationFocus)),
                    Pause = Overrides(type, nameof(OnApplicationPause)),
                };
                Cache[type] = f;
                return f;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
