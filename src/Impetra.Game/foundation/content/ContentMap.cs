using System.Collections;

namespace Impetra.Game.Foundation;

/// <summary>
/// The map a content database keeps its records in. It visits keys in the order each was first stored, which is the
/// order of the keys' first rows; storing a key again replaces the record and keeps the key's place, so the last row
/// with a key wins while lists follow the first rows. It hands out its own record objects.
/// </summary>
public sealed class ContentMap<TKey, TRecord> : IEnumerable<KeyValuePair<TKey, TRecord>>
    where TKey : notnull
    where TRecord : class
{
    private readonly OrderedDictionary<TKey, TRecord> map = new();

    public int Count => map.Count;

    public IEnumerable<TKey> Keys => map.Keys;

    public IEnumerable<TRecord> Values => map.Values;

    public void Store(TKey key, TRecord record) => map[key] = record;

    /// <summary>Stores every record under the key it gives, in order: a later record with the same key replaces the earlier.</summary>
    public void StoreAll(IEnumerable<TRecord> records, Func<TRecord, TKey> keyOf)
    {
        foreach (var record in records) Store(keyOf(record), record);
    }

    /// <summary>The record stored under <paramref name="key"/>, or null when no row has that key.</summary>
    public TRecord? Lookup(TKey key) => map.TryGetValue(key, out var r) ? r : null;

    public bool ContainsKey(TKey key) => map.ContainsKey(key);

    public void Clear() => map.Clear();

    public IEnumerator<KeyValuePair<TKey, TRecord>> GetEnumerator() => map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
