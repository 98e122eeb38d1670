using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Impetra.Game.Tests.Online;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, for the game's remote settings and release manifest: it answers
/// each path with the body set for it (404 otherwise), and stops when disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, string> _bodies = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public int Requests;

    public string Address(string path) => $"http://127.0.0.1:{Port}/{path}";

    public void Set(string path, string body)
    {
        lock (_bodies) _bodies[path] = body;
    }

    /// <summary>A port nothing listens on (taken and given back at once): connections to it are refused.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Interlocked.Increment(ref Requests);
            string? body;
            lock (_bodies) _bodies.TryGetValue(context.Request.Url!.AbsolutePath.TrimStart('/'), out body);
            var bytes = Encoding.UTF8.GetBytes(body ?? "not here");
            context.Response.StatusCode = body == null ? 404 : 200;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        if (!_listener.IsListening) return;
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
