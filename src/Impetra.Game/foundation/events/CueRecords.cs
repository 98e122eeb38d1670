namespace Impetra.Game.Foundation;

// What the rules of play say happened, for whatever shows it: a floating text, a camera shake. Every layer may
// publish these; presentation answers them.

/// <summary>A floating text at a world position; texts asked for at one position show one after another.</summary>
public sealed class DisplayPopupTextEventArgs(string textToDisplay, Vector3 worldPosition, bool hoverText) : IGameEvent
{
    public string textToDisplay = textToDisplay;
    public Vector3 worldPosition = worldPosition;
    public bool hoverText = hoverText;
}

/// <summary>A floating text over the combatant with that id, shown at its popup anchor.</summary>
public sealed class DisplayPopupTextForCharacterEventArgs(int characterID, string textToDisplay, bool hover) : IGameEvent
{
    public int characterID = characterID;
    public string textToDisplay = textToDisplay;
    public bool hover = hover;
}

/// <summary>A camera shake: strength, seconds of one swing, seconds until it has died away.</summary>
public sealed class ScreenshakeArgs(float jumpIter, float shakePeriodTime, float dropOffTime) : IGameEvent
{
    public float jumpIter = jumpIter;
    public float shakePeriodTime = shakePeriodTime;
    public float dropOffTime = dropOffTime;
}
