namespace Impetra.ContentGen;

/// <summary>Reads the cells the generators need from a shipped tab-separated table.</summary>
internal static class TableRows
{
    /// <summary>
    /// The named cells, trimmed and in the order asked, of every row long enough to hold them all; nothing when the
    /// table is missing, empty or lacks one of the columns (a generator then simply has nothing to draw).
    /// </summary>
    public static IEnumerable<string[]> Read(string folder, string file, params string[] columns)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) yield break;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) yield break;
        var header = lines[0].Split('\t');
        var at = columns.Select(c => Array.IndexOf(header, c)).ToArray();
        if (at.Any(i => i < 0)) yield break;
        var last = at.Max();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            if (cells.Length > last) yield return at.Select(i => cells[i].Trim()).ToArray();
        }
    }

    /// <summary>Every image a table's column names, each once, in a fixed order.</summary>
    public static SortedSet<string> Images(string folder, string file, string column = "Image") =>
        new(Read(folder, file, column).Select(r => r[0]).Where(image => image.Length > 0), StringComparer.Ordinal);
}
