/*
 * Pins the saved format at three levels: each model's serialized graph by length and hash, a whole
 * file by peeling off its layers, and the outer string stream by building it in two ways. Graph
 * picks a fixture by name, Steady overwrites values that would differ between runs, and NrbfGraph
 * serializes the result through GraphOnly. The whole-file test compares its unwrapped content with
 * the same Graph output that the hash test pins.
 */
using System.Formats.Nrbf;
using System.Security.Cryptography;
using Impetra.Game.Flow;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

/// <summary>
/// The exact bytes a model is saved as. Old files must stay readable and an unchanged model must give the same file,
/// so any change to what the writer emits (order, ids, metadata reuse, null runs) shows up here first.
/// </summary>
public class SavedBytesTests
{
    /// <summary>
    /// Used for each graph except "fixture", which passes its own set of types.
    /// </summary>
    private static readonly SavedTypes GameTypes = new(SavedTypes.Game.Records.Concat([typeof(FixtureParryTask), typeof(FixtureSpeedAttributeModel)]));

    /// <summary>
    /// Each row is the model name, the graph's byte count and its SHA-256. The hex must stay
    /// lowercase, because the comparison is case-sensitive and the test formats the hash in
    /// lowercase.
    /// </summary>
    public static TheoryData<string, int, string> Graphs => new()
    {
        { "account", 10615, "7d19866a2c4fdc7ff74ebfd61185f485ce719fafdbe43e763493f39f0e7ec875" },
        { "challenges", 5201, "2a6ae33154033cf9a2f642701d32b8dbb462e555412048bceab6a835a6650317" },
        { "fixture", 17161, "118dcd2e2ee1603945c057c034c5e5158749805c8960e7d10cbae8d6bb884905" },
        { "gear", 19640, "35728e381c3b3f415f02595a14bbfedf603640e50f82622922925fc66e4e420f" },
        { "loadout", 14259, "44ff4afa6368dc9e2071f4c805ad0f1e2e69bbbcef2d870923e947fb35eb94b7" },
        { "progress", 4201, "de4cfeebf2c0b2814fce4b2b2341be7b508cc917d2ca28d8a167f316aaae48cb" },
        { "shop", 1139, "60a6ab791fe74fc9c3d291c4e468a0412c60c803b5dd0abbbc1c4637924c5c02" },
        { "state", 22965, "2b91a28410808ce4f5e8ed5c25a8e9b72199662574f4496eaacb19cb7ed6d7df" },
        { "stats", 433, "d4cea858e9c5ec76eb1d8554c029524665b3d7a159b376af2ec5d9434554c2fa" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void A_model_is_saved_as_the_same_bytes(string model, int length, string sha256)
    {
        var bytes = Graph(model);
        // Checked before the hash, so a change in size is reported as two numbers.
        Assert.Equal(length, bytes.Length);
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    [Fact]
    public void A_file_is_the_graph_under_two_cipher_layers_in_a_one_string_stream()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var file = File.ReadAllBytes(handler.FilePath);

        // Unwrapped with the class library alone: the stream's one string, then each layer's vector and blocks.
        var outer = ((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(new MemoryStream(file))).Value;
        // Layers come off from the outside in: first the one keyed by the hash of the device id,
        // which must match the handler's default "device-a", then the one under the test key.
        var inner = Unwrap(outer, StringEncryptor.HashKey("device-a"));
        var text = Unwrap(inner, SaveScratch.TestKey);
        var graph = Graph("fixture");
        Assert.Equal(graph, Convert.FromBase64String(text));

        // Nothing but the string record around the text: header, record, length prefix, text, end.
        var prefix = outer.Length < 1 << 14 ? 2 : 3;
        // The text is Base64, so characters and bytes count the same. A length prefix carries 7
        // bits per byte, so two bytes reach 16383 and three reach 2097151; a text of 20000
        // characters gives 17 + 1 + 4 + 3 + 20000 + 1 = 20026.
        Assert.Equal(17 + 1 + 4 + prefix + outer.Length + 1, file.Length);
        Assert.Equal(Convert.ToBase64String(graph), text);
    }

    /// <summary>
    /// The lengths sit where the prefix grows: 127 takes one byte, 128 and 16383 two, 16384 three
    /// and 2097152 four. Zero covers the empty text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(16383)]
    [InlineData(16384)]
    [InlineData(2097152)]
    public void The_file_stream_around_ascii_text_is_the_stream_of_that_string(int length)
    {
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('A' + i % 26)));
        var writer = typeof(SaveLoad<>).Assembly.GetType("Impetra.Game.Foundation.Save.NrbfGraphWriter")!;
        // The second slot receives the method's output: after Invoke it holds the offset in the
        // returned buffer at which the text belongs.
        object?[] args = [length, null];
        var framed = (byte[])writer.GetMethod("StringStream")!.Invoke(null, args)!;
        System.Text.Encoding.ASCII.GetBytes(text).CopyTo(framed, (int)args[1]!);
        Assert.Equal(SaveScratch.OuterFile(text), framed);
    }

    private static string Unwrap(string layer, byte[] key)
    {
        // A layer is Base64 over a 16-byte initialization vector followed by the AES-CBC blocks.
        var data = Convert.FromBase64String(layer);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(data.AsSpan(16), data.AsSpan(0, 16), PaddingMode.PKCS7);
        // PKCS7 adds 1 to 16 bytes, so a plain text that already fills its blocks gains a whole
        // one: 32 bytes give 16 + 3 * 16 = 64, and 20 bytes give 16 + 2 * 16 = 48.
        Assert.Equal(16 + (plain.Length / 16 + 1) * 16, data.Length);
        // The strict decoder throws on invalid UTF-8 instead of substituting replacement
        // characters.
        return new System.Text.UTF8Encoding(false, true).GetString(plain);
    }

    /// <summary>
    /// A model whose fixture leaves a clock stamp or generated id must go through Steady here, or
    /// its hash would change from run to run.
    /// </summary>
    private static byte[] Graph(string model) => model switch
    {
        "fixture" => NrbfGraph(FixtureModel.Full(), FixtureSaveLoad.FixtureTypes),
        "account" => NrbfGraph(SavedModelFixtures.Account()),
        "shop" => NrbfGraph(SavedModelFixtures.Shop()),
        "challenges" => NrbfGraph(SavedModelFixtures.Challenges()),
        "gear" => NrbfGraph(Steady(SavedModelFixtures.Gear(), g => { Number(g.gearList); g.lastModifiedTime = Stamp; })),
        "progress" => NrbfGraph(Steady(RunFileFixtures.Progress(), p => p.lastModifiedTime = Stamp)),
        "state" => NrbfGraph(Steady(RunFileFixtures.State(), s => s.lastModifiedTime = Stamp)),
        "loadout" => NrbfGraph(Steady(RunFileFixtures.Loadout(), l => { Number(l.droppedGear); l.lastModifiedTime = Stamp; })),
        "stats" => NrbfGraph(Steady(RunFileFixtures.Stats(), s => s.lastModifiedTime = Stamp)),
        _ => throw new ArgumentOutOfRangeException(nameof(model)),
    };

    private static readonly DateTime Stamp = SavedModelFixtures.Stamp;

    /// <summary>The model with its clock stamps and generated ids fixed, so it is the same model on every run.</summary>
    private static T Steady<T>(T model, Action<T> fix)
    {
        // Changes the passed instance itself; returning it only lets the call sit inside an
        // expression.
        fix(model);
        return model;
    }

    /// <summary>
    /// Ids follow enumeration order, the first piece getting 1, so reordering a fixture's gear
    /// changes the expected hash too.
    /// </summary>
    private static void Number(IEnumerable<GearModel> pieces)
    {
        var n = 0;
        foreach (var piece in pieces) piece.id = new Guid(++n, 2, 3, [4, 5, 6, 7, 8, 9, 10, 11]);
    }

    private static byte[] NrbfGraph<T>(T model, SavedTypes? types = null) where T : class =>
        new GraphOnly<T>(types ?? GameTypes).SerializeToByteArray(model);

    /// <summary>
    /// Serves only to reach SerializeToByteArray, so it gets null in place of an environment, and
    /// Create throws if anything asks it for a new model.
    /// </summary>
    private sealed class GraphOnly<T>(SavedTypes types) : SaveLoad<T>(null, types) where T : class
    {
        public override string SAVEFILENAME => "/graph.gd";
        public override T Create() => throw new NotSupportedException();
    }
}
