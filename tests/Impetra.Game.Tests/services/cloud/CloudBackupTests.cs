/*
 * Checks how the player record is backed up in the cloud and brought back. Each test writes
 * records straight into the cloud keys with Put, drives CloudSaveBackup or the settings screen,
 * and reads the result with Get or from the device's saves. The backups form a ring of five slots,
 * with currentBackupIndex naming the one written last, beside a separate copy kept for the
 * previous version. Gem counts serve as labels that show which record ended up where. A second
 * class covers a device that has no cloud store.
 */
using Impetra.Engine.Cloud;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;
using Impetra.Game.Services;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;

namespace Impetra.Game.Tests.Cloud;

/// <summary>The account's backup ring in the cloud, the previous-version copy and the restore, on a synced-folder store.</summary>
public sealed class CloudBackupTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 6, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-backups-").FullName;
    private readonly CloudDevice _device;

    public CloudBackupTests()
    {
        _device = CloudDevice.OnFolder(_root, Start);
    }

    public void Dispose()
    {
        // The device goes first, since its store lives in the folder deleted next.
        _device.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private CloudKeyValueService Cloud => _device.Service;
    private CloudSaveBackup Backup => _device.Cloud.cloudBackup;

    /// <summary>
    /// Builds a record recognisable by its gems. Extra relics raise the first relic count and so
    /// its rank in a restore; a null version means the running game's own. The stamp is set last,
    /// so nothing done to the other fields can alter it.
    /// </summary>
    private PlayerUnlockables Record(int gems, DateTime stamp, int extraRelics = 0, string? version = null)
    {
        var record = PlayerUnlockables.CreateNew(version ?? _device.Game.App.Version, "someone");
        record.numGems = gems;
        for (var i = 0; i < extraRelics; i++) record.baseRelicCounts[0]++;
        record.lastModifiedTime = stamp;
        return record;
    }

    /// <summary>
    /// Writes the serialised record directly to the key, bypassing the synchronisation and its
    /// comparison of copies.
    /// </summary>
    private void Put(string key, PlayerUnlockables record) => Cloud.SetBytes(key, PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(record));

    private PlayerUnlockables Get(string key) => PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(Cloud.GetBytes(key));

    [Fact]
    public void Backups_fill_the_five_slots_in_turn_each_overwriting_the_oldest()
    {
        // The first synchronisation of an empty cloud already advanced the index to slot 1 ("Current data is null!").
        Assert.Equal(1, Cloud.GetInt(Keys.currentBackupIndex));
        Assert.Contains("Current data is null!", _device.Host.Lines);
        var slots = new List<int>();
        // The index moves on before each write and wraps after 4. From 1, the records of 10 to 60
        // gems go to slots 2, 3, 4, 0, 1 and 2, so the sixth replaces the first.
        for (var n = 1; n <= 6; n++)
        {
            Put(Keys.PlayerUnlockables, Record(n * 10, Start.AddDays(n)));
            Backup.SaveBackup();
            slots.Add(Cloud.GetInt(Keys.currentBackupIndex));
        }
        Assert.Equal([2, 3, 4, 0, 1, 2], slots);
        // Slot 2 was written first and then overwritten by the sixth backup; slot 1 holds the fifth.
        Assert.Equal([60, 50, 40, 30, 20], new[] { 2, 1, 0, 4, 3 }.Select(s => Get(Keys.GetPlayerUnlockablesBackup(s)).numGems));
        // The first record backed up stands as the previous version's copy until another version comes.
        Assert.Equal(10, Get(Keys.LastVersionPlayerUnlockables).numGems);
        // Until now every record carried the running version, so the copy stayed at 10 gems. A
        // record with a different version replaces it at the next backup.
        Put(Keys.PlayerUnlockables, Record(70, Start.AddDays(7), version: "0.0.1"));
        Backup.SaveBackup();
        Assert.Equal(70, Get(Keys.LastVersionPlayerUnlockables).numGems);
    }

    [Theory]
    // days the cloud record is newer than the newest backup, the cloud record's version from another build -> due
    [InlineData(0.5, false, false)]
    [InlineData(1.0, false, true)]
    [InlineData(-3.0, false, false)]
    [InlineData(-3.0, true, true)]
    public void A_backup_is_due_a_day_after_the_newest_or_when_the_cloud_record_is_from_another_version(double days, bool otherVersion, bool due)
    {
        // The newest backup is the one at the current index, stamped Start here. A cloud record
        // exactly one day later is already due and half a day is not; one three days older is due
        // only when its version differs.
        Put(Keys.GetPlayerUnlockablesBackup(Cloud.GetInt(Keys.currentBackupIndex)), Record(1, Start));
        Put(Keys.PlayerUnlockables, Record(2, Start.AddDays(days), version: otherVersion ? "0.0.1" : null));
        Assert.Equal(due, Backup.IsItTimeToMakeAnotherBackup());
    }

    [Fact]
    public void Restore_installs_the_best_backup_stamped_now_so_the_next_synchronisation_keeps_it()
    {
        var inUse = _device.Saves.playerUnlockables;
        // Slot 3 has the latest stamp but only one extra relic, so it loses to the three slots
        // with four. Of those, slot 0 is older, and slots 1 and 2 tie on relics and stamp, so slot
        // 1 with 200 gems wins.
        Put(Keys.LastVersionPlayerUnlockables, Record(5, Start.AddDays(-9)));
        // More relic copies beat a later stamp; between equal copies the later stamp wins, and a tie keeps the first read.
        Put(Keys.GetPlayerUnlockablesBackup(0), Record(100, Start.AddDays(-5), extraRelics: 4));
        Put(Keys.GetPlayerUnlockablesBackup(1), Record(200, Start.AddDays(-2), extraRelics: 4));
        Put(Keys.GetPlayerUnlockablesBackup(2), Record(300, Start.AddDays(-2), extraRelics: 4));
        Put(Keys.GetPlayerUnlockablesBackup(3), Record(400, Start.AddDays(-1), extraRelics: 1));

        _device.Now = Start.AddHours(2);
        Assert.True(Backup.RestoreLatestBackup());

        var restored = _device.Saves.playerUnlockables;
        Assert.NotSame(inUse, restored);
        Assert.Equal(200, restored.numGems);
        // The stamp is the device's clock, two hours after Start, and not the backup's own from
        // two days before. The synchronisation below then shows that the restored record holds its
        // place and reaches the cloud.
        Assert.Equal(Start.AddHours(2), restored.lastModifiedTime);
        _device.Settle();
        _device.Cloud.SynchronizeData();
        Assert.Equal(200, _device.Saves.playerUnlockables.numGems);
        Assert.Equal(200, Get(Keys.PlayerUnlockables).numGems);
    }

    [Fact]
    public void The_restore_button_asks_first_then_restarts_on_the_backup_found_or_says_none_was_found()
    {
        _device.OpenSettings();
        // No backup has been put in the ring yet, so confirming leads to the failure message; the
        // same taps succeed once slot 4 is filled.
        _device.TapCaption("Restore backup");
        Assert.Contains("Restore Backup", _device.Texts());
        _device.TapCaption("Continue");
        Assert.Contains("Restore Failed", _device.Texts());
        _device.TapCaption("Ok");
        Assert.DoesNotContain("Restore Failed", _device.Texts());

        Put(Keys.GetPlayerUnlockablesBackup(4), Record(999, Start.AddDays(-1), extraRelics: 2));
        _device.TapCaption("Restore backup");
        _device.TapCaption("Continue");
        Assert.Contains("Restore Found", _device.Texts());
        // The record is already in use when the message appears. Tapping Ok restarts into the main
        // menu, and the last check shows that it survives the restart.
        Assert.Equal(999, _device.Saves.playerUnlockables.numGems);
        _device.TapCaption("Ok");
        Assert.True(_device.RunUntil(() => _device.Game.Scenes.ActiveScene == Scenes.MainMenu && _device.Game.Scenes.ActiveScene != null, 400));
        Assert.Equal(999, _device.Saves.playerUnlockables.numGems);
    }

    [Fact]
    public void A_cloud_record_caught_half_written_goes_into_the_ring_but_never_over_the_last_version_copy()
    {
        // The kept copy has another version than the cloud record, which would normally cause it
        // to be replaced. That it stays at 5 gems is therefore due to the unreadable record alone.
        Put(Keys.LastVersionPlayerUnlockables, Record(5, Start.AddDays(-9), version: "0.0.1"));
        var whole = PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(Record(60, Start));
        var half = whole[..(whole.Length / 2)];
        Cloud.SetBytes(Keys.PlayerUnlockables, half);

        Backup.SaveBackup();

        // The ring takes the bytes as they are, without reading them, so even a truncated record
        // is copied exactly.
        Assert.Equal(half, Cloud.GetBytes(Keys.GetPlayerUnlockablesBackup(Cloud.GetInt(Keys.currentBackupIndex))));
        Assert.Equal(5, Get(Keys.LastVersionPlayerUnlockables).numGems);
        Assert.Contains(_device.Host.Log, l => l.kind == Engine.LogKind.Warning && l.text.Contains("the last-version copy stays"));
    }

    [Fact]
    public void Two_restores_in_a_row_and_the_uploads_after_them_use_one_backup_slot_for_the_record_they_replaced()
    {
        // The record in use gets 7 gems and is uploaded first, so it can be followed into the ring
        // once a restore replaces it.
        _device.Saves.playerUnlockables.numGems = 7;
        _device.Cloud.UploadAllData();
        _device.Settle();
        var good = new[] { 100, 200, 300, 400, 500 };
        // Slot 4 wins the restore with three extra relics against one in the others, and it also
        // has the latest stamp.
        for (var i = 0; i < 5; i++) Put(Keys.GetPlayerUnlockablesBackup(i), Record(good[i], Start.AddDays(-10 + i), extraRelics: i == 4 ? 3 : 1));
        // With the index at 1 the next backup goes to slot 2, which holds 300 gems. That is why
        // 300 is the count missing at the end.
        Cloud.SetInt(Keys.currentBackupIndex, 1);
        Cloud.Synchronize();
        _device.Settle();

        // Two days on, the player restores twice (the second finds nothing better), the game uploading as it goes.
        _device.Now = Start.AddDays(2);
        Assert.True(Backup.RestoreLatestBackup());
        _device.Settle();
        _device.Cloud.UploadAllData();
        _device.Settle();
        // The record in use is now the best backup itself, so the second restore finds nothing
        // better and reports false.
        Assert.False(Backup.RestoreLatestBackup());
        _device.Cloud.UploadAllData();
        _device.Settle();

        Assert.Equal(500, _device.Saves.playerUnlockables.numGems);
        // The counts are sorted, so the check is about which records survive and not about their
        // slots. A second backup of the restored record would show up as another 500 in place of a
        // good copy.
        var ring = Enumerable.Range(0, 5).Select(i => Get(Keys.GetPlayerUnlockablesBackup(i)).numGems).Order().ToList();
        // The record the restore replaced took the next slot (the oldest good copy's); every other good copy stays.
        Assert.Equal([7, 100, 200, 400, 500], ring);
    }

    [Fact]
    public void The_restore_says_why_it_cannot_when_cloud_save_is_off()
    {
        _device.OpenSettings();
        // The caption shows the present state, so tapping it turns cloud save off. The game then
        // returns to the main menu, and the settings have to be opened again.
        _device.TapCaption("Cloud save: On");
        Assert.True(_device.RunUntil(() => _device.Game.Scenes.ActiveScene == Scenes.MainMenu && !_device.Cloud.cloudEnabled, 600));
        _device.Headless.RunSeconds(1f);
        _device.OpenSettings();
        _device.TapCaption("Restore backup");
        _device.TapCaption("Continue");
        Assert.Contains("Restore Failed", _device.Texts());
        Assert.Contains(_device.Texts(), t => t.Contains("Cloud save is off"));
        Assert.DoesNotContain(_device.Texts(), t => t.Contains("future update"));
    }
}

/// <summary>The restore without a cloud store to hold backups.</summary>
public sealed class RestoreWithoutStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("impetra-restore-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_restore_says_that_no_store_is_set_up_and_where_to_name_one()
    {
        // The null store stands for a device with none configured, so the start must not wait for
        // the cloud. The using declaration disposes the device before the class deletes its
        // folder.
        using var device = new CloudDevice(_root, null, new DateTime(2025, 6, 1, 8, 0, 0, DateTimeKind.Utc)).Start(waitForCloud: false);
        device.OpenSettings();
        device.TapCaption("Restore backup");
        device.TapCaption("Continue");
        Assert.Contains("Restore Failed", device.Texts());
        Assert.Contains(device.Texts(), t => t.Contains("No cloud store is set up") && t.Contains("settings.json"));
    }
}
