using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Gear;

/// <summary>A filter of the gear screens with one value; the collection keeps the filters last applied.</summary>
[SavedRecord("IGearFilter")]
public partial interface IGearFilter;

[SavedRecord("GearLevelFilter")]
public partial class GearLevelFilter : IGearFilter
{
    public int level;
}

[SavedRecord("GearRarityFilter")]
public partial class GearRarityFilter : IGearFilter
{
    public GearModel.Rarity rarity;
}

[SavedRecord("GearTierFilter")]
public partial class GearTierFilter : IGearFilter
{
    public int tier;
}

[SavedRecord("GearTypeFilter")]
public partial class GearTypeFilter : IGearFilter
{
    public GearModel.GearType gearType;
}
