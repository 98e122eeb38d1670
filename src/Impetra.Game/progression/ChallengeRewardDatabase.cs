namespace Impetra.Game.Progression;

/// <summary>Reads the challenge-reward table: id, kind, a count of parameters and the parameters, made by the kind's record factory.</summary>
public sealed class ChallengeRewardTSVReader : TSVReader<IChallengeRewardModel>
{
    public enum ChallengeFields
    {
        ID = 0,
        RewardType = 1,
        NumParms = 2,
        ParmsStartIndex = 3,
    }

    public override IChallengeRewardModel CreateObjectFromString(string[] lineData) =>
        ChallengeRewardModel.InitializeFactories().ExecuteCreation(
            TableCells.EnumField<ChallengeReward.RewardTypes>(lineData, (int)ChallengeFields.RewardType),
            TableCells.Int(lineData, (int)ChallengeFields.ID),
            ChallengeRows.Parms(lineData, (int)ChallengeFields.NumParms, (int)ChallengeFields.ParmsStartIndex));
}

/// <summary>The IChallengeRewardModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class ChallengeRewardDatabase
{
    public readonly ContentMap<int, IChallengeRewardModel> challengeRewardDictionary = new();

    public void LoadDatabase(string filename) => challengeRewardDictionary.StoreAll(new ChallengeRewardTSVReader().ReadTSV(filename), reward => reward.id);

    /// <summary>The shared table record, or null.</summary>
    public IChallengeRewardModel? GetIChallengeRewardModel(int id) => challengeRewardDictionary.Lookup(id);

    /// <summary>In table order, the reward ids below 1000 not in <paramref name="existingIds"/>: the ones a run may draw.</summary>
    public List<int> GetRemainingIDs(IList<int> existingIds) => ChallengeRows.Drawable(challengeRewardDictionary.Keys, existingIds);
}
