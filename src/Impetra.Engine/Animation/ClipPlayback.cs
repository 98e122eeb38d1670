using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// An attachment point of an animated object (a launch point, a hand). The animation sets its local position
/// and angle from the frame it shows; <see cref="Position"/> is where that lands in the world.
/// </summary>
public sealed class AttachmentPoint
{
    private readonly Transform _owner;

    internal AttachmentPoint(Transform owner, int index)
    {
        _owner = owner;
        Index = index;
    }

    public int Index { get; }

    /// <summary>In the object's local space (world units before its scale and rotation).</summary>
    public Vector2 LocalPosition { get; set; }

    /// <summary>Degrees, relative to the object's own rotation.</summary>
    public float Angle { get; set; }

    public Vector3 Position
    {
        get
        {
            var p = _owner.TransformPoint(LocalPosition);
            return new Vector3(p, _owner.Position.Z);
        }
    }

    /// <summary>The object's rotation plus the point's angle.</summary>
    public float WorldAngle => _owner.Rotation + Angle;
}

/// <summary>
/// Plays one clip on an object: advances its time, fires its events in time order and shows its frames.
/// A new <see cref="Start"/> during an event's dispatch replaces the clip: the old clip's remaining events
/// of that step are dropped.
/// </summary>
internal sealed class ClipPlayback
{
    // A step longer than this many passes of a looping clip is cut short rather than firing events forever.
    private const int MaxPassesPerStep = 64;

    private readonly List<AnimationEvent> _due = new();
    private readonly FrameEventTargets _targets = new();
    private readonly Dictionary<string, (Transform? transform, SpriteRenderer? renderer)> _parts = new(StringComparer.Ordinal);
    private readonly List<AttachmentPoint> _points = new();
    private SpriteRenderer? _renderer;
    private ClipFrame? _shownFrame;
    private bool _partMissing;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds since the clip started, counting every pass of a loop.</summary>
    public double Time { get; private set; }

    /// <summary>Bumped by every start, so a dispatch can tell that its clip was replaced.</summary>
    public int Serial { get; private set; }

    /// <summary>Set by a start until the first step has fired the events at the start time.</summary>
    public bool Fresh { get; private set; }

    /// <summary>A holding clip reached its end (the step that got there reports it once).</summary>
    public bool Finished { get; private set; }

    public IReadOnlyList<AttachmentPoint> Points => _points;

    public float Length => Clip?.Length ?? 0;

    public float ClipTime
    {
        get
        {
            var clip = Clip;
            if (clip == null || clip.Length <= 0) return 0;
            if (!clip.Loop) return (float)Math.Min(Time, clip.Length);
            return (float)(Time - Math.Floor(Time / clip.Length) * clip.Length);
        }
    }

    public float NormalizedTime => Clip == null || Clip.Length <= 0 ? 0 : (float)(Time / Clip.Length);

    public void Start(AnimationClip clip, double startTime)
    {
        Clip = clip;
        Time = Math.Max(0, startTime);
        Fresh = true;
        Finished = false;
        _shownFrame = null;
        Serial++;
    }

    public void Stop()
    {
        Clip = null;
        Fresh = false;
        Serial++;
    }

    public AttachmentPoint Point(Transform owner, int index)
    {
        while (_points.Count <= index) _points.Add(new AttachmentPoint(owner, _points.Count));
        return _points[index];
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds and dispatches the events passed, in time order. Returns how many
    /// times a looping clip wrapped and whether a holding clip reached its end during this step.
    /// </summary>
    public (int wraps, bool reachedEnd) Advance(GameObject go, float dt)
    {
        var clip = Clip;
        if (clip == null) return (0, false);
        var serial = Serial;
        var length = clip.Length;
        var from = Time;
        var to = from + Math.Max(0, dt);
        var inclusive = Fresh;
        Fresh = false;
        var wraps = 0;
        var reachedEnd = false;
        _due.Clear();
        if (length <= 0)
        {
            if (inclusive) Collect(clip, 0, 0, true);
            reachedEnd = !clip.Loop && !Finished;
        }
        else if (!clip.Loop)
        {
            var a = Math.Min(from, length);
            var b = Math.Min(to, length);
            if (inclusive || b > a) Collect(clip, a, b, inclusive);
            reachedEnd = !Finished && to >= length;
        }
        else
        {
            var pass = Math.Floor(from / length);
            var local = from - pass * length;
            for (var n = 0; n < MaxPassesPerStep; n++)
            {
                var passEnd = (pass + 1) * length;
                var segEnd = Math.Min(to, passEnd) - pass * length;
                Collect(clip, local, segEnd, inclusive);
                if (to < passEnd) break;
                pass++;
                wraps++;
                local = 0;
                inclusive = true;
            }
        }
        Time = to;
        if (reachedEnd) Finished = true;

        for (var i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            ShowFrame(go, clip, Math.Min(e.Time, length));
            _targets.Dispatch(go, e, clip);
            if (Serial != serial || go.IsDestroyed) break;
        }
        _due.Clear();
        if (Serial == serial && !go.IsDestroyed) ShowFrame(go, clip, ClipTime);
        return (wraps, reachedEnd);
    }

    /// <summary>Shows the frame at the current time without advancing (after a start, say).</summary>
    public void Sample(GameObject go)
    {
        if (Clip != null) ShowFrame(go, Clip, ClipTime);
    }

    private void Collect(AnimationClip clip, double from, double to, bool inclusive)
    {
        var events = clip.Events;
        var length = clip.Length;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = Math.Min(e.Time, length);
            if (t > to) break;
            if (inclusive ? t >= from : t > from) _due.Add(e);
        }
    }

    private void ShowFrame(GameObject go, AnimationClip clip, float clipTime)
    {
        var frame = clip.FrameAt(clipTime);
        if (frame == null || (frame == _shownFrame && !_partMissing)) return;
        _shownFrame = frame;
        _partMissing = false;
        if (frame.Sprite != null)
        {
            if (_renderer == null || _renderer.IsDestroyed || _renderer.GameObject != go) _renderer = go.GetComponent<SpriteRenderer>();
            if (_renderer != null) _renderer.Sprite = frame.Sprite;
        }
        var points = frame.Points;
        for (var i = 0; i < points.Count; i++)
        {
            var p = Point(go.Transform, i);
            p.LocalPosition = points[i].Position;
            p.Angle = points[i].Angle;
        }
        var parts = frame.Parts;
        for (var i = 0; i < parts.Count; i++) ApplyPart(go, parts[i]);
    }

    private void ApplyPart(GameObject go, PartPose pose)
    {
        if (!_parts.TryGetValue(pose.Path, out var part) || part.transform == null || part.transform.GameObject.IsDestroyed)
        {
            var t = go.Transform.Find(pose.Path);
            part = (t, t?.GameObject.GetComponent<SpriteRenderer>());
            _parts[pose.Path] = part;
        }
        if (part.transform == null)
        {
            // The part may be added later (a template still being built); look again next frame.
            _partMissing = true;
            _parts.Remove(pose.Path);
            return;
        }
        var z = part.transform.LocalPosition.Z;
        part.transform.LocalPosition = new Vector3(pose.Position, z);
        part.transform.LocalRotation = pose.Angle;
        part.transform.LocalScale = new Vector3(pose.Scale, part.transform.LocalScale.Z);
        if (pose.Sprite != null && part.renderer != null) part.renderer.Sprite = pose.Sprite;
    }

    /// <summary>Forgets the frame shown, so the next step shows its frame again even if unchanged.</summary>
    public void ForgetShownFrame() => _shownFrame = null;
}
