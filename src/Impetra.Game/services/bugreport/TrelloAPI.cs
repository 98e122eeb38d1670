using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Impetra.Game.Services;

/// <summary>An error of the card board: a request that failed, an answer that makes no sense, a name not found.</summary>
public sealed class TrelloException : Exception
{
    public TrelloException(string message) : base(message) { }
    public TrelloException(string message, Exception inner) : base(message, inner) { }
    public TrelloException(string format, params object[] args) : base(string.Format(CultureInfo.InvariantCulture, format, args)) { }
}

/// <summary>
/// The card board's REST client: finds a board and a list by name, creates a card with its first attachment and adds
/// the others to the card the creation answered, one request each. Every request runs on the framework's HTTP client
/// and stops when the token it is given is cancelled. It touches nothing of the game: the send routine reads
/// <see cref="state"/> and <see cref="TakeLog"/> on the main thread between steps.
/// </summary>
public sealed class TrelloAPI
{
    public enum TrelloState { Idle = 0, Error = 1, Success = 2 }

    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The sender's own timeout ends a send; a request alone has no limit.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly string _key;
    private readonly string _token;
    private readonly string _memberBaseUrl;
    private readonly string _boardBaseUrl;
    private readonly string _cardBaseUrl;
    private readonly string _listBaseUrl;
    private readonly ConcurrentQueue<string> _log = new();

    public volatile TrelloState state = TrelloState.Idle;
    public List<Dictionary<string, JsonElement>>? _boards;
    public List<Dictionary<string, JsonElement>>? _lists;
    public List<Dictionary<string, JsonElement>>? _cards;
    public string? _currentBoardId;
    public string? _currentListId;
    public string? _currentCardId;

    public TrelloAPI(Uri apiBase, string key, string token)
    {
        _key = key;
        _token = token;
        var root = apiBase.GetLeftPart(UriPartial.Path).TrimEnd('/');
        _memberBaseUrl = root + "/1/members/me";
        _boardBaseUrl = root + "/1/boards/";
        _cardBaseUrl = root + "/1/cards/";
        _listBaseUrl = root + "/1/lists/";
    }

    /// <summary>Lines to write to the game's log (the path of each request, never its query), oldest first.</summary>
    public IEnumerable<string> TakeLog()
    {
        while (_log.TryDequeue(out var line)) yield return line;
    }

    /// <summary>An id the board gave: 24 hexadecimal characters, nothing that could change a request's path.</summary>
    public static bool IsBoardId(string? id) => id is { Length: 24 } && id.All(char.IsAsciiHexDigit);

    public async Task PopulateBoards(CancellationToken cancel)
    {
        _boards = null;
        state = TrelloState.Success;
        var url = string.Format(CultureInfo.InvariantCulture, "{0}?key={1}&token={2}&boards=all", _memberBaseUrl, Q(_key), Q(_token));
        _boards = await GetList(url, "boards", "The Trello servers did not respond.", "No boards found or something went wrong.", cancel);
    }

    public void SetCurrentBoard(string name)
    {
        if (_boards == null || _boards.Count == 0)
            throw new TrelloException("There are no boards available. Either the user does not have access to a board or PopulateBoards() wasn't called.");
        _currentBoardId = FindId(_boards, o => Text(o, "name") == name);
        if (_currentBoardId == null) throw new TrelloException("A board with the name " + name + " was not found.");
    }

    public async Task PopulateLists(CancellationToken cancel)
    {
        _lists = null;
        state = TrelloState.Success;
        if (_currentBoardId == null) throw new TrelloException("Cannot retreive the lists, there isn't a selected board yet.");
        var url = string.Format(CultureInfo.InvariantCulture, "{0}{1}?key={2}&token={3}&lists=all", _boardBaseUrl, _currentBoardId, Q(_key), Q(_token));
        _lists = await GetList(url, "lists", "Connection to the Trello servers was not possible.", "No lists found or something went wrong.", cancel);
    }

