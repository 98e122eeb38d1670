using System.Text.Json;
using Impetra.Engine.Online;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>
/// The remote settings of the loading scene: fetched from the address of the settings file, the one setting the
/// game reads ("liveEvent", enciphered) deciphered into its live-event record, and the outcome announced with
/// <see cref="E.RemoteConfigLoaded"/> in every case, on a frame after the scene started. The last good copy is kept
/// in the data folder and used when the address cannot be reached.
/// </summary>
public sealed partial class RemoteConfig : Component
{
    /// <summary>Where the settings came from (default 0, cached 1, server 2).</summary>
    public enum ConfigOrigin
    {
        Default = 0,
        Cached = 1,
        Remote = 2,
    }

    public const string LiveEventKey = "liveEvent";
    public const string CacheFile = "remote-settings.json";

    public string assignmentId = string.Empty;

    /// <summary>The live-event record the setting overwrites; the live-event controller takes this very record.</summary>
    public LiveEventModel liveEventModel = LiveEventModel.Default();

    /// <summary>The origin of the settings applied last; null until they arrived.</summary>
    public ConfigOrigin? origin;

    protected override void Start()
    {
        var settings = OnlineSettings.Read(Host);
        var fetcher = WebFetcher.For(Host);
        var address = OnlineSettings.Address(settings.RemoteSettings, "remote settings");
        if (address == null) fetcher.Answer(new WebFetchResult(null, "No remote settings address is set."), Received);
        else fetcher.Get(address, settings.Timeout, Received);
    }

    private string CachePath => Path.Combine(Host.App.DataPath, CacheFile);

    private void Received(WebFetchResult result)
    {
        if (IsDestroyed) return;
        Dictionary<string, string>? values = null;
        var from = ConfigOrigin.Default;
        if (result.Ok && (values = ReadDocument(result.Body!)) != null)
        {
            from = ConfigOrigin.Remote;
            // Only a document whose live event reads takes the place of the last good copy.
            if (LiveEventReads(values)) KeepCopy(result.Body!);
            else EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.setup, "The remote settings' live event cannot be read; the last good copy is kept."));
        }
        else
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, "The remote settings were not fetched: " + (result.Error ?? "the answer is no settings document.")));
            if (ReadCachedCopy() is { } cached)
            {
                values = cached;
                from = ConfigOrigin.Cached;
            }
        }
        ApplyRemoteSettings(from, values ?? []);
    }

    /// <summary>Applies settings of <paramref name="from"/>, then announces them; the announcement goes out whatever happens here.</summary>
    public void ApplyRemoteSettings(ConfigOrigin from, IReadOnlyDictionary<string, string> values)
    {
        origin = from;
        try
        {
            switch (from)
            {
                case ConfigOrigin.Remote:
                    assignmentId = values.TryGetValue("assignmentId", out var id) ? id : string.Empty;
                    ReadLiveEvent(values, "New settings loaded this session; ");
                    break;
                case ConfigOrigin.Cached:
                    EngineLog.Log("No settings loaded this session; using cached values from a previous session.");
                    ReadLiveEvent(values, "Cached settings; ");
                    break;
                default:
                    EngineLog.Log("No settings loaded this session; using default values.");
                    liveEventModel.ZeroDates();
                    break;
            }
        }
        finally
        {
            EventManager.Required.TriggerEvent(E.RemoteConfigLoaded, new SendObjectEventArgs<RemoteConfig>(this));
        }
    }

    private bool LiveEventReads(IReadOnlyDictionary<string, string> values)
    {
        try
        {
            LiveEventModel.Default().OverwriteFromJson(StringEncryptor.FromSettings(Host.Assets).decryptString(values.TryGetValue(LiveEventKey, out var v) ? v : string.Empty));
            return true;
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            return false;
        }
    }

    private static bool IsUnreadable(Exception ex) => ex is FormatException or JsonException or System.Security.Cryptography.CryptographicException
        or ArgumentException or InvalidOperationException;

    private void ReadLiveEvent(IReadOnlyDictionary<string, string> values, string logPrefix)
    {
        var cipherText = values.TryGetValue(LiveEventKey, out var v) ? v : string.Empty;
        try
        {
            var plain = StringEncryptor.FromSettings(Host.Assets).decryptString(cipherText);
            liveEventModel.OverwriteFromJson(plain);
            EngineLog.Log(logPrefix + plain);
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            liveEventModel.ZeroDates();
            EngineLog.Log("Failed to decrypt remote config.");
        }
    }

    /// <summary>The settings document: a JSON object of text values (other values are ignored); null when it is none.</summary>
    public static Dictionary<string, string>? ReadDocument(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void KeepCopy(string body)
    {
        try
        {
            var temporary = CachePath + ".tmp";
            File.WriteAllText(temporary, body);
            File.Move(temporary, CachePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.setup, "The remote settings could not be kept: " + ex.Message));
        }
    }

    private Dictionary<string, string>? ReadCachedCopy()
    {
        try
        {
            return File.Exists(CachePath) ? ReadDocument(File.ReadAllText(CachePath)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
