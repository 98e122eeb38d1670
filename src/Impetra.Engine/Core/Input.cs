using System.Numerics;

namespace Impetra.Engine;

/// <summary>Keys the game may ask about; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>One press (<see cref="Down"/>) or release of the pointer, where it happened (design pixels).</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>
/// The pointer (the mouse stands in for the finger) and the keyboard as seen this frame.
/// Positions are in design pixels, origin at the top-left of the letterboxed game area.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];

    private bool _pointerPressPending;
    private Vector2 _pendingPressPosition;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where this frame's press happened: the pointer may have moved on before the frame read it.</summary>
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>Where this frame's release happened; a click is judged there, not where the pointer went after.</summary>
    public Vector2 PointerReleasePosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The pointer came up this frame.</summary>
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    private readonly List<TypedStroke> _typing = new();

    /// <summary>
    /// What the keyboard did to text since the last frame, in the order it came: the characters typed and every
    /// stroke of the other keys (each press, however fast, and each of the keyboard's repeats of a held key).
    /// </summary>
    public IReadOnlyList<TypedStroke> Typing => _typing;

    /// <summary>The backend (or a test script) adds what was typed before each frame, in order with the strokes.</summary>
    public void AddTypedText(string text)
    {
        if (text.Length > 0) _typing.Add(new TypedStroke(text, Key.None, false));
    }

    /// <summary>One stroke of a key that types no character (BackSpace, Enter, Tab...); <paramref name="shift"/>: Shift was held for it.</summary>
    public void AddKeyStroke(Key key, bool shift) => _typing.Add(new TypedStroke("", key, shift));

    /// <summary>Whether a Shift key is held.</summary>
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>The backend (or a test script) sets the pointer before each frame.</summary>
    public void SetPointer(Vector2 position, bool held, bool pressed, bool released, float scroll = 0) =>
        SetPointer(position, held, pressed, released, scroll, position, position);

    private void SetPointer(Vector2 position, bool held, bool pressed, bool released, float scroll, Vector2 pressAt, Vector2 releaseAt)
    {
        PointerPressPosition = pressAt;
        PointerReleasePosition = releaseAt;
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        PointerHeld = held;
        PointerPressed = pressed;
        PointerReleased = released;
        ScrollDelta = scroll;
    }

    /// <summary>
    /// Sets the pointer from the presses and releases an event source saw since the last frame, so a press shorter
    /// than a frame (a quick click, a touchpad tap) still gives both its edges in this frame.
    /// </summary>
    public void SetPointerEvents(Vector2 position, bool held, int downs, int ups, float scroll = 0) =>
        SetPointerEvents(position, held, downs, ups, scroll, position, position, position);

    /// <summary>
    /// Sets the pointer from the edges an event source saw since the last frame, in order, each where it happened:
    /// a click followed at once by motion is still judged where it was pressed and released.
    /// </summary>
    public void SetPointerEvents(Vector2 position, bool held, ReadOnlySpan<PointerEdge> edges, float scroll = 0)
    {
        int downs = 0, ups = 0;
        Vector2? firstDown = null, upAfterDown = null, firstUp = null, lastDown = null;
        foreach (var e in edges)
        {
            if (e.Down)
            {
                downs++;
                firstDown ??= e.Position;
                lastDown = e.Position;
            }
            else
            {
                ups++;
                firstUp ??= e.Position;
                if (firstDown != null) upAfterDown ??= e.Position;
            }
        }
        // A press already held ends at the first release; a new press ends at the first release after it.
        var releaseAt = PointerHeld || _pointerPressPending ? firstUp : upAfterDown ?? firstUp;
        SetPointerEvents(position, held, downs, ups, scroll, firstDown ?? position, releaseAt ?? position, lastDown ?? position);
    }

    private void SetPointerEvents(Vector2 position, bool held, int downs, int ups, float scroll, Vector2 pressAt, Vector2 releaseAt, Vector2 lastPressAt)
    {
        var wasHeld = PointerHeld;
        if (_pointerPressPending)
        {
            downs++;
            pressAt = _pendingPressPosition;
            _pointerPressPending = false;
        }
        var pressed = !wasHeld && downs > 0;
        var released = ups > 0 && (wasHeld || pressed);
        if (released && held)
        {
            // Up and down again within one frame: this frame ends the old press, the next one starts the new.
            _pointerPressPending = true;
            _pendingPressPosition = lastPressAt;
            held = false;
        }
        SetPointer(position, held, pressed, released, scroll, pressed ? pressAt : position, released ? releaseAt : position);
    }

    /// <summary>Sets one key's state for this frame; pressed and released edges come from the change.</summary>
    public void SetKey(Key key, bool held) => SetKey(key, held, 0);

    /// <summary>
    /// Sets one key's state for this frame from what the event source saw since the last one: <paramref name="presses"/>
    /// queued presses, which count even when the key is up again, or down again after a release between the frames.
    /// Frames see a key as held or not with one press edge; a text box reads <see cref="Typing"/> instead.
    /// </summary>
    public void SetKey(Key key, bool held, int presses)
    {
        var i = (int)key;
        _pressed[i] = presses > 0 || (held && !_held[i]);
        _released[i] = !held && (_held[i] || _pressed[i]);
        _held[i] = held;
    }

    /// <summary>Clears the one-frame edges; keys whose state nobody set stay as they were.</summary>
    public void ClearEdges()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        PointerDelta = Vector2.Zero;
        _typing.Clear();
    }
}

/// <summary>One step of typing: a run of characters (<see cref="Key"/> is None), or one stroke of a key that types none.</summary>
public readonly record struct TypedStroke(string Text, Key Key, bool Shift);

/// <summary>Static view of the current host's input.</summary>
public static class Input
{
    private static InputState State => GameHost.Current.Input;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