    public void SetCurrentList(string name)
    {
        if (_lists == null || _lists.Count == 0)
            throw new TrelloException("There are no lists available. Either the board does not contain lists or PopulateLists() wasn't called.");
        _currentListId = FindId(_lists, o => Text(o, "name") == name);
        if (_currentListId == null) throw new TrelloException("A list with the name " + name + " was not found.");
    }

    public string GetCurrentListId() =>
        _currentListId ?? throw new TrelloException("A list has not been selected. Call SetCurrentList() first.");

    public async Task PopulateCards(CancellationToken cancel)
    {
        _cards = null;
        if (_currentBoardId == null || _currentListId == null)
            throw new TrelloException("Cannot retreive the cards, there isn't a selected board or list yet.");
        var url = string.Format(CultureInfo.InvariantCulture, "{0}{1}?key={2}&token={3}&cards=all", _listBaseUrl, _currentListId, Q(_key), Q(_token));
        _cards = await GetList(url, "cards", "Connection to the Trello servers was not possible.", "No cards found or something went wrong.", cancel);
    }

    /// <summary>
    /// Finds the card again on its list by name and description; only when the creation answered no id. Two cards
    /// alike are an error: the attachments would go to whichever came first.
    /// </summary>
    public void SetCurrentCard(TrelloCard cardToMatch)
    {
        if (_cards == null || _cards.Count == 0)
            throw new TrelloException("There are no cards available. Either the board does not contain cards or PopulateCards() wasn't called.");
        var matches = _cards.Where(o => Text(o, "name") == cardToMatch.name && Text(o, "desc") == cardToMatch.desc).ToList();
        _currentCardId = null;
        if (matches.Count == 0) throw new TrelloException("A card with the name " + cardToMatch.name + " was not found.");
        if (matches.Count > 1) throw new TrelloException("More than one card is named " + cardToMatch.name + "; the attachments are not sent.");
        _currentCardId = CheckedId(Text(matches[0], "id"));
    }

    /// <summary>
    /// Creates the card with its first attachment, then adds the others to the card the creation answered. Returns the
    /// card; any failure sets <see cref="state"/> to Error and returns null (attachments already added stay).
    /// </summary>
    public async Task<TrelloCard?> UploadCard(TrelloCard card, CancellationToken cancel)
    {
        try
        {
            state = TrelloState.Success;
            var attachments = card.attachments ?? [];
            using var form = new MultipartFormDataContent();
            form.Add(new StringContent(card.name ?? ""), "name");
            form.Add(new StringContent(card.desc ?? ""), "desc");
            form.Add(new StringContent(card.due ?? "null"), "due");
            form.Add(new StringContent(card.idList ?? ""), "idList");
            form.Add(new StringContent(card.urlSource ?? "null"), "urlSource");
            if (attachments.Count > 0) form.Add(FilePart(attachments[0]), "fileSource", attachments[0].fileName ?? "attachment");
            var url = string.Format(CultureInfo.InvariantCulture, "{0}?key={1}&token={2}", _cardBaseUrl, Q(_key), Q(_token));
            var (status, body) = await Send(HttpMethod.Post, url, form, "Could not upload the Trello card.", cancel);
            var created = ReadObject(body, "The card board's answer to the new card is not a card.");
            var id = Text(created, "id");
            if (id != null) _currentCardId = CheckedId(id);
            else
            {
                await PopulateCards(cancel);
                SetCurrentCard(card);
            }
            foreach (var attachment in attachments.Skip(1))
            {
                var sent = await AddAttachmentToCard(attachment, cancel);
                _log.Enqueue("Trello card attachment sent!\nResponse " + sent);
            }
            _log.Enqueue("Trello card sent!\nResponse " + status);
            return card;
        }
        catch (OperationCanceledException)
        {
            state = TrelloState.Error;
            throw;
        }
        catch (Exception ex) when (ex is TrelloException or HttpRequestException or JsonException or IOException)
        {
            _log.Enqueue(ex.Message);
            state = TrelloState.Error;
            return null;
        }
    }

