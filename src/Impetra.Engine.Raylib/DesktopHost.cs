using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Impetra.Engine.RaylibBackend;

public sealed class DesktopOptions
{
    /// <summary>The window's first size; half the host's design size when not given (0).</summary>
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }

    /// <summary>The window title; the host's application name when not given.</summary>
    public string? Title { get; init; }
    public int TargetFps { get; init; } = 60;

    /// <summary>No vsync and no frame cap: frames run as fast as they are made (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Asks the window for 4x multisampling. Off by default: the art is axis-aligned pixel art that gains
    /// nothing from it, and on a software rasteriser it doubles the cost of every frame.</summary>
    public bool Multisampling { get; init; }

    /// <summary>Quit after this many frames (smoke runs); 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Saves the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    public string? DefaultFontPath { get; init; }

    /// <summary>The scene to open first instead of the game's own (samples, tools).</summary>
    public string? Scene { get; init; }

    public static DesktopOptions Parse(string[] args, out string? error)
    {
        error = null;
        var frames = 0;
        string? shot = null;
        int w = 0, h = 0;
        string? scene = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = args[++i];
                    break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i];
                    break;
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out w, out h):
                    i++;
                    break;
                default:
                    error = $"Unknown or incomplete option '{args[i]}'. Options: --frames N, --screenshot FILE, --size WxH, --scene NAME";
                    break;
            }
        }
        return new DesktopOptions { Frames = frames, ScreenshotPath = shot, WindowWidth = w, WindowHeight = h, Scene = scene };
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
    }
}

/// <summary>How long one window frame took, in milliseconds: the game's update, its drawing (issuing the draw
/// calls), and presenting (flushing the batch to the GPU and swapping); <see cref="FrameMs"/> is the whole frame, less
/// the probe's own time.</summary>
public readonly record struct FrameTiming(int Frame, double UpdateMs, double DrawMs, double PresentMs, double FrameMs)
{
    /// <summary>A frame of the window library alone (<see cref="IFrameProbe.PlainFrame"/>): the game did not run.</summary>
    public bool Plain { get; init; }
}

/// <summary>Watches the window's frames from outside the game: benchmarks, start-up timing.</summary>
public interface IFrameProbe
{
    /// <summary>The frame's input has been read and the frame is about to run: scripted keys, scene loads.</summary>
    void BeforeStep(int frame, GameHost host);

    /// <summary>The frame has been presented.</summary>
    void AfterPresent(in FrameTiming timing);

    /// <summary>True to make this frame a plain one of the window library (the window cleared and presented, the
    /// game not stepped): benchmarks interleave them with the game's frames as the yardstick of one run.</summary>
    bool PlainFrame(int frame) => false;

    /// <summary>The window's start has come this far (start-up timing).</summary>
    void Mark(string what) { }
}

/// <summary>
/// Runs a <see cref="GameHost"/> in a resizable window: the mouse is the finger, focus changes become focus calls,
/// and closing the window delivers focus lost first so the game can save.
/// </summary>
public static class DesktopHost
{
    private static readonly (Key key, KeyboardKey ray)[] KeyMap = BuildKeyMap();

    private static string? _screenshotRequest;

    public static int Run(GameHost host, DesktopOptions options, Action? afterWindowOpen = null, IFrameProbe? probe = null)
    {
        OpenWindow(options, host.DesignWidth, host.DesignHeight, options.Title ?? host.AppName, probe);
        return RunInWindow(host, options, afterWindowOpen, probe);
    }

    /// <summary>
    /// Opens the window first and makes the host meanwhile on a thread of its own: opening a window (the display
    /// connection, the GL context) is the longest wait of a start and needs none of the game. The host is made
    /// current on this thread once both are done. An exception of <paramref name="makeHost"/> closes the window and
    /// is thrown again here as it was.
    /// </summary>
    public static int Run(float designWidth, float designHeight, string title, Func<GameHost> makeHost, DesktopOptions options,
        Action<GameHost>? afterWindowOpen = null, IFrameProbe? probe = null)
    {
        GameHost? made = null;
        ExceptionDispatchInfo? failure = null;
        // A thread of its own, never a pooled one: the host is current on the thread that makes it.
        var maker = new Thread(() =>
        {
            try
            {
                made = makeHost();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
        }) { IsBackground = true, Name = "Host start" };
        maker.Start();
        OpenWindow(options, designWidth, designHeight, options.Title ?? title, probe);
        maker.Join();
        if (failure != null || made == null)
        {
            AudioDevice.Close();
            Raylib.CloseWindow();
            failure?.Throw();
            throw new InvalidOperationException("No host was made.");
        }
        var host = made;
        host.MakeCurrent();
        probe?.Mark("host ready");
        return RunInWindow(host, options, afterWindowOpen == null ? null : () => afterWindowOpen(host), probe);
    }

    /// <summary>The window and the sound device. The sound device opens on another thread while the window opens:
    /// the two share nothing, and each is a wait on the system.</summary>
    private static void OpenWindow(DesktopOptions options, float designWidth, float designHeight, string title, IFrameProbe? probe)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var width = options.WindowWidth > 0 ? options.WindowWidth : (int)(designWidth / 2);
        var height = options.WindowHeight > 0 ? options.WindowHeight : (int)(designHeight / 2);
        var sound = AudioDevice.BeginOpen();
        probe?.Mark("window asked for");
        Raylib.InitWindow(width, height, title);
        probe?.Mark("window made");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps the frame rate itself: frames that are not drawn never reach the window library's wait.
        Raylib.SetTargetFPS(0);
        AudioDevice.EndOpen(sound);
        probe?.Mark("audio open");
    }

