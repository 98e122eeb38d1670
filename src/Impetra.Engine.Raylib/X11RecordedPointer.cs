using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Impetra.Engine.RaylibBackend;

/// <summary>
/// The left button's presses and releases as the X server delivers them, in order, each with the screen position it
/// carries, read through the server's record extension on connections of its own (one to set up, one that receives).
/// The window library keeps only the button's latest state and the pointer's latest position, so a click whose
/// motion follows at once would be judged where the pointer went; the server's button events say where it happened.
/// Recording watches the whole screen and takes nothing from the window: the host keeps a press only while its
/// window has focus and the press lies inside it. Null where there is no X server or no record extension.
/// </summary>
internal sealed unsafe class X11RecordedPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const int FromServer = 0;
    private const nuint AllClients = 3;
    public const int MaxEdges = 32;

    private IntPtr _control;
    private IntPtr _data;
    private readonly nuint _context;
    private GCHandle _self;
    private readonly PointerEdgeAt[] _edges = new PointerEdgeAt[MaxEdges];

    /// <summary>A press or release of the left button at a screen position.</summary>
    public readonly record struct PointerEdgeAt(bool Down, int RootX, int RootY);

    private X11RecordedPointer(IntPtr control, IntPtr data, nuint context)
    {
        _control = control;
        _data = data;
        _context = context;
    }

    /// <summary>This poll's edges, oldest first (at most <see cref="MaxEdges"/>; more in one frame are not a click).</summary>
    public ReadOnlySpan<PointerEdgeAt> Edges => _edges.AsSpan(0, EdgeCount);
    public int EdgeCount { get; private set; }

    /// <summary>Where the last event of this poll put the pointer on the screen, if any event came.</summary>
    public bool Moved { get; private set; }
    public int LastRootX { get; private set; }
    public int LastRootY { get; private set; }

    public static X11RecordedPointer? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr control = IntPtr.Zero, data = IntPtr.Zero;
        try
        {
            control = XOpenDisplay(IntPtr.Zero);
            data = XOpenDisplay(IntPtr.Zero);
            if (control == IntPtr.Zero || data == IntPtr.Zero) return Close(control, data);
            int major = 0, minor = 0;
            if (XRecordQueryVersion(control, &major, &minor) == 0) return Close(control, data);
            var range = XRecordAllocRange();
            if (range == null) return Close(control, data);
            // The device events from a button press to a motion: both buttons' edges and the motion between them.
            range[DeviceEventsFirst] = ButtonPress;
            range[DeviceEventsFirst + 1] = MotionNotify;
            var clients = AllClients;
            var context = XRecordCreateContext(control, 0, &clients, 1, &range, 1);
            XFree(range);
            XSync(control, 0);
            if (context == 0) return Close(control, data);
            var pointer = new X11RecordedPointer(control, data, context);
            pointer._self = GCHandle.Alloc(pointer);
            if (XRecordEnableContextAsync(data, context, &OnIntercept, GCHandle.ToIntPtr(pointer._self)) == 0)
            {
                pointer.Dispose();
                return null;
            }
            return pointer;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Close(control, data);
        }
    }

    // Where the device events' range sits in the extension's range record (two one-byte bounds).
    private const int DeviceEventsFirst = 18;

    private static X11RecordedPointer? Close(IntPtr control, IntPtr data)
    {
        if (control != IntPtr.Zero) XCloseDisplay(control);
        if (data != IntPtr.Zero) XCloseDisplay(data);
        return null;
    }

    /// <summary>Takes in every event recorded since the last poll.</summary>
    public void Poll()
    {
        EdgeCount = 0;
        Moved = false;
        if (_data == IntPtr.Zero) return;
        XRecordProcessReplies(_data);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnIntercept(IntPtr closure, InterceptData* data)
    {
        try
        {
            if (data->category != FromServer || data->data == null || data->data_len < 8) return;
            if (GCHandle.FromIntPtr(closure).Target is X11RecordedPointer self) self.Take(data->data);
        }
        finally
        {
            XRecordFreeData(data);
        }
    }

    private void Take(byte* ev)
    {
        var type = ev[0] & 0x7f;
        var detail = ev[1];
        int rootX = *(short*)(ev + 20), rootY = *(short*)(ev + 22);
        LastRootX = rootX;
        LastRootY = rootY;
        Moved = true;
        if (type is not (ButtonPress or ButtonRelease) || detail != 1 || EdgeCount >= MaxEdges) return;
        _edges[EdgeCount++] = new PointerEdgeAt(type == ButtonPress, rootX, rootY);
    }

    public void Dispose()
    {
        if (_control != IntPtr.Zero)
        {
            XRecordDisableContext(_control, _context);
            XRecordFreeContext(_control, _context);
            XSync(_control, 0);
        }
        Close(_control, _data);
        _control = _data = IntPtr.Zero;
        if (_self.IsAllocated) _self.Free();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct InterceptData
    {
        public nuint id_base;
        public nuint server_time;
        public nuint client_seq;
        public int category;
        public int client_swapped;
        public byte* data;
        public nuint data_len;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(Xtst)] private static extern int XRecordQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(Xtst)] private static extern byte* XRecordAllocRange();
    [DllImport(Xtst)] private static extern nuint XRecordCreateContext(IntPtr display, int datumFlags, nuint* clients, int clientCount, byte** ranges, int rangeCount);
    [DllImport(Xtst)] private static extern int XRecordEnableContextAsync(IntPtr display, nuint context, delegate* unmanaged[Cdecl]<IntPtr, InterceptData*, void> callback, IntPtr closure);
    [DllImport(Xtst)] private static extern void XRecordProcessReplies(IntPtr display);
    [DllImport(Xtst)] private static extern int XRecordDisableContext(IntPtr display, nuint context);
    [DllImport(Xtst)] private static extern int XRecordFreeContext(IntPtr display, nuint context);
    [DllImport(Xtst)] private static extern void XRecordFreeData(InterceptData* data);
}
