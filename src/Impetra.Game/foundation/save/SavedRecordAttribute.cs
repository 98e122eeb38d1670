namespace Impetra.Game.Foundation.Save;

/// <summary>
/// Marks a class, struct, interface or enumeration as part of the save format and gives the name it is stored under
/// ("PlayerUnlockables", "PlayerUnlockables+FeatureUnlocks", "Assets.Scripts.Gear.GearModel").
/// Only marked types are ever made when a save is read; the stored name, the field names and their order are the
/// format, so renaming a field or moving it breaks old saves.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class SavedRecordAttribute : Attribute
{
    public SavedRecordAttribute(string storedName)
    {
        if (string.IsNullOrWhiteSpace(storedName)) throw new ArgumentException("A saved record needs a stored name.", nameof(storedName));
        StoredName = storedName;
    }

    /// <summary>Full name in the graph: namespace (often none), nested types joined with "+".</summary>
    public string StoredName { get; }
}
