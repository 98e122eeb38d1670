/*
 * Starts a test game and picks the database and save controllers out of it, so gear tests work on
 * real tables and a live collection. Tests take table rows through Rolled, hand them to Wear, and
 * read the result back through Gear or Lines. Disposing the host disposes the foundation it
 * started.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Tests.Foundation;
using GearAttr = Impetra.Game.Gear.Attribute;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Gear;

/// <summary>A host with the shipped gear tables and a save controller on a fresh data folder, and helpers that make pieces.</summary>
public sealed class GearHost : IDisposable
{
    public readonly FoundationHost Foundation;
    public readonly DatabaseController Db;
    public readonly SaveLoadController Saves;
    public readonly EventManager Bus;

    public GearHost()
    {
        Foundation = new TestGame().Start();
        // Both controllers are found through static lookups, so the game has to be started on the
        // line before.
        Db = DatabaseController.Required;
        Saves = SaveLoadController.Required;
        Bus = Foundation.Add<EventManager>("bus");
    }

    public GearCollection Gear => Saves.gearCollection;

    public IEnumerable<string> Lines => Foundation.Lines;

    public GearAttribute Rolled(int row, float value)
    {
        // Tests that roll row 1 at 0.1 and again at 0.05 expect both values to survive, so they
        // rely on getting a separate model per call.
        var attribute = Db.gearAttributeDatabase.GetAttributeById(row)!;
        attribute.attributeModel!.SetValue(value);
        return attribute;
    }

    public GearModel Wear(int set, GearModel.GearType slot, params GearAttribute[] attributes)
    {
        // Main attribute -1 means none, which keeps totals down to the passed rows and set
        // bonuses.
        var piece = new GearModel(set, [.. attributes], slot, GearModel.Rarity.Common, AttackActionTypes.Weapon.Sword, -1, 1);
        Gear.AddGear(piece);
        Gear.EquipGear(piece);
        return piece;
    }

    /// <summary>Parameter texts each kind's parser accepts, value last.</summary>
    public static List<string> Parameters(GearAttr.AttributeType kind, string value) => kind switch
    {
        GearAttr.AttributeType.StatusResist or GearAttr.AttributeType.StatusDuration or GearAttr.AttributeType.StatusModifier
            or GearAttr.AttributeType.AdditionalDamageAgainstStatus or GearAttr.AttributeType.ApplyStatus => ["Burning", value],
        GearAttr.AttributeType.Defense or GearAttr.AttributeType.FastDefense or GearAttr.AttributeType.SlowDefense => ["Toughness", value],
        _ => [value],
    };

    public static IAttributeModel Model(GearAttr.AttributeType kind, string value = "2") =>
        AttributeModel.InitializeFactories().ExecuteCreation(kind, Parameters(kind, value));

    public void Dispose()
    {
        Foundation.Dispose();
    }
}
