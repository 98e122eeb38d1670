
/*
 * Builds the battle scene's game-over and revive screens in code, as trees of anchored panels
 * under a given parent, and hands back the component that runs each one. Every builder lays out a
 * veiled card, adds the screen's component, then creates the buttons, because their clicks bind to
 * methods of that component. The game-over screen also needs a stats-line template under a fixed
 * path, which its pool refers to by name. Positions are fixed offsets from the card's edges, so
 * resizing one element can make it overlap its neighbours.
 */
namespace Impetra.Game.Presentation;

/// <summary>The battle scene's end-of-run screens, built under the scene's canvas; both start hidden.</summary>
public static class RunScreenViews
{
    public const string StatsLineTemplate = "Prefab/UI/StatsLine";

    public static void RegisterTemplates(GameHost host) => host.Templates.Register(StatsLineTemplate, BuildStatsLine);

    private static GameObject BuildStatsLine(GameHost host)
    {
        var rt = UIFactory.Create("StatsLine");
        rt.SizeDelta = new Vector2(820, 84);
        // The preferred height keeps a line at 84 in the stats panel, whose layout group does not
        // stretch heights. With its spacing of 14, eight lines take 8 * 84 + 7 * 14 = 770 of the
        // panel's 780; a ninth would not fit.
        rt.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 84);
        // Title and value both stretch over the whole line and differ only in alignment, so a long
        // title can run into the value.
        var title = UIFactory.CreateStretched("Title", rt);
        var value = UIFactory.CreateStretched("Value", rt);
        var display = rt.GameObject.AddComponent<StatsDisplay>();
        display.titleText = ScreenKit.AddText(title, string.Empty, 50, KitLook.Text, align: TextAnchor.MiddleLeft);
        display.valueText = ScreenKit.AddText(value, string.Empty, 50, KitLook.Accent, bold: true, align: TextAnchor.MiddleRight);
        return rt.GameObject;
    }

    /// <summary>The game-over screen: a veil, a card with the title, the result lines and the two ways on.</summary>
    public static GameOverScreen AddGameOverScreen(GameHost host, RectTransform parent)
    {
        // Registers the template only if nobody has yet, so the builder works with or without an
        // earlier RegisterTemplates call.
        if (!host.Templates.Has(StatsLineTemplate)) RegisterTemplates(host);
        // The card's lower edge stays above the loot panel that slides up along the bottom of the screen.
        var (screen, card) = ScreenKit.AddVeiledCard(parent, "GameOverScreen", new Color(0.03f, 0.02f, 0.07f, 0.82f),
            "Card", new Vector2(0, 100), new Vector2(960, 1300));
        var titleText = ScreenKit.AddHeading(card, "Title", "Defeated", 110, 120, new Vector2(880, 150));
        // The result lines on the left, the best turn's clip on the right with its share button under it.
        var lines = ScreenKit.Place("StatsPanel", card, new Vector2(0.5f, 1), new Vector2(-175, -640), new Vector2(550, 780));
        lines.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        // The pool knows its lines only by this path, so it must stay the one registered above.
        var pool = screen.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = StatsLineTemplate);
        var gameOver = screen.GameObject.AddComponent<GameOverScreen>(g =>
        {
            g.StatsPanel = lines;
            g.gameOverTitle = titleText;
            g.statsTextPool = pool;
        });
        // Fits a narrow gap: measured from the card's top, the stats panel ends at 640 + 390 =
        // 1030, the note covers 1035 to 1069, and the button row starts at 1300 - 230 = 1070.
        var note = ScreenKit.Place("ScoreNote", card, new Vector2(0.5f, 1), new Vector2(0, -1052), new Vector2(880, 34));
        gameOver.scoreNote = ScreenKit.AddText(note, string.Empty, 28, KitLook.Text);
        // The whole object is switched off, so setting the label's text alone does not show the
        // note; its object must be activated too.
        note.GameObject.SetActive(false);
        var clipFrame = ScreenKit.Place("BestTurn", card, new Vector2(0.5f, 1), new Vector2(285, -520), new Vector2(316, 549));
        // The frame is 316 by 549 and the clip 300 by 533, which leaves a border of 8 on each
        // side.
        KitLook.AddFrame(clipFrame, KitLook.Accent);
        var clipImage = ScreenKit.Place("Clip", clipFrame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 533));
        gameOver.preview = clipFrame.GameObject.AddComponent<ClipPreview>(p => p.image = clipImage.GameObject.AddComponent<Image>(i =>
        {
            i.Color = ScreenKit.Ink;
            i.RaycastTarget = false;
        }));
        var share = ScreenKit.Place("ShareButton", card, new Vector2(0.5f, 1), new Vector2(285, -880), new Vector2(316, 110));
        ScreenKit.AddButton(share, "Share", KitLook.Accent, ScreenKit.Ink, 48, gameOver.ShareGif);
        gameOver.shareButton = share.GameObject;
        var row = ScreenKit.AddButtonRow(card, 150, new Vector2(860, 160));
        // No size is given because the row shares its width equally: (860 - 40) / 2 = 410 for each
        // button.
        ScreenKit.AddButton(UIFactory.Create("MainMenuButton", row), "Main Menu", KitLook.ButtonFill, KitLook.Text, 52, gameOver.GoToMainMenu);
        ScreenKit.AddButton(UIFactory.Create("TryAgainButton", row), "Try Again", KitLook.Accent, ScreenKit.Ink, 52, gameOver.TryAgain);
        return gameOver;
    }

    /// <summary>The revive screen: the offer, the countdown in a ring, and the two choices.</summary>
    public static ReviveScreen AddReviveScreen(GameHost host, RectTransform parent)
    {
        var (screen, card) = ScreenKit.AddVeiledCard(parent, "ReviveScreen", new Color(0.03f, 0.02f, 0.07f, 0.78f),
            "Card", Vector2.Zero, new Vector2(900, 1060));
        ScreenKit.AddHeading(card, "Heading", "You have fallen", 80, 120, new Vector2(820, 120));
        var offer = ScreenKit.Place("Offer", card, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(800, 130));
        ScreenKit.AddText(offer, "Rise again with half your health and full impetra? Once per run.", 44, KitLook.Text);
        var ring = ScreenKit.Place("Countdown", card, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(300, 300));
        KitLook.AddFrame(ring, KitLook.Accent);
        var inner = ScreenKit.Place("Inner", ring, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        // The 260 disc inside the 300 frame leaves a visible ring 20 wide.
        KitLook.AddFrame(inner, ScreenKit.Ink);
        var number = UIFactory.CreateStretched("Seconds", inner);
        // The "10" matches the full countdown but is only a first text; the screen writes the
        // actual seconds over it when the offer is shown.
        var revive = screen.GameObject.AddComponent<ReviveScreen>(r => r.countdownTimer = ScreenKit.AddText(number, "10", 150, KitLook.Text, bold: true));
        var yes = ScreenKit.Place("ReviveButton", card, new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(700, 160));
        // Bound to ReviveButton, not Revive: it stops the countdown first. Revive may have to wait
        // for a paused game to resume, and a countdown still running could decline the offer
        // meanwhile.
        ScreenKit.AddButton(yes, "Revive", KitLook.Accent, ScreenKit.Ink, 64, revive.ReviveButton);
        var no = ScreenKit.Place("DeclineButton", card, new Vector2(0.5f, 0), new Vector2(0, 105), new Vector2(500, 110));
        ScreenKit.AddButton(no, "No thanks", KitLook.ButtonFill, KitLook.Text, 44, revive.DontRevive);
        // Returned without being hidden here: the screen's own Start subscribes to the show event
        // and then deactivates the object.
        return revive;
    }
}
