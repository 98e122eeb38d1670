using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// One piece's place in a grid: what its icon shows and how a tap on it answers, kept whether or not an icon is on
/// screen for it. The icon in view (<see cref="View"/>) follows every change at once.
/// </summary>
public sealed class GearGridCell
{
    private bool _equipped;
    private bool _checked;
    private bool _interactable = true;
    private Action<GearGridCell>? _tempAction;

    public GearGridCell(GearModel piece) => gear = piece;

    public GearModel? gear { get; internal set; }

    /// <summary>The icon showing this piece now; none while the piece is scrolled out of view.</summary>
    public GearDisplayButton? View { get; internal set; }

    /// <summary>Left in the grid's order by the filter; a piece it hides takes no place.</summary>
    public bool shown { get; internal set; } = true;

    public bool tempAction { get; private set; }

    public bool equipped
    {
        get => _equipped;
        set
        {
            _equipped = value;
            if (View != null) View.equipped = value;
        }
    }

    public bool gearChecked
    {
        get => _checked;
        set
        {
            _checked = value;
            if (View != null) View.gearChecked = value;
        }
    }

    public bool Interactable => _interactable;

    public void SetInteractable(bool interactable)
    {
        _interactable = interactable;
        View?.SetInteractable(interactable);
    }

    /// <summary>While on, a tap runs <paramref name="action"/> instead of the grid's click action.</summary>
    public void SetTempAction(bool on, Action<GearGridCell>? action)
    {
        tempAction = on;
        _tempAction = on ? action : null;
    }

    internal Action<GearGridCell>? TempAction => _tempAction;
}

/// <summary>
/// The grid of every owned piece: one cell per saved piece in the inventory's order, later pieces appended, a sold
/// piece's cell dropped. Only the rows in or next to the viewport have icons: a small pool of them is filled again
/// as the grid scrolls or its order changes, so a large inventory costs no more a frame than a small one.
/// </summary>
public sealed class GearCollectionManager : Component
{
    public const float Pitch = GearScreenBuilder.Cell + Spacing;
    public const float Spacing = 14;
    public const float PadTop = 14;
    public const float PadBottom = 14;

    /// <summary>Rows of icons kept beyond each edge of the viewport. None are needed: the icons follow every move
    /// of the scroll view at once, in the same frame.</summary>
    public const int MarginRows = 0;

    public Transform? gearGrid;
    public RectTransform? viewport;
    public Func<Transform, GearDisplayButton>? makeButton;
    public int columns = GearScreenBuilder.Columns;

    /// <summary>Every cell in creation order.</summary>
    public readonly List<GearGridCell> generatedGear = [];

    // The order shown (the filter's hidden cells keep their place but take none); icons bound to a run of it.
    private readonly List<GearGridCell> _sequence = [];
    private readonly List<GearGridCell> _visible = [];
    private readonly List<GearDisplayButton> _free = [];
    private readonly List<GearDisplayButton> _bound = [];
    private readonly List<GearDisplayButton> _spare = [];
    private bool _dirty = true;
    private int _firstBound = -1, _lastBound = -1;
    private float _boundOffset = float.NaN, _boundHeight = float.NaN;
    private LayoutElement? _size;
    private Action<GearDisplayButton>? _clicked;

    public Action<GearDisplayButton>? gearClickedCallback;

    private static GearCollection? Inventory => SaveLoadController.Required.gearCollection;

    /// <summary>The icons made so far: the pool, bound or free.</summary>
    public int IconCount => _bound.Count + _free.Count;

