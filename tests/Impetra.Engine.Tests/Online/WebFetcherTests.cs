using Impetra.Engine.Online;

namespace Impetra.Engine.Tests.Online;

public class WebFetcherTests
{
    /// <summary>Records, in Update, what the fetcher has delivered so far, and asks in its first Update.</summary>
    private sealed class Asker : Component
    {
        public readonly List<int> heardAtFrame = [];
        public int askedAtFrame = -1;
        public Func<WebFetcher, Action<WebFetchResult>, bool>? ask;

        protected override void Update()
        {
            if (askedAtFrame >= 0 || ask == null) return;
            askedAtFrame = Host.Clock.FrameCount;
            ask(WebFetcher.For(Host), _ => heardAtFrame.Add(Host.Clock.FrameCount));
        }
    }

    [Theory]
    [InlineData("answer")]
    [InlineData("refused")]
    public void An_outcome_is_delivered_on_a_frame_after_the_one_that_asked(string how)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        var asker = new GameObject("Asker").AddComponent<Asker>();
        var port = FreePort();
        asker.ask = (fetcher, done) =>
        {
            if (how == "answer") fetcher.Answer(new WebFetchResult("{}", null), done);
            else fetcher.Get(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(5), done);
            // An answer already in the queue this frame must still wait for the next one.
            fetcher.WaitForFetches(TimeSpan.FromSeconds(10));
            return true;
        };
        h.RunFrame();
        Assert.True(asker.askedAtFrame >= 0);
        Assert.Empty(asker.heardAtFrame);
        for (var i = 0; i < 50 && asker.heardAtFrame.Count == 0; i++)
        {
            WebFetcher.For(h.Host).WaitForFetches(TimeSpan.FromSeconds(10));
            h.RunFrame();
        }
        Assert.Equal(asker.askedAtFrame + 1, Assert.Single(asker.heardAtFrame));
    }

    [Theory]
    [InlineData("https://example.org/settings.json", true)]
    [InlineData("http://127.0.0.1:8080/settings.json", true)]
    [InlineData("http://example.org/settings.json", false)]
    [InlineData("https://me:secret@example.org/settings.json", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Only_https_or_loopback_http_without_credentials_is_used(string address, bool used)
    {
        Assert.Equal(used, WebFetcher.CheckAddress(address, out var problem) != null);
        Assert.Equal(used, problem == null);
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
