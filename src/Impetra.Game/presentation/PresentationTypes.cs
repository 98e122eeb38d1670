using System.Numerics;
using Impetra.Game.Foundation;

namespace Impetra.Game.Presentation;

// Presentation types that the event records already name; declared partial so the presentation code adds its
// members in its own files.

public partial class EffectController
{
    public enum Effects
    {
        Rally = 0,
    }
}

public partial class UIBlock;

/// <summary>A floating text at a world position; texts asked for at one position show one after another.</summary>
public sealed partial class DisplayPopupTextEventArgs : IGameEvent
{
    public string textToDisplay;
    public Vector3 worldPosition;
    public bool hoverText;

    public DisplayPopupTextEventArgs(string textToDisplay, Vector3 worldPosition, bool hoverText)
    {
        this.textToDisplay = textToDisplay;
        this.worldPosition = worldPosition;
        this.hoverText = hoverText;
    }
}

/// <summary>A floating text over the combatant with that id, shown at its popup anchor.</summary>
public sealed partial class DisplayPopupTextForCharacterEventArgs : IGameEvent
{
    public int characterID;
    public string textToDisplay;
    public bool hover;

    public DisplayPopupTextForCharacterEventArgs(int characterID, string textToDisplay, bool hover)
    {
        this.characterID = characterID;
        this.textToDisplay = textToDisplay;
        this.hover = hover;
    }
}

public sealed partial class DisplayTextBoxEventArgs : IGameEvent;

public sealed partial class FlashSpriteArgs : IGameEvent;

/// <summary>A camera shake: strength, seconds of one swing, seconds until it has died away.</summary>
public sealed partial class ScreenshakeArgs : IGameEvent
{
    public float jumpIter;
    public float shakePeriodTime;
    public float dropOffTime;

    public ScreenshakeArgs(float jumpIter, float shakePeriodTime, float dropOffTime)
    {
        this.jumpIter = jumpIter;
        this.shakePeriodTime = shakePeriodTime;
        this.dropOffTime = dropOffTime;
    }
}

public sealed partial class WaitForScreenClickArgs : IGameEvent;

public sealed partial class TextPromptDisplayArgs : IGameEvent;
