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
        if (_atlas.Waiting && up.Slot == null && up.Texture.Id != 0 && up.CopyFramebuffer == 0 && AtlasPages.Fits(texture.Width, texture.Height))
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
}
