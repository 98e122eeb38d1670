/*
 * Builds and runs a panel for choosing a game mode. Build lays out the frame, scroll area and
 * buttons once and leaves them hidden; Start later calls Initialize, which turns the unlocked ids
 * into models and fills one pooled page for each through NGScreenPanel. The page index ties the
 * parts together: the scroll controller reports it, screens and gameModeDict are filled by it, and
 * StartGame uses it to find the mode to play.
 */
using Impetra.Game.Presentation;
using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

/// <summary>
/// The main menu's game-mode panel: one screen per mode the account has unlocked, in id order, the modifier rows of
/// each, side by side in a snapping scroll view; a swipe or the arrows move between them and "Play" starts a run of
/// the mode in view. Built the first time it is shown.
/// </summary>
public sealed class NGScreenController : Component
{
    /// <summary>
    /// Key under which Build registers the page template and by which the carrier's pool finds it,
    /// so both must use the same value.
    /// </summary>
    public const string ScreenTemplate = "UI/NGScreenPage";

    /// <summary>The screens, one per mode, one screen width apart.</summary>
    public readonly List<NGScreenPanel> screens = [];

    /// <summary>Screen index to the mode shown on it.</summary>
    public readonly Dictionary<int, GameModeModel> gameModeDict = [];

    public SnapScrollScreenController? scrollController;
    public Label? pageLabel;

    /// <summary>The screen in view (the scroll view's).</summary>
    public int currentScreen => scrollController?.currentScreen ?? 0;

    /// <summary>
    /// A controller assigned beforehand is kept. Otherwise the search takes in inactive children,
    /// and the carrier's controller must already exist, which is why Build adds this component
    /// after it.
    /// </summary>
    protected override void Awake() => scrollController ??= GameObject.GetComponentInChildren<SnapScrollScreenController>(true);

    /// <summary>
    /// Keeps Start from repeating an Initialize that was called directly. Initialize does not test
    /// it, and a second call would append the panels to screens again.
    /// </summary>
    private bool _built;

    protected override void Start()
    {
        if (!_built) Initialize();
    }

    /// <summary>The ids to offer: the account's, -1 and above, ascending, each once.</summary>
    public static List<int> OfferedIds(IEnumerable<int> unlocked) => unlocked.Where(id => id >= -1).Distinct().Order().ToList();

