using System.Numerics;

namespace Impetra.Engine;

/// <summary>
/// Drives a <see cref="GameHost"/> with a fixed time step and scripted input: no window, no wall clock, no sleeps.
/// Game time and real time both advance by the step (real time ignores the time scale).
/// </summary>
public sealed class HeadlessHost
{
    private readonly Queue<Action<InputState>> _script = new();
    private bool _pointerHeld;
    private Vector2 _pointer;

    public HeadlessHost(HostOptions? options = null, float step = 1f / 60f)
    {
        Host = new GameHost(options ?? TestHostOptions.Fresh());
        Step = step;
        Backend = new HeadlessRenderBackend();
    }

    public GameHost Host { get; }
    public float Step { get; set; }
    public HeadlessRenderBackend Backend { get; }

    /// <summary>Draw each frame through the headless backend (counts draws, records texts).</summary>
    public bool Render { get; set; } = true;

    public int Frame => Host.Clock.FrameCount;

    /// <summary>Runs one frame, applying the next scripted input step if there is one.</summary>
    public void RunFrame()
    {
        Host.MakeCurrent();
        Host.Input.ClearEdges();
        if (_script.Count > 0) _script.Dequeue()(Host.Input);
        else Host.Input.SetPointer(_pointer, _pointerHeld, false, false);
        if (Render) Backend.BeginFrame();
        Host.Step(Step, Step, Render ? Backend : null);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>The pointer goes down at <paramref name="position"/> (design pixels) on the next frame.</summary>
    public void PointerDown(Vector2 position) => _script.Enqueue(input =>
    {
        _pointer = position;
        _pointerHeld = true;
        input.SetPointer(position, true, true, false);
    });

    public void PointerMove(Vector2 position) => _script.Enqueue(input =>
    {
        _pointer = position;
        input.SetPointer(position, _pointerHeld, false, false);
    });

    public void PointerUp(Vector2 position) => _script.Enqueue(input =>
    {
        _pointer = position;
        _pointerHeld = false;
        input.SetPointer(position, false, false, true);
    });

    /// <summary>Down on one frame, up on the next: a tap.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    /// <summary>Runs the scripted tap at once (two frames).</summary>
    public void TapNow(Vector2 position)
    {
        Tap(position);
        RunFrames(2);
    }

    /// <summary>
    /// A click whose press and release both fall between two frames (a quick click, a touchpad tap), as a window's
    /// event queue delivers it: one frame, both edges.
    /// </summary>
    public void QuickTap(Vector2 position) => _script.Enqueue(input =>
    {
        _pointer = position;
        _pointerHeld = false;
        input.SetPointerEvents(position, false, 1, 1);
    });

    /// <summary>
    /// A quick click at <paramref name="position"/> whose release the pointer's motion to <paramref name="movedTo"/>
    /// follows at once, all before the next frame, as a window's event queue delivers it: both edges carry where
    /// they happened, the pointer is already elsewhere.
    /// </summary>
    public void QuickTapThenMove(Vector2 position, Vector2 movedTo) => _script.Enqueue(input =>
    {
        _pointer = movedTo;
        _pointerHeld = false;
        input.SetPointerEvents(movedTo, false, [new PointerEdge(true, position), new PointerEdge(false, position)]);
    });

    /// <summary>
    /// A key pressed and let go between two frames, <paramref name="presses"/> times (a fast typist outruns the
    /// frames): the event source queued each press, the key is up again.
    /// </summary>
    public void QuickKey(Key key, int presses = 1) => _script.Enqueue(input =>
    {
        input.SetPointer(_pointer, _pointerHeld, false, false);
        for (var i = 0; i < presses; i++) input.AddKeyStroke(key, input.ShiftHeld);
        input.SetKey(key, false, presses);
    });

    /// <summary>A frame in which a held key is still down and the keyboard repeated it <paramref name="repeats"/> times.</summary>
    public void RepeatKey(Key key, int repeats = 1) => _script.Enqueue(input =>
    {
        input.SetPointer(_pointer, _pointerHeld, false, false);
        for (var i = 0; i < repeats; i++) input.AddKeyStroke(key, input.ShiftHeld);
        input.SetKey(key, true);
    });

    public void KeyDown(Key key) => _script.Enqueue(input =>
    {
        input.SetPointer(_pointer, _pointerHeld, false, false);
        if (!input.GetKey(key)) input.AddKeyStroke(key, input.ShiftHeld);
        input.SetKey(key, true);
    });

    public void KeyUp(Key key) => _script.Enqueue(input => { input.SetPointer(_pointer, _pointerHeld, false, false); input.SetKey(key, false); });

    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Types <paramref name="text"/> in one frame, as a keyboard's text would arrive.</summary>
    public void Type(string text) => _script.Enqueue(input => { input.SetPointer(_pointer, _pointerHeld, false, false); input.AddTypedText(text); });

    /// <summary>
    /// One frame of fast typing: text and key strokes in the order given, all between two frames, as a keyboard's
    /// queue delivers a burst; the keys are up again by the frame.
    /// </summary>
    public void TypeBurst(params TypedStroke[] strokes) => _script.Enqueue(input =>
    {
        input.SetPointer(_pointer, _pointerHeld, false, false);
        foreach (var stroke in strokes)
        {
            if (stroke.Key == Key.None) input.AddTypedText(stroke.Text);
            else input.AddKeyStroke(stroke.Key, stroke.Shift);
        }
        foreach (var keys in strokes.Where(s => s.Key != Key.None).GroupBy(s => s.Key)) input.SetKey(keys.Key, false, keys.Count());
    });

    /// <summary>An empty frame in the script, to wait between scripted inputs.</summary>

    public void Idle() => _script.Enqueue(input => input.SetPointer(_pointer, _pointerHeld, false, false));

    public bool HasPendingInput => _script.Count > 0;
}

public static class TestHostOptions
{
    /// <summary>
    /// Options with a fresh, empty data folder under the temp directory, for one test, and a portrait test screen
    /// of the given size.
    /// </summary>
    public static HostOptions Fresh(string? assetRoot = null, float designWidth = 1080, float designHeight = 1920) => new()
    {
        AppName = "HeadlessTest",
        DataPath = Path.Combine(Path.GetTempPath(), "headless-tests", Guid.NewGuid().ToString("N")),
        AssetRoot = assetRoot,
        DesignWidth = designWidth,
        DesignHeight = designHeight,
    };
}
