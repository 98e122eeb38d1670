using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Xml;

namespace Impetra.Engine.Cloud;

/// <summary>
/// A cloud store on a WebDAV server (Nextcloud, ownCloud, Apache mod_dav, most NAS): each key a file under the base
/// address. Writes are conditional: a new key with If-None-Match *, a known one with If-Match on its ETag, so a value
/// another device wrote since is refused, never overwritten. Servers hand out weak ETags for a file changed within the
/// last second and refuse any write conditioned on one; such a write locks the file, reads it afresh, and goes through
/// only when it still holds the bytes it was based on.
/// </summary>
public sealed class WebDavCloudStore : ICloudStore
{
    private const string LockBody =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><D:lockinfo xmlns:D=\"DAV:\"><D:lockscope><D:exclusive/></D:lockscope>"
        + "<D:locktype><D:write/></D:locktype><D:owner>impetra</D:owner></D:lockinfo>";

    private const string PropfindBody =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><D:propfind xmlns:D=\"DAV:\"><D:prop><D:getetag/><D:resourcetype/></D:prop></D:propfind>";

    /// <summary>The largest reply read from the server, a value or a listing; a larger one is refused unread.</summary>
    public const int MaxReplyBytes = CloudKeys.MaxValueBytes;

    /// <summary>How deep a listing's elements may nest; a real one nests five deep.</summary>
    public const int MaxListingDepth = 16;

    /// <summary>How many entries a listing may hold.</summary>
    public const int MaxListingEntries = 10_000;

    private readonly HttpClient _http;
    private readonly Uri _base;
    private CancellationToken _deadline;

    public CancellationToken Deadline { set => _deadline = value; }

