namespace Impetra.Game.Flow;

/// <summary>
/// One row of the level table: a level's place in the run (region number and level number), the region record it
/// draws its name, background and enemies from, its kind and its number of enemies, shop items or pedestals. The
/// level database hands out its shared records, so marking a level elite changes the table's record until the
/// table is loaded again.
/// </summary>
public partial class LevelModel(int regionNumber, int regionID, int levelNumber, LevelModel.LevelType levelType, int numEnemies)
{
    [SavedRecord("LevelModel+LevelType")]
    public enum LevelType
    {
        Enemy = 0,
        Shop = 1,
        SecretShop = 2,
        CursedTreasure = 3,
        Elite = 4,
        Boss = 5,
        QuestNPC = 6,
        CrossRoads = 7,
    }

    /// <summary>1 to 4 in an ordinary run; 5 is the hidden portal region, 6 the village region that replaces region 2.</summary>
    public int regionNumber = regionNumber;
    public int regionID = regionID;
    /// <summary>0 opens region 1 in some runs; -1 and -2 of region 1 are the survivor-quest and crossroads rooms.</summary>
    public int levelNumber = levelNumber;
    public LevelType levelType = levelType;
    public int numEnemies = numEnemies;
}

/// <summary>One row of the region table: the name and background a level of the region shows and its enemy pools.</summary>
public partial class RegionModel(int regionID, string regionName, string regionBackgroundImagePath, List<int> possibleEnemyRegions)
{
    /// <summary>The region id whose enemies only come once the village region is unlocked.</summary>
    public const int VillageRegionID = 6;

    public int regionID = regionID;
    public string regionName = regionName;
    public string regionBackgroundImagePath = regionBackgroundImagePath;
    /// <summary>Ids of the enemy pools (the enemy table's region ids) this region draws from, in table order.</summary>
    public List<int> possibleEnemyRegions = possibleEnemyRegions;

    /// <summary>
    /// A copy of the enemy pools; the village pool is left out of every other region until the account has unlocked
    /// the village region. Reads the account at the moment of the call (none counts as not unlocked).
    /// </summary>
    public List<int> GetPossibleEnemyRegions() =>
        GetPossibleEnemyRegions(RunContext.Required.account.HasUnlockedVillageRegion);

    public List<int> GetPossibleEnemyRegions(bool villageRegionUnlocked)
    {
        var pools = new List<int>(possibleEnemyRegions);
        if (pools.Contains(VillageRegionID) && regionID != VillageRegionID && !villageRegionUnlocked)
        {
            pools.Remove(VillageRegionID);
            EngineLog.Log("Player has not unlocked village region yet, removing village enemies");
        }
        return pools;
    }
}
