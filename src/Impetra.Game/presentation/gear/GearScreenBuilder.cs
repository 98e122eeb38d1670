/*
 * Builds the gear user interface in code and wires it to the components that run it.
 * AddEquipmentScreen builds the main screen, then the blacksmith panel and the detail view;
 * AddDetailPanel can also be called alone. The helpers place rectangles first and then pass them
 * to a component inside its AddComponent lambda. Buttons are made before the component they drive,
 * so their handlers capture locals that start null and are filled later, which is why they use
 * "?.". No state is kept here: components receive factory delegates such as makeStatLine and
 * create their own rows, tabs and icons with them.
 */
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// Builds the main menu's gear screens on the 1080x1920 design area: the equipment screen with its loadout, readouts,
/// sort, bulk selection and scrolling grid, the detail view of one piece and the card a hold shows.
/// </summary>
public static class GearScreenBuilder
{
    /// <summary>
    /// Side of one square gear icon. The holders for worn slots, forge slots, card and detail use
    /// the same size, so an icon exactly covers the frame behind it. The positions in this class
    /// are written for 150, so changing it means rechecking the slot spacing as well.
    /// </summary>
    public const float Cell = 150;
    public const int Columns = 6;

    /// <summary>
    /// The order of the steps matters: the slots, lists and grid must exist before the manager's
    /// lambda reads them, the sorter needs the grid, and the bulk selection, blacksmith and detail
    /// view come after the manager. Returns the manager, which already holds its references when
    /// the caller gets it.
    /// </summary>
    public static EquipmentManager AddEquipmentScreen(GameHost host, RectTransform root)
    {
        // Declared before the panel because the close action below captures this variable, not its
        // value of the moment. A press made after the manager is assigned reaches it, while an
        // earlier one does nothing.
        EquipmentManager? manager = null;
        var (menu, panel) = EconomyScreens.AddPanel(root, "EquipmentPanel", "Equipment", 1840, () => manager?.Hide());

        // Loadout tabs on the left, the collection's size and its limit button on the right.
        var tabs = ScreenKit.Place("LoadoutTabs", panel, new Vector2(0, 1), new Vector2(230, -190), new Vector2(380, 90));
        ScreenKit.ShareRow(tabs, 20);
        var tabCaption = ScreenKit.Place("LoadoutCaption", tabs, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 90));
        ScreenKit.AddText(tabCaption, "Loadout", 36, KitLook.Text, bold: true);
        // The number of tabs already in the list is the zero-based number of the next one: with an
        // empty list MakeTab gets 0 and shows "1". This works only if each new tab is added to
        // tabButtons before the next is made; otherwise two tabs would share a number.
        tabs.GameObject.AddComponent<GearTabPanel>(t => t.makeTab = parent => MakeTab(parent, t.tabButtons.Count));

        var limit = ScreenKit.Place("CollectionLimit", panel, new Vector2(1, 1), new Vector2(-330, -190), new Vector2(300, 90));
        var limitImage = KitLook.AddFrame(limit, KitLook.ButtonFill);
        var limitText = ScreenKit.AddText(UIFactory.CreateStretched("Text", limit), "", 40, KitLook.Text, bold: true);
        limitText.RaycastTarget = false;
        var raise = ScreenKit.Place("RaiseLimitButton", panel, new Vector2(1, 1), new Vector2(-110, -190), new Vector2(110, 90));
        // The press action is empty here; the button is handed to the InventoryIncreaseButton on
        // the same object.
        var raiseButton = ScreenKit.AddButton(raise, "+", KitLook.Accent, ScreenKit.Ink, 60, () => { });
        raise.GameObject.AddComponent<InventoryIncreaseButton>(b => b.button = raiseButton);

