/*
 * Runs tutorial turns one at a time on a RunTurnHost and checks what each leaves in the run's
 * progress and loadout and what it sends over the event bus. The set-up turn is covered in two
 * halves: moving the run to the training level, then fielding player and dummy and queuing the
 * turns that follow. Further tests cover when the tutorial is queued at all, the skip and restart
 * calls, analytics results and the impetra recovery check. Tests that collect events themselves
 * subscribe before running the turn, since a later subscription would miss what it sent.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Services;
using Impetra.Game.Tests.Run;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Tutorial;

public class TutorialSetupTests
{
    /// <summary>
    /// Puts a live player combatant on the field and runs one frame so that it has started. The
    /// passive check needs it, because the rule about new cards is read back from this combatant's
    /// held records.
    /// </summary>
    private static CharacterController PlayerOnField(RunTurnHost h)
    {
        var go = CombatantTemplates.Build(h.Run.Foundation.Host, "player", CombatantKind.Player);
        var player = go.GetComponent<CharacterController>()!;
        player.Initialize(FakeLoadout.Player(10, 10), true);
        h.Run.Foundation.Headless.RunFrame();
        return player;
    }

    /// <summary>
    /// One row stands where the tutorial's own run would lead next, the other deep in a later
    /// region; both must end at region 1, level 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    public void The_set_up_starts_the_first_run_at_the_training_level_whatever_the_last_run_reached(int lastRegion, int lastLevel)
    {
        using var h = new RunTurnHost();
        h.Progress.previousRunRegion = lastRegion;
        h.Progress.previousRunLevel = lastLevel;
        h.Progress.regionNumber = lastRegion;
        h.Progress.levelNumber = lastLevel;
        h.Loadout.playerModel = FakeLoadout.Player(3, 2);
        // Read before the turn runs, because the set-up counts as a game played and raises the
        // figure by one.
        var gamesBefore = h.Run.Context.playerStats.numGamesPlayed;

        Assert.True(RunTurnHost.Completes(new TutorialSetupTurn()));

        Assert.Equal((1, 0, true), (h.Progress.regionNumber, h.Progress.levelNumber, h.Progress.inProgress));
        var list = h.Progress.regionLevelNumberList;
        Assert.Equal((1, 0), list[0]);
        Assert.Equal(0, h.Progress.levelListIndex);
        for (var region = 1; region <= Constants.NumRegions; region++)
        {
            var levels = list.Where(l => l.Item1 == region).Select(l => l.Item2).ToList();
            var first = region == 1 ? 0 : 1;
            // The second argument of Range is a count, so each region's list ends at its number of
            // levels. With 5 levels, region 1 gives Range(0, 6), which is 0 to 5, and a later
            // region gives Range(1, 5), which is 1 to 5.
            Assert.Equal(Enumerable.Range(first, h.Db.levelDatabase.GetNumLevelsForThisRegion(region) - first + 1), levels);
        }
        Assert.Equal(1, h.Loadout.resets);
        Assert.Equal([TutorialSetupTurn.StartCardId], h.Loadout.playerDeck);
        Assert.Equal(gamesBefore + 1, h.Run.Context.playerStats.numGamesPlayed);
        Assert.Equal(1, h.Count(E.ReloadPlayerPrefs));
    }

    [Fact]
    public void The_set_up_fields_a_full_player_with_one_card_against_the_dummy_and_queues_the_parry_lesson()
    {
        using var h = new RunTurnHost();
        // Without a runtime maker the combatant keeps the passive's record, which shows what it was given.
        var host = h.Run.Foundation.Host;
        host.Services.Replace(CombatantMakers.Of(host) with { Passive = null });
        SetUpAndCheck(h);
    }

    /// <summary>
    /// Expects the passive maker to be removed already, since the last checks read the raw record
    /// from heldPassiveRecords.
    /// </summary>
    private static void SetUpAndCheck(RunTurnHost h)
    {
        var prompts = new List<TutorialPromptArgs>();
        h.Bus.SubscribeToEvent(E.TutorialPromptDisplay, typeof(TutorialPromptArgs), e => prompts.Add((TutorialPromptArgs)e));
        var player = PlayerOnField(h);

        var turn = new TutorialSetupTurn();
        Assert.Equal(1f, turn.waitBeforeStartingTime);
        Assert.True(RunTurnHost.Completes(turn));

        var fielded = Assert.Single(h.Values<CharacterModel>(E.CreatePlayer));
        // The fielded model must be the loadout's own instance, not an equal copy, so that changes
        // to one are seen in the other.
        Assert.Same(h.Loadout.playerModel, fielded);
        Assert.Equal((Constants.PlayerID, "Player", 0, "player"), (fielded.id, fielded.characterName, fielded.regionID, fielded.template));
        Assert.Equal((10, 10, 10, 10, 0), (fielded.health, fielded.maximumHealth, fielded.impetra, fielded.maximumImpetra, fielded.overflowHealth));
        Assert.Equal([0], h.Values<AttackActionModel>(E.AddAttackActionToPlayer).Select(c => c.id));

        // The outer Single requires one CreateEnemy event, the inner one a single model in its
        // list.
        var dummy = Assert.Single(Assert.Single(h.Values<List<CharacterModel>>(E.CreateEnemy)));
        Assert.Equal((0, "Training Dummy", "trainingDummy"), (dummy.id, dummy.characterName, dummy.template));
        Assert.Equal((5, 5, 10, 10), (dummy.health, dummy.maximumHealth, dummy.impetra, dummy.maximumImpetra));
        Assert.Equal([1008], dummy.possibleAttackActions!.Single().Select(c => c.id));

        var prompt = Assert.Single(prompts);
        Assert.Equal((true, false, "Attacks cost <sprite index=2> impetra. Tap the attack card."), (prompt.display, prompt.blockScreen, prompt.textToDisplay));

        // The order matters here as well as the names: the indexes below rely on it, with entry 1
        // being NoHealthForNewCardsTurn.
        Assert.Equal(["DisableDamageTurn", "NoHealthForNewCardsTurn", "PlanningTurn", "ParryExampleTurn"], h.RegisteredNames);
        Assert.Equal(1f, h.Registered[0].waitBeforeStartingTime);
        Assert.Equal(0f, h.Registered[1].waitBeforeStartingTime);
        Assert.Equal(0f, h.Registered[2].waitBeforeStartingTime);

        // The player made by the set-up answers once it has started: a turn later it is asked for the rule that new
        // cards give no health here.
        Assert.Empty(player.heldPassiveRecords);
        // Run by hand, this turn takes the player from no held passive to exactly one, which
        // lowers the health gain by 2.
        Assert.True(RunTurnHost.Completes(h.Registered[1]));
        var reduction = Assert.IsType<ReduceActionCardHealthGainPassiveEffectModel>(Assert.Single(player.heldPassiveRecords));
        Assert.Equal(2, reduction.healthGainReduction);
    }

    [Fact]
    public void A_fresh_account_queues_the_tutorial_set_up_and_a_finished_or_skipped_tutorial_does_not()
    {
        using var h = new RunTurnHost();
        // The game's own maker of the tutorial's set-up turn, as the composition root gives it.
        var host = h.Run.Foundation.Host;
        host.Services.Replace(RunTurnMakers.Current with { TutorialSetup = GameWiring.TurnMakers().TutorialSetup });
        new TurnSetupTurn().DoTurn();
        Assert.Contains(h.Registered, t => t is TutorialSetupTurn);

        // Emptied before each further attempt, so a set-up turn left from the previous one cannot
        // affect the result.
        h.Registered.Clear();
        Assert.True(Impetra.Game.Flow.Tutorial.SkipTutorial());
        Assert.True(h.Progress.tutorialComplete);
        new TurnSetupTurn().DoTurn();
        Assert.DoesNotContain(h.Registered, t => t is TutorialSetupTurn);

        h.Registered.Clear();
        Assert.True(Impetra.Game.Flow.Tutorial.RestartTutorial());
        Assert.False(h.Progress.tutorialComplete);
        // The restart has just cleared the completed flag, so it is the game mode that keeps the
        // tutorial out this time.
        h.Progress.GameModeID = 2;
        new TurnSetupTurn().DoTurn();
        Assert.DoesNotContain(h.Registered, t => t is TutorialSetupTurn);
    }

    [Fact]
    public void Skip_and_restart_report_false_without_a_run_record()
    {
        using var host = new Foundation.TestGame { Registry = false, Saves = false }.Start();
        // With no progress record to write the flag to, both calls must return false rather than
        // throw.
        RunContext.current = new FakeRunContext { levelProgress = null! };
        Assert.False(Impetra.Game.Flow.Tutorial.SkipTutorial());
        Assert.False(Impetra.Game.Flow.Tutorial.RestartTutorial());
    }

    [Fact]
    public void A_refused_analytics_report_is_logged_and_the_lesson_still_completes()
    {
        using var h = new RunTurnHost();
        // The client is looked up by host, so switching it off here also affects the report the
        // lesson makes.
        var analytics = AnalyticsClient.For(h.Run.Foundation.Host);
        analytics.Enabled = false;

        // No block or parry is published here, so the turn completes without waiting for its
        // defences to be made.
        Assert.True(RunTurnHost.Completes(new BlockTestTurn(TutorialController.Create())));

        Assert.Contains(h.ErrorLines, l => l.Contains("Analytics Result: AnalyticsDisabled"));
        Assert.Empty(analytics.RecordedEvents());
    }

    /// <summary>
    /// An empty name, a line break or a tab is refused as InvalidData and leaves no record; the one
    /// well-formed name is kept unchanged.
    /// </summary>
    [Theory]
    [InlineData("Started_BlockTutorial", AnalyticsResult.Ok)]
    [InlineData("", AnalyticsResult.InvalidData)]
    [InlineData("two\nlines", AnalyticsResult.InvalidData)]
    [InlineData("tab\tname", AnalyticsResult.InvalidData)]
    public void The_analytics_client_keeps_one_line_per_well_formed_event(string name, AnalyticsResult expected)
    {
        using var host = new Foundation.FoundationHost();
        var analytics = AnalyticsClient.For(host.Host);
        Assert.Equal(expected, analytics.CustomEvent(name));
        Assert.Equal(expected == AnalyticsResult.Ok ? [name] : [], analytics.RecordedEvents());
    }
}

/// <summary>
/// Covers the limit of RecoverImpetraTurn, which must be exceeded and not just reached: with a
/// figure of 7, a player at 7 is asked again and a player at 8 moves on to the chain lesson.
/// </summary>
public class RecoverImpetraCheckTests
{
    /// <summary>
    /// The second value says whether anyone answers the impetra request on the bus. Without an
    /// answer the result must be the same, taken from the loadout's player model, which holds the
    /// same amount.
    /// </summary>
    [Theory]
    [InlineData(8, true, false)]
    [InlineData(7, true, true)]
    [InlineData(8, false, false)]
    [InlineData(7, false, true)]
    public void The_recovery_check_passes_above_the_figure_and_otherwise_asks_again_after_the_round(int impetra, bool answered, bool requeued)
    {
        using var h = new RunTurnHost();
        h.Loadout.playerModel.impetra = impetra;
        // The request carries a callback, and the answer is given by calling it with the amount
        // while the event is being handled.
        if (answered)
            h.Bus.SubscribeToEvent(E.RequestPlayerImpetra, typeof(SendObjectEventArgs<Action<int>>), e => ((SendObjectEventArgs<Action<int>>)e).value(impetra));
        var prompts = new List<string>();
        h.Bus.SubscribeToEvent(E.TutorialPromptDisplay, typeof(TutorialPromptArgs), e => prompts.Add(((TutorialPromptArgs)e).textToDisplay));
        var inserted = new List<ITurnEvent>();
        h.Bus.SubscribeToEvent(E.InsertTurn, typeof(InsertTurnArgs), e => inserted.Add(((InsertTurnArgs)e).turnToAdd));
        // Nullable so that a turn that never reports completion leaves null and fails the
        // comparison, instead of passing as false.
        bool? again = null;
        var turn = new RecoverImpetraTurn(TutorialController.Create(), 7);
        turn.OnTurnComplete += (_, r) => again = r;

        turn.DoTurn();

        Assert.Equal(requeued, again);
        // Asking again shows the prompt and inserts nothing, so the next lesson cannot start
        // early; passing inserts the chain explanation exactly once.
        if (requeued)
        {
            Assert.Equal(["Recover up to 7 impetra <sprite index=2>"], prompts);
            Assert.Empty(inserted);
        }
        else
        {
            Assert.IsType<ComboExplanationTurn>(Assert.Single(inserted));
        }
    }
}
