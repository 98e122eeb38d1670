using Impetra.Game.Flow;
using Impetra.Game.Progression;

namespace Impetra.Game.Gear;

/// <summary>
/// At the end of a run, moves the gear and scrolls the run picked up into the gear inventory, past its collection
/// limit if need be. The run loadout keeps its lists; the next run's set-up empties them.
/// </summary>
public sealed class CollectGearTurn : TurnEvent
{
    public override void DoTurn()
    {
        var controller = SaveLoadController.instance;
        if (controller?.playerLoadout is { } loadout && controller.gearCollection is { } collection)
        {
            foreach (var piece in loadout.droppedGear) collection.AddGear(piece);
            foreach (var scroll in loadout.droppedScrolls)
                collection.gearScrollCounts[scroll.scrollType] = collection.gearScrollCounts.GetValueOrDefault(scroll.scrollType) + 1;
            // The run's own save came before this turn: the collected loot is written now, not at some later save.
            RunServices.SaveProgress("collecting the run's gear");
        }
        RaiseComplete(false);
    }
}
