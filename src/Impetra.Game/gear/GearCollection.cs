using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Text;

namespace Impetra.Game.Gear;

/// <summary>
/// The player's gear kept between runs: the owned pieces, two loadout tabs (slot to worn piece), scrolls per slot,
/// the collection limit and the filters last chosen. Changes through the operations here stamp
/// <see cref="lastModifiedTime"/>; the scroll counts, a tab's entries changed directly and a piece's fields changed
/// without <see cref="UpdateGear"/> do not.
/// </summary>
[SavedRecord("GearCollection")]
public partial class GearCollection
{
    private ObservableCollection<GearModel>? _gearList;
    private ObservableCollection<Dictionary<GearModel.GearType, GearModel>>? _gearTabs;
    public Dictionary<GearModel.GearType, int> gearScrollCounts;
    private int _currentlySelectedTab;
    private int _collectionLimit;
    private ObservableCollection<IGearFilter>? _activeFilters;
    public DateTime lastModifiedTime;

    /// <summary>A new collection: no pieces, two empty tabs, tab 0, limit 100, no filters, the minimum date.</summary>
    public GearCollection()
    {
        _gearList = new ObservableCollection<GearModel>();
        _gearTabs = new ObservableCollection<Dictionary<GearModel.GearType, GearModel>> { new(), new() };
        gearScrollCounts = new Dictionary<GearModel.GearType, int>();
        _collectionLimit = Constants.Gear.defaultCollectionLimit;
        _activeFilters = new ObservableCollection<IGearFilter>();
        lastModifiedTime = DateTime.MinValue;
    }

    /// <summary>The owned pieces in the order added; null only for a stored graph that lacked the list, until repaired.</summary>
    public ObservableCollection<GearModel> gearList
    {
        get
        {
            if (_gearList != null) Attach(_gearList);
            return _gearList!;
        }
        set
        {
            if (_gearList != null) _gearList.CollectionChanged -= OnListChanged;
            _gearList = new ObservableCollection<GearModel>(value);
            Attach(_gearList);
        }
    }

    public ObservableCollection<Dictionary<GearModel.GearType, GearModel>> gearTabs
    {
        get
        {
            if (_gearTabs != null) Attach(_gearTabs);
            return _gearTabs!;
        }
        set
        {
            if (_gearTabs != null) _gearTabs.CollectionChanged -= OnListChanged;
            _gearTabs = new ObservableCollection<Dictionary<GearModel.GearType, GearModel>>(value);
            Attach(_gearTabs);
        }
    }

    /// <summary>The selected tab's map; an index outside the tabs is logged and gives the first tab.</summary>
    public Dictionary<GearModel.GearType, GearModel> equippedGear
    {
        get
        {
            var tabs = gearTabs;
            if (_currentlySelectedTab >= 0 && _currentlySelectedTab < tabs.Count) return tabs[_currentlySelectedTab];
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Trying to load tab {0}, even though we only have {1}", _currentlySelectedTab, tabs.Count));
            return tabs[0];
        }
    }

    public int currentlySelectedTab
    {
        get => _currentlySelectedTab;
        set
        {
            _currentlySelectedTab = value;
            lastModifiedTime = SavedModelClock.Now;
        }
    }

    public int collectionLimit
    {
        get => _collectionLimit;
        set
        {
            _collectionLimit = value;
            lastModifiedTime = SavedModelClock.Now;
        }
    }

    public ObservableCollection<IGearFilter> activeFilters
    {
        get
        {
            _activeFilters ??= new ObservableCollection<IGearFilter>();
            Attach(_activeFilters);
            return _activeFilters;
        }
        set
        {
            if (_activeFilters != null) _activeFilters.CollectionChanged -= OnListChanged;
            _activeFilters = new ObservableCollection<IGearFilter>(value);
            Attach(_activeFilters);
            UpdateLastModifiedTime();
        }
    }

    public void AddGear(GearModel gear) => gearList.Add(gear);

    public void RemoveGear(GearModel gear)
    {
        gearList.Remove(gear);
        foreach (var tab in gearTabs)
            if (tab.ContainsValue(gear)) tab.Remove(gear.gearType);
    }

