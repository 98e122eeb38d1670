using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

// Triggers that fire on the order in which combatants act within a planning cycle.

/// <summary>Fires at each turn start of the owner while no other combatant has started a turn in the cycle.</summary>
public class OnGoFirstTriggerPassiveEffect(OnGoFirstTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnGoFirstTriggerPassiveEffectModel>(model)
{
    public bool ownerFirst;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        EachPlanningCycle(() => ownerFirst = true);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var id = e.characterID;
        if (id != OwnerID) ownerFirst = false;
        else if (ownerFirst) Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnGoFirstTriggerPassiveEffectModel")]
public class OnGoFirstTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnGoFirstTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public OnGoFirstTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, IPassiveEffectModel triggerModel) : base(triggerEffect, triggerModel)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnGoFirstTrigger;
}

public class OnGoFirstTriggerPassiveEffectFactory() : MakesPassive<OnGoFirstTriggerPassiveEffectModel>(model => new OnGoFirstTriggerPassiveEffect(model));

public class OnGoFirstTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new OnGoFirstTriggerPassiveEffectModel(kind, inner));

/// <summary>
/// Fires at a turn start of the owner once every other combatant that chose an attack this cycle has started its turn
/// or died. Resting combatants are not waited for; a stunned one keeps its entry, so the owner does not fire then.
/// </summary>
public class OnGoLastTriggerPassiveEffect(OnGoLastTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnGoLastTriggerPassiveEffectModel>(model)
{
    public List<int> allUnits = new();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        EachPlanningCycle(() => allUnits.Clear());
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        Hear<TurnActionRegistrationEventArgs>(E.SubmitTurnAction, OnSubmitTurnAction);
        Hear<SendObjectEventArgs<int>>(E.NotifyDeath, OnNotifyDeath);
    }

    private void OnSubmitTurnAction(TurnActionRegistrationEventArgs e)
    {
        var r = e;
        if (r.characterID != OwnerID && r.action != null) allUnits.Add(r.characterID);
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var id = e.characterID;
        if (id != OwnerID) allUnits.Remove(id);
        else if (allUnits.Count == 0) Fire(OwnerID);
    }

    private void OnNotifyDeath(SendObjectEventArgs<int> e) => allUnits.Remove(e.value);
}

[Serializable]
[SavedRecord("OnGoLastTriggerPassiveEffectModel")]
public class OnGoLastTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public OnGoLastTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
    }

    public OnGoLastTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, IPassiveEffectModel triggerModel) : base(triggerEffect, triggerModel)
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnGoLastTrigger;
}

public class OnGoLastTriggerPassiveEffectFactory() : MakesPassive<OnGoLastTriggerPassiveEffectModel>(model => new OnGoLastTriggerPassiveEffect(model));

public class OnGoLastTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory((kind, inner) => new OnGoLastTriggerPassiveEffectModel(kind, inner));

/// <summary>
/// Keeps a toggle effect on before the owner's turn (<c>Before</c>), after it (<c>After</c>) or throughout the cycle
/// from the first turn start (<c>Always</c>), stopping it with <see cref="IToggleEffect.StopEffect"/>.
/// </summary>
public class OnBeforeAfterTurnTriggerPassiveEffect(OnBeforeAfterTurnTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnBeforeAfterTurnTriggerPassiveEffectModel>(model)
{
    public bool ownerWent;
    public bool applied;

    private OnBeforeAfterTurnTriggerPassiveEffectModel Model => model;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        EachPlanningCycle(OnCycleStart);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
    }

    private void OnCycleStart()
    {
        ownerWent = false;
        applied = false;
        if (Model.before != OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.Before) StopInner();
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var id = e.characterID;
        var timing = Model.before;
        if (id == OwnerID)
        {
            ownerWent = true;
            switch (timing)
            {
                case OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.Before:
                    StopInner();
                    break;
                case OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.After:
                    Fire(OwnerID);
                    applied = true;
                    break;
                case OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.Always when !applied:
                    Fire(OwnerID);
                    applied = true;
                    break;
            }
            return;
        }
        if (applied) return;
        switch (timing)
        {
            case OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.Before when !ownerWent && (Model.applyOnRest || !owner!.resting):
            case OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.Always:
                Fire(OwnerID);
                applied = true;
                break;
        }
    }
}

[Serializable]
[SavedRecord("OnBeforeAfterTurnTriggerPassiveEffectModel")]
public class OnBeforeAfterTurnTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    [SavedRecord("OnBeforeAfterTurnTriggerPassiveEffectModel+Timing")]
    public enum Timing
    {
        Before = 0,
        After = 1,
        Always = 2,
    }

    public Timing before;
    public bool applyOnRest;

    public OnBeforeAfterTurnTriggerPassiveEffectModel(Timing before, bool applyOnRest, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms)
    {
        this.before = before;
        this.applyOnRest = applyOnRest;
    }

    public OnBeforeAfterTurnTriggerPassiveEffectModel(Timing before, bool applyOnRest, PassiveEffect.Effects triggerEffect, IPassiveEffectModel triggerModel)
        : base(triggerEffect, triggerModel)
    {
        this.before = before;
        this.applyOnRest = applyOnRest;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnBeforeAfterTurnTrigger;
}

public class OnBeforeAfterTurnTriggerPassiveEffectFactory() : MakesPassive<OnBeforeAfterTurnTriggerPassiveEffectModel>(model => new OnBeforeAfterTurnTriggerPassiveEffect(model));

/// <summary>Parameters: the timing name, the rest flag ("Y"), then the inner kind and its parameters.</summary>
public class OnBeforeAfterTurnTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(2,
    parms => (PassiveParms.Enum<OnBeforeAfterTurnTriggerPassiveEffectModel.Timing>(parms, 0, "before"), PassiveParms.Flag(parms, 1, "applyOnRest")),
    (own, kind, inner) => new OnBeforeAfterTurnTriggerPassiveEffectModel(own.Item1, own.Item2, kind, inner)));

/// <summary>Fires when a turn of exactly the named class starts (a class derived from it does not count).</summary>
public class OnTurnTriggerPassiveEffect(OnTurnTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnTurnTriggerPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        var wanted = PassiveTurnClasses.Current.Find(model.eventTrigger);
        if (wanted != null && e.value == wanted) Fire(OwnerID);
    }
}

/// <summary>
/// <see cref="eventTrigger"/> holds the turn class by its class name, the stable form for saved records; the name is
/// resolved through the fixed table of turn classes. It is empty when the table named no turn class.
/// </summary>
[Serializable]
[SavedRecord("OnTurnTriggerPassiveEffectModel")]
public class OnTurnTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public string eventTrigger;

    public OnTurnTriggerPassiveEffectModel(string eventTrigger, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.eventTrigger = eventTrigger;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnTurnTrigger;
}

public class OnTurnTriggerPassiveEffectFactory() : MakesPassive<OnTurnTriggerPassiveEffectModel>(model => new OnTurnTriggerPassiveEffect(model));

/// <summary>Parameters: the turn class name, then the inner kind and its parameters.</summary>
public class OnTurnTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms =>
    {
        // A name the turn table does not know is kept as no turn class at all.
        var name = PassiveParms.Text(parms, 0, "eventTrigger").Trim();
        return PassiveTurnClasses.Current.Find(name) != null ? name : string.Empty;
    },
    (name, kind, inner) => new OnTurnTriggerPassiveEffectModel(name, kind, inner)));
