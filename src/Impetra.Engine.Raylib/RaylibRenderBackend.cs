using System.Numerics;
using Raylib_cs;
using PixelFormat = Raylib_cs.PixelFormat;
using EColor = Impetra.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// Draws the engine's design-pixel commands into the window, scaled and centred (letterboxed).
/// Text is rasterised at the size it lands on screen, so it stays crisp at any window size. Pictures small enough
/// and every font size's glyphs live on shared atlas pages (<see cref="AtlasPages"/>), shapes draw from a white
/// block on the first page, and a large opaque picture (a background) is drawn without blending.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable, Capture.IFrameReadback
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string path, int size), Font> _fonts = new();
    private readonly Dictionary<string, byte[]> _fontFiles = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _loadedTextures = new();
    // Sprites, icons, shapes and the glyphs of every font size share these pages, so most of a frame's draws use one
    // texture and reach the card in few batches.
    private readonly AtlasPages _atlas = new();
    private readonly Stack<RectF> _clips = new();
    private readonly float _designWidth;
    private readonly float _designHeight;
    private Material? _material;
    private MaterialProperties? _properties;
    private bool _shaded;

    /// <param name="deferAtlas">Puts off the atlas's first page until <see cref="WarmUp"/> makes it (a window's start).</param>
    public RaylibRenderBackend(float designWidth, float designHeight, string? defaultFontPath, bool deferAtlas = false)
    {
        _designWidth = designWidth;
        _designHeight = designHeight;
        DefaultFontPath = defaultFontPath != null && File.Exists(defaultFontPath) ? defaultFontPath : null;
        _atlas.Deferred = deferAtlas;
    }

    public string? DefaultFontPath { get; }
    public float Scale { get; private set; } = 1f;
    public Vector2 Offset { get; private set; }

    /// <summary>When this frame's drawing began (its first clear), as a <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp; 0 before it has. Splits a frame's update from its drawing for frame timing.</summary>
    public long DrawStartedAt { get; private set; }

    /// <summary>Draws that used another texture than the draw before them, since the window opened: each ends the
    /// window library's batch (for benchmarks).</summary>
    public long TextureSwitches { get; private set; }
    private uint _lastTexture;

    private void Track(uint textureId)
    {
        if (textureId == _lastTexture) return;
        _lastTexture = textureId;
        TextureSwitches++;
    }

    private void TrackShapes() => Track(Raylib.GetShapesTexture().Id);

    private BackgroundShader? _backgroundShader;
    // Made on first use, once the window's context exists.
    private BackgroundShader BackgroundShader => _backgroundShader ??= new BackgroundShader();


    /// <summary>Fits the design area into the window; called once a frame before drawing.</summary>
    public void BeginFrame(int windowWidth, int windowHeight)
    {
        Scale = MathF.Min(windowWidth / _designWidth, windowHeight / _designHeight);
        Offset = new Vector2((windowWidth - _designWidth * Scale) / 2f, (windowHeight - _designHeight * Scale) / 2f);
        _clips.Clear();
        DrawStartedAt = 0;
        IssueReads();
    }

    /// <summary>Window pixels to design pixels, for the pointer.</summary>
    public Vector2 WindowToDesign(Vector2 window) => (window - Offset) / Scale;

    /// <summary>Paints the bars outside the design area.</summary>
    public void DrawLetterbox(int windowWidth, int windowHeight)
    {
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        var bar = new RColor(0, 0, 0, 255);
        var w = (int)MathF.Ceiling(Offset.X);
        var h = (int)MathF.Ceiling(Offset.Y);
        if (w > 0)
        {
            Raylib.DrawRectangle(0, 0, w, windowHeight, bar);
            Raylib.DrawRectangle(windowWidth - w, 0, w + 1, windowHeight, bar);
        }
        if (h > 0)
        {
            Raylib.DrawRectangle(0, 0, windowWidth, h, bar);
            Raylib.DrawRectangle(0, windowHeight - h, windowWidth, h + 1, bar);
        }
    }

    /// <summary>Clears the design area to the colour by the card's own clear, the only fill of the frame that is not
    /// drawn: the bars beside a letterboxed area are cleared black first. A translucent colour lands as it would
    /// over black. The clear waits for the next draw: a background copied over the whole area makes it needless.</summary>
    public void Clear(EColor color)
    {
        if (DrawStartedAt == 0) DrawStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var (r, g, b, a) = color.ToBytes();
        _clearColor = new RColor((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), (byte)255);
        _clearPending = true;
    }

    private bool _clearPending;
    private RColor _clearColor;

    /// <summary>Does the clear asked for, before anything else reaches the window.</summary>
    private void ClearNow()
    {
        if (!_clearPending) return;
        _clearPending = false;
        MaterialForShapes();
        Rlgl.DrawRenderBatchActive();
        var fill = _clearColor;
        var area = Map(new RectF(0, 0, _designWidth, _designHeight));
        int left = (int)MathF.Round(area.X), top = (int)MathF.Round(area.Y);
        int right = (int)MathF.Round(area.X + area.Width), bottom = (int)MathF.Round(area.Y + area.Height);
        if (left <= 0 && top <= 0 && right >= Raylib.GetScreenWidth() && bottom >= Raylib.GetScreenHeight())
        {
            Raylib.ClearBackground(fill);
        }
        else
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            Raylib.BeginScissorMode(left, top, right - left, bottom - top);
            Raylib.ClearBackground(fill);
            Raylib.EndScissorMode();
        }
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
    }

    public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, EColor tint)
    {
        var ray = ToRay(tint);
        // Fully transparent and plain: nothing would change on screen, but every pixel would still be blended.
        if (ray.A == 0 && _material == null && _properties == null) return;
        var up = Upload(texture);
        if (up == null) return;
        var src = new Rectangle(source.X + up.X, source.Y + up.Y, source.Width, source.Height);
        var to = Map(dest);
        // A large opaque picture covers what is under it whatever the blending: skipping the blend saves reading
        // every pixel under it, which is most of a background's cost on a software rasteriser. Drawn pixel for
        // pixel, filtering would give each texel as it is, so it is sampled without.
        if (up.Opaque && up.Slot == null && ray.A == 255 && rotationDegrees == 0 && (MaterialHook == null || (_material == null && _properties == null))
            && MathF.Abs(dest.Width * dest.Height) >= _designWidth * _designHeight / 4)
        {
            var x = to.X - origin.X * Scale;
            var y = to.Y - origin.Y * Scale;
            // Over the whole design area the picture leaves nothing of the clear to see: the clear is not done.
            if (_clearPending && CoversDesignArea(x, y, to.Width, to.Height)) _clearPending = false;
            else ClearNow();
            MaterialForTexture();
            Track(up.Texture.Id);
            Rlgl.DrawRenderBatchActive();
            var exact = MathF.Abs(to.Width - MathF.Abs(source.Width)) < 0.01f && MathF.Abs(to.Height - MathF.Abs(source.Height)) < 0.01f
                && IsWhole(x) && IsWhole(y) && IsWhole(src.X) && IsWhole(src.Y);
            Rlgl.DisableColorBlend();
            if (exact) Raylib.SetTextureFilter(up.Texture, TextureFilter.Point);
            // Untinted, a shader that only samples: the same pixels, without the colour sums for each.
            var plain = ray is { R: 255, G: 255, B: 255 } ? BackgroundShader.Copy : null;
            if (plain is { } copy) Raylib.BeginShaderMode(copy);
            Raylib.DrawTexturePro(up.Texture, src, to, origin * Scale, 0, ray);
            if (plain != null) Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            if (exact) Raylib.SetTextureFilter(up.Texture, TextureFilter.Bilinear);
            Rlgl.EnableColorBlend();
            return;
        }
        ClearNow();
        MaterialForTexture();
        Track(up.Texture.Id);
        Raylib.DrawTexturePro(up.Texture, src, to, origin * Scale, rotationDegrees, ray);
    }

    /// <summary>Whether a rectangle in window pixels holds every pixel of the design area (no clip narrows it).</summary>
    private bool CoversDesignArea(float x, float y, float width, float height)
    {
        var area = Map(new RectF(0, 0, _designWidth, _designHeight));
        return _clips.Count == 0 && width > 0 && height > 0
            && x <= MathF.Round(area.X) && y <= MathF.Round(area.Y)
            && x + width >= MathF.Round(area.X + area.Width) && y + height >= MathF.Round(area.Y + area.Height);
    }

    public void DrawRect(RectF rect, EColor color, Vector2 origin = default, float rotationDegrees = 0)
    {
        if (color.A <= 0) return;
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        if (rotationDegrees == 0 && origin == Vector2.Zero) Raylib.DrawRectangleRec(Map(rect), ToRay(color));
        else Raylib.DrawRectanglePro(Map(rect), origin * Scale, rotationDegrees, ToRay(color));
    }

    public void DrawRectLines(RectF rect, float thickness, EColor color)
    {
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        Raylib.DrawRectangleLinesEx(Map(rect), MathF.Max(1, thickness * Scale), ToRay(color));
    }

    public void DrawCircle(Vector2 center, float radius, EColor color)
    {
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        Raylib.DrawCircleV(MapPoint(center), radius * Scale, ToRay(color));
    }

    public void DrawCircleSector(Vector2 center, float radius, float startDegrees, float endDegrees, EColor color)
    {
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        // Raylib measures from +x, counter-clockwise on screen; ours run clockwise from straight up.
        Raylib.DrawCircleSector(MapPoint(center), radius * Scale, startDegrees - 90, endDegrees - 90, 48, ToRay(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        Raylib.DrawLineEx(MapPoint(from), MapPoint(to), MathF.Max(1, thickness * Scale), ToRay(color));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        ClearNow();
        MaterialForShapes();
        TrackShapes();
        // Raylib wants counter-clockwise order on screen; accept either.
        var pa = MapPoint(a);
        var pb = MapPoint(b);
        var pc = MapPoint(c);
        var cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0) Raylib.DrawTriangle(pa, pc, pb, ToRay(color));
        else Raylib.DrawTriangle(pa, pb, pc, ToRay(color));
    }

    public void DrawText(FontAsset? font, string text, Vector2 position, float size, EColor color)
    {
        if (color.A <= 0) return;
        ClearNow();
        var px = Math.Clamp((int)MathF.Round(size * Scale), 4, 400);
        var f = GetFont(font, px);
        MaterialForShapes();
        Track(f.Texture.Id);
        Raylib.DrawTextEx(f, text, Snap(MapPoint(position)), px, Spacing(px), ToRay(color));
    }

    public Vector2 MeasureText(FontAsset? font, string text, float size)
    {
        var px = Math.Clamp((int)MathF.Round(size * Scale), 4, 400);
        var f = GetFont(font, px);
        var m = Raylib.MeasureTextEx(f, text, px, Spacing(px));
        return m / Scale;
    }

    public void PushClip(RectF rect)
    {
        ClearNow();
        var r = _clips.Count > 0 ? RectF.Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        ClearNow();
        if (_clips.Count == 0) return;
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
    }

    public void SetMaterial(Material? material)
    {
        _material = material;
        _properties = null;
    }

    public void SetMaterialProperties(MaterialProperties? properties) => _properties = properties;

    /// <summary>
    /// The shader layer (<see cref="SpriteShaderLayer"/>): called before each texture draw with the material and
    /// own values in force, and with (null, null) before other draws, so it can switch shaders.
    /// </summary>
    public Action<Material?, MaterialProperties?>? MaterialHook { get; set; }

    private void MaterialForTexture()
    {
        var hook = MaterialHook;
        if (hook == null) return;
        hook(_material, _properties);
        _shaded = _material != null || _properties != null;
    }

    private void MaterialForShapes()
    {
        if (!_shaded) return;
        _shaded = false;
        MaterialHook?.Invoke(null, null);
    }
    public void DrawTextureTriangle(Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, EColor tint)
    {
        var up = Upload(texture);
        if (up == null || texture.Width <= 0 || texture.Height <= 0) return;
        ClearNow();
        MaterialForTexture();
        var tex = up.Texture;
        Track(tex.Id);
        var shift = new Vector2(up.X, up.Y);
        uvA += shift;
        uvB += shift;
        uvC += shift;
        var pa = MapPoint(a);
        var pb = MapPoint(b);
        var pc = MapPoint(c);
        // Raylib culls clockwise triangles; put the corners in the order it draws.
        var cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0)
        {
            (pb, pc) = (pc, pb);
            (uvB, uvC) = (uvC, uvB);
        }
        var (r, g, bl, al) = tint.ToBytes();
        float w = tex.Width, h = tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        Rlgl.TexCoord2f(uvA.X / w, uvA.Y / h);
        Rlgl.Vertex2f(pa.X, pa.Y);
        Rlgl.TexCoord2f(uvB.X / w, uvB.Y / h);
        Rlgl.Vertex2f(pb.X, pb.Y);
        Rlgl.TexCoord2f(uvC.X / w, uvC.Y / h);
        Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.TexCoord2f(uvC.X / w, uvC.Y / h);
        Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        DisposeReadback();
        DropKept(_gl);
        _backgroundShader?.Dispose();
        _backgroundShader = null;
        // The glyphs' texture is an atlas page, unloaded with the pages; only each size's glyph tables are the font's.
        foreach (var f in _fonts.Values)
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
        foreach (var t in _loadedTextures) Raylib.UnloadTexture(t);
        _atlas.Dispose();
        _fonts.Clear();
        _loadedTextures.Clear();
    }

    private void ApplyClip(RectF r)
    {
        var m = Map(r);
        Raylib.BeginScissorMode((int)m.X, (int)m.Y, (int)MathF.Ceiling(m.Width), (int)MathF.Ceiling(m.Height));
    }

    private static float Spacing(int px) => px / 24f;

    private const int GlyphPadding = 4;

    private Font GetFont(FontAsset? font, int px)
    {
        var path = font?.FilePath ?? DefaultFontPath;
        if (path == null) return Raylib.GetFontDefault();
        if (_fonts.TryGetValue((path, px), out var f)) return f;
        f = RasteriseFont(path, px);
        _fonts[(path, px)] = f;
        if (_atlas.Waiting) _earlyFonts.Add((path, px));
        return f;
    }

    /// <summary>The glyphs of one size laid out as the window library lays a font's own atlas, placed on a page.</summary>
    private Font RasteriseFont(string path, int px)
    {
        if (!_fontFiles.TryGetValue(path, out var file)) _fontFiles[path] = file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
            glyphs = LoadGlyphs(data, file.Length, px, codepoints, Codepoints.Length);
        if (glyphs == null) return Raylib.GetFontDefault();
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, px, GlyphPadding, 0);
        ToRgba(&image);
        var slot = _atlas.AddGlyphs(image.Width, image.Height, (byte*)image.Data);
        Texture2D texture;
        if (slot != null)
        {
            texture = slot.Page;
            for (var i = 0; i < Codepoints.Length; i++)
            {
                recs[i].X += slot.X;
                recs[i].Y += slot.Y;
            }
        }
        else
        {
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _loadedTextures.Add(texture);
        }
        Raylib.UnloadImage(image);
        return new Font { BaseSize = px, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>A picture as the card has it: its texture (an atlas page or its own) and where in it the picture starts.</summary>
    private sealed class Uploaded(Texture2D texture, AtlasSlot? slot, bool opaque)
    {
        public Texture2D Texture { get; } = texture;
        public AtlasSlot? Slot { get; } = slot;
        public int X => Slot?.X ?? 0;
        public int Y => Slot?.Y ?? 0;
        public bool Opaque { get; } = opaque;
    }

    private Uploaded? Upload(Texture texture)
    {
        if (texture.BackendHandle is Uploaded up)
        {
            if (texture.UploadedVersion == texture.Version || texture.Pixels == null) return up.Texture.Id == 0 ? null : up;
            fixed (byte* p = texture.Pixels)
            {
                if (up.Slot != null) _atlas.Write(up.Slot, p, repeatEdges: true);
                else Raylib.UpdateTexture(up.Texture, p);
            }
            texture.UploadedVersion = texture.Version;
            return up;
        }
        Image img = default;
        var owned = false;
        if (texture.Pixels != null)
        {
            fixed (byte* p = texture.Pixels)
                up = Place(new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        else if (texture.FilePath != null)
        {
            img = Raylib.LoadImage(texture.FilePath);
            owned = img.Data != null;
            if (owned) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            up = owned ? Place(img) : new Uploaded(default, null, false);
        }
        else up = new Uploaded(default, null, false);
        if (owned) Raylib.UnloadImage(img);
        texture.BackendHandle = up;
        texture.UploadedVersion = texture.Version;
        NoteEarly(texture, up);
        return up.Texture.Id == 0 ? null : up;
    }

    private Uploaded Place(Image img)
    {
        var pixels = (byte*)img.Data;
        var opaque = IsOpaque(pixels, img.Width * img.Height);
        // A large opaque picture (a background) is drawn on its own without blending anyway: it keeps its texture.
        var slot = opaque && img.Width >= 256 && img.Height >= 256 ? null : _atlas.Add(img.Width, img.Height, pixels, repeatEdges: true);
        if (slot != null) return new Uploaded(slot.Page, slot, opaque);
        var tex = Raylib.LoadTextureFromImage(img);
        if (tex.Id == 0) return new Uploaded(default, null, false);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Sprites never tile; repeating would bleed the opposite edge into a sprite's border when filtered.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _loadedTextures.Add(tex);
        return new Uploaded(tex, null, opaque);
    }

    private static bool IsOpaque(byte* rgba, int count)
    {
        for (var i = 0; i < count; i++)
            if (rgba[i * 4 + 3] != 255) return false;
        return true;
    }

    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;

    private Rectangle Map(RectF r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);
    private Vector2 MapPoint(Vector2 p) => p * Scale + Offset;
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private static RColor ToRay(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var i = 32; i < 127; i++) list.Add(i);
        for (var i = 160; i < 256; i++) list.Add(i);
        list.AddRange([0x2014, 0x2013, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2694, 0x00D7]);
        return list.ToArray();
    }
}
