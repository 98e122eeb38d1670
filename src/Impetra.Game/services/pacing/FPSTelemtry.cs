using System.Collections;

namespace Impetra.Game.Services;

/// <summary>Loading states of the telemetry service's records.</summary>
public enum LoadingState
{
    Undetermined = 0,
    FirstRun = 1,
    ColdStart = 2,
    WarmStart = 3,
    HotStart = 4,
    BetweenLevels = 5,
}

/// <summary>Where a load came from (the service's values; the game uses only network).</summary>
public enum LoadingSource
{
    Unknown = 0,
    Network = 5,
}

/// <summary>The scene a loading-time record is about.</summary>
public enum TelemetryScene
{
    Invalid = 0,
    LoadingScene = 1,
    MainMenu = 2,
    BattleScene = 3,
}

public sealed record LoadingTimeMetadata(LoadingState state, LoadingSource source = LoadingSource.Unknown);

public sealed record LoadingTimeAnnotation(TelemetryScene scene = TelemetryScene.Invalid);

/// <summary>A running loading-time record.</summary>
public sealed class LoadingTimeHandle
{
    internal LoadingTimeHandle(LoadingTimeMetadata meta, LoadingTimeAnnotation anno, double startedAt)
    {
        Metadata = meta;
        Annotation = anno;
        StartedAt = startedAt;
    }

    public LoadingTimeMetadata Metadata { get; }
    public LoadingTimeAnnotation Annotation { get; }
    public double StartedAt { get; }
}

/// <summary>
/// The loading-time telemetry client of this build. No telemetry service stands behind it yet, so every finished
/// record goes to the analytics sink as a "telemetry" event named "LoadingTime" ("state=.. source=.. scene=.. ms=..").
/// </summary>
public sealed class LocalLoadingTimeTelemetry
{
    public const int StartOk = 0;
    public const string EventName = "LoadingTime";

    private readonly GameHost _host;

    public LocalLoadingTimeTelemetry(GameHost host) => _host = host;

    /// <summary>Raised with a request's name when records are uploaded (never, while they stay local).</summary>
    public event Action<string>? Uploaded;

    public int Start() => StartOk;

    public LoadingTimeHandle StartRecording(LoadingTimeMetadata meta, LoadingTimeAnnotation anno) =>
        new(meta, anno, _host.Clock.RealtimeSinceStartup);

    public void StopRecording(LoadingTimeHandle handle)
    {
        var ms = (_host.Clock.RealtimeSinceStartup - handle.StartedAt) * 1000.0;
        AnalyticsClient.For(_host).Record(AnalyticsClient.TelemetryKind, EventName, string.Format(CultureInfo.InvariantCulture, "state={0} source={1} scene={2} ms={3:0.0}",
            (int)handle.Metadata.state, (int)handle.Metadata.source, (int)handle.Annotation.scene, ms));
    }

    /// <summary>The payloads of the loading-time records sent to the analytics sink so far, oldest first.</summary>
    public IReadOnlyList<string> Records() =>
        AnalyticsClient.For(_host).Entries().Where(e => e.Kind == AnalyticsClient.TelemetryKind && e.Name == EventName).Select(e => e.Payload).ToList();

    internal void ReportUpload(string requestName) => Uploaded?.Invoke(requestName);
}

/// <summary>
/// Times scene changes and the return to the game after it regained focus, for the loading-time telemetry. One
/// lives for the process; a second one destroys itself.
/// </summary>
public sealed class FPSTelemtry : Component
{
    public static FPSTelemtry? instance => GameHost.HasCurrent ? ProcessWide.Get<FPSTelemtry>() : null;

    public LocalLoadingTimeTelemetry? tuner;
    public LoadingTimeHandle? sceneChangeTimer;

    protected override void Awake()
    {
        if (!ProcessWide.KeepFirst(this)) return;
        tuner = new LocalLoadingTimeTelemetry(Host);
    }

    protected override void Start()
    {
        if (tuner != null) StartCoroutine(StartService());
    }

    protected override void OnDestroy()
    {
        if (tuner != null) tuner.Uploaded -= OnUploaded;
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private IEnumerator StartService()
    {
        yield return new WaitForEndOfFrame();
        EngineLog.Log(tuner!.Start().ToString(CultureInfo.InvariantCulture));
        tuner.Uploaded += OnUploaded;
        Host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void OnUploaded(string requestName) => EngineLog.Log("Telemetry uploaded with request name: " + requestName);

    public LoadingTimeHandle? StartTimer(LoadingTimeMetadata meta, LoadingTimeAnnotation anno)
    {
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.fps, "Timer started"));
        return tuner?.StartRecording(meta, anno);
    }

    public void StopTimer(LoadingTimeHandle? result)
    {
        if (result == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.fps, "Trying to stop a null timer"));
            return;
        }
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.fps, "Timer stopped"));
        tuner?.StopRecording(result);
    }

    /// <summary>Starts timing the return to the game after focus came back; disposing the answer stops it.</summary>
    public IDisposable FocusReturn() =>
        new Recording(this, StartTimer(new LoadingTimeMetadata(LoadingState.HotStart, LoadingSource.Network), new LoadingTimeAnnotation()));

    private sealed class Recording(FPSTelemtry owner, LoadingTimeHandle? handle) : IDisposable
    {
        private bool _stopped;

        public void Dispose()
        {
            if (_stopped) return;
            _stopped = true;
            if (!owner.IsDestroyed) owner.StopTimer(handle);
        }
    }

    public void StartSceneChange(string? nextScene)
    {
        var scene = nextScene switch
        {
            "MainMenu" => TelemetryScene.MainMenu,
            "BattleScene" => TelemetryScene.BattleScene,
            "LoadingScene" => TelemetryScene.LoadingScene,
            _ => TelemetryScene.Invalid,
        };
        // A change asked for while another is still being timed ends that one first: its record would be lost.
        if (sceneChangeTimer != null) StopTimer(sceneChangeTimer);
        sceneChangeTimer = StartTimer(new LoadingTimeMetadata(LoadingState.BetweenLevels), new LoadingTimeAnnotation(scene));
    }

    private void OnSceneLoaded(string name)
    {
        if (sceneChangeTimer == null) return;
        StopTimer(sceneChangeTimer);
        sceneChangeTimer = null;
    }
}
