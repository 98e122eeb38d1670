/*
 * Checks rich text from parsing to drawn position. The parser tests work on strings alone and
 * compare the runs that RichText.Parse returns, flattened to one string where only the structure
 * matters. The label tests put a Label in a box of known size and read its Pieces and Lines, or
 * the positions it sends to a RecordingBackend. Their expected numbers rest on the headless text
 * metrics, where a character is half the font size wide.
 */
using Impetra.Engine.UI;

namespace Impetra.Engine.Tests.UserInterface;

public class RichTextTests : UITestBase
{
    // Plain text of the parse, icons as {N}, breaks as |.
    private static string Flatten(string text) => string.Concat(RichText.Parse(text).Select(r => r.Kind switch
    {
        RichRunKind.Icon => $"{{{r.IconIndex}}}",
        RichRunKind.LineBreak => "|",
        _ => r.Text,
    }));

    [Theory]
    [InlineData("<sprite index=2>5", "{2}5")]
    [InlineData("+3 <sprite index=20>", "+3 {20}")]
    [InlineData("<sprite=7>x", "{7}x")]
    [InlineData("<sprite index=\"4\">", "{4}")]
    [InlineData("Upgrade\n<sprite index=20>120", "Upgrade|{20}120")]
    [InlineData("<color=#FF0000>red</color> plain", "red plain")]
    [InlineData("<color=yellow>a</color><size=150%>b</size><size=20>c</size>", "abc")]
    // Malformed: shown as typed, never thrown.
    [InlineData("<sprite index=abc>", "<sprite index=abc>")]
    [InlineData("<sprite index=-1>", "<sprite index=-1>")]
    [InlineData("<sprite index=3", "<sprite index=3")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("</color>stray", "</color>stray")]
    [InlineData("<color=#XYZ>x</color>", "<color=#XYZ>x</color>")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<<sprite index=1>>", "<{1}>")]
    [InlineData("<color=red>never closed", "never closed")]
    [InlineData("<>", "<>")]
    [InlineData("<", "<")]
    [InlineData("", "")]
    public void Parses_tags_and_leaves_malformed_ones_as_text(string input, string expected) =>
        Assert.Equal(expected, Flatten(input));

    [Fact]
    public void Colour_and_size_apply_to_their_span_and_nest()
    {
        // The size tag opens and closes inside the colour span, so "c" has both settings and "d"
        // must still be green after the size ends.
        var runs = RichText.Parse("a<color=#00FF00>b<size=50%>c</size>d</color>e");
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Equal([null, Color.Green, Color.Green, Color.Green, null], runs.Select(r => r.Color));
        // A percentage is taken of the size passed in, so 50% of 20 gives 10. A run outside the
        // size tag returns that size unchanged.
        Assert.Equal(10f, runs[2].ResolveSize(20));
        Assert.Equal(20f, runs[3].ResolveSize(20));
    }

    [Fact]
    public void Garbage_never_throws()
    {
        // A fixed seed gives the same strings on each run with the same runtime, so a failure can
        // be repeated.
        var rng = new Random(1234);
        // Made of the characters and words that tags consist of, so random picks often come close
        // to a tag, which is where a parser is likely to trip.
        const string alphabet = "<>=/\"' #%sprite index=color size 0123456789\n";
        for (var i = 0; i < 2000; i++)
        {
            // Lengths run from 0 to 39, so the empty string can come up too. There is no
            // assertion: an exception is what fails the test.
            var chars = new char[rng.Next(0, 40)];
            for (var j = 0; j < chars.Length; j++) chars[j] = alphabet[rng.Next(alphabet.Length)];
            var s = new string(chars);
            RichText.Parse(s);
            RichText.StripTags(s);
        }
    }

    [Fact]
    public void Label_lays_icons_inline_at_the_font_size_from_the_host_atlas()
    {
        var sheet = Texture.FromPixels("icons", 64, 32, new byte[64 * 32 * 4]);
        // A 64 x 32 sheet cut into 32 x 32 cells holds two icons, so index 1 in the text is the
        // last one.
        UISystem.Of(Sim.Host).Icons = IconAtlas.FromGrid(sheet, 32, 32);
        var rt = Box("Cost", Root, 0, 0, 600, 100);
        var label = rt.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 40;
            l.Text = "<sprite index=1>12";
        });
        Sim.RunFrame();
        var icon = Assert.Single(label.Pieces, p => p.IsIcon);
        Assert.Equal(1, icon.IconIndex);
        // The icon is scaled from its 32 pixel cell to the font size of 40, and the digits
        // therefore start at x = 40.
        Assert.Equal(new System.Numerics.Vector2(40, 40), icon.Size);
        var digits = Assert.Single(label.Pieces, p => !p.IsIcon);
        Assert.Equal("12", digits.Text);
        Assert.Equal(40, digits.Position.X, 2); // right after the icon
        // In the line's text the icon is represented by one object replacement character, so it
        // keeps a place among the letters.
        Assert.Equal(["\uFFFC12"], label.Lines);
    }

    /// <summary>
    /// The text is 100 x 48 in a 400 x 100 box, with 8 of leading, half of it above the glyphs.
    /// Centred, that gives x = (400 - 100) / 2 = 150 and y = (100 - 48) / 2 + 4 = 30; at the lower
    /// right, x = 300 and y = 52 + 4 = 56.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 4)] // half the leading above the glyphs
    [InlineData(TextAnchor.MiddleCenter, 150, 30)]
    [InlineData(TextAnchor.LowerRight, 300, 56)]
    public void Alignment_places_the_text_in_its_box(TextAnchor align, float x, float y)
    {
        Sim.Backend.RecordTexts = true;
        var rt = Box("Box", Root, 0, 0, 400, 100);
        var label = rt.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 40;
            l.Alignment = align;
            l.Text = "abcde"; // 100 wide, one line 48 high
        });
        var rec = new RecordingBackend();
        Sim.Host.Rendering.Draw(rec);
        var (text, pos) = Assert.Single(rec.Texts);
        Assert.Equal("abcde", text);
        Assert.Equal(x, pos.X, 1);
        Assert.Equal(y, pos.Y, 1);
        _ = label;
    }

    [Fact]
    public void Hard_breaks_and_wrapping_split_lines()
    {
        var rt = Box("Box", Root, 0, 0, 100, 400);
        var label = rt.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 20;
            l.Text = "one two three\nfour"; // "one two" = 70 wide, "three" = 50
        });
        Sim.RunFrame();
        Assert.Equal(["one two", "three", "four"], label.Lines);
        label.WrapText = false;
        // Lines is up to date right after the change, without another frame. Only the typed line
        // break is left.
        Assert.Equal(["one two three", "four"], label.Lines);
    }
}
