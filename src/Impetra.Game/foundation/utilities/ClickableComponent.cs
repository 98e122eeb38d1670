namespace Impetra.Game.Foundation;

// A plain relay of the engine's pointer hooks, with no look of its own: the hand's cards (combat) take their
// touches through it as every view does, so it sits below both.
/// <summary>
/// Relays the pointer on its element: pressed, released, clicked. On a world object (with a shape the pointer can
/// touch) a press and release both on the shape is a click too.
/// </summary>
public sealed class ClickableComponent : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IWorldPointerClickHandler
{
    public event EventHandler? OnPointerClicked;

    /// <summary>True when the pointer goes down on the element, false when it comes up.</summary>
    public event EventHandler<bool>? OnHeld;

    public void OnPointerClick(PointerEventData e) => OnPointerClicked?.Invoke(this, EventArgs.Empty);
    public void OnWorldPointerClick(WorldPointerEvent e) => OnPointerClicked?.Invoke(this, EventArgs.Empty);
    public void OnPointerDown(PointerEventData e) => OnHeld?.Invoke(this, true);
    public void OnPointerUp(PointerEventData e) => OnHeld?.Invoke(this, false);
}
