using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Stops and restarts the game's time on request (the tutorial freezes the battle while it explains). It sets the
/// time scale outright, without counting: one resume undoes any number of pauses.
/// </summary>
public sealed class PauseGameController : Component
{
    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<NoEventArgs>(this, E.PauseGameTime, PauseGameTime);
        bus.Subscribe<NoEventArgs>(this, E.ResumeGameTime, ResumeGameTime);
    }

    /// <summary>For a control: the same as a <c>PauseGameTime</c> request.</summary>
    public void PauseGame() => Host.Clock.TimeScale = 0f;

    private void PauseGameTime(NoEventArgs e) => Host.Clock.TimeScale = 0f;

    private void ResumeGameTime(NoEventArgs e) => Host.Clock.TimeScale = 1f;
}
