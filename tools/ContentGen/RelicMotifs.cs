/*
 * Turns a relic's image name into a small picture. TryDraw walks the Motifs table from the top and
 * calls the first drawing method whose word occurs in the name. Each method paints fixed shapes
 * back to front with y growing downwards, so moving a call changes what is covered. Methods that
 * name their colour parameter m work the relic's own colour in, while those that name it _ ignore
 * it and keep fixed colours. Light and Ring are helpers the motifs share.
 */
namespace Impetra.ContentGen;

/// <summary>
/// The things relics are named after, drawn on a 20 by 20 canvas: an apple for the apple, a dagger for the dagger.
/// A relic's picture is found by the words of its image name; a name no motif knows gets a trinket of its own.
/// </summary>
internal static class RelicMotifs
{
    /// <summary>
    /// Shared by many motifs, so a change here spreads: Frost, for one, is also the base of the
    /// glass in the blade, hourglass, prism, mirror and vial.
    /// </summary>
    private static readonly Rgb Gold = Rgb.Hex(0xf0c040), Steel = Rgb.Hex(0xc8ccd8), Wood = Rgb.Hex(0x8a5a30), DarkWood = Rgb.Hex(0x5a3418),
        Leather = Rgb.Hex(0x9a6234), Cloth = Rgb.Hex(0xc03030), Stone = Rgb.Hex(0x8a8a96), White = Rgb.Hex(0xffffff), Green = Rgb.Hex(0x50b040),
        Blood = Rgb.Hex(0xb01828), Bone = Rgb.Hex(0xe8e0c8), Frost = Rgb.Hex(0x9ad8f0), Violet = Rgb.Hex(0x7040c0);

    /// <summary>The words of an image stem a motif answers to, most telling first; each motif draws with the relic's own colour.</summary>
    private static readonly (string[] words, Action<Canvas, Rgb> draw)[] Motifs =
    [
        (["apple"], Apple),
        (["dagger"], Dagger),
        (["fang"], Fang),
        (["blade"], Blade),
        (["banner", "standard"], Banner),
        (["echostone", "stoneskin"], EchoStone),
        (["whetstone"], Whetstone),
        (["maul", "crushing"], Maul),
        (["coin"], Coin),
        (["torc"], Torc),
        (["bloodstone"], Bloodstone),
        (["chain"], Chain),
        (["horn"], Horn),
        (["counterweight", "reserves"], Weight),
        (["guard"], Guard),
        (["frost"], Snowflake),
        (["herb", "regrowth"], Herb),
        (["hourglass"], Hourglass),
        (["buckler", "shield", "oath"], Buckler),
        (["prism"], Prism),
        (["mirror"], Mirror),
        (["boots", "swift"], Boot),
        (["focus"], Orb),
        (["quill"], Quill),
        (["storm"], Bolt),
        (["mail", "hide", "ironhide"], Mail),
        (["drum"], Drum),
        (["totem"], Totem),
        (["cloak"], Cloak),
        (["heart"], Heart),
        (["crown"], Crown),
        (["phylactery", "venom"], Vial),
        (["censer"], Censer),
        (["void"], VoidCore),
        (["gauntlet"], Gauntlet),
        (["double", "twin"], TwinArrows),
        (["bloodlust", "drain"], Drop),
        (["frenzy", "pounce", "flurry", "berserk"], Claws),
        (["grudge", "spiteful", "relentless"], Skull),
        (["pack"], Paw),
        (["splinter"], Splinter),
        (["opportunist"], Arrow),
    ];

    /// <summary>Draws the motif the stem names; false when no motif knows it.</summary>
    public static bool TryDraw(Canvas c, string stem, Rgb main)
    {
        // The table's words are lower case and compared exactly, so the stem must be lowered
        // first.
        var key = stem.ToLowerInvariant();
        foreach (var (words, draw) in Motifs)
        {
            // Words match anywhere in the stem and the first row wins. "FrostGuard" draws the
            // guard, because that row stands above the frost one, so put a more telling word
            // higher. An empty stem matches nothing.
            if (!words.Any(key.Contains)) continue;
            draw(c, main);
            return true;
        }
        // Nothing has been drawn at this point, so the caller can still use the canvas for a
        // picture of its own.
        return false;
    }

