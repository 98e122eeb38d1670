namespace Impetra.Engine;

/// <summary>Where a frame system's tick falls in the frame.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before Start and Update: pointer dispatch.</summary>
    BeforeUpdate,
    /// <summary>After every Update, before routines resume: tweens, animation, bodies.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate, before drawing: layout.</summary>
    AfterLateUpdate,
}

/// <summary>Engine-wide services that tick once per frame (tweens, animators, the pointer dispatcher).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Tick(GameHost host);
}

public sealed class HostOptions
{
    /// <summary>The program's name: the window title and the name of its per-user data folder.</summary>
    public string AppName { get; init; } = "Game";

    /// <summary>Folder of the game's assets; by default "assets" beside the executable.</summary>
    public string? AssetRoot { get; init; }

    /// <summary>
    /// The data folder; by default the folder the <see cref="DataFolderVariable"/> environment variable names, else
    /// the per-user folder of the platform named after <see cref="AppName"/>.
    /// </summary>
    public string? DataPath { get; init; }

    /// <summary>The environment variable that may name the data folder; none when null.</summary>
    public string? DataFolderVariable { get; init; }

    /// <summary>The design resolution everything is laid out in; the program must give it.</summary>
    public float DesignWidth { get; init; }
    public float DesignHeight { get; init; }

    /// <summary>Which log entries (text, kind) this host's program echoes to its console; all of them when null.</summary>
    public Func<string, LogKind, bool>? EchoFilter { get; init; }
}

