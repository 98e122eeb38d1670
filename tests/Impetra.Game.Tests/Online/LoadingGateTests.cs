/*
 * Drives whole game sessions from the loading scene to the main menu and checks what the gate let
 * through, from the log, the texts on screen and the saved preferences. A test usually starts a
 * LoopbackHttpServer, builds an OnlineGame pointing at it, sets the served document and only then
 * calls OpenMenu. The game comes before the document because the live event is enciphered with
 * that game's own settings. Games and servers are kept in _owned and closed before the temporary
 * folder is deleted. A few tests check event dates and score limits without opening a game.
 */
using System.Text.Json;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;
using Impetra.Game.Services;

namespace Impetra.Game.Tests.Online;

/// <summary>
/// The loading gate with the remote settings and the live event they carry, served by a loopback server; and the
/// gate's ways to the main menu when there is no address, no server, or the event is not to be trusted.
/// </summary>
public sealed class LoadingGateTests : IDisposable
{
    /// <summary>
    /// Noon lies inside the 10 to 14 o'clock event the tests serve, with exactly two hours left on
    /// the countdown.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder and
    /// no cached settings leak from one to the next.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("impetra-gate-").FullName;
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // The latest created goes first, and all are closed before the folder they write to is
        // deleted. Reverse is called through Enumerable because the list's own Reverse works in
        // place and returns nothing. Some tests have already disposed a game or server by now, so
        // a second Dispose must do no harm.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The online object carries the addresses as remoteSettings and releaseManifest; null means
    /// the session has none. Two games with the same folder name share their data, which is how a
    /// test plays a second start after a first.
    /// </summary>
    private OnlineGame Game(object? online, string folder = "data")
    {
        var game = new OnlineGame(Path.Combine(_root, folder), Start, online);
        _owned.Add(game);
        return game;
    }

    private LoopbackHttpServer Server()
    {
        var server = new LoopbackHttpServer();
        _owned.Add(server);
        return server;
    }

    /// <summary>
    /// Both hours fall on the day of Start, so 10 and 14 make an event that is running at noon.
    /// Each modifier is a kind number with its parameters as text, even when they are numbers.
    /// </summary>
    private static string EventJson(string message, int startHour, int endHour, params (int kind, string[] parms)[] mods) => JsonSerializer.Serialize(new
    {
        jsonStartTime = new { year = 2026, month = 3, day = 10, hour = startHour },
        jsonEndTime = new { year = 2026, month = 3, day = 10, hour = endHour },
        eventMessage = message,
        eventMods = mods.Select(m => new { modType = m.kind, parms = m.parms }),
    });

    /// <summary>
    /// The key material comes from the game's own assets, so the game must exist before its event
    /// can be enciphered.
    /// </summary>
    private static string Enciphered(OnlineGame game, string json) => StringEncryptor.FromSettings(game.Game.Assets).encryptString(json);

    /// <summary>
    /// The live event travels as one string inside the settings document, so the outer JSON can
    /// parse while the event in it cannot be read.
    /// </summary>
    private static string Settings(string liveEvent) => JsonSerializer.Serialize(new { liveEvent, assignmentId = "a-1" });

    /// <summary>
    /// Judges by the log which source the settings came from. The remote line is matched by its
    /// beginning, the other two as whole lines; null means that none was logged, which fails a
    /// comparison with any origin.
    /// </summary>
    private static RemoteConfig.ConfigOrigin? OriginSeen(OnlineGame game) =>
        game.Host.Lines.Any(l => l.StartsWith("New settings loaded this session; ", StringComparison.Ordinal)) ? RemoteConfig.ConfigOrigin.Remote
        : game.Host.Lines.Contains("No settings loaded this session; using cached values from a previous session.") ? RemoteConfig.ConfigOrigin.Cached
        : game.Host.Lines.Contains("No settings loaded this session; using default values.") ? RemoteConfig.ConfigOrigin.Default
        : null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_address_or_with_one_that_refuses_the_menu_opens_within_the_gates_wait_with_default_values(bool refusingAddress)
    {
        // FreePort takes a port and gives it back at once, so connections to these addresses are
        // refused rather than left to time out.
        var game = Game(refusingAddress
            ? new { remoteSettings = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/settings", releaseManifest = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/release" }
            : null);

        Assert.True(game.OpenMenu(), string.Join("\n", game.Host.Lines.TakeLast(15)));
        Assert.Equal(RemoteConfig.ConfigOrigin.Default, OriginSeen(game));
        Assert.Contains("All parts loaded, loading game.", game.Host.Lines);
        Assert.DoesNotContain(CloudSyncWaiter.FailTitle, game.Texts());
        Assert.False(LiveEventController.instance!.liveEventModel.eventHappening);
        // The failed update check is logged only when a manifest address was set; without one
        // there is nothing to check.
        Assert.Equal(refusingAddress, game.Host.Lines.Contains("Unable to check for update"));
    }

