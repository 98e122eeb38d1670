namespace Impetra.Game.Combat;

/// <summary>
/// The AttackActionModel records of their content table, keyed by id, in the order of each key's first row. Every
/// lookup hands out a deep copy, so callers may change what they get.
/// </summary>
public sealed class AttackActionDatabase
{
    /// <summary>Cards from this id on are special cards (enemies, tutorial) and are never dealt to the player.</summary>
    public const int FirstSpecialId = 1000;

    public readonly ContentMap<int, AttackActionModel> attackActionDictionary = new();

    public void LoadDatabase(string filename) => attackActionDictionary.StoreAll(new AttackActionTSVReader().ReadTSV(filename), record => record.id);

    /// <summary>A deep copy of the card with that id (its own damage list, no effects), or null when no row has it.</summary>
    public AttackActionModel? GetAttackActionModel(int id) => attackActionDictionary.Lookup(id)?.DeepCopy();

    /// <summary>
    /// In table order, the ids below 1000 not in <paramref name="existingIds"/> whose weapon is among
    /// <paramref name="unlockedWeapons"/> (the account's unlocked weapons at the time of the call).
    /// </summary>
    public List<int> GetRemainingIDs(List<int> existingIds, IReadOnlyCollection<AttackActionTypes.Weapon> unlockedWeapons) =>
        attackActionDictionary.Values
            .Where(r => r.id < FirstSpecialId && !existingIds.Contains(r.id) && unlockedWeapons.Contains(r.weaponType))
            .Select(r => r.id)
            .ToList();

    /// <summary>In table order, the ids below 1000 of the given weapon.</summary>
    public List<int> GetIdsOfWeapon(AttackActionTypes.Weapon weapon) =>
        attackActionDictionary.Values.Where(r => r.id < FirstSpecialId && r.weaponType == weapon).Select(r => r.id).ToList();
}
