using System.Text;
using Impetra.Engine.Cloud;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Services;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// Two data folders, as two devices, sharing one cloud store: the WebDAV store on the real Apache server, and the
/// folder store. Progress moves between them, and an older local copy never wins over newer progress.
/// </summary>
[Collection(WebDavCollection.Name)]
public sealed class DeviceSwitchTests(WebDavServer server) : IDisposable
{
    private static readonly DateTime T1 = new(2025, 4, 1, 10, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime T2 = T1.AddHours(3);
    private static readonly DateTime T3 = T1.AddHours(5);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-devices-").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<string> Kinds => new() { CloudSettings.FolderStore, CloudSettings.WebDavStore };

    private Func<ICloudStore> SharedStore(string kind)
    {
        if (kind == CloudSettings.FolderStore)
        {
            var folder = Directory.CreateDirectory(Path.Combine(_root, "synced")).FullName;
            return () => new FolderCloudStore(folder);
        }
        var address = server.NewFolder();
        return () => server.Store(address);
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    [Fact]
    public void A_new_device_started_while_a_pass_runs_takes_the_cloud_account_instead_of_uploading_its_own_fresh_one()
    {
        // A day on which a pass runs: the first start of every device moves its account to that pass.
        var day = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        var store = SharedStore(CloudSettings.FolderStore);

        var b = new CloudDevice(Folder("deviceB"), store(), day).Start();
        b.Saves.playerUnlockables.numGems = 640;
        b.Quit();

        // Later that day a second device starts on an empty folder: its account is untouched, so the cloud's wins.
        var a = new CloudDevice(Folder("deviceA"), store(), day.AddHours(2)).Start();
        a.Settle();
        Assert.Equal(640, a.Saves.playerUnlockables.numGems);
        a.Quit();
        using var check = store();
        var reader = new PlayerUnlockablesSaveLoad(new SaveFileEnvironment(_root, "reader", new StringEncryptor(Save.SaveScratch.TestKey)));
        Assert.Equal(640, reader.DeSerializeFromByteArray(check.Read(Keys.PlayerUnlockables)?.Value).numGems);
    }

    [Fact]
    public void The_switch_to_the_running_pass_outlasts_the_next_synchronisation_so_a_runs_experience_is_not_dropped_with_the_old_pass()
    {
        var day = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        var address = server.NewFolder();
        using var a = new CloudDevice(Folder("deviceA"), server.Store(address), day).Start();
        // The synchronisation queued behind the first one compares the switched record with the cloud's copy of it.
        a.Headless.RunSeconds(CloudSaveController.SyncTimeout + 1);
        a.Settle();
        var running = a.Saves.playerUnlockables.currentBattlePass.battlePassID;
        Assert.NotEqual(-1, running);
        using (var check = server.Store(address))
        {
            var reader = new PlayerUnlockablesSaveLoad(new SaveFileEnvironment(_root, "reader", new StringEncryptor(Save.SaveScratch.TestKey)));
            Assert.Equal(running, reader.DeSerializeFromByteArray(check.Read(Keys.PlayerUnlockables)?.Value).currentBattlePass.battlePassID);
        }

        // A run's experience, then the menu again: the first tier (300) is reached, nothing goes with a pass switch.
        a.Saves.playerUnlockables.gainedXP = 300;
        a.Game.Scenes.Load(Scenes.MainMenu);
        a.Headless.RunSeconds(1f);
        Assert.DoesNotContain(a.Host.Lines, l => l.Contains("New battle pass detected, old: " + running));
        Assert.Equal((1, 0), (a.Saves.playerUnlockables.battlePassLevel, a.Saves.playerUnlockables.gainedXP));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Progress_made_on_one_device_appears_on_the_other_at_its_next_start_and_its_older_copy_does_not_win(string kind)
    {
        var store = SharedStore(kind);
        var folderA = Folder("deviceA");
        var folderB = Folder("deviceB");

        // B plays first and leaves: its account reaches the cloud.
        var b = new CloudDevice(folderB, store(), T1).Start();
        b.Saves.playerUnlockables.numGems = 150;
        b.Saves.gearCollection.collectionLimit = 110;
        b.Quit();

        // A, a new device, starts on B's progress, makes more and leaves.
        var a = new CloudDevice(folderA, store(), T2).Start();
        Assert.Equal(150, a.Saves.playerUnlockables.numGems);
        Assert.Equal(110, a.Saves.gearCollection.collectionLimit);
        a.Saves.playerUnlockables.numGems = 900;
        a.Saves.gearCollection.collectionLimit = 140;
        a.Quit();

        // B starts again on its own older files: the cloud's newer progress replaces them and stays.
        var again = new CloudDevice(folderB, store(), T3).Start();
        Assert.Equal(900, again.Saves.playerUnlockables.numGems);
        Assert.Equal(140, again.Saves.gearCollection.collectionLimit);
        Assert.Contains(again.Host.Lines, l => l.Contains("Local data overwritten: PlayerUnlocks"));
        // What B had on disk was zipped before the cloud copy took its place.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folderB, CloudSaveController.BackupFolder), "BeforeCloud-*.zip"));
        again.Quit();

        using var check = store();
        var reader = new PlayerUnlockablesSaveLoad(new SaveFileEnvironment(_root, "reader", new StringEncryptor(Save.SaveScratch.TestKey)));
        Assert.Equal(900, reader.DeSerializeFromByteArray(check.Read(Keys.PlayerUnlockables)?.Value).numGems);
        // The user id in the cloud is the digest of the first device's id, never the id itself.
        var user = Encoding.UTF8.GetString(check.Read(Keys.UserID)!.Value);
        Assert.StartsWith("User", user);
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(folderB, "device-id")).Trim(), user);
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(folderA, "device-id")).Trim(), user);
    }

    [Theory]
    // B's write is newer than A's, or older: the comparison rule decides, and the winner ends up everywhere.
    [InlineData(true)]
    [InlineData(false)]
    public void Two_devices_writing_the_account_at_once_the_store_refuses_the_second_which_then_keeps_the_newer_copy(bool otherIsNewer)
    {
        var address = server.NewFolder();
        var a = new CloudDevice(Folder("deviceA"), server.Store(address), T1).Start();
        a.Settle();
        using var other = server.Store(address);
        var seen = other.Read(Keys.PlayerUnlockables)!;

        // A changes its account and writes it for the next synchronisation...
        a.Now = T2;
        a.Saves.playerUnlockables.numGems = 400;
        a.Cloud.UploadData(false);
        // ...while another device writes its own change, from the version both had seen.
        var theirs = PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(seen.Value);
        a.Now = otherIsNewer ? T3 : T1.AddMinutes(1);
        theirs.numGems = 777;
        a.Now = T2;
        Assert.Equal(CloudWriteOutcome.Written, other.Write(Keys.PlayerUnlockables, PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(theirs), seen.Version, seen.Value).Outcome);

        a.Cloud.CloudServicesSynchronize();
        a.Settle();
        // Whatever the comparison left to upload goes with the queued synchronisation.
        a.Headless.RunSeconds(CloudSaveController.SyncTimeout + 1);
        a.Settle();

        Assert.Contains(a.Host.Lines, l => l.Contains("this device's write was refused"));
        var expected = otherIsNewer ? 777 : 400;
        Assert.Equal(expected, a.Saves.playerUnlockables.numGems);
        Assert.Equal(expected, PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(other.Read(Keys.PlayerUnlockables)!.Value).numGems);
        a.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Two_devices_starting_together_on_an_empty_store_keep_the_newer_account_whichever_makes_the_user_name(string kind)
    {
        var store = SharedStore(kind);
        // Both are made before either starts: they meet the store at the same moment, empty.
        var a = new CloudDevice(Folder("deviceA"), store(), T1);
        var b = new CloudDevice(Folder("deviceB"), store(), T1.AddSeconds(10));
        a.Start();
        b.Start();
        using (var check = store()) Assert.Empty(check.List());
        a.Game.MakeCurrent();
        a.Now = T1.AddSeconds(20);
        a.Saves.playerUnlockables.numGems = 1000;
        b.Game.MakeCurrent();
        b.Now = T1.AddSeconds(30);
        b.Saves.playerUnlockables.numGems = 3333;

        // A reaches the store first: its user name is the account's. B's writes are refused, it takes A's values,
        // and finds its own record under another user name, but newer. Each asks again as a level's end would.
        foreach (var device in new[] { a, b, b, a })
        {
            device.Game.MakeCurrent();
            device.Headless.RunSeconds(CloudSaveController.SyncTimeout + 1);
            device.Settle();
            device.Cloud.CloudServicesSynchronize();
            device.Settle();
        }

        using var stored = store();
        var user = Encoding.UTF8.GetString(stored.Read(Keys.UserID)!.Value);
        var reader = new PlayerUnlockablesSaveLoad(new SaveFileEnvironment(_root, "reader", new StringEncryptor(Save.SaveScratch.TestKey)));
        var record = reader.DeSerializeFromByteArray(stored.Read(Keys.PlayerUnlockables)?.Value);
        Assert.Equal(3333, record.numGems);
        Assert.Equal(user, record.uid);
        Assert.Contains(b.Host.Lines, l => l.Contains("does not match"));
        b.Game.MakeCurrent();
        Assert.Equal(3333, b.Saves.playerUnlockables.numGems);
        a.Game.MakeCurrent();
        Assert.Equal(3333, a.Saves.playerUnlockables.numGems);
        b.Dispose();
        a.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Gear_another_device_wins_while_this_one_plays_is_read_off_the_main_thread_and_swapped_in_on_a_later_frame(string kind)
    {
        var store = SharedStore(kind);
        var a = new CloudDevice(Folder("deviceA"), store(), T1);
        var b = new CloudDevice(Folder("deviceB"), store(), T1);
        a.Start();
        a.Settle();
        a.Headless.RunSeconds(CloudSaveController.SyncTimeout + 1);
        a.Settle();
        b.Start();
        b.Settle();
        b.Now = T2;
        b.Saves.gearCollection.collectionLimit = 175;
        b.Cloud.UploadAllData();
        b.Headless.RunSeconds(CloudSaveController.SyncTimeout + 1);
        b.Settle();

        a.Game.MakeCurrent();
        var before = a.Saves.gearCollection;
        var done = false;
        a.Service.Synchronize(_ => done = true);
        a.Service.WaitForStore(TimeSpan.FromSeconds(20));
        a.Service.Deliver();
        Assert.True(done);
        // The outcome is in, the copy is being read: the model in play is still the one it was.
        Assert.Same(before, a.Saves.gearCollection);
        Assert.True(a.RunUntil(() => !a.Cloud.preparing && a.Saves.gearCollection.collectionLimit == 175, 20));
        Assert.NotSame(before, a.Saves.gearCollection);
        a.Settle();
        b.Dispose();
        a.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_store_at_a_new_place_or_emptied_of_its_values_starts_from_the_devices_own_data(string kind)
    {
        var folder = Folder("device");
        var first = SharedStore(kind);
        var device = new CloudDevice(folder, first(), T1).Start();
        device.Saves.playerUnlockables.numGems = 4321;
        device.Saves.playerUnlockables.numGold = 250;
        device.Saves.levelProgress.tutorialComplete = true;
        device.Saves.levelProgress.lastModifiedTime = T1;
        device.Quit();

        // The sync folder moved (or a new WebDAV folder is named): the device takes it for another account's store.
        Func<ICloudStore> moved;
        if (kind == CloudSettings.FolderStore)
        {
            var elsewhere = Folder("moved-synced");
            moved = () => new FolderCloudStore(elsewhere);
        }
        else
        {
            var address = server.NewFolder();
            moved = () => server.Store(address);
        }
        var again = new CloudDevice(folder, moved(), T2).Start();
        again.Settle();
        Assert.Contains(again.Host.Lines, l => l.Contains("not the one this device used before"));
        Assert.Equal((4321, 250, true), (again.Saves.playerUnlockables.numGems, again.Saves.playerUnlockables.numGold, again.Saves.levelProgress.tutorialComplete));
        again.Quit();
        using (var check = moved())
        {
            var reader = new PlayerUnlockablesSaveLoad(new SaveFileEnvironment(_root, "reader", new StringEncryptor(Save.SaveScratch.TestKey)));
            Assert.Equal(4321, reader.DeSerializeFromByteArray(check.Read(Keys.PlayerUnlockables)?.Value).numGems);
        }

        // The first store, emptied of its values on the server, and named again.
        if (kind == CloudSettings.FolderStore) foreach (var file in Directory.GetFiles(Path.Combine(_root, "synced"))) File.Delete(file);
        else
        {
            using var emptied = first();
            foreach (var key in emptied.List().Keys) File.Delete(Path.Combine(server.Root, "dav", emptied.Description.Split('/')[3], key));
        }
        var back = new CloudDevice(folder, first(), T3).Start();
        back.Settle();
        Assert.Equal((4321, 250, true), (back.Saves.playerUnlockables.numGems, back.Saves.playerUnlockables.numGold, back.Saves.levelProgress.tutorialComplete));
        back.Dispose();
    }

    [Fact]
    public void The_server_stopped_mid_synchronisation_leaves_the_local_saves_whole_the_request_state_idle_and_the_next_synchronisation_succeeds()
    {
        var address = server.NewFolder();
        var store = new StopAfterFirstWrite(server.Store(address), server);
        var folder = Folder("device");
        var device = new CloudDevice(folder, store, T1).Start();
        device.Settle();

        device.Now = T2;
        device.Saves.playerUnlockables.numGems = 321;
        device.Saves.gearCollection.collectionLimit = 150;
        store.Armed = true;
        // Focus goes: the files are saved and every model is uploaded; the server dies after the first write.
        device.Game.SetFocus(false);
        // The request waits out the pause after the last synchronisation, then goes and meets the stopped server.
        Assert.True(device.RunUntil(() => !server.Running && !device.Service.IsSynchronizing));
        device.Headless.RunFrame();

        Assert.False(server.Running, string.Join("\n", device.Host.Lines.TakeLast(30)));
        Assert.Equal(CloudSaveController.SyncState.Idle, device.Cloud.cloudSyncState);
        Assert.Contains(device.Host.Lines, l => l.Contains("Playing in offline mode"));
        Assert.True(device.Service.HasPendingWrites);
        var onDisk = new PlayerUnlockablesSaveLoad(device.Saves.playerUnlockables == null ? null : SaveFileEnvironment.Current).Load();
        Assert.Equal(321, onDisk.numGems);
        Assert.Equal(150, new GearCollectionSaveLoad(SaveFileEnvironment.Current).Load().collectionLimit);

        server.Start();
        device.Game.SetFocus(true);
        device.Cloud.CloudServicesSynchronize();
        device.Settle();
        Assert.Equal(CloudSaveController.SyncState.InProgress, device.Cloud.cloudSyncState);
        using var check = server.Store(address);
        Assert.Equal(321, PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(check.Read(Keys.PlayerUnlockables)!.Value).numGems);
        Assert.Equal(150, new GearCollectionSaveLoad(SaveFileEnvironment.Current).DeSerializeFromByteArray(check.Read(Keys.GearCollection)!.Value).collectionLimit);
        device.Dispose();
    }

    /// <summary>The real store, whose server is stopped once the first write of an armed synchronisation has gone through.</summary>
    private sealed class StopAfterFirstWrite(ICloudStore inner, WebDavServer server) : ICloudStore
    {
        public volatile bool Armed;

        public string Description => inner.Description;
        public IReadOnlyDictionary<string, string> List() => inner.List();
        public CloudEntry? Read(string key) => inner.Read(key);

        public CloudWriteResult Write(string key, byte[] value, string? baseVersion, byte[]? baseValue)
        {
            var result = inner.Write(key, value, baseVersion, baseValue);
            if (Armed)
            {
                Armed = false;
                server.Stop();
            }
            return result;
        }

        public void Dispose() => inner.Dispose();
    }
}
