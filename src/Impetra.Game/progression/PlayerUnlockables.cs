using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Text;
using Impetra.Game.Combat;

namespace Impetra.Game.Progression;

/// <summary>
/// The player's account record: everything kept between runs apart from gear and run state. One instance is in use,
/// the save controller's; everyone changes it in place. Changes stamp <see cref="lastModifiedTime"/> (with
/// <see cref="changeIteration"/> counting further changes on the same clock reading), which decides whether the
/// local record or a cloud copy wins.
/// </summary>
[SavedRecord("PlayerUnlockables")]
public partial class PlayerUnlockables
{
    [SavedRecord("PlayerUnlockables+FeatureUnlocks")]
    public enum FeatureUnlocks
    {
        ChallengeRooms = 0,
        SurvivorQuest = 1,
        VillageRegion = 2,
        HealingItems = 3,
        ShopRefresh = 4,
        Gear = 5,
    }

    /// <summary>The base relics every account starts with, one copy each at level 1.</summary>
    public static readonly IReadOnlyList<int> StartingRelics = [0, 2, 3, 4, 6, 7, 14, 15, 17, 20, 26, 27, 28];

    // The stored form is these fields, in this order, under these names.
    public List<FeatureUnlocks> unlockedFeatures;
    public List<AttackActionTypes.Weapon> unlockedWeapons;
    public Dictionary<int, int> baseRelicCounts;
    public Dictionary<int, int> baseRelicLevels;
    public List<int> unlockedGameModeIDs;
    private int _numGems;
    private int _numGold;
    private int _playerLevel;
    private BattlePassSavedProgressModel? _currentBattlePass;
    private ObservableCollection<int>? _completedBattlePassIDs;
    public DateTime lastModifiedTime;
    public int changeIteration;
    public string? applicationVersion;
    public string? uid;

    /// <summary>A new account: the given features, weapons and base relics (one copy at level 1 each), 100 gems.</summary>
    public PlayerUnlockables(List<FeatureUnlocks> unlockedFeatures, List<AttackActionTypes.Weapon> unlockedWeapons, IEnumerable<int> unlockedRelics,
        string? applicationVersion = null, string? uid = null)
    {
        this.unlockedFeatures = unlockedFeatures;
        this.unlockedWeapons = unlockedWeapons;
        baseRelicCounts = new Dictionary<int, int>();
        baseRelicLevels = new Dictionary<int, int>();
        foreach (var relic in unlockedRelics)
        {
            baseRelicCounts[relic] = 1;
            baseRelicLevels[relic] = 1;
        }
        unlockedGameModeIDs = [-1, 0];
        _numGems = 100;
        _currentBattlePass = new BattlePassSavedProgressModel(-1);
        lastModifiedTime = DateTime.MinValue;
        this.applicationVersion = applicationVersion;
        this.uid = uid;
    }

    /// <summary>The account of a first start.</summary>
    public static PlayerUnlockables CreateNew(string? applicationVersion, string? uid) =>
        new([], [AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield], StartingRelics, applicationVersion, uid);

    public int numGems
    {
        get => _numGems;
        set
        {
            _numGems = value;
            UpdateLastModifiedTime();
        }
    }

    public int numGold
    {
        get => _numGold;
        set
        {
            _numGold = value;
            UpdateLastModifiedTime();
        }
    }

    public int playerLevel
    {
        get => _playerLevel;
        set
        {
            _playerLevel = value;
            UpdateLastModifiedTime();
        }
    }

    /// <summary>
    /// Moves the account to the pass now running, without stamping it: the switch is the game's bookkeeping, not the
    /// player's progress, and a stamp would let an untouched or stale account win over the cloud's newer one. It still
    /// counts as a change on the same stamp, so the cloud's copy of the record as it stood just before (this device's
    /// own upload) does not take the switch back; the next switch would drop the experience earned meanwhile.
    /// </summary>
    public void SwitchBattlePass(BattlePassSavedProgressModel progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (_currentBattlePass != null && _currentBattlePass != progress) _currentBattlePass.OnUpdated -= OnBattlePassUpdated;
        _currentBattlePass = progress;
        changeIteration++;
        Attach(progress);
    }

