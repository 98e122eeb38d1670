namespace Impetra.Game.Passives;

/// <summary>Carries out an effect on the combatant with that id and answers whether it was carried out.</summary>
public interface ITargetEffect
{
    bool DoEffect(int id);
}

/// <summary>Carries out an effect that needs no target and answers whether anything was done.</summary>
public interface ITriggerEffect
{
    bool DoEffect();
}

/// <summary>An effect its holder can switch: <see cref="StopEffect"/> takes back what it has applied so far.</summary>
public interface IToggleEffect
{
    void SetToggle(bool on);

    void StopEffect();
}

/// <summary>
/// The trigger base, and the kind <c>OnTrigger</c> of its own: a trigger with no condition. A trigger builds its
/// inner effect when it registers, registers it with the same owner before subscribing its own handlers (so on an
/// event both hear, the inner effect reacts first) and applies it through <see cref="ApplyEffect"/> when its
/// condition is met.
/// </summary>
public class OnTriggerPassiveEffect : IPassiveEffect<OnTriggerPassiveEffectModel>
{
    public IPassiveOwner? owner;

    /// <summary>The inner effect when it can be applied to a target; null otherwise.</summary>
    public ITargetEffect? triggerEffect;

    // The inner effect whatever its kind, so that unregistration reaches it even when it cannot be applied.
    protected IPassiveEffect? innerEffect;

    public OnTriggerPassiveEffect(OnTriggerPassiveEffectModel model) : base(model)
    {
    }

    protected OnTriggerPassiveEffectModel TriggerModel => model;

    /// <summary>The owner's id; only valid once registered.</summary>
    protected int OwnerID => owner!.CharacterID;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = TriggerModel;
        innerEffect = InnerEffects.MakeRegistered(this, owner, m.triggerEffect, m.triggerParms, m.triggerModel);
        triggerEffect = innerEffect as ITargetEffect;
    }

    protected override void OnUnRegister()
    {
        innerEffect?.UnRegisterPassive();
        base.OnUnRegister();
    }

    /// <summary>Applies the inner effect to <paramref name="targetID"/>; false, changing nothing, when none can be applied.</summary>
    public bool ApplyEffect(int targetID) => PassiveChainGuard.Apply(this, owner, triggerEffect, targetID);

    /// <summary>Stops the inner effect when it is a toggle effect; otherwise does nothing.</summary>
    protected void StopInner() => (innerEffect as IToggleEffect)?.StopEffect();

    /// <summary>The usual firing: the notice, then the inner effect on <paramref name="targetID"/>.</summary>
    protected void Fire(int targetID)
    {
        Triggered();
        ApplyEffect(targetID);
    }
}

/// <summary>A trigger kind over its own record class, read without a cast.</summary>
public abstract class OnTriggerPassiveEffect<TModel> : OnTriggerPassiveEffect where TModel : OnTriggerPassiveEffectModel
{
    public new readonly TModel model;

    protected OnTriggerPassiveEffect(TModel model) : base(model) => this.model = model;
}

/// <summary>
/// The record of a trigger: the inner kind with its parameter strings (parsed at each registration) or a ready inner
/// record. Copies share the list and the inner record with their source; neither is changed after it is made.
/// </summary>
[Serializable]
[SavedRecord("OnTriggerPassiveEffectModel")]
public class OnTriggerPassiveEffectModel : IPassiveEffectModel
{
    public PassiveEffect.Effects triggerEffect;
    public List<string>? triggerParms;
    public IPassiveEffectModel? triggerModel;

    public OnTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms)
    {
        this.triggerEffect = triggerEffect;
        this.triggerParms = triggerParms;
    }

    public OnTriggerPassiveEffectModel(PassiveEffect.Effects triggerEffect, IPassiveEffectModel triggerModel)
    {
        this.triggerEffect = triggerEffect;
        this.triggerModel = triggerModel;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnTrigger;
}

public class OnTriggerPassiveEffectFactory() : MakesPassive<OnTriggerPassiveEffectModel>(model => new OnTriggerPassiveEffect(model));

/// <summary>Parser of <c>OnTrigger</c> and base of the trigger kinds' parsers.</summary>
public class OnTriggerPassiveEffectModelFactory : PassiveEffectModelFactory
{
    private readonly Func<List<string>, IPassiveEffectModel> _parse;

    public OnTriggerPassiveEffectModelFactory() : this((kind, inner) => new OnTriggerPassiveEffectModel(kind, inner))
    {
    }

    /// <summary>A kind whose parameters are only the inner kind and its strings.</summary>
    protected OnTriggerPassiveEffectModelFactory(Func<PassiveEffect.Effects, List<string>, IPassiveEffectModel> make)
        : this(PassiveParms.OnlyInner(make))
    {
    }

    /// <summary>A kind with parameters of its own before the inner kind, read as <see cref="PassiveParms.OwnThenInner{TOwn}"/> does.</summary>
    protected OnTriggerPassiveEffectModelFactory(Func<List<string>, IPassiveEffectModel> parse) => _parse = parse;

    public override IPassiveEffectModel Create(List<string> parms) => _parse(parms);

    /// <summary>
    /// The inner kind (the first string, by its exact name) and a new list of the strings after it, which are not
    /// parsed here. An empty list or an unknown kind name throws.
    /// </summary>
    public static (PassiveEffect.Effects kind, List<string> parms) GetTriggerAndParms(List<string> parms)
    {
        if (parms.Count == 0) throw new FormatException("The inner kind name is missing.");
        return (PassiveParms.Kind(parms[0]), PassiveParms.From(parms, 1));
    }
}
