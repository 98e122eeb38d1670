using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Game.Presentation;

/// <summary>
/// The scene's sound-effect player: 32 named sounds, each with a clip path and a volume, loaded once when the
/// player is made and played through one audio source. The "SFXToggle" preference (1, the default, is on) mutes it.
/// A sound whose clip is missing plays nothing.
/// </summary>
public sealed class SFXManager : Component
{
    public enum SFX
    {
        Hit = 0, Attack = 1, Parry = 2, Block = 3, Dash = 4, Arrow = 5, Axe = 6, Dagger = 7, Bite = 8, Dust = 9,
        Loot = 10, Coin = 11, ChallengeLost = 12, Error = 13, Rest = 14, Step = 15, EnergyBlade = 16, Flame = 17,
        Fireball = 18, FlamePunch = 19, Select = 20, Click = 21, Portal = 22, Summon = 23, Death = 24, PreDeath = 25,
        Speech = 26, LootChestBuildup = 27, LootChestDrop = 28, Whoosh = 29, ChestOpen = 30, Blip = 31,
    }

    public const string PreferenceKey = "SFXToggle";

    private static SFXManager? _instance;

    /// <summary>The live player of the current scene, or null; one destroyed with its scene no longer counts.</summary>
    public static SFXManager? instance
    {
        get
        {
            var i = _instance;
            return i != null && !i.IsDestroyed && !i.GameObject.IsDestroying ? i : null;
        }
    }

    public AudioSource? audioSource;

    public readonly Dictionary<SFX, float> soundEffectVolumes = new()
    {
        [SFX.Hit] = 1, [SFX.Attack] = 1, [SFX.Parry] = 0.5f, [SFX.Block] = 1, [SFX.Dash] = 1, [SFX.Arrow] = 1,
        [SFX.Axe] = 1, [SFX.Dagger] = 1, [SFX.Bite] = 1, [SFX.Dust] = 1, [SFX.Loot] = 1, [SFX.Coin] = 1,
        [SFX.ChallengeLost] = 1, [SFX.Error] = 1, [SFX.Rest] = 1, [SFX.Step] = 1, [SFX.EnergyBlade] = 1, [SFX.Flame] = 1,
        [SFX.Fireball] = 1, [SFX.FlamePunch] = 1, [SFX.Select] = 1, [SFX.Click] = 1, [SFX.Portal] = 0.25f, [SFX.Summon] = 1,
        [SFX.Death] = 1, [SFX.PreDeath] = 1, [SFX.Speech] = 1, [SFX.LootChestBuildup] = 1, [SFX.LootChestDrop] = 1,
        [SFX.Whoosh] = 1, [SFX.ChestOpen] = 1, [SFX.Blip] = 0.5f,
    };

    public readonly Dictionary<SFX, string> audioDictionary = new()
    {
        [SFX.Hit] = "Audio/SFX/hitHurt2", [SFX.Attack] = "Audio/SFX/swordSwing", [SFX.Parry] = "Audio/SFX/swordClash",
        [SFX.Block] = "Audio/SFX/blockSound", [SFX.Dash] = "Audio/SFX/dust3", [SFX.Arrow] = "Audio/SFX/basicArrow",
        [SFX.Axe] = "Audio/SFX/axeSwing", [SFX.Dagger] = "Audio/SFX/daggerSwing", [SFX.Bite] = "Audio/SFX/bite",
        [SFX.Dust] = "Audio/SFX/shortDust2", [SFX.Loot] = "Audio/SFX/recruitSound", [SFX.Coin] = "Audio/SFX/coinPickup",
        [SFX.ChallengeLost] = "Audio/SFX/challengeFailed", [SFX.Error] = "Audio/SFX/Error", [SFX.Rest] = "Audio/SFX/powerup",
        [SFX.Step] = "Audio/SFX/step2", [SFX.EnergyBlade] = "Audio/SFX/energySword", [SFX.Flame] = "Audio/SFX/chargeSound",
        [SFX.Fireball] = "Audio/SFX/fireBall", [SFX.FlamePunch] = "Audio/SFX/flamePunch", [SFX.Select] = "Audio/SFX/select2",
        [SFX.Click] = "Audio/SFX/clickSound", [SFX.Portal] = "Audio/SFX/portalIdle", [SFX.Summon] = "Audio/SFX/summon",
        [SFX.Death] = "Audio/SFX/arrow", [SFX.PreDeath] = "Audio/SFX/hitHurt", [SFX.Speech] = "Audio/SFX/speechSound",
        [SFX.LootChestBuildup] = "Audio/SFX/LootChestSounds/buildup", [SFX.LootChestDrop] = "Audio/SFX/LootChestSounds/lootChestDrop",
        [SFX.Whoosh] = "Audio/SFX/LootChestSounds/whoosh", [SFX.ChestOpen] = "Audio/SFX/LootChestSounds/chestOpen",
        [SFX.Blip] = "Audio/SFX/blipSelect",
    };

    /// <summary>The loaded clips; a path without a clip keeps an empty entry.</summary>
    public readonly Dictionary<SFX, SoundClip?> loadedSFX = new();

    /// <summary>Plays a sound once on the live player, when there is one.</summary>
    public static void Play(SFX sfx) => instance?.PlaySFX(sfx);

    protected override void Awake()
    {
        var live = instance;
        if (live != null && live != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.Mute = Host.Preferences.GetInt(PreferenceKey, 1) != 1;
        foreach (var (sfx, path) in audioDictionary) loadedSFX[sfx] = LoadClip(Host, path);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The clip at its path, else the file of the same name in the "sounds" asset folder, else none.</summary>
    public static SoundClip? LoadClip(GameHost host, string path)
    {
        var clip = host.Assets.LoadSound(path);
        if (clip != null) return clip;
        var slash = path.LastIndexOf('/');
        return host.Assets.LoadSound("sounds/" + (slash >= 0 ? path[(slash + 1)..] : path));
    }

    public void PlaySFX(SFX sfx) => PlayOnce(sfx, 1f);

    /// <summary>Plays at pitch 1 + <paramref name="pitch"/>.</summary>
    public void PlaySFXPitch(SFX sfx, float pitch) => PlayOnce(sfx, 1f + pitch);

    /// <summary>Plays at 1 ± <paramref name="plusMinusPitch"/>; every call draws once from the shared random source.</summary>
    public void PlaySFXRandomPitch(SFX sfx, float plusMinusPitch)
    {
        var volume = VolumeOf(sfx);
        if (!Loaded(sfx, out var clip)) return;
        var r = Constants.rnd.NextDouble();
        Play(clip, 1f + (float)(2 * r - 1) * plusMinusPitch, volume);
    }

    /// <summary>Loops the sound on the source until <see cref="StopCurrentSFX"/>; the pitch stays as the last sound left it.</summary>
    public void PlaySFXContinous(SFX sfx)
    {
        if (!Loaded(sfx, out var clip) || audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Loop = true;
        audioSource.Play();
    }

    public void StopCurrentSFX()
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
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "SFX {0} is not loaded! Audio Library contains it: {1}",
                sfx, audioDictionary.ContainsKey(sfx) ? "True" : "False")));
        return false;
    }
}
