namespace Impetra.ContentGen;

/// <summary>
/// One picture per relic image the relic table names: the thing it is named after (<see cref="RelicMotifs"/>), or
/// for a name no motif knows a trinket whose shape and colours follow from the name, so every relic looks its own and
/// the same name always looks the same. Cursed forms are darkened and cracked.
/// </summary>
internal static class Relics
{
    private const int Size = 20;
    private static readonly Rgb Ink = Rgb.Hex(0x1a1428);

    public static void WriteAll(Output o, string tablesFolder)
    {
        foreach (var image in TableRows.Images(tablesFolder, "relics.tsv")) o.Png("Sprites/" + image, Draw(image));
    }

    private static Canvas Draw(string image)
    {
        var name = image[(image.LastIndexOf('/') + 1)..];
        var cursed = name.EndsWith("Cursed", StringComparison.Ordinal);
        var stem = cursed ? name[..^"Cursed".Length] : name;
        var h = Hash(stem);
        var hue = (h % 360) / 360f;
        var main = FromHue(hue, 0.65f, 0.85f);
        var light = main.Mix(Rgb.Hex(0xffffff), 0.55f);
        var metal = stem.StartsWith("boss", StringComparison.Ordinal) ? Rgb.Hex(0xf0c040) : ((h >> 9) & 1) == 0 ? Rgb.Hex(0xe8c050) : Rgb.Hex(0xc8ccd8);
        if (cursed)
        {
            main = main.Mix(Rgb.Hex(0x5a2080), 0.6f).Shade(0.7f);
            light = light.Mix(Rgb.Hex(0xb070e0), 0.5f);
            metal = metal.Shade(0.55f);
        }

        var c = new Canvas(Size, Size);
        if (RelicMotifs.TryDraw(c, stem, main))
        {
            if (cursed) Tarnish(c);
            return Finish(c, cursed);
        }
        switch ((h >> 4) % 5)
        {
            case 0: // a gem in a setting
                c.Polygon([(4, 8), (7, 4), (13, 4), (16, 8), (10, 17)], metal);
                c.Polygon([(5.5f, 8), (8, 5.5f), (12, 5.5f), (14.5f, 8), (10, 15)], main);
                c.Polygon([(8, 8), (10, 6), (12, 8), (10, 12)], light);
                break;
            case 1: // an amulet on a chain
                c.Line(5, 2, 10, 8, 1.2f, metal); c.Line(15, 2, 10, 8, 1.2f, metal);
                c.Circle(10, 12, 5.5f, metal); c.Circle(10, 12, 4, main); c.Circle(8.8f, 10.8f, 1.5f, light);
                break;
            case 2: // a ring
                for (var k = 0; k < 16; k++)
                {
                    float a0 = k * MathF.PI / 8, a1 = (k + 1) * MathF.PI / 8;
                    c.Line(10 + MathF.Cos(a0) * 5, 12 + MathF.Sin(a0) * 5, 10 + MathF.Cos(a1) * 5, 12 + MathF.Sin(a1) * 5, 2f, metal);
                }
                c.Circle(10, 5, 3, main); c.Circle(9.3f, 4.3f, 1.1f, light);
                break;
            case 3: // a charm: a shield-shaped token
                c.Polygon([(4, 3), (16, 3), (16, 10), (10, 17), (4, 10)], metal);
                c.Polygon([(6, 5), (14, 5), (14, 9.5f), (10, 14.5f), (6, 9.5f)], main);
                c.Rect(9, 6, 2, 6, light); c.Rect(7, 8, 6, 2, light);
                break;
            default: // a crystal shard
                c.Polygon([(10, 1), (15, 7), (12, 18), (8, 18), (5, 7)], main);
                c.Polygon([(10, 3), (12.5f, 7), (10, 15)], light);
                c.Rect(7, 16, 6, 2.5f, metal);
                break;
        }
        return Finish(c, cursed);
    }

    /// <summary>A cursed motif's colours, darkened toward violet as the trinkets' are.</summary>
    private static void Tarnish(Canvas c)
    {
        var shadow = Rgb.Hex(0x5a2080);
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            var p = c.Get(x, y);
            if (p.A > 0) c.Set(x, y, p.Mix(shadow, 0.45f).Shade(0.75f) with { A = p.A });
        }
    }

    /// <summary>A cursed form is cracked; every picture gets its outline and is scaled up.</summary>
    private static Canvas Finish(Canvas c, bool cursed)
    {
        if (cursed)
        {
            c.Line(6, 5, 10, 10, 1f, Ink); c.Line(10, 10, 8, 15, 1f, Ink);
        }
        c.Outline(Ink);
        return c.Upscaled(4);
    }

    /// <summary>FNV-1a: the same on every run and every machine, unlike the runtime's string hash.</summary>
    internal static uint Hash(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return h;
    }

    internal static Rgb FromHue(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Rgb((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), 255);
    }
}
