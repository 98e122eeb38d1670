using Impetra.Game.Combat;

namespace Impetra.Game.Foundation;

/// <summary>The AttackActionModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class AttackActionDatabase
{
    public readonly ContentMap<int, AttackActionModel> attackActionDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(AttackActionModel));
}
