/*
 * Draws simple shapes into an RGBA byte buffer. Each shape passes its box and an inside test to
 * Fill, which maps design units to pixels and sends the accepted ones to Set, where clipping and
 * blending happen. Scale and the offsets can change between shapes and affect only what is drawn
 * afterwards. Outline, Mirrored, Upscaled and Blit work on finished pixels, so they come after the
 * shapes. Px holds four bytes per pixel, row by row from the top.
 */
namespace Impetra.ContentGen;

/// <summary>An RGBA colour of the generator (0..255 channels).</summary>
internal readonly record struct Rgb(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Reads v as 0xRRGGBB: 0xFF8000 gives 255, 128, 0. The casts drop the higher bits.
    /// </summary>
    public static Rgb Hex(uint v, byte a = 255) => new((byte)(v >> 16), (byte)(v >> 8), (byte)v, a);
    /// <summary>
    /// A factor below 1 darkens and one above 1 lightens up to the limit: 200 times 1.5 stops at
    /// 255.
    /// </summary>
    public Rgb Shade(float f) => new(C(R * f), C(G * f), C(B * f), A);
    public Rgb Mix(Rgb o, float t) => new(C(R + (o.R - R) * t), C(G + (o.G - G) * t), C(B + (o.B - B) * t), C(A + (o.A - A) * t));
    public Rgb WithAlpha(byte a) => this with { A = a };
    /// <summary>
    /// Without the clamp a value such as 300 would wrap to a small byte.
    /// </summary>
    private static byte C(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

/// <summary>
/// A small pixel canvas drawn in a 48-unit design space scaled by <see cref="Scale"/> (bosses draw the same
/// shapes larger). Shapes fill whole pixels by their centres, so the art stays crisp pixel art.
/// </summary>
internal sealed class Canvas
{
    public Canvas(int width, int height, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
        // A new array is all zeros, which is fully transparent and which Set treats as empty.
        Px = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Must not be 0, since Fill divides by it.
    /// </summary>
    public float Scale { get; set; }
    public float OffsetX { get; set; }
    public float OffsetY { get; set; }
    public byte[] Px { get; }

    public void Set(int x, int y, Rgb c)
    {
        // Points outside are skipped, so shapes may hang over the edge. A fully transparent colour
        // changes nothing and so cannot erase.
        if (x < 0 || y < 0 || x >= Width || y >= Height || c.A == 0) return;
        var i = (y * Width + x) * 4;
        // An empty pixel takes the colour and alpha as they are; blending there would mix in the
        // black stored under it.
        if (c.A == 255 || Px[i + 3] == 0)
        {
            Px[i] = c.R; Px[i + 1] = c.G; Px[i + 2] = c.B; Px[i + 3] = c.A;
            return;
        }
        // Red 100 under red 200 with alpha 128 becomes 150.
        var a = c.A / 255f;
        Px[i] = (byte)(Px[i] + (c.R - Px[i]) * a);
        Px[i + 1] = (byte)(Px[i + 1] + (c.G - Px[i + 1]) * a);
        Px[i + 2] = (byte)(Px[i + 2] + (c.B - Px[i + 2]) * a);
        // Keeps the larger alpha, so a translucent shadow over a solid pixel does not make a hole.
        Px[i + 3] = (byte)Math.Max(Px[i + 3], c.A);
    }

    public Rgb Get(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return default;
        var i = (y * Width + x) * 4;
        return new Rgb(Px[i], Px[i + 1], Px[i + 2], Px[i + 3]);
    }

    private float X(float x) => x * Scale + OffsetX;
    private float Y(float y) => y * Scale + OffsetY;

    /// <summary>Fills every pixel whose centre <paramref name="inside"/> accepts, over the design-space box given.</summary>
    private void Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Rgb c)
    {
        // The box is one pixel wider than needed to allow for rounding; the inside test decides
        // what is filled.
        var px0 = (int)MathF.Floor(X(Math.Min(x0, x1))) - 1;
        var px1 = (int)MathF.Ceiling(X(Math.Max(x0, x1))) + 1;
        var py0 = (int)MathF.Floor(Y(Math.Min(y0, y1))) - 1;
        var py1 = (int)MathF.Ceiling(Y(Math.Max(y0, y1))) + 1;
        for (var py = Math.Max(0, py0); py <= Math.Min(Height - 1, py1); py++)
        for (var px = Math.Max(0, px0); px <= Math.Min(Width - 1, px1); px++)
        {
            // Undoes X and Y for the pixel's centre: at scale 2 and offset 0, pixel 5 is tested at
            // 2.75.
            var dx = (px + 0.5f - OffsetX) / Scale;
            var dy = (py + 0.5f - OffsetY) / Scale;
            if (inside(dx, dy)) Set(px, py, c);
        }
    }

    /// <summary>
    /// The right and bottom edges are left out, so rectangles that touch do not both paint a pixel,
    /// which would show with translucent colours.
    /// </summary>
    public void Rect(float x, float y, float w, float h, Rgb c) =>
        Fill(x, y, x + w, y + h, (px, py) => px >= x && px < x + w && py >= y && py < y + h, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Rgb c) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
        {
            var dx = (px - cx) / rx;
            var dy = (py - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        }, c);

    public void Circle(float cx, float cy, float r, Rgb c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A stroke of width <paramref name="w"/> with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float w, Rgb c)
    {
        var r = w / 2f;
        Fill(Math.Min(x0, x1) - r, Math.Min(y0, y1) - r, Math.Max(x0, x1) + r, Math.Max(y0, y1) + r, (px, py) =>
        {
            var vx = x1 - x0;
            var vy = y1 - y0;
            var len2 = vx * vx + vy * vy;
            // The nearest point on the stroke as a share of its length; clamping it gives the
            // round ends. A line of no length gives 0 and is drawn as a dot.
            var t = len2 > 0 ? Math.Clamp(((px - x0) * vx + (py - y0) * vy) / len2, 0, 1) : 0;
            var dx = px - (x0 + t * vx);
            var dy = py - (y0 + t * vy);
            return dx * dx + dy * dy <= r * r;
        }, c);
    }

    public void Polygon(IReadOnlyList<(float x, float y)> pts, Rgb c)
    {
        // Min throws on an empty list, so at least one point is needed.
        var minX = pts.Min(p => p.x);
        var maxX = pts.Max(p => p.x);
        var minY = pts.Min(p => p.y);
        var maxY = pts.Max(p => p.y);
        Fill(minX, minY, maxX, maxY, (px, py) =>
        {
            var inside = false;
            for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            {
                var (xi, yi) = pts[i];
                var (xj, yj) = pts[j];
                // Each edge crossed to the right of the point flips the result, so areas covered
                // twice stay empty. The first test also skips level edges, which would divide by
                // zero.
                if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, c);
    }

    /// <summary>Draws a one-pixel border of <paramref name="c"/> around everything drawn so far.</summary>
    public void Outline(Rgb c)
    {
        // Tests go against a copy, or new border pixels would count as drawn and the border would
        // spread.
        var copy = (byte[])Px.Clone();
        // Pixels with alpha of 96 or less count as empty, so faint glows get no border of their
        // own.
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && copy[(y * Width + x) * 4 + 3] > 96;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            if (Solid(x, y)) continue;
            if (Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1)) Set(x, y, c);
        }
    }

    public Canvas Mirrored()
    {
        var m = new Canvas(Width, Height, Scale);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            m.Set(Width - 1 - x, y, Get(x, y));
        return m;
    }

    /// <summary>Each pixel becomes a k-by-k block, so the sprite stays sharp when the screen filters it.</summary>
    public Canvas Upscaled(int k)
    {
        // The copy keeps the default scale of 1, so later shapes on it are measured in its own
        // pixels.
        var u = new Canvas(Width * k, Height * k);
        for (var y = 0; y < u.Height; y++)
        for (var x = 0; x < u.Width; x++)
        {
            // Whole-number division maps each block back to one source pixel: with k = 3, columns
            // 0 to 2 read column 0.
            var si = ((y / k) * Width + x / k) * 4;
            var di = (y * u.Width + x) * 4;
            u.Px[di] = Px[si]; u.Px[di + 1] = Px[si + 1]; u.Px[di + 2] = Px[si + 2]; u.Px[di + 3] = Px[si + 3];
        }
        return u;
    }

    public void Blit(Canvas src, int atX, int atY)
    {
        // Copies whole rows, transparent pixels included, without blending or clipping, so the
        // source must fit inside this canvas at the given place.
        for (var y = 0; y < src.Height; y++)
            Buffer.BlockCopy(src.Px, y * src.Width * 4, Px, ((atY + y) * Width + atX) * 4, src.Width * 4);
    }
}
