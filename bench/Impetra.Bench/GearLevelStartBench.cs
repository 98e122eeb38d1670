/*
 * Measures what equipped gear costs at the start of a run and of a level. Run builds a database, a
 * save controller and an event manager on a headless host, equips the six pieces of Loadout, then
 * times three delegates. CalculateAttributes produces the loadout's combined list that the turn
 * steps work from, so it runs once before the per-level step is timed alone. The log echo and the
 * save environment are static, so they are put back in the finally block.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Bench;

/// <summary>
/// Six worn pieces, each with its main attribute and three rolled ones, two of them an active minor set and four an
/// active major set: combining them with the sets into the run's list, and applying that list at a level's start.
/// </summary>
public sealed class GearLevelStartBench : IBenchmark
{
    public string Name => "GearLevelStart";

    /// <summary>
    /// Set 1 is on two pieces and set 2 on four, which is what makes both sets active; changing a
    /// set number changes the work measured. The rows are attribute ids, looked up in the database
    /// by Run.
    /// </summary>
    private static readonly (GearModel.GearType slot, AttackActionTypes.Weapon weapon, int set, int main, int[] rows)[] Loadout =
    [
        (GearModel.GearType.Helm, AttackActionTypes.Weapon.Sword, 1, 1, [31, 6, 12]),
        (GearModel.GearType.Armor, AttackActionTypes.Weapon.Sword, 1, 4, [2, 18, 29]),
        (GearModel.GearType.Gloves, AttackActionTypes.Weapon.Sword, 2, 7, [8, 24, 30]),
        (GearModel.GearType.Weapon, AttackActionTypes.Weapon.Dagger, 2, 2, [3, 22, 27]),
        (GearModel.GearType.Boots, AttackActionTypes.Weapon.Sword, 2, 8, [7, 10, 28]),
        (GearModel.GearType.Amulet, AttackActionTypes.Weapon.Sword, 2, 6, [5, 14, 15]),
    ];

    public void Run(BenchReport report)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        SaveFileEnvironment.Current = SaveFileEnvironment.FromHost(h.Host);
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            h.Host.MakeCurrent();
            var db = new GameObject("db", host: h.Host).AddComponent<DatabaseController>();
            var saves = new GameObject("saves", host: h.Host).AddComponent<SaveLoadController>();
            new GameObject("bus", host: h.Host).AddComponent<EventManager>();
            GameWiring.Install(h.Host);
            // With a fixed seed the six pieces get the same levels, from 0 to 8, in every process.
            var random = new Random(3);
            foreach (var (slot, weapon, set, main, rows) in Loadout)
            {
                var attributes = rows.Select(r =>
                {
                    // The null result is suppressed, so an id missing from the table fails at the
                    // roll on the next line.
                    var a = db.gearAttributeDatabase.GetAttributeById(r)!;
                    a.RollAttributeValue();
                    return a;
                }).ToList();
                var piece = new GearModel(set, attributes, slot, GearModel.Rarity.Epic, weapon, main, 3) { level = random.Next(9) };
                piece.SetAttributeOwners();
                saves.gearCollection.AddGear(piece);
                saves.gearCollection.EquipGear(piece);
            }
            var loadout = saves.playerLoadout;
            var oneTime = new SetupOneTimeAttributesTurn();
            var perLevel = new SetupPerLevelAttributesTurn();

            // Fills the combined list before the count is printed and before the per-level step is
            // measured.
            CalculateGearStatsTurn.CalculateAttributes();
            Console.WriteLine($"  {saves.gearCollection.equippedGear.Count} pieces, {GearUtilities.CalculateGearSetsCombined().Count} active sets, "
                + $"{loadout.gearAttributes.Count} combined attributes");

            var (combine, _) = report.Measure("combine six pieces and their sets", CalculateGearStatsTurn.CalculateAttributes, samples: 2000, warmup: 200);
            var (level, _) = report.Measure("apply the per-level step", () =>
            {
                perLevel.DoTurn();
                // The reset sits inside the timed delegate, so its cost is part of the figure.
                Constants.ResetRunValues();
            }, samples: 2000, warmup: 200);
            var (start, _) = report.Measure("new run: combine, once-per-run and per-level steps", () =>
            {
                // The loadout is reset first, then combined, then applied, so each sample repeats
                // a whole run start instead of building on the previous one.
                loadout.Reset(10, 10, 0, 10, 10, [0, 1], []);
                CalculateGearStatsTurn.CalculateAttributes();
                oneTime.DoTurn();
                perLevel.DoTurn();
                Constants.ResetRunValues();
            }, samples: 2000, warmup: 200);
            Console.WriteLine($"  median: combine {combine:F1} µs, per-level step {level:F1} µs, whole run start {start:F1} µs");
        }
        finally
        {
            EngineLog.Echo = echo;
            h.Host.Shutdown();
            SaveFileEnvironment.Current = null;
        }
    }
}
