using System.Text;

namespace Impetra.Game.Foundation;

/// <summary>
/// The log on disk: "impetra.log" in the data folder, one captured line after another. When the next line would take
/// it past <see cref="MaxBytes"/>, it becomes "impetra.log.1" (replacing the one before) and a fresh file starts, so
/// the log never holds more than two files' worth. Each line is flushed as it is written: the lines before a crash
/// are the ones that matter.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "impetra.log";
    public const string OldFileName = "impetra.log.1";
    public const long DefaultMaxBytes = 1L << 20;

    private static readonly UTF8Encoding Utf8 = new(false);
    private StreamWriter? _writer;
    private long _length;

    private LogFile(string folder, long maxBytes)
    {
        PathName = Path.Combine(folder, FileName);
        OldPathName = Path.Combine(folder, OldFileName);
        MaxBytes = maxBytes;
    }

    public string PathName { get; }
    public string OldPathName { get; }
    public long MaxBytes { get; }

    /// <summary>Opens the log in <paramref name="folder"/>, going on where the last start left it; null (and why) when it cannot be written.</summary>
    public static LogFile? Open(string folder, long maxBytes, out string? failure)
    {
        var file = new LogFile(folder, maxBytes);
        try
        {
            file.OpenWriter(FileMode.Append);
            failure = null;
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = $"The log file {file.PathName} cannot be written; logging to the console only: {ex.Message}";
            return null;
        }
    }

    public void Write(string line)
    {
        if (_writer == null) return;
        var bytes = Utf8.GetByteCount(line) + 1;
        try
        {
            if (_length > 0 && _length + bytes > MaxBytes) Rotate();
            _writer.Write(line);
            _writer.Write('\n');
            _writer.Flush();
            _length += bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A disk that fills up or goes away stops the file, never the game.
            Dispose();
        }
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(PathName, OldPathName, overwrite: true);
        OpenWriter(FileMode.CreateNew);
    }

    private void OpenWriter(FileMode mode)
    {
        var stream = new FileStream(PathName, mode, FileAccess.Write, FileShare.Read);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
