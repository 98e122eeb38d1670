using Impetra.Game.Services;

namespace Impetra.Game.Flow;

/// <summary>
/// The player's statistics: games played and won, this run's hits, blocks and parries taken, the kill streak and
/// the gold gained. Saved: the fields, their names and their order are the stored form. Every setter stamps.
/// </summary>
[SavedRecord("PlayerStats")]
public sealed class PlayerStats : ICloudSaveItem, IEquatable<PlayerStats>
{
    private int _numGamesPlayed;
    private int _numGamesWon;
    private int _totalTimesParried;
    private int _totalTimesBlocked;
    private int _totalTimesHit;
    private int _currentTimesParried;
    private int _currentTimesBlocked;
    private int _currentTimesHit;
    private int _currentStreak;
    private int _currentGameMaxStreak;
    private int _currentStreakCooldown;
    private int _totalGoldGained;
    public DateTime lastModifiedTime;

    public PlayerStats()
    {
        numGamesPlayed = 0;
        numGamesWon = 0;
        totalTimesParried = 0;
        totalTimesBlocked = 0;
        totalTimesHit = 0;
        currentTimesParried = 0;
        currentTimesBlocked = 0;
        currentTimesHit = 0;
        currentStreak = 0;
        currentGameMaxStreak = 0;
        currentStreakCooldown = 0;
        totalGoldGained = 0;
        lastModifiedTime = DateTime.MinValue;
    }

    public int numGamesPlayed { get => _numGamesPlayed; set => Set(ref _numGamesPlayed, value); }
    public int numGamesWon { get => _numGamesWon; set => Set(ref _numGamesWon, value); }
    /// <summary>Carried in the format; nothing adds to it.</summary>
    public int totalTimesParried { get => _totalTimesParried; set => Set(ref _totalTimesParried, value); }
    /// <summary>Carried in the format; nothing adds to it.</summary>
    public int totalTimesBlocked { get => _totalTimesBlocked; set => Set(ref _totalTimesBlocked, value); }
    /// <summary>Carried in the format; nothing adds to it.</summary>
    public int totalTimesHit { get => _totalTimesHit; set => Set(ref _totalTimesHit, value); }
    public int currentTimesParried { get => _currentTimesParried; set => Set(ref _currentTimesParried, value); }
    public int currentTimesBlocked { get => _currentTimesBlocked; set => Set(ref _currentTimesBlocked, value); }
    public int currentTimesHit { get => _currentTimesHit; set => Set(ref _currentTimesHit, value); }
    public int currentStreak { get => _currentStreak; set => Set(ref _currentStreak, value); }
    public int currentGameMaxStreak { get => _currentGameMaxStreak; set => Set(ref _currentGameMaxStreak, value); }
    public int currentStreakCooldown { get => _currentStreakCooldown; set => Set(ref _currentStreakCooldown, value); }
    public int totalGoldGained { get => _totalGoldGained; set => Set(ref _totalGoldGained, value); }

    /// <summary>Clears this run's counters and streak; the streak countdown and the game counters stay.</summary>
    public void ResetStatsForNewGame()
    {
        currentTimesBlocked = 0;
        currentTimesParried = 0;
        currentTimesHit = 0;
        currentGameMaxStreak = 0;
        currentStreak = 0;
        totalGoldGained = 0;
    }

    /// <summary>Parries among the attacks taken this run, 0 to 1; 0 before any attack.</summary>
    public float ParryPercentage()
    {
        var taken = currentTimesBlocked + currentTimesParried + currentTimesHit;
        return taken <= 0 ? 0f : (float)currentTimesParried / taken;
    }

    public bool VerifyIfWeAreUpToDate(ICloudSaveItem other) => other is not PlayerStats s || lastModifiedTime > s.lastModifiedTime;

    private void Set(ref int field, int value)
    {
        field = value;
        lastModifiedTime = SavedModelClock.Now;
    }

    // Gold gained is left out of the comparison.
    public bool Equals(PlayerStats? o) =>
        o != null && _numGamesPlayed == o._numGamesPlayed && _numGamesWon == o._numGamesWon && _totalTimesParried == o._totalTimesParried
        && _totalTimesBlocked == o._totalTimesBlocked && _totalTimesHit == o._totalTimesHit && _currentTimesParried == o._currentTimesParried
        && _currentTimesBlocked == o._currentTimesBlocked && _currentTimesHit == o._currentTimesHit && _currentStreak == o._currentStreak
        && _currentGameMaxStreak == o._currentGameMaxStreak && _currentStreakCooldown == o._currentStreakCooldown
        && lastModifiedTime == o.lastModifiedTime;

    public override bool Equals(object? obj) => Equals(obj as PlayerStats);

    public override int GetHashCode() =>
        HashCode.Combine(_numGamesPlayed, _numGamesWon, _currentTimesParried, _currentTimesBlocked, _currentTimesHit, _currentGameMaxStreak, lastModifiedTime);
}
