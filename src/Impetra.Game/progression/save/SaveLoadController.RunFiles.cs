using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

public sealed partial class SaveLoadController
{
    // The run's files (run progress, level snapshot, player loadout, player statistics) come first in both orders.

    public LevelProgress levelProgress = null!;
    public LevelState levelState = null!;
    public PlayerLoadout playerLoadout = null!;
    public PlayerStats playerStats = null!;

    private void LoadRunFiles()
    {
        levelProgress = LevelProgressSaveLoad.instance.Load();
        levelState = LevelStateSaveLoad.instance.Load();
        playerLoadout = PlayerLoadoutSaveLoad.instance.Load();
        playerStats = PlayerStatsSaveLoad.instance.Load();
    }

    private void PrepareRunFiles(List<PendingFile> files)
    {
        Add(files, LevelProgressSaveLoad.instance.PrepareIfChanged(levelProgress));
        Add(files, LevelStateSaveLoad.instance.PrepareIfChanged(levelState));
        Add(files, PlayerLoadoutSaveLoad.instance.PrepareIfChanged(playerLoadout));
        Add(files, PlayerStatsSaveLoad.instance.PrepareIfChanged(playerStats));
    }

    private static void Add(List<PendingFile> files, PendingFile? file)
    {
        if (file != null) files.Add(file);
    }
}

/// <summary>The run progress's file; a fresh record is mode 0 at region 1, level 1, no run, tutorial not done.</summary>
public sealed class LevelProgressSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<LevelProgress>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<LevelProgressSaveLoad> _instance = new(() => new LevelProgressSaveLoad());

    public static LevelProgressSaveLoad instance => _instance.Value;

    public override string SAVEFILENAME => "/levelProgress.gd";

    public override LevelProgress Create() => new(0, 1, 1, false, false);
}

/// <summary>The level snapshot's file; a fresh snapshot is an enemy level at region 0, level 0.</summary>
public sealed class LevelStateSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<LevelState>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<LevelStateSaveLoad> _instance = new(() => new LevelStateSaveLoad());

    public static LevelStateSaveLoad instance => _instance.Value;

    public override string SAVEFILENAME => "/levelState.gd";

    public override LevelState Create() => new(LevelModel.LevelType.Enemy, 0, 0, [], []);
}

/// <summary>The statistics' file; a fresh record has every counter at 0.</summary>
public sealed class PlayerStatsSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<PlayerStats>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<PlayerStatsSaveLoad> _instance = new(() => new PlayerStatsSaveLoad());

    public static PlayerStatsSaveLoad instance => _instance.Value;

    public override string SAVEFILENAME => "/playerStats.gd";

    public override PlayerStats Create() => new();
}

/// <summary>The run loadout's file; a fresh loadout is 10 of 10 health and impetra, no gold, cards 0 and 1, no relics.</summary>
public sealed class PlayerLoadoutSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<PlayerLoadout>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<PlayerLoadoutSaveLoad> _instance = new(() => new PlayerLoadoutSaveLoad());

    public static PlayerLoadoutSaveLoad instance => _instance.Value;

    private readonly PlayerLoadoutDeserializer _deserializer = new();

    public override string SAVEFILENAME => "/playerLoadout.gd";

    public override PlayerLoadout Create() => _deserializer.Create();

    public override void VerifyFields(PlayerLoadout model) => _deserializer.VerifyFields(model);
}
