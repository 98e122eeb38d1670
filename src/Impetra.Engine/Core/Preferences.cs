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
    public const string DataFolderVariable = "IMPETRA_DATA_DIR";
    private string? _deviceId;

    public AppInfo(string? dataPath = null)
    {
        DataPath = dataPath ?? DefaultDataPath();
        DataFolderException.Make(DataPath);
        Version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                  ?? typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                  ?? "0.0.0";
    }

    public string DataPath { get; }
    public string Version { get; }
    public bool HasFocus { get; internal set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>A random identifier made once and kept in the data folder; never read from the hardware.</summary>
    public string DeviceId => _deviceId ??= LoadOrMakeDeviceId();

    public void Quit() => QuitRequested = true;

    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Impetra");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "impetra");
    }

    private string LoadOrMakeDeviceId()
    {
        var file = Path.Combine(DataPath, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (Guid.TryParse(text, out var g)) return g.ToString("N");
            }
            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Device id could not be kept: {ex.Message}");
            return "00000000000000000000000000000000";
        }
    }
}
