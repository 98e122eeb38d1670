/*
 * Tests the SaveLoad base class through small handlers: what Save, Load and the text and byte
 * conversions return, log, count and leave on disk. Most tests save or serialize
 * FixtureModel.Full, change the file or the bytes, read them again and expect either the full
 * model or a fresh one. Handlers from one SaveScratch share a folder, so one can write what
 * another reads. Two layers can fail in different ways: an unreadable file calls FileFailedToLoad,
 * while a readable file with a bad graph inside yields a fresh, verified model. The last types
 * have fields that the writer must refuse.
 */
using System.Reflection.Metadata;
using Impetra.Engine;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

/// <summary>
/// Listed only by StrangerSaveLoad, so the fixture handler meets an unknown record name when it
/// reads a file written with this type.
/// </summary>
[SavedRecord("Stranger")]
public sealed class Stranger
{
    public int value;
}

[SavedRecord("FixtureUri")]
public sealed class FixtureUri
{
    public string? text;
}

[SavedRecord("Holder")]
public sealed class Holder
{
    public FixtureUri? item;
    public int count;
}

public sealed class StrangerSaveLoad(SaveFileEnvironment env) : SaveLoad<Stranger>(env, new SavedTypes([typeof(Stranger)]))
{
    /// <summary>
    /// The same name as the fixture handler's file, so in one scratch folder the fixture handler
    /// loads what this one saved.
    /// </summary>
    public override string SAVEFILENAME => "/fixture.gd";
    public override Stranger Create() => new();
}

public sealed class HolderSaveLoad(SaveFileEnvironment env) : SaveLoad<Holder>(env, new SavedTypes([typeof(Holder), typeof(FixtureUri)]))
{
    public override string SAVEFILENAME => "/holder.gd";
    /// <summary>
    /// A count of -1 marks a fresh model; the tests store 2, so the two outcomes cannot be
    /// confused.
    /// </summary>
    public override Holder Create() => new() { count = -1 };
}

/// <summary>A status that the fixture's list does not know.</summary>
public sealed class UnlistedStatus : IFixtureStatus
{
    public int Turns => 0;
}

public class SaveLoadTests
{
    /// <summary>
    /// Equal bytes cover the field values, because Full always builds the same data. The checks
    /// after it state references, concrete types and a few values directly, so that an error made
    /// alike in writing and reading does not pass unseen.
    /// </summary>
    private static void AssertSameAsFull(FixtureSaveLoad handler, FixtureModel loaded)
    {
        Assert.Equal(handler.SerializeToByteArray(FixtureModel.Full()), handler.SerializeToByteArray(loaded));
        Assert.Equal(1234, loaded.playerGold);
        Assert.Same(loaded.first, loaded.alsoFirst);
        Assert.Same(loaded, loaded.first!.owner);
        // The loop of two nodes must close on the same object: shared leads to tail, and tail
        // leads back to shared.
        Assert.Same(loaded.first, loaded.first.next!.next);
        Assert.Same(loaded.first, loaded.nodes![0]);
        Assert.Equal(DateTimeKind.Local, loaded.stampLocal.Kind);
        Assert.IsType<FixtureBurning>(loaded.statuses![1]);
        Assert.Equal(2.5f, ((FixtureBurning)loaded.statuses[1]).damage);
        Assert.Equal(FixtureEffects.Shocked, ((FixtureBurning)loaded.statuses[1]).effect);
        Assert.Equal("start", loaded.byKey![(0, 0)]);
        Assert.Equal([3, 1, 2], loaded.observedInts!);
        Assert.Equal(new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"), loaded.id);
    }

    [Fact]
    public void A_saved_model_loads_equal_and_repaired()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        var model = FixtureModel.Full();
        handler.Save(model);
        Assert.Same(model, handler.playerLoadout);

        var reader = scratch.Handler();
        var loaded = reader.Load();
        AssertSameAsFull(reader, loaded);
        Assert.Same(loaded, reader.playerLoadout);
        // A readable file passes VerifyFields twice in one Load. When the stored graph is replaced
        // by a fresh model the count is 1, as a later test shows.
        Assert.Equal(2, reader.Verified);
        Assert.Equal(0, reader.FailedLoads);
        Assert.Empty(scratch.Lines);
        Assert.False(File.Exists(handler.FilePath + SaveLoad<FixtureModel>.TempSuffix));
    }