    protected override void Start()
    {
        viewport?.GameObject.GetComponent<ScrollRect>()?.OnValueChanged.AddListener(_ => Rebind());
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<NoEventArgs>(this, E.GearAdded, _ => UpdateEquipmentCollection());
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.EquipGear, e =>
        {
            foreach (var c in generatedGear)
            {
                if (c.gear == null) continue;
                if (c.gear.id == e.value.id) c.equipped = true;
                else if (c.gear.gearType == e.value.gearType) c.equipped = false;
            }
        });
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.UnEquipGear, e =>
        {
            foreach (var c in generatedGear)
                if (c.gear != null && c.gear.id == e.value.id) c.equipped = false;
        });
        // A change to any piece: every cell answers again as a fresh one (its tick kept), the icons in view are refilled.
        bus.Subscribe<NoEventArgs>(this, E.GearUpdated, _ =>
        {
            foreach (var c in generatedGear)
            {
                if (c.gear == null) continue;
                c.equipped = GearDisplayButton.IsWorn(c.gear);
                c.SetInteractable(true);
                c.SetTempAction(false, null);
            }
            Unbind();
        });
    }

    public void PopulateEquipmentCollection(Action<GearDisplayButton> callback)
    {
        gearClickedCallback = callback;
        foreach (var piece in Inventory?.gearList.ToList() ?? []) AddNewGear(piece);
    }

    public void AddNewGear(GearModel piece)
    {
        var cell = new GearGridCell(piece) { equipped = GearDisplayButton.IsWorn(piece) };
        generatedGear.Add(cell);
        _sequence.Add(cell);
        _dirty = true;
    }

    public void UpdateEquipmentCollection()
    {
        var known = new HashSet<Guid>();
        foreach (var c in generatedGear)
            if (c.gear != null) known.Add(c.gear.id);
        foreach (var piece in Inventory?.gearList.ToList() ?? [])
            if (known.Add(piece.id)) AddNewGear(piece);
    }

    /// <summary>Drops the one cell showing the piece of this id; none or several found change nothing.</summary>
    public void RemoveGear(GearModel piece)
    {
        GearGridCell? found = null;
        foreach (var c in generatedGear)
        {
            if (c.gear?.id != piece.id) continue;
            if (found != null) return;
            found = c;
        }
        if (found == null) return;
        generatedGear.Remove(found);
        _sequence.Remove(found);
        if (found.View is { } view)
        {
            view.tooltip?.Hide();
            Release(view);
        }
        found.gear = null;
        _dirty = true;
    }

    public GearGridCell? CellOf(GearModel piece) => generatedGear.FirstOrDefault(c => c.gear?.id == piece.id);

    /// <summary>The icon showing the piece now, bringing the icons up to date first; none while it is out of view.</summary>
    public GearDisplayButton? ButtonOf(GearModel piece)
    {
        Rebind();
        return CellOf(piece)?.View;
    }

    /// <summary>Moves each cell of <paramref name="newOrder"/> to the end in turn; cells left out keep their place before them.</summary>
    public void SortAndFilterGear(IEnumerable<GearGridCell> newOrder, Action<GearGridCell>? performAction = null)
    {
        var order = newOrder as IReadOnlyList<GearGridCell> ?? newOrder.ToList();
        var moved = new HashSet<GearGridCell>(order);
        _sequence.RemoveAll(moved.Contains);
        moved.Clear();
        foreach (var c in order)
            if (c.gear != null && moved.Add(c)) _sequence.Add(c);
        _dirty = true;
        if (performAction != null)
            foreach (var c in order) performAction(c);
    }

    /// <summary>Leaves exactly <paramref name="kept"/> shown (the filter's choice), in the grid's order.</summary>
    public void ShowOnly(IEnumerable<GearGridCell> kept)
    {
        var keep = new HashSet<GearGridCell>(kept);
        foreach (var c in generatedGear) c.shown = keep.Contains(c);
        _dirty = true;
    }

    /// <summary>The cells in the order the grid shows them now.</summary>
    public List<GearGridCell> ShownOrder() => _sequence.Where(c => c.shown && c.gear != null).ToList();

    /// <summary>Where the cell at <paramref name="index"/> of the order shown sits: its centre, from the content's top middle.</summary>
    public Vector2 CellCentre(int index)
    {
        var column = index % columns;
        var row = index / columns;
        return new Vector2((column - (columns - 1) / 2f) * Pitch, -(PadTop + row * Pitch + GearScreenBuilder.Cell / 2));
    }

    protected override void LateUpdate() => Rebind();

    /// <summary>Gives icons to the cells in or next to the viewport, when the scroll, the viewport or the order changed.</summary>
    public void Rebind()
    {
        if (gearGrid is not RectTransform content || makeButton == null) return;
        if (_dirty)
        {
            _size ??= content.GameObject.GetComponent<LayoutElement>();
            _visible.Clear();
            foreach (var c in _sequence)
                if (c.shown && c.gear != null) _visible.Add(c);
            var rows = (_visible.Count + columns - 1) / columns;
            var height = rows == 0 ? 0 : PadTop + PadBottom + rows * Pitch - Spacing;
            if (_size != null && _size.PreferredHeight != height) _size.PreferredHeight = height;
        }
        var offset = content.AnchoredPosition.Y;
        var view = viewport?.Rect.Height ?? 0;
        if (!_dirty && offset == _boundOffset && view == _boundHeight) return;
        var totalRows = (_visible.Count + columns - 1) / columns;
        var firstRow = Math.Max(0, (int)MathF.Floor((offset - PadTop) / Pitch) - MarginRows);
        var lastRow = Math.Min(totalRows - 1, (int)MathF.Floor((offset + view - PadTop) / Pitch) + MarginRows);
        var first = firstRow * columns;
        var last = Math.Min(_visible.Count - 1, (lastRow + 1) * columns - 1);
        if (!_dirty && first == _firstBound && last == _lastBound)
        {
            _boundOffset = offset;
            _boundHeight = view;
            return;
        }
        // Icons whose cell left the run (or moved in it) are lent again at once, still shown, so refilling them
        // switches nothing on or off; those still in place stay as they are.
        for (var i = _bound.Count - 1; i >= 0; i--)
        {
            var icon = _bound[i];
            var cell = icon.cell;
            var at = cell == null ? -1 : IndexIn(cell, first, last);
            if (at >= 0 && PlacedAt(icon, at)) continue;
            Unlink(icon);
            _bound.RemoveAt(i);
            _spare.Add(icon);
        }
        for (var i = first; i <= last && i >= 0; i++)
        {
            var cell = _visible[i];
            if (cell.View != null) continue;
            GearDisplayButton icon;
            if (_spare.Count > 0)
            {
                icon = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
            }
            else icon = TakeIcon(content);
            Bind(icon, cell, i);
        }
        foreach (var icon in _spare)
        {
            icon.GameObject.SetActive(false);
            _free.Add(icon);
        }
        _spare.Clear();
        _firstBound = first;
        _lastBound = last;
        _boundOffset = offset;
        _boundHeight = view;
        _dirty = false;
    }

    private int IndexIn(GearGridCell cell, int first, int last)
    {
        if (first < 0) return -1;
        for (var i = first; i <= last; i++)
            if (_visible[i] == cell) return i;
        return -1;
    }

    private bool PlacedAt(GearDisplayButton icon, int index) => ((RectTransform)icon.Transform).AnchoredPosition == CellCentre(index);

    /// <summary>Every icon given back, so the next pass fills each one afresh.</summary>
    private void Unbind()
    {
        foreach (var icon in _bound)
        {
            Unlink(icon);
            _spare.Add(icon);
        }
        _bound.Clear();
        _dirty = true;
    }

    private GearDisplayButton TakeIcon(Transform content)
    {
        if (_free.Count > 0)
        {
            var last = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            return last;
        }
        var made = makeButton!(content);
        var rt = (RectTransform)made.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Filling an icon lays out only the part of it that changed, never the whole menu: the icon places its
        // parts by their anchors, so each part lays out on its own.
        rt.LayoutBoundary = true;
        foreach (var part in rt.Children)
            if (part is RectTransform p) p.LayoutBoundary = true;
        return made;
    }

    private void Bind(GearDisplayButton icon, GearGridCell cell, int index)
    {
        icon.cell = cell;
        cell.View = icon;
        ((RectTransform)icon.Transform).AnchoredPosition = CellCentre(index);
        if (!icon.GameObject.ActiveSelf) icon.GameObject.SetActive(true);
        icon.Initialize(cell.gear!, cell.equipped, _clicked ??= Clicked, true, true);
        icon.gearChecked = cell.gearChecked;
        icon.SetInteractable(cell.Interactable);
        _bound.Add(icon);
    }

    private void Release(GearDisplayButton icon)
    {
        Unlink(icon);
        icon.GameObject.SetActive(false);
        _bound.Remove(icon);
        _free.Add(icon);
    }

    private static void Unlink(GearDisplayButton icon)
    {
        if (icon.cell != null) icon.cell.View = null;
        icon.cell = null;
        icon.tooltip?.Hide();
        icon.tooltip = null;
    }

    /// <summary>A tap on an icon: the cell's temporary action while it has one, else the grid's click action.</summary>
    private void Clicked(GearDisplayButton icon)
    {
        if (icon.cell is not { } cell) return;
        if (cell.tempAction) cell.TempAction?.Invoke(cell);
        else gearClickedCallback?.Invoke(icon);
    }
}

