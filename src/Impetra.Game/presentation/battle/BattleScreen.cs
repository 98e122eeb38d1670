using Impetra.Game.Combat;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>
/// The battle's screen in portrait: the time bar across the top, the battlefield in the middle (player left,
/// enemies right, each with its health and impetra under its feet), the hand and the rest button at the bottom,
/// and over it all the prompts, popups, dialogs and the end-of-run screens.
/// </summary>
public static class BattleScreen
{
    public const string CardTemplate = AttackActionsPanel.DefaultCardTemplate;
    public const string UnitTemplate = "Prefab/TimeBarUnit";
    public const string DefaultBackground = "Backgrounds/greenwood";
    public const string PopupTemplate = "Prefab/PopupText";

    public const float CardWidth = 240f;
    public const float CardHeight = 330f;
    public const float HandTrayHeight = 500f;

    public static readonly Color Ink = Color.FromBytes(24, 20, 34);
    public static readonly Color Cream = Color.FromBytes(255, 255, 224);
    public static readonly Color Shade = new(0.05f, 0.04f, 0.1f, 0.72f);

    public static void RegisterTemplates(GameHost host)
    {
        if (!host.Templates.Has(CardTemplate)) host.Templates.Register(CardTemplate, BuildCard);
        if (!host.Templates.Has(UnitTemplate)) host.Templates.Register(UnitTemplate, BuildUnit);
        if (!host.Templates.Has(PopupTemplate)) host.Templates.Register(PopupTemplate, BuildPopup);
        if (!host.Templates.Has(TargetMarker.Template)) host.Templates.Register(TargetMarker.Template, TargetMarker.Build);
    }

