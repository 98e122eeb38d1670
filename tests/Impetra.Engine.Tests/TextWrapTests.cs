using Impetra.Engine;

namespace Impetra.Engine.Tests;

/// <summary>World text given a widest line breaks between words; the headless backend measures a glyph as half its size.</summary>
public sealed class TextWrapTests
{
    [Theory]
    // Size 10 makes a glyph 5 wide, so a width of 100 holds 20 glyphs.
    [InlineData("If you go past the cave entrance, you might be able to catch the guys who did this!", 100f, 20)]
    [InlineData("short", 100f, 20)]
    // A word wider than the line keeps a line of its own instead of being cut or dropped.
    [InlineData("a unbreakablewordthatiswiderthanthebubble b", 60f, 12)]
    public void Lines_keep_every_word_in_order_and_break_only_where_they_would_be_too_wide(string text, float maxWidth, int glyphsPerLine)
    {
        var lines = Draw(text, maxWidth);

        Assert.Equal(string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries)), string.Join(' ', lines));
        foreach (var line in lines)
            Assert.True(line.Length <= glyphsPerLine || !line.Contains(' '), $"\"{line}\" is wider than the line");
        // Greedy breaking: the next line's first word would not have fitted on the line before it.
        for (var i = 1; i < lines.Count; i++)
            Assert.True(lines[i - 1].Length + 1 + lines[i].Split(' ')[0].Length > glyphsPerLine);
    }

    [Fact]
    public void Without_a_width_the_text_stays_on_one_line()
    {
        var lines = Draw("one two three four five six seven eight nine ten", 0f);
        Assert.Single(lines);
    }

    private static List<string> Draw(string text, float maxWidth)
    {
        var host = new HeadlessHost(TestHostOptions.Fresh());
        var renderer = new GameObject("Text", host: host.Host).AddComponent<TextRenderer>(t =>
        {
            t.Text = text;
            t.Size = 10f;
            t.MaxWidth = maxWidth;
        });
        var backend = new HeadlessRenderBackend { RecordTexts = true };
        renderer.Render(new RenderContext { Backend = backend, DesignSize = new System.Numerics.Vector2(1080, 1920) });
        return [.. backend.TextsDrawn];
    }
}
