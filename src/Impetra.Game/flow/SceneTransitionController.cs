using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Carries out <c>TransitionScene</c> requests: shows the level transition, then after half a second of real time
/// (the game's time scale does not delay it) loads the named scene in place of this one.
/// </summary>
public sealed class SceneTransitionController : Component
{
    /// <summary>How long the current scene keeps running after a request, in seconds of real time.</summary>
    public const float TransitionDelay = 0.5f;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SceneTransitionArgs>(this, E.TransitionScene, OnSceneChangeRequested);
    }

    private void OnSceneChangeRequested(SceneTransitionArgs e)
    {
        var args = e;
        TransitionScene(args.nextScene, args.levelTransitionArgs);
    }

    public void TransitionScene(string nextScene, LevelTransitionArgs? levelTransitionArgs)
    {
        // A request without a level shows the transition with no level name rather than publishing nothing.
        var shown = levelTransitionArgs ?? new LevelTransitionArgs(string.Empty, 0, 0);
        EventManager.Required.TriggerEvent(E.DisplayLevelTransition, shown);
        StartCoroutine(LoadAfterDelay(nextScene));
    }

    private IEnumerator LoadAfterDelay(string nextScene)
    {
        yield return new WaitForSecondsRealtime(TransitionDelay);
        Host.Scenes.Load(nextScene);
        // Timed by the loading-time telemetry from here.
        Host.Services.Get<LoadingTelemetry>().SceneChangeStarted(nextScene);
    }
}
