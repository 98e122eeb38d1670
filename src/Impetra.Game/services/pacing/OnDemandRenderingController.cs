using System.Collections;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>
/// Keeps the battle light on the machine: while the player plans and nothing moves only every second frame is
/// drawn; turns, tooltips, deaths and the end of the level bring every frame back. Nothing calls it; it listens.
/// </summary>
public sealed class OnDemandRenderingController : Component
{
    public const int SlowInterval = 2;
    public const float FirstPlanningWait = 4f;
    public const float PlanningWait = 1f;
    public const float TooltipWait = 0.5f;
    public const float DeathWait = 2f;

    public bool firstTurn = true;
    public bool planningTurn;
    public int currentFrameInterval;

    private readonly List<(E type, Action<IGameEvent> handler)> _subscriptions = new();

    private FramePacing Pacing => Host.Pacing;

    protected override void Start()
    {
        Subscribe(E.TurnChange, typeof(SendObjectEventArgs<Type>), OnTurnChange);
        Subscribe(E.GameOver, typeof(SendObjectEventArgs<bool>), _ => FullRateSoon());
        Subscribe(E.ShowAttackTooltip, typeof(SendObjectEventArgs<AttackActionModel>), _ => OnTooltip());
        Subscribe(E.HideAttackTooltip, typeof(SendObjectEventArgs<AttackActionModel>), _ => OnTooltip());
        Subscribe(E.ShowRelicTooltip, typeof(SendObjectEventArgs<RelicModel>), _ => OnTooltip());
        Subscribe(E.HideRelicTooltip, typeof(SendObjectEventArgs<RelicModel>), _ => OnTooltip());
        Subscribe(E.NotifyDeath, typeof(SendObjectEventArgs<int>), _ => OnDeath());
    }

    protected override void OnDestroy()
    {
        foreach (var (type, handler) in _subscriptions) EventManager.instance?.UnSubscribeToEvent(type, handler);
        _subscriptions.Clear();
        // The next scene starts at full rate.
        Pacing.RenderFrameInterval = 1;
    }

    private void Subscribe(E type, Type record, Action<IGameEvent> handler)
    {
        if (EventManager.instance is not { } bus) return;
        bus.SubscribeToEvent(type, record, handler);
        _subscriptions.Add((type, handler));
    }

    private void OnTurnChange(IGameEvent e)
    {
        if (TurnClass.Is<PlanningTurn>(((SendObjectEventArgs<Type>)e).value))
        {
            // Running routines go on: a tooltip's full rate is not cut short by the turn.
            StartCoroutine(WaitAndSlowRender(firstTurn ? FirstPlanningWait : PlanningWait));
            firstTurn = false;
            planningTurn = true;
            return;
        }
        planningTurn = false;
        FullRateSoon();
    }

    private void OnTooltip()
    {
        FullRateSoon();
        if (planningTurn) StartCoroutine(WaitAndSlowRender(TooltipWait));
    }

    private void OnDeath()
    {
        StopAllCoroutines();
        Pacing.RenderFrameInterval = 1;
        StartCoroutine(WaitAndSlowRender(DeathWait));
    }

    private void FullRateSoon()
    {
        StopAllCoroutines();
        StartCoroutine(WaitForRenderingFrameToSetRenderFrameInterval());
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Host.Pacing.TargetFrameRate = FrameRateController.TargetFrameRate;
            Pacing.RenderFrameInterval = currentFrameInterval;
            return;
        }
        StopAllCoroutines();
        currentFrameInterval = Pacing.RenderFrameInterval;
        Pacing.RenderFrameInterval = 1;
    }

    /// <summary>Half rate after <paramref name="waitTime"/> seconds of real time, whatever the game's time scale.</summary>
    public IEnumerator WaitAndSlowRender(float waitTime)
    {
        yield return new WaitForSecondsRealtime(waitTime);
        Pacing.RenderFrameInterval = SlowInterval;
    }

    /// <summary>Full rate from a frame that is drawn, so no frame between is left undrawn by the change.</summary>
    public IEnumerator WaitForRenderingFrameToSetRenderFrameInterval()
    {
        while (!Pacing.WillRender(Host.Clock.FrameCount)) yield return new WaitForEndOfFrame();
        Pacing.RenderFrameInterval = 1;
    }
}
