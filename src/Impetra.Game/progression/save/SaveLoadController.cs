using Impetra.Game.Flow;
using Impetra.Game.Gear;

namespace Impetra.Game.Progression;

/// <summary>
/// The process-wide owner of the saved models. It loads them when it is created, writes those that changed when the
/// application loses focus and whenever <see cref="SaveFiles"/> is asked for, and holds the game while the
/// application is away. Focus coming back reads nothing: the models in memory are the live ones. Components read and change the models in place through
/// <see cref="instance"/>, each time: every load, and a cloud copy that wins, replaces the objects whole.
/// </summary>
public sealed partial class SaveLoadController : Component
{
    private static readonly HostLocal<SaveLoadController?> _instance = new();

    public static SaveLoadController? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    /// <summary>The save controller, for code that runs once the loading scene has made it (every scene's components
    /// and turns): its absence is a wiring fault, and this throws naming it.</summary>
    public static SaveLoadController Required =>
        instance ?? throw GameHost.Current.Scenes.Services.Missing(nameof(SaveLoadController));

    public ChallengeRewardLoadout challengeRewardLoadout = null!;
    public PlayerUnlockables playerUnlockables = null!;
    public IAPShopState iapShopState = null!;
    public GearCollection gearCollection = null!;

    /// <summary>The run's best turn, in memory only: no file holds it, and a new run resets it.</summary>
    public readonly GIFCaptureStats gifStats = GIFCaptureStatsSaveLoad.Create();

    /// <summary>True from a focus loss until focus is back and the files are read again.</summary>
    public bool paused;

    /// <summary>The running application's version text, stamped on the account record.</summary>
    public string ApplicationVersion => Environment.ApplicationVersion;

    private static SaveFileEnvironment Environment =>
        SaveFileEnvironment.Current ?? throw new InvalidOperationException("No save environment has been set up.");