    public void EquipGear(GearModel pieceToEquip)
    {
        equippedGear[pieceToEquip.gearType] = pieceToEquip;
        UpdateLastModifiedTime();
    }

    /// <summary>
    /// Empties the piece's slot of the selected tab when the piece worn there has the piece's id. Any other piece
    /// worn there stays: a stale request must not take off what the player wears now.
    /// </summary>
    public void UnEquipGear(GearModel pieceToUnEquip)
    {
        var tab = equippedGear;
        if (!tab.TryGetValue(pieceToUnEquip.gearType, out var worn) || worn == null || worn.id != pieceToUnEquip.id)
        {
            EngineLog.Error("We are trying to unequip gear that doesn't exist! " + pieceToUnEquip.gearName);
            return;
        }
        tab.Remove(pieceToUnEquip.gearType);
        UpdateLastModifiedTime();
    }

    /// <summary>Copies <paramref name="gear"/> into the owned piece with its id and into the tabs that wear that piece.</summary>
    public void UpdateGear(GearModel gear)
    {
        foreach (var piece in gearList)
        {
            if (piece.id != gear.id) continue;
            piece.Copy(gear);
            foreach (var tab in gearTabs)
                if (tab.ContainsValue(piece) && tab.TryGetValue(piece.gearType, out var worn)) worn.Copy(gear);
            break;
        }
        UpdateLastModifiedTime();
    }

    /// <summary>True when this copy wins against <paramref name="other"/>: its stamp is later or equal.</summary>
    public bool VerifyIfWeAreUpToDate(GearCollection other)
    {
        EngineLog.Log("Verifying if gear collection is up to date.");
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Out last modified time {0}, vs other last modified time {1}", lastModifiedTime, other.lastModifiedTime));
        LogObject();
        return lastModifiedTime >= other.lastModifiedTime;
    }

    public void LogObject()
    {
        var line = new StringBuilder("GearCollection: ").Append("Equipped Weapons:  ");
        foreach (var (slot, piece) in equippedGear) line.AppendFormat(CultureInfo.InvariantCulture, "{0} {1}", slot, piece.gearName);
        line.AppendFormat(CultureInfo.InvariantCulture, "Gear Count {0}", gearList?.Count ?? 0);
        line.AppendFormat(CultureInfo.InvariantCulture, "Last modified time {0}    ", lastModifiedTime);
        EngineLog.Log(line.ToString());
    }

    /// <summary>Mends a collection just read: lists it must have, ids, levels, table fields of the rolled attributes, the limit.</summary>
    public void Repair(Func<int, GearAttribute?> attributeRow)
    {
        _gearList ??= new ObservableCollection<GearModel>();
        foreach (var piece in _gearList)
        {
            if (piece == null) continue;
            if (piece.id == Guid.Empty) piece.id = Guid.NewGuid();
            if (piece.level < 0) piece.level = 0;
            foreach (var attribute in piece.innateGearAttributes ?? [])
            {
                var row = attribute == null ? null : attributeRow(attribute.id);
                if (row != null) attribute!.CopyUpgradeValues(row);
            }
        }
        _gearTabs ??= new ObservableCollection<Dictionary<GearModel.GearType, GearModel>> { new(), new() };
        gearScrollCounts ??= new Dictionary<GearModel.GearType, int>();
        if (collectionLimit < Constants.Gear.defaultCollectionLimit) collectionLimit = Constants.Gear.defaultCollectionLimit;
    }

    public void UpdateLastModifiedTime()
    {
        lastModifiedTime = SavedModelClock.Now;
        EngineLog.Log("Gear collection last modified at " + lastModifiedTime.ToString(CultureInfo.InvariantCulture));
    }

    private void Attach(INotifyCollectionChanged list)
    {
        list.CollectionChanged -= OnListChanged;
        list.CollectionChanged += OnListChanged;
    }

    private void OnListChanged(object? sender, NotifyCollectionChangedEventArgs e) => UpdateLastModifiedTime();
}
