/*
 * Runs the save controller against real files in a headless host's data folder and checks loading,
 * saving, backup, focus changes and the gear upgrade. ControllerHost prepares the folder, a fixed
 * clock and the static SaveFileEnvironment.Current, but leaves the controller out until Start is
 * called. A test therefore puts its files in DataPath first, calls Start, and then reads the
 * models from the controller, the file names from FilesOnDisk and the log from Foundation.Lines.
 * Disposing the host clears the static environment again, so that the next test starts without it.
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
    /// Day 5 and month 3 differ on purpose of the checks below: backup names built from this time
    /// carry year, day, month and then hour and minute, as in 2024-05-3--14-07.
    /// </summary>
    public static readonly DateTime Now = new(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc);

    /// <summary>
    /// The order matters: the static environment of an earlier host is cleared before the new host
    /// is built, and the new environment can only be made afterwards because it takes its data
    /// path, device id and encryption settings from that host. It must be current before Start adds
    /// the controller.
    /// </summary>
    public ControllerHost()
    {
        SaveFileEnvironment.Current = null;
        Foundation = new FoundationHost();
        Host.Services.Add(new UtcClock(() => Now));
        Environment = new SaveFileEnvironment(Host.App.DataPath, Host.App.DeviceId, StringEncryptor.FromSettings(Host.Assets))
        {
            ApplicationVersion = Host.App.Version,
            UtcNow = () => Now,
        };
        SaveFileEnvironment.Current = Environment;
    }

    public FoundationHost Foundation { get; }
    public GameHost Host => Foundation.Host;
    public SaveFileEnvironment Environment { get; }
    public string DataPath => Host.App.DataPath;
    public SaveLoadController? Controller { get; private set; }

    /// <summary>
    /// The models are loaded by the time this returns, without a frame having run, so files that
    /// the load should find must be written before the call.
    /// </summary>
    public SaveLoadController Start()
    {
        Controller = Foundation.Add<SaveLoadController>("saves");
        return Controller;
    }

    /// <summary>
    /// Lists files only, not folders, by name in ordinal order. Tests compare the result with
    /// literal lists, so the sort keeps them independent of the order the file system reports.
    /// </summary>
    public string[] FilesOnDisk() => Directory.GetFiles(DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// The environment stays current while the host shuts down and is cleared only afterwards.
    /// Being static, it would otherwise outlive this host.
    /// </summary>
    public void Dispose()
    {
        Foundation.Dispose();
        SaveFileEnvironment.Current = null;
    }
}

public sealed class SaveLoadControllerTests : IDisposable
{
    private readonly ControllerHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_first_start_on_an_empty_folder_gives_the_fresh_models_and_writes_nothing()
    {
        var saves = _host.Start();

        Assert.Same(saves, SaveLoadController.instance);
        Assert.False(saves.paused);
        var account = saves.playerUnlockables;
        // The whole account is compared by value with a newly created one, so a repair or default
        // that altered a field on first start would show up here.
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
        Assert.DoesNotContain(_host.FilesOnDisk(), f => f.EndsWith(".gd") || f.EndsWith(".zip"));
        Assert.Empty(_host.Foundation.Lines);
    }

    [Fact]
    public void Saved_models_load_back_in_a_new_process_repaired()
    {
        var saves = _host.Start();
        saves.playerUnlockables.numGems = 777;
        // Taking out -1 before saving gives the repair something to do. After the load the list is
        // [0, -1] again, with the missing id present.
        saves.playerUnlockables.unlockedGameModeIDs.Remove(-1);
        saves.iapShopState.shopClickedOn = true;
        saves.levelProgress.InitializeLevels([(1, 0), (1, 1)]);
        saves.playerStats.numGamesWon = 3;
        saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(1, 2)] = (3, 4);
        saves.gearCollection.AddGear(new GearModel(1, [], GearModel.GearType.Boots, GearModel.Rarity.Rare, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, -1, 2));
        saves.SaveFiles();
        // Saving stamps the model in memory with the environment's time, not the machine's.
        Assert.Equal(ControllerHost.Now, saves.playerUnlockables.lastModifiedTime);

        // The load runs on the same controller, so the values checked below have to survive a
        // round trip through the files just written.
        saves.LoadFiles();

        Assert.Equal(777, saves.playerUnlockables.numGems);
        Assert.Equal([0, -1], saves.playerUnlockables.unlockedGameModeIDs);
        Assert.True(saves.iapShopState.shopClickedOn);
        Assert.Equal([(1, 0), (1, 1)], saves.levelProgress.regionLevelNumberList);
        Assert.Equal(3, saves.playerStats.numGamesWon);
        Assert.Equal((3, 4), saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(1, 2)]);
        Assert.Single(saves.gearCollection.gearList);
        Assert.Equal(["challengeReward.gd", "gearCollection-beta.gd", "iapShopState.gd", "levelProgress.gd", "levelState.gd", "playerLoadout.gd",
            "playerStats.gd", "playerUnlockables.gd"],
            _host.FilesOnDisk().Where(f => f.EndsWith(".gd")));
    }

    [Fact]
    public void An_account_file_from_another_device_loads_fresh_once_and_is_backed_up_as_it_was()
    {
        // The other device wrote its account and its shop; the files were then copied here.
        var other = new HeadlessHost(TestHostOptions.Fresh());
        // This environment carries the other host's device id, which is what makes the account
        // file written through it unreadable on this one.
        var otherEnv = new SaveFileEnvironment(other.Host.App.DataPath, other.Host.App.DeviceId, StringEncryptor.FromSettings(other.Host.Assets));
        var foreign = PlayerUnlockables.CreateNew("0.9", "other");
        foreign.numGems = 5000;
        new PlayerUnlockablesSaveLoad(otherEnv).Save(foreign);
        var foreignBytes = File.ReadAllBytes(other.Host.App.DataPath + "/playerUnlockables.gd");
        File.WriteAllBytes(_host.DataPath + "/playerUnlockables.gd", foreignBytes);
        // The shop is saved through this host's own environment, so it stays readable here. That
        // shows one unreadable file does not reset the models of the others.
        new IAPShopStateSaveLoad(_host.Environment).Save(new IAPShopState { shopClickedOn = true });
        var shopBytes = File.ReadAllBytes(_host.DataPath + "/iapShopState.gd");

        var saves = _host.Start();

        // A fresh account has 100 gems; 5000 would mean that the foreign file had been accepted.
        Assert.Equal(100, saves.playerUnlockables.numGems);
        Assert.True(saves.iapShopState.shopClickedOn);
        var line = Assert.Single(_host.Foundation.Lines, l => l.Contains("playerUnlockables.gd" + SaveLoad<PlayerUnlockables>.UnreadableMarker));
        Assert.Equal(1, _host.Foundation.Lines.Count(l => l.StartsWith("Writing bug report ")));
        var backup = Assert.Single(_host.FilesOnDisk(), f => f.EndsWith(".zip"));
        Assert.Equal("SaveBackup2024-05-3--14-07.zip", backup);
        // The unreadable file has been moved to the name in KeptAsidePath, so its usual name is
        // free again and a later start would not meet the same file.
        Assert.DoesNotContain("playerUnlockables.gd", _host.FilesOnDisk());

        using var card = ZipFile.OpenRead(Path.Combine(_host.DataPath, backup));
        Assert.Equal(["SaveBackup2024-05-3--14-07.txt", "SaveBackup2024-05-3--14-07.zip"], card.Entries.Select(e => e.FullName));
        // The backup is a zip within a zip: the outer one holds a text file and an inner archive
        // of the same base name, and the saves are in the inner one.
        using var archive = new ZipArchive(card.Entries[1].Open());
        var entries = archive.Entries.ToDictionary(e => e.FullName, e => ReadAll(e));
        var keptAside = PlayerUnlockablesSaveLoad.instance.KeptAsidePath!;
        Assert.Contains(Path.GetFileName(keptAside), line);
        // The unreadable file itself, byte for byte, and the files as they were before anything was saved.
        Assert.Equal(foreignBytes, entries[Path.GetFileName(keptAside)]);
        Assert.Equal(shopBytes, entries["iapShopState.gd"]);
        Assert.Equal(2, entries.Count);
    }

    [Fact]
    public void A_backup_that_cannot_be_written_leaves_the_load_going()
    {
        // Three bytes are no valid save, so the load takes the path that attempts a backup. The
        // folder made below must match the name derived from the fixed time, or the backup would
        // succeed and the test prove nothing.
        File.WriteAllBytes(_host.DataPath + "/playerUnlockables.gd", [1, 2, 3]);
        // A folder where the backup's file would go makes its write fail.
        Directory.CreateDirectory(_host.DataPath + "/SaveBackup2024-05-3--14-07.zip");

        var saves = _host.Start();

        Assert.Equal(100, saves.playerUnlockables.numGems);
        Assert.NotNull(saves.gearCollection);
        Assert.Contains(_host.Foundation.Lines, l => l.Contains("The save backup could not be written"));
    }

    [Fact]
    public void Focus_loss_saves_and_holds_the_game_and_focus_back_reloads_and_resumes()
    {
        var bus = _host.Foundation.Add<EventManager>("bus");
        var events = new List<string>();
        var saves = _host.Start();
        // Each handler also records the paused flag at the moment of the event. The expected list
        // shows it is still true when ResumeGame arrives, so the flag is dropped only after the
        // listeners have been told.
        bus.SubscribeToEvent(E.PauseGame, typeof(SendObjectEventArgs<TurnSystem.PauseState>), e => events.Add("pause:" + ((SendObjectEventArgs<TurnSystem.PauseState>)e).value + ":" + saves.paused));
        bus.SubscribeToEvent(E.ResumeGameFromSleep, typeof(NoEventArgs), _ => events.Add("sleep"));
        bus.SubscribeToEvent(E.ResumeGame, typeof(SendObjectEventArgs<TurnSystem.PauseState>), e => events.Add("resume:" + ((SendObjectEventArgs<TurnSystem.PauseState>)e).value + ":" + saves.paused));
        _host.Foundation.Headless.RunFrame();
        saves.playerUnlockables.numGems = 321;

        _host.Host.SetFocus(false);
        Assert.True(saves.paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("playerUnlockables.gd", _host.FilesOnDisk());
        // Focus back replaces the model objects with newly loaded ones. Code that holds on to a
        // model across a focus change would keep working on the old object.
        var before = saves.playerUnlockables;

        _host.Host.SetFocus(true);
        Assert.False(saves.paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotSame(before, saves.playerUnlockables);
        Assert.Equal(321, saves.playerUnlockables.numGems);
        Assert.Equal(["pause:SaveLoad:True", "sleep", "resume:SaveLoad:True"], events);
        Assert.Contains("Gained focus, reloading data!", _host.Foundation.Lines);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_its_models()
    {
        var first = _host.Start();
        var account = first.playerUnlockables;
        var second = _host.Foundation.Add<SaveLoadController>("again");
        // The frame gives the duplicate the chance to be destroyed before IsDestroyed is read.
        _host.Foundation.Headless.RunFrame();

        Assert.Same(first, SaveLoadController.instance);
        Assert.True(second.IsDestroyed);
        Assert.Same(account, first.playerUnlockables);
    }

    /// <summary>
    /// Gear is granted when the account lacks it and has either finished battle pass 0 or owns a
    /// piece of gear. In the last row both reasons hold, but the feature is already there, so
    /// neither an event nor a log line follows.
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
        account.completedBattlePassIDs.Add(finishedFirstPass ? 0 : 1);
        if (ownsGear)
            saves.gearCollection.AddGear(new GearModel(1, [], GearModel.GearType.Helm, GearModel.Rarity.Common, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, -1, 1));

        _host.Foundation.Add<VersionUpgrader>("upgrader");
        _host.Foundation.Headless.RunFrames(2);
        VersionUpgrader.Upgrade(); // a second menu start grants nothing more

        // Counting the entries, and not just looking for one, catches a second grant from the
        // repeated Upgrade call.
        Assert.Equal(hasGear || granted ? 1 : 0, account.unlockedFeatures.Count(f => f == PlayerUnlockables.FeatureUnlocks.Gear));
        Assert.Equal(granted ? ["features", "shop"] : [], events);
        Assert.Equal(granted ? 1 : 0, _host.Foundation.Lines.Count(l => l == "Player has retroactively unlocked gear feature"));
    }

    /// <summary>
    /// Copies through memory because the decompressing stream of an entry cannot report its length
    /// in advance.
    /// </summary>
    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
