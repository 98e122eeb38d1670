/*
 * Turns JSON text into animation clips and state machines, writes clips back to JSON, and keeps
 * loaded results in dictionaries keyed by asset path. A load looks in the dictionary first, then
 * reads the text through the host's asset store, parses it and stores the result. Loading a state
 * machine hands the clip loader to the parser, so the clips of its states land in the same clip
 * dictionary as clips loaded directly. The parsers report malformed input as FormatException,
 * which the loaders log and turn into null. Loaded objects are shared, so a change to one reaches
 * every holder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Impetra.Engine;

/// <summary>
/// Reads and writes clip files and state-machine files: JSON text assets (".json") under the asset folder.
///
/// A clip file:
/// <code>
/// {
///   "name": "swordAttack",            // optional; the file's name otherwise
///   "loop": false,                    // false holds the last frame
///   "frameRate": 12,                  // duration of frames that give none (default 12 per second)
///   "length": 0.5,                    // only for a clip without frames
///   "sheet": { "texture": "Sprites/hero/attack", "cellWidth": 64, "cellHeight": 64,
///              "pixelsPerUnit": 100, "pivot": [0.5, 0.5] },   // optional grid of cells, row-major
///   "frames": [
///     { "sprite": "Sprites/hero/attack_0", "duration": 0.1,
///       "points": [ { "x": 0.4, "y": 0.6, "angle": 30 } ],
///       "parts": [ { "path": "arm", "x": 0.1, "y": 0.2, "angle": -15, "scaleX": 1, "scaleY": 1, "sprite": "..." } ] },
///     { "cell": 3 }                    // a cell of the sheet instead of a named sprite
///   ],
///   "events": [ { "time": 0.25, "function": "OnAnimationFrameReached", "text": "AttackStart" },
///               { "frame": 4, "function": "OnAnimationComplete" } ]   // "frame": at that frame's start
/// }
/// </code>
/// A state-machine file: <c>{ "name": "hero", "default": "swordIdle", "states": [ { "name": "swordIdle",
/// "clip": "Sprites/Animations/hero/swordIdle", "speed": 1 } ] }</c>; a state without "name" is named like its clip.
/// Sprites are asset names; a sheet's cells are registered as sprites named "texture#cell".
/// </summary>
public static class AnimationClipFile
{
    public const float DefaultFrameRate = 12f;

    /// <summary>Parses a clip; sprites are looked up in <paramref name="assets"/>. Throws <see cref="FormatException"/> on bad input.</summary>
    public static AnimationClip Parse(string json, string fallbackName, AssetStore? assets)
    {
        try
        {
            // The options let a file carry comments and trailing commas, which plain JSON forbids.
            // The document is disposed on return, so the clip must hold values read out of it and
            // no JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("A clip file holds one object.");
            var name = Str(root, "name") ?? fallbackName;
            var clip = new AnimationClip(name, Bool(root, "loop") ?? false);
            var frameRate = Num(root, "frameRate") ?? DefaultFrameRate;
            if (!(frameRate > 0)) throw new FormatException("\"frameRate\" must be above 0.");
            // Read before the frames, wherever it stands in the file, because a frame's "cell" is
            // resolved against it.
            var sheet = root.TryGetProperty("sheet", out var sh) ? Sheet.Read(sh, assets) : null;
            if (root.TryGetProperty("frames", out var frames))
            {
                foreach (var f in Array(frames, "frames"))
                {
                    // A frame without a duration lasts one frame-rate step: at the default 12 per
                    // second, 1/12 or about 0.083 s.
                    var duration = Num(f, "duration") ?? 1f / frameRate;
                    // AddFrame also rejects such a duration, but with an
                    // ArgumentOutOfRangeException, which this method does not translate. Checking
                    // here keeps the failure a FormatException.
                    if (!(duration > 0)) throw new FormatException("A frame's \"duration\" must be above 0.");
                    Sprite? sprite = null;
                    string? spriteName = Str(f, "sprite");
                    // Without an asset store the sprite stays null while its name is kept, so the
                    // clip can still be written out again. A "sprite" wins over a "cell" in the
                    // same frame.
                    if (spriteName != null) sprite = assets?.LoadSprite(spriteName);
                    else if (Num(f, "cell") is { } cell)
                    {
                        if (sheet == null) throw new FormatException("A frame names a \"cell\" but the clip has no \"sheet\".");
                        (sprite, spriteName) = sheet.Cell((int)cell, assets);
                    }
                    var points = new List<AttachmentPose>();
                    if (f.TryGetProperty("points", out var pts))
                        foreach (var p in Array(pts, "points"))
                            points.Add(new AttachmentPose(new Vector2(Num(p, "x") ?? 0, Num(p, "y") ?? 0), Num(p, "angle") ?? 0));
                    var parts = new List<PartPose>();
                    if (f.TryGetProperty("parts", out var prs))
                        foreach (var p in Array(prs, "parts"))
                        {
                            var partSprite = Str(p, "sprite");
                            parts.Add(new PartPose
                            {
                                Path = Str(p, "path") ?? throw new FormatException("A part needs a \"path\"."),
                                Position = new Vector2(Num(p, "x") ?? 0, Num(p, "y") ?? 0),
                                Angle = Num(p, "angle") ?? 0,
                                Scale = new Vector2(Num(p, "scaleX") ?? 1, Num(p, "scaleY") ?? 1),
                                SpriteName = partSprite,
                                Sprite = partSprite != null ? assets?.LoadSprite(partSprite) : null,
                            });
                        }
                    // AddFrame sets the frame's start to the end of the one before and grows the
                    // clip's length, so frames must be added in file order.
                    clip.AddFrame(sprite, duration, points, parts, spriteName);
                }
            }
            // With frames present, "length" is ignored because AddFrame has already summed the
            // durations. This must come before the events, since an event placed by "frame" may
            // take the clip's length as its time.
            if (clip.Frames.Count == 0) clip.Length = Num(root, "length") ?? 0;
            if (root.TryGetProperty("events", out var events))
            {
                foreach (var e in Array(events, "events"))
                {
                    var function = Str(e, "function") ?? throw new FormatException("An event needs a \"function\".");
                    float time;
                    // When an event gives both, "time" wins over "frame".
                    if (Num(e, "time") is { } t) time = t;
                    else if (Num(e, "frame") is { } fi)
                    {
                        var i = (int)fi;
                        // An index equal to the frame count is allowed and means the end of the
                        // clip. With five frames of 0.1 s, frame 4 gives 0.4 s and frame 5 gives
                        // 0.5 s, while 6 is refused. In a clip without frames, index 0 gives its
                        // "length".
                        if (i < 0 || i > clip.Frames.Count) throw new FormatException($"Event frame {i} is outside the clip.");
                        time = i == clip.Frames.Count ? clip.Length : clip.Frames[i].Time;
                    }
                    else throw new FormatException("An event needs a \"time\" or a \"frame\".");
                    // AddEvent inserts by time, so the file may list events in any order. It also
                    // raises a negative time to 0.
                    clip.AddEvent(time, function, Str(e, "text") ?? string.Empty);
                }
            }
            return clip;
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Clip '{fallbackName}' is not valid JSON: {ex.Message}", ex);
        }
        catch (InvalidOperationException ex)
        {
            // JsonElement's getters throw InvalidOperationException when a value is of another
            // kind, such as a string where a number belongs, or a list entry that is not an
            // object. Wrapping it here spares each read a check of its own.
            throw new FormatException($"Clip '{fallbackName}' has a value of the wrong kind: {ex.Message}", ex);
        }
    }

    /// <summary>Writes a clip in the file format (sprites by name, every frame with its duration).</summary>
    public static string Write(AnimationClip clip)
    {
        var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, and leaving this block disposes and so
        // flushes it. The buffer must not be read before then, or the end of the text would be
        // missing.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", clip.Name);
            w.WriteBoolean("loop", clip.Loop);
            // Written just for a clip without frames; otherwise Parse gets the length back by
            // adding up the durations. The empty "frames" list that follows is read as no frames.
            if (clip.Frames.Count == 0) w.WriteNumber("length", clip.Length);
            w.WriteStartArray("frames");
            foreach (var f in clip.Frames)
            {
                w.WriteStartObject();
                // A frame cut from a sheet is written under its cell name as an ordinary "sprite";
                // neither the sheet nor the cell index is written.
                if (f.SpriteName != null) w.WriteString("sprite", f.SpriteName);
                w.WriteNumber("duration", f.Duration);
                if (f.Points.Count > 0)
                {
                    w.WriteStartArray("points");
                    foreach (var p in f.Points)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("x", p.Position.X);
                        w.WriteNumber("y", p.Position.Y);
                        w.WriteNumber("angle", p.Angle);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                if (f.Parts.Count > 0)
                {
                    w.WriteStartArray("parts");
                    foreach (var p in f.Parts)
                    {
                        w.WriteStartObject();
                        w.WriteString("path", p.Path);
                        w.WriteNumber("x", p.Position.X);
                        w.WriteNumber("y", p.Position.Y);
                        w.WriteNumber("angle", p.Angle);
                        w.WriteNumber("scaleX", p.Scale.X);
                        w.WriteNumber("scaleY", p.Scale.Y);
                        if (p.SpriteName != null) w.WriteString("sprite", p.SpriteName);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("events");
            foreach (var e in clip.Events)
            {
                w.WriteStartObject();
                // Events go out with their time in seconds, even those that were read from a
                // "frame" index.
                w.WriteNumber("time", e.Time);
                w.WriteString("function", e.Function);
                // Left out when empty, because Parse turns a missing "text" back into an empty
                // string.
                if (e.Text.Length > 0) w.WriteString("text", e.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Parses a state-machine file; <paramref name="loadClip"/> resolves each state's clip path.</summary>
    public static AnimatorController ParseController(string json, string fallbackName, Func<string, AnimationClip?> loadClip)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("states", out var states))
                throw new FormatException("A state-machine file holds an object with \"states\".");
            var controller = new AnimatorController(Str(root, "name") ?? fallbackName);
            foreach (var s in Array(states, "states"))
            {
                var path = Str(s, "clip") ?? throw new FormatException("A state needs a \"clip\".");
                // One clip that cannot be loaded fails the whole state machine; no state is
                // skipped.
                var clip = loadClip(path) ?? throw new FormatException($"State clip '{path}' could not be loaded.");
                // The fallback is the clip's own Name, which may come from the "name" inside the
                // clip file and so differ from the last part of the path.
                controller.AddState(Str(s, "name") ?? clip.Name, clip, Num(s, "speed") ?? 1f);
            }
            if (Str(root, "default") is { } def)
            {
                // Checked after all states are in, so "default" may name any of them, whatever
                // their order in the file.
                if (!controller.HasState(def)) throw new FormatException($"Default state '{def}' is not a state.");
                controller.DefaultState = def;
            }
            return controller;
        }
        catch (JsonException ex)
        {
            throw new FormatException($"State machine '{fallbackName}' is not valid JSON: {ex.Message}", ex);
        }
        catch (InvalidOperationException ex)
        {
            throw new FormatException($"State machine '{fallbackName}' has a value of the wrong kind: {ex.Message}", ex);
        }
        catch (ArgumentException ex)
        {
            // An ArgumentException raised while the controller is being built becomes a
            // FormatException too, the kind LoadController catches.
            throw new FormatException($"State machine '{fallbackName}': {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The kind is checked at the call, before the first item is taken. An empty list is accepted
    /// and gives no items.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"\"{what}\" must be a list.");

    /// <summary>
    /// A missing property and an explicit null both give null, so callers can supply a default with
    /// ??. A value that is not a string makes GetString throw InvalidOperationException, which the
    /// parsers translate.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() : null;

    private static bool? Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetBoolean() : null;

    /// <summary>
    /// Follows the same rule as Str for missing and null values, and also refuses numbers too large
    /// for a float: 1e50 is read as infinity and rejected, so it cannot reach times or positions.
    /// </summary>
    private static float? Num(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        var f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"\"{name}\" must be a finite number.");
    }

    /// <summary>
    /// A texture divided into equal cells, numbered from 0 along each row and then down. It lives
    /// for one parse; the sprites it makes outlast it.
    /// </summary>
    private sealed class Sheet
    {
        public required Texture Texture { get; init; }
        public required string TextureName { get; init; }
        public int CellWidth { get; init; }
        public int CellHeight { get; init; }
        public float PixelsPerUnit { get; init; }
        public Vector2 Pivot { get; init; }

        public static Sheet? Read(JsonElement e, AssetStore? assets)
        {
            var name = Str(e, "texture") ?? throw new FormatException("A \"sheet\" needs a \"texture\".");
            // Fractions are dropped before the check below, so a width of 0.5 becomes 0 and is
            // refused, as is a missing one. Cell divides by these sizes and relies on them being
            // above 0.
            var cw = (int)(Num(e, "cellWidth") ?? 0);
            var ch = (int)(Num(e, "cellHeight") ?? 0);
            if (cw <= 0 || ch <= 0) throw new FormatException("A \"sheet\" needs \"cellWidth\" and \"cellHeight\" above 0.");
            var pivot = new Vector2(0.5f, 0.5f);
            if (e.TryGetProperty("pivot", out var pv))
            {
                var xy = Array(pv, "pivot").Select(p => p.GetSingle()).ToArray();
                if (xy.Length != 2) throw new FormatException("\"pivot\" is [x, y].");
                pivot = new Vector2(xy[0], xy[1]);
            }
            var texture = assets?.LoadTexture(name);
            // Gives null when there is no asset store or the texture did not load. Clips that name
            // their sprites directly still parse then, but a frame that uses a "cell" is refused.
            if (texture == null) return null;
            return new Sheet
            {
                Texture = texture, TextureName = name, CellWidth = cw, CellHeight = ch,
                PixelsPerUnit = Num(e, "pixelsPerUnit") ?? 100f, Pivot = pivot,
            };
        }

        /// <summary>
        /// Gives the sprite for a cell and the name it is known by, building and registering the
        /// sprite on first use.
        /// </summary>
        public (Sprite?, string) Cell(int index, AssetStore? assets)
        {
            var name = TextureName + "#" + index.ToString(CultureInfo.InvariantCulture);
            // Integer division leaves out a partial cell at the right or bottom edge: a texture
            // 200 wide with cells of 64 has 3 columns. A texture smaller than one cell still
            // counts as having one.
            var columns = Math.Max(1, Texture.Width / CellWidth);
            var rows = Math.Max(1, Texture.Height / CellHeight);
            if (index < 0 || index >= columns * rows) throw new FormatException($"Cell {index} is outside the sheet '{TextureName}'.");
            // A cell registered earlier is reused, so frames and clips that name the same cell
            // share one sprite.
            if (assets != null && assets.HasSprite(name) && assets.LoadSprite(name) is { } known) return (known, name);
            // The remainder gives the column and the quotient the row. With 4 columns of 64 by 64
            // cells, index 6 is column 2, row 1, so its rectangle starts at (128, 64).
            var sprite = new Sprite(Texture, new RectF(index % columns * CellWidth, index / columns * CellHeight, CellWidth, CellHeight), Pivot, PixelsPerUnit, name);
            assets?.RegisterSprite(name, sprite);
            return (sprite, name);
        }
    }
}

/// <summary>
/// Clips and state machines by asset path ("Sprites/Animations/parryEffect/magicParryEffect"), loaded once and
/// shared. Code may register clips it builds under a path of its own.
/// </summary>
public sealed class AnimationAssets
{
    private readonly GameHost _host;
    /// <summary>
    /// Keys are compared ordinally, so paths that differ in case are separate entries.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    private AnimationAssets(GameHost host) => _host = host;

    public static AnimationAssets For(GameHost host) => host.Service(static h => new AnimationAssets(h));

    /// <summary>
    /// Replaces any entry under the same path. LoadClip looks here before reading a file, so a
    /// registered clip hides a file of that path; objects already holding the earlier clip keep it.
    /// </summary>
    public void RegisterClip(string path, AnimationClip clip) => _clips[path] = clip;
    public void RegisterController(string path, AnimatorController controller) => _controllers[path] = controller;

    /// <summary>The clip at <paramref name="path"/>, or null (and an error line) when missing or malformed.</summary>
    public AnimationClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        var text = _host.Assets.ReadText(path);
        if (text == null) return null;
        try
        {
            // The last part of the path is the fallback name: "Sprites/Animations/hero/swordIdle"
            // gives "swordIdle".
            var fallback = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
            clip = AnimationClipFile.Parse(text, fallback, _host.Assets);
        }
        catch (FormatException ex)
        {
            EngineLog.Error($"Cannot load clip '{path}': {ex.Message}");
            // Failures are not remembered, so the next call for this path reads and parses the
            // text again.
            return null;
        }
        _clips[path] = clip;
        return clip;
    }

    /// <summary>
    /// Works like LoadClip, with null for missing or malformed text.
    /// </summary>
    public AnimatorController? LoadController(string path)
    {
        if (_controllers.TryGetValue(path, out var c)) return c;
        var text = _host.Assets.ReadText(path);
        if (text == null) return null;
        try
        {
            var fallback = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
            // Clips loaded for earlier states stay in the clip dictionary even if a later state
            // makes this parse fail.
            c = AnimationClipFile.ParseController(text, fallback, LoadClip);
        }
        catch (FormatException ex)
        {
            EngineLog.Error($"Cannot load state machine '{path}': {ex.Message}");
            return null;
        }
        _controllers[path] = c;
        return c;
    }
}