    /// <summary>
    /// Highlights are mixed from the base colour so that they keep its tint instead of turning
    /// plain white.
    /// </summary>
    private static Rgb Light(Rgb c) => c.Mix(White, 0.55f);

    private static void Apple(Canvas c, Rgb _)
    {
        var red = Rgb.Hex(0xd02828);
        // Two lobes leave a shallow dip at the top for the stem, and the third, lower circle fills
        // the notch between them at the bottom.
        c.Circle(7.5f, 11.5f, 5.5f, red); c.Circle(12.5f, 11.5f, 5.5f, red); c.Circle(10, 14, 5, red);
        c.Circle(7, 9.5f, 1.6f, Light(red));
        c.Line(10, 7, 11, 2.5f, 1.4f, DarkWood);
        c.Polygon([(11, 4), (15.5f, 2), (14, 5.5f)], Green);
    }

    private static void Dagger(Canvas c, Rgb m)
    {
        c.Polygon([(10, 1), (12, 4), (11.6f, 12), (8.4f, 12), (8, 4)], Steel);
        c.Line(10, 3, 10, 11, 0.8f, White);
        c.Rect(5, 12, 10, 2, Gold);
        c.Rect(9, 14, 2, 4, Leather);
        // The pommel is the one part in the relic's colour.
        c.Circle(10, 18.5f, 1.4f, m);
    }

    private static void Fang(Canvas c, Rgb m)
    {
        c.Polygon([(5, 3), (15, 3), (13, 9), (10, 19), (7, 9)], Bone);
        c.Line(8, 5, 10, 16, 0.8f, White);
        // Painted over the top edge of the tooth, as a gum that hides the flat cut. Half blood red
        // keeps it reddish for any relic colour.
        c.Rect(5, 2, 10, 2, m.Mix(Blood, 0.5f));
        c.Circle(10.5f, 18, 1, Blood);
    }

    private static void Blade(Canvas c, Rgb _)
    {
        var glass = Frost.Mix(White, 0.3f);
        c.Polygon([(14, 1), (16, 3), (8, 13), (6, 11)], glass);
        c.Line(14.5f, 2.5f, 8, 11, 0.8f, White);
        // The cross-piece is centred on (7, 13), just below the foot of the slanted blade, and
        // covers the join with the grip.
        c.Line(4, 10, 10, 16, 1.8f, Gold);
        c.Line(5.5f, 14.5f, 2.5f, 17.5f, 2f, Leather);
    }

    private static void Banner(Canvas c, Rgb m)
    {
        c.Line(4, 1.5f, 4, 19, 1.6f, DarkWood);
        c.Circle(4, 1.5f, 1.3f, Gold);
        // The point at (11, 10.5) lies 2.5 above the lower corners and cuts the swallowtail into
        // the cloth.
        c.Polygon([(5, 3), (17, 3), (17, 13), (11, 10.5f), (5, 13)], m);
        c.Polygon([(11, 5), (13, 7), (11, 9), (9, 7)], Gold);
    }

    /// <summary>
    /// The stone stays grey; the relic's colour goes to the bent strokes beside it, which mirror
    /// each other about x = 10.
    /// </summary>
    private static void EchoStone(Canvas c, Rgb m)
    {
        c.Polygon([(5, 9), (8, 5), (13, 5), (16, 9), (14, 15), (7, 15)], Stone);
        c.Polygon([(8, 7), (11, 6), (12, 9)], Light(Stone));
        // The echo: rings of sound on either side.
        c.Line(3, 6, 1.5f, 10, 0.9f, m); c.Line(1.5f, 10, 3, 14, 0.9f, m);
        c.Line(17, 6, 18.5f, 10, 0.9f, m); c.Line(18.5f, 10, 17, 14, 0.9f, m);
    }

    private static void Whetstone(Canvas c, Rgb _)
    {
        // Darkened a little so the pale edge line drawn next stands out.
        c.Polygon([(2, 12), (14, 5), (18, 8), (6, 15)], Stone.Shade(0.85f));
        c.Line(4, 12, 14, 6.5f, 0.9f, Light(Stone));
        c.Line(6, 16, 12, 19, 0.8f, White); c.Line(9, 15.5f, 13, 17.5f, 0.8f, White);
    }

