using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>Queueing helpers the run turns share.</summary>
internal static class RunBus
{
    /// <summary>Appends the turn to the scene's queue.</summary>
    public static void Register(ITurnEvent turn) =>
        EventManager.Required.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(turn));
}
