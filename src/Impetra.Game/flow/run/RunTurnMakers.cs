namespace Impetra.Game.Flow;

/// <summary>
/// Makers of the turns that the run set-up and the level end queue but that other parts of the game own: gear
/// statistics and attributes, challenges, the battle's planning turn, the level-end turns, the rooms, the tutorial,
/// gear collection. One service per host, given by the composition root (<see cref="GameWiring"/>). Every maker is
/// required: a root that leaves one out does not compile, and one that gives an empty maker fails at start-up,
/// naming it.
/// </summary>
public sealed record RunTurnMakers
{
    /// <summary>The makers of the current host; throws, naming the service, when the host was given none.</summary>
    public static RunTurnMakers Current => GameHost.Current.Services.Get<RunTurnMakers>();

    public required Func<ITurnEvent> CalculateGearStats { get; init => field = Given(value, nameof(CalculateGearStats)); }
    public required Func<ITurnEvent> SetupOneTimeAttributes { get; init => field = Given(value, nameof(SetupOneTimeAttributes)); }
    public required Func<ITurnEvent> SetupChallengeRewardLoadout { get; init => field = Given(value, nameof(SetupChallengeRewardLoadout)); }
    public required Func<ITurnEvent> SetupPerLevelAttributes { get; init => field = Given(value, nameof(SetupPerLevelAttributes)); }

    /// <summary>The challenge set-up of a battle level, made with that level's record.</summary>
    public required Func<LevelModel, ITurnEvent> ChallengeSetup { get; init => field = Given(value, nameof(ChallengeSetup)); }

    /// <summary>The battle's planning turn, made with its start delay.</summary>
    public required Func<float, ITurnEvent> Planning { get; init => field = Given(value, nameof(Planning)); }

    /// <summary>The level-end turn of a battle for an outcome (won) with its start delay.</summary>
    public required Func<bool, float, ITurnEvent> LevelEnd { get; init => field = Given(value, nameof(LevelEnd)); }

    /// <summary>The level-end turn a room queues when the player leaves it.</summary>
    public Func<bool, float, ITurnEvent> RoomLevelEnd { get; init => field = Given(value, nameof(RoomLevelEnd)); } = RoomRules.DefaultLevelEndTurn;

    /// <summary>The main turn of a room level (shop, secret shop, cursed relic, quest, crossroads), by level kind; null for a level that is no room.</summary>
    public required Func<LevelModel.LevelType, ITurnEvent?> Room { get; init => field = Given(value, nameof(Room)); }

    /// <summary>The tutorial's own set-up turn.</summary>
    public required Func<ITurnEvent> TutorialSetup { get; init => field = Given(value, nameof(TutorialSetup)); }

    /// <summary>Moves the run's dropped gear and scrolls into the gear inventory at the end of a run.</summary>
    public required Func<ITurnEvent> CollectGear { get; init => field = Given(value, nameof(CollectGear)); }

    private static T Given<T>(T? maker, string name) where T : Delegate =>
        maker ?? throw new InvalidOperationException("The " + name + " maker of RunTurnMakers was not given at start-up.");
}
