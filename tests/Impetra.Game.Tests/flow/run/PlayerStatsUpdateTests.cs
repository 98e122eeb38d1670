/*
 * Tests the component that turns bus events into changes of the player's deck, relics, gold,
 * attack counts and streaks. The constructor starts the save controller, adds the bus and the
 * component, and runs one frame. Each test then publishes events and checks the save controller's
 * models, or sends a request whose payload is a callback and checks the value handed back. The
 * host is built anew for each test, since xUnit creates an instance per test, so no counts carry
 * over.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

/// <summary>The battle scene's statistics component, driven over the bus against the save controller's models.</summary>
public sealed class PlayerStatsUpdateTests : IDisposable
{
    private readonly ControllerHost _host = new();
    private readonly EventManager _bus;
    private readonly global::Impetra.Game.Progression.SaveLoadController _saves;

    /// <summary>
    /// The save controller comes first because its models are what the component changes. The frame
    /// at the end lets the added components start; an event published before that could find no
    /// subscriber.
    /// </summary>
    public PlayerStatsUpdateTests()
    {
        _saves = _host.Start();
        _bus = _host.Foundation.Add<EventManager>("bus");
        _host.Foundation.Add<PlayerStatsUpdateComponent>("stats");
        _host.Foundation.Headless.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The args type follows from T and has to match what the subscriber expects. Request callbacks
    /// therefore name T in full, as a lambda with untyped parameters gives the compiler nothing to
    /// infer it from.
    /// </summary>
    private void Publish<T>(E type, T value) => _bus.TriggerEvent(type, new SendObjectEventArgs<T>(value));

    /// <summary>
    /// The tests vary the block state and the targets; the other values of the attack are fixed and
    /// play no part in the expected counts.
    /// </summary>
    private static AttackResultArgs Result(PlayerBlockComponent.BlockState state, params int[] targets) =>
        new(state, new AttackEventArgs(true, 5, [.. targets], AttackActionTypes.Weapon.Enemy, 3, 0, 4, false, false, false, false, null, null), false);

    [Fact]
    public void Deck_changes_reach_the_loadout_and_removing_a_card_not_held_changes_nothing()
    {
        Publish(E.AddNewActionToPlayerLoadout, 24);
        Publish(E.RemoveActionFromPlayerLoadout, 0);
        Publish(E.RemoveActionFromPlayerLoadout, 77);

        // Card 24 was added at the end and card 0 is gone. Card 77 was not held, so it leaves an
        // error in the log and no change here.
        Assert.Equal([1, 24], _saves.playerLoadout.playerDeck);
        Assert.Contains(_host.Foundation.Lines, l => l.Contains("Player has added id 24 from deck"));
        Assert.Contains(_host.Foundation.Log, l => l.kind == LogKind.Error && l.text.Contains("Cannot remove id 77 from player deck, player does not own it"));
    }

    [Fact]
    public void Relics_given_and_removed_change_the_player_records_ids_and_the_requests_see_them()
    {
        // A relic is given as a whole model but removed by its id, and the player record keeps ids
        // alone.
        Publish(E.GivePlayerRelic, new RelicModel(14, 0, 1, "Iron Apple", "", "", -1, 0, false, []));
        Publish(E.GivePlayerRelic, new RelicModel(27, 0, 1, "Cloak", "", "", -1, 0, false, []));
        Publish(E.RemovePlayerRelic, 14);
        List<int>? reported = null;
        // The callback runs inside the publish call, so the answer can be read right after it;
        // without an answer the list would stay null.
        Publish<Action<List<int>>>(E.RequestAllRelicIDs, ids => reported = ids);

        Assert.Equal([27], _saves.playerLoadout.playerModel.relicIds);
        Assert.Equal([27], reported);
        Assert.Contains("Removing relic: 14 from player relics", _host.Foundation.Lines);
    }

    [Fact]
    public void Gold_held_and_gold_gained_are_reported_apart()
    {
        Publish(E.ModifyPlayerGold, 90);
        Publish(E.TotalGoldGained, 30);
        Publish(E.TotalGoldGained, 12);
        // Starting at -1 tells a request that got no answer from one answered with zero.
        int held = -1, gained = -1, impetra = -1;
        _bus.TriggerEvent(E.RequestPlayerGold, new PlayerGoldRequestArgs(g => held = g));
        _bus.TriggerEvent(E.RequestTotalGold, new PlayerGoldRequestArgs(g => gained = g));
        Publish<Action<int>>(E.RequestPlayerImpetra, i => impetra = i);

        // Gold gained adds up, 30 + 12 = 42, and leaves the 90 held as it was. No event here sets
        // the impetra, so the 10 is what the host starts with.
        Assert.Equal((90, 42, 10), (held, gained, impetra));
        Assert.Equal(90, _saves.playerLoadout.playerGold);
    }

    /// <summary>
    /// An attack counts when the player is among its targets, in any place, and raises the one
    /// counter that fits the block state. The last case hits 7 and 8 but not the player, so all
    /// three stay at zero.
    /// </summary>
    public static TheoryData<PlayerBlockComponent.BlockState, int[], (int hit, int parried, int blocked)> Attacks => new()
    {
        { PlayerBlockComponent.BlockState.None, [Constants.PlayerID], (1, 0, 0) },
        { PlayerBlockComponent.BlockState.Parry, [7, Constants.PlayerID], (0, 1, 0) },
        { PlayerBlockComponent.BlockState.Block, [Constants.PlayerID], (0, 0, 1) },
        { PlayerBlockComponent.BlockState.None, [7, 8], (0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void Attacks_on_the_player_count_by_their_judgement(PlayerBlockComponent.BlockState state, int[] targets, (int, int, int) counts)
    {
        _bus.TriggerEvent(E.AttackResult, Result(state, targets));

        var s = _saves.playerStats;
        Assert.Equal(counts, (s.currentTimesHit, s.currentTimesParried, s.currentTimesBlocked));
    }

    [Fact]
    public void The_parry_share_is_not_answered_before_the_first_attack_on_the_player()
    {
        var answers = new List<float>();
        // No attack has been counted yet, so there is no share to give and the callback must not
        // be called.
        Publish<Action<float>>(E.RequestCurrentParryPercentage, answers.Add);
        _bus.TriggerEvent(E.AttackResult, Result(PlayerBlockComponent.BlockState.Parry, Constants.PlayerID));
        _bus.TriggerEvent(E.AttackResult, Result(PlayerBlockComponent.BlockState.None, Constants.PlayerID));
        Publish<Action<float>>(E.RequestCurrentParryPercentage, answers.Add);

        // One parry in two attacks gives 0.5. The single entry also shows that the first request
        // went unanswered.
        Assert.Equal([0.5f], answers);
    }

    [Fact]
    public void The_streak_keeps_its_longest_run_and_the_score_reads_the_run()
    {
        _bus.TriggerEvent(E.StreakUpdated, new StreakUpdateArgs(5, 3));
        // The shorter streak replaces the current streak and the cooldown but leaves the longest
        // at 5.
        _bus.TriggerEvent(E.StreakUpdated, new StreakUpdateArgs(2, 1));
        // A lost game must not raise the number of games won; the won one after it brings that to
        // 1.
        Publish(E.GameComplete, false);
        Publish(E.GameComplete, true);
        // Twelve levels leave room for ten wins without reaching the end of the list.
        _saves.levelProgress.InitializeLevels(Enumerable.Range(0, 12).Select(i => (1, i)).ToList());
        for (var i = 0; i < 10; i++) _saves.levelProgress.BeatLevel();
        // Three parries and the nine hits below make twelve attacks, a parry share of a quarter,
        // which is worth 15 of the 60 level points.
        for (var i = 0; i < 3; i++) _bus.TriggerEvent(E.AttackResult, Result(PlayerBlockComponent.BlockState.Parry, Constants.PlayerID));
        for (var i = 0; i < 9; i++) _bus.TriggerEvent(E.AttackResult, Result(PlayerBlockComponent.BlockState.None, Constants.PlayerID));
        // A third of 100 counts as 33, the fraction dropped, which brings the expected score to
        // 128.
        Publish(E.ModifyPlayerGold, 100);
        int max = -1, score = -1;
        Publish<Action<int>>(E.RequestMaxStreak, m => max = m);
        Publish<Action<int>>(E.RequestFinalScore, s => score = s);

        var stats = _saves.playerStats;
        Assert.Equal((2, 5, 1, 1), (stats.currentStreak, stats.currentGameMaxStreak, stats.currentStreakCooldown, stats.numGamesWon));
        Assert.Equal(5, max);
        // 6 x 10 levels, a quarter of that for the parries, 4 x 5 for the streak and a third of the gold.
        Assert.Equal(60 + 15 + 20 + 33, score);
    }
}
