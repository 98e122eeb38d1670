using System.Globalization;
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The run gold on the real battle screen: earned from kills, carried into the next level, spent in a shop.</summary>
public sealed class RunGoldSceneTests
{
    private const int RegionOneShop = 7;

    private static string? Counter(BattleSceneGame game) => UIInspector.TextOf(game.UIRect("GoldTotal"));

    private static string? ShownChange(BattleSceneGame game) =>
        game.Shown("GoldChange") ? UIInspector.TextOf(game.UIRect("GoldChange")) : null;

    /// <summary>Plays the first level to a win, counting the enemies that died, and waits for the next level.</summary>
    private static int WinFirstLevel(BattleSceneGame game)
    {
        var kills = 0;
        EventManager.instance!.SubscribeToEvent(E.NotifyDeath, typeof(SendObjectEventArgs<int>), e =>
        {
            if (((SendObjectEventArgs<int>)e).value != Constants.PlayerID) kills++;
        });
        Assert.True(game.PlayLevel(30 * 60 * 6), game.Frozen);
        Assert.True(game.Outcomes[^1]);
        var loads = game.SceneLoads;
        Assert.True(game.Headless.RunUntil(() => game.SceneLoads > loads, 1200));
        game.Headless.RunFrames(2);
        return kills;
    }

    private static bool Reachable(BattleSceneGame game, RectTransform rt)
    {
        LayoutEngine.EnsureUpToDate(rt);
        for (var t = PointerDispatcher.Of(game.Game).Raycast(rt.ScreenCenter)?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, rt)) return true;
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Winning_the_first_level_leaves_its_kill_gold_in_the_loadout_and_the_next_level_shows_it(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();
        Assert.Equal("0", Counter(game));

        var kills = WinFirstLevel(game);

        var gold = game.Saves.playerLoadout.playerGold;
        Assert.True(kills > 0);
        Assert.Equal(8 * kills, gold);
        Assert.Equal(gold, game.Saves.playerStats.totalGoldGained);
        Assert.Equal(gold.ToString(CultureInfo.InvariantCulture), Counter(game));
        // A fresh level shows the total it starts from, with no change beside it.
        Assert.Null(ShownChange(game));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void In_a_shop_the_counter_shows_the_run_gold_and_a_purchase_takes_the_price_from_it()
    {
        using var game = new BattleSceneGame(1);
        game.OpenBattle();
        WinFirstLevel(game);
        // Straight on to region 1's shop with the gold a few levels would have brought.
        game.Saves.levelProgress.levelNumber = RegionOneShop;
        game.Saves.playerLoadout.playerGold = 300;
        var loads = game.SceneLoads;
        game.Game.Scenes.Load(BattleScene.Name);
        Assert.True(game.Headless.RunUntil(() => game.SceneLoads > loads, 60));
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn
            && game.Player?.GameObject.GetComponent<PlayerInputComponent>()?.waitingForActions == true
            && game.All<ShopItemComponent>().Any(), 900), game.Describe());
        Assert.Equal("300", Counter(game));

        var item = game.All<ShopItemComponent>().OrderBy(i => i.price).First();
        var price = item.price;
        Assert.InRange(price, 1, 300);
        // The player waits for the level's title card to clear and the shop's controls to come in.
        var exit = UIInspector.Get(game.UIRect("ExitButton"), "Button");
        Assert.True(game.Headless.RunUntil(() => Reachable(game, exit), 600));
        var camera = Camera.Main!;
        game.Headless.Tap(camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        var buy = UIInspector.Get(game.UIRect("BuyButton"), "Button");
        Assert.True(game.Headless.RunUntil(() => UIInspector.IsVisible(buy) && Reachable(game, buy), 300));
        game.Headless.TapNow(buy);
        game.Headless.RunFrames(2);

        Assert.Equal(300 - price, game.Saves.playerLoadout.playerGold);
        Assert.Equal((300 - price).ToString(CultureInfo.InvariantCulture), Counter(game));
        Assert.Equal("-" + price.ToString(CultureInfo.InvariantCulture), ShownChange(game));
        Assert.Contains(item.relicModel.id, game.Saves.playerLoadout.playerRelics);
        // The bought relic is the player's at once, not only from the next level: held, and shown in the relic row.
        Assert.Contains(item.relicModel.id, ((IStatusEffectOwner)game.Player!).HeldRelicIds);
        Assert.Contains(game.Find<RelicUIPanel>()!.relicIcons, icon => icon.GetComponent<RelicIcon>()?.model?.id == item.relicModel.id);
        Assert.Empty(game.Faults);
    }
}
