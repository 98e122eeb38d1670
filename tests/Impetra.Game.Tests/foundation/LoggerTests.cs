/*
 * Checks how log text is tagged, formatted, captured, filtered and written to disk. Tagging,
 * formatting and severity are static functions of Logger and are tested by their return values.
 * For the rest, a test adds a LoggerHost to its own FoundationHost, which sets Logger.instance;
 * entries written through EngineLog after that land in the logger's Lines and its output file.
 * Order matters, since what is logged before the host exists is not captured. xUnit builds the
 * class anew for each test, so each starts with its own host and disposes it at the end.
 */
using System.Text;
using System.Text.RegularExpressions;
using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.Foundation;

public sealed class LoggerTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tags are the enum members' names with their casing kept, followed by one space. That
    /// space stays even when the message is empty, as the second row shows.
    /// </summary>
    [Theory]
    [InlineData(Logger.Severity.INFO, Logger.Type.playerAction, "hello", "[INFO][playerAction] hello")]
    [InlineData(Logger.Severity.ERROR, Logger.Type.statusEffect, "", "[ERROR][statusEffect] ")]
    [InlineData(Logger.Severity.DEBUG, Logger.Type.UI, "a b", "[DEBUG][UI] a b")]
    public void Tagged_lines_carry_severity_and_area(Logger.Severity severity, Logger.Type area, string message, string expected)
    {
        Assert.Equal(expected, Logger.GenerateLogMessage(severity, area, message));
    }

    [Fact]
    public void The_shortcuts_pick_their_severity()
    {
        Assert.Equal("[ERROR][gear] x", Logger.GenerateErrorMessage(Logger.Type.gear, "x"));
        Assert.Equal("[WARN][gear] x", Logger.GenerateWarnMessage(Logger.Type.gear, "x"));
        Assert.Equal("[INFO][gear] x", Logger.GenerateInfoMessage(Logger.Type.gear, "x"));
        Assert.Equal("[DEBUG][gear] x", Logger.GenerateDebugMessage(Logger.Type.gear, "x"));
    }

    /// <summary>
    /// The hour is written without a leading zero while minutes and seconds have two digits, so
    /// 9:05:03 and not 09:05:03. Every row passes the same stack text, but Log and Warning leave it
    /// out; Error, Assert and Exception put it on a row of its own, indented by four spaces and
    /// closed by a line break.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Log, "[9:05:03][Log][INFO][setup] go")]
    [InlineData(LogKind.Warning, "[9:05:03][Warning][INFO][setup] go")]
    [InlineData(LogKind.Error, "[9:05:03][Error][INFO][setup] go\n    at Somewhere()\n")]
    [InlineData(LogKind.Assert, "[9:05:03][Assert][INFO][setup] go\n    at Somewhere()\n")]
    [InlineData(LogKind.Exception, "[9:05:03][Exception][INFO][setup] go\n    at Somewhere()\n")]
    public void Captured_lines_show_time_kind_and_for_errors_the_stack(LogKind kind, string expected)
    {
        var line = Logger.FormatLine(new DateTime(2024, 1, 2, 9, 5, 3), "[INFO][setup] go", "at Somewhere()", kind);
        Assert.Equal(expected, line);
    }

    [Fact]
    public void Afternoon_hours_are_written_in_24_hour_form()
    {
        Assert.StartsWith("[21:30:00][Log]", Logger.FormatLine(new DateTime(2024, 1, 2, 21, 30, 0), "x", "", LogKind.Log));
    }

    [Fact]
    public void The_host_captures_every_engine_log_entry_while_enabled()
    {
        EngineLog.Log("before the host");
        var host = _host.Add<LoggerHost>("log");
        // No frame has to run first: the logger is in place as soon as the component is added.
        var logger = Logger.instance!;
        Assert.Same(host.logger, logger);

        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.setup, "first"));
        EngineLog.Warning("careful");
        EngineLog.Error("broken");
        host.Enabled = false;
        EngineLog.Log("while disabled");
        host.Enabled = true;
        EngineLog.Log("back");

        var lines = logger.Lines;
        // Six entries are written from the start of the test, and four are kept: the one before
        // the host existed and the one sent while it was disabled are missing.
        Assert.Equal(4, lines.Count);
        Assert.Matches(@"^\[\d{1,2}:\d\d:\d\d\]\[Log\]\[INFO\]\[setup\] first$", lines[0]);
        Assert.Matches(@"^\[\d{1,2}:\d\d:\d\d\]\[Warning\]careful$", lines[1]);
        // The caller passed no stack, yet the entry carries one. Singleline lets the dot match
        // line breaks too, because that stack may run over several rows.
        Assert.Matches(new Regex(@"^\[\d{1,2}:\d\d:\d\d\]\[Error\]broken\n    .+\n$", RegexOptions.Singleline), lines[2]);
        Assert.EndsWith("[Log]back", lines[3]);
        Assert.True(host.GameObject.IsProcessWide);
    }

    [Fact]
    public void All_logs_join_the_lines_so_an_error_is_followed_by_an_empty_line()
    {
        _host.Add<LoggerHost>("log");
        EngineLog.Write("bad", "at Somewhere()", LogKind.Error);
        EngineLog.Log("next");

        var text = Logger.instance!.GetAllLogs();
        // The error entry already ends in a line break and joining adds another, which makes the
        // empty third row. The last entry's own break makes the empty fifth: "bad", stack, "",
        // "next", "".
        var rows = text.Split('\n');
        Assert.EndsWith("[Error]bad", rows[0]);
        Assert.Equal("    at Somewhere()", rows[1]);
        Assert.Equal("", rows[2]);
        Assert.EndsWith("[Log]next", rows[3]);
        Assert.Equal("", rows[4]);
        Assert.Equal(5, rows.Length);
    }

    [Fact]
    public void The_log_file_is_utf8_without_a_byte_order_mark_and_ends_with_one_more_line_break()
    {
        var logger = _host.Add<LoggerHost>("log").logger;
        // With nothing logged the file is a single line break. One entry therefore ends in two:
        // the break that closes its line and this extra one.
        Assert.Equal("\n"u8.ToArray(), logger.GetLogFile());

        EngineLog.Log("héllo");
        var bytes = logger.GetLogFile();
        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.EndsWith("[Log]héllo\n\n", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_second_host_says_so_and_removes_itself_keeping_the_first_logger()
    {
        var first = _host.Add<LoggerHost>("log");
        var second = _host.Add<LoggerHost>("log2");

        Assert.Same(first.logger, Logger.instance);
        // Either state will do, because a destroyed object may only be marked until a frame has
        // run.
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroying);
        // Single also proves that the notice is the only line so far, and that it went to the
        // first logger.
        Assert.Contains("[Log]Multiple loggers exist!", first.logger.Lines.Single());
        EngineLog.Log("once");
        // A second host still listening could show up here as a doubled entry or as a line in its
        // own logger.
        Assert.Single(first.logger.Lines, l => l.EndsWith("once"));
        Assert.Empty(second.logger.Lines);
    }

    [Fact]
    public void The_logger_survives_a_scene_change()
    {
        // The scene builds nothing, so whatever is alive after the load was carried over from
        // before it.
        _host.Host.Scenes.Register("menu", _ => { });
        var host = _host.Add<LoggerHost>("log");

        _host.Host.Scenes.Load("menu");
        EngineLog.Log("in the menu");

        Assert.False(host.IsDestroyed);
        Assert.Same(host.logger, Logger.instance);
        Assert.EndsWith("in the menu", host.logger.Lines[^1]);
    }

    /// <summary>A long play keeps only the latest lines in memory; every line still reaches the log file.</summary>
    [Fact]
    public void Memory_keeps_the_latest_lines_and_the_log_file_in_the_data_folder_has_them_all()
    {
        var logger = _host.Add<LoggerHost>("log").logger;
        for (var i = 0; i < Logger.TailLines + 50; i++) EngineLog.Log("line " + i);

        Assert.Equal(Logger.TailLines, logger.Lines.Count);
        Assert.EndsWith("[Log]line 50", logger.Lines[0]);
        Assert.EndsWith("[Log]line " + (Logger.TailLines + 49), logger.Lines[^1]);
        var path = Path.Combine(_host.Host.App.DataPath, LogFile.FileName);
        Assert.Equal(logger.OutputFile!.PathName, path);
        // Nothing is flushed or closed before this read, so each line must reach the disk as it is
        // logged.
        var onDisk = File.ReadAllLines(path);
        Assert.Equal(Logger.TailLines + 50, onDisk.Length);
        Assert.EndsWith("[Log]line 0", onDisk[0]);
    }

    /// <summary>Past its size the file becomes the old one, replacing the one before: never more than two files.</summary>
    [Fact]
    public void The_log_file_is_rotated_at_its_size_and_keeps_one_old_file()
    {
        var logger = _host.Add<LoggerHost>("log").logger;
        logger.OpenFile(_host.Host.App.DataPath, maxBytes: 1000);
        // An entry such as "[9:05:03][Log]entry 000" takes about 25 bytes with its line break, so
        // 100 of them make some 2,500 bytes. At 1000 bytes a file that forces more than one
        // rotation, and the old file is itself replaced. The three-digit padding lets the checks
        // below read the number from the last three characters.
        for (var i = 0; i < 100; i++) EngineLog.Log("entry " + i.ToString("D3"));

        var file = logger.OutputFile!;
        var current = File.ReadAllLines(file.PathName);
        var old = File.ReadAllLines(file.OldPathName);
        Assert.True(new FileInfo(file.PathName).Length <= 1000);
        Assert.True(new FileInfo(file.OldPathName).Length <= 1000);
        Assert.EndsWith("entry 099", current[^1]);
        // The old file ends where the current one begins.
        Assert.Equal(int.Parse(old[^1][^3..]) + 1, int.Parse(current[0][^3..]));
        // The names are sorted because GetFiles promises no order.
        Assert.Equal(["impetra.log", "impetra.log.1"], Directory.GetFiles(_host.Host.App.DataPath, "impetra.log*").Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// For a plain Log entry the tag in the text decides, and without one it counts as DEBUG.
    /// Warning, Error and Exception entries need no tag: their kind gives WARN, ERROR and ERROR.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Log, "[DEBUG][turnSystem] x", Logger.Severity.DEBUG)]
    [InlineData(LogKind.Log, "player has finished animation swordSlash", Logger.Severity.DEBUG)]
    [InlineData(LogKind.Log, "[INFO][turnSystem] Starting turn PlanningTurn", Logger.Severity.INFO)]
    [InlineData(LogKind.Log, "[WARN][setup] x", Logger.Severity.WARN)]
    [InlineData(LogKind.Log, "[ERROR][setup] x", Logger.Severity.ERROR)]
    [InlineData(LogKind.Warning, "No sound device", Logger.Severity.WARN)]
    [InlineData(LogKind.Error, "broken", Logger.Severity.ERROR)]
    [InlineData(LogKind.Exception, "NullReferenceException: x", Logger.Severity.ERROR)]
    public void An_entry_has_the_severity_of_its_kind_or_tag_and_untagged_chatter_is_debug(LogKind kind, string text, Logger.Severity severity)
    {
        Assert.Equal(severity, Logger.SeverityOf(text, kind));
    }

    /// <summary>At INFO (the desktop's default) DEBUG lines are neither kept nor written to the file.</summary>
    [Fact]
    public void At_info_debug_lines_are_left_out_of_memory_and_file()
    {
        var logger = _host.Add<LoggerHost>("log").logger;
        logger.MinimumSeverity = Logger.Severity.INFO;
        // This has no tag and is a plain Log entry, so it counts as DEBUG and is dropped just like
        // the tagged DEBUG line after it.
        EngineLog.Log("Sword: 0.2");
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.blockdebug, "Block state: None"));
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.turnSystem, "Starting turn PlanningTurn"));
        EngineLog.Warning("careful");

        Assert.Equal(2, logger.Lines.Count);
        Assert.EndsWith("[Log][INFO][turnSystem] Starting turn PlanningTurn", logger.Lines[0]);
        Assert.EndsWith("[Warning]careful", logger.Lines[1]);
        // Counts only the rows that open an entry; the rows of a stack are indented and do not
        // start with a bracket.
        Assert.Equal(2, File.ReadAllLines(logger.OutputFile!.PathName).Count(l => l.StartsWith('[')));
    }
}
