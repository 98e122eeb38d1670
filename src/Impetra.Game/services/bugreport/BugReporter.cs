using System.Collections;
using System.Text;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Services;

/// <summary>
/// Runs the bug-report form and the crash capture of its scene. A report is one card: its name and Markdown
/// description, a screenshot, the save files zipped and the log. The player's reports are sent (or kept in the data
/// folder when the player chose so); an error reaching the log makes a crash card that waits for the end of the run
/// or the loss of focus, and is kept in the data folder when the scene or the game ends before it went. What is
/// logged while a report is made or sent never makes another one.
/// </summary>
public sealed class BugReporter : Component
{
    public const string SaveBugsLocallyKey = "SaveBugsLocally";
    public const string alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const string LocalTimeFormat = "yyyy-dd-M--HH-mm";

    /// <summary>The most crashes one crash card gathers; later ones are left to the log alone.</summary>
    public const int MaxCrashesPerCard = 3;

    /// <summary>Seconds of real time a report waits for a drawn frame to take its screenshot from.</summary>
    public const float ScreenshotWait = 2f;

    /// <summary>The form's canvas: above the battle's menu, under the dialogs.</summary>
    public const int SortingOrder = 28;

    public bool saveLocally;
    public bool automaticallyCatchCrashes = true;
    public string title = "";
    public string description = "";
    public string email = "";
    public bool screenshot;
    public string bugId = "";
    public BugReporterView? view;
    public TrelloSend? trelloSend;
    public TrelloCard? exceptionCard;
    public byte[]? file;

    private int _crashesOnCard;
    private bool _reporting;
    private int _mainThread;
    private Coroutine? _delayedCrashSend;
    private readonly Action<string, string, LogKind> _onLog;

    public BugReporter() => _onLog = OnLogMessage;

    /// <summary>How many crashes the pending crash card holds.</summary>
    public int CrashesOnCard => _crashesOnCard;

    /// <summary>True while a report is being made or sent: entries logged then are not crashes of their own.</summary>
    public bool IsReporting => _reporting || trelloSend is { IsBusy: true };

