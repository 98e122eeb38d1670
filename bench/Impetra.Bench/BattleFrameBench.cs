using System.Diagnostics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Bench;

/// <summary>
/// The real battle scene on the headless host, in a planning turn where nothing but the idle clips moves: bytes
/// allocated and game CPU (update and draw) per frame, and how many frames are drawn. Side by side: the inline
/// icons looked up by name every frame with every frame drawn (as before), and the kept icons with on-demand drawing.
/// </summary>
public sealed class BattleFrameBench : IBenchmark
{
    public string Name => "BattleFrame";

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            Measure(report, "before: icons by name, every frame drawn", before: true);
            Measure(report, "now: kept icons, planning drawn on demand", before: false);
            Measure(report, "now, every frame drawn: kept icons", before: false, everyFrame: true);
        }
        finally
        {
            EngineLog.Echo = echo;
        }
    }

    private static void Measure(BenchReport report, string what, bool before, bool everyFrame = false)
    {
        using var f = GameAtMenu.Open();
        var h = f.Headless;
        var host = f.Host;
        SaveLoadController.instance!.levelProgress.tutorialComplete = true;
        Constants.rnd = new Random(8);
        host.Scenes.Load(BattleScene.Name);
        h.RunUntil(() => Find<TurnSystem>(host)?.CurrentTurn is PlanningTurn, 60 * 30);
        // Past the first planning turn's wait, so drawing on demand has settled.
        h.RunSeconds(5f);
        if (before) UISystem.Of(host).Icons = new IconsByName(host.Assets);

        const int frames = 1200;
        // Sized up front: the lists' own growth would count as the frames' allocations.
        var times = new List<double>(frames);
        var bytes = new List<long>(frames);
        var drawn = host.Pacing.FramesDrawn;
        for (var i = 0; i < frames; i++)
        {
            if (before || everyFrame) host.Pacing.RenderFrameInterval = 1;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            h.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        drawn = host.Pacing.FramesDrawn - drawn;
        var still = Find<TurnSystem>(host)?.CurrentTurn is PlanningTurn;
        times.Sort();
        bytes.Sort();
        Console.WriteLine($"  {report.Name} {what}: {frames} planning frames{(still ? "" : " (the planning turn ended early)")}");
        Console.WriteLine($"    per frame: median {times[frames / 2]:F4} ms CPU, mean {times.Average():F4} ms, p95 {times[(int)(frames * 0.95)]:F4} ms; " +
                          $"median {bytes[frames / 2]} bytes allocated, mean {bytes.Average():F0}, {bytes.Count(b => b > 0)} frames allocating; frames drawn {drawn} of {frames}");
    }

    private static T? Find<T>(GameHost host) where T : class =>
        host.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: false)).FirstOrDefault();

    /// <summary>The icon source as it was: every inline icon of every label asks the atlas by its cell's name each frame.</summary>
    private sealed class IconsByName(AssetStore assets) : IIconSource
    {
        public Sprite? GetIcon(int index) => Impetra.Game.Presentation.Art.IconAtlas.Get(assets, index);
    }
}
