using System.Collections;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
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

    private FramePacing Pacing => Host.Pacing;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.GameOver, _ => FullRateSoon());
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.ShowAttackTooltip, _ => OnTooltip());
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.HideAttackTooltip, _ => OnTooltip());
        EventManager.Required.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.ShowRelicTooltip, _ => OnTooltip());
        EventManager.Required.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.HideRelicTooltip, _ => OnTooltip());
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, _ => OnDeath());
    }

    protected override void OnDestroy()
    {
        // The next scene starts at full rate.
        Pacing.RenderFrameInterval = 1;
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (TurnClass.Is<PlanningTurn>(e.value))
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