    protected override void Awake()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        trelloSend ??= GetComponent<TrelloSend>();
        saveLocally = Host.Preferences.GetInt(SaveBugsLocallyKey, 0) == 1;
        if (view != null)
        {
            view.saveLocally?.SetIsOnWithoutNotify(saveLocally);
            view.OnSend.AddListener(SendBugReport);
            view.OnClose.AddListener(Hide);
        }
        Hide();
    }

    protected override void Start()
    {
        automaticallyCatchCrashes = AutoCatchCrashesToggle.IsOn(Host);
        EventManager.Required.Subscribe<NoEventArgs>(this, E.ShowBugReporter, _ => Display());
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.GameOver, _ => OnGameOver());
    }

    protected override void OnEnable() => Host.LogReceived += _onLog;

    protected override void OnDisable() => Host.LogReceived -= _onLog;

    protected override void OnDestroy()
    {
        // The scene or the game ends with a crash card still waiting for its moment: it is kept, never lost.
        if (exceptionCard == null) return;
        var card = exceptionCard;
        ClearExceptionCard();
        (trelloSend ?? throw new InvalidOperationException("The bug reporter has no TrelloSend beside it.")).KeepAtEnd(card, LocalName("/exceptionreport"));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && exceptionCard != null) SendExceptionCard();
    }

    private void OnGameOver()
    {
        if (exceptionCard == null || _delayedCrashSend != null) return;
        _delayedCrashSend = StartCoroutine(SendExceptionCardSoon());
    }

    private IEnumerator SendExceptionCardSoon()
    {
        yield return new WaitForSecondsRealtime(0.4f);
        _delayedCrashSend = null;
        SendExceptionCard();
    }

    public void Display()
    {
        // The crash switch may have changed in the settings since the scene started.
        automaticallyCatchCrashes = AutoCatchCrashesToggle.IsOn(Host);
        view?.Show(saveLocally);
    }

    public void Hide()
    {
        if (view?.saveLocally != null)
        {
            saveLocally = view.saveLocally.IsOn;
            Host.Preferences.SetInt(SaveBugsLocallyKey, saveLocally ? 1 : 0);
        }
        view?.Hide();
    }

    /// <summary>The form's send button.</summary>
    public void SendBugReport()
    {
        bugId = GenerateBugId();
        title = string.IsNullOrWhiteSpace(view?.title?.Text) ? bugId : view!.title!.Text.Trim();
        description = view?.description?.Text ?? "";
        screenshot = view?.screenshot?.IsOn ?? true;
        email = view?.email?.Text.Trim() ?? "";
        saveLocally = view?.saveLocally?.IsOn ?? saveLocally;
        Hide();
        StartCoroutine(DemoSendCard_Internal(crash: false));
    }

    private void OnLogMessage(string message, string stackTrace, LogKind kind)
    {
        if (!automaticallyCatchCrashes || kind is LogKind.Log or LogKind.Warning) return;
        // Entries from other threads, or logged while a report is made or sent, are never reports of their own.
        if (Environment.CurrentManagedThreadId != _mainThread || IsReporting || !Enabled || IsDestroyed) return;
        if (exceptionCard != null && _crashesOnCard >= MaxCrashesPerCard) return;
        bugId = GenerateBugId();
        title = DeviceInfo.For(Host).Model + " " + kind;
        description = "Game has crashed with " + kind;
        screenshot = true;
        StartCoroutine(DemoSendCard_Internal(crash: true));
    }

    /// <summary>Makes the card of one report across frames (the screenshot is read at the end of a frame).</summary>
    private IEnumerator DemoSendCard_Internal(bool crash)
    {
        _reporting = true;
        try
        {
            Thread.CurrentThread.CurrentCulture = CultureInfo.InvariantCulture;
            var card = crash && exceptionCard != null ? exceptionCard : NewCard();
            if (screenshot)
            {
                // The next frame drawn, which no longer shows the form; a host that draws none lets the report go without.
                var capture = ScreenCapture.For(Host);
                var ticket = capture.Request();
                var asked = Host.Clock.RealtimeSinceStartup;
                byte[]? shot;
                while ((shot = capture.TryTake(ticket)) == null && Host.Clock.RealtimeSinceStartup - asked < ScreenshotWait) yield return null;
                file = shot is { Length: > 0 } ? shot : null;
                if (file != null) card.attachments.Add(new Attachments(file, DateTime.UtcNow.ToString(LocalTimeFormat, CultureInfo.InvariantCulture) + ".jpg"));
                else EngineLog.Warning("The bug report goes without its screenshot: no frame could be read.");
            }
            if (GenerateSaveStateInfo() is { } saves) card.attachments.Add(saves);
            card.attachments.Add(new Attachments(LogFile(), DateTime.UtcNow.ToString(LocalTimeFormat, CultureInfo.InvariantCulture) + ".txt"));
            if (crash)
            {
                exceptionCard = card;
                _crashesOnCard++;
                yield break;
            }
            if (saveLocally)
            {
                trelloSend?.SaveLocally(card, LocalName("/bugreport"));
                if (exceptionCard != null) trelloSend?.SaveLocally(exceptionCard, LocalName("/exceptionreport"));
            }
            else
            {
                trelloSend?.SendNewCard(card, LocalName("/bugreport"), tellPlayer: true);
                if (exceptionCard != null) trelloSend?.SendNewCard(exceptionCard, LocalName("/exceptionreport"), tellPlayer: false);
            }
            ClearExceptionCard();
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>Sends or keeps the pending crash card; nothing when none is pending.</summary>
    public void SendExceptionCard()
    {
        if (exceptionCard == null) return;
        var card = exceptionCard;
        ClearExceptionCard();
        var path = LocalName("/exceptionreport");
        _reporting = true;
        try
        {
            if (saveLocally) trelloSend?.SaveLocally(card, path);
            else trelloSend?.SendNewCard(card, path, tellPlayer: false);
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>The name a report is kept under: the prefix and the local minute (the writer makes it unique).</summary>
    private static string LocalName(string prefix) => prefix + DateTime.Now.ToString(LocalTimeFormat, CultureInfo.InvariantCulture) + ".zip";

    private void ClearExceptionCard()
    {
        exceptionCard = null;
        _crashesOnCard = 0;
    }

    private TrelloCard NewCard() => new()
    {
        name = bugId + ": " + title,
        desc = Description(),
        due = DateTime.Today.ToString(CultureInfo.InvariantCulture),
    };

    private string Description()
    {
        var device = DeviceInfo.For(Host);
        var lines = new[]
        {
            "#Version " + Host.App.Version,
            "___",
            "BUGID: " + bugId,
            "###System Information",
            "- " + device.Model,
            "- " + device.Name,
            "- " + device.OperatingSystem,
            "- " + device.Processor,
            "- " + device.MemoryMegabytes.ToString(CultureInfo.InvariantCulture) + " MB",
            "- " + device.GraphicsDevice + " (" + device.GraphicsApi + ")",
            "",
            "___",
            "###User Description",
            "```",
            description,
            "```",
            "___",
            "###Other Information",
            "Playtime: " + PlayTime(Host.Clock.Time) + "h",
            "Contact email: " + email,
            "Username: " + CloudUserName(),
        };
        return string.Join("\n", lines);
    }

    // Empty while the cloud is off: asking would make a cloud user just for the report.
    private static string CloudUserName()
    {
        try
        {
            return CloudSaveController.instance is { cloudEnabled: true } cloud ? cloud.GetUserName() : "";
        }
        catch (Exception ex)
        {
            // The report goes without it; a cloud fault is not the report's to raise.
            EngineLog.Warning("The cloud user name could not be read: " + ex.Message);
            return "";
        }
    }

    /// <summary>
    /// "h:mm" of the game clock, as the line's "h" says: whole hours and the whole minutes past them (a clock's
    /// reading, so 59 minutes 59 seconds is 0:59, and 15 seconds 0:00).
    /// </summary>
    public static string PlayTime(double seconds)
    {
        var minutes = (long)Math.Floor(Math.Max(0, seconds) / 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes / 60, minutes % 60);
    }

    public static string GenerateBugId() => HashNumber((long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary><paramref name="number"/> in base 62 with <see cref="alphabet"/>, most significant digit first; empty for 0 or less.</summary>
    public static string HashNumber(long number)
    {
        var sb = new StringBuilder();
        while (number > 0)
        {
            sb.Insert(0, alphabet[(int)(number % 62)]);
            number /= 62;
        }
        return sb.ToString();
    }

    /// <summary>The save files, written first, zipped; null (and logged) when that fails.</summary>
    public Attachments? GenerateSaveStateInfo() =>
        SaveLoadBackupUtilities.GenerateSaveStateInfo(bugId) is { fileName: not null } saves ? saves : null;

    private static byte[] LogFile() => Logger.instance?.GetLogFile() ?? new UTF8Encoding(false).GetBytes("\n");

    // ---- building ----

    /// <summary>The reporter, its sender and its form, over <paramref name="parent"/> (a canvas above the scene's menus).</summary>
    public static BugReporter Build(RectTransform parent)
    {
        var view = BugReporterView.Build(parent);
        var go = new GameObject("BugReporter");
        go.AddComponent<TrelloSend>();
        return go.AddComponent<BugReporter>(r => r.view = view);
    }
}
