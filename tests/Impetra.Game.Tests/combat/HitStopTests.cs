/*
 * Checks that a HitStop event sets the clock's time scale to 0 and that the scale returns to 1
 * when the stop runs out, when its object is destroyed, or once a pause has let go. Each test adds
 * a HitStopController to a fresh FlowScene, runs one frame, publishes events and steps the scene
 * by 0.125 s frames.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Combat;

/// <summary>The hit stop freezes game time for a real-time moment and always gives the clock back.</summary>
public sealed class HitStopTests
{
    [Fact]
    public void A_stop_freezes_game_time_for_its_real_time_duration_and_a_second_stop_meanwhile_is_dropped()
    {
        using var scene = new FlowScene();
        var stop = scene.Host.Add<HitStopController>("hitStop");
        scene.Frame();

        scene.Publish(E.HitStop, new SendObjectEventArgs<float>(0.2f));
        scene.Publish(E.HitStop, new SendObjectEventArgs<float>(5f));
        Assert.Equal(0f, scene.Host.Host.Clock.TimeScale);

        // Had the second stop of 5 s been taken, the clock would still stand at 0 here.
        scene.Frames(3); // 0.375 s of real time at the scene's step
        Assert.Equal(1f, scene.Host.Host.Clock.TimeScale);
        Assert.False(stop.waiting);
    }

    [Fact]
    public void A_stop_cut_short_by_its_scene_ending_leaves_the_clock_running()
    {
        using var scene = new FlowScene();
        var stop = scene.Host.Add<HitStopController>("hitStop");
        scene.Frame();
        scene.Publish(E.HitStop, new SendObjectEventArgs<float>(0.2f));

        GameObject.Destroy(stop.GameObject);
        // One frame is 0.125 s, less than the 0.2 s asked for, so it is the destruction that
        // restores the clock and not the stop running out.
        scene.Frame();

        Assert.Equal(1f, scene.Host.Host.Clock.TimeScale);
    }

    [Fact]
    public void A_stop_ending_while_the_tutorial_holds_time_waits_for_the_tutorial_to_let_go()
    {
        using var scene = new FlowScene();
        scene.Host.Add<HitStopController>("hitStop");
        scene.Frame();
        scene.Publish(E.HitStop, new SendObjectEventArgs<float>(0.1f));
        scene.Publish(E.PauseGameTime, new NoEventArgs());

        // Four frames are 0.5 s, well past the 0.1 s stop, so only the pause keeps the scale at 0.
        scene.Frames(4);
        Assert.Equal(0f, scene.Host.Host.Clock.TimeScale);

        scene.Publish(E.ResumeGameTime, new NoEventArgs());
        scene.Host.Host.Clock.TimeScale = 1f; // what the pause controller does on the same request
        // Two further frames show that the controller does not freeze the clock again after the
        // resume.
        scene.Frames(2);
        Assert.Equal(1f, scene.Host.Host.Clock.TimeScale);
    }
}
