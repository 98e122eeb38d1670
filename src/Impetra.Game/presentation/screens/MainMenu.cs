using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The main menu's run entry: starting a new run (after the inventory check, in the plain mode or through the
/// game-mode screen), continuing or dropping a run left in progress, and the tutorial switches.
/// </summary>
public sealed class MainMenu : Component
{
    public const string BattleScene = "BattleScene";

    /// <summary>Offers to continue the run in progress; its buttons call <see cref="ContinueGame"/> and <see cref="DontContinueGame"/>.</summary>
    public GameObject? continuePrompt;

    /// <summary>The game-mode choice screen; its start calls <see cref="StartGame"/> with the chosen mode.</summary>
    public GameObject? ngScreenController;

    /// <summary>Opens the equipment screen; null while the menu has none, and the inventory dialog then only closes.</summary>
    public Action? showEquipmentScreen;

    // Set once a scene change has been asked for: a second tap would queue a second load of the battle scene.
    private bool _leaving;

    // The menu's sounds: resolved as it starts, so a menu built without its player fails there, naming it.
    private SFXManager _sounds = null!;

    protected override void Start()
    {
        _sounds = SFXManager.Required;
        continuePrompt?.SetActive(false);
        if (RunContext.Required.levelProgress.inProgress == true) continuePrompt?.SetActive(true);
    }

    public void StartButton()
    {
        if (_leaving) return;
        if (Overencumbered())
        {
            ShowOverencumberedDialog();
            return;
        }
        var modes = SaveLoadController.Required.playerUnlockables?.unlockedGameModeIDs;
        if (modes == null || modes.Count < 2 || ngScreenController == null)
        {
            // Without a game-mode screen in the scene the plain mode is the only way in.
            _leaving = true;
            StartGame(0);
            return;
        }
        _sounds.PlaySFX(SFXManager.SFX.Select);
        ngScreenController.SetActive(true);
    }

    /// <summary>True while the gear inventory holds more pieces than its limit.</summary>
    public static bool Overencumbered()
    {
        var gear = SaveLoadController.Required.gearCollection;
        return gear != null && gear.gearList.Count > gear.collectionLimit;
    }

    private void ShowOverencumberedDialog()
    {
        var block = UIBlock.CreateInstance();
        block.AddComponent(new TitleUIBlockComponentModel("Overencumbered"));
        block.AddComponent(new DescriptionUIBlockComponentModel("Your inventory is out of room! Please increase inventory limit or sell some equipment."));
        block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Cancel", () => block.Dispose()),
            new ButtonUIBlockModel("Ok", () =>
            {
                block.Dispose();
                showEquipmentScreen?.Invoke();
            }),
        ]));
    }

    /// <summary>Starts a new run in <paramref name="gameModeID"/>; the battle scene's set-up builds it.</summary>
    public static void StartGame(int gameModeID)
    {
        ReloadTables(gameModeID);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        var context = RunContext.current;
        if (context != null)
        {
            var progress = context.levelProgress;
            var endedEarly = progress.previousRunRegion <= Constants.FreeShopThresholdRegion
                && progress.previousRunLevel < Constants.FreeShopThresholdLevel;
            progress.levelNumber = endedEarly ? 1 : 0;
            progress.GameModeID = gameModeID;
            progress.regionNumber = 1;
            progress.inProgress = false;
            LevelSnapshot.MakeFresh(context.levelState);
        }
        GoToBattle();
    }

    public void ContinueGame()
    {
        if (_leaving) return;
        _leaving = true;
        var progress = RunContext.Required.levelProgress;
        if (progress != null) ReloadTables(progress.GameModeID);
        // The reload dropped the elite marks: put the run's back on the fresh level table.
        new RegisterEliteTurn().DoTurn();
        _sounds.PlaySFX(SFXManager.SFX.Loot);
        GoToBattle();
    }

    public void DontContinueGame()
    {
        _sounds.PlaySFX(SFXManager.SFX.Select);
        continuePrompt?.SetActive(false);
        var progress = RunContext.Required.levelProgress;
        if (progress == null) return;
        progress.inProgress = false;
        progress.previousRunRegion = 1;
        progress.previousRunLevel = 0;
        RunServices.SaveProgress("giving up the run");
    }

    public void RestartTutorial() => Tutorial.RestartTutorial();

    public void SkipTutorial() => Tutorial.SkipTutorial();

    /// <summary>Reloads the mode's tables; a mode the database does not hold leaves the loaded tables in place.</summary>
    internal static void ReloadTables(int gameModeID) =>
        DatabaseController.Required.gameModeDatabase?.GetGameModeModel(gameModeID)?.ReloadDB();

    private static void GoToBattle() =>
        EventManager.Required.TriggerEvent(E.TransitionScene, new SceneTransitionArgs(BattleScene, new LevelTransitionArgs(string.Empty, 0, 0)));
}

