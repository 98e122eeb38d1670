using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

/// <summary>
/// For every weapon type of which the player's run deck holds at least a number of cards, the owner's cards of that
/// weapon type build up a status on what they hit. It is worked out once, from the deck as it is at registration.
/// </summary>
public class OnConcordRegisterPassiveEffect(OnConcordRegisterPassiveEffectModel model) : IPassiveEffect<OnConcordRegisterPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public List<IAttackActionModifier> appliedModifiers = new();

    private OnConcordRegisterPassiveEffectModel Model => model;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var weapons = CheckForWeaponConcord();
        appliedModifiers = new List<IAttackActionModifier>();
        foreach (var weapon in weapons)
        {
            var effect = CardModifiers.StatusBuildup(owner, Model.statusType);
            if (effect == null) return;
            var wrapper = new ComparatorAttackActionModifier(
                new List<IAttackActionComparator> { new WeaponTypeAttackActionComparator(weapon) }, new ApplyAttackActionEffectModifier(effect));
            appliedModifiers.Add(wrapper);
            CardModifiers.Submit(owner.CharacterID, wrapper);
            EngineLog.Log($"Applying {Model.statusType} to {weapon} weapons");
        }
    }

    protected override void OnUnRegister()
    {
        if (owner != null)
            foreach (var modifier in appliedModifiers) CardModifiers.Remove(owner.CharacterID, modifier);
        appliedModifiers.Clear();
    }

    /// <summary>
    /// The weapon types of the player's run deck with at least the record's number of cards, most cards first; equal
    /// counts keep the order in which the weapon types first appear in the deck. Ids the attack table lacks are skipped.
    /// </summary>
    public List<AttackActionTypes.Weapon> CheckForWeaponConcord()
    {
        var counts = new List<(AttackActionTypes.Weapon weapon, int count)>();
        var attacks = DatabaseController.Required.attackActionDatabase;
        foreach (var id in PassiveGameLinks.Current.PlayerDeck)
        {
            var card = attacks?.GetAttackActionModel(id);
            if (card == null) continue;
            var at = counts.FindIndex(c => c.weapon == card.weaponType);
            if (at < 0) counts.Add((card.weaponType, 1));
            else counts[at] = (card.weaponType, counts[at].count + 1);
        }
        var least = Model.numMatchingWeapons;
        return counts.OrderByDescending(c => c.count).Where(c => c.count >= least).Select(c => c.weapon).ToList();
    }
}

[Serializable]
[SavedRecord("OnConcordRegisterPassiveEffectModel")]
public class OnConcordRegisterPassiveEffectModel : IPassiveEffectModel
{
    public int numMatchingWeapons;
    public StatusEffect.Effects statusType;

    public OnConcordRegisterPassiveEffectModel(int numMatchingWeapons, StatusEffect.Effects statusType)
    {
        this.numMatchingWeapons = numMatchingWeapons;
        this.statusType = statusType;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnConcordRegister;
}

public class OnConcordRegisterPassiveEffectFactory() : MakesPassive<OnConcordRegisterPassiveEffectModel>(model => new OnConcordRegisterPassiveEffect(model));

/// <summary>Parameters: the least number of deck cards of one weapon type, then the status kind's name.</summary>
public class OnConcordRegisterPassiveEffectModelFactory() : ParsesPassive(parms =>
    new OnConcordRegisterPassiveEffectModel(
        PassiveParms.Int(parms, 0, "numMatchingWeapons"), PassiveParms.Enum<StatusEffect.Effects>(parms, 1, "statusType")));
