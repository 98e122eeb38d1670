using Impetra.Game.Progression;

namespace Impetra.Game.Foundation;

/// <summary>The IChallengeRewardModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class ChallengeRewardDatabase
{
    public readonly ContentMap<int, IChallengeRewardModel> challengeRewardDictionary = new();

    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(IChallengeRewardModel));
}
