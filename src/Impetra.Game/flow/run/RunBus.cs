using Impetra.Engine;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>Queueing helpers the run turns share.</summary>
internal static class RunBus
{
    /// <summary>Appends the turn to the scene's queue.</summary>
    public static void Register(ITurnEvent turn) =>
        EventManager.Required.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(turn));

    /// <summary>Appends the turn another part makes; without its maker the turn is left out and a debug line says so.</summary>
    public static void Register(Func<ITurnEvent>? maker, string turnName)
    {
        if (maker == null)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, turnName + " is not available; leaving it out"));
            return;
        }
        Register(maker());
    }
}
