/*
 * Draws the game's small pictures out of circles, lines, boxes and polygons and hands them to
 * Output as PNGs. WriteAll is the entry point: it works through groups of pictures, taking paths
 * and names from ArtCatalog and cards from the plan. A typical icon starts on a 16 by 16 canvas,
 * gets its shapes, then an outline, then an upscale. Glyph and WeaponGlyph draw on a canvas the
 * caller owns and leave outline and scaling to it, so the atlas, the card art and Gear can share
 * them. Nothing is kept between calls.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation.Art;

namespace Impetra.ContentGen;

/// <summary>Small pictures: the inline icon atlas, status, weapon, gear, rarity and level icons, card faces and art.</summary>
internal static class Icons
{
    /// <summary>
    /// Side of the canvas the icons are drawn on. The shapes use literal coordinates inside a
    /// 16-unit box, so changing this number alone moves the canvas edge and does not scale the
    /// drawings.
    /// </summary>
    private const int Small = 16;
    /// <summary>
    /// Serves both as the outline colour and as the ink for details such as eyes and letters, so a
    /// change here shows in nearly every group of icons.
    /// </summary>
    private static readonly Rgb Dark = Rgb.Hex(0x272744);
    private static readonly Rgb Light = Rgb.Hex(0xffffe0);

    /// <summary>Draws a glyph in a 16-unit box; <paramref name="light"/> draws the pale variant for dark backgrounds.</summary>
    public static void Glyph(Canvas c, string name, bool light = false)
    {
        // Used by the chain and by the fallback disc; the weapons get the flag passed on. The
        // other glyphs ignore the flag and choose their pale colours from the name itself, as in
        // "speedLight".
        var ink = light ? Light : Dark;
        switch (name)
        {
            case "gold": case "goldCoin":
                c.Circle(8, 8, 6.5f, Rgb.Hex(0xc89020)); c.Circle(8, 8, 5, Rgb.Hex(0xf0c840)); c.Rect(7.5f, 5, 1.5f, 6, Rgb.Hex(0xa07010));
                if (name == "goldCoin") c.Rect(5, 4, 2, 1, Rgb.Hex(0xffffff));
                break;
            case "health": case "healthLight": case "eliteHealth": case "eliteHealthLight":
            {
                // Four names share one heart. The prefix picks purple or red and the suffix then
                // pales it, so "eliteHealthLight" is purple mixed with Light at 0.35.
                var col = name.StartsWith("elite") ? Rgb.Hex(0xa040e0) : Rgb.Hex(0xe03a3a);
                if (name.EndsWith("Light")) col = col.Mix(Light, 0.35f);
                // Two discs make the lobes and the triangle below them the point; they overlap in
                // one colour, so no seam shows.
                c.Circle(5.2f, 6, 3.6f, col); c.Circle(10.8f, 6, 3.6f, col);
                c.Polygon([(1.7f, 7), (14.3f, 7), (8, 14.5f)], col);
                c.Rect(4, 4, 2, 2, Rgb.Hex(0xffffff, 200));
                break;
            }
            case "impetra": case "impetraLight":
            {
                // The test is on the exact base name, so a further name added to this case would
                // get the pale colour.
                var col = name == "impetra" ? Rgb.Hex(0x2f80d8) : Rgb.Hex(0x80c8ff);
                c.Polygon([(8, 1), (14, 8), (8, 15), (2, 8)], col);
                c.Polygon([(8, 4), (11, 8), (8, 12), (5, 8)], col.Mix(Rgb.Hex(0xffffff), 0.5f));
                break;
            }
            case "speed": case "speedLight":
            {
                var col = name == "speed" ? Dark.Mix(Rgb.Hex(0xe8a020), 0.6f) : Rgb.Hex(0xffe080);
                // The smaller disc leaves a ring 1.5 units wide (6.5 less 5). The dial takes the
                // opposite tone to the ring, so the hands, drawn next in the ring's colour, stay
                // readable in both variants.
                c.Circle(8, 8.5f, 6.5f, col); c.Circle(8, 8.5f, 5, name == "speed" ? Light : Dark);
                c.Line(8, 8.5f, 8, 4.5f, 1.5f, col); c.Line(8, 8.5f, 11, 8.5f, 1.5f, col); c.Rect(6.5f, 0.5f, 3, 2, col);
                break;
            }
            case "rest": case "restLight":
            {
                var col = name == "rest" ? Rgb.Hex(0x3a9a58) : Rgb.Hex(0xa0f0b0);
                c.Polygon([(2, 10), (14, 10), (12, 14), (4, 14)], col);
                c.Line(5, 9, 6, 4, 1.5f, Rgb.Hex(0xf08030)); c.Line(8, 9, 8, 2, 1.5f, Rgb.Hex(0xf0c030)); c.Line(11, 9, 10, 4, 1.5f, Rgb.Hex(0xf08030));
                break;
            }
            case "parry":
                c.Line(3, 13, 13, 3, 2, Rgb.Hex(0xdfe6f0)); c.Line(3, 3, 13, 13, 2, Rgb.Hex(0xdfe6f0)); Figures.Spark(c, 8, 8, Rgb.Hex(0xfff080));
                break;
            case "chain":
                c.Ellipse(5.5f, 8, 4, 2.6f, ink); c.Ellipse(5.5f, 8, 2.5f, 1.2f, default);
                c.Ellipse(10.5f, 8, 4, 2.6f, ink);
                break;
            case "sword": case "shield": case "axe": case "staff": case "dagger":
                WeaponGlyph(c, name, light);
                break;
            case "gem":
                c.Polygon([(3, 6), (6, 2), (10, 2), (13, 6), (8, 14)], Rgb.Hex(0x40d0ff)); c.Polygon([(6, 6), (8, 3), (10, 6), (8, 11)], Rgb.Hex(0xd0f8ff));
                break;
            case "relic":
                c.Circle(8, 9, 5.5f, Rgb.Hex(0xa060e0)); c.Circle(8, 9, 3, Rgb.Hex(0xf0d0ff)); c.Rect(6, 1, 4, 3, Rgb.Hex(0xe8c050));
                break;
            case "star": case "starDark":
            {
                var col = name == "star" ? Rgb.Hex(0xf8d030) : Rgb.Hex(0x5a5070);
                var pts = new List<(float, float)>();
                // Ten corners 36 degrees apart, alternating between the outer radius 7.5 and the
                // inner 3.2, give five points. Starting at -90 degrees puts the first tip at the
                // top: i = 0 gives (8, 1), and i = 1 gives about (9.9, 5.9).
                for (var i = 0; i < 10; i++)
                {
                    var a = (-90 + i * 36) * MathF.PI / 180f;
                    var r = i % 2 == 0 ? 7.5f : 3.2f;
                    pts.Add((8 + MathF.Cos(a) * r, 8.5f + MathF.Sin(a) * r));
                }
                c.Polygon(pts, col);
                break;
            }
            case "xp":
                c.Rect(1, 4, 14, 8, Rgb.Hex(0x40b060)); c.Rect(3, 6, 10, 4, Rgb.Hex(0xa0f0a0));
                // Two crossing strokes form the X and four bars form the P, placed by hand to fit
                // the pale panel, which runs from x 3 to 13 and y 6 to 10.
                c.Line(4, 6, 7, 10, 1.2f, Dark); c.Line(7, 6, 4, 10, 1.2f, Dark); c.Rect(9, 6, 1.2f, 4, Dark); c.Rect(9, 6, 3, 1.2f, Dark); c.Rect(11, 6, 1.2f, 2.5f, Dark); c.Rect(9, 8, 3, 1, Dark);
                break;
            case "damage":
                Figures.Spark(c, 8, 8, Rgb.Hex(0xf05030)); c.Circle(8, 8, 3, Rgb.Hex(0xf8a040));
                break;
            case "blunt":
                c.Line(3, 13, 10, 6, 2.5f, Rgb.Hex(0x8a5a2a)); c.Rect(8, 1, 7, 7, Rgb.Hex(0x9a98a8));
                break;
            case "scroll":
                c.Rect(3, 3, 10, 10, Rgb.Hex(0xf0e0b0)); c.Circle(3, 3, 2, Rgb.Hex(0xc8a060)); c.Circle(13, 13, 2, Rgb.Hex(0xc8a060));
                c.Rect(5, 6, 6, 1, Rgb.Hex(0x8a6a40)); c.Rect(5, 9, 5, 1, Rgb.Hex(0x8a6a40));
                break;
            // An unlisted name does not fail; it becomes a plain disc. A disc in the atlas
            // therefore points to a catalogue name with no case here.
            default:
                c.Circle(8, 8, 6, ink);
                break;
        }
    }

    /// <summary>
    /// Expects one of the five lower-case names below. Another spelling, "Sword" included, matches
    /// no case and leaves the canvas untouched without an error, which is why callers holding an
    /// enum value or table text lower-case it first.
    /// </summary>
    public static void WeaponGlyph(Canvas c, string weapon, bool white)
    {
        var blade = white ? Light : Rgb.Hex(0xdfe6f0);
        // The pale variant has a single hue, so the handle is shaded a little to stay distinct
        // from the blade. The shield's inner face is shaded for the same effect.
        var wood = white ? Light.Shade(0.85f) : Rgb.Hex(0x8a5a2a);
        var gold = white ? Light : Rgb.Hex(0xe8c050);
        switch (weapon)
        {
            case "sword":
                c.Line(4, 12, 13, 3, 2.5f, blade); c.Line(3, 9, 7, 13, 2, gold); c.Line(2, 14, 4, 12, 2, wood);
                if (!white) c.Line(6, 12, 3, 15, 1, Rgb.Hex(0xe8e8ff, 120));
                break;
            case "shield":
                c.Polygon([(2, 2), (14, 2), (14, 8), (8, 15), (2, 8)], gold); c.Polygon([(4, 4), (12, 4), (12, 8), (8, 12.5f), (4, 8)], white ? Light.Shade(0.8f) : Rgb.Hex(0x3a6ac8));
                break;
            case "axe":
                c.Line(3, 14, 11, 3, 2, wood); c.Polygon([(8, 2), (15, 4), (13, 10), (10, 6)], blade);
                break;
            case "staff":
                c.Line(3, 15, 11, 5, 2, wood); c.Circle(12, 4, 3, white ? Light : Rgb.Hex(0x60e0ff));
                break;
            case "dagger":
                c.Line(6, 10, 12, 4, 2, blade); c.Line(4, 8, 8, 12, 1.5f, gold); c.Line(3, 13, 5, 11, 2, wood);
                break;
        }
    }

    /// <summary>
    /// With k at 4 the result is 64 pixels a side. The outline goes on before the upscale, so it
    /// thickens along with the drawing. The light variant takes a different outline colour from the
    /// Dark used elsewhere.
    /// </summary>
    private static Canvas Icon(string name, bool light = false, int k = 4)
    {
        var c = new Canvas(Small, Small);
        Glyph(c, name, light);
        c.Outline(light ? Rgb.Hex(0x101020, 160) : Dark);
        return c.Upscaled(k);
    }

    public static void WriteAll(Output o, ContentPlan plan)
    {
        // Icon atlas: cell index = sprite index.
        var cell = ArtCatalog.IconCellSize;
        // Rounds up to whole rows from the highest index, not from the number of names, so gaps in
        // the numbering keep their empty cells. With 8 columns, a highest index of 15 gives 23 / 8
        // = 2 rows, and 16 gives 24 / 8 = 3. An empty name table makes Max throw.
        var rows = (ArtCatalog.IconNames.Keys.Max() + ArtCatalog.IconAtlasColumns) / ArtCatalog.IconAtlasColumns;
        var atlas = new Canvas(cell * ArtCatalog.IconAtlasColumns, cell * rows);
        // The index fixes the cell: with 8 columns, index 10 lands in column 2 of row 1.
        // Renumbering a name therefore moves its picture. Icons are 64 pixels wide, so a cell size
        // below that would make neighbours overlap.
        foreach (var (i, name) in ArtCatalog.IconNames)
            atlas.Blit(Icon(name, name.EndsWith("Light")), i % ArtCatalog.IconAtlasColumns * cell, i / ArtCatalog.IconAtlasColumns * cell);
        o.Png(ArtCatalog.IconAtlasTexture, atlas);

        foreach (var (effect, path) in ArtCatalog.StatusIcons)
            o.Png(path, StatusIcon(effect));
        foreach (var (weapon, path) in ArtCatalog.WeaponIcons)
        {
            var c = new Canvas(Small, Small);
            // Lower-casing turns the enum name into the label WeaponGlyph switches on, "Sword"
            // into "sword". A weapon without a label there would produce an empty picture.
            WeaponGlyph(c, weapon.ToString().ToLowerInvariant(), false);
            c.Outline(Dark);
            o.Png(path, c.Upscaled(4));
        }
        foreach (var (weapon, path) in ArtCatalog.WeaponLightIcons)
        {
            // Same steps as the coloured icons but with no outline, so the pale shape carries no
            // dark edge.
            var c = new Canvas(Small, Small);
            WeaponGlyph(c, weapon.ToString().ToLowerInvariant(), true);
            o.Png(path, c.Upscaled(4));
        }
        // The "Weapon" kind is skipped because GearIcon has no drawing for it and would fall
        // through to the boots.
        foreach (var (kind, path) in ArtCatalog.GearTypeIcons)
            if (kind != "Weapon") o.Png(path, GearIcon(kind));

        // Indexed by rarity, lowest first. There are four colours, so raising RarityCount above 4
        // without adding one here throws an index error in the loop below.
        var rarityColours = new[] { Rgb.Hex(0x8a8a9a), Rgb.Hex(0x3a80e0), Rgb.Hex(0xa040e0), Rgb.Hex(0xf0a020) };
        // Cells are drawn at quarter size and enlarged by 4, so the cell size has to divide by 4.
        // A size of 64 gives 16, but 66 also gives 16 and would leave a 2-pixel strip uncovered.
        var rs = ArtCatalog.RarityCellSize / 4;
        var rarity = new Canvas(ArtCatalog.RarityCellSize * ArtCatalog.RarityCount, ArtCatalog.RarityCellSize);
        for (var i = 0; i < ArtCatalog.RarityCount; i++)
        {
            var c = new Canvas(rs, rs);
            c.Rect(0, 0, rs, rs, rarityColours[i].Shade(0.55f));
            c.Rect(1, 1, rs - 2, rs - 2, rarityColours[i]);
            c.Ellipse(rs / 2f, rs / 2f, rs * 0.36f, rs * 0.36f, rarityColours[i].Mix(Rgb.Hex(0xffffff), 0.25f));
            // Rarity i shows i + 1 pips, so the tiers differ by more than colour. The highest, i =
            // 3, puts them at x 2, 5, 8 and 11.
            for (var k = 0; k <= i; k++) c.Rect(2 + k * 3, rs - 4, 2, 2, Rgb.Hex(0xffffff));
            rarity.Blit(c.Upscaled(4), i * ArtCatalog.RarityCellSize, 0);
        }
        o.Png(ArtCatalog.RarityBackgroundSheet, rarity);

        // Maps a sprite path to the code that draws it. Nothing is drawn while the table is built;
        // the loop below runs the entries whose paths the catalogue lists, and adds outline and
        // scale itself.
        var levelGlyphs = new Dictionary<string, Action<Canvas>>
        {
            ["Sprites/enemyIconLight"] = c => { c.Circle(8, 7, 5.5f, Light); c.Rect(5, 5, 2, 3, Dark); c.Rect(9, 5, 2, 3, Dark); c.Rect(5, 11, 6, 3, Light); },
            ["Sprites/eliteEnemyIcon"] = c => { c.Circle(8, 8, 5.5f, Rgb.Hex(0xa040e0)); c.Rect(5, 6, 2, 3, Dark); c.Rect(9, 6, 2, 3, Dark); c.Polygon([(3, 4), (5, 0), (7, 3)], Rgb.Hex(0xa040e0)); c.Polygon([(9, 3), (11, 0), (13, 4)], Rgb.Hex(0xa040e0)); },
            ["Sprites/shopIcon"] = c => { c.Rect(2, 6, 12, 8, Rgb.Hex(0x8a5a2a)); c.Polygon([(1, 6), (8, 1), (15, 6)], Rgb.Hex(0xc83a3a)); c.Circle(8, 10, 2.5f, Rgb.Hex(0xf0c840)); },
            ["Sprites/bossIconLight"] = c => { c.Circle(8, 9, 5.5f, Light); c.Rect(5, 7, 2, 3, Dark); c.Rect(9, 7, 2, 3, Dark); Figures.Crown(c, new FigureMarks(8, 9, 5.5f, 0, 0)); },
            ["Sprites/cursedRelicIcon"] = c => { c.Circle(8, 9, 5.5f, Rgb.Hex(0x5a2080)); c.Circle(8, 9, 3, Rgb.Hex(0xd080ff)); c.Line(4, 4, 12, 14, 1.2f, Rgb.Hex(0x100818)); },
            ["Sprites/questIcon"] = c => { c.Circle(8, 8, 6.5f, Rgb.Hex(0xf0c030)); c.Rect(7, 3, 2, 6, Dark); c.Rect(7, 11, 2, 2, Dark); },
            ["Sprites/crossRoadsIcon"] = c => { c.Line(8, 15, 8, 2, 2, Rgb.Hex(0x8a5a2a)); c.Polygon([(8, 3), (14, 3), (15.5f, 5), (14, 7), (8, 7)], Rgb.Hex(0xc8a060)); c.Polygon([(8, 8), (2, 8), (0.5f, 10), (2, 12), (8, 12)], Rgb.Hex(0xc8a060)); },
            // A chest with a relic's gem on its lid, and a relic that is still a question mark.
            ["Sprites/newRelicIconDark"] = c => { c.Rect(2, 7, 12, 7, Rgb.Hex(0x8a5a2a)); c.Rect(2, 4, 12, 4, Rgb.Hex(0xa87038)); c.Rect(2, 7, 12, 1, Rgb.Hex(0xf0c840)); c.Rect(7, 6, 2, 4, Rgb.Hex(0xf0c840)); c.Circle(8, 3, 2.2f, Rgb.Hex(0x40c0e0)); },
            ["Sprites/Relics/unknownRelicIcon"] = c => { c.Circle(8, 8, 6.5f, Rgb.Hex(0x4a4860)); c.Rect(6, 4, 4, 2, Light); c.Rect(9, 5, 2, 3, Light); c.Rect(7, 8, 2, 2, Light); c.Rect(7, 11, 2, 2, Light); },
            ["Sprites/challengeRoomIcon"] = c => { c.Line(3, 13, 13, 3, 2, Rgb.Hex(0xdfe6f0)); c.Line(3, 3, 13, 13, 2, Rgb.Hex(0xdfe6f0)); c.Circle(8, 8, 2.5f, Rgb.Hex(0xe03a3a)); },
        };
        foreach (var path in ArtCatalog.LevelIcons.Concat(ArtCatalog.AccountIcons))
        {
            var c = new Canvas(Small, Small);
            // The lookup throws when a listed path has no drawing, so a path added to LevelIcons
            // or AccountIcons needs an entry in the table above, spelled exactly the same.
            levelGlyphs[path](c);
            c.Outline(Dark);
            o.Png(path, c.Upscaled(4));
        }

        foreach (var (flag, path) in ArtCatalog.AbilityIcons)
        {
            var c = new Canvas(Small, Small);
            switch (flag)
            {
                // Three dots with the middle one raised by 3: centres (3, 9), (8, 6) and (13, 9).
                case "Aoe": for (var i = 0; i < 3; i++) c.Circle(3 + i * 5, 9 - (i == 1 ? 3 : 0), 2.5f, Rgb.Hex(0xf05030)); break;
                case "Blunt": Glyph(c, "blunt"); break;
                // The two bars cross at (3.5, 10.75) and make a plus sign beside the plain blunt
                // glyph.
                case "BluntPlus": Glyph(c, "blunt"); c.Rect(1, 10, 5, 1.5f, Rgb.Hex(0xf0c030)); c.Rect(2.75f, 8.25f, 1.5f, 5, Rgb.Hex(0xf0c030)); break;
                // Flags without a case of their own share this green tick, so two such flags would
                // get identical pictures.
                default: c.Line(2, 8, 7, 13, 2, Rgb.Hex(0x40c070)); c.Line(7, 13, 14, 3, 2, Rgb.Hex(0x40c070)); break;
            }
            c.Outline(Dark);
            o.Png(path, c.Upscaled(4));
        }

        // Must hold a colour for each key of CardBackgrounds, because the loop below indexes it
        // directly and a missing weapon throws.
        var weaponColours = new Dictionary<AttackActionTypes.Weapon, Rgb>
        {
            [AttackActionTypes.Weapon.Sword] = Rgb.Hex(0x3a70c0), [AttackActionTypes.Weapon.Shield] = Rgb.Hex(0xb08830),
            [AttackActionTypes.Weapon.Axe] = Rgb.Hex(0xb84030), [AttackActionTypes.Weapon.Staff] = Rgb.Hex(0x7040b0),
            [AttackActionTypes.Weapon.Dagger] = Rgb.Hex(0x30907a),
        };
        foreach (var (weapon, path) in ArtCatalog.CardBackgrounds) o.Png(path, CardBackground(weaponColours[weapon]));
        o.Png(ArtCatalog.DefaultCardBackground, CardBackground(Rgb.Hex(0x6a6a7a)));
        o.Png(ArtCatalog.ScrollBackground, CardBackground(Rgb.Hex(0xc8a060)));

        // Cards may share an art path. The first one in plan order draws the picture and later
        // ones are skipped, so the order of the cards decides whose colours and marks are used.
        var written = new HashSet<string>();
        foreach (var card in plan.Cards)
        {
            var path = ContentPlan.CardArtName(card);
            if (written.Add(path)) o.Png(path, CardArt(card));
        }
        // Checked against the same set, so a card that already wrote to the default path keeps its
        // picture. The Enemy weapon has no glyph name in CardArt, which makes the default show the
        // "damage" glyph with one hit pip.
        if (written.Add(ArtCatalog.DefaultCardArt))
            o.Png(ArtCatalog.DefaultCardArt, CardArt(new CardArtRow(-1, "", "", "", "", "", "", AttackActionTypes.Weapon.Enemy, false, false, false, false, false, 1)));

        // Drawn lying flat with the tip at the right edge and the red fletching at the left.
        // Enlarged by 3, it comes to 48 by 24 pixels.
        var arrow = new Canvas(16, 8);
        arrow.Line(1, 4, 13, 4, 1.2f, Rgb.Hex(0xc8a060)); arrow.Polygon([(16, 4), (12, 1.5f), (12, 6.5f)], Rgb.Hex(0xdfe6f0)); arrow.Polygon([(0, 2), (4, 4), (0, 6)], Rgb.Hex(0xe03a3a));
        arrow.Outline(Dark);
        o.Png(ArtCatalog.ArrowSprite, arrow.Upscaled(3));
        // Discs go from largest to smallest, since a later one covers an earlier one. The bolt and
        // the shadow below get no outline, which would put a hard dark rim round their faint
        // edges.
        var bolt = new Canvas(12, 12);
        bolt.Circle(6, 6, 5.5f, Rgb.Hex(0xa050ff, 120)); bolt.Circle(6, 6, 3.5f, Rgb.Hex(0xd0a0ff)); bolt.Circle(6, 6, 1.5f, Rgb.Hex(0xffffff));
        o.Png(ArtCatalog.MagicBoltSprite, bolt.Upscaled(3));
        var shadow = new Canvas(32, 8);
        shadow.Ellipse(16, 4, 15.5f, 3.5f, Rgb.Hex(0x101020, 90));
        o.Png(ArtCatalog.ShadowSprite, shadow.Upscaled(3));
    }

    /// <summary>
    /// An effect without a case gives a blank picture, not an error, so a new effect in StatusIcons
    /// needs a drawing here.
    /// </summary>
    private static Canvas StatusIcon(StatusEffect.Effects e)
    {
        var c = new Canvas(Small, Small);
        switch (e)
        {
            case StatusEffect.Effects.Bleeding:
                // The triangle's base, 3.8 to 12.2 at y 9, sits just inside the disc, which spans
                // about 3.6 to 12.4 at that height, so the two join into a smooth drop.
                c.Circle(8, 10, 4.5f, Rgb.Hex(0xd02030)); c.Polygon([(3.8f, 9), (12.2f, 9), (8, 1)], Rgb.Hex(0xd02030)); c.Rect(6, 9, 1.5f, 2, Rgb.Hex(0xff9090));
                break;
            case StatusEffect.Effects.Burning:
                c.Polygon([(3, 12), (4, 6), (6, 8), (8, 1), (10, 7), (12, 5), (13, 12), (8, 15)], Rgb.Hex(0xf06020)); c.Polygon([(6, 13), (8, 7), (10, 13), (8, 14.5f)], Rgb.Hex(0xffd040));
                break;
            case StatusEffect.Effects.Cursed:
                c.Circle(8, 7, 5.5f, Rgb.Hex(0x7a30b0)); c.Rect(5, 11, 6, 3, Rgb.Hex(0x7a30b0)); c.Rect(5, 6, 2, 2, Rgb.Hex(0x100818)); c.Rect(9, 6, 2, 2, Rgb.Hex(0x100818));
                c.Rect(6, 12, 1, 2, Rgb.Hex(0x100818)); c.Rect(9, 12, 1, 2, Rgb.Hex(0x100818));
                break;
            case StatusEffect.Effects.Frozen:
                // Each line runs 7 units both ways from the centre, so three of them at 0, 60 and
                // 120 degrees make a snowflake's six arms.
                for (var i = 0; i < 3; i++)
                {
                    var a = i * MathF.PI / 3;
                    c.Line(8 - MathF.Cos(a) * 7, 8 - MathF.Sin(a) * 7, 8 + MathF.Cos(a) * 7, 8 + MathF.Sin(a) * 7, 1.6f, Rgb.Hex(0x80d8ff));
                }
                c.Circle(8, 8, 2, Rgb.Hex(0xffffff));
                break;
            case StatusEffect.Effects.Poisoned:
                c.Circle(8, 9, 5.5f, Rgb.Hex(0x50b030)); c.Rect(6, 1, 4, 4, Rgb.Hex(0x50b030)); c.Circle(6, 8, 1.5f, Rgb.Hex(0xd0ffa0)); c.Circle(10, 11, 1, Rgb.Hex(0xd0ffa0));
                break;
            case StatusEffect.Effects.Shocked:
                c.Polygon([(9, 1), (3, 9), (7.5f, 9), (6, 15), (13, 6), (8.5f, 6)], Rgb.Hex(0xf8e030));
                break;
        }
        c.Outline(Dark);
        return c.Upscaled(4);
    }

    /// <summary>
    /// Uses the same outlines as the class looks in Gear but in plain material colours. The
    /// coordinates are repeated, not shared, so a reshaped helm or glove has to be changed in both
    /// places. Any kind without a case is drawn as boots.
    /// </summary>
    private static Canvas GearIcon(string kind)
    {
        var c = new Canvas(Small, Small);
        var metal = Rgb.Hex(0xa8b0c0);
        switch (kind)
        {
            case "Helm": c.Ellipse(8, 8, 6, 6, metal); c.Rect(2, 8, 12, 6, metal); c.Rect(5, 8, 6, 2, Dark); c.Rect(7.25f, 8, 1.5f, 5, Dark); break;
            case "Gloves": c.Rect(4, 6, 8, 8, Rgb.Hex(0x8a5a2a)); for (var i = 0; i < 4; i++) c.Rect(4 + i * 2, 2, 1.6f, 5, Rgb.Hex(0x8a5a2a)); c.Rect(11, 7, 3, 2, Rgb.Hex(0x8a5a2a)); break;
            case "Armor": c.Polygon([(2, 3), (6, 2), (8, 4), (10, 2), (14, 3), (13, 14), (3, 14)], metal); c.Rect(7.25f, 5, 1.5f, 8, metal.Shade(0.75f)); break;
            case "Amulet": c.Line(3, 2, 8, 9, 1, Rgb.Hex(0xe8c050)); c.Line(13, 2, 8, 9, 1, Rgb.Hex(0xe8c050)); c.Circle(8, 11, 3.5f, Rgb.Hex(0xe8c050)); c.Circle(8, 11, 2, Rgb.Hex(0xe03a6a)); break;
            default: c.Rect(4, 2, 5, 10, Rgb.Hex(0x6a4a2a)); c.Rect(4, 10, 10, 4, Rgb.Hex(0x6a4a2a)); c.Rect(4, 13, 10, 1.5f, Rgb.Hex(0x3a2a1a)); break;
        }
        c.Outline(Dark);
        return c.Upscaled(4);
    }

    /// <summary>
    /// Painted from back to front: dark border, coloured face, picture window, then the pale panel
    /// from y 47 to 66. The strip between window and panel is the face showing through. The result
    /// is 200 by 280 pixels.
    /// </summary>
    private static Canvas CardBackground(Rgb col)
    {
        var c = new Canvas(50, 70);
        c.Rect(0, 0, 50, 70, col.Shade(0.45f));
        c.Rect(2, 2, 46, 66, col);
        c.Rect(4, 4, 42, 40, col.Shade(0.7f));
        c.Rect(4, 47, 42, 19, Rgb.Hex(0xffffe0).Mix(col, 0.2f));
        // Odd or even i picks the right or left side and i below 2 the top, giving corner studs at
        // (1, 1), (46, 1), (1, 66) and (46, 66).
        for (var i = 0; i < 4; i++) c.Rect(i % 2 == 0 ? 1 : 46, i < 2 ? 1 : 66, 3, 3, Rgb.Hex(0xe8c050));
        return c.Upscaled(4);
    }

    /// <summary>Card art: the weapon glyph large over a swoosh, coloured by weapon, with marks for area, blunt and ranged cards.</summary>
    private static Canvas CardArt(CardArtRow card)
    {
        // Seeds the backdrop colour and the angle of the swoosh. The id is part of the text, so
        // cards of the same name can still look different; renaming a card may change both.
        var h = ArtStyles.Hash(card.Name + card.Id);
        var c = new Canvas(32, 32);
        var sky = Palette.Enemies[(int)(h % (uint)Palette.Enemies.Length)].Main.Mix(Rgb.Hex(0x202038), 0.55f);
        c.Rect(0, 0, 32, 32, sky);
        c.Ellipse(16, 30, 20, 7, sky.Shade(0.7f));
        // Skips the lowest four bits so the angle does not simply follow the colour choice. Values
        // 0, 1 and 2 start the swoosh at 200, 230 and 260 degrees.
        var sweep = (int)(h >> 4) % 3;
        for (var i = 0; i < 5; i++)
        {
            // Five discs step 22 degrees along a circle of radius 11 while they shrink from 2.2 to
            // 1.0 and fade from 200 to 80, which makes the tail.
            var a = (200 + sweep * 30 + i * 22) * MathF.PI / 180f;
            c.Circle(16 + MathF.Cos(a) * 11, 16 + MathF.Sin(a) * 11, 2.2f - i * 0.3f, Rgb.Hex(0xffffff, (byte)(200 - i * 30)));
        }
        // The glyph gets a canvas of its own so that the outline follows its shape and not the
        // backdrop. The factor 2 stretches the 16-unit drawing over 32 pixels.
        var glyph = new Canvas(32, 32, 2f);
        var weapon = card.Weapon switch
        {
            AttackActionTypes.Weapon.Sword => "sword",
            AttackActionTypes.Weapon.Shield => "shield",
            AttackActionTypes.Weapon.Axe => "axe",
            AttackActionTypes.Weapon.Staff => "staff",
            AttackActionTypes.Weapon.Dagger => "dagger",
            _ => "",
        };
        // The empty name stands for a weapon outside the five, such as Enemy, and leads to the
        // general "damage" glyph.
        if (weapon.Length > 0) WeaponGlyph(glyph, weapon, false);
        else Glyph(glyph, "damage");
        glyph.Outline(Dark);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            c.Set(x, y, glyph.Get(x, y));
        // These marks come after the glyph has been copied over, so they lie on top of it and get
        // no outline. The area dots sit at x 6, 16 and 26.
        if (card.TargetsAll) for (var i = 0; i < 3; i++) c.Circle(6 + i * 10, 27, 2, Rgb.Hex(0xf05030));
        if (card.Blunt || card.BluntPlus) Figures.Spark(c, 24, 8, Rgb.Hex(0xf8d030));
        if (card.Ranged) c.Circle(26, 6, 3, Rgb.Hex(0x80e0ff));
        // One pip per hit, stopping at five: 3 hits give pips at x 2, 5 and 8, while 7 hits look
        // the same as 5. Zero hits draw none.
        for (var i = 0; i < Math.Min(card.Hits, 5); i++) c.Rect(2 + i * 3, 2, 2, 2, Rgb.Hex(0xffffe0));
        return c.Upscaled(3);
    }
}
