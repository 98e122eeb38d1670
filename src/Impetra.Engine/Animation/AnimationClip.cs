using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// A timed event of a clip: when playback passes <see cref="Time"/>, the operation named <see cref="Function"/>
/// is called with <see cref="Text"/> on every component of the playing object that has it.
/// Events belong to the clip, so every object playing the clip sees the same ones.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, string text = "")
    {
        Time = time;
        Function = function;
        Text = text;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; set; }
    public string Function { get; set; }
    public string Text { get; set; }

    public AnimationEvent Clone() => new(Time, Function, Text);

    public override string ToString() => $"{Time:0.###}s {Function}({Text})";
}

/// <summary>
/// An attachment point of a frame (a launch point, a hand): a position in the object's local space
/// (world units, before the object's scale and rotation) and an angle in degrees.
/// </summary>
public readonly record struct AttachmentPose(Vector2 Position, float Angle);

/// <summary>
/// The pose of one part of a multi-part sprite for a frame: the part is the child object at <see cref="Path"/>
/// ("arm" or "body/arm"); it takes this local position, angle, scale and, when given, sprite.
/// </summary>
public sealed class PartPose
{
    public required string Path { get; init; }
    public Vector2 Position { get; init; }
    public float Angle { get; init; }
    public Vector2 Scale { get; init; } = Vector2.One;
    public Sprite? Sprite { get; init; }
    public string? SpriteName { get; init; }
}

/// <summary>One frame of a clip: shown from <see cref="Time"/> until the next frame's time.</summary>
public sealed class ClipFrame
{
    public float Time { get; internal set; }
    public float Duration { get; internal set; }

    /// <summary>The sprite the object's renderer shows; null leaves the renderer's sprite as it is.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>The sprite's asset name, kept so a clip can be written back to its file.</summary>
    public string? SpriteName { get; init; }

    /// <summary>Attachment points in index order; an object's point i takes entry i of the frame it shows.</summary>
    public IReadOnlyList<AttachmentPose> Points { get; init; } = Array.Empty<AttachmentPose>();

    public IReadOnlyList<PartPose> Parts { get; init; } = Array.Empty<PartPose>();
}

/// <summary>
/// A sprite animation: frames laid end to end, whether it loops or holds its last frame, and timed events.
/// Clips are shared data: one clip object serves every object that plays it, so an event added at run time
/// reaches all of them. Build one in code with <see cref="AnimationClip.Create"/> or
/// <see cref="AnimationClip.FromSprites"/>, or load one from a clip file (<see cref="AnimationClipFile"/>).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipFrame> _frames = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>True: plays again from the start at the end. False: holds the last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of one pass: the frames' total, or the length given when there are no frames.</summary>
    public float Length
    {
        get => _length;
        set => _length = MathF.Max(0, value);
    }

    public IReadOnlyList<ClipFrame> Frames => _frames;

    /// <summary>The events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Bumped whenever the events change.</summary>
    public int EventVersion { get; private set; }

    /// <summary>Appends a frame lasting <paramref name="duration"/> seconds; the clip grows by that much.</summary>
    public AnimationClip AddFrame(Sprite? sprite, float duration, IReadOnlyList<AttachmentPose>? points = null,
        IReadOnlyList<PartPose>? parts = null, string? spriteName = null)
    {
        if (!(duration > 0)) throw new ArgumentOutOfRangeException(nameof(duration), "A frame must last some time.");
        var start = _frames.Count == 0 ? 0 : _frames[^1].Time + _frames[^1].Duration;
        _frames.Add(new ClipFrame
        {
            Sprite = sprite,
            SpriteName = spriteName ?? sprite?.Name,
            Points = points ?? Array.Empty<AttachmentPose>(),
            Parts = parts ?? Array.Empty<PartPose>(),
            Time = start,
            Duration = duration,
        });
        _length = start + duration;
        return this;
    }

    /// <summary>Adds an event, keeping time order. A negative time counts as 0; one past the end fires at the end.</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (!(e.Time >= 0)) e.Time = 0;
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        EventVersion++;
        return this;
    }

    public AnimationClip AddEvent(float time, string function, string text = "") => AddEvent(new AnimationEvent(time, function, text));

    /// <summary>Replaces every event (after editing copies of them, say).</summary>
    public void SetEvents(IEnumerable<AnimationEvent> events)
    {
        var list = events.ToList();
        _events.Clear();
        EventVersion++;
        foreach (var e in list) AddEvent(e);
    }

    public bool RemoveEvent(AnimationEvent e)
    {
        if (!_events.Remove(e)) return false;
        EventVersion++;
        return true;
    }

    /// <summary>Call after changing an event's time in place, to restore time order.</summary>
    public void SortEvents()
    {
        var copy = _events.ToList();
        SetEvents(copy);
    }

    /// <summary>The frame shown at <paramref name="clipTime"/> seconds into a pass; null for a clip without frames.</summary>
    public ClipFrame? FrameAt(float clipTime)
    {
        if (_frames.Count == 0) return null;
        var lo = 0;
        var hi = _frames.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_frames[mid].Time <= clipTime) lo = mid;
            else hi = mid - 1;
        }
        return _frames[lo];
    }

    /// <summary>A clip without frames (events and timing only), e.g. for a pose that code drives.</summary>
    public static AnimationClip Create(string name, float length, bool loop = false) => new(name, loop) { Length = length };

    /// <summary>A clip showing the sprites one after another at <paramref name="framesPerSecond"/> (recorded frames, sprite sheets).</summary>
    public static AnimationClip FromSprites(string name, IEnumerable<Sprite> sprites, float framesPerSecond, bool loop = true)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var clip = new AnimationClip(name, loop);
        foreach (var s in sprites) clip.AddFrame(s, 1f / framesPerSecond);
        return clip;
    }

    public override string ToString() => $"{Name} ({Length:0.###}s, {(Loop ? "loop" : "hold")})";
}
