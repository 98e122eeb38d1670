using Impetra.Engine.Capture;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;
using Impetra.Game.Progression;

namespace Impetra.Game.Services;

/// <summary>
/// Records every combatant's turn of the battle scene and keeps the clip of the run's best-scoring turn in the save
/// controller's record; the run's other clips go back for reuse as soon as they are scored. Exports the kept clip as
/// a GIF into the data folder.
/// </summary>
public sealed class GIFCaptureComponent : Component
{
    public const string FileName = "impetraTopGif";
    public const int Loop = 0;
    public const int Quality = 80;

    private static readonly HostLocal<GIFCaptureComponent?> _instance = new();

    /// <summary>The first live capture component of the scene.</summary>
    public static GIFCaptureComponent? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    /// <summary>The scene's recorder; the host's own unless the scene sets another.</summary>
    public FrameRecorder? recorder;

    public TurnStyleScorer? scorer;

    private bool _turnRecording;

    /// <summary>The run's best-turn record.</summary>
    public GIFCaptureStats? gifScore => SaveLoadController.Required.gifStats;

    protected override void Awake()
    {
        var current = instance;
        if (current != null && current != this && !current.IsDestroyed && !current.GameObject.IsDestroying)
        {
            GameObject.Destroy(this);
            return;
        }
        instance = this;
        recorder ??= FrameRecorder.For(Host);
        // The buffers of the clip being recorded and of the best one kept are made while the scene loads, not on
        // the first captured frames.
        recorder.Prepare(clips: 2);
        // The frames read back are turned the right way up before the recorder keeps them.
        EngineLog.Log("UV starts at bottom");
    }

    protected override void Start()
    {
        if (instance != this) return;
        var bus = EventManager.Required;
        bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnComplete);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        scorer = new TurnStyleScorer();
        scorer.Initialize();
    }

    protected override void OnDestroy()
    {
        scorer?.Release();
        // A turn cut short by the scene going away is never scored.
        if (_turnRecording) recorder?.Stop().Release();
        _turnRecording = false;
        if (instance == this) instance = null;
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        // The training level's turns are lessons against a dummy: the best turn is one of the run.
        if (recorder == null || RunContext.Required.levelProgress.PlaysTutorial == true) return;
        recorder.Start();
        _turnRecording = true;
        scorer?.StartTurn(e.characterID);
    }

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        // A completion with no turn recorded (one the game-over turn already cut) has no clip to weigh.
        if (!_turnRecording || recorder == null) return;
        _turnRecording = false;
        var clip = recorder.Stop();
        var score = scorer?.EndTurnAndComputeScore() ?? 0;
        if (gifScore is { } record) record.Offer(clip, score);
        else clip.Release();
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!TurnClass.Is<GameOverTurn>(e.value) || !_turnRecording) return;
        _turnRecording = false;
        recorder?.Stop().Release();
    }

    /// <summary>
    /// Exports the kept clip as a GIF in the data folder: <paramref name="completePercentage"/> hears the progress
    /// (0 to 1), <paramref name="callback"/> the written file's path, <paramref name="failed"/> why it could not be
    /// written, all on the main thread. The export works on its own copy of the frames, so a new run (which resets
    /// the record) never changes what it writes. Null, with a log line, when no clip is kept.
    /// </summary>
    public GifExport? SaveGif(Action<string>? callback, Action<float>? completePercentage, Action<Exception>? failed = null)
    {
        var clip = gifScore?.TopFrames;
        if (clip == null || clip.IsReleased || clip.Count == 0)
        {
            EngineLog.Log("No clip of this run to export.");
            return null;
        }
        return GifExporter.Export(Host, clip.Snapshot(), FileName, Loop, Quality, completePercentage, callback, failed);
    }
}
