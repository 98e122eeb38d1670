using System.Globalization;
using System.Text;
using Impetra.Engine;

namespace Impetra.Game.Foundation;

/// <summary>
/// Builds the game's tagged log lines and keeps every line that reaches the engine log, whoever wrote it, for the
/// log viewer and bug reports. Callers write the built text to the engine log themselves.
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

    /// <summary>The host's logger, set by its first log host.</summary>
    private static readonly HostLocal<Logger?> _instance = new();

    public static Logger? instance
    {
        get => _instance.Value;
        internal set => _instance.Value = value;
    }

    // Only ever grows: the whole session's log goes into bug reports.
    private readonly List<string> log = new();
    private readonly Action<string, string, LogKind> capture;

    public Logger() => capture = Capture;

    /// <summary>Every captured line in arrival order.</summary>
    public IReadOnlyList<string> Lines => log;

    public static string GenerateLogMessage(Severity severity, Type type, string message) =>
        "[" + severity.ToString() + "][" + type.ToString() + "] " + message;

    public static string GenerateErrorMessage(Type type, string message) => GenerateLogMessage(Severity.ERROR, type, message);
    public static string GenerateWarnMessage(Type type, string message) => GenerateLogMessage(Severity.WARN, type, message);
    public static string GenerateInfoMessage(Type type, string message) => GenerateLogMessage(Severity.INFO, type, message);
    public static string GenerateDebugMessage(Type type, string message) => GenerateLogMessage(Severity.DEBUG, type, message);

    /// <summary>All captured lines, each followed by a line feed.</summary>
    public string GetAllLogs()
    {
        var sb = new StringBuilder();
        foreach (var line in log) sb.Append(line).Append('\n');
        return sb.ToString();
    }

    /// <summary>The log file that bug reports attach: UTF-8 without byte-order mark, with one closing line feed.</summary>
    public byte[] GetLogFile() => new UTF8Encoding(false).GetBytes(GetAllLogs() + "\n");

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
        var now = DateTime.Now;
        log.Add(FormatLine(now, text, stackTrace, kind));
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
