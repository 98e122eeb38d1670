using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// The grid of every owned piece: one button per saved piece in the inventory's order, later pieces appended, a
/// sold piece's button returned to the pool. Its child order is the order shown.
/// </summary>
public sealed class GearCollectionManager : Component
{
    public Transform? gearGrid;
    public Func<Transform, GearDisplayButton>? makeButton;
    public readonly List<GearDisplayButton> generatedGear = [];
    private readonly Stack<GearDisplayButton> _pool = new();
    public Action<GearDisplayButton>? gearClickedCallback;

    private static GearCollection? Inventory => SaveLoadController.instance?.gearCollection;

    protected override void Start() =>
        EventManager.Required.Subscribe<NoEventArgs>(this, E.GearAdded, _ => UpdateEquipmentCollection());

    public void PopulateEquipmentCollection(Action<GearDisplayButton> callback)
    {
        gearClickedCallback = callback;
        foreach (var piece in Inventory?.gearList.ToList() ?? []) AddNewGear(piece);
    }

    public void AddNewGear(GearModel piece)
    {
        if (gearGrid == null || makeButton == null) return;
        var button = _pool.Count > 0 ? _pool.Pop() : makeButton(gearGrid);
        button.GameObject.SetActive(true);
        button.Initialize(piece, GearDisplayButton.IsWorn(piece), gearClickedCallback, true, true);
        button.gearChecked = false;
        // A new button is made last already; moving it again would re-touch the whole grid.
        if (gearGrid.ChildCount == 0 || gearGrid.GetChild(gearGrid.ChildCount - 1) != button.Transform) button.Transform.SetAsLastSibling();
        generatedGear.Add(button);
    }

    public void UpdateEquipmentCollection()
    {
        foreach (var piece in Inventory?.gearList.ToList() ?? [])
            if (!generatedGear.Any(b => b.gear?.id == piece.id)) AddNewGear(piece);
    }

    /// <summary>Returns the one button showing the piece of this id; none or several found change nothing.</summary>
    public void RemoveGear(GearModel piece)
    {
        var found = generatedGear.Where(b => b.gear?.id == piece.id).ToList();
        if (found.Count != 1) return;
        var button = found[0];
        generatedGear.Remove(button);
        button.tooltip?.Hide();
        button.gear = null;
        button.GameObject.SetActive(false);
        _pool.Push(button);
    }

    public GearDisplayButton? ButtonOf(GearModel piece) => generatedGear.FirstOrDefault(b => b.gear?.id == piece.id);

    /// <summary>Moves each button of <paramref name="newOrder"/> to the end in turn; buttons left out keep their place before them.</summary>
    public void SortAndFilterGear(IEnumerable<GearDisplayButton> newOrder, Action<GearDisplayButton>? performAction = null)
    {
        var order = newOrder.ToList();
        gearGrid?.MoveChildrenToEnd(order.Select(b => b.Transform));
        if (performAction != null)
            foreach (var button in order) performAction(button);
    }

    /// <summary>The buttons in the order the grid shows them now.</summary>
    public List<GearDisplayButton> ShownOrder() =>
        gearGrid == null ? [] : gearGrid.Children.Select(c => c.GameObject.GetComponent<GearDisplayButton>())
            .Where(b => b != null && b.GameObject.ActiveSelf && b.gear != null).Select(b => b!).ToList();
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
        var list = SaveLoadController.instance?.gearCollection?.gearList;
        var buttons = collectionManager.generatedGear.Where(b => b.gear != null).ToList();
        int Index(GearDisplayButton b) => list?.IndexOf(b.gear!) ?? 0;
        IEnumerable<GearDisplayButton> ordered = currentSortType switch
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
