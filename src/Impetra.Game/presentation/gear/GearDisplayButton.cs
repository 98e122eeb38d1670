using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// One piece of gear as a square icon: rarity background, look, set badge, one star per tier, level, and the
/// equipped, new, locked and selected marks. A tap runs its click action; a hold shows the piece's card.
/// </summary>
public sealed class GearDisplayButton : Component
{
    public event EventHandler? OnClicked;

    public Image? backgroundImage;
    public Image? foregroundImage;
    public GameObject? equippedImage;
    public GameObject? lockIcon;
    public GearCard? tooltip;
    public bool showEquippedBorder;
    private bool _equipped;
    private bool _checked;
    public Button? button;
    public GearModel? gear;
    public GameObject? newText;
    private bool _showSet;
    public GameObject? setIcon;
    public Image? setImage;
    public Transform? starPanel;
    public Func<Transform, GameObject>? makeStar;
    private readonly List<GameObject> _stars = [];
    private readonly Stack<GameObject> _starPool = new();
    private Action<GearDisplayButton>? _primaryAction;
    private Action<GearDisplayButton>? _tempAction;
    public bool tempAction;
    public GameObject? checkMark;
    public GameObject? inactiveFilter;
    public LongPressComponent? longPressComponent;
    public Label? lvlText;

    /// <summary>The grid cell this icon shows while a grid has lent it; the grid then keeps its marks up to date.</summary>
    public GearGridCell? cell;

    /// <summary>The card a hold shows; the screen that owns the button gives it.</summary>
    public Func<GearCard?>? cardHost;

    private static GearCollection? Inventory => SaveLoadController.Required.gearCollection;

    public bool equipped
    {
        get => _equipped;
        set
        {
            _equipped = value;
            equippedImage?.SetActive(value && showEquippedBorder);
        }
    }

    public bool seen
    {
        get => gear?.seen ?? true;
        set
        {
            if (gear != null) gear.seen = value;
            newText?.SetActive(!value);
        }
    }

    public bool gearChecked
    {
        get => _checked;
        set
        {
            _checked = value;
            checkMark?.SetActive(value);
        }
    }

    public bool showSet
    {
        get => _showSet;
        set
        {
            _showSet = value;
            setIcon?.SetActive(value);
        }
    }

    public bool Interactable => button?.Interactable ?? false;

    /// <summary>The click action in force: the temporary one while it is switched on.</summary>
    public Action<GearDisplayButton>? ClickAction => tempAction ? _tempAction : _primaryAction;

    protected override void Start()
    {
        if (longPressComponent != null)
        {
            longPressComponent.onClick += (_, _) => Click();
            longPressComponent.onLongPress += (_, held) => LongPress(held);
        }
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.EquipGear, e =>
        {
            if (gear == null || cell != null) return;
            if (e.value.id == gear.id) equipped = true;
            else if (e.value.gearType == gear.gearType) equipped = false;
        });
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.UnEquipGear, e =>
        {
            if (gear != null && cell == null && e.value.id == gear.id) equipped = false;
        });
        bus.Subscribe<NoEventArgs>(this, E.GearUpdated, _ => Refresh());
    }

    /// <summary>Fills the button with <paramref name="piece"/>.</summary>
    public void Initialize(GearModel piece, bool isEquipped, Action<GearDisplayButton>? clickAction, bool equippedBorder, bool set)
    {
        gear = piece;
        if (foregroundImage != null)
        {
            foregroundImage.GameObject.SetActive(true);
            var sprite = piece.GetGearDisplaySprite();
            foregroundImage.Sprite = sprite;
            foregroundImage.Color = sprite == null ? Color.Clear : Color.White;
        }
        GearIcons.ShowRarity(backgroundImage, piece.rarity);
        showEquippedBorder = equippedBorder;
        equipped = isEquipped;
        SetInteractable(true);
        seen = piece.seen;
        if (set) GearIcons.ShowSetBadge(setImage, piece.gearSet);
        showSet = set;
        starPanel?.GameObject.SetActive(true);
        SetStars(piece.tier);
        _primaryAction = clickAction;
        SetTempAction(false, null);
        if (lvlText != null)
        {
            lvlText.GameObject.SetActive(true);
            lvlText.Text = string.Format(CultureInfo.InvariantCulture, "Lv. {0}", piece.level);
        }
        lockIcon?.SetActive(piece.locked);
    }

    /// <summary>One star per tier: the stars of the previous piece that are too many go back to the pool, hidden,
    /// and the missing ones come from it, so an icon filled again with a piece of the same tier touches none.</summary>
    private void SetStars(int count)
    {
        while (_stars.Count > count)
        {
            var star = _stars[^1];
            _stars.RemoveAt(_stars.Count - 1);
            star.SetActive(false);
            _starPool.Push(star);
        }
        while (_stars.Count < count)
        {
            // Every star is alike, so their order among the panel's children does not matter.
            var star = _starPool.Count > 0 ? _starPool.Pop() : makeStar!(starPanel!);
            star.SetActive(true);
            _stars.Add(star);
        }
    }

    public int StarCount => _stars.Count;

    public void TearDown()
    {
        foreach (var star in _stars)
        {
            star.SetActive(false);
            _starPool.Push(star);
        }
        _stars.Clear();
    }

    public void SetTempAction(bool on, Action<GearDisplayButton>? action)
    {
        tempAction = on;
        _tempAction = on ? action : null;
    }

    public void SetInteractable(bool interactable)
    {
        if (button != null) button.Interactable = interactable;
        inactiveFilter?.SetActive(!interactable);
    }

    public void SetBlank()
    {
        foregroundImage?.GameObject.SetActive(false);
        newText?.SetActive(false);
        starPanel?.GameObject.SetActive(false);
        lvlText?.GameObject.SetActive(false);
        showEquippedBorder = false;
        showSet = false;
    }

    /// <summary>A tap: marks the piece seen and equipped as the selected tab says, then runs the click action.</summary>
    public void Click()
    {
        if (!Interactable || gear == null) return;
        OnClicked?.Invoke(this, EventArgs.Empty);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
        if (cell != null) cell.equipped = IsWorn(gear);
        else equipped = IsWorn(gear);
        var first = !gear.seen;
        seen = true;
        // The mark goes for good, also if the game is closed before the screen.
        if (first) Flow.RunServices.SaveProgress("seeing new gear");
        ClickAction?.Invoke(this);
    }

    private void LongPress(bool held)
    {
        if (!Interactable || gear == null) return;
        if (held)
        {
            tooltip = cardHost?.Invoke();
            tooltip?.ShowFor(gear, equipped, (RectTransform)Transform);
        }
        else
        {
            tooltip?.Hide();
            tooltip = null;
        }
    }

    private void Refresh()
    {
        if (gear == null || cell != null) return;
        equipped = IsWorn(gear);
        var wasChecked = _checked;
        Initialize(gear, equipped, _primaryAction, showEquippedBorder, _showSet);
        gearChecked = wasChecked;
    }

    public static bool IsWorn(GearModel piece) =>
        Inventory?.equippedGear.TryGetValue(piece.gearType, out var worn) == true && worn.id == piece.id;

    /// <summary>A plain tint per rarity, for a background sprite the assets lack.</summary>
    public static Color RarityColour(GearModel.Rarity rarity) => rarity switch
    {
        GearModel.Rarity.Common => Color.FromBytes(110, 110, 120),
        GearModel.Rarity.Rare => Color.FromBytes(60, 110, 200),
        GearModel.Rarity.Epic => Color.FromBytes(150, 70, 190),
        _ => Color.FromBytes(220, 150, 40),
    };
}

