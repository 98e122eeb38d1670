using System.Globalization;
using Impetra.Engine;

namespace Impetra.Game.Services;

/// <summary>What the analytics client answers to a report.</summary>
public enum AnalyticsResult
{
    Ok,
    NotInitialized,
    AnalyticsDisabled,
    InvalidData,
}

/// <summary>
/// The analytics client of this build: it keeps custom events in a local file in the data folder, one line per
/// event ("UTC time, tab, event name"), for a later upload. A report never throws: a failure comes back as the answer.
/// </summary>
public sealed class LocalAnalytics
{
    public const string FileName = "analytics.log";

    private readonly string _path;

    private LocalAnalytics(string dataPath) => _path = Path.Combine(dataPath, FileName);

    /// <summary>The client of the host (one per host).</summary>
    public static LocalAnalytics For(GameHost host) => host.Service(h => new LocalAnalytics(h.App.DataPath));

    /// <summary>While off, reports are refused with <see cref="AnalyticsResult.AnalyticsDisabled"/> and nothing is written.</summary>
    public bool Enabled { get; set; } = true;

    public string FilePath => _path;

    public AnalyticsResult CustomEvent(string eventName)
    {
        if (!Enabled) return AnalyticsResult.AnalyticsDisabled;
        // A tab or line break in a name would split one event into two lines of the file.
        if (string.IsNullOrWhiteSpace(eventName) || eventName.IndexOfAny(['\t', '\r', '\n']) >= 0) return AnalyticsResult.InvalidData;
        try
        {
            File.AppendAllText(_path, DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) + "\t" + eventName + "\n");
            return AnalyticsResult.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return AnalyticsResult.NotInitialized;
        }
    }

    /// <summary>The names of the events recorded so far, oldest first.</summary>
    public IReadOnlyList<string> RecordedEvents()
    {
        if (!File.Exists(_path)) return [];
        return File.ReadAllLines(_path).Select(l => l.Split('\t')).Where(p => p.Length == 2).Select(p => p[1]).ToList();
    }
}
