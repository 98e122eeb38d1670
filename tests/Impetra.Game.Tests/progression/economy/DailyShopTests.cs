/*
 * Checks the daily shelf and the gear chests of the shop: what is rolled, how long it lasts, how
 * cards are paid for and what is saved. ShopStage supplies the menu, the account and a clock, Now,
 * that a test moves by hand; ReopenMenu stands for the next start, when an outdated roll is
 * replaced. Relic cards and gear chests are bought through the purchase window, while the free
 * chest is taken by tapping its card. Most purchase checks compare the live account with the saved
 * one, since a purchase must be stored at once.
 */
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Economy;

public sealed class DailyShopTests : IDisposable
{
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Read through the stage on each use, so after ReopenMenu the tests see the current shop's
    /// cards and not ones kept from before.
    /// </summary>
    private List<IAPShopCard> Daily => _s.Shop.dailyShopCards;

    private IAPShopCard FirstRelicCard => Daily.First(c => c.cardModel is IAPRelicShopCard);

    /// <summary>
    /// Single also enforces that the shelf holds exactly one relic chest; none or two would throw.
    /// </summary>
    private IAPShopCard ChestCard => Daily.Single(c => c.cardModel is IAPRelicChestCard);

    [Fact]
    public void The_first_menu_rolls_five_relics_and_the_free_chest_for_a_day_and_counts_down()
    {
        var shelf = _s.State.currentDailyCards;
        Assert.Equal(6, shelf.Count);
        Assert.All(shelf.Take(5), c => Assert.IsType<IAPRelicShopCard>(c));
        Assert.IsType<IAPRelicChestCard>(shelf[5]);
        // Five distinct ids among five relic cards means that no relic is offered twice in a roll.
        Assert.Equal(5, shelf.OfType<IAPRelicShopCard>().Select(c => c.baseRelicId).Distinct().Count());
        Assert.Equal(ShopStage.Start.AddDays(1), _s.State.dailyShopEndTime);
        Assert.True(_s.G.Visible("ShopNewBadge"));

        _s.Now = ShopStage.Start.AddMinutes(1);
        // Moving Now does not redraw the label by itself; the ticker has to run for its refresh
        // interval first. One minute into a 24 hour roll leaves 23h 59m.
        _s.G.Headless.RunSeconds(TimerTicker.RefreshSeconds);
        Assert.Equal(Constants.IconStrings.speedIconLight + "23h 59m remaining", _s.Find<TimerTicker>().timeText!.Text);

        _s.OpenShop();
        Assert.True(_s.State.shopClickedOn);
        // The badge is checked after the panel is closed and a frame has run, so that it is the
        // visit to the shop that hides it and not the panel lying over it.
        _s.G.Tap("CloseShopPanel");
        _s.G.Headless.RunFrame();
        Assert.False(_s.G.Visible("ShopNewBadge"));
    }

    /// <summary>
    /// With highest mode 2, levels such as 2, 1, 0, 0, 0 pass: two picks lie above zero and only
    /// one is at 2. Levels 1, 1, 1, 0, 0 would fail, as three picks above zero exceed the cap. With
    /// highest mode 0 the five picks must all be level 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Each_pick_above_new_game_plus_level_zero_lowers_the_cap_for_the_next(int highestMode)
    {
        _s.Account.unlockedGameModeIDs.Add(highestMode);
        var db = DatabaseController.instance!.relicDatabase;
        for (var seed = 0; seed < 40; seed++)
        {
            // The generator draws from this shared random source, so it is seeded before each
            // roll. A failure can then be repeated from the seed in the message.
            Constants.rnd = new Random(seed);
            var levels = new DefaultShopGenerator().GenerateShopCards().Select(id => db.GetRelicModel(id)!.ngLevel).ToList();
            Assert.Equal(5, levels.Count);
            Assert.True(levels.Count(l => l > 0) <= highestMode, $"seed {seed}: {string.Join(",", levels)}");
            Assert.True(levels.Count(l => l == 2) <= 1);
            Assert.All(levels, l => Assert.InRange(l, 0, highestMode));
        }
    }

