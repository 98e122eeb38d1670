using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>
/// The kinds of turn a <c>TurnChange</c> announces that the battle screen reacts to: the planning turn (and the
/// turns derived from it, such as the shop) and the two set-up turns.
/// </summary>
public static class TurnKinds
{
    public static bool IsPlanning(Type? announced) => TurnClass.Is<PlanningTurn>(announced);

    public static bool IsSetUp(Type? announced) => TurnClass.Is<GameSetupTurn>(announced) || TurnClass.Is<TutorialSetupTurn>(announced);
}
