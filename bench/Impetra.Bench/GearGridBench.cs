using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Bench;

/// <summary>
/// The main menu's equipment screen over a late account's inventory (each piece with two rolled attributes): building
/// the menu with its grid, a menu frame with the screen shut, a frame with the screen open and nothing changing, a
/// frame that scrolls the grid by a row, a press of the sort button, and a sale's refresh. One benchmark per inventory
/// size, each in its own process, so the sizes compare like for like.
/// </summary>
public abstract class GearGridBench : IBenchmark
{
    public abstract int Pieces { get; }

    public string Name => "GearGrid" + Pieces;

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            using var f = GameAtMenu.Open();
            var h = f.Headless;
            var host = f.Host;
            LateAccount.Fill(SaveLoadController.instance!.gearCollection, Pieces);
            SaveLoadController.instance.playerUnlockables.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);

            report.Measure($"menu built with the grid of {Pieces} (scene load + first frame)", () =>
            {
                host.Scenes.Load(Scenes.MainMenu);
                h.RunFrame();
            }, samples: 20, warmup: 3);
            h.RunSeconds(2f);
            // The grid is built with the menu: a late account's menu pays for it even while the screen is shut.
            report.Measure("menu frame, screen shut", () => h.RunFrame(), samples: 500, warmup: 50);
            var screen = Find<EquipmentManager>(host);
            screen.Show();
            h.RunSeconds(0.5f);
            report.Measure("frame, screen open, nothing changing", () => h.RunFrame(), samples: 500, warmup: 50);
            // As in the window: the frame is recorded and compared, and shown from the kept copy while it stands still.
            h.Backend.KeepFrames = true;
            report.Measure("frame, screen open, nothing changing, still frames kept as the window keeps them", () => h.RunFrame(), samples: 500, warmup: 50);
            h.Backend.KeepFrames = false;
            var scroll = screen.collectionManager!.viewport!.GameObject.GetComponent<ScrollRect>()!;
            var content = (RectTransform)screen.collectionManager.gearGrid!;
            var row = 0;
            report.Measure("frame, grid scrolled on by a row", () =>
            {
                row = (row + 1) % 40;
                content.AnchoredPosition = new System.Numerics.Vector2(0, row * GearCollectionManager.Pitch);
                h.RunFrame();
            }, samples: 200, warmup: 20);
            scroll.VerticalNormalizedPosition = 1;
            h.RunFrame();
            var sort = Find<GearSortingComponent>(host);
            report.Measure("sort button pressed, then a frame", () =>
            {
                sort.ToggleSortType();
                h.RunFrame();
            }, samples: 100, warmup: 10);
            report.Measure("sort alone, no frame", () => sort.ToggleSortType(), samples: 50, warmup: 5);
            h.RunFrame();
            report.Measure("gear changed (every cell refreshed, icons in view refilled, readouts, re-sort), then a frame", () =>
            {
                EventManager.instance!.TriggerEvent(EventManager.EventTypes.GearUpdated, new NoEventArgs());
                h.RunFrame();
            }, samples: 50, warmup: 5);
            var smith = Find<BlackSmithPanel>(host);
            report.Measure("blacksmith's awaken tab picked (its grid grouped by matches), then a frame", () =>
            {
                smith.PickTab(smith.panels[0]);
                h.RunFrame();
            }, samples: 20, warmup: 3);
            Console.WriteLine($"  icons made for the equipment grid: {screen.collectionManager.IconCount} for {screen.collectionManager.generatedGear.Count} pieces");
        }
        finally
        {
            EngineLog.Echo = echo;
        }
    }

    private static T Find<T>(GameHost host) where T : Component =>
        host.Roots.SelectMany(r => r.GetComponentsInChildren<T>(true)).First(c => !c.GameObject.IsDestroying);
}

public sealed class GearGrid100Bench : GearGridBench { public override int Pieces => 100; }

public sealed class GearGrid600Bench : GearGridBench { public override int Pieces => 600; }

public sealed class GearGrid1000Bench : GearGridBench { public override int Pieces => 1000; }

public sealed class GearGrid5000Bench : GearGridBench { public override int Pieces => 5000; }
