using System.Globalization;

namespace Impetra.Engine.UI;

/// <summary>Where inline icons ("&lt;sprite index=N&gt;") come from.</summary>
public interface IIconSource
{
    /// <summary>The icon with this index, or null when there is none.</summary>
    Sprite? GetIcon(int index);
}

/// <summary>Icons of one sheet, by index: a list of sprites, or a texture cut into equal cells row by row.</summary>
public sealed class IconAtlas : IIconSource
{
    private readonly Sprite[] _icons;

    public IconAtlas(IEnumerable<Sprite> icons) => _icons = icons.ToArray();

    public int Count => _icons.Length;

    public Sprite? GetIcon(int index) => index >= 0 && index < _icons.Length ? _icons[index] : null;

    /// <summary>Cuts <paramref name="sheet"/> into cells of <paramref name="cellWidth"/> x <paramref name="cellHeight"/>,
    /// numbered left to right, top row first.</summary>
    public static IconAtlas FromGrid(Texture sheet, int cellWidth, int cellHeight, int? count = null)
    {
        if (cellWidth <= 0 || cellHeight <= 0) throw new ArgumentOutOfRangeException(nameof(cellWidth), "Cells need a size.");
        var cols = sheet.Width / cellWidth;
        var rows = sheet.Height / cellHeight;
        var n = Math.Min(count ?? cols * rows, cols * rows);
        var list = new List<Sprite>(n);
        for (var i = 0; i < n; i++)
            list.Add(new Sprite(sheet, new RectF(i % cols * cellWidth, i / cols * cellHeight, cellWidth, cellHeight), name: $"{sheet.Name}_{i}"));
        return new IconAtlas(list);
    }
}

public enum RichRunKind { Text, Icon, LineBreak }

/// <summary>One piece of parsed rich text: a run of text in one style, an icon, or a line break.</summary>
public readonly record struct RichRun(RichRunKind Kind, string Text, int IconIndex, Color? Color, float? Size, bool SizeIsPercent)
{
    public float ResolveSize(float baseSize) => Size is not { } s ? baseSize : SizeIsPercent ? baseSize * s / 100f : s;
}

/// <summary>
/// Reads the small tag language of interface texts: &lt;color=#RRGGBB[AA]&gt; or a colour name ... &lt;/color&gt;,
/// &lt;size=N&gt; or &lt;size=N%&gt; ... &lt;/size&gt;, &lt;sprite index=N&gt; (also &lt;sprite=N&gt;) and line breaks.
/// Anything it does not understand, an unclosed bracket or a stray closing tag, stays as plain text; it never throws.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    };

    public static List<RichRun> Parse(string? text)
    {
        var list = new List<RichRun>();
        Parse(text, list, true);
        return list;
    }

    /// <summary>Parses into <paramref name="runs"/>; with <paramref name="rich"/> off only line breaks are recognised.</summary>
    public static void Parse(string? text, List<RichRun> runs, bool rich)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new List<Color>();
        var sizes = new List<(float value, bool percent)>();
        var buffer = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush();
                runs.Add(new RichRun(RichRunKind.LineBreak, "", -1, null, null, false));
                i++;
                continue;
            }
            if (ch == '\r')
            {
                i++;
                continue;
            }
            if (rich && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close) && TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            buffer.Append(ch);
            i++;
        }
        Flush();
        return;

        void Flush()
        {
            if (buffer.Length == 0) return;
            var (size, pct) = sizes.Count > 0 ? sizes[^1] : (float.NaN, false);
            runs.Add(new RichRun(RichRunKind.Text, buffer.ToString(), -1, colors.Count > 0 ? colors[^1] : null,
                float.IsNaN(size) ? null : size, pct));
            buffer.Clear();
        }

        bool TryTag(ReadOnlySpan<char> tag)
        {
            tag = tag.Trim();
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (colors.Count == 0) return false;
                Flush();
                colors.RemoveAt(colors.Count - 1);
                return true;
            }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                if (sizes.Count == 0) return false;
                Flush();
                sizes.RemoveAt(sizes.Count - 1);
                return true;
            }
            if (StartsWithName(tag, "color=", out var value))
            {
                var v = Unquote(value).ToString();
                var c = v.StartsWith('#') ? Color.FromHex(v) : Named.TryGetValue(v, out var named) ? named : null;
                if (c == null) return false;
                Flush();
                colors.Add(c.Value);
                return true;
            }
            if (StartsWithName(tag, "size=", out value))
            {
                var v = Unquote(value);
                var pct = v.EndsWith("%");
                if (pct) v = v[..^1];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || float.IsInfinity(size)) return false;
                Flush();
                sizes.Add((size, pct));
                return true;
            }
            if (StartsWithName(tag, "sprite", out value))
            {
                value = value.Trim();
                if (value.StartsWith("="))
                    value = value[1..];
                else if (StartsWithName(value, "index=", out var idx))
                    value = idx;
                else return false;
                if (!int.TryParse(Unquote(value.Trim()), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
                Flush();
                runs.Add(new RichRun(RichRunKind.Icon, "", index, colors.Count > 0 ? colors[^1] : null,
                    sizes.Count > 0 ? sizes[^1].value : null, sizes.Count > 0 && sizes[^1].percent));
                return true;
            }
            return false;
        }
    }

    /// <summary>The text without its tags; icons become U+FFFC, the object replacement character.</summary>
    public static string StripTags(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text))
        {
            sb.Append(r.Kind switch
            {
                RichRunKind.Text => r.Text,
                RichRunKind.Icon => "\uFFFC",
                _ => "\n",
            });
        }
        return sb.ToString();
    }

    private static bool StartsWithName(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> rest)
    {
        if (tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            rest = tag[name.Length..];
            return true;
        }
        rest = default;
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
