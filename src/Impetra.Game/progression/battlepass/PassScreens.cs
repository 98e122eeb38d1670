/*
 * Assembles the main menu's battle pass and level widgets in code, as trees of objects whose
 * components are wired through the callbacks given to AddComponent. AddToMenu is the way in: it
 * registers the row and item templates, then makes the pass panel and the unlock window, and only
 * then the widgets whose taps open them. The pools on the panel know their templates by path
 * alone, so the paths tie RegisterTemplates to AddPassScreen. Most labels start empty and bars
 * start at zero, because the attached components fill them in later. The class keeps no changing
 * state; what must outlive a call is held by the components.
 */
using Impetra.Game.Presentation;
using Impetra.Game.Presentation.GearScreens;

namespace Impetra.Game.Progression;

/// <summary>
/// Builds the battle pass and the player levels into the main menu: the pass screen with its pooled rows, the
/// teaser and summary bar that open it, the level bar that opens the unlock window, and the locked gear button.
/// </summary>
public static class PassScreens
{
    /// <summary>
    /// Each path is both the key a builder is registered under and the template name given to a
    /// pool in AddPassScreen. Use the constants on both sides, or a pool will ask for a path that
    /// has no builder.
    /// </summary>
    public const string TierTemplate = "Prefab/BattlePassTier", BarTemplate = "Prefab/BattlePassBar", SpaceTemplate = "Prefab/BattlePassSpace",
        BannerTemplate = "Prefab/BattlePassBanner", OverflowTemplate = "Prefab/BattlePassOverflow", ItemTemplate = "Prefab/BattlePassItem",
        GearItemTemplate = "Prefab/BattlePassGearItem", GearSetItemTemplate = "Prefab/BattlePassGearSetItem";

    /// <summary>
    /// Only the message for a refused tap. FeatureLockedButton decides by whether unlockedFeatures
    /// contains Gear, so changing the level named here does not change when the button opens.
    /// </summary>
    public const string GearLockedText = "Gear opens at player level 3";
    public const string LevelBarCaption = "Battle pass level";
    public const string SummaryCaption = "XP to the next level";
    public const string TracksNote = "Both tracks open as you reach each level";
    /// <summary>
    /// RowHeight serves the tier rows and the overflow row alike. An item of 170 centred in a row
    /// of 210 leaves 20 free above and below.
    /// </summary>
    public const float RowHeight = 210, BarHeight = 36, ItemSize = 170;

    /// <summary>
    /// AddTeaser writes the same 150, 110, 40 again as its activeColor, so a new tone for bonus
    /// items has to be set there too if the two are to match.
    /// </summary>
    private static readonly Color BonusPlatform = Color.FromBytes(150, 110, 40), Shade = new(0.05f, 0.04f, 0.1f, 0.7f);

    public static void RegisterTemplates(GameHost host)
    {
        void Add(string path, Func<GameHost, GameObject> build)
        {
            // A path that is already taken keeps its first builder, so building the menu again on
            // the same host does not register twice. Only the function is stored here; no object
            // is built yet.
            if (!host.Templates.Has(path)) host.Templates.Register(path, build);
        }
        Add(TierTemplate, BuildTier);
        Add(BarTemplate, BuildBar);
        // A gap in the list is a row of its own, with a size and nothing to draw.
        Add(SpaceTemplate, _ => Entry("Space", 40).GameObject);
        Add(BannerTemplate, BuildBanner);
        // The overflow reward uses the Regular kind and so gets the plain picture view; the flag
        // alone gives it a row of its own and the BattlePassOverflowItem component.
        Add(OverflowTemplate, h => BuildItem(h, BattlePassTierController.BattlePassItemTypes.Regular, overflow: true));
        Add(ItemTemplate, h => BuildItem(h, BattlePassTierController.BattlePassItemTypes.Regular, overflow: false));
        Add(GearItemTemplate, h => BuildItem(h, BattlePassTierController.BattlePassItemTypes.Gear, overflow: false));
        Add(GearSetItemTemplate, h => BuildItem(h, BattlePassTierController.BattlePassItemTypes.GearSet, overflow: false));
    }