    /// <summary>
    /// 26 * 60 + 5 minutes is one day, two hours and five minutes. The day part is left out when it
    /// is zero, whereas hours and minutes stay, and -90 minutes reads the same as 0.
    /// </summary>
    [Theory]
    [InlineData(26 * 60 + 5, "1d 2h 5m remaining")]
    [InlineData(23 * 60 + 59, "23h 59m remaining")]
    [InlineData(0, "0h 0m remaining")]
    [InlineData(-90, "0h 0m remaining")]
    public void The_countdown_reads_days_hours_and_minutes_and_stops_at_zero(int minutesLeft, string text) =>
        Assert.Equal(text, TimerTicker.TimeLeftText(TimeSpan.FromMinutes(minutesLeft)));

    [Fact]
    public void An_ended_roll_left_open_counts_down_to_zero_and_no_further()
    {
        // The roll ended three hours ago, but the menu is not reopened, so no new roll replaces it
        // and the label has a negative time left to deal with.
        _s.Now = ShopStage.Start.AddDays(1).AddHours(3);
        _s.G.Headless.RunSeconds(TimerTicker.RefreshSeconds);
        Assert.EndsWith("0h 0m remaining", _s.Find<TimerTicker>().timeText!.Text);
    }

    [Fact]
    public void A_relic_card_is_bought_for_gold_once_and_refused_without_it()
    {
        // One gold short of the price of 1000, to test the refusal right at its edge.
        _s.Account.numGold = 999;
        _s.OpenShop();
        var card = FirstRelicCard;
        var model = (IAPRelicShopCard)card.cardModel!;
        var copies = _s.Account.baseRelicCounts.GetValueOrDefault(model.baseRelicId);
        // The watch must be in place before the button is pressed, as it collects the events
        // published from then on.
        var prompts = _s.G.Watch(E.PromptMoreGold, typeof(NoEventArgs));

        _s.Tap(card);
        Assert.True(_s.Window.Shown);
        Assert.Equal(model.cardName, _s.Window.title!.Text);
        Assert.Equal("1000" + Constants.IconStrings.goldCoinIcon, _s.Window.buttonText!.Text);
        _s.G.Tap("BuyButton");
        Assert.Single(prompts);
        Assert.Equal(1, _s.Played(SFXManager.SFX.Error));
        // Nothing answers the prompt for more gold here: the window itself says why nothing was bought.
        Assert.Equal("Not enough " + Constants.IconStrings.goldCoinIcon + "!", _s.Window.unlockText!.Text);
        Assert.Equal(999, _s.Account.numGold);
        Assert.True(_s.Window.Shown);
        // A refusal leaves the window open and the button usable, so the same window can complete
        // the purchase below once the gold is there.
        Assert.True(_s.Window.buyButton!.Interactable);

        _s.Account.numGold = 1000;
        _s.G.Tap("BuyButton");
        Assert.Equal(0, _s.Account.numGold);
        Assert.Equal(copies + 1, _s.Account.baseRelicCounts[model.baseRelicId]);
        Assert.True(model.unlocked);
        // The first copy of a relic reads "Unlocked!", a further one "+1". Which applies depends
        // on the roll, hence the count taken before buying.
        Assert.Equal(copies == 0 ? "Unlocked!" : "+1", _s.Window.countText!.Text);
        // The count text has two stages: what the purchase did, then a second later the copies
        // held out of those needed.
        _s.G.Headless.RunSeconds(1);
        Assert.Matches(@"^\d+/\d+$", _s.Window.countText.Text);
        Assert.Equal(IAPShopCard.Sold, _s.Window.buttonText.Text);
        Assert.Equal(IAPShopCard.Sold, card.cost!.Text);
        Assert.False(card.button!.Interactable);
        var saved = ShopStage.SavedAccount();
        Assert.Equal(0, saved.numGold);
        Assert.Equal(copies + 1, saved.baseRelicCounts[model.baseRelicId]);

        // Pressing the bought card's buy button again takes nothing.
        _s.Account.numGold = 5000;
        _s.G.Tap("BuyButton");
        Assert.Equal(5000, _s.Account.numGold);
    }

