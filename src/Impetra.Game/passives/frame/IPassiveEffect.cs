namespace Impetra.Game.Passives;

/// <summary>
/// A runtime passive effect: a rule attached to one combatant that hears the bus and changes the battle. It is made
/// through <see cref="PassiveEffect.ExecuteCreation"/> holding its own copy of its record, registered once with its
/// owner, and unregistered once (after <see cref="RemovePassive"/> when it is taken away for good). Runtime effects
/// are never saved.
/// </summary>
public abstract class IPassiveEffect
{
    /// <summary>Raised with this effect as the sender each time the effect fires; owners turn it into a visible notice.</summary>
    public event EventHandler? OnTriggered;

    public IPassiveEffectModel model;

    protected IPassiveEffect(IPassiveEffectModel model) => this.model = model;

    /// <summary>Attaches the effect to its owner and starts hearing the bus.</summary>
    public abstract void RegisterPassive(IPassiveOwner owner);

    /// <summary>
    /// The one-off step when a relic holding the effect is gained; run on a throwaway instance only. Most kinds have
    /// none.
    /// </summary>
    public virtual void DoOnceWhenPicked(IPassiveOwner owner)
    {
    }

    /// <summary>The one-off step when gear grants the relic that holds the effect, once per game.</summary>
    public virtual void DoOnceForGear()
    {
    }

    /// <summary>
    /// Stops hearing the bus (every subscription made through <see cref="Hear{T}"/> ends here, the kind writes none of
    /// that) and then takes back what the kind says it takes back.
    /// </summary>
    public void UnRegisterPassive()
    {
        EventManager.instance?.Release(this);
        OnUnRegister();
    }

    /// <summary>What the kind takes back when it is unregistered, after its subscriptions have ended.</summary>
    protected virtual void OnUnRegister()
    {
    }

    /// <summary>Hears an event on the current bus until the effect is unregistered.</summary>
    protected void Hear<T>(EventManager.EventTypes eventType, Action<T> handler) where T : class, IGameEvent =>
        EventManager.Required.Subscribe(this, eventType, handler);

    // The owner of the subscriptions that outlive unregistration, so that they end on their own terms.
    private readonly object _lingering = new();

    /// <summary>
    /// Hears an event past unregistration, for a kind that must still take back what it applied once its holder is
    /// gone; it ends with <see cref="StopLingering"/> or with the bus.
    /// </summary>
    protected void HearBeyondUnregistration<T>(EventManager.EventTypes eventType, Action<T> handler) where T : class, IGameEvent =>
        EventManager.Required.Subscribe(_lingering, eventType, handler);

    /// <summary>Ends what <see cref="HearBeyondUnregistration{T}"/> subscribed.</summary>
    protected void StopLingering() => EventManager.instance?.Release(_lingering);

    /// <summary>
    /// Runs <paramref name="atCycleStart"/> each time a planning cycle starts (the turn change that opens one), until
    /// the effect is unregistered: where most kinds drop what they counted or applied in the cycle before.
    /// </summary>
    protected void EachPlanningCycle(Action atCycleStart) =>
        Hear<SendObjectEventArgs<Type>>(EventManager.EventTypes.TurnChange, e =>
        {
            if (InnerEffects.StartsPlanningCycle(e)) atCycleStart();
        });

    /// <summary>Stops hearing one event before the effect is unregistered.</summary>
    protected void Unhear<T>(EventManager.EventTypes eventType, Action<T> handler) where T : class, IGameEvent =>
        EventManager.instance?.Unsubscribe(this, eventType, handler);

    /// <summary>The extra step of a removal for good, run just before <see cref="UnRegisterPassive"/>.</summary>
    public virtual void RemovePassive()
    {
    }

    /// <summary>Tells the owner that the effect fired; without handlers nothing happens.</summary>
    public void Triggered() => OnTriggered?.Invoke(this, EventArgs.Empty);
}

/// <summary>
/// A passive effect over its kind's own record class: the kind reads its parameters from <see cref="model"/> without
/// a cast, and the registry cannot hand it a record of another kind (its factory checks that once).
/// </summary>
public abstract class IPassiveEffect<TModel> : IPassiveEffect where TModel : IPassiveEffectModel
{
    public new readonly TModel model;

    protected IPassiveEffect(TModel model) : base(model) => this.model = model;
}

/// <summary>
/// The record of a passive effect: its kind and its parameters. Records are saved with the player's gear passives and
/// relics, so each kind's class name and field names, in declaration order, are the stored form.
/// </summary>
[Serializable]
[SavedRecord("IPassiveEffectModel")]
public abstract class IPassiveEffectModel
{
    protected IPassiveEffectModel()
    {
    }

    /// <summary>The effect needs an owner with a ranged attack.</summary>
    public virtual bool rangedRequired => false;

    /// <summary>The kind of the record; writes are ignored, a record's class fixes its kind.</summary>
    public PassiveEffect.Effects effectType
    {
        get => kind;
        set { }
    }

    /// <summary>The kind the record's class stands for.</summary>
    protected abstract PassiveEffect.Effects kind { get; }

    /// <summary>
    /// A new record of the same class holding the same values. The fields of every kind are numbers, names and texts,
    /// or lists and inner records that nothing changes once they are made, so a copy shares those with its source.
    /// </summary>
    public virtual IPassiveEffectModel DeepCopy() => (IPassiveEffectModel)MemberwiseClone();
}
