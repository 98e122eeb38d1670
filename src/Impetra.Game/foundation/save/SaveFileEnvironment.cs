using Impetra.Engine;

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
    public static SaveFileEnvironment FromHost(GameHost host) =>
        new(host.App.DataPath, host.App.DeviceId, StringEncryptor.FromSettings(host.Assets)) { ApplicationVersion = host.App.Version };
}
