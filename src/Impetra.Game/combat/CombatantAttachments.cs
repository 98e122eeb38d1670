using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// What is attached to a combatant and acts on it: its relics, its passive effects, its defences and its statuses
/// (with the shocked and frozen flags they set). Owned by the combatant, which the relics and effects register with;
/// records the host has no maker for are held as records and said so in the log.
/// </summary>
internal sealed class CombatantAttachments
{
    private readonly CharacterController _owner;

    public CombatantAttachments(CharacterController owner) => _owner = owner;

    public List<ICombatantRelic> relics = new();
    public List<ICombatantPassive> passives = new();
    public List<IDefensiveAttackActionModifier> defensiveMods = new();
    public ICombatantStatusEffects? statusEffectController;
    public bool shocked;
    public bool frozen;

    /// <summary>Records kept for passive records that could not be made into effects (no maker installed).</summary>
    public readonly List<IPassiveEffectModel> heldPassiveRecords = new();

    /// <summary>Relic records held without a runtime relic (no maker installed).</summary>
    public readonly List<RelicModel> heldRelicRecords = new();

    private string Name => _owner.Name;
    private int CharacterID => _owner.CharacterID;
    private bool IsPlayer => _owner.IsPlayer;
    private EventManager Bus => _owner.Bus;

    /// <summary>A combatant bound afresh holds nothing yet.</summary>
    public void Clear()
    {
        relics = new List<ICombatantRelic>();
        passives = new List<ICombatantPassive>();
        defensiveMods = new List<IDefensiveAttackActionModifier>();
        heldPassiveRecords.Clear();
        heldRelicRecords.Clear();
    }

    /// <summary>Clears the status flags and sets the statuses up over the combatant's record.</summary>
    public void BindStatuses()
    {
        shocked = false;
        frozen = false;
        statusEffectController = _owner.GetComponent<ICombatantStatusEffects>();
        statusEffectController?.Initialize(_owner);
    }

    public void AddPassive(IPassiveEffectModel record)
    {
        var make = CombatantMakers.Of(_owner.Host).Passive;
        if (make == null)
        {
            heldPassiveRecords.Add(record);
            CombatLog.Debug(Logger.Type.passives, "{0} holds passive {1} without a runtime effect", Name, record.GetType().Name);
            return;
        }
        var effect = make(record);
        passives.Add(effect);
        effect.RegisterPassive(_owner);
    }

    public void AddRelic(RelicModel record)
    {
        var make = CombatantMakers.Of(_owner.Host).Relic;
        if (make == null)
        {
            heldRelicRecords.Add(record);
            CombatLog.Debug(Logger.Type.relic, "{0} holds a relic without a runtime relic", Name);
        }
        else
        {
            var relic = make(record);
            relics.Add(relic);
            relic.Register(_owner);
        }
        if (IsPlayer) Bus.TriggerEvent(E.AddRelicToPanel, new SendObjectEventArgs<RelicModel>(record));
    }

    public void RemoveRelic(int relicId)
    {
        var relic = relics.FirstOrDefault(r => r.id == relicId);
        if (relic == null)
        {
            CombatLog.Debug(Logger.Type.relic, "Trying to remove relic {0}, even though it doesn't exist. Maybe it's already been removed by aura.", relicId);
            return;
        }
        relics.Remove(relic);
        relic.UnRegister(true);
        Bus.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(CharacterID, CombatLog.Format("-{0}", relic.relicName), false));
        SoundPlayer.Play(SoundPlayer.SFX.ChallengeLost);
        // The panel shows the player's relics only: an enemy losing the same relic leaves the player's icon.
        if (IsPlayer) Bus.TriggerEvent(E.RemoveRelicFromPanel, new SendObjectEventArgs<int>(relicId));
    }

    public bool HasRelic(int relicID) => relics.Any(r => r.id == relicID) || heldRelicRecords.Any(r => r.id == relicID);

    public IReadOnlyList<int> HeldRelicIds => relics.Select(r => r.id).ToList();

    public void AddDefense(DefensiveAttackActionModifierModel record)
    {
        var found = defensiveMods.FirstOrDefault(d => d.defenseType == record.defenseType);
        if (found == null)
        {
            found = DefensiveAttackActionModifier.InitializeFactories().ExecuteCreation(record.DeepCopy());
            defensiveMods.Add(found);
        }
        else
        {
            found.model.Add(record.percentModifier);
        }
        CombatLog.Debug(Logger.Type.gear, "Adding defense {1}: {2} to {0}, for a total of {3}", Name, record.defenseType, record.percentModifier, found.model.percentModifier);
    }

    public void RemoveDefense(DefensiveAttackActionModifierModel record)
    {
        var found = defensiveMods.FirstOrDefault(d => d.defenseType == record.defenseType);
        if (found == null)
        {
            CombatLog.Debug(Logger.Type.gear, "{0} does not have defense type {1} to remove!", Name, record.defenseType);
            return;
        }
        found.model.Add(-record.percentModifier);
        if (found.model.percentModifier == 0f) defensiveMods.Remove(found);
        CombatLog.Debug(Logger.Type.gear, "Removing defense {1}: {2} to {0}, for a total of {3}", Name, record.defenseType, record.percentModifier, found.model.percentModifier);
    }

    /// <summary>At death: the statuses end, the passive effects stop listening (the list keeps them), the relics still held let go.</summary>
    public void ReleaseAtDeath()
    {
        statusEffectController?.RemoveAllStatuses();
        foreach (var passive in passives) passive.UnRegisterPassive();
        foreach (var relic in relics.ToList())
            if (relics.Contains(relic)) relic.UnRegister(false);
    }
}
