/*
 * Ties one hand card to its attack record: pointer input becomes events on the bus, and modifier
 * calls rewrite the record that the player's input later reads. Awake hooks the pointer handlers,
 * and Initialize must hand over a record before a handler or getter runs, since they read it. A
 * press starts a timer that decides between reading the card and playing it; release and click
 * both check the resulting longPress flag. InitializeView turns the record into what the view
 * shows, asking the bus for the modified value of each hit.
 */
using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>How a card shows its record: the look of the card, with every hit as the player's combatant would deal it.</summary>
public interface IAttackCardView
{
    void Initialize(string cardArtPath, int impetraCost, int speedValue, List<int> damageValues, AttackActionTypes.Weapon weaponType,
        bool aoe, bool blunt, bool bluntPlus, bool versatile, List<IAttackActionEffect> attackEffects);
}

/// <summary>
/// One card of the hand. It changes its record in place (the hand's modifiers act on it) and turns touches into
/// chain taps (at the release), picks (at the click) and tooltips (while held). A press of
/// <see cref="longPressTimeout"/> seconds or more shows the tooltip only.
/// </summary>
public partial class AttackActionCard : Component, IAttackAction
{
    /// <summary>
    /// Null when the object carries no view component; the card then still works, and redraws are
    /// skipped.
    /// </summary>
    public IAttackCardView? view;
    public AttackActionModel model = null!;
    public ClickableComponent? clickHandler;
    public bool cardEnabled;
    /// <summary>
    /// Set once a press has lasted longPressTimeout and kept after the release, so the click that
    /// ends a long press is refused too; the next timer clears it.
    /// </summary>
    public bool longPress;
    public float longPressTimeout = 2f;

    private Coroutine? longPressTimer;

    protected override void Awake()
    {
        clickHandler = GameObject.GetComponent<ClickableComponent>() ?? GameObject.AddComponent<ClickableComponent>();
        clickHandler.OnPointerClicked += ClickHandler_OnPointerClicked;
        clickHandler.OnHeld += ClickHandler_OnHeld;
        view = GameObject.GetComponent<IAttackCardView>();
    }

    /// <summary>
    /// Leaves the card undrawn, so that the panel can apply its modifiers first and call
    /// InitializeView afterwards.
    /// </summary>
    public void Initialize(AttackActionModel record)
    {
        model = record;
        cardEnabled = true;
    }

    public void Enable() => cardEnabled = true;

    public void Disable() => cardEnabled = false;

    /// <summary>Redraws the card, showing every hit as the player's combatant would deal it.</summary>
    public void InitializeView()
    {
        // A separate list keeps the modified values out of the record, so drawing again does not
        // modify them twice.
        var shown = new List<int>(model.damageList.Count);
        foreach (var d in model.damageList)
        {
            // Starts as the stored hit, which is shown if nobody answers; an answer counts only if
            // it comes before TriggerEvent returns.
            var value = d;
            EventManager.Required.TriggerEvent(E.RequestModifiedAttack, new ModifyAttackArgs(Constants.PlayerID, d, v => value = v));
            shown.Add(value);
        }
        view?.Initialize(model.attackIconArt, model.impetra, model.speed, shown, model.weaponType, model.targetsAll, model.blunt,
            model.bluntPlus, model.versatile, model.attackActionEffects);
    }

    public void ClickHandler_OnHeld(object? sender, bool held)
    {
        if (held)
        {
            if (longPressTimer != null) StopCoroutine(longPressTimer);
            longPressTimer = GameObject.ActiveInHierarchy ? StartCoroutine(LongPressTimer()) : null;
            Publish(E.ShowAttackTooltip, new SendObjectEventArgs<AttackActionModel>(model));
        }
        else
        {
            // Stopping the timer here keeps a tap from becoming a long press afterwards: with the
            // default of 2 seconds, letting go after 0.5 leaves longPress false.
            if (longPressTimer != null) StopCoroutine(longPressTimer);
            longPressTimer = null;
            Publish(E.HideAttackTooltip, new SendObjectEventArgs<AttackActionModel>(model));
            // The tap is known only once the card is let go: a press held to read the card plays nothing.
            if (cardEnabled && !longPress) Publish(E.AttackActionCardTapped, new SendObjectEventArgs<AttackActionModel>(model));
        }
    }

    public void ClickHandler_OnPointerClicked(object? sender, EventArgs e)
    {
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.playerAction,
            model.attackName + " has been clicked while " + (cardEnabled ? "enabled" : "disabled")));
        if (!cardEnabled || longPress) return;
        // The record goes to the player's input, which submits the attack; the second event
        // carries the card object for listeners that need this exact card.
        Publish(E.AttackActionPicked, new SendObjectEventArgs<AttackActionModel>(model));
        Publish(E.AttackActionCardPicked, new SendObjectEventArgs<AttackActionCard>(this));
    }

    private IEnumerator LongPressTimer()
    {
        longPress = false;
        yield return new WaitForSecondsRealtime(longPressTimeout);
        longPress = true;
    }

    public int GetID() => model.id;
    public AttackActionModel GetModel() => model;
    public int GetImpetra() => model.impetra;
    public string GetName() => model.attackName;
    public int GetSpeed() => model.speed;
    public AttackActionTypes.Weapon GetWeaponType() => model.weaponType;
    public bool IsVersatile() => model.versatile;
    public bool IsBlunt() => model.blunt;
    public bool IsAoe() => model.targetsAll;

    /// <summary>
    /// Changes the hits in the record without redrawing, unlike the cost and speed changes below;
    /// the new values show at the next InitializeView.
    /// </summary>
    public void ModifyDamage(int damageModifier) => AttackArithmetic.AddToHits(model.damageList, damageModifier);

    public void ModifyDamage(float damageModifier) => AttackArithmetic.ScaleHits(model.damageList, damageModifier);

    /// <summary>
    /// The cost changes in the record itself, by reference, so later affordability checks see it;
    /// the return value is the change that ChangeCost reports.
    /// </summary>
    public int ModifyImpetra(int v)
    {
        var change = AttackArithmetic.ChangeCost(ref model.impetra, v);
        if (view != null) InitializeView();
        return change;
    }

    public void ModifySpeed(int speedModifier)
    {
        // The sum is clamped before it is stored, so a later modifier starts from the clamped
        // speed and not from the raw total.
        model.speed = AttackArithmetic.ClampSpeed(model.speed + speedModifier);
        if (view != null) InitializeView();
    }

    public void SetAoe(bool on) => model.targetsAll = on;

    public void SetBlunt(bool on)
    {
        model.blunt = on;
        if (view != null) InitializeView();
    }

    public void SetVersatile(bool v) => model.versatile = true;

    public void ApplyAttackActionEffect(IAttackActionEffect effect) => model.attackActionEffects.Add(effect);

    public IAttackAction DeepCopy()
    {
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.playerAction, "DeepCopy has not been implemented on AttackActionCard"));
        return this;
    }

    private static void Publish(E type, IGameEvent args) => EventManager.Required.TriggerEvent(type, args);

    public override string ToString() => model == null ? "card" : model.attackName + " (" + model.id.ToString(CultureInfo.InvariantCulture) + ")";
}
