
namespace Impetra.Game.Presentation;

/// <summary>Shows or hides the prompt in the middle of the screen.</summary>
public sealed partial class TextPromptDisplayArgs : IGameEvent
{
    public bool display;
    public string message;
    public bool darkColor;
    /// <summary>
    /// True: on the open ground under the combatants instead of over them, where a speaker's bubble stays readable.
    /// </summary>
    public bool onGround;

    public TextPromptDisplayArgs(bool display, string message, bool darkColor, bool onGround = false)
    {
        this.display = display;
        this.message = message;
        this.darkColor = darkColor;
        this.onGround = onGround;
    }
}

/// <summary>
/// Turns the screen blocker on (<see cref="wait"/> true: the callback runs at the next press on the screen, after
/// the publication) or off (false: waiting callbacks are forgotten).
/// </summary>
public sealed partial class WaitForScreenClickArgs : IGameEvent
{
    public bool wait;
    public Action? screenCallback;

    public WaitForScreenClickArgs(bool wait, Action? screenCallback)
    {
        this.wait = wait;
        this.screenCallback = screenCallback;
    }
}
