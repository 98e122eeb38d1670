namespace Impetra.Game.Progression;

/// <summary>The kill streak now running and its countdown, as the streak counter reports them.</summary>
public sealed partial class StreakUpdateArgs(int currentStreak, int currentCountdown) : IGameEvent
{
    public int currentStreak = currentStreak;
    public int currentCountdown = currentCountdown;
}