    [Fact]
    public void A_relic_card_past_the_maximum_count_refunds_three_hundred_gems_through_a_burst()
    {
        var model = (IAPRelicShopCard)FirstRelicCard.cardModel!;
        // Twenty copies make the next one surplus. The copy is still counted, giving 21, but gems
        // are paid for it.
        _s.Account.baseRelicCounts[model.baseRelicId] = 20;
        _s.Account.baseRelicLevels[model.baseRelicId] = 2;
        _s.Account.numGold = 1000;
        var gems = _s.Account.numGems;
        _s.OpenShop();
        _s.Tap(FirstRelicCard);
        _s.G.Tap("BuyButton");

        Assert.Equal(21, _s.Account.baseRelicCounts[model.baseRelicId]);
        // Checked before time is run, so the refund is in the account and the save while the
        // window still says "MAX COUNT"; the "+300" text comes a second later.
        Assert.Equal(gems + Constants.Relic.GemRefund, _s.Account.numGems);
        Assert.Equal(gems + Constants.Relic.GemRefund, ShopStage.SavedAccount().numGems);
        Assert.Equal("MAX COUNT", _s.Window.countText!.Text);
        _s.G.Headless.RunSeconds(1);
        Assert.Equal("+300 " + Constants.IconStrings.gemIcon, _s.Window.countText.Text);
        Assert.Equal(0, _s.Account.numGold);
    }

    [Fact]
    public void The_free_relic_chest_opens_once_per_roll()
    {
        var before = _s.Account.ComputeRelicCounts();
        _s.OpenShop();
        _s.Tap(ChestCard);
        Assert.Equal(before + 1, _s.Account.ComputeRelicCounts());
        Assert.Equal(before + 1, ShopStage.SavedAccount().ComputeRelicCounts());
        // The free chest skips the purchase window: the tap on the card is the whole purchase.
        Assert.False(_s.Window.Shown);
        Assert.Equal(IAPShopCard.Sold, ChestCard.cost!.Text);
        Assert.False(ChestCard.button!.Interactable);

        // The second tap comes in the same session and the one at the end after a restart, so both
        // the live card and the saved one must remember that the chest is taken.
        _s.Tap(ChestCard);
        Assert.Equal(before + 1, _s.Account.ComputeRelicCounts());

        // The same roll read back at the next start still has it taken.
        _s.G.Tap("CloseShopPanel");
        _s.ReopenMenu();
        Assert.True(ShopStage.SavedShop().currentDailyCards.OfType<IAPRelicChestCard>().Single().unlocked);
        _s.OpenShop();
        Assert.Equal(IAPShopCard.Sold, ChestCard.cost!.Text);
        _s.Tap(ChestCard);
        Assert.Equal(before + 1, _s.Account.ComputeRelicCounts());
    }

    [Fact]
    public void The_next_start_keeps_the_roll_until_the_next_day_or_a_new_version()
    {
        _s.OpenShop();
        _s.Tap(ChestCard);
        // Copied into a list of its own, so that a shelf changed in place could not make the
        // comparison pass.
        var rolled = _s.State.currentDailyCards.ToList();

        // 23 hours lie inside the roll's day: both the cards and the end time must stay, so
        // reopening does not extend the roll.
        _s.Now = ShopStage.Start.AddHours(23);
        _s.ReopenMenu();
        Assert.Equal(rolled, _s.State.currentDailyCards);
        Assert.Equal(ShopStage.Start.AddDays(1), _s.State.dailyShopEndTime);

        _s.Now = ShopStage.Start.AddDays(1).AddMinutes(1);
        _s.ReopenMenu();
        // The new day counts from the moment of the reopening, not from the old end: opened one
        // minute late, the roll also ends one minute later in the day.
        Assert.Equal(_s.Now.AddDays(1), _s.State.dailyShopEndTime);
        Assert.All(_s.State.currentDailyCards, c => Assert.False(c.unlocked));
        Assert.False(_s.State.shopClickedOn);
        Assert.True(_s.G.Visible("ShopNewBadge"));

        // A roll made by another version is replaced at once, hours early.
        var end = _s.State.dailyShopEndTime;
        _s.State.applicationVersion = "0.0.1-old";
        // Marked as taken so that finding it untaken afterwards proves that the shelf was rolled
        // again and not merely restamped with the new version.
        _s.State.currentDailyCards[5].unlocked = true;
        _s.Now = _s.Now.AddHours(2);
        _s.ReopenMenu();
        // Only two hours have passed, so the end moves by two hours. Without the version check the
        // old end would still stand.
        Assert.Equal(_s.Now.AddDays(1), _s.State.dailyShopEndTime);
        Assert.NotEqual(end, _s.State.dailyShopEndTime);
        Assert.Equal(_s.G.Saves.ApplicationVersion, _s.State.applicationVersion);
        Assert.False(_s.State.currentDailyCards[5].unlocked);
    }

