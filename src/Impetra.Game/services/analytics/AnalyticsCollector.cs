using System.Text;

namespace Impetra.Game.Services;

/// <summary>
/// Posts analytics events in batches to the collector named by "collector" in the "analytics" object of the settings
/// file (https, or http to this machine): a JSON array of the event objects per request, when a batch is full and when
/// the application loses focus. A batch that fails is dropped with one warning; the local file keeps every event.
/// </summary>
public sealed class AnalyticsCollector
{
    public const string Section = "analytics";
    public const int DefaultBatchSize = 20;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    private readonly Uri _address;
    private readonly int _batchSize;
    private readonly List<string> _pending = [];
    private readonly List<Task<bool>> _inFlight = [];
    private bool _warned;

    private AnalyticsCollector(Uri address, int batchSize)
    {
        _address = address;
        _batchSize = batchSize;
    }

    public static AnalyticsCollector? FromSettings(string dataPath)
    {
        var section = ServiceSettings.Section(dataPath, Section, out _);
        var address = ServiceSettings.Text(section, "collector");
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!ServiceSettings.IsSafeAddress(address, out var uri))
        {
            EngineLog.Warning("The analytics collector's address must be https (plain http only to this machine); events stay in the data folder.");
            return null;
        }
        var batch = ServiceSettings.Number(section, "batch") is { } b && b >= 1 && b <= 1000 ? (int)b : DefaultBatchSize;
        return new AnalyticsCollector(uri!, batch);
    }

    public int Pending => _pending.Count;

    /// <summary>The posts not yet answered; a test waits on them.</summary>
    public Task WhenSent() => Task.WhenAll(_inFlight);

    public void Add(string line)
    {
        _pending.Add(line);
        if (_pending.Count >= _batchSize) Flush();
    }

    public void Flush()
    {
        // Failures are reported here, on the main thread, once.
        _inFlight.RemoveAll(t =>
        {
            if (!t.IsCompleted) return false;
            if (!(t.IsCompletedSuccessfully && t.Result) && !_warned)
            {
                _warned = true;
                EngineLog.Warning("The analytics collector did not take a batch of events; they stay in the data folder only.");
            }
            return true;
        });
        if (_pending.Count == 0) return;
        var body = "[" + string.Join(",", _pending) + "]";
        _pending.Clear();
        _inFlight.Add(Post(body));
    }

    private async Task<bool> Post(string body)
    {
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await Http.PostAsync(_address, content).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
