using System.Collections;
using Impetra.Game.Presentation;

namespace Impetra.Game.Services;

/// <summary>
/// Sends bug-report cards to the card board, one at a time, each under a waiting dialog with a Cancel button. A send
/// that outlasts <see cref="timeout"/> seconds of real time is cancelled on the wire, so no card appears after the
/// timeout dialog. A card that fails or times out is written to the data folder instead, and so is every card while
/// no board is set up (with a warning in the log, and no send tried), and every card not yet delivered when the
/// sender ends with its scene or the game (a crash report handed over as the game quits has no frame left to go in).
/// </summary>
public sealed class TrelloSend : Component
{
    public enum SendState { Started = 0, Success = 1, Error = 2, Idle = 3 }

    public const string WaitingTitle = "Reporting Bug";
    public const string WaitingText = "Sending bug report please wait";
    public const string FailedTitle = "Send failed!";
    public const string FailedText = "Bug report send failed, please save locally";
    public const string TimeoutTitle = "Send Timeout!";
    public const string TimeoutText = "Bug report send timed out, please save locally";
    public const string SavedTitle = "Bug report saved";
    public const string SaveFailedTitle = "Could not save bug report";

    private sealed record PendingSend(TrelloCard Card, string LocalPath, bool TellPlayer, string List, string Board);

    private readonly Queue<PendingSend> _queue = new();
    private Coroutine? _runner;
    private PendingSend? _current;
    private CancellationTokenSource? _cancel;
    private bool _cancelledByPlayer;

    /// <summary>Where cards go and with which account; read from the settings when the component starts.</summary>
    public BoardSettings? settings;

    public string _defaultBoard = "";
    public string _defaultList = "";
    public float timeout = 2f;
    public SendState sendState = SendState.Idle;
    public UIBlock? alertDialog;

    /// <summary>The last dialog that reported an outcome (failure, timeout, a local copy).</summary>
    public UIBlock? resultDialog;

    /// <summary>True while a card is being sent or waits its turn: the crash capture ignores what is logged then.</summary>
    public bool IsBusy => _runner != null || _queue.Count > 0;

    /// <summary>The requests of the send under way (done once it has ended); a test host waits on it between frames.</summary>
    public Task? InFlight { get; private set; }

    public string key => settings?.Key ?? "";
    public string token => settings?.Token ?? "";

    protected override void Awake() => Configure(BoardSettings.For(Host));

    protected override void Start()
    {
        // Not an error: a game without a board set up plays on and keeps its reports.
        if (settings is { CanSend: false }) EngineLog.Warning("Bug reports are saved in the data folder, not sent: " + settings.Problem);
    }

    protected override void OnDestroy()
    {
        _cancel?.Cancel();
        alertDialog?.Dispose();
        // No frame is left to finish these in: each is kept, and the log says where.
        if (_current is { } current && !_cancelledByPlayer) KeepAtEnd(current.Card, current.LocalPath);
        _current = null;
        while (_queue.TryDequeue(out var waiting)) KeepAtEnd(waiting.Card, waiting.LocalPath);
    }

