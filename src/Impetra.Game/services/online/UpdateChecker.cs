using System.Text.Json;
using Impetra.Engine.Online;

namespace Impetra.Game.Services;

/// <summary>A newer release than the one running: its version and the page where it is offered.</summary>
public sealed record ReleaseInfo(string Version, string Address);

/// <summary>The newer release the update check found this process, if any; the main menu tells the player of it.</summary>
public sealed class AvailableUpdate
{
    public ReleaseInfo? Release { get; internal set; }

    public static AvailableUpdate For(GameHost host) => host.Service(_ => new AvailableUpdate());
}

/// <summary>
/// The update check of a desktop game: it reads a release manifest (<c>{"version": "1.4.0", "address": "https://..."}</c>)
/// from the settings file's address and, when the manifest names a newer version, keeps its number and address for
/// the main menu to show. It never downloads or installs anything: the player updates the way the game was installed.
/// </summary>
public sealed class UpdateChecker(GameHost host)
{
    public const string NoticeFormat = "Version {0} is available at {1}";

    /// <summary>Checks, and calls <paramref name="result"/> once on a later frame: false when the manifest could not be read.</summary>
    public void CheckForUpdate(Action<bool> result)
    {
        var settings = OnlineSettings.Read(host);
        var fetcher = WebFetcher.For(host);
        var address = OnlineSettings.Address(settings.ReleaseManifest, "release manifest");
        // Without a manifest there is nothing to check against: that is no failure.
        if (address == null) fetcher.Answer(new WebFetchResult(string.Empty, null), _ => result(true));
        else fetcher.Get(address, settings.Timeout, answer => result(Read(answer)));
    }

    private bool Read(WebFetchResult answer)
    {
        if (!answer.Ok)
        {
            EngineLog.Log("Release manifest not fetched: " + answer.Error);
            return false;
        }
        var release = Newer(answer.Body!, host.App.Version, out var problem);
        if (problem != null)
        {
            EngineLog.Log("Release manifest not read: " + problem);
            return false;
        }
        if (release != null)
        {
            AvailableUpdate.For(host).Release = release;
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, string.Format(CultureInfo.InvariantCulture, NoticeFormat, release.Version, release.Address)));
        }
        return true;
    }

    /// <summary>The release the manifest names when it is newer than <paramref name="running"/>; null otherwise, or with a problem.</summary>
    public static ReleaseInfo? Newer(string manifest, string running, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(manifest);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.String || !Version.TryParse(v.GetString(), out var offered))
            {
                problem = "it names no version";
                return null;
            }
            if (!root.TryGetProperty("address", out var a) || a.ValueKind != JsonValueKind.String
                || !Uri.TryCreate(a.GetString(), UriKind.Absolute, out var page) || page.Scheme != Uri.UriSchemeHttps || page.AbsoluteUri.Length > 300)
            {
                problem = "it names no https address of the release";
                return null;
            }
            if (Version.TryParse(running, out var current) && offered <= current) return null;
            return new ReleaseInfo(offered.ToString(), page.AbsoluteUri);
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return null;
        }
    }
}
