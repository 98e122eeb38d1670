/*
 * Runs an in-process HTTP server that tests point the game's bug-report client at. The constructor
 * picks a port and starts Serve, which accepts requests and hands each to its own Answer task.
 * Answer reads the body, splits multipart forms into parts and records the request, then applies
 * any configured delay or failure before Route chooses the reply. Created cards go into Cards,
 * which later list queries read back. Handlers run side by side, so the shared collections are
 * concurrent or locked. A test normally calls WriteSettings, lets the game send, calls Quiet and
 * then inspects Requests and Cards.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Impetra.Game.Tests.Services;

/// <summary>
/// A small card board on 127.0.0.1 (a free port) speaking the endpoints the game's client uses: the member's boards,
/// a board's lists, a list's cards, card creation and attachments. It records every request with its multipart
/// fields, and can answer a path slowly or with an error.
/// </summary>
public sealed class LoopbackBoard : IDisposable
{
    public const string Key = "test-key-0001";
    public const string Token = "test-token-0002";
    public const string BoardName = "Impetra";
    public const string ListName = "Bugs";
    public const string CollectorPath = "/collect";

    /// <summary>
    /// FileName is null for a plain form field and set for an uploaded file; Request.Field and
    /// Request.File tell the two apart by it.
    /// </summary>
    public sealed record Part(string Name, string? FileName, string? ContentType, byte[] Bytes)
    {
        public string Text => Encoding.UTF8.GetString(Bytes);
    }

    /// <summary>
    /// Body holds the text of a request that yielded no multipart parts, such as JSON; when there
    /// are parts it stays empty and the content is in Parts.
    /// </summary>
    public sealed record Request(string Method, string Path, string Query, IReadOnlyList<Part> Parts, string Body = "")
    {
        /// <summary>
        /// Single makes the lookup an assertion too: a field that is missing or sent twice throws
        /// instead of returning a value.
        /// </summary>
        public string Field(string name) => Parts.Single(p => p.Name == name && p.FileName == null).Text;
        public Part File(string name) => Parts.Single(p => p.Name == name && p.FileName != null);
    }

    public sealed class Card
    {
        public required string Id { get; init; }
        public required string Name { get; init; }
        public required string Desc { get; init; }
        public required string ListId { get; init; }
        public List<Part> Attachments { get; } = [];
    }

    private readonly HttpListener _listener = new();
    /// <summary>
    /// The list doubles as its own lock: Serve adds from the accept loop while Quiet copies from
    /// the test's thread. Finished tasks stay in it, which costs Quiet nothing, as waiting on them
    /// returns at once.
    /// </summary>
    private readonly List<Task> _handlers = [];

    /// <summary>When set, each card creation first makes a card just like it, ahead of it on the list.</summary>
    public bool TwinOnCreate { get; set; }

    /// <summary>Waits until every request received so far has been answered (or dropped).</summary>
    public void Quiet()
    {
        // The tasks are copied under the lock but awaited outside it, so Serve can still register
        // new requests meanwhile. Those newer requests are not waited for, and the wait gives up
        // after twenty seconds without throwing.
        Task[] all;
        lock (_handlers) all = _handlers.ToArray();
        Task.WaitAll(all, TimeSpan.FromSeconds(20));
    }
    private readonly Task _loop;
    private int _nextId = 1;

    public LoopbackBoard()
    {
        // An HttpListener prefix needs a definite port, so a socket bound to port 0 lets the
        // system choose a free one. The probe has to be stopped before the listener can bind the
        // same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        BoardId = NewId();
        ListId = NewId();
        // The loop starts last because the handlers read BoardId and ListId.
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Address => $"http://127.0.0.1:{Port}";
    public string BoardId { get; }
    public string ListId { get; }

    /// <summary>
    /// A request is queued once its body is read and before any delay or reply, so a test can see a
    /// slow request while the client is still waiting for it.
    /// </summary>
    public ConcurrentQueue<Request> Requests { get; } = new();
    public ConcurrentDictionary<string, Card> Cards { get; } = new();

    /// <summary>Requests whose path starts with the key wait this long before they are answered.</summary>
    public ConcurrentDictionary<string, TimeSpan> Slow { get; } = new();

    /// <summary>Requests whose path starts with the key are answered with this status.</summary>
    public ConcurrentDictionary<string, int> Failing { get; } = new();

    /// <summary>The id the board answers for the list (a test may make it something that is not an id).</summary>
    public string ListIdAnswered { get; set; } = "";

    /// <summary>The settings file that points the game at this board.</summary>
    public void WriteSettings(string dataPath, float timeout = 5f) =>
        System.IO.File.WriteAllText(Path.Combine(dataPath, "settings.json"), JsonSerializer.Serialize(new
        {
            bugReports = new { api = Address, key = Key, token = Token, board = BoardName, list = ListName, timeout },
        }));

    public Card AddCard(string name, string desc)
    {
        var card = new Card { Id = NewId(), Name = name, Desc = desc, ListId = ListId };
        Cards[card.Id] = card;
        return card;
    }

    /// <summary>
    /// Ids are 24 hex digits, zero-padded: the board gets one ending in 02 and the list one ending
    /// in 03. The fixed width makes sorting by id the same as sorting by creation, which the card
    /// listing relies on.
    /// </summary>
    private string NewId() => Interlocked.Increment(ref _nextId).ToString("x24");

    private async Task Serve()
    {
        // Stopping the listener makes the pending GetContextAsync throw, and either catch then
        // ends the loop quietly.
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Each request runs in its own task, so one held back by Slow does not keep the next
            // from being accepted.
            lock (_handlers) _handlers.Add(Task.Run(() => Answer(context)));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var path = request.Url!.AbsolutePath;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var parts = request.ContentType?.StartsWith("multipart/form-data", StringComparison.Ordinal) == true
            ? ParseMultipart(body.ToArray(), request.ContentType)
            : [];
        Requests.Enqueue(new Request(request.HttpMethod, path, request.Url.Query, parts, parts.Count == 0 ? Encoding.UTF8.GetString(body.ToArray()) : ""));
        try
        {
            // With no match FirstOrDefault returns a default pair whose Key is null, so the
            // pattern is what tells a hit from a miss. The dictionary has no fixed order, so
            // overlapping prefixes would leave open which delay applies.
            if (Slow.FirstOrDefault(s => path.StartsWith(s.Key, StringComparison.Ordinal)) is { Key: not null } slow)
                await Task.Delay(slow.Value);
            // A failing path skips Route altogether: the credentials are not checked and no card
            // or attachment is stored.
            var (status, json) = Failing.FirstOrDefault(f => path.StartsWith(f.Key, StringComparison.Ordinal)) is { Key: not null } failing
                ? (failing.Value, "{\"message\":\"board says no\"}")
                : Route(request, path, parts);
            var bytes = Encoding.UTF8.GetBytes(json);
            // Status and headers are set before the body is written, because they go out with the
            // first bytes.
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client went away (a cancelled send): nothing to answer.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    private (int, string) Route(HttpListenerRequest request, string path, List<Part> parts)
    {
        var query = request.QueryString;
        // The analytics collector beside the board: it takes any batch of events.
        if (request.HttpMethod == "POST" && path == CollectorPath) return (200, "{}");
        // Everything below needs the key and token in the query string; the collector above is
        // answered before this check.
        if (query["key"] != Key || query["token"] != Token) return (401, "{\"message\":\"invalid key\"}");
        var segments = path.Trim('/').Split('/');
        switch (request.HttpMethod, segments)
        {
            case ("GET", ["1", "members", "me"]) when query["boards"] == "all":
                // The wanted board comes second, after one named Other, so a client that takes the
                // first board instead of matching the name goes wrong.
                return (200, JsonSerializer.Serialize(new { id = NewId(), boards = new[] { new { id = NewId(), name = "Other" }, new { id = BoardId, name = BoardName } } }));
            case ("GET", ["1", "boards", var board]) when query["lists"] == "all" && board == BoardId:
                // ListIdAnswered changes only what is reported. The routes below still compare
                // with the real ListId, so a client that sends the altered id gets a 400 or 404.
                return (200, JsonSerializer.Serialize(new { id = BoardId, lists = new[] { new { id = ListIdAnswered.Length > 0 ? ListIdAnswered : ListId, name = ListName } } }));
            case ("GET", ["1", "lists", var list]) when query["cards"] == "all" && list == ListId:
                return (200, JsonSerializer.Serialize(new { id = ListId, cards = Cards.Values.Where(c => c.ListId == list).OrderBy(c => c.Id).Select(c => new { id = c.Id, name = c.Name, desc = c.Desc }) }));
            case ("POST", ["1", "cards"]):
            {
                string Field(string name) => parts.FirstOrDefault(p => p.Name == name && p.FileName == null)?.Text ?? "";
                if (Field("idList") != ListId) return (400, "{\"message\":\"invalid value for idList\"}");
                // The twin is added first and so gets the lower id, which places it ahead in the
                // sorted listing. It has the same name and description but no attachment, and the
                // reply names only the second card.
                if (TwinOnCreate) AddCard(Field("name"), Field("desc"));
                var card = AddCard(Field("name"), Field("desc"));
                if (parts.FirstOrDefault(p => p.Name == "fileSource") is { } first) card.Attachments.Add(first);
                return (200, JsonSerializer.Serialize(new { id = card.Id, name = card.Name, desc = card.Desc, idList = card.ListId }));
            }
            case ("POST", ["1", "cards", var id, "attachments"]) when Cards.TryGetValue(id, out var card):
                var file = parts.FirstOrDefault(p => p.Name == "file");
                if (file != null) card.Attachments.Add(file);
                return (200, JsonSerializer.Serialize(new { id = NewId(), name = file?.FileName }));
            default:
                return (404, "{\"message\":\"not found\"}");
        }
    }

    private static List<Part> ParseMultipart(byte[] body, string contentType)
    {
        var boundary = Regex.Match(contentType, "boundary=\"?([^\";]+)\"?").Groups[1].Value;
        // Latin-1 maps each byte to one character and back, so binary attachments survive being
        // split as text.
        var text = Encoding.Latin1.GetString(body);
        var parts = new List<Part>();
        foreach (var chunk in text.Split("--" + boundary))
        {
            // Splitting leaves an empty piece before the first boundary and one starting with two
            // dashes after the last; neither is a part.
            if (chunk.StartsWith("--", StringComparison.Ordinal) || chunk.Trim().Length == 0) continue;
            var split = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var headers = chunk[..split];
            var content = chunk[(split + 4)..];
            // The line break before a boundary belongs to the delimiter. Just one is removed, so
            // content that itself ends in a line break keeps it.
            if (content.EndsWith("\r\n", StringComparison.Ordinal)) content = content[..^2];
            // The first match is taken, and this pattern also matches inside filename=, so name
            // has to come before filename in the header. Quotes are optional in both.
            var name = Regex.Match(headers, "name=\"?([^\";\r\n]+)\"?").Groups[1].Value;
            var file = Regex.Match(headers, "filename=\"?([^\";\r\n]+)\"?");
            var type = Regex.Match(headers, "Content-Type: ([^\r\n]+)", RegexOptions.IgnoreCase);
            parts.Add(new Part(name, file.Success ? file.Groups[1].Value : null, type.Success ? type.Groups[1].Value.Trim() : null, Encoding.Latin1.GetBytes(content)));
        }
        return parts;
    }

    public void Dispose()
    {
        // Stopping the listener is what releases the accept loop, so it comes before the wait.
        // Handlers still running are not waited for; a test that needs them finished calls Quiet
        // first.
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