    private static int RunInWindow(GameHost host, DesktopOptions options, Action? afterWindowOpen, IFrameProbe? probe)
    {
        var fontPath = options.DefaultFontPath ?? host.Assets.LoadFont("fonts/DejaVuSans")?.FilePath;
        // Disposed in the finally below, while the window's GL context still lives (not by a using, after it closed).
        var backend = new RaylibRenderBackend(host.DesignWidth, host.DesignHeight, fontPath, deferAtlas: true) { Multisampled = options.Multisampling };
        Backend = backend;
        probe?.Mark("drawing backend made");
        backend.BeginFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The reads of the best-turn recorder are made ready a few frames on, not here: see WarmUp.
        var recorder = Capture.FrameRecorder.For(host);
        backend.ReadbackSize = (recorder.Width, recorder.Height);
        DeviceInfo.For(host).GraphicsDevice = "Raylib";
        DeviceInfo.For(host).GraphicsApi = Rlgl.GetVersion().ToString();
        var shaders = SpriteShaderLayer.TryCreate(host);
        shaders?.Attach(backend);
        probe?.Mark("shaders made");
        var audio = new RaylibAudioBackend();
        AudioSystem.For(host).Backend = audio;
        Shell.For(host).Backend = new DesktopShellBackend();
        _recorded = X11RecordedPointer.TryOpen();
        _rawButtons = _recorded == null ? X11RawButtons.TryOpen() : null;
        if (_recorded == null && _rawButtons == null) EngineLog.Log("No raw button events; a click shorter than a frame may be missed.");
        afterWindowOpen?.Invoke();
        var frame = 0;
        var warmedUp = false;
        var focused = true;
        var targetFps = options.Uncapped ? 0 : options.TargetFps;
        var lastFrameStart = Stopwatch.GetTimestamp();
        // The system asking the program to end (a logout, `kill`, Ctrl+C) closes it as its close button does, so the
        // way out below still saves; without this the process ends at once and the progress since the last save is lost.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            host.App.Quit();
        }
        try
        {
            while (!Raylib.WindowShouldClose() && !host.App.QuitRequested)
            {
                frame++;
                var frameStart = Stopwatch.GetTimestamp();
                if (probe != null && probe.PlainFrame(frame))
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    Raylib.EndDrawing();
                    probe.AfterPresent(new FrameTiming(frame, 0, 0, 0, Ms(frameStart, Stopwatch.GetTimestamp())) { Plain = true });
                    // The game's clock does not see the plain frame.
                    lastFrameStart = Stopwatch.GetTimestamp();
                    continue;
                }
                var nowFocused = Raylib.IsWindowFocused() || options.Frames > 0;
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    host.SetFocus(focused);
                }
                if (!options.Uncapped && host.Pacing.TargetFrameRate > 0) targetFps = host.Pacing.TargetFrameRate;
                var ww = Raylib.GetScreenWidth();
                var wh = Raylib.GetScreenHeight();
                backend.BeginFrame(ww, wh);
                ReadInput(host.Input, backend);
                var probeStart = Stopwatch.GetTimestamp();
                probe?.BeforeStep(frame, host);
                var probeTime = Stopwatch.GetTimestamp() - probeStart;
                // Measured here rather than by the window library: frames that are not drawn do not pass through it.
                var dt = (float)Stopwatch.GetElapsedTime(lastFrameStart, frameStart).TotalSeconds;
                lastFrameStart = frameStart;
                if (dt <= 0 || options.Frames > 0) dt = 1f / options.TargetFps;
                dt = MathF.Min(dt, 0.1f);
                var last = options.Frames > 0 && frame >= options.Frames;
                host.Pacing.DrawEveryFrame = (last && options.ScreenshotPath != null) || _screenshotRequest != null;
                if (!host.WillRenderNextFrame)
                {
                    // An undrawn frame: the game updates, the window keeps the last picture, input is still read.
                    var skipStart = Stopwatch.GetTimestamp();
                    host.Step(dt, dt, backend);
                    var stepped = Stopwatch.GetTimestamp();
                    Raylib.PollInputEvents();
                    WaitForFrameEnd(frameStart, targetFps);
                    probe?.AfterPresent(new FrameTiming(frame, Ms(skipStart, stepped), 0, 0, Ms(frameStart + probeTime, Stopwatch.GetTimestamp())));
                    if (last) break;
                    continue;
                }
                Raylib.BeginDrawing();
                var stepStart = Stopwatch.GetTimestamp();
                // The scene's drawing clears the window itself (once: its background colour over the design area).
                host.Step(dt, dt, backend);
                if (backend.DrawStartedAt == 0) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                backend.DrawLetterbox(ww, wh);
                var drawn = Stopwatch.GetTimestamp();
                if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
                if (_screenshotRequest != null) SaveScreenshot(_screenshotRequest);
                _screenshotRequest = null;
                backend.BeforePresent();
                Raylib.EndDrawing();
                // What the first frames can do without (the reads of the frame recorder, the atlas page) is made now,
                // a piece a frame, in the time the frame cap would wait anyway.
                if (frame >= WarmUpFromFrame && !warmedUp) warmedUp = !backend.WarmUp();
                WaitForFrameEnd(frameStart, targetFps);
                if (probe != null)
                {
                    var presented = Stopwatch.GetTimestamp();
                    var drawStart = backend.DrawStartedAt == 0 ? drawn : backend.DrawStartedAt;
                    probe.AfterPresent(new FrameTiming(frame, Ms(stepStart, drawStart), Ms(drawStart, drawn),
                        Ms(drawn, presented), Ms(frameStart + probeTime, presented)));
                }
                if (last) break;
            }
        }
        finally
        {
            // Closing is a focus loss first: that is when the game saves.
            host.SetFocus(false);
            host.Shutdown();
            AudioSystem.For(host).Backend = new SilentAudioBackend();
            Shell.For(host).Backend = new RecordingShellBackend();
            audio.Dispose();
            shaders?.Dispose();
            _rawButtons?.Dispose();
            _rawButtons = null;
            _recorded?.Dispose();
            _recorded = null;
            backend.Dispose();
            Backend = null;
            AudioDevice.Close();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The first frame that warms up the backend: the frames before it put the first scene on screen as
    /// soon as they can.</summary>
    public const int WarmUpFromFrame = 10;

    private static void WaitForFrameEnd(long frameStart, int targetFps)
    {
        if (targetFps <= 0) return;
        var left = 1.0 / targetFps - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>Saves the frame being drawn as a PNG once it is complete (before it is presented).</summary>
    public static void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>The running window's backend, for the layers (shaders, audio) that need it.</summary>
    public static RaylibRenderBackend? Backend { get; private set; }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        EngineLog.Log($"Screenshot saved to {path}");
    }

    private static X11RecordedPointer? _recorded;
    private static readonly PointerEdge[] Edges = new PointerEdge[X11RecordedPointer.MaxEdges];
    private static X11RawButtons? _rawButtons;
    private static bool _rawHeld;
    private static readonly int[] QueuedKeys = new int[512];

    private static void ReadInput(InputState input, RaylibRenderBackend backend)
    {
        input.ClearEdges();
        var pos = backend.WindowToDesign(Raylib.GetMousePosition());
        var wheel = Raylib.GetMouseWheelMove();
        if (_recorded != null)
        {
            ReadRecordedPointer(input, backend, pos, wheel);
        }
        else if (_rawButtons != null)
        {
            // Every edge the server saw, however short the press; a press counts only on our focused window.
            _rawButtons.Poll();
            var downs = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen() ? _rawButtons.Downs : 0;
            var ups = _rawHeld || downs > 0 ? _rawButtons.Ups : 0;
            // An edge counts where the pointer is now: the window library may not have seen the motion before it yet.
            if ((downs > 0 || ups > 0) && _rawButtons.TryPointer(out var rootX, out var rootY))
            {
                var window = Raylib.GetWindowPosition();
                pos = backend.WindowToDesign(new System.Numerics.Vector2(rootX - window.X, rootY - window.Y));
            }
            if (downs > 0 && downs > ups) _rawHeld = true;
            else if (ups > 0 && ups >= downs) _rawHeld = false;
            input.SetPointerEvents(pos, _rawHeld, downs, ups, wheel);
        }
        else
        {
            input.SetPointer(pos,
                Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonReleased(MouseButton.Left),
                wheel);
        }
        ReadKeys(input);
    }

    /// <summary>
    /// The pointer from the server's own events: every edge, where it happened, so a click judged on the next frame
    /// is judged where it was pressed and released, not where the pointer moved on to. A press counts only on our
    /// focused window; a release only ends a press that counted.
    /// </summary>
    private static void ReadRecordedPointer(InputState input, RaylibRenderBackend backend, System.Numerics.Vector2 pos, float wheel)
    {
        var recorded = _recorded!;
        recorded.Poll();
        var window = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The events are newer than what the window library has heard of the pointer.
        if (recorded.Moved) pos = backend.WindowToDesign(new System.Numerics.Vector2(recorded.LastRootX - window.X, recorded.LastRootY - window.Y));
        var focused = Raylib.IsWindowFocused();
        var held = _rawHeld;
        var count = 0;
        foreach (var e in recorded.Edges)
        {
            var x = e.RootX - window.X;
            var y = e.RootY - window.Y;
            if (e.Down)
            {
                if (!focused || x < 0 || y < 0 || x >= width || y >= height) continue;
                held = true;
            }
            else
            {
                if (!held) continue;
                held = false;
            }
            Edges[count++] = new PointerEdge(e.Down, backend.WindowToDesign(new System.Numerics.Vector2(x, y)));
        }
        _rawHeld = held;
        input.SetPointerEvents(pos, held, Edges.AsSpan(0, count), wheel);
    }

    private static readonly List<int> TypedChars = new(16);
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(m => m.ray, m => m.key);

    // The key-press queue keeps every press since the last frame, in order: those already let go, and those that
    // came faster than the frames. The character queue keeps what they typed. Each press of a key that types takes
    // its character from that queue, so the characters and the other keys (BackSpace, Tab...) reach a text box in
    // the order they were struck.
    private static void ReadKeys(InputState input)
    {
        Array.Clear(QueuedKeys);
        TypedChars.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) TypedChars.Add(c);
        var nextChar = 0;
        void TypeNext() => input.AddTypedText(char.ConvertFromUtf32(TypedChars[nextChar++]));
        var shiftNow = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Shift is taken as held for a stroke when it was held from the last frame through this one, or pressed
        // since the last key that typed (a quick Shift+Tab is let go before the frame; "Ab" then Tab is no Shift+Tab).
        var heldThrough = input.ShiftHeld && shiftNow;
        var shift = heldThrough;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k <= 0 || k >= QueuedKeys.Length) continue;
            QueuedKeys[k]++;
            var ray = (KeyboardKey)k;
            if (ray is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            else if (Types(ray))
            {
                if (nextChar < TypedChars.Count) TypeNext();
                shift = heldThrough;
            }
            else if (KeyOf.TryGetValue(ray, out var key)) input.AddKeyStroke(key, shift);
        }
        // A held key's repeats: the characters are in the character queue, the other keys' strokes come here.
        foreach (var (key, ray) in KeyMap)
            if (!Types(ray) && Raylib.IsKeyPressedRepeat(ray)) input.AddKeyStroke(key, shiftNow);
        while (nextChar < TypedChars.Count) TypeNext();
        foreach (var (key, ray) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(ray), QueuedKeys[(int)ray]);
    }

    // Keys that type a character: space, the signs, digits and letters, and the keypad's digits and signs.
    private static bool Types(KeyboardKey key) =>
        key is >= KeyboardKey.Space and <= KeyboardKey.Grave
            or >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd
            or KeyboardKey.KpEqual;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return list.ToArray();
    }
}

