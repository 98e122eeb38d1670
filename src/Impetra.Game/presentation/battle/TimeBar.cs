/*
 * Keeps a row of speed slots in step with the battle by reacting to events on the bus. A planning
 * turn empties the bar; submitted actions and attack tooltips then add pooled icons, and deaths,
 * skipped turns and speed pushes remove or move them. When a combatant's turn comes, the fill runs
 * to the speed stored on its icon and the end of that animation is announced. The handlers share
 * one list of placed icons and look combatants up by id, so with several icons for one id the
 * earliest placed is the one found.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The strip that shows the order of the cycle: one slot per attack speed, an icon per planned action. It answers
/// every <c>AdvanceTimeBar</c> with one <c>TimeBarAdvanced</c> when its fill has run to that combatant's slot; the
/// battle loop waits on that answer.
/// </summary>
public sealed class TimeBar : Component
{
    public HealthBar? theBar;
    public ObjectPool? enemyIconPool;

    /// <summary>Slot containers: element i holds the icons of speed i + 1.</summary>
    public Transform[] spdPanels = [];

    /// <summary>
    /// Icons now on the bar, in the order they were placed. A character can appear twice, as when a
    /// tooltip preview stands beside a submitted action.
    /// </summary>
    public List<TimeBarUnit> timeBarUnits = new();
    public int maxSpeed = 10;
    public int currentTarget;
    /// <summary>
    /// True only from a planning turn's announcement until another kind of turn is announced;
    /// tooltip previews are ignored outside it.
    /// </summary>
    public bool allowModifyingTimeline;

    /// <summary>
    /// The fill is hooked up before the bus is checked. A skipped turn shares the death handler
    /// because both simply take the combatant's icon off.
    /// </summary>
    protected override void Start()
    {
        timeBarUnits = new List<TimeBarUnit>();
        theBar ??= GameObject.GetComponentInChildren<HealthBar>(includeInactive: true);
        if (theBar != null) theBar.OnHealthChangeComplete += TheBar_OnHealthChangeComplete;
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.SubmitTurnAction, OnTurnSubmitted);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.AdvanceTimeBar, OnAdvanceTimeBar);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnDeathReceived);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.SkipCharacterTurn, OnDeathReceived);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.TargetClickedOn, OnTargetClickedOn);
        bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.ShowAttackTooltip, OnAttackTooltipRequested);
        bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.HideAttackTooltip, OnHideAttackTooltip);
        bus.Subscribe<PushUnitSpeedArgs>(this, E.PushCharacterSpeed, OnUnitSpeedPushed);
    }

    /// <summary>
    /// Places an icon for the combatant at a speed. A speed outside the bar (a gear or passive change can push a
    /// card there) takes the nearest slot.
    /// </summary>
    public TimeBarUnit? PlaceUnitSpeed(int characterID, int speed)
    {
        // Returns null, placing nothing, when there is no pool, the pool gives no object or the
        // bar has no slots. The icon stores the clamped slot, not the requested speed: with ten
        // slots, speed 13 is stored as 10 and goes under element 9.
        var go = enemyIconPool?.RequestObject();
        if (go == null || spdPanels.Length == 0) return null;
        var slot = ClampSpeed(speed);
        var unit = go.GetComponent<TimeBarUnit>() ?? go.AddComponent<TimeBarUnit>();
        unit.Initialize(characterID, slot);
        go.SetActive(true);
        go.Transform.SetParent(spdPanels[slot - 1], worldPositionStays: false);
        go.Transform.SetAsLastSibling();
        timeBarUnits.Add(unit);
        return unit;
    }

    public void ResetBar()
    {
        // Remove edits the list, so the loop walks a copy; walking the list itself would throw on
        // the next step.
        foreach (var unit in timeBarUnits.ToArray()) Remove(unit);
        theBar?.SetSize(0f);
    }

    public void FlashSelectedTarget()
    {
        foreach (var unit in timeBarUnits)
        {
            if (unit.characterID == currentTarget) unit.FlashUnit();
            else unit.StopFlashUnit();
        }
    }

    /// <summary>The slot index (1-based) a speed lands in: within 1 and the number of slots the bar has.</summary>
    public int ClampSpeed(int speed) => Math.Clamp(speed, 1, Math.Max(1, Math.Min(maxSpeed, spdPanels.Length)));

    /// <summary>
    /// Stops the flash first, so the icon goes back to the pool fully opaque and with no tween
    /// still driving it.
    /// </summary>
    private void Remove(TimeBarUnit unit)
    {
        unit.StopFlashUnit();
        timeBarUnits.Remove(unit);
        unit.GameObject.SetActive(false);
        enemyIconPool?.ReturnObject(unit.GameObject);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (Flow.TurnClass.Is<Flow.PlanningTurn>(e.value))
        {
            // The bar is emptied only here. Other turns just lock it, which leaves the planned
            // icons in place for the fill to reach.
            ResetBar();
            allowModifyingTimeline = true;
        }
        else
        {
            allowModifyingTimeline = false;
        }
    }

    private void OnTurnSubmitted(TurnActionRegistrationEventArgs e)
    {
        var args = e;
        if (args.action == null) return;
        PlaceUnitSpeed(args.characterID, args.action.GetSpeed());
        // Runs after placing, so a new icon of the selected target starts flashing too.
        FlashSelectedTarget();
    }

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        // An id without an icon, or a missing fill, is logged and answered at once; without that
        // answer the waiting battle loop would stall.
        var unit = timeBarUnits.Find(u => u.characterID == id);
        if (unit == null || theBar == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.turnSystem,
                "Can't find " + id.ToString(CultureInfo.InvariantCulture) + " in time bar."));
            EventManager.Required.TriggerEvent(E.TimeBarAdvanced, new NoEventArgs());
            return;
        }
        // The cast avoids integer division: speed 3 of 10 gives 0.3, where whole numbers would
        // give 0.
        theBar.AnimateBarMovement((float)unit.speed / maxSpeed);
    }

    private void TheBar_OnHealthChangeComplete(object? sender, EventArgs e) =>
        EventManager.Required.TriggerEvent(E.TimeBarAdvanced, new NoEventArgs());

    private void OnDeathReceived(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        var unit = timeBarUnits.Find(u => u.characterID == id);
        if (unit != null) Remove(unit);
    }

    private void OnTargetClickedOn(SendObjectEventArgs<int> e)
    {
        currentTarget = e.value;
        FlashSelectedTarget();
    }

    private void OnAttackTooltipRequested(SendObjectEventArgs<AttackActionModel> e)
    {
        if (!allowModifyingTimeline) return;
        var model = e.value;
        // Adds a flashing preview for the player without touching an icon already there; the call
        // is skipped when nothing could be placed.
        PlaceUnitSpeed(Constants.PlayerID, model.speed)?.FlashUnit();
    }

    private void OnHideAttackTooltip(SendObjectEventArgs<AttackActionModel> e)
    {
        if (!allowModifyingTimeline) return;
        // Takes the player's earliest icon. If a preview was followed by a submitted action, the
        // preview goes and the submitted icon stays, no longer flashing.
        var first = timeBarUnits.Find(u => u.characterID == Constants.PlayerID);
        if (first == null) return;
        Remove(first);
        foreach (var unit in timeBarUnits)
            if (unit.characterID == Constants.PlayerID) unit.StopFlashUnit();
    }

    private void OnUnitSpeedPushed(PushUnitSpeedArgs e)
    {
        var args = e;
        var unit = timeBarUnits.Find(u => u.characterID == args.characterID);
        if (unit == null) return;
        // Only the upper end is capped here: 8 pushed by 5 becomes 10. The slot is clamped
        // separately, and the callback receives the stored speed, not the slot. For an id without
        // an icon the callback is not called.
        unit.speed = Math.Min(unit.speed + args.numToPush, maxSpeed);
        var slot = ClampSpeed(unit.speed);
        unit.Transform.SetParent(spdPanels[slot - 1], worldPositionStays: false);
        unit.Transform.SetAsLastSibling();
        args.callbackSpeed?.Invoke(unit.speed);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} pushed back {1} units to {2}", args.characterID, args.numToPush, unit.speed));
    }
}

/// <summary>One icon on the time bar: the player's or an enemy's picture in the slot of its speed.</summary>
public sealed class TimeBarUnit : Component
{
    public int characterID;
    public Sprite? enemyImage;
    public Sprite? characterImage;
    public int speed;
    public Graphic? rect;
    public Ease easeType = Ease.Linear;

    protected override void Awake() => rect ??= GameObject.GetComponent<Graphic>();

    public void Initialize(int characterID, int speed)
    {
        this.characterID = characterID;
        this.speed = speed;
        // Looked up here as well as in Awake, because PlaceUnitSpeed initializes the icon before
        // activating it.
        rect ??= GameObject.GetComponent<Graphic>();
        if (rect is Image image) image.Sprite = characterID == Constants.PlayerID ? characterImage : enemyImage;
    }

    public bool Flashing => Tweens.IsTweening(this);

    public void FlashUnit()
    {
        if (rect == null) return;
        var g = rect;
        // Fades to clear in half a second and back in the next, without end. The tween is tagged
        // with this component, which is how Flashing finds it and StopFlashUnit ends it.
        Tweens.To(() => g.Alpha, a => g.Alpha = a, 0f, 0.5f).SetEase(easeType).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    public void StopFlashUnit()
    {
        // Restores full opacity, since a tween killed halfway would leave the icon faded.
        if (rect != null) rect.Alpha = 1f;
        Tweens.Kill(this);
    }
}
