using Impetra.Game.Passives;

namespace Impetra.Game.Progression;

/// <summary>Marker of the things a chest screen can reveal.</summary>
public partial interface IAPLootItem;

/// <summary>
/// A relic record. A base relic is its level-1 record; <see cref="levelupID"/> leads to levels 2 and 3, and a cursed
/// form (level 0) names its base relic. The relic database hands out copies, so a held record is independent of
/// the table. Records travel inside saved combatant records, so the field names and order are stored.
/// </summary>
[SavedRecord("RelicModel")]
public partial class RelicModel : IAPLootItem
{
    public int id;
    public int ngLevel;
    /// <summary>0 for a cursed form, 1 for a base relic, 2 and 3 for its upgrades.</summary>
    public int level;
    public string relicName;
    public string relicDescription;
    /// <summary>Sprite path below "Sprites/".</summary>
    public string imagePath;
    public int levelupID;
    /// <summary>Price in run gold; no price is shown for 0 or less.</summary>
    public int goldCost;
    public bool enemyAble;
    /// <summary>The records of the passive groups whose kinds the registry serves, in group order.</summary>
    public List<IPassiveEffectModel> passives;

    /// <summary>The relic's passive groups as the table gives them, in order; rebuilt from the table at each level.</summary>
    [NonSerialized]
    public List<PassiveGroupText> passiveTexts;

    /// <summary>Without <paramref name="passives"/> the records are made from <paramref name="passiveTexts"/>.</summary>
    public RelicModel(int id, int ngLevel, int level, string relicName, string relicDescription, string imagePath, int levelupID,
        int goldCost, bool enemyAble, List<PassiveGroupText> passiveTexts, List<IPassiveEffectModel>? passives = null)
    {
        this.id = id;
        this.ngLevel = ngLevel;
        this.level = level;
        this.relicName = relicName;
        this.relicDescription = relicDescription;
        this.imagePath = imagePath;
        this.levelupID = levelupID;
        this.goldCost = goldCost;
        this.enemyAble = enemyAble;
        this.passiveTexts = passiveTexts;
        this.passives = passives ?? PassiveRegistryBridge.Records(passiveTexts);
    }

    /// <summary>The tooltip-only records of a run's exit and portal posts.</summary>
    public static RelicModel ExitPost() => new(-1, 0, 0, "Exit", "Proceed to the next region", "", -1, 0, false, []);

    public static RelicModel PortalPost() => new(-1, 0, 0, "???", "Wherever this goes must be dangerous..", "", -1, 0, false, []);

    /// <summary>
    /// Every field copied; new lists holding the same groups and the same records (nothing changes a record in place:
    /// every runtime effect works on a copy of its own).
    /// </summary>
    public RelicModel DeepCopy() =>
        new(id, ngLevel, level, relicName, relicDescription, imagePath, levelupID, goldCost, enemyAble,
            new List<PassiveGroupText>(passiveTexts ?? []), new List<IPassiveEffectModel>(passives ?? []));

    /// <summary>
    /// True when a passive of the relic needs a ranged attack to work. The table text answers for the kinds the
    /// registry does not serve yet.
    /// </summary>
    public bool RangedRequired() =>
        (passives ?? []).Any(p => p.rangedRequired) || (passiveTexts ?? []).Any(p => PassiveKindFacts.NeedsRangedAttack(p.kind));
}

/// <summary>Facts about passive kinds that relic rules need before a group is turned into its record.</summary>
public static class PassiveKindFacts
{
    /// <summary>Only the dual attack needs its owner to have a ranged attack.</summary>
    public static bool NeedsRangedAttack(string kind) => kind == "DualAttack";
}
