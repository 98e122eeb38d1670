/*
 * Checks how gold earned in a run travels from a kill to the total on screen, on a stage that
 * steps frames by hand. A kill makes the spawner burst coins at the enemy's last reported
 * position; they fly to the player, and the last one to land publishes the grant. The controller
 * then applies the gold modifier, adds the gain to the total and publishes both, which the total
 * and change labels show. Two further tests check the curve maths alone, for the burst arc and the
 * spherical interpolation. Order matters throughout: positions, modifiers and the spawner switch
 * must be published before the kill they are to affect.
 */
using System.Numerics;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Economy;

public sealed class RunGoldTests
{
    /// <summary>Runs frames until the kill gold is granted, at most <paramref name="seconds"/>; the frames it took.</summary>
    private static int UntilGranted(CoinStage stage, float seconds)
    {
        // Grants made before the call are left out, so a stage that has already paid can be
        // measured again.
        var before = stage.Count(E.GivePlayerGoldFromDefeatingEnemy);
        for (var frame = 1; frame <= seconds / CoinStage.Step; frame++)
        {
            stage.Frame();
            if (stage.Count(E.GivePlayerGoldFromDefeatingEnemy) > before) return frame;
        }
        // A timeout gives -1, which fails both the range check and the greater-than-zero check of
        // the callers.
        return -1;
    }

    [Fact]
    public void A_kill_bursts_three_coins_that_fly_to_the_player_and_the_last_to_land_grants_eight_gold()
    {
        using var stage = new CoinStage();

        stage.Kill(CoinStage.EnemyId);
        // Half a second is long enough for the burst to finish and too short for a coin to land,
        // so the coins are seen in flight with no gold event yet.
        stage.Seconds(0.5f);
        var coins = stage.FlyingCoins();
        Assert.Equal(3, coins.Count);
        // Out over the enemy after the burst, within the burst radius.
        Assert.All(coins, c => Assert.InRange(Vector3.Distance(c.Transform.Position, CoinStage.EnemyAt), 0.4f, 1.2f));
        Assert.Empty(stage.Events);

        var frames = UntilGranted(stage, 1f);

        Assert.InRange(frames, 1, 18);
        Assert.Empty(stage.FlyingCoins());
        // Landed coins are returned to the pool and the spawner's count of coins in flight drops
        // back to zero; a coin lost on the way would show in either number.
        Assert.Equal(3, stage.Pool.InactiveCount);
        Assert.Equal(0, stage.Spawner.coinCounter);
        // The grant, the new total, then the gain; the controller's own echo of the total shows no second change.
        Assert.Equal([E.GivePlayerGoldFromDefeatingEnemy, E.ModifyPlayerGold, E.TotalGoldGained], stage.Events.Select(e => e.type));
        Assert.Equal([8], stage.Ints(E.ModifyPlayerGold));
        Assert.Equal([8], stage.Ints(E.TotalGoldGained));
        Assert.Equal(("8", "+8"), (stage.Total, stage.Change));
    }

    [Fact]
    public void The_change_label_hides_three_seconds_after_the_latest_change()
    {
        using var stage = new CoinStage();
        // Change reads as null while the label is hidden.
        Assert.Null(stage.Change);

        stage.Publish(E.GivePlayerGold, new SendObjectEventArgs<int>(5));
        stage.Seconds(2f);
        Assert.Equal("+5", stage.Change);
        // A second change restarts the wait.
        stage.Publish(E.GivePlayerGold, new SendObjectEventArgs<int>(4));
        // This is 4.9 seconds after the first change but 2.9 after the second, so the label is
        // still up only if the wait restarted. The 0.2 seconds below take it to 3.1 and past the
        // limit.
        stage.Seconds(2.9f);
        Assert.Equal(("9", "+4"), (stage.Total, stage.Change));
        stage.Seconds(0.2f);
        Assert.Null(stage.Change);
        Assert.Equal("9", stage.Total);
    }

