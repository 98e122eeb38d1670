using System.Collections;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>
/// The loading scene's gate: holds the game there until the first cloud synchronisation is in (when the cloud save
/// is on and signed in) and the remote settings have arrived, then opens the main menu. It also starts the update
/// check, without waiting for it.
/// </summary>
public sealed class CloudSyncWaiter : Component
{
    public enum LoadComponents
    {
        CloudSave = 0,
        RemoteConfig = 1,
        GooglePlayUpdate = 2,
    }

    /// <summary>Seconds of game-time the gate waits for both parts before it shows its failure dialog.</summary>
    public const float LoadingTimeout = 60f;

    /// <summary>Seconds between the last part arriving and the main menu.</summary>
    public const float MenuDelay = 2f;

    public const string FailTitle = "Sign in failed!";

    /// <summary>The parts still pending.</summary>
    public readonly List<LoadComponents> loadingList = [LoadComponents.CloudSave, LoadComponents.RemoteConfig];

    public UIBlock? alertDialog;
    public bool loaded;

    private readonly List<Tween> _delayedCalls = [];
    private CloudSaveController? _cloud;

    protected override void Start()
    {
        FPSTelemtry.instance?.StartSceneChange(Scenes.LoadingScene);
        EventManager.Required.Subscribe<SendObjectEventArgs<RemoteConfig>>(this, E.RemoteConfigLoaded, _ => Remove(LoadComponents.RemoteConfig));

        var cloud = CloudSaveController.instance;
        if (Host.Preferences.GetInt(CloudSaveController.CloudSavePreference, 1) != 1 || cloud == null || !cloud.signedIn)
        {
            // Nothing to wait for: the cloud is off, or no store is set up (the game plays on its local saves).
            Remove(LoadComponents.CloudSave);
        }
        else
        {
            _cloud = cloud;
            cloud.Service.SynchronizationComplete += OnSynchronizationComplete;
            // Back in the loading scene after the first synchronisation (a restart, the switch), it is already in:
            // say so on the next frame, as a fresh one would. A controller made in this scene asks for the first one
            // itself when it starts; one that has run since an earlier scene is asked here, unless one is on its way.
            if (cloud.initialized) StartCoroutine(NextFrame(() => Remove(LoadComponents.CloudSave)));
            else if (cloud.running && !cloud.Service.IsSynchronizing && cloud.cloudSyncState == CloudSaveController.SyncState.Idle)
                cloud.CloudServicesSynchronize();
        }

        new UpdateChecker(Host).CheckForUpdate(HandleUpdater);
        _delayedCalls.Add(Tweens.DelayedCall(LoadingTimeout, () =>
        {
            if (IsDestroyed) return;
            EngineLog.Log("Loading timed out!");
            ShowFailMessage();
        }));
    }

    protected override void OnDestroy()
    {
        DropCloud();
        CancelDelayedCalls();
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private void OnSynchronizationComplete(bool success)
    {
        if (IsDestroyed) return;
        if (success)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, "Synch success"));
            Remove(LoadComponents.CloudSave);
        }
        else
        {
            // The cloud save controller offers its offline dialog: play offline (the cloud off, back here) or retry.
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, "Playing in offline mode"));
        }
    }

    private void Remove(LoadComponents part)
    {
        if (IsDestroyed || !loadingList.Remove(part)) return;
        if (loadingList.Count > 0) return;
        EngineLog.Log("All parts loaded, loading game.");
        LoadGame();
    }

    private void LoadGame()
    {
        if (alertDialog is { IsDisposed: false }) alertDialog.Dispose();
        alertDialog = null;
        if (loaded) return;
        loaded = true;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, "Cloud sign in complete, loading game"));
        var host = Host;
        Tweens.DelayedCall(MenuDelay, () =>
        {
            CancelDelayedCalls();
            if (host.Scenes.ActiveScene == Scenes.LoadingScene) host.Scenes.Load(Scenes.MainMenu);
        });
        DropCloud();
    }

    private void HandleUpdater(bool result)
    {
        loadingList.Remove(LoadComponents.GooglePlayUpdate);
        if (!result) EngineLog.Log("Unable to check for update");
    }

    /// <summary>The failure dialog: a second one replaces the first; "Retry" starts the loading scene again.</summary>
    public void ShowFailMessage()
    {
        if (alertDialog is { IsDisposed: false }) alertDialog.Dispose();
        if (!Host.Templates.Has(UIBlock.MainTemplate)) return;
        var block = UIBlock.CreateInstance();
        alertDialog = block;
        block.AddComponent(new TitleUIBlockComponentModel(FailTitle));
        var problem = CloudSaveController.instance?.Service.LastProblem;
        var why = problem == null ? "" : " " + CloudSaveController.ProblemText(problem.Kind);
        block.AddComponent(new DescriptionUIBlockComponentModel("Cloud sign-in failed, please sign in to play." + why + " You can also play offline on this device's saves."));
        block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Retry", () =>
            {
                block.Dispose();
                CancelDelayedCalls();
                Host.Scenes.Load(Scenes.LoadingScene);
            }),
            // A store that never answers must not keep the player out of the game.
            new ButtonUIBlockModel("Play offline", () =>
            {
                block.Dispose();
                CancelDelayedCalls();
                if (CloudSaveController.instance is { } cloud) cloud.PlayOffline();
                else Host.Scenes.Load(Scenes.LoadingScene);
            }),
        ]));
    }

    private void CancelDelayedCalls()
    {
        foreach (var call in _delayedCalls) call.Kill();
        _delayedCalls.Clear();
    }

    private void DropCloud()
    {
        if (_cloud == null) return;
        _cloud.Service.SynchronizationComplete -= OnSynchronizationComplete;
        _cloud = null;
    }
}
