using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Xml.Linq;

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
    private static readonly XNamespace Dav = "DAV:";

    private const string LockBody =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><D:lockinfo xmlns:D=\"DAV:\"><D:lockscope><D:exclusive/></D:lockscope>"
        + "<D:locktype><D:write/></D:locktype><D:owner>impetra</D:owner></D:lockinfo>";

    private const string PropfindBody =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><D:propfind xmlns:D=\"DAV:\"><D:prop><D:getetag/><D:resourcetype/></D:prop></D:propfind>";

    private readonly HttpClient _http;
    private readonly Uri _base;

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
        // The default handler validates server certificates; nothing here turns that off.
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(15);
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
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        XDocument doc;
        try
        {
            doc = XDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }
        catch (System.Xml.XmlException ex)
        {
            throw new CloudStoreException("The WebDAV server's listing is not readable: " + ex.Message, ex);
        }
        foreach (var entry in doc.Descendants(Dav + "response"))
        {
            var href = entry.Element(Dav + "href")?.Value;
            if (href == null) continue;
            if (entry.Descendants(Dav + "collection").Any()) continue;
            var name = Uri.UnescapeDataString(href.TrimEnd('/').Split('/')[^1]);
            var etag = entry.Descendants(Dav + "getetag").FirstOrDefault()?.Value;
            if (CloudKeys.IsValid(name) && !string.IsNullOrEmpty(etag)) result[name] = etag;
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
        try
        {
            return _http.Send(request, HttpCompletionOption.ResponseContentRead);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            throw new CloudStoreException($"The WebDAV server at {_base.Authority} could not be reached: {ex.Message}", ex);
        }
    }

    private Uri AddressOf(string key) => new(_base, CloudKeys.Check(key));

    private static string? ETagOf(HttpResponseMessage response) =>
        response.Headers.TryGetValues("ETag", out var values) ? values.FirstOrDefault() : null;

    private static StringContent Xml(string body) => new(body, Encoding.UTF8, "application/xml");

    private static CloudStoreException Failure(string what, HttpResponseMessage response) =>
        response.StatusCode == HttpStatusCode.Unauthorized
            ? new CloudStoreException("The WebDAV server refused the user name or password (401).")
            : new CloudStoreException($"The WebDAV server could not {what}: {(int)response.StatusCode} {response.ReasonPhrase}.");
}