    /// <summary>
    /// The change is the new total less the old one: 20 after 50 reads -30, 25 after 10 reads +15.
    /// The first grant starts from zero, so it leaves +40 on the label in the last row, and an
    /// equal total does not overwrite it with +0.
    /// </summary>
    [Theory]
    // gold before, total published (a purchase), total shown, change shown
    [InlineData(50, 20, "20", "-30")]
    [InlineData(30, 0, "0", "-30")]
    [InlineData(10, 25, "25", "+15")]
    [InlineData(40, 40, "40", "+40")] // no change: the label still shows the grant before it
    public void A_new_total_from_elsewhere_shows_the_difference_as_the_change(int before, int total, string shown, string change)
    {
        using var stage = new CoinStage();
        stage.Publish(E.GivePlayerGold, new SendObjectEventArgs<int>(before));

        stage.Publish(E.ModifyPlayerGold, new SendObjectEventArgs<int>(total));

        Assert.Equal((total, shown, change), (stage.Controller.playerGold, stage.Total, stage.Change));
    }

    /// <summary>
    /// Changes add to a modifier that starts at 1, and a kill's 8 gold is multiplied by the sum: 8
    /// times 1.5 is 12, and +0.5 followed by -0.5 is back to 8.
    /// </summary>
    [Theory]
    // changes of the gold modifier, the modifier after them, the gold one kill gives
    [InlineData(new float[0], 1f, 8)]
    [InlineData(new[] { 0.5f }, 1.5f, 12)]
    [InlineData(new[] { 0.25f }, 1.25f, 10)]
    [InlineData(new[] { 0.5f, -0.5f }, 1f, 8)]
    [InlineData(new[] { 0.1f }, 1.1f, 8)] // 8.8, cut toward zero
    [InlineData(new[] { -1f }, 0f, 0)]
    public void Gold_gain_effects_change_the_modifier_and_so_the_gold_of_a_kill(float[] changes, float modifier, int gold)
    {
        using var stage = new CoinStage();
        foreach (var change in changes) stage.Publish(E.ModifyGoldMod, new SendObjectEventArgs<float>(change));

        stage.Kill(CoinStage.EnemyId);
        // The grant event must come even with a modifier of 0, where the gain is published as 0
        // rather than left out.
        Assert.True(UntilGranted(stage, 2f) > 0);

        Assert.Equal(modifier, stage.Controller.goldModifier);
        Assert.Equal([gold], stage.Ints(E.TotalGoldGained));
        Assert.Equal(changes.Length, stage.Foundation.Lines.Count(l => l.StartsWith("[DEBUG][loot] Gold modifiered changed by ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_modifier_change_is_logged_with_the_change_and_the_new_modifier()
    {
        using var stage = new CoinStage();

        stage.Publish(E.ModifyGoldMod, new SendObjectEventArgs<float>(0.5f));
        stage.Publish(E.ModifyGoldMod, new SendObjectEventArgs<float>(-0.5f));

        Assert.Equal(["[DEBUG][loot] Gold modifiered changed by 0.5 to 1.5", "[DEBUG][loot] Gold modifiered changed by -0.5 to 1"],
            stage.Foundation.Lines.Where(l => l.Contains("Gold modifiered", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The last value published decides: true then false pays again, and false on a spawner that
    /// was never switched off changes nothing.
    /// </summary>
    [Theory]
    // DisableCoinSpawner values published before the kill, whether the kill pays
    [InlineData(new bool[0], true)]
    [InlineData(new[] { true }, false)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { false }, true)]
    public void A_switched_off_spawner_drops_no_coins_and_grants_no_kill_gold(bool[] disables, bool pays)
    {
        using var stage = new CoinStage();
        foreach (var value in disables) stage.Publish(E.DisableCoinSpawner, new SendObjectEventArgs<bool>(value));

        stage.Kill(CoinStage.EnemyId);
        stage.Frame();
        // Counted one frame after the kill, because after the two seconds below the coins would
        // have landed and the count would be zero either way.
        var coins = stage.FlyingCoins().Count;
        stage.Seconds(2f);

        Assert.Equal(pays ? 3 : 0, coins);
        Assert.Equal(pays ? [8] : new List<int>(), stage.Ints(E.TotalGoldGained));
        Assert.Equal(pays ? "8" : "0", stage.Total);
    }

    [Fact]
    public void Kills_whose_coins_fly_together_are_each_paid_as_their_coins_land()
    {
        using var stage = new CoinStage();
        // Enemy 8 has to report a position before it dies, or its kill would drop no coins.
        stage.Publish(E.ReportPosition, new ReportPositionArgs(8, new Vector3(3f, 0f, 0f)));

        stage.Kill(CoinStage.EnemyId);
        // The first kill's coins are still in the air after 0.3 seconds, so both groups share the
        // spawner's counter and the pool. Each group must still pay its own 8 gold.
        stage.Seconds(0.3f);
        stage.Kill(8);
        stage.Seconds(2f);

        Assert.Equal(2, stage.Count(E.GivePlayerGoldFromDefeatingEnemy));
        // Repeats of the same total are dropped, which leaves the two steps: 8 after the first
        // group lands, 16 after the second.
        Assert.Equal([8, 16], stage.Ints(E.ModifyPlayerGold).Distinct());
        Assert.Equal(0, stage.Spawner.coinCounter);
        // The coins went back to the pool and are reused rather than made again.
        Assert.Equal(6, stage.Pool.InactiveCount);
    }

    [Fact]
    public void A_death_without_a_reported_position_logs_the_error_and_grants_nothing()
    {
        using var stage = new CoinStage();

        stage.Kill(42);
        // The player's own death must not count as an enemy without a position; the single error
        // line below is for enemy 42 alone.
        stage.Kill(Constants.PlayerID);
        stage.Seconds(2f);

        Assert.Equal("[ERROR][loot] Enemy 42 has not reported their position to CoinSpawner!",
            Assert.Single(stage.Foundation.Lines, l => l.Contains("CoinSpawner", StringComparison.Ordinal)));
        Assert.Empty(stage.FlyingCoins());
        Assert.Empty(stage.Events);
        Assert.Equal("0", stage.Total);
    }

    /// <summary>
    /// The ends lie 1 to either side and 0.5 up, so their distance from the centre is the square
    /// root of 1 + 0.25, about 1.118. The middle of the arc stands straight up at that same
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0.5f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 1.118034f)]
    public void The_burst_arc_runs_over_the_enemy_from_one_end_to_the_other(float t, float x, float y)
    {
        using var stage = new CoinStage();

        var offset = stage.Spawner.BurstOffset(t);

        Assert.Equal(x, offset.X, 1e-6f);
        Assert.Equal(y, offset.Y, 1e-6f);
        Assert.Equal(0f, offset.Z);
        // A constant length tells an arc from a straight line, whose middle would be only 0.5 from
        // the centre.
        Assert.Equal(MathF.Sqrt(1.25f), offset.Length(), 1e-5f);
    }

    /// <summary>
    /// In the third row the quarter turn is halved to 45 degrees and the length is 1.5, so both
    /// parts are 1.5 times 0.7071, about 1.0607.
    /// </summary>
    [Theory]
    // from, to, t, expected
    [InlineData(-1f, 0.5f, 1f, 0.5f, 0f, -1f, 0.5f)] // the ends exactly as given
    [InlineData(-1f, 0.5f, 1f, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0f, 2f, 0.5f, 1.0606602f, 1.0606602f)] // the angle halves, the length goes 1 to 2 linearly
    [InlineData(1f, 0f, -1f, 0f, 0.5f, 0f, 1f)] // opposite: it turns through a square axis
    [InlineData(1f, 0f, 3f, 0f, 0.5f, 2f, 0f)] // the same direction: only the length changes
    public void Spherical_interpolation_turns_by_the_share_of_the_angle(float fx, float fy, float tx, float ty, float t, float x, float y)
    {
        var v = SphericalInterpolation.Slerp(new Vector3(fx, fy, 0f), new Vector3(tx, ty, 0f), t);

        Assert.Equal(x, v.X, 1e-5f);
        // Opposite vectors have no single plane to turn in, so the half-way point may lie along Y
        // or Z. Adding the two sizes accepts either axis, and for the flat cases Z adds nothing.
        Assert.Equal(Math.Abs(y), Math.Abs(v.Y) + Math.Abs(v.Z), 1e-5f);
        // The ends are compared without a tolerance: at 0 and 1 the inputs must come back
        // unchanged, not rebuilt from angles.
        if (t is 0f or 1f) Assert.Equal(t == 0f ? new Vector3(fx, fy, 0f) : new Vector3(tx, ty, 0f), v);
    }
}
