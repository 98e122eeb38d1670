using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Tests.Screens;

/// <summary>The battle's game-over screen, fed by scripted answers to its requests.</summary>
public sealed class GameOverScreenTests : IDisposable
{
    private readonly RunScreensGame _g = new();

    /// <summary>
    /// The battle comes last because its build creates the screens and the bus that the tests use;
    /// answers subscribed earlier would sit on another scene's bus.
    /// </summary>
    public GameOverScreenTests()
    {
        _g.OpenMenu();
        _g.OpenBattle();
    }

    public void Dispose() => _g.Dispose();

    /// <summary>Answers the screen's requests as the battle would; a null figure is a request nobody answers.</summary>
    private void Answer(int? gold = 40, float? parry = 0.5f, int? streak = 3, int? total = 55, int? score = 120)
    {
        var bus = EventManager.instance!;
        // Only null skips a subscription, so a figure of 0 is still an answer. Each handler hands
        // its number straight back through the callback carried by the event.
        if (gold is { } g) bus.SubscribeToEvent(E.RequestPlayerGold, typeof(PlayerGoldRequestArgs), e => ((PlayerGoldRequestArgs)e).reportGold(g));
        if (parry is { } p) bus.SubscribeToEvent(E.RequestCurrentParryPercentage, typeof(SendObjectEventArgs<Action<float>>), e => ((SendObjectEventArgs<Action<float>>)e).value(p));
        if (streak is { } s) bus.SubscribeToEvent(E.RequestMaxStreak, typeof(SendObjectEventArgs<Action<int>>), e => ((SendObjectEventArgs<Action<int>>)e).value(s));
        if (total is { } t) bus.SubscribeToEvent(E.RequestTotalGold, typeof(PlayerGoldRequestArgs), e => ((PlayerGoldRequestArgs)e).reportGold(t));
        if (score is { } sc) bus.SubscribeToEvent(E.RequestFinalScore, typeof(SendObjectEventArgs<Action<int>>), e => ((SendObjectEventArgs<Action<int>>)e).value(sc));
    }

    private List<(string title, string value)> Lines()
    {
        _g.Game.MakeCurrent();
        // The components come in hierarchy order, so comparing whole lists checks the order of the
        // lines as well as their text.
        return _g.GameOver!.StatsPanel!.GameObject.GetComponentsInChildren<StatsDisplay>()
            .Select(d => (d.titleText!.Text, d.valueText!.Text)).ToList();
    }

    private void Show(bool won) => _g.Publish(E.ShowGameOverScreen, new SendObjectEventArgs<bool>(won));

    [Fact]
    public void It_starts_hidden_and_a_won_run_lists_its_results_in_order_and_doubles_the_score()
    {
        Assert.False(_g.Visible("GameOverScreen"));
        _g.Progress.levelListIndex = 7;
        // Taken before the screen opens, since opening it is what adds the experience.
        var xpBefore = _g.Saves.playerUnlockables.gainedXP;
        var doubled = _g.Watch(E.GemDoublerUsed, typeof(SendObjectEventArgs<int>));
        var resources = _g.Watch(E.ResourceEvent, typeof(ResourceEventArgs));
        Answer();

        Show(won: true);

        Assert.True(_g.Visible("GameOverScreen"));
        Assert.Contains("Victory", _g.Texts());
        // The parry rate of 0.5 becomes 50.00%, and the score line spells out the doubling: 120 x2
        // = 240.
        Assert.Equal(
        [
            ("Stages:", "7"), ("Gold <sprite index=0>:", "40"), ("Parry Rate:", "50.00%"), ("Max Streak:", "3"),
            (" Total Gold:", "55"), ("<sprite index=23> Score:", "120 x2 = 240"),
        ], Lines());
        // The doubled score is what gets banked: 240 on top of the earlier experience, not 120.
        Assert.Equal(xpBefore + 240, _g.Saves.playerUnlockables.gainedXP);
        // The doubler reports only the extra it added, 240 - 120 = 120.
        Assert.Equal(120, ((SendObjectEventArgs<int>)Assert.Single(doubled)).value);
        // The 240 is reported as two halves under different item ids. Comparing the whole list
        // also shows that no gold has been reported yet, as that waits for the end of the frame.
        Assert.Equal(
            [("XP", 120f, "GameOver"), ("XP", 120f, "XPDoubler")],
            resources.Cast<ResourceEventArgs>().Select(r => (r.resourceType, r.amount, r.itemId)).ToList());
        Assert.Contains("No clips to play!", _g.Host.Lines);
    }

