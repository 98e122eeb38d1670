namespace Impetra.ContentGen;

/// <summary>
/// Gear pictures from the gear tables: one icon per look the look table names (its slot's shape, or its weapon, in
/// the class's colours with the class's mark in a corner), and one badge per set image the set table names (a
/// shield of the set class's colours, one pip for a minor set, a crown of four for a major one).
/// </summary>
internal static class Gear
{
    private const int Size = 16;
    private static readonly Rgb Ink = Rgb.Hex(0x272744);

    private sealed record ClassStyle(Rgb Main, Rgb Trim);

    private static readonly Dictionary<string, ClassStyle> Classes = new(StringComparer.Ordinal)
    {
        ["Knight"] = new(Rgb.Hex(0xb8c4d8), Rgb.Hex(0x3a6ad0)),
        ["Assassin"] = new(Rgb.Hex(0x5a4a7a), Rgb.Hex(0x50e0a0)),
        ["Viking"] = new(Rgb.Hex(0x9a6a3a), Rgb.Hex(0xd04030)),
        ["Samurai"] = new(Rgb.Hex(0xc03838), Rgb.Hex(0xf0d060)),
        ["Wanderer"] = new(Rgb.Hex(0x6a8a4a), Rgb.Hex(0xe0c090)),
    };

    private static readonly string[] Weapons = ["Sword", "Shield", "Axe", "Staff", "Dagger"];

    public static void WriteAll(Output o, string tablesFolder)
    {
        foreach (var (cls, kind, image) in Rows(tablesFolder, "gearViewModels.tsv", "SetType", "GearType", "GearImage"))
            o.Png("Sprites/" + image, Look(Style(cls), kind));
        foreach (var (cls, setType, image) in Rows(tablesFolder, "gearSets.tsv", "GearClass", "SetType", "SetImage"))
            o.Png("Sprites/" + image, Badge(Style(cls), setType == "Major", image));
    }

    private static ClassStyle Style(string cls) => Classes.GetValueOrDefault(cls) ?? new(Rgb.Hex(0xa0a0a0), Rgb.Hex(0xffffff));

    /// <summary>The three named cells of every row that names an image, each image once.</summary>
    private static IEnumerable<(string a, string b, string image)> Rows(string folder, string file, string colA, string colB, string colImage)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in TableRows.Read(folder, file, colA, colB, colImage))
            if (row[2].Length > 0 && seen.Add(row[2])) yield return (row[0], row[1], row[2]);
    }

    private static Canvas Look(ClassStyle style, string kind)
    {
        var c = new Canvas(Size, Size);
        var main = style.Main;
        var trim = style.Trim;
        switch (kind)
        {
            case "Helm":
                c.Ellipse(8, 8, 6, 6, main); c.Rect(2, 8, 12, 6, main); c.Rect(5, 8, 6, 2, Ink); c.Rect(7.25f, 8, 1.5f, 5, Ink);
                c.Rect(2, 12.5f, 12, 1.5f, trim);
                break;
            case "Armor":
                c.Polygon([(2, 3), (6, 2), (8, 4), (10, 2), (14, 3), (13, 14), (3, 14)], main);
                c.Rect(7.25f, 5, 1.5f, 8, trim); c.Rect(4, 6, 8, 1.2f, trim);
                break;
            case "Gloves":
                c.Rect(4, 6, 8, 8, main); for (var i = 0; i < 4; i++) c.Rect(4 + i * 2, 2, 1.6f, 5, main); c.Rect(11, 7, 3, 2, main);
                c.Rect(4, 12, 8, 2, trim);
                break;
            case "Boots":
                c.Rect(4, 2, 5, 10, main); c.Rect(4, 10, 10, 4, main); c.Rect(4, 13, 10, 1.5f, Ink); c.Rect(4, 3, 5, 1.5f, trim);
                break;
            case "Amulet":
                c.Line(3, 2, 8, 9, 1, trim); c.Line(13, 2, 8, 9, 1, trim); c.Circle(8, 11, 3.5f, trim); c.Circle(8, 11, 2, main);
                break;
            default:
                if (Array.IndexOf(Weapons, kind) >= 0) Icons.WeaponGlyph(c, kind.ToLowerInvariant(), false);
                break;
        }
        if (Array.IndexOf(Weapons, kind) >= 0) c.Rect(1, 1, 3, 3, trim);
        else c.Circle(13.5f, 2.5f, 1.8f, trim);
        c.Outline(Ink);
        return c.Upscaled(4);
    }

    private static Canvas Badge(ClassStyle style, bool major, string image)
    {
        var c = new Canvas(Size, Size);
        c.Polygon([(2, 2), (14, 2), (14, 9), (8, 15), (2, 9)], style.Trim);
        c.Polygon([(3.5f, 3.5f), (12.5f, 3.5f), (12.5f, 8.5f), (8, 13), (3.5f, 8.5f)], style.Main);
        // The set's own stripe, so sets of one class differ.
        var h = 2166136261u;
        foreach (var ch in image) h = (h ^ ch) * 16777619u;
        var stripe = (int)(h % 3);
        c.Rect(4 + stripe * 2.5f, 4, 1.5f, 7, style.Trim.Mix(Rgb.Hex(0xffffff), 0.4f));
        if (major)
            for (var i = 0; i < 4; i++) c.Rect(4 + i * 2.3f, 0.5f, 1.5f, 2, Rgb.Hex(0xf0d060));
        else c.Circle(8, 8, 1.6f, Rgb.Hex(0xffffe0));
        c.Outline(Ink);
        return c.Upscaled(4);
    }
}
