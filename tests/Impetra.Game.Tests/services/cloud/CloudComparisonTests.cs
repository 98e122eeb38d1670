using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Services;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;

namespace Impetra.Game.Tests.Cloud;

/// <summary>Which copy of a model stays when a device compares its models with the cloud's.</summary>
public sealed class CloudComparisonTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 9, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-compare-").FullName;
    private readonly CloudDevice _device;

    public CloudComparisonTests() => _device = CloudDevice.OnFolder(_root, Now);

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_old_cloud_inventory_mended_on_reading_does_not_beat_a_newer_local_one()
    {
        var old = new GearCollection { collectionLimit = 120 };
        old.lastModifiedTime = Now.AddDays(-3);
        typeof(GearCollection).GetField("_collectionLimit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(old, 20);
        _device.Service.SetBytes(Keys.GearCollection, GearCollectionSaveLoad.instance.SerializeToByteArray(old));
        _device.Saves.gearCollection.collectionLimit = 135;

        _device.Now = Now.AddHours(1);
        _device.Cloud.SynchronizeData();

        Assert.Equal(135, _device.Saves.gearCollection.collectionLimit);
        Assert.Equal(135, GearCollectionSaveLoad.instance.DeSerializeFromByteArray(_device.Service.GetBytes(Keys.GearCollection)).collectionLimit);
        Assert.Contains("GearCollectionCloudSaveItemManager was uploaded to cloud.", _device.Host.Lines.Select(l => l.Replace("[DEBUG][cloud] ", "")));
    }

    [Fact]
    public void On_equal_stamps_the_cloud_copies_replace_the_run_models_and_the_local_inventory_is_uploaded()
    {
        var saves = _device.Saves;
        var progress = saves.levelProgress;
        var gear = saves.gearCollection;
        _device.Cloud.SynchronizeData();
        var lines = _device.Host.Lines.Select(l => l.Replace("[DEBUG][cloud] ", "")).ToList();
        Assert.Contains("LevelProgressCloudSaveItemManager was overwritten.", lines);
        Assert.Contains("GearCollectionCloudSaveItemManager was uploaded to cloud.", lines);
        Assert.NotSame(progress, saves.levelProgress);
        Assert.Same(gear, saves.gearCollection);
    }
}

/// <summary>A device whose settings now name another account's store.</summary>
public sealed class CloudAccountChangeTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 9, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-account-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Another_accounts_values_replace_every_local_model_after_the_local_files_are_zipped()
    {
        var data = Directory.CreateDirectory(Path.Combine(_root, "device")).FullName;
        var first = Directory.CreateDirectory(Path.Combine(_root, "first")).FullName;
        var second = Directory.CreateDirectory(Path.Combine(_root, "second")).FullName;

        // The other account already has progress of its own.
        var other = new CloudDevice(Directory.CreateDirectory(Path.Combine(_root, "other")).FullName, new Engine.Cloud.FolderCloudStore(second), Now).Start();
        other.Saves.playerUnlockables.numGems = 5555;
        other.Quit();

        var device = new CloudDevice(data, new Engine.Cloud.FolderCloudStore(first), Now.AddHours(1)).Start();
        device.Saves.playerUnlockables.numGems = 77;
        device.Quit();

        var switched = new CloudDevice(data, new Engine.Cloud.FolderCloudStore(second), Now.AddHours(2)).Start();
        Assert.Contains(switched.Host.Lines, l => l.Contains("User account changed, should already be synchronized"));
        Assert.Contains(switched.Host.Lines, l => l.Contains("GearCollectionCloudSaveItemManager was overwritten."));
        Assert.Equal(5555, switched.Saves.playerUnlockables.numGems);
        var zips = Directory.GetFiles(Path.Combine(data, CloudSaveController.BackupFolder), "BeforeCloud-*.zip");
        Assert.NotEmpty(zips);
        switched.Dispose();
    }
}
