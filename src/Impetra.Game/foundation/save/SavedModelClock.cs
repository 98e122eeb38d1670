namespace Impetra.Game.Foundation.Save;

/// <summary>
/// The UTC clock that saved models stamp their changes with. The cloud compares these stamps, so tests replace the
/// clock to produce equal or ordered readings.
/// </summary>
public static class SavedModelClock
{
    private static readonly Func<DateTime> System = () => DateTime.UtcNow;
    private static Func<DateTime> _utcNow = System;

    public static Func<DateTime> UtcNow
    {
        get => _utcNow;
        set => _utcNow = value ?? System;
    }

    /// <summary>The current reading.</summary>
    public static DateTime Now => _utcNow();

    /// <summary>Back to the system clock.</summary>
    public static void Reset() => _utcNow = System;
}
