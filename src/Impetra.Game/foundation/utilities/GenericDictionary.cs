using System.Collections;

namespace Impetra.Game.Foundation;

/// <summary>
/// A dictionary whose stored form is a plain list of key and value pairs in insertion order, so scene data and save
/// files can hold it. Lookups use an index built from that list; after a graph is read, the reader calls
/// <see cref="OnAfterDeserialize"/> and the index is rebuilt from the list (the first pair of a key wins; later
/// pairs with the same key stay in the list unindexed).
/// </summary>
[SavedRecord("GenericDictionary`2")]
public sealed class GenericDictionary<K, V> : IDictionary<K, V>, ISerializationCallbackReceiver where K : notnull
{
    /// <summary>One stored pair.</summary>
    [SavedRecord("GenericDictionary`2+KeyValuePair")]
    public struct KeyValuePair
    {
        public K Key;
        public V Value;

        public KeyValuePair(K Key, V Value)
        {
            this.Key = Key;
            this.Value = Value;
        }
    }

    private List<KeyValuePair> list = new();
    private Dictionary<K, int> indexByKey = new();
    private Dictionary<K, V> dict = new();
    private bool keyCollision;

    /// <summary>Settable for the collection contract; nothing consults it.</summary>
    public bool IsReadOnly { get; set; }

    /// <summary>Whether the last rebuild met a key twice (or an absent key) and left that pair unindexed.</summary>
    public bool KeyCollision => keyCollision;

    /// <summary>The stored pairs in insertion order, collisions included.</summary>
    public IReadOnlyList<KeyValuePair> StoredPairs => list;

    /// <summary>Replaces the stored pairs, as a reader filling the stored form does, and rebuilds the index.</summary>
    public void SetStoredPairs(IEnumerable<KeyValuePair> pairs)
    {
        list = new List<KeyValuePair>(pairs);
        OnAfterDeserialize();
    }

    public V this[K key]
    {
        get => dict[key];
        set
        {
            dict[key] = value;
            if (indexByKey.TryGetValue(key, out var at))
            {
                list[at] = new KeyValuePair(key, value);
            }
            else
            {
                list.Add(new KeyValuePair(key, value));
                indexByKey[key] = list.Count - 1;
            }
        }
    }

    public ICollection<K> Keys => dict.Keys;
    public ICollection<V> Values => dict.Values;
    public int Count => dict.Count;

    public void Add(K key, V value)
    {
        dict.Add(key, value); // throws on a duplicate before anything changes
        list.Add(new KeyValuePair(key, value));
        indexByKey[key] = list.Count - 1;
    }

    public void Add(KeyValuePair<K, V> item) => Add(item.Key, item.Value);

    public bool Remove(K key)
    {
        if (!dict.Remove(key)) return false;
        if (indexByKey.Remove(key, out var at))
        {
            list.RemoveAt(at);
            // Every pair behind the removed one moved one place forward.
            foreach (var k in indexByKey.Keys.ToList())
                if (indexByKey[k] > at) indexByKey[k]--;
        }
        return true;
    }

    public bool Remove(KeyValuePair<K, V> item) => Contains(item) && Remove(item.Key);

    public bool Contains(KeyValuePair<K, V> item) =>
        dict.TryGetValue(item.Key, out var v) && EqualityComparer<V>.Default.Equals(v, item.Value);

    public bool ContainsKey(K key) => dict.ContainsKey(key);

    public bool TryGetValue(K key, out V value) => dict.TryGetValue(key, out value!);

    public void Clear()
    {
        list.Clear();
        indexByKey.Clear();
        dict.Clear();
    }

    public void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex)
    {
        if (array == null) throw new ArgumentNullException(nameof(array), "The array cannot be null.");
        if (arrayIndex < 0) throw new ArgumentOutOfRangeException(nameof(arrayIndex), "The starting array index cannot be negative.");
        if (array.Length - arrayIndex < dict.Count) throw new ArgumentException("The destination array has fewer elements than the collection.");
        foreach (var pair in dict) array[arrayIndex++] = pair;
    }

    public IEnumerator<KeyValuePair<K, V>> GetEnumerator() => dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Nothing to do: every change keeps the stored list current.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Rebuilds the index from the stored list.</summary>
    public void OnAfterDeserialize()
    {
        // A reader may leave the unstored parts unset; make them afresh rather than trust what it filled in.
        list ??= new List<KeyValuePair>();
        indexByKey = new Dictionary<K, int>();
        dict = new Dictionary<K, V>();
        keyCollision = false;
        for (var i = 0; i < list.Count; i++)
        {
            var key = list[i].Key;
            if (key is null || dict.ContainsKey(key))
            {
                keyCollision = true;
                continue;
            }
            dict.Add(key, list[i].Value);
            indexByKey.Add(key, i);
        }
    }
}
