using Impetra.Engine;
using Impetra.Game;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Samples;

/// <summary>
/// The main menu on a made-up account (gold, gems, relic copies, the gear feature open): "ShopSample" opens the daily
/// shop, "UnlockSample" a relic card's unlock window, "GearUnlockSample" a gear chest's, "RelicsSample" the relic
/// collection, "ChestSample" an elite gear chest opening on the chest screen, "RelicChestSample" a relic chest whose
/// first relic is held to show its card, "WornWeaponSample" the menu with an axe worn. Open with "--scene NAME".
/// </summary>
internal static class EconomySampleScene
{
    public static void Register(GameHost host)
    {
        foreach (var name in new[] { "ShopSample", "UnlockSample", "GearUnlockSample", "RelicsSample", "ChestSample", "RelicChestSample", "WornWeaponSample" })
            host.Scenes.Register(name, h => Build(h, name));
    }

    private static void Build(GameHost host, string name)
    {
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        new GameObject("EconomySample").AddComponent<Driver>(d => d.sample = name);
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
                if (sample == "WornWeaponSample")
                    saves.gearCollection?.EquipGear(new GearModel(1, [], GearModel.GearType.Weapon, GearModel.Rarity.Epic, Game.Combat.AttackActionTypes.Weapon.Axe, -1, 1));
                Host.Scenes.Load(Scenes.MainMenu);
                _frames = 0;
                return;
            }
            ++_frames;
            // The first relic held once it has landed, as a press held on it would.
            if (sample == "RelicChestSample" && _frames == 200)
                Host.Roots.SelectMany(r => r.GetComponentsInChildren<RelicLootButton>()).First().GetComponent<Game.Presentation.LongPressComponent>()!.OnPointerDown(new Engine.UI.PointerEventData());
            if (_frames != 5) return;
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
                case "ChestSample":
                    Constants.rnd = new Random(5);
                    LootChests.Show(new GearLootChestAction(LootChestPanel.LootChestType.EliteGear, 5, 150), System.Numerics.Vector3.Zero);
                    break;
                case "RelicChestSample":
                    Constants.rnd = new Random(5);
                    LootChests.Show(new RelicLootChestAction(LootChestPanel.LootChestType.Relic, 3, 0), System.Numerics.Vector3.Zero);
                    break;
                case "WornWeaponSample":
                    break;
                default:
                    Host.Roots.SelectMany(r => r.GetComponentsInChildren<RelicCollection>(true)).First().ShowPanel();
                    break;
            }
        }
    }
}
