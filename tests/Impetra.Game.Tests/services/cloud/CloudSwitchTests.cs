using Impetra.Engine.Cloud;
using Impetra.Game.Services;

namespace Impetra.Game.Tests.Cloud;

/// <summary>The cloud switch, the game without a store, and the save turns whatever the store does.</summary>
public sealed class CloudSwitchTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 8, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-switch-").FullName;
    private CloudDevice? _device;

    public void Dispose()
    {
        _device?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private CloudDevice Device(ICloudStore? store) =>
        _device = new CloudDevice(Directory.CreateDirectory(Path.Combine(_root, "device")).FullName, store, Now);

    [Fact]
    public void Without_a_store_the_game_plays_on_its_local_saves_and_the_switch_says_why()
    {
        var device = Device(null).Start(waitForCloud: false);
        Assert.False(device.Cloud.signedIn);
        Assert.False(device.Cloud.cloudEnabled);
        Assert.DoesNotContain(CloudSaveSwitch.NotSignedIn, device.Texts());
        device.OpenSettings();
        Assert.Contains(CloudSaveSwitch.NotSignedIn, device.Texts());

        device.TapCaption(CloudSaveSwitch.NotSignedIn);
        Assert.True(device.Texts().Contains("Not signed in"), string.Join("|", device.Texts()) + string.Join("\n", device.Host.Lines.TakeLast(10)));
        Assert.Contains(device.Texts(), t => t.Contains("No cloud store is named in settings.json."));

        // The save turn still writes the files, and completes at once.
        var completed = false;
        var turn = new UploadDataTurn(true, false);
        turn.OnTurnComplete += (_, _) => completed = true;
        device.Saves.playerUnlockables.numGems = 42;
        turn.DoTurn();
        Assert.True(completed);
        Assert.True(File.Exists(Path.Combine(device.DataPath, "playerUnlockables.gd")));
    }

    [Fact]
    public void The_switch_turns_the_cloud_off_and_starts_again_from_the_loading_scene()
    {
        var device = Device(new FolderCloudStore(Directory.CreateDirectory(Path.Combine(_root, "synced")).FullName)).Start();
        device.Settle();
        device.OpenSettings();
        Assert.Contains("Cloud save: On", device.Texts());
        device.TapCaption("Cloud save: On");
        Assert.True(device.RunUntil(() => device.Game.Scenes.ActiveScene == Scenes.LoadingScene, 400));
        Assert.True(device.RunUntil(() => device.Game.Scenes.ActiveScene == Scenes.MainMenu, 400));
        device.Headless.RunSeconds(1f);
        device.OpenSettings();
        Assert.Contains("Cloud save: Off", device.Texts());
        Assert.Equal(0, device.Game.Preferences.GetInt(CloudSaveController.CloudSavePreference));
        device.Cloud.UploadAllData();
        Assert.False(device.Service.HasPendingWrites);
    }

    [Fact]
    public void A_store_that_fails_leaves_the_save_turn_completed_the_request_state_idle_and_the_offline_dialog_shown()
    {
        var store = new FailingStore();
        var device = Device(store);
        // The loading scene's gate waits for the first synchronisation: the offline dialog comes up there.
        device.Game.MakeCurrent();
        device.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(device.RunUntil(() => device.Texts().Contains("Offline Mode")), "dialog " + (device.Cloud.offlineDialog == null ? "none" : device.Cloud.offlineDialog.IsDisposed.ToString()) + " " + string.Join("|", device.Texts()));
        Assert.Equal(CloudSaveController.SyncState.Idle, device.Cloud.cloudSyncState);

        var completed = false;
        var turn = new SynchronizeDataTurn(true, true);
        turn.OnTurnComplete += (_, _) => completed = true;
        turn.DoTurn();
        Assert.True(completed);

        // Retry asks again; once the store answers, the synchronisation goes through.
        store.Failing = false;
        device.TapCaption("Retry");
        Assert.True(device.RunUntil(() => device.Cloud.initialized));
        Assert.DoesNotContain("Offline Mode", device.Texts());
        // The gate heard the synchronisation that went through and opens the menu.
        Assert.True(device.RunUntil(() => device.Game.Scenes.ActiveScene == Scenes.MainMenu, 100));
    }

    private sealed class FailingStore : ICloudStore
    {
        private readonly Dictionary<string, byte[]> _values = new();
        public volatile bool Failing = true;

        public string Description => "a store that fails";

        public IReadOnlyDictionary<string, string> List()
        {
            Fail();
            lock (_values) return _values.ToDictionary(p => p.Key, p => FolderCloudStore.VersionOf(p.Value));
        }

        public CloudEntry? Read(string key)
        {
            Fail();
            lock (_values) return _values.TryGetValue(key, out var v) ? new CloudEntry(v, FolderCloudStore.VersionOf(v)) : null;
        }

        public CloudWriteResult Write(string key, byte[] value, string? baseVersion, byte[]? baseValue)
        {
            Fail();
            lock (_values) _values[key] = value;
            return new CloudWriteResult(CloudWriteOutcome.Written, FolderCloudStore.VersionOf(value));
        }

        public void Dispose()
        {
        }

        private void Fail()
        {
            if (Failing) throw new CloudStoreException("The network is down.");
        }
    }
}
