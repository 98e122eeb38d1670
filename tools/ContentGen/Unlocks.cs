/*
 * Draws the reward pictures listed in levelUnlocks.tsv, plus two fixed marks that do not depend on
 * the table. For each row WriteAll has Draw build a bare picture from the reward's kind and
 * parameters, and Finish then turns that one picture into a lit and a darkened version, outlined
 * and enlarged. Draw hands most kinds to small shape helpers that paint onto the canvas it passes
 * them, later shapes covering earlier ones. Paths already written are remembered, so the first row
 * to name a path decides its image.
 */
namespace Impetra.ContentGen;

/// <summary>
/// The pictures of the unlock table's rewards, and the lock and check marks of the battle pass: each reward is drawn
/// after its kind and parameters, and its dark preview is the same picture in shadow.
/// </summary>
internal static class Unlocks
{
    private const int Size = 20;
    private static readonly Rgb Ink = Rgb.Hex(0x1a1428);
    private static readonly Rgb Wood = Rgb.Hex(0x8a5a2a), WoodLight = Rgb.Hex(0xb07a40), Steel = Rgb.Hex(0xc8ccd8), Gold = Rgb.Hex(0xf0c840);
    private static readonly Rgb Gem = Rgb.Hex(0x40c0e0), GemLight = Rgb.Hex(0xb8f0ff), Paper = Rgb.Hex(0xf0e2b8);

