/*
 * Fixed colour sets for the player, the dummy, the survivor and sixteen enemies, all outlined in
 * the one shared Ink. They are built once, when the type is first used. The enemy array is
 * readonly only as a reference, so treat its entries as constants; moving one changes the colours
 * behind its index.
 */
namespace Impetra.ContentGen;

/// <summary>The colours of one figure: main, second, accent (eyes, glows), skin and the outline.</summary>
internal sealed record Palette(Rgb Main, Rgb Second, Rgb Accent, Rgb Skin, Rgb Outline)
{
    /// <summary>
    /// Must stay above the palettes: static fields are set in the order they are written, and a
    /// palette built earlier would take Ink's default value as its outline.
    /// </summary>
    public static readonly Rgb Ink = Rgb.Hex(0x272744);

    /// <summary>
    /// All five arguments have the same type, so a swapped pair still compiles. Here blue is the
    /// main colour, gold the second and white the accent.
    /// </summary>
    public static readonly Palette Player = new(Rgb.Hex(0x2f80d8), Rgb.Hex(0xe8c050), Rgb.Hex(0xffffff), Rgb.Hex(0xf2c9a0), Ink);
    /// <summary>
    /// A near-black accent gives plain dark eyes instead of a glow.
    /// </summary>
    public static readonly Palette Dummy = new(Rgb.Hex(0xc8a060), Rgb.Hex(0x8a5a30), Rgb.Hex(0x202020), Rgb.Hex(0xd8b878), Ink);
    public static readonly Palette Survivor = new(Rgb.Hex(0x8a9a5a), Rgb.Hex(0x6a4a3a), Rgb.Hex(0x202020), Rgb.Hex(0xe0b090), Ink);

    /// <summary>Enemy palettes, far apart in hue and value, and none close to the player's blue and gold.</summary>
    public static readonly Palette[] Enemies =
    [
        new(Rgb.Hex(0xc83838), Rgb.Hex(0x6a1a2a), Rgb.Hex(0xffe040), Rgb.Hex(0xe09070), Ink),
        new(Rgb.Hex(0x3aa048), Rgb.Hex(0x1e5a2a), Rgb.Hex(0xff4040), Rgb.Hex(0x9ad070), Ink),
        new(Rgb.Hex(0x8848c0), Rgb.Hex(0x40205a), Rgb.Hex(0x60ffd0), Rgb.Hex(0xc0a0e0), Ink),
        new(Rgb.Hex(0xe08a28), Rgb.Hex(0x7a3a10), Rgb.Hex(0x202020), Rgb.Hex(0xf0c080), Ink),
        new(Rgb.Hex(0xd8d0b8), Rgb.Hex(0x7a7060), Rgb.Hex(0xff3030), Rgb.Hex(0xe8e0c8), Ink),
        new(Rgb.Hex(0x38b8b0), Rgb.Hex(0x1a5a60), Rgb.Hex(0xffff80), Rgb.Hex(0x90e0d0), Ink),
        new(Rgb.Hex(0x705030), Rgb.Hex(0x3a2818), Rgb.Hex(0xffa020), Rgb.Hex(0xb08060), Ink),
        new(Rgb.Hex(0xd858a0), Rgb.Hex(0x6a2050), Rgb.Hex(0xffffff), Rgb.Hex(0xf0b0d0), Ink),
        new(Rgb.Hex(0x606878), Rgb.Hex(0x30343e), Rgb.Hex(0xff5020), Rgb.Hex(0xa0a8b8), Ink),
        new(Rgb.Hex(0xa8c838), Rgb.Hex(0x506a18), Rgb.Hex(0xc02080), Rgb.Hex(0xd8e890), Ink),
        new(Rgb.Hex(0x3050a0), Rgb.Hex(0x182850), Rgb.Hex(0xff8040), Rgb.Hex(0x8090d0), Ink),
        new(Rgb.Hex(0xb02020), Rgb.Hex(0x202020), Rgb.Hex(0xffd000), Rgb.Hex(0x8a8a8a), Ink),
        new(Rgb.Hex(0x90d8f0), Rgb.Hex(0x4a7aa0), Rgb.Hex(0x203060), Rgb.Hex(0xe0f4ff), Ink),
        new(Rgb.Hex(0x4a3a5a), Rgb.Hex(0x201828), Rgb.Hex(0xa0ff40), Rgb.Hex(0x8a7aa0), Ink),
        new(Rgb.Hex(0xe8c8a0), Rgb.Hex(0xa06030), Rgb.Hex(0x3080ff), Rgb.Hex(0xf8e0c8), Ink),
        new(Rgb.Hex(0x208070), Rgb.Hex(0x603010), Rgb.Hex(0xffc8ff), Rgb.Hex(0x60b0a0), Ink),
    ];
}
