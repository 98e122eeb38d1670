using System.Security.Cryptography;
using System.Text;
using Impetra.Engine.Cloud;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Services;

/// <summary>
/// Keeps every saved model in step with the cloud store named in the settings file. The account record and the
/// daily-shop state are compared here, the six other models through their item managers; for each, the copy that
/// wins stays whole: the local one by being uploaded, the cloud one by replacing the save controller's model. A
/// process-wide single instance made by the loading scene. Without a store the player is not signed in: the game
/// plays on its local saves and nothing here waits.
/// </summary>
public sealed class CloudSaveController : Component
{
    /// <summary>The keys of the cloud values.</summary>
    public static class CloudSaveKeys
    {
        public const string UserID = "userid";
        public const string PlayerUnlockables = "player-unlockables";
        public const string IAPShopState = "iap-shop-state";
        public const string ChallengeReward = "challenge-reward";
        public const string LevelProgress = "level-progress";
        public const string PlayerLoadout = "player-loadout";
        public const string PlayerStats = "player-stats";
        public const string LevelState = "level-state";
        public const string GearCollection = "gear-collection-stats-beta-4";
        public const string currentBackupIndex = "player-unlockables-backup-index";
        public const string LastVersionPlayerUnlockables = "player-unlockables-lastversion";
        private const string Backup = "player-unlockables-backup";

        /// <summary>The key of backup slot <paramref name="backupIndex"/>.</summary>
        public static string GetPlayerUnlockablesBackup(int backupIndex) => Backup + backupIndex.ToString(CultureInfo.InvariantCulture);
    }

    public enum SyncState
    {
        Idle = 0,
        InProgress = 1,
        Queued = 2,
    }

    /// <summary>The preference that turns the cloud save on (1) or off.</summary>
    public const string CloudSavePreference = "CLOUDSAVE";

    /// <summary>The folder in the data folder where the local files are zipped before a cloud copy replaces them.</summary>
    public const string BackupFolder = "backups";

    /// <summary>How many of those zips are kept, the newest.</summary>
    public const int KeptLocalBackups = 10;

    /// <summary>Seconds after a successful synchronisation before a queued request is served.</summary>
    public const float SyncTimeout = 15.0f;

    /// <summary>Seconds the game waits for the last upload when the controller goes (the game closing).</summary>
    public const float LastUploadWait = 5f;

    /// <summary>The controller of the running host, or null.</summary>
    public static CloudSaveController? instance => GameHost.HasCurrent ? ProcessWide.Get<CloudSaveController>() : null;

    public CloudSaveBackup cloudBackup = null!;

    /// <summary>Set by the first successful synchronisation of this run: until then the device knows nothing of the cloud's values.</summary>
    public bool initialized;

    /// <summary>Never set here; the revive screen reads it.</summary>
    public bool paused;

    public SyncState cloudSyncState = SyncState.Idle;

    /// <summary>True when the last synchronisation did not reach the store (what it met is the service's last problem).</summary>
    public bool lastSyncFailed { get; private set; }

    public readonly List<ICloudSaveItemManager> CloudSaveItemManagers =
    [
        new ChallengeRewardLoadoutCloudSaveItemManager(),
        new LevelProgressCloudSaveItemManager(),
        new LevelStateCloudSaveItemManager(),
        new PlayerLoadoutCloudSaveItemManager(),
        new PlayerStatsCloudSaveItemManager(),
        new GearCollectionCloudSaveItemManager(),
    ];

    private CloudKeyValueService? _service;
    private bool _localZippedThisPass;
    private bool _subscribed;
    private bool _kept;
    // The dialog still waiting for the player's answer, made again in the next scene when a scene change took it.
    private Action? _unanswered;
    private CloudProblemKind? _toldProblem;
    private bool _toldKeptAside;

    public const string KeptAsideTitle = "Save files kept";

    public const string KeptAsideNotice = "Some save files could not be read on this device and were kept aside, unchanged, in the game's data folder; the game goes on without them:";

    /// <summary>The dialog shown last (offline mode), or null.</summary>
    public UIBlock? offlineDialog { get; private set; }

    /// <summary>The cloud values of the device and their synchronisation.</summary>
    public CloudKeyValueService Service => _service ??= CloudServices.For(Host);

