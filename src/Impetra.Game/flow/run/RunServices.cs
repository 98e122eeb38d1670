using Impetra.Game.Combat;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Flow;

/// <summary>The run's loadout as the run turns read and reset it: the player's record, deck and relic ids.</summary>
public interface IRunLoadout
{
    /// <summary>The player's combatant record; the set-up hands this very object to the battlefield.</summary>
    CharacterModel playerModel { get; }

    /// <summary>The attack-card ids of the run's deck, in order.</summary>
    IList<int> playerDeck { get; }

    /// <summary>The relic ids the player holds this run.</summary>
    IList<int> playerRelics { get; }

    /// <summary>The relic ids the equipped gear grants this run.</summary>
    IList<int> gearRelics { get; }

    /// <summary>Starts the loadout of a new run: a new player record with these figures, the deck and relics given, no gear drops.</summary>
    void Reset(int playerHealth, int playerMaximumHealth, int playerGold, int playerImpetra, int playerMaximumImpetra,
        List<int> playerDeck, List<int> playerRelics);
}

/// <summary>What the run turns read and change of the saved models beyond the run context.</summary>
public interface IRunServices
{
    /// <summary>The run loadout, or null while there is none.</summary>
    IRunLoadout? loadout { get; }

    /// <summary>The account's unlocked weapons: the live list, which a new run shuffles in place.</summary>
    IList<AttackActionTypes.Weapon> unlockedWeapons { get; }

    bool HasFeature(PlayerUnlockables.FeatureUnlocks feature);

    /// <summary>Adds the game mode to the account; true when it was not unlocked before.</summary>
    bool UnlockGameMode(int id);

    /// <summary>Gives the account a feature.</summary>
    void UnlockFeature(PlayerUnlockables.FeatureUnlocks feature);

    /// <summary>The weapon of the gear piece in the weapon slot of the selected gear tab, or null.</summary>
    AttackActionTypes.Weapon? EquippedWeapon { get; }

    /// <summary>Marks the daily shop as not yet looked at, so it shows itself as new again.</summary>
    void ClearShopClickedOn();

    /// <summary>Forgets the best turn of the last run.</summary>
    void ResetBestTurnRecord();

    /// <summary>Writes every save file.</summary>
    void SaveFiles();
}

/// <summary>The run services in force: the ones a test sets, else the save controller's models while it exists.</summary>
public static class RunServices
{
    private static readonly HostLocal<IRunServices?> _current = new();

    public static IRunServices? current
    {
        get => _current.Value ?? (SaveLoadController.instance != null ? SavedRunServices.Instance : null);
        set => _current.Value = value;
    }

    /// <summary>The run services in force, for a scene's components and turns: a scene started with neither services
    /// set nor the save controller behind them is miswired, and this throws naming them.</summary>
    public static IRunServices Required => current ?? throw GameHost.Current.Scenes.Services.Missing(nameof(RunServices));

    /// <summary>
    /// The game-mode record of the run's mode. A mode id without a record is logged once per call and read as a mode
    /// without modifiers, so a run on a table that lacks its mode still plays.
    /// </summary>
    public static GameModeModel? CurrentGameMode(string reader)
    {
        var progress = RunContext.Required.levelProgress;
        var mode = DatabaseController.Required.gameModeDatabase?.GetGameModeModel(progress.GameModeID);
        if (mode == null)
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.setup,
                $"{reader}: no game mode {progress.GameModeID}; playing without its modifiers"));
        return mode;
    }

    /// <summary>
    /// Saves at a change worth keeping (a purchase, a room's choice, an abandoned run, a tutorial choice), so an end
    /// of the process at any moment loses at most the level in progress. A failure is logged and the progress stays
    /// in memory for the next save.
    /// </summary>
    public static void SaveProgress(string after)
    {
        try
        {
            current?.SaveFiles();
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, $"Saving after {after} failed, the progress is kept in memory: {ex.Message}"));
        }
    }

    public static IReadOnlyList<GameMod.Mods> CurrentGameMods(string reader) =>
        CurrentGameMode(reader)?.gameMods ?? (IReadOnlyList<GameMod.Mods>)[];
}

/// <summary>The run services over the save controller's models, read at each use.</summary>
internal sealed class SavedRunServices : IRunServices
{
    public static readonly SavedRunServices Instance = new();

    private static SaveLoadController? Controller => SaveLoadController.instance;

    public IRunLoadout? loadout => Controller?.playerLoadout is { } saved ? new SavedRunLoadout(saved) : null;

    public IList<AttackActionTypes.Weapon> unlockedWeapons =>
        Controller?.playerUnlockables?.unlockedWeapons ?? (IList<AttackActionTypes.Weapon>)[];

    public bool HasFeature(PlayerUnlockables.FeatureUnlocks feature) =>
        Controller?.playerUnlockables?.unlockedFeatures?.Contains(feature) == true;

    public bool UnlockGameMode(int id) => Controller?.playerUnlockables?.UnlockGameMode(id) == true;

    public void UnlockFeature(PlayerUnlockables.FeatureUnlocks feature) => Controller?.playerUnlockables?.UnlockFeature(feature);

    public AttackActionTypes.Weapon? EquippedWeapon
    {
        get
        {
            var gear = Controller?.gearCollection;
            if (gear == null || gear.gearTabs.Count == 0) return null;
            return gear.equippedGear.TryGetValue(GearModel.GearType.Weapon, out var piece) && piece != null ? piece.weaponSubType : null;
        }
    }

    public void ClearShopClickedOn()
    {
        if (Controller?.iapShopState != null) Controller.iapShopState.shopClickedOn = false;
    }

    public void ResetBestTurnRecord() => Controller?.gifStats.Reset();

    public void SaveFiles() => Controller?.SaveFiles();
}
