/*
 * Runs TurnSetupTurn on a RunTurnHost and checks which turns it queues, in what order, and what it
 * changes in the run. A test first sets the progress, loadout and services; DoTurn then publishes
 * RegisterTurn events, which the host collects for comparison by name. The progress decides the
 * path: tutorial, new run, or a run already in progress, with a missing level as the failing case.
 * Some tests call SetupNewGameLevelList or SetupPlayerLoadoutForNewGame directly to check one step
 * without the queue.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

public sealed class RunSetupTurnTests
{
    /// <summary>
    /// The seven turns a new run queues ahead of its first level, in order. A continued run queues
    /// none of them.
    /// </summary>
    private static readonly string[] OneTimeTurns =
    [
        "CalculateGearStatsTurn", "SetupOneTimeAttributesTurn", "SetupChallengeRewardLoadoutTurn", "SetupEnvironmentalEffectsTurn",
        "SetupEliteEnemiesTurn", "RegisterEliteTurn", "SetupCrossroadsTurn",
    ];

    [Fact]
    public void A_new_run_resets_the_run_and_queues_its_one_time_turns_before_the_first_level()
    {
        using var run = new RunTurnHost();
        // Mode 1 gets past the tutorial without this test setting tutorialComplete. A last run
        // that ended at 1:2 makes the new one open on level 1.
        run.Progress.GameModeID = 1;
        run.Progress.previousRunRegion = 1;
        run.Progress.previousRunLevel = 2;
        // Leaves an enemy, and below it two altered constants, as if an earlier run had ended
        // mid-battle. The set-up has to clear the snapshot and put the constants back to 2 and 1.
        run.Snapshot.characterModels.Add(run.AddEnemy(50, 90));
        Constants.HealthGainPerNewAttackCard = -3;
        Constants.Gear.numScrollsDrop = 4;

        Assert.True(RunTurnHost.Completes(new TurnSetupTurn()));

        Assert.Equal(OneTimeTurns.Concat(
        [
            "SetupPerLevelAttributesTurn", "LevelTransitionTurn", "GameSetupTurn", "RegisterEnvironmentTurn", "GameLoadedTurn",
            "ChallengeSetupTurn", "PlanningTurn",
        ]), run.RegisteredNames);
        Assert.Equal(1f, run.Registered.OfType<GameSetupTurn>().Single().waitBeforeStartingTime);
        Assert.Equal(2, Constants.HealthGainPerNewAttackCard);
        Assert.Equal(1, Constants.Gear.numScrollsDrop);
        Assert.True(run.Progress.inProgress);
        Assert.Equal((1, 1), (run.Progress.regionNumber, run.Progress.levelNumber));
        Assert.Equal(1, run.Loadout.resets);
        Assert.Equal(10, run.Loadout.playerModel.health);
        Assert.Equal(1, run.Run.Context.playerStats.numGamesPlayed);
        Assert.Equal(1, run.Services.bestTurnResets);
        Assert.Equal(1, run.Count(E.ReloadPlayerPrefs));
        // The last run's snapshot is gone, so nothing of it can be restored in this run.
        Assert.Empty(run.Snapshot.characterModels);
        Assert.Equal(0, run.Snapshot.regionNumber);
        // Single also proves that the level was announced exactly once.
        Assert.Equal(1, run.Values<LevelModel>(E.SetLevelInfo).Single().levelNumber);
        Assert.Equal([1], run.Values<int>(E.ReportRegionID));
    }

    [Fact]
    public void A_new_run_opening_on_a_shop_switches_area_attacks_off_and_queues_the_shop()
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = 1;
        // Having reached region 2 makes the new run open on level 0, which is a shop in the
        // shipped tables.
        run.Progress.previousRunRegion = 2;

        new TurnSetupTurn().DoTurn();

        Assert.Equal((1, 0), (run.Progress.regionNumber, run.Progress.levelNumber));
        // Skips the seven one-time turns and the three that begin a level:
        // SetupPerLevelAttributesTurn, LevelTransitionTurn and GameSetupTurn. In what remains
        // there is no environment, challenge or planning turn, as a shop has no battle.
        Assert.Equal(["DisableAOETurn", "GameLoadedTurn", "ShopTurn"], run.RegisteredNames.Skip(10));
    }

    [Fact]
    public void A_continued_run_queues_only_the_level_and_leaves_the_run_alone()
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = 1;
        run.Progress.InitializeLevels([(1, 3), (1, 4)]);
        // This flag makes the turn continue the run instead of starting one. InitializeLevels does
        // not move the cursor to the second level, so cursor and position are set by hand to agree
        // on 1:4.
        run.Progress.inProgress = true;
        run.Progress.levelListIndex = 1;
        (run.Progress.regionNumber, run.Progress.levelNumber) = (1, 4);
        run.Loadout.playerDeck = [5, 6, 7];

        new TurnSetupTurn().DoTurn();

        Assert.Equal(
            ["SetupPerLevelAttributesTurn", "LevelTransitionTurn", "GameSetupTurn", "DisableAOETurn", "GameLoadedTurn", "CursedRelicTurn"],
            run.RegisteredNames);
        Assert.Equal(0, run.Loadout.resets);
        Assert.Equal([5, 6, 7], run.Loadout.playerDeck);
        // A rebuilt list would hold over thirty levels, so a count of 2 shows that the stored list
        // was kept.
        Assert.Equal(2, run.Progress.regionLevelNumberList.Count);
        Assert.Equal(0, run.Count(E.ReloadPlayerPrefs));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Before_the_tutorial_is_done_the_tutorial_is_queued_and_the_run_is_untouched(int mode, bool tutorialComplete)
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = mode;
        run.Progress.tutorialComplete = tutorialComplete;
        // The constants are reset on this path too, before the tutorial is queued, although
        // loadout and progress stay as they were.
        Constants.Gear.magicFind = 0.5f;

        new TurnSetupTurn().DoTurn();

        Assert.Equal(["LevelTransitionTurn", "TutorialSetupTurn", "GameLoadedTurn"], run.RegisteredNames);
        Assert.Equal([1], run.Values<int>(E.ReportRegionID));
        Assert.False(run.Progress.inProgress);
        Assert.Equal(0, run.Loadout.resets);
        Assert.Equal(0f, Constants.Gear.magicFind);
    }

    /// <summary>
    /// The last run has to reach 1:3 or any of region 2 for the new one to open on level 0; 1:2 and
    /// 1:0 still open on level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 0, 1)]
    public void The_first_level_of_a_new_run_depends_on_how_far_the_last_run_got(int previousRegion, int previousLevel, int firstLevel)
    {
        using var run = new RunTurnHost();
        run.Progress.tutorialComplete = true;
        run.Progress.previousRunRegion = previousRegion;
        run.Progress.previousRunLevel = previousLevel;

        new TurnSetupTurn().SetupNewGameLevelList();

        var list = run.Progress.regionLevelNumberList;
        Assert.Equal((1, firstLevel), list[0]);
        // Every later region starts at level 1 and runs to its highest level; the quest rooms are not listed.
        Assert.Equal((2, 1), list.First(l => l.Item1 == 2));
        Assert.Equal((4, 8), list[^1]);
        Assert.DoesNotContain(list, l => l.Item2 < 0);
        // Region 1 contributes the levels from firstLevel to 8, and the three later regions 8
        // each: 8 + 24 = 32 when starting at level 1, 33 when starting at level 0.
        Assert.Equal(9 - firstLevel + 3 * 8, list.Count);
    }

    [Fact]
    public void An_equipped_weapon_gives_every_new_run_its_cards_and_the_deck_opens_with_the_weapons_first_card()
    {
        using var run = new RunTurnHost();
        // The axe is left out of the unlocked weapons on purpose, so axe cards in the deck can
        // only come from the equipped weapon.
        run.Services.weapons = [AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Staff];
        run.Services.equipped = AttackActionTypes.Weapon.Axe;
        var axeCards = run.Db.attackActionDatabase.GetIdsOfWeapon(AttackActionTypes.Weapon.Axe);

        // The first card is fixed but the second may be any other axe card, so several draws are
        // checked. Each call also counts as one game played, which gives the 5 at the end.
        for (var i = 0; i < 5; i++)
        {
            new TurnSetupTurn().SetupPlayerLoadoutForNewGame();
            Assert.Equal(2, run.Loadout.playerDeck.Count);
            Assert.Equal(axeCards[0], run.Loadout.playerDeck[0]);
            Assert.Contains(run.Loadout.playerDeck[1], axeCards.Skip(1));
        }
        Assert.Equal(5, run.Run.Context.playerStats.numGamesPlayed);
    }

    [Fact]
    public void No_weapon_to_draw_leaves_an_empty_deck_logged_and_the_set_up_still_completes()
    {
        using var run = new RunTurnHost();
        run.Progress.GameModeID = 1;
        // No weapon is equipped by default, so emptying the unlocked list leaves nothing to draw
        // from. The turn logs an error and still queues the level up to PlanningTurn.
        run.Services.weapons = [];

        Assert.True(RunTurnHost.Completes(new TurnSetupTurn()));

        Assert.Empty(run.Loadout.playerDeck);
        Assert.Contains(run.ErrorLines, l => l.Contains("No weapon to start the run with"));
        Assert.Contains("PlanningTurn", run.RegisteredNames);
    }

    [Fact]
    public void A_weapon_with_one_card_deals_a_one_card_deck()
    {
        using var run = new RunTurnHost();
        // Moves all but the first dagger card to another weapon. GetIdsOfWeapon reads the weapon
        // from the card records, so it then finds a single dagger card.
        foreach (var id in run.Db.attackActionDatabase.GetIdsOfWeapon(AttackActionTypes.Weapon.Dagger).Skip(1))
            run.Db.attackActionDatabase.attackActionDictionary.Lookup(id)!.weaponType = AttackActionTypes.Weapon.Enemy;
        run.Services.weapons = [AttackActionTypes.Weapon.Dagger];

        new TurnSetupTurn().SetupPlayerLoadoutForNewGame();

        Assert.Equal(run.Db.attackActionDatabase.GetIdsOfWeapon(AttackActionTypes.Weapon.Dagger), run.Loadout.playerDeck);
        Assert.Single(run.Loadout.playerDeck);
        Assert.Contains(run.ErrorLines, l => l.Contains("fewer than the two"));
    }

    [Fact]
    public void A_level_missing_at_the_cursor_is_logged_and_the_turn_completes_with_nothing_queued_for_it()
    {
        // The run counts as in progress, so the turn looks up 9:42 directly. With no such level
        // even the transition is not queued, yet the turn has to report completion.
        using var run = new RunTurnHost();
        run.Progress.tutorialComplete = true;
        run.Progress.inProgress = true;
        (run.Progress.regionNumber, run.Progress.levelNumber) = (9, 42);

        Assert.True(RunTurnHost.Completes(new TurnSetupTurn()));

        Assert.Empty(run.Registered);
        Assert.Contains(run.ErrorLines, l => l.Contains("no level 9:42"));
    }
}
