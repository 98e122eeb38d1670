/*
 * Builds stand-alone screens out of the interface kit's components, with made-up contents in place
 * of a running battle. Each builder calls Common first for the camera, the event bus, the dialog
 * templates and the canvas, then lays out its objects and ends by handing After an action. That
 * action runs on the first update and fills or shows the parts through direct calls, EventManager
 * events or log entries. Pools find their templates by name, so a pool's objectTemplate must equal
 * the string its template was registered under.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Samples;

/// <summary>
/// Sample screens of the interface kit: "KitSample" (a dialog, a tooltip and a sliding panel), "KitBattleLight" and
/// "KitBattleDark" (a battle-screen mock-up in both palettes) and "KitLogs" (the log viewer).
/// </summary>
internal static class KitSampleScene
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register("KitSample", BuildKit);
        host.Scenes.Register("KitBattleLight", h => BuildBattle(h, regionId: 1));
        host.Scenes.Register("KitBattleDark", h => BuildBattle(h, regionId: 4));
        host.Scenes.Register("KitLogs", BuildLogs);
    }

    /// <summary>
    /// Returns the canvas rectangle that the builders hang their interface objects on. It has to
    /// run before the rest of a builder, since the later steps rely on the event bus and the dialog
    /// templates being there.
    /// </summary>
    private static RectTransform Common(GameHost host, Color background)
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = background;
        new GameObject("Bus").AddComponent<EventManager>();
        DialogTemplates.Register(host);
        var canvas = UIFactory.CreateCanvas("Canvas");
        return canvas.Rect();
    }

    /// <summary>Runs an action once, on the first frame after every object of the scene has started.</summary>
    private sealed class Once : Component
    {
        /// <summary>
        /// Null once the action has run, and an update that finds null does nothing.
        /// </summary>
        public Action? action;

        protected override void Update()
        {
            var a = action;
            // Cleared before the call, so the action runs at most once, even if it throws.
            action = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Use this for work that needs the other components started, such as events they must already
    /// be listening for; done directly in a builder, it would come too early.
    /// </summary>
    private static void After(Action action) => new GameObject("Driver").AddComponent<Once>(o => o.action = action);

    private static void BuildKit(GameHost host)
    {
        var root = Common(host, new Color(0.12f, 0.13f, 0.18f));
        var heading = UIFactory.Create("Heading", root);
        // With both anchors on one point, SizeDelta is the plain size and AnchoredPosition counts
        // from that point: here the middle of the top edge, with -80 leading down into the screen.
        heading.AnchorMin = heading.AnchorMax = new Vector2(0.5f, 1);
        heading.SizeDelta = new Vector2(1000, 100);
        heading.AnchoredPosition = new Vector2(0, -80);
        KitLook.AddLabel(heading, "Interface kit", 64, true);

        // A held gear button with its tooltip beside it, kept inside the screen at the right edge.
        var held = UIFactory.Create("HeldButton", root);
        held.AnchorMin = held.AnchorMax = Vector2.Zero;
        held.SizeDelta = new Vector2(180, 180);
        // Placed far to the right on purpose: the tooltip is 520 wide, so one starting at x 940
        // would reach 1460, well past the 1080 that the bottom panel spans. This shows the tooltip
        // being moved back inside.
        held.AnchoredPosition = new Vector2(940, 1520);
        KitLook.AddFrame(held, KitLook.Accent);
        KitLook.AddLabel(UIFactory.CreateStretched("L", held), "Held", 40, true).Color = KitLook.Panel;

        var tipLayer = UIFactory.CreateStretched("Tooltips", root);
        tipLayer.GameObject.AddComponent<ClickableComponent>();
        var tips = tipLayer.GameObject.AddComponent<UITooltipSystem>();
        // The label is left empty because the same template serves any text; whoever requests a
        // tooltip fills it in.
        host.Templates.Register("Prefab/Sample/TextTooltip", _ =>
        {
            var rt = UIFactory.Create("TextTooltip");
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(520, 230);
            KitLook.AddFrame(rt, new Color(0.95f, 0.93f, 0.85f));
            var text = UIFactory.CreateStretched("Text", rt);
            // On a stretched rectangle the offsets are insets, so the maximum is negative. The
            // text gets 520 - 2 * 28 = 464 by 230 - 2 * 20 = 190.
            text.OffsetMin = new Vector2(28, 20);
            text.OffsetMax = new Vector2(-28, -20);
            KitLook.AddLabel(text, "", 36, false, TextAnchor.UpperLeft).Color = KitLook.Panel;
            return rt.GameObject;
        });
        // Ties the tooltip type to its pool. RequestTooltip below asks for this type, so the entry
        // has to be there first.
        tips.objectPools[UITooltipSystem.TooltipType.TextTooltip] =
            tipLayer.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = "Prefab/Sample/TextTooltip");

        // A sliding panel at the bottom, shown.
        var panel = UIFactory.Create("SlidingPanel", root);
        panel.SizeDelta = new Vector2(1080, 330);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0);
        // The pivot is on the panel's bottom edge, so -330, its full height, puts it just below
        // the screen until ShowPanel slides it in. Change the height and this offset together.
        panel.AnchoredPosition = new Vector2(0, -330);
        KitLook.AddFrame(panel, new Color(0.22f, 0.3f, 0.42f));
        var panelText = UIFactory.CreateStretched("Text", panel);
        KitLook.AddLabel(panelText, "Sliding panel\nslides up from the bottom edge", 44, true);
        var sliding = panel.GameObject.AddComponent<SlidingPanelComponent>(p => p.moveTime = 0.4f);

        // Created after the other children of the root, so that dialogs lie over the tooltip and
        // the sliding panel.
        var dialogs = UIFactory.CreateStretched("Dialogs", root);
        dialogs.GameObject.AddComponent<UIBlockManager>();

        After(() =>
        {
            sliding.ShowPanel(true);
            // The tooltip is requested, given its text and only then displayed, so it never
            // appears empty.
            var tip = tips.RequestTooltip(UITooltipSystem.TooltipType.TextTooltip)!;
            tip.GetComponentInChildren<Label>()!.Text = "Ember Blade\n<color=#B5542E>+12%</color> fire damage, awakened twice.";
            tips.DisplayTooltip(held.Position, UITooltipSystem.TooltipType.TextTooltip, tip);

            var block = UIBlock.CreateInstance();
            block.AddComponent(new TitleUIBlockComponentModel("Sell 3 pieces?"));
            block.AddComponent(new DescriptionUIBlockComponentModel("You receive 240 gold. Sold pieces cannot be bought back."));
            block.AddComponent(new DescriptionUIBlockComponentModel("Tip: locked pieces are never sold.", 32));
            block.AddComponent(new ToggleUIBlockComponentModel(true, "Keep locked pieces: on", "Keep locked pieces: off", null)
            {
                onColor = new Color(0.55f, 0.85f, 0.6f),
                offColor = new Color(0.85f, 0.55f, 0.5f),
            });
            // Kept in a variable because the delayed call below moves the bar to 0.6 after the
            // dialog has been put together.
            var progress = new ProgressBarUIBlockComponentModel();
            block.AddComponent(progress);
            block.AddComponent(new UpdatingDescriptionUIBlockComponentModel("Contacting servers", ".", 3));
            // Both buttons only dispose of the dialog; nothing is sold in this sample.
            block.AddComponent(new ButtonRowUIBlockComponentModel([new("Cancel", () => block.Dispose()), new("Sell", () => block.Dispose())]));
            Tweens.DelayedCall(0.1f, () => progress.UpdateProgress(0.6f));
        });
    }

    private static void BuildBattle(GameHost host, int regionId)
    {
        // Regions 4, 5 and 6 count as dark, so KitBattleLight with region 1 gets the light colours
        // and KitBattleDark with 4 the dark ones. This flag colours what is built here, while the
        // palette component further down reads the region itself, so both must come from the same
        // regionId.
        var dark = regionId is 4 or 5 or 6;
        var root = Common(host, dark ? new Color(0.09f, 0.09f, 0.17f) : new Color(0.93f, 0.9f, 0.78f));
        var sky = UIFactory.CreateStretched("Background", root);
        sky.GameObject.AddComponent<Image>(i => i.Color = dark ? new Color(0.12f, 0.12f, 0.22f) : new Color(0.86f, 0.9f, 0.8f));
        var ground = UIFactory.Create("Ground", root);
        ground.AnchorMin = new Vector2(0, 0);
        ground.AnchorMax = new Vector2(1, 0);
        ground.Pivot = new Vector2(0.5f, 0);
        // The anchors span the full width, so a width of 0 means no difference from the parent,
        // while 900 is the real height from the bottom edge.
        ground.SizeDelta = new Vector2(0, 900);
        ground.GameObject.AddComponent<Image>(i => i.Color = dark ? new Color(0.17f, 0.15f, 0.27f) : new Color(0.72f, 0.78f, 0.6f));

        // The battlefield's tap area lies under everything else.
        var field = UIFactory.CreateStretched("Battlefield", root);
        // A clear image keeps the sky and the ground visible through the tap area.
        field.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        field.GameObject.AddComponent<ClickableComponent>();
        field.GameObject.AddComponent<InputController>();

        // Boss title at the top, coloured to contrast with the background.
        var title = UIFactory.Create("BossTitle", root);
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 1);
        title.SizeDelta = new Vector2(1000, 220);
        title.AnchoredPosition = new Vector2(0, -170);
        title.GameObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 8; g.ChildForceExpandWidth = true; });
        var name = UIFactory.Create("Name", title);
        // Left empty here; the title gets its contents from boss.Display once the scene runs.
        KitLook.AddLabel(name, "", 76, true);
        var relics = UIFactory.Create("Relics", title);
        relics.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 30; g.ChildAlignment = TextAnchor.MiddleCenter; });
        host.Templates.Register("Prefab/Sample/RelicEntry", _ =>
        {
            var e = UIFactory.Create("Relic");
            e.SizeDelta = new Vector2(280, 60);
            KitLook.AddLabel(e, "", 38).GameObject.AddComponent<UITextColorSwap>();
            return e.GameObject;
        });
        title.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = "Prefab/Sample/RelicEntry");
        // Added after the pool on the same object, and given the row in which the relic entries
        // belong.
        var boss = title.GameObject.AddComponent<BossTitleController>(b => b.abilityTransform = relics);

        // Combatant stand-ins with their health bars.
        Combatant(root, new Vector2(290, 1040), "You", 0.8f, new Color(0.35f, 0.6f, 0.95f));
        Combatant(root, new Vector2(790, 1040), "Grave Lord", 0.45f, new Color(0.8f, 0.35f, 0.35f));

        // Target hint and mid-screen prompt.
        var hint = UIFactory.Create("TargetHint", root);
        hint.SizeDelta = new Vector2(600, 80);
        hint.AnchoredPosition = new Vector2(0, 380);
        KitLook.AddLabel(hint, "Choose a target", 52, true).GameObject.AddComponent<UITextColorSwap>();
        hint.GameObject.AddComponent<SelectTargetPrompt>();
        var prompt = UIFactory.Create("MidPrompt", root);
        prompt.SizeDelta = new Vector2(900, 90);
        prompt.AnchoredPosition = new Vector2(0, -230);
        // Empty until the ShowTextPrompt event brings the text.
        KitLook.AddLabel(prompt, "", 48, true);
        prompt.GameObject.AddComponent<MidscreenTextPromptController>();

        // The player's hand on its sliding panel, with the rest button above it.
        var hand = UIFactory.Create("Hand", root);
        hand.AnchorMin = hand.AnchorMax = new Vector2(0.5f, 0);
        hand.Pivot = new Vector2(0.5f, 0);
        hand.SizeDelta = new Vector2(1080, 520);
        // As with a panel of the kit screen, the offset equals the height of 520, so the hand
        // starts just below the screen and slides in on ShowPlayerAttackCards.
        hand.AnchoredPosition = new Vector2(0, -520);
        hand.GameObject.AddComponent<Image>(i => i.Color = dark ? new Color(0.07f, 0.07f, 0.13f, 0.85f) : new Color(0.98f, 0.96f, 0.88f, 0.9f));
        // The group sizes the cards itself. Of the 1080 width, 80 goes to padding and 3 * 30 to
        // gaps, which leaves 910 / 4 = 227.5 for each of the four cards; the height is 520 - 120 =
        // 400. A fifth card would make them all narrower.
        hand.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(40, 40, 60, 60);
            g.Spacing = 30;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        foreach (var (card, cost, speed) in new[] { ("Slash", 2, 4), ("Bash", 3, 6), ("Fireball", 4, 7), ("Guard", 1, 2) })
        {
            var c = UIFactory.Create(card, hand);
            KitLook.AddFrame(c, KitLook.ButtonFill);
            var t = UIFactory.CreateStretched("Text", c);
            t.OffsetMin = new Vector2(10, 20);
            t.OffsetMax = new Vector2(-10, -20);
            KitLook.AddLabel(t, $"{card}\n\n{cost} imp\n{speed} spd", 36, true);
        }
        var handPanel = hand.GameObject.AddComponent<SlidingPanelComponent>(p => p.moveTime = 0.3f);
        hand.GameObject.AddComponent<PlayerUIPanel>();

        var rest = UIFactory.Create("Rest", root);
        rest.AnchorMin = rest.AnchorMax = new Vector2(1, 0);
        rest.SizeDelta = new Vector2(220, 110);
        // Measured from the bottom right corner: 600 up keeps the button above the hand, which is
        // 520 high when shown.
        rest.AnchoredPosition = new Vector2(-150, 600);
        KitLook.AddFrame(rest, KitLook.Accent);
        KitLook.AddLabel(UIFactory.CreateStretched("L", rest), "Rest", 44, true).Color = KitLook.Panel;
        rest.GameObject.AddComponent<Button>();
        rest.GameObject.AddComponent<RestButtonUI>();

        var palette = new GameObject("Palette").AddComponent<UIColorSwapComponent>(c => c.regionIdSource = () => regionId);
        _ = palette;

        After(() =>
        {
            // The title is filled by a direct call, while the target hint, the prompt and the hand
            // are reached through events. Those have an effect only once their listeners have
            // subscribed, which is why this waits for the first update.
            boss.Display(SampleBoss());
            EventManager.instance?.TriggerEvent(E.PromptTargetSelection, new NoEventArgs());
            // The last argument follows the palette: true on the light screen and false on the
            // dark one.
            EventManager.instance?.TriggerEvent(E.ShowTextPrompt, new TextPromptDisplayArgs(true, "Tap screen to continue", !dark));
            EventManager.instance?.TriggerEvent(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(true));
        });
    }

    /// <summary>
    /// Holds two relics, so that the title's relic row has more than one entry to lay out.
    /// </summary>
    private static CharacterModel SampleBoss() =>
        new(900, "Grave Lord", 3, 120, 120, 3, 3, 0, "", [], [],
            [new RelicModel(1, 0, 1, "Thorn Crown", "", "", 0, 0, true, []), new RelicModel(2, 0, 1, "Ember Heart", "", "", 0, 0, true, [])],
            true, true);

    /// <summary>
    /// Draws a coloured block with a name above it and a health bar below. The position counts from
    /// the bottom left corner, and health is a share of the full bar: 0.8 for the player and 0.45
    /// for the boss. The callers' x values, 290 and 790, lie 250 to either side of 540, the middle
    /// of a 1080-wide screen.
    /// </summary>
    private static void Combatant(RectTransform root, Vector2 at, string name, float health, Color body)
    {
        var c = UIFactory.Create(name, root);
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.SizeDelta = new Vector2(260, 360);
        c.AnchoredPosition = at;
        KitLook.AddFrame(c, body);
        var label = UIFactory.Create("Name", c);
        label.AnchorMin = label.AnchorMax = new Vector2(0.5f, 1);
        label.SizeDelta = new Vector2(400, 60);
        label.AnchoredPosition = new Vector2(0, 60);
        KitLook.AddLabel(label, name, 40, true).GameObject.AddComponent<UITextColorSwap>();
        var track = UIFactory.Create("HealthTrack", c);
        track.AnchorMin = track.AnchorMax = new Vector2(0.5f, 0);
        track.SizeDelta = new Vector2(260, 34);
        // The track hangs from the block's bottom edge, so the negative offset puts it below the
        // body, as the positive one above lifts the name over the top.
        track.AnchoredPosition = new Vector2(0, -40);
        KitLook.AddFrame(track, new Color(0.1f, 0.1f, 0.12f));
        var fill = UIFactory.CreateStretched("Fill", track);
        // With the pivot on the left edge, a change of width leaves the left end where it is, so
        // the bar empties from the right.
        fill.Pivot = new Vector2(0, 0.5f);
        // Leaves a rim of 4 on each side, so the full bar is 252 by 26 inside the 260 by 34 track.
        fill.OffsetMin = new Vector2(4, 4);
        fill.OffsetMax = new Vector2(-4, -4);
        KitLook.AddFrame(fill, new Color(0.85f, 0.25f, 0.3f));
        fill.GameObject.AddComponent<HealthBar>().SetSize(health);
    }

    private static void BuildLogs(GameHost host)
    {
        var root = Common(host, new Color(0.1f, 0.1f, 0.12f));
        // Logger.instance may already be set by an earlier scene, and then no second host is made.
        if (Logger.instance == null) new GameObject("Logger").AddComponent<LoggerHost>();
        var panel = UIFactory.CreateStretched("LogPanel", root);
        panel.OffsetMin = new Vector2(40, 40);
        panel.OffsetMax = new Vector2(-40, -40);
        KitLook.AddFrame(panel, new Color(0.04f, 0.04f, 0.06f, 0.95f));
        var text = UIFactory.CreateStretched("Text", panel);
        text.OffsetMin = new Vector2(30, 30);
        text.OffsetMax = new Vector2(-30, -30);
        var label = KitLook.AddLabel(text, "", 28, false, TextAnchor.UpperLeft);
        // Log lines are shown as written; with rich text on, anything in them that looks like a
        // tag could be taken as markup.
        label.RichText = false;
        label.Color = new Color(0.75f, 0.95f, 0.75f);
        // The viewer sits on an object of its own, outside the panel it is given to show, so it
        // does not depend on that panel being active.
        var viewer = new GameObject("LogViewer").AddComponent<LogDisplay>(d =>
        {
            d.logDisplay = label;
            d.logTransform = panel.GameObject;
        });
        After(() =>
        {
            // Covers three levels and four types of message. The entries are logged before
            // ShowLogs, so they are already there when the viewer opens.
            EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.setup, "Loading tables"));
            EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.turnSystem, "Turn change: PlanningTurn"));
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.audio, "No track for Village, music goes on"));
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.UI, "X:1080,Y:1920"));
            viewer.ShowLogs();
        });
    }
}
