using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// The statuses of one combatant: buildup per kind against thresholds raised by its resistances, the running
/// statuses and their turns. All state lives in the combatant record, so a stored combatant brings its statuses
/// back. Every change is reported over the bus for the status display.
/// </summary>
public sealed class StatusEffectController : Component, ICombatantStatusEffects
{
    /// <summary>Threshold order: the kinds are set up alphabetically.</summary>
    private static readonly StatusEffect.Effects[] ThresholdOrder =
    [
        StatusEffect.Effects.Bleeding, StatusEffect.Effects.Burning, StatusEffect.Effects.Cursed,
        StatusEffect.Effects.Frozen, StatusEffect.Effects.Poisoned, StatusEffect.Effects.Shocked,
    ];

    public StatusEffectControllerModel model = new();
    public Dictionary<StatusEffect.Effects, IStatusEffect> effects = new();
    public IStatusEffectOwner? owner;
    public Dictionary<StatusEffect.Effects, int> statusProcThreshold = new();

    private EventManager? _bus;

    protected override void Awake() => owner ??= GameObject.GetComponent<IStatusEffectOwner>();

    private IStatusEffectOwner Owner => owner ?? throw new InvalidOperationException("The status controller on " + GameObject.Name + " has no combatant.");

    /// <summary>Sets the controller up over its combatant's record; called each time the combatant is set up.</summary>
    public void Initialize() => Initialize(Owner);

    void ICombatantStatusEffects.Initialize(CharacterController combatant) => Initialize(combatant);

    public void Initialize(IStatusEffectOwner combatant)
    {
        owner = combatant;
        model = combatant.model.statusEffectControllerModel;
        effects = new Dictionary<StatusEffect.Effects, IStatusEffect>();

        statusProcThreshold = new Dictionary<StatusEffect.Effects, int>();
        var resists = combatant.model.statusResists;
        foreach (var kind in ThresholdOrder)
            statusProcThreshold[kind] = (int)(Constants.StatusEffect.StatusProcThreshold * (1f + resists.GetResist(kind)));

        foreach (var record in model.effects.Values.ToList())
        {
            EngineLog.Log(record.LogStatus());
            AddStatusEffect(record);
        }
        foreach (var (kind, count) in model.statusEffectCounts.ToList()) ReportCount(kind, count);

        Subscribe();
    }

    public int Threshold(StatusEffect.Effects kind) =>
        statusProcThreshold.TryGetValue(kind, out var t) ? t : Constants.StatusEffect.StatusProcThreshold;

    /// <summary>Adds buildup of the record's kind and starts the status once the threshold is reached.</summary>
    public void ApplyStatusCount(IStatusEffectModel record, int count)
    {
        var kind = record.statusType;
        // A running status gathers nothing and is not renewed.
        if (effects.ContainsKey(kind)) return;
        var buildup = model.statusEffectCounts.GetValueOrDefault(kind) + count;
        model.statusEffectCounts[kind] = buildup;
        var threshold = Threshold(kind);
        if (buildup < threshold) ReportCount(kind, buildup);
        CombatLog.Debug(Logger.Type.statusEffect, "{0}: {1} status buildup has increased by {2} to {3} out of {4}",
            Owner.Name, kind, count, buildup, threshold);
        if (buildup < threshold) return;
        model.effects[kind] = record;
        AddStatusEffect(record);
        // The surplus is lost; the display turns the bar to its running state on the duration report.
        model.statusEffectCounts.Remove(kind);
    }

