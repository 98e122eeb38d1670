using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Run;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Tutorial;

/// <summary>
/// Stands in for the battle's round: completes at once and asks to be queued again, so the lessons that are
/// queued for "after the round" run between two rounds.
/// </summary>
public sealed class RoundTurn : ITurnEvent
{
    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    public void DoTurn() => OnTurnComplete?.Invoke(this, true);

    public void Tick()
    {
    }
}

/// <summary>
/// The tutorial's lessons on a headless battle screen: the turn system, the pause controller, the prompt box and
/// the battlefield's tap area, with a run record and loadout in memory. Taps are real pointer presses on the
/// screen; what the battle itself would report (wind-ups, turns, blocks, attacks) the test publishes.
/// </summary>
public sealed class TutorialStage : IDisposable
{
    public readonly RunTurnHost Run = new(recordTurns: false);
    public readonly TurnSystem Turns;
    public readonly TutorialController Tutorial;
    public readonly TutorialPromptDisplay Prompt;
    public readonly List<TutorialPromptArgs> Prompts = new();
    public readonly List<string> Pauses = new();

    public TutorialStage(Func<TutorialController, ITurnEvent> firstTurn)
    {
        var host = Run.Run.Foundation;
        host.Host.MakeCurrent();
        Bus.SubscribeToEvent(E.TutorialPromptDisplay, typeof(TutorialPromptArgs), e => Prompts.Add((TutorialPromptArgs)e));
        Bus.SubscribeToEvent(E.PauseGameTime, typeof(NoEventArgs), _ => Pauses.Add("pause"));
        Bus.SubscribeToEvent(E.ResumeGameTime, typeof(NoEventArgs), _ => Pauses.Add("resume"));
        host.Add<PauseGameController>("pause");
        Bus.SubscribeToEvent(E.RequestPlayerImpetra, typeof(SendObjectEventArgs<Action<int>>),
            e => ((SendObjectEventArgs<Action<int>>)e).value(Loadout.playerModel.impetra));

        new GameObject("Main Camera", host: host.Host).AddComponent<Camera>();
        var canvas = UIFactory.CreateCanvas("BattleScreen", 10);
        var field = UIFactory.CreateStretched("TapArea", canvas.Transform);
        field.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0));
        field.GameObject.AddComponent<ClickableComponent>();
        field.GameObject.AddComponent<InputController>();
        Prompt = TutorialPromptDisplay.Create(canvas.Transform);

        Tutorial = TutorialController.Create(host.Host);
        Turns = host.Add<TurnSystem>("turns");
        Turns.MakeFirstTurn = () => firstTurn(Tutorial);
        Frame();
    }

    public EventManager Bus => Run.Bus;

    public FakeLoadout Loadout => Run.Loadout;

    public bool Paused => Run.Run.Foundation.Host.Clock.TimeScale == 0f;

    public string Text => Prompt.promptText!.Text;

    public void Frame() => Run.Run.Foundation.Headless.RunFrame();

    public void Frames(int n) => Run.Run.Foundation.Headless.RunFrames(n);

    /// <summary>A press and release in the middle of the battlefield, then a few frames.</summary>
    public void TapScreen()
    {
        var headless = Run.Run.Foundation.Headless;
        headless.PointerDown(new Vector2(540, 1300));
        headless.PointerUp(new Vector2(540, 1300));
        Frames(4);
    }

    public void Publish(E type, IGameEvent args)
    {
        Bus.TriggerEvent(type, args);
        Frames(2);
    }

    public void Dispose()
    {
        Engine.Time.TimeScale = 1f;
        Run.Dispose();
    }
}
