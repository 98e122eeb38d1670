using System.Numerics;

namespace Impetra.Game.Foundation;

// What the rules of play say happened, for whatever shows it: a floating text, a camera shake. Every layer may
// publish these; presentation answers them.

/// <summary>A floating text at a world position; texts asked for at one position show one after another.</summary>
public sealed class DisplayPopupTextEventArgs : IGameEvent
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
public sealed class DisplayPopupTextForCharacterEventArgs : IGameEvent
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

/// <summary>A camera shake: strength, seconds of one swing, seconds until it has died away.</summary>
public sealed class ScreenshakeArgs : IGameEvent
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
