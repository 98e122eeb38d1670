/*
 * Pins down the contracts of three shared containers. GenericDictionary keeps a stored list of
 * pairs beside an index from key to position, and its tests compare the two after each kind of
 * change, since a fault in one can hide behind the other. ObjectPool is checked for the order in
 * which it hands instances back, and the shuffle for both its result and the number of random
 * draws it takes. Make and Stored are the way in and out for most dictionary tests: build from
 * pairs, act, then read the stored list.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.Foundation;

public sealed class GenericDictionaryTests
{
    /// <summary>
    /// Pairs go in through Add, so stored order is argument order and a repeated key throws instead
    /// of replacing.
    /// </summary>
    private static GenericDictionary<int, string> Make(params (int k, string v)[] pairs)
    {
        var d = new GenericDictionary<int, string>();
        foreach (var (k, v) in pairs) d.Add(k, v);
        return d;
    }

    /// <summary>
    /// Reads the stored list, not the index, so order and repeated keys stay visible. Values are
    /// compared as text.
    /// </summary>
    private static IEnumerable<(int, string)> Stored<TV>(GenericDictionary<int, TV> d) where TV : notnull =>
        d.StoredPairs.Select(p => (p.Key, p.Value.ToString()!));

    [Fact]
    public void Setting_an_existing_key_keeps_its_place_and_a_new_key_is_appended()
    {
        var d = Make((1, "a"), (2, "b"));
        d[1] = "A";
        d[3] = "c";

        Assert.Equal([(1, "A"), (2, "b"), (3, "c")], Stored(d));
        Assert.Equal("A", d[1]);
    }

    [Fact]
    public void Removing_a_key_moves_later_positions_forward_so_later_sets_replace_the_right_pair()
    {
        var d = Make((1, "a"), (2, "b"), (3, "c"));
        // Key 2 now sits at position 0 and key 3 at 1. With the old positions, setting 3 would
        // miss the end of the list and setting 2 would overwrite the pair of key 3.
        Assert.True(d.Remove(1));
        d[3] = "C";
        d[2] = "B";

        Assert.Equal([(2, "B"), (3, "C")], Stored(d));
        Assert.False(d.Remove(1));
    }

    [Fact]
    public void Reading_a_stored_list_with_a_repeated_key_keeps_the_first_value_and_both_pairs()
    {
        var d = new GenericDictionary<int, string>();
        d.SetStoredPairs([new(1, "first"), new(2, "b"), new(1, "second")]);

        Assert.Equal("first", d[1]);
        // Count follows the index, which has two distinct keys, while the stored list still holds
        // three pairs.
        Assert.Equal(2, d.Count);
        Assert.True(d.KeyCollision);
        Assert.Equal([(1, "first"), (2, "b"), (1, "second")], Stored(d));

        d[2] = "B"; // positions were rebuilt too
        Assert.Equal([(1, "first"), (2, "B"), (1, "second")], Stored(d));
    }

    [Fact]
    public void A_reference_key_that_is_absent_is_left_unindexed()
    {
        var d = new GenericDictionary<string, int>();
        // A null key cannot be indexed, so its pair raises the collision flag and only "x" is
        // counted.
        d.SetStoredPairs([new(null!, 1), new("x", 2)]);

        Assert.True(d.KeyCollision);
        Assert.Single(d);
        Assert.Equal(2, d["x"]);
    }

    [Fact]
    public void The_index_is_rebuilt_after_load_even_when_a_reader_filled_it_with_stale_data()
    {
        // Key 1 is in the index but not in the list put in below, so a rebuild that only added
        // keys would still find it.
        var d = Make((1, "a"));
        // What a save-file reader does: it fills the stored list, then tells the object it was loaded.
        typeof(GenericDictionary<int, string>).GetField("list", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(d, new List<GenericDictionary<int, string>.KeyValuePair> { new(5, "five"), new(6, "six") });
        ((ISerializationCallbackReceiver)d).OnAfterDeserialize();

        Assert.False(d.ContainsKey(1));
        Assert.Equal("six", d[6]);
        Assert.False(d.KeyCollision);
    }

    [Fact]
    public void Failing_calls_leave_the_dictionary_as_it_was()
    {
        var d = Make((1, "a"));

        Assert.Throws<KeyNotFoundException>(() => d[2]);
        Assert.Throws<ArgumentException>(() => d.Add(1, "again"));
        // An Add that wrote to the list before testing the key would leave a second pair here.
        Assert.Equal([(1, "a")], Stored(d));
        Assert.Equal("a", d[1]);
    }

    [Fact]
    public void Pair_operations_compare_the_value_too()
    {
        var d = Make((1, "a"));

        Assert.DoesNotContain(new KeyValuePair<int, string>(1, "b"), d);
        // The key is present with the value "a", so removal by a pair holding "b" must refuse and
        // leave it for the removal below.
        Assert.False(d.Remove(new KeyValuePair<int, string>(1, "b")));
        Assert.Contains(new KeyValuePair<int, string>(1, "a"), d);
        Assert.True(d.Remove(new KeyValuePair<int, string>(1, "a")));
        Assert.Empty(d);
        Assert.Empty(d.StoredPairs);
    }

    /// <summary>
    /// In the last row, index 2 of a three-slot array leaves one slot for two pairs.
    /// </summary>
    public static TheoryData<KeyValuePair<int, string>[]?, int, string> BadCopies => new()
    {
        { null, 0, "The array cannot be null." },
        { new KeyValuePair<int, string>[3], -1, "The starting array index cannot be negative." },
        { new KeyValuePair<int, string>[3], 2, "The destination array has fewer elements than the collection." },
    };

    [Theory]
    [MemberData(nameof(BadCopies))]
    public void Copying_into_a_bad_target_is_refused(KeyValuePair<int, string>[]? array, int index, string message)
    {
        var d = Make((1, "a"), (2, "b"));
        // ThrowsAny also accepts types derived from ArgumentException, and the prefix check allows
        // for the parameter name .NET may add to the message.
        var ex = Assert.ThrowsAny<ArgumentException>(() => d.CopyTo(array!, index));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Copying_puts_the_pairs_from_the_index_on()
    {
        var d = Make((1, "a"), (2, "b"));
        var array = new KeyValuePair<int, string>[3];
        d.CopyTo(array, 1);
        Assert.Equal([default, new(1, "a"), new(2, "b")], array);
    }

    [Fact]
    public void Clear_empties_the_stored_form_too()
    {
        var d = Make((1, "a"));
        d.Clear();
        // Had Clear emptied only the index, the old pair of key 1 would still come first in the
        // stored list.
        d[2] = "b";
        Assert.Equal([(2, "b")], Stored(d));
    }
}

public sealed class ObjectPoolTests : IDisposable
{
    private readonly FoundationHost _host = new();
    /// <summary>
    /// Numbers each copy the template builds, so a name tells a new copy from a reused one.
    /// </summary>
    private int _made;

    public ObjectPoolTests() =>
        _host.Host.Templates.Register("Prefab/Popup", h => new GameObject("popup" + ++_made, host: h));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Returned_instances_come_back_in_return_order_then_new_copies_are_made()
    {
        var pool = _host.Add<ObjectPool>("pool");
        pool.objectTemplate = "Prefab/Popup";
        var a = pool.RequestObject()!;
        var b = pool.RequestObject()!;
        a.SetActive(false);
        b.SetActive(false);
        // b goes back before a, so first in, first out gives b first; a stack would give a.
        pool.ReturnObject(b);
        pool.ReturnObject(a);

        Assert.Same(b, pool.RequestObject());
        Assert.Same(a, pool.RequestObject());
        var c = pool.RequestObject()!;
        Assert.Equal("popup3", c.Name);
        Assert.False(a.ActiveSelf); // the pool leaves activation to its caller
    }
}

public sealed class ListShuffleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Shuffling_draws_one_number_per_element_and_keeps_the_elements(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        var random = new Random(42);
        // The same seed gives the same sequence, so the test can replay the draws of the shuffle.
        var replay = new Random(42);

        ListUtilities.shuffleList(list, random);

        var expected = Enumerable.Range(0, count).ToList();
        // Position i swaps with one from i to count - 1. The last can only swap with itself but
        // still costs a draw.
        for (var i = 0; i < count; i++)
        {
            var j = replay.Next(i, count);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        Assert.Equal(expected, list);
        Assert.Equal(replay.Next(), random.Next()); // exactly count draws were taken
    }

    [Fact]
    public void The_plain_shuffle_uses_the_shared_source_and_keeps_the_elements()
    {
        // The shared source is the host's: it is read on the host a game runs on.
        using var host = new FoundationHost();
        var list = Enumerable.Range(0, 50).ToList();
        ListUtilities.shuffleList(list);
        // Sorted first, because the drawn order is not known here: only lost or doubled elements
        // would show.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }
}
