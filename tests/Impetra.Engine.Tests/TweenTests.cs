/*
 * Checks the easing curves at known points, then the tweens built on them: timing, loops, delays,
 * kills, pausing, time scale, paths and colours. The curve tests call the evaluators directly,
 * while a tween test creates a headless host, starts tweens, runs a set number of frames and
 * compares the values reached. The host comes first because the objects and tweens that follow
 * name no host, yet the frames of that host drive them. Time moves in fixed steps, so an expected
 * value is elapsed frames times step over duration.
 */
using System.Numerics;
using Impetra.Engine;

namespace Impetra.Engine.Tests;

public class EaseTests
{
    /// <summary>
    /// The samples also pin the symmetry of the curves. InOutQuad gives 0.125 at 0.25 and 0.875 at
    /// 0.75, which add up to 1, and InBack and OutBack at 0.5 mirror each other the same way. The
    /// back eases leave the range 0 to 1 on purpose, so a clamp inside the evaluator would break
    /// these rows.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    public void Eases_at_sample_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// The ends must hold even for the back eases, which overshoot in between; otherwise a tween
    /// would start or finish away from its given values.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_runs_from_zero_to_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, -1f)]
    [InlineData(1f, 0f)]
    public void The_shake_curve_passes_its_keys(float t, float expected)
    {
        Assert.Equal(expected, EaseCurve.Shake.Evaluate(t), 5);
    }

    [Fact]
    public void The_shake_curve_turns_at_its_peaks_without_overshooting()
    {
        // Adding 0.01f repeatedly gathers rounding error, so t may not land exactly on 1; the keys
        // test above covers that end.
        for (var t = 0f; t <= 1f; t += 0.01f)
            Assert.InRange(EaseCurve.Shake.Evaluate(t), -1f, 1f);
        // The peak of 1 sits at 0.25. Being lower on both sides of it shows that the curve turns
        // there instead of staying flat.
        Assert.True(EaseCurve.Shake.Evaluate(0.2f) < 1f && EaseCurve.Shake.Evaluate(0.3f) < 1f);
    }
}

public class TweenTests
{
    /// <summary>
    /// With a step of 0.1 seconds, a tween of 1 second takes 10 frames. The frame counts in these
    /// tests depend on this value.
    /// </summary>
    private static HeadlessHost NewHost() => new(TestHostOptions.Fresh(), step: 0.1f);

    [Fact]
    public void A_move_reaches_its_end_in_its_duration_and_completes_once()
    {
        var h = NewHost();
        var go = new GameObject("Mover");
        var completed = 0;
        go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        h.RunFrames(5);
        Assert.Equal(5f, go.Transform.Position.X, 3);
        // Runs to 1.5 seconds, past the end of the tween, so that a second completion or an
        // overshoot would show.
        h.RunFrames(10);
        Assert.Equal(10f, go.Transform.Position.X, 3);
        Assert.Equal(1, completed);
        // A finished tween must also leave the engine, or ended tweens would pile up there.
        Assert.Equal(0, TweenEngine.For(h.Host).Count);
    }