    /// <summary>Everything of the pass and the levels on the menu; the gear button goes into the account row.</summary>
    public static BattlePassManager AddToMenu(GameHost host, RectTransform root, RectTransform accountRow, Action openGear)
    {
        // Comes first so that the paths are known to the host before AddPassScreen hands them to
        // its pools.
        RegisterTemplates(host);
        // The widgets sit with the menu's buttons, under the panels that slide over the menu.
        var widgets = UIFactory.CreateStretched("PassWidgets", root);
        // The index counts among the siblings of accountRow, so accountRow should be a direct
        // child of root. With the row at index 2 the widgets go to 3, and whatever stood there
        // moves one place up.
        widgets.SetSiblingIndex(accountRow.GetSiblingIndex() + 1);
        // The manager and the window come before the widgets, because the summary and the teaser
        // hook up manager.Show and the level bar window.Open as they are built.
        var manager = AddPassScreen(host, root);
        var window = AddUnlockWindow(root);
        AddLevelBar(widgets, window);
        AddSummary(widgets, manager);
        AddTeaser(host, widgets, manager);
        AddGearButton(host, accountRow, openGear);
        return manager;
    }

    /// <summary>
    /// Makes the root of one list row, without a parent, since a pool's template is not yet part of
    /// the list.
    /// </summary>
    private static RectTransform Entry(string name, float height)
    {
        var rt = UIFactory.Create(name);
        rt.SizeDelta = new Vector2(960, height);
        // The list's layout group controls the height of its children and takes it from
        // PreferredHeight, but leaves their width alone, so the 960 comes from SizeDelta. A new
        // row height must therefore reach both places, as it does here.
        rt.GameObject.AddComponent<LayoutElement>(e => { e.PreferredHeight = height; e.PreferredWidth = 960; });
        return rt;
    }

    /// <summary>
    /// Adds an image without a sprite, which a view fills in later. It ignores taps so that they
    /// reach the item or button behind it.
    /// </summary>
    private static Image Picture(RectTransform rt, bool visible = true) => rt.GameObject.AddComponent<Image>(i =>
    {
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        // Transparent rather than absent: the view needs the Image component from the start, and
        // an image that has no sprite yet must not show.
        if (!visible) i.Color = Color.Clear;
    });

    private static Image Sprite(GameHost host, RectTransform rt, string path) => rt.GameObject.AddComponent<Image>(i =>
    {
        // A missing sprite leaves the image without one, and LoadSprite is never asked for a path
        // the assets do not have.
        i.Sprite = host.Assets.HasSprite(path) ? host.Assets.LoadSprite(path) : null;
        i.PreserveAspect = true;
        i.RaycastTarget = false;
    });

    /// <summary>A framed plate with a bold number on it; neither takes taps.</summary>
    private static Label Badge(RectTransform rt, Color fill, float size)
    {
        KitLook.AddFrame(rt, fill).RaycastTarget = false;
        var text = ScreenKit.AddText(UIFactory.CreateStretched("Text", rt), "", size, KitLook.Text, bold: true);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The free items stand at 0.27 of the width, the bonus items at 0.73 and the level between
    /// them, about 259, 701 and 480 in a row of 960. The headings in AddPassScreen and the overflow
    /// item use the same fractions, so move them together.
    /// </summary>
    private static GameObject BuildTier(GameHost host)
    {
        var rt = Entry("BattlePassTier", RowHeight);
        KitLook.AddFrame(rt, new Color(1f, 1f, 0.88f, 0.06f)).RaycastTarget = false;
        var free = ScreenKit.Place("FreeItems", rt, new Vector2(0.27f, 0.5f), Vector2.Zero, new Vector2(ItemSize, ItemSize));
        var bonus = ScreenKit.Place("BonusItems", rt, new Vector2(0.73f, 0.5f), Vector2.Zero, new Vector2(ItemSize, ItemSize));
        var text = Badge(ScreenKit.Place("TierLevel", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 100)), KitLook.ButtonFill, 56);
        rt.GameObject.AddComponent<BattlePassTierController>(c =>
        {
            c.freeItemTransform = free;
            c.bonusItemTransform = bonus;
            c.tierText = text;
        });
        return rt.GameObject;
    }

