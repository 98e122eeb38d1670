using System.Runtime.InteropServices;
using Raylib_cs;
using Silk.NET.OpenGL;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// Reading back the drawn frame for capture. A read begun while a frame is drawn takes its picture once the frame is
/// complete, just before it is presented (<see cref="BeforePresent"/>, which the window's loop calls): the design area
/// is scaled down with filtering into a small render texture of the capture size by the card's own copy (a
/// multisampled window is first resolved into a texture of the area's size), and only that small picture crosses
/// back. The crossing is queued: the next frame's start reads the small texture into a pixel buffer with a fence
/// behind it, and a later frame that captures nothing copies the pixels out once the fence has passed, one read a
/// frame, so drawing never stops to wait for the rasteriser. GL calls the window library does not offer go through a
/// GL binding on the window's own context.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : Capture.IQueuedFrameReadback
{
    private const int Slots = 4;

    private RenderTexture2D _resolve;
    // The small copy a read works from: the queued reads take one each, in turn.
    private readonly RenderTexture2D[] _copies = new RenderTexture2D[Slots];
    private RenderTexture2D _syncCopy;
    private GL? _gl;
    private bool _glTried;
    private readonly uint[] _buffers = new uint[Slots];
    private int _bufferBytes;
    private int _nextSlot;
    // The slots of the queued reads, oldest first; each slot's read is kept in _reads (no allocation per read).
    private readonly Queue<int> _pending = new(Slots);
    private readonly Read[] _reads = new Read[Slots];

    /// <summary>A queued read: copied on the card into its slot, then read into that slot's pixel buffer behind a
    /// fence (0 until then), then copied out into the target.</summary>
    private struct Read
    {
        public byte[] Target;
        public int Width;
        public int Height;
        public nint Fence;
        // Made the small copy (just before the frame was presented); could not make it.
        public bool Copied;
        public bool Failed;
    }

    /// <summary>Whether the window was made multisampled (its picture must be resolved before it is scaled).</summary>
    public bool Multisampled { get; set; }

    public int PendingReads => _pending.Count;

    /// <summary>Time spent in the frame reads on this thread since the window opened, in
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks, waits included (for benchmarks).</summary>
    public long ReadbackTicks { get; private set; }

    private readonly struct TimedScope(RaylibRenderBackend backend, long start) : IDisposable
    {
        public void Dispose() => backend.Timed(start);
    }

    private long Timed(long since) => ReadbackTicks += System.Diagnostics.Stopwatch.GetTimestamp() - since;

    /// <summary>
    /// Makes the read targets of this size and runs every slot's read through (a window's start does it a slot a
    /// frame, through <see cref="WarmUp"/>): the rasteriser builds the code of each new kind of copy on first use,
    /// which would otherwise land on the first captured frames.
    /// </summary>
    public void PrepareReadback(int width, int height)
    {
        for (var i = 0; i < Slots; i++) PrepareReadSlot(width, height);
    }

    /// <summary>Runs one read through the next slot and waits for it; false when there is nothing to read with.</summary>
    private bool PrepareReadSlot(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        _scratch ??= new byte[width * height * 4];
        if (_scratch.Length != width * height * 4) _scratch = new byte[width * height * 4];
        if (!BeginRead(width, height, _scratch)) return false;
        CompleteReads(wait: true);
        return true;
    }

    private byte[]? _scratch;

    /// <summary>Reads the frame at once (a bug report's shot, or no GL binding), into a texture of its own so that
    /// the copies of queued reads still on their way stay as they are.</summary>
    public bool ReadFrame(int width, int height, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return false;
        if (!CopyToSmall(ref _syncCopy, width, height)) return false;
        var pixels = (byte*)Rlgl.ReadTexturePixels(_syncCopy.Texture.Id, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return false;
        try
        {
            FlipInto(pixels, width, height, rgba);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        return true;
    }

    /// <summary>
    /// Copies the frame on the card into a small texture and goes no further this frame: the copy waits for nothing.
    /// The next frame's start (<see cref="IssueReads"/>), when the rasteriser has finished this frame for presenting
    /// it, reads that texture into a pixel buffer; a later frame copies the buffer out once its fence has passed.
    /// </summary>
    public bool BeginRead(int width, int height, byte[] target)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return StartRead(width, height, target);
        }
        finally
        {
            Timed(start);
        }
    }

    private bool StartRead(int width, int height, byte[] target)
    {
        if (width <= 0 || height <= 0 || target.Length < width * height * 4) return false;
        var gl = Gl();
        if (gl == null) return ReadFrame(width, height, target);
        var bytes = width * height * 4;
        if (_bufferBytes != bytes)
        {
            CompleteReads(wait: true);
            if (_buffers[0] != 0) gl.DeleteBuffers(Slots, _buffers);
            gl.GenBuffers(Slots, _buffers);
            foreach (var b in _buffers)
            {
                gl.BindBuffer(BufferTargetARB.PixelPackBuffer, b);
                gl.BufferData(BufferTargetARB.PixelPackBuffer, (nuint)bytes, null, BufferUsageARB.StreamRead);
            }
            gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
            _bufferBytes = bytes;
        }
        // Every slot still busy: the oldest read must give its slot back first.
        if (_pending.Count == Slots) CompleteOne(gl, wait: true);
        var slot = _nextSlot;
        // The copy itself waits for the frame to be complete: BeforePresent, or a wait for this read.
        _reads[slot] = new Read { Target = target, Width = width, Height = height };
        _nextSlot = (_nextSlot + 1) % Slots;
        _pending.Enqueue(slot);
        return true;
    }


    /// <summary>
    /// Makes the small copies of the reads begun this frame, once the whole frame is drawn and just before it is
    /// presented: the frame's drawing then reaches the rasteriser in one piece, as presenting sends it anyway, and
    /// the copy follows it.
    /// </summary>
    public void BeforePresent()
    {
        if (_pending.Count == 0) return;
        var any = false;
        foreach (var slot in _pending) any |= !_reads[slot].Copied;
        if (!any) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var slot in _pending) Copy(slot);
        Timed(start);
    }

    private void Copy(int slot)
    {
        ref var read = ref _reads[slot];
        if (read.Copied) return;
        read.Copied = true;
        // A copy that cannot be made leaves the target as it was: the clip keeps a stale frame, not a torn one.
        read.Failed = !CopyToSmall(ref _copies[slot], read.Width, read.Height);
    }

    /// <summary>Reads the copies made last frame into their pixel buffers; called as a frame begins.</summary>
    private void IssueReads()
    {
        if (_gl is not { } gl || _pending.Count == 0) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var slot in _pending)
            if (_reads[slot] is { Fence: 0, Copied: true, Failed: false }) Issue(gl, slot);
        Timed(start);
    }

    private void Issue(GL gl, int slot)
    {
        ref var read = ref _reads[slot];
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _copies[slot].Id);
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, _buffers[slot]);
        gl.ReadPixels(0, 0, (uint)read.Width, (uint)read.Height, Silk.NET.OpenGL.PixelFormat.Rgba, PixelType.UnsignedByte, null);
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        read.Fence = gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        gl.Flush();
    }

    public int CompleteReads(bool wait)
    {
        var gl = _gl;
        if (gl == null || _pending.Count == 0) return 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        using var timed = new TimedScope(this, start);
        var done = 0;
        // Without waiting, one a call: the copies out of reads that arrived together are spread over frames.
        while (_pending.Count > 0 && CompleteOne(gl, wait))
            if (++done == 1 && !wait) break;
        return done;
    }

    private bool CompleteOne(GL gl, bool wait)
    {
        var slot = _pending.Peek();
        ref var read = ref _reads[slot];
        if (read.Fence == 0 && !read.Failed)
        {
            if (!wait) return false;
            Copy(slot);
            if (!read.Failed) Issue(gl, slot);
        }
        if (read.Failed)
        {
            _pending.Dequeue();
            read = default;
            return true;
        }
        var status = gl.ClientWaitSync(read.Fence, wait ? SyncObjectMask.Bit : 0, wait ? 1_000_000_000UL : 0UL);
        if (status is not (GLEnum.AlreadySignaled or GLEnum.ConditionSatisfied) && !wait) return false;
        _pending.Dequeue();
        gl.DeleteSync(read.Fence);
        read.Fence = 0;
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, _buffers[slot]);
        var pixels = (byte*)gl.MapBufferRange(BufferTargetARB.PixelPackBuffer, 0, (nuint)(read.Width * read.Height * 4), MapBufferAccessMask.ReadBit);
        if (pixels != null)
        {
            FlipInto(pixels, read.Width, read.Height, read.Target);
            gl.UnmapBuffer(BufferTargetARB.PixelPackBuffer);
        }
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        read.Target = null!;
        return true;
    }

    /// <summary>The design area of the frame drawn so far, scaled into the small render texture (bottom-up, as the
    /// card keeps pictures).</summary>
    private bool CopyToSmall(ref RenderTexture2D small, int width, int height)
    {
        ClearNow();
        MaterialForShapes();
        Rlgl.DrawRenderBatchActive();
        var areaW = Math.Max(1, (int)MathF.Round(_designWidth * Scale));
        var areaH = Math.Max(1, (int)MathF.Round(_designHeight * Scale));
        var left = (int)MathF.Round(Offset.X);
        var bottom = Raylib.GetRenderHeight() - (int)MathF.Round(Offset.Y) - areaH;
        if (!Fit(ref small, width, height)) return false;
        if (Multisampled)
        {
            // A multisampled picture can only be copied at its own size; the copy resolves it.
            if (!Fit(ref _resolve, areaW, areaH)) return false;
            Blit(0, _resolve.Id, left, bottom, areaW, areaH, areaW, areaH, filtered: false);
            Blit(_resolve.Id, small.Id, 0, 0, areaW, areaH, width, height, filtered: true);
        }
        else
        {
            Blit(0, small.Id, left, bottom, areaW, areaH, width, height, filtered: true);
        }
        return true;
    }

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x00004000;

    private void Blit(uint from, uint to, int x, int y, int w, int h, int toW, int toH, bool filtered)
    {
        var gl = Gl();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        if (gl != null)
            gl.BlitFramebuffer(x, y, x + w, y + h, 0, 0, toW, toH, ClearBufferMask.ColorBufferBit, filtered ? BlitFramebufferFilter.Linear : BlitFramebufferFilter.Nearest);
        else
            // Without the binding, the window library's own copy, which scales by nearest pixel.
            BlitFramebuffer(x, y, w, h, 0, 0, toW, toH, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    // The binding of this call takes no arguments; the library's own function takes the two rectangles and the mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>The GL entry points of the window's context, looked up once; null where they cannot be had.</summary>
    private GL? Gl()
    {
        if (_glTried) return _gl;
        _glTried = true;
        try
        {
            var gl = GL.GetApi(GetProcAddress);
            // Fences and mapped buffers are the parts the window library's GL 3.3 always has; check one is there.
            if (GetProcAddress("glFenceSync") != 0 && GetProcAddress("glMapBufferRange") != 0) _gl = gl;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _gl = null;
        }
        if (_gl == null) EngineLog.Log("No queued frame reads; captured frames are read back at once.");
        return _gl;
    }

    private static nint GetProcAddress(string name) => glXGetProcAddressARB(name);

    [DllImport("libGL.so.1", CharSet = CharSet.Ansi)]
    private static extern nint glXGetProcAddressARB(string name);

    private static void FlipInto(byte* pixels, int width, int height, Span<byte> rgba)
    {
        // The small texture is bottom-up: its last row is the top of the picture.
        var row = width * 4;
        for (var y = 0; y < height; y++)
            new ReadOnlySpan<byte>(pixels + (height - 1 - y) * row, row).CopyTo(rgba.Slice(y * row, row));
    }

    private static bool Fit(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void DisposeReadback()
    {
        if (_gl != null)
        {
            while (_pending.Count > 0)
                if (_reads[_pending.Dequeue()].Fence is var fence and not 0) _gl.DeleteSync(fence);
            if (_buffers[0] != 0) _gl.DeleteBuffers(Slots, _buffers);
            _buffers.AsSpan().Clear();
            _bufferBytes = 0;
        }
        if (_resolve.Id != 0) Raylib.UnloadRenderTexture(_resolve);
        for (var i = 0; i < Slots; i++)
        {
            if (_copies[i].Id != 0) Raylib.UnloadRenderTexture(_copies[i]);
            _copies[i] = default;
        }
        if (_syncCopy.Id != 0) Raylib.UnloadRenderTexture(_syncCopy);
        _syncCopy = default;
        _resolve = default;
    }
}
