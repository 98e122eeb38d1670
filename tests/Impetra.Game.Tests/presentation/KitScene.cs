using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Game.Tests.Presentation;

/// <summary>
/// A scene for interface tests: a bus, the sound-effect player, a screen canvas, the dialog templates and a recording
/// sound backend on a headless host stepped by an exact binary fraction of a second. Sound files named in
/// <c>sounds</c> exist (empty) in a fresh asset folder.
/// </summary>
public sealed class KitScene : IDisposable
{
    public const float Step = 0.125f;

    public KitScene(params string[] sounds) : this(true, sounds)
    {
    }

    /// <param name="soundPlayer">False for a test of the player itself, which makes its own.</param>
    public KitScene(bool soundPlayer, params string[] sounds)
    {
        AssetRoot = Path.Combine(Path.GetTempPath(), "impetra-tests", "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetRoot);
        foreach (var s in sounds)
        {
            var file = Path.Combine(AssetRoot, s + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, []);
        }
        Host = new FoundationHost(AssetRoot);
        Host.Headless.Step = Step;
        Audio = new RecordingAudioBackend();
        AudioSystem.For(Host.Host).Backend = Audio;
        Bus = Host.Add<EventManager>("bus");
        if (soundPlayer) SFXManager.Create(Host.Host);
        DialogTemplates.Register(Host.Host);
        Canvas = UIFactory.CreateCanvas("Canvas");
        Canvas.UpdateLayout();
        Palette = Constants.Color.currentBackgroundPalette;
    }

    public string AssetRoot { get; }
    public FoundationHost Host { get; }
    public GameHost Game => Host.Host;
    public HeadlessHost Headless => Host.Headless;
    public RecordingAudioBackend Audio { get; }
    public EventManager Bus { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.Rect();
    private Constants.Color.ColorNames Palette { get; }

    public void Frame() => Headless.RunFrame();
    public void Frames(int n) => Headless.RunFrames(n);
    public void Seconds(float s) => Headless.RunSeconds(s);

    /// <summary>A new interface object under the canvas (or <paramref name="parent"/>), made between frames.</summary>
    public RectTransform Ui(string name, Transform? parent = null, Vector2? size = null)
    {
        Game.MakeCurrent();
        var rt = UIFactory.Create(name, parent ?? Root);
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public void Publish(EventManager.EventTypes e, IGameEvent args)
    {
        Game.MakeCurrent();
        Bus.TriggerEvent(e, args);
    }

    /// <summary>Collects what an event carries, in order.</summary>
    public List<T> Record<T>(EventManager.EventTypes e) where T : class, IGameEvent
    {
        var list = new List<T>();
        Bus.SubscribeToEvent(e, typeof(T), a => list.Add((T)a));
        return list;
    }

    public void Tap(RectTransform rt)
    {
        Game.MakeCurrent();
        Headless.TapNow(rt);
    }

    public IEnumerable<string> Lines => Host.Lines;

    public void Dispose()
    {
        Constants.Color.currentBackgroundPalette = Palette;
        Host.Dispose();
        try { Directory.Delete(AssetRoot, true); }
        catch (IOException) { }
    }
}