/// <summary>
/// Runs the engine: scenes, objects and their components, routines, frame systems and drawing.
/// A frame, in order: clock, input, BeforeUpdate systems, Start of new components, Update,
/// AfterUpdate systems, routines, LateUpdate, AfterLateUpdate systems, drawing, end-of-frame routines,
/// then the frame's destroys and any scene load.
/// </summary>
public sealed class GameHost
{
    [ThreadStatic] private static GameHost? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _focus = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject go, float at)> _delayedDestroys = new();
    private readonly List<GameObject> _deferred = new();
    private readonly List<IFrameSystem> _systems = new();
    private int _constructionDepth;
    private bool _anyDestroyed;
    private bool _startsMayBeDue;
    private bool _inFrame;

    public GameHost(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.DesignWidth <= 0 || options.DesignHeight <= 0)
            throw new ArgumentException("HostOptions.DesignWidth and DesignHeight must be given: the size the program lays itself out in.", nameof(options));
        AppName = options.AppName;
        DesignWidth = options.DesignWidth;
        DesignHeight = options.DesignHeight;
        EchoFilter = options.EchoFilter;
        Clock = new FrameClock();
        Input = new InputState();
        Routines = new RoutineRunner(this);
        App = new AppInfo(options.DataPath ?? AppInfo.DefaultDataPath(options.AppName, options.DataFolderVariable));
        Assets = new AssetStore(options.AssetRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Preferences = new PreferenceStore(Path.Combine(App.DataPath, "preferences.json"));
        Scenes = new SceneManager(this);
        Templates = new TemplateStore(this);
        Rendering = new RenderList(this);
        MakeCurrent();
    }

    /// <summary>The host that static helpers (<see cref="Time"/>, new objects) talk to.</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("No engine host is running.");

    public static bool HasCurrent => _current != null;

    /// <summary>The program's name, as its options gave it.</summary>
    public string AppName { get; }
    public float DesignWidth { get; }
    public float DesignHeight { get; }
    internal Func<string, LogKind, bool>? EchoFilter { get; }
    public FrameClock Clock { get; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public TemplateStore Templates { get; }
    public AssetStore Assets { get; }
    public PreferenceStore Preferences { get; }
    public AppInfo App { get; }

    /// <summary>The frame rate asked of the platform and how many frames are drawn.</summary>
    public FramePacing Pacing { get; } = new();

    /// <summary>Whether the next <see cref="Step"/> draws (the platform skips presenting a frame that is not drawn).</summary>
    public bool WillRenderNextFrame => Pacing.WillRender(Clock.FrameCount + 1);
    public RenderList Rendering { get; }

    /// <summary>Raised on every drawn frame once the whole picture is in the backend, before it is presented
    /// (frame capture reads it back here).</summary>
    public event Action<IRenderBackend>? FrameDrawn;

    /// <summary>
    /// Receives each log entry written while this host is the current one on the writing thread: the entries of
    /// this host's game, apart from those of any other host in the process.
    /// </summary>
    public event Action<string, string, LogKind>? LogReceived;

    internal void RaiseLog(string message, string stackTrace, LogKind kind) => LogReceived?.Invoke(message, stackTrace, kind);

    /// <summary>The services the game gave this host at start-up (see <see cref="ServiceContainer"/>).</summary>
    public ServiceContainer Services { get; } = new();

    public IReadOnlyList<GameObject> Roots => _roots;
    public bool IsInFrame => _inFrame;

    public void MakeCurrent() => _current = this;

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>A per-host service (the tween engine, the pointer dispatcher), made in the host's container on first use.</summary>
    public T Service<T>(Func<GameHost, T> make) where T : class => Services.TryGet<T>() ?? AddService(make);

    // Apart from the look-up so that finding a service already made allocates nothing: the closure below would be
    // made on every call, found or not.
    private T AddService<T>(Func<GameHost, T> make) where T : class =>
        Services.GetOrAdd(() =>
        {
            var made = make(this);
            if (made is IFrameSystem fs) _systems.Add(fs);
            return made;
        });

    public T? TryService<T>() where T : class => Services.TryGet<T>();

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (real time advances by <paramref name="realDt"/>).</summary>
    public void Step(float dt, float realDt, IRenderBackend? backend = null)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            Clock.Advance(dt, realDt);
            TickSystems(FramePhase.BeforeUpdate);
            RunStarts();
            var n = _update.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _update[i];
                if (!c.started || !Live(c)) continue;
                try { c.Update(); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
            TickSystems(FramePhase.AfterUpdate);
            Routines.Tick(false);
            n = _lateUpdate.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _lateUpdate[i];
                if (!c.started || !Live(c)) continue;
                try { c.LateUpdate(); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
            TickSystems(FramePhase.AfterLateUpdate);
            if (backend != null)
            {
                if (Pacing.WillRender(Clock.FrameCount))
                {
                    Rendering.Draw(backend);
                    Pacing.FramesDrawn++;
                    if (FrameDrawn != null)
                    {
                        try { FrameDrawn(backend); }
                        catch (Exception ex) { EngineLog.Exception(ex); }
                    }
                }
                else Pacing.FramesSkipped++;
            }
            Routines.Tick(true);
            EndOfFrame();
        }
        finally
        {
            _inFrame = false;
        }
    }

    private static bool Live(Component c) =>
        c.enabledNotified && !c.IsDestroyed && !c.destroyPending && !c.GameObject.destroyPending;

    private void TickSystems(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase) continue;
            try { s.Tick(this); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private void RunStarts()
    {
        // Components left waiting are either not live (disabled, or on an inactive object) or too new to start.
        // A component that is not live only becomes live through its OnEnable, and every OnEnable and every new
        // waiting component raises the flag; too new ones raise it again below. So while the flag is down nothing
        // waiting can start and the walk would only keep the list as it is: a late account's menu keeps thousands
        // of such components (hidden parts of its gear grid) and skips walking them every frame.
        if (!_startsMayBeDue || _pendingStart.Count == 0) return;
        _startsMayBeDue = false;
        _startScratch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startScratch)
        {
            if (c.IsDestroyed || c.started) continue;
            var live = Live(c);
            if (c.createdFrame >= Clock.FrameCount || !live)
            {
                if (live) _startsMayBeDue = true;
                _pendingStart.Add(c);
                continue;
            }
            c.started = true;
            try { c.Start(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        _startScratch.Clear();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].at > Clock.Time) continue;
                var go = _delayedDestroys[i].go;
                _delayedDestroys.RemoveAt(i);
                QueueDestroy(go);
            }
        }
        FlushDestroys();
        Scenes.ProcessPending();
        FlushDestroys();
    }

    private void FlushDestroys()
    {
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _update.RemoveAll(static c => c.IsDestroyed);
        _lateUpdate.RemoveAll(static c => c.IsDestroyed);
        _focus.RemoveAll(static c => c.IsDestroyed);
        Rendering.Compact();
    }

    /// <summary>Delivers a focus change: lost focus calls focus(false) then pause(true); regained, pause(false) then focus(true).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (App.HasFocus == hasFocus) return;
        App.HasFocus = hasFocus;
        MakeCurrent();
        var n = _focus.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _focus[i];
            if (!Live(c)) continue;
            try
            {
                if (hasFocus)
                {
                    if (c.flags.Pause) c.OnApplicationPause(false);
                    if (c.flags.Focus) c.OnApplicationFocus(true);
                }
                else
                {
                    if (c.flags.Focus) c.OnApplicationFocus(false);
                    if (c.flags.Pause) c.OnApplicationPause(true);
                }
            }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    /// <summary>Tears everything down (process-wide objects too), as when the application exits.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        foreach (var go in _roots.ToArray()) DestroyNow(go);
        FlushDestroys();
        Preferences.Save();
    }

    // ---- construction scope: Awake and OnEnable wait until a whole template or scene is built ----

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (_constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        if (--_constructionDepth > 0) return;
        for (var i = 0; i < _deferred.Count; i++)
        {
            var go = _deferred[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            for (var j = 0; j < go.components.Count; j++) ActivateComponent(go.components[j]);
        }
        _deferred.Clear();
    }

    // ---- object bookkeeping ----

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) ActivateComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.destroyPending) return;
        if (!c.awoken)
        {
            if (_constructionDepth > 0)
            {
                if (!_deferred.Contains(c.GameObject)) _deferred.Add(c.GameObject);
                return;
            }
            c.awoken = true;
            c.createdFrame = Clock.FrameCount;
            if (c.flags.Update) _update.Add(c);
            if (c.flags.LateUpdate) _lateUpdate.Add(c);
            if (c.flags.Focus || c.flags.Pause) _focus.Add(c);
            if (c is Renderer r) Rendering.Add(r);
            _pendingStart.Add(c);
            _startsMayBeDue = true;
            try { c.Awake(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.enabledNotified && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed)
        {
            c.enabledNotified = true;
            _startsMayBeDue = true;
            try { c.OnEnable(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private static void DeactivateComponent(Component c)
    {
        if (!c.enabledNotified) return;
        c.enabledNotified = false;
        try { c.OnDisable(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    internal void RefreshComponent(Component c)
    {
        if (c.Enabled && c.GameObject.ActiveInHierarchy) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    internal void RefreshActive(GameObject go)
    {
        if (go.IsDestroyed) return;
        var now = go.ActiveInHierarchy;
        if (now != go.lastActiveInHierarchy)
        {
            go.lastActiveInHierarchy = now;
            go.Transform.OnActiveInHierarchyChanged();
            for (var i = 0; i < go.components.Count; i++)
            {
                var c = go.components[i];
                if (now) ActivateComponent(c);
                else
                {
                    DeactivateComponent(c);
                    Routines.StopAll(c);
                }
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshActive(children[i].GameObject);
    }

    internal void QueueDestroy(GameObject go)
    {
        MarkPending(go);
        _destroyQueue.Add(go);
        if (!_inFrame) FlushDestroys();

        static void MarkPending(GameObject g)
        {
            g.destroyPending = true;
            foreach (var c in g.Transform.Children) MarkPending(c.GameObject);
        }
    }

    internal void QueueDestroy(Component c)
    {
        c.destroyPending = true;
        _componentDestroyQueue.Add(c);
        if (!_inFrame) FlushDestroys();
    }

    internal void DestroyLater(GameObject go, float delay) => _delayedDestroys.Add((go, Clock.Time + delay));

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.Transform.DetachForDestroy();
        DestroyTree(go);
        _anyDestroyed = true;
    }

    private void DestroyTree(GameObject go)
    {
        go.destroyPending = true;
        for (var i = 0; i < go.components.Count; i++) DeactivateComponent(go.components[i]);
        for (var i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.IsDestroyed) continue;
            Routines.StopAll(c);
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
            c.IsDestroyed = true;
            c.RaiseDestroyed();
        }
        go.IsDestroyed = true;
        go.lastActiveInHierarchy = false;
        Services.RemoveWhere(s => s is Component single && single.GameObject == go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        Routines.StopAll(c);
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        c.IsDestroyed = true;
        c.RaiseDestroyed();
        c.GameObject.components.Remove(c);
        c.GameObject.componentVersion++;
        _anyDestroyed = true;
    }

    internal void UnloadSceneObjects()
    {
        foreach (var go in _roots.ToArray())
            if (!go.IsProcessWide) DestroyNow(go);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _delayedDestroys.RemoveAll(static d => d.go.IsDestroyed);
        FlushDestroys();
        _anyDestroyed = true;
        FlushDestroys();
    }
}
