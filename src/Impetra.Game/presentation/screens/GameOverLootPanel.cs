/*
 * Fills a bottom panel with the gear and scrolls held in the save controller's loadout when the
 * game-over event arrives. Building registers the two item templates and wires the panel to one
 * pool per template; on start the panel subscribes to the event bus and hides. Each showing
 * returns the previous items to their pools, requests and fills new ones, sets the heading and
 * then slides the panel in. A tap on a gear button goes through the callback it was bound with and
 * leaves as a detail event, and a sale comes back as another event that takes the button off the
 * list.
 */
using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The loot the run picked up, shown with the game-over screen on a panel that slides up from the bottom: a button
/// per piece of gear (tapping one opens its detail), then one icon per gear type of the scrolls with their count.
/// A piece sold from the detail leaves the list.
/// </summary>
public sealed class GameOverLootPanel : Component
{
    public const string ScrollCount = "x{0}";
    public const string Found = "Loot found";
    public const string NoneFound = "No loot this run";

    public RectTransform? lootPanel;
    public ObjectPool? gearDisplayIconPool;
    public ObjectPool? scrollPool;
    /// <summary>
    /// A sold piece's button stays in this list but is inactive, so only the active entries are on
    /// show.
    /// </summary>
    public List<GameObject> generatedGear = [];
    public SlidingPanelComponent? slidingPanel;
    /// <summary>Says whether anything was found, so an empty panel does not read as one still filling.</summary>
    public Label? heading;
    private readonly List<GameObject> shownScrolls = [];

    protected override void Start()
    {
        slidingPanel ??= GetComponent<SlidingPanelComponent>();
        var bus = EventManager.Required;
        // The event's flag is ignored, so the loot appears whether the run was won or lost.
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.ShowGameOverScreen, _ => Show());
        bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.GearSold, e => OnGearSold(e.value));
        slidingPanel?.HidePanel(false);
    }

    private void Show()
    {
        Initialize();
        slidingPanel?.ShowPanel(true);
    }

    /// <summary>The pieces in pickup order, then the scroll types in the order of their first scroll.</summary>
    public void Initialize()
    {
        // A sold button already went back to the pool at the sale; the active check keeps it from
        // being returned twice.
        foreach (var button in generatedGear.Where(b => b.ActiveSelf)) Return(button, gearDisplayIconPool);
        foreach (var icon in shownScrolls) Return(icon, scrollPool);
        shownScrolls.Clear();
        generatedGear = [];
        var loadout = SaveLoadController.Required.playerLoadout;
        // Without a loadout both loops run over nothing, and the heading says that no loot was
        // found.
        foreach (var piece in loadout?.droppedGear ?? [])
        {
            // When the pool gives no object the piece is skipped, and the heading below does not
            // count it.
            if (gearDisplayIconPool?.RequestObject() is not { } button) continue;
            Place(button);
            GearChests.Fill(button, piece);
            button.GetComponent<GameOverLootButton>()?.Bind(piece, GearButtonClicked);
            generatedGear.Add(button);
        }
        // Scrolls of types A, B, A give two icons: A with "x2", then B with "x1".
        foreach (var group in (loadout?.droppedScrolls ?? []).GroupBy(s => s.scrollType))
        {
            if (scrollPool?.RequestObject() is not { } icon) continue;
            Place(icon);
            icon.GetComponent<ScrollIconUI>()?.Initialize(group.Key, group.Count());
            shownScrolls.Add(icon);
        }
        if (heading != null) heading.Text = generatedGear.Count + shownScrolls.Count > 0 ? Found : NoneFound;
    }

    private void Place(GameObject item)
    {
        item.SetActive(true);
        item.Transform.SetParent(lootPanel, false);
        // A reused item may still have an earlier place among its siblings; moving it last makes
        // the grid follow the order of the calls.
        item.Rect().SetAsLastSibling();
    }

    private static void Return(GameObject item, ObjectPool? pool)
    {
        // Deactivating comes first, so the item disappears even when there is no pool to take it.
        item.SetActive(false);
        pool?.ReturnObject(item);
    }

    /// <summary>Opens the detail of the tapped piece; the pieces of this list are not worn.</summary>
    public void GearButtonClicked(GearModel piece) =>
        EventManager.Required.TriggerEvent(E.ShowGearDetail, new SendObjectEventArgs<(GearModel, bool)>((piece, false)));

    private void OnGearSold(GearModel sold)
    {
        // Pieces are matched by id, and only on active buttons, because a returned button keeps
        // its last piece until it is bound again. Exactly one match is removed; with none or
        // several the list stays as it is and the error reports the number found.
        var found = generatedGear.Where(b => b.ActiveSelf && b.GetComponent<GameOverLootButton>()?.piece?.id == sold.id).ToList();
        if (found.Count == 1)
        {
            Return(found[0], gearDisplayIconPool);
            return;
        }
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.gear, string.Format(CultureInfo.InvariantCulture,
            "Trying to remove gear {0}, when {1} exists in the equipment manager", sold.gearName, found.Count)));
    }

    public const string GearButtonTemplate = "Prefab/GameOverLootGear";
    public const string ScrollTemplate = "Prefab/GameOverLootScroll";
    public static readonly Vector2 CellSize = new(150, 150);

    /// <summary>The panel along the bottom edge of the end screens, under the game-over card.</summary>
    public static GameOverLootPanel Build(GameHost host, RectTransform parent)
    {
        // Both templates are registered together, so finding the gear one means the scroll one is
        // there too.
        if (!host.Templates.Has(GearButtonTemplate))
        {
            host.Templates.Register(GearButtonTemplate, h => Item(h, true));
            host.Templates.Register(ScrollTemplate, h => Item(h, false));
        }
        var panel = ScreenKit.Place("GameOverLootPanel", parent, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1040, 380));
        // Anchor and pivot are both at the bottom middle with no offset, which rests the panel on
        // its parent's bottom edge.
        panel.Pivot = new Vector2(0.5f, 0);
        KitLook.AddFrame(panel, new Color(0.09f, 0.08f, 0.16f, 0.96f)).RaycastTarget = false;
        var headingText = ScreenKit.AddHeading(panel, "LootHeading", Found, 38, 34, new Vector2(900, 50));
        var list = ScreenKit.Place("LootList", panel, new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(1000, 310));
        list.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            // Six columns take 6 x 150 + 5 x 12 = 960 of the list's 1000 width, and two rows take
            // 2 x 150 + 8 = 308 of its 310 height. Twelve items fit; changing the cell size or
            // spacing means checking both sums.
            g.CellSize = CellSize;
            g.Spacing = new Vector2(12, 8);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 6;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        // Start finds this component through GetComponent, so it must sit on the same object as
        // the loot panel.
        panel.GameObject.AddComponent<SlidingPanelComponent>(s => s.moveTime = 0.35f);
        return panel.GameObject.AddComponent<GameOverLootPanel>(p =>
        {
            p.lootPanel = list;
            p.heading = headingText;
            p.gearDisplayIconPool = panel.GameObject.AddComponent<ObjectPool>(o => o.objectTemplate = GearButtonTemplate);
            p.scrollPool = new GameObject("ScrollIconPool", host: host).AddComponent<ObjectPool>(o => o.objectTemplate = ScrollTemplate);
        });
    }

    /// <summary>
    /// Builds either kind of cell on one shared layout; only the view components, caption size and
    /// tap handling differ.
    /// </summary>
    private static GameObject Item(GameHost host, bool gear)
    {
        var rt = UIFactory.Create(gear ? "LootGearButton" : "LootScrollIcon");
        rt.SizeDelta = CellSize;
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        var back = ScreenKit.Place("Background", rt, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(96, 96));
        var backImage = back.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var icon = ScreenKit.Place("Icon", back, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var iconImage = icon.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var text = ScreenKit.Place("Caption", rt, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(146, 40));
        var caption = ScreenKit.AddText(text, "", gear ? 20 : 34, KitLook.Text, bold: true);
        caption.RaycastTarget = false;
        if (!gear)
        {
            backImage.Sprite = Constants.Gear.scrollBackground;
            rt.GameObject.AddComponent<ScrollIconUI>(v =>
            {
                v.scrollImage = iconImage;
                v.scrollCount = caption;
            });
        }
        else rt.GameObject.AddComponent<ChestRewardView>(v =>
        {
            v.background = backImage;
            v.icon = iconImage;
            v.caption = caption;
        });
        if (gear)
        {
            var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
            // The button must be set by the time Awake runs, since Awake adds the click listener
            // only if there is one.
            rt.GameObject.AddComponent<GameOverLootButton>(b => b.button = button);
        }
        else frame.RaycastTarget = false;
        return rt.GameObject;
    }
}

