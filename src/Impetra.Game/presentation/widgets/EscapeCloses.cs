
namespace Impetra.Game.Presentation;

/// <summary>
/// Marks a panel's close control (its X, "Close", "Back" or "Continue"): on the desktop, Escape presses it when
/// it is the topmost one a tap could reach.
/// </summary>
public sealed class EscapeCloses : Component
{
    /// <summary>Marks <paramref name="button"/> as its panel's close control and gives it back.</summary>
    public static Button Mark(Button button)
    {
        button.GameObject.AddComponent<EscapeCloses>();
        return button;
    }
}

/// <summary>
/// A menu scene's Escape key: it closes the topmost open panel as a tap on its close control would. Only a
/// control a tap could reach counts, so a dialog or a chest screen over a panel keeps Escape from closing what
/// lies under it; with no panel open Escape does nothing, and the Escape that ends the desktop's pause only ends it.
/// </summary>
public sealed class EscapeToClose : Component
{
    private readonly List<EscapeCloses> _marks = [];

    protected override void Update()
    {
        if (!Host.Input.GetKeyDown(Key.Escape)) return;
        // An Escape that brought the game back from its pause was spent on that.
        if (ProcessWide.Get<FocusPauseOverlay>(Host) is { ResumedThisFrame: true }) return;
        _marks.Clear();
        GameObject.GetComponentsInChildren(_marks);
        var pointer = PointerDispatcher.Of(Host);
        var ui = UISystem.Of(Host);
        // Drawn last is topmost: the walk follows the hierarchy's drawing order, so the last reachable control wins.
        Button? top = null;
        foreach (var mark in _marks)
        {
            var button = mark.GetComponent<Button>();
            if (button == null || !button.IsInteractable() || mark.Transform is not RectTransform rect) continue;
            LayoutEngine.EnsureUpToDate(rect);
            // A hidden sliding panel waits off the screen, still active; a tap cannot reach its close control there.
            var centre = rect.ScreenCenter;
            if (centre.X < 0 || centre.Y < 0 || centre.X > ui.ScreenWidth || centre.Y > ui.ScreenHeight) continue;
            var hit = pointer.Raycast(centre);
            if (hit != null && hit.Transform.IsChildOf(rect)) top = button;
        }
        top?.OnClick.Invoke();
    }
}
