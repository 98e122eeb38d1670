using Impetra.Engine;
using Impetra.Engine.Cloud;
using Impetra.Engine.UI;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Services;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// One device playing the whole game headless on a data folder of its own, with the cloud store given: the loading
/// scene, the save files, the cloud save controller and the main menu, as a player's start would make them.
/// </summary>
public sealed class CloudDevice : IDisposable
{
    public const float Step = 0.125f;

    public CloudDevice(string dataPath, ICloudStore? store, DateTime now, TimeSpan? deadline = null)
    {
        Now = now;
        DataPath = dataPath;
        Host = new TestGame { DataFolder = dataPath, Step = Step, Registered = true }.Start();
        // The saved models of this device stamp their changes with its own clock.
        Game.Services.Add(new UtcClock(() => Now));
        Host.Headless.Render = false;
        Service = CloudServices.Install(Game, new CloudKeyValueService(store, "No cloud store is named in settings.json.", Path.Combine(dataPath, CloudServices.AccountFile), store?.Description, deadline));
    }

    public DateTime Now { get; set; }
    public string DataPath { get; }
    public FoundationHost Host { get; }
    public GameHost Game => Host.Host;
    public HeadlessHost Headless => Host.Headless;
    public CloudKeyValueService Service { get; }
    public SaveLoadController Saves => SaveLoadController.instance ?? throw new InvalidOperationException("No save controller.");
    public CloudSaveController Cloud => CloudSaveController.instance ?? throw new InvalidOperationException("No cloud save controller.");

    /// <summary>Starts the game and runs until the main menu is up and, with a store, the first synchronisation is in.</summary>
    public CloudDevice Start(bool waitForCloud = true)
    {
        Game.MakeCurrent();
        Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu && (!waitForCloud || Cloud.initialized)),
            "the game did not reach the main menu with the cloud synchronised: " + string.Join(" | ", Host.Lines.TakeLast(8)));
        // The menu's panels slide to their places in its first second.
        Headless.RunSeconds(1f);
        if (waitForCloud) Assert.True(Cloud.WaitForKeptFiles(TimeSpan.FromSeconds(20)));
        return this;
    }

    /// <summary>Runs frames until no synchronisation runs and nothing written waits for one.</summary>
    public void Settle()
    {
        Game.MakeCurrent();
        Assert.True(RunUntil(() => !Service.IsSynchronizing && !Service.HasPendingWrites && !Cloud.preparing), "the cloud did not settle: " + Dirty() + " " + Cloud.cloudSyncState + string.Join("\n", Host.Lines.TakeLast(40)));
        Headless.RunFrame();
        Assert.True(Cloud.WaitForKeptFiles(TimeSpan.FromSeconds(20)));
    }

    /// <summary>The player leaves: focus goes (the files are saved, everything uploaded), the upload goes out, the game shuts down.</summary>
    public void Quit()
    {
        Game.MakeCurrent();
        Game.SetFocus(false);
        // The upload waits out the pause after the last synchronisation, then goes.
        Assert.True(RunUntil(() => !Service.IsSynchronizing && !Service.HasPendingWrites), "the upload at focus loss did not finish");
        Headless.RunFrame();
        Dispose();
    }

    /// <summary>Opens the main menu's settings, where the cloud switch and the backup restore are.</summary>
    public void OpenSettings()
    {
        TapCaption("Settings");
        Headless.RunFrames(2);
    }

    /// <summary>Taps the visible button whose caption reads <paramref name="caption"/>.</summary>
    public void TapCaption(string caption) => Screens.RunScreensGame.TapCaption(Headless, caption);

    public List<string> Texts()
    {
        Game.MakeCurrent();
        return UISystem.Of(Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>; while a synchronisation talks to the store, the next frame waits
    /// for it to finish, so the frames advance with the conversation rather than racing past it.
    /// </summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        Game.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Service.WaitForStore(TimeSpan.FromSeconds(20));
            // Cloud copies read off the main thread are in before the frame that compares them.
            CloudSaveController.instance?.WaitForKeptFiles(TimeSpan.FromSeconds(20));
            Headless.RunFrame();
        }
        return done();
    }

    /// <summary>A device started on a synced folder of its own under <paramref name="root"/>, its first synchronisation settled.</summary>
    public static CloudDevice OnFolder(string root, DateTime now)
    {
        var store = Directory.CreateDirectory(Path.Combine(root, "synced")).FullName;
        var device = new CloudDevice(Directory.CreateDirectory(Path.Combine(root, "device")).FullName, new FolderCloudStore(store), now).Start();
        device.Settle();
        return device;
    }

    private string Dirty()
    {
        var entries = (System.Collections.IDictionary)typeof(CloudKeyValueService).GetField("_entries", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Service)!;
        var dirty = new List<string>();
        foreach (System.Collections.DictionaryEntry e in entries)
            if ((bool)e.Value!.GetType().GetField("Dirty")!.GetValue(e.Value)!) dirty.Add((string)e.Key);
        return string.Join(",", dirty);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
