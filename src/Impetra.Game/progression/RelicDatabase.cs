using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

/// <summary>Reads the relic table; the passive groups start at column 10 and follow one another.</summary>
public sealed class RelicTSVReader : TSVReader<RelicModel>
{
    public enum RelicFields
    {
        ID = 0,
        NGLevel = 1,
        Level = 2,
        Name = 3,
        Description = 4,
        LevelupID = 5,
        Image = 6,
        GoldCost = 7,
        EnemyAble = 8,
        NumPassives = 9,
        PassiveStartIndex = 10,
    }

    public enum PassiveFields
    {
        PassiveType = 0,
        NumParms = 1,
        ParmStart = 2,
    }

    public override RelicModel CreateObjectFromString(string[] lineData) => new(
        TableCells.Int(lineData, (int)RelicFields.ID),
        TableCells.Int(lineData, (int)RelicFields.NGLevel),
        TableCells.Int(lineData, (int)RelicFields.Level),
        TableCells.Field(lineData, (int)RelicFields.Name),
        TableCells.Field(lineData, (int)RelicFields.Description),
        TableCells.Field(lineData, (int)RelicFields.Image),
        TableCells.Int(lineData, (int)RelicFields.LevelupID),
        TableCells.Int(lineData, (int)RelicFields.GoldCost),
        TableCells.Flag(lineData, (int)RelicFields.EnemyAble),
        PassiveGroupText.ReadGroups(lineData, (int)RelicFields.NumPassives));
}

/// <summary>
/// The RelicModel records of their content table, keyed by id, in the order of each key's first row. Every query
/// that returns a record returns a copy priced for the current run's game mode. Chains are walked with a bound,
/// so a table whose level-up ids loop back cannot hang a lookup.
/// </summary>
public sealed class RelicDatabase
{
    /// <summary>Ids from here on are enemy and boss relics, never offered to the player.</summary>
    public const int PlayerRelicIdLimit = 1000;

    /// <summary>How many records a level lookup looks at: the base record and at most three above it.</summary>
    public const int LevelLookupSpan = 4;

    public readonly ContentMap<int, RelicModel> relicDictionary = new();

    public void LoadDatabase(string filename) => relicDictionary.StoreAll(new RelicTSVReader().ReadTSV(filename), relic => relic.id);

    /// <summary>A copy of the record, its price adjusted to the current run's mode; null when no record has the id.</summary>
    public RelicModel? GetRelicModel(int id)
    {
        var stored = relicDictionary.Lookup(id);
        if (stored == null) return null;
        var copy = stored.DeepCopy();
        copy.goldCost = GameModRules.RelicPrice(stored.goldCost, RunContext.CurrentGameMods);
        return copy;
    }

    /// <summary>The copies of the given ids' records in order; an id that names no record is logged and left out.</summary>
    public List<RelicModel> GetRelicModels(IEnumerable<int> ids)
    {
        var result = new List<RelicModel>();
        foreach (var id in ids)
        {
            var relic = GetRelicModel(id);
            if (relic != null) result.Add(relic);
            else EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic, $"Relic id {id} names no relic; skipping it"));
        }
        return result;
    }

    /// <summary>The first record of level <paramref name="level"/> among the base record and at most three above it.</summary>
    public RelicModel? GetRelicModelOfBaseIDAndLevel(int baseID, int level)
    {
        var id = baseID;
        for (var i = 0; i < LevelLookupSpan; i++)
        {
            var relic = GetRelicModel(id);
            if (relic == null) return null;
            if (relic.level == level) return relic;
            id = relic.levelupID;
        }
        return null;
    }

    /// <summary>The record of a base relic at the account's level for it (level 1 when the account has none).</summary>
    public RelicModel? GetRelicModelOfLevel(int id)
    {
        var levels = RunContext.Required.account.baseRelicLevels;
        var level = levels != null && levels.TryGetValue(id, out var l) ? l : 1;
        return GetRelicModelOfBaseIDAndLevel(id, level);
    }

    /// <summary>
    /// The first record of the chain from <paramref name="baseID"/> that the account has unlocked, else the base
    /// record (null when it has none). Each record is visited once, so a looping chain ends where it repeats.
    /// </summary>
    public RelicModel? GetUnlockedRelicModelWithBaseID(int baseID)
    {
        var unlocked = RunContext.Required.account.unlockedRelics ?? (IReadOnlyCollection<int>)[];
        var seen = new HashSet<int>();
        for (var id = baseID; seen.Add(id);)
        {
            var relic = GetRelicModel(id);
            if (relic == null) break;
            if (unlocked.Contains(relic.id)) return relic;
            id = relic.levelupID;
        }
        return GetRelicModel(baseID);
    }

    /// <summary>
    /// In table order, the player relic ids not in <paramref name="existingIds"/> of that level, whose new-game level
    /// is exactly <paramref name="ngLevel"/> (<paramref name="exclusive"/>) or at most it.
    /// </summary>
    public List<int> GetIDsOfLevel(IList<int> existingIds, int level, int ngLevel, bool exclusive) =>
        relicDictionary.Values
            .Where(r => r.id < PlayerRelicIdLimit && !existingIds.Contains(r.id) && r.level == level
                        && (exclusive ? r.ngLevel == ngLevel : r.ngLevel <= ngLevel))
            .Select(r => r.id).ToList();

    /// <summary>In table order, the player relic ids not in <paramref name="existingIds"/> that the account has unlocked now.</summary>
    public List<int> GetRemainingIDs(IList<int> existingIds)
    {
        var unlocked = RunContext.Required.account.unlockedRelics ?? (IReadOnlyCollection<int>)[];
        return relicDictionary.Keys.Where(id => id < PlayerRelicIdLimit && !existingIds.Contains(id) && unlocked.Contains(id)).ToList();
    }

    /// <summary>Every relic id enemies may carry, in table order, with no id bound.</summary>
    public List<int> GetEnemyAbleIDs() => relicDictionary.Values.Where(r => r.enemyAble).Select(r => r.id).ToList();

    /// <summary>
    /// Steps down the chain from <paramref name="id"/> (to the first record in table order that names the current one
    /// as its level-up) while the level is above <paramref name="level"/>, and returns where it stopped. An id without
    /// a record is its own answer, and a chain that loops stops before it repeats a record.
    /// </summary>
    public int GetPriorID(int id, int level)
    {
        var current = relicDictionary.Lookup(id);
        if (current == null) return id;
        var seen = new HashSet<int> { current.id };
        while (current.level > level)
        {
            var prior = relicDictionary.Values.FirstOrDefault(r => r.levelupID == current.id);
            if (prior == null || !seen.Add(prior.id)) break;
            current = prior;
        }
        return current.id;
    }
}
