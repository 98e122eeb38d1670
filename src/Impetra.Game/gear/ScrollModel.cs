using Impetra.Engine;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Gear;

/// <summary>
/// An upgrade scroll dropped in a run: the gear slot whose upgrades it pays for. Kept in the run loadout's dropped
/// scrolls until the run ends, so its name and its one field are stored.
/// </summary>
[SavedRecord("Assets.Scripts.Gear.ScrollModel")]
public sealed class ScrollModel : IEquatable<ScrollModel>
{
    public GearModel.GearType scrollType;

    public ScrollModel(GearModel.GearType scrollType) => this.scrollType = scrollType;

    /// <summary>Writes the plain line "{slot} Scroll".</summary>
    public void LogLoot() => EngineLog.Log($"{scrollType} Scroll");

    public bool Equals(ScrollModel? other) => other != null && other.scrollType == scrollType;

    public override bool Equals(object? obj) => Equals(obj as ScrollModel);

    public override int GetHashCode() => (int)scrollType;
}
