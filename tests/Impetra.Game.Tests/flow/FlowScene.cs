using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Flow;

/// <summary>
/// A battle-like test scene: a bus and a turn system on a headless host. The step is an exact binary fraction so
/// that start delays end on a known frame.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public const float Step = 0.125f;

    public FlowScene()
    {
        Host = new TestGame { Step = Step }.Start();
        Bus = Host.Add<EventManager>("bus");
        // Everything the turn system announces, in order.
        Bus.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e => Announced.Add(((SendObjectEventArgs<Type>)e).value));
    }

    public FoundationHost Host { get; }
    public EventManager Bus { get; }
    public TurnSystem? Turns { get; private set; }
    public List<Type> Announced { get; } = new();

    /// <summary>The turn system's object is added between frames; it starts (and takes its first turn) in frame 1.</summary>
    public TurnSystem AddTurnSystem(Func<ITurnEvent>? firstTurn = null)
    {
        Turns = Host.Add<TurnSystem>("turns");
        if (firstTurn != null) Turns.MakeFirstTurn = firstTurn;
        return Turns;
    }

    /// <summary>
    /// Starts a turn system whose first turn is <paramref name="first"/> and, once it has started, registers
    /// <paramref name="rest"/> through the bus. Returns after frame 1: the first turn is in its start delay.
    /// </summary>
    public TurnSystem Begin(ITurnEvent first, params ITurnEvent[] rest)
    {
        var turns = AddTurnSystem(() => first);
        Frame();
        foreach (var t in rest) Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(t));
        return turns;
    }

    public int FrameCount => Host.Headless.Frame;

    public void Frame() => Host.Headless.RunFrame();

    public void Frames(int n) => Host.Headless.RunFrames(n);

    /// <summary>Runs frames up to and including frame <paramref name="frame"/>.</summary>
    public void RunToFrame(int frame)
    {
        while (FrameCount < frame) Frame();
    }

    public void Publish(E type, IGameEvent args) => Bus.TriggerEvent(type, args);

    public void Pause(TurnSystem.PauseState reason) => Publish(E.PauseGame, new SendObjectEventArgs<TurnSystem.PauseState>(reason));

    public void Resume(TurnSystem.PauseState reason) => Publish(E.ResumeGame, new SendObjectEventArgs<TurnSystem.PauseState>(reason));

    public void Cancel() => Publish(E.CancelCurrentTurn, new NoEventArgs());

    public IEnumerable<string> Lines => Host.Lines;

    public int Count(string line) => Host.Lines.Count(l => l == line);

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>
/// A scripted turn: records each start with its frame, then either completes at once (with the re-queue flag it was
/// given) or waits for <see cref="Complete"/>. <see cref="OnRun"/> runs first, for turns that queue others.
/// </summary>
public class FakeTurn : ITurnEvent
{
    public FakeTurn(float delay = 0f, bool completeAtOnce = true, bool requeue = false)
    {
        waitBeforeStartingTime = delay;
        CompleteAtOnce = completeAtOnce;
        Requeue = requeue;
    }

    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }
    public bool CompleteAtOnce { get; set; }
    public bool Requeue { get; set; }
    public Action<FakeTurn>? OnRun { get; set; }
    public List<int> StartFrames { get; } = new();
    public int Runs => StartFrames.Count;

    /// <summary>Shared run log of a test, so several turns can record their order.</summary>
    public List<FakeTurn>? Order { get; set; }

    public void DoTurn()
    {
        StartFrames.Add(Time.FrameCount);
        Order?.Add(this);
        OnRun?.Invoke(this);
        if (CompleteAtOnce) Complete(Requeue);
    }

    public void Complete(bool requeue = false) => OnTurnComplete?.Invoke(this, requeue);

    public void Tick()
    {
    }
}

// Distinct classes, because the turn system names and compares turns by class.
public class AlphaTurn(float delay = 0f, bool completeAtOnce = true, bool requeue = false) : FakeTurn(delay, completeAtOnce, requeue);

public class BetaTurn(float delay = 0f, bool completeAtOnce = true, bool requeue = false) : FakeTurn(delay, completeAtOnce, requeue);

public class GammaTurn(float delay = 0f, bool completeAtOnce = true, bool requeue = false) : FakeTurn(delay, completeAtOnce, requeue);

/// <summary>Stands for the planning turn; <see cref="StoreLikeTurn"/> derives from it as the shop turns do.</summary>
public class CycleTurn(float delay = 0f, bool completeAtOnce = true, bool requeue = false) : FakeTurn(delay, completeAtOnce, requeue);

public class StoreLikeTurn(float delay = 0f, bool completeAtOnce = true, bool requeue = false) : CycleTurn(delay, completeAtOnce, requeue);

/// <summary>A class derived from the portal turn: the game-over step keeps the exact class only.</summary>
public class PortalVariantTurn : EnterPortalTurn;
