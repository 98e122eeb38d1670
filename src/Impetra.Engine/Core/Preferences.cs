using System.Reflection;
using System.Text.Json;

namespace Impetra.Engine;

/// <summary>Integer switches kept in a small JSON file in the data folder, written whenever one changes.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _defaults = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>What <see cref="GetInt(string)"/> gives for a key nobody has set.</summary>
    public void SetDefault(string key, int value) => _defaults[key] = value;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
            Save();
        }
    }

    public void Save()
    {
        if (!_dirty) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_values));
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved: {ex.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath));
            if (data == null) return;
            foreach (var (k, v) in data) _values[k] = v;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Preferences file unreadable, starting from defaults: {ex.Message}");
        }
    }
}

/// <summary>Facts about the running application: data folder, version, device identifier, focus.</summary>
public sealed class AppInfo
{
    private string? _deviceId;

    public AppInfo(string dataPath)
    {
        DataPath = dataPath;
        DataFolderException.Make(DataPath);
        Version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                  ?? typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                  ?? "0.0.0";
    }

    public string DataPath { get; }
    public string Version { get; }
    public bool HasFocus { get; internal set; } = true;
    // Volatile: a quit may be asked from a signal handler's thread while the frame loop reads it.
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>A random identifier made once and kept in the data folder; never read from the hardware.</summary>
    public string DeviceId => _deviceId ??= LoadOrMakeDeviceId();

    public void Quit() => _quitRequested = true;

    /// <summary>
    /// The folder <paramref name="variable"/> names when it is set, else the per-user data folder of the platform
    /// for the application <paramref name="appName"/> (as written on Windows and macOS, lower case elsewhere).
    /// </summary>
    public static string DefaultDataPath(string appName, string? variable = null)
    {
        var env = variable == null ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, appName.ToLowerInvariant());
    }

    /// <summary>Name of the device-id file in the data folder.</summary>
    public const string DeviceIdFile = "device-id";

    /// <summary>Marker in the name of a damaged device-id file kept aside.</summary>
    public const string DamagedMarker = ".damaged-";

    // The save files' outer cipher is keyed by this id: an id replaced in silence makes every save unreadable. So a
    // damaged file is kept aside and logged, an id still legible in it is kept, and a new id is made only when none is.
    private string LoadOrMakeDeviceId()
    {
        var file = Path.Combine(DataPath, DeviceIdFile);
        try
        {
            // A write cut short between the write and the rename leaves this behind; the id file itself is whole.
            if (File.Exists(file + DurableFiles.TempSuffix)) File.Delete(file + DurableFiles.TempSuffix);
            string? damaged = null;
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file);
                if (Guid.TryParse(text.Trim(), out var g)) return g.ToString("N");
                damaged = text;
            }
            var kept = damaged == null ? null : KeepDamagedIdAside(file);
            var salvaged = damaged == null ? null : SalvageId(damaged);
            var id = salvaged ?? Guid.NewGuid().ToString("N");
            DurableFiles.WriteAllBytes(file, System.Text.Encoding.ASCII.GetBytes(id));
            if (damaged != null)
            {
                var where = kept != null ? $"kept as {Path.GetFileName(kept)}" : "it could not be kept aside";
                EngineLog.Error(salvaged != null
                    ? $"The device id file was damaged ({where}); the id it still held is kept, so the saves stay readable"
                    : $"The device id file was damaged and held no id ({where}); a new id was made, and save files written under the old one will be kept aside unread");
            }
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Device id could not be kept: {ex.Message}");
            return "00000000000000000000000000000000";
        }
    }

    /// <summary>An id written whole inside damaged text (a stray byte, a second line), or null.</summary>
    private static string? SalvageId(string text)
    {
        var found = System.Text.RegularExpressions.Regex.Matches(text,
            "(?<![0-9a-fA-F])(?:[0-9a-fA-F]{32}|[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12})(?![0-9a-fA-F])");
        // Two different ids leave no way to tell which keyed the saves.
        var ids = found.Select(m => Guid.Parse(m.Value).ToString("N")).Distinct().ToList();
        return ids.Count == 1 ? ids[0] : null;
    }

    private static string? KeepDamagedIdAside(string file)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = file + DamagedMarker + stamp;
            for (var n = 1; File.Exists(target); n++) target = file + DamagedMarker + stamp + "-" + n;
            File.Copy(file, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
