using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

/// <summary>Where one picture sits on an atlas page: the page's texture and the picture's top-left corner.</summary>
internal sealed record AtlasSlot(Texture2D Page, int X, int Y, int Width, int Height);

/// <summary>
/// Large textures that hold many small pictures side by side (sprites, sheets, icons, the glyphs of every font size
/// in use, a white block for shapes), so that a frame's draws mostly share one texture and the window library can
/// send them to the card in few batches. Pictures are placed on shelves, each with a border: a sprite's border
/// repeats its edge pixels, which is what clamping gave it as a texture of its own when filtered; a font's border is
/// left clear. A picture that fits no page starts a new one.
/// </summary>
internal sealed unsafe class AtlasPages : IDisposable
{
    public const int PageSize = 4096;
    private const int Border = 2;

    /// <summary>The largest picture kept on a page: sheets and backgrounds keep textures of their own, so that the
    /// small art a screen draws most (icons, frames, card art) and the text share one page.</summary>
    public const int MaxSide = 512;

    private readonly List<Page> _pages = new();

    /// <summary>Whether a picture of this size is kept on a page rather than as a texture of its own.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// While set, no page is made: making one clears a large texture, which a start puts off until its first frames
    /// are on screen. Pictures placed meanwhile are refused (null) and keep textures of their own.
    /// </summary>
    public bool Deferred { get; set; }

    /// <summary>Whether pictures are refused only because the first page is put off.</summary>
    public bool Waiting => Deferred && _pages.Count == 0;

    /// <summary>Makes the first page now and ends the deferral.</summary>
    public void Open()
    {
        Deferred = false;
        if (_pages.Count == 0) NewPage();
    }

    /// <summary>Places a font size's glyph picture, which may be wider than the small art (large sizes).</summary>
    public AtlasSlot? AddGlyphs(int width, int height, byte* rgba)
    {
        if (Waiting) return null;
        if (width <= 0 || height <= 0 || width + 2 * Border > PageSize || height + 2 * Border > PageSize / 4) return null;
        var slot = Reserve(width, height);
        Write(slot, rgba, repeatEdges: false);
        return slot;
    }

    /// <summary>The first page (made on first use); shapes draw from its white block.</summary>
    public Texture2D FirstPage => (_pages.Count > 0 ? _pages[0] : NewPage()).Texture;

    /// <summary>Places an RGBA picture (rows from the top); null when it is too large for a page.</summary>
    public AtlasSlot? Add(int width, int height, byte* rgba, bool repeatEdges)
    {
        if (Waiting || !Fits(width, height)) return null;
        var slot = Reserve(width, height);
        Write(slot, rgba, repeatEdges);
        return slot;
    }

    /// <summary>Writes a picture again into its place (a texture whose pixels changed).</summary>
    public void Write(AtlasSlot slot, byte* rgba, bool repeatEdges)
    {
        int w = slot.Width, h = slot.Height;
        if (!repeatEdges)
        {
            Raylib.UpdateTextureRec(slot.Page, new Rectangle(slot.X, slot.Y, w, h), rgba);
            return;
        }
        int bw = w + 2 * Border, bh = h + 2 * Border;
        var buffer = new byte[bw * bh * 4];
        fixed (byte* dst = buffer)
        {
            var src = (uint*)rgba;
            var d = (uint*)dst;
            for (var y = 0; y < bh; y++)
            {
                var sy = Math.Clamp(y - Border, 0, h - 1);
                for (var x = 0; x < bw; x++) d[y * bw + x] = src[sy * w + Math.Clamp(x - Border, 0, w - 1)];
            }
            Raylib.UpdateTextureRec(slot.Page, new Rectangle(slot.X - Border, slot.Y - Border, bw, bh), dst);
        }
    }

    private AtlasSlot Reserve(int width, int height)
    {
        int bw = width + 2 * Border, bh = height + 2 * Border;
        foreach (var page in _pages)
            if (page.TryReserve(bw, bh, out var x, out var y)) return new AtlasSlot(page.Texture, x + Border, y + Border, width, height);
        var fresh = NewPage();
        if (!fresh.TryReserve(bw, bh, out var fx, out var fy)) throw new InvalidOperationException($"A {width}x{height} picture does not fit an atlas page.");
        return new AtlasSlot(fresh.Texture, fx + Border, fy + Border, width, height);
    }

    private Page NewPage()
    {
        // Made without pixels: only the places written are ever sampled (each picture's border is its own).
        var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture);
        _pages.Add(page);
        if (_pages.Count == 1)
        {
            // A white block for the window library's shapes: they then come from the page the sprites and text use.
            var white = stackalloc uint[4 * 4];
            for (var i = 0; i < 16; i++) white[i] = 0xFFFFFFFF;
            page.TryReserve(4, 4, out var x, out var y);
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, 4, 4), white);
            Raylib.SetShapesTexture(texture, new Rectangle(x + 1, y + 1, 2, 2));
        }
        return page;
    }

    public void Dispose()
    {
        if (_pages.Count > 0) Raylib.SetShapesTexture(default, default);
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }

    /// <summary>Shelves of one height filled left to right, stacked top to bottom.</summary>
    private sealed class Page(Texture2D texture)
    {
        private readonly List<(int y, int height, int used)> _shelves = new();
        private int _bottom;

        public Texture2D Texture { get; } = texture;

        public bool TryReserve(int width, int height, out int x, out int y)
        {
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                // A shelf much taller than the picture would waste its height; such a picture starts its own shelf.
                if (s.height < height || s.height > height * 2 + 8 || s.used + width > PageSize) continue;
                x = s.used;
                y = s.y;
                _shelves[i] = (s.y, s.height, s.used + width);
                return true;
            }
            x = y = 0;
            if (_bottom + height > PageSize || width > PageSize) return false;
            y = _bottom;
            _shelves.Add((_bottom, height, width));
            _bottom += height;
            return true;
        }
    }
}
