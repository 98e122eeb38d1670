using Impetra.Game.Flow;

namespace Impetra.Game.Foundation.Save;

public sealed partial class SaveLoadController
{
    // The run's files (run progress, level snapshot, player loadout, player statistics) come first in both orders.
    // The level snapshot and the loadout join once the records they hold (combatants, scrolls) are saved records.

    public LevelProgress levelProgress = null!;
    public PlayerStats playerStats = null!;

    private void LoadRunFiles()
    {
        levelProgress = LevelProgressSaveLoad.instance.Load();
        playerStats = PlayerStatsSaveLoad.instance.Load();
    }

    private void SaveRunFiles()
    {
        LevelProgressSaveLoad.instance.Save(levelProgress);
        PlayerStatsSaveLoad.instance.Save(playerStats);
    }
}

/// <summary>The run progress's file; a fresh record is mode 0 at region 1, level 1, no run, tutorial not done.</summary>
public sealed class LevelProgressSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<LevelProgress>(environment, types)
{
    public static readonly LevelProgressSaveLoad instance = new();

    public override string SAVEFILENAME => "/levelProgress.gd";

    public override LevelProgress Create() => new(0, 1, 1, false, false);
}

/// <summary>The level snapshot's file; a fresh snapshot is an enemy level at region 0, level 0.</summary>
public sealed class LevelStateSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<LevelState>(environment, types)
{
    public static readonly LevelStateSaveLoad instance = new();

    public override string SAVEFILENAME => "/levelState.gd";

    public override LevelState Create() => new(LevelModel.LevelType.Enemy, 0, 0, [], []);
}

/// <summary>The statistics' file; a fresh record has every counter at 0.</summary>
public sealed class PlayerStatsSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<PlayerStats>(environment, types)
{
    public static readonly PlayerStatsSaveLoad instance = new();

    public override string SAVEFILENAME => "/playerStats.gd";

    public override PlayerStats Create() => new();
}
