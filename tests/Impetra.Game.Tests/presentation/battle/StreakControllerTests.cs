/*
 * Exercises the kill streak through the event bus: defeats, player hits and turn changes go in,
 * and the streak panel, the saved statistics and the published rewards are checked afterwards.
 * StreakScene wires the save controller, database, bus, statistics component and panel together,
 * then records the events that come out. Tests obtain a scene through S, which has not yet had its
 * set-up turn, or through Started, which publishes that turn and can edit the saves beforehand.
 * Publishing takes effect without a frame, while slides, blinking and text scaling need Frames to
 * advance.
 */
using System.Globalization;
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Streaks;

/// <summary>
/// A battle-scene stand-in for the kill streak: a bus, the content registry, the save controller's statistics kept by
/// the real statistics component, and the streak panel as the battle screen builds it. Defeats, hits and turn
/// changes are published as the combatants and the turn system publish them; every streak event is recorded in order.
/// </summary>
public sealed class StreakScene : IDisposable
{
    /// <summary>
    /// Owns everything the scene builds, so disposing the scene comes down to disposing this host.
    /// </summary>
    private readonly ControllerHost _host = new();

    /// <summary>
    /// The order matters: saves and database come first, then the caller's edits, then the bus, the
    /// statistics component and the panel, and one frame to start them. The recorders subscribe
    /// last, so anything published while the panel starts is not in the lists, whereas everything
    /// from the set-up turn onwards is.
    /// </summary>
    public StreakScene(Action<SaveLoadController>? beforeStart = null)
    {
        Saves = _host.Start();
        _host.Foundation.Add<DatabaseController>("db");
        // Runs before the statistics component and the panel exist, so a streak written here is
        // what they find when they load, just as with a saved game.
        beforeStart?.Invoke(Saves);
        Bus = _host.Foundation.Add<EventManager>("bus");
        _host.Foundation.Add<PlayerStatsUpdateComponent>("stats");
        _host.Host.MakeCurrent();
        var canvas = UIFactory.CreateCanvas("Screen", 10).Rect();
        Streak = StreakPanel.Build(_host.Host, canvas);
        _host.Foundation.Headless.RunFrame();
        // The format always writes a sign and one decimal, so 0.5 becomes "+0.5" and its undoing
        // "-0.5"; the invariant culture keeps the decimal point on every machine.
        Bus.SubscribeToEvent(E.ModifyGoldMod, typeof(SendObjectEventArgs<float>),
            e => Events.Add("gold " + ((SendObjectEventArgs<float>)e).value.ToString("+0.0;-0.0", CultureInfo.InvariantCulture)));
        Bus.SubscribeToEvent(E.GainMaxImpetra, typeof(SendObjectEventArgs<int>), e => Events.Add("impetra " + ((SendObjectEventArgs<int>)e).value));
        Bus.SubscribeToEvent(E.GainMaxHealth, typeof(SendObjectEventArgs<int>), e => Events.Add("health " + ((SendObjectEventArgs<int>)e).value));
        // Repeated pairs are kept, because some tests check that the same state is published
        // twice.
        Bus.SubscribeToEvent(E.StreakUpdated, typeof(StreakUpdateArgs), e =>
            Updates.Add((((StreakUpdateArgs)e).currentStreak, ((StreakUpdateArgs)e).currentCountdown)));
        Bus.SubscribeToEvent(E.PopupTextForCharacter, typeof(DisplayPopupTextForCharacterEventArgs), e =>
        {
            var p = (DisplayPopupTextForCharacterEventArgs)e;
            Popups.Add((p.characterID, p.textToDisplay, p.hover));
        });
    }

    public SaveLoadController Saves { get; }
    public EventManager Bus { get; }
    public StreakController Streak { get; }
    public IEnumerable<string> LogLines => _host.Foundation.Lines;
    public List<string> Events { get; } = [];
    public List<(int streak, int countdown)> Updates { get; } = [];
    public List<(int id, string text, bool hover)> Popups { get; } = [];
    public PlayerStats Stats => Saves.playerStats;

    public SlidingPanelComponent Panel => Streak.slidingPanelComponent!;

    public void Dispose() => _host.Dispose();

    public void Frames(int n) => _host.Foundation.Headless.RunFrames(n);

