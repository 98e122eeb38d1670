using System.Numerics;
using Impetra.Game.Foundation;

namespace Impetra.Game.Presentation;

/// <summary>Shows or hides the prompt in the middle of the screen.</summary>
public sealed partial class TextPromptDisplayArgs : IGameEvent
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