    /// <summary>Writes a card that can no longer be sent; with the scene gone only the log can say how it went.</summary>
    public void KeepAtEnd(TrelloCard card, string localPath)
    {
        try
        {
            var name = new SaveBugLocally(Host.App.DataPath).SaveTrelloCardLocally(card, localPath);
            EngineLog.Warning("A bug report that could not be sent before the end was kept as " + name.TrimStart('/') + ".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning(SaveFailedTitle + ": " + ex.Message);
        }
    }

    public void Configure(BoardSettings board)
    {
        settings = board;
        _defaultBoard = board.Board;
        _defaultList = board.List;
        timeout = board.Timeout;
    }

    /// <summary>
    /// Sends <paramref name="card"/> (returns at once); <paramref name="localPath"/> ("/name.zip") is where the card is
    /// kept when it cannot be sent. <paramref name="tellPlayer"/>: the player asked for this report and is told where a
    /// local copy went.
    /// </summary>
    public void SendNewCard(TrelloCard card, string localPath, bool tellPlayer, string? list = null, string? board = null)
    {
        if (settings is not { CanSend: true })
        {
            EngineLog.Warning("No card board is set up: the bug report is kept in the data folder.");
            if (SaveLocally(card, localPath) is { } kept && tellPlayer)
                resultDialog = ShowMessage(SavedTitle, "No card board is set up, so the report was saved in the game's data folder as " + kept.TrimStart('/') + ".");
            return;
        }
        _queue.Enqueue(new PendingSend(card, localPath, tellPlayer, list ?? _defaultList, board ?? _defaultBoard));
        _runner ??= StartCoroutine(RunQueue());
    }

    /// <summary>
    /// Writes the card to the data folder and answers the name it went to (another than <paramref name="localPath"/>
    /// when a report of the same minute has that one); a failure answers null, is told to the player and only warned
    /// about in the log.
    /// </summary>
    public string? SaveLocally(TrelloCard card, string localPath)
    {
        try
        {
            return new SaveBugLocally(Host.App.DataPath).SaveTrelloCardLocally(card, localPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A warning, not an error: an error would start a crash report about the report.
            EngineLog.Warning(SaveFailedTitle + ": " + ex.Message);
            resultDialog = ShowMessage(SaveFailedTitle, "The report could not be written to the game's data folder.");
            return null;
        }
    }

    /// <summary>Stops the send under way (the waiting dialog's Cancel): the card is dropped and nothing else is shown.</summary>
    public void Cancel()
    {
        _cancelledByPlayer = true;
        _cancel?.Cancel();
        alertDialog?.Dispose();
    }

    private IEnumerator RunQueue()
    {
        while (_queue.Count > 0)
        {
            var send = _queue.Dequeue();
            _current = send;
            var routine = SendRoutine(send);
            while (routine.MoveNext()) yield return routine.Current;
            _current = null;
        }
        _runner = null;
    }

    private IEnumerator SendRoutine(PendingSend send)
    {
        alertDialog = UIBlock.CreateInstance();
        alertDialog.AddComponent(new TitleUIBlockComponentModel(WaitingTitle));
        alertDialog.AddComponent(new UpdatingDescriptionUIBlockComponentModel(WaitingText, ".", 3));
        alertDialog.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Cancel", Cancel)]));
        sendState = SendState.Started;
        _cancelledByPlayer = false;
        using var cancel = new CancellationTokenSource();
        _cancel = cancel;
        var api = new TrelloAPI(settings!.ApiBase!, settings.Key, settings.Token);
        var started = Host.Clock.RealtimeSinceStartup;
        var work = Task.Run(() => Send(api, send, cancel.Token));
        InFlight = work;
        var timedOut = false;
        while (!work.IsCompleted)
        {
            WriteLog(api);
            if (_cancelledByPlayer) break;
            if (Host.Clock.RealtimeSinceStartup - started >= timeout)
            {
                timedOut = true;
                EngineLog.Log("Trello card is still sending: end it");
                cancel.Cancel();
                break;
            }
            yield return null;
        }
        WriteLog(api);
        _cancel = null;
        alertDialog?.Dispose();
        alertDialog = null;
        if (_cancelledByPlayer) yield break;
        if (!timedOut && work.IsCompletedSuccessfully && work.Result)
        {
            sendState = SendState.Success;
            yield break;
        }
        sendState = SendState.Error;
        if (work.IsFaulted) EngineLog.Warning("The bug report could not be sent: " + work.Exception!.GetBaseException().Message);
        var kept = SaveLocally(send.Card, send.LocalPath);
        var copy = kept != null ? "\nA copy was saved in the game's data folder as " + kept.TrimStart('/') + "." : "";
        resultDialog = timedOut ? ShowMessage(TimeoutTitle, TimeoutText + copy) : ShowMessage(FailedTitle, FailedText + copy);
    }

    // Off the main thread: only the client and the card it was handed, nothing of the game.
    private static async Task<bool> Send(TrelloAPI api, PendingSend send, CancellationToken cancel)
    {
        await api.PopulateBoards(cancel);
        if (api.state != TrelloAPI.TrelloState.Success) return false;
        try
        {
            api.SetCurrentBoard(send.Board);
        }
        catch (TrelloException)
        {
            // The name is the player's own board setting; the message says which.
            api.state = TrelloAPI.TrelloState.Error;
            throw;
        }
        await api.PopulateLists(cancel);
        if (api.state != TrelloAPI.TrelloState.Success) return false;
        api.SetCurrentList(send.List);
        send.Card.idList = api.GetCurrentListId();
        var sent = await api.UploadCard(send.Card, cancel);
        return sent != null && api.state == TrelloAPI.TrelloState.Success;
    }

    private static void WriteLog(TrelloAPI api)
    {
        foreach (var line in api.TakeLog()) EngineLog.Log(line);
    }

    private static UIBlock ShowMessage(string title, string text)
    {
        var dialog = UIBlock.CreateInstance();
        dialog.AddComponent(new TitleUIBlockComponentModel(title));
        dialog.AddComponent(new DescriptionUIBlockComponentModel(text, 48));
        dialog.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Ok", dialog.Dispose)]));
        return dialog;
    }
}
