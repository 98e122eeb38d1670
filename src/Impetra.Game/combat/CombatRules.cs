namespace Impetra.Game.Combat;

/// <summary>
/// What combat asks of the run around it: whether the current game mode lists a game modifier, and which announced
/// turns start a planning cycle. Outside a run no modifier is on.
/// </summary>
public static class CombatRules
{
    /// <summary>Whether the current run's game mode lists the game modifier of that name.</summary>
    public static bool GameModOn(string name) =>
        Enum.TryParse<Progression.GameMod.Mods>(name, out var mod) && global::Impetra.Game.Flow.RunContext.CurrentGameMods.Contains(mod);

    /// <summary>The planning turn, or a turn class derived from it (such turns start a new cycle too).</summary>
    public static bool IsPlanningTurn(Type? announced) => Flow.TurnClass.Is<Flow.PlanningTurn>(announced);

    internal static void Debug(Logger.Type type, string format, params object?[] args) => CombatLog.Debug(type, format, args);

    internal static void Log(string format, params object?[] args) => EngineLog.Log(CombatLog.Format(format, args));

    internal static void Error(Logger.Type type, string format, params object?[] args) =>
        EngineLog.Error(Logger.GenerateErrorMessage(type, CombatLog.Format(format, args)));
}

/// <summary>The frame tags combat clips carry, as the clips spell them.</summary>
public static class AttackState
{
    public const string AttackStart = "AttackStart";
    public const string AttackEnd = "AttackEnd";
}

public static class HitState
{
    public const string HitStart = "HitStart";
    public const string HitEnd = "HitEnd";
}

public static class BlockState
{
    public const string BlockStart = "BlockStart";
    public const string BlockEnd = "BlockEnd";
}

public static class DashState
{
    public const string DashStart = "DashStart";
}

public static class RangedState
{
    public const string RangedStart = "RangedStart";
    public const string RangedEnd = "RangedEnd";
}

public static class TutorialState
{
    public const string StartBlockNotification = "StartBlockNotification";
}

public static class SFXState
{
    public const string SFXStart = "SFXStart";
    public const string ArrowStart = "ArrowStart";
}
