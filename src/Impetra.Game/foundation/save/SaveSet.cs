using System.Security.Cryptography;
using System.Text;

namespace Impetra.Game.Foundation.Save;

/// <summary>One save file's new bytes, ready to be put in place.</summary>
public sealed class PendingFile(string path, byte[] bytes, Action committed)
{
    public string Path { get; } = path;
    public byte[] Bytes { get; } = bytes;

    /// <summary>Told once the file is in place, so its handler can take it as what is on disk.</summary>
    internal Action Committed { get; } = committed;
}

/// <summary>
/// Puts the files of one save in place as one unit: whatever ends the process, the folder then holds the whole
/// earlier save or the whole new one, never a mix. Each file is first written beside its target; with more than one
/// file, a commit record naming each file with its length and digest is written next; all of them are flushed, and
/// only then are the files renamed over their targets. At start <see cref="Recover"/> finishes a save whose commit record is
/// whole and whose files it names are there, and throws away the parts of one that was not committed.
/// </summary>
public static class SaveSet
{
    /// <summary>The commit record of a save of several files, in the data folder while its files are put in place.</summary>
    public const string CommitFile = "saveSet.commit";

    private const string Header = "impetra save set 1";
    private const string Footer = "end";

    /// <summary>Suffix of a file being written; it replaces its target only once the save is committed.</summary>
    public const string TempSuffix = DurableFiles.TempSuffix;

    /// <summary>
    /// Writes <paramref name="files"/> as one unit into <paramref name="dataPath"/>. Raises on a failure before the
    /// commit, leaving the earlier save whole. <paramref name="step"/>, when given, is told before every change the
    /// save makes to the folder (a test copies the folder there, as a kill at that moment would leave it).
    /// </summary>
    public static void Commit(SaveFileEnvironment env, IReadOnlyList<PendingFile> files)
    {
        if (files.Count == 0) return;
        var folder = env.DataPath;
        var written = new List<string>(files.Count);
        // Each file written now is flushed to disk below, all at once: the commit record names every file with its
        // length and digest, so a record that reaches the disk before a file it names finishes nothing at the next
        // start (the file does not match it), and nothing is renamed before every flush has returned.
        var unflushed = new List<string>(files.Count + 1);
        try
        {
            foreach (var file in files)
            {
                var temp = file.Path + TempSuffix;
                env.Step?.Invoke("write " + System.IO.Path.GetFileName(temp));
                written.Add(temp);
                Write(env, temp, file.Bytes, unflushed);
            }
            if (files.Count > 1)
            {
                env.Step?.Invoke("write " + CommitFile);
                Write(env, System.IO.Path.Combine(folder, CommitFile), CommitRecord(files), unflushed);
            }
            // The folder's entries of the new files are flushed with them: nothing is renamed before both are on disk.
            FlushTogether(unflushed, files.Count > 1 ? folder : null);
        }
        catch
        {
            foreach (var temp in written) TryDelete(temp);
            TryDelete(System.IO.Path.Combine(folder, CommitFile));
            throw;
        }
        // Committed: from here the new save stands, and a process that ends now is finished by the next start.
        foreach (var file in files)
        {
            env.Step?.Invoke("rename " + System.IO.Path.GetFileName(file.Path));
            File.Move(file.Path + TempSuffix, file.Path, overwrite: true);
        }
        DurableFiles.FlushFolder(folder);
        if (files.Count > 1)
        {
            env.Step?.Invoke("remove " + CommitFile);
            TryDelete(System.IO.Path.Combine(folder, CommitFile));
        }
        foreach (var file in files) file.Committed();
    }

