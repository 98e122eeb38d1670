using Impetra.Game.Combat;

namespace Impetra.Game.Foundation;

/// <summary>The CharacterModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class EnemyDatabase
{
    public readonly ContentMap<int, CharacterModel> enemyDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(CharacterModel));
}
