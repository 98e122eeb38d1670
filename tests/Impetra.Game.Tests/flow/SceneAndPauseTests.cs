/*
 * Tests two controllers that act on bus events: one shows a level transition and then loads a
 * scene, the other sets the engine clock's time scale. Both are added to a FlowScene and get one
 * frame to start before a test publishes anything. Frames of 0.125 s make the waits countable.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Flow;

public sealed class SceneAndPauseTests : IDisposable
{
    private readonly FlowScene _scene = new();
    private readonly List<LevelTransitionArgs> _shown = new();
    private readonly SceneTransitionController _transitions;
    private readonly PauseGameController _pause;

    public SceneAndPauseTests()
    {
        _transitions = _scene.Host.Add<SceneTransitionController>("transitions");
        _pause = _scene.Host.Add<PauseGameController>("pause");
        _scene.Bus.SubscribeToEvent(E.DisplayLevelTransition, typeof(LevelTransitionArgs), e => _shown.Add((LevelTransitionArgs)e));
        // The scene name needs a registered factory, so that the load has something to build.
        _scene.Host.Host.Scenes.Register("BattleScene", h => new GameObject("battle", host: h));
        _scene.Frame();
    }

    public void Dispose() => _scene.Dispose();

    private GameHost Engine => _scene.Host.Host;

    private void RequestScene(string name, LevelTransitionArgs? args) =>
        _scene.Publish(E.TransitionScene, new SceneTransitionArgs(name, args));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_change_shows_the_transition_at_once_and_loads_after_half_a_second_of_real_time(bool gameTimePaused)
    {
        // Stopping game time must not delay the load, because its wait is counted in real time.
        if (gameTimePaused) _scene.Publish(E.PauseGameTime, new NoEventArgs());
        var args = new LevelTransitionArgs("Forest", 1, 2);

        RequestScene("BattleScene", args);
        Assert.Same(args, Assert.Single(_shown));

        // 0.5 s at 0.125 s a frame: the fourth frame loads.
        _scene.Frames(3);
        Assert.Equal(string.Empty, Engine.Scenes.ActiveScene);
        _scene.Frame();

        Assert.Equal("BattleScene", Engine.Scenes.ActiveScene);
        // The controller does not survive the scene change it carried out.
        Assert.True(_transitions.IsDestroyed);
    }

    [Fact]
    public void A_scene_change_without_a_level_shows_the_transition_without_a_level_name()
    {
        // Null arguments must be shown like the explicit empty level in the next request; no frame
        // runs between, so both are shown at once.
        RequestScene("BattleScene", null);
        RequestScene("BattleScene", new LevelTransitionArgs(string.Empty, 0, 0));

        Assert.Equal(2, _shown.Count);
        Assert.All(_shown, a => Assert.Equal((string.Empty, 0, 0), (a.regionName, a.regionNumber, a.levelNumber)));
    }

    [Theory]
    [InlineData("P", 0f)]
    [InlineData("R", 1f)]
    [InlineData("PR", 1f)]
    [InlineData("PPR", 1f)]
    [InlineData("RP", 0f)]
    [InlineData("C", 0f)]
    [InlineData("CR", 1f)]
    public void Game_time_is_set_outright_without_counting(string steps, float timeScale)
    {
        // Starting at 0.5 differs from both outcomes, so each step must really set the scale. PPR
        // ending at 1 shows that one resume undoes two pauses. C calls the controller directly
        // instead of using the bus.
        Engine.Clock.TimeScale = 0.5f;
        foreach (var step in steps)
        {
            if (step == 'P') _scene.Publish(E.PauseGameTime, new NoEventArgs());
            else if (step == 'R') _scene.Publish(E.ResumeGameTime, new NoEventArgs());
            else _pause.PauseGame();
        }

        Assert.Equal(timeScale, Engine.Clock.TimeScale);
    }

    [Fact]
    public void Paused_game_time_holds_a_turn_in_its_start_delay()
    {
        var a = new AlphaTurn(delay: 0.25f);
        _scene.Begin(a);
        _scene.Publish(E.PauseGameTime, new NoEventArgs());

        // Twenty frames would be 2.5 s, far beyond the 0.25 s delay, yet none of it counts; after
        // resuming, two frames of 0.125 s complete the delay.
        _scene.Frames(20);
        Assert.Equal(0, a.Runs);

        _scene.Publish(E.ResumeGameTime, new NoEventArgs());
        _scene.Frames(2);
        Assert.Equal(1, a.Runs);
    }
}
