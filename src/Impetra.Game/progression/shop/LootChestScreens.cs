/*
 * Puts the chest screen together in code and wires its parts to LootChestPanel, which then runs
 * the show. Build registers the slot and reward templates first, since the pools name them only by
 * path, then lays out chest, reward row and buy-again panel, and returns the panel component. The
 * small components at the end keep the screen in step with the panel: one copies the animated
 * sprite to the picture, one follows the current chest's name, and one refreshes the buy-again
 * button. The screen is left active here; LootChestPanel.Start hides it and begins listening for
 * chests.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using Impetra.Game.Gear;

namespace Impetra.Game.Progression;

/// <summary>Builds the chest screen of the main menu: the chest with its openings, the reward row, the reward views per chest kind and the buy-again panel.</summary>
public static class LootChestScreens
{
    public const string SlotTemplate = "Prefab/ChestSlot";
    /// <summary>
    /// The chest kind's name completes this path, as in "Prefab/ChestReward/Relic"; the pools and
    /// the template registration must build it the same way.
    /// </summary>
    public const string RewardTemplate = "Prefab/ChestReward/";
    /// <summary>
    /// Its states must carry the names in the chest table's animationPath: LootChestPanel.Show
    /// skips the animation and reveals the rewards at once when the state is not found.
    /// </summary>
    public const string ChestController = "Sprites/Animations/Chests/Chests";
    /// <summary>
    /// Shared by the grid cells, the slot frames and the reward views, so a reward set to the
    /// middle of its slot covers it exactly.
    /// </summary>
    public static readonly Vector2 SlotSize = new(230, 280);

    public static LootChestPanel Build(GameHost host, RectTransform root)
    {
        RegisterTemplates(host);
        var screen = UIFactory.CreateStretched("LootChestScreen", root);
        screen.GameObject.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.02f, 0.08f, 0.96f));
        var title = ScreenKit.Place("ChestTitle", screen, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(900, 100));
        var titleText = ScreenKit.AddText(title, "", 72, KitLook.Accent, bold: true);

        // The chest is drawn by its animation onto a picture of the screen.
        var chestRect = ScreenKit.Place("Chest", screen, new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(560, 560));
        var chestImage = chestRect.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        // Holds the current animation sprite without drawing it; SpriteToImage copies that sprite
        // to the picture above, which does the drawing.
        chestRect.GameObject.AddComponent<SpriteRenderer>(r => r.Enabled = false);
        chestRect.GameObject.AddComponent<Animator>(a => a.Controller = AnimationAssets.For(host).LoadController(ChestController));
        var chest = chestRect.GameObject.AddComponent<AnimationController>(c => c.defaultState = "Idle");
        chestRect.GameObject.AddComponent<SpriteToImage>(s => s.image = chestImage);
        // An unseen point where rewards start their flight; as a child of the chest it keeps its
        // place on it when the chest is moved.
        var mouth = ScreenKit.Place("ChestMouth", chestRect, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(10, 10));

        var row = ScreenKit.Place("RewardRow", screen, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(1040, 600));
        // Four columns take 4 x 230 + 3 x 24 = 992 of the row's 1040, and two lines take 2 x 280 +
        // 24 = 584 of its 600, so eight rewards fit; a ninth would start a third line below the
        // row.
        row.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = SlotSize;
            g.Spacing = new Vector2(24, 24);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 4;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });

        var again = ScreenKit.Place("UnlockAgainPanel", screen, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(900, 300));
        var caption = ScreenKit.Place("UnlockAgainText", again, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(860, 80));
        var captionText = ScreenKit.AddText(caption, "", 56, KitLook.Text, bold: true);
        var buy = ScreenKit.Place("BuyAgainButton", again, new Vector2(0.5f, 0), new Vector2(-220, 90), new Vector2(380, 140));
        var done = ScreenKit.Place("ChestContinueButton", again, new Vector2(0.5f, 0), new Vector2(220, 90), new Vector2(380, 140));
        // Declared ahead of its component because the continue button's handler captures the
        // variable; it reads the value when pressed, by which time the panel has been assigned.
        LootChestPanel? panel = null;
        // The handler is empty because LootChestPanelButton.Awake adds Purchase to this button; a
        // purchase here as well would ask for payment twice.
        var buyButton = ScreenKit.AddButton(buy, "", KitLook.Accent, ScreenKit.Ink, 56, () => { });
        EscapeCloses.Mark(ScreenKit.AddButton(done, LootChestPanelButton.Continue, KitLook.ButtonFill, KitLook.Text, 52, () => panel?.Cancel()));

        var pools = new GameObject("ChestPools", host: host);
        panel = screen.GameObject.AddComponent<LootChestPanel>(p =>
        {
            p.screen = screen.GameObject;
            p.chest = chest;
            p.chestLocation = mouth;
            p.rewardLocation = row;
            p.transformPool = pools.AddComponent<ObjectPool>(o => o.objectTemplate = SlotTemplate);
            // One pool per kind, since gear and relic views carry different components. For a kind
            // missing from gearPool, SpawnOne counts the reward as landed without showing it.
            foreach (var kind in Enum.GetValues<LootChestPanel.LootChestType>())
            {
                var pool = new GameObject("ChestRewards" + kind, host: host);
                pool.Transform.SetParent(pools.Transform, false);
                p.gearPool[kind] = pool.AddComponent<ObjectPool>(o => o.objectTemplate = RewardTemplate + kind);
            }
            p.UnlockAgainPanel = again.GameObject;
        });
        screen.GameObject.AddComponent<ChestTitle>(t => { t.panel = panel; t.title = titleText; });
        // Must be added before RefreshOnEnable below, which looks this component up once and would
        // otherwise keep null and never refresh it.
        buy.GameObject.AddComponent<LootChestPanelButton>(b =>
        {
            b.owner = panel;
            b.button = buyButton;
            // Relies on AddButton having put a label under the button; First throws if there is
            // none, so the mistake shows while the screen is built.
            b.buttonText = buy.GameObject.GetComponentsInChildren<Label>().First();
            b.unlockAgainText = captionText;
            // Refresh moves this button to x = 0 for a free chest and back to continueBesideX for
            // a paid one, so that field should match the 220 the button is placed at above.
            b.continueButton = done;
        });
        // The button hides itself for a free chest; the panel's caption is refreshed with it each time it shows.
        again.GameObject.AddComponent<RefreshOnEnable>(r => r.button = buy.GameObject.GetComponent<LootChestPanelButton>());
        AddTooltips(host, screen);
        return panel;
    }

    // Cards shown while a reward is held lie over the whole chest screen and take no touch themselves.
    private static void AddTooltips(GameHost host, RectTransform screen)
    {
        Progression.RelicCard.RegisterTemplate(host);
        var layer = UIFactory.CreateStretched("ChestTooltips", screen);
        var pool = new GameObject("RelicCardPool", host: host);
        pool.Transform.SetParent(layer, false);
        layer.GameObject.AddComponent<UITooltipSystem>(t =>
            t.objectPools[UITooltipSystem.TooltipType.RelicCard] = pool.AddComponent<ObjectPool>(o => o.objectTemplate = Progression.RelicCard.Template));
    }

    private static void RegisterTemplates(GameHost host)
    {
        // Templates belong to the host and outlive one screen, so building the screen again on the
        // same host keeps those already registered.
        if (!host.Templates.Has(SlotTemplate))
            host.Templates.Register(SlotTemplate, h =>
            {
                var slot = UIFactory.Create("ChestSlot");
                slot.SizeDelta = SlotSize;
                KitLook.AddFrame(slot, new Color(1f, 1f, 0.88f, 0.12f)).RaycastTarget = false;
                return slot.GameObject;
            });
        foreach (var kind in Enum.GetValues<LootChestPanel.LootChestType>())
        {
            var path = RewardTemplate + kind;
            if (host.Templates.Has(path)) continue;
            // Only the relic kind gets the relic view; a kind added to the enum gets the gear view
            // unless this test changes.
            var relic = kind == LootChestPanel.LootChestType.Relic;
            host.Templates.Register(path, h => RewardView(h, relic));
        }
    }

    // A gear reward shows the piece's icon on its rarity's background and its name; a relic shows its picture, its
    // name and what the copy did.
    private static GameObject RewardView(GameHost host, bool relic)
    {
        var rt = UIFactory.Create(relic ? "RelicReward" : "GearReward");
        rt.SizeDelta = SlotSize;
        var back = UIFactory.Create("Background", rt);
        back.AnchorMin = back.AnchorMax = new Vector2(0.5f, 1);
        // A relic's frame stands a little smaller, to leave its name a line between the picture and the count.
        back.AnchoredPosition = new Vector2(0, relic ? -85 : -95);
        // With centred pivots, a relic's frame spans 5 to 165 below the slot's top and so ends 115
        // above its bottom. The name fills 75 to 109 and the caption 5 to 75, so they just clear
        // each other; the 180 gear frame would end at 95 and cut into the name.
        back.SizeDelta = relic ? new Vector2(160, 160) : new Vector2(180, 180);
        // A relic is held to read its card, so its picture takes the press.
        var backImage = back.GameObject.AddComponent<Image>(i =>
        {
            i.RaycastTarget = relic;
            i.Color = relic ? new Color(0.2f, 0.14f, 0.3f, 1f) : Color.White;
        });
        if (relic) backImage.Sprite = KitLook.Frame(host);
        var icon = UIFactory.Create("Icon", back);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.SizeDelta = new Vector2(130, 130);
        var iconImage = icon.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var text = ScreenKit.Place("Caption", rt, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(230, 70));
        var caption = ScreenKit.AddText(text, "", 28, KitLook.Text, bold: true);
        // Created after the icon so that it lies over it, and stretched by its anchors to the
        // frame's size, whichever kind that is. It takes no touch, which leaves a relic's press to
        // the background beneath.
        var flash = UIFactory.Create("Flash", back);
        flash.AnchorMin = Vector2.Zero;
        flash.AnchorMax = Vector2.One;
        flash.SizeDelta = Vector2.Zero;
        var flashImage = KitLook.AddFrame(flash, new Color(1f, 1f, 0.9f, 1f));
        flashImage.RaycastTarget = false;
        if (relic)
        {
            var picture = iconImage.GameObject.AddComponent<UIImageTextComponent>(t => t.text = caption);
            var overlay = flash.GameObject.AddComponent<FlashComponent>();
            rt.GameObject.AddComponent<LongPressComponent>(l => l.longPressTime = 0.5f);
            var name = ScreenKit.Place("Name", rt, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(230, 34));
            var title = ScreenKit.AddText(name, "", Progression.RelicLootButton.NameSize, new Color(1f, 0.93f, 0.6f), bold: true);
            title.WrapText = false;
            title.RaycastTarget = false;
            // Has to sit on the view's root: RelicLootChestAction looks for it there with
            // GetComponent, and without it a relic would land with neither picture nor text.
            rt.GameObject.AddComponent<Progression.RelicLootButton>(b =>
            {
                b.uITextComponent = picture;
                b.flashComponent = overlay;
                b.nameText = title;
            });
        }
        else rt.GameObject.AddComponent<ChestRewardView>(v =>
        {
            v.background = backImage;
            v.icon = iconImage;
            v.caption = caption;
            v.flash = flashImage;
        });
        return rt.GameObject;
    }
}

/// <summary>Shows the animated sprite of its object on the screen's picture.</summary>
public sealed class SpriteToImage : Component
{
    public Image? image;

    protected override void LateUpdate()
    {
        // Runs in LateUpdate so the picture gets the sprite chosen in this frame's updates rather
        // than the previous one.
        if (image != null && GetComponent<SpriteRenderer>() is { } r) image.Sprite = r.Sprite;
    }
}

/// <summary>Names the chest on screen.</summary>
public sealed class ChestTitle : Component
{
    public LootChestPanel? panel;
    public Label? title;

    protected override void Update()
    {
        // Read each frame, so a new chest is named without any signal from the panel. Before the
        // first chest the title is left alone, and a kind without a row in the chest table gets an
        // empty one.
        if (title == null || panel?.currentAction is not { } action) return;
        title.Text = Foundation.DatabaseController.Required.gearChestDatabase?.GetGearChestModel(action.lootChestType)?.chestName ?? "";
    }
}

/// <summary>Refreshes the buy-again button whenever its panel appears, even while the button itself is hidden.</summary>
public sealed class RefreshOnEnable : Component
{
    public LootChestPanelButton? button;

    /// <summary>
    /// Sits on the panel because Refresh switches the button's own object off for a free chest, and
    /// an inactive object gets no OnEnable to bring it back for the next paid one. The panel is
    /// hidden at each opening and shown after the last landing, so the price and the gem count are
    /// read afresh each time.
    /// </summary>
    protected override void OnEnable() => button?.Refresh();
}