    /// <summary>True when a cloud store is set up in the settings file.</summary>
    public bool signedIn => Service.Available;

    /// <summary>True once the controller has started and made its first request (when the cloud is on).</summary>
    public bool running => _subscribed;

    /// <summary>Why the cloud cannot be used, for the cloud switch; null when it can.</summary>
    public string? notSignedInReason => Service.UnavailableReason;

    /// <summary>The preference "CLOUDSAVE" is 1 (its default) and a store is set up.</summary>
    public bool cloudEnabled
    {
        get => Host.Preferences.GetInt(CloudSavePreference, 1) == 1 && signedIn;
        set => Host.Preferences.SetInt(CloudSavePreference, value ? 1 : 0);
    }

    private static SaveLoadController Saves =>
        SaveLoadController.instance ?? throw new InvalidOperationException("The cloud save needs the save controller.");

    private string DeviceId => SaveFileEnvironment.Current?.DeviceId ?? Host.App.DeviceId;

    private string ApplicationVersion => SaveFileEnvironment.Current?.ApplicationVersion ?? Host.App.Version;

    protected override void Awake()
    {
        cloudBackup = new CloudSaveBackup(this);
        _kept = ProcessWide.KeepFirst(this);
        if (!_kept) return;
        foreach (var manager in CloudSaveItemManagers) manager.controller = this;
    }

    protected override void Start()
    {
        if (!_kept) return;
        paused = false;
        Service.DataChanged += OnSavedDataChanged;
        Service.UserChanged += OnUserChanged;
        Service.SynchronizationComplete += OnSynchronizationComplete;
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
        Log("CloudSaveController enabled");
        if (!signedIn) Log("Not signed in to the cloud: " + notSignedInReason);
        else if (cloudEnabled) CloudServicesSynchronize();
    }

    protected override void OnDestroy()
    {
        if (!_kept) return;
        Log("CloudSaveController disabled");
        if (_subscribed)
        {
            Service.DataChanged -= OnSavedDataChanged;
            Service.UserChanged -= OnUserChanged;
            Service.SynchronizationComplete -= OnSynchronizationComplete;
            Host.Scenes.SceneLoaded -= OnSceneLoaded;
        }
        // What was written at the end still goes out, the process waiting a little for it: the game may be closing.
        if (cloudEnabled && Service.HasPendingWrites) Service.Synchronize();
        if (!Service.WaitForStore(TimeSpan.FromSeconds(LastUploadWait))) EngineLog.Warning("The last cloud upload did not finish; it goes at the next start.");
        if (!WaitForKeptFiles(TimeSpan.FromSeconds(LastUploadWait))) EngineLog.Warning("The local save files kept before a cloud copy are still being written.");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (_kept && !hasFocus) RunSafely(UploadAllData);
    }

    /// <summary>
    /// The user name of the cloud, kept under "userid": made once as "User" and a one-way digest of the device id,
    /// so the raw device id never leaves the device.
    /// </summary>
    public string GetUserName()
    {
        var name = Service.GetString(CloudSaveKeys.UserID);
        if (!string.IsNullOrEmpty(name)) return name;
        name = UserNameOf(DeviceId);
        Service.SetString(CloudSaveKeys.UserID, name);
        Log(string.Format(CultureInfo.InvariantCulture, "New user created: {0}", name));
        return name;
    }

