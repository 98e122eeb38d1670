using Impetra.Game.Combat;

namespace Impetra.Game.Flow;

/// <summary>Operations on the level snapshot that the run turns need.</summary>
public static class LevelSnapshot
{
    /// <summary>
    /// Empties the snapshot in place to the state of a fresh save (an enemy level at region 0, level 0, nothing on
    /// the field), so it matches no level of a run.
    /// </summary>
    public static void MakeFresh(LevelState snapshot)
    {
        snapshot.levelType = LevelModel.LevelType.Enemy;
        snapshot.regionNumber = 0;
        snapshot.levelNumber = 0;
        snapshot.objectIdHealth = [];
        snapshot.objectIdImpetra = [];
        snapshot.extraEliteRelics = [];
        snapshot.characterModels = [];
        snapshot.bossPhase = 0;
    }

    /// <summary>
    /// Makes the snapshot the level just opened: its kind and place, the enemies drawn for it (the records the
    /// battlefield fights with), the items or pedestals on offer and the elites' relics. The first planning cycle
    /// gathers the field again from the live scene.
    /// </summary>
    public static void Opened(LevelState snapshot, LevelModel level, List<CharacterModel> enemies, List<int> items, Dictionary<int, List<int>> eliteRelics)
    {
        snapshot.levelType = level.levelType;
        snapshot.regionNumber = level.regionNumber;
        snapshot.levelNumber = level.levelNumber;
        snapshot.objectIdHealth = items.Select(id => (id, 1)).ToList();
        snapshot.objectIdImpetra = [];
        snapshot.extraEliteRelics = new Dictionary<int, List<int>>(eliteRelics);
        snapshot.characterModels = [.. enemies];
        snapshot.bossPhase = 0;
    }
}
