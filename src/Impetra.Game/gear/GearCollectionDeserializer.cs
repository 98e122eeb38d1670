namespace Impetra.Game.Gear;

/// <summary>The repair every gear collection gets after it is read, from a file or from the cloud.</summary>
public sealed class GearCollectionDeserializer
{
    public GearCollection Create() => new();

    /// <summary>
    /// Missing lists become empty, empty ids fresh, negative levels 0, each rolled attribute takes the table fields of
    /// its current row (an id the table lacks stays as stored), and a limit below 100 becomes 100. The stamp stays
    /// as it was read: a repaired copy is no newer than the copy it was, so an old cloud copy cannot win over a newer
    /// local one by being mended.
    /// </summary>
    public void VerifyFields(GearCollection collection)
    {
        var stamp = collection.lastModifiedTime;
        collection.Repair(id => DatabaseController.instance?.gearAttributeDatabase?.attributeDictionary.Lookup(id));
        collection.lastModifiedTime = stamp;
    }
}
