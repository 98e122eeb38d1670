
namespace Impetra.Game.Presentation;

/// <summary>
/// The scene's sound-effect player: 32 named sounds, each with a clip path and a volume, loaded once when the player
/// is made and played through one audio source. The "SFXToggle" preference mutes it.
/// </summary>
public sealed class SFXManager : SoundPlayer
{
    public const string PreferenceKey = "SFXToggle";

    /// <summary>The scene's player (the one <see cref="SoundPlayer.Current"/> holds), or null.</summary>
    public static SFXManager? instance
    {
        get => Current as SFXManager;
        set => Current = value;
    }

    public AudioSource? audioSource;

    /// <summary>
    /// Every sound in the order of <see cref="SFX"/>: its clip path and the volume it plays at. The content generator
    /// makes the clips from this table, so it is the one place a sound is named.
    /// </summary>
    public static readonly IReadOnlyList<(SFX sfx, string path, float volume)> Sounds =
    [
        (SFX.Hit, "Audio/SFX/hitHurt2", 1f), (SFX.Attack, "Audio/SFX/swordSwing", 1f), (SFX.Parry, "Audio/SFX/swordClash", 0.5f),
        (SFX.Block, "Audio/SFX/blockSound", 1f), (SFX.Dash, "Audio/SFX/dust3", 1f), (SFX.Arrow, "Audio/SFX/basicArrow", 1f),
        (SFX.Axe, "Audio/SFX/axeSwing", 1f), (SFX.Dagger, "Audio/SFX/daggerSwing", 1f), (SFX.Bite, "Audio/SFX/bite", 1f),
        (SFX.Dust, "Audio/SFX/shortDust2", 1f), (SFX.Loot, "Audio/SFX/recruitSound", 1f), (SFX.Coin, "Audio/SFX/coinPickup", 1f),
        (SFX.ChallengeLost, "Audio/SFX/challengeFailed", 1f), (SFX.Error, "Audio/SFX/Error", 1f), (SFX.Rest, "Audio/SFX/powerup", 1f),
        (SFX.Step, "Audio/SFX/step2", 1f), (SFX.EnergyBlade, "Audio/SFX/energySword", 1f), (SFX.Flame, "Audio/SFX/chargeSound", 1f),
        (SFX.Fireball, "Audio/SFX/fireBall", 1f), (SFX.FlamePunch, "Audio/SFX/flamePunch", 1f), (SFX.Select, "Audio/SFX/select2", 1f),
        (SFX.Click, "Audio/SFX/clickSound", 1f), (SFX.Portal, "Audio/SFX/portalIdle", 0.25f), (SFX.Summon, "Audio/SFX/summon", 1f),
        (SFX.Death, "Audio/SFX/arrow", 1f), (SFX.PreDeath, "Audio/SFX/hitHurt", 1f), (SFX.Speech, "Audio/SFX/speechSound", 1f),
        (SFX.LootChestBuildup, "Audio/SFX/LootChestSounds/buildup", 1f),
        (SFX.LootChestDrop, "Audio/SFX/LootChestSounds/lootChestDrop", 1f),
        (SFX.Whoosh, "Audio/SFX/LootChestSounds/whoosh", 1f), (SFX.ChestOpen, "Audio/SFX/LootChestSounds/chestOpen", 1f),
        (SFX.Blip, "Audio/SFX/blipSelect", 0.5f),
    ];

    public readonly Dictionary<SFX, float> soundEffectVolumes = Sounds.ToDictionary(s => s.sfx, s => s.volume);

    public readonly Dictionary<SFX, string> audioDictionary = Sounds.ToDictionary(s => s.sfx, s => s.path);

    /// <summary>Loaded clips; a sound whose file is missing has an entry without a clip.</summary>
    public readonly Dictionary<SFX, SoundClip?> loadedSFX = new();

    /// <summary>The live player, or null; a player destroyed with its scene no longer counts.</summary>
    public static new SFXManager? Live => SoundPlayer.Live as SFXManager;

    /// <summary>The scene's player; throws naming it when the scene was built without one.</summary>
    public static new SFXManager Required => (SFXManager)SoundPlayer.Required;

    /// <summary>The player as a scene builds it: its own object, named for it, with the audio source it plays through.</summary>
    public static SFXManager Create(GameHost host)
    {
        var sfx = new GameObject(nameof(SFXManager), host: host);
        sfx.AddComponent<AudioSource>();
        return sfx.AddComponent<SFXManager>();
    }

    protected override void Awake()
    {
        var live = Live;
        if (live != null && live != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.Mute = Host.Preferences.GetInt(PreferenceKey, 1) != 1;
        foreach (var (sfx, path) in audioDictionary) loadedSFX[sfx] = LoadClip(Host, path);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The clip at <paramref name="path"/>, or null when the file does not exist.</summary>
    public static SoundClip? LoadClip(GameHost host, string path) =>
        AudioAssets.Exists(host.Assets, path) ? host.Assets.LoadSound(path) : null;

    public override void PlaySFX(SFX sfx) => PlayOnce(sfx, 1f);

    public override void PlaySFXPitch(SFX sfx, float pitch) => PlayOnce(sfx, 1f + pitch);

    public override void PlaySFXRandomPitch(SFX sfx, float plusMinusPitch)
    {
        var volume = VolumeOf(sfx);
        if (!Loaded(sfx, out var clip)) return;
        var r = Constants.rnd.NextDouble();
        Play(clip, (float)(1 + (2 * r - 1) * plusMinusPitch), volume);
    }

    /// <summary>Loops the sound on the source until <see cref="StopCurrentSFX"/>.</summary>
    public override void PlaySFXContinous(SFX sfx)
    {
        if (!Loaded(sfx, out var clip) || audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Loop = true;
        audioSource.Play();
    }

    public override void StopCurrentSFX()
    {
        if (audioSource == null) return;
        audioSource.Stop();
        audioSource.Clip = null;
    }

    public void Mute(bool mute)
    {
        if (audioSource != null) audioSource.Mute = mute;
    }

    private void PlayOnce(SFX sfx, float pitch)
    {
        var volume = VolumeOf(sfx);
        if (Loaded(sfx, out var clip)) Play(clip, pitch, volume);
    }

    private void Play(SoundClip clip, float pitch, float volume)
    {
        if (audioSource == null) return;
        audioSource.Pitch = pitch;
        audioSource.PlayOneShot(clip, volume);
    }

    private float VolumeOf(SFX sfx)
    {
        if (soundEffectVolumes.TryGetValue(sfx, out var v)) return v;
        EngineLog.Error("Missing volume for " + sfx);
        return 1f;
    }

    private bool Loaded(SFX sfx, out SoundClip clip)
    {
        if (loadedSFX.TryGetValue(sfx, out var c) && c != null)
        {
            clip = c;
            return true;
        }
        clip = null!;
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.audio,
            $"SFX {sfx} is not loaded! Audio Library contains it: {(audioDictionary.ContainsKey(sfx) ? "True" : "False")}"));
        return false;
    }
}

/// <summary>The settings switch for sound effects, kept in "SFXToggle".</summary>
public sealed class SFXControlToggleEffect : PreferenceToggleEffect
{
    protected override string PreferenceName => SFXManager.PreferenceKey;

    protected override void Apply(bool on) => SFXManager.Required.Mute(!on);
}

/// <summary>A button that plays a sound when clicked.</summary>
public sealed class TriggerSoundButton : Component
{
    public Button? button;
    public SFXManager.SFX soundToTrigger;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(() => SFXManager.Required.PlaySFX(soundToTrigger));
    }
}