    private static void Maul(Canvas c, Rgb m)
    {
        // The handle goes first, since its upper end at (12, 8) lies under the head.
        c.Line(5, 18, 12, 8, 2f, Wood);
        c.Polygon([(7, 3), (15, 1), (18, 8), (10, 10.5f)], Steel.Shade(0.8f));
        c.Polygon([(8.5f, 4), (14.5f, 2.5f), (15.5f, 4.5f), (9.5f, 6)], Light(Steel));
        c.Line(10, 10, 16.5f, 8, 1f, m);
    }

    private static void Coin(Canvas c, Rgb _)
    {
        c.Circle(10, 10, 7.5f, Gold.Shade(0.8f));
        c.Circle(10, 10, 6, Gold);
        // A four-leaf clover for luck.
        var g = Green.Shade(0.8f);
        // The leaves are 3 apart with a radius of 1.6, so neighbours overlap slightly and read as
        // one clover.
        c.Circle(8.5f, 8.5f, 1.6f, g); c.Circle(11.5f, 8.5f, 1.6f, g); c.Circle(8.5f, 11.5f, 1.6f, g); c.Circle(11.5f, 11.5f, 1.6f, g);
        c.Circle(7, 6.5f, 1.2f, Light(Gold));
    }

    private static void Torc(Canvas c, Rgb m)
    {
        // An open neck ring, its two ends knobbed.
        for (var k = 1; k < 14; k++)
        {
            float a0 = MathF.PI / 2 + k * MathF.PI / 8, a1 = MathF.PI / 2 + (k + 1) * MathF.PI / 8;
            c.Line(10 + MathF.Cos(a0) * 6.5f, 10 + MathF.Sin(a0) * 6.5f, 10 + MathF.Cos(a1) * 6.5f, 10 + MathF.Sin(a1) * 6.5f, 2.2f, Gold);
        }
        c.Circle(7.2f, 16.5f, 2, m); c.Circle(12.8f, 16.5f, 2, m);
    }

    private static void Bloodstone(Canvas c, Rgb _)
    {
        var dark = Rgb.Hex(0x2a5a38);
        // The green body and red specks identify this stone, so the relic's colour is not used.
        c.Ellipse(10, 11, 7, 6, dark);
        c.Circle(7, 9, 1.2f, Blood); c.Circle(12, 13, 1.5f, Blood); c.Circle(13, 8, 0.9f, Blood); c.Circle(8, 14, 0.9f, Blood);
        c.Circle(8, 7.5f, 1.3f, Light(dark));
    }

