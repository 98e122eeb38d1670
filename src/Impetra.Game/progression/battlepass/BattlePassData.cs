namespace Impetra.Game.Progression;

/// <summary>One row of the pass list.</summary>
public sealed class BattlePassRawData
{
    public int id;
    public DateTime startDate;
    public DateTime endDate;
    public string name = string.Empty;
    public string battlePassSheet = string.Empty;
    public int overflowXP;
    public int overflowModelID;
}

/// <summary>One tier of a pass: the experience it costs from the level below, and its item on each track.</summary>
public sealed class BattlePassTierModel
{
    public int level;
    public int xpCost;
    public LevelUnlockModel? freeUnlock;
    public LevelUnlockModel? bonusUnlock;
}

/// <summary>One pass: its tiers in sheet order, its date window and its overflow reward (absent when it has none).</summary>
public sealed class BattlePassModel
{
    public int id;
    public List<BattlePassTierModel> tiers = [];
    public DateTime startDate;
    public DateTime endDate;
    public string name = string.Empty;
    public int overflowXP;
    public LevelUnlockModel? overflowModel;

    /// <summary>The highest tier level; 0 for a pass without tiers.</summary>
    public int HighestLevel => tiers.Count == 0 ? 0 : tiers.Max(t => t.level);

    /// <summary>The tier of a level, looked up by value.</summary>
    public BattlePassTierModel? Tier(int level) => tiers.FirstOrDefault(t => t.level == level);

    /// <summary>Running at <paramref name="now"/>: started, and not ended (the earliest date stands for no end).</summary>
    public bool RunningAt(DateTime now) => startDate < now && (endDate > now || endDate == DateTime.MinValue);
}

public sealed class BattlePassRawDataTSVReader : TSVReader<BattlePassRawData>
{
    public enum Fields
    {
        ID = 0,
        Name = 1,
        StartDate = 2,
        EndDate = 3,
        BattlePassSheet = 4,
        OverflowXP = 5,
        OverflowID = 6,
    }

    public override BattlePassRawData CreateObjectFromString(string[] lineData) => new()
    {
        id = TableCells.Int(lineData, (int)Fields.ID),
        name = TableCells.Field(lineData, (int)Fields.Name),
        startDate = Date(TableCells.Field(lineData, (int)Fields.StartDate)),
        endDate = Date(TableCells.Field(lineData, (int)Fields.EndDate)),
        battlePassSheet = TableCells.Field(lineData, (int)Fields.BattlePassSheet).Trim(),
        overflowXP = TableCells.Int(lineData, (int)Fields.OverflowXP),
        overflowModelID = TableCells.Int(lineData, (int)Fields.OverflowID),
    };

    /// <summary>A table date as UTC; one that does not read is the earliest date (started long ago, or no end).</summary>
    public static DateTime Date(string field) =>
        DateTime.TryParse(field.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
            ? DateTime.SpecifyKind(d, DateTimeKind.Utc)
            : DateTime.MinValue;
}

public sealed class BattlePassTierTSVReader : TSVReader<BattlePassTierModel>
{
    public enum Fields
    {
        Level = 0,
        Cost = 1,
        LevelUnlockModelIDBonus = 2,
        LevelUnlockModelIDFree = 3,
    }

    public override BattlePassTierModel CreateObjectFromString(string[] lineData)
    {
        var unlocks = DatabaseController.Required.levelUnlockDatabase;
        return new BattlePassTierModel
        {
            level = TableCells.Int(lineData, (int)Fields.Level),
            xpCost = TableCells.Int(lineData, (int)Fields.Cost),
            bonusUnlock = unlocks?.GetLevelUnlockModel(TableCells.Int(lineData, (int)Fields.LevelUnlockModelIDBonus)),
            freeUnlock = unlocks?.GetLevelUnlockModel(TableCells.Int(lineData, (int)Fields.LevelUnlockModelIDFree)),
        };
    }
}

/// <summary>
/// The battle passes: the pass list and one tier table per pass, in table order. It looks rewards up in the unlock
/// database, so the registry loads it after that one.
/// </summary>
public sealed class BattlePassModelDatabase
{
    public ContentMap<int, BattlePassModel> battlePassModels = new();

    public void LoadDatabase(string filename)
    {
        battlePassModels = new ContentMap<int, BattlePassModel>();
        var unlocks = DatabaseController.Required.levelUnlockDatabase;
        foreach (var row in new BattlePassRawDataTSVReader().ReadTSV(filename))
        {
            battlePassModels.Store(row.id, new BattlePassModel
            {
                id = row.id,
                name = row.name,
                startDate = row.startDate,
                endDate = row.endDate,
                overflowXP = row.overflowXP,
                overflowModel = unlocks?.GetLevelUnlockModel(row.overflowModelID),
                tiers = new BattlePassTierTSVReader().ReadTSV(row.battlePassSheet),
            });
        }
    }

    /// <summary>The passes running now, in table order; when none runs, the one that started last (none before any starts).</summary>
    public List<BattlePassModel> GetActiveBattlePasses()
    {
        var now = SavedModelClock.Now;
        var running = battlePassModels.Values.Where(p => p.RunningAt(now)).ToList();
        if (running.Count > 0) return running;
        BattlePassModel? latest = null;
        foreach (var pass in battlePassModels.Values)
            if (pass.startDate < now && (latest == null || pass.startDate > latest.startDate)) latest = pass;
        return latest == null ? [] : [latest];
    }

    public BattlePassModel? GetPassModel(int id) => battlePassModels.Lookup(id);
}