    protected override void Awake()
    {
        var current = instance;
        if (current != null && current != this && !current.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        paused = false;
        // A host of its own (a new data folder) gets its own environment; one set up for this folder is kept.
        if (SaveFileEnvironment.Current == null || SaveFileEnvironment.Current.DataPath != Host.App.DataPath)
            SaveFileEnvironment.Current = SaveFileEnvironment.FromHost(Host);
        RemoveStrayTemporaryFiles();
        LoadFiles();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
    }

    /// <summary>Reads every model from its file, replacing the objects held before.</summary>
    public void LoadFiles()
    {
        LoadRunFiles();
        challengeRewardLoadout = ChallengeRewardLoadoutSaveLoad.instance.Load();
        _challengeStampOnDisk = challengeRewardLoadout.lastModifiedTime;
        playerUnlockables = PlayerUnlockablesSaveLoad.instance.Load();
        _accountStampOnDisk = playerUnlockables.lastModifiedTime;
        iapShopState = IAPShopStateSaveLoad.instance.Load();
        playerUnlockables.applicationVersion = ApplicationVersion;
        gearCollection = GearCollectionSaveLoad.instance.Load();
    }

    /// <summary>
    /// Writes every model that changed since it was last written or read, in the order of <see cref="LoadFiles"/>,
    /// as one unit (<see cref="SaveSet"/>): whatever ends the process, the files on disk are all of this save or all
    /// of the one before. A failure raises to the caller with no file of this save in place, and the next save tries
    /// again. A model is stamped only when it changed, so an unchanged copy never looks newer than progress made
    /// elsewhere; an unchanged model is told by its digest and not serialised.
    /// </summary>
    public void SaveFiles()
    {
        RemoveStrayTemporaryFiles();
        var accountStamp = _accountStampOnDisk;
        var challengeStamp = _challengeStampOnDisk;
        try
        {
            var files = new List<PendingFile>();
            PrepareRunFiles(files);
            Add(files, ChallengeRewardLoadoutSaveLoad.instance.PrepareIfChanged(challengeRewardLoadout, map =>
            {
                // A field changed straight (a room marked in progress) has not stamped the map; a changed record has.
                if (map.lastModifiedTime == _challengeStampOnDisk) map.lastModifiedTime = SavedModelClock.Now;
            }));
            playerUnlockables.applicationVersion = ApplicationVersion;
            Add(files, PlayerUnlockablesSaveLoad.instance.PrepareIfChanged(playerUnlockables, account =>
            {
                // A change made straight to a field has not stamped the record; one made through its methods has.
                if (account.lastModifiedTime == _accountStampOnDisk) account.UpdateLastModifiedTime();
            }));
            Add(files, IAPShopStateSaveLoad.instance.PrepareIfChanged(iapShopState));
            Add(files, GearCollectionSaveLoad.instance.PrepareIfChanged(gearCollection));
            SaveSet.Commit(Environment, files);
            _challengeStampOnDisk = challengeRewardLoadout.lastModifiedTime;
            _accountStampOnDisk = playerUnlockables.lastModifiedTime;
            lastSaveFailed = false;
        }
        catch
        {
            (_accountStampOnDisk, _challengeStampOnDisk) = (accountStamp, challengeStamp);
            lastSaveFailed = true;
            throw;
        }
    }

    /// <summary>True when the last save raised; the models in memory are then newer than the files.</summary>
    public bool lastSaveFailed { get; private set; }

    /// <summary>The account record's stamp as last written or read.</summary>
    private DateTime _accountStampOnDisk = DateTime.MinValue;

    /// <summary>The challenge map's stamp as last written or read.</summary>
    private DateTime _challengeStampOnDisk = DateTime.MinValue;

    /// <summary>Saves, logging a failure instead of raising it; true when every changed file was written.</summary>
    public bool TrySaveFiles(string when)
    {
        try
        {
            SaveFiles();
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, $"Saving {when} failed, the progress is kept in memory: {ex.Message}"));
            return false;
        }
    }

    /// <summary>Finishes a save the end of the process cut short after it was committed, and removes what one cut short before left behind.</summary>
    private static void RemoveStrayTemporaryFiles() => SaveSet.Recover(Environment.DataPath, FileNames);

    /// <summary>The save files' names, in the order of <see cref="LoadFiles"/>.</summary>
    public static IEnumerable<string> FileNames =>
        new[]
        {
            LevelProgressSaveLoad.instance.SAVEFILENAME, LevelStateSaveLoad.instance.SAVEFILENAME, PlayerLoadoutSaveLoad.instance.SAVEFILENAME,
            PlayerStatsSaveLoad.instance.SAVEFILENAME, ChallengeRewardLoadoutSaveLoad.instance.SAVEFILENAME,
            PlayerUnlockablesSaveLoad.instance.SAVEFILENAME, IAPShopStateSaveLoad.instance.SAVEFILENAME, GearCollectionSaveLoad.instance.SAVEFILENAME,
        }.Select(name => name.TrimStart('/'));

    /// <summary>
    /// When set, focus coming back leaves the game paused until <see cref="ResumeFromFocusPause"/> (the desktop's
    /// paused overlay, which a click or a key lifts); otherwise the game resumes with the focus.
    /// </summary>
    public bool resumeWaitsForPlayer;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) OnFocusRegained();
        else OnFocusLost();
    }

    private void OnFocusLost()
    {
        if (paused) return;
        Time.TimeScale = 0f;
        // The files written before a failure stand; the game is held all the same, so no turn runs while away.
        TrySaveFiles("on focus loss");
        paused = true;
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.PauseGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.SaveLoad));
    }

    // The models in memory are the live ones: the combatants hold them, and they may be newer than the files (a
    // save that failed, progress since). Nothing is read back; a failed save is tried again.
    private void OnFocusRegained()
    {
        _focusReturn?.Dispose();
        _focusReturn = Host.Services.Get<LoadingTelemetry>().FocusReturn();
        if (lastSaveFailed && TrySaveFiles("again after focus came back"))
            EngineLog.Log("The progress kept in memory is saved now");
        if (!resumeWaitsForPlayer) ResumeFromFocusPause();
        if (!paused) EndFocusReturn();
    }

    private IDisposable? _focusReturn;

    private void EndFocusReturn()
    {
        _focusReturn?.Dispose();
        _focusReturn = null;
    }

    /// <summary>Lifts the pause of a focus loss: game time runs again and the turn system goes on where it was.</summary>
    public void ResumeFromFocusPause()
    {
        if (!paused) return;
        Time.TimeScale = 1f;
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.ResumeGameFromSleep, new NoEventArgs());
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.ResumeGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.SaveLoad));
        paused = false;
        EndFocusReturn();
    }
}
