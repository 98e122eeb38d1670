namespace Impetra.Game.Foundation.Save;

/// <summary>
/// The UTC clock that saved models stamp their changes with: the host's <see cref="UtcClock"/> when it was given
/// one, the system clock otherwise. The cloud compares these stamps, so a test gives its host a clock of its own to
/// produce equal or ordered readings.
/// </summary>
public static class SavedModelClock
{
    /// <summary>The current reading.</summary>
    public static DateTime Now =>
        GameHost.HasCurrent && GameHost.Current.Services.TryGet<UtcClock>() is { } clock ? clock.Now() : DateTime.UtcNow;

    /// <summary>The clock as a function, for the models that keep it.</summary>
    public static Func<DateTime> UtcNow { get; } = () => Now;
}

/// <summary>The service of a host whose saved models must read another clock than the system's.</summary>
public sealed record UtcClock(Func<DateTime> Now);
