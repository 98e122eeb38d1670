/*
 * Loads the registered battle scene as on a fresh install and records each turn type announced on
 * the event bus, to prove that the tutorial's opening turns come in order without an exception.
 */
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Run;

public sealed class BattleSceneTests
{
    [Fact]
    public void The_registered_battle_scene_opens_on_a_fresh_install_and_runs_the_tutorial_set_up()
    {
        using var host = new TestGame { Step = 0.125f, Registered = true }.Start();
        try
        {
            host.Host.Scenes.Load(BattleScene.Name);
            host.Headless.RunFrame();
            var announced = new List<Type>();
            // The subscription needs the scene's event manager, so it follows the load and one
            // frame. The 40 frames of 0.125 seconds then cover five seconds of play.
            EventManager.instance!.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e => announced.Add(((SendObjectEventArgs<Type>)e).value));
            host.Headless.RunFrames(40);

            // TurnSetupTurn is filtered out because it may come between the others; only the first
            // six remaining turns are compared.
            Assert.Equal([typeof(LevelTransitionTurn), typeof(TutorialSetupTurn), typeof(GameLoadedTurn), typeof(DisableDamageTurn),
                    typeof(NoHealthForNewCardsTurn), typeof(PlanningTurn)],
                announced.Where(t => t != typeof(TurnSetupTurn)).Take(6));
            Assert.DoesNotContain(host.Log, l => l.kind == LogKind.Exception);
            Assert.NotNull(SaveLoadController.instance);
        }
        finally
        {
        }
    }
}
