/*
 * Builds a scrollable grid of 200 labelled cells on a headless host and times four kinds of work
 * on it: an unchanged frame, drawing alone, a forced full layout, and a frame after one label's
 * text changed. The cases share one canvas and run in that order, so the unchanged frames are
 * timed before anything marks the tree dirty.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;

namespace Impetra.Bench;

/// <summary>A screen of 200 text elements (each a framed cell with a label and an icon) in a grid inside a scroll view.</summary>
public sealed class UIScreenBench : IBenchmark
{
    public string Name => "UIScreen";

    public void Run(BenchReport report)
    {
        var sim = new HeadlessHost(TestHostOptions.Fresh());
        var ui = UISystem.Of(sim.Host);
        // The sheet holds four bytes per pixel, all zero, since only the work of placing and
        // drawing icons matters here.
        var sheet = Texture.FromPixels("icons", 64, 64, new byte[64 * 64 * 4]);
        ui.Icons = IconAtlas.FromGrid(sheet, 32, 32);
        var canvas = UIFactory.CreateCanvas();
        var view = UIFactory.CreateStretched("Scroll", canvas.Rect());
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<Mask>();
        var content = UIFactory.Create("Content", view);
        // Anchored to the view's top edge with the pivot at the top, the content keeps the view's
        // width and grows downwards as the fitter sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(250, 90);
            g.Spacing = new Vector2(10, 10);
            g.Constraint = GridConstraint.FixedColumnCount;
            // Four columns make 50 rows, so the content is 50 * 90 + 49 * 10 = 4990 units high.
            g.ConstraintCount = 4;
        });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        var labels = new List<Label>();
        for (var i = 0; i < 200; i++)
        {
            var cell = UIFactory.Create($"Cell{i}", content);
            cell.GameObject.AddComponent<Image>();
            var label = UIFactory.CreateStretched("Label", cell);
            labels.Add(label.GameObject.AddComponent<Label>(l =>
            {
                l.FontSize = 30;
                l.Alignment = TextAnchor.MiddleCenter;
                l.Text = $"Item {i} costs {i * 5}<sprite index=2>";
            }));
        }
        // Lets the first layouts happen before LayoutRuns is read, so the difference printed later
        // covers only the unchanged frames.
        sim.RunFrames(3);
        var backend = sim.Backend;
        var runsBefore = canvas.LayoutRuns;

        report.Measure("frame, layout unchanged (update + layout check + draw)", () => sim.RunFrame(), samples: 500, warmup: 100);
        Console.WriteLine($"  layouts run during the unchanged frames: {canvas.LayoutRuns - runsBefore}");
        report.Measure("draw only", () => sim.Host.Rendering.Draw(backend), samples: 500, warmup: 100);
        report.Measure("full layout (tree marked changed)", () =>
        {
            // Without the mark, UpdateLayout would find nothing changed and the sample would time
            // only the check.
            content.MarkLayoutDirty();
            canvas.UpdateLayout();
        }, samples: 200, warmup: 20);
        var n = 0;
        report.Measure("one label's text changed, then layout + draw", () =>
        {
            // The index uses n before the increment and the text uses it after, so label 0 first
            // gets "Changed 1"; as n keeps growing, no label is given its old text again.
            labels[n++ % labels.Count].Text = $"Changed {n}<sprite index=1>";
            sim.RunFrame();
        }, samples: 200, warmup: 20);
        sim.Host.Shutdown();
    }
}
