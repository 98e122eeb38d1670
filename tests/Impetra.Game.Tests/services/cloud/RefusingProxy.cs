/*
 * Stands between a client and a WebDavServer on loopback so that a test can make chosen HTTP
 * methods misbehave while the rest reach the real server. The constructor starts Serve, which
 * accepts requests and gives each its own Handle task; Handle counts the request, looks up a rule
 * and either builds the scripted reply or calls Forward. Tests may change rules while requests
 * run, so _gate guards the lookups and changes made here to _rules and Seen. Dispose cancels
 * _stop, which releases hanging replies, and then closes the listener.
 */
using System.Net;
using System.Text;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// A loopback proxy in front of the real Apache WebDAV server: it passes every request through, unless told to
/// answer a method itself the way a refusing or hostile server would (a status, a hang, a huge or deeply nested body,
/// a redirect to another origin). It listens on 127.0.0.1 only and stops when disposed.
/// </summary>
public sealed class RefusingProxy : IDisposable
{
    /// <summary>How the proxy answers a request it does not pass through.</summary>
    public enum Answer
    {
        PassThrough,
        Status,
        Hang,
        HugeBody,
        NestedListing,
        RedirectElsewhere,
    }

    private readonly HttpListener _listener = new();
    /// <summary>
    /// A redirect sent by the server must reach the client as it is; following it here would hide
    /// it from the code under test.
    /// </summary>
    private readonly HttpClient _upstream = new(new SocketsHttpHandler { AllowAutoRedirect = false });
    private readonly Uri _target;
    /// <summary>
    /// Cancelled in Dispose; it ends hung replies, body writes and upstream calls that are still
    /// pending.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly object _gate = new();
    private readonly Dictionary<string, (Answer Answer, int Status)> _rules = new(StringComparer.OrdinalIgnoreCase);

