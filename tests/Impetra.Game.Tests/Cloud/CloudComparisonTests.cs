/*
 * Runs a device's cloud synchronization and checks which side's copy of each model survives. Each
 * test prepares local saves and, where needed, bytes already in the cloud service, calls
 * SynchronizeData, then judges the outcome by values, object identity and log lines. The device's
 * clock is set by hand, so the modification stamps being compared do not depend on real time.
 */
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

    /// <summary>
    /// The device works on the folder, so it is disposed before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_old_cloud_inventory_mended_on_reading_does_not_beat_a_newer_local_one()
    {
        // The stamp is assigned after the limit, so it stays three days back whatever the limit's
        // setter does.
        var old = new GearCollection { collectionLimit = 120 };
        old.lastModifiedTime = Now.AddDays(-3);
        // Writes the private field directly to store a limit of 20 without passing through the
        // property. The field is found by its name, so renaming it makes this line throw.
        typeof(GearCollection).GetField("_collectionLimit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(old, 20);
        _device.Service.SetBytes(Keys.GearCollection, GearCollectionSaveLoad.instance.SerializeToByteArray(old));
        _device.Saves.gearCollection.collectionLimit = 135;

        _device.Now = Now.AddHours(1);
        _device.Cloud.SynchronizeData();

        Assert.Equal(135, _device.Saves.gearCollection.collectionLimit);
        // Reads the cloud bytes back, which shows that the local inventory was really uploaded and
        // not merely kept.
        Assert.Equal(135, GearCollectionSaveLoad.instance.DeSerializeFromByteArray(_device.Service.GetBytes(Keys.GearCollection)).collectionLimit);
        Assert.Contains("GearCollectionCloudSaveItemManager was uploaded to cloud.", _device.Host.Lines.Select(l => l.Replace("[DEBUG][cloud] ", "")));
    }

    [Fact]
    public void On_equal_stamps_the_cloud_copies_replace_the_run_models_and_the_local_inventory_is_uploaded()
    {
        // The model references are taken before synchronizing, because replacement is detected by
        // identity: level progress must be a new object afterwards, the inventory the same one.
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
