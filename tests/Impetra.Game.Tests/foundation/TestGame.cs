using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// The one way a test composes a game host: through the game's composition root, then what the loading scene gives
/// every scene after it (the content registry, then the save controller on the host's data folder) with the sound
/// player those scenes build, or the game's own
/// scenes up to <see cref="Scene"/>. A rig states only what differs: its tables, its seed, its data folder, its step.
/// A fresh data folder holds no settings, so the cloud is off unless a test gives a store itself.
/// </summary>
public sealed record TestGame
{
    /// <summary>The data folder (a second start of the same install); a fresh empty one when null.</summary>
    public string? DataFolder { get; init; }

    public string? AssetRoot { get; init; }

    /// <summary>Content tables given as text by asset name, read instead of the shipped ones.</summary>
    public IReadOnlyDictionary<string, string>? Tables { get; init; }

    /// <summary>The seed of the game's shared random source; left as the host makes it when null.</summary>
    public int? Seed { get; init; }

    /// <summary>The fixed time step of a frame; the headless host's own when null.</summary>
    public float? Step { get; init; }

    /// <summary>Whether the host gets the content registry as the loading scene makes it.</summary>
    public bool Registry { get; init; } = true;

    /// <summary>Whether the host gets the save controller after the registry, as the loading scene makes it; a test
    /// that fills the data folder first starts its own.</summary>
    public bool Saves { get; init; } = true;

    /// <summary>Whether the host gets the sound-effect player every scene after the loading scene builds (muted when
    /// a test stores the switch off first); a test of the player itself makes its own.</summary>
    public bool Sounds { get; init; } = true;

    /// <summary>Whether the game's scenes and templates are registered (<see cref="GameEntry.Register"/>), for a test
    /// that loads them itself: the loading scene then makes the registry and the save controller.</summary>
    public bool Registered { get; init; }

    /// <summary>Registered as the desktop window registers it: a focus loss shows the paused overlay.</summary>
    public bool Desktop { get; init; }

    /// <summary>A scene of the game to load through its own builders (the loading scene first); none when null.</summary>
    public string? Scene { get; init; }

    public FoundationHost Start()
    {
        var test = new FoundationHost(AssetRoot, DataFolder);
        var host = test.Host;
        if (Step is { } step) test.Headless.Step = step;
        host.MakeCurrent();
        foreach (var (name, text) in Tables ?? new Dictionary<string, string>()) host.Assets.RegisterText(name, text);
        if (Seed is { } seed) Constants.rnd = new Random(seed);
        if (Registered || Desktop || Scene != null) GameEntry.Register(host, Desktop);
        if (Scene != null)
        {
            host.Scenes.Load(Scenes.LoadingScene);
            if (Scene != Scenes.LoadingScene) host.Scenes.Load(Scene);
        }
        else if (!Registered && !Desktop)
        {
            // In the loading scene's order: the save files' repairs read the tables.
            if (Registry) new GameObject("DatabaseController", host: host).AddComponent<DatabaseController>();
            if (Saves) new GameObject("SaveLoadController", host: host).AddComponent<SaveLoadController>();
            if (Sounds) SFXManager.Create(host);
        }
        return test;
    }
}