    [Fact]
    public void Gear_chests_are_locked_until_the_gear_feature_then_bought_for_gems_and_refused_without()
    {
        var chests = new RecordingGearChests();
        // The service is replaced before the menu is reopened, so that the shop under test works
        // with the recording chests.
        _s.G.Game.Services.Replace<IGearChestShop>(chests);
        _s.ReopenMenu();
        var cards = _s.Shop.gearCards;
        Assert.Equal(3, cards.Count);
        Assert.All(cards, c => Assert.Equal(IAPShopCard.Locked, c.cost!.Text));
        _s.OpenShop();
        _s.Tap(cards[0]);
        Assert.False(_s.Window.Shown);

        _s.Account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        // Unlocking the feature alone is not relied on to redraw the cards; the refresh event
        // makes the open shop show prices instead of the locked text.
        _s.G.Publish(E.RefreshIAPShop, new NoEventArgs());
        Assert.Equal("60" + Constants.IconStrings.gemIcon, cards[0].cost!.Text);
        Assert.True(cards[0].button!.Interactable);

        // 100 gems would pay for the 60 gem chest but not for this one at 150, so the refusal
        // depends on the card's own price.
        _s.Account.numGems = 100;
        _s.Tap(cards[1]);
        Assert.Equal("Elite Chest", _s.Window.title!.Text);
        Assert.Equal("150" + Constants.IconStrings.gemIcon, _s.Window.buttonText!.Text);
        var prompts = _s.G.Watch(E.PromptMoreGems, typeof(NoEventArgs));
        _s.G.Tap("BuyButton");
        Assert.Single(prompts);
        Assert.Equal(1, _s.Played(SFXManager.SFX.Error));
        Assert.Equal(100, _s.Account.numGems);
        Assert.Equal("Not enough " + Constants.IconStrings.gemIcon + "!", _s.Window.unlockText!.Text);
        Assert.Empty(chests.opened);
        Assert.True(_s.Window.Shown);

        _s.Account.numGems = 160;
        _s.G.Tap("BuyButton");
        // 160 - 150 leaves 10, in memory and in the save alike.
        Assert.Equal(10, _s.Account.numGems);
        Assert.Equal(10, ShopStage.SavedAccount().numGems);
        var chest = Assert.Single(chests.opened);
        Assert.Equal((LootChestPanel.LootChestType.EliteGear, 5, 150), (chest.lootChestType, chest.numItems, chest.cost));
        // The loot must be generated exactly once per purchase; a second call would mean a second
        // set of pieces for one payment.
        Assert.Equal(1, chest.generated);
        Assert.False(_s.Window.Shown);
        // Gear chests never sell out.
        Assert.True(cards[1].button!.Interactable);
    }

    [Fact]
    public void The_chest_screen_of_the_menu_is_handed_the_chest_and_settles_it_at_once()
    {
        // Watched from before the tap, because the event that hands over the chest is published as
        // part of it.
        var shown = _s.G.Watch(E.ShowLootChest, typeof(SendObjectEventArgs<ILootChestAction>));
        var before = _s.Account.ComputeRelicCounts();
        _s.OpenShop();
        _s.Tap(ChestCard);
        var action = Assert.IsType<RelicLootChestAction>(((SendObjectEventArgs<ILootChestAction>)Assert.Single(shown)).value);
        Assert.Equal((LootChestPanel.LootChestType.Relic, 1, 0), (action.lootChestType, action.numItems, action.cost));
        // The relic is the account's, and saved, before the chest has even landed.
        Assert.Equal(before + 1, _s.Account.ComputeRelicCounts());
        Assert.Equal(before + 1, ShopStage.SavedAccount().ComputeRelicCounts());
        Assert.True(_s.G.Visible("LootChestScreen"));
        Assert.True(ChestCard.cardModel!.unlocked);
    }
}
