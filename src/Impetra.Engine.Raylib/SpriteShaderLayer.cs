using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// The sprite shader made of the effects the game registered (<see cref="SpriteEffects"/>): one fragment shader with
/// every effect, switched on only for draws whose values ask for one, so plain sprites keep the default shader and
/// batch freely. Values change between draws only after the pending batch is flushed.
/// </summary>
public sealed class SpriteShaderLayer : IDisposable
{
    private readonly Shader _shader;
    private readonly SpriteEffect[] _effects;
    private readonly int[] _switchLocs;
    private readonly (string parameter, Color fallback, int loc)[] _colors;
    private readonly float[] _switches;
    private readonly Color[] _colorValues;
    private float[] _uploadedSwitches;
    private Color[] _uploadedColors;
    private bool _active;

    private SpriteShaderLayer(Shader shader, IReadOnlyList<SpriteEffect> effects)
    {
        _shader = shader;
        _effects = effects.ToArray();
        _switchLocs = _effects.Select(e => Raylib.GetShaderLocation(shader, SpriteEffect.Uniform(e.Switch))).ToArray();
        _colors = _effects.SelectMany(e => e.Colors).DistinctBy(c => c.Parameter)
            .Select(c => (c.Parameter, c.Default, Raylib.GetShaderLocation(shader, SpriteEffect.Uniform(c.Parameter)))).ToArray();
        _switches = new float[_effects.Length];
        _colorValues = new Color[_colors.Length];
        _uploadedSwitches = new float[_effects.Length];
        _uploadedColors = new Color[_colors.Length];
    }

    /// <summary>The fragment shader of these effects, in stage order and, within a stage, in registration order.</summary>
    public static string FragmentSource(IReadOnlyList<SpriteEffect> effects)
    {
        var sb = new StringBuilder();
        sb.AppendLine("#version 330");
        sb.AppendLine("in vec2 fragTexCoord;");
        sb.AppendLine("in vec4 fragColor;");
        sb.AppendLine("uniform sampler2D texture0;");
        sb.AppendLine("uniform vec4 colDiffuse;");
        foreach (var e in effects) sb.AppendLine($"uniform float {SpriteEffect.Uniform(e.Switch)};");
        foreach (var c in effects.SelectMany(e => e.Colors).DistinctBy(c => c.Parameter)) sb.AppendLine($"uniform vec4 {SpriteEffect.Uniform(c.Parameter)};");
        sb.AppendLine("out vec4 finalColor;");
        sb.AppendLine("void main()");
        sb.AppendLine("{");
        sb.AppendLine("    vec4 c = texture(texture0, fragTexCoord);");
        void Stage(SpriteEffectStage stage)
        {
            foreach (var e in effects.Where(e => e.Stage == stage))
            {
                sb.AppendLine($"    if ({SpriteEffect.Uniform(e.Switch)} > 0.0)");
                sb.AppendLine("    {");
                sb.AppendLine(e.Glsl);
                sb.AppendLine("    }");
            }
        }
        Stage(SpriteEffectStage.BeforeTint);
        sb.AppendLine("    c *= fragColor * colDiffuse;");
        Stage(SpriteEffectStage.AfterTint);
        sb.AppendLine("    finalColor = c;");
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>
    /// Compiles the shader of the host's effects; null when there are none, or (with a warning) when the graphics
    /// driver refuses it, so sprites draw plain.
    /// </summary>
    public static SpriteShaderLayer? TryCreate(GameHost host)
    {
        var effects = SpriteEffects.For(host).All;
        if (effects.Count == 0) return null;
        var shader = Raylib.LoadShaderFromMemory(null, FragmentSource(effects));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Warning("Sprite shader did not compile; its effects are off: " + string.Join(", ", effects.Select(e => e.Switch)));
            return null;
        }
        return new SpriteShaderLayer(shader, effects);
    }

    /// <summary>Installs the layer on a backend: every sprite draw then passes through <see cref="Apply"/>.</summary>
    public void Attach(RaylibRenderBackend backend) => backend.MaterialHook = Apply;

    /// <summary>Makes the next draws use these values (plain drawing for none).</summary>
    public void Apply(Material? material, MaterialProperties? overrides)
    {
        var anyOn = false;
        for (var i = 0; i < _effects.Length; i++)
        {
            _switches[i] = MaterialProperties.Effective(material, overrides, _effects[i].Switch);
            anyOn |= _switches[i] > 0;
        }
        if (!anyOn)
        {
            if (!_active) return;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            _active = false;
            return;
        }
        for (var i = 0; i < _colors.Length; i++)
            _colorValues[i] = MaterialProperties.EffectiveColor(material, overrides, _colors[i].parameter, _colors[i].fallback);
        if (_active && _switches.AsSpan().SequenceEqual(_uploadedSwitches) && _colorValues.AsSpan().SequenceEqual(_uploadedColors)) return;
        Rlgl.DrawRenderBatchActive();
        if (!_active)
        {
            Raylib.BeginShaderMode(_shader);
            _active = true;
        }
        for (var i = 0; i < _effects.Length; i++) Raylib.SetShaderValue(_shader, _switchLocs[i], _switches[i], ShaderUniformDataType.Float);
        for (var i = 0; i < _colors.Length; i++)
        {
            var c = _colorValues[i];
            Raylib.SetShaderValue(_shader, _colors[i].loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        _switches.CopyTo(_uploadedSwitches, 0);
        _colorValues.CopyTo(_uploadedColors, 0);
    }

    public void Dispose()
    {
        if (_active) Raylib.EndShaderMode();
        _active = false;
        Raylib.UnloadShader(_shader);
    }
}