    /// <summary>
    /// Only the type of the turn travels in the event; no turn object is created, so the turn's own
    /// logic does not run.
    /// </summary>
    public void Turn<T>() where T : ITurnEvent => Bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(T)));

    public void Kill(int id = 7) => Bus.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(id));

    /// <summary>
    /// Gives every defeat its own id, counting up from 100, so Kills(3) reports 100, 101 and 102.
    /// </summary>
    public void Kills(int n)
    {
        for (var i = 0; i < n; i++) Kill(100 + i);
    }

    public void HealthHit(int id) => Bus.TriggerEvent(E.PlayerTookHealthDamage, new SendObjectEventArgs<int>(id));

    public string CountText => Streak.streakText!.Text;

    /// <summary>
    /// One character per dot, "o" when the image carries the dot's active sprite. A countdown of 2
    /// therefore reads "oo..".
    /// </summary>
    public string Dots => string.Concat(Streak.streakDots.Select(d => d.image!.Sprite == d.activeSprite ? "o" : "."));

    public IEnumerable<float> DotAlphas => Streak.streakDots.Select(d => d.image!.Alpha);

    /// <summary>
    /// Compares positions exactly, so a panel caught halfway through its slide counts as neither
    /// shown nor hidden.
    /// </summary>
    public bool PanelShown => Panel.rect!.AnchoredPosition == Panel.ShownPosition();

    public bool PanelHidden => Panel.rect!.AnchoredPosition == Panel.HiddenPosition();
}

public sealed class StreakControllerTests : IDisposable
{
    private static readonly string ImpetraLight = Constants.IconStrings.impetraIconString.lightIcon;
    private static readonly string HealthLight = Constants.IconStrings.healthIconString.lightIcon;
    private static readonly string ImpetraDark = Constants.IconStrings.impetraIconString.darkIcon;
    private static readonly string HealthDark = Constants.IconStrings.healthIconString.darkIcon;

    private StreakScene? _scene;

    /// <summary>
    /// Builds the scene on first use, without a set-up turn and with untouched saves. Dispose
    /// releases only the scene held in _scene, so a test uses either this or a single call to
    /// Started first.
    /// </summary>
    private StreakScene S => _scene ??= new StreakScene();

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// Storing the scene in _scene lets S return the same one afterwards. The set-up turn is
    /// published after the recorders are attached, so rewards reapplied by it show up in Events.
    /// </summary>
    private StreakScene Started(Action<SaveLoadController>? before = null)
    {
        _scene = new StreakScene(before);
        _scene.Turn<GameSetupTurn>();
        return _scene;
    }

    [Fact]
    public void The_panel_stays_away_until_the_level_is_set_up_and_then_shows_only_while_a_streak_runs()
    {
        S.Kill();
        // Before the set-up turn the count changes but the panel does not move.
        Assert.Equal("1x", S.CountText);
        Assert.True(S.PanelHidden);
        // Returns the streak to zero, so the set-up turn that follows finds nothing to show.
        S.HealthHit(Constants.PlayerID);

        S.Turn<GameSetupTurn>();
        Assert.True(S.PanelHidden);
        S.Kill();
        // No frame runs between the defeat and this check: the panel is in place at once, whereas
        // hiding it below is given 15 frames.
        Assert.True(S.PanelShown);
        S.HealthHit(Constants.PlayerID);
        S.Frames(15);
        Assert.True(S.PanelHidden);
    }

    [Fact]
    public void Every_defeat_raises_the_streak_and_sets_the_countdown_back_to_four()
    {
        var s = Started();
        s.Kill();
        s.Turn<PlanningTurn>();
        s.Turn<PlanningTurn>();
        // The defeat set the countdown to 4 and two planning turns took it to 2, so two dots
        // remain lit.
        Assert.Equal("oo..", s.Dots);
        s.Kill();
        // The player's own death is no defeat.
        s.Kill(Constants.PlayerID);

        // The second defeat jumps from 2 straight back to 4. The player's own death adds no entry
        // at all, which is why the list stops at four.
        Assert.Equal([(1, 4), (1, 3), (1, 2), (2, 4)], s.Updates);
        Assert.Equal((2, 4, 2), (s.Stats.currentStreak, s.Stats.currentStreakCooldown, s.Stats.currentGameMaxStreak));
        Assert.Equal(("2x", "oooo"), (s.CountText, s.Dots));
        Assert.True(s.PanelShown);
    }

    /// <summary>
    /// The shop and character turns leave no entry in Updates. Planning turns step the countdown 4,
    /// 3, 2, 1, 0; reaching 0 is published with the streak still at 1, and then the ending
    /// publishes (0, 0).
    /// </summary>
    [Fact]
    public void The_fourth_planning_turn_after_the_last_defeat_ends_the_streak_and_shop_turns_do_not_count()
    {
        var s = Started();
        s.Kill();
        s.Turn<ShopTurn>();
        s.Turn<CharacterTurn>();
        for (var i = 0; i < 3; i++) s.Turn<PlanningTurn>();
        Assert.Equal(1, s.Streak.currentStreak);
        s.Turn<PlanningTurn>();

        Assert.Equal([(1, 4), (1, 3), (1, 2), (1, 1), (1, 0), (0, 0)], s.Updates);
        // Ending the streak empties the current values but keeps the best streak of the game at 1.
        Assert.Equal((0, 0, 1), (s.Stats.currentStreak, s.Stats.currentStreakCooldown, s.Stats.currentGameMaxStreak));
        Assert.Equal((Constants.PlayerID, "1 streak!\n", true), Assert.Single(s.Popups));
        // With no streak a planning turn counts on below zero and publishes twice.
        s.Updates.Clear();
        s.Turn<PlanningTurn>();
        Assert.Equal([(0, -1), (0, -1)], s.Updates);
        // Still only the popup from the real ending: a streak of zero that runs out shows no text.
        Assert.Single(s.Popups);
    }

