using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>
/// Holds the live event for the whole process: an inactive default until the remote settings of a loading scene
/// arrive, then the remote-settings component's own record and the modifier objects built from it.
/// </summary>
public sealed class LiveEventController : Component
{
    public static LiveEventController? instance => GameHost.HasCurrent ? ProcessWide.Get<LiveEventController>() : null;

    public LiveEventModel liveEventModel = LiveEventModel.Default();
    public List<IGameModObject> gameMods = [];

    private bool _kept;

    protected override void Awake()
    {
        _kept = ProcessWide.KeepFirst(this);
        if (!_kept) return;
        InitializeGameModObjects();
        // Every loading scene brings its own bus and remote-settings component; the one listening is this.
        Host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_kept) Host.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene == Scenes.LoadingScene) Listen();
    }

    private void Listen() =>
        EventManager.instance?.Subscribe<SendObjectEventArgs<RemoteConfig>>(this, E.RemoteConfigLoaded, e => SetLiveEvent(e.value.liveEventModel));

    public void SetLiveEvent(LiveEventModel model)
    {
        liveEventModel = model;
        gameMods = [];
        InitializeGameModObjects();
    }

    /// <summary>Builds the objects of the current record; an entry that cannot be built is logged and skipped.</summary>
    public void InitializeGameModObjects() => gameMods.AddRange(liveEventModel.BuildGameModObjects());

    /// <summary>The event's objects while it is happening now; empty otherwise.</summary>
    public IReadOnlyList<IGameModObject> RunningMods() => liveEventModel.eventHappening ? gameMods : [];
}
