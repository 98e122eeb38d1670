using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Game;

/// <summary>How a host starts the game: registers its scenes and templates and names the first scene.</summary>
public static class GameEntry
{
    /// <summary>The scene to open first: the loading scene, which opens the main menu.</summary>
    public static string FirstScene => Scenes.LoadingScene;

    /// <summary>The environment variable that may name the game's data folder.</summary>
    public const string DataFolderVariable = "IMPETRA_DATA_DIR";

    /// <summary>
    /// The host options the game runs with: its name, its data folder (<see cref="DataFolderVariable"/> or the
    /// per-user folder) and the portrait design area, 1080x1920, that every screen is laid out in.
    /// </summary>
    public static HostOptions HostOptions(string? dataPath = null, string? assetRoot = null) => new()
    {
        AppName = "Impetra",
        DataFolderVariable = DataFolderVariable,
        DataPath = dataPath,
        AssetRoot = assetRoot,
        DesignWidth = 1080,
        DesignHeight = 1920,
        EchoFilter = Logger.Keeps,
    };

    /// <summary>
    /// Reads every content table and the (absent) save files once on a worker thread, on a host of its own that
    /// nothing else sees (its data folder a temporary empty one, its log kept off the console), while the window
    /// opens: the loading scene's own reads then run on code that is loaded and compiled already. Nothing of the
    /// game's host is touched, so it does not matter whether it finishes first; a failure only leaves the read cold.
    /// </summary>
    public static Task WarmUpContent(HostOptions options)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own, never a pooled one: the host it makes current must not stay current on a thread that
        // later runs the game's own background work.
        var thread = new Thread(() =>
        {
            var data = Directory.CreateTempSubdirectory("impetra-warmup-");
            try
            {
                var host = new GameHost(new HostOptions
                {
                    AppName = options.AppName,
                    AssetRoot = options.AssetRoot,
                    DataPath = data.FullName,
                    DesignWidth = options.DesignWidth,
                    DesignHeight = options.DesignHeight,
                    EchoFilter = static (_, _) => false,
                });
                GameWiring.Install(host);
                new GameObject("DatabaseController", host: host).AddComponent<DatabaseController>();
                // The save files' reader too, on the empty temporary folder: the game's own read then runs warm.
                new GameObject("SaveLoadController", host: host).AddComponent<global::Impetra.Game.Progression.SaveLoadController>();
                host.Shutdown();
            }
            catch (Exception)
            {
                // Whatever goes wrong here must not end the game from a thread of its own: only time is lost, the
                // loading scene reads cold and reports whatever is wrong with the tables or the files.
            }
            finally
            {
                try { data.Delete(recursive: true); } catch (IOException) { }
                done.SetResult();
            }
        }) { IsBackground = true, Name = "Content warm-up" };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Registers the game on <paramref name="host"/>. A missing or malformed save key setting stops the start here
    /// with a <see cref="GameStartException"/>, before any scene: without it no save file can be read or written.
    /// </summary>
    /// <param name="desktop">True for the desktop window: a focus loss shows the paused overlay and waits for the player.</param>
    public static void Register(GameHost host, bool desktop = false)
    {
        try
        {
            Foundation.Save.StringEncryptor.FromSettings(host.Assets);
        }
        catch (InvalidOperationException ex)
        {
            throw new GameStartException($"Impetra cannot start: {ex.Message} (assets in {Path.GetFullPath(host.Assets.Root)})", ex);
        }
        GameWiring.Install(host);
        Presentation.SpriteShader.Register(host);
        Presentation.DialogTemplates.Register(host);
        Presentation.StatusBuildupBar.RegisterTemplate(host);
        Scenes.Register(host, pauseOverlay: desktop);
        BattleScene.Register(host);
        // Frame pacing: the battle scene draws on demand.
        host.Scenes.SceneLoaded += name =>
        {
            if (name != BattleScene.Name) return;
            new GameObject("OnDemandRenderingController", host: host).AddComponent<Services.OnDemandRenderingController>();
            // Every turn of the level is recorded and the run's best one kept; the game-over screen shares it.
            var gif = new GameObject("GIFCapture", host: host);
            gif.AddComponent<Services.GIFCaptureComponent>();
            gif.AddComponent<Services.GIFShareComponent>();
        };
        Tutorial.RegisterDummyTemplate(host);
    }
}

/// <summary>The game cannot start as installed; the message says what is wrong and where.</summary>
public sealed class GameStartException(string message, Exception? inner = null) : Exception(message, inner);
