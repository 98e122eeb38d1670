namespace Impetra.Game.Passives;

/// <summary>
/// The turn classes that passive effects know by name: for a planning-cycle start ("PlanningTurn" and every class
/// derived from it), for the level-loaded moment ("GameLoadedTurn") and for the turn that an <c>OnTurnTrigger</c>
/// names. Names map to classes through this fixed table only.
/// </summary>
public sealed class TurnClassTable
{
    public const string PlanningTurnName = "PlanningTurn";
    public const string GameLoadedTurnName = "GameLoadedTurn";

    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public TurnClassTable(IEnumerable<(string name, Type turnClass)> entries)
    {
        foreach (var (name, turnClass) in entries)
            if (!_byName.TryAdd(name, turnClass)) throw new ArgumentException($"The turn class name {name} is given twice.");
    }

    /// <summary>The class of that exact name, or null when no turn class has it.</summary>
    public Type? Find(string? name) => name == null ? null : _byName.GetValueOrDefault(name);

    public IReadOnlyCollection<string> Names => _byName.Keys;

    /// <summary>True when the announced class is the planning turn or derives from it (a shop turn starts a cycle too).</summary>
    public bool StartsPlanningCycle(Type? announced) => IsOrDerives(announced, PlanningTurnName);

    /// <summary>True when the announced class is the level-loaded turn or derives from it.</summary>
    public bool IsLevelLoaded(Type? announced) => IsOrDerives(announced, GameLoadedTurnName);

    private bool IsOrDerives(Type? announced, string name) =>
        announced != null && Find(name) is { } turnClass && turnClass.IsAssignableFrom(announced);
}

/// <summary>The game's table of turn classes, and the one the effects use.</summary>
public static class PassiveTurnClasses
{
    // One line per turn class of the run flow: (nameof(PlanningTurn), typeof(PlanningTurn)). A turn class that is not
    // listed cannot be named by a table and starts no planning cycle.
    private static readonly (string, Type)[] GameTurnClasses =
    [
        (nameof(Flow.TurnSetupTurn), typeof(Flow.TurnSetupTurn)),
        (nameof(Flow.GameSetupTurn), typeof(Flow.GameSetupTurn)),
        (nameof(Flow.LevelTransitionTurn), typeof(Flow.LevelTransitionTurn)),
        (nameof(Flow.GameLoadedTurn), typeof(Flow.GameLoadedTurn)),
        (nameof(Flow.SetupEliteEnemiesTurn), typeof(Flow.SetupEliteEnemiesTurn)),
        (nameof(Flow.RegisterEliteTurn), typeof(Flow.RegisterEliteTurn)),
        (nameof(Flow.SetupEnvironmentalEffectsTurn), typeof(Flow.SetupEnvironmentalEffectsTurn)),
        (nameof(Flow.RegisterEnvironmentTurn), typeof(Flow.RegisterEnvironmentTurn)),
        (nameof(Flow.SetupCrossroadsTurn), typeof(Flow.SetupCrossroadsTurn)),
        (nameof(Flow.DisableAOETurn), typeof(Flow.DisableAOETurn)),
        (nameof(Flow.DisableDamageTurn), typeof(Flow.DisableDamageTurn)),
        (nameof(Flow.PlanningTurn), typeof(Flow.PlanningTurn)),
        (nameof(Flow.ShopTurn), typeof(Flow.ShopTurn)),
        (nameof(Flow.SecretShopTurn), typeof(Flow.SecretShopTurn)),
        (nameof(Flow.CursedRelicTurn), typeof(Flow.CursedRelicTurn)),
        (nameof(Flow.QuestNPCTurn), typeof(Flow.QuestNPCTurn)),
        (nameof(Flow.CrossRoadsTurn), typeof(Flow.CrossRoadsTurn)),
        (nameof(Flow.TimeBarAdvanceTurn), typeof(Flow.TimeBarAdvanceTurn)),
        (nameof(Flow.CharacterTurn), typeof(Flow.CharacterTurn)),
        (nameof(Flow.EnterPortalTurn), typeof(Flow.EnterPortalTurn)),
        (nameof(Flow.GameOverTurn), typeof(Flow.GameOverTurn)),
        (nameof(Flow.ShowReviveScreenTurn), typeof(Flow.ShowReviveScreenTurn)),
        (nameof(Flow.ShowGameOverScreenTurn), typeof(Flow.ShowGameOverScreenTurn)),
        (nameof(Flow.CheckForUnlockedNGTurn), typeof(Flow.CheckForUnlockedNGTurn)),
        (nameof(Flow.SceneTransistionTurn), typeof(Flow.SceneTransistionTurn)),
        (nameof(Progression.CheckForCursedRelicsTurn), typeof(Progression.CheckForCursedRelicsTurn)),
    ];

    public static TurnClassTable Game { get; } = new(GameTurnClasses);

    /// <summary>The table the effects read; the game's unless a test host stands in its own turn classes.</summary>
    private static readonly HostLocal<TurnClassTable> _current = new(() => Game);

    public static TurnClassTable Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    /// <summary>Makes <paramref name="table"/> current until the returned scope is disposed.</summary>
    public static IDisposable Use(TurnClassTable table)
    {
        var previous = Current;
        Current = table;
        return new Restore(previous);
    }

    private sealed class Restore(TurnClassTable previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Current = previous;
        }
    }
}
