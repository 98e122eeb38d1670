using System.IO.Compression;
using System.Text;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Presentation;
using Impetra.Game.Services;
using Impetra.Game.Tests.EndToEnd;
using SixLabors.ImageSharp.PixelFormats;

namespace Impetra.Game.Tests.Services;

/// <summary>
/// The bug-report form of the main menu's settings, filled in and sent by taps and typing, against a card board on
/// this machine: what arrives on which card, a slow board, a board that answers errors, no board at all, and the
/// crash capture that must never report itself. The headless screen's frames are painted in two colours, top and
/// bottom, so a screenshot shows whether it is the frame, the right way up.
/// </summary>
public sealed class BugReportTests : IDisposable
{
    private static readonly Rgba32 Top = new(200, 40, 40, 255);
    private static readonly Rgba32 Bottom = new(30, 60, 210, 255);

    private readonly LoopbackBoard _board = new();
    private readonly BattleSceneGame _game = new(1);

    public void Dispose()
    {
        _game.Dispose();
        _board.Dispose();
    }

    private string DataPath => _game.Game.App.DataPath;

    private BugReporter Reporter => _game.Find<BugReporter>()!;

    private TrelloSend Sender => _game.Find<TrelloSend>()!;

    private void OpenMenu(float? timeout = 5f)
    {
        if (timeout is { } t) _board.WriteSettings(DataPath, t);
        _game.Headless.Backend.FramePainter = (_, width, height, rgba) =>
        {
            var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(rgba);
            pixels[..(width * (height / 2))].Fill(Top);
            pixels[(width * (height / 2))..(width * height)].Fill(Bottom);
        };
        _game.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(_game.Headless.RunUntil(() => _game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        _game.Headless.RunFrames(2);
    }

    /// <summary>Settings, "Report a bug", the title and text typed into the form, then Send.</summary>
    private void FillAndSend(string title, string text, bool keepOnDevice = false)
    {
        var h = _game.Headless;
        h.TapNow(_game.UIRect(SettingsPanel.ButtonName));
        h.TapNow(_game.UIRect(global::Impetra.Game.Presentation.BattleMenu.ReportBugName));
        Assert.True(_game.Shown(BugReporterView.PanelName));
        h.TapNow(_game.UIRect(BugReporterView.TitleName));
        h.Type(title);
        h.RunFrames(1);
        h.TapNow(_game.UIRect(BugReporterView.DescriptionName));
        // A new line is the Enter key, as on a keyboard.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0) h.PressKey(Key.Enter);
            h.Type(lines[i]);
            h.RunFrames(i > 0 ? 3 : 1);
        }
        Assert.Equal(text, _game.Find<BugReporterView>()!.description!.Text);
        if (keepOnDevice) h.TapNow(_game.UIRect(BugReporterView.SaveLocallyName));
        h.TapNow(_game.UIRect(BugReporterView.SendName));
        Assert.False(_game.Shown(BugReporterView.PanelName));
    }

    /// <summary>Frames until the send has ended, each frame after the board's answer to the request under way.</summary>
    private void RunUntilSent()
    {
        Assert.True(_game.Headless.RunUntil(() =>
        {
            // The board's answer, not a sleep: the frame runs as soon as the request under way has ended.
            ((IAsyncResult?)Sender.InFlight)?.AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            return !Reporter.IsReporting;
        }, 600), "the send never ended");
    }

    private string[] LocalReports(string prefix) => Directory.GetFiles(DataPath, prefix.TrimStart('/') + "*.zip");

    [Fact]
    public void A_report_from_the_form_arrives_on_the_card_the_board_created_with_every_attachment()
    {
        OpenMenu();
        _board.TwinOnCreate = true;

        FillAndSend("Boss froze", "I parried and\nthe boss stood still");
        RunUntilSent();

        Assert.True(Sender.sendState == TrelloSend.SendState.Success, string.Join("\n", _game.Host.Lines.TakeLast(20)));
        var created = _board.Requests.Single(r => r.Method == "POST" && r.Path.TrimEnd('/') == "/1/cards");
        Assert.EndsWith(": Boss froze", created.Field("name"));
        Assert.Equal(_board.ListId, created.Field("idList"));
        Assert.Contains("###User Description\n```\nI parried and\nthe boss stood still\n```\n___", created.Field("desc"));
        Assert.Equal("null", created.Field("urlSource"));
        var first = created.File("fileSource");
        Assert.Equal("image/jpeg", first.ContentType);
        Assert.EndsWith(".jpg", first.FileName);
        AssertScreenshot(first.Bytes);

        // The twin made just ahead of it has the same name and text: nothing may go there.
        var cards = _board.Cards.Values.Where(c => c.Name == created.Field("name")).OrderBy(c => c.Id).ToList();
        Assert.Equal(2, cards.Count);
        Assert.Empty(cards[0].Attachments);
        Assert.Equal(3, cards[1].Attachments.Count);
        var attachmentRequests = _board.Requests.Where(r => r.Path.EndsWith("/attachments", StringComparison.Ordinal)).ToList();
        Assert.All(attachmentRequests, r => Assert.Equal($"/1/cards/{cards[1].Id}/attachments", r.Path));
        Assert.Equal(["application/zip", "text/plain"], attachmentRequests.Select(r => r.Field("mimeType")));
        Assert.Equal(["application/zip", "text/plain"], attachmentRequests.Select(r => r.File("file").ContentType));
        Assert.Equal(attachmentRequests.Select(r => r.File("file").FileName), attachmentRequests.Select(r => r.Field("name")));

        // The save files, written just before, zipped by their names.
        using var saves = new ZipArchive(new MemoryStream(cards[1].Attachments[1].Bytes));
        Assert.Contains(saves.Entries, e => e.Name == "playerUnlockables.gd");
        Assert.Contains("Trello card sent!", Encoding.UTF8.GetString(cards[1].Attachments[2].Bytes) + string.Join("\n", _game.Host.Lines));
        // The log names the paths it asked for, never the key or the token.
        Assert.DoesNotContain(_game.Host.Lines, l => l.Contains(LoopbackBoard.Token, StringComparison.Ordinal) || l.Contains(LoopbackBoard.Key, StringComparison.Ordinal));
        Assert.Contains("GET /1/members/me", _game.Host.Lines);
        Assert.Empty(LocalReports("/bugreport"));
    }

    [Fact]
    public void A_slow_board_meets_the_timeout_the_request_is_cancelled_and_no_card_appears_later()
    {
        OpenMenu(timeout: 0.5f);
        _board.Slow["/1/members"] = TimeSpan.FromSeconds(1.5);

        FillAndSend("Slow", "board");
        // No waiting on the board here: half a second of the game's real time passes in a few frames.
        Assert.True(_game.Headless.RunUntil(() => !Reporter.IsReporting, 60));

        Assert.Contains(TrelloSend.TimeoutTitle, DialogTexts());
        Assert.Contains("Trello card is still sending: end it", _game.Host.Lines);
        Assert.True(((IAsyncResult)Sender.InFlight!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5)), "the request in flight was not cancelled");
        _board.Quiet();
        _game.Headless.RunFrames(5);
        Assert.DoesNotContain(_board.Requests, r => r.Method == "POST");
        Assert.Empty(_board.Cards);
        Assert.Single(LocalReports("/bugreport"));
    }