    [Fact]
    public void Text_and_bytes_round_trip()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        AssertSameAsFull(handler, handler.DeSerializeFromString(handler.SerializeToString(FixtureModel.Full())));
        // This overload reports success as a bool and hands the model out; the one used below
        // returns the model alone, so a caller can tell failure only from the model itself.
        Assert.True(handler.DeSerializeFromByteArray(handler.SerializeToByteArray(FixtureModel.Full()), out var fromBytes));
        AssertSameAsFull(handler, fromBytes);
        AssertSameAsFull(handler, handler.DeSerializeFromByteArray(handler.SerializeToByteArray(FixtureModel.Full())));
    }

    [Fact]
    public void Two_saves_of_one_model_differ_and_both_load()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var first = File.ReadAllBytes(handler.FilePath);
        handler.Save(FixtureModel.Full());
        var second = File.ReadAllBytes(handler.FilePath);
        // The graphs of two full models are equal byte for byte, so the difference comes from the
        // way the file is wrapped. The first bytes are put back below to show that the older form
        // still loads.
        Assert.NotEqual(first, second);
        AssertSameAsFull(handler, handler.Load());
        File.WriteAllBytes(handler.FilePath, first);
        AssertSameAsFull(handler, handler.Load());
    }

    [Fact]
    public void A_missing_file_gives_a_fresh_model_silently()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        var model = handler.Load();
        Assert.Equal("fresh", model.text);
        // A missing file counts as a first start: one model is created, no repair runs, no failed
        // call is made, and playerLoadout stays null.
        Assert.Equal((1, 0, 0), (handler.Created, handler.Verified, handler.FailedLoads));
        Assert.Null(handler.playerLoadout);
        Assert.Empty(scratch.Lines);
    }

    [Fact]
    public void A_file_from_another_device_loads_fresh_and_is_kept_aside()
    {
        // The handlers here belong to two other hosts; the scratch serves only to collect the log
        // lines.
        using var scratch = new SaveScratch();
        var deviceA = new HeadlessHost(TestHostOptions.Fresh());
        var deviceB = new HeadlessHost(TestHostOptions.Fresh());
        Assert.NotEqual(deviceA.Host.App.DeviceId, deviceB.Host.App.DeviceId);
        var writer = new FixtureSaveLoad(SaveFileEnvironment.FromHost(deviceA.Host));
        writer.Save(FixtureModel.Full());
        var envB = SaveFileEnvironment.FromHost(deviceB.Host);
        File.Copy(writer.FilePath, envB.DataPath + "/fixture.gd");

        var reader = new FixtureSaveLoad(envB);
        var earlier = new FixtureModel();
        // Gives the reader a model in memory and writes its file, which the next line replaces
        // with the foreign one. The failed load must leave this model in playerLoadout.
        reader.Save(earlier);
        File.Copy(writer.FilePath, reader.FilePath, overwrite: true);
        var model = reader.Load();

        Assert.Equal("fresh", model.text);
        Assert.Equal(1, reader.FailedLoads);
        Assert.Equal(0, reader.Verified);
        Assert.Same(earlier, reader.playerLoadout);
        Assert.Single(scratch.Lines);
        Assert.False(File.Exists(reader.FilePath));
        Assert.Equal(File.ReadAllBytes(writer.FilePath), File.ReadAllBytes(reader.KeptAsidePath!));
        Assert.Contains(Path.GetFileName(reader.KeptAsidePath!), scratch.Lines[0]);
        // The same file still loads on the device that wrote it.
        AssertSameAsFull(writer, writer.Load());
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; "truncated" has no arm of its own
    /// and falls to the default one.
    /// </summary>
    public static TheoryData<string> BrokenFiles => ["empty", "garbage", "graph instead of text", "not Base64", "other built-in key", "truncated"];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_gives_a_fresh_model_one_line_one_failed_call_and_is_kept(string kind)
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var good = File.ReadAllBytes(handler.FilePath);
        // Each case breaks the file at a different point. The garbage wraps at 256, so index 7
        // gives 259 and is stored as 3. The "other built-in key" case lets a second handler
        // overwrite the same path and reads the result back.
        byte[] broken = kind switch
        {
            "empty" => [],
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
            "graph instead of text" => handler.SerializeToByteArray(FixtureModel.Full()),
            "not Base64" => SaveScratch.OuterFile("this is not base64!"),
            "other built-in key" => ReadBytes(() => { var other = scratch.Handler(key: new byte[16]); other.Save(FixtureModel.Full()); }, handler.FilePath),
            _ => good[..(good.Length / 2)],
        };
        File.WriteAllBytes(handler.FilePath, broken);
        var fresh = handler.Load();
        Assert.Equal("fresh", fresh.text);
        // The failed call replaces the repair: FileFailedToLoad runs once and VerifyFields not at
        // all.
        Assert.Equal((1, 0), (handler.FailedLoads, handler.Verified));
        Assert.Single(scratch.Lines);
        Assert.Equal(broken, File.ReadAllBytes(handler.KeptAsidePath!));
        // The suffix is the scratch clock's time, 2024-03-05 14:07:00, and a first file kept at
        // that time gets nothing after it.
        Assert.EndsWith("fixture.gd.unreadable-20240305-140700", handler.KeptAsidePath);
        Assert.False(File.Exists(handler.FilePath));
    }

    /// <summary>
    /// The write must run before the read, since it is what puts the wanted bytes at the path.
    /// </summary>
    private static byte[] ReadBytes(Action write, string path)
    {
        write();
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_minute_does_not_replace_the_first_kept()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        File.WriteAllText(handler.FilePath, "one");
        handler.Load();
        var first = handler.KeptAsidePath!;
        File.WriteAllText(handler.FilePath, "two");
        handler.Load();
        // The time stamp alone would give both files one name, so the second needs a different one
        // or the first would be lost.
        Assert.NotEqual(first, handler.KeptAsidePath);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(handler.KeptAsidePath!));
    }

    [Fact]
    public void An_inner_graph_naming_an_unknown_record_gives_a_fresh_model_without_the_failed_call()
    {
        using var scratch = new SaveScratch();
        // The file itself is written with the same key and opens normally; the failure comes only
        // when the graph inside names a record the handler does not list.
        new StrangerSaveLoad(scratch.Environment()).Save(new Stranger { value = 3 });
        var handler = scratch.Handler();
        var model = handler.Load();
        Assert.Equal("fresh", model.text);
        Assert.Equal(0, handler.FailedLoads);
        // Unlike after an unreadable file, the fresh model is verified and becomes playerLoadout,
        // and FileFailedToLoad is not called. The file is still moved aside.
        Assert.Equal(1, handler.Verified);
        Assert.Same(model, handler.playerLoadout);
        Assert.Single(scratch.Lines);
        Assert.NotNull(handler.KeptAsidePath);
        Assert.False(File.Exists(handler.FilePath));
    }

    [Theory]
    [InlineData("System.Uri")]
    [InlineData("System.Collections.Hashtable")]
    [InlineData("System.Windows.Data.ObjectDataProvider")]
    [InlineData("System.Collections.Generic.List`1[[System.Object, mscorlib]]")]
    public void A_graph_naming_a_type_outside_the_list_is_refused(string typeName)
    {
        using var scratch = new SaveScratch();
        var handler = new HolderSaveLoad(scratch.Environment());
        var graph = handler.SerializeToByteArray(new Holder { item = new FixtureUri { text = "x" }, count = 2 });
        // Swaps the record name inside a valid graph, so the name is the only reason to refuse it.
        var evil = SaveScratch.ReplaceStoredString(graph, "FixtureUri", typeName);

        Assert.False(handler.DeSerializeFromByteArray(evil, out var fromCloud));
        Assert.Equal(-1, fromCloud.count);
        Assert.Equal(-1, handler.DeSerializeFromString(Convert.ToBase64String(evil)).count);
        // One line for each of the two attempts, through bytes and through text.
        Assert.Equal(2, scratch.Lines.Count);
        Assert.All(scratch.Lines, l => Assert.Contains("not saved", l));
    }

    [Fact]
    public void A_listed_name_in_a_member_the_model_lacks_is_still_checked()
    {
        using var scratch = new SaveScratch();
        var handler = new HolderSaveLoad(scratch.Environment());
        var graph = handler.SerializeToByteArray(new Holder { item = new FixtureUri(), count = 2 });
        // The member now has a name no field carries, and holds a type outside the list.
        var renamed = SaveScratch.ReplaceStoredString(graph, "item", "gone");
        // A stored member without a matching field is dropped and the rest still loads: item stays
        // null and count is read as 2.
        Assert.True(handler.DeSerializeFromByteArray(renamed, out var tolerant));
        Assert.Null(tolerant.item);
        Assert.Equal(2, tolerant.count);
        // Now the dropped member holds a type outside the list. Its value would be thrown away,
        // yet the whole graph is refused, so names are checked before members are matched to
        // fields.
        var evil = SaveScratch.ReplaceStoredString(renamed, "FixtureUri", "System.Uri");
        Assert.False(handler.DeSerializeFromByteArray(evil, out _));
    }

    [Theory]
    [InlineData("inner graph", true)]
    [InlineData("cloud bytes", true)]
    public void A_record_stored_under_another_library_still_loads(string path, bool loads)
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        // Only the library part of the stored names changes, and both paths must ignore it when
        // they look up a record.
        var graph = SaveScratch.ReplaceStoredString(handler.SerializeToByteArray(FixtureModel.Full()),
            "GameAssembly, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Assembly-Prime, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null");
        var model = path == "inner graph" ? handler.DeSerializeFromString(Convert.ToBase64String(graph)) : handler.DeSerializeFromByteArray(graph);
        Assert.Equal(loads, model.text != "fresh");
        if (loads) AssertSameAsFull(handler, model);
    }

    /// <summary>
    /// The two paths differ in strictness. Text falls back to the last part of the name, so
    /// Old.Place.FixtureStatus still finds FixtureStatus, while bytes need the full stored name.
    /// </summary>
    [Theory]
    [InlineData("inner graph", true)]
    [InlineData("cloud bytes", false)]
    public void A_record_whose_namespace_changed_is_found_by_simple_name_only_in_the_inner_graph(string path, bool loads)
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        var graph = SaveScratch.ReplaceStoredString(handler.SerializeToByteArray(FixtureModel.Full()),
            "Assets.Scripts.StatusEffects.FixtureStatus", "Old.Place.FixtureStatus");
        var model = path == "inner graph" ? handler.DeSerializeFromString(Convert.ToBase64String(graph)) : handler.DeSerializeFromByteArray(graph);
        Assert.Equal(loads, model.text != "fresh");
        if (loads) AssertSameAsFull(handler, model);
    }

    [Fact]
    public void A_simple_name_two_records_share_finds_neither()
    {
        // FixtureStatus and TwinStatus are stored under different namespaces but both end in
        // FixtureStatus, which makes that simple name ambiguous.
        var types = new SavedTypes([typeof(FixtureStatus), typeof(FixtureBurning), typeof(IFixtureStatus), typeof(FixtureEffects), typeof(TwinStatus)]);
        var binder = new AllowInexactMatchSerializationBinder(types);
        Assert.Null(binder.Resolve(TypeName.Parse("Elsewhere.FixtureStatus, GameAssembly")));
        // A full name is matched first, so the shared simple name does no harm here. The next line
        // falls back to a simple name that only one record has.
        Assert.Equal(typeof(TwinStatus), binder.Resolve(TypeName.Parse("Other.Place.FixtureStatus, GameAssembly")));
        Assert.Equal(typeof(FixtureBurning), binder.Resolve(TypeName.Parse("Elsewhere.FixtureBurning, GameAssembly")));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_readable_and_raises()
    {
        using var scratch = new SaveScratch();
        var good = scratch.Handler();
        good.Save(FixtureModel.Full());

        // The first 100 bytes reach a real file before the stream raises, which leaves a partly
        // written file for Save to clear away.
        var failing = new FixtureSaveLoad(scratch.Environment(createFile: path => new FailingStream(new FileStream(path, FileMode.Create), 100)));
        var other = new FixtureModel { text = "newer" };
        var ex = Assert.Throws<IOException>(() => failing.Save(other));
        Assert.Equal("disk full", ex.Message);
        // The model is taken into memory although the write failed, so the progress is not lost
        // with it.
        Assert.Same(other, failing.playerLoadout);
        Assert.False(File.Exists(good.FilePath + SaveLoad<FixtureModel>.TempSuffix));
        AssertSameAsFull(good, good.Load());
    }

    [Fact]
    public void A_model_that_cannot_be_saved_raises_before_the_file_is_touched()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var before = File.ReadAllBytes(handler.FilePath);
        var bad = FixtureModel.Full();
        // The list accepts this through the interface, but the type is not among the saved types,
        // so the writer refuses it.
        bad.statuses!.Add(new UnlistedStatus());
        Assert.Throws<NotSupportedException>(() => handler.Save(bad));
        Assert.Equal(before, File.ReadAllBytes(handler.FilePath));
        // Here the model is not taken over, in contrast to a failed write: serializing comes first
        // and raises before playerLoadout is set.
        Assert.NotSame(bad, handler.playerLoadout);
    }

    /// <summary>
    /// A chain of exactly MaxDepth nodes must pass both ways, and one node more must be refused
    /// already on writing, so no save is made that could not be read.
    /// </summary>
    [Theory]
    [InlineData(SaveLimits.MaxDepth, true)]
    [InlineData(SaveLimits.MaxDepth + 1, false)]
    public void Nesting_is_bounded_the_same_for_writing_and_reading(int chain, bool allowed)
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        var model = new FixtureModel { text = "deep" };
        FixtureNode? head = null;
        // Builds from the tail to the head, so the last node made comes first. A chain of 3 reads
        // "2", "1", "0", which is why the head's name is chain - 1.
        for (var i = 0; i < chain; i++) head = new FixtureNode { name = i.ToString(), next = head };
        model.first = head;
        if (!allowed)
        {
            Assert.Throws<InvalidOperationException>(() => handler.SerializeToByteArray(model));
            return;
        }
        var loaded = handler.DeSerializeFromByteArray(handler.SerializeToByteArray(model));
        Assert.Equal("deep", loaded.text);
        Assert.Equal((chain - 1).ToString(), loaded.first!.name);
    }

    [Fact]
    public void A_repair_that_fails_on_the_stored_model_gives_a_fresh_one_and_keeps_the_file()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var reader = scratch.Handler();
        // Fails on the stored model and passes the fresh one, so Load has a model to fall back on
        // and does not count as failed.
        reader.Repair = m => { if (m.text != "fresh") throw new InvalidOperationException("repair failed"); };
        var model = reader.Load();
        Assert.Equal("fresh", model.text);
        Assert.Same(model, reader.playerLoadout);
        Assert.Equal(0, reader.FailedLoads);
        Assert.Contains("repair failed", Assert.Single(scratch.Lines));
        Assert.NotNull(reader.KeptAsidePath);
    }

    [Fact]
    public void A_repair_that_fails_on_every_model_calls_the_failed_load_and_keeps_the_earlier_model()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        handler.Save(FixtureModel.Full());
        var reader = scratch.Handler();
        var earlier = new FixtureModel();
        // Sets playerLoadout and also replaces the file with this model, so the load below reads
        // the earlier model and not the full one.
        reader.Save(earlier);
        reader.Repair = _ => throw new InvalidOperationException("repair failed");
        var model = reader.Load();
        Assert.Equal("fresh", model.text);
        Assert.Equal(1, reader.FailedLoads);
        Assert.Same(earlier, reader.playerLoadout);
        // One line for the stored model and one for the fresh model, whose repair fails as well.
        // With nothing verified, FileFailedToLoad runs and the earlier model stays in memory.
        Assert.Equal(2, scratch.Lines.Count);
        Assert.All(scratch.Lines, l => Assert.Contains("repair failed", l));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(null)]
    public void No_cloud_bytes_give_a_fresh_model(byte[]? bytes)
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        // Null and an empty array are treated alike by both overloads: a fresh model comes back
        // and nothing is raised.
        Assert.Equal("fresh", handler.DeSerializeFromByteArray(bytes).text);
        Assert.False(handler.DeSerializeFromByteArray(bytes, out var model));
        Assert.Equal("fresh", model.text);
    }

    [Fact]
    public void An_undefined_enumeration_value_or_a_repeated_key_is_refused()
    {
        using var scratch = new SaveScratch();
        var handler = scratch.Handler();
        // The writer lets 77 through although FixtureKind has no such value; it is the reader that
        // refuses it.
        var model = new FixtureModel { kind = (FixtureKind)77 };
        Assert.False(handler.DeSerializeFromByteArray(handler.SerializeToByteArray(model), out _));
        // A dictionary cannot hold a key twice, so two keys of equal length are written and one is
        // renamed in the bytes afterwards.
        var twice = new FixtureModel { byName = new() { ["aa"] = [1], ["ab"] = [2] } };
        var graph = SaveScratch.ReplaceStoredString(handler.SerializeToByteArray(twice), "ab", "aa");
        Assert.False(handler.DeSerializeFromByteArray(graph, out _));
    }

    /// <summary>
    /// Passes writes on to the inner stream until failAfter bytes have gone through, then raises.
    /// It can only be written to: reading, seeking and setting the length are not supported.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With failAfter 100, 80 bytes written and 50 more to come, 20 are still passed on and
            // then the exception is raised. Once the limit is reached, nothing more gets through.
            var allowed = Math.Min(count, failAfter - _written);
            inner.Write(buffer, offset, allowed);
            _written += allowed;
            if (allowed < count) throw new IOException("disk full");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the inner file as well; an open handle could keep the unfinished file from
            // being deleted.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>
