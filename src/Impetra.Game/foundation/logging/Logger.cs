using System.Text;

namespace Impetra.Game.Foundation;

/// <summary>
/// Builds the game's tagged log lines and keeps the lines that reach the engine log, whoever wrote it: the last
/// <see cref="TailLines"/> in memory for the log viewer and bug reports, and all of them in the log file of the data
/// folder (<see cref="LogFile"/>). Lines below <see cref="MinimumSeverity"/> are dropped. Callers write the built text
/// to the engine log themselves.
/// </summary>
public sealed class Logger
{
    public enum Severity
    {
        ERROR = 0,
        WARN = 1,
        INFO = 2,
        DEBUG = 3,
    }

    /// <summary>The game areas a line can be tagged with.</summary>
    public enum Type
    {
        playerAction,
        mainMenu,
        setup,
        spellSystem,
        playerStatus,
        tutorial,
        turnSystem,
        shop,
        loot,
        powerup,
        enemy,
        leveling,
        chests,
        gameAction,
        field,
        levelMods,
        regionSystem,
        UI,
        passives,
        analytics,
        challenge,
        playerUnlocks,
        relic,
        cloud,
        blockdebug,
        fps,
        audio,
        gear,
        statusEffect,
    }

    /// <summary>How many of the latest lines are kept in memory: what a bug report carries.</summary>
    public const int TailLines = 2000;

    /// <summary>The host's logger, set by its first log host.</summary>
    private static readonly HostLocal<Logger?> _instance = new();

    public static Logger? instance
    {
        get => _instance.Value;
        internal set => _instance.Value = value;
    }

    /// <summary>The least severe line echoed, and kept by loggers made from now on; the desktop build sets INFO unless asked for DEBUG.</summary>
    public static Severity DefaultSeverity { get; set; } = Severity.DEBUG;

    /// <summary>The least severe line this logger keeps.</summary>
    public Severity MinimumSeverity { get; set; } = DefaultSeverity;

    // A long play writes far more lines than a report needs: only the latest stay in memory, the rest are in the file.
    private readonly Queue<string> log = new();
    private readonly Action<string, string, LogKind> capture;
    private LogFile? file;

    public Logger() => capture = Capture;

    /// <summary>The kept lines in arrival order, oldest first.</summary>
    public IReadOnlyList<string> Lines => log.ToList();

    /// <summary>The file the lines also go to; null until one is opened, or when it cannot be written.</summary>
    public LogFile? OutputFile => file;

    /// <summary>
    /// The severity of an entry: the engine's errors, asserts and exceptions are errors and its warnings warnings;
    /// a plain line has the severity of its tag, and an untagged one is chatter, DEBUG.
    /// </summary>
    public static Severity SeverityOf(string text, LogKind kind)
    {
        switch (kind)
        {
            case LogKind.Error or LogKind.Assert or LogKind.Exception:
                return Severity.ERROR;
            case LogKind.Warning:
                return Severity.WARN;
        }
        if (text.StartsWith("[ERROR]", StringComparison.Ordinal)) return Severity.ERROR;
        if (text.StartsWith("[WARN]", StringComparison.Ordinal)) return Severity.WARN;
        if (text.StartsWith("[INFO]", StringComparison.Ordinal)) return Severity.INFO;
        return Severity.DEBUG;
    }

    /// <summary>True when an entry is at or above <see cref="DefaultSeverity"/>: the console echo's filter.</summary>
    public static bool Keeps(string text, LogKind kind) => SeverityOf(text, kind) <= DefaultSeverity;

    public static string GenerateLogMessage(Severity severity, Type type, string message) =>
        "[" + severity.ToString() + "][" + type.ToString() + "] " + message;

    public static string GenerateErrorMessage(Type type, string message) => GenerateLogMessage(Severity.ERROR, type, message);
    public static string GenerateWarnMessage(Type type, string message) => GenerateLogMessage(Severity.WARN, type, message);
    public static string GenerateInfoMessage(Type type, string message) => GenerateLogMessage(Severity.INFO, type, message);
    public static string GenerateDebugMessage(Type type, string message) => GenerateLogMessage(Severity.DEBUG, type, message);

    /// <summary>The kept lines, each followed by a line feed.</summary>
    public string GetAllLogs()
    {
        var sb = new StringBuilder();
        foreach (var line in log) sb.Append(line).Append('\n');
        return sb.ToString();
    }

    /// <summary>The log file that bug reports attach: UTF-8 without byte-order mark, with one closing line feed.</summary>
    public byte[] GetLogFile() => new UTF8Encoding(false).GetBytes(GetAllLogs() + "\n");

    /// <summary>Sends the lines from now on also to the log file in <paramref name="folder"/>.</summary>
    public void OpenFile(string folder, long maxBytes = LogFile.DefaultMaxBytes)
    {
        file?.Dispose();
        file = LogFile.Open(folder, maxBytes, out var failure);
        if (failure != null) EngineLog.Warning(failure);
    }

    internal void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    // The host whose entries are captured: its own game's, not those of another host in the process.
    private GameHost? _captured;

    internal void StartCapture(GameHost host)
    {
        StopCapture();
        _captured = host;
        host.LogReceived += capture;
    }

    internal void StopCapture()
    {
        if (_captured != null) _captured.LogReceived -= capture;
        _captured = null;
    }

    private void Capture(string text, string stackTrace, LogKind kind)
    {
        if (SeverityOf(text, kind) > MinimumSeverity) return;
        var line = FormatLine(DateTime.Now, text, stackTrace, kind);
        log.Enqueue(line);
        if (log.Count > TailLines) log.Dequeue();
        file?.Write(line);
    }

    /// <summary>
    /// A captured line: "[H:mm:ss][kind]text"; errors, asserts and exceptions also carry their stack trace,
    /// indented by four blanks, and end with a line break of their own.
    /// </summary>
    public static string FormatLine(DateTime localTime, string text, string stackTrace, LogKind kind)
    {
        var head = string.Format(CultureInfo.InvariantCulture, "[{0:H:mm:ss}][{1}]{2}", localTime, kind, text);
        return kind is LogKind.Log or LogKind.Warning ? head : head + "\n    " + stackTrace + "\n";
    }
}