/// <summary>The grid's sort button: five orders in turn, the grid re-sorted at every gear change. Not saved.</summary>
public sealed class GearSortingComponent : Component
{
    public enum SortTypes
    {
        ByLevel = 0,
        ByRarity = 1,
        ByTier = 2,
        ByType = 3,
        Newest = 4,
    }

    public readonly Dictionary<SortTypes, string> sortTypeStrings = new()
    {
        [SortTypes.ByLevel] = "By Level",
        [SortTypes.ByRarity] = "By Rarity",
        [SortTypes.ByTier] = "By <sprite index=22>",
        [SortTypes.ByType] = "By Type",
        [SortTypes.Newest] = "Newest",
    };

    public GearCollectionManager? collectionManager;
    public Label? sortButton;
    private SortTypes _currentSortType = SortTypes.ByLevel;

    public SortTypes currentSortType
    {
        get => _currentSortType;
        set
        {
            _currentSortType = value;
            if (sortButton != null) sortButton.Text = sortTypeStrings[value];
        }
    }

    protected override void Start()
    {
        currentSortType = _currentSortType;
        EventManager.Required.Subscribe<NoEventArgs>(this, E.GearUpdated, _ => Sort());
        Sort();
    }

    public void ToggleSortType()
    {
        currentSortType = (SortTypes)(((int)currentSortType + 1) % 5);
        Sort();
    }

