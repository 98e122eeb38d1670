using System.Security.Cryptography;

namespace Impetra.Engine.Cloud;

/// <summary>
/// A cloud store in a plain folder that the player's own sync tool keeps in step between machines: each key one
/// file, written to a temporary file and renamed over the old one, so a reader or a sync tool never sees half a
/// value. A value's version is the SHA-256 of its bytes. Writers on one machine take turns through a lock file.
/// </summary>
public sealed class FolderCloudStore : ICloudStore
{
    private const string TempSuffix = ".writing";
    private const string LockName = ".impetra-lock";

    public FolderCloudStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public string Description => "folder " + Folder;

    public IReadOnlyDictionary<string, string> List()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!Directory.Exists(Folder)) throw new CloudStoreException($"The cloud folder {Folder} does not exist.");
            foreach (var path in Directory.EnumerateFiles(Folder))
            {
                var key = Path.GetFileName(path);
                if (!CloudKeys.IsValid(key)) continue;
                var entry = Read(key);
                if (entry != null) result[key] = entry.Version;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CloudStoreException($"The cloud folder {Folder} could not be listed: {ex.Message}", ex);
        }
        return result;
    }

    public CloudEntry? Read(string key)
    {
        var path = PathOf(key);
        try
        {
            if (!Directory.Exists(Folder)) throw new CloudStoreException($"The cloud folder {Folder} does not exist.");
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > CloudKeys.MaxValueBytes)
                throw new CloudStoreException($"The cloud value {key} is larger than any value the game writes; it is left unread.", null, CloudProblemKind.BadReply);
            var bytes = File.ReadAllBytes(path);
            return new CloudEntry(bytes, VersionOf(bytes));
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CloudStoreException($"The cloud value {key} could not be read: {ex.Message}", ex);
        }
    }

    public CloudWriteResult Write(string key, byte[] value, string? baseVersion, byte[]? baseValue)
    {
        var path = PathOf(key);
        try
        {
            if (!Directory.Exists(Folder)) throw new CloudStoreException($"The cloud folder {Folder} does not exist.");
            using var turn = TakeTurn();
            if (turn == null) return new CloudWriteResult(CloudWriteOutcome.Busy);
            var current = File.Exists(path) ? File.ReadAllBytes(path) : null;
            var expected = baseVersion ?? (baseValue == null ? null : VersionOf(baseValue));
            if ((current == null) != (expected == null) || (current != null && VersionOf(current) != expected))
                return new CloudWriteResult(CloudWriteOutcome.Conflict);
            var temp = path + TempSuffix;
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(value);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return new CloudWriteResult(CloudWriteOutcome.Written, VersionOf(value));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CloudStoreException($"The cloud value {key} could not be written: {ex.Message}", ex);
        }
    }

    public void Dispose()
    {
    }

    public static string VersionOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private string PathOf(string key) => Path.Combine(Folder, CloudKeys.Check(key));

    // The check of the stored version and the rename happen under an exclusive open of the lock file, so two games on
    // one machine cannot both pass the check. A sync tool copying from another machine takes no part in it: the
    // version check on the next write finds what it brought.
    private FileStream? TakeTurn()
    {
        try
        {
            return new FileStream(Path.Combine(Folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(Path.Combine(Folder, LockName)))
        {
            return null;
        }
    }
}
