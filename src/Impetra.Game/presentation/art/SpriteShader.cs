
namespace Impetra.Game.Presentation;

/// <summary>
/// The game's sprite effects and their material parameters. "_FlashOn" 1 draws the sprite white (values between
/// blend); "_ColorSwapOn" 1 swaps the light and dark palette colours; "_OutlineOn" 1 draws an outline around the
/// opaque pixels. Colours: "_LightColor", "_DarkColor", "_OutlineColor".
/// </summary>
public static class SpriteShader
{
    public const string FlashOn = "_FlashOn";
    public const string ColorSwapOn = "_ColorSwapOn";
    public const string OutlineOn = "_OutlineOn";
    public const string LightColor = "_LightColor";
    public const string DarkColor = "_DarkColor";
    public const string OutlineColor = "_OutlineColor";

    /// <summary>The palette's light and dark colours, used when a material names none.</summary>
    public static readonly Color DefaultLight = Color.FromBytes(255, 255, 224);
    public static readonly Color DefaultDark = Color.FromBytes(39, 39, 68);

    /// <summary>Gives the host's sprite shader the game's effects: the palette swap, the outline, then the flash over all.</summary>
    public static void Register(GameHost host)
    {
        var effects = SpriteEffects.For(host);
        if (effects.All.Count > 0) return;
        // Two-tone art: light pixels take the dark colour and dark ones the light, with the ramp between.
        effects.Register(new SpriteEffect(ColorSwapOn, SpriteEffectStage.BeforeTint, """
                    const vec3 LUMA = vec3(0.299, 0.587, 0.114);
                    float lum = dot(c.rgb, LUMA);
                    float lumLight = dot(LightColor.rgb, LUMA);
                    float lumDark = dot(DarkColor.rgb, LUMA);
                    float t = clamp((lum - lumDark) / max(lumLight - lumDark, 0.0001), 0.0, 1.0);
                    c.rgb = mix(c.rgb, mix(LightColor.rgb, DarkColor.rgb, t), clamp(ColorSwapOn, 0.0, 1.0));
            """, new SpriteEffectColor(LightColor, DefaultLight), new SpriteEffectColor(DarkColor, DefaultDark)));
        effects.Register(new SpriteEffect(OutlineOn, SpriteEffectStage.AfterTint, """
                    if (c.a < 0.5)
                    {
                        vec2 px = 1.0 / vec2(textureSize(texture0, 0));
                        float a = max(max(texture(texture0, fragTexCoord + vec2(px.x, 0.0)).a, texture(texture0, fragTexCoord - vec2(px.x, 0.0)).a),
                                      max(texture(texture0, fragTexCoord + vec2(0.0, px.y)).a, texture(texture0, fragTexCoord - vec2(0.0, px.y)).a));
                        if (a > 0.5) c = mix(c, vec4(OutlineColor.rgb, OutlineColor.a * fragColor.a), clamp(OutlineOn, 0.0, 1.0));
                    }
            """, new SpriteEffectColor(OutlineColor, DefaultDark)));
        effects.Register(new SpriteEffect(FlashOn, SpriteEffectStage.AfterTint, """
                    c.rgb = mix(c.rgb, vec3(1.0), clamp(FlashOn, 0.0, 1.0));
            """));
    }
}
