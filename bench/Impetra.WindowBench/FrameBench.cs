using System.Globalization;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;

namespace Impetra.WindowBench;

/// <summary>
/// Frame times in a real window, frame cap and vsync off: first an empty scene (a camera only), then the game's
/// battle scene of a new run started from a fresh data folder, with the player pressing the card keys so the
/// battle keeps moving; then the empty scene again, so a machine that got busier or quieter meanwhile shows up as
/// a gap between the two empty figures instead of hiding in the ratio. The game advances a fixed 1/60 s a frame, so both halves do the same game-time work
/// however fast the frames come.
/// </summary>
public sealed class FrameBench(FrameBench.Settings settings) : IFrameProbe
{
    public const string EmptySceneName = "BenchEmpty";

    public sealed record Settings(int Warmup, int EmptyFrames, int Settle, int BattleFrames, int Seed, string? Screenshot);

    private enum Phase { Warmup, Empty, Loading, Menu, Battle, Rewarm, EmptyAgain, Done }

    private Phase _phase = Phase.Warmup;
    private int _phaseStart = 1;
    private int _screenshotFrame = -1;
    private int _battleStart = -1;
    private string _lastScene = "";
    private readonly List<FrameTiming> _empty = [];
    private readonly List<FrameTiming> _emptyAgain = [];
    private readonly List<FrameTiming> _battle = [];
    private readonly List<FrameTiming> _battleBefore = [];
    // The first battle is drawn as before (every mask clipped, icons looked up by name, every frame drawn), the
    // second as now; both from the same seed, side by side in one run.
    private bool _beforePass = true;
    private readonly SortedSet<string> _turnsSeen = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _turnsWhileSettling = new(StringComparer.Ordinal);
    private readonly List<string> _sceneChanges = [];
    private int _keyPresses;
    private int _errors;
    // The best-turn recorder reads some drawn frames back from the card: which measured frames did.
    private GameHost? _host;
    private int _readBefore;
    private readonly HashSet<int> _readBack = [];
    // Queued reads land a frame or more later: the frames that copied a read's pixels in.
    private int _completedBefore;
    private readonly HashSet<int> _completed = [];
    // Plain window-library frames, a run of them after every 40 measured battle frames: the yardstick the battle is
    // held against inside one run, so a machine that gets busier or quieter moves both.
    public const int PlainEvery = 40;
    public const int PlainRun = 10;
    private int _sincePlain;
    private int _plainLeft;
    private readonly List<FrameTiming> _plain = [];
    private readonly List<FrameTiming> _plainBefore = [];
    // Every game frame of the run in order, for the read-back frames against their neighbours.
    private readonly List<FrameTiming> _allFrames = [];
    private long _switchesAtStart;
    private long _switchesMeasured;

    public static int Run(Settings settings)
    {
        var bench = new FrameBench(settings);
        return WindowGame.Run("impetra-bench-", bench,
            host => host.Scenes.Register(EmptySceneName, _ => new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Scenes.Night),
            host => host.Scenes.Load(EmptySceneName), errors =>
            {
                bench._errors = errors;
                return bench.Report();
            });
    }