/// <summary>The card a hold on a gear icon shows: the icon, name, level out of the tier's cap and the attribute lines.</summary>
public sealed class GearCard : Component
{
    public GearDisplayButton? gearDisplay;
    public Label? itemName;
    public Label? itemLevel;
    public Transform? statsPanel;
    public Func<Transform, GearStat>? makeLine;
    public readonly List<GearStat> currentStats = [];
    private readonly Stack<GearStat> _pool = new();
    public GearModel? gear;

    public void ShowFor(GearModel piece, bool isEquipped, RectTransform at)
    {
        Initialize(piece, isEquipped);
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Hide() => GameObject.SetActive(false);

    public void Initialize(GearModel piece, bool isEquipped)
    {
        TearDown();
        gearDisplay?.Initialize(piece, isEquipped, null, false, true);
        gear = piece;
        if (itemName != null) itemName.Text = piece.gearName;
        GearStat.Fill(piece, statsPanel, currentStats, _pool, makeLine);
        if (itemLevel != null) itemLevel.Text = GearTexts.LevelOfCap(piece);
    }

    public void TearDown() => GearStat.Return(currentStats, _pool);
}

/// <summary>A title and value line of an attribute; the mark shows on the main attribute.</summary>
public sealed class GearStat : Component
{
    public Label? title;
    public Label? value;
    public GameObject? mainMark;

    /// <summary>The main attribute's line first (marked), then one per rolled attribute, each put last.</summary>
    public static void Fill(GearModel piece, Transform? panel, List<GearStat> shown, Stack<GearStat> pool, Func<Transform, GearStat>? make)
    {
        if (panel == null || make == null) return;
        if (piece.gearMainAttribute is { attributeModel: { } main }) Add(main, true);
        foreach (var a in piece.gearAttributesWithoutMain)
            if (a?.attributeModel is { } m) Add(m, false);

        void Add(IAttributeModel model, bool isMain)
        {
            var line = pool.Count > 0 ? pool.Pop() : make(panel);
            line.Show(model, isMain);
            shown.Add(line);
        }
    }

    /// <summary>Shows the line last in its list with the attribute's name and value.</summary>
    public void Show(IAttributeModel model, bool isMain)
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (title != null) title.Text = model.attributeName ?? "";
        if (value != null) value.Text = model.GetValueString();
        mainMark?.SetActive(isMain);
    }

    public static void Return(List<GearStat> shown, Stack<GearStat> pool)
    {
        foreach (var line in shown)
        {
            line.GameObject.SetActive(false);
            pool.Push(line);
        }
        shown.Clear();
    }
}

/// <summary>Texts the gear screens share.</summary>
public static class GearTexts
{
    public static int LevelCap(GearModel piece) => Constants.Gear.maxGearLevel.TryGetValue(piece.tier, out var cap) ? cap : 0;

    public static string LevelOfCap(GearModel piece) =>
        string.Format(CultureInfo.InvariantCulture, "Level {0}/{1}", piece.level, LevelCap(piece));
}
