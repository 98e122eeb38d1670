using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;
using Impetra.Game.Foundation.Save;

namespace Impetra.WindowBench;

/// <summary>The game in a real window on a fresh data folder, frame cap and vsync off, watched by a probe; the first
/// few game errors are printed and every one is counted.</summary>
public static class WindowGame
{
    public static int Run(string folderPrefix, IFrameProbe probe, Action<GameHost> register, Action<GameHost> afterWindowOpen, Func<int, int> report)
    {
        var data = Directory.CreateTempSubdirectory(folderPrefix);
        var errors = 0;
        EngineLog.Echo = null;
        EngineLog.MessageReceived += (message, _, kind) =>
        {
            if (kind is not (LogKind.Error or LogKind.Exception)) return;
            if (errors++ < 5) Console.Error.WriteLine("game error: " + message);
        };
        try
        {
            var host = new GameHost(GameEntry.HostOptions(data.FullName));
            register(host);
            GameEntry.Register(host);
            DesktopHost.Run(host, new DesktopOptions { Uncapped = true, Frames = 100_000 }, () => afterWindowOpen(host), probe);
            return report(errors);
        }
        finally
        {
            SaveFileEnvironment.Current = null;
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
