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
GameHost host;
var hostOptions = GameEntry.HostOptions();
// The tables and the save files' reader are run once on another core while the host is made and the window opens,
// so that the loading scene reads them warm.
var warmUp = GameEntry.WarmUpContent(hostOptions);
try
{
    host = new GameHost(hostOptions);
}
catch (DataFolderException ex)
{
    Console.Error.WriteLine($"{ex.Message} ({GameEntry.DataFolderVariable} names the data folder to use.)");
    return 3;
}
try
{
    GameEntry.Register(host, desktop: true);
}
catch (GameStartException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 3;
}
var code = DesktopHost.Run(host, options, () => host.Scenes.Load(options.Scene ?? GameEntry.FirstScene), startupProbe);
warmUp.Wait();
return code;
