using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// The process-wide owner of the saved models. It loads them when it is created and when the application regains
/// focus, writes them all when the application loses focus and whenever <see cref="SaveFiles"/> is asked for, and
/// holds the game while the application is away. Components read and change the models in place through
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

    public ChallengeRewardLoadout challengeRewardLoadout = null!;
    public PlayerUnlockables playerUnlockables = null!;
    public IAPShopState iapShopState = null!;
    public GearCollection gearCollection = null!;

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
        playerUnlockables = PlayerUnlockablesSaveLoad.instance.Load();
        iapShopState = IAPShopStateSaveLoad.instance.Load();
        playerUnlockables.applicationVersion = ApplicationVersion;
        gearCollection = GearCollectionSaveLoad.instance.Load();
    }

    /// <summary>
    /// Writes every model, in the order of <see cref="LoadFiles"/>. A failure raises to the caller: the files before
    /// it are written, the later ones are not. The account record's stamps follow the write and reach its file with
    /// the next save.
    /// </summary>
    public void SaveFiles()
    {
        SaveRunFiles();
        ChallengeRewardLoadoutSaveLoad.instance.Save(challengeRewardLoadout);
        PlayerUnlockablesSaveLoad.instance.Save(playerUnlockables);
        IAPShopStateSaveLoad.instance.Save(iapShopState);
        GearCollectionSaveLoad.instance.Save(gearCollection);
        playerUnlockables.applicationVersion = ApplicationVersion;
        playerUnlockables.lastModifiedTime = SavedModelClock.Now;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) OnFocusRegained();
        else OnFocusLost();
    }

    private void OnFocusLost()
    {
        Time.TimeScale = 0f;
        try
        {
            SaveFiles();
        }
        catch (Exception ex)
        {
            // The files written before the failure stand; the game is held all the same, so no turn runs while away.
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "Saving on focus loss failed: " + ex.Message));
        }
        paused = true;
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.PauseGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.SaveLoad));
    }

    private void OnFocusRegained()
    {
        EngineLog.Log("Gained focus, reloading data!");
        LoadFiles();
        Time.TimeScale = 1f;
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.ResumeGameFromSleep, new NoEventArgs());
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.ResumeGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.SaveLoad));
        paused = false;
    }
}