    [Theory]
    [InlineData("/1/cards", "")]
    [InlineData("/1/boards", "")]
    // An id that is not one would steer the next request's path.
    [InlineData("", "../../1/cards/0000")]
    public void A_board_that_answers_errors_gives_the_failure_text_and_a_local_copy(string failingPath, string listId)
    {
        OpenMenu();
        if (failingPath.Length > 0) _board.Failing[failingPath] = 500;
        _board.ListIdAnswered = listId;

        FillAndSend("Broken", "board");
        RunUntilSent();

        Assert.Equal(TrelloSend.SendState.Error, Sender.sendState);
        Assert.Contains(TrelloSend.FailedTitle, DialogTexts());
        Assert.Contains(DialogTexts(), t => t.StartsWith(TrelloSend.FailedText, StringComparison.Ordinal));
        Assert.Single(LocalReports("/bugreport"));
        Assert.DoesNotContain(_board.Requests, r => r.Path.Contains("..", StringComparison.Ordinal) || r.Path.EndsWith("/attachments", StringComparison.Ordinal));
        // A failed send is the player's news, not a crash of the game.
        Assert.Null(Reporter.exceptionCard);
    }

    [Fact]
    public void Without_a_board_set_up_the_report_is_kept_locally_with_a_warning_and_nothing_is_sent()
    {
        OpenMenu(timeout: null);

        FillAndSend("Offline", "no board");
        _game.Headless.RunFrames(3);

        Assert.Empty(_board.Requests);
        Assert.Single(LocalReports("/bugreport"));
        Assert.Contains(TrelloSend.SavedTitle, DialogTexts());
        Assert.Contains(_game.Host.Log, l => l.kind == LogKind.Warning && l.text.Contains("The Trello API key or token are missing!", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Host.Log, l => l.kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_title_that_climbs_out_of_the_folder_gives_safe_entry_names()
    {
        OpenMenu();

        FillAndSend("../../x", "sneaky", keepOnDevice: true);
        _game.Headless.RunFrames(3);

        Assert.Empty(_board.Requests);
        using var zip = ZipFile.OpenRead(Assert.Single(LocalReports("/bugreport")));
        Assert.Equal(4, zip.Entries.Count);
        Assert.All(zip.Entries, e =>
        {
            Assert.DoesNotContain("..", e.FullName);
            Assert.DoesNotContain('/', e.FullName);
            Assert.DoesNotContain('\\', e.FullName);
            Assert.False(Path.IsPathRooted(e.FullName));
        });
        Assert.EndsWith("_x.txt", zip.Entries[0].FullName);
        // The switch is remembered for the next report.
        Assert.Equal(1, _game.Game.Preferences.GetInt(BugReporter.SaveBugsLocallyKey));
    }

    [Fact]
    public void An_error_raised_inside_the_reporter_makes_no_second_report()
    {
        OpenMenu();
        // The screen reader fails loudly while the crash card is being made.
        _game.Headless.Backend.FramePainter = (_, _, _, _) =>
        {
            EngineLog.Error("the screen could not be read");
            throw new IOException("no screen");
        };

        EngineLog.Exception(new InvalidOperationException("boom"));
        _game.Headless.RunFrames(3);

        Assert.NotNull(Reporter.exceptionCard);
        Assert.Equal(1, Reporter.CrashesOnCard);
        Assert.Equal("Game has crashed with Exception", Reporter.description);
        // The same failure again and again fills one card up to its bound, and no more.
        for (var i = 0; i < 6; i++)
        {
            EngineLog.Error("again " + i);
            _game.Headless.RunFrames(2);
        }
        Assert.Equal(BugReporter.MaxCrashesPerCard, Reporter.CrashesOnCard);

        _game.Game.SetFocus(false);
        RunUntilSent();
        _game.Game.SetFocus(true);

        Assert.Null(Reporter.exceptionCard);
        var card = Assert.Single(_board.Cards.Values);
        Assert.Equal("Desktop Exception", card.Name[(card.Name.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        // Each crash added its saves and its log: three crashes, no screenshots.
        Assert.Equal(2 * BugReporter.MaxCrashesPerCard, card.Attachments.Count);
    }

    [Fact]
    public void A_report_that_cannot_be_written_says_so_and_starts_no_crash_report()
    {
        OpenMenu();
        // A folder stands where the report's file would go.
        var stamp = DateTime.Now;
        foreach (var minute in new[] { stamp, stamp.AddMinutes(1) })
            Directory.CreateDirectory(Path.Combine(DataPath, "bugreport" + minute.ToString(BugReporter.LocalTimeFormat, System.Globalization.CultureInfo.InvariantCulture) + ".zip"));

        FillAndSend("No room", "disk", keepOnDevice: true);
        _game.Headless.RunFrames(3);

        Assert.Contains(TrelloSend.SaveFailedTitle, DialogTexts());
        Assert.Null(Reporter.exceptionCard);
        Assert.DoesNotContain(_game.Host.Log, l => l.kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_pause_menu_opens_the_form_over_itself_and_a_report_from_the_battle_is_kept()
    {
        _game.OpenBattle();
        var h = _game.Headless;
        // Once the level's title has gone and the corner button can be reached.
        Assert.True(h.RunUntil(() => _game.Find<global::Impetra.Game.Presentation.BattleMenu>()?.CanOpen == true, 900));
        h.TapNow(_game.UIRect(global::Impetra.Game.Presentation.BattleMenu.ButtonName));
        h.TapNow(_game.UIRect(global::Impetra.Game.Presentation.BattleMenu.ReportBugName));
        Assert.True(_game.Shown(BugReporterView.PanelName));

        h.TapNow(_game.UIRect(BugReporterView.SaveLocallyName));
        h.TapNow(_game.UIRect(BugReporterView.SendName));
        h.RunFrames(3);

        // The title left empty is the report's id; the menu is still open under it, the battle still held.
        using var zip = ZipFile.OpenRead(Assert.Single(LocalReports("/bugreport")));
        var summary = new StreamReader(zip.Entries[0].Open()).ReadToEnd();
        Assert.Matches(@"^name (\w+): \1\n", summary);
        Assert.Contains("\n###Other Information\nPlaytime: ", summary);
        Assert.True(_game.Find<global::Impetra.Game.Presentation.BattleMenu>()!.IsOpen);
    }

    [Fact]
    public void The_form_goes_round_its_boxes_by_Tab_shows_the_title_limit_and_takes_every_key_stroke()
    {
        OpenMenu();
        var h = _game.Headless;
        h.TapNow(_game.UIRect(SettingsPanel.ButtonName));
        h.TapNow(_game.UIRect(global::Impetra.Game.Presentation.BattleMenu.ReportBugName));
        var view = _game.Find<BugReporterView>()!;
        Assert.True(view.title!.IsFocused);
        void Run(Action script)
        {
            script();
            h.RunFrames(1);
        }
        void ShiftTab()
        {
            h.KeyDown(Key.LeftShift);
            h.QuickKey(Key.Tab);
            h.KeyUp(Key.LeftShift);
            h.RunFrames(3);
        }

        Run(() => h.Type("Boss"));
        Run(() => h.QuickKey(Key.Tab));
        Run(() => h.Type("froze"));
        ShiftTab();
        Run(() => h.Type(" again"));
        Run(() => h.QuickKey(Key.Tab));
        Run(() => h.QuickKey(Key.Tab));
        Run(() => h.Type("me@example.org"));
        // Round the end to the first box, and back from it to the last.
        Run(() => h.QuickKey(Key.Tab));
        Assert.True(view.title.IsFocused);
        ShiftTab();
        Assert.True(view.email!.IsFocused);
        Assert.Equal(("Boss again", "froze", "me@example.org"), (view.title.Text, view.description!.Text, view.email.Text));
        Assert.False(view.title.IsFocused || view.description.IsFocused);

        // Faster than the frames: what comes after a Tab goes to the next box, and a Shift struck just before a Tab
        // turns it back, while a capital typed after a Tab does not.
        static TypedStroke T(string text) => new(text, Key.None, false);
        static TypedStroke K(Key key, bool shift = false) => new("", key, shift);
        Run(() => h.TypeBurst(T("!"), K(Key.Tab, shift: true), T("?"), K(Key.Tab), K(Key.Tab), T("X")));
        Assert.Equal(("Boss againX", "froze?", "me@example.org!"), (view.title.Text, view.description.Text, view.email.Text));
        Run(() => h.TypeBurst(K(Key.Backspace), K(Key.Tab), T("A"), K(Key.Backspace), K(Key.Backspace)));
        Assert.Equal(("Boss again", "froze"), (view.title.Text, view.description.Text));
        Run(() => h.TypeBurst(K(Key.Tab, shift: true), K(Key.Tab, shift: true)));
        Assert.True(view.email.IsFocused);
        Run(() => h.TypeBurst(K(Key.Tab)));
        Assert.True(view.title.IsFocused);
        Run(() => h.TypeBurst(T("ze"), K(Key.Tab), T("froze"), K(Key.Tab, shift: true), K(Key.Backspace), K(Key.Backspace)));
        Assert.Equal(("Boss again", "frozefroze"), (view.title.Text, view.description.Text));

        // The title's limit shows as it is reached; what is typed beyond it is not taken.
        var count = _game.UIRect(BugReporterView.TitleName + BugReporterView.CountSuffix).GameObject.GetComponentInChildren<Label>()!;
        Assert.Equal("10/80", count.Text);
        h.TapNow(_game.UIRect(BugReporterView.TitleName));
        Run(() => h.Type(new string('x', 69)));
        Assert.Equal("79/80", count.Text);
        Run(() => h.Type("yz"));
        Assert.Equal(80, view.title.Text.Length);
        Assert.Equal(BugReporterView.FullText(80), count.Text);
        Assert.True(UIInspector.IsVisible(count.RectTransform));

        // Sixty BackSpace presses, three between each two frames, take sixty characters; a held key's repeats too.
        h.TapNow(_game.UIRect(BugReporterView.DescriptionName));
        Run(() => h.Type(new string('a', 50)));
        Assert.Equal(60, view.description.Text.Length);
        for (var i = 0; i < 20; i++) h.QuickKey(Key.Backspace, 3);
        h.RunFrames(20);
        Assert.Equal("", view.description.Text);
        Run(() => h.Type("abc"));
        h.KeyDown(Key.Backspace);
        h.RepeatKey(Key.Backspace);
        h.RepeatKey(Key.Backspace);
        h.KeyUp(Key.Backspace);
        h.RunFrames(4);
        Assert.Equal("", view.description.Text);
    }

    [Fact]
    public void Two_reports_kept_in_one_minute_are_two_files_each_with_its_own_screenshot()
    {
        OpenMenu();

        FillAndSend("First", "one", keepOnDevice: true);
        _game.Headless.RunFrames(3);
        // The switch stays on: the second report goes to the data folder too.
        FillAndSend("Second", "two");
        _game.Headless.RunFrames(3);

        var files = LocalReports("/bugreport").Order().ToList();
        Assert.Equal(2, files.Count);
        var titles = files.Select(f =>
        {
            using var zip = ZipFile.OpenRead(f);
            var jpg = zip.Entries.Single(e => e.Name.EndsWith(".jpg", StringComparison.Ordinal));
            using var bytes = new MemoryStream();
            jpg.Open().CopyTo(bytes);
            AssertScreenshot(bytes.ToArray());
            // The summary is named by the card: "id: title", its colon made safe.
            var name = zip.Entries[0].Name;
            return name[(name.IndexOf("_ ", StringComparison.Ordinal) + 2)..^".txt".Length];
        }).Order().ToList();
        Assert.Equal(["First", "Second"], titles);
    }

    [Fact]
    public void A_crash_report_waiting_when_the_game_quits_with_no_board_reachable_is_kept_in_the_data_folder()
    {
        // A board set up, but nothing answers at its address.
        File.WriteAllText(Path.Combine(DataPath, "settings.json"), System.Text.Json.JsonSerializer.Serialize(new
        {
            bugReports = new { api = "http://127.0.0.1:1", key = LoopbackBoard.Key, token = LoopbackBoard.Token, board = LoopbackBoard.BoardName, list = LoopbackBoard.ListName, timeout = 5 },
        }));
        OpenMenu(timeout: null);
        EngineLog.Exception(new InvalidOperationException("boom"));
        _game.Headless.RunFrames(3);
        Assert.NotNull(Reporter.exceptionCard);

        // As the window closes: the focus goes, then everything ends, with no frame between.
        _game.Game.SetFocus(false);
        _game.Game.Shutdown();

        using var zip = ZipFile.OpenRead(Assert.Single(LocalReports("/exceptionreport")));
        Assert.EndsWith("_ Desktop Exception.txt", zip.Entries[0].Name);
        Assert.Contains(zip.Entries, e => e.Name.EndsWith(".jpg", StringComparison.Ordinal));
        Assert.Contains(_game.Host.Lines, l => l.StartsWith("A bug report that could not be sent before the end was kept as exceptionreport", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(15, "0:00")]
    [InlineData(59.9, "0:00")]
    [InlineData(61, "0:01")]
    [InlineData(3599.7, "0:59")]
    [InlineData(3600, "1:00")]
    [InlineData(5430, "1:30")]
    [InlineData(36000 + 61, "10:01")]
    public void Play_time_is_hours_and_minutes(double seconds, string shown) =>
        Assert.Equal(shown, BugReporter.PlayTime(seconds));

    [Theory]
    [InlineData(0, "")]
    [InlineData(61, "Z")]
    [InlineData(62, "10")]
    [InlineData(3843, "ZZ")]
    public void Report_ids_are_base_62(long number, string id) => Assert.Equal(id, BugReporter.HashNumber(number));

    /// <summary>A JPG of the whole screen at the shot's size, the painted frame's two colours in their places.</summary>
    private void AssertScreenshot(byte[] jpg)
    {
        using var image = SixLabors.ImageSharp.Image.Load<Rgba32>(jpg);
        Assert.Equal(ScreenCapture.ShotSize(_game.Game.DesignWidth, _game.Game.DesignHeight), (image.Width, image.Height));
        static void Near(Rgba32 expected, Rgba32 actual) =>
            Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) < 40, $"{actual} is not {expected}");
        Near(Top, image[image.Width / 2, image.Height / 4]);
        Near(Bottom, image[image.Width / 2, image.Height * 3 / 4]);
    }

    private List<string> DialogTexts()
    {
        _game.Game.MakeCurrent();
        return Engine.UI.UISystem.Of(_game.Game).Canvases
            .SelectMany(c => c.GameObject.GetComponentsInChildren<UIBlock>())
            .Where(b => !b.IsDisposed)
            .SelectMany(b => b.GameObject.GetComponentsInChildren<Engine.UI.Label>())
            .Select(l => l.Text).ToList();
    }
}
