/*
 * Tests how animation plays frame by frame, first through the state-driven Animator and then
 * through the single-clip SpriteAnimationPlayer. A test makes a headless host, builds objects that
 * attach to it without being passed it, and runs frames of a fixed step, mostly 0.1 s. Clip events
 * call methods by name on the object's components, and small listener components record those
 * calls. Most expected values are therefore sums of steps: frame n ends at n times the step, and
 * an event belongs to the frame whose step passes its time. The host has to exist before the
 * objects do.
 */
using System.Numerics;
using Impetra.Engine;

namespace Impetra.Engine.Tests;

public class AnimatorTests
{
    // A fixed step of 0.1 s keeps event times easy to reason about.
    private static HeadlessHost NewHost() => new(TestHostOptions.Fresh(), step: 0.1f);

    private static Sprite MakeSprite(string name) => new(new Texture(name, 8, 8), name: name);

    /// <summary>Records every clip event it receives, with the frame it arrived in.</summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Seen = new();
        public Action<string>? OnTag;

        /// <summary>
        /// Private on purpose of the check: events find their method by name, and dispatch has to
        /// reach non-public ones too.
        /// </summary>
        private void OnAnimationFrameReached(string tag)
        {
            // The tag is recorded before OnTag runs, so a handler that changes the state still
            // leaves its own event in the list.
            Seen.Add($"{Host.Clock.FrameCount}:{tag}");
            OnTag?.Invoke(tag);
        }

        public void OnAnimationComplete(string clip) => Seen.Add($"{Host.Clock.FrameCount}:complete {clip}");

