using Impetra.Game.Foundation;

namespace Impetra.Game.Flow;

/// <summary>The region and level the level transition shows; an empty name with 0, 0 shows no level.</summary>
public sealed partial class LevelTransitionArgs : IGameEvent
{
    public string regionName;
    public int regionNumber;
    public int levelNumber;

    public LevelTransitionArgs(string regionName, int regionNumber, int levelNumber)
    {
        this.regionName = regionName;
        this.regionNumber = regionNumber;
        this.levelNumber = levelNumber;
    }
}
