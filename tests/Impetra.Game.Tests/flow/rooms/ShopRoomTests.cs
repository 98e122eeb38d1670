/*
 * Checks the rules of buying and leaving in the shop, the secret shop and the cursed relic room,
 * on a RoomStage without a screen. Each test makes the stage first, then a turn and its stock, and
 * publishes hits, picks or position requests on the bus. Results are read from the stage's gold,
 * relics and recorded events. Some tests never call DoTurn, because what they check already works
 * once the turn object and the stock exist.
 */
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Tests.Rooms;

public class ShopRoomTests
{
    // Whetstone 120, Parrying Dagger 140, Iron Buckler 130; cursed: Rusted Whetstone 60, Bent Dagger 70, Cracked Buckler 65.
    private static readonly int[] ShopIds = [0, 2, 3, 4];
    /// <summary>
    /// Tests take ids from the front of these lists, so the first one, at 60 gold here and 120 in
    /// ShopIds, sets the price in the table below.
    /// </summary>
    private static readonly int[] CursedIds = [100, 102, 103];

    public enum Room { Shop, SecretShop, Cursed }

    /// <summary>
    /// Call it only after the stage is made, as the turns work through the stage's bus.
    /// </summary>
    private static ShopTurn MakeTurn(Room room) => room switch
    {
        Room.Shop => new ShopTurn(),
        Room.SecretShop => new SecretShopTurn(),
        _ => new CursedRelicTurn(),
    };

    /// <summary>
    /// The rows sit on both sides of each price: 120 buys and 119 does not, 60 buys and 59 does
    /// not. The secret shop gives an item away when three are on offer but charges for it among
    /// four, so 500 leaves 380.
    /// </summary>
    [Theory]
    // room, items, gold, bought, gold left
    [InlineData(Room.Shop, 3, 120, true, 0)] // exactly the price
    [InlineData(Room.Shop, 3, 119, false, 119)]
    [InlineData(Room.SecretShop, 3, 0, true, 0)] // three on offer: free
    [InlineData(Room.SecretShop, 4, 119, false, 119)]
    [InlineData(Room.SecretShop, 4, 500, true, 380)]
    [InlineData(Room.Cursed, 3, 60, true, 0)]
    [InlineData(Room.Cursed, 3, 59, false, 59)]
    public void A_hit_on_one_item_buys_it_only_with_enough_gold(Room room, int count, int gold, bool bought, int left)
    {
        using var stage = new RoomStage();
        var turn = MakeTurn(room);
        var ids = room == Room.Cursed ? CursedIds : ShopIds;
        var items = stage.Stock(room == Room.Cursed, ids.Take(count).Select(stage.Relic).ToArray());
        turn.DoTurn();
        stage.Gold = gold;
        // Looked up by id, so the expected price does not rest on the order in which the items are
        // found.
        var first = items.Single(i => i.relicModel.id == ids[0]);

        stage.Hit(first.CharacterID);
        // Gives 64 frames to whatever the hit sets off later, before the item's destruction and
        // the room's exit are checked.
        stage.Seconds(1f);

        Assert.Equal(left, stage.Gold);
        Assert.Equal(bought ? [ids[0]] : new List<int>(), stage.Relics);
        Assert.Equal(bought, first.IsDestroyed);
        if (bought)
        {
            Assert.Equal([first.CharacterID], stage.Ints(E.NotifyShopItemDeath));
        }
        else
        {
            Assert.Equal("Not enough gold <sprite index=0>!", Assert.Single(stage.Sent<DisplayPopupTextEventArgs>(E.PopupText)).textToDisplay);
            // A refusal must not publish the old total again either; the gold event has to stay
            // away altogether.
            Assert.Equal(0, stage.Count(E.ModifyPlayerGold));
        }
        // The cursed room leaves by itself once a relic is taken from three.
        Assert.Equal(room == Room.Cursed && bought ? 1 : 0, stage.Count(E.ExitShop));
    }

    /// <summary>
    /// An attack buys only when it has a single target, and an item sells only once.
    /// </summary>
    [Fact]
    public void A_bought_item_ignores_later_hits_and_an_attack_on_two_items_buys_nothing()
    {
        using var stage = new RoomStage();
        _ = new ShopTurn();
        var items = stage.Stock(false, stage.Relic(0), stage.Relic(2));
        stage.Gold = 1000;

        stage.Hit(items[0].CharacterID, items[1].CharacterID);
        Assert.Equal(1000, stage.Gold);

        stage.Hit(items[0].CharacterID);
        // No frame runs between the two hits, so the item itself has to refuse the second, before
        // it is cleared away. Gold drops once, from 1000 to 880.
        stage.Hit(items[0].CharacterID);
        Assert.Equal(1000 - items[0].price, stage.Gold);
        Assert.Single(stage.Relics);
    }

