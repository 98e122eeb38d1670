using System.Text.Json;
using Impetra.Engine.Online;

namespace Impetra.Game.Services;

/// <summary>
/// The online addresses of the game's settings file (settings.json in the data folder), in its "online" object:
/// <c>{"remoteSettings": "https://...", "releaseManifest": "https://...", "timeoutSeconds": 10}</c>. None is set by
/// default: the game then plays with its kept or default settings and checks for no update.
/// </summary>
public sealed record OnlineSettings(string? RemoteSettings, string? ReleaseManifest, TimeSpan Timeout)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    public static OnlineSettings Read(GameHost host)
    {
        var file = Path.Combine(host.App.DataPath, CloudServices.SettingsFile);
        if (!File.Exists(file)) return new OnlineSettings(null, null, DefaultTimeout);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("online", out var online) || online.ValueKind != JsonValueKind.Object)
                return new OnlineSettings(null, null, DefaultTimeout);
            string? Text(string name) => online.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var timeout = online.TryGetProperty("timeoutSeconds", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var s) && s > 0 && s <= 120
                ? TimeSpan.FromSeconds(s)
                : DefaultTimeout;
            return new OnlineSettings(Text("remoteSettings"), Text("releaseManifest"), timeout);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.setup, CloudServices.SettingsFile + " could not be read for its online addresses: " + ex.Message));
            return new OnlineSettings(null, null, DefaultTimeout);
        }
    }

    /// <summary>The address of <paramref name="text"/>, or null with a log line when one is set but may not be used.</summary>
    public static Uri? Address(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var uri = WebFetcher.CheckAddress(text, out var problem);
        if (uri == null)
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.setup, string.Format(CultureInfo.InvariantCulture, "The {0} address is not used: {1}", what, problem)));
        return uri;
    }
}