    public void BeforeStep(int frame, GameHost host)
    {
        _host = host;
        _readBefore = Impetra.Engine.Capture.FrameRecorder.For(host).FramesRead;
        _completedBefore = Impetra.Engine.Capture.FrameRecorder.For(host).ReadsCompleted;
        var scene = host.Scenes.ActiveScene;
        if (scene != _lastScene)
        {
            _sceneChanges.Add($"{scene}@{frame}");
            _lastScene = scene;
        }
        var inPhase = frame - _phaseStart;
        switch (_phase)
        {
            case Phase.Warmup when inPhase >= settings.Warmup:
                Enter(Phase.Empty, frame);
                break;
            case Phase.Empty when inPhase >= settings.EmptyFrames:
                // The game's own start: the loading scene reads every table and the save files, then opens the menu.
                host.Scenes.Load(Scenes.LoadingScene);
                Enter(Phase.Loading, frame);
                break;
            case Phase.Loading when scene == Scenes.MainMenu:
                Enter(Phase.Menu, frame);
                break;
            case Phase.Menu when inPhase >= 2:
                // A new run, as the menu's start button makes it once the tutorial is behind the player.
                var saves = SaveLoadController.instance ?? throw new InvalidOperationException("No save controller after the loading scene.");
                saves.levelProgress.tutorialComplete = true;
                Constants.rnd = new Random(settings.Seed);
                host.Scenes.Load(BattleScene.Name);
                Enter(Phase.Battle, frame);
                break;
            case Phase.Battle:
                if (_battleStart < 0 && scene == BattleScene.Name)
                {
                    _battleStart = frame;
                    Impetra.Engine.UI.UISystem.Of(host).ClipEveryMask = _beforePass;
                    Impetra.Engine.UI.UISystem.Of(host).Icons = _beforePass ? new IconsByName(host.Assets) : Impetra.Game.Presentation.Art.IconAtlas.Source(host.Assets);
                }
                if (_battleStart < 0) break;
                if (_beforePass) host.Pacing.RenderFrameInterval = 1;
                var inBattle = frame - _battleStart;
                // Press a card key now and then (1, 2, 3, 4 in turn): the player plays cards, enemies answer.
                if (inBattle % 15 == 0)
                {
                    host.Input.SetKey(Key.Digit1 + _keyPresses % 4, true);
                    _keyPresses++;
                }
                var turn = FindTurns(host)?.CurrentTurn?.GetType().Name;
                if (turn != null && !Measuring(frame)) _turnsWhileSettling.Add(turn);
                if (Measuring(frame))
                {
                    if (turn != null) _turnsSeen.Add(turn);
                    if (settings.Screenshot != null && inBattle == settings.Settle + settings.BattleFrames / 2)
                    {
                        DesktopHost.RequestScreenshot(settings.Screenshot);
                        _screenshotFrame = frame;
                        host.FrameDrawn += SaveCapture;
                    }
                }
                if (inBattle >= settings.Settle + settings.BattleFrames && _beforePass)
                {
                    _beforePass = false;
                    _battleBefore.AddRange(_battle);
                    _battle.Clear();
                    _plainBefore.AddRange(_plain);
                    _plain.Clear();
                    _sincePlain = 0;
                    _battleStart = -1;
                    SaveLoadController.instance!.levelProgress.inProgress = false;
                    Constants.rnd = new Random(settings.Seed);
                    host.Scenes.Load(BattleScene.Name);
                }
                else if (inBattle >= settings.Settle + settings.BattleFrames)
                {
                    host.Scenes.Load(EmptySceneName);
                    Enter(Phase.Rewarm, frame);
                }
                break;
            case Phase.Rewarm when inPhase >= settings.Warmup:
                Enter(Phase.EmptyAgain, frame);
                break;
            case Phase.EmptyAgain when inPhase >= settings.EmptyFrames:
                Enter(Phase.Done, frame);
                host.App.Quit();
                break;
        }
    }

    public bool PlainFrame(int frame) => _plainLeft > 0;

    public void AfterPresent(in FrameTiming timing)
    {
        if (timing.Plain)
        {
            _plainLeft--;
            _plain.Add(timing);
            return;
        }
        if (timing.Frame == _screenshotFrame) return;
        if (_host != null && Impetra.Engine.Capture.FrameRecorder.For(_host).FramesRead > _readBefore) _readBack.Add(timing.Frame);
        if (_host != null && Impetra.Engine.Capture.FrameRecorder.For(_host).ReadsCompleted > _completedBefore) _completed.Add(timing.Frame);
        _allFrames.Add(timing);
        if (_phase == Phase.Empty) _empty.Add(timing);
        else if (_phase == Phase.EmptyAgain) _emptyAgain.Add(timing);
        else if (_phase == Phase.Battle && Measuring(timing.Frame))
        {
            if (_battle.Count == 0) _switchesAtStart = DesktopHost.Backend?.TextureSwitches ?? 0;
            _battle.Add(timing);
            _switchesMeasured = (DesktopHost.Backend?.TextureSwitches ?? 0) - _switchesAtStart;
            if (++_sincePlain >= PlainEvery)
            {
                _sincePlain = 0;
                _plainLeft = PlainRun;
            }
        }
    }

    private bool Measuring(int frame) => _battleStart >= 0 && frame - _battleStart >= settings.Settle
        && frame - _battleStart < settings.Settle + settings.BattleFrames;

