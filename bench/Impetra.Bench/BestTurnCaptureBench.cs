using System.Diagnostics;
using Impetra.Engine;
using Impetra.Engine.Capture;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.EndToEnd;
using Impetra.Game.Combat;

namespace Impetra.Bench;

/// <summary>
/// What recording the best turn costs on the headless host: the battle scene's frame with and without a recording
/// running (every frame drawn, a 60 a second step, so one frame in six is read back), the cost of a frame that is
/// read back, and over a whole run played to its end, how many frame buffers the clips ever needed and the managed
/// heap's peak. Headless, a read back is a solid fill of the 270x480 buffer; in a window the graphics card's copy
/// and read back come on top (the window bench's figures).
/// </summary>
public sealed class BestTurnCaptureBench : IBenchmark
{
    public string Name => "BestTurnCapture";

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            FrameCost(report);
            LongRun(report, seed: 8);
        }
        finally
        {
            EngineLog.Echo = echo;
        }
    }

    private static void FrameCost(BenchReport report)
    {
        using var game = new BattleSceneGame(8);
        game.Headless.Step = 1f / 60f;
        game.OpenBattle();
        game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 60 * 30);
        game.Headless.RunSeconds(3f);
        var host = game.Game;
        var recorder = FrameRecorder.For(host);

        const int frames = 1800;
        var off = Frames(game, frames, recorder, record: false);
        var on = Frames(game, frames, recorder, record: true);
        recorder.Stop().Release();
        var read = on.Where(f => f.read).Select(f => f.ms).ToList();
        var notRead = on.Where(f => !f.read).Select(f => f.ms).ToList();
        Console.WriteLine($"  {report.Name} battle frame, planning, every frame drawn ({frames} frames each, {recorder.Width}x{recorder.Height} at {recorder.FramesPerSecond}/s):");
        Console.WriteLine($"    not recording: median {Median(off.Select(f => f.ms)):F4} ms, mean {off.Average(f => f.ms):F4} ms");
        Console.WriteLine($"    recording:     median {Median(on.Select(f => f.ms)):F4} ms, mean {on.Average(f => f.ms):F4} ms; " +
                          $"{read.Count} frames read back, median {Median(read):F4} ms against {Median(notRead):F4} ms for the others " +
                          $"(a read back adds {Median(read) - Median(notRead):F4} ms; {(on.Average(f => f.ms) - off.Average(f => f.ms)):F4} ms a frame on average)");
    }

    private static List<(double ms, bool read)> Frames(BattleSceneGame game, int frames, FrameRecorder recorder, bool record)
    {
        var list = new List<(double, bool)>(frames);
        if (record) recorder.Start();
        for (var i = 0; i < frames; i++)
        {
            game.Game.Pacing.RenderFrameInterval = 1;
            // A long planning wait: the ring wraps over and over, as a long turn's would.
            var readBefore = recorder.FramesRead;
            var t0 = Stopwatch.GetTimestamp();
            game.Headless.RunFrame();
            list.Add((Stopwatch.GetElapsedTime(t0).TotalMilliseconds, recorder.FramesRead > readBefore));
        }
        return list;
    }

    private static void LongRun(BenchReport report, int seed)
    {
        GC.Collect();
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();
        var host = game.Game;
        var recorder = FrameRecorder.For(host);
        var heapPeak = 0L;
        var turns = 0;
        var keptTurns = 0;
        var keptPeak = 0L;
        var t0 = Stopwatch.GetTimestamp();
        host.FrameDrawn += _ =>
        {
            if (host.Clock.FrameCount % 30 != 0) return;
            heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
            keptPeak = Math.Max(keptPeak, game.Saves.gifStats.TopFrames?.Bytes ?? 0);
        };
        EngineLog.MessageReceived += Count;
        RunEndOrFrozen(game);
        EngineLog.MessageReceived -= Count;
        var kept = game.Saves.gifStats.TopFrames;
        Console.WriteLine($"  {report.Name} whole run, seed {seed}: {game.LevelsPlayed.Count} levels, {game.Headless.Frame} frames, " +
                          $"{turns} turns recorded, {keptTurns} kept in turn as the best so far, {recorder.FramesRead} frames read back " +
                          $"({Stopwatch.GetElapsedTime(t0).TotalSeconds:F1} s)");
        Console.WriteLine($"    frame buffers ever made: {recorder.BuffersAllocated} ({recorder.BytesAllocated / 1048576.0:F1} MiB, the peak of the ring and the kept clip together); " +
                          $"kept clip at most {keptPeak / 1048576.0:F1} MiB, at the end {kept?.Count ?? 0} frames, score {game.Saves.gifStats.topScore}; " +
                          $"managed heap peak {heapPeak / 1048576.0:F1} MiB");
        return;

        void Count(string text, string _, LogKind __)
        {
            if (text.StartsWith("Storing ", StringComparison.Ordinal)) keptTurns++;
        }

        void RunEndOrFrozen(BattleSceneGame g)
        {
            g.Game.Scenes.SceneLoaded += _ => EventManager.instance?.SubscribeToEvent(EventManager.EventTypes.StartTurn,
                typeof(TurnActionRegistrationEventArgs), _ => turns++);
            EventManager.instance?.SubscribeToEvent(EventManager.EventTypes.StartTurn, typeof(TurnActionRegistrationEventArgs), _ => turns++);
            var end = g.PlayRun(revive: true, maxFramesPerLevel: 30 * 60 * 10);
            if (end == null) Console.WriteLine($"    (the run froze: {g.Frozen})");
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