    [Fact]
    public void A_lost_run_keeps_its_title_and_requests_nobody_answers_leave_their_lines_out()
    {
        Answer(parry: null, score: null);
        Show(won: false);

        Assert.DoesNotContain("Victory", _g.Texts());
        // The stage line stays because it comes from the saved progress and not from a request; a
        // request without an answer drops its own line only.
        Assert.Equal(["Stages:", "Gold <sprite index=0>:", "Max Streak:", " Total Gold:"], Lines().Select(l => l.title).ToList());
    }

    /// <summary>
    /// The rate is a fraction and is not capped at 1: 12.5 gives 1,250.00%, with a thousands
    /// separator, and 0 still gets a line.
    /// </summary>
    [Theory]
    [InlineData(0.4567f, "45.67%")]
    [InlineData(0f, "0.00%")]
    [InlineData(12.5f, "1,250.00%")]
    public void The_parry_rate_shows_as_a_percentage_with_two_decimals(float rate, string shown)
    {
        Answer(parry: rate);
        Show(won: false);
        Assert.Contains(("Parry Rate:", shown), Lines());
    }

    [Fact]
    public void The_gold_burst_and_its_report_come_at_the_end_of_the_frame_from_the_total_gold_line()
    {
        var bursts = _g.Watch(E.PlayGoldAnimation, typeof(GemAnimationArgs));
        var resources = _g.Watch(E.ResourceEvent, typeof(ResourceEventArgs));
        Answer(total: 55);

        Show(won: false);
        // Publishing opens the screen at once, yet the gold events must not have fired before the
        // frame has run.
        Assert.Empty(bursts);
        Assert.DoesNotContain(resources.Cast<ResourceEventArgs>(), r => r.resourceType == "Gold");
        _g.Headless.RunFrame();

        var burst = (GemAnimationArgs)Assert.Single(bursts);
        Assert.Equal(55, burst.numGems);
        _g.Game.MakeCurrent();
        var totalLine = _g.GameOver!.StatsPanel!.GameObject.GetComponentsInChildren<StatsDisplay>().Single(d => d.titleText!.Text == " Total Gold:");
        // The burst starts at the figure, not at the title beside it.
        Assert.Equal(totalLine.valueText!.Transform.Position, burst.spawnLocation);
        var gold = Assert.Single(resources.Cast<ResourceEventArgs>(), r => r.resourceType == "Gold");
        // The amount is the total gold of 55; the run's own gold, 40 by default, would be the
        // wrong figure here.
        Assert.Equal((true, 55f, "Gameplay", "GameOver"), (gold.source, gold.amount, gold.itemType, gold.itemId));
    }

    /// <summary>
    /// Multipliers are not multiplied together: Half with OneAndHalf gives 0.5, not 0.75. Elite
    /// adds no figure of its own, and a mode without a multiplier gives null, which is different
    /// from an empty text.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameMod.Mods.QuarterMultiplier, GameMod.Mods.HalfMultiplier }, "x 1.25")]
    [InlineData(new[] { GameMod.Mods.HalfMultiplier, GameMod.Mods.OneAndHalfMultiplier }, "x 0.5")]
    [InlineData(new[] { GameMod.Mods.Elite, GameMod.Mods.OneAndHalfMultiplier }, "x 1.5")]
    [InlineData(new[] { GameMod.Mods.BaseGame }, null)]
    public void The_multiplier_line_follows_the_modes_modifiers(GameMod.Mods[] mods, string? shown) =>
        Assert.Equal(shown, GameOverScreen.MultiplierText(mods));

    [Fact]
    public void The_mode_of_the_run_gives_its_multiplier_line()
    {
        // Set before the screen is shown, as the line is made from the mode while the screen
        // opens.
        _g.Progress.GameModeID = 1;
        Answer();
        Show(won: true);
        Assert.Contains(("Multiplier:", "x 1.25"), Lines());
    }

    [Fact]
    public void The_event_line_joins_the_live_events_gem_multipliers()
    {
        // Each multiplier is followed by a space, the last one included, and whole numbers show no
        // decimals; no live events give an empty text and not null.
        Assert.Equal("x2 x1.5 ", GameOverScreen.EventText([new GemMultiplierGameMod(2f), new GemMultiplierGameMod(1.5f)]));
        Assert.Equal("", GameOverScreen.EventText([]));
    }