    /// <summary>
    /// Marks runs first so that the lock and check are written even when the table is missing or
    /// empty.
    /// </summary>
    public static void WriteAll(Output o, string tablesFolder)
    {
        Marks(o);
        var table = Path.Combine(tablesFolder, "levelUnlocks.tsv");
        if (!File.Exists(table)) return;
        var lines = File.ReadAllLines(table);
        if (lines.Length == 0) return;
        var head = lines[0].Split('\t');
        int Col(string name) => Array.IndexOf(head, name);
        // Columns are found by header name, so their order may change, with one limit: parameters
        // are taken from Parms to the end of the row, so any column placed after it would be read
        // as a parameter too.
        int preview = Col("PreviewImagePath"), dark = Col("PreviewImagePathDark"), unlocked = Col("UnlockedImagePath"), kind = Col("UnlockType"), parms = Col("Parms");
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            if (cells.Length <= kind) continue;
            var p = cells.Skip(parms).Select(s => s.Trim()).ToArray();
            var picture = Draw(cells[kind].Trim(), p);
            // Preview and unlocked images share the lit version. When both cells hold the same
            // path, the second Add returns false and the file is written once.
            foreach (var path in new[] { cells[preview], cells[unlocked] })
                if (done.Add(path.Trim())) o.Png(path.Trim(), Finish(picture, false));
            if (done.Add(cells[dark].Trim())) o.Png(cells[dark].Trim(), Finish(picture, true));
        }
    }

    /// <summary>
    /// Copies into a new canvas because the caller finishes the same picture twice, lit and dark.
    /// Transparent pixels are skipped so the outline follows the shape; it is added after
    /// darkening, which lets it keep its own colour, and before enlarging, so it scales with the
    /// 20-pixel drawing to 80.
    /// </summary>
    private static Canvas Finish(Canvas picture, bool dark)
    {
        var c = new Canvas(Size, Size);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var px = picture.Get(x, y);
            if (px.A > 0) c.Set(x, y, dark ? px.Mix(Rgb.Hex(0x2a2440), 0.7f) : px);
        }
        c.Outline(dark ? Rgb.Hex(0x0c0a14) : Ink);
        return c.Upscaled(4);
    }

    // The lock of an unreached item and the check of a taken one.
    private static void Marks(Output o)
    {
        var lockIcon = new Canvas(Size, Size);
        // The sides of the shackle run down to row 9, where the gold body is painted over their
        // ends.
        lockIcon.Rect(6, 3, 8, 2, Steel); lockIcon.Rect(5, 4, 2, 6, Steel); lockIcon.Rect(13, 4, 2, 6, Steel);
        lockIcon.Rect(4, 9, 12, 9, Gold); lockIcon.Rect(9, 12, 2, 4, Ink);
        lockIcon.Outline(Ink);
        o.Png("Sprites/UI/lockIcon", lockIcon.Upscaled(4));
        var check = new Canvas(Size, Size);
        check.Line(3, 10, 8, 15, 3, Rgb.Hex(0x40d070)); check.Line(8, 15, 17, 4, 3, Rgb.Hex(0x40d070));
        check.Outline(Ink);
        o.Png("Sprites/UI/checkMark", check.Upscaled(4));
    }

    /// <summary>
    /// A kind not listed here leaves the canvas blank, and WriteAll still writes the result.
    /// </summary>
    private static Canvas Draw(string kind, string[] p)
    {
        var c = new Canvas(Size, Size);
        // A missing parameter reads as an empty string, so short rows fall through to the default
        // shapes and amounts below.
        string At(int i) => i < p.Length ? p[i] : string.Empty;
        switch (kind)
        {
            case "WeaponUnlock": Weapon(c, At(0)); break;
            case "FeatureUnlock": Feature(c, At(0)); break;
            case "RelicUnlock": Chest(c, Wood, WoodLight); c.Circle(10, 5, 2.6f, Gem); c.Circle(9.4f, 4.4f, 0.9f, GemLight); break;
            case "Currency":
                // An amount that does not parse counts as 0 and gets the smallest pile. Gems show
                // one, two from 100 and three from 200; any other currency is drawn as coins, with
                // a third stack from 1000.
                var many = int.TryParse(At(1), out var n) ? n : 0;
                if (At(0) == "Gems") Gems(c, many >= 200 ? 3 : many >= 100 ? 2 : 1);
                else Coins(c, many >= 1000 ? 3 : 2);
                break;
            case "GearChest":
                var (shell, trim) = At(0) switch
                {
                    "EliteGear" => (Rgb.Hex(0x6a3a9a), Rgb.Hex(0xb080e0)),
                    "LegendaryGear" => (Rgb.Hex(0xc08a20), Rgb.Hex(0xffe070)),
                    _ => (Wood, WoodLight),
                };
                Chest(c, shell, trim);
                break;
            case "IndividualGear": Piece(c, At(0), Rarity(At(1)), 0, 0); break;
            case "GearSet":
                var r = Rarity(At(1));
                // A dim disc in the rarity colour backs the set. The weapon is shifted left and
                // the armour right, and the helm comes last so that it overlaps both.
                c.Circle(10, 10, 9, r.Shade(0.45f));
                Piece(c, "Weapon", r, -4, 1);
                Piece(c, "Armor", r, 4, 1);
                Piece(c, "Helm", r, 0, -3);
                break;
            case "Scroll":
                var count = int.TryParse(At(0), out var k) ? Math.Clamp(k, 1, 3) : 1;
                // Drawn from back to front so the scroll at (2, 2) ends on top. Three is the limit
                // that fits: the third sits at x = 8 and reaches 19, while a fourth would reach 22
                // on a 20-pixel canvas.
                for (var i = count - 1; i >= 0; i--) Scroll(c, 2 + i * 3, 2 + i * 2);
                break;
        }
        return c;
    }

    /// <summary>
    /// An unknown or missing rarity gets the plain grey.
    /// </summary>
    private static Rgb Rarity(string name) => name switch
    {
        "Rare" => Rgb.Hex(0x4a8ae8),
        "Epic" => Rgb.Hex(0xa050e0),
        "Legendary" => Rgb.Hex(0xf0a020),
        _ => Rgb.Hex(0xb8bcc8),
    };

    private static void Weapon(Canvas c, string weapon)
    {
        switch (weapon)
        {
            case "Axe":
                c.Line(5, 17, 14, 4, 2, Wood);
                c.Polygon([(11, 2), (17, 3), (18, 9), (13, 8)], Steel);
                break;
            case "Staff":
                c.Line(5, 18, 13, 6, 2, Wood);
                c.Circle(14, 5, 3.5f, Rgb.Hex(0x8060f0)); c.Circle(13, 4, 1.2f, GemLight);
                break;
            case "Dagger":
                c.Polygon([(12, 2), (14, 4), (8, 12), (6, 10)], Steel);
                c.Line(4, 10, 10, 16, 2, Gold); c.Line(6, 14, 3, 17, 2, Wood);
                break;
            default:
                // Any other weapon name, or none, becomes a straight blade with a gold crosspiece.
                c.Line(4, 16, 16, 4, 2, Steel); c.Line(3, 12, 8, 17, 2, Gold);
                break;
        }
    }

    private static void Feature(Canvas c, string feature)
    {
        switch (feature)
        {
            case "SurvivorQuest":
                c.Circle(8, 5, 3, Rgb.Hex(0xe8b890)); c.Rect(5, 8, 6, 9, Rgb.Hex(0x6a7a4a));
                c.Rect(14, 3, 2.5f, 8, Gold); c.Rect(14, 13, 2.5f, 2.5f, Gold);
                break;
            case "VillageRegion":
                c.Line(10, 18, 10, 2, 2, Wood);
                c.Polygon([(10, 3), (17, 3), (18.5f, 5), (17, 7), (10, 7)], WoodLight);
                c.Polygon([(10, 9), (3, 9), (1.5f, 11), (3, 13), (10, 13)], WoodLight);
                break;
            case "Gear":
                c.Polygon([(4, 11), (4, 7), (7, 3), (13, 3), (16, 7), (16, 11)], Steel);
                c.Rect(4, 11, 12, 3, Steel.Shade(0.8f)); c.Rect(7, 8, 6, 2, Ink); c.Rect(9, 3, 2, 6, Gold);
                break;
            case "ChallengeRooms":
                c.Line(3, 17, 17, 3, 2, Steel); c.Line(3, 3, 17, 17, 2, Steel); c.Circle(10, 10, 3, Rgb.Hex(0xe03a3a));
                break;
            default:
                // A feature without its own picture is shown as a plain gold disc.
                c.Circle(10, 10, 7, Gold);
                break;
        }
    }

    private static void Chest(Canvas c, Rgb shell, Rgb trim)
    {
        // Lid and body overlap on row 9, and the gold band covers that seam, so it has to follow
        // both. The relic reward adds its gem after this call to place it on the lid.
        c.Rect(2, 9, 16, 9, shell); c.Rect(2, 5, 16, 5, trim); c.Rect(2, 9, 16, 1.5f, Gold); c.Rect(9, 8, 2, 5, Gold);
    }

    private static void Gems(Canvas c, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // Centres the row on x = 10 at 5-pixel spacing: three gems stand at 5, 10 and 15, two
            // at 7.5 and 12.5, which is why the division must be in floats. The gem with index 1
            // is raised by 3, the middle one of three.
            float x = 10 + (i - (n - 1) / 2f) * 5, y = i == 1 ? 8 : 11;
            c.Polygon([(x - 4, y), (x - 2, y - 3), (x + 2, y - 3), (x + 4, y), (x, y + 6)], Gem);
            c.Polygon([(x - 1, y), (x, y - 2), (x + 1.5f, y), (x, y + 3)], GemLight);
        }
    }

    private static void Coins(Canvas c, int stacks)
    {
        for (var s = 0; s < stacks; s++)
        {
            // Stacks are spaced 6 apart around x = 10, so three stand at 4, 10 and 16.
            var x = 10 + (s - (stacks - 1) / 2f) * 6;
            // Odd stacks get a fourth coin, making three stacks 3, 4 and 3 high. Coins go from the
            // bottom up so each overlaps the one below, and alternating shades keep them distinct.
            for (var k = 0; k < 3 + s % 2; k++) c.Ellipse(x, 16 - k * 2.5f, 3.5f, 1.6f, k % 2 == 0 ? Gold : Gold.Shade(0.85f));
        }
    }

    private static void Scroll(Canvas c, float x, float y)
    {
        c.Rect(x, y + 1, 10, 9, Paper); c.Rect(x - 1, y, 2, 11, WoodLight); c.Rect(x + 9, y, 2, 11, WoodLight);
        c.Rect(x + 2, y + 3, 6, 1, Ink.Mix(Paper, 0.5f)); c.Rect(x + 2, y + 6, 5, 1, Ink.Mix(Paper, 0.5f));
    }

    /// <summary>
    /// The offsets let a gear set reuse the single-piece drawings. X and Y apply to positions only;
    /// widths, heights and radii are passed unshifted. Offsets should stay small: armour moved by 4
    /// already reaches x = 19 on the 20-pixel canvas.
    /// </summary>
    private static void Piece(Canvas c, string type, Rgb rarity, float dx, float dy)
    {
        var light = rarity.Mix(Rgb.Hex(0xffffff), 0.4f);
        float X(float v) => v + dx;
        float Y(float v) => v + dy;
        switch (type)
        {
            case "Helm":
                c.Polygon([(X(5), Y(12)), (X(5), Y(7)), (X(8), Y(4)), (X(12), Y(4)), (X(15), Y(7)), (X(15), Y(12))], rarity);
                c.Rect(X(7), Y(8), 6, 2, Ink); c.Rect(X(9), Y(4), 2, 3, light);
                break;
            case "Armor":
                c.Polygon([(X(5), Y(6)), (X(8), Y(5)), (X(12), Y(5)), (X(15), Y(6)), (X(14), Y(16)), (X(6), Y(16))], rarity);
                c.Rect(X(9), Y(6), 2, 9, light);
                break;
            case "Boots":
                c.Polygon([(X(6), Y(5)), (X(10), Y(5)), (X(10), Y(13)), (X(15), Y(14)), (X(15), Y(16)), (X(6), Y(16))], rarity);
                c.Rect(X(6), Y(15), 9, 1.5f, light);
                break;
            case "Weapon":
                c.Line(X(5), Y(15), X(15), Y(5), 2, rarity); c.Line(X(4), Y(11), X(9), Y(16), 1.5f, light);
                break;
            case "Gloves":
                c.Rect(X(6), Y(8), 8, 8, rarity); c.Rect(X(6), Y(5), 2, 4, rarity); c.Rect(X(9), Y(4), 2, 4, rarity); c.Rect(X(12), Y(5), 2, 4, light);
                break;
            default:
                // Any other type is drawn as a pendant, with the rarity shown only by its disc
                // because the chain stays gold.
                c.Line(X(6), Y(3), X(10), Y(9), 1, Gold); c.Line(X(14), Y(3), X(10), Y(9), 1, Gold); c.Circle(X(10), Y(12), 4, rarity);
                break;
        }
    }
}