    /// <summary>
    /// Frames the given rect and puts a fill inside it. The returned PassBar holds the fill image,
    /// so a caller can drive it through the bar or take the image itself.
    /// </summary>
    private static PassBar AddBar(RectTransform rt, Color fillColor)
    {
        KitLook.AddFrame(rt, new Color(0, 0, 0, 0.55f)).RaycastTarget = false;
        var fill = UIFactory.CreateStretched("Fill", rt);
        // Insets the fill by 6 on each side to keep the frame visible; the maximum is negative
        // because it is measured from the top right corner. A holder of 390 by 28 leaves a fill of
        // 378 by 16.
        fill.OffsetMin = new Vector2(6, 6);
        fill.OffsetMax = new Vector2(-6, -6);
        var image = fill.GameObject.AddComponent<Image>(i =>
        {
            i.Color = fillColor;
            // The Filled type is what makes FillAmount matter: 0 shows nothing and 1 the whole
            // width. Without it the fill would be drawn in full whatever the amount.
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0;
            i.RaycastTarget = false;
        });
        return rt.GameObject.AddComponent<PassBar>(b => b.fill = image);
    }

    private static GameObject BuildBar(GameHost host)
    {
        var rt = Entry("BattlePassBar", BarHeight);
        // As wide as the level plate of a tier row and centred like it, so both stand in one
        // column. The bar is 30 high in a row of 36.
        var bar = ScreenKit.Place("Bar", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, BarHeight - 6));
        AddBar(bar, KitLook.Accent);
        rt.GameObject.AddComponent<BattlePassProgressBar>();
        return rt.GameObject;
    }

    private static GameObject BuildBanner(GameHost host)
    {
        var rt = Entry("BattlePassBanner", 170);
        KitLook.AddFrame(rt, KitLook.ButtonFill).RaycastTarget = false;
        // The title hangs from the top edge and the timer stands on the bottom one. In a row of
        // 170 the title covers 75 to 155 and the timer 15 to 75, so they meet without overlapping.
        var title = ScreenKit.Place("BannerTitle", rt, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(900, 80));
        var timer = ScreenKit.Place("BannerTimer", rt, new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(900, 60));
        var label = ScreenKit.AddText(timer, "", 38, KitLook.Text);
        timer.GameObject.AddComponent<TimerTicker>(t => t.timeText = label);
        var soon = ScreenKit.Place("Soon", rt, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(200, 60));
        ScreenKit.AddText(soon, "Next", 40, KitLook.Accent, bold: true);
        rt.GameObject.AddComponent<BattlePassBanner>(b => b.title = ScreenKit.AddText(title, "", 58, KitLook.Accent, bold: true));
        return rt.GameObject;
    }

    /// <summary>
    /// Builds all four item templates: kind picks the picture view, overflow picks the outer shape
    /// and the item component. Children are drawn in the order they are made, so the veil must
    /// follow the picture and the count to dim them, and the check mark must follow the veil to
    /// stay bright.
    /// </summary>
    private static GameObject BuildItem(GameHost host, BattlePassTierController.BattlePassItemTypes kind, bool overflow)
    {
        RectTransform rt;
        if (overflow)
        {
            // The overflow reward stands alone in its own row, on the free track's side.
            var row = Entry("BattlePassOverflow", RowHeight);
            var caption = ScreenKit.Place("OverflowCaption", row, new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(420, 120));
            ScreenKit.AddText(caption, "Earn again\nand again", 40, KitLook.Text, bold: true).RaycastTarget = false;
            rt = ScreenKit.Place("OverflowItem", row, new Vector2(0.27f, 0.5f), Vector2.Zero, new Vector2(ItemSize, ItemSize));
        }
        else
        {
            rt = UIFactory.Create("BattlePassItem");
            // Anchored to the middle, so the item sits centred in whichever track holder it is put
            // under.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(ItemSize, ItemSize);
        }
        // Every item carries both platforms, and BattlePassItem gets a reference to each, so one
        // template serves the free and the bonus track.
        var regular = UIFactory.CreateStretched("RegularPlatform", rt);
        var regularImage = KitLook.AddFrame(regular, KitLook.ButtonFill);
        var bonus = UIFactory.CreateStretched("BonusPlatform", rt);
        var bonusImage = KitLook.AddFrame(bonus, BonusPlatform);
        var picture = ScreenKit.Place("Picture", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(120, 120));
        var image = Picture(picture, visible: false);
        var count = ScreenKit.Place("Count", rt, new Vector2(0, 1), new Vector2(50, -24), new Vector2(110, 44));
        var countText = ScreenKit.AddText(count, "", 34, KitLook.Text, bold: true);
        countText.RaycastTarget = false;
        // Gear icons become children of the picture, which keeps them beneath the count and the
        // veil although they are made after the count.
        var view = GearView(rt, picture, kind, image);
        var veil = UIFactory.CreateStretched("Lock", rt);
        veil.GameObject.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.5f); i.RaycastTarget = false; });
        Sprite(host, ScreenKit.Place("LockIcon", veil, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72)), "Sprites/UI/lockIcon");
        var check = ScreenKit.Place("CheckMark", rt, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(80, 80));
        Sprite(host, check, "Sprites/UI/checkMark");
        rt.GameObject.AddComponent<LongPressComponent>();
        // Shared by both branches below: BattlePassOverflowItem derives from BattlePassItem, so a
        // setup written for the base type fits either component.
        void SetUp(BattlePassItem item)
        {
            item.mainImage = image;
            item.regularPlatform = regularImage;
            item.bonusPlatform = bonusImage;
            item.countText = countText;
            // The whole veil is handed over, not just the icon on it, so one switch turns the
            // dimming and the lock on or off together.
            item.lockIcon = veil.GameObject;
            item.checkMarkIcon = check.GameObject;
            item.view = view;
        }
        if (overflow) rt.GameObject.AddComponent<BattlePassOverflowItem>(SetUp);
        else rt.GameObject.AddComponent<BattlePassItem>(SetUp);
        // The overflow row is what the manager places; its item is found beneath it.
        return overflow ? rt.Parent!.GameObject : rt.GameObject;
    }

    private static BattlePassManager AddPassScreen(GameHost host, RectTransform root)
    {
        // The close button is made before the manager, which is added to the panel that AddPanel
        // returns. The callback captures this variable and reads it at the tap; until it is
        // assigned, a tap does nothing.
        BattlePassManager? manager = null;
        var (menu, panel) = EconomyScreens.AddPanel(root, "PassPanel", "Battle Pass", 1760, () => manager?.Hide());
        var freeHead = ScreenKit.Place("FreeHeading", panel, new Vector2(0.27f, 1), new Vector2(0, -175), new Vector2(300, 60));
        ScreenKit.AddText(freeHead, "Free", 46, KitLook.Text, bold: true);
        var bonusHead = ScreenKit.Place("BonusHeading", panel, new Vector2(0.73f, 1), new Vector2(0, -175), new Vector2(300, 60));
        ScreenKit.AddText(bonusHead, "Bonus", 46, KitLook.Accent, bold: true);
        var tracks = ScreenKit.Place("TracksNote", panel, new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(900, 40));
        ScreenKit.AddText(tracks, TracksNote, 30, KitLook.Text);

        // The list starts 256 below the top of the panel. The note above it is centred at 228 and
        // 40 high, so it ends at 248 and leaves 8 free; a taller heading needs a larger offset
        // here.
        var (viewport, content) = ScreenKit.AddVerticalScroll(panel, "PassViewport", "PassList", new Vector2(20, 30), new Vector2(-20, -256),
            c => c.GameObject.AddComponent<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 0;
                g.ChildAlignment = TextAnchor.UpperCenter;
                g.ChildControlHeight = true;
                g.ChildControlWidth = false;
                g.ChildForceExpandHeight = false;
                g.ChildForceExpandWidth = false;
            }));
        // Relies on AddVerticalScroll putting the ScrollRect on the viewport itself; the manager
        // is given this reference as its scrollRect.
        var scroll = viewport.GameObject.GetComponent<ScrollRect>()!;

        // Made after the list, so it is drawn over the rows.
        var tip = ScreenKit.Place("PassTooltip", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 200));
        // The tooltip lets taps through to the items beneath it, so it never hides a neighbour.
        KitLook.AddFrame(tip, KitLook.Panel).RaycastTarget = false;
        var tipText = ScreenKit.AddText(UIFactory.CreateStretched("Text", tip), "", 38, KitLook.Text);
        tipText.RaycastTarget = false;

        ObjectPool Pool(string name, string template)
        {
            var holder = UIFactory.Create(name, panel);
            return holder.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = template);
        }
        // Each kind has its own pool because its template carries a different view component, so
        // items cannot be swapped between kinds. A new kind needs a template, a pool here and,
        // unless a plain picture will do, a case in GearView.
        var itemPools = new Dictionary<BattlePassTierController.BattlePassItemTypes, ObjectPool>
        {
            [BattlePassTierController.BattlePassItemTypes.Regular] = Pool("ItemPool", ItemTemplate),
            [BattlePassTierController.BattlePassItemTypes.Gear] = Pool("GearItemPool", GearItemTemplate),
            [BattlePassTierController.BattlePassItemTypes.GearSet] = Pool("GearSetItemPool", GearSetItemTemplate),
        };
        manager = panel.GameObject.AddComponent<BattlePassManager>(m =>
        {
            // The manager sits on the panel, but the sliding part is the menu object that AddPanel
            // returns beside it.
            m.slidingPanel = menu;
            m.scrollRect = scroll;
            m.passTransform = content;
            m.battlePassTierPool = Pool("TierPool", TierTemplate);
            m.battlePassProgressPool = Pool("BarPool", BarTemplate);
            m.overflowItemPool = Pool("OverflowPool", OverflowTemplate);
            m.battlePassDenoterPool = Pool("BannerPool", BannerTemplate);
            m.spacesPool = Pool("SpacePool", SpaceTemplate);
            m.itemPools = itemPools;
            m.tooltip = tip.GameObject.AddComponent<PassTooltip>(t => t.text = tipText);
        });
        tip.GameObject.SetActive(false);
        return manager;
    }

    private static LevelUnlockController AddUnlockWindow(RectTransform root)
    {
        // The title clear of the close button, and tall enough for a name and "unlocked!" on two lines above the picture.
        var (window, card, title, picture, count, text, prompt, buy, close) = RewardCardWindow.Place(root,
            new("LevelUnlockWindow", "LevelUnlockCard", "LevelRewardTitle", "LevelRewardPicture", "LevelRewardCount",
                "LevelRewardDescription", "LevelUnlockPrompt", "LevelBuyButton", "CloseLevelUnlock"),
            105, new Vector2(620, 150), lower: 10);
        // Assigned at the end, since the controller needs the buy button, whose callback in turn
        // needs the controller. Both callbacks read the variable only when tapped.
        LevelUnlockController? controller = null;
        var buyButton = ScreenKit.AddButton(buy, "", KitLook.Accent, ScreenKit.Ink, 56, () => controller?.BuyUnlock());
        EscapeCloses.Mark(ScreenKit.AddButton(close, "X", ScreenKit.Danger, KitLook.Text, 52, () => controller?.CloseUnlockWindow()));
        var view = card.GameObject.AddComponent<LevelUnlockView>(v =>
        {
            v.levelRewardTitle = ScreenKit.AddText(title, "", 60, KitLook.Accent, bold: true);
            v.levelImage = Picture(picture);
            v.unlockCountText = ScreenKit.AddText(count, "", 52, KitLook.Text, bold: true);
            v.levelRewardDescription = ScreenKit.AddText(text, "", 42, KitLook.Text);
            v.unlockPrompt = ScreenKit.AddText(prompt, "", 46, KitLook.Text);
            // Finds the label that AddButton made under buy, so the button must exist before this
            // runs; First throws when there is no label.
            v.buyButtonText = buy.GameObject.GetComponentsInChildren<Label>().First();
        });
        controller = window.GameObject.AddComponent<LevelUnlockController>(c =>
        {
            c.unlockView = view;
            // The controller is attached to the outer window, while the object it is given as
            // unlockWindow is the card.
            c.unlockWindow = card.GameObject;
            c.buyButton = buyButton;
        });
        return controller;
    }

    private static void AddLevelBar(RectTransform root, LevelUnlockController window)
    {
        var rt = ScreenKit.Place("LevelBar", root, new Vector2(0.5f, 0), new Vector2(-190, 1205), new Vector2(620, 96));
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        button.OnClick.AddListener(window.Open);
        var level = ScreenKit.Place("LevelText", rt, new Vector2(0, 0.5f), new Vector2(105, 0), new Vector2(190, 80));
        var label = ScreenKit.AddText(level, "", 44, KitLook.Accent, bold: true);
        // The button's target is the frame, so the texts on it ignore taps and let them through.
        label.RaycastTarget = false;
        // The number is the battle pass level; the bar says so over its fill.
        var caption = ScreenKit.Place("LevelCaption", rt, new Vector2(0, 0.5f), new Vector2(410, 22), new Vector2(390, 34));
        ScreenKit.AddText(caption, LevelBarCaption, 26, KitLook.Text, align: TextAnchor.MiddleLeft).RaycastTarget = false;
        // Centred at 410 with a width of 390, the fill runs from 215 to 605 in a bar of 620, clear
        // of the level text, which ends at 200.
        var barHolder = ScreenKit.Place("LevelFill", rt, new Vector2(0, 0.5f), new Vector2(410, -18), new Vector2(390, 28));
        var bar = AddBar(barHolder, KitLook.Accent);
        rt.GameObject.AddComponent<LevelUnlockButtonView>(v =>
        {
            v.levelupCost = label;
            // The view takes the bare image instead of the PassBar because it animates FillAmount
            // itself. With one level gained and the next a quarter full it runs to 1.25, wraps at
            // 1 and rests at 0.25.
            v.fillImage = bar.fill;
        });
    }

    private static void AddSummary(RectTransform root, BattlePassManager manager)
    {
        var rt = ScreenKit.Place("PassSummary", root, new Vector2(0.5f, 0), new Vector2(-190, 1085), new Vector2(620, 90));
        // This frame stays open to taps, unlike the decorative ones, because the button on it
        // needs a graphic to be hit.
        var frame = KitLook.AddFrame(rt, Shade);
        rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame).OnClick.AddListener(manager.Show);
        var next = ScreenKit.Place("NextTier", rt, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(140, 70));
        var nextText = ScreenKit.AddText(next, "", 40, KitLook.Accent, bold: true);
        // The number on the left is the pass level that comes next, the one on the right the XP toward it.
        var caption = ScreenKit.Place("SummaryCaption", rt, new Vector2(0, 0.5f), new Vector2(300, 22), new Vector2(270, 32));
        ScreenKit.AddText(caption, SummaryCaption, 24, KitLook.Text, align: TextAnchor.MiddleLeft).RaycastTarget = false;
        var barHolder = ScreenKit.Place("SummaryFill", rt, new Vector2(0, 0.5f), new Vector2(300, -16), new Vector2(270, 26));
        var bar = AddBar(barHolder, new Color(0.4f, 0.75f, 0.95f, 1f));
        var xp = ScreenKit.Place("SummaryXp", rt, new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(180, 60));
        var xpText = ScreenKit.AddText(xp, "", 32, KitLook.Text);
        nextText.RaycastTarget = xpText.RaycastTarget = false;
        rt.GameObject.AddComponent<BattlePassBottomProgressBar>(b =>
        {
            b.progressBar = bar;
            // Shows the level after the current one, or "Max" at the highest level of the pass: at
            // level 4 of 10 it reads 5.
            b.tierText = nextText;
            // Despite the field's name this label shows experience, as the amount at this level
            // over the cost of the next, such as 30/100.
            b.healthText = xpText;
        });
    }

    /// <summary>
    /// The picture part of an item of <paramref name="kind"/> on <paramref name="owner"/>: a gear reward covers the
    /// picture with the icon of its piece, a set with three icons (the main one in front, the others beside it).
    /// </summary>
    private static BattlePassItemView GearView(RectTransform owner, RectTransform picture, BattlePassTierController.BattlePassItemTypes kind, Image image)
    {
        // All icon sizes and offsets follow from the picture's size, so the same code serves the
        // items at 120 and the teaser at 130.
        var size = picture.SizeDelta;
        switch (kind)
        {
            case BattlePassTierController.BattlePassItemTypes.Gear:
                var icon = GearDisplayButtonView.Make(picture, "GearIcon", size);
                return owner.GameObject.AddComponent<BattlePassItemGearView>(v => { v.foregroundImage = image; v.gearDisplayButtonView = icon; });
            case BattlePassTierController.BattlePassItemTypes.GearSet:
                // For a picture of 120 the side icons are 84 wide and sit 36 to the left and right
                // and 12 down; the main one is 96 wide and centred.
                var side = size * 0.7f;
                var left = GearDisplayButtonView.Make(picture, "LeftGearIcon", side);
                ((RectTransform)left.Transform).AnchoredPosition = new Vector2(-size.X * 0.3f, -size.Y * 0.1f);
                var right = GearDisplayButtonView.Make(picture, "RightGearIcon", side);
                ((RectTransform)right.Transform).AnchoredPosition = new Vector2(size.X * 0.3f, -size.Y * 0.1f);
                // Made last so that it is drawn over the two side icons.
                var main = GearDisplayButtonView.Make(picture, "MainGearIcon", size * 0.8f);
                return owner.GameObject.AddComponent<BattlePassItemGearSetView>(v =>
                {
                    v.foregroundImage = image;
                    v.mainGearDisplayButton = main;
                    v.leftGearDisplayButton = left;
                    v.rightGearDisplayButton = right;
                });
            default:
                return owner.GameObject.AddComponent<BattlePassItemView>(v => v.foregroundImage = image);
        }
    }

    private static void AddTeaser(GameHost host, RectTransform root, BattlePassManager manager)
    {
        // Shares the space above the menu's bottom edge with the two bars. They reach from 500
        // left of the centre to 120 right of it, and the teaser from 190 to 480, as high as both
        // bars together.
        var rt = ScreenKit.Place("PassTeaser", root, new Vector2(0.5f, 0), new Vector2(335, 1140), new Vector2(290, 230));
        var background = KitLook.AddFrame(rt, KitLook.ButtonFill);
        rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = background).OnClick.AddListener(manager.Show);
        var caption = ScreenKit.Place("TeaserCaption", rt, new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(280, 50));
        ScreenKit.AddText(caption, "Battle Pass", 36, KitLook.Text, bold: true).RaycastTarget = false;
        var views = new Dictionary<BattlePassTierController.BattlePassItemTypes, BattlePassItemView>();
        // One view per kind, all stacked in the same place; Display switches on the one that
        // matches the reward and hides the others. Going through the enum gives a new kind a view
        // without a change here.
        foreach (var kind in Enum.GetValues<BattlePassTierController.BattlePassItemTypes>())
        {
            var holder = ScreenKit.Place("TeaserView" + kind, rt, new Vector2(0.5f, 1), new Vector2(0, -85), new Vector2(130, 130));
            var image = Picture(holder, visible: false);
            // The holder is owner and picture at once, so switching the view's object off also
            // hides its image and gear icons.
            views[kind] = GearView(holder, holder, kind, image);
        }
        // The teaser hides the badge through the parent of countText, so the label must stay a
        // direct child of the plate, as Badge makes it.
        var count = Badge(ScreenKit.Place("TeaserBadge", rt, new Vector2(1, 1), new Vector2(-25, -25), new Vector2(80, 80)), ScreenKit.Danger, 40);
        rt.GameObject.AddComponent<BattlePassTeaserComponent>(t =>
        {
            t.viewDictionary = views;
            t.backgroundImage = background;
            t.countText = count;
            t.activeColor = Color.FromBytes(150, 110, 40);
            t.inactiveColor = KitLook.ButtonFill;
        });
    }

    private static void AddGearButton(GameHost host, RectTransform accountRow, Action openGear)
    {
        var open = EconomyScreens.AddMenuButton(accountRow, "GearButton");
        // The empty handler is deliberate: FeatureLockedButton adds the real listener, openGear or
        // the refusal message, and swaps it whenever its active state is set. An action given here
        // would run in both states.
        var button = ScreenKit.AddButton(open, "Gear", KitLook.ButtonFill, KitLook.Text, 60, () => { });
        var lockIcon = ScreenKit.Place("GearLock", open, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(72, 72));
        Sprite(host, lockIcon, "Sprites/UI/lockIcon");
        open.GameObject.AddComponent<FeatureLockedButton>(f =>
        {
            f.feature = PlayerUnlockables.FeatureUnlocks.Gear;
            f.button = button;
            // Shown while the feature is locked and hidden once it is unlocked, by the same setter
            // that swaps the listener.
            f.lockIcon = lockIcon.GameObject;
            f.unlockedEvent = openGear;
            f.lockedString = GearLockedText;
        });
    }
}
