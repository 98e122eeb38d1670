/*
 * Checks how a turn's combat events become a style score, and how a record decides which turn's
 * clip to keep. The constructor puts an event bus on a test host, initializes the scorer and opens
 * a turn for the player, so a test only has to raise events and read the totals or the final
 * score. xUnit builds a new instance for each test, so no totals carry over between them. The clip
 * test uses neither bus nor scorer: it offers clips straight to a record and watches which ones
 * are released.
 */
using Impetra.Engine.Capture;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Services;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Services;

/// <summary>The turn's style score from the combat events on a scene's bus, and which turn's clip the record keeps.</summary>
public sealed class BestTurnScoringTests : IDisposable
{
    private const int Player = 1000;
    private const int Enemy = 7;
    private readonly FoundationHost _host = new();
    private readonly EventManager _bus;
    private readonly TurnStyleScorer _scorer = new();

    public BestTurnScoringTests()
    {
        _bus = _host.Add<EventManager>("bus");
        _scorer.Initialize();
        _scorer.StartTurn(Player);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Target ids run from 1 to the count, so a count of 0 sends an attack with an empty target
    /// list.
    /// </summary>
    private void Attack(int attacker, int targets, int damage, int impetra, bool blunt = false, bool start = true) =>
        _bus.TriggerEvent(E.AttackInitiated, new AttackEventArgs(start, attacker, Enumerable.Range(1, targets).ToList(),
            AttackActionTypes.Weapon.Sword, damage, impetra, 1, blunt, false, false, false, null, null));

    [Theory]
    // targets, damage, cost, blunt -> damage count, impetra dealt, impetra used
    [InlineData(1, 10, 2, false, 10, 0, 2)]
    [InlineData(4, 10, 2, false, 10, 0, 2)]
    [InlineData(5, 10, 2, false, 20, 0, 2)]
    [InlineData(9, 10, 2, false, 30, 0, 2)]
    [InlineData(1, 7, 3, true, 0, 7, 3)]
    [InlineData(0, 10, 3, false, 0, 0, 0)]
    public void A_players_hit_counts_one_share_of_damage_for_every_started_group_of_four_targets(
        int targets, int damage, int cost, bool blunt, double dealt, double impetraDealt, int used)
    {
        // Shares are the target count divided by four, rounded up: 5 targets give 2 shares, 20
        // damage. A blunt hit moves its damage to the impetra dealt, and with no targets even the
        // cost is not counted.
        Attack(Player, targets, damage, cost, blunt);

        Assert.Equal((dealt, impetraDealt, used), (_scorer.totalDamage, _scorer.totalImpetraDealt, _scorer.totalImpetraUsed));
    }

    [Fact]
    public void Only_the_players_own_hits_chains_relics_and_breaks_count_and_they_weigh_into_the_score()
    {
        Attack(Enemy, 1, 50, 5);
        Attack(Player, 1, 50, 5, start: false);
        _bus.TriggerEvent(E.AttackChained, new AttackChainedArgs(Enemy, AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Sword));
        _bus.TriggerEvent(E.RelicTriggered, new SendObjectEventArgs<int>(Enemy));
        _bus.TriggerEvent(E.AttackBrokeEnemy, new SendObjectEventArgs<int>(Enemy));
        Assert.Equal(0, _scorer.EndTurnAndComputeScore());

        // No new turn is started here, so these hits count only because computing the score above
        // left the player's turn in place.
        Attack(Player, 2, 4, 1);
        Attack(Player, 1, 3, 2, blunt: true);
        _bus.TriggerEvent(E.AttackChained, new AttackChainedArgs(Player, AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Axe));
        _bus.TriggerEvent(E.RelicTriggered, new SendObjectEventArgs<int>(Player));
        _bus.TriggerEvent(E.RelicTriggered, new SendObjectEventArgs<int>(Player));
        _bus.TriggerEvent(E.AttackBrokeEnemy, new SendObjectEventArgs<int>(Player));

        // 4 damage + 1.5 a chain + 2 x 1.25 relics + 3 impetra used + 3 impetra dealt + 3 a break
        Assert.Equal(4 + 1.5 + 2.5 + 3 + 3 + 3, _scorer.EndTurnAndComputeScore(), 9);
        // Starting a turn clears the 17 points gathered above; otherwise the next score would not
        // be 0.
        _scorer.StartTurn(Enemy);
        Assert.Equal(0, _scorer.EndTurnAndComputeScore());
    }

    [Fact]
    public void A_released_scorer_hears_nothing_more()
    {
        // The player's turn is still open, so the 0 below can come only from the release.
        _scorer.Release();
        Attack(Player, 1, 10, 1);
        Assert.Equal(0, _scorer.EndTurnAndComputeScore());
    }

    private static FrameClip Clip() => FrameClip.FromFrames(1, 1, 10, [new byte[4]]);

    [Fact]
    public void The_record_keeps_a_turn_scoring_at_least_its_truncated_best_and_lets_the_others_go()
    {
        var record = GIFCaptureStatsSaveLoad.Create();
        var first = Clip();
        // A score of 0 is enough for an empty record, since only a score below the best is
        // refused.
        Assert.True(record.Offer(first, 0));
        Assert.Same(first, record.TopFrames);

        var better = Clip();
        Assert.True(record.Offer(better, 12.8));
        Assert.True(first.IsReleased);
        Assert.Equal(12, record.topScore);

        // 12.3 is not below the kept 12: it replaces the clip, and the best stays 12.
        var equal = Clip();
        Assert.True(record.Offer(equal, 12.3));
        Assert.True(better.IsReleased);
        Assert.Equal(12, record.topScore);

        var worse = Clip();
        // 11.9 is below the kept 12. The record releases a refused clip as well, so a caller must
        // not use a clip after offering it unless it was kept.
        Assert.False(record.Offer(worse, 11.9));
        Assert.True(worse.IsReleased);
        Assert.Same(equal, record.TopFrames);

        record.Reset();
        Assert.True(equal.IsReleased);
        Assert.Null(record.TopFrames);
        Assert.Equal(0, record.topScore);
    }
}
