/*
 * Checks which relic records a new account owns, how a raised level swaps one record for another,
 * and what the account reports through IRelicAccount.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Flow;

namespace Impetra.Game.Tests.Run;

/// <summary>The account record's relics as the shipped relic table resolves them.</summary>
public sealed class AccountRelicTests : IDisposable
{
    private readonly FoundationHost _host = new();

    /// <summary>
    /// The relic table has to be loaded before an account is asked for its relics, which are
    /// resolved against it.
    /// </summary>
    public AccountRelicTests() => _host.Add<DatabaseController>("db");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_account_owns_the_level_one_records_of_its_starting_relics_and_levelling_moves_to_the_next_record()
    {
        var account = PlayerUnlockables.CreateNew("1.0", "device");
        int[] starting = [0, 2, 3, 4, 6, 7, 14, 15, 17, 20, 26, 27, 28];
        // Sorted first, so the order in which the account lists its relics does not matter.
        Assert.Equal(starting, account.unlockedRelics.Order());

        // Base relic 20 at level 3 resolves to record 320, which replaces record 20.
        account.baseRelicLevels[20] = 3;
        Assert.Contains(320, account.unlockedRelics);
        Assert.DoesNotContain(20, account.unlockedRelics);

        IRelicAccount relics = account;
        Assert.False(relics.HasUnlockedVillageRegion);
        account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.VillageRegion);
        Assert.True(relics.HasUnlockedVillageRegion);
        // Relic 7 is among the starting ones, so unlocking it again returns 0.
        Assert.Equal(0, relics.UnlockRelic(7));
    }
}
