namespace Impetra.Engine;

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
