using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using Impetra.Game.Presentation.Art;
using Impetra.Game.Services;
using Impetra.Game.Progression;

namespace Impetra.Game;

/// <summary>The game's own scenes: the loading scene that makes the process-wide objects, and the main menu.</summary>
public static class Scenes
{
    public const string LoadingScene = "LoadingScene";
    public const string MainMenu = "MainMenu";

    public static readonly Color Night = Color.FromBytes(18, 16, 30);

    /// <param name="pauseOverlay">True on the desktop: a focus loss holds the game under a veil until a click or a key.</param>
    public static void Register(GameHost host, bool pauseOverlay = false)
    {
        host.Scenes.Register(LoadingScene, h => BuildLoadingScene(h, pauseOverlay));
        host.Scenes.Register(MainMenu, BuildMainMenu);
        RunScreenViews.RegisterTemplates(host);
        // Inline sprite tags of every screen ("<sprite index=0>" for gold) draw from the icon atlas.
        UISystem.Of(host).Icons ??= Presentation.Art.IconAtlas.Source(host.Assets);
    }

    /// <summary>
    /// The first scene: the logger, the content tables, the save files and the music player, all process-wide,
    /// with a random enemy on screen while they load; then the main menu.
    /// </summary>
    public static void BuildLoadingScene(GameHost host, bool pauseOverlay = false)
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Night;
        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("LoggerHost").AddComponent<LoggerHost>();
        new GameObject("DatabaseController").AddComponent<DatabaseController>();
        new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        new GameObject("CloudSaveController").AddComponent<Services.CloudSaveController>();
        if (pauseOverlay) FocusPauseOverlay.Build();
        var music = new GameObject("MusicManager");
        music.AddComponent<AudioSource>();
        music.AddComponent<MusicManager>();
        new GameObject("FrameRateController").AddComponent<FrameRateController>();
        new GameObject("FPSTelemtry").AddComponent<FPSTelemtry>();

        CombatantArt.RegisterTemplates(host);
        var spot = new GameObject("CharacterLocation");
        spot.Transform.Position = new Vector3(0, -1.6f, 0);
        new GameObject("LoadingCharacters").AddComponent<LoadingCharacters>(c =>
        {
            c.characterLocation = spot.Transform;
            c.characterScale = new Vector3(1.6f, 1.6f, 1f);
        });

        var root = UIFactory.CreateCanvas("Canvas").Rect();
        ScreenKit.AddHeading(root, "Title", "IMPETRA", 150, 420, new Vector2(1000, 200));
        var loading = ScreenKit.Place("Loading", root, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(800, 90));
        ScreenKit.AddText(loading, "Loading", 56, KitLook.Text);
        loading.GameObject.AddComponent<LoadingText>();
        // The offline dialog of the cloud save may open here, above the rest.
        UIFactory.CreateStretched("Dialogs", root).GameObject.AddComponent<UIBlockManager>();

