using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Text;
using Impetra.Game.Combat;
using Impetra.Game.Gear;
using Impetra.Game.Services;

namespace Impetra.Game.Flow;

/// <summary>
/// The player's state for the current run: the player's combatant record, the run's gold, the deck, the relics that
/// equipped gear grants, the gear and scrolls dropped in the run and the equipped gear's attributes. Saved: the
/// fields, their names and their order are the stored form.
/// </summary>
/// <remarks>
/// The list properties hand out the live observable lists; changing one stamps the loadout. Observers are not
/// stored, so the first access after a load attaches them again. The relic ids live in the player record: each read
/// of <see cref="playerRelics"/> hands out a new observable copy whose changes are written back into the record.
/// </remarks>
[SavedRecord("PlayerLoadout")]
public sealed class PlayerLoadout : ICloudSaveItem, IEquatable<PlayerLoadout>
{
    private CharacterModel _playerModel;
    private int _playerGold;
    /// <summary>Carried in the format and never written; <see cref="healthOverflow"/> uses the player record.</summary>
#pragma warning disable CS0169
    private int _healthOverflow;
#pragma warning restore CS0169
    private ObservableCollection<int> _playerDeck;
    private ObservableCollection<int>? _playerRelics;
    private ObservableCollection<int>? _gearRelics;
    private ObservableCollection<GearModel>? _droppedGear;
    private ObservableCollection<ScrollModel>? _droppedScrolls;
    public ObservableCollection<IAttributeModel>? _gearAttributes;
    public DateTime lastModifiedTime;

    public PlayerLoadout(int playerHealth, int playerMaximumHealth, int playerGold, int playerImpetra, int playerMaximumImpetra,
        List<int> playerDeck, List<int> playerRelics)
    {
        _playerModel = null!;
        _playerDeck = null!;
        Fill(playerHealth, playerMaximumHealth, playerGold, playerImpetra, playerMaximumImpetra, playerDeck, playerRelics);
        lastModifiedTime = DateTime.MinValue;
    }

    /// <summary>Starts a new run on this loadout: a new player record, empty gear lists, the given deck and gold; stamped.</summary>
    public void Reset(int playerHealth, int playerMaximumHealth, int playerGold, int playerImpetra, int playerMaximumImpetra,
        List<int> playerDeck, List<int> playerRelics)
    {
        Fill(playerHealth, playerMaximumHealth, playerGold, playerImpetra, playerMaximumImpetra, playerDeck, playerRelics);
        lastModifiedTime = SavedModelClock.Now;
    }

    private void Fill(int playerHealth, int playerMaximumHealth, int playerGold, int playerImpetra, int playerMaximumImpetra,
        List<int> playerDeck, List<int> playerRelics)
    {
        this.playerGold = playerGold;
        this.playerDeck = new ObservableCollection<int>(playerDeck);
        droppedGear = [];
        droppedScrolls = [];
        gearRelics = [];
        gearAttributes = [];
        playerModel = NewPlayerRecord(playerHealth, playerMaximumHealth, playerImpetra, playerMaximumImpetra, playerRelics);
    }

    /// <summary>The player's combatant record: id 1000, "Player", region 0, template "player", no attack strings or relic records.</summary>
    public static CharacterModel NewPlayerRecord(int health, int maximumHealth, int impetra, int maximumImpetra, List<int> relicIds) =>
        new(Constants.PlayerID, "Player", 0, health, maximumHealth, impetra, maximumImpetra, 0, "player", [], relicIds, [], false, false);

    public CharacterModel playerModel
    {
        get => _playerModel;
        set => Set(ref _playerModel, value);
    }

    public int playerGold
    {
        get => _playerGold;
        set => Set(ref _playerGold, value);
    }

    // The player-record figures are written straight into the record, unclamped: the combatant clamps in battle.

    public int playerHealth
    {
        get => _playerModel.health;
        set => Set(ref _playerModel.health, value);
    }

    public int playerMaximumHealth
    {
        get => _playerModel.maximumHealth;
        set => Set(ref _playerModel.maximumHealth, value);
    }

    public int playerImpetra
    {
        get => _playerModel.impetra;
        set => Set(ref _playerModel.impetra, value);
    }

    public int playerMaximumImpetra
    {
        get => _playerModel.maximumImpetra;
        set => Set(ref _playerModel.maximumImpetra, value);
    }

    public int healthOverflow
    {
        get => _playerModel.overflowHealth;
        set => Set(ref _playerModel.overflowHealth, value);
    }

    /// <summary>The deck's card ids in order; adding or removing through the list stamps, setting does not.</summary>
    public ObservableCollection<int> playerDeck
    {
        get => Observed(_playerDeck);
        set => _playerDeck = Observed(new ObservableCollection<int>(value));
    }

