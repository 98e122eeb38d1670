using System.Text;
using System.Text.Json;

namespace Impetra.Game.Services;

/// <summary>What the analytics client answers to a report.</summary>
public enum AnalyticsResult
{
    Ok,
    NotInitialized,
    AnalyticsDisabled,
    InvalidData,
}

/// <summary>The two kinds of analytics events: a run's progression, and custom events with one payload text.</summary>
public enum ProgressionStatus { Started, Completed, Failed }

/// <summary>
/// The analytics client of the process. Every event becomes one JSON object on its own line of "analytics.jsonl" in
/// the data folder (time, kind, name, payload); with a collector address in the settings file the events are also
/// posted to it in batches. A report never throws: a failure comes back as the answer, and the game plays on.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public const string CustomKind = "custom";
    public const string ProgressionKind = "progression";
    public const string TelemetryKind = "telemetry";

    private readonly string _path;
    private readonly AnalyticsCollector? _collector;

    private AnalyticsClient(string dataPath)
    {
        _path = Path.Combine(dataPath, FileName);
        _collector = AnalyticsCollector.FromSettings(dataPath);
    }

    /// <summary>The client of the host (one per host).</summary>
    public static AnalyticsClient For(GameHost host) => host.Service(h => new AnalyticsClient(h.App.DataPath));

    /// <summary>While off, reports are refused with <see cref="AnalyticsResult.AnalyticsDisabled"/> and nothing is written.</summary>
    public bool Enabled { get; set; } = true;

    public string FilePath => _path;

    public AnalyticsCollector? Collector => _collector;

    public AnalyticsResult CustomEvent(string eventName, string payload = "") => Record(CustomKind, eventName, payload);

    /// <summary>A progression event: <paramref name="environment"/> (the game mode) and <paramref name="stage"/> ("region-level").</summary>
    public AnalyticsResult ProgressionEvent(ProgressionStatus status, string environment, string stage) =>
        Record(ProgressionKind, status.ToString(), environment + "/" + stage);

    public AnalyticsResult Record(string kind, string name, string payload)
    {
        if (!Enabled) return AnalyticsResult.AnalyticsDisabled;
        // Names are the game's own words; a control character in one is a mistake, not an event.
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsControl)) return AnalyticsResult.InvalidData;
        var line = Line(DateTime.UtcNow, kind, name, payload);
        _collector?.Add(line);
        try
        {
            File.AppendAllText(_path, line + "\n", new UTF8Encoding(false));
            return AnalyticsResult.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return AnalyticsResult.NotInitialized;
        }
    }

    /// <summary>Sends what the collector holds (the application losing focus).</summary>
    public void Flush() => _collector?.Flush();

    public static string Line(DateTime utc, string kind, string name, string payload)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("o", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            json.WriteString("payload", payload);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One recorded event, as read back from the file.</summary>
    public sealed record Entry(string Time, string Kind, string Name, string Payload);

    /// <summary>Every event recorded so far, oldest first (for tools and tests; the game never reads it back).</summary>
    public IReadOnlyList<Entry> Entries()
    {
        if (!File.Exists(_path)) return [];
        var entries = new List<Entry>();
        foreach (var line in File.ReadAllLines(_path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            entries.Add(new Entry(r.GetProperty("time").GetString()!, r.GetProperty("kind").GetString()!, r.GetProperty("name").GetString()!, r.GetProperty("payload").GetString()!));
        }
        return entries;
    }

    /// <summary>The names of the custom events recorded so far, oldest first.</summary>
    public IReadOnlyList<string> RecordedEvents() => Entries().Where(e => e.Kind == CustomKind).Select(e => e.Name).ToList();
}