    /// <summary>"User" and the SHA-256 of the device id in hex: the same device always gives the same name.</summary>
    public static string UserNameOf(string deviceId) =>
        "User" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("impetra-user:" + deviceId)));

    /// <summary>Compares every model with its cloud copy; the winner stays, uploaded or put in place of the local model.</summary>
    public void SynchronizeData()
    {
        if (!cloudEnabled)
        {
            Log("Cloud not enabled");
            return;
        }
        if (!initialized)
        {
            Log("Not initialized yet, waiting to sync data");
            return;
        }
        _localZippedThisPass = false;
        var saves = Saves;
        var user = GetUserName();
        var local = saves.playerUnlockables;
        var deviceId = DeviceId;
        var cloudBytes = Service.GetBytes(CloudSaveKeys.PlayerUnlockables);
        var iapBytes = Service.GetBytes(CloudSaveKeys.IAPShopState);
        // Neither copy changed since the last decision, and the record already carries the user name: it stands.
        if (local.uid != user || _accountSettled != (cloudBytes, local, local.lastModifiedTime, local.changeIteration))
            SynchronizeAccount(saves, local, user, deviceId, cloudBytes);
        var shop = saves.iapShopState;
        if (_shopSettled != (iapBytes, shop, shop.GetHashCode()))
        {
            var iapPresent = iapBytes is { Length: > 0 };
            var shopReadable = IAPShopStateSaveLoad.instance.DeSerializeFromByteArray(iapBytes, out var cloudShop);
            if (!iapPresent || !shopReadable || shop.DetermineIfWeAreUpToDate(cloudShop)) UploadIapData();
            else OverwriteLocalIapData(cloudShop, iapBytes);
            shop = saves.iapShopState;
            _shopSettled = (Service.GetBytes(CloudSaveKeys.IAPShopState), shop, shop.GetHashCode());
        }
        foreach (var manager in CloudSaveItemManagers)
        {
            var uploaded = manager.Sync();
            Log(string.Format(CultureInfo.InvariantCulture, "{0} was {1}", manager.GetType().Name, uploaded ? "uploaded to cloud." : "overwritten."));
        }
    }

    private (byte[]? Bytes, PlayerUnlockables? Record, DateTime Stamp, int Change) _accountSettled;
    private (byte[]? Bytes, IAPShopState? State, int Hash) _shopSettled;

    // The account record against its cloud copy. A record under another user name is still compared by date: two
    // devices that started on one empty store each made a name, and the one that lost the race for "userid" may hold
    // the newer account. The newer record stays, under the cloud's user name.
    private void SynchronizeAccount(SaveLoadController saves, PlayerUnlockables local, string user, string deviceId, byte[]? cloudBytes)
    {
        var present = cloudBytes is { Length: > 0 };
        var readable = PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(cloudBytes, out var cloud);
        if (readable && cloud.uid != user && local.uid == deviceId)
        {
            EngineLog.Log("First time userid sign in!");
            cloud.uid = user;
            local.uid = user;
        }
        else if (local.uid == deviceId)
        {
            EngineLog.Log("Device id not upgraded, getting the real username");
            local.uid = user;
        }
        if (!readable)
        {
            EngineLog.Log("Unable to read cloud data, making a backup");
            cloudBackup.SaveBackup();
        }
        if (local.uid != user)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, string.Format(CultureInfo.InvariantCulture, "UID {0} does not match {1}", local.uid, user)));
            local.uid = user;
        }
        var accountWins = !present || !readable || local.DetermineIfWeAreUpToDate(cloud);
        if (accountWins) UploadData(readable);
        else
        {
            cloud.uid = user;
            OverwriteData(cloud, cloudBytes);
        }
        var record = saves.playerUnlockables;
        _accountSettled = (Service.GetBytes(CloudSaveKeys.PlayerUnlockables), record, record.lastModifiedTime, record.changeIteration);
    }

    /// <summary>Uploads every model as it stands, then asks for a synchronisation.</summary>
    public void UploadAllData()
    {
        if (!cloudEnabled) return;
        if (!initialized)
        {
            // No synchronisation has succeeded this run (the store cannot be reached): the local files hold
            // everything, and the next start compares them with the cloud. Playing offline is no fault.
            Log("Tried to upload all data before cloud services initialized");
            return;
        }
        UploadData(true);
        UploadIapData();
        foreach (var manager in CloudSaveItemManagers)
        {
            manager.UploadData();
            Log(string.Format(CultureInfo.InvariantCulture, "{0} was uploaded to cloud.", manager.GetType().Name));
        }
        CloudServicesSynchronize();
    }

    /// <summary>Uploads the account record, first backing up the cloud's copy when a backup is due and <paramref name="makeBackup"/> allows.</summary>
    public void UploadData(bool makeBackup)
    {
        if (makeBackup && cloudBackup.IsItTimeToMakeAnotherBackup()) cloudBackup.SaveBackup();
        var local = Saves.playerUnlockables;
        local.applicationVersion = ApplicationVersion;
        Service.SetBytes(CloudSaveKeys.PlayerUnlockables, PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(local));
        Log("Data uploaded to cloud");
        local.LogObject();
    }

    /// <summary>Puts <paramref name="newData"/> in place of the local account record.</summary>
    public void OverwriteData(PlayerUnlockables? newData) => OverwriteData(newData, null);

    public void UploadIapData()
    {
        var shop = Saves.iapShopState;
        Service.SetBytes(CloudSaveKeys.IAPShopState, IAPShopStateSaveLoad.instance.SerializeToByteArray(shop));
        shop.LogObject();
    }

    public void OverwriteLocalIapData(IAPShopState? shopState) => OverwriteLocalIapData(shopState, null);

    /// <summary>
    /// Asks the service to synchronise. While one runs, further requests collapse into one that starts
    /// <see cref="SyncTimeout"/> seconds after it succeeds.
    /// </summary>
    public void CloudServicesSynchronize()
    {
        if (cloudSyncState == SyncState.Idle)
        {
            Log("Starting cloud sync");
            cloudSyncState = SyncState.InProgress;
            Service.Synchronize();
        }
        else
        {
            EngineLog.Log("Cloud sync in progress: queueing sync");
            cloudSyncState = SyncState.Queued;
        }
    }

    /// <summary>
    /// The offline dialog: play on the local saves with the cloud off, or try again. It names what went wrong when the
    /// store said more than that it cannot be reached (a wrong password, a full store...).
    /// </summary>
    public void ShowCloudErrorMessage()
    {
        if (offlineDialog is { IsDisposed: false }) return;
        _unanswered = ShowCloudErrorMessage;
        if (!Host.Templates.Has(UIBlock.MainTemplate)) return;
        var problem = Service.LastProblem;
        var why = problem == null || problem.Kind == CloudProblemKind.Unreachable
            ? "Unable to communicate with cloud."
            : ProblemText(problem.Kind) + " " + WayOn(problem.Kind);
        var block = UIBlock.CreateInstance();
        offlineDialog = block;
        block.AddComponent(new TitleUIBlockComponentModel("Offline Mode"));
        block.AddComponent(new DescriptionUIBlockComponentModel(
            why + " Would you like to play in offline mode? Note: connecting to a cloud account is recommended as it backs up your save data. You can also change this later in the settings menu"));
        block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Offline", () =>
            {
                _unanswered = null;
                block.Dispose();
                PlayOffline();
            }),
            new ButtonUIBlockModel("Retry", () =>
            {
                _unanswered = null;
                block.Dispose();
                Service.Synchronize();
            }),
        ]));
    }

    /// <summary>The title of the notice that tells of a refusal, and of the notice that cloud save is off.</summary>
    public const string NoticeTitle = "Cloud save";

    /// <summary>What the player is told when cloud save is turned off from a dialog.</summary>
    public const string CloudOffNotice = "Cloud save is now off: your progress is saved on this device only. You can turn it on again in the settings menu (Cloud save).";

    /// <summary>What kept the progress off the store, in the player's words.</summary>
    public static string ProblemText(CloudProblemKind kind) => kind switch
    {
        CloudProblemKind.Unreachable => "The cloud store cannot be reached.",
        CloudProblemKind.Slow => "The cloud store answers too slowly: the synchronisation ran out of time.",
        CloudProblemKind.WrongPassword => "The cloud store refused the user name or password.",
        CloudProblemKind.Forbidden => "The cloud store forbids this account to use its folder.",
        CloudProblemKind.Full => "The cloud store is full: your progress is not reaching it.",
        CloudProblemKind.HeldByAnotherDevice => "Another device holds your cloud save, so this device's progress cannot be written.",
        CloudProblemKind.RefusedAgain => "The cloud store refuses every write of your progress.",
        CloudProblemKind.Removed => "Your cloud save was removed from the store; it was written again from this device.",
        _ => "The cloud store sent a reply the game cannot take (too large, malformed or sent elsewhere).",
    };

    /// <summary>What the player can do about it.</summary>
    public static string WayOn(CloudProblemKind kind) => kind switch
    {
        CloudProblemKind.WrongPassword => "Check the user and password of the cloud store in settings.json.",
        CloudProblemKind.Forbidden => "Check the folder's permissions on the server, or name another folder in settings.json.",
        CloudProblemKind.Full => "Make room on the store; the game tries again at the next save.",
        CloudProblemKind.HeldByAnotherDevice => "Close the game on the other device; the game tries again at the next save.",
        CloudProblemKind.Removed => "Nothing is lost.",
        _ => "The game tries again at the next save; your progress is kept on this device.",
    };

    /// <summary>The notice shown last (a refusal, cloud save turned off), or null.</summary>
    public UIBlock? noticeDialog { get; private set; }

    // Tells the player once of a refusal that keeps the progress off the store; the same one is told again only after
    // a synchronisation that got everything through.
    private void TellProblem(CloudProblem? problem)
    {
        if (problem == null)
        {
            _toldProblem = null;
            return;
        }
        EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.cloud, "Cloud save refused: " + problem.Detail));
        if (_toldProblem == problem.Kind) return;
        _toldProblem = problem.Kind;
        var text = ProblemText(problem.Kind) + " " + WayOn(problem.Kind);
        ShowNotice(text, problem.Kind != CloudProblemKind.Removed);
    }

    private void ShowNotice(string text, bool offerOffline, string title = NoticeTitle)
    {
        _unanswered = () => ShowNotice(text, offerOffline, title);
        if (!Host.Templates.Has(UIBlock.MainTemplate)) return;
        if (noticeDialog is { IsDisposed: false }) noticeDialog.Dispose();
        var block = UIBlock.CreateInstance();
        noticeDialog = block;
        block.AddComponent(new TitleUIBlockComponentModel(title));
        block.AddComponent(new DescriptionUIBlockComponentModel(text));
        var ok = new ButtonUIBlockModel("Ok", () =>
        {
            _unanswered = null;
            block.Dispose();
        });
        block.AddComponent(new ButtonRowUIBlockComponentModel(offerOffline
            ? [ok, new ButtonUIBlockModel("Play offline", () =>
            {
                _unanswered = null;
                block.Dispose();
                PlayOffline();
            })]
            : [ok]));
    }

    /// <summary>Cloud save off, said in words, and the game starts again from the loading scene on the local saves.</summary>
    public void PlayOffline()
    {
        cloudEnabled = false;
        EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.cloud, "Cloud save turned off by the player"));
        Host.Scenes.Load(Scenes.LoadingScene);
        _unanswered = () => ShowNotice(CloudOffNotice, offerOffline: false);
    }

    /// <summary>
    /// Called before a cloud copy takes the place of a local model. The first time in a pass that the copy differs
    /// from the local model, the local files are zipped as they are on disk, so what the player had can be found again.
    /// </summary>
    internal void BeforeLocalReplaced(ICloudSaveItemManager? manager, byte[]? cloudBytes, byte[]? localBytes = null)
    {
        if (_localZippedThisPass) return;
        localBytes ??= manager?.LocalBytes();
        if (localBytes != null && cloudBytes != null && localBytes.AsSpan().SequenceEqual(cloudBytes)) return;
        _localZippedThisPass = true;
        ZipLocalFiles();
    }

    private void OverwriteData(PlayerUnlockables? newData, byte[]? cloudBytes)
    {
        if (newData == null) return;
        BeforeLocalReplaced(null, cloudBytes, Bytes(() => PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(Saves.playerUnlockables)));
        Saves.playerUnlockables = newData;
        Log("Local data overwritten: PlayerUnlocks");
        newData.LogObject();
    }

    private void OverwriteLocalIapData(IAPShopState? shopState, byte[]? cloudBytes)
    {
        if (shopState == null) return;
        BeforeLocalReplaced(null, cloudBytes, Bytes(() => IAPShopStateSaveLoad.instance.SerializeToByteArray(Saves.iapShopState)));
        Saves.iapShopState = shopState;
        Log("Local data overwritten: IAP");
        shopState.LogObject();
    }

    private void OnSynchronizationComplete(bool success)
    {
        lastSyncFailed = !success;
        if (!success)
        {
            Log("Playing in offline mode");
            // A failed synchronisation leaves nothing running: the next request must start one.
            cloudSyncState = SyncState.Idle;
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.cloud, "Cloud synchronisation failed: " + (Service.LastProblem?.Detail ?? "no answer")));
            ShowCloudErrorMessage();
            return;
        }
        var first = !initialized;
        initialized = true;
        if (offlineDialog is { IsDisposed: false })
        {
            // A later synchronisation got through: the question of playing offline no longer stands.
            offlineDialog.Dispose();
            _unanswered = null;
        }
        TellProblem(Service.LastProblem);
        // The first synchronisation runs its comparison at once: the loading gate waits for it anyway.
        if (first) DecideAfterSync();
        else SynchronizeSoon();
        Tweens.DelayedCall(SyncTimeout, AfterSyncTimeout, realTime: true);
    }

    // A scene change takes the open dialog with it: the question still stands in the next scene, once its dialog
    // layer has started.
    private void OnSceneLoaded(string scene)
    {
        if (scene == Scenes.MainMenu && !_toldKeptAside && SaveFileEnvironment.Current is { KeptAside.Count: > 0 } env)
        {
            // Once a session, at the first menu: the player learns that files were kept, and where.
            _toldKeptAside = true;
            var names = string.Join(", ", env.KeptAside.Select(Path.GetFileName));
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, "Save files are kept aside unread: " + names));
            Tweens.DelayedCall(0f, () => { if (!IsDestroyed) ShowNotice(KeptAsideNotice + " " + names, offerOffline: false, KeptAsideTitle); }, realTime: true);
            return;
        }
        if (_unanswered == null) return;
        var show = _unanswered;
        Tweens.DelayedCall(0f, () => { if (_unanswered == show && !IsDestroyed) show(); }, realTime: true);
    }

    private void AfterSyncTimeout()
    {
        if (!_kept || IsDestroyed) return;
        switch (cloudSyncState)
        {
            case SyncState.Queued:
                cloudSyncState = SyncState.Idle;
                CloudServicesSynchronize();
                break;
            case SyncState.InProgress:
                cloudSyncState = SyncState.Idle;
                break;
        }
    }

    private void OnSavedDataChanged(CloudChangeReason reason)
    {
        switch (reason)
        {
            case CloudChangeReason.ServerChange:
                // The completion that follows compares what came in.
                break;
            case CloudChangeReason.InitialSync:
                break;
            case CloudChangeReason.QuotaViolation:
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, "Quota exceeded on cloud!"));
                break;
            case CloudChangeReason.AccountChange:
                // A store at a new place (a sync folder moved or renamed, a new empty folder) is compared like any
                // other: its values replace only older local models, and an empty store starts from this device's
                // data. The comparison runs as the synchronisation completes.
                EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.cloud, "The cloud store is not the one this device used before; the newer copy of each model is kept"));
                break;
        }
    }

    private void OnUserChanged() => Log("User account changed, should already be synchronized");

    // The files are read here, as they are on disk before the cloud copy replaces the model; compressing and
    // writing the zip runs off the main thread, so a late account's synchronisation does not freeze a frame.
    private void ZipLocalFiles()
    {
        try
        {
            var env = SaveFileEnvironment.Current ?? throw new InvalidOperationException("No save environment has been set up.");
            var files = SaveLoadBackupUtilities.SaveFilesOnDisk(env.DataPath).Select(f => (Name: Path.GetFileName(f), Bytes: File.ReadAllBytes(f))).ToList();
            if (files.Count == 0) return;
            var folder = Path.Combine(env.DataPath, BackupFolder);
            var name = "BeforeCloud-" + env.UtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var previous = _zipping ?? Task.CompletedTask;
            _zipping = previous.ContinueWith(_ => WriteZip(folder, name, files), TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, "The local save files could not be zipped: " + ex.Message));
        }
    }

    private Task? _zipping;

    // What the zipping wrote to say, told on the main thread where the log belongs to this game's host.
    private readonly System.Collections.Concurrent.ConcurrentQueue<(bool Error, string Line)> _zipLog = new();

    protected override void Update()
    {
        TellZipLog();
        if (_preparing is not { IsCompleted: true }) return;
        _preparing = null;
        while (_readOffThread.TryDequeue(out var hand)) hand();
        DecideAfterSync();
    }

    // The cloud copies read off the main thread, handed to their managers before the decision.
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _readOffThread = new();
    private Task? _preparing;

    /// <summary>True while cloud copies that came in are read off the main thread, before they are compared.</summary>
    public bool preparing => _preparing != null;

    /// <summary>
    /// After a synchronisation that brought values: the cloud copies that changed are read off the main thread, and
    /// the comparison (with only the swap of what loses left heavy) runs on the frame after they are in. With nothing
    /// new to read it runs at once.
    /// </summary>
    private void SynchronizeSoon()
    {
        if (_preparing != null) return;
        var jobs = new List<(ICloudSaveItemManager Manager, byte[] Bytes, Func<ICloudSaveItem> Read)>();
        foreach (var manager in CloudSaveItemManagers)
            if (manager.PrepareReader(out var bytes) is { } read) jobs.Add((manager, bytes!, read));
        if (jobs.Count == 0)
        {
            DecideAfterSync();
            return;
        }
        _preparing = Task.Run(() =>
        {
            foreach (var (manager, bytes, read) in jobs)
            {
                try
                {
                    var model = read();
                    _readOffThread.Enqueue(() => manager.Prepared(bytes, model));
                }
                catch (Exception)
                {
                    // Unreadable: the decision reads it again on the main thread, where the failure is logged.
                }
            }
        });
    }

    private void DecideAfterSync()
    {
        RunSafely(SynchronizeData);
        // The comparison may have written values the store does not hold yet: they go with the next synchronisation.
        if (Service.HasPendingWrites && cloudSyncState == SyncState.InProgress) cloudSyncState = SyncState.Queued;
    }

    private void TellZipLog()
    {
        while (_zipLog.TryDequeue(out var line))
        {
            if (line.Error) EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, line.Line));
            else EngineLog.Log(line.Line);
        }
    }

    /// <summary>Waits for the local files being zipped (before a cloud copy replaced them) to be on disk; true when they are.</summary>
    public bool WaitForKeptFiles(TimeSpan timeout)
    {
        var done = (_zipping == null || _zipping.Wait(timeout)) && (_preparing == null || _preparing.Wait(timeout));
        TellZipLog();
        return done;
    }

    private void WriteZip(string folder, string name, List<(string Name, byte[] Bytes)> files)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, name + ".zip");
            for (var n = 1; File.Exists(target); n++) target = Path.Combine(folder, name + "-" + n + ".zip");
            var temp = target + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
                {
                    foreach (var (entryName, bytes) in files)
                    {
                        using var entry = zip.CreateEntry(entryName, System.IO.Compression.CompressionLevel.Optimal).Open();
                        entry.Write(bytes);
                    }
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target);
            _zipLog.Enqueue((false, "The local save files were kept in " + Path.Combine(BackupFolder, Path.GetFileName(target)) + " before a cloud copy replaced them."));
            foreach (var old in Directory.GetFiles(folder, "BeforeCloud-*.zip").Order(StringComparer.Ordinal).SkipLast(KeptLocalBackups)) File.Delete(old);
        }
        catch (Exception ex)
        {
            _zipLog.Enqueue((true, "The local save files could not be zipped: " + ex.Message));
        }
    }

    private static byte[]? Bytes(Func<byte[]> make)
    {
        try
        {
            return make();
        }
        catch (Exception)
        {
            return null;
        }
    }

    // A notification handler that throws would leave the request state and the gate behind: its error is logged.
    private static void RunSafely(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, "Cloud synchronisation failed: " + ex.Message));
        }
    }

    private static void Log(string message) => EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, message));
}

/// <summary>The cloud service of a host, made from the settings file in its data folder unless one was given at start-up.</summary>
public static class CloudServices
{
    public const string SettingsFile = "settings.json";
    public const string PasswordVariable = "IMPETRA_CLOUD_PASSWORD";
    public const string AccountFile = "cloud-account";

    public static CloudKeyValueService For(GameHost host) => host.Service(FromSettings);

    /// <summary>Gives <paramref name="host"/> this service; before anything asks for one.</summary>
    public static CloudKeyValueService Install(GameHost host, CloudKeyValueService service) => host.Service(_ => service);

    public static CloudKeyValueService FromSettings(GameHost host)
    {
        var settings = CloudSettings.Read(Path.Combine(host.App.DataPath, SettingsFile), PasswordVariable);
        ICloudStore? store = null;
        var problem = settings.Problem;
        try
        {
            store = settings.CreateStore();
        }
        catch (Exception ex) when (ex is ArgumentException or UriFormatException)
        {
            problem = ex.Message;
        }
        if (store != null) EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, "Cloud store: " + store.Description));
        return new CloudKeyValueService(store, problem, Path.Combine(host.App.DataPath, AccountFile), settings.Account);
    }
}
