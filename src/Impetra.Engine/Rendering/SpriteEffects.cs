namespace Impetra.Engine;

/// <summary>Where in the sprite shader an effect runs: on the texture's own colour, or after the sprite's tint.</summary>
public enum SpriteEffectStage
{
    BeforeTint,
    AfterTint,
}

/// <summary>A colour a sprite effect reads: its material parameter and the colour used when a material names none.</summary>
public sealed record SpriteEffectColor(string Parameter, Color Default);

/// <summary>
/// One effect of the sprite shader, as the game gives it. <see cref="Switch"/> is the material parameter that turns
/// it on (0 off, 1 full, values between blend); <see cref="Glsl"/> is a fragment-shader block that changes
/// <c>vec4 c</c>, the pixel's colour, reading <c>texture0</c>, <c>fragTexCoord</c>, <c>fragColor</c>, its switch
/// as <c>float</c> and its colours as <c>vec4</c>, each parameter named as in the material without its leading
/// underscore. The block runs only for draws whose switch is above 0.
/// </summary>
public sealed record SpriteEffect(string Switch, SpriteEffectStage Stage, string Glsl, params SpriteEffectColor[] Colors)
{
    /// <summary>A material parameter's name as the shader's uniform.</summary>
    public static string Uniform(string parameter) => parameter.TrimStart('_');
}

/// <summary>
/// The sprite shader's effects of one host, in the order they run within their stage. The engine knows none of its
/// own: the game registers its effects before the window opens, and the backend builds one shader of them.
/// </summary>
public sealed class SpriteEffects
{
    private readonly List<SpriteEffect> _effects = new();

    public static SpriteEffects For(GameHost host) => host.Service(_ => new SpriteEffects());

    public IReadOnlyList<SpriteEffect> All => _effects;

    public void Register(SpriteEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (_effects.Any(e => e.Switch == effect.Switch))
            throw new InvalidOperationException($"The sprite effect {effect.Switch} was registered twice.");
        _effects.Add(effect);
    }
}
