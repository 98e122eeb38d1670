/*
 * Fixes the named values that gear, drops and chests are classified by; table readers match
 * GearType, Rarity and SetType text by member name, so a renamed member no longer matches existing
 * rows.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Gear;

// Gear types that the event records, constants and content registry already name; declared partial so the gear
// code adds its members in its own files.

public partial class GearModel
{
    [SavedRecord("Assets.Scripts.Gear.GearModel+GearType")]
    public enum GearType
    {
        Helm = 0,
        Armor = 1,
        Gloves = 2,
        Weapon = 3,
        Boots = 4,
        Amulet = 5,
        /// <summary>
        /// In an attribute row this fits every slot: Allows accepts such a row for Helm and Boots
        /// alike, unless its id is blacklisted.
        /// </summary>
        Any = 6,
        None = 7,
    }

    /// <summary>
    /// Half of the upgrade cost key: (Epic, 3) finds the cost of raising an Epic piece from level
    /// 3.
    /// </summary>
    [SavedRecord("Assets.Scripts.Gear.GearModel+Rarity")]
    public enum Rarity
    {
        Common = 0,
        Rare = 1,
        Epic = 2,
        Legendary = 3,
    }
}

public partial class GearSetModel
{
    public enum SetType
    {
        Minor = 0,
        Major = 1,
    }
}

public partial class GearLootTable
{
    public enum DropType
    {
        Enemy = 0,
        Elite = 1,
        Boss = 2,
        Chest = 3,
    }
}

public partial interface ILootChestAction;

public partial class GearUpgradeCost;

public partial class GearAttribute;

public partial class GearMainAttribute;

public partial class GearViewModel;

public partial class GearChestModel;

public sealed partial class GearFilterArgs : IGameEvent;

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
