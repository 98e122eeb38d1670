using Impetra.Game.Services;

namespace Impetra.Game.Gear;

public partial class GearCollection : ICloudSaveItem
{
    /// <summary>The local inventory wins against a cloud copy stamped no later than itself.</summary>
    bool ICloudSaveItem.VerifyIfWeAreUpToDate(ICloudSaveItem other) => other is not GearCollection g || VerifyIfWeAreUpToDate(g);
}
