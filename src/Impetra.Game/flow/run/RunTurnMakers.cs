using Impetra.Engine;

namespace Impetra.Game.Flow;

/// <summary>
/// Makers of the turns that the run set-up and the level end queue but that other parts of the game own: gear
/// statistics and attributes, challenges, the battle's planning turn, the level-end turns, the rooms, the tutorial,
/// gear collection. One service per host, given by the composition root (<see cref="GameWiring"/>); a maker left
/// empty there (a part the game does not have yet) leaves its turn out of the queue, with a debug line, so a level
/// still sets up without it.
/// </summary>
public sealed record RunTurnMakers
{
    /// <summary>The makers of the current host; throws, naming the service, when the host was given none.</summary>
    public static RunTurnMakers Current => GameHost.Current.Services.Get<RunTurnMakers>();

    public Func<ITurnEvent>? CalculateGearStats { get; init; }
    public Func<ITurnEvent>? SetupOneTimeAttributes { get; init; }
    public Func<ITurnEvent>? SetupChallengeRewardLoadout { get; init; }
    public Func<ITurnEvent>? SetupPerLevelAttributes { get; init; }

    /// <summary>The challenge set-up of a battle level, made with that level's record.</summary>
    public Func<LevelModel, ITurnEvent>? ChallengeSetup { get; init; }

    /// <summary>The battle's planning turn, made with its start delay.</summary>
    public Func<float, ITurnEvent>? Planning { get; init; }

    /// <summary>
    /// The level-end turn of a battle for an outcome (won) with its start delay; while it is empty the outcome is
    /// still published but no level-end turn is queued.
    /// </summary>
    public Func<bool, float, ITurnEvent>? LevelEnd { get; init; }

    /// <summary>The level-end turn a room queues when the player leaves it.</summary>
    public Func<bool, float, ITurnEvent> RoomLevelEnd { get; init; } = RoomRules.DefaultLevelEndTurn;

    /// <summary>The main turn of a room level (shop, secret shop, cursed relic, quest, crossroads), by level kind.</summary>
    public Func<LevelModel.LevelType, ITurnEvent?>? Room { get; init; }

    /// <summary>The tutorial's own set-up turn.</summary>
    public Func<ITurnEvent>? TutorialSetup { get; init; }

    /// <summary>Moves the run's dropped gear and scrolls into the gear inventory at the end of a run.</summary>
    public Func<ITurnEvent>? CollectGear { get; init; }
}
