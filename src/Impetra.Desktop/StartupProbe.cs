using System.Diagnostics;
using System.Globalization;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;

namespace Impetra.Desktop;

/// <summary>
/// For timing start-up from outside: once the main menu's first frame is on screen, prints one line with the time
/// since the process started and quits.
/// </summary>
public sealed class StartupProbe : IFrameProbe
{
    public const string Flag = "--startup-time";
    public const string LinePrefix = "Main menu presented";

    private int _menuFrame = -1;

    public void BeforeStep(int frame, GameHost host)
    {
        if (_menuFrame < 0 && host.Scenes.ActiveScene == Scenes.MainMenu) _menuFrame = frame;
        if (_menuFrame >= 0 && frame > _menuFrame) host.App.Quit();
    }

    public void AfterPresent(in FrameTiming timing)
    {
        if (timing.Frame != _menuFrame) return;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix} {sinceStart.TotalMilliseconds:F1} ms after process start (frame {timing.Frame})"));
        Console.Out.Flush();
    }
}
