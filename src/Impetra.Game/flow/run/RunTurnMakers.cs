namespace Impetra.Game.Flow;

/// <summary>
/// Makers of the turns that the run set-up and the level end queue but that other parts of the game own: gear
/// statistics and attributes, challenges, the battle's planning turn, the rooms, the tutorial, gear collection.
/// Each part installs its maker when the game registers; a turn whose maker is not installed is left out of the
/// queue, with a debug line, so a level still sets up without it.
/// </summary>
public static class RunTurnMakers
{
    public static Func<ITurnEvent>? CalculateGearStats { get; set; }
    public static Func<ITurnEvent>? SetupOneTimeAttributes { get; set; }
    public static Func<ITurnEvent>? SetupChallengeRewardLoadout { get; set; }
    public static Func<ITurnEvent>? SetupPerLevelAttributes { get; set; }

    /// <summary>The challenge set-up of a battle level, made with that level's record.</summary>
    public static Func<LevelModel, ITurnEvent>? ChallengeSetup { get; set; }

    /// <summary>The battle's planning turn, made with its start delay.</summary>
    public static Func<float, ITurnEvent>? Planning { get; set; }

    /// <summary>The main turn of a room level (shop, secret shop, cursed relic, quest, crossroads), by level kind.</summary>
    public static Func<LevelModel.LevelType, ITurnEvent?>? Room { get; set; }

    /// <summary>The tutorial's own set-up turn.</summary>
    public static Func<ITurnEvent>? TutorialSetup { get; set; }

    /// <summary>Moves the run's dropped gear and scrolls into the gear inventory at the end of a run.</summary>
    public static Func<ITurnEvent>? CollectGear { get; set; }

    /// <summary>Puts every maker back to not installed.</summary>
    public static void Clear()
    {
        CalculateGearStats = SetupOneTimeAttributes = SetupChallengeRewardLoadout = SetupPerLevelAttributes = null;
        ChallengeSetup = null;
        Planning = null;
        Room = null;
        TutorialSetup = CollectGear = null;
    }
}
