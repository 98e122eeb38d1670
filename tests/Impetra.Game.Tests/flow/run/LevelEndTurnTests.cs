/*
 * Tests what happens when a level is won or lost: the events a GameOverTurn triggers, the turns it
 * registers, and the state the run is left in. Every test starts from InRun, a run in mode 1 with
 * three levels and the cursor on the first. Most call DoTurn or Completes on a turn by hand and
 * read what the RunTurnHost recorded. The lost-level test lets a real TurnSystem run the queue
 * instead, with two small components playing the revive and game-over screens, so the order of the
 * whole chain can be checked.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Services;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Run;

public sealed class LevelEndTurnTests
{
    /// <summary>
    /// Pass false when a TurnSystem is to take the registered turns, as the lost-level test does.
    /// Tests that read Registered or RegisteredNames need the default.
    /// </summary>
    private static RunTurnHost InRun(bool recordTurns = true)
    {
        var run = new RunTurnHost(recordTurns);
        run.Progress.GameModeID = 1;
        // The pairs are region and level, in play order, so list index 0 is (1, 1), index 1 is (1,
        // 2) and index 2 is (2, 1). Tests that start further on must set levelListIndex and the
        // region and level numbers to the same entry.
        run.Progress.InitializeLevels([(1, 1), (1, 2), (2, 1)]);
        // Set by hand so that a test can tell a finished run, which clears it, from a revive
        // offer, which leaves it set.
        run.Progress.inProgress = true;
        return run;
    }

    [Fact]
    public void A_won_level_moves_the_cursor_saves_and_loads_the_battle_scene_for_the_next_level()
    {
        using var run = InRun();

        Assert.True(RunTurnHost.Completes(new GameOverTurn(true, 2f)));

        // The level's end is saved as it is decided, before the synchronisation that follows saves again.
        Assert.Equal(1, run.Services.saves);
        // The cursor has moved from (1, 1) to (1, 2), and the level just left is kept as the
        // previous one.
        Assert.Equal((1, 2), (run.Progress.regionNumber, run.Progress.levelNumber));
        Assert.Equal((1, 1), (run.Progress.previousRunRegion, run.Progress.previousRunLevel));
        // The event names the level that was won, (1, 1), although the cursor is already on (1,
        // 2), so its numbers must come from before the move.
        var complete = run.Records<LevelCompleteArgs>(E.LevelComplete).Single();
        Assert.Equal((true, 1, 1), (complete.levelWon, complete.regionNumber, complete.levelNumber));
        var sync = Assert.IsType<SynchronizeDataTurn>(Assert.Single(run.Registered));
        // Both flags must be off in the middle of a run; the synchronisation at the end of a won
        // run sets retry.
        Assert.False(sync.retry || sync.showDialog);
        var scene = run.Records<SceneTransitionArgs>(E.TransitionScene).Single();
        Assert.Equal("BattleScene", scene.nextScene);
        // The transition carries blank level data, so the next level is known from the run's
        // progress and not from this event.
        Assert.Equal(("", 0, 0), (scene.levelTransitionArgs!.regionName, scene.levelTransitionArgs.regionNumber, scene.levelTransitionArgs.levelNumber));
        Assert.Equal(0, run.Count(E.GameComplete));

        // The synchronisation was registered but has not run yet. Running it here brings the
        // second save.
        Assert.True(RunTurnHost.Completes(sync));
        Assert.Equal(2, run.Services.saves);
    }

    [Fact]
    public void Winning_the_last_level_ends_the_run_as_won_with_its_end_of_run_turns_and_no_scene_change()
    {
        using var run = InRun();
        // Index 2 is the last of the three entries, (2, 1), so this win leaves no next level to
        // move to.
        run.Progress.levelListIndex = 2;
        (run.Progress.regionNumber, run.Progress.levelNumber) = (2, 1);

        new GameOverTurn(true, 0f).DoTurn();

        Assert.Equal((true, 2, 1), run.Records<LevelCompleteArgs>(E.LevelComplete).Select(c => (c.levelWon, c.regionNumber, c.levelNumber)).Single());
        Assert.Equal([Constants.PlayerID], run.Values<int>(E.ClearAllStatuses));
        Assert.Equal([true], run.Values<bool>(E.GameComplete));
        // The order matters here: the casts below pick the first and the fifth turn by position,
        // and the game-over screen has to come after the checks for relics, gear and modes.
        Assert.Equal(["SynchronizeDataTurn", "CheckForCursedRelicsTurn", "CollectGearTurn", "CheckForUnlockedNGTurn", "ShowGameOverScreenTurn"],
            run.RegisteredNames);
        Assert.True(((SynchronizeDataTurn)run.Registered[0]).retry);
        Assert.True(((ShowGameOverScreenTurn)run.Registered[4]).gameWon);
        Assert.Equal(0, run.Count(E.TransitionScene));
        Assert.False(run.Progress.inProgress);
        Assert.True(run.Progress.gameWon);
    }

    /// <summary>The revive screen as the level end relies on it: the player declines.</summary>
    private sealed class DecliningReviveScreen : Component
    {
        protected override void Start() =>
            EventManager.instance!.SubscribeToEvent(E.ShowReviveScreen, typeof(NoEventArgs), _ =>
            {
                // The second loss is registered before the screen reports itself complete, so it
                // is already queued when the revive turn ends.
                EventManager.instance!.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new GameOverTurn(false, 0f)));
                EventManager.instance.TriggerEvent(E.ReviveScreenComplete, new NoEventArgs());
            });
    }

    /// <summary>The game-over screen: the player goes back to the menu.</summary>
    private sealed class MenuGameOverScreen : Component
    {
        protected override void Start() =>
            EventManager.instance!.SubscribeToEvent(E.ShowGameOverScreen, typeof(SendObjectEventArgs<bool>), _ =>
            {
                var args = new SceneTransitionArgs("MainMenu", new LevelTransitionArgs("", 0, 0));
                // As in the revive screen, the next turn goes into the queue before the completion
                // event lets the current turn end.
                EventManager.instance!.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new SceneTransistionTurn(args)));
                EventManager.instance.TriggerEvent(E.GameOverScreenComplete, new NoEventArgs());
            });
    }

    [Fact]
    public void A_lost_level_offers_the_revive_once_and_the_loss_after_it_ends_the_run()
    {
        // Recording is off because the TurnSystem added below has to receive the registered turns
        // and run them.
        using var run = InRun(recordTurns: false);
        run.Progress.levelListIndex = 1;
        (run.Progress.regionNumber, run.Progress.levelNumber) = (1, 2);
        var host = run.Run.Foundation;
        host.Add<DecliningReviveScreen>("revive");
        host.Add<MenuGameOverScreen>("gameOver");
        var announced = new List<Type>();
        // Subscribed before the turn system is added, so the announcement of the very first turn
        // is caught too.
        run.Bus.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e => announced.Add(((SendObjectEventArgs<Type>)e).value));
        var turns = host.Add<TurnSystem>("turns");
        // The factory must be in place before the frames run, as it supplies the loss that starts
        // the chain.
        turns.MakeFirstTurn = () => new GameOverTurn(false, 2f);

        // The frames must cover all eight turns, their waits included; a longer chain or wait
        // would need more of them.
        host.Headless.RunFrames(40);

        // The event carries the turn's type alone, and the gear turn runs as a NamedTurn, so that
        // type is read back as CollectGearTurn. Unlike a won run, a lost one queues no check for
        // cursed relics or unlocked modes.
        Assert.Equal(
        [
            "GameOverTurn", "ShowReviveScreenTurn", "GameOverTurn", "SynchronizeDataTurn", "CollectGearTurn", "ShowGameOverScreenTurn",
            "UploadDataTurn", "SceneTransistionTurn",
        ], announced.Select(t => t == typeof(NamedTurn) ? "CollectGearTurn" : t.Name));
        Assert.Equal([false], run.Values<bool>(E.GameComplete));
        Assert.Equal((false, 1, 2), run.Records<LevelCompleteArgs>(E.LevelComplete).Select(c => (c.levelWon, c.regionNumber, c.levelNumber)).Single());
        Assert.Equal([false], run.Values<bool>(E.ShowGameOverScreen));
        // Two game-over turns ran but one offer was made, because the first had already marked the
        // revive as used.
        Assert.Equal(1, run.Count(E.ShowReviveScreen));
        Assert.Equal("MainMenu", run.Records<SceneTransitionArgs>(E.TransitionScene).Single().nextScene);
        Assert.False(run.Progress.inProgress);
        // Ending the run gives the revive back and returns the cursor to the first level, while
        // the level it was lost on, (1, 2), stays as the previous one.
        Assert.False(run.Progress.reviveUsed);
        Assert.Equal((1, 1), (run.Progress.regionNumber, run.Progress.levelNumber));
        Assert.Equal((1, 2), (run.Progress.previousRunRegion, run.Progress.previousRunLevel));
        // Each game-over turn saves as it decides (the offer made, the run lost), then the synchronisation and the upload.
        Assert.Equal(4, run.Services.saves);
    }

    [Fact]
    public void A_first_loss_queues_only_the_revive_and_ends_nothing()
    {
        using var run = InRun();

        new GameOverTurn(false, 0f).DoTurn();

        Assert.Equal(["ShowReviveScreenTurn"], run.RegisteredNames);
        // The revive counts as used once it is offered, whatever the player answers. That is what
        // makes a second loss end the run.
        Assert.True(run.Progress.reviveUsed);
        Assert.True(run.Progress.inProgress);
        // Counts cannot be negative, so a sum of zero means that none of the three events was
        // triggered.
        Assert.Equal(0, run.Count(E.GameComplete) + run.Count(E.LevelComplete) + run.Count(E.TransitionScene));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Finishing_a_mode_unlocks_its_follow_up_and_says_so_only_when_it_is_new(bool alreadyUnlocked, bool prompted)
    {
        using var run = InRun();
        // Read from the mode table for mode 1, the mode InRun sets, so the test does not depend on
        // which mode follows it.
        var unlocks = run.Db.gameModeDatabase.GetGameModeModel(1)!.unlocksOnComplete;
        if (alreadyUnlocked) run.Services.modes.Add(unlocks);

        new CheckForUnlockedNGTurn().DoTurn();

        Assert.Contains(unlocks, run.Services.modes);
        Assert.Equal(prompted ? ["New game mode unlocked!"] : [], run.Records<TextPromptDisplayArgs>(E.ShowTextPrompt).Select(p => p.message));
        // The flag ends false after a new unlock and true when the mode was already there.
        Assert.Equal(!prompted, run.Services.shopClickedOn);
    }
}
