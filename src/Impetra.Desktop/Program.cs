using Impetra.Desktop;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;
using Impetra.Game.Foundation;

// --startup-time: print when the main menu is first on screen, then quit (start-up benchmark).
var startupProbe = args.Contains(StartupProbe.Flag) ? new StartupProbe() : null;
// --debug-log: also DEBUG lines (turn and animation chatter) on standard output and in the log file.
const string DebugLogFlag = "--debug-log";
var options = DesktopOptions.Parse(args.Where(a => a != StartupProbe.Flag && a != DebugLogFlag).ToArray(), out var error);
if (error != null)
{
    Console.Error.WriteLine(error);
    return 2;
}

Logger.DefaultSeverity = args.Contains(DebugLogFlag) ? Logger.Severity.DEBUG : Logger.Severity.INFO;
EngineLog.Echo = Console.Out;
startupProbe?.Mark("options read");
var hostOptions = GameEntry.HostOptions();
// The tables and the save files' reader are run once on another core while the host is made and the window opens,
// so that the loading scene reads them warm.
var warmUp = GameEntry.WarmUpContent(hostOptions);
int code;
try
{
    // The window opens while the host is made, the game registered and the first scene built on another thread;
    // the scene's first frame (where its components start, and sound and the window's services are there) runs
    // on this one.
    code = DesktopHost.Run(hostOptions.DesignWidth, hostOptions.DesignHeight, hostOptions.AppName, () =>
    {
        var made = new GameHost(hostOptions);
        startupProbe?.Mark("host made");
        GameEntry.Register(made, desktop: true);
        startupProbe?.Mark("game registered");
        made.Scenes.Load(options.Scene ?? GameEntry.FirstScene);
        startupProbe?.Mark("first scene built");
        return made;
    }, options, _ => startupProbe?.Mark("window open"), startupProbe);
}
catch (DataFolderException ex)
{
    Console.Error.WriteLine($"{ex.Message} ({GameEntry.DataFolderVariable} names the data folder to use.)");
    return 3;
}
catch (GameStartException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 3;
}
warmUp.Wait();
return code;
