using System.Numerics;
using Raylib_cs;
using EColor = Impetra.Engine.Color;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// The sprite shader behind the materials' "_FlashOn", "_ColorSwapOn" and "_OutlineOn": one fragment shader
/// with all three effects, switched on only for draws whose values ask for it, so plain sprites keep the
/// default shader and batch freely. Values change between draws only after the pending batch is flushed.
/// </summary>
public sealed class SpriteShaderLayer : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float flashOn;
        uniform float colorSwapOn;
        uniform float outlineOn;
        uniform vec3 lightColor;
        uniform vec3 darkColor;
        uniform vec4 outlineColor;
        out vec4 finalColor;

        const vec3 LUMA = vec3(0.299, 0.587, 0.114);

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (colorSwapOn > 0.0)
            {
                // Two-tone art: light pixels take the dark colour and dark ones the light, with the ramp between.
                float lum = dot(c.rgb, LUMA);
                float lumLight = dot(lightColor, LUMA);
                float lumDark = dot(darkColor, LUMA);
                float t = clamp((lum - lumDark) / max(lumLight - lumDark, 0.0001), 0.0, 1.0);
                c.rgb = mix(c.rgb, mix(lightColor, darkColor, t), clamp(colorSwapOn, 0.0, 1.0));
            }
            c *= fragColor * colDiffuse;
            if (outlineOn > 0.0 && c.a < 0.5)
            {
                vec2 px = 1.0 / vec2(textureSize(texture0, 0));
                float a = max(max(texture(texture0, fragTexCoord + vec2(px.x, 0.0)).a, texture(texture0, fragTexCoord - vec2(px.x, 0.0)).a),
                              max(texture(texture0, fragTexCoord + vec2(0.0, px.y)).a, texture(texture0, fragTexCoord - vec2(0.0, px.y)).a));
                if (a > 0.5) c = mix(c, vec4(outlineColor.rgb, outlineColor.a * fragColor.a), clamp(outlineOn, 0.0, 1.0));
            }
            c.rgb = mix(c.rgb, vec3(1.0), clamp(flashOn, 0.0, 1.0));
            finalColor = c;
        }
        """;

    private readonly Shader _shader;
    private readonly int _flashLoc, _swapLoc, _outlineLoc, _lightLoc, _darkLoc, _outlineColorLoc;
    private bool _active;
    private Values _uploaded;

    private SpriteShaderLayer(Shader shader)
    {
        _shader = shader;
        _flashLoc = Raylib.GetShaderLocation(shader, "flashOn");
        _swapLoc = Raylib.GetShaderLocation(shader, "colorSwapOn");
        _outlineLoc = Raylib.GetShaderLocation(shader, "outlineOn");
        _lightLoc = Raylib.GetShaderLocation(shader, "lightColor");
        _darkLoc = Raylib.GetShaderLocation(shader, "darkColor");
        _outlineColorLoc = Raylib.GetShaderLocation(shader, "outlineColor");
    }

    /// <summary>Compiles the shader; null (and a warning) when the graphics driver refuses it, so sprites draw plain.</summary>
    public static SpriteShaderLayer? TryCreate()
    {
        var shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Warning("Sprite shader did not compile; flashes, palette swaps and outlines are off.");
            return null;
        }
        return new SpriteShaderLayer(shader);
    }

    /// <summary>Installs the layer on a backend: every sprite draw then passes through <see cref="Apply"/>.</summary>
    public void Attach(RaylibRenderBackend backend) => backend.MaterialHook = Apply;

    /// <summary>Makes the next draws use these values (plain drawing for none).</summary>
    public void Apply(Material? material, MaterialProperties? overrides)
    {
        var v = Values.From(material, overrides);
        if (!v.AnyOn)
        {
            if (!_active) return;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            _active = false;
            return;
        }
        if (_active && v.Equals(_uploaded)) return;
        Rlgl.DrawRenderBatchActive();
        if (!_active)
        {
            Raylib.BeginShaderMode(_shader);
            _active = true;
        }
        Raylib.SetShaderValue(_shader, _flashLoc, v.Flash, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _swapLoc, v.Swap, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _outlineLoc, v.Outline, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _lightLoc, new Vector3(v.Light.R, v.Light.G, v.Light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _darkLoc, new Vector3(v.Dark.R, v.Dark.G, v.Dark.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _outlineColorLoc, new Vector4(v.OutlineColor.R, v.OutlineColor.G, v.OutlineColor.B, v.OutlineColor.A), ShaderUniformDataType.Vec4);
        _uploaded = v;
    }

    public void Dispose()
    {
        if (_active) Raylib.EndShaderMode();
        _active = false;
        Raylib.UnloadShader(_shader);
    }

    private readonly record struct Values(float Flash, float Swap, float Outline, EColor Light, EColor Dark, EColor OutlineColor)
    {
        public bool AnyOn => Flash > 0 || Swap > 0 || Outline > 0;

        public static Values From(Material? m, MaterialProperties? o) => new(
            MaterialProperties.Effective(m, o, SpriteShader.FlashOn),
            MaterialProperties.Effective(m, o, SpriteShader.ColorSwapOn),
            MaterialProperties.Effective(m, o, SpriteShader.OutlineOn),
            MaterialProperties.EffectiveColor(m, o, SpriteShader.LightColor, SpriteShader.DefaultLight),
            MaterialProperties.EffectiveColor(m, o, SpriteShader.DarkColor, SpriteShader.DefaultDark),
            MaterialProperties.EffectiveColor(m, o, SpriteShader.OutlineColor, SpriteShader.DefaultDark));
    }
}
