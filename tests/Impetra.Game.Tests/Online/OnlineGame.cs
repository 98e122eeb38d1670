using System.Text.Json;
using Impetra.Engine;
using Impetra.Engine.Online;
using Impetra.Engine.UI;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Game.Tests.Online;

/// <summary>The whole game headless on a data folder of its own, with its settings file and a clock of its own.</summary>
public sealed class OnlineGame : IDisposable
{
    public const float Step = 0.125f;

    public OnlineGame(string dataPath, DateTime now, object? online = null, Impetra.Engine.Cloud.ICloudStore? store = null)
    {
        Now = now;
        DataPath = dataPath;
        Directory.CreateDirectory(dataPath);
        if (online != null) File.WriteAllText(Path.Combine(dataPath, "settings.json"), JsonSerializer.Serialize(new { online }));
        Host = new TestGame { DataFolder = dataPath, Step = Step, Registered = true }.Start();
        Game.Services.Add(new UtcClock(() => Now));
        Headless.Render = false;
        if (store != null)
            Impetra.Game.Services.CloudServices.Install(Game, new Impetra.Engine.Cloud.CloudKeyValueService(store, null, Path.Combine(dataPath, Impetra.Game.Services.CloudServices.AccountFile), store.Description));
    }

    public void TapCaption(string caption) => Screens.RunScreensGame.TapCaption(Headless, caption);

    public DateTime Now { get; set; }
    public string DataPath { get; }
    public FoundationHost Host { get; }
    public GameHost Game => Host.Host;
    public HeadlessHost Headless => Host.Headless;

    /// <summary>Frames of the gate's own wait for its parts.</summary>
    public static int GateFrames => (int)(Impetra.Game.Services.CloudSyncWaiter.LoadingTimeout / Step);

    /// <summary>Loads the loading scene and runs until the main menu, within the gate's own wait; false if it never came.</summary>
    public bool OpenMenu()
    {
        Game.MakeCurrent();
        Game.Scenes.Load(Scenes.LoadingScene);
        return RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, GateFrames);
    }

    /// <summary>Runs frames until <paramref name="done"/>; while a fetch or a synchronisation talks to its server the next frame waits for its answer.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        Game.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            WebFetcher.For(Game).WaitForFetches(TimeSpan.FromSeconds(20));
            Game.TryService<Impetra.Engine.Cloud.CloudKeyValueService>()?.WaitForStore(TimeSpan.FromSeconds(20));
            Headless.RunFrame();
        }
        return done();
    }

    public List<string> Texts()
    {
        Game.MakeCurrent();
        return UISystem.Of(Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
    }
}
