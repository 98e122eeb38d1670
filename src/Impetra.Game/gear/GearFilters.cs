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

public partial interface IGearFilter
{
    /// <summary>Whether <paramref name="piece"/> meets the condition.</summary>
    bool FitsFilter(GearModel piece);

}

public partial class GearLevelFilter
{
    public GearLevelFilter(int level) => this.level = level;

    public bool FitsFilter(GearModel piece) => piece.level == level;

    public GearLevelFilter()
    {
    }

    /// <summary>A filter of the same kind with the same value.</summary>
    public override bool Equals(object? other) => other is GearLevelFilter f && f.level == level;

    public override int GetHashCode() => HashCode.Combine(typeof(GearLevelFilter), level);
}

public partial class GearRarityFilter
{
    public GearRarityFilter(GearModel.Rarity rarity) => this.rarity = rarity;

    public bool FitsFilter(GearModel piece) => piece.rarity == rarity;

    public GearRarityFilter()
    {
    }

    /// <summary>A filter of the same kind with the same value.</summary>
    public override bool Equals(object? other) => other is GearRarityFilter f && f.rarity == rarity;

    public override int GetHashCode() => HashCode.Combine(typeof(GearRarityFilter), rarity);
}

public partial class GearTierFilter
{
    public GearTierFilter(int tier) => this.tier = tier;

    public bool FitsFilter(GearModel piece) => piece.tier == tier;

    public GearTierFilter()
    {
    }

    /// <summary>A filter of the same kind with the same value.</summary>
    public override bool Equals(object? other) => other is GearTierFilter f && f.tier == tier;

    public override int GetHashCode() => HashCode.Combine(typeof(GearTierFilter), tier);
}

public partial class GearTypeFilter
{
    public GearTypeFilter(GearModel.GearType gearType) => this.gearType = gearType;

    public bool FitsFilter(GearModel piece) => piece.gearType == gearType;

    public GearTypeFilter()
    {
    }

    /// <summary>A filter of the same kind with the same value.</summary>
    public override bool Equals(object? other) => other is GearTypeFilter f && f.gearType == gearType;

    public override int GetHashCode() => HashCode.Combine(typeof(GearTypeFilter), gearType);
}
