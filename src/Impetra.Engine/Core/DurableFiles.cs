using System.Runtime.InteropServices;

namespace Impetra.Engine;

/// <summary>
/// Files that survive a crash or a power loss whole: written beside the target, flushed, renamed over it, and the
/// folder's entry flushed too, so a reader finds either the old file or the new one and never a torn one.
/// </summary>
public static class DurableFiles
{
    /// <summary>Suffix of a file being written; it replaces the target only once it is complete.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> by write-then-rename. Raises on failure, leaving the old file.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception)
            {
                // The next write makes the same temporary file anew.
            }
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename into it survives a power loss. Windows journals the rename
    /// itself; elsewhere the folder is opened and synced. A folder that cannot be synced is left as it is.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Posix.open(folder, Posix.ReadOnly | (OperatingSystem.IsMacOS() ? 0 : Posix.LinuxDirectory));
            if (fd < 0) return;
            try
            {
                Posix.fsync(fd);
            }
            finally
            {
                Posix.close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself was flushed, only the rename may wait for the system.
        }
    }

    private static class Posix
    {
        public const int ReadOnly = 0;
        public const int LinuxDirectory = 0x10000;

#pragma warning disable SYSLIB1054 // three plain calls; no marshalling worth generating
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
