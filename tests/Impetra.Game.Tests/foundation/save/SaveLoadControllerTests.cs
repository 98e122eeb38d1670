/*
 * Runs the save controller in a headless host with a real data folder and checks what it keeps in
 * memory, writes to disk and logs. ControllerHost prepares the host, the clock and the current
 * SaveFileEnvironment first; Start then adds the controller, whose models can be read at once.
 * This gap lets a test place foreign, damaged or left-over files in the folder before the
 * controller sees them. The tests then drive it through SaveFiles, LoadFiles and focus changes,
 * and read the results back from the models, the log lines or a separate handler on the same
 * files.
 */
using System.IO.Compression;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Save;

/// <summary>A headless host whose data folder may be filled before the save controller starts in it.</summary>
public sealed class ControllerHost : IDisposable
{
    /// <summary>
    /// Fixed so that stamps and file names can be compared as literals: day 5 of month 3 at 14:07
    /// appears in the backup name as 2024-05-3--14-07, with the day before the month.
    /// </summary>
    public static readonly DateTime Now = new(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc);

    /// <summary>What the saved models' clock reads on this host.</summary>
    public DateTime ClockNow { get; set; } = Now;

    /// <param name="dataPath">The data folder of an earlier start; a fresh one when null.</param>
    public ControllerHost(string? dataPath = null)
    {
        // The save controller on its own: its files keep what they store, with no tables to repair them by.
        Foundation = new TestGame { DataFolder = dataPath, Registry = false, Saves = false }.Start();
        Host.Services.Add(new UtcClock(() => ClockNow));
        Environment = new SaveFileEnvironment(Host.App.DataPath, Host.App.DeviceId, StringEncryptor.FromSettings(Host.Assets))
        {
            ApplicationVersion = Host.App.Version,
            UtcNow = () => Now,
        };
        // Current is static and is looked up again when the controller saves, so it must be set
        // before Start, and a test can swap it later to make the controller's writes fail.
        SaveFileEnvironment.Current = Environment;
    }

    public FoundationHost Foundation { get; }
    public GameHost Host => Foundation.Host;
    public SaveFileEnvironment Environment { get; }
    public string DataPath => Host.App.DataPath;
    /// <summary>
    /// Null until Start has run, since the constructor leaves the controller out to give tests time
    /// to fill the folder.
    /// </summary>
    public SaveLoadController? Controller { get; private set; }

    public SaveLoadController Start()
    {
        Controller = Foundation.Add<SaveLoadController>("saves");
        return Controller;
    }

    /// <summary>
    /// Ordinal order makes the result comparable with a literal list on any culture. Folders are
    /// not listed, only files.
    /// </summary>
    public string[] FilesOnDisk() => Directory.GetFiles(DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Foundation.Dispose();
    }
}

