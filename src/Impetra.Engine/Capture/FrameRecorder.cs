namespace Impetra.Engine.Capture;

/// <summary>
/// A drawing backend that can hand back the frame it has just drawn: the whole design area, scaled to the size asked
/// for, 4 bytes a pixel (red, green, blue, alpha), rows from the top.
/// </summary>
public interface IFrameReadback
{
    /// <summary>Fills <paramref name="rgba"/> (width x height x 4 bytes); false when no frame could be read.</summary>
    bool ReadFrame(int width, int height, Span<byte> rgba);
}

/// <summary>
/// A backend whose reads finish later, so that drawing never waits for the card to finish the frame: a read is
/// started right after drawing and its pixels land in the buffer given once they have arrived, a frame or two on.
/// </summary>
public interface IQueuedFrameReadback
{
    /// <summary>Starts reading the frame just drawn into <paramref name="target"/> (width x height x 4 bytes, rows
    /// from the top); false when no read could start.</summary>
    bool BeginRead(int width, int height, byte[] target);

    /// <summary>Finishes the reads whose pixels have arrived, oldest first (every read started, when
    /// <paramref name="wait"/>); returns how many finished.</summary>
    int CompleteReads(bool wait);

    /// <summary>Reads started and not finished yet.</summary>
    int PendingReads { get; }
}

/// <summary>
/// The frames of one recording, oldest first, in buffers lent by the recorder. The clip owns them until
/// <see cref="Release"/> gives them back; after that it is empty. An export takes its own copy first
/// (<see cref="Snapshot"/>), so releasing a clip never touches frames an encoder is still reading.
/// </summary>
public sealed class FrameClip
{
    private readonly FramePool? _pool;
    private List<byte[]>? _frames;

    internal FrameClip(FramePool? pool, List<byte[]> frames, int width, int height, int delayCentiseconds)
    {
        _pool = pool;
        _frames = frames;
        Width = width;
        Height = height;
        DelayCentiseconds = delayCentiseconds;
    }

    /// <summary>A clip of frames made elsewhere (tests, tools); each buffer must be width x height x 4 bytes.</summary>
    public static FrameClip FromFrames(int width, int height, int delayCentiseconds, IEnumerable<byte[]> frames)
    {
        var list = frames.ToList();
        foreach (var f in list)
            if (f.Length != width * height * 4) throw new ArgumentException($"A frame of {f.Length} bytes is not {width}x{height}.");
        return new FrameClip(null, list, width, height, delayCentiseconds);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>How long each frame shows, in hundredths of a second (the unit animated GIFs count in).</summary>
    public int DelayCentiseconds { get; }

    public int Count => _frames?.Count ?? 0;
    public bool IsReleased => _frames == null;

    /// <summary>The bytes held, for memory figures.</summary>
    public long Bytes => (long)Count * Width * Height * 4;

    /// <summary>Frame <paramref name="index"/> (0 is the oldest); valid until the clip is released.</summary>
    public ReadOnlySpan<byte> Frame(int index) =>
        (_frames ?? throw new ObjectDisposedException(nameof(FrameClip), "The clip was released."))[index];

    /// <summary>Gives the frames back to the recorder's pool. A second call does nothing.</summary>
    public void Release()
    {
        var frames = _frames;
        if (frames == null) return;
        _frames = null;
        if (_pool == null) return;
        foreach (var f in frames) _pool.Return(f);
    }

    /// <summary>An immutable copy of the frames for work that may outlive this clip (an export on another thread).</summary>
    public ClipFrames Snapshot()
    {
        var frames = _frames ?? throw new ObjectDisposedException(nameof(FrameClip), "The clip was released.");
        var copies = new byte[frames.Count][];
        for (var i = 0; i < frames.Count; i++) copies[i] = (byte[])frames[i].Clone();
        return new ClipFrames(Width, Height, DelayCentiseconds, copies);
    }
}

/// <summary>A copy of a clip's frames that nobody changes: safe to read from any thread.</summary>
public sealed class ClipFrames
{
    private readonly byte[][] _frames;

    internal ClipFrames(int width, int height, int delayCentiseconds, byte[][] frames)
    {
        Width = width;
        Height = height;
        DelayCentiseconds = delayCentiseconds;
        _frames = frames;
    }

    public int Width { get; }
    public int Height { get; }
    public int DelayCentiseconds { get; }
    public int Count => _frames.Length;
    public ReadOnlySpan<byte> Frame(int index) => _frames[index];
}

/// <summary>Frame buffers of one size, kept for reuse so a recording does not allocate a large array at every turn.</summary>
internal sealed class FramePool
{
    private readonly Stack<byte[]> _free = new();

    public FramePool(int bytesPerFrame) => BytesPerFrame = bytesPerFrame;

    public int BytesPerFrame { get; }

    /// <summary>Buffers made so far (lent out or waiting here): the pool never holds more than were once in use.</summary>
    public int Allocated { get; private set; }
    public int Free => _free.Count;

    public byte[] Rent()
    {
        if (_free.TryPop(out var b)) return b;
        Allocated++;
        return new byte[BytesPerFrame];
    }

    public void Return(byte[] buffer)
    {
        if (buffer.Length == BytesPerFrame) _free.Push(buffer);
    }
}

/// <summary>
/// Records the frames the game draws into a fixed ring at a reduced size, while asked to: <see cref="Start"/> begins
/// a ring, <see cref="Stop"/> hands its frames over as a <see cref="FrameClip"/>, oldest first. A recording longer
/// than the ring keeps its last <see cref="MaxFrames"/> frames, so memory per clip is bounded. Frames are read back
/// from the backend right after drawing, at most <see cref="FramesPerSecond"/> a second of real time; nothing is read
/// while no recording runs.
/// </summary>
public sealed class FrameRecorder
{
    private readonly GameHost _host;
    private FramePool? _pool;
    private byte[]?[] _ring = [];
    private int _head;
    private int _count;
    private double _nextCaptureAt;

