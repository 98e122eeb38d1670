using Impetra.Desktop;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;

// --startup-time: print when the main menu is first on screen, then quit (start-up benchmark).
var startupProbe = args.Contains(StartupProbe.Flag) ? new StartupProbe() : null;
var options = DesktopOptions.Parse(args.Where(a => a != StartupProbe.Flag).ToArray(), out var error);
if (error != null)
{
    Console.Error.WriteLine(error);
    return 2;
}

EngineLog.Echo = Console.Out;
var host = new GameHost(GameEntry.HostOptions());
GameEntry.Register(host, desktop: true);
return DesktopHost.Run(host, options, () => host.Scenes.Load(options.Scene ?? GameEntry.FirstScene), startupProbe);