        new GameObject("LiveEventController").AddComponent<LiveEventController>();
        new GameObject("RemoteConfig").AddComponent<RemoteConfig>();
        new GameObject("CloudSyncWaiter").AddComponent<CloudSyncWaiter>();
    }

    /// <summary>
    /// The main menu: the title, the account's balances, the shop and relic buttons, the start button, the continue prompt of
    /// a run left in progress, the tutorial switches.
    /// </summary>
    public static void BuildMainMenu(GameHost host)
    {
        // The rarity bonus and the scroll count that gear and passives raised belong to the run that was left.
        Constants.Gear.magicFind = 0f;
        Constants.Gear.numScrollsDrop = 1;
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Night;
        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("SceneTransitionController").AddComponent<SceneTransitionController>();
        new GameObject("Analytics").AddComponent<Services.AnalyticsController>();
        SFXManager.Create(host);
        new GameObject("MusicControl").AddComponent<MainMenuMusicControl>();
        DialogTemplates.Register(host);

        var root = UIFactory.CreateCanvas("Canvas").Rect();
        ScreenKit.AddBackdrop(host, root, "Backgrounds/greenwood", new Color(0.05f, 0.04f, 0.1f, 0.55f));
        var menu = root.GameObject.AddComponent<Presentation.MainMenu>();

        var banner = ScreenKit.Place("Banner", root, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(1080, 420));
        banner.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.05f, 0.04f, 0.1f, 0.55f);
            i.RaycastTarget = false;
        });
        var title = ScreenKit.Place("Title", banner, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(1040, 200));
        ScreenKit.AddText(title, "IMPETRA", 170, KitLook.Accent, bold: true);
        var tagline = ScreenKit.Place("Tagline", banner, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1000, 70));
        ScreenKit.AddText(tagline, "Strike true. Parry in time.", 46, KitLook.Text);
        var weapons = ScreenKit.Place("Weapons", banner, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 72));
        ScreenKit.AddStack<HorizontalLayoutGroup>(weapons, 48, TextAnchor.MiddleCenter);
        foreach (var weapon in new[] { "sword", "shield", "axe", "staff", "dagger" })
        {
            var icon = ScreenKit.Sized(weapon, weapons, new Vector2(72, 72));
            var sprite = KitLook.OptionalSprite(host.Assets, "Sprites/MainMenu/" + weapon + "IconWhite");
            icon.GameObject.AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.Color = sprite == null ? Color.Clear : new Color(1f, 0.93f, 0.8f, 0.9f);
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        }

        var start = ScreenKit.Place("StartButton", root, new Vector2(0.5f, 0), new Vector2(0, 640), new Vector2(720, 200));
        ScreenKit.AddButton(start, "Start Run", KitLook.Accent, ScreenKit.Ink, 80, menu.StartButton);
        // The weapon the next run starts with, on the button that starts it.
        var worn = ScreenKit.Place("EquippedWeapon", start, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(120, 120));
        worn.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; i.Color = ScreenKit.Ink; });
        worn.GameObject.AddComponent<Presentation.GearScreens.EquippedWeaponDisplay>();

        var tutorial = ScreenKit.AddButtonRow(root, 330, new Vector2(900, 110), "Tutorial");
        var replay = UIFactory.Create("RestartTutorial", tutorial);
        ScreenKit.AddButton(replay, "Replay tutorial", KitLook.ButtonFill, KitLook.Text, 40, menu.RestartTutorial);
        var skip = UIFactory.Create("SkipTutorial", tutorial);
        ScreenKit.AddButton(skip, "Skip tutorial", KitLook.ButtonFill, KitLook.Text, 40, menu.SkipTutorial);
        var status = ScreenKit.Place("TutorialStatus", root, new Vector2(0.5f, 0), new Vector2(0, 430), new Vector2(1000, 60));
        tutorial.GameObject.AddComponent<TutorialSwitchView>(v =>
        {
            v.replayButton = replay.GameObject;
            v.skipButton = skip.GameObject;
            v.status = ScreenKit.AddText(status, string.Empty, 36, KitLook.Text);
        });

        // A desktop game is left from its menu.
        // The bottom row holds only these two; the cloud switch and the backup restore live in the settings.
        var quit = ScreenKit.Place("QuitButton", root, new Vector2(0.5f, 0), new Vector2(210, 150), new Vector2(380, 100));
        ScreenKit.AddButton(quit, "Quit", ScreenKit.Danger, KitLook.Text, 44, host.App.Quit);
        var settingsButton = ScreenKit.Place(SettingsPanel.ButtonName, root, new Vector2(0.5f, 0), new Vector2(-210, 150), new Vector2(380, 100));

        // The account: its balances, the daily shop and the relic collection, opened from a row above the start.
        var accountRow = ScreenKit.Place("AccountButtons", root, new Vector2(0.5f, 0), new Vector2(0, 920), new Vector2(1000, 150));
        ScreenKit.AddStack<HorizontalLayoutGroup>(accountRow, 40, TextAnchor.MiddleCenter);
        var version = ScreenKit.Place("Version", root, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(900, 50));
        ScreenKit.AddText(version, string.Empty, 32, new Color(1f, 1f, 0.88f, 0.6f)).GameObject.AddComponent<ApplicationVersionDisplay>();

        BuildEventBanner(root);
        var update = ScreenKit.Place("UpdateNotice", root, new Vector2(0.5f, 0), new Vector2(0, 237), new Vector2(1040, 46));
        update.GameObject.AddComponent<UpdateNotice>(n => n.label = ScreenKit.AddText(update, string.Empty, 28, new Color(1f, 0.93f, 0.6f, 0.9f)));

        // The mode panel, opened by the start button when the account holds more than one mode.
        menu.ngScreenController = Progression.NGScreenController.Build(root).GameObject;

        // Over every button of the menu, dimming them all, while it is open.
        menu.continuePrompt = BuildContinuePrompt(root, menu).GameObject;

        // Their panels lie over the rest of the menu.
        Progression.EconomyScreens.AddBalances(host, root, new Vector2(0, -90));
        Progression.EconomyScreens.AddShop(host, root, accountRow);
        Progression.EconomyScreens.AddRelicCollection(host, root, accountRow);
        var equipment = Presentation.GearScreens.GearScreenBuilder.AddEquipmentScreen(host, root);
        menu.showEquipmentScreen = equipment.Show;
        Progression.PassScreens.AddToMenu(host, root, accountRow, equipment.Show);
        // Chests from the shop and from rewards open over every panel; refunds fly above them.
        global::Impetra.Game.Progression.LootChestScreens.Build(host, root);
        Progression.EconomyScreens.RaiseBursts(root);
        global::Impetra.Game.Presentation.BattleScreen.AddPopupLayer(host, root);

        // The settings and the bug-report form they open lie over the rest of the menu.
        var settings = SettingsPanel.Build(root);
        ScreenKit.AddButton(settingsButton, "Settings", KitLook.ButtonFill, KitLook.Text, 44, settings.Open);
        BuildCloudControls(root, settings.box!);
        Services.BugReporter.Build(root);

        // Dialogs lie above everything else of the menu.
        UIFactory.CreateStretched("Dialogs", root).GameObject.AddComponent<UIBlockManager>();
        root.GameObject.AddComponent<EscapeToClose>();

        // Last: what an account earned under an older version is granted when the menu starts, once the buttons
        // and the shop that show it listen.
        new GameObject("VersionUpgrader").AddComponent<VersionUpgrader>();
    }

    // The live event's message and the time it has left, under the title while the event runs.
    private static void BuildEventBanner(RectTransform root)
    {
        var panel = ScreenKit.Place("LiveEventBanner", root, new Vector2(0.5f, 1), new Vector2(0, -800), new Vector2(960, 170));
        KitLook.AddFrame(panel, KitLook.Panel);
        var message = ScreenKit.AddText(ScreenKit.Place("Message", panel, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(900, 80)), string.Empty, 52, KitLook.Accent, bold: true);
        var countdown = ScreenKit.AddText(ScreenKit.Place("Countdown", panel, new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(900, 60)), string.Empty, 40, KitLook.Text);
        panel.GameObject.AddComponent<EventBanner>(b =>
        {
            b.eventText = message;
            b.timeTicker = countdown;
        });
    }

    // The cloud-save switch and the restore of a lost account from the cloud's backups, in the settings box. The
    // restore prompt listens on the menu itself, so the button's event is heard however the box was opened.
    private static void BuildCloudControls(RectTransform root, RectTransform box)
    {
        var switchRect = ScreenKit.Place("CloudSaveSwitch", box, new Vector2(0.5f, 0.5f), new Vector2(0, -105), new Vector2(600, 120));
        var cloudSwitch = switchRect.GameObject.AddComponent<Services.CloudSaveSwitch>();
        ScreenKit.AddButton(switchRect, Services.CloudSaveSwitch.NotSignedIn, KitLook.ButtonFill, KitLook.Text, 38, cloudSwitch.Toggle);
        // The box is hidden while the menu is built: the caption is looked up among inactive objects too.
        cloudSwitch.caption = switchRect.GameObject.GetComponentsInChildren<Label>(includeInactive: true)[0];
        var restore = ScreenKit.Place("RestoreBackup", box, new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(600, 120));
        ScreenKit.AddButton(restore, "Restore backup", KitLook.ButtonFill, KitLook.Text, 48,
            () => EventManager.Required.TriggerEvent(EventManager.EventTypes.BackupRestorePrompt, new NoEventArgs()));
        root.GameObject.AddComponent<Services.RestoreBackupComponent>();
    }

    /// <summary>
    /// "Region 2, level 3." for a battle level; the rooms off the numbered levels (the opening shop, the survivor,
    /// the crossroads) by what they are, as their level numbers mean nothing to the player.
    /// </summary>
    private static string WhereTheRunStands(LevelProgress progress)
    {
        // A tutorial left half-way is no level of a run.
        if (!progress.tutorialComplete && progress.GameModeID <= 0) return LevelTransitionTurn.TrainingGrounds + ".";
        var region = string.Format(CultureInfo.InvariantCulture, "Region {0}", progress.regionNumber);
        if (progress.levelNumber > 0) return string.Format(CultureInfo.InvariantCulture, "{0}, level {1}.", region, progress.levelNumber);
        var type = DatabaseController.Required.levelDatabase?.GetLevelModel(progress.regionNumber, progress.levelNumber)?.levelType;
        var room = (type, progress.levelNumber) switch
        {
            (LevelModel.LevelType.QuestNPC, _) or (null, SetupCrossroadsTurn.QuestLevel) => "the survivor's camp",
            (LevelModel.LevelType.CrossRoads, _) or (null, SetupCrossroadsTurn.CrossroadsLevel) => "the crossroads",
            (LevelModel.LevelType.Shop or LevelModel.LevelType.SecretShop, _) or (null, 0) => "the shop before level 1",
            _ => null,
        };
        return room == null ? region + "." : region + ", " + room + ".";
    }

    private static RectTransform BuildContinuePrompt(RectTransform root, Presentation.MainMenu menu)
    {
        // A full-screen veil under the card keeps the start button out of reach while the choice is open.
        var (prompt, card) = ScreenKit.AddVeiledCard(root, "ContinuePrompt", new Color(0, 0, 0, 0.6f), "Card", new Vector2(0, -60), new Vector2(920, 620));
        ScreenKit.AddHeading(card, "Heading", "Run in progress", 70, 110, new Vector2(820, 100));
        var where = ScreenKit.Place("Where", card, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(820, 140));
        var progress = RunContext.Required.levelProgress;
        var text = progress == null ? "Pick up where you left off?" : WhereTheRunStands(progress) + "\nPick up where you left off?";
        ScreenKit.AddText(where, text, 46, KitLook.Text);
        var row = ScreenKit.AddButtonRow(card, 130, new Vector2(820, 150));
        ScreenKit.AddButton(UIFactory.Create("DropButton", row), "Abandon", ScreenKit.Danger, KitLook.Text, 54, menu.DontContinueGame);
        ScreenKit.AddButton(UIFactory.Create("ContinueButton", row), "Continue", KitLook.Accent, ScreenKit.Ink, 54, menu.ContinueGame);
        return prompt;
    }
}