        // The six worn slots, each over a frame naming it, so an empty slot still reads as one.
        var slotsRow = ScreenKit.Place("Slots", panel, new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(1000, 170));
        // Keyed by type so that the wiring to the manager below does not depend on the
        // left-to-right order of the array. Each type read there must be in the array, or the
        // lookup throws.
        var slots = new Dictionary<GearModel.GearType, GearDisplayButton>();
        var types = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet };
        GearCard? card = null;
        for (var i = 0; i < types.Length; i++)
        {
            // Centres are 167 apart from 83, measured from the row's left edge. The first slot
            // spans 8 to 158 and the sixth, centred on 918, spans 843 to 993, so six slots of 150
            // fit the 1000-wide row with gaps of 17. A seventh would not fit.
            var holder = ScreenKit.Place(types[i] + "Slot", slotsRow, new Vector2(0, 0.5f), new Vector2(83 + i * 167, 0), new Vector2(Cell, Cell));
            KitLook.AddFrame(holder, new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
            var name = ScreenKit.AddText(UIFactory.CreateStretched("SlotName", holder), types[i].ToString(), 28, new Color(1f, 1f, 0.88f, 0.5f));
            name.RaycastTarget = false;
            // The card is passed as a function because it is built further down. Passing the
            // variable itself would give each slot the null it holds now.
            slots[types[i]] = MakeGearButton(holder, () => card, centred: true);
        }

        // What the run starts with, the active sets and the combined attributes.
        var hp = ScreenKit.Place("HealthReadout", panel, new Vector2(0, 1), new Vector2(200, -480), new Vector2(320, 70));
        var impetra = ScreenKit.Place("ImpetraReadout", panel, new Vector2(0, 1), new Vector2(200, -550), new Vector2(320, 70));
        var setsHeading = ScreenKit.Place("SetsHeading", panel, new Vector2(0, 1), new Vector2(200, -630), new Vector2(320, 50));
        ScreenKit.AddText(setsHeading, "Sets", 34, KitLook.Accent, bold: true);
        // Both lists end 930 below the panel's top (670 + 260 and 450 + 480), just above the tool
        // row, which starts at 945. Making either taller needs the tools and the grid moved down
        // too.
        var setList = MakeList(panel, "SetLines", new Vector2(200, -670), new Vector2(340, 260));
        var attrList = MakeList(panel, "AttributeLines", new Vector2(720, -450), new Vector2(620, 480));

        // Sort and bulk selection above the grid.
        var tools = ScreenKit.Place("GridTools", panel, new Vector2(0.5f, 1), new Vector2(0, -990), new Vector2(1000, 90));
        ScreenKit.ShareRow(tools, 20);
        GearSortingComponent? sorting = null;
        var sortRt = UIFactory.Create("SortButton", tools);
        // The caption is only the starting text: the label is handed to the sorting component
        // below. The handler reads the sorting variable at press time, since that component does
        // not exist yet.
        ScreenKit.AddButton(sortRt, "By Level", KitLook.ButtonFill, KitLook.Text, 38, () => sorting?.ToggleSortType());
        var selectRt = UIFactory.Create("SelectButton", tools);
        // Selection and filter are opened by raising an event rather than by calling a dialog, so
        // this screen needs no reference to either. The event manager is looked up at press time,
        // not while the screen is built.
        ScreenKit.AddButton(selectRt, "Select", KitLook.ButtonFill, KitLook.Text, 38,
            () => Foundation.EventManager.Required.TriggerEvent(E.ShowSelectManager, new Foundation.NoEventArgs()));

        var filterRt = UIFactory.Create("FilterButton", tools);
        ScreenKit.AddButton(filterRt, "Filter", KitLook.ButtonFill, KitLook.Text, 38,
            () => Foundation.EventManager.Required.TriggerEvent(E.ShowFilterManager, new Foundation.NoEventArgs()));
        var smithRt = UIFactory.Create("BlacksmithButton", tools);
        ScreenKit.AddButton(smithRt, "Blacksmith", KitLook.ButtonFill, KitLook.Text, 38, () => manager?.ShowBlacksmithPanel());

        var grid = MakeScrollGrid(panel, -1050, () => card);

        card = MakeCard(panel);
        // Its start clears the filter before the screen fills its grid, so the first order shown is the sort's.
        FilterDialogBuilder.Add(panel);
        // Joins the parts built above to the component that runs the screen. The readout texts are
        // added to their rectangles only here, and rows are passed as factories because their
        // number depends on the gear worn, not on this layout.
        manager = panel.GameObject.AddComponent<EquipmentManager>(m =>
        {
            m.helmGear = slots[GearModel.GearType.Helm];
            m.armorGear = slots[GearModel.GearType.Armor];
            m.glovesGear = slots[GearModel.GearType.Gloves];
            m.weaponGear = slots[GearModel.GearType.Weapon];
            m.bootsGear = slots[GearModel.GearType.Boots];
            m.amuletGear = slots[GearModel.GearType.Amulet];
            m.hpText = ScreenKit.AddText(hp, "", 48, KitLook.Text, bold: true, TextAnchor.MiddleLeft);
            m.impetraText = ScreenKit.AddText(impetra, "", 48, KitLook.Text, bold: true, TextAnchor.MiddleLeft);
            m.setPanel = setList;
            m.setHeading = setsHeading.GameObject;
            m.gearAttributesPanel = attrList;
            m.makeSetLine = parent => MakeSetLine(parent);
            m.makeStatLine = parent => MakeStatLine(parent, 600);
            m.collectionImage = limitImage;
            m.collectionLimitText = limitText;
            // AddPanel returns two rectangles: this one is what the manager slides, while the
            // content is placed in the other.
            m.slidingPanel = menu;
            m.collectionManager = grid;
        });
        sorting = panel.GameObject.AddComponent<GearSortingComponent>(s =>
        {
            s.collectionManager = grid;
            // The field takes the button's label, not the button, and so does filterManagerButton
            // below. Both lookups need AddButton to have created a label under the button's
            // object.
            s.sortButton = sortRt.GameObject.GetComponentInChildren<Label>();
        });
        // Subscribed after AddComponent has returned, so it catches an OnInit raised later but not
        // one raised while the manager is being added. The sorter has to be assigned by then,
        // hence its place before this line.
        manager.OnInit += (_, _) => sorting.Sort();
        manager.filterManagerButton = filterRt.GameObject.GetComponentInChildren<Label>();
        BulkSelectBuilder.Add(panel, grid, selectRt, attrList.Parent);
        AddBlacksmith(root, manager, () => card);
        AddDetailPanel(root, () => card);
        return manager;
    }

    /// <summary>
    /// Builds the blacksmith as a second panel beside the equipment screen, with two action panels
    /// that share one grid of gear and one area. The equipment manager is needed for the way back:
    /// closing this panel shows that screen again.
    /// </summary>
    private static void AddBlacksmith(RectTransform root, EquipmentManager equipment, Func<GearCard?> card)
    {
        BlackSmithPanel? smith = null;
        var (menu, panel) = EconomyScreens.AddPanel(root, "BlacksmithPanel", "Blacksmith", 1840, () =>
        {
            // Closing first sends the event with false, then waits the equipment screen's own move
            // time before showing that screen, so the two steps do not start together.
            Foundation.EventManager.Required.TriggerEvent(E.ShowBlacksmithPanel, new Foundation.SendObjectEventArgs<bool>(false));
            Tweens.DelayedCall(equipment.MoveTime, equipment.Show).SetTarget(equipment);
        });
        var tabs = ScreenKit.Place("BlacksmithTabs", panel, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(700, 100));
        ScreenKit.ShareRow(tabs, 30);
        // The action panels reach from 280 to 840 below the panel's top, so the grid starts at
        // 880, leaving 40 between them. The prefix keeps its object names apart from those of the
        // equipment grid.
        var grid = MakeScrollGrid(panel, -880, card, "Blacksmith");
        var awaken = MakeActionPanel<UpgradeActionPanel>(panel, "Awaken", 1, card);
        var fuse = MakeActionPanel<FusionActionPanel>(panel, "Fuse", 2, card);
        var awakenTab = ScreenKit.AddButton(UIFactory.Create("AwakenTab", tabs), "Awaken", KitLook.ButtonFill, KitLook.Text, 44, () => awaken.SelectPanel());
        var fuseTab = ScreenKit.AddButton(UIFactory.Create("FuseTab", tabs), "Fuse", KitLook.ButtonFill, KitLook.Text, 44, () => fuse.SelectPanel());
        // Both action panels lie on the same spot, so only one may be active at a time. The
        // blacksmith starts on awakening, and the tab buttons change the choice through
        // SelectPanel.
        fuse.GameObject.SetActive(false);
        // Picks out the background and caption of a tab for the blacksmith panel. The cast throws
        // unless the button's target graphic is an Image, so AddButton has to keep making it one.
        static (Image, Label) Parts(Button tab) => ((Image)tab.TargetGraphic!, tab.GameObject.GetComponentInChildren<Label>()!);
        smith = panel.GameObject.AddComponent<BlackSmithPanel>(b =>
        {
            b.gearCollection = grid;
            b.slidingPanel = menu;
            b.panels.Add(awaken);
            b.panels.Add(fuse);
            b.tabs[awaken] = Parts(awakenTab);
            b.tabs[fuse] = Parts(fuseTab);
        });
        // The blacksmith panel and its action panels refer to each other. This link is set last
        // because it needs the finished component, and the tab buttons should not be pressed
        // before it is set.
        awaken.parentPanel = fuse.parentPanel = smith;
    }

    /// <summary>
    /// Builds one action area: a prompt, a base slot, the given number of material slots and an
    /// action button. T decides what the action does, while the layout differs only by the number
    /// of materials, which is 1 for awakening and 2 for fusion.
    /// </summary>
    private static T MakeActionPanel<T>(RectTransform panel, string name, int materials, Func<GearCard?> card) where T : UpgradeActionPanel, new()
    {
        var area = ScreenKit.Place(name + "Panel", panel, new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(1000, 560));
        var prompt = ScreenKit.Place(name + "Prompt", area, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(960, 100));
        var slots = new List<GearDisplayButton>();
        // With one material, base and material sit evenly at -160 and 160 around the middle. With
        // more, the base moves to -260 to make room on the right.
        var baseHolder = ScreenKit.Place(name + "Base", area, new Vector2(0.5f, 1), new Vector2(materials == 1 ? -160 : -260, -230), new Vector2(Cell, Cell));
        KitLook.AddFrame(baseHolder, new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
        ScreenKit.AddText(UIFactory.CreateStretched("Caption", baseHolder), "Base", 30, new Color(1f, 1f, 0.88f, 0.5f)).RaycastTarget = false;
        var baseSlot = MakeGearButton(baseHolder, card, centred: true);
        for (var i = 0; i < materials; i++)
        {
            // Two materials land at 20 and 240, so with the base at -260 the row spans -335 to
            // 315. A third would be centred on 460 and reach 535, past the 500 that the area has
            // on each side.
            var x = materials == 1 ? 160 : 20 + i * 220;
            var holder = ScreenKit.Place(name + "Material" + (i + 1), area, new Vector2(0.5f, 1), new Vector2(x, -230), new Vector2(Cell, Cell));
            KitLook.AddFrame(holder, new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
            ScreenKit.AddText(UIFactory.CreateStretched("Caption", holder), "Material", 26, new Color(1f, 1f, 0.88f, 0.5f)).RaycastTarget = false;
            var slot = MakeGearButton(holder, card, centred: true);
            // Only the gear icon is hidden, not its holder, so the frame and its caption stay
            // visible as an empty place until gear is put in. The base slot below is treated the
            // same way.
            slot.GameObject.SetActive(false);
            slots.Add(slot);
        }
        baseSlot.GameObject.SetActive(false);
        var button = ScreenKit.Place(name + "Button", area, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(460, 140));
        T? action = null;
        ScreenKit.AddButton(button, "", KitLook.Accent, ScreenKit.Ink, 44, () => action?.UpgradeGear());
        action = area.GameObject.AddComponent<T>(a =>
        {
            a.baseGear = baseSlot;
            a.materialGearList.AddRange(slots);
            a.upgradeButton = button.GameObject;
            a.upgradeText = button.GameObject.GetComponentInChildren<Label>();
            a.textPrompt = ScreenKit.AddText(prompt, "", 40, KitLook.Text);
        });
        button.GameObject.SetActive(false);
        return action;
    }

    /// <summary>A dimmed full-screen layer named "{name}Dialog" with a titled box ("{name}Box") of the given height.</summary>
    internal static (RectTransform layer, RectTransform box) AddPopup(RectTransform parent, string name, string title, float height)
    {
        // Only the layer, box and title are made here. The caller fills the box and has to give it
        // a way to close.
        var (layer, box) = ScreenKit.AddVeiledCard(parent, name + "Dialog", new Color(0, 0, 0, 0.75f), name + "Box", Vector2.Zero, new Vector2(980, height));
        ScreenKit.AddHeading(box, name + "Title", title, 60, 70, new Vector2(800, 90));
        return (layer, box);
    }

    /// <summary>
    /// Takes a zero-based number, which goes to tabNumber unchanged, while the object name and
    /// caption show it plus one: 0 becomes "LoadoutTab1" with the caption "1".
    /// </summary>
    private static GearTabButton MakeTab(Transform row, int n)
    {
        var rt = UIFactory.Create("LoadoutTab" + (n + 1), row);
        GearTabButton? tab = null;
        ScreenKit.AddButton(rt, (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White, ScreenKit.Ink, 44, () => tab?.ButtonClicked());
        tab = rt.GameObject.AddComponent<GearTabButton>(t =>
        {
            t.tabNumber = n;
            t.tabText = rt.GameObject.GetComponentInChildren<Label>();
            // Looks on the tab's own object, so it relies on AddButton putting the Image there and
            // not on a child.
            t.buttonImage = rt.GameObject.GetComponent<Image>();
        });
        return tab;
    }

    /// <summary>
    /// Makes a column that fills from the top, where the position given is the middle of its top
    /// edge, measured from the panel's top left corner. For example, (200, -670) with size 340 by
    /// 260 spans 30 to 370 across and 670 to 930 down.
    /// </summary>
    private static RectTransform MakeList(RectTransform panel, string name, Vector2 topLeftCentre, Vector2 size)
    {
        var list = ScreenKit.Place(name, panel, new Vector2(0, 1), topLeftCentre, size);
        // Moves the reference point from the centre to the top edge, so the list hangs down from
        // its position. Without it, half the list would stand above that point.
        list.Pivot = new Vector2(0.5f, 1);
        list.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 4;
            g.ChildAlignment = TextAnchor.UpperLeft;
            // Rows keep the height they set themselves. At 48 each with gaps of 4, a list 260 high
            // holds five rows (256) and one 480 high holds nine (464).
            g.ChildControlHeight = false;
            g.ChildForceExpandHeight = false;
            g.ChildForceExpandWidth = true;
        });
        return list;
    }

    /// <summary>
    /// A scrolling grid of gear icons: <see cref="GearCollectionManager"/> places the few icons in view itself and
    /// gives the content the height of every row, which the content's fitter takes.
    /// </summary>
    private static GearCollectionManager MakeScrollGrid(RectTransform panel, float top, Func<GearCard?> card, string prefix = "")
    {
        // The offsets keep margins of 20 at the sides and 30 at the bottom. The top is negative
        // because it is measured down from the panel's upper edge, so -1050 starts the grid 1050
        // below it.
        var (viewport, content) = ScreenKit.AddVerticalScroll(panel, prefix + "GearGridViewport", prefix + "GearGrid", new Vector2(20, 30), new Vector2(-20, top),
            c => c.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 0));
        return content.GameObject.AddComponent<GearCollectionManager>(g =>
        {
            g.gearGrid = content;
            g.viewport = viewport;
            // Not centred, so the anchors stay as the factory made them and the collection manager
            // can position each icon itself.
            g.makeButton = parent => MakeGearButton(parent, card, centred: false);
        });
    }

    /// <summary>One gear icon: rarity background, look, stars on top, level below, and its marks.</summary>
    public static GearDisplayButton MakeGearButton(Transform parent, Func<GearCard?> card, bool centred)
    {
        var rt = UIFactory.Create("GearButton", parent);
        rt.SizeDelta = new Vector2(Cell, Cell);
        if (centred) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The other graphics made here switch RaycastTarget off, so a touch anywhere on the icon
        // lands on this background, which is also the button's target graphic. Keep that up for
        // any part added later.
        var background = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = background);
        var press = rt.GameObject.AddComponent<LongPressComponent>(l => l.longPressTime = 0.5f);
        var look = ScreenKit.Place("Look", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(96, 96));
        var foreground = look.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var equippedRt = UIFactory.CreateStretched("EquippedBorder", rt);
        var border = KitLook.AddFrame(equippedRt, new Color(0.45f, 0.95f, 0.45f, 0.55f));
        border.RaycastTarget = false;
        // Stars are 23 wide with no spacing, so this width of 92 holds exactly four.
        var stars = ScreenKit.Place("Stars", rt, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(92, 26));
        ScreenKit.AddStack<HorizontalLayoutGroup>(stars, 0, TextAnchor.MiddleCenter);
        // A dark plate under the level keeps it readable on every rarity's background.
        var level = ScreenKit.Place("Level", rt, new Vector2(0, 0), new Vector2(46, 18), new Vector2(80, 30));
        KitLook.AddFrame(level, new Color(0.05f, 0.04f, 0.1f, 0.8f)).RaycastTarget = false;
        var levelText = ScreenKit.AddText(UIFactory.CreateStretched("Text", level), "", 24, KitLook.Text, bold: true);
        levelText.RaycastTarget = false;
        var set = ScreenKit.Place("SetBadge", rt, new Vector2(0, 1), new Vector2(20, -20), new Vector2(34, 34));
        var setImage = set.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var newMark = Badge(rt, "NewMark", "NEW", new Vector2(1, 0.5f), new Vector2(-28, 10), new Vector2(52, 24), ScreenKit.Danger);
        var lockMark = Badge(rt, "LockMark", "LOCK", new Vector2(1, 0), new Vector2(-30, 18), new Vector2(54, 24), ScreenKit.Ink);
        var check = UIFactory.CreateStretched("CheckMark", rt);
        KitLook.AddFrame(check, new Color(0.95f, 0.75f, 0.2f, 0.45f)).RaycastTarget = false;
        var tick = ScreenKit.AddText(UIFactory.CreateStretched("Tick", check), "SOLD?", 26, ScreenKit.Ink, bold: true);
        tick.Text = "";
        tick.RaycastTarget = false;
        // Created after the other parts so that the dimming lies over the whole icon.
        var dim = UIFactory.CreateStretched("InactiveFilter", rt);
        dim.GameObject.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.6f); i.RaycastTarget = false; });
        return rt.GameObject.AddComponent<GearDisplayButton>(b =>
        {
            b.backgroundImage = background;
            b.foregroundImage = foreground;
            b.equippedImage = equippedRt.GameObject;
            b.lockIcon = lockMark;
            b.button = button;
            b.newText = newMark;
            b.setIcon = set.GameObject;
            b.setImage = setImage;
            b.starPanel = stars;
            b.makeStar = p =>
            {
                var star = ScreenKit.Sized("Star", p, new Vector2(23, 26));
                ScreenKit.AddText(star, "<sprite index=22>", 22, KitLook.Accent).RaycastTarget = false;
                return star.GameObject;
            };
            b.checkMark = check.GameObject;
            b.inactiveFilter = dim.GameObject;
            b.longPressComponent = press;
            b.lvlText = levelText;
            // The function is kept rather than called, because the card may not exist yet when the
            // icon is built.
            b.cardHost = card;
            equippedRt.GameObject.SetActive(false);
            check.GameObject.SetActive(false);
            dim.GameObject.SetActive(false);
        });
    }

    /// <summary>
    /// Makes a small captioned plate that starts hidden. The returned object is what
    /// GearDisplayButton switches on and off.
    /// </summary>
    private static GameObject Badge(RectTransform parent, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, Color fill)
    {
        var rt = ScreenKit.Place(name, parent, anchor, at, size);
        KitLook.AddFrame(rt, fill).RaycastTarget = false;
        ScreenKit.AddText(UIFactory.CreateStretched("Text", rt), text, 18, KitLook.Text, bold: true).RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// The width matches the 340 of the equipment screen's set list.
    /// </summary>
    internal static Label MakeSetLine(Transform parent)
    {
        var rt = UIFactory.Create("SetLine", parent);
        rt.SizeDelta = new Vector2(340, 48);
        var label = ScreenKit.AddText(rt, "", 34, KitLook.Accent, align: TextAnchor.MiddleLeft);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Lays out one attribute row for any list width; the callers here use 600, 900 and 930. The
    /// width must be well over 200, since the title gets what is left after 200 is taken off for
    /// the mark and the value.
    /// </summary>
    internal static GearStat MakeStatLine(Transform parent, float width)
    {
        var rt = UIFactory.Create("GearStat", parent);
        rt.SizeDelta = new Vector2(width, 48);
        var mark = ScreenKit.Place("MainMark", rt, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(16, 16));
        KitLook.AddFrame(mark, KitLook.Accent).RaycastTarget = false;
        // The centre is worked out so that the title's left edge stays at 28, clear of the mark,
        // which ends at 20. At width 600 the title is 400 wide and centred on 228.
        var title = ScreenKit.Place("Title", rt, new Vector2(0, 0.5f), new Vector2(28 + (width - 200) / 2, 0), new Vector2(width - 200, 48));
        var value = ScreenKit.Place("Value", rt, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(170, 48));
        return rt.GameObject.AddComponent<GearStat>(l =>
        {
            l.title = ScreenKit.AddText(title, "", 32, KitLook.Text, align: TextAnchor.MiddleLeft);
            l.value = ScreenKit.AddText(value, "", 32, KitLook.Accent, bold: true, TextAnchor.MiddleRight);
            l.title.RaycastTarget = l.value.RaycastTarget = false;
            l.mainMark = mark.GameObject;
        });
    }

    private static GearCard MakeCard(RectTransform panel)
    {
        // Over the readouts, hiding them whole while it is held.
        var rt = ScreenKit.Place("GearCard", panel, new Vector2(0.5f, 1), new Vector2(0, -695), new Vector2(1030, 510));
        // Opaque, so the readouts beneath never show through the card's lines.
        rt.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.08f, 0.07f, 0.14f, 1f); i.RaycastTarget = false; });
        var icon = ScreenKit.Place("CardIcon", rt, new Vector2(0, 1), new Vector2(110, -110), new Vector2(Cell, Cell));
        var name = ScreenKit.Place("CardName", rt, new Vector2(0, 1), new Vector2(560, -80), new Vector2(720, 70));
        var level = ScreenKit.Place("CardLevel", rt, new Vector2(0, 1), new Vector2(560, -150), new Vector2(720, 56));
        var lines = MakeList(rt, "CardLines", new Vector2(515, -220), new Vector2(930, 280));
        var display = MakeGearButton(icon, () => null, centred: true);
        // The card's own icon must not open a card when held, so it gets no card and its display
        // lets go of the long press component.
        display.longPressComponent = null;
        var gearCard = rt.GameObject.AddComponent<GearCard>(c =>
        {
            c.gearDisplay = display;
            c.itemName = ScreenKit.AddText(name, "", 44, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
            c.itemLevel = ScreenKit.AddText(level, "", 36, KitLook.Text, align: TextAnchor.MiddleLeft);
            c.statsPanel = lines;
            c.makeLine = parent => MakeStatLine(parent, 930);
        });
        rt.GameObject.SetActive(false);
        return gearCard;
    }

    /// <summary>
    /// The detail of one piece over <paramref name="root"/>, opened by <c>ShowGearDetail</c>. Without
    /// <paramref name="canEquip"/> (the end of a run, where nothing is worn) it has no equip button.
    /// </summary>
    public static GearDetailPanel AddDetailPanel(RectTransform root, Func<GearCard?> card, bool canEquip = true)
    {
        var (veil, box) = ScreenKit.AddVeiledCard(root, "GearDetail", new Color(0, 0, 0, 0.7f), "GearDetailCard", Vector2.Zero, new Vector2(980, 1500));
        GearDetailPanel? detail = null;
        var icon = ScreenKit.Place("DetailIcon", box, new Vector2(0, 1), new Vector2(170, -170), new Vector2(Cell, Cell));
        var display = MakeGearButton(icon, () => null, centred: true);
        display.longPressComponent = null;
        // Enlarges the icon from 150 to 210 around its centre at 170, so it spans 65 to 275 and
        // stays clear of the name, which starts at 320.
        display.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        var name = ScreenKit.Place("DetailName", box, new Vector2(0, 1), new Vector2(600, -110), new Vector2(560, 80));
        var rarity = ScreenKit.Place("DetailRarity", box, new Vector2(0, 1), new Vector2(600, -185), new Vector2(560, 60));
        var level = ScreenKit.Place("DetailLevel", box, new Vector2(0, 1), new Vector2(600, -250), new Vector2(560, 60));
        var close = ScreenKit.Place("CloseGearDetail", box, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(100, 100));
        EscapeCloses.Mark(ScreenKit.AddButton(close, "X", ScreenKit.Danger, KitLook.Text, 52, () => detail?.Cancel()));
        var lines = MakeList(box, "DetailLines", new Vector2(490, -360), new Vector2(900, 330));
        var scrollIcon = ScreenKit.Place("ScrollIcon", box, new Vector2(0, 1), new Vector2(90, -740), new Vector2(70, 70));
        var scrolls = ScreenKit.Place("ScrollsRequired", box, new Vector2(0, 1), new Vector2(520, -740), new Vector2(760, 70));
        var setIcon = ScreenKit.Place("DetailSetIcon", box, new Vector2(0, 1), new Vector2(90, -860), new Vector2(80, 80));
        var setTitle = ScreenKit.Place("DetailSetTitle", box, new Vector2(0, 1), new Vector2(520, -840), new Vector2(760, 60));
        var setText = ScreenKit.Place("DetailSetDescription", box, new Vector2(0, 1), new Vector2(520, -960), new Vector2(760, 170));

        var row = ScreenKit.AddButtonRow(box, 250, new Vector2(920, 160), "DetailButtons", spacing: 24);
        var equip = UIFactory.Create("EquipButton", row);
        ScreenKit.AddButton(equip, "Equip", KitLook.Accent, ScreenKit.Ink, 42, () => detail?.EquipGear());
        var upgrade = UIFactory.Create("UpgradeGearButton", row);
        // The upgrade, sell and lock buttons start without a caption, since their labels are
        // handed to the detail panel below, as their wording depends on the piece shown.
        var upgradeButton = ScreenKit.AddButton(upgrade, "", KitLook.ButtonFill, KitLook.Text, 36, () => detail?.UpgradeGear());
        var sell = UIFactory.Create("SellGearButton", row);
        ScreenKit.AddButton(sell, "", ScreenKit.Danger, KitLook.Text, 36, () => detail?.SellGear());
        var lockRow = ScreenKit.Place("LockButton", box, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(440, 110));
        ScreenKit.AddButton(lockRow, "", KitLook.ButtonFill, KitLook.Text, 40, () => detail?.Lock());

        // Covers the whole box but takes no touches, so the buttons beneath still work during a
        // flash. It starts hidden and is handed to the panel together with the box it belongs to.
        var flash = UIFactory.CreateStretched("DetailFlash", box);
        flash.GameObject.AddComponent<Image>(i => { i.Color = new Color(1f, 1f, 0.88f, 0.6f); i.RaycastTarget = false; });
        var flashComponent = flash.GameObject.AddComponent<FlashComponent>();
        flash.GameObject.SetActive(false);
        // The button is built in both modes and only switched off here, so its handler and the row
        // are set up the same way whether or not gear can be worn.
        equip.GameObject.SetActive(canEquip);
        // The component sits on the veil, not on the box, so it belongs to the whole layer. This
        // assignment also brings the button handlers above to life, as they read the variable when
        // pressed.
        detail = veil.GameObject.AddComponent<GearDetailPanel>(d =>
        {
            d.flashComponent = flashComponent;
            d.flashRect = box;
            d.gearDisplay = display;
            d.itemName = ScreenKit.AddText(name, "", 52, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
            d.itemRarity = ScreenKit.AddText(rarity, "", 40, KitLook.Text, align: TextAnchor.MiddleLeft);
            d.itemLevel = ScreenKit.AddText(level, "", 40, KitLook.Text, align: TextAnchor.MiddleLeft);
            d.equipText = equip.GameObject.GetComponentInChildren<Label>();
            d.statsPanel = lines;
            d.makeLine = parent => MakeStatLine(parent, 900);
            d.scrollImage = scrollIcon.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
            d.scrollRequiredText = ScreenKit.AddText(scrolls, "", 40, KitLook.Text, align: TextAnchor.MiddleLeft);
            d.upgradeButton = upgradeButton;
            d.upgradeButtonText = upgrade.GameObject.GetComponentInChildren<Label>();
            d.sellButtonText = sell.GameObject.GetComponentInChildren<Label>();
            d.lockButtonText = lockRow.GameObject.GetComponentInChildren<Label>();
            d.setImage = setIcon.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
            d.setTitle = ScreenKit.AddText(setTitle, "", 40, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
            d.setDescription = ScreenKit.AddText(setText, "", 34, KitLook.Text, align: TextAnchor.UpperLeft);
        });
        return detail;
    }
}
