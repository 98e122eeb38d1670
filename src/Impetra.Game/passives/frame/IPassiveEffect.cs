using Impetra.Game.Foundation.Save;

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

    /// <summary>Stops hearing the bus and takes back what the kind says it takes back.</summary>
    public virtual void UnRegisterPassive()
    {
    }

    /// <summary>The extra step of a removal for good, run just before <see cref="UnRegisterPassive"/>.</summary>
    public virtual void RemovePassive()
    {
    }

    /// <summary>Tells the owner that the effect fired; without handlers nothing happens.</summary>
    public void Triggered() => OnTriggered?.Invoke(this, EventArgs.Empty);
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

    protected IPassiveEffectModel(IPassiveEffectModel other) => CopyModel(other);

    /// <summary>The effect needs an owner with a ranged attack.</summary>
    public virtual bool rangedRequired => false;

    /// <summary>The kind of the record; writes are ignored.</summary>
    public abstract PassiveEffect.Effects effectType { get; set; }

    public virtual void CopyModel(IPassiveEffectModel other) => effectType = other.effectType;

    /// <summary>A new record of the same class, made by its copy constructor.</summary>
    public abstract IPassiveEffectModel DeepCopy();
}