    /// <param name="baseAddress">The folder of the values, http(s); plain http only to this machine, so a password never crosses a network in the clear.</param>
    public WebDavCloudStore(Uri baseAddress, string? user, string? password, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttps && baseAddress.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException("The WebDAV address must be an http or https address.", nameof(baseAddress));
        if (baseAddress.Scheme == Uri.UriSchemeHttp && !baseAddress.IsLoopback)
            throw new ArgumentException("A WebDAV address on another machine must use https.", nameof(baseAddress));
        if (!string.IsNullOrEmpty(baseAddress.UserInfo))
            throw new ArgumentException("The WebDAV address must not hold credentials: set the user and password on their own.", nameof(baseAddress));
        _base = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        // The default handler validates server certificates; nothing here turns that off. It follows no redirect: a
        // write sent to another origin is no write to this store (and would carry the password there).
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(15);
        // A reply is read whole into memory: never more than a value may weigh.
        _http.MaxResponseContentBufferSize = MaxReplyBytes;
        if (!string.IsNullOrEmpty(user))
        {
            var token = Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + (password ?? "")));
            _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", token);
        }
    }

    public string Description => "WebDAV " + _base.GetLeftPart(UriPartial.Path);

    public IReadOnlyDictionary<string, string> List()
    {
        using var request = new HttpRequestMessage(new HttpMethod("PROPFIND"), _base) { Content = Xml(PropfindBody) };
        request.Headers.Add("Depth", "1");
        using var response = Send(request);
        if (response.StatusCode == HttpStatusCode.NotFound) return new Dictionary<string, string>();
        if ((int)response.StatusCode != 207) throw Failure("list the values", response);
        return ReadListing(response.Content.ReadAsStream());
    }

    /// <summary>
    /// The keys and ETags of a PROPFIND reply, read in one pass with bounded depth, size and entry count, no DTD and
    /// no entities: a hostile or broken reply ends with an error in time proportional to its (limited) size.
    /// </summary>
    public static Dictionary<string, string> ReadListing(Stream body)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxReplyBytes,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var reader = XmlReader.Create(body, settings);
            var entries = 0;
            string? href = null, etag = null;
            var collection = false;
            var responseDepth = -1;
            // Reading an element's text moves the reader past it, onto the next node, which is looked at as it is.
            var moved = false;
            while (moved || reader.Read())
            {
                moved = false;
                if (reader.Depth > MaxListingDepth) throw new CloudStoreException("The WebDAV server's listing nests too deep.", null, CloudProblemKind.BadReply);
                if (reader.NodeType == XmlNodeType.Element && reader.NamespaceURI == "DAV:")
                {
                    switch (reader.LocalName)
                    {
                        case "response" when responseDepth < 0:
                            if (++entries > MaxListingEntries) throw new CloudStoreException("The WebDAV server's listing holds too many entries.", null, CloudProblemKind.BadReply);
                            href = etag = null;
                            collection = false;
                            responseDepth = reader.IsEmptyElement ? -1 : reader.Depth;
                            break;
                        case "href" when responseDepth >= 0 && href == null:
                            href = reader.ReadElementContentAsString();
                            moved = true;
                            break;
                        case "getetag" when responseDepth >= 0 && etag == null:
                            etag = reader.ReadElementContentAsString();
                            moved = true;
                            break;
                        case "collection" when responseDepth >= 0:
                            collection = true;
                            break;
                    }
                }
                else if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == responseDepth) End();
            }

            void End()
            {
                if (href != null && !collection && !string.IsNullOrEmpty(etag))
                {
                    var name = Uri.UnescapeDataString(href.TrimEnd('/').Split('/')[^1]);
                    if (CloudKeys.IsValid(name)) result[name] = etag;
                }
                responseDepth = -1;
            }
        }
        catch (XmlException ex)
        {
            throw new CloudStoreException("The WebDAV server's listing is not readable: " + ex.Message, ex, CloudProblemKind.BadReply);
        }
        return result;
    }

    public CloudEntry? Read(string key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, AddressOf(key));
        using var response = Send(request);
        if (response.StatusCode == HttpStatusCode.NotFound) return null;
        if (response.StatusCode != HttpStatusCode.OK) throw Failure("read " + key, response);
        var bytes = response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        return new CloudEntry(bytes, ETagOf(response) ?? "");
    }

    public CloudWriteResult Write(string key, byte[] value, string? baseVersion, byte[]? baseValue)
    {
        if (baseVersion == null && baseValue == null) return Put(key, value, r => r.Headers.TryAddWithoutValidation("If-None-Match", "*"));
        if (baseVersion != null && !IsWeak(baseVersion)) return Put(key, value, r => r.Headers.TryAddWithoutValidation("If-Match", baseVersion));
        return baseValue == null ? new CloudWriteResult(CloudWriteOutcome.Conflict) : WriteUnderLock(key, value, baseValue);
    }

    public void Dispose() => _http.Dispose();

    public static bool IsWeak(string etag) => etag.StartsWith("W/", StringComparison.Ordinal);

    // A weak ETag cannot condition a write. Under an exclusive lock nobody else can write the file, so a fresh read
    // that still shows the bytes the write was based on proves that nothing was written in between.
    private CloudWriteResult WriteUnderLock(string key, byte[] value, byte[] baseValue)
    {
        var token = Lock(key);
        if (token == null) return new CloudWriteResult(CloudWriteOutcome.Busy);
        try
        {
            var current = Read(key);
            if (current == null || !current.Value.AsSpan().SequenceEqual(baseValue)) return new CloudWriteResult(CloudWriteOutcome.Conflict);
            // A strong tag from the fresh read conditions the write as well, for a server that ignores locks.
            var etag = current.Version;
            return Put(key, value, r =>
            {
                r.Headers.TryAddWithoutValidation("If", "(" + token + ")");
                if (etag.Length > 0 && !IsWeak(etag)) r.Headers.TryAddWithoutValidation("If-Match", etag);
            });
        }
        finally
        {
            Unlock(key, token);
        }
    }

    private string? Lock(string key)
    {
        using var request = new HttpRequestMessage(new HttpMethod("LOCK"), AddressOf(key)) { Content = Xml(LockBody) };
        request.Headers.Add("Timeout", "Second-30");
        request.Headers.Add("Depth", "0");
        using var response = Send(request);
        if (response.StatusCode == HttpStatusCode.Locked) return null;
        if (!response.IsSuccessStatusCode) throw Failure("lock " + key, response);
        return response.Headers.TryGetValues("Lock-Token", out var values) ? values.FirstOrDefault() : null;
    }

    private void Unlock(string key, string token)
    {
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod("UNLOCK"), AddressOf(key));
            request.Headers.TryAddWithoutValidation("Lock-Token", token);
            using var response = Send(request);
        }
        catch (CloudStoreException)
        {
            // The lock runs out on its own after its timeout.
        }
    }

    private CloudWriteResult Put(string key, byte[] value, Action<HttpRequestMessage> condition, bool folderMade = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, AddressOf(key)) { Content = new ByteArrayContent(value) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        condition(request);
        using var response = Send(request);
        // 409 on a PUT: the folder of the values does not exist yet. It is made once, then the write is tried again.
        if (response.StatusCode == HttpStatusCode.Conflict && !folderMade && MakeFolder()) return Put(key, value, condition, folderMade: true);
        if (response.StatusCode == HttpStatusCode.PreconditionFailed) return new CloudWriteResult(CloudWriteOutcome.Conflict);
        if (response.StatusCode == HttpStatusCode.Locked) return new CloudWriteResult(CloudWriteOutcome.Busy);
        if (response.StatusCode == HttpStatusCode.InsufficientStorage || response.StatusCode == HttpStatusCode.RequestEntityTooLarge)
            throw new CloudQuotaException($"The WebDAV server has no room for {key} ({(int)response.StatusCode}).");
        if (!response.IsSuccessStatusCode) throw Failure("write " + key, response);
        return new CloudWriteResult(CloudWriteOutcome.Written, ETagOf(response));
    }

    private bool MakeFolder()
    {
        using var request = new HttpRequestMessage(new HttpMethod("MKCOL"), _base);
        using var response = Send(request);
        return response.StatusCode == HttpStatusCode.Created;
    }

    private HttpResponseMessage Send(HttpRequestMessage request)
    {
        HttpResponseMessage response;
        try
        {
            response = _http.Send(request, HttpCompletionOption.ResponseContentRead, _deadline);
        }
        catch (OperationCanceledException ex)
        {
            throw new CloudStoreException($"The WebDAV server at {_base.Authority} did not answer in time.", ex, CloudProblemKind.Slow);
        }
        catch (HttpRequestException ex) when (ex.HttpRequestError == HttpRequestError.ConfigurationLimitExceeded)
        {
            // The reply ran past the size a value may have, or broke off: nothing of it is taken.
            throw new CloudStoreException($"The WebDAV server at {_base.Authority} sent a reply that is no value: {ex.Message}", ex, CloudProblemKind.BadReply);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            throw new CloudStoreException($"The WebDAV server at {_base.Authority} could not be reached: {ex.Message}", ex);
        }
        var status = (int)response.StatusCode;
        if (status is >= 300 and < 400 && status != 304)
        {
            response.Dispose();
            throw new CloudStoreException($"The WebDAV server sent the request elsewhere ({status}); nothing is written or read there.", null, CloudProblemKind.BadReply);
        }
        return response;
    }

    private Uri AddressOf(string key) => new(_base, CloudKeys.Check(key));

    private static string? ETagOf(HttpResponseMessage response) =>
        response.Headers.TryGetValues("ETag", out var values) ? values.FirstOrDefault() : null;

    private static StringContent Xml(string body) => new(body, Encoding.UTF8, "application/xml");

    private static CloudStoreException Failure(string what, HttpResponseMessage response) => response.StatusCode switch
    {
        HttpStatusCode.Unauthorized => new CloudStoreException("The WebDAV server refused the user name or password (401).", null, CloudProblemKind.WrongPassword),
        HttpStatusCode.Forbidden => new CloudStoreException($"The WebDAV server forbids this account to {what} (403).", null, CloudProblemKind.Forbidden),
        HttpStatusCode.InsufficientStorage => new CloudStoreException($"The WebDAV server has no room to {what} (507).", null, CloudProblemKind.Full),
        HttpStatusCode.GatewayTimeout or HttpStatusCode.RequestTimeout => new CloudStoreException($"The WebDAV server could not {what} in time ({(int)response.StatusCode}).", null, CloudProblemKind.Slow),
        _ => new CloudStoreException($"The WebDAV server could not {what}: {(int)response.StatusCode} {response.ReasonPhrase}."),
    };
}
