using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// The work a window's start puts off until its first frames are on screen, done a piece a frame: the atlas's first
/// page (a large texture the card clears), the fonts and pictures the first frames placed on textures of their own
/// moved onto it, and one read of the frame recorder through each of its slots.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    // Pictures the first frames gave textures of their own only because the atlas was not there yet.
    private readonly List<Texture> _early = new();
    private readonly List<(string path, int size)> _earlyFonts = new();
    private int _readSlotsWarmed;

    /// <summary>The size the frame recorder reads at, for <see cref="WarmUp"/>; (0, 0) reads nothing ahead.</summary>
    public (int Width, int Height) ReadbackSize { get; set; }

    private void NoteEarly(Texture texture, Uploaded up)
    {
        if (_atlas.Waiting && up.Slot == null && up.Texture.Id != 0 && AtlasPages.Fits(texture.Width, texture.Height))
            _early.Add(texture);
    }

    /// <summary>Does one piece of the put-off work; false once nothing is left. Call between frames (not while a
    /// frame is being drawn).</summary>
    public bool WarmUp()
    {
        if (_atlas.Deferred)
        {
            _atlas.Open();
            return true;
        }
        if (MoveEarlyFont()) return true;
        if (_early.Count > 0)
        {
            // Given up here, placed on the atlas when next drawn.
            foreach (var texture in _early)
            {
                if (texture.BackendHandle is not Uploaded { Slot: null } up || up.Texture.Id == 0) continue;
                _loadedTextures.Remove(up.Texture);
                Raylib.UnloadTexture(up.Texture);
                texture.BackendHandle = null;
            }
            _early.Clear();
            return true;
        }
        if (_readSlotsWarmed < Slots && PrepareReadSlot(ReadbackSize.Width, ReadbackSize.Height))
        {
            _readSlotsWarmed++;
            return true;
        }
        return false;
    }

    /// <summary>Rasterises again, onto the atlas, one font size that the first frames gave a texture of its own.</summary>
    private bool MoveEarlyFont()
    {
        if (_earlyFonts.Count == 0) return false;
        var key = _earlyFonts[^1];
        _earlyFonts.RemoveAt(_earlyFonts.Count - 1);
        if (!_fonts.TryGetValue(key, out var font) || !_loadedTextures.Contains(font.Texture)) return true;
        var moved = RasteriseFont(key.path, key.size);
        _loadedTextures.Remove(font.Texture);
        Raylib.UnloadTexture(font.Texture);
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
        _fonts[key] = moved;
        return true;
    }

    /// <summary>
    /// The glyphs of one size, as the window library's font loader gives them (one allocation, freed as its own).
    /// A large size is rasterised in parts on several cores at once: a screen's first frame waits for its fonts.
    /// </summary>
    private static GlyphInfo* LoadGlyphs(byte* data, int length, int px, int* codepoints, int count)
    {
        var parts = px >= LargeFont ? Math.Min(Environment.ProcessorCount, 4) : 1;
        if (parts <= 1) return Raylib.LoadFontData(data, length, px, codepoints, count, FontType.Default);
        var pieces = new nint[parts];
        var per = (count + parts - 1) / parts;
        Parallel.For(0, parts, i =>
        {
            var from = i * per;
            var n = Math.Min(per, count - from);
            if (n > 0) pieces[i] = (nint)Raylib.LoadFontData(data, length, px, codepoints + from, n, FontType.Default);
        });
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
        var ok = all != null;
        for (var i = 0; i < parts; i++)
        {
            var n = Math.Min(per, count - i * per);
            if (n <= 0) continue;
            var piece = (GlyphInfo*)pieces[i];
            if (piece == null) ok = false;
            else if (ok) Buffer.MemoryCopy(piece, all + i * per, sizeof(GlyphInfo) * (count - i * per), sizeof(GlyphInfo) * n);
        }
        // The pieces' glyph pictures now belong to the whole; only the pieces' own tables go, unless it failed.
        for (var i = 0; i < parts; i++)
        {
            var piece = (GlyphInfo*)pieces[i];
            if (piece == null) continue;
            if (ok) Raylib.MemFree(piece);
            else Raylib.UnloadFontData(piece, Math.Min(per, count - i * per));
        }
        if (ok) return all;
        if (all != null) Raylib.MemFree(all);
        return null;
    }

    // From this pixel size on, a font's glyphs are rasterised in parts at once.
    private const int LargeFont = 24;

    /// <summary>
    /// A font picture (grey and coverage, as the window library lays glyphs out) widened to 4 bytes a pixel by a
    /// plain copy; the library's own conversion goes through floating point and takes about 17 ms for a 1024x1024
    /// picture, a whole frame for every large size a screen first shows.
    /// </summary>
    private static void ToRgba(Image* image)
    {
        if (!BitConverter.IsLittleEndian || image->Format != PixelFormat.UncompressedGrayAlpha || image->Mipmaps > 1 || image->Data == null)
        {
            Raylib.ImageFormat(image, PixelFormat.UncompressedR8G8B8A8);
            return;
        }
        var count = image->Width * image->Height;
        var rgba = (uint*)Raylib.MemAlloc((uint)(count * 4));
        if (rgba == null)
        {
            Raylib.ImageFormat(image, PixelFormat.UncompressedR8G8B8A8);
            return;
        }
        var ga = (byte*)image->Data;
        for (var i = 0; i < count; i++)
        {
            uint g = ga[2 * i], a = ga[2 * i + 1];
            rgba[i] = g | g << 8 | g << 16 | a << 24;
        }
        Raylib.MemFree(image->Data);
        image->Data = rgba;
        image->Format = PixelFormat.UncompressedR8G8B8A8;
    }
}
