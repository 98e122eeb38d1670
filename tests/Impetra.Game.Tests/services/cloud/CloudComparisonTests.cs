/*
 * Checks which copy wins when a device's saved models meet those in the cloud. The first class
 * plants serialised models under the cloud keys of a running device, calls SynchronizeData and
 * then looks at the local models, the cloud bytes and the log. The second runs several devices in
 * turn on separate folder stores, to see what happens when one data folder is opened with another
 * account's store. Results depend on lastModifiedTime, so the tests set the clocks and stamps
 * themselves.
 */
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Services;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;
using Impetra.Game.Progression;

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
        // The device is disposed before its folder is deleted from under it.
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_old_cloud_inventory_mended_on_reading_does_not_beat_a_newer_local_one()
    {
        var old = new GearCollection { collectionLimit = 120 };
        old.lastModifiedTime = Now.AddDays(-3);
        // The private field is written by reflection, past the property, so the serialised record
        // holds 20 while its stamp stays three days old. If mending that value on reading counted
        // as a fresh change, the old copy could pass for the newer one.
        typeof(GearCollection).GetField("_collectionLimit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(old, 20);
        _device.Service.SetBytes(Keys.GearCollection, GearCollectionSaveLoad.instance.SerializeToByteArray(old));
        _device.Saves.gearCollection.collectionLimit = 135;

        // The clock moves on an hour before synchronising, so a stamp taken while reading would be
        // later than the local one.
        _device.Now = Now.AddHours(1);
        _device.Cloud.SynchronizeData();

        Assert.Equal(135, _device.Saves.gearCollection.collectionLimit);
        Assert.Equal(135, GearCollectionSaveLoad.instance.DeSerializeFromByteArray(_device.Service.GetBytes(Keys.GearCollection)).collectionLimit);
        // The log prefix is stripped so that the whole line can be compared.
        Assert.Contains("GearCollectionCloudSaveItemManager was uploaded to cloud.", _device.Host.Lines.Select(l => l.Replace("[DEBUG][cloud] ", "")));
    }

    [Fact]
    public void On_equal_stamps_the_cloud_copies_replace_the_run_models_and_the_local_inventory_is_uploaded()
    {
        var saves = _device.Saves;
        var gear = saves.gearCollection;
        // Another device's run progress with the very stamp of this one's, but further on.
        var theirs = LevelProgressSaveLoad.instance.DeSerializeFromByteArray(LevelProgressSaveLoad.instance.SerializeToByteArray(saves.levelProgress));
        theirs.regionNumber = saves.levelProgress.regionNumber + 2;
        // The stamp is copied after the region is changed, so the two models differ in content but
        // tie on time. The gear copy below is prepared in the same order.
        theirs.lastModifiedTime = saves.levelProgress.lastModifiedTime;
        _device.Service.SetBytes(Keys.LevelProgress, LevelProgressSaveLoad.instance.SerializeToByteArray(theirs));
        var otherGear = GearCollectionSaveLoad.instance.DeSerializeFromByteArray(GearCollectionSaveLoad.instance.SerializeToByteArray(gear));
        otherGear.gearScrollCounts[GearModel.GearType.Weapon] = 7;
        otherGear.lastModifiedTime = gear.lastModifiedTime;
        _device.Service.SetBytes(Keys.GearCollection, GearCollectionSaveLoad.instance.SerializeToByteArray(otherGear));

        _device.Cloud.SynchronizeData();
        var lines = _device.Host.Lines.Select(l => l.Replace("[DEBUG][cloud] ", "")).ToList();
        // The same tie ends in opposite ways: run progress takes the cloud's version, two regions
        // further on, while the inventory keeps the local one and overwrites the cloud's 7 weapon
        // scrolls.
        Assert.Contains("LevelProgressCloudSaveItemManager was overwritten.", lines);
        Assert.Contains("GearCollectionCloudSaveItemManager was uploaded to cloud.", lines);
        Assert.Equal(theirs.regionNumber, saves.levelProgress.regionNumber);
        // The very same object must still be in place, not an equal one read back from the cloud.
        Assert.Same(gear, saves.gearCollection);
        Assert.Equal(GearCollectionSaveLoad.instance.SerializeToByteArray(gear), _device.Service.GetBytes(Keys.GearCollection));
    }

    [Fact]
    public void A_synchronisation_with_nothing_changed_on_either_side_builds_no_model_and_replaces_none()
    {
        var saves = _device.Saves;
        var models = new object[] { saves.playerUnlockables, saves.iapShopState, saves.levelProgress, saves.gearCollection, saves.playerLoadout };
        // Keeping the array itself allows a check by reference: had the inventory been uploaded
        // again, even with equal content, the service would hold a different array.
        var bytes = _device.Service.GetBytes(Keys.GearCollection);
        // Marks where the log stands, so that only lines written by the next synchronisation are
        // searched.
        var lines = _device.Host.Log.Count;
        _device.Cloud.SynchronizeData();
        Assert.Equal(models, new object[] { saves.playerUnlockables, saves.iapShopState, saves.levelProgress, saves.gearCollection, saves.playerLoadout });
        Assert.Same(bytes, _device.Service.GetBytes(Keys.GearCollection));
        // No cloud copy was read: reading one writes the record's dump to the log.
        Assert.DoesNotContain(_device.Host.Lines.Skip(lines), l => l.Contains("Local data overwritten") || l.Contains("Data uploaded to cloud"));

        // A change stamped on one model is decided again, and only that one is uploaded.
        _device.Now = Now.AddHours(2);
        // Both the value and a later stamp are set, since the stamp is what marks the model as
        // changed. The inventory's array must still be the same one afterwards.
        saves.playerLoadout.playerGold = 91;
        saves.playerLoadout.lastModifiedTime = _device.Now;
        _device.Cloud.SynchronizeData();
        Assert.Equal(91, PlayerLoadoutSaveLoad.instance.DeSerializeFromByteArray(_device.Service.GetBytes(Keys.PlayerLoadout)).playerGold);
        Assert.Same(bytes, _device.Service.GetBytes(Keys.GearCollection));
    }
}