    [Theory]
    [InlineData("TryAgainButton", "BattleScene")]
    [InlineData("MainMenuButton", "MainMenu")]
    public void Each_way_on_queues_one_scene_change_and_completes_the_screen(string button, string scene)
    {
        var turns = _g.Watch(E.RegisterTurn, typeof(SendObjectEventArgs<ITurnEvent>));
        var completes = _g.Watch(E.GameOverScreenComplete, typeof(NoEventArgs));
        var transitions = _g.Watch(E.TransitionScene, typeof(SceneTransitionArgs));
        // Kept to compare by reference later: a new object means that the card database was
        // rebuilt.
        var cardsBefore = DatabaseController.instance!.attackActionDatabase;
        Answer();
        Show(won: false);
        _g.Headless.RunFrame();

        // The second tap stands for an impatient player; the single turn and single completion
        // below show that it adds nothing.
        _g.Tap(button);
        _g.Tap(button);

        var change = Assert.IsType<SceneTransistionTurn>(((SendObjectEventArgs<ITurnEvent>)Assert.Single(turns)).value);
        Assert.Equal(scene, change.args.nextScene);
        Assert.Single(completes);
        // Only trying again replaces the card database; going to the menu leaves the same object
        // in place.
        Assert.Equal(scene == "BattleScene", !ReferenceEquals(cardsBefore, DatabaseController.instance.attackActionDatabase));
        // The queue reaches the scene change, which leads into the next scene.
        Assert.True(_g.Headless.RunUntil(() => transitions.Count > 0, 10));
        Assert.Equal(scene, ((SceneTransitionArgs)transitions[0]).nextScene);
        // After trying again the active scene has the same name as before, so the name alone would
        // pass at once. The load count tells the new battle from the one opened in the
        // constructor.
        Assert.True(_g.Headless.RunUntil(() => _g.Game.Scenes.ActiveScene == scene && _g.Game.Scenes.LoadCount > 3, 20));
    }
}

/// <summary>The battle's revive screen and its countdown.</summary>
public sealed class ReviveScreenTests : IDisposable
{
    private readonly RunScreensGame _g = new();

    public ReviveScreenTests()
    {
        _g.OpenMenu();
        _g.OpenBattle();
    }

    public void Dispose() => _g.Dispose();

    private void Show() => _g.Publish(E.ShowReviveScreen, new NoEventArgs());

    private string Countdown()
    {
        _g.Game.MakeCurrent();
        return _g.Revive!.countdownTimer!.Text;
    }

    [Fact]
    public void Doing_nothing_counts_down_to_0_and_declines_a_second_later()
    {
        Assert.False(_g.Visible("ReviveScreen"));
        var turns = _g.Watch(E.RegisterTurn, typeof(SendObjectEventArgs<ITurnEvent>));
        var completes = _g.Watch(E.ReviveScreenComplete, typeof(NoEventArgs));
        // Watch keeps a separate list for each event type, which loses the order between types;
        // these two listeners write into one list instead.
        var order = new List<string>();
        EventManager.instance!.SubscribeToEvent(E.RegisterTurn, typeof(SendObjectEventArgs<ITurnEvent>), _ => order.Add("turn"));
        EventManager.instance.SubscribeToEvent(E.ReviveScreenComplete, typeof(NoEventArgs), _ => order.Add("complete"));

        Show();
        Assert.True(_g.Visible("ReviveScreen"));
        var seen = new List<string> { Countdown() };
        for (var second = 1; second <= 10; second++)
        {
            _g.Headless.RunSeconds(1f);
            seen.Add(Countdown());
        }
        // Eleven readings, from 10 at once down to 0 after ten seconds, one step a second.
        Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(i => i.ToString()).ToList(), seen);
        // Reaching 0 is not yet the end: the player has one more second to choose.
        Assert.Empty(completes);

