namespace Impetra.Engine;

/// <summary>
/// Shader parameter names the sprite shader understands. "_FlashOn" 1 draws the sprite white (values between
/// blend); "_ColorSwapOn" 1 swaps the light and dark palette colours; "_OutlineOn" 1 draws an outline around
/// the opaque pixels. Colours: "_LightColor", "_DarkColor", "_OutlineColor".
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
}

/// <summary>
/// Per-renderer shader values laid over its shared <see cref="Material"/>: a sprite can flash on its own while
/// the palette swap of the shared material still reaches it.
/// </summary>
public sealed class MaterialProperties
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0;

    /// <summary>Bumped by every change, so a backend can tell whether it must upload again.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value) return;
        _floats[name] = value;
        Version++;
    }

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool Remove(string name)
    {
        var removed = _floats.Remove(name) | _colors.Remove(name);
        if (removed) Version++;
        return removed;
    }

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
        Version++;
    }

    /// <summary>The value a draw uses: the override when set, else the material's, else 0.</summary>
    public static float Effective(Material? material, MaterialProperties? overrides, string name) =>
        overrides != null && overrides._floats.TryGetValue(name, out var v) ? v : material?.GetFloat(name) ?? 0f;

    public static Color EffectiveColor(Material? material, MaterialProperties? overrides, string name, Color fallback)
    {
        if (overrides != null && overrides._colors.TryGetValue(name, out var c)) return c;
        if (material != null && material.Colors.TryGetValue(name, out c)) return c;
        return fallback;
    }
}