/// <summary>A device whose settings now name another account's store.</summary>
public sealed class CloudAccountChangeTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 9, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-account-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Another_accounts_newer_values_replace_the_local_models_after_the_local_files_are_zipped()
    {
        // The device folder is used twice, first with the store in first and then with the one in
        // second. A separate device fills the second store in between.
        var data = Directory.CreateDirectory(Path.Combine(_root, "device")).FullName;
        var first = Directory.CreateDirectory(Path.Combine(_root, "first")).FullName;
        var second = Directory.CreateDirectory(Path.Combine(_root, "second")).FullName;

        // The other account already has progress of its own.
        var device = new CloudDevice(data, new Engine.Cloud.FolderCloudStore(first), Now).Start();
        device.Saves.playerUnlockables.numGems = 77;
        device.Quit();

        // The other account has newer progress of its own.
        var other = new CloudDevice(Directory.CreateDirectory(Path.Combine(_root, "other")).FullName, new Engine.Cloud.FolderCloudStore(second), Now.AddHours(1)).Start();
        // This device's clock runs an hour ahead of the first one's, so its 5555 gems and limit of
        // 130 are newer than what the device folder holds.
        other.Saves.playerUnlockables.numGems = 5555;
        other.Saves.gearCollection.collectionLimit = 130;
        other.Quit();

        // Opens the first device's data with the second store, which the game takes as a change of
        // account. The newer cloud values replace the 77 gems, and the zip in the backup folder
        // keeps the files from before.
        var switched = new CloudDevice(data, new Engine.Cloud.FolderCloudStore(second), Now.AddHours(2)).Start();
        Assert.Contains(switched.Host.Lines, l => l.Contains("User account changed, should already be synchronized"));
        Assert.Contains(switched.Host.Lines, l => l.Contains("GearCollectionCloudSaveItemManager was overwritten."));
        Assert.Equal(5555, switched.Saves.playerUnlockables.numGems);
        Assert.Equal(130, switched.Saves.gearCollection.collectionLimit);
        var zips = Directory.GetFiles(Path.Combine(data, CloudSaveController.BackupFolder), "BeforeCloud-*.zip");
        Assert.NotEmpty(zips);
        // Disposed here so that the device is finished before the class deletes the root folder;
        // the two earlier devices ended with Quit.
        switched.Dispose();
    }
}
