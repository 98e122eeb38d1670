using Impetra.Desktop;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;

// "--scene NAME" picks the first scene (a sample screen); everything else is the desktop host's.
string? scene = null;
var sceneAt = Array.IndexOf(args, "--scene");
if (sceneAt >= 0 && sceneAt + 1 < args.Length)
{
    scene = args[sceneAt + 1];
    args = args.Where((_, i) => i != sceneAt && i != sceneAt + 1).ToArray();
}

var options = DesktopOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine(error);
    return 2;
}

EngineLog.Echo = Console.Out;
var host = new GameHost();
host.Scenes.Register(StandInScene.Name, StandInScene.Build);
host.Scenes.Register(UISampleScene.Name, UISampleScene.Build);
GameEntry.Register(host);
return DesktopHost.Run(host, options, () => host.Scenes.Load(scene ?? GameEntry.FirstScene ?? StandInScene.Name));
