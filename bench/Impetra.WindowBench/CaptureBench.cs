using System.Globalization;
using Impetra.Engine;
using Impetra.Engine.Capture;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;

namespace Impetra.WindowBench;

/// <summary>
/// What the best-turn recorder costs the frames it touches, in a real window (frame cap and vsync off, fixed 1/60 s
/// game step): a battle of a new run from a fresh data folder, the player pressing the card keys, every turn
/// recorded by the game itself. Each drawn frame that started a read, and each that finished one, is held against
/// the drawn frames around it that did neither (five either side, their median), so the figure is the frame's own
/// extra time in the same stretch of the same run. The same measure taken of frames that did neither, against their
/// own neighbours, is the noise of the frames themselves: a capture costs nothing when its figures match those.
/// </summary>
public sealed class CaptureBench(CaptureBench.Settings settings) : IFrameProbe
{
    public sealed record Settings(int Settle, int Frames, int Seed);

    private const int Around = 5;

    private enum Phase { Loading, Menu, Battle, Done }

    private Phase _phase = Phase.Loading;
    private int _phaseStart;
    private int _battleStart = -1;
    private int _keyPresses;
    private int _errors;
    private GameHost? _host;
    private int _readBefore;
    private int _completedBefore;
    private readonly List<Sample> _frames = [];
    private int _firstReadFrame = -1;

    // The time the frame spent in the backend's read code (copies, reads, waits, copy-out), apart from the rest.
    private readonly record struct Sample(int Frame, double Ms, bool Started, bool Finished, bool Measured, FrameTiming Timing, double ReadMs);

    private long _readTicks;

    public static int Run(Settings settings)
    {
        var bench = new CaptureBench(settings);
        return WindowGame.Run("impetra-capture-", bench, _ => { }, host => host.Scenes.Load(Scenes.LoadingScene), errors =>
        {
            bench._errors = errors;
            return bench.Report();
        });
    }

    public void BeforeStep(int frame, GameHost host)
    {
        _host = host;
        var recorder = FrameRecorder.For(host);
        _readBefore = recorder.FramesRead;
        _completedBefore = recorder.ReadsCompleted;
        var scene = host.Scenes.ActiveScene;
        switch (_phase)
        {
            case Phase.Loading when scene == Scenes.MainMenu:
                _phase = Phase.Menu;
                _phaseStart = frame;
                break;
            case Phase.Menu when frame - _phaseStart >= 2:
                var saves = SaveLoadController.instance ?? throw new InvalidOperationException("No save controller after the loading scene.");
                saves.levelProgress.tutorialComplete = true;
                Constants.rnd = new Random(settings.Seed);
                host.Scenes.Load(BattleScene.Name);
                _phase = Phase.Battle;
                break;
            case Phase.Battle:
                if (_battleStart < 0 && scene == BattleScene.Name) _battleStart = frame;
                if (_battleStart < 0) break;
                var inBattle = frame - _battleStart;
                // A card key now and then (1, 2, 3, 4 in turn): the player plays cards, enemies answer, turns change.
                if (inBattle % 15 == 0)
                {
                    host.Input.SetKey(Key.Digit1 + _keyPresses % 4, true);
                    _keyPresses++;
                }
                if (inBattle >= settings.Settle + settings.Frames)
                {
                    _phase = Phase.Done;
                    host.App.Quit();
                }
                break;
        }
    }