/// <summary>The scrolls of one gear type in the loot list: the type's icon and how many.</summary>
public sealed class ScrollIconUI : Component
{
    public Image? scrollImage;
    public Label? scrollCount;

    public void Initialize(GearModel.GearType scroll)
    {
        if (scrollImage == null) return;
        var sprite = Constants.Gear.gearTypeForegroundImage.GetValueOrDefault(scroll);
        scrollImage.Sprite = sprite;
        // A type without a picture is made transparent; white restores the image when a reused
        // icon gets a type that has one.
        scrollImage.Color = sprite == null ? Color.Clear : Color.White;
    }

    public void Initialize(GearModel.GearType scroll, int count)
    {
        // The count is written even without an image, because the early return ends only the inner
        // call.
        Initialize(scroll);
        if (scrollCount != null) scrollCount.Text = string.Format(CultureInfo.InvariantCulture, GameOverLootPanel.ScrollCount, count);
    }
}

/// <summary>A piece of the loot list: tapping it opens the piece's detail.</summary>
public sealed class GameOverLootButton : Component
{
    public Button? button;
    public GearModel? piece;
    private Action<GearModel>? clicked;

    /// <summary>
    /// The listener is added once and reads the piece and callback at the moment of the tap, so
    /// rebinding a pooled button redirects it without stacking listeners. A tap before the first
    /// binding does nothing.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(() =>
    {
        if (piece != null) clicked?.Invoke(piece);
    });

    public void Bind(GearModel gear, Action<GearModel> onClick)
    {
        piece = gear;
        clicked = onClick;
    }
}
