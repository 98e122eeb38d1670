using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The IChallengeTaskModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class ChallengeTaskDatabase
{
    public readonly ContentMap<int, IChallengeTaskModel> challengeTaskDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(IChallengeTaskModel));
}
