using Impetra.Game.Foundation;

namespace Impetra.Game.Progression;

/// <summary>The kill streak now running and its countdown, as the streak counter reports them.</summary>
public sealed partial class StreakUpdateArgs : IGameEvent
{
    public int currentStreak;
    public int currentCountdown;

    public StreakUpdateArgs(int currentStreak, int currentCountdown)
    {
        this.currentStreak = currentStreak;
        this.currentCountdown = currentCountdown;
    }
}
