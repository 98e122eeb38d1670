using System.Diagnostics;
using System.Globalization;
using System.Text;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;

namespace Impetra.Desktop;

/// <summary>
/// For timing start-up from outside: once the main menu's first frame is on screen, prints one line with the time
/// since the process started and quits. Before that line it prints where the time went: the marks the program set on
/// its way (host made, window open, ...), the first frames of the loading scene and the frame the loading gate let go.
/// </summary>
public sealed class StartupProbe : IFrameProbe
{
    public const string Flag = "--startup-time";
    public const string LinePrefix = "Main menu presented";
    public const string MarksPrefix = "Start-up marks";

    private const int FramesKept = 8;

    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private readonly long _created = Stopwatch.GetTimestamp();
    private readonly double _createdSinceStart;
    private readonly List<(string what, double ms)> _marks = [];
    private int _menuFrame = -1;

    public StartupProbe()
    {
        _createdSinceStart = (DateTime.Now - _processStart).TotalMilliseconds;
        _marks.Add(("main", _createdSinceStart));
        EngineLog.MessageReceived += (message, _, _) =>
        {
            if (message == GateLine) Mark("gate let go");
        };
    }

    // The loading gate's line when everything it waits for is in; the menu follows after its fixed hold.
    private const string GateLine = "All parts loaded, loading game.";

    /// <summary>Milliseconds since the process started (its start as the system recorded it, then a monotonic clock).</summary>
    public double SinceStart => _createdSinceStart + Stopwatch.GetElapsedTime(_created).TotalMilliseconds;

    /// <summary>Notes that the start has come this far; the host is made on another thread than the window.</summary>
    public void Mark(string what)
    {
        lock (_marks) _marks.Add(($"{what} [jit {System.Runtime.JitInfo.GetCompiledMethodCount()}]", SinceStart));
    }

    public void BeforeStep(int frame, GameHost host)
    {
        if (_menuFrame < 0 && host.Scenes.ActiveScene == Scenes.MainMenu) _menuFrame = frame;
        if (_menuFrame >= 0 && frame > _menuFrame) host.App.Quit();
    }

    public void AfterPresent(in FrameTiming timing)
    {
        if (timing.Frame <= FramesKept)
            lock (_marks) _marks.Add((string.Create(CultureInfo.InvariantCulture, $"frame {timing.Frame} (update {timing.UpdateMs:F1}, draw {timing.DrawMs:F1}, present {timing.PresentMs:F1} ms)"), SinceStart));
        if (timing.Frame != _menuFrame) return;
        var sinceStart = DateTime.Now - _processStart;
        var marks = new StringBuilder(MarksPrefix).Append(':');
        lock (_marks)
            foreach (var (what, ms) in _marks.OrderBy(m => m.ms)) marks.Append(CultureInfo.InvariantCulture, $" {what} {ms:F1};");
        Console.WriteLine(marks.ToString());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix} {sinceStart.TotalMilliseconds:F1} ms after process start (frame {timing.Frame})"));
        Console.Out.Flush();
    }
}