    public void Initialize()
    {
        _built = true;
        // Without a record of unlocks only mode 0 is offered.
        var unlocked = SaveLoadController.Required.playerUnlockables?.unlockedGameModeIDs ?? [0];
        var registry = DatabaseController.Required.gameModeDatabase;
        // Ids with no model, or a missing registry, give null, which OfType drops. A screen index
        // is therefore a place in this filtered list, not a mode id: unlocked ids 3, -1, 0, 3
        // become screens 0, 1 and 2 for modes -1, 0 and 3.
        var modes = OfferedIds(unlocked).Select(id => registry?.GetGameModeModel(id)).OfType<GameModeModel>().ToList();
        var controller = scrollController ?? throw new InvalidOperationException("The mode panel has no snap scroll view.");
        var pages = controller.InitializeScreens(modes.Count);
        // Pages and modes are matched by index, so the controller must not return more pages than
        // modes.
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i].Rect();
            page.GameObject.Name = "ModeScreen" + modes[i].id.ToString(CultureInfo.InvariantCulture);
            // One screen width apart from the carrier's left end, which lies on the screen's left edge.
            page.AnchorMin = page.AnchorMax = new Vector2(0, 0.5f);
            // With a design width of 1000 the pages stand at 500, 1500 and 2500 from the carrier's
            // left end.
            page.AnchoredPosition = new Vector2(Host.DesignWidth / 2f + i * Host.DesignWidth, 0);
            var panel = pages[i].GetComponent<NGScreenPanel>()!;
            panel.Initialize(modes[i]);
            screens.Add(panel);
            gameModeDict[i] = modes[i];
        }
        var lastMode = RunContext.Required.levelProgress.GameModeID;
        // Opens on the mode of the current run progress; FindIndex gives -1 when that mode is not
        // offered, and the first screen is used.
        var first = modes.FindIndex(m => m.id == lastMode);
        controller.MoveToScreenIndex(first < 0 ? 0 : first);
    }

    protected override void Update()
    {
        // The label is assigned only after Build has added this component, hence the null check.
        // Index 1 of three screens reads "2 / 3".
        if (pageLabel != null)
            pageLabel.Text = screens.Count == 0 ? string.Empty : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", currentScreen + 1, screens.Count);
    }

    public void MovePanel(int direction)
    {
        // Only the sign of direction counts, so any size moves one screen. The index is not
        // limited here: on the first screen a step back passes -1 on to the scroll controller.
        scrollController?.MoveToScreenIndex(currentScreen + Math.Sign(direction));
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
    }

    public void StartGame()
    {
        // The lookup fails when no mode could be offered; the error is then logged and mode 0
        // started, so the button still leads into a game.
        if (gameModeDict.TryGetValue(currentScreen, out var mode))
        {
            MainMenu.StartGame(mode.id);
            return;
        }
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.mainMenu,
            string.Format(CultureInfo.InvariantCulture, "Trying to start game with unrecognized screen {0}", currentScreen)));
        MainMenu.StartGame(0);
    }

    public void Cancel()
    {
        // Only hides the panel; the screens already built stay for the next showing.
        GameObject.SetActive(false);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Select);
    }

    /// <summary>The panel over the main menu, hidden until the start button shows it.</summary>
    public static NGScreenController Build(RectTransform root)
    {
        var veil = UIFactory.CreateStretched("NGScreen", root);
        veil.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.7f));
        var card = ScreenKit.Place("Card", veil, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(980, 1500));
        KitLook.AddFrame(card, KitLook.Panel);
        var heading = ScreenKit.Place("Heading", card, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(900, 100));
        ScreenKit.AddText(heading, "Choose a mode", 64, KitLook.Accent, bold: true);
        var host = root.GameObject.Host;
        // The host may already hold the template from an earlier Build, so it is registered only
        // when absent.
        if (!host.Templates.Has(ScreenTemplate)) host.Templates.Register(ScreenTemplate, BuildScreen);
        // The scroll area takes the drags; its carrier holds the screens and starts on the screen's left edge.
        var holder = ScreenKit.Place("Screens", card, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 1060));
        // Fully transparent, so the area can catch the pointer without drawing anything.
        holder.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0));
        var carrier = ScreenKit.Place("ModeCarrier", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(host.DesignWidth, 1060));
        carrier.AnchorMin = carrier.AnchorMax = new Vector2(0.5f, 0.5f);
        carrier.Pivot = new Vector2(0, 0.5f);
        // With the pivot on its left edge, a carrier 1000 wide starts 500 left of centre. The
        // first page, 500 further in, then lies in the middle of the area, and each further page
        // needs a shift of one whole width.
        carrier.AnchoredPosition = new Vector2(-host.DesignWidth / 2f, 0);
        holder.GameObject.AddComponent<ScrollViewSnap>(v =>
        {
            v.moveComponent = carrier;
            v.snapSpeed = 0.3f;
        });
        carrier.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = ScreenTemplate);
        carrier.GameObject.AddComponent<SnapScrollScreenController>();
        var controller = veil.GameObject.AddComponent<NGScreenController>();

        var nav = ScreenKit.Place("Navigation", card, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(900, 110));
        // The button lambdas capture controller, so the navigation is built after the component
        // exists.
        ScreenKit.AddButton(ScreenKit.Place("PreviousMode", nav, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(160, 110)), "<", KitLook.ButtonFill, KitLook.Text, 64, () => controller.MovePanel(-1));
        controller.pageLabel = ScreenKit.AddText(ScreenKit.Place("Page", nav, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100)), string.Empty, 44, KitLook.Text);
        ScreenKit.AddButton(ScreenKit.Place("NextMode", nav, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(160, 110)), ">", KitLook.ButtonFill, KitLook.Text, 64, () => controller.MovePanel(1));

        var row = ScreenKit.Place("Buttons", card, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(900, 140));
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 40;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        EscapeCloses.Mark(ScreenKit.AddButton(UIFactory.Create("NGBackButton", row), "Back", KitLook.ButtonFill, KitLook.Text, 54, controller.Cancel));
        ScreenKit.AddButton(UIFactory.Create("NGStartButton", row), "Play", KitLook.Accent, ScreenKit.Ink, 54, controller.StartGame);
        // Hidden last, so that Start, and with it the loading of modes, waits for the first
        // showing.
        veil.GameObject.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Makes an empty page; title and rows come later from NGScreenPanel.Initialize. The host
    /// parameter is there for the signature that template registration expects.
    /// </summary>
    private static GameObject BuildScreen(GameHost host)
    {
        var page = UIFactory.Create("ModeScreen");
        page.SizeDelta = new Vector2(900, 1060);
        page.GameObject.AddComponent<NGScreenPanel>();
        _ = host;
        return page.GameObject;
    }
}

