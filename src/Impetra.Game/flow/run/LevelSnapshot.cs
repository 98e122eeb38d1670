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
}
