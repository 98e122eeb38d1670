namespace Impetra.Engine;

/// <summary>The data folder cannot be made or used; the message says what is in the way and where.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string path, string message, Exception? inner = null) : base(message, inner) => DataPath = path;

    public string DataPath { get; }

    /// <summary>Makes the data folder (and the folders above it); a file in its place or on its path is named in the error.</summary>
    public static void Make(string path)
    {
        var full = Path.GetFullPath(path);
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (!File.Exists(p)) continue;
            throw new DataFolderException(full, p == full
                ? $"The data folder {full} is a file, not a folder. Move the file away, or choose another data folder."
                : $"The data folder {full} cannot be made: {p} is a file, not a folder. Move the file away, or choose another data folder.");
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, $"The data folder {full} cannot be made: {ex.Message} Choose a data folder that can be written.", ex);
        }
    }
}
