namespace Impetra.Game.Presentation;

/// <summary>Shows (with its text) or hides a sliding text box, sliding or at once.</summary>
public sealed partial class DisplayTextBoxEventArgs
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

/// <summary>Shows or hides the mid-screen prompt; <see cref="darkColor"/> draws it in the prompt's dark colour.</summary>
public sealed partial class TextPromptDisplayArgs
{
    public bool display;
    public string message;
    public bool darkColor;

    public TextPromptDisplayArgs(bool display, string message, bool darkColor)
    {
        this.display = display;
        this.message = message;
        this.darkColor = darkColor;
    }
}

/// <summary>Arms the screen blocker with a callback for the next tap (<see cref="wait"/> true), or disarms it.</summary>
public sealed partial class WaitForScreenClickArgs
{
    public bool wait;
    public Action? screenCallback;

    public WaitForScreenClickArgs(bool wait, Action? screenCallback)
    {
        this.wait = wait;
        this.screenCallback = screenCallback;
    }
}