    /// <summary>The layer that shows floating texts (<c>PopupText</c>) over what was built before it.</summary>
    public static void AddPopupLayer(GameHost host, RectTransform root)
    {
        if (!host.Templates.Has(PopupTemplate)) host.Templates.Register(PopupTemplate, BuildPopup);
        var popups = UIFactory.CreateStretched("Popups", root);
        var popupPool = popups.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = PopupTemplate);
        popups.GameObject.AddComponent<PopupTextManager>(m =>
        {
            m.popupTextPool = popupPool;
            m.parentCanvas = popups;
        });
    }

    /// <summary>Builds every part of the screen; the battlefield and the turn system are the scene's.</summary>
    public static RectTransform Build(GameHost host)
    {
        RegisterTemplates(host);
        UISystem.Of(host).Icons ??= Presentation.Art.IconAtlas.Source(host.Assets);

        var background = new GameObject("Background", host: host);
        background.Transform.Position = new Vector3(0, 0, 5);
        background.AddComponent<SpriteRenderer>(s =>
        {
            s.SortingOrder = -100;
            // Levels set their region's picture; the training grounds set none and stand in the first region's woods.
            s.Sprite = KitLook.OptionalSprite(host.Assets, DefaultBackground);
        });
        background.AddComponent<BackgroundController>();
        background.AddComponent<BackgroundFitter>();

        if (SFXManager.Live == null) SFXManager.Create(host);
        if (MusicManager.instance == null)
        {
            var music = new GameObject("MusicManager", host: host);
            music.AddComponent<AudioSource>();
            music.AddComponent<MusicManager>();
        }

        var canvas = UIFactory.CreateCanvas("BattleScreen", 10);
        var root = canvas.Rect();

        // Under everything: the battlefield's tap area for guards and chains.
        var tapArea = UIFactory.CreateStretched("TapArea", root);
        tapArea.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        tapArea.GameObject.AddComponent<ClickableComponent>();
        tapArea.GameObject.AddComponent<InputController>();
        tapArea.GameObject.AddComponent<TapAreaGate>();
        new GameObject("Ground", host: host).AddComponent<GroundTap>();

        var readouts = UIFactory.CreateStretched("Readouts", root);
        readouts.GameObject.AddComponent<CombatantReadoutLayer>();

        BuildRegionDressing(root);
        BuildTimeBar(root);
        BuildBossTitle(host, root);
        // The rest button and the player's status row come before the hand: the description of a card held down
        // opens over them.
        BuildPlayerPanel(root);
        var hand = BuildHand(host, root);
        BuildPrompts(root);

        AddPopupLayer(host, root);

        var replace = UIFactory.CreateStretched("ReplaceCard", root);
        BuildReplaceScreen(replace, hand);

        // Dialogs lie above everything else of the battle.
        var dialogs = UIFactory.CreateCanvas("Dialogs", 30).Rect();
        dialogs.GameObject.AddComponent<UIBlockManager>();
        return root;
    }

    private static void BuildTimeBar(RectTransform root)
    {
        var panel = ScreenKit.Place("TimeBarPanel", root, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(1040, 170));
        panel.GameObject.AddComponent<Image>(i => { i.Color = Shade; i.RaycastTarget = false; });
        var track = ScreenKit.Place("Track", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(960, 22));
        track.GameObject.AddComponent<Image>(i => { i.Color = new Color(1f, 1f, 0.88f, 0.25f); i.RaycastTarget = false; });
        var fill = UIFactory.Create("Fill", track);
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(1, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        fill.LocalScale = new Vector3(0, 1, 1);
        fill.GameObject.AddComponent<Image>(i => { i.Color = KitLook.Accent; i.RaycastTarget = false; });
        var theBar = fill.GameObject.AddComponent<HealthBar>();

        var pool = panel.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = UnitTemplate);
        var slots = new Transform[10];
        for (var i = 0; i < slots.Length; i++)
        {
            // Speed 1 acts first: it sits at the left end, where the bar starts filling.
            var x = -432f + i * 96f;
            var slot = ScreenKit.Place("Speed" + (i + 1), panel, new Vector2(0.5f, 0.5f), new Vector2(x, 10), new Vector2(88, 120));
            var number = ScreenKit.Place("Number", slot, new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(88, 34));
            AddText(number, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28, new Color(1f, 1f, 0.88f, 0.7f));
            var stack = ScreenKit.Place("Units", slot, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(88, 100));
            ScreenKit.AddStack<VerticalLayoutGroup>(stack, -30, TextAnchor.UpperCenter);
            slots[i] = stack;
        }
        panel.GameObject.AddComponent<TimeBar>(t =>
        {
            t.theBar = theBar;
            t.enemyIconPool = pool;
            t.spdPanels = slots;
        });
    }

    public const string BossRelicTemplate = "Prefab/BossRelicEntry";

    /// <summary>The regions whose air the screen tints: the cold of Frostspire and its crypt, the heat of the pit and its gate.</summary>
    public static readonly int[] FrostRegions = [3, 13];
    public static readonly int[] EmberRegions = [4, 14];

    // Under everything of the screen, over the battlefield: a veil of the region's air, shown only in its regions.
    private static void BuildRegionDressing(RectTransform root)
    {
        var frost = UIFactory.CreateStretched("FrostVeil", root);
        frost.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.72f, 0.86f, 1f, 0.14f); i.RaycastTarget = false; });
        frost.GameObject.AddComponent<EnableBasedOnRegionID>(r => r.enabledRegionIDs = [.. FrostRegions]);
        var embers = ScreenKit.Place("EmberGlow", root, new Vector2(0.5f, 0), new Vector2(0, 700), new Vector2(1080, 1400));
        embers.GameObject.AddComponent<Image>(i => { i.Color = new Color(1f, 0.36f, 0.1f, 0.12f); i.RaycastTarget = false; });
        embers.GameObject.AddComponent<EnableBasedOnRegionID>(r => r.enabledRegionIDs = [.. EmberRegions]);
    }

    // Over the field, under the relic row: an elite's or a boss's name with its relics in a line under it.
    private static void BuildBossTitle(GameHost host, RectTransform root)
    {
        if (!host.Templates.Has(BossRelicTemplate)) host.Templates.Register(BossRelicTemplate, BuildBossRelic);
        var banner = ScreenKit.Place("BossTitle", root, new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(1000, 200));
        var title = ScreenKit.Place("Title", banner, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1000, 72));
        AddText(title, "", 60, Cream);
        var relics = ScreenKit.Place("Relics", banner, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, 64));
        ScreenKit.AddStack<HorizontalLayoutGroup>(relics, 24, TextAnchor.MiddleCenter);
        banner.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = BossRelicTemplate);
        banner.GameObject.AddComponent<BossTitleController>(c => c.abilityTransform = relics);
    }

    private static GameObject BuildBossRelic(GameHost host)
    {
        var rt = ScreenKit.Sized("BossRelic", null, new Vector2(320, 64));
        ScreenKit.AddStack<HorizontalLayoutGroup>(rt, 8, TextAnchor.MiddleLeft);
        // A bullet before each relic, in the shade of the names beside it.
        var bullet = UIFactory.Create("Bullet", rt);
        bullet.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = 14; e.PreferredHeight = 14; });
        bullet.GameObject.AddComponent<Image>(i => { i.Color = Cream; i.RaycastTarget = false; });
        bullet.GameObject.AddComponent<UIImageColorChangeComponent>();
        var icon = UIFactory.Create("Icon", rt);
        icon.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = 56; e.PreferredHeight = 56; });
        icon.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        icon.GameObject.AddComponent<global::Impetra.Game.Presentation.RelicIcon>();
        var name = UIFactory.Create("Name", rt);
        name.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = 234; e.PreferredHeight = 56; });
        // The names stand over the sky or a cave wall: they take the shade that contrasts with the region's.
        AddText(name, "", 36, Cream, TextAnchor.MiddleLeft).GameObject.AddComponent<UITextColorSwap>();
        _ = host;
        return rt.GameObject;
    }

    private static AttackActionsPanel BuildHand(GameHost host, RectTransform root)
    {
        var tray = ScreenKit.Place("HandTray", root, new Vector2(0.5f, 0), new Vector2(0, HandTrayHeight / 2f), new Vector2(1080, HandTrayHeight));
        tray.GameObject.AddComponent<Image>(i => { i.Color = Shade; i.RaycastTarget = false; });
        // The hand slides down out of the way while the enemies act and back up when the player is to act.
        ScreenKit.AddSlide(tray, vertical: true, hideDown: true, 0.25f);
        tray.GameObject.AddComponent<PlayerUIPanel>();
        var handRt = ScreenKit.Place("Hand", tray, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1040, CardHeight));
        var hand = handRt.GameObject.AddComponent<AttackActionsPanel>(p =>
        {
            p.attackActionTemplate = CardTemplate;
            p.cardSpacing = CardWidth + 16f;
        });
        handRt.GameObject.AddComponent<AttackActionInput>();

        // The card held down is described above the hand, sliding in from the left and out again when let go.
        var tooltip = ScreenKit.Place("Tooltip", root, new Vector2(0.5f, 0), new Vector2(0, 620), new Vector2(1000, 200));
        tooltip.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.09f, 0.18f, 0.92f); i.RaycastTarget = false; });
        var name = ScreenKit.Place("Name", tooltip, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(940, 60));
        var description = ScreenKit.Place("Description", tooltip, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(940, 80));
        tooltip.GameObject.AddComponent<AttackTooltipView>(v =>
        {
            v.attackName = AddText(name, "", 44, KitLook.Accent, TextAnchor.MiddleLeft);
            v.attackDescription = AddText(description, "", 34, Cream, TextAnchor.UpperLeft);
            v.attackDescription.WrapText = true;
            // The card's numbers, each with the word that says what it is, in a row under the description.
            v.impetra = TooltipStat(tooltip, 0, TooltipCost);
            v.speed = TooltipStat(tooltip, 1, TooltipSpeed);
            v.damage = TooltipStat(tooltip, 2, TooltipDamage);
        });
        ScreenKit.AddSlide(tooltip, vertical: false, hideDown: true, 0.15f);
        tooltip.GameObject.AddComponent<AttackTooltip>();
        _ = host;
        return hand;
    }

    public const string TooltipCost = "cost", TooltipSpeed = "time", TooltipDamage = "damage";
    private const float TooltipStatWidth = 230f;

    /// <summary>One number of the held card (its value, then its caption), slot 0 leftmost in the tooltip's bottom row.</summary>
    private static Label TooltipStat(RectTransform tooltip, int slot, string caption)
    {
        var stat = ScreenKit.Place("Stat" + caption, tooltip, new Vector2(0, 0), new Vector2(30 + (slot + 0.5f) * TooltipStatWidth, 28), new Vector2(TooltipStatWidth, 50));
        var value = ScreenKit.Place("Value", stat, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(80, 50));
        var words = ScreenKit.Place("Caption", stat, new Vector2(0, 0.5f), new Vector2(80 + 12 + 70, 0), new Vector2(140, 50));
        AddText(words, caption, 30, new Color(Cream.R, Cream.G, Cream.B, 0.7f), TextAnchor.MiddleLeft);
        return AddText(value, "", 34, Cream, TextAnchor.MiddleRight);
    }

    private static void BuildPlayerPanel(RectTransform root)
    {
        var rest = ScreenKit.Place("RestButton", root, new Vector2(1, 0), new Vector2(-110, 560), new Vector2(180, 96));
        var frame = KitLook.AddFrame(rest, KitLook.ButtonFill);
        rest.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        var label = UIFactory.CreateStretched("Label", rest);
        AddText(label, Constants.IconStrings.restIcon + "Rest", 40, Cream);
        rest.GameObject.AddComponent<RestButtonUI>();

        var status = ScreenKit.Place("PlayerStatus", root, new Vector2(0, 0), new Vector2(200, 560), new Vector2(360, 80));
        ScreenKit.AddStack<HorizontalLayoutGroup>(status, 8);
        var pool = status.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = StatusBuildupBar.Template);
        status.GameObject.AddComponent<StatusEffectPanelView>(v =>
        {
            v.player = true;
            v.buildupBar = pool;
        });
    }

    private static void BuildPrompts(RectTransform root)
    {
        var target = ScreenKit.Place("SelectTargetPrompt", root, new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(900, 90));
        // Cream text on a dark plate: the sky behind it may be light, or starred.
        target.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Constants.Color.colorValues[Constants.Color.ColorNames.Dark] with { A = 0.8f };
            i.RaycastTarget = false;
        });
        AddText(target, "Tap an enemy to target it", 48, Cream);
        target.GameObject.AddComponent<SelectTargetPrompt>();

        // The prompt sits on a plate of the opposite shade, so it reads over a light sky as well as a dark cave.
        // Over the combatants; or on the ground under them (between the readouts and the rest button), clear of a
        // speaker's bubble.
        var overField = new Vector2(0, 300);
        var onGround = new Vector2(0, -290);
        var prompt = ScreenKit.Place("MidPrompt", root, new Vector2(0.5f, 0.5f), overField, new Vector2(900, 110));
        var plate = prompt.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var promptText = UIFactory.CreateStretched("Text", prompt).GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 56;
            l.Alignment = TextAnchor.MiddleCenter;
            l.RaycastTarget = false;
        });
        prompt.GameObject.AddComponent<MidscreenTextPromptController>(c =>
        {
            c.text = promptText;
            c.backdrop = plate;
            c.overField = overField;
            c.onGround = onGround;
        });
    }

    /// <summary>What the replacement screen asks of the player while a fifth card waits.</summary>
    public const string ReplacePromptText = "Tap a card in your hand to give it up for this one";
    public const string KeepHandCaption = "Keep my hand";

    private static void BuildReplaceScreen(RectTransform rt, AttackActionsPanel hand)
    {
        // The new card is shown in the middle of the box (see ReplaceAttackActionScreen), between the heading and
        // its name above and the prompt and the refusal below; the box stays clear of the hand tray.
        var panel = ScreenKit.Place("Panel", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 75), new Vector2(980, 830));
        panel.GameObject.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.09f, 0.18f, 0.95f));
        var heading = ScreenKit.Place("Heading", panel, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(920, 80));
        AddText(heading, "Your hand is full", 56, KitLook.Accent);
        var title = ScreenKit.Place("Name", panel, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(920, 70));
        var name = AddText(title, "", 46, Cream);
        var keep = ScreenKit.Place("KeepHandButton", panel, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(520, 100));
        rt.GameObject.AddComponent<ReplaceAttackActionView>(v =>
        {
            v.actionName = name;
            v.panel = panel.GameObject;
            v.cardPosition = new Vector3(0, 70, 0);
        });
        var screen = rt.GameObject.AddComponent<ReplaceAttackActionScreen>(s => s.hand = hand);
        ScreenKit.AddButton(keep, KeepHandCaption, KitLook.ButtonFill, KitLook.Text, 44, screen.Cancel);

        // The prompt lies over the box's lower part but beside it in the tree: the box is hidden while no card
        // waits, and the prompt's own object must keep listening then.
        var promptHolder = ScreenKit.Place("ReplacePrompt", rt, new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(920, 90));
        var prompt = UIFactory.CreateStretched("Text", promptHolder);
        AddText(prompt, ReplacePromptText, 38, Cream).WrapText = true;
        promptHolder.GameObject.AddComponent<ReplaceAttackActionPrompt>(p => p.promptObject = prompt.GameObject);
    }

    // ---- templates ----

    private static GameObject BuildCard(GameHost host)
    {
        var rt = UIFactory.Create("Card");
        rt.SizeDelta = new Vector2(CardWidth, CardHeight);
        var background = rt.GameObject.AddComponent<Image>(i => i.Color = Color.White);
        var art = ScreenKit.Place("Art", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(CardWidth - 36, CardWidth - 36));
        var artImage = art.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var cost = ScreenKit.Place("Cost", rt, new Vector2(0, 1), new Vector2(56, -30), new Vector2(108, 52));
        Badge(cost);
        var speed = ScreenKit.Place("Speed", rt, new Vector2(1, 1), new Vector2(-56, -30), new Vector2(108, 52));
        Badge(speed);
        var damage = ScreenKit.Place("Damage", rt, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(CardWidth - 20, 56));
        Badge(damage);
        var icons = ScreenKit.Place("Abilities", rt, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(CardWidth - 20, 44));
        ScreenKit.AddStack<HorizontalLayoutGroup>(icons, 4, TextAnchor.MiddleCenter);
        var view = rt.GameObject.AddComponent<AttackActionCardView>(v =>
        {
            v.backgroundArt = background;
            v.cardArt = artImage;
            v.impetra = AddText(cost, "", 38, Cream);
            v.speed = AddText(speed, "", 38, Cream);
            v.damage = AddText(damage, "", 40, Cream);
            v.abilityIconPanel = icons;
        });
        rt.GameObject.AddComponent<ClickableComponent>();
        rt.GameObject.AddComponent<AttackActionCard>();
        rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent<CardAffordability>(a => a.cost = view.impetra);
        _ = host;
        return rt.GameObject;
    }

    private static GameObject BuildUnit(GameHost host)
    {
        var rt = ScreenKit.Sized("Unit", null, new Vector2(64, 64));
        rt.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        rt.GameObject.AddComponent<TimeBarUnit>(u =>
        {
            u.enemyImage = KitLook.OptionalSprite(host.Assets, "Sprites/enemyIconLight");
            u.characterImage = KitLook.OptionalSprite(host.Assets, "Sprites/MainMenu/swordIconWhite");
        });
        return rt.GameObject;
    }

    private static GameObject BuildPopup(GameHost host)
    {
        var rt = UIFactory.Create("Popup");
        rt.SizeDelta = new Vector2(420, 80);
        var plate = UIFactory.Create("Plate", rt);
        plate.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.05f, 0.04f, 0.1f, 0.7f); i.RaycastTarget = false; });
        var label = UIFactory.CreateStretched("Text", rt).GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 52;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = Cream;
            // A floating text is a short phrase: one line, its plate as wide as the words (an icon at its end
            // would otherwise drop onto a second line under the rest).
            l.WrapText = false;
        });
        rt.GameObject.AddComponent<PopupBackdrop>(b =>
        {
            b.text = label;
            b.plate = plate;
        });
        rt.GameObject.AddComponent<PopupText>(p => p.text = label);
        _ = host;
        return rt.GameObject;
    }

    // ---- helpers ----

    private static void Badge(RectTransform rt) =>
        rt.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.09f, 0.08f, 0.14f, 0.85f); i.RaycastTarget = false; });

    public static Label AddText(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var target = rt.GameObject.GetComponent<Graphic>() == null ? rt : UIFactory.CreateStretched("Text", rt);
        return target.GameObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Alignment = align;
            l.RaycastTarget = false;
        });
    }
}