    [Fact]
    public void The_start_value_is_taken_after_the_delay()
    {
        var h = NewHost();
        var go = new GameObject("Late");
        go.Transform.TweenLocalMoveY(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.3f);
        // Two frames are 0.2 seconds, still inside the 0.3 second delay, so the position set next
        // is in place before the tween starts.
        h.RunFrames(2);
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        h.RunFrames(1);
        // The third frame uses up the delay. Y is 1, the value set during the wait, and not the 0
        // it had when the tween was created.
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 3);
        h.RunFrames(5);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Each pass lasts 0.5 seconds. Yoyo at 0.6 is 0.1 seconds into the way back, so 1 - 0.2 = 0.8.
    /// At 4.6 seconds nine passes are over and the tenth runs backwards, again giving 0.8. After
    /// the last pass the value rests where that pass ended: 0 for two yoyo passes, 1 for three
    /// restarts.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.25f, 0.5f)]
    [InlineData(LoopType.Restart, 2, 0.75f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.6f, 0.8f)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f)]
    [InlineData(LoopType.Restart, 3, 5f, 1f)]
    [InlineData(LoopType.Yoyo, -1, 4.6f, 0.8f)]
    public void Loops_restart_or_ping_pong_for_a_count_or_forever(LoopType type, int loops, float seconds, float expected)
    {
        var h = NewHost();
        // The finer step lets 0.25 and 0.75 seconds fall on whole frames, 5 and 15.
        h.Step = 0.05f;
        var value = 0f;
        Tweens.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type);
        // Rounding comes before the cast because the float division can land just below a whole
        // number, and the cast alone would drop a frame.
        h.RunFrames((int)MathF.Round(seconds / 0.05f));
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void A_delayed_call_with_a_repeat_count_calls_that_many_times()
    {
        var h = NewHost();
        var calls = new List<int>();
        Tweens.DelayedCall(0.25f, () => calls.Add(h.Frame)).SetLoops(3);
        h.RunFrames(20);
        // Calls fall due at 0.25, 0.5 and 0.75 seconds and happen on the first frame to reach
        // them. The time left over is carried into the next repeat; restarting from zero at each
        // call would give frames 3, 6 and 9.
        Assert.Equal([3, 5, 8], calls);
    }

    [Fact]
    public void Kill_by_id_or_by_object_stops_only_those_tweens_and_skips_their_completion()
    {
        var h = NewHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var done = new List<string>();
        a.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => done.Add("a-move"));
        a.AddComponent<SpriteRenderer>().TweenFade(0, 1f).OnComplete(() => done.Add("a-fade"));
        b.Transform.TweenScale(2f, 1f).SetId("pulse").OnComplete(() => done.Add("b-pulse"));
        b.Transform.TweenRotate(90, 1f).OnComplete(() => done.Add("b-turn"));
        Tweens.Value(0, 1, 1f, _ => { }).SetId("pulse").OnComplete(() => done.Add("value"));
        h.RunFrames(2);
        // Killing by object covers tweens on its components too: the move on the transform and the
        // fade on the sprite renderer.
        Assert.Equal(2, a.KillTweens());
        // The id matches across targets: the scale on B and the free value tween. The rotation of
        // B has no id and is left to finish.
        Assert.Equal(2, Tweens.Kill("pulse"));
        h.RunFrames(20);
        Assert.Equal(["b-turn"], done);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        var h = NewHost();
        var go = new GameObject("G");
        var completed = false;
        go.Transform.TweenLocalMove(new Vector3(3, 0, 0), 2f).OnComplete(() => completed = true);
        h.RunFrame();
        // Both the end value and the completion callback are checked with no frame run after this
        // call, so the kill must do both before it returns.
        go.Transform.KillTweens(complete: true);
        Assert.True(completed);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Pause_and_resume_by_object_holds_its_tweens_only()
    {
        var h = NewHost();
        var paused = new GameObject("Paused");
        var running = new GameObject("Running");
        paused.Transform.TweenMoveX(10, 1f).SetEase(Ease.Linear);
        running.Transform.TweenMoveX(10, 1f).SetEase(Ease.Linear);
        h.RunFrames(2);
        paused.PauseTweens();
        h.RunFrames(3);
        // Held at the 2 reached before the pause, while the other object moves on to 5.
        Assert.Equal(2f, paused.Transform.Position.X, 3);
        Assert.Equal(5f, running.Transform.Position.X, 3);
        paused.ResumeTweens();
        h.RunFrames(3);
        // Three more frames add 3 to the held 2. Paused time is not caught up, which would have
        // given 8.
        Assert.Equal(5f, paused.Transform.Position.X, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        var h = NewHost();
        float game = 0, real = 0;
        Tweens.Value(0, 1, 1f, v => game = v).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time, so it keeps moving at a time scale of 0.
        Tweens.Value(0, 1, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(true);
        h.Host.Clock.TimeScale = 0;
        h.RunFrames(5);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 3);
        h.Host.Clock.TimeScale = 1;
        h.RunFrames(2);
        // Only the two frames after the scale returns to 1 count: 0.2, with nothing owed for the
        // frozen five.
        Assert.Equal(0.2f, game, 3);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_silently()
    {
        var h = NewHost();
        var go = new GameObject("Doomed");
        var calls = 0;
        var linked = 0;
        go.Transform.TweenMove(Vector3.One, 0.5f).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        // SetTarget ties a free value tween to the object, so destroying the object ends this one
        // as well.
        Tweens.Value(0, 1, 0.5f, _ => linked++).SetTarget(go).OnComplete(() => linked += 100);
        h.RunFrame();
        GameObject.Destroy(go);
        h.RunFrames(10);
        // One update from the single frame before the destroy. A completion would have added 100,
        // so both late updates and completions would show.
        Assert.Equal(1, calls);
        Assert.Equal(1, linked);
        Assert.Equal(0, TweenEngine.For(h.Host).Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_keep_running()
    {
        var h = NewHost();
        var exceptions = 0;
        void OnLog(string m, string _, LogKind k)
        {
            if (k == LogKind.Exception) exceptions++;
        }
        EngineLog.MessageReceived += OnLog;
        try
        {
            var other = 0f;
            Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
            Tweens.Value(0, 1, 0.5f, v => other = v).SetEase(Ease.Linear);
            h.RunFrames(10);
            // Exactly one exception means that the throwing call is not tried again on later
            // frames.
            Assert.Equal(1, exceptions);
            Assert.Equal(1f, other);
        }
        finally
        {
            // The event belongs to the type and not to this host, so the handler must come off
            // even when an assertion fails, or it would go on counting after the test.
            EngineLog.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void A_chained_tween_from_a_completion_callback_runs_next()
    {
        var h = NewHost();
        var go = new GameObject("Flash");
        var renderer = go.AddComponent<SpriteRenderer>();
        var steps = new List<string>();
        Tweens.Value(0, 1, 0.2f, v => renderer.SetMaterialFloat("_FlashOn", v))
            .SetTarget(renderer)
            .OnComplete(() =>
            {
                steps.Add("up");
                Tweens.Value(1, 0, 0.2f, v => renderer.SetMaterialFloat("_FlashOn", v)).SetTarget(renderer).OnComplete(() => steps.Add("down"));
            });
        h.RunFrames(2);
        // The first tween ends on frame 2 and its callback starts the second at once, but the
        // value seen after that frame is still the full 1.
        Assert.Equal(1f, renderer.GetMaterialFloat("_FlashOn"));
        h.RunFrames(3);
        Assert.Equal(["up", "down"], steps);
        Assert.Equal(0f, renderer.GetMaterialFloat("_FlashOn"));
    }

    [Fact]
    public void A_path_tween_follows_the_bezier_at_constant_speed_and_faces_its_way()
    {
        var h = NewHost();
        var go = new GameObject("Arrow");
        // All control points lie on the X axis, so the path is a straight line of length 4: half
        // the time gives X = 2 and a rotation of 0.
        var path = BezierPath.Cubic(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        Assert.Equal(4f, path.Length, 3);
        go.Transform.TweenPath(path, 1f, orientToPath: true).SetEase(Ease.Linear);
        h.RunFrames(5);
        Assert.Equal(2f, go.Transform.Position.X, 2);
        Assert.Equal(0f, go.Transform.Rotation, 2);

        var arc = BezierPath.Cubic(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0));
        var mover = new GameObject("Arc");
        mover.Transform.TweenPath(arc, 1f, orientToPath: true).SetEase(Ease.Linear);
        h.RunFrames(1);
        // The arc climbs first and falls later, so the angle is positive early and negative at the
        // end.
        Assert.InRange(mover.Transform.Rotation, 1f, 89f);
        h.RunFrames(10);
        // The end point is compared without a tolerance: the finished tween must land on it
        // exactly.
        Assert.Equal(new Vector3(2, 0, 0), mover.Transform.Position);
        Assert.InRange(mover.Transform.Rotation, -89f, -1f);
    }

    [Fact]
    public void A_colour_tween_on_a_sprite_reaches_its_colour()
    {
        var h = NewHost();
        var renderer = new GameObject("S").AddComponent<SpriteRenderer>();
        renderer.TweenColor(new Color(1, 0, 0, 0.5f), 0.4f).SetEase(Ease.Linear);
        h.RunFrames(2);
        // The sprite starts out opaque white. Two of four frames is halfway, so green and blue
        // fall to 0.5 and alpha to 0.75.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.75f), renderer.Color);
        h.RunFrames(3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), renderer.Color);
    }
}