        _g.Headless.RunSeconds(1f);
        // The turn has to be queued first. Completion releases the turn that holds the queue, and
        // the game-over turn must already be there to come next.
        Assert.Equal(["turn", "complete"], order);
        var end = Assert.IsType<GameOverTurn>(((SendObjectEventArgs<ITurnEvent>)Assert.Single(turns)).value);
        Assert.False(end.playerWon);
        Assert.Equal(0f, end.waitBeforeStartingTime);
        Assert.False(_g.Visible("ReviveScreen"));
        // More time must not decline a second time.
        _g.Headless.RunSeconds(3f);
        Assert.Single(completes);
    }

    /// <summary>
    /// Half is rounded down, so 25 gives 12, but never below 1: a maximum of 1 would otherwise give
    /// 0 and revive a dead player.
    /// </summary>
    [Theory]
    [InlineData(25, 12)]
    [InlineData(24, 12)]
    [InlineData(1, 1)]
    public void Reviving_restores_half_health_and_full_impetra_and_reloads_the_battle(int maximumHealth, int health)
    {
        var loadout = _g.Saves.playerLoadout;
        loadout.playerMaximumHealth = maximumHealth;
        loadout.playerHealth = 0;
        loadout.playerMaximumImpetra = 6;
        loadout.playerImpetra = 0;
        _g.Progress.regionNumber = 2;
        _g.Progress.levelNumber = 4;
        var loads = _g.Game.Scenes.LoadCount;
        var completes = _g.Watch(E.ReviveScreenComplete, typeof(NoEventArgs));
        var used = _g.Watch(E.ReviveUsed, typeof(LevelCompleteArgs));
        var turns = _g.Watch(E.RegisterTurn, typeof(SendObjectEventArgs<ITurnEvent>));
        Show();
        // Lets the countdown get under way, so that there is an old one which could wrongly fire
        // after the reload.
        _g.Headless.RunSeconds(2f);

        _g.Tap("ReviveButton");

        // Health and impetra are restored during the tap itself, before the next frame loads the
        // scene.
        Assert.Equal(health, loadout.playerHealth);
        Assert.Equal(6, loadout.playerImpetra);
        var report = (LevelCompleteArgs)Assert.Single(used);
        Assert.Equal((false, 2, 4), (report.levelWon, report.regionNumber, report.levelNumber));
        Assert.Contains("Reviving!", _g.Host.Lines);
        _g.Headless.RunFrame();
        // The battle reloads under its own name, so the count is what proves that a load took
        // place.
        Assert.Equal(loads + 1, _g.Game.Scenes.LoadCount);
        Assert.Equal(MainMenu.BattleScene, _g.Game.Scenes.ActiveScene);
        // The reloaded scene's screen is a fresh one, hidden, and the old countdown no longer runs.
        _g.Headless.RunSeconds(12f);
        // Twelve seconds outlast the eleven that an untouched countdown needs to decline.
        Assert.Empty(completes);
        Assert.DoesNotContain(turns, t => ((SendObjectEventArgs<ITurnEvent>)t).value is GameOverTurn);
    }

    [Fact]
    public void Declining_ends_the_run_once()
    {
        var completes = _g.Watch(E.ReviveScreenComplete, typeof(NoEventArgs));
        var used = _g.Watch(E.ReviveUsed, typeof(LevelCompleteArgs));
        var turns = _g.Watch(E.RegisterTurn, typeof(SendObjectEventArgs<ITurnEvent>));
        Show();
        _g.Tap("DeclineButton");
        // Runs past the moment when the countdown would have declined by itself, so a timer left
        // running would show up as a second completion.
        _g.Headless.RunSeconds(12f);
        Assert.Single(completes);
        Assert.Single(turns, t => ((SendObjectEventArgs<ITurnEvent>)t).value is GameOverTurn { playerWon: false });
        Assert.Empty(used);
    }

    [Fact]
    public void A_revive_asked_while_away_waits_for_the_focus_and_happens_once()
    {
        var used = _g.Watch(E.ReviveUsed, typeof(LevelCompleteArgs));
        Show();
        _g.Saves.paused = true;
        _g.Game.MakeCurrent();
        // Called directly and twice, to show that repeated requests while paused leave one
        // listener waiting and not two.
        _g.Revive!.Revive();
        _g.Revive.Revive();
        Assert.Contains("Waiting for game to be resumed before reviving..", _g.Host.Lines);
        Assert.Equal(1, EventManager.instance!.ListenerCount(E.ResumeGameFromSleep));
        Assert.Empty(used);

        // The pause flag is cleared before the event is published, so the waiting revive finds the
        // game running.
        _g.Saves.paused = false;
        _g.Publish(E.ResumeGameFromSleep, new NoEventArgs());
        _g.Publish(E.ResumeGameFromSleep, new NoEventArgs());

        Assert.Single(used);
        // The listener removes itself once used, which is why the second resume revives nobody.
        Assert.Equal(0, EventManager.instance.ListenerCount(E.ResumeGameFromSleep));
    }
}
