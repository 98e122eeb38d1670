namespace Impetra.Game.Gear;

/// <summary>
/// An upgrade scroll dropped in a run: the gear slot whose upgrades it pays for. Kept in the run loadout's dropped
/// scrolls until the run ends, so its name and its one field are stored.
/// </summary>
[SavedRecord("Assets.Scripts.Gear.ScrollModel")]
public sealed class ScrollModel : ILoot, Flow.ILevelLoot, IEquatable<ScrollModel>
{
    public GearModel.GearType scrollType;

    public ScrollModel(GearModel.GearType scrollType) => this.scrollType = scrollType;

    public LootType lootType => LootType.Scrolls;

    public string LootKind => "Scrolls";

    /// <summary>Adds the scroll to the run's dropped scrolls, which the end of the run moves into the inventory.</summary>
    public void GetLootAction() => global::Impetra.Game.Progression.SaveLoadController.Required.playerLoadout?.droppedScrolls.Add(this);

    /// <summary>Writes the plain line "{slot} Scroll".</summary>
    public void LogLoot() => EngineLog.Log($"{scrollType} Scroll");

    public bool Equals(ScrollModel? other) => other != null && other.scrollType == scrollType;

    public override bool Equals(object? obj) => Equals(obj as ScrollModel);

    public override int GetHashCode() => (int)scrollType;
}