public sealed class SaveLoadControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case gets its own host
    /// and, with no path given, a fresh data folder.
    /// </summary>
    private readonly ControllerHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_first_start_on_an_empty_folder_gives_the_fresh_models_and_writes_nothing()
    {
        var saves = _host.Start();

        Assert.Same(saves, SaveLoadController.instance);
        Assert.False(saves.paused);
        var account = saves.playerUnlockables;
        // The expected account is a different object, so this holds only because PlayerUnlockables
        // compares by content.
        Assert.Equal(PlayerUnlockables.CreateNew(_host.Host.App.Version, _host.Host.App.DeviceId), account);
        Assert.Equal(_host.Host.App.Version, account.applicationVersion);
        Assert.Equal(_host.Host.App.DeviceId, account.uid);
        // The repair would have given a battle pass 0; a fresh record keeps the pass of a new account.
        Assert.Equal(-1, account.currentBattlePass.battlePassID);
        Assert.Equal(new ChallengeRewardLoadout(), saves.challengeRewardLoadout);
        Assert.Equal(new IAPShopState(), saves.iapShopState);
        Assert.Empty(saves.gearCollection.gearList);
        Assert.Equal(2, saves.gearCollection.gearTabs.Count);
        Assert.Equal((100, DateTime.MinValue), (saves.gearCollection.collectionLimit, saves.gearCollection.lastModifiedTime));
        // Loading must not write: models and backups would show here as .gd or .zip files, while
        // other files of the host are allowed.
        Assert.DoesNotContain(_host.FilesOnDisk(), f => f.EndsWith(".gd") || f.EndsWith(".zip"));
        Assert.Empty(_host.Foundation.Lines);
    }

    [Fact]
    public void Saved_models_load_back_in_a_new_process_repaired()
    {
        var saves = _host.Start();
        saves.playerUnlockables.numGems = 777;
        // Takes out an entry that the repair has to put back. The list is then saved without -1,
        // and the load below returns [0, -1], with the entry added at the end.
        saves.playerUnlockables.unlockedGameModeIDs.Remove(-1);
        saves.iapShopState.shopClickedOn = true;
        saves.levelProgress.InitializeLevels([(1, 0), (1, 1)]);
        saves.playerStats.numGamesWon = 3;
        saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(1, 2)] = (3, 4);
        saves.gearCollection.AddGear(new GearModel(1, [], GearModel.GearType.Boots, GearModel.Rarity.Rare, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, -1, 2));
        saves.SaveFiles();
        // The account is stamped by the save itself, with the host's clock, which still reads Now
        // in this test.
        Assert.Equal(ControllerHost.Now, saves.playerUnlockables.lastModifiedTime);

        // Reads the files again on the same controller, so the values below have passed through
        // the disk and the repair.
        saves.LoadFiles();

        Assert.Equal(777, saves.playerUnlockables.numGems);
        Assert.Equal([0, -1], saves.playerUnlockables.unlockedGameModeIDs);
        Assert.True(saves.iapShopState.shopClickedOn);
        Assert.Equal([(1, 0), (1, 1)], saves.levelProgress.regionLevelNumberList);
        Assert.Equal(3, saves.playerStats.numGamesWon);
        Assert.Equal((3, 4), saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(1, 2)]);
        Assert.Single(saves.gearCollection.gearList);
        // One save writes all eight files, even for models the test did not touch, such as
        // levelState. The names are in the ordinal order that FilesOnDisk gives.
        Assert.Equal(["challengeReward.gd", "gearCollection-beta.gd", "iapShopState.gd", "levelProgress.gd", "levelState.gd", "playerLoadout.gd",
            "playerStats.gd", "playerUnlockables.gd"],
            _host.FilesOnDisk().Where(f => f.EndsWith(".gd")));
    }

    [Fact]
    public void An_account_file_from_another_device_loads_fresh_once_and_is_backed_up_as_it_was()
    {
        // The other device wrote its account and its shop; the files were then copied here.
        var other = new HeadlessHost(TestHostOptions.Fresh());
        var otherEnv = new SaveFileEnvironment(other.Host.App.DataPath, other.Host.App.DeviceId, StringEncryptor.FromSettings(other.Host.Assets));
        var foreign = PlayerUnlockables.CreateNew("0.9", "other");
        // A new account has 100 gems, so 5000 would reveal that the foreign file had been
        // accepted.
        foreign.numGems = 5000;
        new PlayerUnlockablesSaveLoad(otherEnv).Save(foreign);
        var foreignBytes = File.ReadAllBytes(other.Host.App.DataPath + "/playerUnlockables.gd");
        File.WriteAllBytes(_host.DataPath + "/playerUnlockables.gd", foreignBytes);
        // Written with this host's own environment, so the shop stays readable next to the
        // unreadable account. It shows that one bad file does not reset the others.
        new IAPShopStateSaveLoad(_host.Environment).Save(new IAPShopState { shopClickedOn = true });
        var shopBytes = File.ReadAllBytes(_host.DataPath + "/iapShopState.gd");

        var saves = _host.Start();

        Assert.Equal(100, saves.playerUnlockables.numGems);
        Assert.True(saves.iapShopState.shopClickedOn);
        var line = Assert.Single(_host.Foundation.Lines, l => l.Contains("playerUnlockables.gd" + SaveLoad<PlayerUnlockables>.UnreadableMarker));
        Assert.Equal(1, _host.Foundation.Lines.Count(l => l.StartsWith("Writing bug report ")));
        var backup = Assert.Single(_host.FilesOnDisk(), f => f.EndsWith(".zip"));
        Assert.Equal("SaveBackup2024-05-3--14-07.zip", backup);
        // The unreadable file has been moved aside and the fresh account has not been written yet,
        // so the usual name is free after the start.
        Assert.DoesNotContain("playerUnlockables.gd", _host.FilesOnDisk());

        // The backup is an archive within an archive: the outer one holds a text file and an inner
        // zip under the same stamp, and the inner zip holds the save files.
        using var card = ZipFile.OpenRead(Path.Combine(_host.DataPath, backup));
        Assert.Equal(["SaveBackup2024-05-3--14-07.txt", "SaveBackup2024-05-3--14-07.zip"], card.Entries.Select(e => e.FullName));
        using var archive = new ZipArchive(card.Entries[1].Open());
        var entries = archive.Entries.ToDictionary(e => e.FullName, e => ReadAll(e));
        var keptAside = PlayerUnlockablesSaveLoad.instance.KeptAsidePath!;
        Assert.Contains(Path.GetFileName(keptAside), line);
        // The unreadable file itself, byte for byte, and the files as they were before anything was saved.
        Assert.Equal(foreignBytes, entries[Path.GetFileName(keptAside)]);
        Assert.Equal(shopBytes, entries["iapShopState.gd"]);
        // Just the file kept aside and the shop: the backup was taken before a fresh model could
        // add files of its own.
        Assert.Equal(2, entries.Count);
    }

    [Fact]
    public void A_backup_that_cannot_be_written_leaves_the_load_going()
    {
        // Three bytes cannot be a save, so the load takes the path that asks for a backup.
        File.WriteAllBytes(_host.DataPath + "/playerUnlockables.gd", [1, 2, 3]);
        // A folder where the backup's file would go makes its write fail.
        Directory.CreateDirectory(_host.DataPath + "/SaveBackup2024-05-3--14-07.zip");

        var saves = _host.Start();

        Assert.Equal(100, saves.playerUnlockables.numGems);
        Assert.NotNull(saves.gearCollection);
        Assert.Contains(_host.Foundation.Lines, l => l.Contains("The save backup could not be written"));
    }

    [Fact]
    public void Focus_loss_saves_and_holds_the_game_and_focus_back_resumes_on_the_models_in_memory()
    {
        // The bus is added before the controller and the subscriptions are made before the focus
        // changes, so the list holds the events in the order they were raised.
        var bus = _host.Foundation.Add<EventManager>("bus");
        var events = new List<string>();
        var saves = _host.Start();
        bus.SubscribeToEvent(E.PauseGame, typeof(SendObjectEventArgs<TurnSystem.PauseState>), e => events.Add("pause:" + ((SendObjectEventArgs<TurnSystem.PauseState>)e).value + ":" + saves.paused));
        bus.SubscribeToEvent(E.ResumeGameFromSleep, typeof(NoEventArgs), _ => events.Add("sleep"));
        bus.SubscribeToEvent(E.ResumeGame, typeof(SendObjectEventArgs<TurnSystem.PauseState>), e => events.Add("resume:" + ((SendObjectEventArgs<TurnSystem.PauseState>)e).value + ":" + saves.paused));
        _host.Foundation.Headless.RunFrame();
        saves.playerUnlockables.numGems = 321;

        _host.Host.SetFocus(false);
        Assert.True(saves.paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("playerUnlockables.gd", _host.FilesOnDisk());
        // The tuple keeps references to the models, so the change made next shows on both sides of
        // the later comparison, unless the focus change replaced a model with its stored state.
        var models = (saves.levelProgress, saves.levelState, saves.playerLoadout, saves.playerStats, saves.playerUnlockables, saves.gearCollection);
        // A change while away (the tutorial skipped on the menu) is not undone by the focus coming back.
        saves.levelProgress.tutorialComplete = true;

        _host.Host.SetFocus(true);
        Assert.False(saves.paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(models, (saves.levelProgress, saves.levelState, saves.playerLoadout, saves.playerStats, saves.playerUnlockables, saves.gearCollection));
        Assert.True(saves.levelProgress.tutorialComplete);
        Assert.Equal(321, saves.playerUnlockables.numGems);
        // The recorded flag shows when each event is raised: paused is already set when the pause
        // goes out, and is still set when the resume goes out. The wake-up event comes between
        // them.
        Assert.Equal(["pause:SaveLoad:True", "sleep", "resume:SaveLoad:True"], events);
        Assert.DoesNotContain("Gained focus, reloading data!", _host.Foundation.Lines);
    }

    [Fact]
    public void A_save_that_failed_keeps_the_progress_in_memory_over_a_focus_change_and_is_tried_again()
    {
        var saves = _host.Start();
        // This first save succeeds and leaves 100 gold on disk, so a reload after the failed save
        // would show 100 instead of 777.
        saves.playerUnlockables.numGold = 100;
        saves.SaveFiles();
        saves.playerUnlockables.numGold = 777;
        saves.playerUnlockables.numGems = 155;
        var file = Path.Combine(_host.DataPath, "playerUnlockables.gd");
        var account = saves.playerUnlockables;

        // The disk is full while the application is away.
        var full = new SaveFileEnvironment(_host.DataPath, _host.Host.App.DeviceId, _host.Environment.Encryptor)
        {
            ApplicationVersion = _host.Environment.ApplicationVersion,
            CreateFile = _ => throw new IOException("No space left on device"),
        };
        SaveFileEnvironment.Current = full;
        _host.Host.SetFocus(false);
        Assert.True(saves.lastSaveFailed);
        Assert.Contains(_host.Foundation.Lines, l => l.Contains("Saving on focus loss failed, the progress is kept in memory: No space left on device"));
        // Put back before the focus returns, because that is when the failed save is tried again
        // and it needs a disk that accepts it.
        SaveFileEnvironment.Current = _host.Environment;
        _host.Host.SetFocus(true);

        Assert.Same(account, saves.playerUnlockables);
        Assert.Equal((777, 155), (saves.playerUnlockables.numGold, saves.playerUnlockables.numGems));
        Assert.False(saves.lastSaveFailed);
        // A separate handler reads the file, so the values come from the disk and prove that the
        // second attempt wrote them.
        var onDisk = new PlayerUnlockablesSaveLoad(_host.Environment).Load();
        Assert.Equal((777, 155), (onDisk.numGold, onDisk.numGems));
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_save_writes_only_the_files_whose_model_changed_and_restamps_nothing_unchanged()
    {
        var saves = _host.Start();
        saves.playerUnlockables.numGold = 5;
        saves.SaveFiles();
        // Holds the time stamp of the account, not the account itself.
        var account = saves.playerUnlockables.lastModifiedTime;
        var written = WriteTimes();

        // Later, nothing changes: no file is touched and the account keeps the stamp of its last change.
        _host.ClockNow = ControllerHost.Now.AddHours(1);
        // Files are dated one day back, so any write made later stands out by its newer time,
        // however fast the test runs.
        SetWriteTimes(written, ControllerHost.Now.AddDays(-1));
        saves.SaveFiles();
        Assert.Equal(account, saves.playerUnlockables.lastModifiedTime);
        Assert.All(WriteTimes().Values, t => Assert.Equal(ControllerHost.Now.AddDays(-1), t));

        // One model changes: only its file is written, and a change made straight to a field stamps the account.
        saves.playerStats.numGamesPlayed = 3;
        saves.playerUnlockables.unlockedFeatures.Add(PlayerUnlockables.FeatureUnlocks.Gear);
        saves.SaveFiles();
        // A file still dated one day back was not written; what remains are the names the last
        // save touched.
        var changed = WriteTimes().Where(p => p.Value != ControllerHost.Now.AddDays(-1)).Select(p => p.Key).Order(StringComparer.Ordinal);
        Assert.Equal(["playerStats.gd", "playerUnlockables.gd"], changed);
        Assert.Equal(ControllerHost.Now.AddHours(1), saves.playerUnlockables.lastModifiedTime);
        Assert.Equal(ControllerHost.Now.AddHours(1), new PlayerUnlockablesSaveLoad(_host.Environment).Load().lastModifiedTime);
    }

    [Fact]
    public void A_temporary_file_left_by_a_write_cut_short_is_removed_at_start_and_by_the_next_save()
    {
        // Placed before the start, so this one can only be removed by the start; the second file
        // below appears afterwards and is left to the save.
        var early = Path.Combine(_host.DataPath, "levelState.gd.tmp");
        File.WriteAllText(early, "half a file");
        var saves = _host.Start();
        Assert.False(File.Exists(early));

        var late = Path.Combine(_host.DataPath, "gearCollection-beta.gd.tmp");
        File.WriteAllText(late, "half a file");
        saves.SaveFiles();
        Assert.False(File.Exists(late));
        Assert.Contains("Removed gearCollection-beta.gd.tmp, left by a save that did not finish", _host.Foundation.Lines);
    }

    /// <summary>
    /// The flag says whether the id can still be read from the damaged text. It can when the id
    /// stands first and rubbish follows, and cannot when the text is no id or is empty.
    /// </summary>
    [Theory]
    [InlineData("trailing bytes", true)]
    [InlineData("a second line", true)]
    [InlineData("garbage", false)]
    [InlineData("empty", false)]
    public void A_damaged_device_id_file_is_kept_aside_and_logged_and_never_re_keys_the_saves_in_silence(string damage, bool idLegible)
    {
        var saves = _host.Start();
        saves.playerUnlockables.numGold = 42;
        saves.SaveFiles();
        var id = _host.Host.App.DeviceId;
        var dataPath = _host.DataPath;
        // Kept to show later that the account stored under the lost id was set aside without a
        // changed byte.
        var account = File.ReadAllBytes(Path.Combine(dataPath, "playerUnlockables.gd"));
        var idFile = Path.Combine(dataPath, AppInfo.DeviceIdFile);
        var damaged = damage switch
        {
            "trailing bytes" => id + "\0\0\u00ff",
            "a second line" => id + "\nhalf a second id 12ab",
            "garbage" => "\u00ff\u00fe not an id",
            _ => "",
        };
        File.WriteAllText(idFile, damaged);
        // The copy gets the same damage, otherwise the id could be taken from it and the
        // unreadable cases would not occur.
        File.WriteAllText(Path.Combine(dataPath, AppInfo.DeviceIdCopyFile), damaged);
        File.WriteAllText(idFile + DurableFiles.TempSuffix, "a write cut short");
        // The first host ends here so that a second one can start in its folder. The test class
        // disposes it once more at the end, so a second Dispose must be harmless.
        _host.Foundation.Dispose();

        using var next = new ControllerHost(dataPath);
        var again = next.Start();

        var kept = Directory.GetFiles(dataPath, AppInfo.DeviceIdFile + AppInfo.DamagedMarker + "*");
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(kept)));
        Assert.Contains(next.Foundation.Log, l => l.kind == LogKind.Error && l.text.StartsWith("The device id file was damaged", StringComparison.Ordinal)
            && l.text.Contains("kept as " + Path.GetFileName(kept[0])));
        // With the id recovered, the old saves still open and the 42 gold is there. With a new id
        // they no longer open, and the account starts again with its 100 gems.
        if (idLegible)
        {
            Assert.Equal(id, next.Host.App.DeviceId);
            Assert.Equal(42, again.playerUnlockables.numGold);
        }
        else
        {
            Assert.NotEqual(id, next.Host.App.DeviceId);
            // The saves keyed by the lost id are kept as they were; the new account is written beside them.
            var aside = Directory.GetFiles(dataPath, "playerUnlockables.gd" + SaveLoad<PlayerUnlockables>.UnreadableMarker + "*");
            Assert.Equal(account, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Equal(100, again.playerUnlockables.numGems);
        }
        // The id in use is written back without the damage, so the next start finds a plain id.
        Assert.Equal(next.Host.App.DeviceId, File.ReadAllText(idFile));
        Assert.False(File.Exists(idFile + DurableFiles.TempSuffix));
    }

    /// <summary>
    /// Keyed by file name without the folder, which is the form SetWriteTimes and the expected
    /// lists use.
    /// </summary>
    private Dictionary<string, DateTime> WriteTimes() =>
        Directory.GetFiles(_host.DataPath, "*.gd").ToDictionary(f => Path.GetFileName(f)!, File.GetLastWriteTimeUtc);

    /// <summary>
    /// Only the keys are used; the times held in the dictionary are ignored and each file gets the
    /// one given time.
    /// </summary>
    private void SetWriteTimes(Dictionary<string, DateTime> files, DateTime time)
    {
        foreach (var name in files.Keys) File.SetLastWriteTimeUtc(Path.Combine(_host.DataPath, name), time);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_its_models()
    {
        var first = _host.Start();
        var account = first.playerUnlockables;
        var second = _host.Foundation.Add<SaveLoadController>("again");
        _host.Foundation.Headless.RunFrame();

        Assert.Same(first, SaveLoadController.instance);
        Assert.True(second.IsDestroyed);
        Assert.Same(account, first.playerUnlockables);
    }

    /// <summary>
    /// Gear is granted when the player lacks it and has either finished pass 0 or owns a piece of
    /// gear. In the last row both reasons hold, but the feature is already there, so nothing is
    /// granted.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, false)]
    public void The_version_upgrade_grants_gear_to_players_who_earned_it(bool hasGear, bool finishedFirstPass, bool ownsGear, bool granted)
    {
        var bus = _host.Foundation.Add<EventManager>("bus");
        var events = new List<string>();
        bus.SubscribeToEvent(E.FeaturesUpdated, typeof(NoEventArgs), _ => events.Add("features"));
        bus.SubscribeToEvent(E.RefreshIAPShop, typeof(NoEventArgs), _ => events.Add("shop"));
        var saves = _host.Start();
        var account = saves.playerUnlockables;
        if (hasGear) account.unlockedFeatures.Add(PlayerUnlockables.FeatureUnlocks.Gear);
        // Pass 1 is recorded in the other case, so the list is never empty and the test shows that
        // only pass 0 counts.
        account.completedBattlePassIDs.Add(finishedFirstPass ? 0 : 1);
        if (ownsGear)
            saves.gearCollection.AddGear(new GearModel(1, [], GearModel.GearType.Helm, GearModel.Rarity.Common, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, -1, 1));

        _host.Foundation.Add<VersionUpgrader>("upgrader");
        _host.Foundation.Headless.RunFrames(2);
        VersionUpgrader.Upgrade(); // a second menu start grants nothing more

        // The condition covers the whole "hasGear || granted". Counting the entries, and not just
        // looking for one, also catches a feature added twice by the second upgrade.
        Assert.Equal(hasGear || granted ? 1 : 0, account.unlockedFeatures.Count(f => f == PlayerUnlockables.FeatureUnlocks.Gear));
        Assert.Equal(granted ? ["features", "shop"] : [], events);
        Assert.Equal(granted ? 1 : 0, _host.Foundation.Lines.Count(l => l == "Player has retroactively unlocked gear feature"));
    }

    /// <summary>
    /// Copies the entry into memory because the stream of a compressed entry gives no array, and
    /// closes it before returning.
    /// </summary>
    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