    private void Enter(Phase phase, int frame)
    {
        _phase = phase;
        _phaseStart = frame;
    }

    /// <summary>The icon source as it was: each inline icon asked of the atlas by its cell's name, every frame.</summary>
    private sealed class IconsByName(AssetStore assets) : Impetra.Engine.UI.IIconSource
    {
        public Sprite? GetIcon(int index) => Impetra.Game.Presentation.Art.IconAtlas.Get(assets, index);
    }

    /// <summary>Each frame that started a read, and each that finished one, against the drawn frames around it (five
    /// either side that did neither).</summary>
    private void ReportCaptures()
    {
        var drawn = _allFrames.Where(t => t.DrawMs > 0).ToList();
        bool Touched(int frame) => _readBack.Contains(frame) || _completed.Contains(frame);
        List<(int frame, double ms)> Excess(HashSet<int> which)
        {
            var excess = new List<(int frame, double ms)>();
            for (var i = 0; i < drawn.Count; i++)
            {
                if (!which.Contains(drawn[i].Frame)) continue;
                var around = new List<double>();
                for (var j = i - 1; j >= 0 && around.Count < 5; j--) if (!Touched(drawn[j].Frame)) around.Add(drawn[j].FrameMs);
                var before = around.Count;
                for (var j = i + 1; j < drawn.Count && around.Count < before + 5; j++) if (!Touched(drawn[j].Frame)) around.Add(drawn[j].FrameMs);
                if (around.Count > 0) excess.Add((drawn[i].Frame, drawn[i].FrameMs - Stats.Of(around).Median));
            }
            return excess;
        }
        var reads = Excess(_readBack);
        if (reads.Count == 0)
        {
            Console.WriteLine("  best-turn capture: no frame read back");
            return;
        }
        string Line(IReadOnlyList<double> xs) => xs.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
            $"median {Stats.Of(xs).Median:F2} ms, p95 {Stats.Of(xs).P95:F2} ms, max {xs.Max():F2} ms, over 1 ms: {xs.Count(x => x > 1)} of {xs.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  best-turn capture, frame time above the frames around it: first capture of the session (frame {reads[0].frame}) {reads[0].ms:F2} ms"));
        Console.WriteLine($"    frames that started a read: {Line(reads.Skip(1).Select(e => e.ms).ToList())}");
        Console.WriteLine($"    frames that finished one:   {Line(Excess(_completed).Where(e => !_readBack.Contains(e.frame)).Select(e => e.ms).ToList())}");
        // The yardstick: frames that did neither, against their own neighbours, to show what noise alone gives.
        var plainIdx = new HashSet<int>(drawn.Where(t => !Touched(t.Frame)).Select(t => t.Frame).Where((_, i) => i % 10 == 0));
        Console.WriteLine($"    (frames that did neither:   {Line(Excess(plainIdx).Select(e => e.ms).ToList())})");
    }

    /// <summary>The screenshot's frame as the best-turn recorder reads it, saved beside the screenshot: the two
    /// pictures should match but for the size.</summary>
    private unsafe void SaveCapture(IRenderBackend backend)
    {
        _host!.FrameDrawn -= SaveCapture;
        if (backend is not RaylibRenderBackend raylib || settings.Screenshot == null) return;
        var recorder = Impetra.Engine.Capture.FrameRecorder.For(_host);
        var pixels = new byte[recorder.Width * recorder.Height * 4];
        if (!raylib.BeginRead(recorder.Width, recorder.Height, pixels)) return;
        raylib.CompleteReads(wait: true);
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = recorder.Width, Height = recorder.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.ExportImage(image, Path.ChangeExtension(settings.Screenshot, ".capture.png"));
        }
    }

    private static TurnSystem? FindTurns(GameHost host) =>
        host.Roots.SelectMany(r => r.GetComponentsInChildren<TurnSystem>()).FirstOrDefault();

    private int Report()
    {
        Console.WriteLine($"Window frames (540x960, vsync and frame cap off, fixed 1/60 s game step)");
        Console.WriteLine($"  scenes: {string.Join(" -> ", _sceneChanges)}");
        if (_empty.Count == 0 || _emptyAgain.Count == 0 || _battle.Count == 0)
        {
            Console.Error.WriteLine($"Not enough frames measured (empty {_empty.Count} and {_emptyAgain.Count}, battle {_battle.Count}); last phase {_phase}.");
            return 1;
        }
        var emptyBoth = _empty.Concat(_emptyAgain).ToList();
        var empty = Stats.Of(emptyBoth.Select(t => t.FrameMs));
        var battle = Stats.Of(_battle.Select(t => t.FrameMs));
        Console.WriteLine($"  empty scene  frame   {empty}");
        Console.WriteLine($"    before the battle  {Stats.Of(_empty.Select(t => t.FrameMs))}");
        Console.WriteLine($"    after the battle   {Stats.Of(_emptyAgain.Select(t => t.FrameMs))}");
        // Game CPU: the update and the issuing of draw calls, frames drawn only; and over every frame.
        static string Cpu(List<FrameTiming> frames)
        {
            var drawn = frames.Where(t => t.DrawMs > 0).ToList();
            return $"drawn frames {Stats.Of(drawn.Select(t => t.UpdateMs + t.DrawMs))}; all frames mean {frames.Average(t => t.UpdateMs + t.DrawMs):F3} ms; {drawn.Count} of {frames.Count} drawn";
        }
        if (_battleBefore.Count > 0) Console.WriteLine($"  before: battle game CPU {Cpu(_battleBefore)}");
        Console.WriteLine($"  now:    battle game CPU {Cpu(_battle)}");
        Console.WriteLine($"  battle scene frame   {battle}");
        var read = _battle.Where(t => _readBack.Contains(t.Frame)).ToList();
        var drawnNotRead = _battle.Where(t => t.DrawMs > 0 && !_readBack.Contains(t.Frame)).ToList();
        if (read.Count > 0 && drawnNotRead.Count > 0)
            Console.WriteLine($"    best-turn capture: {read.Count} frames read back; their draw {Stats.Of(read.Select(t => t.DrawMs))}, " +
                              $"frame {Stats.Of(read.Select(t => t.FrameMs))}; other drawn frames: draw {Stats.Of(drawnNotRead.Select(t => t.DrawMs))}, frame {Stats.Of(drawnNotRead.Select(t => t.FrameMs))}");
        Console.WriteLine($"    update (CPU)       {Stats.Of(_battle.Select(t => t.UpdateMs))}");
        Console.WriteLine($"    draw calls (CPU)   {Stats.Of(_battle.Select(t => t.DrawMs))}");
        Console.WriteLine($"    flush + present    {Stats.Of(_battle.Select(t => t.PresentMs))}");
        Console.WriteLine($"    empty: update {Stats.Of(emptyBoth.Select(t => t.UpdateMs)).Median:F3}, draw {Stats.Of(emptyBoth.Select(t => t.DrawMs)).Median:F3}, present {Stats.Of(emptyBoth.Select(t => t.PresentMs)).Median:F3} ms (medians)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ratio battle / empty: median {battle.Median / empty.Median:F2}x, p95 {battle.P95 / empty.P95:F2}x"));
        if (_plain.Count > 0)
        {
            var plain = Stats.Of(_plain.Select(t => t.FrameMs));
            Console.WriteLine($"  plain window frames  {plain}  ({PlainRun} after every {PlainEvery} battle frames)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio battle / plain window (interleaved): median {battle.Median / plain.Median:F2}x, p95 {battle.P95 / plain.P95:F2}x"));
            if (_plainBefore.Count > 0 && _battleBefore.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    first pass (every frame drawn): {Stats.Of(_battleBefore.Select(t => t.FrameMs)).Median / Stats.Of(_plainBefore.Select(t => t.FrameMs)).Median:F2}x"));
        }
        var drawnFrames = _battle.Count(t => t.DrawMs > 0);
        if (drawnFrames > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  texture switches per drawn battle frame: {(double)_switchesMeasured / drawnFrames:F1}"));
        ReportCaptures();
        Console.WriteLine($"  turns while settling: {string.Join(", ", _turnsWhileSettling)}");
        Console.WriteLine($"  turns during the measured frames: {string.Join(", ", _turnsSeen)}; card keys pressed: {_keyPresses}; game errors: {_errors}");
        if (_screenshotFrame > 0) Console.WriteLine($"  screenshot of battle frame {_screenshotFrame} (left out of the figures): {settings.Screenshot}");
        return 0;
    }
}
