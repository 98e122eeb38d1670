using System.Numerics;
using Impetra.Game.Foundation;

namespace Impetra.Game.Progression;

/// <summary>A currency fly-to animation of an amount from a position (gems, gold, experience, scrolls).</summary>
public sealed partial class GemAnimationArgs : IGameEvent
{
    public int numGems;
    public Vector3 spawnLocation;

    public GemAnimationArgs(int numGems, Vector3 spawnLocation)
    {
        this.numGems = numGems;
        this.spawnLocation = spawnLocation;
    }
}

/// <summary>Shows (or hides) the relics just unlocked in the account.</summary>
public sealed partial class UnlockedRelicDisplayArgs : IGameEvent
{
    public bool display;
    public List<int> unlockedRelics;

    public UnlockedRelicDisplayArgs(bool display, List<int> unlockedRelics)
    {
        this.display = display;
        this.unlockedRelics = unlockedRelics;
    }
}
