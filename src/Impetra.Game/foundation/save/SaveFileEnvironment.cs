namespace Impetra.Game.Foundation.Save;

/// <summary>
/// Where save files live and what binds them: the persistent data folder, the device's identifier (the outer
/// cipher's key is its digest) and the cipher with the built-in key. Made once at start from the host.
/// </summary>
public sealed class SaveFileEnvironment
{
    public SaveFileEnvironment(string dataPath, string deviceId, StringEncryptor encryptor)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        ArgumentNullException.ThrowIfNull(deviceId);
        DataPath = dataPath;
        DeviceId = deviceId;
        Encryptor = encryptor;
        DeviceKey = StringEncryptor.HashKey(deviceId);
    }

    /// <summary>The environment handlers use when none is given them; set at start.</summary>
    private static readonly HostLocal<SaveFileEnvironment?> _current = new();

    public static SaveFileEnvironment? Current
    {
        get => _current.Value;
        set => _current.Value = value;
    }

    public string DataPath { get; }
    public string DeviceId { get; }
    public StringEncryptor Encryptor { get; }
    internal byte[] DeviceKey { get; }

    /// <summary>The running application's version text, which saved records carry.</summary>
    public string ApplicationVersion { get; init; } = "";

    /// <summary>The clock that names files kept aside (UTC).</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    /// <summary>Opens a file for writing; replaceable so a failing disk can be simulated.</summary>
    public Func<string, Stream> CreateFile { get; init; } =
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Told before every change a save makes to the data folder (a file written, renamed or removed), with what it
    /// is about to do; a test copies the folder there, as the end of the process at that moment would leave it.
    /// </summary>
    public Action<string>? Step { get; init; }

    /// <summary>The environment of a running host: its data folder, its device id and the key setting of its assets.</summary>
    /// <remarks>
    /// When the data folder holds more than one device id (its two id files disagree, or a damaged one still named
    /// another), the one under which the saves open is used and kept, so a wrong id file never starts a new account.
    /// </remarks>
    public static SaveFileEnvironment FromHost(GameHost host)
    {
        var encryptor = StringEncryptor.FromSettings(host.Assets);
        var id = host.App.DeviceId;
        if (host.App.OtherDeviceIds.Count > 0 && !Opens(host.App.DataPath, id, encryptor))
        {
            foreach (var other in host.App.OtherDeviceIds.ToList())
            {
                if (!Opens(host.App.DataPath, other, encryptor)) continue;
                EngineLog.Error("The saves open under the other device id this folder held; that id is kept");
                host.App.AdoptDeviceId(other);
                id = host.App.DeviceId;
                break;
            }
        }
        return new(host.App.DataPath, id, encryptor) { ApplicationVersion = host.App.Version };
    }

    /// <summary>Files of this data folder kept aside unread in this session (shown to the player once).</summary>
    public List<string> KeptAside { get; } = [];

    // True when a save file of the folder opens under the device id's key (the outer cipher is all that id keys).
    private static bool Opens(string dataPath, string deviceId, StringEncryptor encryptor)
    {
        var file = Directory.Exists(dataPath) ? Directory.GetFiles(dataPath, "*.gd").Order(StringComparer.Ordinal).FirstOrDefault() : null;
        if (file == null) return false;
        try
        {
            var outer = NrbfGraphReader.ReadString(File.ReadAllBytes(file), new AllowDifferentAssemblyBinder(SavedTypes.ForAssemblies(typeof(SavedTypes).Assembly)));
            encryptor.decryptString(encryptor.decryptString(outer, StringEncryptor.HashKey(deviceId)));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
