using Impetra.Game.Passives;
using Impetra.Game.Presentation;
using Impetra.Game.Combat;

namespace Impetra.Game.Progression;

/// <summary>
/// One environment in a battle: its runtime effects, registered on the player when the level registers its
/// environments and left registered until the battle scene ends.
/// </summary>
public sealed class EnvironmentalController
{
    public readonly EnvironmentalModel model;
    public readonly List<IAttachedPassive> passiveEffects;
    public IPassiveOwner? owner { get; private set; }

    public EnvironmentalController(EnvironmentalModel model)
    {
        this.model = model;
        passiveEffects = PassiveEffectSource.CreateAll(model.passiveEffectTexts ?? [], "environment " + model.environmentName);
        foreach (var p in passiveEffects) p.OnTriggered += NewPassive_OnTriggered;
    }

    public void Register(IPassiveOwner owner)
    {
        this.owner = owner;
        foreach (var p in passiveEffects) p.RegisterPassive(owner);
    }

    public void UnRegister()
    {
        foreach (var p in passiveEffects)
        {
            p.OnTriggered -= NewPassive_OnTriggered;
            p.UnRegisterPassive();
        }
    }

    private void NewPassive_OnTriggered(IAttachedPassive _)
    {
        if (owner == null) return;
        EventManager.Required.TriggerEvent(EventManager.EventTypes.PopupText,
            new DisplayPopupTextEventArgs(model.environmentName, owner.PopupWorldPosition, false));
        SFXManager.Required.PlaySFX(SFXManager.SFX.Hit);
    }
}

/// <summary>
/// The battle scene's environments: when the level announces its region's environments, it builds their effects,
/// registers them on the player for the rest of the battle and fills the panel that says why the battle plays
/// differently. Without an announcement it stays hidden.
/// </summary>
public sealed class EnvironmentalEffectManager : Component
{
    public List<EnvironmentalController>? controllers;
    public EnvironmentalView? view;

    private EventManager? _bus;

    protected override void Awake()
    {
        view ??= GameObject.GetComponent<EnvironmentalView>();
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<List<EnvironmentalModel>>>(this, EventManager.EventTypes.RegisterEnvironment, OnRegisterEnvironment);
    }

    protected override void Start()
    {
        if (controllers == null) GameObject.SetActive(false);
    }

    private void OnRegisterEnvironment(SendObjectEventArgs<List<EnvironmentalModel>> e)
    {
        Initialize(e.value);
        Register();
    }

    /// <summary>Fresh controllers for the models, in order; the panel shows the last one.</summary>
    public void Initialize(List<EnvironmentalModel> models)
    {
        controllers = [];
        GameObject.SetActive(true);
        foreach (var model in models)
        {
            controllers.Add(new EnvironmentalController(model));
            view?.Initialize(model.image, model.description);
        }
    }

    /// <summary>Registers every controller's effects on the player, who answers the request while it is published.</summary>
    public void Register()
    {
        if (controllers == null) return;
        var list = controllers;
        _bus?.TriggerEvent(EventManager.EventTypes.RequestControllerByID, new RequestControllerArgs(Constants.PlayerID, player =>
        {
            foreach (var c in list) c.Register(player);
        }));
    }
}
