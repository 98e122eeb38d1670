using System.Diagnostics;
using Impetra.Engine;
using Impetra.Engine.Cloud;
using Impetra.Game;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Services;
using Impetra.Game.Tests.Cloud;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Bench;

/// <summary>
/// A late account (600 and 5,000 pieces of gear) synchronised with Apache's WebDAV on the loopback, as the game does
/// it. What is timed is the main thread's share of a synchronisation: asking for it, and handing its outcome to the
/// game (the comparison of every model, the uploads and swaps it decides); the round trips run on the pool meanwhile
/// and are not counted. Each account gets a fresh host and the same warm-up, so a figure does not depend on what ran
/// before it; run the bench on its own (`CloudSync`) for figures to compare.
/// </summary>
public sealed class CloudSyncBench : IBenchmark
{
    public string Name => "CloudSync";

    private const int Warmup = 5;
    private const int Samples = 25;

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        using var server = new WebDavServer();
        try
        {
            foreach (var pieces in new[] { 600, 5000 }) Account(server, pieces);
        }
        finally
        {
            EngineLog.Echo = echo;
        }
    }

    private static void Account(WebDavServer server, int pieces)
    {
        var data = Directory.CreateTempSubdirectory("impetra-bench-sync-").FullName;
        var host = new FoundationHost(dataPath: data);
        try
        {
            var game = host.Host;
            host.Headless.Render = false;
            GameEntry.Register(game);
            var folder = server.NewFolder();
            var service = CloudServices.Install(game, new CloudKeyValueService(server.Store(folder), "no store",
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
            SaveFilesBench.Fill(saves, pieces);
            saves.SaveFiles();
            cloud.UploadAllData();
            Round(service, host, cloud);
            Round(service, host, cloud);
            using var other = server.Store(folder);

            var frame = new double[Samples];
            for (var i = 0; i < Samples; i++)
            {
                var t = Stopwatch.GetTimestamp();
                host.Headless.RunFrame();
                frame[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            Array.Sort(frame);
            Console.WriteLine($"CloudSync | {pieces} pieces | a menu frame with no synchronisation (counted in each figure below): median {frame[Samples / 2]:F2} ms");

            Measure($"{pieces} pieces | synchronise with nothing changed", () => { }, service, host, cloud);

            // Another device wins a level: its statistics replace this device's.
            var hits = 0;
            Measure($"{pieces} pieces | another device changed the player statistics", () =>
            {
                var theirs = PlayerStatsSaveLoad.instance.DeSerializeFromByteArray(service.GetBytes(CloudSaveController.CloudSaveKeys.PlayerStats));
                theirs.currentTimesHit = ++hits;
                theirs.lastModifiedTime = DateTime.UtcNow.AddDays(1 + hits);
                var seen = other.Read(CloudSaveController.CloudSaveKeys.PlayerStats)!;
                other.Write(CloudSaveController.CloudSaveKeys.PlayerStats, PlayerStatsSaveLoad.instance.SerializeToByteArray(theirs), seen.Version, seen.Value);
            }, service, host, cloud);

            // Another device changed the gear: the largest model is read and swapped in.
            Measure($"{pieces} pieces | another device changed the gear", () =>
            {
                var theirs = GearCollectionSaveLoad.instance.DeSerializeFromByteArray(service.GetBytes(CloudSaveController.CloudSaveKeys.GearCollection));
                theirs.lastModifiedTime = DateTime.UtcNow.AddDays(100 + ++hits);
                var seen = other.Read(CloudSaveController.CloudSaveKeys.GearCollection)!;
                other.Write(CloudSaveController.CloudSaveKeys.GearCollection, GearCollectionSaveLoad.instance.SerializeToByteArray(theirs), seen.Version, seen.Value);
            }, service, host, cloud);

            // This device's own change to its loadout, stamped: that model is uploaded, nothing else is looked at.
            Measure($"{pieces} pieces | this device changed its loadout", () =>
            {
                saves.playerLoadout.playerGold++;
                saves.playerLoadout.lastModifiedTime = DateTime.UtcNow.AddDays(saves.playerLoadout.playerGold);
            }, service, host, cloud);
            Console.WriteLine($"  {saves.gearCollection.gearList.Count} pieces, {service.GetBytes(CloudSaveController.CloudSaveKeys.GearCollection)!.Length / 1024} KiB of gear in the cloud");
        }
        finally
        {
            host.Dispose();
            SaveFileEnvironment.Current = null;
            Directory.Delete(data, recursive: true);
        }
    }

    // The game's own moment: a synchronisation asked for (the level's end), then its outcome handed over, and the
    // frame after the cloud copies that came in were read off the main thread, where the comparison and the swaps run.
    private static void Measure(string what, Action change, CloudKeyValueService service, FoundationHost host, CloudSaveController cloud)
    {
        var times = new double[Samples];
        for (var i = -Warmup; i < Samples; i++)
        {
            change();
            var t0 = Stopwatch.GetTimestamp();
            service.Synchronize();
            var asked = Stopwatch.GetElapsedTime(t0);
            service.WaitForStore(TimeSpan.FromSeconds(20));
            var t1 = Stopwatch.GetTimestamp();
            service.Deliver();
            var delivered = Stopwatch.GetElapsedTime(t1);
            cloud.WaitForKeptFiles(TimeSpan.FromSeconds(20));
            var t2 = Stopwatch.GetTimestamp();
            host.Headless.RunFrame();
            var main = asked + delivered + Stopwatch.GetElapsedTime(t2);
            if (i >= 0) times[i] = main.TotalMilliseconds;
            // What the outcome left to upload goes out before the next sample, off the clock.
            while (service.HasPendingWrites || cloud.preparing) Round(service, host, cloud);
        }
        Array.Sort(times);
        Console.WriteLine($"CloudSync | {what}: main thread median {times[Samples / 2]:F2} ms, worst {times[^1]:F2} ms ({Samples} samples)");
    }

    private static void Round(CloudKeyValueService service, FoundationHost host, CloudSaveController cloud)
    {
        service.Synchronize();
        service.WaitForStore(TimeSpan.FromSeconds(20));
        service.Deliver();
        cloud.WaitForKeptFiles(TimeSpan.FromSeconds(20));
        host.Headless.RunFrame();
    }
}
