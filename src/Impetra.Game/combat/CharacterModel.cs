using Impetra.Game.Passives;
using Impetra.Game.Progression;

namespace Impetra.Game.Combat;

/// <summary>
/// The data record of one combatant: the player, an enemy, a summon or a targetable prop. The combatant in a level
/// changes its own record in place, so the record holds the live values. Records are stored inside saved models,
/// so the fields, their order and their types are the stored form: add nothing in between.
/// </summary>
public partial class CharacterModel
{
    /// <summary>The table id; 1000 for the player, 0 for the training dummy, -1 for shop props and portals, -2 for the survivor.</summary>
    public int id;
    public string characterName;
    public int regionID;
    public int health;
    public int maximumHealth;
    public int impetra;
    public int maximumImpetra;
    public int overflowHealth;

    /// <summary>The attack strings: each inner list is one string of card ids in playing order. A string may be empty.</summary>
    public List<List<int>> possibleAttackActionIds;

    /// <summary>The same strings resolved to card records by the level set-up; absent until then.</summary>
    public List<List<AttackActionModel>>? possibleAttackActions;

    public List<int> relicIds;
    public List<RelicModel> relics;

    /// <summary>Object template name; enemies load "Prefab/" + this.</summary>
    public string template;

    public bool elite;
    public bool boss;
    public List<IPassiveEffectModel> gearPassives;
    public Dictionary<DefensiveAttackActionModifier.DefenseType, DefensiveAttackActionModifierModel> defenseModels;
    public StatusEffectResists statusResists;
    public Dictionary<StatusEffect.Effects, StatusEffectModifier> statusModifiers;
    public StatusEffectControllerModel statusEffectControllerModel;

    /// <summary>Stores each argument; each of the last five that is absent becomes a fresh empty one.</summary>
    public CharacterModel(int id, string characterName, int regionID, int health, int maximumHealth, int impetra, int maximumImpetra,
        int overflowHealth, string template, List<List<int>> possibleAttackActionIds, List<int> relicIds, List<RelicModel> relics,
        bool elite, bool boss, StatusEffectResists? statusResist = null, StatusEffectControllerModel? statusModel = null,
        List<IPassiveEffectModel>? gearPassives = null,
        Dictionary<DefensiveAttackActionModifier.DefenseType, DefensiveAttackActionModifierModel>? defenseModels = null,
        Dictionary<StatusEffect.Effects, StatusEffectModifier>? statusModifiers = null)
    {
        this.id = id;
        this.characterName = characterName;
        this.regionID = regionID;
        this.health = health;
        this.maximumHealth = maximumHealth;
        this.impetra = impetra;
        this.maximumImpetra = maximumImpetra;
        this.overflowHealth = overflowHealth;
        this.template = template;
        this.possibleAttackActionIds = possibleAttackActionIds;
        this.relicIds = relicIds;
        this.relics = relics;
        this.elite = elite;
        this.boss = boss;
        statusEffectControllerModel = statusModel ?? new StatusEffectControllerModel();
        statusResists = statusResist ?? new StatusEffectResists();
        this.gearPassives = gearPassives ?? new List<IPassiveEffectModel>();
        this.defenseModels = defenseModels ?? new Dictionary<DefensiveAttackActionModifier.DefenseType, DefensiveAttackActionModifierModel>();
        this.statusModifiers = statusModifiers ?? new Dictionary<StatusEffect.Effects, StatusEffectModifier>();
    }

    public void SetPossibleAttackActionModels(List<List<AttackActionModel>> models) => possibleAttackActions = models;

    public void SetRelicModels(List<RelicModel> models) => relics = models;

    /// <summary>
    /// An independent copy, except that the attack-id strings and the relic record list are shared with this one
    /// (nothing changes them in place; the set-up replaces them). The resolved card strings are not carried over.
    /// </summary>
    public CharacterModel DeepCopy()
    {
        var defenses = new Dictionary<DefensiveAttackActionModifier.DefenseType, DefensiveAttackActionModifierModel>();
        foreach (var (type, defense) in defenseModels) defenses[type] = defense.DeepCopy();
        var passives = gearPassives.Select(p => p.DeepCopy()).ToList();
        var modifiers = new Dictionary<StatusEffect.Effects, StatusEffectModifier>();
        foreach (var (kind, modifier) in statusModifiers) modifiers[kind] = modifier.DeepCopy();
        return new CharacterModel(id, characterName, regionID, health, maximumHealth, impetra, maximumImpetra, overflowHealth, template,
            possibleAttackActionIds, new List<int>(relicIds), relics, elite, boss, statusResists.DeepCopy(),
            statusEffectControllerModel.DeepCopy(), passives, defenses, modifiers);
    }