        /// <summary>
        /// Takes no argument, unlike the two methods above, which covers events sent to a method
        /// without a parameter.
        /// </summary>
        private void OnSFXEnd() => Seen.Add($"{Host.Clock.FrameCount}:sfxend");
    }

    private sealed class SecondListener : Component
    {
        public readonly List<string> Seen = new();
        public void OnAnimationFrameReached(string tag) => Seen.Add(tag);
    }

    /// <summary>
    /// Builds an object with renderer, listener and animator. No state is chosen here: the
    /// controller's default plays, which is the first clip added unless DefaultState is set.
    /// </summary>
    private static (GameObject go, Animator anim, Listener listener) Make(AnimatorController controller, string name = "Hero")
    {
        var go = new GameObject(name);
        go.AddComponent<SpriteRenderer>();
        var listener = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>(a => a.Controller = controller);
        return (go, anim, listener);
    }

    /// <summary>
    /// Five frames of 0.2 s make a clip of 1 s that does not loop. At a 0.1 s step A, B and C all
    /// fall into the third frame (0.2 to 0.3 s), which lets tests interrupt a batch halfway, and
    /// the last event sits exactly on the clip's end.
    /// </summary>
    private static AnimationClip Attack()
    {
        var clip = new AnimationClip("attack");
        for (var i = 0; i < 5; i++) clip.AddFrame(MakeSprite($"attack{i}"), 0.2f);
        return clip.AddEvent(0, "OnAnimationFrameReached", "Start")
            .AddEvent(0.25f, "OnAnimationFrameReached", "A")
            .AddEvent(0.26f, "OnAnimationFrameReached", "B")
            .AddEvent(0.27f, "OnAnimationFrameReached", "C")
            .AddEvent(1f, "OnAnimationComplete", "attack");
    }

    [Fact]
    public void Events_fire_in_time_order_when_one_step_passes_several()
    {
        var h = NewHost();
        var clip = new AnimationClip("burst");
        clip.AddFrame(null, 1f);
        // Added out of order: the clip keeps them sorted.
        clip.AddEvent(0.27f, "OnAnimationFrameReached", "third");
        clip.AddEvent(0.21f, "OnAnimationFrameReached", "first");
        clip.AddEvent(0.25f, "OnAnimationFrameReached", "second");
        var (_, _, listener) = Make(new AnimatorController().AddClip(clip));
        // A single frame with this step passes 0.21, 0.25 and 0.27 together, so only the sorted
        // order can give the expected list.
        h.Step = 0.5f;
        h.RunFrame();
        Assert.Equal(["1:first", "1:second", "1:third"], listener.Seen);
    }

    [Fact]
    public void An_event_at_zero_fires_when_the_clip_starts_and_the_end_event_once()
    {
        var h = NewHost();
        var (_, anim, listener) = Make(new AnimatorController().AddClip(Attack()));
        h.RunFrames(15);
        // Frame 1 covers the start, frame 3 passes 0.25 to 0.27 s and frame 10 reaches 1 s. The
        // five frames after that would show an end event that fired twice.
        Assert.Equal(["1:Start", "3:A", "3:B", "3:C", "10:complete attack"], listener.Seen);
        Assert.Equal("attack", anim.CurrentStateName);
        Assert.True(anim.NormalizedTime >= 1f);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_pass_and_the_start_event_after_each_wrap()
    {
        var h = NewHost();
        var clip = new AnimationClip("idle", loop: true).AddFrame(null, 0.3f);
        clip.AddEvent(0, "OnAnimationFrameReached", "zero").AddEvent(0.15f, "OnAnimationFrameReached", "mid");
        var (_, _, listener) = Make(new AnimatorController().AddClip(clip));
        // Raises the limit on a frame's time above the 0.5 s step, so the step counts in full.
        h.Host.Clock.MaximumDeltaTime = 1f;
        h.Step = 0.5f; // each step crosses a wrap
        h.RunFrames(2);
        // With a 0.3 s clip, frame 1 runs from 0 to 0.5 s: zero at 0, mid at 0.15, zero again at
        // the wrap at 0.3, mid at 0.45. Frame 2 runs to 1.0 s: zero at 0.6, mid at 0.75, zero at
        // 0.9; the next mid would come at 1.05.
        Assert.Equal(["1:zero", "1:mid", "1:zero", "1:mid", "2:zero", "2:mid", "2:zero"], listener.Seen);
    }

    [Fact]
    public void A_handler_that_changes_state_drops_the_replaced_clip_s_remaining_events_and_completion()
    {
        var h = NewHost();
        var hit = new AnimationClip("hit").AddFrame(null, 0.5f).AddEvent(0, "OnAnimationFrameReached", "HitStart");
        var controller = new AnimatorController().AddClip(Attack()).AddClip(hit);
        var (_, anim, listener) = Make(controller);
        listener.OnTag = tag =>
        {
            // Runs in the middle of a dispatch: B and C are due in the same step but belong to the
            // clip just replaced.
            if (tag == "A") anim.Play("hit");
        };
        h.RunFrames(12);
        // The new clip's event at zero arrives in the next frame, not within the dispatch that
        // started it. Twelve frames go past frame 10, where the attack's completion would have
        // come.
        Assert.Equal(["1:Start", "3:A", "4:HitStart"], listener.Seen);
        Assert.Equal("hit", anim.CurrentStateName);
    }

    [Fact]
    public void A_handler_may_change_another_object_s_state_during_dispatch()
    {
        var h = NewHost();
        var idle = new AnimationClip("idle", loop: true).AddFrame(null, 1f).AddEvent(0.5f, "OnAnimationFrameReached", "never");
        var block = new AnimationClip("block").AddFrame(null, 1f).AddEvent(0, "OnAnimationFrameReached", "BlockStart");
        var controller = new AnimatorController().AddClip(Attack()).AddClip(idle).AddClip(block);
        // Attack was added first, so without this line both objects would start in it; the
        // attacker is moved to it by hand below.
        controller.DefaultState = "idle";
        var (_, attacker, attackerListener) = Make(controller, "Attacker");
        var (_, defender, defenderListener) = Make(controller, "Defender");
        attacker.Play("attack");
        attackerListener.OnTag = tag =>
        {
            if (tag == "B") defender.Play("block");
        };
        h.RunFrames(4);
        Assert.Equal("block", defender.CurrentStateName);
        // Only the end of the entry is compared, which leaves open whether the defender is updated
        // before or after the attacker and so in which frame the event lands.
        Assert.Contains(defenderListener.Seen, s => s.EndsWith(":BlockStart"));
        Assert.DoesNotContain(defenderListener.Seen, s => s.EndsWith(":never"));
        // C still arrives after B's handler ran, since a change on another object must not cut the
        // attacker's own batch.
        Assert.Equal(["1:Start", "3:A", "3:B", "3:C"], attackerListener.Seen);
    }

    [Fact]
    public void Events_added_at_run_time_reach_every_object_sharing_the_clip()
    {
        var h = NewHost();
        var clip = Attack();
        var controller = new AnimatorController().AddClip(clip);
        var (_, _, first) = Make(controller, "One");
        var (_, _, second) = Make(controller, "Two");
        h.RunFrame();
        var attackStart = clip.Events.First(e => e.Text == "A");
        // After one frame both animators stand at 0.1 s. The cue goes to 0.25 - 0.1 = 0.15 s,
        // still ahead of them, so frame 2 passes it, one frame before A. Max keeps the time from
        // going below zero for an event near the start.
        clip.AddEvent(MathF.Max(0, attackStart.Time - 0.1f), "OnAnimationFrameReached", "Cue");
        h.RunFrames(3);
        Assert.Contains("2:Cue", first.Seen);
        Assert.Contains("2:Cue", second.Seen);
        Assert.True(first.Seen.IndexOf("2:Cue") < first.Seen.IndexOf("3:A"));
    }

    [Fact]
    public void Each_event_calls_every_component_of_the_object_that_has_the_operation()
    {
        var h = NewHost();
        var (go, _, listener) = Make(new AnimatorController().AddClip(Attack()));
        // Joins the object after the animator was added, so the receivers cannot be limited to the
        // components present at that moment.
        var other = go.AddComponent<SecondListener>();
        h.RunFrames(3);
        Assert.Equal(["Start", "A", "B", "C"], other.Seen);
        Assert.Equal(4, listener.Seen.Count);
    }

    [Fact]
    public void Operations_without_an_argument_are_called_and_unknown_ones_are_logged_once()
    {
        var h = NewHost();
        var warnings = new List<string>();
        void OnLog(string m, string _, LogKind k)
        {
            if (k == LogKind.Warning) warnings.Add(m);
        }
        EngineLog.MessageReceived += OnLog;
        try
        {
            // The clip lasts two steps, so its events come in frames 1, 3 and 5. The unknown
            // operation is thus met three times in five frames, yet may warn only once.
            var clip = new AnimationClip("x", loop: true).AddFrame(null, 0.2f)
                .AddEvent(0.05f, "OnSFXEnd").AddEvent(0.06f, "NobodyHasThis", "t");
            var (_, _, listener) = Make(new AnimatorController().AddClip(clip));
            h.RunFrames(5);
            Assert.Equal(["1:sfxend", "3:sfxend", "5:sfxend"], listener.Seen);
            Assert.Single(warnings, w => w.Contains("NobodyHasThis"));
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }
    }

    /// <summary>
    /// Clip time is frames x 0.1 s x speed, and a sprite lasts 0.2 s: 3 frames at speed 1 give 0.3
    /// s, the second sprite; 2 frames at speed 2 give 0.4 s, where the third just begins; 10 at
    /// half speed give 0.5 s, still the third. The rows with no frames expect the first sprite to
    /// show before any frame has run.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "attack0")]
    [InlineData(1f, 0, "attack0")]
    [InlineData(1f, 3, "attack1")]
    [InlineData(2f, 2, "attack2")]
    [InlineData(0.5f, 10, "attack2")]
    public void Speed_scales_playback_and_zero_pauses(float speed, int frames, string sprite)
    {
        var h = NewHost();
        var (go, anim, _) = Make(new AnimatorController().AddClip(Attack()));
        anim.Speed = speed;
        h.RunFrames(frames);
        Assert.Equal(sprite, go.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void Time_scale_zero_freezes_animation_unless_it_runs_in_real_time()
    {
        var h = NewHost();
        var controller = new AnimatorController().AddClip(Attack());
        var (_, scaled, _) = Make(controller, "Scaled");
        var (_, real, _) = Make(controller, "Real");
        // This animator ignores the time scale and gets 5 x 0.1 = 0.5 s, while the other one stays
        // at 0.
        real.UnscaledTime = true;
        h.Host.Clock.TimeScale = 0;
        h.RunFrames(5);
        Assert.Equal(0f, scaled.ClipTime);
        Assert.Equal(0.5f, real.ClipTime, 3);
    }

    /// <summary>
    /// Beyond 1 the start depends on looping: 1.7 is held at the end of a clip that does not loop,
    /// while 1.25 of a looping one keeps its fraction, 0.25. No frame runs, so Play itself must set
    /// the time.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1.7f, false, 1f)]
    [InlineData(1.25f, true, 0.25f)]
    public void Play_from_a_normalised_time(float normalized, bool loop, float expected)
    {
        NewHost();
        var clip = new AnimationClip("c", loop).AddFrame(null, 2f);
        var (_, anim, _) = Make(new AnimatorController().AddClip(clip));
        anim.Play("c", normalized);
        Assert.Equal(expected, anim.NormalizedTime, 3);
        Assert.Equal(2f, anim.CurrentClipLength);
    }

    [Fact]
    public void Attachment_points_follow_the_frame_shown_in_world_space()
    {
        var h = NewHost();
        var clip = new AnimationClip("shoot")
            .AddFrame(null, 0.2f, [new AttachmentPose(new Vector2(1, 0), 10)])
            .AddFrame(null, 0.2f, [new AttachmentPose(new Vector2(0, 2), 45)]);
        var (go, anim, _) = Make(new AnimatorController().AddClip(clip));
        go.Transform.Position = new Vector3(5, 5, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        // The point is fetched once and read again after the frames have run, so it must follow
        // the animator instead of keeping the values of this moment.
        var point = anim.GetAttachmentPoint(0);
        // Object position plus scaled offset: 5 + 2 x 1 = 7. Two steps later the second frame's
        // offset (0, 2) gives a y of 5 + 2 x 2 = 9.
        Assert.Equal(new Vector3(7, 5, 0), point.Position);
        h.RunFrames(2);
        Assert.Equal(new Vector3(5, 9, 0), point.Position);
        Assert.Equal(45f, point.Angle);
    }

    [Fact]
    public void Parts_take_the_pose_of_the_frame()
    {
        var h = NewHost();
        var armSprite = MakeSprite("arm-up");
        var clip = new AnimationClip("wave")
            .AddFrame(null, 0.2f, parts: [new PartPose { Path = "arm", Position = new Vector2(0.5f, 1), Angle = 30, Sprite = armSprite }]);
        var (go, _, _) = Make(new AnimatorController().AddClip(clip));
        // The child is made after the animator and found by its name, which matches the path in
        // the pose. It has its own renderer, which takes the sprite of the pose.
        var arm = new GameObject("arm");
        arm.Transform.SetParent(go.Transform, false);
        var armRenderer = arm.AddComponent<SpriteRenderer>();
        h.RunFrame();
        Assert.Equal(new Vector3(0.5f, 1, 0), arm.Transform.LocalPosition);
        Assert.Equal(30f, arm.Transform.LocalRotation);
        Assert.Same(armSprite, armRenderer.Sprite);
    }

    [Fact]
    public void Unknown_states_are_refused_without_changing_what_plays()
    {
        NewHost();
        var (_, anim, _) = Make(new AnimatorController().AddClip(Attack()));
        // The attack plays already as the default state, and an unknown name must leave it current
        // without throwing.
        anim.Play("nope");
        Assert.Equal("attack", anim.CurrentStateName);
        anim.Play("attack", 2, 0);
        Assert.Equal(0f, anim.NormalizedTime);
    }
}

/// <summary>
/// Covers the player that runs one clip without a controller and reports passes and completion
/// through its own events.
/// </summary>
public class SpriteAnimationPlayerTests
{
    private static Sprite MakeSprite(string name) => new(new Texture(name, 4, 4), name: name);

    private sealed class CompleteReceiver : Component
    {
        public int Completions;
        public void OnAnimationComplete() => Completions++;
    }

    [Fact]
    public void Loops_recorded_frames_and_reports_each_pass()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh(), step: 0.1f);
        // Three frames at 8 per second last 0.375 s. Seven steps reach 0.7 s, one wrap plus 0.325
        // s, which lies in the third frame (from 0.25 s); the second wrap would come at 0.75 s.
        // The loop argument is left out, and looping is expected.
        var clip = AnimationClip.FromSprites("gif", [MakeSprite("f0"), MakeSprite("f1"), MakeSprite("f2")], framesPerSecond: 8);
        var go = new GameObject("Gif");
        var renderer = go.AddComponent<SpriteRenderer>();
        var player = go.AddComponent<SpriteAnimationPlayer>(p => p.Clip = clip);
        var loops = 0;
        player.Looped += _ => loops++;
        h.RunFrames(7);
        Assert.Equal(1, loops);
        Assert.Equal("f2", renderer.Sprite!.Name);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_holding_clip_completes_once_fires_its_end_event_and_keeps_its_last_frame()
    {
        var h = new HeadlessHost(TestHostOptions.Fresh(), step: 0.1f);
        var clip = AnimationClip.FromSprites("poof", [MakeSprite("p0"), MakeSprite("p1")], framesPerSecond: 5, loop: false);
        // Placed exactly on the end, 2 / 5 = 0.4 s, so the last step has to include the end
        // itself.
        clip.AddEvent(clip.Length, "OnAnimationComplete");
        var go = new GameObject("Effect");
        var renderer = go.AddComponent<SpriteRenderer>();
        var receiver = go.AddComponent<CompleteReceiver>();
        var player = go.AddComponent<SpriteAnimationPlayer>();
        var completed = 0;
        player.Completed += _ => completed++;
        player.Play(clip);
        h.RunFrames(10);
        Assert.Equal(1, completed);
        Assert.Equal(1, receiver.Completions);
        Assert.Equal("p1", renderer.Sprite!.Name);
        Assert.False(player.IsPlaying);
        // Play without a clip starts the finished one again from its beginning: four steps of 0.1
        // s reach the end at 0.4 s and complete it a second time.
        player.Play();
        h.RunFrames(4);
        Assert.Equal(2, completed);
    }
}