    public RefusingProxy(WebDavServer server)
    {
        _target = new Uri($"http://127.0.0.1:{server.Port}/");
        Port = Online.LoopbackHttpServer.FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // Started after the listener, because GetContextAsync throws InvalidOperationException on
        // a stopped listener and Serve takes that as its signal to end.
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>How many requests of each method reached the proxy.</summary>
    public readonly Dictionary<string, int> Seen = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The proxy's address for a collection of the server.</summary>
    public Uri Address(Uri serverFolder) => new($"http://127.0.0.1:{Port}{serverFolder.AbsolutePath}");

    /// <summary>From now on, requests of <paramref name="method"/> (or "*", every method) get <paramref name="answer"/>.</summary>
    public void Set(string method, Answer answer, int status = 0)
    {
        // Replaces an earlier rule for the same method and leaves the others; the status is read
        // for Answer.Status, which needs a real code and not the default 0.
        lock (_gate) _rules[method] = (answer, status);
    }

    public void PassEverything()
    {
        // Drops the rules but keeps the counts in Seen, so a test counting from here must compare
        // with an earlier Count.
        lock (_gate) _rules.Clear();
    }

    public int Count(string method)
    {
        lock (_gate) return Seen.GetValueOrDefault(method);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // The token is not passed in, so what ends a waiting accept is the exception
                // raised when Dispose stops the listener.
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so that one hanging reply does not keep later requests from being
            // accepted.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var method = context.Request.HttpMethod;
        (Answer Answer, int Status) rule;
        lock (_gate)
        {
            Seen[method] = Seen.GetValueOrDefault(method) + 1;
            // A rule for the exact method wins over "*". With "*" set to status 503 and GET set to
            // PassThrough, a GET is forwarded and a PUT gets 503.
            if (!_rules.TryGetValue(method, out rule) && !_rules.TryGetValue("*", out rule)) rule = (Answer.PassThrough, 0);
        }
        var response = context.Response;
        try
        {
            switch (rule.Answer)
            {
                case Answer.Status:
                    response.StatusCode = rule.Status;
                    response.ContentLength64 = 0;
                    break;
                case Answer.Hang:
                    // Says nothing until the tests end.
                    await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
                    // The empty continuation turns the cancellation into a normal end, so control
                    // arrives here and the finally block closes the reply.
                    break;
                case Answer.HugeBody:
                    // 207 is the normal success status of PROPFIND, so the client takes the body
                    // for a real listing and starts reading.
                    response.StatusCode = method == "PROPFIND" ? 207 : 200;
                    // Chunked sending announces no length, so the client can find out the size
                    // only by reading.
                    response.SendChunked = true;
                    // One buffer of 1,048,576 bytes is sent up to 256 times, 256 MiB in all.
                    var chunk = new byte[1 << 20];
                    Array.Fill(chunk, (byte)'a');
                    // Far more than any value: the game must stop reading long before the end.
                    for (var i = 0; i < 256 && !_stop.IsCancellationRequested; i++) await response.OutputStream.WriteAsync(chunk, _stop.Token);
                    break;
                case Answer.NestedListing:
                    response.StatusCode = 207;
                    response.ContentType = "application/xml";
                    var body = new StringBuilder("<?xml version=\"1.0\"?><D:multistatus xmlns:D=\"DAV:\">");
                    // The response elements are never closed, so each lies inside the one before
                    // and the parser goes 100,000 levels deep.
                    for (var i = 0; i < 100_000; i++) body.Append("<D:response><D:href>/x</D:href>");
                    var bytes = Encoding.UTF8.GetBytes(body.ToString());
                    response.ContentLength64 = bytes.Length;
                    await response.OutputStream.WriteAsync(bytes, _stop.Token);
                    break;
                case Answer.RedirectElsewhere:
                    response.StatusCode = 307;
                    response.RedirectLocation = $"http://127.0.0.2:{Port}{context.Request.Url!.AbsolutePath}";
                    response.ContentLength64 = 0;
                    break;
                default:
                    await Forward(context);
                    break;
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The game hung up on a reply it did not want: that is its part of the test.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }

    /// <summary>
    /// These headers belong to one connection or are worked out anew from the address and the
    /// buffered body, so copying them could contradict what is really sent.
    /// </summary>
    private static readonly HashSet<string> HopHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Host", "Connection", "Content-Length", "Transfer-Encoding", "Keep-Alive", "Expect",
    };

    private async Task Forward(HttpListenerContext context)
    {
        var incoming = context.Request;
        // Keeps path and query and swaps host and port, so /cloud-x/a?b=1 asked of the proxy
        // becomes the same path on the server.
        using var request = new HttpRequestMessage(new HttpMethod(incoming.HttpMethod), new Uri(_target, incoming.Url!.PathAndQuery));
        var body = new MemoryStream();
        await incoming.InputStream.CopyToAsync(body);
        // These methods get a content object even when the body is empty, which also gives their
        // Content- headers a place to go.
        if (body.Length > 0 || incoming.HttpMethod is "PUT" or "PROPFIND" or "LOCK") request.Content = new ByteArrayContent(body.ToArray());
        foreach (var name in incoming.Headers.AllKeys)
        {
            if (name == null || HopHeaders.Contains(name)) continue;
            var value = incoming.Headers[name]!;
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) request.Content?.Headers.TryAddWithoutValidation(name, value);
            else request.Headers.TryAddWithoutValidation(name, value);
        }
        using var answer = await _upstream.SendAsync(request, _stop.Token);
        var response = context.Response;
        response.StatusCode = (int)answer.StatusCode;
        foreach (var header in answer.Headers.Concat(answer.Content.Headers))
        {
            if (HopHeaders.Contains(header.Key)) continue;
            response.Headers[header.Key] = string.Join(", ", header.Value);
        }
        var bytes = await answer.Content.ReadAsByteArrayAsync(_stop.Token);
        // The reply is read whole first, so its length is known; status and headers must be set
        // before the first write sends them.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes, _stop.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _listener.Close();
        // Waits for the accept loop only; Handle tasks still running end through the token.
        _loop.Wait(TimeSpan.FromSeconds(5));
        _upstream.Dispose();
    }
}
