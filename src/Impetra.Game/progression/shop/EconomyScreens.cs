/*
 * Builds the menu's account screens in code: each builder creates rects under the given root, then
 * adds the controller component that runs them. The shop and the relic collection share one path:
 * a sliding panel, a button in the menu row that opens it, and a controller whose references and
 * factory delegates are filled in the setup callback of AddComponent. The buttons call the
 * controller through a captured variable, so opening and closing also run its bookkeeping. Nothing
 * is kept in static state. Sibling order decides what is drawn on top, so the bursts have to be
 * raised after the panels are built.
 */
using Impetra.Game.Presentation;
using IconAtlas = Impetra.Game.Presentation.Art.IconAtlas;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// Builds the account's side of a scene: the balance label with the gem, gold and experience bursts, and on the
/// main menu the daily shop with its unlock window and the relic collection.
/// </summary>
public static class EconomyScreens
{
    /// <summary>
    /// Indices passed to IconAtlas.Get. They also end the names of the burst objects, as in
    /// GemSpawner13 and GenericSpawner20, which keeps the two generic spawners apart by name.
    /// </summary>
    public const int GemIcon = 13, GoldCoinIcon = 20, XpIcon = 23;

    /// <summary>
    /// The balance label and the three bursts flying to it. With <paramref name="onlyDuringGemBursts"/> (in a battle)
    /// the label shows only while a gem burst plays, until the next planning turn.
    /// </summary>
    public static GemDisplayController AddBalances(GameHost host, RectTransform root, Vector2 labelAt, bool onlyDuringGemBursts = false)
    {
        var holder = UIFactory.Create("Balances", root);
        // Both anchors sit at the top middle of the root, so labelAt is an offset from there and a
        // negative y moves the label down.
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 1);
        holder.AnchoredPosition = labelAt;
        holder.SizeDelta = new Vector2(760, 96);
        var display = holder.GameObject.AddComponent<GemDisplayController>();
        // The visible part is a child of the holder. GemPanel sits on the holder and switches only
        // this child, so the component and the target of the bursts stay active while the label is
        // hidden.
        var shown = UIFactory.CreateStretched("BalancePanel", holder);
        KitLook.AddFrame(shown, new Color(0.05f, 0.04f, 0.1f, 0.7f)).RaycastTarget = false;
        var text = UIFactory.CreateStretched("BalanceText", shown);
        display.text = ScreenKit.AddText(text, "", 50, KitLook.Text, bold: true);
        display.text.RaycastTarget = false;
        if (onlyDuringGemBursts) holder.GameObject.AddComponent<GemPanel>(p => p.panelToEnable = shown.GameObject);
        // A sibling of the holder rather than its child, so hiding the balance does not hide the
        // icons in flight. RaiseBursts finds this object by the name "Bursts"; change both
        // together.
        var flights = UIFactory.CreateStretched("Bursts", root);
        // The gem spawner gets no setup and keeps the events its own class uses. The generic
        // spawners below are told apart only by their icon and the two events set here.
        AddBurst<GemSpawner>(host, flights, holder, GemIcon, null);
        AddBurst<GenericSpawner>(host, flights, holder, GoldCoinIcon, s => { s.listenerEvent = E.PlayGoldAnimation; s.completeEvent = E.GivePlayerPersistentGold; });
        AddBurst<GenericSpawner>(host, flights, holder, XpIcon, s => { s.listenerEvent = E.PlayXPAnimation; s.completeEvent = E.PlayerXPGained; });
        return display;
    }

    /// <summary>Puts the bursts above whatever was built after them (the shop and its window show refunds landing).</summary>
    public static void RaiseBursts(RectTransform root)
    {
        // Works on a copy of the list because SetAsLastSibling reorders the children during the
        // loop. Only direct children of the root are checked, so the bursts must stay directly
        // under it.
        foreach (var child in root.Children.ToList())
            if (child.GameObject.Name == "Bursts") child.SetAsLastSibling();
    }

    /// <summary>
    /// Adds one spawner on its own stretched object, with the values that all bursts share.
    /// </summary>
    private static void AddBurst<T>(GameHost host, RectTransform parent, Transform target, int icon, Action<T>? setUp) where T : GenericSpawner, new()
    {
        var rt = UIFactory.CreateStretched(typeof(T).Name + icon, parent);
        rt.GameObject.AddComponent<T>(s =>
        {
            // Runs before the shared values, so a setup that sets the radius, the target or the
            // icon factory is overwritten by the lines below.
            setUp?.Invoke(s);
            s.radiusFromCenter = 160f;
            s.targetTransform = target;
            // A factory the spawner calls when it needs an icon. Each call looks the sprite up and
            // makes a new 64 by 64 object under this burst; when the atlas gives no sprite it
            // returns null and creates nothing.
            s.makeIcon = () =>
            {
                var sprite = IconAtlas.Get(host.Assets, icon);
                if (sprite == null) return null;
                var go = UIFactory.Create("Icon", rt);
                go.SizeDelta = new Vector2(64, 64);
                go.GameObject.AddComponent<Image>(i =>
                {
                    i.Sprite = sprite;
                    // An icon in flight must not catch presses meant for the buttons beneath it.
                    i.RaycastTarget = false;
                });
                return go.GameObject;
            };
        });
    }

    /// <summary>A full-screen panel that slides up from the bottom over a dimmer, with a title and a close button.</summary>
    internal static (FullScreenSlidingMenuComponent menu, RectTransform panel) AddPanel(RectTransform root, string name, string title, float height, Action close)
    {
        // The panel is a child of the dimmer, so the two move in sibling order as one and the
        // panel is drawn over it.
        var dim = UIFactory.CreateStretched(name + "Dimmer", root);
        dim.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 1));
        var panel = UIFactory.Create(name, dim);
        // Anchors and pivot share the bottom middle, so at position zero the lower edge rests on
        // the bottom of the screen and the height grows upwards.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(1040, height);
        KitLook.AddFrame(panel, KitLook.Panel);
        panel.GameObject.AddComponent<SlidingPanelComponent>(s => s.moveTime = 0.25f);
        var menu = panel.GameObject.AddComponent<FullScreenSlidingMenuComponent>();
        var heading = ScreenKit.Place("Title", panel, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(700, 100));
        ScreenKit.AddText(heading, title, 72, KitLook.Accent, bold: true);
        var closeButton = ScreenKit.Place("Close" + name, panel, new Vector2(1, 1), new Vector2(-90, -80), new Vector2(110, 110));
        // The close action comes from the caller, which routes it through its controller instead
        // of hiding the menu directly.
        EscapeCloses.Mark(ScreenKit.AddButton(closeButton, "X", ScreenKit.Danger, KitLook.Text, 56, close));
        return (menu, panel);
    }

    /// <summary>A place for one button in the menu's row of account buttons.</summary>
    internal static RectTransform AddMenuButton(RectTransform row, string name)
    {
        const float width = 300, height = 150;
        var open = ScreenKit.Place(name, row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        // The size is given twice: a layout group on the row reads the preferred size, while the
        // rect itself carries the same size where no group sets it.
        open.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = width; e.PreferredHeight = height; });
        return open;
    }

    /// <summary>
    /// The offset counts from the top middle of the parent. The width must hold the columns and the
    /// gaps between them: the shop needs 3 × 290 + 2 × 24 = 918 of its 960, the relics 6 × 140 + 5
    /// × 16 = 920 of their 980.
    /// </summary>
    private static RectTransform AddGrid(RectTransform parent, string name, Vector2 offset, Vector2 size, Vector2 cell, int columns, float spacing = 24)
    {
        var grid = ScreenKit.Place(name, parent, new Vector2(0.5f, 1), offset, size);
        grid.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = cell;
            g.Spacing = new Vector2(spacing, spacing);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        return grid;
    }

    /// <summary>The daily shop, its unlock window, and the menu button that opens it.</summary>
    public static IAPShopManager AddShop(GameHost host, RectTransform root, RectTransform openButtonParent)
    {
        // Declared first because the close and open buttons are built before the manager exists.
        // Their lambdas capture the variable, not its value, so they reach the manager once it is
        // assigned below; until then a press does nothing.
        IAPShopManager? manager = null;
        // Closing goes through the manager because its HidePanel also refreshes the cards, takes
        // the badge away and writes the shown cards back to the shop state.
        var (menu, panel) = AddPanel(root, "ShopPanel", "Daily Shop", 1480, () => manager?.HidePanel());
        var timer = ScreenKit.Place("DailyTimer", panel, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(800, 60));
        var timerLabel = ScreenKit.AddText(timer, "", 42, KitLook.Text);
        var daily = ScreenKit.Place("DailyHeading", panel, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(900, 60));
        ScreenKit.AddText(daily, "Today's relics", 48, KitLook.Accent, bold: true);
        // A full roll is five relics and the free chest, six cards, which fill two rows of three.
        var dailyGrid = AddGrid(panel, "DailyCards", new Vector2(0, -590), new Vector2(960, 600), new Vector2(290, 290), 3);
        var gearHeading = ScreenKit.Place("GearHeading", panel, new Vector2(0.5f, 1), new Vector2(0, -940), new Vector2(900, 60));
        ScreenKit.AddText(gearHeading, "Gear chests", 48, KitLook.Accent, bold: true);
        // One row is enough, as GearShelf lists three kinds of chest.
        var gearGrid = AddGrid(panel, "GearCards", new Vector2(0, -1130), new Vector2(960, 300), new Vector2(290, 290), 3);

        var open = AddMenuButton(openButtonParent, "ShopButton");
        // ShowPanel marks the shop as clicked on before it slides in; the badge itself goes at the
        // next refresh, such as the one on closing.
        ScreenKit.AddButton(open, "Shop", KitLook.ButtonFill, KitLook.Text, 60, () => manager?.ShowPanel());
        var badge = ScreenKit.Place("ShopNewBadge", open, new Vector2(1, 1), new Vector2(-30, -10), new Vector2(130, 60));
        // The badge overlaps the corner of the shop button, so neither its frame nor its text may
        // take the press.
        KitLook.AddFrame(badge, ScreenKit.Danger).RaycastTarget = false;
        var badgeText = ScreenKit.AddText(UIFactory.CreateStretched("Text", badge), IAPShopManager.NewBadge, 36, KitLook.Text, bold: true);
        badgeText.RaycastTarget = false;

        // The manager's Start builds both shelves from these references. Without makeCard or a
        // grid it makes no card for that shelf, so they must be set before Start runs.
        manager = panel.GameObject.AddComponent<IAPShopManager>(m =>
        {
            m.panel = menu;
            m.dailyRelicTransform = dailyGrid;
            m.gearChestTransform = gearGrid;
            m.dailyTimer = timer.GameObject.AddComponent<TimerTicker>(t => t.timeText = timerLabel);
            m.newText = badgeText;
            // The whole badge is handed over; with the label alone, hiding it would leave an empty
            // frame on the button.
            m.newBadge = badge.GameObject;
            m.makeCard = parent => MakeCard(parent);
        });
        // Comes after the shop panel, so the window is a later sibling and appears above it.
        AddUnlockWindow(root);
        return manager;
    }

    /// <summary>
    /// Makes an empty card view. The manager calls Initialize on it straight away, which fills in
    /// title, price and picture; the press is connected in the card's own Start.
    /// </summary>
    private static IAPShopCard MakeCard(Transform parent)
    {
        var rt = UIFactory.Create("ShopCard", parent);
        // Equal to the cell size of both shop grids; change them together.
        rt.SizeDelta = new Vector2(290, 290);
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        var title = ScreenKit.Place("CardTitle", rt, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(270, 60));
        var picture = ScreenKit.Place("CardPicture", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(130, 130));
        var cost = ScreenKit.Place("CardCost", rt, new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(270, 60));
        return rt.GameObject.AddComponent<IAPShopCard>(c =>
        {
            c.button = button;
            c.title = ScreenKit.AddText(title, "", 32, KitLook.Text, bold: true);
            c.cardImage = picture.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
            c.cost = ScreenKit.AddText(cost, "", 40, KitLook.Accent, bold: true);
            // Labels and picture let presses through to the frame, which is the button's target.
            c.title.RaycastTarget = c.cost.RaycastTarget = false;
        });
    }

    private static void AddUnlockWindow(RectTransform root)
    {
        var (window, _, title, picture, count, text, prompt, buy, close) = RewardCardWindow.Place(root,
            new("UnlockWindow", "UnlockCard", "UnlockTitle", "UnlockPicture", "UnlockCount", "UnlockDescription", "UnlockPrompt",
                "BuyButton", "CloseUnlockWindow"),
            90, new Vector2(800, 100));
        IAPCardUnlockWindow? unlock = null;
        // Made with an empty caption and an action that does nothing; the window component
        // receives the button and its label and works with them from there.
        var buyButton = ScreenKit.AddButton(buy, "", KitLook.Accent, ScreenKit.Ink, 60, () => { });
        EscapeCloses.Mark(ScreenKit.AddButton(close, "X", ScreenKit.Danger, KitLook.Text, 52, () => unlock?.HideView()));
        // The component sits on the root and not on the window, so switching the window object off
        // does not disable the code that shows it again.
        unlock = root.GameObject.AddComponent<IAPCardUnlockWindow>(w =>
        {
            w.window = window.GameObject;
            w.title = ScreenKit.AddText(title, "", 64, KitLook.Accent, bold: true);
            w.picture = picture.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
            w.countText = ScreenKit.AddText(count, "", 52, KitLook.Text, bold: true);
            w.description = ScreenKit.AddText(text, "", 42, KitLook.Text);
            w.unlockText = ScreenKit.AddText(prompt, "", 50, KitLook.Text);
            w.buyButton = buyButton;
            // Takes the first label found under the button, so the button must be built before
            // this runs; First throws when there is none.
            w.buttonText = buy.GameObject.GetComponentsInChildren<Label>().First();
        });
    }

    /// <summary>The relic collection and the menu button that opens it.</summary>
    public static RelicCollection AddRelicCollection(GameHost host, RectTransform root, RectTransform openButtonParent)
    {
        // Captured by the buttons before it is assigned, as the manager is in AddShop.
        RelicCollection? collection = null;
        var (menu, panel) = AddPanel(root, "RelicPanel", "Relics", 1760, () => collection?.HidePanel());
        var picked = ScreenKit.Place("PickedRelic", panel, new Vector2(0, 1), new Vector2(170, -260), new Vector2(200, 200));
        // Name and description are moved 110 to the right of the middle to leave room for the
        // picked relic at the left edge.
        var name = ScreenKit.Place("RelicName", panel, new Vector2(0.5f, 1), new Vector2(110, -200), new Vector2(640, 70));
        var text = ScreenKit.Place("RelicDescription", panel, new Vector2(0.5f, 1), new Vector2(110, -300), new Vector2(640, 130));
        var upgrade = ScreenKit.Place("UpgradeButton", panel, new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(600, 150));
        var prompt = ScreenKit.Place("UpgradePrompt", panel, new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(600, 60));
        // Three rows of six base relics, then two of the new-game-plus ones.
        var baseGrid = AddGrid(panel, "BaseRelics", new Vector2(0, -890), new Vector2(980, 500), new Vector2(140, 150), 6, 16);
        var tierHeading = ScreenKit.Place("Tier1Heading", panel, new Vector2(0.5f, 1), new Vector2(0, -1180), new Vector2(900, 60));
        ScreenKit.AddText(tierHeading, "New game plus", 44, KitLook.Accent, bold: true);
        var tierGrid = AddGrid(panel, "Tier1Relics", new Vector2(0, -1400), new Vector2(980, 330), new Vector2(140, 150), 6, 16);

        var open = AddMenuButton(openButtonParent, "RelicsButton");
        ScreenKit.AddButton(open, "Relics", KitLook.ButtonFill, KitLook.Text, 60, () => collection?.ShowPanel());

        // Built piece by piece because RelicUpgradeButton needs the frame, the button and the
        // label separately, to set colour and text.
        var upgradeFrame = KitLook.AddFrame(upgrade, KitLook.Accent);
        var upgradeButton = upgrade.GameObject.AddComponent<Button>(b => b.TargetGraphic = upgradeFrame);
        var upgradeText = ScreenKit.AddText(UIFactory.CreateStretched("Label", upgrade), "", 44, ScreenKit.Ink, bold: true);
        upgradeText.RaycastTarget = false;
        collection = panel.GameObject.AddComponent<RelicCollection>(c =>
        {
            c.panel = menu;
            c.baseRelicCollection = baseGrid;
            c.Tier1RelicCollection = tierGrid;
            // Grid buttons can be pressed and are made on demand; the picked relic below is a
            // single display made at once.
            c.makeButton = parent => MakeRelicButton(parent, true);
            c.pickedRelic = MakeRelicButton(picked, false);
            c.relicName = ScreenKit.AddText(name, "", 54, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
            c.description = ScreenKit.AddText(text, "", 36, KitLook.Text, align: TextAnchor.UpperLeft);
            c.upgradeButton = upgrade.GameObject.AddComponent<RelicUpgradeButton>(u =>
            {
                u.button = upgradeButton;
                u.buttonImage = upgradeFrame;
                u.enabledColor = KitLook.Accent;
                u.buttonText = upgradeText;
            });
            c.buttonPrompt = ScreenKit.AddText(prompt, RelicCollection.UpgradePrompt, 44, KitLook.Accent, bold: true);
        });
        return collection;
    }

    /// <summary>
    /// The same view serves two uses. A pressable one fits the 140 by 150 grid cell and has a
    /// button and a selection mark; the other is a 200 by 200 picture centred in its place, with
    /// neither handed over.
    /// </summary>
    private static RelicButton MakeRelicButton(Transform parent, bool pressable)
    {
        var rt = UIFactory.Create("RelicButton", parent);
        rt.SizeDelta = new Vector2(140, 150);
        if (!pressable)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(200, 200);
        }
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        // Created before the picture and the count, so it tints the frame behind them. It starts
        // hidden, and stays so on the picked relic, whose selectionMark is null.
        var mark = UIFactory.CreateStretched("SelectionMark", rt);
        KitLook.AddFrame(mark, new Color(1f, 1f, 0.88f, 0.35f)).RaycastTarget = false;
        mark.GameObject.SetActive(false);
        var picture = ScreenKit.Place("RelicPicture", rt, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(88, 88));
        var count = ScreenKit.Place("RelicCount", rt, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(130, 44));
        var button = pressable ? rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame) : null;
        return rt.GameObject.AddComponent<RelicButton>(b =>
        {
            b.backgroundButton = frame;
            b.selectionMark = pressable ? mark.GameObject : null;
            b.button = button;
            b.picture = picture.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
            b.countText = ScreenKit.AddText(count, "", 32, KitLook.Text, bold: true);
            b.countText.RaycastTarget = false;
        });
    }
}
