/*
 * Checks how gold and gems enter and leave the account through bus events, and how the menu label
 * follows. A test publishes an event on a fresh ShopStage, then compares the account in memory,
 * the saved account and the label, with or without letting time pass. The rule behind the burst
 * tests is that the money is credited and saved when the event is published, while the flying
 * icons only delay the label. Payments and the relic refund are checked for their immediate effect
 * on the balance.
 */
using System.Numerics;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Economy;

public sealed class CurrencyBurstTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so balances and saves start
    /// from a new stage each time.
    /// </summary>
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Several spawners can sit under the same parent, so the gold one is picked by the event it
    /// listens to. Inactive children are searched as well.
    /// </summary>
    private GenericSpawner GoldBurst =>
        _s.Find<GemDisplayController>().Transform.Parent!.GameObject.GetComponentsInChildren<GenericSpawner>(true).First(s => s.listenerEvent == E.PlayGoldAnimation);

    private string Label => _s.Find<GemDisplayController>().text!.Text;

    [Fact]
    public void The_menu_shows_the_balances_and_a_burst_credits_at_once_and_refreshes_the_label_when_it_lands()
    {
        Assert.Equal(GemDisplayController.BalanceText(100, 0), Label);
        _s.G.Publish(E.PlayGoldAnimation, new GemAnimationArgs(1000, new Vector3(540, 960, 0)));
        // No frame has run since the event, so this shows that the credit and the save do not wait
        // for the animation. The label below still reads 0 gold.
        Assert.Equal(1000, _s.Account.numGold);
        Assert.Equal(1000, ShopStage.SavedAccount().numGold);
        Assert.Equal(GemDisplayController.BalanceText(100, 0), Label);
        Assert.Equal(1, GoldBurst.BurstsInFlight);

        // 50 coins, one every 0.1 s, each flying a second.
        _s.G.Headless.RunSeconds(6.2f);
        Assert.Equal(0, GoldBurst.BurstsInFlight);
        Assert.Equal(GemDisplayController.BalanceText(100, 1000), Label);
        Assert.Equal(1000, _s.Account.numGold);
    }

    /// <summary>
    /// One icon per full twenty, but at least one: 19 holds no full twenty and still flies one
    /// icon, while 300 / 20 gives 15.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(300, 15)]
    [InlineData(1000, 50)]
    public void A_burst_flies_one_icon_per_twenty(int amount, int icons) => Assert.Equal(icons, GoldBurst.IconCount(amount));

    [Fact]
    public void Two_overlapping_bursts_grant_exactly_their_sum()
    {
        _s.G.Publish(E.PlayGoldAnimation, new GemAnimationArgs(1000, new Vector3(540, 960, 0)));
        // Half a second is far less than the first burst needs, so the second gold burst starts
        // while the first is flying. The gem burst is not part of the count of 2, as it has its
        // own event.
        _s.G.Headless.RunSeconds(0.5f);
        _s.G.Publish(E.PlayGoldAnimation, new GemAnimationArgs(60, new Vector3(300, 900, 0)));
        _s.G.Publish(E.PlayGemAnimation, new GemAnimationArgs(300, new Vector3(300, 900, 0)));
        Assert.Equal(2, GoldBurst.BurstsInFlight);

        _s.G.Headless.RunSeconds(8);
        Assert.Equal(0, GoldBurst.BurstsInFlight);
        // Gold is 1000 + 60, and gems are the 100 at the start + 300. A burst that wrote back a
        // balance remembered from its start would lose the other's share.
        Assert.Equal((1060, 400), (_s.Account.numGold, _s.Account.numGems));
        Assert.Equal(GemDisplayController.BalanceText(400, 1060), Label);
    }

    [Fact]
    public void Leaving_the_scene_mid_burst_keeps_what_was_granted_and_grants_it_once()
    {
        _s.G.Publish(E.PlayGoldAnimation, new GemAnimationArgs(1000, new Vector3(540, 960, 0)));
        _s.G.Publish(E.PlayGemAnimation, new GemAnimationArgs(300, new Vector3(540, 960, 0)));
        _s.G.Headless.RunSeconds(0.4f);
        // The menu is reopened 0.4 s in, with both bursts unfinished. The 8 s that follow would
        // expose a second grant if landing icons or the new menu credited the amounts again.
        _s.ReopenMenu();
        _s.G.Headless.RunSeconds(8);

        Assert.Equal((1000, 400), (_s.Account.numGold, _s.Account.numGems));
        var saved = ShopStage.SavedAccount();
        Assert.Equal((1000, 400), (saved.numGold, saved.numGems));
    }

    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(49, 50, false, 49)]
    public void A_gem_payment_is_taken_only_when_covered(int held, int price, bool answer, int left)
    {
        _s.Account.numGems = held;
        // Starts as null so that a callback that is never called fails the test, rather than
        // passing for a refusal.
        bool? answered = null;
        _s.G.Publish(E.RequestGemPayment, new GemRequestPaymentArgs(true, price, ok => answered = ok));
        Assert.Equal(answer, answered);
        Assert.Equal(left, _s.Account.numGems);
    }

    [Fact]
    public void A_gold_payment_beyond_the_balance_leaves_none()
    {
        _s.Account.numGold = 300;
        _s.G.Publish(E.RequestGoldPayment, new SendObjectEventArgs<int>(500));
        // The request is for 500 with 300 held: the balance stops at 0 and does not become -200.
        Assert.Equal(0, _s.Account.numGold);
    }

    [Fact]
    public void A_surplus_purified_relic_is_refunded_into_the_account_at_once()
    {
        var db = DatabaseController.instance!.relicDatabase;
        var cursed = db.relicDictionary.Values.First(r => r.level == 0 && r.id < 1000);
        // The count is set under the relic's levelupID, whereas the turn below is given the cursed
        // relic's own id. With 20 copies already held, the turn ends in a refund.
        _s.Account.baseRelicCounts[cursed.levelupID] = 20;
        var gems = _s.Account.numGems;

        new CheckForCursedRelicsTurn([cursed.id]).DoTurn();

        Assert.Equal(gems + Constants.Relic.GemRefund, _s.Account.numGems);
        Assert.Equal(gems + Constants.Relic.GemRefund, ShopStage.SavedAccount().numGems);
    }
}
