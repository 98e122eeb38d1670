using System.Text.Json;

namespace Impetra.Game.Services;

/// <summary>
/// The game's settings file, "settings.json" in the data folder: one JSON object whose members are the settings of
/// each online service ("bugReports", "analytics"). Nothing read from it is ever written to the log.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = "settings.json";

    /// <summary>The member <paramref name="section"/> of the settings file as an object, or null (no file, no such member, unreadable).</summary>
    public static JsonElement? Section(string dataPath, string section, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataPath, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(section, out var value)) return null;
            if (value.ValueKind != JsonValueKind.Object)
            {
                problem = $"\"{section}\" in {FileName} is not an object.";
                return null;
            }
            return value.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"{FileName} could not be read: {ex.Message}";
            return null;
        }
    }

    public static string? Text(JsonElement? section, string name) =>
        section is { } s && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static double? Number(JsonElement? section, string name) =>
        section is { } s && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    /// <summary>An address a service may be reached at: https anywhere, plain http only to this machine.</summary>
    public static bool IsSafeAddress(string? address, out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        && string.IsNullOrEmpty(uri.UserInfo) && string.IsNullOrEmpty(uri.Query);
}
