namespace Impetra.Game.Flow;

/// <summary>The region and level the level transition shows; an empty name with 0, 0 shows no level.</summary>
public sealed partial class LevelTransitionArgs(string regionName, int regionNumber, int levelNumber) : IGameEvent
{
    public string regionName = regionName;
    public int regionNumber = regionNumber;
    public int levelNumber = levelNumber;
}