    public void Sort()
    {
        if (collectionManager == null) return;
        var list = SaveLoadController.Required.gearCollection?.gearList;
        var buttons = collectionManager.generatedGear.Where(b => b.gear != null).ToList();
        var newest = currentSortType == SortTypes.Newest ? GearGridCellOrder.IndexIn(list) : null;
        int Index(GearGridCell b) => newest != null && newest.TryGetValue(b.gear!.id, out var i) ? i : -1;
        IEnumerable<GearGridCell> ordered = currentSortType switch
        {
            SortTypes.ByLevel => buttons.OrderByDescending(b => b.gear!.level),
            SortTypes.ByRarity => buttons.OrderByDescending(b => b.gear!.rarity),
            SortTypes.ByTier => buttons.OrderByDescending(b => b.gear!.tier),
            SortTypes.ByType => buttons.OrderByDescending(b => b.gear!.gearType)
                .ThenBy(b => b.gear!.weaponSubType)
                .ThenBy(b => b.gear!.gearViewModel?.gearClass ?? 0)
                .ThenBy(b => b.gear!.level)
                .ThenBy(b => b.gear!.tier)
                .ThenByDescending(b => b.gear!.rarity),
            _ => buttons.OrderByDescending(Index),
        };
        collectionManager.SortAndFilterGear(ordered.ToList());
    }
}

/// <summary>Where each piece stands in the inventory's list, by id, for orders that follow it.</summary>
internal static class GearGridCellOrder
{
    public static Dictionary<Guid, int>? IndexIn(IList<GearModel>? list)
    {
        if (list == null) return null;
        var at = new Dictionary<Guid, int>(list.Count);
        for (var i = 0; i < list.Count; i++) at.TryAdd(list[i].id, i);
        return at;
    }
}
