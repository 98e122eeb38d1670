using System.Collections.Concurrent;
using System.Net;

namespace Impetra.Engine.Online;

/// <summary>The end of one text fetch: the body when the server answered with success, otherwise why not.</summary>
public sealed record WebFetchResult(string? Body, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>
/// Fetches small text documents (remote settings, a release manifest) over HTTP(S) off the main thread, each with
/// its own timeout. The outcome is handed to its listener on the main thread, after Update of a frame later than the
/// one that asked, so a listener that subscribes in the same frame as the request can never miss it.
/// </summary>
public sealed class WebFetcher : IFrameSystem, IDisposable
{
    /// <summary>A settings document larger than this is no settings document.</summary>
    public const int MaxBytes = 1 << 20;

    // Made on the first fetch: a start with no address set loads none of the HTTP stack.
    private readonly Lazy<HttpClient> _client;
    private readonly ConcurrentQueue<(int frame, Action deliver)> _deliveries = new();
    private readonly List<Task> _running = new();
    private int _askedFrame;

    public WebFetcher(HttpMessageHandler? handler = null)
    {
        _client = new Lazy<HttpClient>(() =>
        {
            var client = handler == null ? new HttpClient() : new HttpClient(handler);
            // Each request carries its own timeout.
            client.Timeout = Timeout.InfiniteTimeSpan;
            client.MaxResponseContentBufferSize = MaxBytes;
            return client;
        });
    }

    /// <summary>The fetcher of a host, a frame system of it made on first use.</summary>
    public static WebFetcher For(GameHost host) => host.Service(_ => new WebFetcher());

    /// <summary>
    /// The address <paramref name="text"/> names, or null with <paramref name="problem"/> saying why: an absolute
    /// https address, or http only to this machine's loopback address, without credentials in it.
    /// </summary>
    public static Uri? CheckAddress(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "No address is set.";
            return null;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            problem = "The address is not an http(s) address.";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            problem = "The address may not carry credentials.";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = "Plain http is allowed only to this machine; use https.";
            return null;
        }
        return uri;
    }

    /// <summary>Starts fetching <paramref name="address"/>; <paramref name="onDone"/> hears the outcome on a later frame.</summary>
    public void Get(Uri address, TimeSpan timeout, Action<WebFetchResult> onDone)
    {
        var frame = AskedFrame();
        var task = Task.Run(async () =>
        {
            WebFetchResult result;
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                using var response = await _client.Value.GetAsync(address, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
                result = response.IsSuccessStatusCode
                    ? new WebFetchResult(await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false), null)
                    : new WebFetchResult(null, $"The server answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }
            catch (OperationCanceledException)
            {
                result = new WebFetchResult(null, $"No answer within {timeout.TotalSeconds:0.#} s.");
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or WebException)
            {
                result = new WebFetchResult(null, ex.Message);
            }
            _deliveries.Enqueue((frame, () => onDone(result)));
        });
        lock (_running) _running.Add(task);
    }

    /// <summary>Hands <paramref name="result"/> to <paramref name="onDone"/> on a later frame, as a fetch would.</summary>
    public void Answer(WebFetchResult result, Action<WebFetchResult> onDone) => _deliveries.Enqueue((AskedFrame(), () => onDone(result)));

    /// <summary>True while a fetch talks to its server.</summary>
    public bool IsFetching
    {
        get
        {
            lock (_running)
            {
                _running.RemoveAll(t => t.IsCompleted);
                return _running.Count > 0;
            }
        }
    }

    /// <summary>Blocks until the running fetches have their answers (delivered later), for at most <paramref name="timeout"/>.</summary>
    public bool WaitForFetches(TimeSpan timeout)
    {
        Task[] tasks;
        lock (_running) tasks = _running.ToArray();
        return tasks.Length == 0 || Task.WaitAll(tasks, timeout);
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    public void Tick(GameHost host)
    {
        var now = host.Clock.FrameCount;
        // Only what was asked before this frame: the asker's frame has run its Update, and so has any listener of it.
        var count = _deliveries.Count;
        for (var i = 0; i < count && _deliveries.TryPeek(out var next) && next.frame < now; i++)
        {
            _deliveries.TryDequeue(out var delivery);
            delivery.deliver();
        }
    }

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }

    private int AskedFrame() => _askedFrame = GameHost.HasCurrent ? GameHost.Current.Clock.FrameCount : _askedFrame;
}
