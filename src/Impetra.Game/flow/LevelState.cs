using Impetra.Game.Combat;
using Impetra.Game.Services;

namespace Impetra.Game.Flow;

/// <summary>
/// The snapshot of the level in progress, taken at the start of every planning cycle, from which the set-up
/// rebuilds an interrupted level. Saved: the fields, their names and their order are the stored form.
/// </summary>
[SavedRecord("LevelState")]
public sealed class LevelState : ICloudSaveItem, IEquatable<LevelState>
{
    public LevelModel.LevelType levelType;
    public int regionNumber;
    public int levelNumber;
    /// <summary>Shop, secret-shop and cursed-treasure levels: (relic id, 1) for each item or pedestal not yet taken.</summary>
    public List<(int, int)> objectIdHealth;
    /// <summary>Carried in the format; nothing fills it.</summary>
    public List<(int, int)> objectIdImpetra;
    /// <summary>Record id of an elite enemy to the relic ids assigned to it.</summary>
    public Dictionary<int, List<int>> extraEliteRelics;
    private int _bossPhase;
    public DateTime lastModifiedTime;
    /// <summary>Battle levels: the live records of the combatants on the field other than the player and summons.</summary>
    public List<CharacterModel> characterModels;

    public LevelState(LevelModel.LevelType levelType, int regionNumber, int levelNumber, List<(int, int)> objectIdHealth, List<(int, int)> objectIdImpetra)
    {
        this.levelType = levelType;
        this.regionNumber = regionNumber;
        this.levelNumber = levelNumber;
        this.objectIdHealth = objectIdHealth;
        this.objectIdImpetra = objectIdImpetra;
        extraEliteRelics = [];
        characterModels = [];
        _bossPhase = 0;
        lastModifiedTime = DateTime.MinValue;
    }

    /// <summary>The phase the level's boss has reached; setting it stamps the snapshot.</summary>
    public int bossPhase
    {
        get => _bossPhase;
        set
        {
            _bossPhase = value;
            Stamp();
        }
    }

    /// <summary>Whether the snapshot belongs to <paramref name="model"/> (same kind and place), that is whether the level is resumed.</summary>
    public bool CheckEquality(LevelModel model) =>
        levelType == model.levelType && regionNumber == model.regionNumber && levelNumber == model.levelNumber;

    /// <summary>Stamps the snapshot; the level-state writer calls it after putting a fresh snapshot in.</summary>
    public void Stamp() => lastModifiedTime = SavedModelClock.UtcNow();

    public bool VerifyIfWeAreUpToDate(ICloudSaveItem other) => other is not LevelState s || lastModifiedTime > s.lastModifiedTime;

    public bool Equals(LevelState? other) =>
        other != null && levelType == other.levelType && regionNumber == other.regionNumber && levelNumber == other.levelNumber
        && SavedEquality.SameList(objectIdHealth, other.objectIdHealth) && SavedEquality.SameList(objectIdImpetra, other.objectIdImpetra)
        && SavedEquality.SameListMap(extraEliteRelics, other.extraEliteRelics) && _bossPhase == other._bossPhase
        && lastModifiedTime == other.lastModifiedTime && (characterModels?.Count ?? 0) == (other.characterModels?.Count ?? 0);

    public override bool Equals(object? obj) => Equals(obj as LevelState);

    public override int GetHashCode() => HashCode.Combine(levelType, regionNumber, levelNumber, _bossPhase, lastModifiedTime);
}
