using Impetra.Game.Passives;

namespace Impetra.Game.Progression;

/// <summary>
/// A relic held by a combatant: one runtime effect per passive of the record, registered on the owner from
/// <see cref="Register"/> until <see cref="UnRegister"/>. When an effect fires the relic announces it and shows
/// its name over the owner.
/// </summary>
public sealed class RelicController
{
    public readonly RelicModel model;
    public readonly List<IAttachedPassive> passives;
    public IPassiveOwner? owner { get; private set; }

    public RelicController(RelicModel model)
    {
        this.model = model;
        // A record read back from a save carries its passive records but not the table text.
        passives = model.passiveTexts != null
            ? PassiveEffectSource.CreateAll(model.passiveTexts, "relic " + model.relicName)
            : (model.passives ?? []).Select(PassiveRegistryBridge.Create).OfType<IAttachedPassive>().ToList();
        foreach (var p in passives) p.OnTriggered += Passive_OnTriggered;
    }

    public void Register(IPassiveOwner owner)
    {
        this.owner = owner;
        foreach (var p in passives) p.RegisterPassive(owner);
    }

    /// <summary>Detaches every effect; a hard removal (the relic is taken away) first undoes what the effects changed for good.</summary>
    public void UnRegister(bool hardRemove)
    {
        foreach (var p in passives)
        {
            p.OnTriggered -= Passive_OnTriggered;
            if (hardRemove) p.RemovePassive();
            p.UnRegisterPassive();
        }
    }

    public void DoOnceWhenPicked(IPassiveOwner owner)
    {
        foreach (var p in passives) p.DoOnceWhenPicked(owner);
    }

    public void DoOnceForGear()
    {
        foreach (var p in passives) p.DoOnceForGear();
    }

    private void Passive_OnTriggered(IAttachedPassive _)
    {
        var holder = owner;
        if (holder == null) return;
        EventManager.Required.TriggerEvent(EventManager.EventTypes.RelicTriggered, new SendObjectEventArgs<int>(holder.CharacterID));
        EventManager.Required.TriggerEvent(EventManager.EventTypes.PopupText,
            new DisplayPopupTextEventArgs(model.relicName, holder.PopupWorldPosition, false));
    }
}