/// Shares only the last part of its stored name with FixtureStatus, to make that simple name
/// ambiguous.
/// </summary>
[SavedRecord("Other.Place.FixtureStatus")]
public sealed class TwinStatus
{
    public int turns;
}

/// <summary>
/// The declared type object says nothing about what may be stored in the field, so a reader could
/// not check it.
/// </summary>
[SavedRecord("WithObject")]
public sealed class WithObject
{
    public object? anything;
}

/// <summary>
/// A List&lt;int&gt; field is supported, but the same list behind an interface is not, because the
/// declared type counts.
/// </summary>
[SavedRecord("WithInterfaceList")]
public sealed class WithInterfaceList
{
    public IList<int>? numbers;
}

[SavedRecord("WithSet")]
public sealed class WithSet
{
    public HashSet<int>? set;
}

[SavedRecord("WithNullable")]
public sealed class WithNullable
{
    public int? maybe;
}

/// <summary>
/// Lists only T itself, so nothing but the field's type can cause the refusal. The tests here
/// serialize to bytes, and the temporary folder is named but not written to.
/// </summary>
public sealed class AnySaveLoad<T>() : SaveLoad<T>(new SaveFileEnvironment(Path.GetTempPath(), "device", new StringEncryptor(SaveScratch.TestKey)),
    new SavedTypes([typeof(T)])) where T : class, new()
{
    public override string SAVEFILENAME => "/any.gd";
    public override T Create() => new();
}

public class UnsupportedFieldTests
{
    /// <summary>
    /// The cases are delegates, so the exception is raised inside the test and not while the cases
    /// are listed. Null fields are included to show that the declared type is refused even when
    /// there is no value to store.
    /// </summary>
    public static TheoryData<Func<byte[]>> Writes =>
    [
        () => new AnySaveLoad<WithObject>().SerializeToByteArray(new WithObject()),
        () => new AnySaveLoad<WithObject>().SerializeToByteArray(new WithObject { anything = 3 }),
        () => new AnySaveLoad<WithInterfaceList>().SerializeToByteArray(new WithInterfaceList()),
        () => new AnySaveLoad<WithInterfaceList>().SerializeToByteArray(new WithInterfaceList { numbers = new List<int> { 1 } }),
        () => new AnySaveLoad<WithSet>().SerializeToByteArray(new WithSet()),
        () => new AnySaveLoad<WithNullable>().SerializeToByteArray(new WithNullable { maybe = 1 }),
    ];

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_field_the_reader_could_not_fill_cannot_be_written(Func<byte[]> write)
    {
        Assert.Throws<NotSupportedException>(() => write());
    }
}