    /// <summary>
    /// Turns a regular enemy into an elite one: 2.5 times the maximum health (current health refilled to it), double
    /// impetra, the name prefixed, and extra random relics (more when the run's mode asks for it).
    /// </summary>
    public void MakeElite(EnemySetupRules rules)
    {
        var newMaximum = (int)(maximumHealth * 2.5d);
        maximumHealth = newMaximum;
        health = newMaximum;
        characterName = "Elite " + characterName;
        elite = true;
        impetra *= 2;
        maximumImpetra *= 2;
        var relicsToAdd = rules.elite2 ? Math.Max(2 - relicIds.Count, 1) : 1;
        AddRelics(relicsToAdd, rules);
        CombatLog.Debug(Logger.Type.setup, "Creating elite {0}", characterName);
        foreach (var relicId in relicIds) CombatLog.Debug(Logger.Type.setup, "Relic: {0}", relicId);
    }

    /// <summary>
    /// Appends up to <paramref name="numRelics"/> random enemy relics to <see cref="relicIds"/>. An enemy with no
    /// ranged card in any string never gets a relic that needs ranged attacks. Ids already carried are not excluded.
    /// </summary>
    public void AddRelics(int numRelics, EnemySetupRules rules)
    {
        var candidates = new List<int>(rules.relics.GetEnemyAbleIDs());
        if (CountRangedStrings(rules.attackActions) == 0)
            candidates = candidates.Where(relicId => !rules.relics.RangedRequired(relicId)).ToList();
        ListUtilities.shuffleList(candidates, rules.random);
        relicIds.AddRange(candidates.Take(Math.Max(0, Math.Min(numRelics, candidates.Count))));
    }

    /// <summary>On modes that ask for it, tops a boss up to three relics (at least one more).</summary>
    public void SetupBoss(EnemySetupRules rules)
    {
        if (rules.boss3) AddRelics(Math.Max(3 - relicIds.Count, 1), rules);
    }

    /// <summary>Strings holding at least one ranged card; ids the card table lacks count as not ranged.</summary>
    private int CountRangedStrings(AttackActionDatabase? attackActions) =>
        possibleAttackActionIds.Count(chain => chain != null &&
            chain.Any(cardId => attackActions?.attackActionDictionary.Lookup(cardId)?.ranged == true));

    /// <summary>The modifier gear gave this status kind, or a new zero one that is not stored.</summary>
    public StatusEffectModifier GetStatusModifier(StatusEffect.Effects type) =>
        statusModifiers.TryGetValue(type, out var held) ? held : new StatusEffectModifier(0, 0, 0f);

    /// <summary>Adds <paramref name="modifier"/> into the one held for the kind, holding a zero one first when there is none.</summary>
    public void ModifyStatusEffectModifier(StatusEffect.Effects statusType, StatusEffectModifier modifier)
    {
        if (!statusModifiers.TryGetValue(statusType, out var held))
        {
            held = new StatusEffectModifier(0, 0, 0f);
            statusModifiers[statusType] = held;
        }
        held.Add(modifier);
    }
}

/// <summary>What the enemy relic draw needs of the relic table.</summary>
public interface IEnemyRelicSource
{
    /// <summary>Ids, in table order, of the relics enemies may carry.</summary>
    List<int> GetEnemyAbleIDs();

    /// <summary>Whether the relic only works for a combatant with a ranged attack.</summary>
    bool RangedRequired(int relicId);
}

/// <summary>
/// What the elite and boss set-up of an enemy depends on in the run: the mode's relic modifiers, the relic and card
/// tables, and the random source the draws use (the shared one in a run).
/// </summary>
public sealed class EnemySetupRules
{
    /// <summary>The mode lists Elite2: elites are topped up to two relics.</summary>
    public readonly bool elite2;

    /// <summary>The mode lists Boss3: bosses are topped up to three relics.</summary>
    public readonly bool boss3;

    public readonly IEnemyRelicSource relics;
    public readonly AttackActionDatabase? attackActions;
    public readonly Random random;

    public EnemySetupRules(bool elite2, bool boss3, IEnemyRelicSource relics, AttackActionDatabase? attackActions, Random? random = null)
    {
        this.elite2 = elite2;
        this.boss3 = boss3;
        this.relics = relics;
        this.attackActions = attackActions;
        this.random = random ?? Constants.rnd;
    }
}
