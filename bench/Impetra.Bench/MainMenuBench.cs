using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Bench;

/// <summary>
/// The main menu with all its widgets (level bar, pass teaser and panel, daily shop, relic collection, gear, modes,
/// settings): the scene built from nothing on its first frame, then a steady frame of it, drawn.
/// </summary>
public sealed class MainMenuBench : IBenchmark
{
    public string Name => "MainMenu";

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        using var host = new FoundationHost();
        try
        {
            var game = host.Host;
            host.Headless.Step = 1f / 60f;
            GameEntry.Register(game);
            game.Scenes.Load(Scenes.LoadingScene);
            if (!host.Headless.RunUntil(() => game.Scenes.ActiveScene == Scenes.MainMenu, 150))
                throw new InvalidOperationException("the main menu never opened");
            host.Headless.RunSeconds(2f);
            var canvases = UISystem.Of(game).Canvases.ToList();
            var labels = canvases.Sum(c => c.GameObject.GetComponentsInChildren<Label>(true).Count());
            var images = canvases.Sum(c => c.GameObject.GetComponentsInChildren<Image>(true).Count());
            var buttons = canvases.Sum(c => c.GameObject.GetComponentsInChildren<Button>(true).Count());
            Console.WriteLine($"  the menu's canvases: {labels} labels, {images} images, {buttons} buttons");

            report.Measure("build the menu (scene load + first frame)", () =>
            {
                game.Scenes.Load(Scenes.MainMenu);
                host.Headless.RunFrame();
            }, samples: 20, warmup: 3);
            host.Headless.RunSeconds(2f);
            report.Measure("steady frame (update + layout + draw)", host.Headless.RunFrame, samples: 600, warmup: 120);
        }
        finally
        {
            EngineLog.Echo = echo;
        }
    }
}
