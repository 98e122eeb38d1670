using System.Text.Json;

namespace Impetra.Engine.Cloud;

/// <summary>
/// The cloud store named in the game's settings file (JSON, in the data folder), in its "cloud" object:
/// <c>{"store": "folder", "folder": "/path/synced/by/your/tool"}</c> or
/// <c>{"store": "webdav", "address": "https://host/remote.php/dav/files/me/impetra/", "user": "me", "password": "..."}</c>.
/// The password may come from an environment variable instead, which wins over the file. Nothing read here is ever
/// written to the log but the store's kind and address.
/// </summary>
public sealed record CloudSettings
{
    public const string FolderStore = "folder";
    public const string WebDavStore = "webdav";

    public string? Store { get; private init; }
    public string? Folder { get; private init; }
    public string? Address { get; private init; }
    public string? User { get; private init; }
    public string? Password { get; private init; }

    /// <summary>Why no store can be made from these settings; null when one can.</summary>
    public string? Problem { get; private init; }

    /// <summary>
    /// Reads the "cloud" object of <paramref name="settingsFile"/>; an absent file or object names no store. The
    /// variable <paramref name="passwordVariable"/>, when set, gives the password.
    /// </summary>
    public static CloudSettings Read(string settingsFile, string? passwordVariable)
    {
        var fromEnvironment = passwordVariable == null ? null : Environment.GetEnvironmentVariable(passwordVariable);
        if (!File.Exists(settingsFile)) return new CloudSettings { Problem = $"No cloud store is named in {Path.GetFileName(settingsFile)}." };
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(settingsFile));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cloud", out var cloud) || cloud.ValueKind != JsonValueKind.Object)
                return new CloudSettings { Problem = $"No cloud store is named in {Path.GetFileName(settingsFile)}." };
            string? Text(string name) => cloud.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var store = Text("store")?.Trim().ToLowerInvariant();
            var settings = new CloudSettings
            {
                Store = store,
                Folder = Text("folder"),
                Address = Text("address"),
                User = Text("user"),
                Password = string.IsNullOrEmpty(fromEnvironment) ? Text("password") : fromEnvironment,
            };
            return settings with { Problem = settings.Check(Path.GetFileName(settingsFile)) };
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return new CloudSettings { Problem = $"{Path.GetFileName(settingsFile)} could not be read: {ex.Message}" };
        }
    }

    /// <summary>The store these settings name, or null (with <see cref="Problem"/> saying why).</summary>
    public ICloudStore? CreateStore(TimeSpan? timeout = null)
    {
        if (Problem != null) return null;
        return Store == FolderStore
            ? new FolderCloudStore(Folder!)
            : new WebDavCloudStore(new Uri(Address!), User, Password, timeout);
    }

    /// <summary>The account the store stands for, to notice a change of account (a digest of it is kept, never this text).</summary>
    public string? Account => Problem != null ? null : Store == FolderStore ? "folder:" + Path.GetFullPath(Folder!) : "webdav:" + Address + "|" + User;

    // A record would print every property, the password with them.
    public override string ToString() => "cloud store " + (Store ?? "none") + " " + (Store == FolderStore ? Folder : Address);

    private string? Check(string file)
    {
        switch (Store)
        {
            case null or "":
                return $"No cloud store is named in {file}.";
            case FolderStore:
                if (string.IsNullOrWhiteSpace(Folder)) return $"The folder cloud store in {file} names no \"folder\".";
                if (!Directory.Exists(Folder)) return $"The cloud folder {Folder} does not exist.";
                return null;
            case WebDavStore:
                if (!Uri.TryCreate(Address, UriKind.Absolute, out var uri)) return $"The WebDAV cloud store in {file} has no valid \"address\".";
                if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
                    return "The WebDAV address must use https (plain http only to this machine).";
                if (!string.IsNullOrEmpty(uri.UserInfo)) return "The WebDAV address must not hold the user or password: give them as \"user\" and \"password\".";
                if (string.IsNullOrEmpty(User)) return $"The WebDAV cloud store in {file} names no \"user\".";
                if (string.IsNullOrEmpty(Password)) return "The WebDAV cloud store has no password (in the settings file or the environment).";
                return null;
            default:
                return $"The cloud store \"{Store}\" in {file} is not known (\"folder\" or \"webdav\").";
        }
    }
}
