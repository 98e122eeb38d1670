using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Gear;

/// <summary>The events whose records carry types of gear, for the one table of record types.</summary>
internal sealed class GearEventRows : IEventRecordRows
{
    public void AddTo(EventRecordRows rows)
    {
        rows.Map(typeof(SendObjectEventArgs<GearModel>), E.EquipGear, E.UnEquipGear, E.GearSold);
        rows.Map(typeof(SendObjectEventArgs<ILootChestAction>), E.ShowLootChest);
        rows.Map(typeof(SendObjectEventArgs<(GearModel, bool)>), E.ShowGearDetail);
        rows.Map(typeof(GearFilterArgs), E.ApplyFilter);
    }
}