    /// <summary>
    /// A new observable copy of the player record's relic ids. A change made through it stamps the loadout and is
    /// applied to the record's ids; only that change is, so an id added meanwhile through another copy stays.
    /// </summary>
    public ObservableCollection<int> playerRelics
    {
        get
        {
            var copy = RelicIdWriteBack.CopyOf(() => _playerModel.relicIds);
            _playerRelics = Observed(copy);
            return copy;
        }
        set
        {
            _playerRelics = Observed(new ObservableCollection<int>(value));
            _playerModel.relicIds = [.. value];
        }
    }

    public ObservableCollection<int> gearRelics
    {
        get => Observed(_gearRelics ??= []);
        set => _gearRelics = Observed(new ObservableCollection<int>(value));
    }

    public ObservableCollection<GearModel> droppedGear
    {
        get => Observed(_droppedGear ??= []);
        set => _droppedGear = Observed(new ObservableCollection<GearModel>(value));
    }

    public ObservableCollection<ScrollModel> droppedScrolls
    {
        get => Observed(_droppedScrolls ??= []);
        set => _droppedScrolls = Observed(new ObservableCollection<ScrollModel>(value));
    }

    public ObservableCollection<IAttributeModel> gearAttributes
    {
        get => Observed(_gearAttributes ??= []);
        set => _gearAttributes = Observed(new ObservableCollection<IAttributeModel>(value));
    }

    /// <summary>Appends a piece picked up in the run (which stamps).</summary>
    public void AddGear(GearModel pieceToAdd) => droppedGear.Add(pieceToAdd);

    public bool VerifyIfWeAreUpToDate(ICloudSaveItem other) => other is not PlayerLoadout l || lastModifiedTime > l.lastModifiedTime;

    public void LogObject()
    {
        var text = new StringBuilder("PlayerLoadout:  ")
            .Append(Invariant($"playerHealth: {playerHealth}   "))
            .Append(Invariant($"playerMaxHealth: {playerMaximumHealth}   "))
            .Append(Invariant($"playerImpetra: {playerImpetra}   "))
            .Append(Invariant($"playerMaxImpetra: {playerMaximumImpetra}   "))
            .Append("playerCards:   ");
        foreach (var id in _playerDeck ?? []) text.Append(Invariant($"{id}, "));
        text.Append("playerRelics:   ");
        foreach (var id in _playerModel?.relicIds ?? []) text.Append(Invariant($"{id}, "));
        text.Append($"lastModifiedTime: {lastModifiedTime} ");
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, text.ToString()));
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private void Stamp() => lastModifiedTime = SavedModelClock.Now;

    private void Set<T>(ref T field, T value)
    {
        field = value;
        Stamp();
    }

    /// <summary>Makes sure exactly one change observer of this loadout watches <paramref name="list"/>.</summary>
    private ObservableCollection<T> Observed<T>(ObservableCollection<T> list)
    {
        list.CollectionChanged -= OnListChanged;
        list.CollectionChanged += OnListChanged;
        return list;
    }

    private void OnListChanged(object? sender, NotifyCollectionChangedEventArgs e)
    {
        Stamp();
        EngineLog.Log("Player loadout last modified at " + lastModifiedTime);
    }

    public bool Equals(PlayerLoadout? o) =>
        o != null && SameFigures(_playerModel, o._playerModel) && _playerGold == o._playerGold
        && SavedEquality.SameList(_playerDeck, o._playerDeck) && SavedEquality.SameList(_playerModel?.relicIds, o._playerModel?.relicIds)
        && lastModifiedTime == o.lastModifiedTime;

    private static bool SameFigures(CharacterModel? a, CharacterModel? b) =>
        a == null || b == null
            ? a == null && b == null
            : a.health == b.health && a.maximumHealth == b.maximumHealth && a.impetra == b.impetra && a.maximumImpetra == b.maximumImpetra
              && a.overflowHealth == b.overflowHealth;

    public override bool Equals(object? obj) => Equals(obj as PlayerLoadout);

    public override int GetHashCode() =>
        HashCode.Combine(_playerModel?.health, _playerModel?.maximumHealth, _playerModel?.impetra, _playerModel?.maximumImpetra, _playerGold, lastModifiedTime);
}

/// <summary>The repair every loadout gets after it is read, from a file or from the cloud.</summary>
public sealed class PlayerLoadoutDeserializer
{
    public PlayerLoadout Create() => new(10, 10, 0, 10, 10, [0, 1], []);

    /// <summary>A loadout without a player record gets a fresh one, health and impetra 10 of 10; its time stamp stays.</summary>
    public void VerifyFields(PlayerLoadout loadout)
    {
        if (loadout.playerModel != null) return;
        var time = loadout.lastModifiedTime;
        loadout.playerModel = PlayerLoadout.NewPlayerRecord(10, 10, 10, 10, []);
        loadout.lastModifiedTime = time;
    }
}
