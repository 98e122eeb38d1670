namespace Impetra.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a transform and components. Objects belong to the scene
/// that was current when they were made, unless marked process-wide, which keeps them across scene loads.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    internal bool lastActiveInHierarchy;
    internal bool destroyPending;
    /// <summary>Bumped when a component is added or removed, so per-object lookups (frame events) know to rebuild.</summary>
    internal int componentVersion;

    public GameObject(string name = "GameObject", Transform? transform = null, GameHost? host = null)
        : this(name, t => transform ?? new Transform(t), host)
    {
    }

    /// <summary>Makes an object whose transform is built by <paramref name="makeTransform"/> (the UI uses rect transforms).</summary>
    public GameObject(string name, Func<GameObject, Transform> makeTransform, GameHost? host = null)
    {
        Name = name;
        Host = host ?? GameHost.Current;
        Transform = makeTransform(this);
        Host.AddRoot(this);
        lastActiveInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public GameHost Host { get; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destroy was asked for, even before the end of the frame carries it out.</summary>
    public bool IsDestroying => destroyPending || IsDestroyed;

    /// <summary>Survives scene loads; only meaningful on root objects.</summary>
    public bool IsProcessWide { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Host.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component after <paramref name="init"/> has set it up, so its Awake already sees its fields.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        if (component.gameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.gameObject = this;
        components.Add(component);
        componentVersion++;
        Host.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> results, bool includeInactive)
        {
            if (go.IsDestroyed) return;
            go.GetComponents(results);
            foreach (var child in go.Transform.Children)
                if (includeInactive || child.GameObject._activeSelf)
                    Collect(child.GameObject, results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroying) return;
        go.Host.QueueDestroy(go);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? go, float delaySeconds)
    {
        if (go == null || go.IsDestroying) return;
        if (delaySeconds <= 0)
        {
            Destroy(go);
            return;
        }
        go.Host.DestroyLater(go, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.destroyPending) return;
        component.gameObject!.Host.QueueDestroy(component);
    }

    /// <summary>Destroys at once; for scene teardown and tools, not for gameplay code.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        go.Host.DestroyNow(go);
    }

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.IsProcessWide = true;

    /// <summary>True for null and for destroyed objects: how game code asks "is this still there?".</summary>
    public static bool IsGone(GameObject? go) => go == null || go.IsDestroyed;

    public override string ToString() => Name;
}
