using Impetra.Engine;
using Impetra.Engine.Cloud;
using Impetra.Game;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Services;
using Impetra.Game.Tests.Cloud;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Bench;

/// <summary>
/// A late account (600 pieces of gear) synchronised with Apache's WebDAV on the loopback, as the game does it: every
/// model uploaded and compared, then a synchronisation with nothing changed.
/// </summary>
public sealed class CloudSyncBench : IBenchmark
{
    public string Name => "CloudSync";

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        using var server = new WebDavServer();
        var data = Directory.CreateTempSubdirectory("impetra-bench-sync-").FullName;
        SaveFileEnvironment.Current = null;
        var host = new FoundationHost(dataPath: data);
        try
        {
            var game = host.Host;
            host.Headless.Render = false;
            GameEntry.Register(game);
            var service = CloudServices.Install(game, new CloudKeyValueService(server.Store(server.NewFolder()), "no store",
                Path.Combine(data, CloudServices.AccountFile), "loopback WebDAV"));
            game.Scenes.Load(Scenes.LoadingScene);
            for (var i = 0; i < 3000 && !(game.Scenes.ActiveScene == Scenes.MainMenu && CloudSaveController.instance?.initialized == true); i++)
            {
                service.WaitForStore(TimeSpan.FromSeconds(20));
                host.Headless.RunFrame();
            }
            var cloud = CloudSaveController.instance ?? throw new InvalidOperationException("no cloud save controller");
            if (!cloud.initialized) throw new InvalidOperationException("the first synchronisation never came in");
            var saves = SaveLoadController.instance!;
            SaveFilesBench.Fill(saves);
            saves.SaveFiles();

            void Round()
            {
                service.Synchronize();
                service.WaitForStore(TimeSpan.FromSeconds(20));
                service.Deliver();
            }

            var level = 0;
            report.Measure("upload every model of the late account and synchronise", () =>
            {
                saves.playerUnlockables.numGold = ++level;
                cloud.UploadAllData();
                Round();
            }, samples: 20, warmup: 3);
            Round();
            report.Measure("synchronise with nothing changed", Round, samples: 40, warmup: 5);
            Console.WriteLine($"  {Directory.GetFiles(server.Root, "*", SearchOption.AllDirectories).Length} files on the server");
        }
        finally
        {
            EngineLog.Echo = echo;
            host.Dispose();
            SaveFileEnvironment.Current = null;
            Directory.Delete(data, recursive: true);
        }
    }
}