    [Fact]
    public void At_the_last_countdown_step_the_dots_blink_and_a_defeat_stops_them_with_all_four_lit()
    {
        var s = Started();
        s.Kill();
        // Three planning turns bring the countdown from 4 to 1, the step at which blinking begins.
        for (var i = 0; i < 3; i++) s.Turn<PlanningTurn>();
        Assert.Equal("o...", s.Dots);
        s.Frames(4);
        Assert.All(s.DotAlphas, a => Assert.True(a < 1f));

        s.Kill();
        Assert.Equal("oooo", s.Dots);
        Assert.All(s.DotAlphas, a => Assert.Equal(1f, a));
        // Running more frames after the defeat shows that the blink has really stopped; a mere
        // reset of the alpha would fade again here.
        s.Frames(4);
        Assert.All(s.DotAlphas, a => Assert.Equal(1f, a));
    }

    [Fact]
    public void Only_health_damage_to_the_player_ends_the_streak_and_without_a_streak_it_shows_nothing()
    {
        var s = Started();
        // A hit without a streak still publishes (0, 0), but produces no popup.
        s.HealthHit(Constants.PlayerID);
        Assert.Equal([(0, 0)], s.Updates);
        Assert.Empty(s.Popups);

        s.Kills(2);
        // Damage to character 55, who is not the player, must leave the streak at 2.
        s.HealthHit(55);
        Assert.Equal(2, s.Streak.currentStreak);
        s.HealthHit(Constants.PlayerID);

        Assert.Equal(0, s.Streak.currentStreak);
        Assert.Equal(("0x", 2), (s.CountText, s.Stats.currentGameMaxStreak));
        Assert.Equal("2 streak!\n", Assert.Single(s.Popups).text);
    }

