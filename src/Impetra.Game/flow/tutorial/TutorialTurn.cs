using Impetra.Game.Services;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// What the tutorial's lessons share: the bus of the scene they were made in (so each lesson leaves its
/// subscriptions on the bus it joined), the tutorial that owns their subscriptions, the prompt box, the game-time
/// freeze and the ways to queue the next lesson.
/// </summary>
public abstract class TutorialTurn : TurnEvent
{
    public const string ImpetraGlyph = "<sprite index=2>";
    public const string SpeedGlyph = "<sprite index=3>";
    public const string RestGlyph = "<sprite index=4>";

    protected readonly EventManager bus = EventManager.Required;

    /// <summary>Owns every subscription of the lessons; each lesson hands it to the one it makes.</summary>
    protected readonly TutorialController tutorial;

    protected TutorialTurn(TutorialController tutorial) => this.tutorial = tutorial;

    protected void Listen<T>(E eventType, Action<T> handler) where T : class, IGameEvent => bus.Subscribe(tutorial, eventType, handler);

    protected void Leave<T>(E eventType, Action<T> handler) where T : class, IGameEvent => bus.Unsubscribe(tutorial, eventType, handler);

    protected void Complete(bool requeue = false) => RaiseComplete(requeue);

    protected void Prompt(string text, bool blockScreen = false) =>
        bus.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(true, blockScreen, text));

    protected void HidePrompt() => bus.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(false, false, ""));

    /// <summary>
    /// Shows the next of <paramref name="lines"/>, the screen blocked while more follow; true when that was the last one,
    /// shown with game time running again.
    /// </summary>
    protected bool ShowNextLine(List<string> lines)
    {
        if (lines.Count == 0) return false;
        var line = lines[0];
        lines.RemoveAt(0);
        if (lines.Count > 0)
        {
            Prompt(line, true);
            return false;
        }
        ResumeGameTime();
        Prompt(line);
        return true;
    }

    protected void PauseGameTime() => bus.TriggerEvent(E.PauseGameTime, new NoEventArgs());

    protected void ResumeGameTime() => bus.TriggerEvent(E.ResumeGameTime, new NoEventArgs());

    /// <summary>Queues the lesson just before the next planning turn, so it starts once the current round is over.</summary>
    protected void InsertBeforePlanning(ITurnEvent turn) =>
        bus.TriggerEvent(E.InsertTurn, new InsertTurnArgs(turn, typeof(PlanningTurn)));

    protected void Register(ITurnEvent turn) => bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(turn));

    protected void Prepend(ITurnEvent turn) => bus.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(turn));

    /// <summary>Reports that a lesson began; a refused report is only logged, the lesson goes on.</summary>
    protected void ReportStarted(string eventName)
    {
        var host = bus.Host;
        var result = host == null ? AnalyticsResult.NotInitialized : AnalyticsClient.For(host).CustomEvent(eventName);
        if (result != AnalyticsResult.Ok)
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.analytics, string.Format("Analytics Result: {0}", result)));
    }
}