    /// <summary>Adds one file to the current card; answers the HTTP status.</summary>
    public async Task<int> AddAttachmentToCard(Attachments attachment, CancellationToken cancel)
    {
        var cardId = CheckedId(_currentCardId);
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent(ContentTypeOf(attachment.fileName)), "mimeType");
        form.Add(new StringContent(attachment.fileName ?? ""), "name");
        form.Add(FilePart(attachment), "file", attachment.fileName ?? "attachment");
        var url = string.Format(CultureInfo.InvariantCulture, "{0}{1}/attachments?key={2}&token={3}", _cardBaseUrl, cardId, Q(_key), Q(_token));
        var (status, _) = await Send(HttpMethod.Post, url, form, "Could not add attachment to the Trello card.", cancel);
        return status;
    }

    /// <summary>The content type a file of that name is sent with: pictures, archives and text by their ending.</summary>
    public static string ContentTypeOf(string? fileName) => Path.GetExtension(fileName ?? "").ToLowerInvariant() switch
    {
        ".jpg" or ".jpeg" => "image/jpeg",
        ".png" => "image/png",
        ".zip" => "application/zip",
        ".txt" or ".log" => "text/plain",
        ".json" => "application/json",
        _ => "application/octet-stream",
    };

    private static ByteArrayContent FilePart(Attachments attachment)
    {
        var part = new ByteArrayContent(attachment.attachmentSource ?? []);
        part.Headers.ContentType = new MediaTypeHeaderValue(ContentTypeOf(attachment.fileName));
        return part;
    }

    private async Task<List<Dictionary<string, JsonElement>>?> GetList(string url, string member, string statusMessage, string shapeMessage, CancellationToken cancel)
    {
        try
        {
            var (_, body) = await Send(HttpMethod.Get, url, null, statusMessage, cancel);
            var root = ReadObject(body, shapeMessage);
            if (!root.TryGetValue(member, out var list) || list.ValueKind != JsonValueKind.Array) throw new TrelloException(shapeMessage);
            return list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object)
                .Select(e => e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone())).ToList();
        }
        catch (Exception ex) when (ex is TrelloException or HttpRequestException or JsonException or IOException)
        {
            _log.Enqueue(ex.Message);
            state = TrelloState.Error;
            return null;
        }
    }

    private async Task<(int status, string body)> Send(HttpMethod method, string url, HttpContent? content, string errorMessage, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, url) { Content = content };
        request.Headers.TransferEncodingChunked = false;
        // The query holds the key and the token.
        _log.Enqueue(method.Method + " " + request.RequestUri!.AbsolutePath);
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel);
        var body = await response.Content.ReadAsStringAsync(cancel);
        if (!response.IsSuccessStatusCode)
            throw new TrelloException(errorMessage + ": " + (int)response.StatusCode + " " + response.ReasonPhrase + "(" + Shorten(body) + ")");
        return ((int)response.StatusCode, body);
    }

    private static Dictionary<string, JsonElement> ReadObject(string body, string shapeMessage)
    {
        using var doc = JsonDocument.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new TrelloException(shapeMessage);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    private static string? FindId(List<Dictionary<string, JsonElement>> items, Func<Dictionary<string, JsonElement>, bool> match)
    {
        var found = items.FirstOrDefault(match);
        return found == null ? null : CheckedId(Text(found, "id"));
    }

    private static string CheckedId(string? id) =>
        IsBoardId(id) ? id! : throw new TrelloException("The card board answered an id that is not one: " + Shorten(id ?? "none"));

    private static string? Text(Dictionary<string, JsonElement> o, string name) =>
        o.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string Q(string value) => Uri.EscapeDataString(value);

    // An answer can be a whole page; the log keeps its start.
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
