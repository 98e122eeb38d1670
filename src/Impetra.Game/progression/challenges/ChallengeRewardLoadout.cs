namespace Impetra.Game.Progression;

/// <summary>The registry of running challenge tasks; here its kind enumeration, which the task table names.</summary>
public partial class ChallengeTask
{
    [SavedRecord("ChallengeTask+ChallengeType")]
    public enum ChallengeType
    {
        NoDamage = 0,
        WinInXTurnsPerEnemy = 1,
        ParryXTimes = 2,
        ChainXTimes = 3,
        DontRest = 4,
        DontAttackFirst = 5,
        ImpetraLimit = 6,
    }
}

/// <summary>The record of one challenge task: its table row id and whether it has ended; each kind adds its progress.</summary>
[SavedRecord("IChallengeTaskModel")]
public abstract partial class IChallengeTaskModel
{
    public int id;
    public bool isComplete;

    protected IChallengeTaskModel(int id)
    {
        this.id = id;
    }

    protected IChallengeTaskModel(IChallengeTaskModel other)
    {
        CopyModel(other);
    }

    public abstract ChallengeTask.ChallengeType challengeType { get; }

    /// <summary>Takes the id only: a copy starts incomplete.</summary>
    public virtual void CopyModel(IChallengeTaskModel other) => id = other.id;

    /// <summary>A new record of the same kind with the same id and kind fields, not complete.</summary>
    public abstract IChallengeTaskModel DeepCopy();

    /// <summary>The kind's own fields (parameter and progress), for telling whether a record moved on; none by default.</summary>
    protected virtual (int, int, int) KindState => default;

    /// <summary>A copy that keeps the ending too: what the record stood at when it was last stored.</summary>
    public IChallengeTaskModel Snapshot()
    {
        var copy = DeepCopy();
        copy.isComplete = isComplete;
        return copy;
    }

    /// <summary>Same kind, id, ending and kind fields: the saved record would read the same.</summary>
    public bool SameState(IChallengeTaskModel other) => Equals(other) && other.GetType() == GetType() && other.KindState == KindState;

    public override bool Equals(object? obj) =>
        obj is IChallengeTaskModel other && other.challengeType == challengeType && other.id == id && other.isComplete == isComplete;

    public override int GetHashCode() => HashCode.Combine(challengeType, id, isComplete);
}

/// <summary>
/// The challenge rooms of the current run: which level of each region holds a challenge (task id, reward id), and
/// the live record of the challenge last started with the level it belongs to. The map is stamped only when what it
/// holds changes, so a copy that merely passed through a level never looks newer than one that made progress.
/// </summary>
[SavedRecord("ChallengeRewardLoadout")]
public sealed class ChallengeRewardLoadout : Services.ICloudSaveItem
{
    public Dictionary<(int, int), (int, int)> regionLevelChallengeRewardDictionary = new();
    private IChallengeTaskModel? _currentChallenge;
    public (int, int) regionLevelOfChallengeInProgress = (0, 0);
    public DateTime lastModifiedTime = DateTime.MinValue;

    /// <summary>The current record as it stood when last set; null until then (the loaded record is the baseline).</summary>
    [NonSerialized] private IChallengeTaskModel? _stateWhenSet;

    /// <summary>
    /// The live record of the challenge in progress. Setting it stamps the map when the record's state differs from
    /// what was set last (also when set to none from a record); the running task advances this very record.
    /// </summary>
    public IChallengeTaskModel? currentChallenge
    {
        get => _currentChallenge;
        set
        {
            var before = _stateWhenSet ?? _currentChallenge?.Snapshot();
            var changed = value == null ? before != null : before == null || !value.SameState(before);
            _currentChallenge = value;
            _stateWhenSet = value?.Snapshot();
            if (changed) lastModifiedTime = SavedModelClock.Now;
        }
    }

    /// <summary>Forgets the run's challenges; (0, 0) names no playable level. Stamps only a map that held something.</summary>
    public void Clear()
    {
        var changed = _currentChallenge != null || regionLevelChallengeRewardDictionary.Count > 0 || regionLevelOfChallengeInProgress != (0, 0);
        _currentChallenge = null;
        _stateWhenSet = null;
        regionLevelChallengeRewardDictionary.Clear();
        regionLevelOfChallengeInProgress = (0, 0);
        if (changed) lastModifiedTime = SavedModelClock.Now;
    }

    /// <summary>True when this copy's stamp is strictly later; on equal stamps the other copy wins.</summary>
    public bool VerifyIfWeAreUpToDate(ChallengeRewardLoadout other) => lastModifiedTime > other.lastModifiedTime;

    bool Services.ICloudSaveItem.VerifyIfWeAreUpToDate(Services.ICloudSaveItem other) => other is not ChallengeRewardLoadout c || VerifyIfWeAreUpToDate(c);

    public override bool Equals(object? obj) =>
        obj is ChallengeRewardLoadout o
        && (regionLevelChallengeRewardDictionary == null || o.regionLevelChallengeRewardDictionary == null
            ? regionLevelChallengeRewardDictionary == o.regionLevelChallengeRewardDictionary
            : regionLevelChallengeRewardDictionary.SequenceEqual(o.regionLevelChallengeRewardDictionary))
        && Equals(_currentChallenge, o._currentChallenge)
        && regionLevelOfChallengeInProgress == o.regionLevelOfChallengeInProgress
        && lastModifiedTime == o.lastModifiedTime;

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var pair in regionLevelChallengeRewardDictionary ?? []) hash.Add(pair);
        hash.Add(_currentChallenge);
        hash.Add(regionLevelOfChallengeInProgress);
        hash.Add(lastModifiedTime);
        return hash.ToHashCode();
    }
}