    /// <summary>
    /// 2024 is a leap year and 2026 is not, so 29 February exists only in the first. Hour 24 is
    /// past 23, and year 10000 is past the last year a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 10, 14, true)]
    [InlineData(2024, 2, 29, 0, true)]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(2026, 2, 29, 1, false)]
    [InlineData(2026, 13, 1, 1, false)]
    [InlineData(2026, 1, 1, 24, false)]
    [InlineData(10000, 1, 1, 0, false)]
    public void An_event_date_that_does_not_exist_is_the_earliest_date(int year, int month, int day, int hour, bool exists)
    {
        // The DateTime constructor throws for a date that does not exist, so it runs only for the
        // rows marked as existing.
        var expected = exists ? new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Utc) : DateTime.MinValue;
        Assert.Equal(expected, new LiveEventModel.JsonDate(year, month, day, hour).ToUtc());
    }

    [Fact]
    public void The_menu_of_a_session_without_an_event_throws_nothing_frame_after_frame()
    {
        var game = Game(null);
        Assert.True(game.OpenMenu());
        LiveEventController.instance!.liveEventModel.ZeroDates();
        // The banner asks for the event's dates every frame; an exception thrown and caught there costs every frame.
        var thread = Environment.CurrentManagedThreadId;
        var thrown = new List<string>();
        // The event fires for each exception in the process as it is thrown, even one that is
        // caught later, and on the thread that throws it. Tests and background work on other
        // threads would add their own, so only this thread counts.
        void Seen(object? _, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message);
        }
        AppDomain.CurrentDomain.FirstChanceException += Seen;
        try
        {
            game.Headless.RunFrames(30);
        }
        finally
        {
            // The handler hangs on the whole process, so it must come off even if a frame throws;
            // otherwise it would go on collecting during later tests.
            AppDomain.CurrentDomain.FirstChanceException -= Seen;
        }
        Assert.Empty(thrown);
        Assert.DoesNotContain("Double Gems Event!", game.Texts());
    }

    [Fact]
    public void A_served_event_shows_its_banner_counts_down_to_zero_multiplies_the_score_and_is_kept_for_a_start_without_the_server()
    {
        var server = Server();
        var game = Game(new { remoteSettings = server.Address("settings") });
        // Kind 12 is the gem multiplier. It is served twice, by 2 and by 1.5, to show that several
        // multipliers are applied one after the other.
        server.Set("settings", Settings(Enciphered(game, EventJson("Triple Gems!", 10, 14, (12, ["2"]), (12, ["1.5"])))));

        Assert.True(game.OpenMenu(), string.Join("\n", game.Host.Lines.TakeLast(15)));
        Assert.Equal(RemoteConfig.ConfigOrigin.Remote, OriginSeen(game));
        game.Headless.RunFrame();
        Assert.Contains("Triple Gems!", game.Texts());
        Assert.Contains("Ends in 02:00:00", game.Texts());

        // Two gem multipliers in turn: 101 -> 202 -> 303.
        var context = RunContext.current!;
        Assert.Equal(2, context.RunningLiveEventMods.Count);
        // The level is lost, which turns a score of 303 into 101 before any multiplier; the last
        // Compute below shows that bare 101.
        var progress = new LevelProgress(0, 1, 1, true, true) { levelListIndex = 0, gameWon = false };
        Assert.Equal(303, FinalScore.Compute(progress, new PlayerStats(), 303, [], context.RunningLiveEventMods));

        // At the last moment the countdown stands at zero; a second later the event is over.
        game.Now = new DateTime(2026, 3, 10, 14, 0, 0, DateTimeKind.Utc);
        game.Headless.RunFrame();
        Assert.Contains("Ends in 00:00:00", game.Texts());
        game.Now = game.Now.AddSeconds(1);
        game.Headless.RunFrame();
        Assert.DoesNotContain("Triple Gems!", game.Texts());
        // The same context object is asked again: its modifiers follow the clock and are not fixed
        // when the session starts.
        Assert.Empty(context.RunningLiveEventMods);
        Assert.Equal(101, FinalScore.Compute(progress, new PlayerStats(), 303, [], context.RunningLiveEventMods));

        // The next start cannot reach the server: the kept copy stands in.
        game.Dispose();
        server.Dispose();
        // Address still works on a disposed server because the port number is kept, but nothing
        // listens there any more. The folder is the default one again, so the cached settings are
        // found.
        var again = Game(new { remoteSettings = server.Address("settings") });
        again.Now = Start;
        Assert.True(again.OpenMenu());
        Assert.Equal(RemoteConfig.ConfigOrigin.Cached, OriginSeen(again));
        again.Headless.RunFrame();
        Assert.Contains("Triple Gems!", again.Texts());
    }

    [Theory]
    // a multiplier out of range, not finite, or no number
    [InlineData("{\"multiplier\": \"11\"}", 1)]
    [InlineData("{\"multiplier\": \"0\"}", 1)]
    [InlineData("{\"multiplier\": \"NaN\"}", 1)]
    [InlineData("{\"multiplier\": \"Infinity\"}", 1)]
    [InlineData("{\"multiplier\": \"lots\"}", 1)]
    // a kind the game does not know, and one without an object
    [InlineData("{\"kind\": 99}", 1)]
    [InlineData("{\"kind\": 5}", 1)]
    // an entry that is not an object
    [InlineData("{\"malformed\": true}", 1)]
    public void An_entry_that_cannot_be_trusted_is_logged_and_skipped_and_the_others_are_kept(string bad, int kept)
    {
        var server = Server();
        var game = Game(new { remoteSettings = server.Address("settings") });
        using var doc = JsonDocument.Parse(bad);
        var root = doc.RootElement;
        // The shape of the inline JSON picks the bad entry: a multiplier becomes kind 12 with that
        // text, a kind becomes an entry with parameter "2", and anything else a bare string where
        // an object belongs. The variable is typed object because the three have no closer common
        // type.
        object badEntry = root.TryGetProperty("multiplier", out var m) ? new { modType = 12, parms = new[] { m.GetString() } }
            : root.TryGetProperty("kind", out var k) ? new { modType = k.GetInt32(), parms = new[] { "2" } }
            : "not an entry";
        // The bad entry stands before the good one, so keeping the good one shows that reading
        // goes on after a skip.
        var json = JsonSerializer.Serialize(new
        {
            jsonStartTime = new { year = 2026, month = 3, day = 10, hour = 10 },
            jsonEndTime = new { year = 2026, month = 3, day = 10, hour = 14 },
            eventMessage = "Gem rush",
            eventMods = new object[] { badEntry, new { modType = 12, parms = new[] { "2" } } },
        });
        server.Set("settings", Settings(Enciphered(game, json)));

        Assert.True(game.OpenMenu(), string.Join("\n", game.Host.Lines.TakeLast(15)));
        Assert.Contains(game.Host.Lines, l => l.Contains("skipped", StringComparison.Ordinal));
        var mods = RunContext.current!.RunningLiveEventMods;
        Assert.Equal(kept, mods.Count);
        // The survivor must be the sound entry: a multiplier of 2, not a bad value mended into
        // range.
        Assert.Equal(2f, Assert.IsType<GemMultiplierGameMod>(mods[0]).multiplier);
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("not cipher text")]
    [InlineData("plain json")]
    public void A_tampered_event_changes_nothing_is_logged_and_still_lets_the_gate_through(string how)
    {
        var server = Server();
        var game = Game(new { remoteSettings = server.Address("settings") });
        var cipher = Enciphered(game, EventJson("Gem rush", 10, 14, (12, ["2"])));
        var bytes = Convert.FromBase64String(cipher);
        // Flipping a bit of the first block garbles the JSON text's first bytes after deciphering.
        bytes[20] ^= 0x5A;
        // Three ways to fail: altered cipher bytes, text that is not Base64 because % is outside
        // its alphabet, and a valid event sent without enciphering. The last would show its banner
        // if the game accepted plain text.
        var value = how switch
        {
            "tampered" => Convert.ToBase64String(bytes),
            "not cipher text" => "%%%",
            _ => EventJson("Gem rush", 10, 14, (12, ["2"])),
        };
        server.Set("settings", Settings(value));

        // A bad event must not hold up the gate: the menu still opens, only without the event.
        Assert.True(game.OpenMenu(), string.Join("\n", game.Host.Lines.TakeLast(15)));
        Assert.Contains("Failed to decrypt remote config.", game.Host.Lines);
        Assert.False(LiveEventController.instance!.liveEventModel.eventHappening);
        Assert.Empty(RunContext.current!.RunningLiveEventMods);
        game.Headless.RunFrame();
        Assert.DoesNotContain("Gem rush", game.Texts());
    }

    [Fact]
    public void A_score_multiplied_past_the_largest_score_stays_at_the_largest()
    {
        var progress = new LevelProgress(0, 1, 1, true, true) { levelListIndex = 0 };
        var mods = new List<IGameModObject> { new GemMultiplierGameMod(10f), new GemMultiplierGameMod(10f) };
        // The largest int times 1.5, 10 and 10 is far outside the range of int, so the result has
        // to be held at int.MaxValue instead of wrapping to a negative score.
        Assert.Equal(int.MaxValue, FinalScore.Compute(progress, new PlayerStats(), int.MaxValue, [GameMod.Mods.OneAndHalfMultiplier], mods));
        Assert.Equal(int.MaxValue, FinalScore.ScaledGold(int.MaxValue, [GameMod.Mods.OneAndHalfMultiplier]));
    }

    [Fact]
    public void A_newer_release_in_the_manifest_is_told_on_the_menu_and_nothing_is_fetched_but_the_manifest()
    {
        var server = Server();
        // Only the manifest has an address here, so a settings request cannot add to the server's
        // count.
        var game = Game(new { releaseManifest = server.Address("release") });
        server.Set("release", JsonSerializer.Serialize(new { version = "99.1.0", address = "https://example.org/impetra/releases" }));

        Assert.True(game.OpenMenu());
        game.Headless.RunFrame();
        Assert.Contains("Version 99.1.0 is available at https://example.org/impetra/releases", game.Texts());
        // The server counts a request before it looks up the path, so even one answered with 404
        // would make this 2.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void With_the_cloud_on_the_menu_waits_for_the_first_synchronisation_whichever_part_comes_first()
    {
        // The store's folder is separate from the game's own data folder, as a real cloud would
        // be.
        var store = new Impetra.Engine.Cloud.FolderCloudStore(Directory.CreateDirectory(Path.Combine(_root, "synced")).FullName);
        // Built directly because Game() takes no cloud store, so it has to be added to _owned by
        // hand.
        var game = new OnlineGame(Path.Combine(_root, "cloud"), Start, null, store);
        _owned.Add(game);

        Assert.True(game.OpenMenu(), string.Join("\n", game.Host.Lines.TakeLast(15)));
        Assert.True(CloudSaveController.instance!.initialized);
        var lines = game.Host.Lines.ToList();
        Assert.True(lines.FindIndex(l => l.Contains("Synch success", StringComparison.Ordinal)) < lines.IndexOf("All parts loaded, loading game."));
        // With no online addresses the settings part finishes without a server, so the gate has to
        // wait for the cloud alone.
        Assert.Contains(lines, l => l.StartsWith("No settings loaded this session", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_cloud_offers_the_offline_dialog_whose_offline_choice_opens_the_menu()
    {
        var store = new Impetra.Engine.Cloud.WebDavCloudStore(new Uri($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/dav/"), null, null, TimeSpan.FromSeconds(5));
        var game = new OnlineGame(Path.Combine(_root, "offline"), Start, null, store);
        _owned.Add(game);
        // The loading scene is loaded by hand instead of through OpenMenu, because the test has to
        // stop at the dialog before the menu.
        game.Game.MakeCurrent();
        game.Game.Scenes.Load(Scenes.LoadingScene);

        // Waiting for either outcome ends the wait at once if the game slips through to the menu,
        // and the scene check that follows then fails.
        Assert.True(game.RunUntil(() => game.Texts().Contains("Offline Mode") || game.Game.Scenes.ActiveScene == Scenes.MainMenu, OnlineGame.GateFrames));
        Assert.Equal(Scenes.LoadingScene, game.Game.Scenes.ActiveScene);
        game.Headless.RunFrame();
        game.TapCaption("Offline");
        Assert.True(game.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, OnlineGame.GateFrames),
            string.Join("|", game.Texts()) + "\n" + string.Join("\n", game.Host.Lines.TakeLast(25)));
        // The fallback is 1, so a preference that was never written reads as on; 0 proves that the
        // choice was stored.
        Assert.Equal(0, game.Game.Preferences.GetInt(CloudSaveController.CloudSavePreference, 1));
    }

    [Fact]
    public void The_gates_own_failure_offers_playing_offline_and_says_that_cloud_save_is_now_off()
    {
        var store = new Impetra.Engine.Cloud.WebDavCloudStore(new Uri($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/dav/"), null, null, TimeSpan.FromSeconds(5));
        var game = new OnlineGame(Path.Combine(_root, "gate"), Start, null, store);
        _owned.Add(game);
        game.Game.MakeCurrent();
        game.Game.Scenes.Load(Scenes.LoadingScene);

        // No dialog is answered, so the gate's own wait runs out. The 40 extra frames leave room
        // for its message to appear after that.
        Assert.True(game.RunUntil(() => game.Texts().Contains(CloudSyncWaiter.FailTitle), OnlineGame.GateFrames + 40), string.Join("|", game.Texts()));
        Assert.Contains(game.Texts(), t => t.Contains("cannot be reached"));
        game.TapCaption("Play offline");
        // Both must hold in the same frame: the menu is open and the notice is on it, so the
        // player learns that cloud save was switched off.
        Assert.True(game.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu && game.Texts().Any(t => t.Contains("Cloud save is now off")), OnlineGame.GateFrames),
            string.Join("|", game.Texts()));
        Assert.Equal(0, game.Game.Preferences.GetInt(CloudSaveController.CloudSavePreference, 1));
    }

    [Fact]
    public void A_document_whose_live_event_cannot_be_read_never_replaces_the_last_good_copy()
    {
        var server = Server();
        var game = Game(new { remoteSettings = server.Address("settings") });
        server.Set("settings", Settings(Enciphered(game, EventJson("Triple Gems!", 10, 14, (12, ["2"])))));
        Assert.True(game.OpenMenu());
        var cache = Path.Combine(game.DataPath, RemoteConfig.CacheFile);
        // Read after the menu has opened, when the good document has been stored; this text is the
        // yardstick for the second session.
        var good = File.ReadAllText(cache);
        game.Dispose();

        // The next document parses, but its live event is no cipher text.
        server.Set("settings", Settings("%%%"));
        // The same default folder is used, so this session starts with the good copy on disk and
        // could overwrite it.
        var again = Game(new { remoteSettings = server.Address("settings") });
        Assert.True(again.OpenMenu());
        Assert.Contains("Failed to decrypt remote config.", again.Host.Lines);
        // The whole text is compared, so even a partly updated cache would fail.
        Assert.Equal(good, File.ReadAllText(cache));
        Assert.Contains(again.Host.Log, l => l.kind == Engine.LogKind.Warning && l.text.Contains("last good copy is kept"));
    }
}
