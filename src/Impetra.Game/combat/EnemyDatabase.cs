namespace Impetra.Game.Combat;

/// <summary>
/// The CharacterModel records of their content table, keyed by id, in the order of each key's first row. It hands
/// out its shared records: deep-copy one before changing it.
/// </summary>
public sealed class EnemyDatabase
{
    public readonly ContentMap<int, CharacterModel> enemyDictionary = new();

    public void LoadDatabase(string filename) => enemyDictionary.StoreAll(new EnemyTSVReader().ReadTSV(filename), record => record.id);

    /// <summary>In table order, the shared records of the enemy pool <paramref name="regionId"/>; empty for a pool no row names.</summary>
    public List<CharacterModel> GetCharactersOfRegion(int regionId) =>
        enemyDictionary.Values.Where(r => r.regionID == regionId).ToList();
}