    private FrameRecorder(GameHost host)
    {
        _host = host;
        host.FrameDrawn += OnFrameDrawn;
    }

    public static FrameRecorder For(GameHost host) => host.Service(static h => new FrameRecorder(h));

    public int Width { get; set; } = 270;
    public int Height { get; set; } = 480;
    public int FramesPerSecond { get; set; } = 10;

    /// <summary>The ring's length: the most frames one clip holds.</summary>
    public int MaxFrames { get; set; } = 40;

    public bool IsRecording { get; private set; }

    /// <summary>Frames read back since the host began (for tests and benchmarks); a queued read counts when it starts.</summary>
    public int FramesRead { get; private set; }

    /// <summary>Queued reads finished since the host began (for benchmarks: the frames that copied pixels in).</summary>
    public int ReadsCompleted { get; private set; }

    /// <summary>Frame buffers ever made by this recorder: the peak number alive at once, since released ones are reused.</summary>
    public int BuffersAllocated => _pool?.Allocated ?? 0;

    /// <summary>The bytes of every buffer this recorder has made (lent out or waiting for reuse).</summary>
    public long BytesAllocated => (long)BuffersAllocated * (_pool?.BytesPerFrame ?? 0);

    /// <summary>Begins a new ring; a recording already running is dropped (its frames go back for reuse).</summary>
    public void Start()
    {
        if (IsRecording) Stop().Release();
        var bytes = Width * Height * 4;
        if (_pool == null || _pool.BytesPerFrame != bytes) _pool = new FramePool(bytes);
        if (_ring.Length != MaxFrames) _ring = new byte[]?[Math.Max(1, MaxFrames)];
        _head = 0;
        _count = 0;
        _nextCaptureAt = 0;
        IsRecording = true;
    }

    /// <summary>Ends the recording and hands over its frames, oldest first; an empty clip when none was running.</summary>
    public FrameClip Stop()
    {
        // Every frame the clip holds must have its pixels before the clip leaves.
        if (_queued is { PendingReads: > 0 } queued) ReadsCompleted += queued.CompleteReads(wait: true);
        var frames = new List<byte[]>(_count);
        if (IsRecording)
        {
            var length = _ring.Length;
            var first = (_head - _count + length) % length;
            for (var i = 0; i < _count; i++)
            {
                var slot = (first + i) % length;
                frames.Add(_ring[slot]!);
                _ring[slot] = null;
            }
            // Slots written before the ring wrapped hold nothing more; any buffer left is one the clip did not take.
            for (var i = 0; i < length; i++)
            {
                if (_ring[i] is { } spare) _pool?.Return(spare);
                _ring[i] = null;
            }
        }
        IsRecording = false;
        _count = 0;
        _head = 0;
        return new FrameClip(_pool, frames, Width, Height, Math.Max(2, (int)MathF.Round(100f / Math.Max(1, FramesPerSecond))));
    }

    private IQueuedFrameReadback? _queued;

    private void OnFrameDrawn(IRenderBackend backend)
    {
        var queued = backend as IQueuedFrameReadback;
        if (queued != null) _queued = queued;
        if (!Due(backend, queued))
        {
            // Reads whose pixels have arrived are copied out on the frames between captures, never on a capturing one.
            if (queued is { PendingReads: > 0 }) ReadsCompleted += queued.CompleteReads(wait: false);
            return;
        }
        var now = _host.Clock.RealtimeSinceStartup;
        var interval = 1.0 / Math.Max(1, FramesPerSecond);
        // A late frame (a stall, frames left undrawn) starts the count again rather than catching up in a burst.
        _nextCaptureAt = _count == 0 || now - _nextCaptureAt > interval ? now + interval : _nextCaptureAt + interval;
        var buffer = _ring[_head] ?? _pool!.Rent();
        _ring[_head] = buffer;
        var read = queued != null ? queued.BeginRead(Width, Height, buffer) : ((IFrameReadback)backend).ReadFrame(Width, Height, buffer);
        if (!read) return;
        FramesRead++;
        _head = (_head + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    /// <summary>Whether this drawn frame is one to keep.</summary>
    private bool Due(IRenderBackend backend, IQueuedFrameReadback? queued)
    {
        if (!IsRecording || _pool == null || (queued == null && backend is not IFrameReadback)) return false;
        // Half a frame of slack, so a fixed step that lands a hair short of the interval still captures on time.
        return _count == 0 || _host.Clock.RealtimeSinceStartup + _host.Clock.UnscaledDeltaTime * 0.5 >= _nextCaptureAt;
    }

    /// <summary>
    /// Makes the frame buffers of <paramref name="clips"/> whole rings now (a scene that will record, as it loads):
    /// a clip kept elsewhere holds its buffers while the next one records, so a keeper of one clip asks for two.
    /// The recordings then allocate nothing on the frames they capture.
    /// </summary>
    public void Prepare(int clips = 1)
    {
        var bytes = Width * Height * 4;
        if (_pool == null || _pool.BytesPerFrame != bytes) _pool = new FramePool(bytes);
        var ring = Math.Max(1, MaxFrames) * Math.Max(1, clips);
        var rented = new List<byte[]>(ring);
        while (_pool.Allocated < ring) rented.Add(_pool.Rent());
        foreach (var b in rented) _pool.Return(b);
    }
}