    private static void Chain(Canvas c, Rgb _)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = 4 + i * 6f;
            var y = 5 + i * 5f;
            // Link centres run down the diagonal: (4, 5), (10, 10), (16, 15). The darker middle
            // one keeps the links apart to the eye.
            Ring(c, x, y, 3.6f, 2.4f, Steel.Shade(i == 1 ? 0.8f : 1f));
        }
    }

    /// <summary>
    /// An ellipse outline made of 16 short lines; the last ends where the first began. Nothing
    /// fills the middle, so whatever was painted before shows through. Chain, Weight and VoidCore
    /// use it.
    /// </summary>
    private static void Ring(Canvas c, float cx, float cy, float rx, float ry, Rgb col)
    {
        for (var k = 0; k < 16; k++)
        {
            float a0 = k * MathF.PI / 8, a1 = (k + 1) * MathF.PI / 8;
            c.Line(cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry, cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry, 1.5f, col);
        }
    }

    private static void Horn(Canvas c, Rgb m)
    {
        // A hunting horn: a curved tube widening to its bell, with a band and a cord.
        c.Line(3, 15, 6, 8, 2f, Bone.Shade(0.85f));
        c.Line(6, 8, 11, 5, 3f, Bone);
        c.Polygon([(10, 2.5f), (17, 1.5f), (18.5f, 10), (11, 7.5f)], Bone);
        c.Ellipse(17.5f, 5.8f, 1.6f, 4, Bone.Shade(0.6f));
        // The band covers the seam where the tube, ending at x = 11, runs into the bell, starting
        // at x = 10.
        c.Rect(9, 3.5f, 2, 4.5f, m);
        c.Line(4, 13, 14, 14, 0.8f, Leather); c.Line(14, 14, 16, 9, 0.8f, Leather);
    }

    private static void Weight(Canvas c, Rgb m)
    {
        // The ring's lower edge is at y = 6, just above the body's flat top at 7, so it reads as a
        // handle.
        Ring(c, 10, 4, 2.5f, 2, Steel.Shade(0.7f));
        c.Polygon([(6, 7), (14, 7), (17, 18), (3, 18)], Stone.Shade(0.6f));
        c.Rect(6, 12, 8, 2, m);
    }

    /// <summary>
    /// Takes the word as the guard of a sword: the cross-piece is 14 wide, while the blade is cut
    /// to a stub 7 long.
    /// </summary>
    private static void Guard(Canvas c, Rgb m)
    {
        c.Line(10, 2, 10, 9, 2.2f, Steel);
        c.Polygon([(3, 9), (17, 9), (15, 12), (5, 12)], Gold.Shade(0.8f));
        c.Line(10, 12, 10, 17, 2f, Leather);
        c.Circle(10, 18, 1.6f, m);
    }

    private static void Snowflake(Canvas c, Rgb _)
    {
        // A dark disc behind the flake, without which the white arms could be lost on a light
        // background.
        c.Circle(10, 10, 8, Frost.Shade(0.55f));
        // Three full lines through the centre, at 0, 60 and 120 degrees, make the six arms.
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.PI / 3;
            c.Line(10 - MathF.Cos(a) * 6, 10 - MathF.Sin(a) * 6, 10 + MathF.Cos(a) * 6, 10 + MathF.Sin(a) * 6, 1.4f, White);
        }
        c.Circle(10, 10, 1.6f, Frost);
    }

    private static void Herb(Canvas c, Rgb _)
    {
        c.Line(10, 19, 10, 4, 1.2f, Green.Shade(0.7f));
        // Side puts a leaf left or right of the stem, at x = 6.8 or 13.2. With a half width of 3,
        // each leaf's inner tip ends 0.2 from the stem's middle.
        foreach (var (y, side) in new[] { (14f, -1), (11f, 1), (8f, -1), (5f, 1) })
            c.Ellipse(10 + side * 3.2f, y, 3, 1.5f, Green);
        c.Circle(10, 3, 1.3f, Rgb.Hex(0xf0f080));
    }

    private static void Hourglass(Canvas c, Rgb _)
    {
        c.Rect(4, 1.5f, 12, 2, DarkWood); c.Rect(4, 16.5f, 12, 2, DarkWood);
        // One outline for both bulbs, narrowing to 1.6 at y = 10. The two sand shapes go on top
        // and must stay inside it.
        c.Polygon([(5.5f, 3.5f), (14.5f, 3.5f), (10.8f, 10), (14.5f, 16.5f), (5.5f, 16.5f), (9.2f, 10)], Frost.Mix(White, 0.5f));
        c.Polygon([(7.5f, 5), (12.5f, 5), (10, 9)], Rgb.Hex(0xe8c870));
        c.Polygon([(10, 12), (13.5f, 16), (6.5f, 16)], Rgb.Hex(0xe8c870));
    }

    private static void Buckler(Canvas c, Rgb m)
    {
        c.Circle(10, 10, 8, Steel.Shade(0.75f));
        // Circles go from large to small, each leaving a band of the one before: this one leaves a
        // steel rim 1.5 wide.
        c.Circle(10, 10, 6.5f, m);
        c.Circle(10, 10, 2.5f, Steel);
        c.Circle(9.2f, 9.2f, 0.9f, White);
    }

    private static void Prism(Canvas c, Rgb m)
    {
        c.Polygon([(10, 2), (17, 15), (3, 15)], Frost.Mix(White, 0.35f));
        c.Polygon([(10, 5), (13.5f, 12.5f), (10, 12.5f)], White);
        // The relic's colour is one of the two rays at the right corner, next to a fixed blue one.
        c.Line(1, 18, 6, 15, 1f, Rgb.Hex(0xe04040)); c.Line(14, 15, 19, 17, 1f, Rgb.Hex(0x40a0e0)); c.Line(14, 15, 19, 19, 1f, m);
    }

    private static void Mirror(Canvas c, Rgb m)
    {
        c.Ellipse(10, 7.5f, 6, 6.5f, Gold.Shade(0.8f));
        c.Ellipse(10, 7.5f, 4.5f, 5, Frost.Mix(White, 0.4f));
        c.Line(8, 5, 11, 9, 0.9f, White);
        c.Line(10, 14, 10, 19, 2f, Gold.Shade(0.8f));
        // The knob sits where the handle meets the frame, at y = 14, and hides the join.
        c.Circle(10, 14.5f, 1.2f, m);
    }

    private static void Boot(Canvas c, Rgb m)
    {
        c.Polygon([(6, 2), (12, 2), (12, 12), (17, 14), (17, 18), (5, 18)], Leather);
        c.Rect(6, 2, 6, 2, m);
        // A white wing at the ankle, so the picture also suits the word "swift".
        c.Polygon([(12, 5), (18, 2), (17, 6), (12, 8)], White); c.Line(13, 6, 17, 4, 0.7f, Frost);
    }

    private static void Orb(Canvas c, Rgb m)
    {
        c.Circle(10, 8, 6.5f, m.Mix(Violet, 0.4f));
        c.Circle(8, 6, 2, Light(m));
        // The stand comes after the orb and overlaps its lowest half unit, so the orb seems to
        // rest in it.
        c.Polygon([(5, 18), (15, 18), (13, 14), (7, 14)], Gold.Shade(0.8f));
    }

    private static void Quill(Canvas c, Rgb m)
    {
        c.Polygon([(17, 1), (15, 9), (6, 16), (5, 15), (10, 6)], White);
        c.Line(16.5f, 2, 5.5f, 15.5f, 0.8f, Stone);
        // The nib starts where the shaft ends, at (5.5, 15.5), and leads to the ink dot in the
        // relic's colour.
        c.Line(5.5f, 15.5f, 2.5f, 18.5f, 1.2f, DarkWood);
        c.Circle(3, 18.5f, 1.2f, m);
    }

    private static void Bolt(Canvas c, Rgb m)
    {
        // The relic's colour is darkened for the backdrop so that the yellow bolt shows even on a
        // yellow relic.
        c.Circle(10, 10, 8.5f, m.Shade(0.55f));
        c.Polygon([(11, 2), (5, 11), (9.5f, 11), (8, 18), (15, 8), (10.5f, 8)], Rgb.Hex(0xf8e040));
    }

    private static void Mail(Canvas c, Rgb m)
    {
        c.Polygon([(3, 4), (7, 2), (13, 2), (17, 4), (16, 9), (14, 8), (14, 18), (6, 18), (6, 8), (4, 9)], Steel.Shade(0.7f));
        // Rows are 3 apart, so y switches between odd and even, and y % 2 shifts every other row
        // by one. An even step would line the rings up in columns.
        for (var y = 5; y < 18; y += 3)
            for (var x = 7; x < 14; x += 3) c.Circle(x + (y % 2), y, 0.8f, Light(Steel));
        c.Polygon([(1, 4), (3, 4), (3, 6)], m); c.Polygon([(19, 4), (17, 4), (17, 6)], m);
        c.Polygon([(8, 18), (10, 20), (12, 18)], m);
    }

    private static void Drum(Canvas c, Rgb m)
    {
        c.Ellipse(10, 16, 7, 2.5f, Wood.Shade(0.8f));
        // The order builds the cylinder: the body hides the back half of the lower ellipse, then
        // the skin covers the body's top edge.
        c.Rect(3, 9, 14, 7, m);
        c.Ellipse(10, 9, 7, 2.5f, Bone);
        for (var x = 4; x < 17; x += 3) c.Line(x, 10, x + 1.5f, 15.5f, 0.7f, Gold);
        c.Line(4, 1, 9, 7, 1.2f, Wood); c.Line(16, 1, 11, 7, 1.2f, Wood);
    }

    private static void Totem(Canvas c, Rgb m)
    {
        c.Rect(6, 2, 8, 17, Wood);
        c.Polygon([(2, 5), (6, 4), (6, 8)], m); c.Polygon([(18, 5), (14, 4), (14, 8)], m);
        // Two faces, one above the other; the next line paints the lower one, with a smaller
        // mouth.
        c.Rect(7.5f, 5, 2, 2, Bone); c.Rect(10.5f, 5, 2, 2, Bone); c.Rect(8, 9, 4, 1.5f, DarkWood);
        c.Rect(7.5f, 13, 2, 1.5f, Bone); c.Rect(10.5f, 13, 2, 1.5f, Bone); c.Rect(8.5f, 16, 3, 1.2f, DarkWood);
    }

    private static void Cloak(Canvas c, Rgb m)
    {
        c.Polygon([(7, 3), (13, 3), (15, 8), (18, 19), (2, 19), (5, 8)], m);
        // The darker hood goes over the shoulders, and the clasp over the hood's lower edge.
        c.Ellipse(10, 5, 3.5f, 3, m.Shade(0.7f));
        c.Circle(10, 8, 1.3f, Gold);
        c.Line(6, 11, 4, 18, 0.8f, m.Shade(0.75f)); c.Line(14, 11, 16, 18, 0.8f, m.Shade(0.75f));
    }

    private static void Heart(Canvas c, Rgb m)
    {
        // Mostly red, with a hint of the relic's colour, so it still reads as a heart.
        var red = m.Mix(Rgb.Hex(0xe02030), 0.75f);
        c.Circle(6.3f, 7.5f, 4.2f, red); c.Circle(13.7f, 7.5f, 4.2f, red);
        c.Polygon([(2.2f, 8.5f), (17.8f, 8.5f), (10, 18.5f)], red);
        // The two lobes overlap by about 1 in the middle; this dark bar marks the cleft between
        // them.
        c.Rect(9.4f, 4.5f, 1.2f, 3.5f, red.Shade(0.6f));
        c.Circle(5.5f, 6.2f, 1.4f, Light(red));
    }

    private static void Crown(Canvas c, Rgb m)
    {
        // Three peaks, at x = 2, 10 and 18, with the middle one 3 higher than the others.
        c.Polygon([(2, 7), (6, 11), (10, 4), (14, 11), (18, 7), (16, 16), (4, 16)], Gold);
        c.Rect(4, 14, 12, 2.5f, Gold.Shade(0.8f));
        c.Circle(10, 12, 1.5f, m); c.Circle(6, 13.5f, 1, Green); c.Circle(14, 13.5f, 1, Green);
    }

    private static void Vial(Canvas c, Rgb m)
    {
        c.Rect(8, 1.5f, 4, 2.5f, Wood);
        c.Rect(8.5f, 4, 3, 3, Frost.Mix(White, 0.4f));
        c.Circle(10, 12.5f, 6, Frost.Mix(White, 0.4f));
        // The liquid is smaller than the glass and set lower, which leaves a clear rim and an air
        // space above.
        c.Ellipse(10, 14, 5, 3.8f, m);
        c.Circle(8, 10.5f, 1.2f, White);
    }

    private static void Censer(Canvas c, Rgb m)
    {
        c.Line(10, 1, 10, 6, 0.8f, Steel);
        c.Ellipse(10, 11, 6, 4.5f, Gold.Shade(0.7f));
        c.Rect(4, 9, 12, 2, Gold);
        // Three puffs of smoke, tinted half green so they stand apart from the gold bowl.
        c.Circle(7, 4.5f, 1.5f, m.Mix(Green, 0.5f)); c.Circle(13, 3.5f, 1.8f, m.Mix(Green, 0.5f)); c.Circle(15.5f, 6.5f, 1.2f, m.Mix(Green, 0.5f));
        c.Rect(8, 15, 4, 3, Gold.Shade(0.6f));
    }

    private static void VoidCore(Canvas c, Rgb m)
    {
        // Drawn before the core, which hides the ring's middle. Only the ends stay visible,
        // reaching 3 beyond the core on each side.
        Ring(c, 10, 10, 8.5f, 3.5f, m);
        c.Circle(10, 10, 5.5f, Rgb.Hex(0x201030));
        c.Circle(10, 10, 2.5f, Violet);
        c.Circle(8.5f, 8.5f, 0.9f, White);
    }

    private static void Gauntlet(Canvas c, Rgb m)
    {
        c.Rect(5, 6, 10, 9, Steel.Shade(0.8f));
        // Fingers are 2.2 wide and start 2.6 apart, leaving gaps of 0.4. The last ends at 5 + 7.8
        // + 2.2 = 15, level with the hand's edge.
        for (var i = 0; i < 4; i++) c.Rect(5 + i * 2.6f, 3, 2.2f, 4, Steel);
        c.Rect(6, 15, 8, 4, m);
        c.Polygon([(7, 6), (8, 2.5f), (9, 6)], Bone); c.Polygon([(11, 6), (12, 2.5f), (13, 6)], Bone);
    }

    private static void TwinArrows(Canvas c, Rgb m)
    {
        foreach (var flip in new[] { false, true })
        {
            // Mirrors x about the middle, so 3 becomes 17. The second pass draws the same arrow
            // the other way round, and the shafts cross at (10, 10).
            float X(float x) => flip ? 20 - x : x;
            c.Line(X(3), 17, X(16), 4, 1.2f, Wood);
            c.Polygon([(X(17.5f), 2.5f), (X(13), 4), (X(16), 7)], Steel);
            c.Polygon([(X(2), 15), (X(5), 18), (X(3), 19)], m);
        }
    }

    private static void Drop(Canvas c, Rgb _)
    {
        // The triangle's base, from x = 5 to 15 at y = 10, is about as wide as the circle is at
        // that height, so the sides run on smoothly.
        c.Polygon([(10, 1), (15, 10), (5, 10)], Blood);
        c.Circle(10, 12.5f, 5.5f, Blood);
        c.Circle(8, 11, 1.5f, Light(Blood));
    }

    private static void Claws(Canvas c, Rgb m)
    {
        // Three slashes 4.5 apart, each starting 1 lower than the last and leaning 3 to the right.
        for (var i = 0; i < 3; i++)
            c.Line(4 + i * 4.5f, 2 + i, 7 + i * 4.5f, 17 + i * 0.5f, 1.8f, m.Mix(Blood, 0.4f));
        c.Line(4, 2, 5, 6, 1f, White);
    }

    private static void Skull(Canvas c, Rgb m)
    {
        c.Circle(10, 8.5f, 6.5f, Bone);
        c.Rect(6.5f, 12, 7, 5, Bone);
        // Sockets, nose and teeth gaps use the relic's colour at half shade, to stay dark against
        // the bone.
        c.Circle(7.5f, 8.5f, 1.8f, m.Shade(0.5f)); c.Circle(12.5f, 8.5f, 1.8f, m.Shade(0.5f));
        c.Polygon([(10, 11), (11, 13), (9, 13)], m.Shade(0.5f));
        c.Rect(8, 15, 1, 2, m.Shade(0.5f)); c.Rect(11, 15, 1, 2, m.Shade(0.5f));
    }

    private static void Paw(Canvas c, Rgb m)
    {
        c.Ellipse(10, 13, 5, 4.5f, m);
        // Four toes, mirrored about x = 10, with the inner pair higher.
        c.Circle(4.5f, 8, 2, m); c.Circle(8, 4.5f, 2, m); c.Circle(12, 4.5f, 2, m); c.Circle(15.5f, 8, 2, m);
    }

    private static void Splinter(Canvas c, Rgb _)
    {
        c.Polygon([(3, 17), (13, 3), (16, 2), (15, 5), (5, 18)], Wood);
        // The second shard is darker so the two don't merge into one piece.
        c.Polygon([(9, 16), (17, 9), (18, 10), (10, 18)], Wood.Shade(0.8f));
        c.Line(5, 16, 13, 5, 0.7f, Light(Wood));
    }

    private static void Arrow(Canvas c, Rgb m)
    {
        c.Line(3, 17, 15, 5, 1.4f, Wood);
        // The head is painted over the shaft's end at (15, 5), so the shaft seems to enter it.
        c.Polygon([(18, 2), (12, 4), (16, 8)], Steel);
        c.Polygon([(2, 14), (6, 18), (3, 19), (1, 17)], m);
    }
}
