namespace Impetra.Game.Progression;

/// <summary>A currency fly-to animation of an amount from a position (gems, gold, experience, scrolls).</summary>
public sealed partial class GemAnimationArgs(int numGems, Vector3 spawnLocation) : IGameEvent
{
    public int numGems = numGems;
    public Vector3 spawnLocation = spawnLocation;
}

/// <summary>Shows (or hides) the relics just unlocked in the account.</summary>
public sealed partial class UnlockedRelicDisplayArgs(bool display, List<int> unlockedRelics) : IGameEvent
{
    public bool display = display;
    public List<int> unlockedRelics = unlockedRelics;
}
