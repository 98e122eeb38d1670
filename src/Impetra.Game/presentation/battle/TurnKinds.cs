namespace Impetra.Game.Presentation;

/// <summary>
/// Which kind of turn a <c>TurnChange</c> announces, by the turn class's name. The battle screen reacts to the
/// planning turn and the two set-up turns, whose classes belong to the run flow; naming them keeps the screen free
/// of that dependency. A class counts when it is the named one or derives from it.
/// </summary>
public static class TurnKinds
{
    public const string PlanningTurn = "PlanningTurn";
    public const string GameSetupTurn = "GameSetupTurn";
    public const string TutorialSetupTurn = "TutorialSetupTurn";

    public static bool Is(Type? announced, string turnClassName)
    {
        for (var t = announced; t != null; t = t.BaseType)
            if (t.Name == turnClassName) return true;
        return false;
    }

    public static bool IsExactly(Type? announced, string turnClassName) => announced?.Name == turnClassName;

    public static bool IsPlanning(Type? announced) => Is(announced, PlanningTurn);
}
