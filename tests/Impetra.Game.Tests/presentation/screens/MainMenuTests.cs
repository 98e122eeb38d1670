/*
 * Plays the main menu from outside by tapping named buttons in a running game, then checks the run
 * progress, the database tables and the scene change that result. Each test opens the menu through
 * the shared helper, adjusts progress or unlocked modes, starts watching for transitions and only
 * then taps. A run to be continued must be written to the save files before the menu opens.
 * Starting, continuing, dropping and abandoning a run are covered, along with the tutorial switch,
 * the inventory limit and quitting.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Screens;

public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// game. It exists before the menu is opened, which lets a test place save files first.
    /// </summary>
    private readonly RunScreensGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The returned list fills as transitions are published, so it has to be requested before the
    /// tap it is meant to observe.
    /// </summary>
    private List<IGameEvent> WatchTransitions() => _g.Watch(E.TransitionScene, typeof(SceneTransitionArgs));

    private static string SceneOf(IGameEvent e) => ((SceneTransitionArgs)e).nextScene;

    [Fact]
    public void The_loading_scene_makes_the_process_wide_objects_then_opens_the_menu_without_a_run_to_continue()
    {
        Assert.Equal(Scenes.LoadingScene, GameEntry.FirstScene);
        _g.OpenMenu();

        Assert.NotNull(Logger.instance);
        Assert.NotNull(DatabaseController.instance);
        // A non-empty region 1 shows that the tables were actually filled, beyond the controller
        // merely existing.
        Assert.NotEmpty(DatabaseController.instance!.enemyDatabase.GetCharactersOfRegion(1));
        Assert.NotNull(SaveLoadController.instance);
        Assert.Equal(MusicManager.MusicState.MainMenu, MusicManager.instance!.state);
        Assert.Contains("LoadingCharacters has started", _g.Host.Lines);
        Assert.True(_g.Visible("StartButton"));
        Assert.False(_g.Visible("ContinuePrompt"));
    }

    /// <summary>
    /// Level 0 is the shop before level 1. The rows pin the boundary: a previous run that ended in
    /// region 1 at level 2 starts the next at level 1, while one that reached level 3 starts at 0.
    /// Any row from a later region starts at 0 too, even (2, 0).
    /// </summary>
    [Theory]
    // previous run's region, level -> first level of the next run
    [InlineData(1, 2, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(4, 7, 0)]
    public void Start_writes_a_new_run_and_asks_for_the_battle_scene(int previousRegion, int previousLevel, int firstLevel)
    {
        _g.OpenMenu();
        var transitions = WatchTransitions();
        _g.Progress.previousRunRegion = previousRegion;
        _g.Progress.previousRunLevel = previousLevel;
        // Mode 2 and region 3 differ from the mode 0 and region 1 expected below, so the checks
        // prove that the start overwrites them.
        _g.Progress.GameModeID = 2;
        _g.Progress.regionNumber = 3;
        // Kept to show by reference that starting a run swaps in a new enemy table.
        var enemiesBefore = DatabaseController.instance!.enemyDatabase;
        // One mode: the start button starts it without the mode panel.
        _g.Saves.playerUnlockables.unlockedGameModeIDs = [0];

        _g.Tap("StartButton");

        Assert.Equal(firstLevel, _g.Progress.levelNumber);
        Assert.Equal(0, _g.Progress.GameModeID);
        Assert.Equal(1, _g.Progress.regionNumber);
        Assert.False(_g.Progress.inProgress);
        Assert.NotSame(enemiesBefore, DatabaseController.instance.enemyDatabase);
        var request = (SceneTransitionArgs)Assert.Single(transitions);
        Assert.Equal(MainMenu.BattleScene, request.nextScene);
        Assert.Equal((string.Empty, 0, 0), (request.levelTransitionArgs!.regionName, request.levelTransitionArgs.regionNumber, request.levelTransitionArgs.levelNumber));
        // Last() looks at the newest sound only, so the loot sound must be the one played by the
        // start itself.
        Assert.Contains(SFXManager.Live!.audioDictionary[SFXManager.SFX.Loot], _g.Audio.Played.Last());

        // A second tap while the change is on its way asks for nothing more; the battle scene then opens.
        _g.Tap("StartButton");
        Assert.Single(transitions);
        // The request alone does not change the scene; the game has to run on until the battle
        // scene becomes active.
        Assert.True(_g.Headless.RunUntil(() => _g.Game.Scenes.ActiveScene == MainMenu.BattleScene, 10));
    }

    [Fact]
    public void A_new_run_replaces_the_level_snapshot_with_a_fresh_one()
    {
        _g.OpenMenu();
        // The asserts below read this same reference, so they also require the snapshot to be
        // reset in place: replacing it with another object would leave the old values here.
        var snapshot = RunContext.current!.levelState;
        snapshot.regionNumber = 3;
        snapshot.levelNumber = 4;
        snapshot.levelType = LevelModel.LevelType.Shop;
        snapshot.objectIdHealth = [(5, 1)];

        // Called directly, without a tap, so neither the inventory check nor the mode choice of
        // the button is involved.
        MainMenu.StartGame(0);

        Assert.Equal((LevelModel.LevelType.Enemy, 0, 0), (snapshot.levelType, snapshot.regionNumber, snapshot.levelNumber));
        Assert.Empty(snapshot.objectIdHealth);
    }

    /// <summary>
    /// The limit of 100 is itself allowed: 100 pieces start a run and 101 are refused.
    /// </summary>
    [Theory]
    [InlineData(101, true)]
    [InlineData(100, false)]
    public void The_start_refuses_while_the_inventory_is_over_its_limit(int pieces, bool refused)
    {
        _g.OpenMenu();
        var transitions = WatchTransitions();
        var gear = _g.Saves.gearCollection;
        for (var i = 0; i < pieces; i++)
            gear.AddGear(new GearModel(1, [], GearModel.GearType.Helm, GearModel.Rarity.Common, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, -1, 1));
        Assert.Equal(100, gear.collectionLimit);
        var equipmentOpened = 0;
        var menu = _g.Menu;
        // A counter takes the place of the equipment screen, so the test sees the call without
        // opening anything.
        menu.showEquipmentScreen = () => equipmentOpened++;
        // With a single mode, an accepted start goes straight to the transition instead of
        // stopping at the mode panel.
        _g.Saves.playerUnlockables.unlockedGameModeIDs = [0];

        _g.Tap("StartButton");
        _g.Headless.RunFrame();

        Assert.Equal(refused, _g.Texts().Contains("Overencumbered"));
        Assert.Equal(refused ? 0 : 1, transitions.Count);
        // The accepted case is complete here; what follows concerns the message shown on refusal.
        if (!refused) return;
        Assert.Contains("Your inventory is out of room! Please increase inventory limit or sell some equipment.", _g.Texts());
        _g.TapCaption("Ok");
        _g.Headless.RunFrame();
        Assert.DoesNotContain("Overencumbered", _g.Texts());
        // Closing the message leads the player to the equipment screen exactly once, and still no
        // run begins.
        Assert.Equal(1, equipmentOpened);
        Assert.Empty(transitions);
    }

    [Fact]
    public void With_only_one_mode_unlocked_the_start_runs_it_at_once_without_the_mode_screen()
    {
        _g.OpenMenu();
        var transitions = WatchTransitions();
        var menu = _g.Menu;
        var modeScreen = new GameObject("ModeScreen");
        modeScreen.SetActive(false);
        // Replaces the real mode panel with an inactive object, so ActiveSelf tells whether the
        // menu switched it on.
        menu.ngScreenController = modeScreen;

        _g.Saves.playerUnlockables.unlockedGameModeIDs = [0];
        _g.Tap("StartButton");
        Assert.Single(transitions);
        Assert.False(modeScreen.ActiveSelf);
    }

    [Fact]
    public void Two_unlocked_modes_open_the_mode_screen_instead_of_a_run()
    {
        _g.OpenMenu();
        var transitions = WatchTransitions();
        var menu = _g.Menu;
        var modeScreen = new GameObject("ModeScreen");
        modeScreen.SetActive(false);
        menu.ngScreenController = modeScreen;
        // With more than one id in the list the player has to choose, so the tap opens the screen,
        // plays the select sound and requests no transition.
        _g.Saves.playerUnlockables.unlockedGameModeIDs = [-1, 0, 1];

        _g.Tap("StartButton");

        Assert.True(modeScreen.ActiveSelf);
        Assert.Empty(transitions);
        Assert.Contains(SFXManager.Live!.audioDictionary[SFXManager.SFX.Select], _g.Audio.Played.Last());
    }

    /// <summary>
    /// Must be called before OpenMenu, since the game reads these files while loading. With
    /// tutorial set, the level list holds only (1, 0) and firstLevel is ignored; otherwise the run
    /// stands at region 1 on firstLevel, with region 2 level 3 next. Level 2 of region 1 is stored
    /// as an elite level, which the continue test looks up later.
    /// </summary>
    private void SaveRunInProgress(bool tutorial = false, int firstLevel = 1)
    {
        // A run left in progress on the previous visit: written to the save files before the game starts.
        Directory.CreateDirectory(_g.Game.App.DataPath);
        var env = SaveFileEnvironment.FromHost(_g.Game);
        var progress = new LevelProgress(0, 2, 3, true, !tutorial);
        progress.InitializeLevels(tutorial ? [(1, 0)] : [(1, firstLevel), (2, 3)]);
        progress.SetupEliteLevels(new Dictionary<int, int> { [1] = 2 });
        progress.inProgress = true;
        new LevelProgressSaveLoad(env).Save(progress);
    }

    [Fact]
    public void The_tutorial_switch_shows_what_is_chosen_and_replay_is_offered_only_after_a_tutorial()
    {
        _g.OpenMenu();
        Assert.False(_g.Visible("RestartTutorial"));
        Assert.True(_g.Visible("SkipTutorial"));
        Assert.Contains(TutorialSwitchView.WithTutorial, _g.Texts());

        _g.Tap("SkipTutorial");
        Assert.True(_g.Progress.tutorialComplete);
        Assert.Contains(TutorialSwitchView.WithoutTutorial, _g.Texts());
        // The two buttons replace each other: skipping hides itself and brings up the replay
        // button, which the next tap relies on.
        Assert.False(_g.Visible("SkipTutorial"));

        _g.Tap("RestartTutorial");
        Assert.False(_g.Progress.tutorialComplete);
        Assert.Contains(TutorialSwitchView.WithTutorial, _g.Texts());
    }

    [Theory]
    [InlineData(false, 1, "Region 1, level 1.")]
    [InlineData(true, 1, "Training Grounds.")]
    // The rooms off the numbered levels are named, never "level -1".
    [InlineData(false, SetupCrossroadsTurn.QuestLevel, "Region 1, the survivor's camp.")]
    [InlineData(false, SetupCrossroadsTurn.CrossroadsLevel, "Region 1, the crossroads.")]
    [InlineData(false, 0, "Region 1, the shop before level 1.")]
    public void The_run_in_progress_prompt_dims_every_menu_button_and_names_where_the_run_stands(bool tutorial, int level, string where)
    {
        SaveRunInProgress(tutorial, level);
        _g.OpenMenu();

        // Only the beginning is compared, as the prompt may go on after naming the place.
        Assert.Contains(_g.Texts(), t => t.StartsWith(where, StringComparison.Ordinal));
        Assert.DoesNotContain(_g.Texts(), t => t.Contains("level 0", StringComparison.Ordinal) || t.Contains("level -", StringComparison.Ordinal));
        // Casts a ray at the centre of each menu button. Either nothing is hit or the hit belongs
        // to the prompt; hitting the button itself would mean it can still be pressed behind the
        // prompt.
        foreach (var name in new[] { "SkipTutorial", "RestartTutorial", "StartButton", "QuitButton" })
        {
            var button = _g.Find(name);
            // Brings the layout up to date first, because ScreenCenter is read for the ray right
            // after.
            Impetra.Engine.UI.LayoutEngine.EnsureUpToDate(button);
            var hit = Impetra.Engine.UI.PointerDispatcher.Of(_g.Game).Raycast(button.ScreenCenter);
            Assert.True(hit == null || hit.Transform.IsChildOf(_g.Find("ContinuePrompt")), name + " lies over the prompt");
        }
    }

    [Fact]
    public void Quit_on_the_main_menu_asks_the_window_to_close()
    {
        _g.OpenMenu();
        _g.Tap("QuitButton");
        // Only the request is checked; the tap does not end the test's own game.
        Assert.True(_g.Game.App.QuitRequested);
    }

    [Fact]
    public void A_run_in_progress_is_offered_and_continuing_reloads_its_tables_and_goes_to_battle()
    {
        SaveRunInProgress();
        _g.OpenMenu();
        var transitions = WatchTransitions();
        Assert.True(_g.Visible("ContinuePrompt"));
        // Held so that the check after the tap can tell a newly built level table from the old
        // one.
        var levelsBefore = DatabaseController.instance!.levelDatabase;

        _g.Tap("ContinueButton");

        Assert.Equal(MainMenu.BattleScene, SceneOf(Assert.Single(transitions)));
        Assert.NotSame(levelsBefore, DatabaseController.instance.levelDatabase);
        // The fresh level table carries the run's elite level again.
        Assert.Equal(LevelModel.LevelType.Elite, DatabaseController.instance.levelDatabase.GetLevelModel(1, 2)!.levelType);
        Assert.True(_g.Progress.inProgress);
        Assert.True(_g.Headless.RunUntil(() => _g.Game.Scenes.ActiveScene == MainMenu.BattleScene, 10));
    }

    [Fact]
    public void Dropping_the_run_hides_the_offer_and_makes_the_next_run_start_at_level_1()
    {
        SaveRunInProgress();
        _g.OpenMenu();
        var transitions = WatchTransitions();
        // Region 3 would make the next run start at level 0. Dropping the run must set this back
        // to (1, 0), which is what leads to level 1 at the end.
        _g.Progress.previousRunRegion = 3;
        _g.Progress.previousRunLevel = 5;

        _g.Tap("DropButton");
        _g.Headless.RunFrame();

        Assert.False(_g.Visible("ContinuePrompt"));
        Assert.False(_g.Progress.inProgress);
        Assert.Equal((1, 0), (_g.Progress.previousRunRegion, _g.Progress.previousRunLevel));
        // Dropping stays on the menu: no scene change is requested.
        Assert.Empty(transitions);
        _g.StartChosenMode();
        Assert.Equal(1, _g.Progress.levelNumber);
    }

    /// <summary>
    /// Checks the stored flag alone, switched on by skipping and off again by restarting.
    /// </summary>
    [Fact]
    public void The_tutorial_switches_set_whether_the_tutorial_is_done()
    {
        _g.OpenMenu();
        _g.Tap("SkipTutorial");
        Assert.True(_g.Progress.tutorialComplete);
        _g.Tap("RestartTutorial");
        Assert.False(_g.Progress.tutorialComplete);
    }

    [Fact]
    public void Abandoning_a_run_in_battle_ends_it_and_returns_to_the_menu()
    {
        _g.OpenMenu();
        _g.Progress.InitializeLevels([(1, 1), (3, 4)]);
        _g.Progress.BeatLevel();
        // Both flags and the previous run are set to values other than those expected after
        // abandoning, so each check below depends on the button's work.
        _g.Progress.inProgress = true;
        _g.Progress.reviveUsed = true;
        _g.Progress.previousRunRegion = 3;
        _g.Progress.previousRunLevel = 2;
        _g.OpenBattle();
        var transitions = WatchTransitions();

        _g.Tap("AbandonButton");

        Assert.False(_g.Progress.inProgress);
        Assert.False(_g.Progress.reviveUsed);
        Assert.Equal(1, _g.Progress.regionNumber);
        Assert.Equal((1, 0), (_g.Progress.previousRunRegion, _g.Progress.previousRunLevel));
        Assert.Equal(AbandonRunButton.MainMenuScene, SceneOf(Assert.Single(transitions)));
        // The menu has to be active again before its start button can be tapped.
        Assert.True(_g.Headless.RunUntil(() => _g.Game.Scenes.ActiveScene == Scenes.MainMenu, 10));
        _g.Headless.RunFrame();
        _g.Tap("StartButton");
        _g.Headless.RunFrame();
        // More than one mode is unlocked here, so the start button opens the mode panel and a
        // second tap begins the run.
        _g.Tap("NGStartButton");
        // Follows from the previous run being reset to (1, 0); the earlier (3, 2) would have given
        // level 0.
        Assert.Equal(1, _g.Progress.levelNumber);
    }
}
