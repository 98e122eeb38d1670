/*
 * Follows chests from opening to the buy-again panel, mostly on a clock of animation seconds. Open
 * shows a reward chest directly, while BuyFromShop goes through the card and the window so that
 * the price is charged as well. Both seed the shared random source right before the chest, which
 * makes the loot repeatable. The rewards are settled when the chest is shown and the reveal only
 * displays them, so the tests check ownership and the save first and then run time forward to
 * check the screen. The timings passed to RunSeconds depend on the length of the animation and
 * must change with it.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Economy;

/// <summary>
/// The chest screen of the main menu, with the shipped chest table: chests bought in the shop and given as rewards
/// open with their animation, their rewards are owned and saved before the first one flies, and the buy-again panel
/// follows the last landing.
/// </summary>
public sealed class LootChestTests : IDisposable
{
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    private PlayerUnlockables Account => _s.Account;
    private GearCollection Gear => _s.G.Saves.gearCollection;
    private LootChestPanel Panel => _s.Find<LootChestPanel>();

    /// <summary>
    /// Loads the collection anew through the save code, so a piece that exists only in memory is
    /// not found here.
    /// </summary>
    private static GearCollection SavedGear() => GearCollectionSaveLoad.instance.Load();

    private static GearChestModel Row(LootChestPanel.LootChestType kind) => DatabaseController.instance!.gearChestDatabase.GetGearChestModel(kind)!;

    private void Open(ILootChestAction chest, int seed)
    {
        Constants.rnd = new Random(seed);
        // Show is static and is not told which game to use, so this stage's game is made the
        // current one first.
        _s.G.Game.MakeCurrent();
        LootChests.Show(chest, System.Numerics.Vector3.Zero);
        _s.G.Headless.RunFrames(1);
    }

    private IAPShopCard GearCard(LootChestPanel.LootChestType kind) =>
        _s.Shop.gearCards.Single(c => ((IAPGearChestCard)c.cardModel!).lootChestType == kind);

    /// <summary>Opens the shop with gear unlocked and the gems given, and buys a chest through its card and the buy button.</summary>
    private void BuyFromShop(LootChestPanel.LootChestType kind, int gems, int seed)
    {
        // The feature and the gems are set before the menu is reopened, so the shop is built with
        // its gear cards already unlocked.
        Account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        Account.numGems = gems;
        _s.ReopenMenu();
        _s.OpenShop();
        // Seeded only after the menu is open, because rolling the shop draws from the same source
        // and would shift the chest's pulls.
        Constants.rnd = new Random(seed);
        _s.Tap(GearCard(kind));
        _s.G.Tap("BuyButton");
        _s.G.Headless.RunFrames(1);
    }

    /// <summary>
    /// The third value is the lowest rarity the chest may give: an elite chest must not hold
    /// anything below Rare, a legendary one nothing below Epic. The upper end is Legendary for all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(LootChestPanel.LootChestType.RegularGear, 21, GearModel.Rarity.Common)]
    [InlineData(LootChestPanel.LootChestType.EliteGear, 22, GearModel.Rarity.Rare)]
    [InlineData(LootChestPanel.LootChestType.LegendaryGear, 23, GearModel.Rarity.Epic)]
    public void A_reward_gear_chest_gives_its_rows_pulls_of_its_rarities_owned_before_the_first_reveal(LootChestPanel.LootChestType kind, int seed, GearModel.Rarity lowest)
    {
        var before = Gear.gearList.Count;
        // A cost of 0 makes it a reward chest, which is why the end of the test expects no
        // buy-again button.
        var chest = GearRewards.current!.GearChest(kind, Row(kind).numPulls, 0)!;
        Open(chest, seed);

        var pieces = Panel.CurrentRewards.Cast<GearModel>().ToList();
        Assert.Equal(Row(kind).numPulls, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p.rarity, lowest, GearModel.Rarity.Legendary));
        // The first game mode only: tier 1.
        Assert.All(pieces, p => Assert.Equal(1, p.tier));
        Assert.Equal(before + pieces.Count, Gear.gearList.Count);
        Assert.Equal(before + pieces.Count, SavedGear().gearList.Count);
        Assert.Empty(Panel.rewardObjects);
        // The pieces are already owned and saved, yet no reward object exists and the panel is
        // still waiting: ownership does not depend on the animation finishing.
        Assert.True(Panel.waitingForAnim > 0);

        // The chest opens, the rewards fly one by one, and the panel waits for the last landing.
        _s.G.Headless.RunSeconds(1.1f + 0.25f * (pieces.Count - 1) + 0.5f);
        Assert.Equal(pieces.Count, Panel.rewardObjects.Count);
        Assert.False(_s.G.Visible("UnlockAgainPanel"));
        _s.G.Headless.RunSeconds(0.75f);
        Assert.True(_s.G.Visible("UnlockAgainPanel"));
        // Compared as sequences, so the rewards must also be revealed in the order in which they
        // were generated.
        Assert.Equal(pieces.Select(p => p.gearName), Panel.rewardObjects.Select(v => v.GetComponent<ChestRewardView>()!.caption!.Text));
        // A free chest only continues: one "Continue", the button's own, in the middle of the screen.
        Assert.Single(_s.G.Texts(), t => t == LootChestPanelButton.Continue);
        Assert.False(_s.G.Visible("BuyAgainButton"));
        var done = _s.G.Find("ChestContinueButton");
        // The layout is brought up to date before the position is read, otherwise ScreenCenter
        // could be from before the buttons were rearranged.
        Impetra.Engine.UI.LayoutEngine.EnsureUpToDate(done);
        Assert.Equal(_s.G.Game.DesignWidth / 2, done.ScreenCenter.X, 1f);
        _s.G.Tap("ChestContinueButton");
        Assert.False(Panel.Shown);
    }

    [Fact]
    public void A_gear_set_reward_gives_six_pieces_of_its_rarity_and_set_one_per_slot_as_an_elite_chest()
    {
        // The order matters: the pieces are compared with this list position by position, so each
        // slot must be filled once and in turn.
        List<GearModel.GearType> slots = [GearModel.GearType.Weapon, GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Amulet, GearModel.GearType.Boots];
        var reports = _s.G.Watch(Impetra.Game.Foundation.EventManager.EventTypes.ResourceEvent, typeof(ResourceEventArgs));
        var chest = GearRewards.current!.SpecificGear(6, 0, slots, GearModel.Rarity.Epic, 3)!;
        Assert.Equal(LootChestPanel.LootChestType.EliteGear, chest.lootChestType);
        Open(chest, 31);
        var pieces = Panel.CurrentRewards.Cast<GearModel>().ToList();
        Assert.Equal(slots, pieces.Select(p => p.gearType));
        Assert.All(pieces, p => Assert.Equal((GearModel.Rarity.Epic, 3, 3), (p.rarity, p.gearSetId, p.gearAttributesWithoutMain.Count)));
        // The watch was set before the chest was made, so neither creating nor opening this free
        // set may report a resource event.
        Assert.Empty(reports);
    }

    [Fact]
    public void A_relic_chest_gives_one_copy_and_reveals_it_with_what_the_copy_did()
    {
        var before = Account.ComputeRelicCounts();
        Open(new RelicLootChestAction(LootChestPanel.LootChestType.Relic, 1, 0), 41);
        var relic = Assert.IsType<RelicModel>(Assert.Single(Panel.CurrentRewards));
        Assert.Equal(before + 1, Account.ComputeRelicCounts());
        Assert.Equal(before + 1, ShopStage.SavedAccount().ComputeRelicCounts());
        // Long enough for the relic to be revealed with its first text, but not for the change to
        // the second one, which is read 1.5 s later.
        _s.G.Headless.RunSeconds(2.3f);
        var view = Assert.Single(Panel.rewardObjects).GetComponent<RelicLootButton>()!;
        Assert.Equal(relic.id, view.baseRelicID);
        Assert.Equal(RelicUtilities.GetNewRelicString(relic.id).first, view.uITextComponent!.text!.Text);
        _s.G.Headless.RunSeconds(1.5f);
        Assert.Equal(RelicUtilities.GetNewRelicString(relic.id).second, view.uITextComponent.text.Text);
        Assert.True(_s.G.Visible("UnlockAgainPanel"));
    }

    /// <summary>
    /// Inactive cards are included, so the tests can tell a hidden card from a missing one by
    /// checking ActiveInHierarchy themselves.
    /// </summary>
    private List<RelicCard> Cards()
    {
        _s.G.Game.MakeCurrent();
        return Engine.UI.UISystem.Of(_s.G.Game).Canvases.SelectMany(c => c.GameObject.GetComponentsInChildren<RelicCard>(true)).ToList();
    }

    [Fact]
    public void Holding_a_revealed_relic_shows_its_card_and_letting_go_hides_it()
    {
        _s.OpenShop();
        _s.Tap(_s.Shop.dailyShopCards.Single(c => c.cardModel is IAPRelicChestCard));
        _s.G.Headless.RunSeconds(2.3f);
        var relic = Assert.IsType<RelicModel>(Assert.Single(Panel.CurrentRewards));
        var reward = Assert.Single(Panel.rewardObjects);
        // The press has to hit the picture itself, so its centre is read after the reward has
        // landed in its slot.
        var at = ((Engine.UI.RectTransform)reward.GetComponentInChildren<Engine.UI.Image>()!.Transform).ScreenCenter;
        Assert.DoesNotContain(Cards(), c => c.GameObject.ActiveInHierarchy);

        _s.G.Headless.PointerDown(at);
        // The pointer stays down for this time: the card answers to a hold, not to a short tap.
        _s.G.Headless.RunSeconds(0.8f);
        var card = Assert.Single(Cards(), c => c.GameObject.ActiveInHierarchy);
        var level = Account.baseRelicLevels[relic.id];
        // The card shows the relic at the level the account has reached, so the expected name and
        // text are looked up by base id and level and not taken from the reward itself.
        var shown = DatabaseController.instance!.relicDatabase.GetRelicModelOfBaseIDAndLevel(relic.id, level)!;
        Assert.Equal(relic.id, card.relicID);
        Assert.Equal(shown.relicName, card.relicName!.Text);
        Assert.Equal(shown.relicDescription, card.description!.Text);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", Account.baseRelicCounts[relic.id], Constants.Relic.levelRequirements[shown.level]), card.countString!.Text);
        Assert.True(_s.G.Visible("RelicCard"));

        _s.G.Headless.PointerUp(at);
        // Letting go takes effect as frames run. The buy-again panel must still be there
        // afterwards, so the press may not count as continuing.
        _s.G.Headless.RunFrames(2);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Assert.True(_s.G.Visible("UnlockAgainPanel"));
    }

    [Fact]
    public void The_daily_shops_relic_chest_names_the_relic_it_gives_beside_its_count()
    {
        _s.OpenShop();
        var chest = _s.Shop.dailyShopCards.Single(c => c.cardModel is IAPRelicChestCard);
        _s.Tap(chest);
        // Waits for the panel for at most 300 frames instead of a fixed time; RunUntil returning
        // false means that it never came.
        Assert.True(_s.G.Headless.RunUntil(() => _s.G.Visible("UnlockAgainPanel"), 30 * 10));
        var relic = Assert.IsType<RelicModel>(Assert.Single(Panel.CurrentRewards));
        var view = Assert.Single(Panel.rewardObjects).GetComponent<RelicLootButton>()!;
        var name = DatabaseController.instance!.relicDatabase.GetUnlockedRelicModelWithBaseID(relic.id)!.relicName;
        Assert.Equal(name, view.nameText!.Text);
        Assert.True(Impetra.Engine.UI.UIInspector.IsVisible(view.nameText.RectTransform));
        // One line, inside the reward's slot, between the picture and the count.
        var title = view.nameText.RectTransform;
        var words = view.nameText.TextSize;
        Assert.True(words.X <= title.Size.X && words.Y <= title.Size.Y + 2, $"{words} in {title.Size}");
        // Screen Y grows downwards here: the picture's lower edge must not pass the top of the
        // name, nor the name's lower edge the top of the count. One unit of overlap is allowed for
        // rounding.
        Assert.True(view.uITextComponent!.image!.RectTransform.ScreenRect.YMax <= title.ScreenRect.Y + 1);
        Assert.True(title.ScreenRect.YMax <= view.uITextComponent.text!.RectTransform.ScreenRect.Y + 1);
    }

    /// <summary>
    /// The cap is neither the number of modes nor the highest id plus one: modes 0 to 2 allow tiers
    /// 1 to 3, but with mode 3 unlocked only tier 1 comes out.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 0, 1, 2, 3 }, 1)]
    public void The_highest_game_mode_caps_a_chest_pieces_tier(int[] modes, int cap)
    {
        Account.unlockedGameModeIDs = [.. modes];
        // Sixty pulls make it likely that each allowed tier turns up. The check needs that, since
        // it fails on a missing tier as well as on one above the cap.
        Open(GearRewards.current!.GearChest(LootChestPanel.LootChestType.RegularGear, 60, 0)!, 51);
        var tiers = Panel.CurrentRewards.Cast<GearModel>().Select(p => p.tier).Distinct().Order().ToList();
        Assert.Equal(Enumerable.Range(1, cap), tiers);
    }

    /// <summary>
    /// Claims three items but generates none. Both populate methods throw, so a panel that tried to
    /// show a reward that is not there would fail the test.
    /// </summary>
    private sealed class EmptyChest : ILootChestAction
    {
        public LootChestPanel.LootChestType lootChestType { get; set; } = LootChestPanel.LootChestType.Relic;
        public int numItems { get; set; } = 3;
        public int cost { get; set; }

        public List<object> GenerateLoot() => [];

        public void PopulateItemStart(GameObject target, object item) => throw new InvalidOperationException("Nothing to show.");

        public void PopulateItemReveal(GameObject target, object item) => throw new InvalidOperationException("Nothing to show.");
    }

    [Fact]
    public void A_chest_that_gives_nothing_offers_to_continue_as_soon_as_it_opens()
    {
        Open(new EmptyChest(), 61);
        // With nothing to land, the wait count is 0 from the start. A panel that waited for a last
        // landing would never offer to continue.
        Assert.Equal(0, Panel.waitingForAnim);
        _s.G.Headless.RunSeconds(1.1f);
        Assert.True(_s.G.Visible("UnlockAgainPanel"));
        // The number of places follows numItems, which is 3, and not the empty loot.
        Assert.Equal(3, Panel.transformObjects.Count);
        _s.G.Tap("ChestContinueButton");
        Assert.False(Panel.Shown);
    }

    [Fact]
    public void A_shop_chest_is_paid_and_owned_in_one_step_survives_the_menu_closing_mid_reveal_and_buys_again_only_when_landed()
    {
        BuyFromShop(LootChestPanel.LootChestType.EliteGear, 400, 71);

        Assert.True(Panel.Shown);
        var first = Panel.CurrentRewards.Cast<GearModel>().ToList();
        Assert.Equal(5, first.Count);
        // 400 - 150, charged when the chest opens and before any piece has been revealed.
        Assert.Equal(250, Account.numGems);

        // In the middle of the reveal: the close control is refused, and a buy-again press does nothing.
        _s.G.Headless.RunSeconds(1.6f);
        Assert.True(Panel.waitingForAnim > 0);
        Panel.Cancel();
        Assert.True(Panel.Shown);
        _s.Find<LootChestPanelButton>().Purchase();
        Assert.Equal(250, Account.numGems);
        // The same object must still be first: a press that had opened another chest would have
        // replaced the rewards even if the gems were unchanged.
        Assert.Same(first[0], Panel.CurrentRewards[0]);

        // Ending the scene here loses nothing: the pieces and the price are in the files.
        _s.ReopenMenu();
        Assert.False(Panel.Shown);
        Assert.Equal(250, ShopStage.SavedAccount().numGems);
        // Compared as sets of ids, so order does not matter, but a lost piece or an extra one
        // fails. It relies on the collection holding no gear before the purchase.
        Assert.Equal(first.Select(p => p.id).ToHashSet(), SavedGear().gearList.Select(p => p.id).ToHashSet());
    }

    [Fact]
    public void Buying_again_after_the_last_landing_charges_the_price_and_opens_new_pieces()
    {
        BuyFromShop(LootChestPanel.LootChestType.RegularGear, 200, 81);
        // Three pieces need 1.1 + 0.25 * 2 s to start flying, so 3.5 s leaves ample time for the
        // last one to land and the panel to appear.
        _s.G.Headless.RunSeconds(3.5f);
        Assert.True(_s.G.Visible("UnlockAgainPanel"));
        Assert.Contains(LootChestPanelButton.Again, _s.G.Texts());
        Assert.Contains("60" + Constants.IconStrings.gemIcon, _s.G.Texts());
        var first = Panel.CurrentRewards.ToList();

        _s.G.Tap("BuyAgainButton");
        // Two chests at 60 from 200 gems leave 80, and three pieces from each make the six checked
        // below.
        Assert.Equal(80, Account.numGems);
        Assert.Equal(80, ShopStage.SavedAccount().numGems);
        Assert.Equal(6, Gear.gearList.Count);
        // None of the new rewards may be one from the first chest, so the second payment has to
        // generate its own loot.
        Assert.DoesNotContain(Panel.CurrentRewards, first.Contains);
        Assert.False(_s.G.Visible("UnlockAgainPanel"));

        // With too little for a third, the button is there but cannot be pressed.
        Account.numGems = 50;
        _s.G.Headless.RunSeconds(3.5f);
        Assert.True(_s.G.Visible("UnlockAgainPanel"));
        Assert.False(_s.Find<LootChestPanelButton>().button!.Interactable);
    }
}
