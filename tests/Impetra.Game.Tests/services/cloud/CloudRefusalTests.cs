using Impetra.Engine.Cloud;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Services;
using Answer = Impetra.Game.Tests.Cloud.RefusingProxy.Answer;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// A device playing through a proxy in front of the real Apache WebDAV server, which starts refusing after the first
/// synchronisation: each refusal that keeps the progress off the store is told on screen in its own words, with a way
/// on, at the main menu and in battle; replies that are too large, too deep or sent elsewhere end in time.
/// </summary>
[Collection(WebDavCollection.Name)]
public sealed class CloudRefusalTests(WebDavServer server) : IDisposable
{
    private static readonly DateTime Now = new(2025, 10, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(3);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-refusal-").FullName;
    private readonly RefusingProxy _proxy = new(server);
    private CloudDevice? _device;

    public void Dispose()
    {
        _device?.Dispose();
        _proxy.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private Uri? _folder;

    private CloudDevice Start()
    {
        _folder = server.NewFolder();
        var store = new WebDavCloudStore(_proxy.Address(_folder), WebDavServer.User, server.Password, TimeSpan.FromSeconds(30));
        _device = new CloudDevice(Directory.CreateDirectory(Path.Combine(_root, "device")).FullName, store, Now, Deadline).Start();
        _device.Settle();
        return _device;
    }

    // One synchronisation of the service, as the controller's queued request would start it, heard to its end.
    private static bool Synchronize(CloudDevice device)
    {
        var done = false;
        bool? success = null;
        device.Service.Synchronize(ok =>
        {
            done = true;
            success = ok;
        });
        Assert.True(device.RunUntil(() => done, 400), "the synchronisation never ended");
        device.Headless.RunFrames(2);
        return success!.Value;
    }

    private static void EnterBattle(CloudDevice device)
    {
        device.Saves.levelProgress.tutorialComplete = true;
        Constants.rnd = new Random(5);
        device.Game.Scenes.Load(BattleScene.Name);
        Assert.True(device.RunUntil(() => device.Game.Scenes.ActiveScene == BattleScene.Name, 200));
        device.Headless.RunSeconds(1f);
    }

    public static TheoryData<string, Answer, int, int, string, bool> Refusals => new()
    {
        // method, answer, status, synchronisations it takes, the words on screen, whether the whole synchronisation fails
        { "PUT", Answer.Status, 507, 1, "The cloud store is full", false },
        { "*", Answer.Status, 401, 1, "refused the user name or password", true },
        { "PUT", Answer.Status, 403, 1, "forbids this account", true },
        { "PUT", Answer.Status, 423, CloudKeyValueService.RefusalsBeforeTold, "Another device holds your cloud save", false },
        { "PUT", Answer.Status, 412, CloudKeyValueService.RefusalsBeforeTold, "refuses every write", false },
        { "*", Answer.Hang, 0, 1, "answers too slowly", true },
        { "PROPFIND", Answer.NestedListing, 0, 1, "sent a reply the game cannot take", true },
        { "PROPFIND", Answer.HugeBody, 0, 1, "sent a reply the game cannot take", true },
        { "PUT", Answer.RedirectElsewhere, 0, 1, "sent a reply the game cannot take", true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_is_told_at_the_menu_in_its_own_words_with_a_way_on(string method, Answer answer, int status, int syncs, string words, bool fails)
    {
        var device = Start();
        _proxy.Set(method, answer, status);
        for (var i = 0; i < syncs; i++)
        {
            device.Saves.playerUnlockables.numGems = 500 + i;
            device.Cloud.UploadAllData();
            var started = DateTime.UtcNow;
            Assert.Equal(!fails, Synchronize(device));
            // Every refusal, the hanging server included, ends within the deadline of one synchronisation.
            Assert.True(DateTime.UtcNow - started < Deadline + TimeSpan.FromSeconds(5), "the synchronisation ran past its deadline");
        }
        Assert.True(device.RunUntil(() => device.Texts().Any(t => t.Contains(words)), 60), string.Join(" | ", device.Texts()));
        // A listing refused comes after the writes, which went through; every other refusal leaves them waiting.
        Assert.True(method == "PROPFIND" || device.Service.HasPendingWrites, "a refused write was counted as written");
        Assert.Contains(device.Host.Log, l => l.kind == Engine.LogKind.Warning && (l.text.Contains("Cloud save refused") || l.text.Contains("failed")));

        // The way on: play offline. The game says that cloud save is now off, and where it is turned on again.
        device.TapCaption(fails ? "Offline" : "Play offline");
        Assert.True(device.RunUntil(() => device.Game.Scenes.ActiveScene == Scenes.MainMenu && device.Texts().Any(t => t.Contains("Cloud save is now off")), 600),
            string.Join(" | ", device.Texts()));
        Assert.Contains(device.Texts(), t => t.Contains("settings menu (Cloud save)"));
        Assert.Equal(0, device.Game.Preferences.GetInt(CloudSaveController.CloudSavePreference, 1));
        Assert.Equal(500 + syncs - 1, device.Saves.playerUnlockables.numGems);
    }

    [Theory]
    [InlineData(507, "The cloud store is full")]
    [InlineData(401, "refused the user name or password")]
    public void A_refusal_met_in_battle_is_told_there(int status, string words)
    {
        var device = Start();
        EnterBattle(device);
        _proxy.Set(status == 401 ? "*" : "PUT", Answer.Status, status);
        device.Saves.playerUnlockables.numGems = 900;
        device.Cloud.UploadAllData();
        Synchronize(device);
        Assert.True(device.RunUntil(() => device.Texts().Any(t => t.Contains(words)), 60), string.Join(" | ", device.Texts()));
        Assert.Equal(BattleScene.Name, device.Game.Scenes.ActiveScene);
        if (status != 507) return;
        // Told once: the next refusal of the same kind adds no second dialog over the battle.
        device.TapCaption("Ok");
        device.Headless.RunFrames(2);
        Synchronize(device);
        Assert.DoesNotContain(device.Texts(), t => t.Contains(words));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_value_or_the_whole_folder_removed_on_the_server_is_written_again_and_the_player_hears_nothing_is_lost(bool wholeFolder)
    {
        var device = Start();
        var folder = Path.Combine(server.Root, "dav", _folder!.AbsolutePath.Trim('/'));
        var path = Path.Combine(folder, CloudSaveController.CloudSaveKeys.PlayerUnlockables);
        Assert.True(File.Exists(path));
        if (wholeFolder) Directory.Delete(folder, recursive: true);
        else File.Delete(path);

        Assert.True(Synchronize(device));
        Assert.True(File.Exists(path), "the removed value was not written again");
        if (wholeFolder) Assert.True(File.Exists(Path.Combine(folder, CloudSaveController.CloudSaveKeys.GearCollection)), "the folder was not filled again");
        Assert.True(device.RunUntil(() => device.Texts().Any(t => t.Contains("it was written again")), 60), string.Join(" | ", device.Texts()));
    }

    [Fact]
    public void A_slow_store_at_start_lets_the_player_into_the_game_offline_from_the_loading_gate()
    {
        _proxy.Set("*", Answer.Hang);
        var store = new WebDavCloudStore(_proxy.Address(server.NewFolder()), WebDavServer.User, server.Password, TimeSpan.FromSeconds(30));
        _device = new CloudDevice(Directory.CreateDirectory(Path.Combine(_root, "device")).FullName, store, Now, Deadline);
        _device.Game.MakeCurrent();
        _device.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(_device.RunUntil(() => _device.Texts().Any(t => t.Contains("answers too slowly")), 600), string.Join(" | ", _device.Texts()));
        _device.TapCaption("Offline");
        Assert.True(_device.RunUntil(() => _device.Game.Scenes.ActiveScene == Scenes.MainMenu, 600), string.Join(" | ", _device.Texts()));
        Assert.Equal(0, _device.Game.Preferences.GetInt(CloudSaveController.CloudSavePreference, 1));
    }
}
