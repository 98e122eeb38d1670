using Impetra.Game.Presentation.Art;
using IconAtlas = Impetra.Game.Presentation.Art.IconAtlas;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The battle's run gold: the counter at the top left under the time bar (coin icon, total, last change) and the
/// spawner with its pool of coins that fly from each defeated enemy to the player.
/// </summary>
public static class RunGoldDisplay
{
    public const string CoinTemplate = "Prefab/CoinDrop";
    public const string PickupArt = "Coin";

    /// <summary>Coins are drawn over the combatants and their drops.</summary>
    public const int CoinSortingOrder = 45;

    public static void Build(GameHost host, RectTransform screen)
    {
        RegisterCoinTemplate(host);
        var spawner = new GameObject("CoinSpawner", host: host).AddComponent<CoinSpawner>();
        spawner.coinPool = new GameObject("CoinPool", host: host).AddComponent<ObjectPool>(p => p.objectTemplate = CoinTemplate);
        BuildCounter(screen);
    }

    private static void BuildCounter(RectTransform screen)
    {
        // Level with the pause button at the other corner.
        var counter = ScreenKit.Place("GoldCounter", screen, new Vector2(0, 1), new Vector2(180, -286), new Vector2(320, 104));
        counter.GameObject.AddComponent<Image>(i => { i.Color = BattleScreen.Shade; i.RaycastTarget = false; });
        var icon = ScreenKit.Place("CoinIcon", counter, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        icon.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = IconAtlas.Get(screen.GameObject.Host.Assets, 0);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var total = ScreenKit.Place("GoldTotal", counter, new Vector2(0, 0.5f), new Vector2(212, 0), new Vector2(200, 96));
        var change = ScreenKit.Place("GoldChange", counter, new Vector2(1, 0.5f), new Vector2(110, 0), new Vector2(200, 96));
        var view = counter.GameObject.AddComponent<CoinUIView>(v =>
        {
            v.coinDisplay = ScreenKit.AddText(total, "0", 56, BattleScreen.Cream, bold: true, TextAnchor.MiddleLeft);
            v.coinChangeDisplay = ScreenKit.AddText(change, "", 48, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
            // The counter only shows: taps go through it to the battlefield.
            v.coinDisplay.RaycastTarget = v.coinChangeDisplay.RaycastTarget = false;
        });
        counter.GameObject.AddComponent<CoinController>(c => c.coinUI = view);
    }

    /// <summary>The spinning coin of the generated pickups, without the shadow a standing prop has.</summary>
    private static void RegisterCoinTemplate(GameHost host)
    {
        if (host.Templates.Has(CoinTemplate)) return;
        host.Templates.Register(CoinTemplate, h =>
        {
            var coin = CombatantArt.Has(h, PickupArt) ? CombatantArt.Build(h, PickupArt, quietEvents: true) : null;
            if (coin == null)
            {
                coin = new GameObject(PickupArt, host: h);
                coin.AddComponent<SpriteRenderer>(r => r.Sprite = IconAtlas.Get(h.Assets, 0));
            }
            foreach (var renderer in coin.GetComponentsInChildren<SpriteRenderer>(true))
                renderer.SortingOrder = CoinSortingOrder;
            if (coin.GetComponent<CombatantVisual>()?.Shadow is { } shadow) shadow.Enabled = false;
            return coin;
        });
    }
}
