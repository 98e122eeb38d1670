namespace Impetra.Game.Gear;

public partial class GearUpgradeCost;
