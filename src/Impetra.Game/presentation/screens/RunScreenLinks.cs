using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Game.Presentation;

/// <summary>
/// The run-flow pieces the run screens hand work to: the turn that ends a level, the queued scene change, the elite
/// marking of a continued run and the player's record of the run. The run flow installs them when the game
/// registers; while one is missing the screen skips that step and says so in the log.
/// </summary>
public static class RunScreenLinks
{
    /// <summary>A level-end turn with the given outcome and no start delay.</summary>
    public static Func<bool, ITurnEvent>? GameOverTurn { get; set; }

    /// <summary>A turn that asks for the scene change when the queue reaches it.</summary>
    public static Func<SceneTransitionArgs, ITurnEvent>? SceneTransitionTurn { get; set; }

    /// <summary>A turn that marks the run's elite levels in the loaded level table.</summary>
    public static Func<ITurnEvent>? RegisterEliteTurn { get; set; }

    /// <summary>The player's combatant record of the run in progress, or null.</summary>
    public static Func<CharacterModel?>? PlayerRecord { get; set; }

    /// <summary>Publishes that the revive was used, with the run's current region and level.</summary>
    public static Action<int, int>? PublishReviveUsed { get; set; }

    internal static void Missing(string what) =>
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, what + " is not available; skipping it"));
}