    public void AfterPresent(in FrameTiming timing)
    {
        if (_host == null || timing.Plain || timing.DrawMs <= 0) return;
        var recorder = FrameRecorder.For(_host);
        var started = recorder.FramesRead > _readBefore;
        var finished = recorder.ReadsCompleted > _completedBefore;
        if (started && _firstReadFrame < 0) _firstReadFrame = timing.Frame;
        var measured = _battleStart >= 0 && timing.Frame - _battleStart >= settings.Settle;
        var ticks = DesktopHost.Backend?.ReadbackTicks ?? 0;
        var readMs = (ticks - _readTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _readTicks = ticks;
        _frames.Add(new Sample(timing.Frame, timing.FrameMs, started, finished, measured, timing, readMs));
    }

    /// <summary>Frame time above the median of the untouched drawn frames around it.</summary>
    private double? Excess(int i)
    {
        var around = new List<double>(2 * Around);
        for (var j = i - 1; j >= 0 && around.Count < Around; j--)
            if (!Touched(_frames[j])) around.Add(_frames[j].Ms);
        var before = around.Count;
        for (var j = i + 1; j < _frames.Count && around.Count < before + Around; j++)
            if (!Touched(_frames[j])) around.Add(_frames[j].Ms);
        return around.Count == 0 ? null : _frames[i].Ms - Stats.Of(around).Median;
    }

    private static bool Touched(Sample s) => s.Started || s.Finished;

    private List<double> ExcessOf(Func<Sample, bool> which)
    {
        var excess = new List<double>();
        for (var i = 0; i < _frames.Count; i++)
            if (_frames[i].Measured && which(_frames[i]) && Excess(i) is { } e) excess.Add(e);
        return excess;
    }

    private int Report()
    {
        Console.WriteLine($"Best-turn capture in the window (540x960, vsync and frame cap off, fixed 1/60 s game step; {settings.Frames} battle frames after {settings.Settle})");
        var measured = _frames.Where(f => f.Measured).ToList();
        if (measured.Count == 0 || !measured.Any(f => f.Started))
        {
            Console.Error.WriteLine($"No capture measured ({measured.Count} battle frames, phase {_phase}, game errors {_errors}).");
            return 1;
        }
        static string Line(List<double> xs) => xs.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
            $"p50 {Stats.Of(xs).Median,6:F2} ms  p95 {Stats.Of(xs).P95,6:F2} ms  max {xs.Max(),6:F2} ms  over 1 ms {xs.Count(x => x > 1),3} of {xs.Count}");
        Console.WriteLine($"  drawn battle frames  {Stats.Of(measured.Select(f => f.Ms))}");
        var firstIndex = _frames.FindIndex(f => f.Frame == _firstReadFrame);
        if (firstIndex >= 0 && Excess(firstIndex) is { } first)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  first capture of the session (frame {_firstReadFrame}, {_frames[firstIndex].Ms:F2} ms): {first:F2} ms above the frames around it"));
        if (firstIndex >= 0)
            foreach (var f in _frames.Skip(Math.Max(0, firstIndex - 3)).Take(7))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    frame {f.Frame}: update {f.Timing.UpdateMs:F2}, draw {f.Timing.DrawMs:F2}, present {f.Timing.PresentMs:F2} ms, in reads {f.ReadMs:F2} ms{(f.Started ? ", started a read" : "")}{(f.Finished ? ", finished one" : "")}"));
        Console.WriteLine("  frame time above the untouched frames around it:");
        Console.WriteLine($"    frames that started a read        {Line(ExcessOf(f => f.Started && f.Frame != _firstReadFrame))}");
        Console.WriteLine($"    frames that only finished one     {Line(ExcessOf(f => f.Finished && !f.Started))}");
        // Every untouched frame against its own untouched neighbours: the yardstick of the frames' own noise.
        Console.WriteLine($"    untouched frames (the noise)      {Line(ExcessOf(f => !Touched(f)))}");
        Console.WriteLine("  time in the read code itself (main thread, waits included):");
        Console.WriteLine($"    frames that started a read        {Line(measured.Where(f => f.Started).Select(f => f.ReadMs).ToList())}");
        Console.WriteLine($"    frames that only finished one     {Line(measured.Where(f => f.Finished && !f.Started).Select(f => f.ReadMs).ToList())}");
        var recorder = FrameRecorder.For(_host!);
        Console.WriteLine($"  reads started {recorder.FramesRead}, finished {recorder.ReadsCompleted}; frame buffers made {recorder.BuffersAllocated}; card keys pressed {_keyPresses}; game errors {_errors}");
        return 0;
    }
}
