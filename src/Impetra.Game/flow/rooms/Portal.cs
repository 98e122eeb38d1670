/*
 * Runs the portal room through events: the portal, its buttons, its prompt and its row hold no
 * references to each other. Declining publishes DenyPortal, on which the portal plays its closing
 * state and destroys itself while the prompt switches itself off. Entering publishes no such
 * event; it splices the hidden region's levels into the run's level list and then ends the level.
 * The row follows TurnChange alone, so declining does not itself slide it out.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>The portal on the battlefield: it hums, shows where it leads when picked, and closes when declined.</summary>
public class PortalPostComponent : Component
{
    /// <summary>
    /// Must match a state of the portal's animator; without a match the portal vanishes at once
    /// instead of playing its closing.
    /// </summary>
    public const string CloseState = "portalClose";

    public CharacterController? characterController;
    public RelicModel exitTooltip = null!;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same bus; still null if Start never
    /// ran.
    /// </summary>
    private EventManager? _bus;
    private bool _closing;

    protected override void Awake() => characterController ??= GetComponent<CharacterController>();

    protected override void Start()
    {
        SFXManager.Required.PlaySFXContinous(SFXManager.SFX.Portal);
        // A relic model serves here only as a carrier of title and text, so the portal can use the
        // relic tooltip events.
        exitTooltip = new RelicModel(0, 0, 0, "???", "Wherever this goes must be dangerous..", "", -1, 0, false, []);
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
        _bus.Subscribe<NoEventArgs>(this, E.DenyPortal, OnDenyPortal);
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
        _bus?.Unsubscribe<NoEventArgs>(this, E.DenyPortal, OnDenyPortal);
    }

    public int CharacterID => characterController?.CharacterID ?? -1;

    private void OnPickTarget(SendObjectEventArgs<int> e)
    {
        // Picking anything else hides the tooltip: with CharacterID 4, a pick of 4 shows it and a
        // pick of 7 hides it.
        var type = e.value == CharacterID ? E.ShowRelicTooltip : E.HideRelicTooltip;
        RoomRules.Publish(type, new SendObjectEventArgs<RelicModel>(exitTooltip));
    }

    private void OnDenyPortal(NoEventArgs e)
    {
        // A repeated DenyPortal during the closing animation would otherwise add a second destroy
        // handler and restart the state.
        if (_closing) return;
        _closing = true;
        SFXManager.Required.StopCurrentSFX();
        var animator = GetComponent<AnimationController>();
        if (animator == null || GetComponent<Animator>()?.HasState(CloseState) != true)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // Attached before playing, so the completion cannot be missed.
        animator.OnComplete += (_, _) => GameObject.Destroy(GameObject);
        animator.PlayImmediate(CloseState);
    }
}

/// <summary>The enter and cancel buttons shown with the portal.</summary>
public class EnterPortalButton : Component
{
    public const int PortalRegion = 5;

    public bool entered;

    protected override void Start() => entered = false;

    /// <summary>Puts every level of the hidden region right after the current one and ends this level as won.</summary>
    public void EnterPortal()
    {
        SFXManager.Required.StopCurrentSFX();
        if (entered)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.challenge, "Trying to enter portal room twice"));
            return;
        }
        entered = true;
        // A missing level database counts as zero levels, which leads to the error branch below.
        var count = DatabaseController.Required.levelDatabase?.GetLevelTypesForThisRegion(PortalRegion).Count ?? 0;
        var progress = RunContext.Required.levelProgress;
        // Numbers run from 1 without gaps: a count of 3 inserts (5, 1), (5, 2), (5, 3). If nothing
        // can be inserted, the level still ends as won.
        if (progress != null && count > 0) progress.InsertLevels(Enumerable.Range(1, count).Select(n => (PortalRegion, n)).ToList());
        else EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.challenge, "No run or no levels of the hidden region to enter"));
        RoomRules.EndLevelWon();
    }

    public void CancelPortal()
    {
        RoomRules.Publish(E.DenyPortal, new NoEventArgs());
        // Lets a later EnterPortal through again after a cancel.
        entered = false;
    }
}

/// <summary>The pulsing prompt shown with the portal; it goes when the portal is declined.</summary>
public class EnterPortalPrompt : SelectTargetPrompt
{
    protected override void Start()
    {
        base.Start();
        EventManager.Required.Subscribe<NoEventArgs>(this, E.DenyPortal, _ =>
        {
            GameObject.SetActive(false);
            Tweens.Kill(Transform);
        });
    }
}

/// <summary>The row that carries the portal buttons: in while the portal turn runs.</summary>
public class PortalRow : Component
{
    public SlidingPanelComponent? slidingPanelComponent;

    protected override void Awake() => slidingPanelComponent ??= GetComponent<SlidingPanelComponent>();

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (TurnClass.Is<EnterPortalTurn>(e.value)) slidingPanelComponent?.ShowPanel(true);
        else slidingPanelComponent?.HidePanel(false);
    }
}