    /// <summary>Starts a status from its record, which stays the one the combatant record holds.</summary>
    public void AddStatusEffect(IStatusEffectModel record)
    {
        var kind = record.statusType;
        var running = StatusEffect.InitializeFactories().ExecuteCreation(record);
        if (running == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, CombatLog.Format("{0} does not have a factory", kind)));
            model.effects.Remove(kind);
            return;
        }
        model.effects[kind] = record;
        if (running.Register(Owner))
        {
            running.UnRegister();
            effects.Remove(kind);
            model.effects.Remove(kind);
        }
        else
        {
            effects[kind] = running;
        }
        ReportDuration(kind, record);
    }

    /// <summary>Ends every running status and clears all buildup.</summary>
    public void RemoveAllStatuses()
    {
        foreach (var (kind, running) in effects.ToList())
        {
            running.UnRegister();
            effects.Remove(kind);
            model.effects.Remove(kind);
        }
        ClearBuildup();
    }

    /// <summary>One turn of every running status; a status that reaches 0 ends and reports 0.</summary>
    public void TickEffects()
    {
        foreach (var (kind, running) in effects.ToList())
        {
            if (running.TickEffect())
            {
                running.UnRegister();
                effects.Remove(kind);
                model.effects.Remove(kind);
            }
            ReportDuration(kind, running.model);
        }
    }

    /// <summary>Buildup fades by a third of the threshold at each of the owner's turns.</summary>
    public void ReduceStatusBuildup()
    {
        foreach (var (kind, count) in model.statusEffectCounts.ToList())
        {
            var threshold = Threshold(kind);
            var buildup = count - (int)(threshold / 3f + 1f);
            model.statusEffectCounts[kind] = buildup;
            ReportCount(kind, buildup);
            if (buildup > 0) continue;
            ReportCount(kind, 0);
            model.statusEffectCounts.Remove(kind);
        }
    }

    /// <summary>Resting gives the running statuses one extra tick and clears all buildup.</summary>
    public void Rest()
    {
        TickEffects();
        ClearBuildup();
    }

    private void ClearBuildup()
    {
        foreach (var kind in model.statusEffectCounts.Keys.ToList())
        {
            ReportCount(kind, 0);
            model.statusEffectCounts.Remove(kind);
        }
    }

    private void ReportAll()
    {
        foreach (var (kind, record) in model.effects.ToList()) ReportDuration(kind, record);
        foreach (var (kind, count) in model.statusEffectCounts.ToList()) ReportCount(kind, count);
    }

    private void ReportCount(StatusEffect.Effects kind, int count) =>
        EventManager.Required.TriggerEvent(E.UpdateStatusCount, new UpdateStatusCountArgs(Owner.CharacterID, kind, count, Threshold(kind)));

    private void ReportDuration(StatusEffect.Effects kind, IStatusEffectModel record) =>
        EventManager.Required.TriggerEvent(E.UpdateStatusDuration,
            new UpdateStatusCountArgs(Owner.CharacterID, kind, record.duration, record.maxDuration));

    // ---- bus ----

    // A combatant set up again keeps one set of subscriptions on the scene's bus.
    private void Subscribe()
    {
        var bus = EventManager.Required;
        if (bus == null || bus == _bus) return;
        Unsubscribe();
        _bus = bus;
        bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        bus.Subscribe<NoEventArgs>(this, E.PlayerRestRequested, OnPlayerRest);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.EnemyRestRequested, OnEnemyRest);
        bus.Subscribe<ApplyStatusEffectArgs>(this, E.ApplyStatusEffect, OnApplyStatusEffect);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.ClearAllStatuses, OnClearAllStatuses);
    }

    private void Unsubscribe()
    {
        var bus = _bus;
        _bus = null;
        if (bus == null) return;
        bus.Unsubscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        bus.Unsubscribe<NoEventArgs>(this, E.PlayerRestRequested, OnPlayerRest);
        bus.Unsubscribe<SendObjectEventArgs<int>>(this, E.EnemyRestRequested, OnEnemyRest);
        bus.Unsubscribe<ApplyStatusEffectArgs>(this, E.ApplyStatusEffect, OnApplyStatusEffect);
        bus.Unsubscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Unsubscribe<SendObjectEventArgs<int>>(this, E.ClearAllStatuses, OnClearAllStatuses);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        if (e.characterID != Owner.CharacterID) return;
        TickEffects();
        ReduceStatusBuildup();
    }

    private void OnPlayerRest(NoEventArgs e)
    {
        if (Owner.CharacterID == Constants.PlayerID) Rest();
    }

    private void OnEnemyRest(SendObjectEventArgs<int> e)
    {
        if (e.value == Owner.CharacterID) Rest();
    }

    private void OnApplyStatusEffect(ApplyStatusEffectArgs args)
    {
        if (args.targetID == Owner.CharacterID && Owner.health > 0) ApplyStatusCount(args.effectModel, args.count);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (PassiveTurnClasses.Current.StartsPlanningCycle(e.value)) ReportAll();
    }

    private void OnClearAllStatuses(SendObjectEventArgs<int> e)
    {
        if (e.value == Owner.CharacterID) RemoveAllStatuses();
    }
}