/// <summary>The battle menu's button that gives up the run and returns to the main menu.</summary>
public sealed class AbandonRunButton : Component
{
    public const string MainMenuScene = "MainMenu";
    public const string ConfirmTitle = "Abandon run?";
    public const string ConfirmQuestion = "Give up this run and return to the main menu? The run's progress will be lost.";

    public Button? button;

    /// <summary>When set, a click first asks in a dialog; only its "Abandon" gives the run up. A stray tap ends no run.</summary>
    public bool confirmFirst;

    /// <summary>The open question, while it is shown.</summary>
    public UIBlock? confirmation;

    // Giving up twice would mark the already lost run lost again (and ask for a second scene change).
    private bool _abandoned;

    public bool ConfirmationShown => confirmation is { IsDisposed: false };

    /// <summary>True once the run has been given up; the scene change to the main menu is on its way.</summary>
    public bool Abandoned => _abandoned;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(confirmFirst ? AskToAbandon : AbandonRun);
    }

    /// <summary>Shows the question with "Cancel" (closes it) and "Abandon" (gives the run up); once at a time.</summary>
    public void AskToAbandon()
    {
        if (_abandoned || ConfirmationShown) return;
        var block = UIBlock.CreateInstance();
        block.AddComponent(new TitleUIBlockComponentModel(ConfirmTitle));
        block.AddComponent(new DescriptionUIBlockComponentModel(ConfirmQuestion));
        block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Cancel", () => block.Dispose()),
            new ButtonUIBlockModel("Abandon", () =>
            {
                block.Dispose();
                AbandonRun();
            }),
        ]));
        confirmation = block;
    }

    /// <summary>Closes the question without giving anything up.</summary>
    public void CancelConfirmation()
    {
        if (ConfirmationShown) confirmation!.Dispose();
        confirmation = null;
    }

    public void AbandonRun()
    {
        if (_abandoned) return;
        _abandoned = true;
        var progress = RunContext.Required.levelProgress;
        if (progress != null)
        {
            progress.LostLevel();
            progress.previousRunLevel = 0;
            progress.previousRunRegion = 1;
            RunServices.SaveProgress("abandoning the run");
        }
        GoToMainMenu();
    }

    public void GoToMainMenu() =>
        EventManager.Required.TriggerEvent(E.TransitionScene, new SceneTransitionArgs(MainMenuScene, new LevelTransitionArgs(string.Empty, 0, 0)));
}

/// <summary>
/// The main menu's tutorial switch, showing what is chosen: before any tutorial (or after a replay was asked for)
/// the next run starts with it and only "Skip tutorial" is offered; once it is done or skipped only "Replay tutorial".
/// </summary>
public sealed class TutorialSwitchView : Component
{
    public const string WithTutorial = "The next run starts with the tutorial.";
    public const string WithoutTutorial = "Tutorial done: runs start in region 1.";

    public GameObject? replayButton;
    public GameObject? skipButton;
    public Label? status;

    private bool? _shown;

    protected override void LateUpdate()
    {
        var complete = RunContext.Required.levelProgress.tutorialComplete;
        if (_shown == complete) return;
        _shown = complete;
        replayButton?.SetActive(complete);
        skipButton?.SetActive(!complete);
        if (status != null) status.Text = complete ? WithoutTutorial : WithTutorial;
    }
}
