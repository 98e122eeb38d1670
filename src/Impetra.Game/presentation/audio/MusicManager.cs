using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>
/// The process-wide music player: a looping track for the current music state (the main menu or the region in
/// play). Each state's playlist is shuffled once per process and rotated at every entry, so repeated visits
/// alternate tracks; a state without a playlist fades the music out. The "MusicToggle" preference mutes it.
/// </summary>
public sealed class MusicManager : Component
{
    public enum MusicState
    {
        None = 0,
        MainMenu = 1,
        Forest = 2,
        Caves = 3,
        Graveyard = 4,
        Village = 5,
        Void = 6,
    }

    public const string PreferenceKey = "MusicToggle";

    public AudioSource? audioSource;
    /// <summary>The level every track starts at: the source's volume when the player was made.</summary>
    public float volume = 1f;
    public MusicState state = MusicState.None;
    public float fadeTime = 0.5f;

    public readonly Dictionary<MusicState, List<string>> musicDictionary = new()
    {
        [MusicState.MainMenu] = ["Audio/ImpetraCave", "Audio/ImpetraGrave"],
        [MusicState.Forest] = ["Audio/impetraGY"],
        [MusicState.Caves] = ["Audio/ImpetraCave"],
        [MusicState.Graveyard] = ["Audio/ImpetraGrave"],
        [MusicState.Village] = ["Audio/ImpetraVillage"],
        [MusicState.Void] = ["Audio/impetraGY"],
    };

    /// <summary>The live music player of the current host, or null (the battle screen makes one when there is none).</summary>
    public static MusicManager? instance => GameHost.HasCurrent ? ProcessWide.Get<MusicManager>() : null;

    /// <summary>The music player, for the scenes after the loading scene that made it (a battle started on its own
    /// makes one): its absence is a wiring fault, and this throws naming it.</summary>
    public static MusicManager Required => instance ?? throw GameHost.Current.Scenes.Services.Missing(nameof(MusicManager));

    protected override void Awake()
    {
        if (!ProcessWide.KeepFirst(this)) return;
        audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.Stream = true;
        volume = audioSource.Volume;
        state = MusicState.None;
        foreach (var list in musicDictionary.Values) ListUtilities.shuffleList(list);
    }

    protected override void Start()
    {
        if (ProcessWide.Get<MusicManager>(Host) != this) return;
        ChangeMusicState(MusicState.MainMenu);
        Mute(Host.Preferences.GetInt(PreferenceKey, 1) != 1);
    }

    public void ChangeMusicState(MusicState newState)
    {
        if (newState == state) return;
        if (musicDictionary.TryGetValue(newState, out var playlist) && playlist.Count > 0)
        {
            var path = playlist[0];
            var clip = ResolveClip(Host, path);
            if (playlist.Count > 1)
            {
                playlist.RemoveAt(0);
                playlist.Add(path);
            }
            if (clip != null && audioSource != null)
            {
                Tweens.Kill(this);
                EngineLog.Log("Changing song to: " + path);
                audioSource.Clip = clip;
                audioSource.Volume = volume;
                audioSource.Loop = true;
                audioSource.Play();
            }
        }
        else
        {
            FadeOutMusic(static () => { });
        }
        state = newState;
    }

    /// <summary>Fades to silence over <see cref="fadeTime"/>, then runs <paramref name="callback"/>; the clip keeps playing at 0.</summary>
    public void FadeOutMusic(Action callback)
    {
        var source = audioSource;
        if (source == null)
        {
            callback();
            return;
        }
        // Real time: a paused game must not hold the music at full volume.
        Tweens.Value(source.Volume, 0f, fadeTime, v => source.Volume = v).SetTarget(this).SetUpdate(true).OnComplete(callback);
    }

    public void Mute(bool mute)
    {
        if (audioSource != null) audioSource.Mute = mute;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (audioSource == null) return;
        if (paused) audioSource.Pause();
        else audioSource.UnPause();
    }

    /// <summary>The clip of a playlist path, or null when there is none (the music that plays goes on).</summary>
    public static SoundClip? ResolveClip(GameHost host, string path) =>
        AudioAssets.Exists(host.Assets, path) ? host.Assets.LoadSound(path) : null;
}

/// <summary>The main menu's music: asks for the menu state and fades out when a scene change starts.</summary>
public sealed class MainMenuMusicControl : Component
{
    protected override void Start()
    {
        MusicManager.Required.ChangeMusicState(MusicManager.MusicState.MainMenu);
        EventManager.Required.Subscribe<SceneTransitionArgs>(this, E.TransitionScene, OnTransition);
    }

    private static void OnTransition(SceneTransitionArgs e) => MusicManager.Required.ChangeMusicState(MusicManager.MusicState.None);
}

/// <summary>The settings switch for music, kept in "MusicToggle".</summary>
public sealed class MusicControlToggleEffect : PreferenceToggleEffect
{
    protected override string PreferenceName => MusicManager.PreferenceKey;

    protected override void Apply(bool on) => MusicManager.Required.Mute(!on);
}
