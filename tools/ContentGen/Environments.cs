/*
 * Paints a 24-pixel landscape for each picture in the environment table and saves it four times
 * enlarged. WriteAll passes each image path to Draw, which takes its colours from a hash of the
 * file name and its weather from words in it, so the same name gives the same picture. Layers go
 * from back to front: sky, sun or moon, ground, weather, outline.
 */
namespace Impetra.ContentGen;

/// <summary>
/// One small landscape per environment picture the environment table names: sky and hills in colours that follow
/// from the name, and a sign of the weather the name speaks of (snow, lightning, fog, a blood-red moon, dunes).
/// </summary>
internal static class Environments
{
    private const int Size = 24;
    private static readonly Rgb Ink = Rgb.Hex(0x1a1428);

    public static void WriteAll(Output o, string tablesFolder)
    {
        foreach (var image in TableRows.Images(tablesFolder, "environments.tsv")) o.Png("Sprites/" + image, Draw(image));
    }

    private static Canvas Draw(string image)
    {
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        var name = image[(image.LastIndexOf('/') + 1)..].ToLowerInvariant();
        var h = Relics.Hash(name);
        var hue = (h % 360) / 360f;
        var dark = name.Contains("storm") || name.Contains("moon");
        var skyTop = name.Contains("blizzard") || name.Contains("snow") ? Rgb.Hex(0x8fb4d8) : Relics.FromHue(hue, 0.45f, dark ? 0.35f : 0.9f);
        var skyLow = skyTop.Mix(Rgb.Hex(0xffffff), dark ? 0.15f : 0.45f);
        var ground = Relics.FromHue((hue + 0.3f) % 1f, 0.5f, dark ? 0.3f : 0.6f);
        if (name.Contains("sand") || name.Contains("heat")) ground = Rgb.Hex(0xd8a860);
        // Comes after the sand test, so snow wins if a name has both words.
        if (name.Contains("blizzard") || name.Contains("snow")) ground = Rgb.Hex(0xe8f0f8);

        var c = new Canvas(Size, Size);
        for (var y = 0; y < Size; y++) c.Rect(0, y, Size, 1, skyTop.Mix(skyLow, y / (float)Size));
        var body = name.Contains("moon") ? Rgb.Hex(0xc83030) : name.Contains("heat") ? Rgb.Hex(0xffd040) : Rgb.Hex(0xfff0c0);
        if (!name.Contains("fog")) c.Circle(6 + h % 12, 6, 3.2f, body);
        for (var x = 0; x < Size; x++)
        {
            // The wave keeps the ground's top between 13.5 and 18.5; the hash only shifts its
            // phase.
            var top = 16 + 2.5f * MathF.Sin(x * 0.45f + h % 7);
            c.Rect(x, top, 1, Size - top, ground);
        }
        if (name.Contains("blizzard") || name.Contains("snow"))
            for (var k = 0; k < 14; k++) c.Set((int)((h >> k) % Size), (k * 7 + (int)(h % 5)) % 15, Rgb.Hex(0xffffff));
        if (name.Contains("thunder") || name.Contains("storm"))
        {
            c.Line(14, 1, 11, 8, 1.2f, Rgb.Hex(0xfff060));
            c.Line(11, 8, 15, 8, 1.2f, Rgb.Hex(0xfff060));
            c.Line(15, 8, 12, 15, 1.2f, Rgb.Hex(0xfff060));
        }
        if (name.Contains("fog"))
            for (var y = 6; y < 20; y += 4) c.Rect(0, y, Size, 2, Rgb.Hex(0xd0d4dc, 200));
        if (name.Contains("sacred"))
            for (var k = 0; k < 4; k++) c.Line(12, 0, 4 + k * 5, 16, 0.8f, Rgb.Hex(0xfff8c0, 160));
        c.Outline(Ink);
        return c.Upscaled(4);
    }
}
