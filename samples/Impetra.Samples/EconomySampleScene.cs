using Impetra.Engine;
using Impetra.Game;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Samples;

/// <summary>
/// The main menu on a made-up account (gold, gems, relic copies, the gear feature open): "ShopSample" opens the daily
/// shop, "UnlockSample" a relic card's unlock window, "GearUnlockSample" a gear chest's, "RelicsSample" the relic collection. The gear shelf shows three
/// sample chests, as the gear loot's chest table would offer them. Open with "--scene NAME".
/// </summary>
internal static class EconomySampleScene
{
    public static void Register(GameHost host)
    {
        foreach (var name in new[] { "ShopSample", "UnlockSample", "GearUnlockSample", "RelicsSample" })
            host.Scenes.Register(name, h => Build(h, name));
    }

    private static void Build(GameHost host, string name)
    {
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        new GameObject("EconomySample").AddComponent<Driver>(d => d.sample = name);
    }

    private sealed class SampleChests : IGearChestShop
    {
        public GearChestOffer? Offer(LootChestPanel.LootChestType chestType) => chestType switch
        {
            LootChestPanel.LootChestType.RegularGear => new(chestType, "Gear Chest", "Sprites/Gear/helmIcon", "Three pieces of gear.", 60, 3),
            LootChestPanel.LootChestType.EliteGear => new(chestType, "Elite Chest", "Sprites/Gear/armorIcon", "Five pieces of gear, rarer ones among them.", 150, 5),
            LootChestPanel.LootChestType.LegendaryGear => new(chestType, "Legend Chest", "Sprites/Gear/amuletIcon", "Eight pieces, at least one legendary.", 400, 8),
            _ => null,
        };

        public ILootChestAction MakeChest(LootChestPanel.LootChestType chestType, int numItems, int cost) =>
            throw new InvalidOperationException("The sample's chests are not for sale.");
    }

    private sealed class Driver : Component
    {
        public string sample = "";
        private int _frames = -1;

        protected override void Awake() => ProcessWide.KeepFirst(this);

        protected override void Update()
        {
            if (_frames < 0)
            {
                var saves = SaveLoadController.instance;
                if (saves?.playerUnlockables == null) return;
                var account = saves.playerUnlockables;
                account.numGold = 2400;
                account.numGems = 250;
                account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
                foreach (var (id, copies) in new[] { (0, 6), (2, 3), (3, 21), (4, 5), (6, 12) }) account.baseRelicCounts[id] = copies;
                account.baseRelicLevels[3] = 3;
                account.baseRelicLevels[6] = 2;
                if (!Host.Services.Has<IGearChestShop>()) Host.Services.Add<IGearChestShop>(new SampleChests());
                Host.Scenes.Load(Scenes.MainMenu);
                _frames = 0;
                return;
            }
            if (++_frames != 5) return;
            var root = Host.Roots.SelectMany(r => r.GetComponentsInChildren<IAPShopManager>(true)).First();
            switch (sample)
            {
                case "ShopSample":
                    root.ShowPanel();
                    break;
                case "UnlockSample":
                    root.ShowPanel();
                    root.dailyShopCards[0].CardClicked();
                    break;
                case "GearUnlockSample":
                    root.ShowPanel();
                    root.gearCards[1].CardClicked();
                    break;
                default:
                    Host.Roots.SelectMany(r => r.GetComponentsInChildren<RelicCollection>(true)).First().ShowPanel();
                    break;
            }
        }
    }
}
