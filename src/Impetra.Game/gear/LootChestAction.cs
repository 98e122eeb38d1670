namespace Impetra.Game.Gear;

/// <summary>
/// What one opening of a chest gives. Whoever grants a chest hands one of these to the chest screen; the screen
/// generates the loot through it once per opening (which also puts the loot into the player's stores).
/// </summary>
public partial interface ILootChestAction
{
    LootChestPanel.LootChestType lootChestType { get; set; }

    int numItems { get; set; }

    /// <summary>The price in gems, 0 for a reward.</summary>
    int cost { get; set; }

    /// <summary>Draws the chest's loot, adds it to the player's stores and returns what it added, in order.</summary>
    List<object> GenerateLoot();
}

public partial class LootChestPanel
{
    public enum LootChestType
    {
        RegularGear = 0,
        EliteGear = 1,
        LegendaryGear = 2,
        Relic = 3,
    }
}