    /// <summary>
    /// Follows the price labels from free to normal, as the first of three items is taken.
    /// </summary>
    [Fact]
    public void Secret_shop_prices_are_free_while_three_are_offered_and_normal_once_the_level_ends()
    {
        using var stage = new RoomStage();
        var turn = new SecretShopTurn();
        var items = stage.Stock(false, ShopIds.Take(3).Select(stage.Relic).ToArray());
        turn.DoTurn();
        Assert.All(items, i => Assert.Equal("Free", i.shopPrice!.Text));

        stage.Hit(items[0].CharacterID);

        // The bought item is left out; the two that remain must be back at the cost in their relic
        // records.
        Assert.All(items.Skip(1), i => Assert.Equal(i.price, i.relicModel.goldCost));
        Assert.All(items.Skip(1), i => Assert.Equal("<sprite index=0>" + i.price, i.shopPrice!.Text));
        // Compares the whole sequence, so a repeated or swapped switch between free and normal
        // fails too.
        Assert.Equal([true, false], stage.Sent<SendObjectEventArgs<bool>>(E.MakeShopItemsFree).Select(a => a.value));
    }

    /// <summary>
    /// With two relics instead of three the room counts as already used, so DoTurn itself asks to
    /// leave.
    /// </summary>
    [Fact]
    public void A_cursed_room_with_two_relics_leaves_at_its_first_start_and_shows_its_prompt()
    {
        using var stage = new RoomStage();
        var turn = new CursedRelicTurn();
        RoomInterface.Build(Impetra.Engine.UI.UIFactory.CreateCanvas("c").Transform);
        var items = stage.Stock(true, stage.Relic(100), stage.Relic(102));
        // Read before the turn starts, while the exit post is sure to be there.
        var exitId = stage.Exit!.CharacterID;

        turn.DoTurn();

        Assert.Equal(CursedRelicTurn.PromptText, Assert.Single(stage.Sent<TutorialPromptArgs>(E.TutorialPromptDisplay)).textToDisplay);
        Assert.Equal(1, stage.Count(E.ExitLevel));
        // Leaving picks the exit post for the player's attack.
        Assert.Contains(exitId, stage.Ints(E.PickTarget));
        // Has to hold before the cast in the next line.
        Assert.IsType<CursedShopItemComponent>(items[0]);
        Assert.Equal("NEW", ((CursedShopItemComponent)items[0]).unlockCount!.Text);
    }

    /// <summary>
    /// Goes through the real button: relic 2 costs 140, so 200 gold leaves 60.
    /// </summary>
    [Fact]
    public void The_buy_button_buys_the_picked_item_with_a_single_one_point_hit()
    {
        using var stage = new RoomStage();
        var canvas = Impetra.Engine.UI.UIFactory.CreateCanvas("c");
        RoomInterface.Build(canvas.Transform);
        _ = new ShopTurn();
        var items = stage.Stock(false, stage.Relic(0), stage.Relic(2));
        stage.Gold = 200;
        var buy = stage.All<BuyButton>().Single();

        // The pick comes first, because BuyItem takes no argument and aims at the item that is
        // picked.
        stage.Publish(E.PickTarget, new SendObjectEventArgs<int>(items[1].CharacterID));
        buy.BuyItem();

        var hit = Assert.Single(stage.Sent<AttackEventArgs>(E.AttackInitiated));
        Assert.Equal((1, 1, Constants.PlayerID), (hit.damage, hit.targetID.Count, hit.attackerID));
        Assert.Equal([2], stage.Relics);
        Assert.Equal(60, stage.Gold);
    }