/// <summary>Opens the sound device if there is one; without it every sound call is skipped.</summary>
public static class AudioDevice
{
    public static bool IsReady { get; private set; }

    public static void Open() => EndOpen(BeginOpen());

    /// <summary>Starts opening the sound device on a thread of its own; <see cref="EndOpen"/> waits for it. What it
    /// has to say is logged by EndOpen, on the caller's thread, where the host's log hears it.</summary>
    public static Task<Exception?> BeginOpen()
    {
        var opened = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                Raylib.InitAudioDevice();
                opened.SetResult(null);
            }
            catch (Exception ex)
            {
                opened.SetResult(ex);
            }
        }) { IsBackground = true, Name = "Sound device" }.Start();
        return opened.Task;
    }

    public static void EndOpen(Task<Exception?> opening)
    {
        var failure = opening.GetAwaiter().GetResult();
        IsReady = failure == null && Raylib.IsAudioDeviceReady();
        if (failure != null) EngineLog.Warning($"No sound device: {failure.Message}");
        if (!IsReady) EngineLog.Log("No sound device; the game runs silent.");
    }

    public static void Close()
    {
        if (!IsReady) return;
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}

/// <summary>The window's clipboard and the desktop's opener.</summary>
public sealed class DesktopShellBackend : IShellBackend
{
    public void CopyText(string text) => Raylib.SetClipboardText(text);

    public Task<bool> OpenFolder(string folder) => DesktopOpener.Open(folder);
}
