namespace Impetra.Game.Services;

/// <summary>A saved model kept in step with its cloud copy: the newer copy wins whole.</summary>
public partial interface ICloudSaveItem
{
    /// <summary>True when this (local) copy is strictly newer than <paramref name="other"/> and should be uploaded.</summary>
    bool VerifyIfWeAreUpToDate(ICloudSaveItem other);
}