    private static byte[] CommitRecord(IReadOnlyList<PendingFile> files)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var file in files)
            text.Append(System.IO.Path.GetFileName(file.Path)).Append(' ').Append(file.Bytes.Length.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(Convert.ToHexString(SHA256.HashData(file.Bytes))).Append('\n');
        text.Append(Footer).Append('\n');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>Writes one file of a save, noting it for <see cref="FlushTogether"/> when it is a file on disk.</summary>
    private static void Write(SaveFileEnvironment env, string path, byte[] bytes, List<string> unflushed)
    {
        using var stream = env.CreateFile(path);
        stream.Write(bytes);
        if (stream is FileStream) unflushed.Add(path);
    }

    /// <summary>
    /// Flushes the files of a save to disk, and <paramref name="folder"/>'s entries when given, and returns once all
    /// are there. A flush reaches the file whatever handle asks for it; the flushes run side by side, so the disk can
    /// take them in one commit of its journal rather than one after another.
    /// </summary>
    private static void FlushTogether(List<string> paths, string? folder)
    {
        static void Flush(string path)
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            fs.Flush(flushToDisk: true);
        }
        var flushes = new List<Action>(paths.Count + 1);
        foreach (var path in paths) flushes.Add(() => Flush(path));
        if (folder != null) flushes.Add(() => DurableFiles.FlushFolder(folder));
        if (flushes.Count == 1) flushes[0]();
        else if (flushes.Count > 1)
        {
            try
            {
                Parallel.Invoke(flushes.ToArray());
            }
            catch (AggregateException ex)
            {
                // The caller is told of a failing flush as it would be of a failing write.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerExceptions[0]);
            }
        }
    }

    /// <summary>
    /// Brings the folder to one whole save after a process that ended at any moment: a save whose commit record is
    /// whole is finished (every file it names is its new file or already in place), anything else a save left
    /// behind is removed. <paramref name="saveFiles"/> are the names of the files a save writes. Never raises.
    /// </summary>
    public static void Recover(string dataPath, IEnumerable<string> saveFiles)
    {
        var commit = System.IO.Path.Combine(dataPath, CommitFile);
        try
        {
            if (File.Exists(commit))
            {
                var names = saveFiles.ToHashSet(StringComparer.Ordinal);
                var entries = ReadCommitRecord(commit);
                // A record names only save files; one that names anything else is not a save's and finishes nothing.
                if (entries != null && entries.All(e => names.Contains(e.Name)) && entries.All(e => Matches(dataPath, e, temp: true) || Matches(dataPath, e, temp: false)))
                {
                    var finished = 0;
                    foreach (var (name, _, _) in entries)
                    {
                        var target = System.IO.Path.Combine(dataPath, name);
                        if (!File.Exists(target + TempSuffix) || !Matches(dataPath, entries.First(e => e.Name == name), temp: true)) continue;
                        File.Move(target + TempSuffix, target, overwrite: true);
                        finished++;
                    }
                    DurableFiles.FlushFolder(dataPath);
                    EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.setup,
                        $"A save cut short was finished from its commit record ({finished} of {entries.Count} files put in place)"));
                }
                else
                {
                    EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.setup,
                        "A save cut short before it was committed was dropped; the save before it stands"));
                }
                File.Delete(commit);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "A save cut short could not be looked at: " + ex.Message));
        }
        foreach (var name in saveFiles.ToList())
        {
            var temp = System.IO.Path.Combine(dataPath, name) + TempSuffix;
            if (!File.Exists(temp)) continue;
            TryDelete(temp);
            EngineLog.Log($"Removed {System.IO.Path.GetFileName(temp)}, left by a save that did not finish");
        }
    }

    private static List<(string Name, long Length, string Digest)>? ReadCommitRecord(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > 64 * 1024) return null;
        var lines = File.ReadAllText(path, Encoding.ASCII).Split('\n');
        // A record cut short has no footer: its save was never committed.
        if (lines.Length < 3 || lines[0] != Header || lines[^1] != "" || lines[^2] != Footer) return null;
        var entries = new List<(string, long, string)>();
        foreach (var line in lines[1..^2])
        {
            var parts = line.Split(' ');
            if (parts.Length != 3 || parts[0].Length == 0 || parts[0].IndexOfAny(['/', '\\']) >= 0 || parts[0].Contains("..", StringComparison.Ordinal)
                || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
                return null;
            entries.Add((parts[0], length, parts[2]));
        }
        return entries;
    }

    private static bool Matches(string dataPath, (string Name, long Length, string Digest) entry, bool temp)
    {
        var path = System.IO.Path.Combine(dataPath, entry.Name) + (temp ? TempSuffix : "");
        if (!File.Exists(path) || new FileInfo(path).Length != entry.Length) return false;
        return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) == entry.Digest;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Removed at the next start.
        }
    }
}
