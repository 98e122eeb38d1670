using System.Numerics;

namespace Impetra.Engine;

/// <summary>A picture: a file the backend decodes, or pixels made by code (RGBA, row-major, top row first).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, string? filePath = null, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? FilePath { get; }
    public byte[]? Pixels { get; }

    /// <summary>Owned by the drawing backend (its GPU texture); null headless.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Counts the changes of <see cref="Pixels"/>; a backend uploads again when it has an older one.</summary>
    public int Version { get; private set; }

    /// <summary>The <see cref="Version"/> the backend uploaded last; kept by the backend.</summary>
    public int UploadedVersion { get; set; }

    /// <summary>Replaces the pixels of a texture made from pixels (a picture that changes: a clip's preview).</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (Pixels == null || rgba.Length != Pixels.Length) throw new ArgumentException("Pixel buffer does not match the texture.");
        rgba.CopyTo(Pixels);
        Version++;
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        return new Texture(name, width, height, null, rgba);
    }
}

/// <summary>
/// A region of a texture drawn as a sprite. <see cref="Pivot"/> is normalised with (0,0) at the top-left;
/// <see cref="Border"/> (left, top, right, bottom, in pixels) is for nine-slice drawing.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

public sealed class SoundClip(string name, string? filePath)
{
    public string Name { get; } = name;
    public string? FilePath { get; } = filePath;
    public object? BackendHandle { get; set; }
}

public sealed class FontAsset(string name, string filePath)
{
    public string Name { get; } = name;
    public string FilePath { get; } = filePath;
    public object? BackendHandle { get; set; }
}

/// <summary>
/// The game's assets, looked up by name: a path under the asset folder without its extension ("tables/levels"),
/// or a bare file name ("levels") when only one file has it. Code may register assets it makes itself.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] TextExtensions = [".tsv", ".txt", ".json", ".csv"];
    private static readonly string[] ImageExtensions = [".png"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    private readonly Dictionary<string, string> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _byBareName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, SoundClip> _sounds = new();
    private readonly Dictionary<string, FontAsset> _fonts = new();
    private readonly Dictionary<string, string> _texts = new();
    private bool _indexed;

    public AssetStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>Text of a table or other text asset, or null (and a log line) when there is none.</summary>
    public string? ReadText(string name)
    {
        if (_texts.TryGetValue(name, out var t)) return t;
        var file = Resolve(name, TextExtensions);
        if (file == null) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (IOException ex)
        {
            EngineLog.Error($"Cannot read asset '{name}': {ex.Message}");
            return null;
        }
    }

    public bool HasText(string name) => _texts.ContainsKey(name) || Resolve(name, TextExtensions, quiet: true) != null;

    public void RegisterText(string name, string text) => _texts[name] = text;

    public Texture? LoadTexture(string name)
    {
        if (_textures.TryGetValue(name, out var tex)) return tex;
        var file = Resolve(name, ImageExtensions);
        if (file == null) return null;
        var (w, h) = PngSize(file);
        tex = new Texture(name, w, h, file);
        _textures[name] = tex;
        return tex;
    }

    /// <summary>A registered sprite, else the whole of the texture of that name.</summary>
    public Sprite? LoadSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        var tex = LoadTexture(name);
        if (tex == null) return null;
        s = new Sprite(tex, name: name);
        _sprites[name] = s;
        return s;
    }

    public void RegisterTexture(string name, Texture texture) => _textures[name] = texture;
    public void RegisterSprite(string name, Sprite sprite) => _sprites[name] = sprite;
    public bool HasSprite(string name) => _sprites.ContainsKey(name) || _textures.ContainsKey(name) || Resolve(name, ImageExtensions, quiet: true) != null;

    public SoundClip? LoadSound(string name)
    {
        if (_sounds.TryGetValue(name, out var s)) return s;
        var file = Resolve(name, SoundExtensions);
        if (file == null) return null;
        s = new SoundClip(name, file);
        _sounds[name] = s;
        return s;
    }

    public void RegisterSound(string name, SoundClip clip) => _sounds[name] = clip;

    public FontAsset? LoadFont(string name)
    {
        if (_fonts.TryGetValue(name, out var f)) return f;
        var file = Resolve(name, FontExtensions);
        if (file == null) return null;
        f = new FontAsset(name, file);
        _fonts[name] = f;
        return f;
    }

    /// <summary>Names (paths without extension) of the files under a folder of the asset tree.</summary>
    public IEnumerable<string> List(string folder)
    {
        EnsureIndex();
        var prefix = folder.TrimEnd('/') + "/";
        return _byPath.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Distinct();
    }

    private string? Resolve(string name, string[] extensions, bool quiet = false)
    {
        if (!TemplateStore.IsValidPath(name))
        {
            if (!quiet) EngineLog.Error($"Asset name refused: '{name}'");
            return null;
        }
        EnsureIndex();
        foreach (var ext in extensions)
            if (_byPath.TryGetValue(name + ext, out var file)) return file;
        if (!name.Contains('/') && _byBareName.TryGetValue(name, out var candidates))
        {
            foreach (var ext in extensions)
            {
                var match = candidates.Where(c => c.EndsWith(ext, StringComparison.OrdinalIgnoreCase)).ToList();
                if (match.Count == 1) return match[0];
                if (match.Count > 1)
                {
                    if (!quiet) EngineLog.Warning($"Asset name '{name}' is ambiguous; using {match[0]}");
                    return match[0];
                }
            }
        }
        if (!quiet) EngineLog.Warning($"No asset named '{name}'");
        return null;
    }

    private void EnsureIndex()
    {
        if (_indexed) return;
        _indexed = true;
        if (!Directory.Exists(Root)) return;
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var ext = Path.GetExtension(rel);
            var key = rel[..^ext.Length] + ext.ToLowerInvariant();
            _byPath[key] = file;
            var bare = Path.GetFileNameWithoutExtension(rel);
            if (!_byBareName.TryGetValue(bare, out var list)) _byBareName[bare] = list = new List<string>();
            list.Add(file);
        }
    }

    /// <summary>Reads width and height from a PNG header, so layout works without decoding (and headless).</summary>
    public static (int width, int height) PngSize(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) < 24) return (0, 0);
            int w = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
            int h = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
            return (w, h);
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }
}
