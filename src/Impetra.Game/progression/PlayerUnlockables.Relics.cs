using Impetra.Game.Flow;

namespace Impetra.Game.Progression;

public partial class PlayerUnlockables : IRelicAccount
{
    /// <summary>The id and name of a base relic's record at a level, from the relic table; null when the table has none.</summary>
    private static (int id, string name)? RelicOfLevel(int baseId, int level)
    {
        var record = DatabaseController.instance?.relicDatabase?.GetRelicModelOfBaseIDAndLevel(baseId, level);
        return record == null ? null : (record.id, record.relicName);
    }

    IReadOnlyDictionary<int, int> IRelicAccount.baseRelicCounts => baseRelicCounts ?? [];

    IReadOnlyDictionary<int, int> IRelicAccount.baseRelicLevels => baseRelicLevels ?? [];

    IReadOnlyCollection<int> IRelicAccount.unlockedRelics => unlockedRelics;

    int IRelicAccount.UnlockRelic(int relicID) => UnlockRelic(relicID) ? 1 : 0;

    bool IRelicAccount.HasUnlockedVillageRegion => unlockedFeatures?.Contains(FeatureUnlocks.VillageRegion) == true;
}