    [Fact]
    public void The_count_grows_with_the_streak_and_settles_back_to_its_resting_size()
    {
        var s = Started();
        s.Kills(5);
        // The text is enlarged by the defeats themselves, so the first check needs no frame.
        var count = s.Streak.streakText!.Transform;
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), count.LocalScale);
        // Held for 0.2 s, then back over 0.1 s.
        s.Frames(6);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), count.LocalScale);
        // Together with the six frames before, this outlasts both the hold and the shrink.
        s.Frames(30);
        Assert.Equal(new Vector3(1f, 1f, 1f), count.LocalScale);
    }

    /// <summary>
    /// A streak of <c>kills</c> and then a hit: the rewards applied on the way up, the preview at the top, what the
    /// end takes off and grants (in order), and the popup's reward lines.
    /// </summary>
    public static TheoryData<int, string, string, string, string> Rewards => new()
    {
        { 2, "", "", "", "" },
        { 3, "gold +0.5", "", "gold -0.5", "" },
        { 5, "gold +0.5", "{I} ", "gold -0.5|impetra 2", "+2{i}\n" },
        { 12, "gold +0.5|gold +0.5", "{I} {H} ", "gold -0.5|impetra 2|gold -0.5|health 3", "+2{i}\n+3{h}\n" },
        { 15, "gold +0.5|gold +0.5|gold +0.5", "{I} {H} {I} ", "gold -0.5|impetra 2|gold -0.5|health 3|gold -0.5|impetra 3", "+5{i}\n+3{h}\n" },
        { 30, "gold +0.5|gold +0.5|gold +0.5", "{I} {H} {I} {H} {I} ",
            "gold -0.5|impetra 2|gold -0.5|health 3|gold -0.5|impetra 3|health 4|impetra 5", "+10{i}\n+7{h}\n" },
    };

    /// <summary>
    /// Gold is applied as soon as its value is reached, while impetra and health only add an icon
    /// to the preview and are paid out at the end. The ending walks the rewards in the order they
    /// were reached, so gold removals and grants alternate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void Rewards_apply_on_reaching_their_value_and_the_end_of_the_streak_undoes_and_grants_them(
        int kills, string onTheWay, string preview, string atTheEnd, string rewardLines)
    {
        var s = Started();
        s.Kills(kills);
        Assert.Equal(onTheWay, string.Join("|", s.Events));
        Assert.Equal(Icons(preview), s.Streak.rewardPreviewString);
        Assert.Equal(Icons(preview), s.Streak.rewardPreview!.Text);

        // Drops the rewards from the way up, so the next comparison sees only what the ending
        // publishes.
        s.Events.Clear();
        s.HealthHit(Constants.PlayerID);

        Assert.Equal(atTheEnd, string.Join("|", s.Events));
        // The popup adds up grants of one kind: after 30 defeats, impetra 2, 3 and 5 become one
        // "+10" line and health 3 and 4 become "+7".
        Assert.Equal(kills + " streak!\n" + Icons(rewardLines), Assert.Single(s.Popups).text);
        Assert.Equal("", s.Streak.rewardPreview!.Text);
    }

    /// <summary>
    /// Replace is case-sensitive, so upper-case marks become the light icons of the preview and
    /// lower-case ones the dark icons of the popup.
    /// </summary>
    private static string Icons(string text) =>
        text.Replace("{I}", ImpetraLight).Replace("{H}", HealthLight).Replace("{i}", ImpetraDark).Replace("{h}", HealthDark);

    [Fact]
    public void A_streak_loaded_with_the_next_level_applies_its_gold_again_and_rebuilds_the_preview_without_granting()
    {
        var s = Started(saves => (saves.playerStats.currentStreak, saves.playerStats.currentStreakCooldown) = (8, 2));
        Assert.Equal("gold +0.5|gold +0.5", string.Join("|", s.Events));
        Assert.Equal(ImpetraLight + " ", s.Streak.rewardPreview!.Text);
        Assert.Equal(("8x", "oo..", 2), (s.CountText, s.Dots, s.Streak.countdown));
        Assert.True(s.PanelShown);
        // Restoring a streak publishes no update; the recorded gold events are the only sign of it
        // on the bus.
        Assert.Empty(s.Updates);

        // The streak goes on from 8: reaching 10 adds its icon and the end grants what 5 and 10 give.
        s.Kills(2);
        s.HealthHit(Constants.PlayerID);
        Assert.Equal("10 streak!\n+2" + ImpetraDark + "\n+3" + HealthDark + "\n", Assert.Single(s.Popups).text);
    }

    /// <summary>
    /// The saved level state names the same region and level as the progress, so the level counts
    /// as resumed and the countdown goes from 1 to 2. The first planning turn then leaves 1 and the
    /// streak lives; the second reaches 0 and ends it.
    /// </summary>
    [Fact]
    public void A_resumed_level_gives_the_streak_one_more_planning_turn()
    {
        var s = Started(saves =>
        {
            (saves.levelProgress.regionNumber, saves.levelProgress.levelNumber) = (1, 2);
            (saves.levelState.levelType, saves.levelState.regionNumber, saves.levelState.levelNumber) = (LevelModel.LevelType.Enemy, 1, 2);
            (saves.playerStats.currentStreak, saves.playerStats.currentStreakCooldown) = (2, 1);
        });

        Assert.Equal(2, s.Streak.countdown);
        Assert.Contains("Loading game with streak: increasing countdown to 2", s.LogLines);
        s.Turn<PlanningTurn>();
        Assert.Equal(2, s.Streak.currentStreak);
        s.Turn<PlanningTurn>();
        Assert.Equal(0, s.Streak.currentStreak);
    }

    /// <summary>
    /// Here the level state still describes level 1 while the progress stands at level 2, so this
    /// is a new level and the countdown of 1 is left alone.
    /// </summary>
    [Fact]
    public void A_level_not_resumed_keeps_the_countdown_it_was_left_with()
    {
        var s = Started(saves =>
        {
            (saves.levelProgress.regionNumber, saves.levelProgress.levelNumber) = (1, 2);
            (saves.levelState.levelType, saves.levelState.regionNumber, saves.levelState.levelNumber) = (LevelModel.LevelType.Enemy, 1, 1);
            (saves.playerStats.currentStreak, saves.playerStats.currentStreakCooldown) = (2, 1);
        });

        Assert.Equal(1, s.Streak.countdown);
        Assert.DoesNotContain(s.LogLines, l => l.StartsWith("Loading game with streak", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_run_reloads_the_emptied_streak_from_the_statistics()
    {
        var s = Started();
        s.Kills(4);
        s.Stats.ResetStatsForNewGame();
        // The statistics were emptied directly, so this event is what makes the controller read
        // them again.
        s.Bus.TriggerEvent(E.ReloadPlayerPrefs, new NoEventArgs());

        Assert.Equal((0, "0x", ""), (s.Streak.currentStreak, s.CountText, s.Streak.rewardPreview!.Text));
        // The countdown stays as it was stored.
        Assert.Equal(4, s.Streak.countdown);
    }
}
