
namespace Impetra.Game.Presentation;

/// <summary>Shows (with its text) or hides a sliding text box, sliding or at once.</summary>
public sealed partial class DisplayTextBoxEventArgs : IGameEvent
{
    public bool display;
    public string text;
    public bool animate;

    public DisplayTextBoxEventArgs(bool display, string text, bool animate)
    {
        this.display = display;
        this.text = text;
        this.animate = animate;
    }
}
