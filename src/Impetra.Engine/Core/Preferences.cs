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

    /// <summary>Name of its second copy, written the same way, so one damaged or removed file never loses the id.</summary>
    public const string DeviceIdCopyFile = "device-id.copy";

    /// <summary>Marker in the name of a damaged device-id file kept aside.</summary>
    public const string DamagedMarker = ".damaged-";

    private readonly List<string> _otherDeviceIds = [];

    /// <summary>
    /// Ids this data folder held besides <see cref="DeviceId"/> (a copy that disagreed, an id still legible in a
    /// damaged file): the game tries them when its saves do not open under the id in use.
    /// </summary>
    public IReadOnlyList<string> OtherDeviceIds
    {
        get
        {
            _ = DeviceId;
            return _otherDeviceIds;
        }
    }

    /// <summary>Makes <paramref name="id"/> the device id, written to both files: the saves were found to open under it.</summary>
    public void AdoptDeviceId(string id)
    {
        if (!Guid.TryParse(id, out var g)) throw new ArgumentException("Not a device id.", nameof(id));
        var text = g.ToString("N");
        if (text == DeviceId) return;
        _otherDeviceIds.Remove(text);
        _otherDeviceIds.Add(DeviceId);
        _deviceId = text;
        try
        {
            WriteId(Path.Combine(DataPath, DeviceIdFile), text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The device id the saves open under could not be written; it is used for this session: {ex.Message}");
        }
        WriteCopy(Path.Combine(DataPath, DeviceIdCopyFile), text);
    }

    // The save files' outer cipher is keyed by this id: an id replaced in silence makes every save unreadable. So the
    // id lives in two files written by write-then-rename; a damaged file is kept aside and logged, an id still legible
    // in either is kept, and a new id is made only when neither holds one.
    private string LoadOrMakeDeviceId()
    {
        var file = Path.Combine(DataPath, DeviceIdFile);
        var copy = Path.Combine(DataPath, DeviceIdCopyFile);
        try
        {
            // A write cut short between the write and the rename leaves this behind; the id file itself is whole.
            foreach (var path in new[] { file, copy })
                if (File.Exists(path + DurableFiles.TempSuffix)) File.Delete(path + DurableFiles.TempSuffix);
            var (firstText, firstId) = ReadId(file);
            var (copyText, copyId) = ReadId(copy);
            if (firstId != null)
            {
                if (copyId == null)
                {
                    if (copyText != null) EngineLog.Warning($"The second copy of the device id was damaged ({Kept(KeepDamagedIdAside(copy))}); it is written again");
                    WriteCopy(copy, firstId);
                }
                else if (copyId != firstId)
                {
                    _otherDeviceIds.Add(copyId);
                    EngineLog.Error("The two device id files hold different ids; the first is used, and the other is tried where the saves do not open under it");
                }
                return firstId;
            }
            if (copyText != null && copyId == null) KeepDamagedIdAside(copy);
            var kept = firstText == null ? null : KeepDamagedIdAside(file);
            var salvaged = firstText == null ? null : SalvageId(firstText);
            if (copyId != null && salvaged != null && salvaged != copyId) _otherDeviceIds.Add(salvaged);
            var id = copyId ?? salvaged ?? Guid.NewGuid().ToString("N");
            WriteId(file, id);
            if (copyId == null) WriteCopy(copy, id);
            if (firstText == null && copyId != null)
                EngineLog.Warning("The device id file was missing; its second copy held the id, so the saves stay readable");
            else if (firstText != null)
            {
                var where = Kept(kept);
                EngineLog.Error(copyId != null || salvaged != null
                    ? $"The device id file was damaged ({where}); the id {(copyId != null ? "its second copy" : "it still")} held is kept, so the saves stay readable"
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

    private static string Kept(string? kept) => kept != null ? $"kept as {Path.GetFileName(kept)}" : "it could not be kept aside";

    // The text of an id file (null when there is none) and the id it holds (null when it holds none).
    private static (string? Text, string? Id) ReadId(string path)
    {
        if (!File.Exists(path)) return (null, null);
        var text = File.ReadAllText(path);
        return (text, Guid.TryParse(text.Trim(), out var g) ? g.ToString("N") : null);
    }

    private static void WriteId(string path, string id) => DurableFiles.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id));

    // The id is in use once its first file holds it; a copy that cannot be written is only a lost spare.
    private static void WriteCopy(string path, string id)
    {
        try
        {
            WriteId(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The second copy of the device id could not be written: {ex.Message}");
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
