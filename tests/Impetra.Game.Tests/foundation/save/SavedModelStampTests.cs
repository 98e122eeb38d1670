using Impetra.Game.Flow;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Game.Tests.Save;

/// <summary>
/// The cloud keeps whichever copy of a model carries the later stamp, so every saved model must stamp with the clock
/// its host was given: a model stamping with the system clock would win or lose against the other device by accident.
/// </summary>
public sealed class SavedModelStampTests : IDisposable
{
    private static readonly DateTime HostNow = new(2031, 7, 1, 9, 30, 0, DateTimeKind.Utc);
    private readonly FoundationHost _foundation = new();

    public SavedModelStampTests()
    {
        _foundation.Host.Services.Add(new UtcClock(() => HostNow));
        _foundation.Host.MakeCurrent();
    }

    public void Dispose() => _foundation.Dispose();

    public static TheoryData<string, Func<DateTime>> Changes() => new()
    {
        { "level progress", () => { var p = new LevelProgress(0, 1, 0, false, false); p.Stamp(); return p.lastModifiedTime; } },
        { "player statistics", () => { var s = new PlayerStats { numGamesPlayed = 3 }; return s.lastModifiedTime; } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_stamped_with_the_host_clock(string model, Func<DateTime> change) =>
        Assert.True(change() == HostNow, $"{model} stamped {change()} instead of the host's {HostNow}");
}
