namespace Impetra.Game.Foundation;

/// <summary>
/// The scene's sound-effect player as every part of the game may name it: the sounds by name, and the calls that
/// play them. The rules of play say which sound a moment makes (a hit, a parry, a refused card) and call the
/// player through this class; the player itself, with its clips, volumes and audio source, is presentation's
/// <c>SFXManager</c>, which derives from it, so <c>SFXManager.SFX</c> and <see cref="SFX"/> are one enumeration.
/// </summary>
public abstract class SoundPlayer : Component
{
    public enum SFX
    {
        Hit = 0, Attack = 1, Parry = 2, Block = 3, Dash = 4, Arrow = 5, Axe = 6, Dagger = 7, Bite = 8, Dust = 9,
        Loot = 10, Coin = 11, ChallengeLost = 12, Error = 13, Rest = 14, Step = 15, EnergyBlade = 16, Flame = 17,
        Fireball = 18, FlamePunch = 19, Select = 20, Click = 21, Portal = 22, Summon = 23, Death = 24, PreDeath = 25,
        Speech = 26, LootChestBuildup = 27, LootChestDrop = 28, Whoosh = 29, ChestOpen = 30, Blip = 31,
    }

    private static readonly HostLocal<SoundPlayer?> _current = new();

    /// <summary>The player that last woke on this host, or null; the player sets it as it wakes and clears it as it goes.</summary>
    public static SoundPlayer? Current
    {
        get => _current.Value;
        protected set => _current.Value = value;
    }

    /// <summary>The live player, or null; a player destroyed with its scene no longer counts.</summary>
    public static SoundPlayer? Live =>
        Current is { } player && !player.IsDestroyed && !player.GameObject.IsDestroying
        && GameHost.HasCurrent && player.Host == GameHost.Current
            ? player
            : null;

    /// <summary>The scene's live player, for code of a scene that makes sounds (every scene but the loading scene
    /// builds one): its absence is a wiring fault, and this throws naming it. Sound switched off is the player muted,
    /// not the player missing.</summary>
    public static SoundPlayer Required => Live ?? throw GameHost.Current.Scenes.Services.Missing(nameof(SoundPlayer));

    /// <summary>Plays once on the scene's player (<see cref="Required"/>).</summary>
    public static void Play(SFX sfx) => Required.PlaySFX(sfx);

    /// <summary>Plays the sound once at its volume and pitch 1.</summary>
    public abstract void PlaySFX(SFX sfx);

    /// <summary>Plays at pitch 1 + <paramref name="pitch"/>.</summary>
    public abstract void PlaySFXPitch(SFX sfx, float pitch);

    /// <summary>Plays at a pitch within 1 ± <paramref name="plusMinusPitch"/>; every call draws once from the shared random source.</summary>
    public abstract void PlaySFXRandomPitch(SFX sfx, float plusMinusPitch);

    /// <summary>Loops the sound until <see cref="StopCurrentSFX"/>.</summary>
    public abstract void PlaySFXContinous(SFX sfx);

    /// <summary>Stops the looping sound.</summary>
    public abstract void StopCurrentSFX();
}
