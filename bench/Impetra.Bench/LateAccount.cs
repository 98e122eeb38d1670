/*
 * Fills a gear collection with generated pieces whose attributes come from the attribute database,
 * so a DatabaseController instance must exist before Fill is called. Slots rotate in order and the
 * other choices come from a fixed seed.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;

namespace Impetra.Bench;

/// <summary>A late account's inventory: pieces of every slot, rarity and tier, each with two rolled attributes.
/// Shared with the window benchmark, which links this file.</summary>
public static class LateAccount
{
    public static void Fill(GearCollection gear, int pieces)
    {
        var db = DatabaseController.instance!.gearAttributeDatabase;
        var rows = db.GetAllAttributes();
        var slots = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet };
        var random = new Random(3);
        for (var i = 0; i < pieces; i++)
        {
            var slot = slots[i % slots.Length];
            // At least one row must fit each slot, or the indexing below throws; both picks may
            // land on the same row.
            var fitting = rows.Where(r => r.gearType == slot || r.gearType == GearModel.GearType.Any).ToList();
            var attributes = Enumerable.Range(0, 2).Select(_ => db.GetAttributeById(fitting[random.Next(fitting.Count)].id)!).ToList();
            // Tier runs from 1 to 4 and indexes maxGearLevel; the + 1 there makes the top level
            // reachable, as Next excludes its bound.
            var tier = 1 + random.Next(4);
            var piece = new GearModel(1 + random.Next(10), attributes, slot, (GearModel.Rarity)random.Next(4), AttackActionTypes.Weapon.Sword, -1, tier)
            {
                level = random.Next(Constants.Gear.maxGearLevel[tier] + 1),
            };
            piece.SetAttributeOwners();
            gear.AddGear(piece);
        }
    }
}
