/*
 * Pins down the binary layout of saved graphs by decoding them with NrbfDecoder, which does not
 * depend on the game's own readers. Decode serializes the full fixture and returns its root
 * record; the tests then check type names, member names and their order, values, and which records
 * are shared. The last test goes through a real save file, removing its encryption before looking
 * at the graph. A failure here means that the form of the saves has changed.
 */
using System.Formats.Nrbf;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

/// <summary>What the writer puts in a graph, seen through the class library's own decoder.</summary>
public class GraphFormatTests
{
    /// <summary>
    /// The library name expected on the game's types, including where they appear as arguments of a
    /// generic type.
    /// </summary>
    private const string Game = "GameAssembly, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// The library name expected for class library types, although modern .NET keeps them in a
    /// differently named assembly.
    /// </summary>
    private const string Core = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static ClassRecord Decode(out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        using var scratch = new SaveScratch();
        // The bytes are in memory before the scratch folder is disposed, so the returned record
        // stays usable.
        var bytes = scratch.Handler().SerializeToByteArray(FixtureModel.Full());
        return (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes), out records);
    }

    [Fact]
    public void Records_are_named_in_the_game_library_with_fields_in_declaration_order()
    {
        var root = Decode(out _);
        Assert.Equal("FixtureModel", root.TypeName.FullName);
        Assert.Equal(Game, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["_gold", "flag", "b", "sb", "letter", "s16"], root.MemberNames.Take(6));
        Assert.Equal("status", root.MemberNames.Last());
        Assert.Equal(1234, root.GetInt32("_gold"));
        Assert.Equal("Ünïcode ✓", root.GetString("text"));
        Assert.Null(root.GetString("absent"));
        Assert.Equal((int)FixtureKind.Axe, root.GetInt32("kind"));
        Assert.Equal(new DateTime(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc), root.GetDateTime("stampUtc"));
        // Checked on its own because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(DateTimeKind.Utc, root.GetDateTime("stampUtc").Kind);
        Assert.Equal(12.345m, root.GetDecimal("money"));
    }

    [Fact]
    public void Inherited_fields_follow_the_record_own_under_the_base_name()
    {
        var root = Decode(out _);
        var burning = root.GetClassRecord("status")!;
        Assert.Equal("FixtureBurning", burning.TypeName.FullName);
        // The record's own field comes first, and each inherited one is prefixed with its
        // declaring type, which keeps a base field apart from a derived one of the same name.
        Assert.Equal(["damage", "FixtureStatus+effect", "FixtureStatus+turns"], burning.MemberNames);
    }

    /// <summary>
    /// The member lists are exact, order included. Note the two dictionaries: the filled one has
    /// KeyValuePairs, while the empty one omits that member altogether, so a reader cannot count on
    /// finding it.
    /// </summary>
    [Theory]
    [InlineData("ints", "System.Collections.Generic.List`1[[System.Int32, " + Core + "]]", new[] { "_items", "_size", "_version" })]
    [InlineData("weapons", "System.Collections.Generic.List`1[[FixtureModel+Kind, " + Game + "]]", new[] { "_items", "_size", "_version" })]
    [InlineData("byEffect", "System.Collections.Generic.Dictionary`2[[Assets.Scripts.StatusEffects.FixtureStatus+Effects, " + Game + "],[Assets.Scripts.StatusEffects.FixtureStatus, " + Game + "]]",
        new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" })]
    [InlineData("empty", "System.Collections.Generic.Dictionary`2[[System.Int32, " + Core + "],[System.Int32, " + Core + "]]", new[] { "Version", "Comparer", "HashSize" })]
    [InlineData("observed", "System.Collections.ObjectModel.ObservableCollection`1[[Assets.Scripts.StatusEffects.FixtureStatus, " + Game + "]]", new[] { "_monitor", "Collection`1+items" })]
    [InlineData("pair", "System.ValueTuple`2[[System.Int32, " + Core + "],[System.Int32, " + Core + "]]", new[] { "Item1", "Item2" })]
    [InlineData("id", "System.Guid", new[] { "_a", "_b", "_c", "_d", "_e", "_f", "_g", "_h", "_i", "_j", "_k" })]
    public void Collections_and_small_values_use_the_class_library_layouts(string member, string typeName, string[] members)
    {
        var record = Decode(out _).GetClassRecord(member)!;
        Assert.Equal(typeName, record.TypeName.FullName);
        Assert.Equal(members, record.MemberNames);
    }

    [Fact]
    public void A_list_holds_its_items_and_size_and_a_dictionary_its_pairs()
    {
        var root = Decode(out _);
        var ints = root.GetClassRecord("ints")!;
        Assert.Equal(3, ints.GetInt32("_size"));
        // The stored array holds exactly the three items that _size counts, with no spare slots
        // from the list's capacity.
        Assert.Equal([5, 6, 7], ((SZArrayRecord<int>)ints.GetArrayRecord("_items")!).GetArray());
        var counts = root.GetClassRecord("counts")!;
        var pairs = ((SZArrayRecord<SerializationRecord>)counts.GetArrayRecord("KeyValuePairs")!).GetArray();
        Assert.Equal([(0, 1), (2, 1), (14, 3)], pairs.Cast<ClassRecord>().Select(p => (p.GetInt32("key"), p.GetInt32("value"))));
        // The comparer is a record of its own whose type follows the key: a generic comparer for
        // int keys here, an enum comparer for the enumeration keys below.
        Assert.Equal("System.Collections.Generic.GenericEqualityComparer`1[[System.Int32, " + Core + "]]",
            counts.GetClassRecord("Comparer")!.TypeName.FullName);
        Assert.Equal("System.Collections.Generic.EnumEqualityComparer`1[[Assets.Scripts.StatusEffects.FixtureStatus+Effects, " + Game + "]]",
            root.GetClassRecord("byEffect")!.GetClassRecord("Comparer")!.TypeName.FullName);
    }

    [Fact]
    public void A_shared_object_is_one_record()
    {
        var root = Decode(out _);
        var first = root.GetClassRecord("first")!;
        // Record ids stand for object identity, so equal ids mean one object referred to twice.
        // The next two lines check the same for the cycles back to the root and back to first.
        Assert.Equal(first.Id, root.GetClassRecord("alsoFirst")!.Id);
        Assert.Equal(root.Id, first.GetClassRecord("owner")!.Id);
        Assert.Equal(first.Id, first.GetClassRecord("next")!.GetClassRecord("next")!.Id);
    }

    [Fact]
    public void A_save_file_is_a_stream_of_one_string()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var root = NrbfDecoder.Decode(File.OpenRead(handler.FilePath), out var records);
        Assert.Equal(SerializationRecordType.BinaryObjectString, root.RecordType);
        // The whole graph sits inside this one string, so the stream holds no other record.
        Assert.Single(records);
        var outer = ((PrimitiveTypeRecord<string>)root).Value;
        var env = scratch.Environment();
        // Two layers come off in order: the outer one with a key hashed from the device name, then
        // the inner one with the encryptor's keyless overload. What remains is the graph as Base64
        // text.
        var text = env.Encryptor.decryptString(env.Encryptor.decryptString(outer, StringEncryptor.HashKey("device-a")));
        Assert.Equal(handler.SerializeToString(FixtureModel.Full()).Length, text.Length);
        Assert.Equal("FixtureModel", NrbfDecoder.DecodeClassRecord(new MemoryStream(Convert.FromBase64String(text))).TypeName.FullName);
    }
}
