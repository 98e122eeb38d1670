/*
 * Fills an empty gear inventory with random but repeatable pieces and opens one of the menu's gear
 * screens on it. Register gives each entry of Names a scene, whose Build makes the missing
 * controllers and a Driver. The Driver waits for the save data, sets up the account, calls Fill,
 * loads the main menu and, on its fifth update after that, makes the calls that lead to the wanted
 * screen. Fill needs a live DatabaseController, since it draws attributes from its tables.
 */
using Impetra.Engine;
using Impetra.Game;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;

namespace Impetra.Samples;

/// <summary>
/// The main menu's gear screens on a made-up inventory of sixty pieces (every slot, rarity and tier, some worn, locked
/// or new): "EquipmentSample" the equipment screen, "GearDetailSample" a piece's detail view, "GearCardSample" the card
/// of a hold, "SelectSample" the select popup, "SelectionSample" a selection ready to sell, "LimitSample" the limit
/// dialog, "BlacksmithSample" the blacksmith with a base picked,
/// "FilterSample" the filter dialog with its choices, "FilterPageSample" its attribute list open. Open with "--scene NAME".
/// </summary>
internal static class GearSampleScene
{
    public static readonly string[] Names = ["EquipmentSample", "GearDetailSample", "GearCardSample", "SelectSample", "SelectionSample", "LimitSample", "BlacksmithSample", "FilterSample", "FilterPageSample"];

    public static void Register(GameHost host)
    {
        foreach (var name in Names) host.Scenes.Register(name, h => Build(h, name));
    }

    private static void Build(GameHost host, string name)
    {
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        new GameObject("GearSample").AddComponent<Driver>(d => d.sample = name);
    }

    /// <summary>Sixty pieces with rolled attributes, the first six worn in the first loadout.</summary>
    public static void Fill(GearCollection gear, int count = 60)
    {
        // The fixed seed gives the same pieces on each run with the same tables. Each draw shifts
        // those after it, so adding, removing or reordering a call to random changes the rest of
        // the inventory.
        var random = new Random(7);
        var rows = DatabaseController.instance!.gearAttributeDatabase.GetAllAttributes();
        var slots = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet };
        var weapons = new[] { AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Axe, AttackActionTypes.Weapon.Dagger, AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Shield };
        for (var i = 0; i < count; i++)
        {
            // The slots take turns: piece 0 is a helm, piece 7 an armor, and sixty pieces make ten
            // per slot.
            var slot = slots[i % slots.Length];
            var fitting = rows.Where(r => r.gearType == slot || r.gearType == GearModel.GearType.Any).ToList();
            var attributes = new List<GearAttribute>();
            // The limit is drawn anew at each check. If any row fits, the first pass always runs,
            // the second with a chance of 2 in 3, the third with 1 in 3, and a fourth never, as
            // the limit is at most 3. A piece thus gets one to three attributes, or none if no row
            // fits.
            for (var n = 0; n < 1 + random.Next(3) && fitting.Count > 0; n++)
            {
                // Rows are drawn with replacement, so one piece can hold the same attribute twice.
                var row = DatabaseController.instance.gearAttributeDatabase.GetAttributeById(fitting[random.Next(fitting.Count)].id)!;
                row.RollAttributeValue();
                attributes.Add(row);
            }
            var tier = 1 + random.Next(4);
            // The tier is drawn beforehand because it sets the limit for the level. Next leaves
            // out its upper bound, so the + 1 lets a piece reach maxGearLevel[tier] itself. On
            // average two pieces in three are seen and one in six is locked. Pieces that are not
            // weapons get Sword as a filler value.
            var piece = new GearModel(1 + random.Next(10), attributes, slot, (GearModel.Rarity)random.Next(4),
                slot == GearModel.GearType.Weapon ? weapons[random.Next(weapons.Length)] : AttackActionTypes.Weapon.Sword, -1, tier)
            {
                level = random.Next(Constants.Gear.maxGearLevel[tier] + 1),
                seen = random.Next(3) > 0,
                locked = random.Next(6) == 0,
            };
            piece.SetAttributeOwners();
            gear.AddGear(piece);
            // The first six pieces cover the six slots once each, so no worn piece competes with
            // another for its slot.
            if (i < slots.Length) gear.EquipGear(piece);
        }
        gear.gearScrollCounts[GearModel.GearType.Helm] = 12;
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
                // Both parts of the save are used below, so the Driver tries again on the next
                // update until neither is null.
                if (saves?.playerUnlockables == null || saves.gearCollection == null) return;
                saves.playerUnlockables.numGold = 2400;
                saves.playerUnlockables.numGems = 800;
                saves.playerUnlockables.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
                // An inventory that already holds gear is left as it is; only an empty one gets
                // the sixty pieces.
                if (saves.gearCollection.gearList.Count == 0) Fill(saves.gearCollection);
                Host.Scenes.Load(Scenes.MainMenu);
                _frames = 0;
                return;
            }
            if (++_frames != 5) return;
            var screen = Host.Roots.SelectMany(r => r.GetComponentsInChildren<EquipmentManager>(true)).First();
            screen.Show();
            var grid = screen.collectionManager!;
            // EquipmentSample has no case, as the Show above is all it needs.
            switch (sample)
            {
                case "GearDetailSample":
                    screen.GearButtonClicked(grid.ButtonOf(grid.generatedGear[0].gear!)!);
                    break;
                case "GearCardSample":
                    var button = grid.ButtonOf(grid.generatedGear[7].gear!)!;
                    button.cardHost?.Invoke()?.ShowFor(button.gear!, button.equipped, (Impetra.Engine.UI.RectTransform)button.Transform);
                    break;
                case "SelectSample":
                case "SelectionSample":
                    var select = Host.Roots.SelectMany(r => r.GetComponentsInChildren<AutoSelectComponent>(true)).First();
                    select.Show();
                    // Picks a filter by its place in the list, so a change in the list's order
                    // changes what this sample selects.
                    select.gearFilterList[14].Set(true);
                    if (sample == "SelectionSample") select.SelectGear();
                    break;
                case "BlacksmithSample":
                    // The equipment screen was opened above whatever the sample, so it is closed
                    // before the blacksmith takes its place.
                    screen.Hide();
                    var smith = Host.Roots.SelectMany(r => r.GetComponentsInChildren<BlackSmithPanel>(true)).First();
                    smith.Show();
                    smith.GearClicked(smith.gearCollection!.generatedGear[1].gear!);
                    break;
                case "FilterSample":
                case "FilterPageSample":
                    var filter = Host.Roots.SelectMany(r => r.GetComponentsInChildren<FilterManager>(true)).First();
                    filter.Show();
                    filter.FilterButtonClicked(filter.setTransform!.GetChild(2).GameObject.GetComponent<FilterButton>()!);
                    if (sample == "FilterPageSample") filter.tabGroup!.GameObject.GetComponentsInChildren<Impetra.Game.Presentation.TabButton>(true).First(t => t.tabNumber == 1).OnPointerClick();
                    break;
                case "LimitSample":
                    new InventoryIncrease().ShowInventoryIncreaseButton();
                    break;
            }
        }
    }
}
