using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;
using Impetra.Samples;

// The engine's sample scenes and the game's parts on their own, each opened with --scene NAME (the stand-in scene
// without one). The game registers first, so the samples can build on its templates and tables.
var options = DesktopOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine(error);
    return 2;
}

EngineLog.Echo = Console.Out;
var host = new GameHost(GameEntry.HostOptions());
GameEntry.Register(host);
host.Scenes.Register(StandInScene.Name, StandInScene.Build);
host.Scenes.Register(AnimationSampleScene.Name, AnimationSampleScene.Build);
host.Scenes.Register(UISampleScene.Name, UISampleScene.Build);
host.Scenes.Register(ArtSampleScene.Name, ArtSampleScene.Build);
KitSampleScene.Register(host);
RoomSampleScene.Register(host);
BattleDemoScene.Register(host);
RunScreensSampleScene.Register(host);
TutorialSampleScene.Register(host);
EconomySampleScene.Register(host);
BugReportSampleScene.Register(host);
PassSampleScene.Register(host);
return DesktopHost.Run(host, options, () => host.Scenes.Load(options.Scene ?? StandInScene.Name));
