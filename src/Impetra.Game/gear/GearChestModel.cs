/*
 * Holds one row of the chest table: GearChestTSVReader builds it from the parsed cells, and
 * GearChestDatabase files it under its chestType.
 */
namespace Impetra.Game.Gear;

/// <summary>One chest kind of the chest table: how it is sold and shown, how many pieces it holds and its rarity rates.</summary>
public partial class GearChestModel
{
    public int id;
    public LootChestPanel.LootChestType chestType;
    public string chestName;
    public string chestDescription;
    public int gemCost;
    public string imagePath;
    public string animationPath;
    public int numPulls;
    public float commonRate;
    public float rareRate;
    public float epicRate;
    public float legendaryRate;

    /// <summary>
    /// The argument order differs from the field order: numPulls comes last, after the four rates.
    /// The rates are neighbouring floats and the texts neighbouring strings, so two swapped
    /// arguments would still compile; GearChestTSVReader passes them by position.
    /// </summary>
    public GearChestModel(int id, LootChestPanel.LootChestType chestType, string chestName, string chestDescription, int gemCost,
        string imagePath, string animationPath, float commonRate, float rareRate, float epicRate, float legendaryRate, int numPulls)
    {
        this.id = id;
        this.chestType = chestType;
        this.chestName = chestName;
        this.chestDescription = chestDescription;
        this.gemCost = gemCost;
        this.imagePath = imagePath;
        this.animationPath = animationPath;
        this.numPulls = numPulls;
        this.commonRate = commonRate;
        this.rareRate = rareRate;
        this.epicRate = epicRate;
        this.legendaryRate = legendaryRate;
    }
}
