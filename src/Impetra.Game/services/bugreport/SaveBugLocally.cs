using System.IO.Compression;
using System.Text;

namespace Impetra.Game.Services;

/// <summary>
/// Writes a bug-report card as one zip in the data folder instead of sending it: a summary text first, then every
/// attachment. A report never replaces another: when the name is taken (two reports in one minute) the next free
/// one of "name-2.zip", "name-3.zip"... is used, and the caller is told which. Errors reach the caller.
/// </summary>
public sealed class SaveBugLocally
{
    /// <summary>How many names of one minute are tried before the write gives up.</summary>
    public const int MaxNamesPerStamp = 1000;

    private readonly string _dataPath;

    public SaveBugLocally(string dataPath) => _dataPath = dataPath;

    /// <summary>
    /// Writes the archive of <paramref name="card"/> to the data folder followed by <paramref name="path"/>
    /// ("/name.zip"); answers the name it went to ("/name.zip", or "/name-2.zip" when that was taken).
    /// </summary>
    public string SaveTrelloCardLocally(TrelloCard card, string path)
    {
        if (string.IsNullOrEmpty(card.name)) card.name = "bugReport" + DateTime.Now.ToString(CultureInfo.CurrentCulture);
        var entries = new List<Attachments> { new(CreateSummaryFile(card), card.name + ".txt") };
        entries.AddRange(card.attachments ?? []);
        return WriteToZip(path, entries);
    }

    /// <summary>"name …" and "desc …" lines in 7-bit ASCII; other characters become "?".</summary>
    public static byte[] CreateSummaryFile(TrelloCard card) =>
        Encoding.ASCII.GetBytes("name " + card.name + "\n" + "desc " + card.desc + "\n");

    /// <summary>
    /// An entry name that unpacks where the archive is, whatever the player typed as the title: path separators,
    /// drive colons and control characters become "_", ".." runs lose their dots, and a name left empty is "report".
    /// </summary>
    public static string SafeEntryName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) sb.Append(c is '/' or '\\' or ':' || char.IsControl(c) ? '_' : c);
        var safe = sb.ToString();
        while (safe.Contains("..", StringComparison.Ordinal)) safe = safe.Replace("..", "_", StringComparison.Ordinal);
        safe = safe.Trim(' ', '.');
        return safe.Length == 0 ? "report" : safe;
    }

    /// <summary>Writes the zip to the first free name of <paramref name="filename"/>'s ("/name.zip"); answers that name.</summary>
    public string WriteToZip(string filename, IReadOnlyList<Attachments> attachments)
    {
        // Only a plain file name below the data folder: a card's name must not steer the write elsewhere.
        if (filename.Length < 2 || filename[0] != '/' || filename.IndexOfAny(['/', '\\'], 1) >= 0 || filename.Contains(".."))
            throw new ArgumentException($"'{filename}' is not a file name in the data folder.", nameof(filename));
        var (name, file) = CreateFree(filename);
        var target = _dataPath + name;
        try
        {
            using (file)
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                foreach (var attachment in attachments)
                {
                    // A failed attachment has no name and no bytes: the card is kept without it.
                    if (string.IsNullOrEmpty(attachment.fileName)) continue;
                    var entry = zip.CreateEntry(SafeEntryName(attachment.fileName), CompressionLevel.Optimal);
                    using var stream = entry.Open();
                    stream.Write(attachment.attachmentSource ?? []);
                }
            }
        }
        catch
        {
            // Half an archive is no report: nothing is left under the name.
            try { File.Delete(target); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        EngineLog.Log("Writing bug report " + name + " to " + target);
        return name;
    }

    // The file is made only where none was (CreateNew): a report written at the same moment can never be replaced.
    // Something else in the way (a folder of that name, no room) is an error of its own and reaches the caller.
    private (string name, FileStream file) CreateFree(string filename)
    {
        var extension = Path.GetExtension(filename);
        var stem = filename[..^extension.Length];
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? filename : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + extension;
            try
            {
                return (name, new FileStream(_dataPath + name, FileMode.CreateNew, FileAccess.Write));
            }
            catch (IOException) when (File.Exists(_dataPath + name) && n < MaxNamesPerStamp)
            {
            }
        }
    }
}
