using System.Numerics;

namespace Impetra.Engine.UI;

/// <summary>What a pointer event carries. Positions are design pixels with the top-left origin, as input gives them.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event, design pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The position in canvas world space (y up from the bottom of the screen).</summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Real time when the pointer went down (not scaled by the game's time scale).</summary>
    public double PressRealTime { get; internal set; }

    /// <summary>Real seconds since the pointer went down.</summary>
    public double HeldSeconds { get; internal set; }

    /// <summary>The graphic the pointer went down on, and the object that took the press.</summary>
    public GameObject? PressRaycast { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement this frame (scroll events).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>A handler may mark the event used; the dispatcher itself does not look.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Down and up over the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Finds pointer targets outside the interface (objects of the battlefield), asked only when no interface element is hit.</summary>
public interface IWorldPointerRaycaster
{
    GameObject? Raycast(Vector2 screenPoint);
}

/// <summary>
/// Delivers the pointer to interface elements, once per frame before Update. The topmost graphic under the pointer
/// that takes raycasts is hit (later canvases and later siblings lie on top); it blocks everything behind it even
/// when nobody up its chain handles the event. Each event goes to the first object from the hit graphic upwards
/// that handles it. A click needs the release over the same handler that took the press; a drag that starts on
/// another handler (a scroll view around a button) cancels the press.
/// </summary>
public sealed class PointerDispatcher : IFrameSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<IWorldPointerRaycaster> _world = new();
    private readonly PointerEventData _data = new();
    private GameObject? _clickTarget;
    private bool _pressed;
    private bool _eligibleForClick;

    private PointerDispatcher(GameHost host) => _host = host;

    public static PointerDispatcher Of(GameHost host) => host.Service(h => new PointerDispatcher(h));

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>Design pixels the pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event data of the current or last press, for inspection.</summary>
    public PointerEventData Current => _data;

    public void AddWorldRaycaster(IWorldPointerRaycaster r)
    {
        if (!_world.Contains(r)) _world.Add(r);
    }

    public void RemoveWorldRaycaster(IWorldPointerRaycaster r) => _world.Remove(r);

    /// <summary>
    /// The object that takes the pointer where neither an interface element nor a world target is hit (the open
    /// ground of a battlefield); none by default.
    /// </summary>
    public GameObject? Ground { get; set; }

    /// <summary>The object the pointer would hit at this point: an interface graphic, else a world target, else null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var ui = UISystem.Of(_host);
        ui.TopmostFirst(_canvases);
        foreach (var c in _canvases)
        {
            c.UpdateLayout();
            var g = CanvasDrawer.Raycast(c, screenPoint);
            if (g != null) return g.GameObject;
        }
        foreach (var w in _world)
        {
            var hit = w.Raycast(screenPoint);
            if (hit != null) return hit;
        }
        return Ground is { IsDestroying: false, ActiveInHierarchy: true } ground ? ground : null;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with a component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    public void Tick(GameHost host)
    {
        var input = host.Input;
        var pos = input.PointerPosition;
        var now = host.Clock.RealtimeSinceStartup;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        _data.WorldPosition = UIMath.ScreenToWorld(pos, host.DesignHeight);
        _data.ScrollDelta = input.ScrollDelta;
        if (_pressed) _data.HeldSeconds = now - _data.PressRealTime;

        if (input.ScrollDelta != 0)
        {
            var target = FindHandler<IScrollHandler>(Raycast(pos));
            Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        }

        // A press and a release are judged where they happened, which is not where the pointer is now when it moved
        // on within the same frame.
        if (input.PointerPressed && !_pressed) Press(input.PointerPressPosition, now);

        var upAt = input.PointerReleased ? input.PointerReleasePosition : pos;
        if (_pressed && (input.PointerHeld || input.PointerReleased)) ProcessDrag(upAt);

        if (_pressed && (input.PointerReleased || !input.PointerHeld)) Release(upAt);
    }

    private void Press(Vector2 pos, double now)
    {
        _pressed = true;
        _data.Used = false;
        _data.PressPosition = pos;
        _data.PressRealTime = now;
        _data.HeldSeconds = 0;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        var hit = Raycast(pos);
        _data.PressRaycast = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _data.PointerPress = down ?? _clickTarget;
        _data.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        _eligibleForClick = true;
        Send<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void ProcessDrag(Vector2 pos)
    {
        var drag = _data.PointerDrag;
        if (drag == null || drag.IsDestroying) return;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(pos, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            Send<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            if (_data.PointerPress != null && _data.PointerPress != drag)
            {
                // The drag belongs to something else (a scroll view around a button): the press is cancelled.
                Send<IPointerUpHandler>(_data.PointerPress, static (h, e) => h.OnPointerUp(e));
                _data.PointerPress = null;
                _eligibleForClick = false;
            }
        }
        if (_data.Delta != Vector2.Zero || _data.Dragging) Send<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 pos)
    {
        _pressed = false;
        _data.Position = pos;
        var press = _data.PointerPress;
        Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var releasedOver = FindHandler<IPointerClickHandler>(Raycast(pos));
        if (_eligibleForClick && _clickTarget != null && releasedOver == _clickTarget)
            Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
        if (_data.Dragging && _data.PointerDrag != null)
            Send<IEndDragHandler>(_data.PointerDrag, static (h, e) => h.OnEndDrag(e));
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _clickTarget = null;
    }

    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroying) return;
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}

/// <summary>Raises C# events for the pointer on its element, for code that listens rather than derives.</summary>
public sealed class PointerEvents : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? PointerClick;
    public event Action<PointerEventData>? BeginDrag;
    public event Action<PointerEventData>? Drag;
    public event Action<PointerEventData>? EndDrag;

    public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => PointerClick?.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => BeginDrag?.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => EndDrag?.Invoke(e);
}

/// <summary>
/// Tells a tap from a hold, in real time (a paused game still reads holds): a press released before
/// <see cref="Duration"/> over the element raises <see cref="Tapped"/>; a press held that long raises
/// <see cref="HoldChanged"/>(true) then, on release wherever it is, <see cref="HoldChanged"/>(false), and no tap.
/// A non-interactable button or toggle on the same object makes it ignore presses.
/// </summary>
public sealed class LongPress : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _down;
    private bool _holding;
    private double _pressedAt;

    public float Duration { get; set; } = 1f;
    public bool IsHolding => _holding;

    public event Action? Tapped;
    public event Action<bool>? HoldChanged;

    public void OnPointerDown(PointerEventData e)
    {
        if (GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        if (_holding) EndHold();
        _pendingTap = false;
        _down = true;
        _pressedAt = Host.Clock.RealtimeSinceStartup;
    }

    protected internal override void Update()
    {
        if (!_down || _holding) return;
        if (Host.Clock.RealtimeSinceStartup - _pressedAt + 1e-6 < Duration) return;
        _holding = true;
        HoldChanged?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_down) return;
        _down = false;
        if (_holding) EndHold();
        else _pendingTap = true;
    }

    private bool _pendingTap;

    public void OnPointerClick(PointerEventData e)
    {
        if (!_pendingTap) return;
        _pendingTap = false;
        Tapped?.Invoke();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _down = false;
        _pendingTap = false;
        if (_holding) EndHold();
    }

    private void EndHold()
    {
        _holding = false;
        HoldChanged?.Invoke(false);
    }
}
