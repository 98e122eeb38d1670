using Impetra.Game.Progression;

namespace Impetra.Game.Flow;

/// <summary>
/// What the content lookups and the run's rules read of the saved models, the account record and the live event,
/// always at the moment of use (a model replaced by a load or a cloud copy is picked up at once). The save
/// controller provides it; with none set, lookups behave as for a fresh install without a run (base mode prices,
/// no unlocked relics, no event).
/// </summary>
public interface IRunContext
{
    LevelProgress levelProgress { get; }

    LevelState levelState { get; }

    PlayerStats playerStats { get; }

    /// <summary>The relic and feature part of the account record.</summary>
    IRelicAccount account { get; }

    /// <summary>The live event's modifier objects while the event is happening now; empty otherwise.</summary>
    IReadOnlyList<IGameModObject> RunningLiveEventMods { get; }
}

/// <summary>The account record as relics, shops and regions read it.</summary>
public interface IRelicAccount
{
    /// <summary>Copies owned per base relic id (the level-1 record's id).</summary>
    IReadOnlyDictionary<int, int> baseRelicCounts { get; }

    /// <summary>The player's level per base relic id; a base id without an entry is at level 1.</summary>
    IReadOnlyDictionary<int, int> baseRelicLevels { get; }

    /// <summary>The relic record ids the account has unlocked, computed at each read.</summary>
    IReadOnlyCollection<int> unlockedRelics { get; }

    bool HasUnlockedVillageRegion { get; }

    /// <summary>Adds one copy of a base relic; 1 when the copy was surplus (refunded in gems), else 0.</summary>
    int UnlockRelic(int relicID);
}

public static class RunContext
{
    private static readonly HostLocal<IRunContext?> _current = new();

    /// <summary>The context set (tests set their own); otherwise the save controller's models, while it exists.</summary>
    public static IRunContext? current
    {
        get => _current.Value ?? (Impetra.Game.Progression.SaveLoadController.instance != null ? SavedModelsContext.Instance : null);
        set => _current.Value = value;
    }

    /// <summary>The context in force, for a scene's components and turns: a scene started with neither a context nor
    /// the save controller behind it is miswired, and this throws naming it.</summary>
    public static IRunContext Required => current ?? throw GameHost.Current.Scenes.Services.Missing(nameof(RunContext));

    /// <summary>The game mode of the run in progress (or the next run), or null. Also read where there may be no run
    /// (the account record lists its relics through the relic table, which prices them by the mode), so it asks
    /// nothing of the context or the registry.</summary>
    public static GameModeModel? CurrentGameMode =>
        current == null ? null : DatabaseController.instance?.gameModeDatabase?.GetGameModeModel(current.levelProgress.GameModeID);

    /// <summary>The current mode's modifier kinds; empty without a mode.</summary>
    public static IReadOnlyList<GameMod.Mods> CurrentGameMods => CurrentGameMode?.gameMods ?? (IReadOnlyList<GameMod.Mods>)[];
}

/// <summary>The live event's modifier objects while it is happening, as the run's rules read them; the composition root gives it.</summary>
public sealed record LiveEventMods(Func<IReadOnlyList<IGameModObject>> Running);

/// <summary>The save controller's models, read through it at each use.</summary>
internal sealed class SavedModelsContext : IRunContext
{
    public static readonly SavedModelsContext Instance = new();

    private static Impetra.Game.Progression.SaveLoadController Controller =>
        Impetra.Game.Progression.SaveLoadController.instance ?? throw new InvalidOperationException("There is no save controller.");

    public LevelProgress levelProgress => Controller.levelProgress;

    public LevelState levelState => Controller.levelState;

    public PlayerStats playerStats => Controller.playerStats;

    public IRelicAccount account => Controller.playerUnlockables;

    public IReadOnlyList<IGameModObject> RunningLiveEventMods =>
        GameHost.HasCurrent ? GameHost.Current.Services.Get<LiveEventMods>().Running() : [];
}
