using System.Numerics;

namespace Impetra.Game.Presentation;

/// <summary>A floating text at a world position; texts asked for at one position show one after another.</summary>
public sealed partial class DisplayPopupTextEventArgs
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
public sealed partial class DisplayPopupTextForCharacterEventArgs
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
