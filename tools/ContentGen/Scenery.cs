/*
 * Paints region backgrounds and effect animations from simple shapes on small canvases, which are
 * enlarged and handed to Output. Background picks a Theme by the region's name, then layers sky,
 * silhouettes and ground using one random sequence seeded from that name, so the order of its
 * random draws is part of the result. Effects gives Effect a drawing callback per animation;
 * Effect lays the frames side by side in a sheet and writes the clip that plays them.
 */
using Impetra.Game.Presentation.Art;

namespace Impetra.ContentGen;

/// <summary>Region backgrounds (and their crossroads variants) and the effect clips.</summary>
internal static class Scenery
{
    /// <summary>
    /// Background coordinates are in this 135 by 240 grid; enlarging by K on output gives 540 by
    /// 960.
    /// </summary>
    private const int W = 135, H = 240, K = 4;

    private sealed record Theme(Rgb SkyTop, Rgb SkyBottom, Rgb Far, Rgb Near, Rgb Ground, Rgb Detail, bool Dark);

    /// <summary>
    /// The first matching word wins, so a name holding both "forest" and "cave" gets the forest
    /// colours. Background tests some of these words again to choose shapes, so a new theme with
    /// its own silhouettes needs a branch there too.
    /// </summary>
    private static Theme ThemeFor(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("forest")) return new(Rgb.Hex(0xbfe6d0), Rgb.Hex(0xfff8d8), Rgb.Hex(0x8fbf88), Rgb.Hex(0x4f8a4a), Rgb.Hex(0x6a9a48), Rgb.Hex(0x3a6a30), false);
        if (n.Contains("cave")) return new(Rgb.Hex(0xc8c0b0), Rgb.Hex(0xf0e8d0), Rgb.Hex(0xa89a88), Rgb.Hex(0x8a7a68), Rgb.Hex(0x9a8a70), Rgb.Hex(0x6a5a48), false);
        if (n.Contains("grave")) return new(Rgb.Hex(0xd0d0e0), Rgb.Hex(0xf4f0e8), Rgb.Hex(0xa0a0b8), Rgb.Hex(0x7a7a90), Rgb.Hex(0x8a8a78), Rgb.Hex(0x5a5a68), false);
        if (n.Contains("village")) return new(Rgb.Hex(0x202848), Rgb.Hex(0x3a3058), Rgb.Hex(0x2a2a40), Rgb.Hex(0x3a3048), Rgb.Hex(0x2a3038), Rgb.Hex(0xf0c060), true);
        if (n.Contains("abyss")) return new(Rgb.Hex(0x100818), Rgb.Hex(0x301838), Rgb.Hex(0x281030), Rgb.Hex(0x3a1840), Rgb.Hex(0x201020), Rgb.Hex(0xa040e0), true);
        if (n.Contains("void")) return new(Rgb.Hex(0x141028), Rgb.Hex(0x282050), Rgb.Hex(0x201838), Rgb.Hex(0x302850), Rgb.Hex(0x1a1830), Rgb.Hex(0x60d0ff), true);
        if (n.Contains("training")) return new(Rgb.Hex(0xd8e8f0), Rgb.Hex(0xfff8e0), Rgb.Hex(0xb0c8a0), Rgb.Hex(0x90a878), Rgb.Hex(0xb09a70), Rgb.Hex(0x8a5a2a), false);
        // A name without a known word borrows an enemy colour picked by hash; sky, hills and
        // ground are then lighter or darker versions of that one colour.
        var h = ArtStyles.Hash(name);
        var baseCol = Palette.Enemies[(int)(h % (uint)Palette.Enemies.Length)].Main;
        return new(baseCol.Mix(Rgb.Hex(0xffffff), 0.7f), Rgb.Hex(0xfff8e0), baseCol.Mix(Rgb.Hex(0xffffff), 0.4f), baseCol.Shade(0.8f), baseCol.Shade(0.6f), baseCol.Shade(0.4f), false);
    }

    public static void Background(Output o, string name)
    {
        var crossroads = name.EndsWith(ArtCatalog.CrossroadsSuffix, StringComparison.Ordinal);
        // Theme and seed come from the name without its suffix, so a crossroads picture repeats
        // its region's scenery and differs only by the fork painted last.
        var baseName = crossroads ? name[..^ArtCatalog.CrossroadsSuffix.Length] : name;
        var th = ThemeFor(baseName);
        var seed = ArtStyles.Hash(baseName);
        // Adding, removing or reordering a rnd call shifts every random position after it and so
        // redraws existing backgrounds. The mask clears the sign bit to keep the seed
        // non-negative.
        var rnd = new Random((int)(seed & 0x7fffffff));
        var c = new Canvas(W, H);
        // Sky in flat bands (flat colour compresses well and reads as pixel art).
        for (var b = 0; b < 8; b++) c.Rect(0, b * 15, W, 15, th.SkyTop.Mix(th.SkyBottom, b / 7f));
        // The eight bands end at row 119 and the last has b / 7f = 1, so it joins this fill in the
        // same colour.
        c.Rect(0, 120, W, 120, th.SkyBottom);
        if (th.Dark)
            for (var i = 0; i < 40; i++) c.Rect(rnd.Next(W), rnd.Next(110), 1, 1, th.Detail.Mix(Rgb.Hex(0xffffff), 0.5f));
        else c.Circle(100, 30, 10, Rgb.Hex(0xfff4c0));
        // Far silhouettes: hills, stalactites, tombstones, houses by theme.
        var n = baseName.ToLowerInvariant();
        // Starting before the left edge and running past the right one leaves cut-off shapes
        // instead of gaps at the borders. Heights are 20 to 44, measured up from row 140.
        for (var x = -10; x < W + 10; x += 14)
        {
            var hgt = 20 + rnd.Next(25);
            if (n.Contains("cave"))
            {
                c.Polygon([(x, 0), (x + 12, 0), (x + 6, 10 + hgt)], th.Far);
                c.Polygon([(x + 3, 140), (x + 13, 140), (x + 8, 140 - hgt)], th.Far);
            }
            else if (n.Contains("village"))
            {
                c.Rect(x, 140 - hgt, 12, hgt, th.Far);
                c.Polygon([(x - 2, 140 - hgt), (x + 14, 140 - hgt), (x + 6, 130 - hgt)], th.Far.Shade(1.2f));
                if (rnd.Next(2) == 0) c.Rect(x + 4, 146 - hgt, 3, 3, th.Detail);
            }
            else c.Ellipse(x + 7, 140, 12, hgt, th.Far);
        }
        // Painted over the far row and based about ten rows lower, which gives depth. The lower
        // halves of the ellipses reach below row 150, where the ground fill hides them.
        for (var x = -8; x < W + 8; x += 20)
        {
            var hgt = 15 + rnd.Next(20);
            if (n.Contains("forest") || n.Contains("training"))
            {
                c.Rect(x + 4, 150 - hgt, 3, hgt, th.Detail.Shade(0.8f));
                c.Circle(x + 5.5f, 148 - hgt, 8, th.Near);
            }
            else if (n.Contains("grave"))
            {
                // Integer halving of 15 to 34 gives stones 7 to 17 rows tall; the circle centred
                // on the top edge rounds them off.
                c.Rect(x + 2, 150 - hgt / 2, 8, hgt / 2, th.Near);
                c.Circle(x + 6, 150 - hgt / 2, 4, th.Near);
                c.Rect(x + 5, 152 - hgt / 2 - 4, 2, 6, th.Detail);
            }
            else c.Ellipse(x + 8, 152, 14, hgt, th.Near);
        }
        // The battle floor the combatants stand on.
        c.Rect(0, 150, W, 90, th.Ground);
        for (var i = 0; i < 30; i++) c.Rect(rnd.Next(W), 152 + rnd.Next(86), 2 + rnd.Next(3), 1, th.Ground.Shade(0.85f));
        c.Rect(0, 150, W, 2, th.Ground.Shade(1.15f));
        if (crossroads)
        {
            // A fork in the path with a waymarker.
            var path = th.Ground.Mix(Rgb.Hex(0xe8d8b0), 0.5f);
            // The fork and signpost use fixed coordinates and no random draws. The branches stop
            // at row 152, just under the light edge of the ground.
            c.Polygon([(50, 240), (85, 240), (72, 170), (63, 170)], path);
            c.Polygon([(63, 172), (72, 172), (20, 152), (12, 152)], path);
            c.Polygon([(63, 172), (72, 172), (123, 152), (115, 152)], path);
            c.Rect(66, 120, 3, 40, Rgb.Hex(0x6a4a2a));
            c.Polygon([(68, 122), (88, 122), (92, 126), (88, 130), (68, 130)], Rgb.Hex(0xb08850));
            c.Polygon([(66, 132), (46, 132), (42, 136), (46, 140), (66, 140)], Rgb.Hex(0xb08850));
        }
        o.Png(name, c.Upscaled(K));
    }

    /// <summary>Effect clips: frames drawn by <paramref name="draw"/> (frame index, frame count) into one sheet.</summary>
    private static void Effect(Output o, string clipPath, string sheet, int frames, float frameTime, Action<Canvas, int, int> draw, int logical = 48)
    {
        // Effects have their own scale of 3, separate from K. Five frames of 48 therefore make a
        // sheet 720 wide and 144 high.
        const int k = 3;
        var canvas = new Canvas(logical * k * frames, logical * k);
        for (var f = 0; f < frames; f++)
        {
            var c = new Canvas(logical, logical);
            draw(c, f, frames);
            canvas.Blit(c.Upscaled(k), f * logical * k, 0);
        }
        o.Png(sheet, canvas);
        // The clip is named after the last path segment; without a slash, LastIndexOf gives -1 and
        // the whole path is kept.
        var clip = new ClipFile(clipPath[(clipPath.LastIndexOf('/') + 1)..], false);
        for (var f = 0; f < frames; f++) clip.Frame(f, frameTime);
        // Uses the clip's length, so it must follow the loop that adds the frames.
        clip.Event(clip.Length, "OnAnimationComplete", clip.Name);
        // Frame size and pixels per unit are both multiplied by k, so the enlargement does not
        // change the effect's size in world units.
        o.Text(clipPath + ".json", clip.Json(sheet, logical * k, logical * k, Characters.LogicalPerUnit * k, 0.5f));
    }

    public static void Effects(Output o)
    {
        // Alpha falls by a fixed step per frame and must stay within a byte: the outer disc goes
        // from 220 to 60 over five frames, but a seventh would give -20 and wrap.
        Effect(o, ArtCatalog.MagicParryEffectClip, "Sprites/Effects/magicParryEffect", 5, 0.06f, (c, f, n) =>
        {
            var r = 4 + f * 4f;
            c.Circle(24, 24, r, Rgb.Hex(0x9a50ff, (byte)(220 - f * 40)));
            c.Circle(24, 24, r * 0.6f, Rgb.Hex(0xe0c0ff, (byte)(240 - f * 45)));
            Figures.Spark(c, 24, 24, Rgb.Hex(0xffffff, (byte)(255 - f * 40)));
        });
        Effect(o, ArtCatalog.ParryFlashClip, "Sprites/Effects/parryFlash", 4, 0.05f, (c, f, n) =>
        {
            for (var i = 0; i < 8; i++)
            {
                // Eight rays 45 degrees apart move outward while shortening: from radius 3 to 11
                // in the first frame, 15 to 20 in the last, still inside the 48-pixel frame
                // centred on 24.
                var a = i * MathF.PI / 4;
                var r0 = 3 + f * 4f;
                c.Line(24 + MathF.Cos(a) * r0, 24 + MathF.Sin(a) * r0, 24 + MathF.Cos(a) * (r0 + 8 - f), 24 + MathF.Sin(a) * (r0 + 8 - f), 2, Rgb.Hex(0xfff4a0));
            }
            c.Circle(24, 24, 5 - f, Rgb.Hex(0xffffff));
        });
        Effect(o, ArtCatalog.HitSparkClip, "Sprites/Effects/hitSpark", 4, 0.05f, (c, f, n) =>
        {
            c.Circle(24, 24, 9 - f * 2, Rgb.Hex(0xf05030, (byte)(230 - f * 50)));
            Figures.Spark(c, 24, 24, Rgb.Hex(0xffe080));
        });
        Effect(o, ArtCatalog.DeathEffectClip, "Sprites/Effects/deathPuff", 6, 0.08f, (c, f, n) =>
        {
            for (var i = 0; i < 7; i++)
            {
                // Seven puffs spread from radius 3 to 20.5, turning 0.2 radians and rising one
                // pixel per frame as they shrink and fade.
                var a = i * MathF.PI * 2 / 7 + f * 0.2f;
                var d = 3 + f * 3.5f;
                c.Circle(24 + MathF.Cos(a) * d, 26 + MathF.Sin(a) * d - f, 6 - f * 0.8f, Rgb.Hex(0xf0f0f8, (byte)(240 - f * 35)));
            }
        });
        Effect(o, ArtCatalog.RallyEffectClip, "Sprites/Effects/lkSummon", 6, 0.1f, (c, f, n) =>
        {
            var r = 6 + f * 3;
            c.Ellipse(24, 40, r, r * 0.35f, Rgb.Hex(0xffffff, (byte)(200 - f * 25)));
            // Five streaks span the ellipse's width, from 24 - r to 24 + r. Since r is an integer,
            // i * r / 2 rounds down: r = 9 gives offsets 0, 4, 9, 13 and 18.
            for (var i = 0; i < 5; i++) c.Line(24 - r + i * r / 2, 40, 24 - r + i * r / 2, 40 - 8 - f * 4, 1.5f, Rgb.Hex(0xffffff, (byte)(180 - f * 20)));
        });
    }
}
