using System.Text.Json;
using Impetra.Engine;
using Impetra.Game.Services;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Game.Tests.Services;

/// <summary>The analytics events posted in batches to a collector on this machine, beside the file that keeps them all.</summary>
public sealed class AnalyticsCollectorTests : IDisposable
{
    private readonly LoopbackBoard _server = new();
    private readonly FoundationHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    private AnalyticsClient Client(string path, int batch)
    {
        File.WriteAllText(Path.Combine(_host.Host.App.DataPath, ServiceSettings.FileName),
            JsonSerializer.Serialize(new { analytics = new { collector = _server.Address + path, batch } }));
        return AnalyticsClient.For(_host.Host);
    }

    // The posts answered; the caller makes its host current again, so the log reaches it.
    private static Task Sent(AnalyticsClient client) => client.Collector!.WhenSent().WaitAsync(TimeSpan.FromSeconds(10));

    [Fact]
    public async Task Full_batches_go_at_once_and_the_rest_when_flushed()
    {
        var client = Client(LoopbackBoard.CollectorPath, batch: 3);
        for (var i = 0; i < 4; i++) client.CustomEvent("Resource", $"Amount={i};");
        await Sent(client);
        _host.Host.MakeCurrent();
        Assert.Equal(1, client.Collector!.Pending);

        client.Flush();
        await Sent(client);
        _host.Host.MakeCurrent();

        var batches = _server.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement).ToList();
        Assert.Equal([3, 1], batches.Select(b => b.GetArrayLength()));
        Assert.Equal(["Amount=0;", "Amount=1;", "Amount=2;", "Amount=3;"],
            batches.SelectMany(b => b.EnumerateArray()).Select(e => e.GetProperty("payload").GetString()));
        Assert.Equal(4, client.Entries().Count);
    }

    [Fact]
    public async Task A_collector_that_refuses_warns_once_and_the_file_keeps_every_event()
    {
        var client = Client("/nowhere", batch: 1);
        for (var i = 0; i < 3; i++)
        {
            client.CustomEvent("Resource", $"Amount={i};");
            await Sent(client);
            _host.Host.MakeCurrent();
        }
        client.Flush();

        Assert.Equal(3, _server.Requests.Count);
        Assert.Single(_host.Log, l => l.kind == LogKind.Warning && l.text.Contains("analytics collector", StringComparison.Ordinal));
        Assert.Equal(3, client.Entries().Count);
    }

    [Theory]
    [InlineData("ftp://example.org/collect")]
    [InlineData("http://example.org/collect")]
    [InlineData("https://user:secret@example.org/collect")]
    public void A_collector_address_that_is_not_safe_is_refused(string address)
    {
        File.WriteAllText(Path.Combine(_host.Host.App.DataPath, ServiceSettings.FileName),
            JsonSerializer.Serialize(new { analytics = new { collector = address } }));
        Assert.Null(AnalyticsClient.For(_host.Host).Collector);
        Assert.DoesNotContain(_host.Log, l => l.text.Contains("secret", StringComparison.Ordinal));
    }
}