/// <summary>One screen of the mode panel: the mode's name and a row for each of its shown modifier records.</summary>
public sealed class NGScreenPanel : Component
{
    public Label? screenTitle;
    public readonly List<UIImageTextComponent> mods = [];
    public RectTransform? modPanel;

    /// <summary>
    /// Adds the title and rows without removing earlier ones, so it is meant to run once per page.
    /// </summary>
    public void Initialize(GameModeModel mode)
    {
        var rect = this.Rect();
        screenTitle = ScreenKit.AddText(ScreenKit.Place("Title", rect, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(860, 110)), mode.modeName, 72, KitLook.Text, bold: true);
        modPanel = ScreenKit.Place("Mods", rect, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(860, 900));
        // A top pivot lets the list hang from 140 below the page's top; 900 high, it ends at 1040,
        // inside the page's 1060.
        modPanel.Pivot = new Vector2(0.5f, 1);
        modPanel.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildForceExpandHeight = false;
            g.ChildForceExpandWidth = true;
        });
        var records = DatabaseController.Required.gameModDatabase;
        foreach (var kind in mode.gameMods)
        {
            var record = records?.GetGameModModel(kind);
            // Passes over modifiers with no record as well as those not marked to be shown, since
            // the pattern also fails on null.
            if (record is not { show: true }) continue;
            mods.Add(AddRow(modPanel, record));
        }
    }

    private static UIImageTextComponent AddRow(RectTransform panel, GameModModel record)
    {
        var row = UIFactory.Create("Mod" + record.modType, panel);
        row.SizeDelta = new Vector2(860, 96);
        // The column does not stretch its children's height, so the row states the height it
        // wants.
        row.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 96);
        var icon = ScreenKit.Place("Icon", row, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(84, 84));
        var image = icon.GameObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            // Keeps the icon from taking the pointer, so a drag begun on it can reach the scroll
            // area.
            i.RaycastTarget = false;
        });
        // With centred pivots the icon spans 10 to 94 and the text 120 to 860, the row's right
        // edge. The text stays empty until view.Initialize fills it.
        var text = ScreenKit.AddText(ScreenKit.Place("Text", row, new Vector2(0, 0.5f), new Vector2(490, 0), new Vector2(740, 96)), string.Empty, 36, KitLook.Text, align: TextAnchor.MiddleLeft);
        var view = row.GameObject.AddComponent<UIImageTextComponent>(c =>
        {
            c.image = image;
            c.text = text;
        });
        view.Initialize(record.imagePath, record.modName + ": " + record.description);
        return view;
    }
}