    /// <summary>
    /// Picking the exit post shows its own text as a relic tooltip and hides the item's; the tap
    /// afterwards picks -1, which stands for no target.
    /// </summary>
    [Fact]
    public void Picking_shows_one_tooltip_and_a_tap_on_empty_ground_clears_the_selection()
    {
        using var stage = new RoomStage();
        var turn = new ShopTurn();
        var items = stage.Stock(false, stage.Relic(0));
        var exit = stage.Exit!;

        stage.Publish(E.PickTarget, new SendObjectEventArgs<int>(exit.CharacterID));
        var shown = Assert.Single(stage.Sent<SendObjectEventArgs<RelicModel>>(E.ShowRelicTooltip)).value;
        Assert.Equal(("Exit", "Proceed to the next region"), (shown.relicName, shown.relicDescription));
        Assert.Same(items[0].relicModel, Assert.Single(stage.Sent<SendObjectEventArgs<RelicModel>>(E.HideRelicTooltip)).value);

        // Shows that nothing was cleared before the tap, so the -1 found next comes from the tap.
        Assert.DoesNotContain(-1, stage.Ints(E.PickTarget));
        stage.Publish(E.TimingInputDePressed, new NoEventArgs()); // a tap on nothing
        Assert.Equal(-1, stage.Ints(E.PickTarget).Last());
        _ = turn;
    }

    /// <summary>
    /// Leaving is played as an attack: the exit post becomes the target and a card is picked for
    /// the player.
    /// </summary>
    [Fact]
    public void Leaving_makes_the_player_attack_the_exit_post_with_the_first_card_of_the_hand()
    {
        using var stage = new RoomStage();
        _ = new ShopTurn();
        stage.Stock(false, stage.Relic(0));
        var card = new Impetra.Engine.GameObject("card", host: stage.Host).AddComponent<Impetra.Game.Combat.AttackActionCard>();
        card.model = DatabaseController.instance!.attackActionDatabase.GetAttackActionModel(0)!;
        // Stands in for the hand, answering the request with a single card, which is therefore the
        // first. It must be subscribed before ExitLevel is published.
        stage.Bus.SubscribeToEvent(E.GetAttackActionCards, typeof(SendObjectEventArgs<Action<List<Impetra.Game.Combat.AttackActionCard>>>),
            e => ((SendObjectEventArgs<Action<List<Impetra.Game.Combat.AttackActionCard>>>)e).value([card]));

        stage.Publish(E.ExitLevel, new NoEventArgs());

        Assert.Equal(stage.Exit!.CharacterID, stage.Ints(E.PickTarget).Last());
        Assert.Equal(card.model.id, Assert.Single(stage.Sent<SendObjectEventArgs<Impetra.Game.Combat.AttackActionModel>>(E.AttackActionPicked)).value.id);
    }

    /// <summary>
    /// The exit reacts when an attacker asks for its position, not to a hit. The asker still has to
    /// get its answer, or the dash would wait for a place to go.
    /// </summary>
    [Fact]
    public void The_dash_at_the_exit_post_ends_the_level_as_won_with_no_delay()
    {
        using var stage = new RoomStage();
        _ = new ShopTurn();
        stage.Stock(false, stage.Relic(0));
        var exit = stage.Exit!;
        var answered = false;

        stage.Publish(E.RequestAttackPosition, new RequestAttackPositionArgs(exit.CharacterID, _ => answered = true));

        Assert.True(Assert.Single(stage.Sent<SendObjectEventArgs<bool>>(E.GameOver)).value);
        var end = Assert.IsType<LevelEndStandIn>(Assert.Single(stage.Sent<SendObjectEventArgs<ITurnEvent>>(E.RegisterTurn)).value);
        Assert.Equal((true, 0f), (end.Won, end.waitBeforeStartingTime));
        Assert.Equal(1, stage.Count(E.CancelCurrentTurn));
        Assert.True(answered);
    }

    /// <summary>
    /// The second request must not end the level again: Single and the count of one both fail if it
    /// does.
    /// </summary>
    [Fact]
    public void A_thrown_attack_aimed_at_the_exit_post_ends_the_level_once()
    {
        using var stage = new RoomStage();
        _ = new ShopTurn();
        stage.Stock(false, stage.Relic(0));
        var exit = stage.Exit!;

        // A thrown attack asks for its target's position when it starts and again when its turn starts.
        stage.Publish(E.RequestRangedTargetPosition, new RequestAttackPositionArgs(exit.CharacterID, _ => { }));
        stage.Publish(E.RequestRangedTargetPosition, new RequestAttackPositionArgs(exit.CharacterID, _ => { }));

        Assert.True(Assert.Single(stage.Sent<SendObjectEventArgs<bool>>(E.GameOver)).value);
        Assert.Equal(1, stage.Count(E.CancelCurrentTurn));
    }
}