    /// <summary>Whether a battle-pass progress is held, without making one (reading <see cref="currentBattlePass"/> makes one).</summary>
    public bool HasCurrentBattlePass => _currentBattlePass != null;

    public BattlePassSavedProgressModel currentBattlePass
    {
        get
        {
            _currentBattlePass ??= new BattlePassSavedProgressModel(-1);
            Attach(_currentBattlePass);
            return _currentBattlePass;
        }
        set
        {
            SwitchBattlePass(value);
            UpdateLastModifiedTime();
        }
    }

    public IList<int> completedBattlePassIDs
    {
        get
        {
            _completedBattlePassIDs ??= new ObservableCollection<int>();
            Attach(_completedBattlePassIDs);
            return _completedBattlePassIDs;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_completedBattlePassIDs != null) _completedBattlePassIDs.CollectionChanged -= OnCompletedPassesChanged;
            _completedBattlePassIDs = new ObservableCollection<int>(value);
            Attach(_completedBattlePassIDs);
            UpdateLastModifiedTime();
        }
    }

    /// <summary>The relic record ids owned at their current level; each read walks the relic table again.</summary>
    public HashSet<int> unlockedRelics
    {
        get
        {
            var ids = new HashSet<int>();
            foreach (var (baseId, level) in baseRelicLevels ?? [])
            {
                // A stored level that the table no longer has owns no record.
                var record = RelicOfLevel(baseId, level);
                if (record != null) ids.Add(record.Value.id);
            }
            return ids;
        }
    }

    public int battlePassLevel
    {
        get => currentBattlePass.playerLevel;
        set => currentBattlePass.playerLevel = value;
    }

    public int playerXPAtLevel
    {
        get => currentBattlePass.playerXPAtLevel;
        set
        {
            currentBattlePass.playerXPAtLevel = value;
            UpdateLastModifiedTime();
        }
    }

    public int gainedXP
    {
        get => currentBattlePass.gainedXP;
        set => currentBattlePass.gainedXP = value;
    }

    public GenericDictionary<int, int> currentPassRedeemedFree => currentBattlePass.currentPassRedeemedFree ??= new GenericDictionary<int, int>();

    public GenericDictionary<int, int> currentPassRedeemedBonus => currentBattlePass.currentPassRedeemedBonus ??= new GenericDictionary<int, int>();

    /// <summary>
    /// Stamps the record: a change on the same clock reading as the last stamp counts up <see cref="changeIteration"/>,
    /// a later one starts it again at 0.
    /// </summary>
    public void UpdateLastModifiedTime()
    {
        if (lastModifiedTime == SavedModelClock.Now) changeIteration++;
        else changeIteration = 0;
        lastModifiedTime = SavedModelClock.Now;
        Debug("Player Unlockables last modified at " + Stamp(lastModifiedTime));
    }

    public void UnlockWeapon(AttackActionTypes.Weapon weapon)
    {
        if (unlockedWeapons.Contains(weapon))
        {
            Debug($"Player has tried to unlock {weapon} again!");
            return;
        }
        unlockedWeapons.Add(weapon);
        Debug($"Player has unlocked weapon {weapon}!");
        UpdateLastModifiedTime();
    }

    public void UnlockFeature(FeatureUnlocks feature)
    {
        if (unlockedFeatures.Contains(feature))
        {
            Debug($"Player has tried to unlock {feature} again!");
            return;
        }
        unlockedFeatures.Add(feature);
        Debug($"Player has unlocked feature {feature}!");
        UpdateLastModifiedTime();
    }

    /// <summary>Adds a copy of a base relic; true when the relic was already at the maximum count (the copy is surplus).</summary>
    public bool UnlockRelic(int relicID)
    {
        if (!baseRelicCounts.ContainsKey(relicID))
        {
            baseRelicCounts[relicID] = 0;
            // A level held without a count (an inconsistent record) is kept rather than reset.
            baseRelicLevels.TryAdd(relicID, 1);
        }
        var before = baseRelicCounts[relicID];
        var max = MaxCount;
        // The count stops one above the maximum: that marks a relic at its maximum that received a surplus copy.
        if (before <= max) baseRelicCounts[relicID] = before + 1;
        Debug($"Player has added relic {relicID}!");
        UpdateLastModifiedTime();
        return before >= max;
    }

    public bool CheckIfRelicUpgradeAvailable(int relicID) =>
        baseRelicCounts.TryGetValue(relicID, out var count)
        && baseRelicLevels.TryGetValue(relicID, out var level)
        && Constants.Relic.levelRequirements.TryGetValue(level, out var required)
        && count >= required;

    /// <summary>Raises a relic's level when it has the copies; the copies stay and the price is the caller's.</summary>
    public void UpgradeRelic(int relicID)
    {
        if (!baseRelicCounts.TryGetValue(relicID, out var count))
            RelicError("Just tried to upgrade " + relicID + " but it was not in our count dictionary");
        else if (!baseRelicLevels.TryGetValue(relicID, out var level))
            RelicError("Just tried to upgrade " + relicID + " but it was not in our level dictionary");
        else if (!Constants.Relic.levelRequirements.TryGetValue(level, out var required))
        {
            // The top level: nothing to raise.
        }
        else if (count >= required)
        {
            baseRelicLevels[relicID] = level + 1;
            var from = RelicOfLevel(relicID, level);
            var to = RelicOfLevel(relicID, level + 1);
            if (from != null && to != null)
                EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.relic, $"Upgraded {from.Value.name} to {to.Value.name} of level {level + 1}!"));
        }
        else RelicError("Just tried to upgrade " + relicID + " but we do not have enough");
        UpdateLastModifiedTime();
    }

    /// <summary>Adds a game mode; true when it was new. Stamps either way.</summary>
    public bool UnlockGameMode(int id)
    {
        var added = !unlockedGameModeIDs.Contains(id);
        if (added) unlockedGameModeIDs.Add(id);
        UpdateLastModifiedTime();
        return added;
    }

    /// <summary>Records the item redeemed at a pass level on one track, replacing an earlier entry.</summary>
    public void AddRedeemed(int level, int itemId, bool bonus)
    {
        (bonus ? currentPassRedeemedBonus : currentPassRedeemedFree)[level] = itemId;
        EngineLog.Log($"Redeemed level {level} item {itemId} on the {(bonus ? "bonus" : "free")} track");
        UpdateLastModifiedTime();
    }

    public int ComputeRelicCounts() => baseRelicCounts?.Values.Sum() ?? 0;

    /// <summary>Against the cloud copy: the later stamp wins; on equal stamps only a higher counter keeps this record.</summary>
    public bool DetermineIfWeAreUpToDate(PlayerUnlockables other)
    {
        if (lastModifiedTime == other.lastModifiedTime) return changeIteration > other.changeIteration;
        return other.lastModifiedTime < lastModifiedTime;
    }

    /// <summary>Against a backup: more relic copies win; then the later stamp; this record wins every tie.</summary>
    public bool DetermineIfWeAreUpToDateGreedy(PlayerUnlockables other)
    {
        var ours = ComputeRelicCounts();
        var theirs = other.ComputeRelicCounts();
        if (ours != theirs) return ours > theirs;
        if (lastModifiedTime == other.lastModifiedTime) return changeIteration >= other.changeIteration;
        return other.lastModifiedTime < lastModifiedTime;
    }

    public void LogObject()
    {
        var line = new StringBuilder("PlayerUnlockables: ")
            .AppendFormat(CultureInfo.InvariantCulture, "gems {0}  ", numGems)
            .AppendFormat(CultureInfo.InvariantCulture, "gold {0}  ", numGold)
            .AppendFormat(CultureInfo.InvariantCulture, "relic counts {0}  ", ComputeRelicCounts())
            .AppendFormat(CultureInfo.InvariantCulture, "Last modified time {0}    ", Stamp(lastModifiedTime));
        EngineLog.Log(line.ToString());
    }

    /// <summary>
    /// Mends a record just read (from a file or the cloud) without stamping it: the starting relics, a level for every
    /// counted relic, the game mode -1, the owner id and version, and a battle-pass progress.
    /// </summary>
    public void Repair(string deviceId, string applicationVersionNow)
    {
        if (baseRelicCounts == null || baseRelicCounts.Count == 0)
            baseRelicCounts = StartingRelics.ToDictionary(r => r, _ => 1);
        foreach (var relic in StartingRelics) baseRelicCounts.TryAdd(relic, 1);
        if (baseRelicLevels == null || baseRelicLevels.Count == 0)
            baseRelicLevels = baseRelicCounts.Keys.ToDictionary(r => r, _ => 1);
        foreach (var relic in baseRelicCounts.Keys) baseRelicLevels.TryAdd(relic, 1);
        unlockedGameModeIDs ??= [0];
        if (!unlockedGameModeIDs.Contains(-1)) unlockedGameModeIDs.Add(-1);
        if (string.IsNullOrEmpty(uid)) uid = deviceId;
        if (string.IsNullOrEmpty(applicationVersion)) applicationVersion = applicationVersionNow;
        // Lists a stored graph may lack: nothing else expects them absent.
        unlockedFeatures ??= [];
        unlockedWeapons ??= [];
        if (_currentBattlePass == null)
        {
            // Set without the property: the repair does not stamp.
            _currentBattlePass = new BattlePassSavedProgressModel(0);
            _currentBattlePass.playerLevel = _playerLevel;
        }
    }

    public override bool Equals(object? obj) =>
        obj is PlayerUnlockables other
        && SameSequence(unlockedFeatures, other.unlockedFeatures)
        && SameSequence(unlockedWeapons, other.unlockedWeapons)
        && unlockedRelics.SequenceEqual(other.unlockedRelics)
        && SameSequence(baseRelicCounts, other.baseRelicCounts)
        && SameSequence(baseRelicLevels, other.baseRelicLevels)
        && SameSequence(unlockedGameModeIDs, other.unlockedGameModeIDs)
        && numGems == other.numGems
        && playerLevel == other.playerLevel
        && lastModifiedTime == other.lastModifiedTime
        && applicationVersion == other.applicationVersion;

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var f in unlockedFeatures ?? []) hash.Add(f);
        foreach (var w in unlockedWeapons ?? []) hash.Add(w);
        foreach (var r in unlockedRelics) hash.Add(r);
        foreach (var p in baseRelicCounts ?? []) hash.Add(p);
        foreach (var p in baseRelicLevels ?? []) hash.Add(p);
        foreach (var m in unlockedGameModeIDs ?? []) hash.Add(m);
        hash.Add(numGems);
        hash.Add(playerLevel);
        hash.Add(lastModifiedTime);
        hash.Add(applicationVersion);
        return hash.ToHashCode();
    }

    private static int MaxCount => Constants.Relic.levelRequirements.Values.Max();

    private static bool SameSequence<TItem>(IEnumerable<TItem>? a, IEnumerable<TItem>? b) =>
        a == null || b == null ? a == null && b == null : a.SequenceEqual(b);

    private void Attach(BattlePassSavedProgressModel progress)
    {
        progress.OnUpdated -= OnBattlePassUpdated;
        progress.OnUpdated += OnBattlePassUpdated;
    }

    private void Attach(ObservableCollection<int> passes)
    {
        passes.CollectionChanged -= OnCompletedPassesChanged;
        passes.CollectionChanged += OnCompletedPassesChanged;
    }

    private void OnBattlePassUpdated(object? sender, EventArgs e) => UpdateLastModifiedTime();

    private void OnCompletedPassesChanged(object? sender, NotifyCollectionChangedEventArgs e) => UpdateLastModifiedTime();

    private static string Stamp(DateTime t) => t.ToString(CultureInfo.InvariantCulture);

    private static void Debug(string message) => EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.playerUnlocks, message));

    private static void RelicError(string message) => EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic, message));
}
