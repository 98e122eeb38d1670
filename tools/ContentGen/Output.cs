/*
 * Pictures, text and raw bytes reach the disk through one Write, which creates the folder,
 * replaces the file and adds to the totals Program prints at the end. ClipFile gathers frames and
 * events in chained calls and writes nothing itself. Its Json method renders what has been added
 * so far, so add every frame and event before calling it.
 */
using System.Globalization;
using System.Text;

namespace Impetra.ContentGen;

/// <summary>Writes files under the asset folder and keeps count, so the run can report what it made.</summary>
internal sealed class Output(string root)
{
    public string Root { get; } = root;
    public int Files { get; private set; }
    public long Bytes { get; private set; }

    public void Png(string name, Canvas c) => Write(name + ".png", Impetra.ContentGen.Png.Encode(c.Width, c.Height, c.Px));

    /// <summary>
    /// Line endings become LF and GetBytes adds no byte order mark, so the bytes don't depend on
    /// how the text's lines were ended.
    /// </summary>
    public void Text(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n")));

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        Files++;
        Bytes += data.Length;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, which JSON needs. At most four decimals
    /// stay: 0.08333 gives 0.0833, and 1 gives 1.
    /// </summary>
    public static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}

/// <summary>A clip being written: frames of one sheet, timed events, looping or holding.</summary>
internal sealed class ClipFile(string name, bool loop)
{
    private readonly List<string> _frames = new();
    private readonly List<(float time, string function, string text)> _events = new();

    public string Name { get; } = name;
    public bool Loop { get; } = loop;
    public float Length { get; private set; }

    public ClipFile Frame(int cell, float duration, (float x, float y, float angle)? point = null)
    {
        var pt = point is { } p ? $", \"points\": [ {{ \"x\": {Output.F(p.x)}, \"y\": {Output.F(p.y)}, \"angle\": {Output.F(p.angle)} }} ]" : "";
        _frames.Add($"    {{ \"cell\": {cell}, \"duration\": {Output.F(duration)}{pt} }}");
        // Sums the durations before rounding, so three frames of 0.08333 count as 0.24999 here
        // while the JSON frames add up to 0.2499.
        Length += duration;
        return this;
    }

    public ClipFile Event(float time, string function, string text = "")
    {
        _events.Add((time, function, text));
        return this;
    }

    public string Json(string texture, int cellW, int cellH, float ppu, float pivotY = 1f)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"name\": \"{Name}\",\n  \"loop\": {(Loop ? "true" : "false")},\n");
        sb.Append($"  \"sheet\": {{ \"texture\": \"{texture}\", \"cellWidth\": {cellW}, \"cellHeight\": {cellH}, \"pixelsPerUnit\": {Output.F(ppu)}, \"pivot\": [0.5, {Output.F(pivotY)}] }},\n");
        sb.Append("  \"frames\": [\n").Append(string.Join(",\n", _frames)).Append("\n  ],\n");
        // OrderBy is stable, so events at the same time keep the order in which they were added.
        var evs = _events.OrderBy(e => e.time).Select(e =>
            $"    {{ \"time\": {Output.F(e.time)}, \"function\": \"{e.function}\"{(e.text.Length > 0 ? $", \"text\": \"{e.text}\"" : "")} }}");
        sb.Append("  \"events\": [\n").Append(string.Join(",\n", evs)).Append(_events.Count > 0 ? "\n" : "").Append("  ]\n}\n");
        return sb.ToString();
    }
}
