/*
 * Turns a saved record and what it reaches into one binary object-graph stream, and builds streams
 * that hold a lone string. A save runs in two passes: Discover walks the graph depth first, gives
 * objects their ids, lists them in _nodes and gathers library names; WriteGraph then writes the
 * header, libraries, nodes and end mark. The second pass reads record members again, so the graph
 * must not change in between. Objects point at each other by id, while structs and the first use
 * of a string go inline. Facts about types come from a WriterFacts cache that outlives the single
 * save.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// Writes an object graph in the published binary object-graph format ([MS-NRBF]): saved records under their stored
/// names in the library "GameAssembly", fields in declaration order, and the class library's collections in the
/// member layouts that format's readers expect. Value types are written inline, every other object once, with
/// references for the rest, so shared objects and cycles come back as they were.
/// </summary>
internal sealed class NrbfGraphWriter
{
    /// <summary>
    /// Keyed by the SavedTypes object itself, so saves under the same allow-list share one set of
    /// facts. The table holds its keys weakly: although WriterFacts refers back to its SavedTypes,
    /// both can be collected once nothing else uses the allow-list.
    /// </summary>
    private static readonly ConditionalWeakTable<SavedTypes, WriterFacts> FactsByTypes = new();

    private readonly SavedTypes _types;
    private readonly WriterFacts _facts;
    // Node i has the id i + 1 and its parts (a collection's items, monitor, comparer, pairs) at _nodeParts[i]: the
    // identity map is asked once per object met, and emission walks the lists by index.
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled in step with _ids and _nodeParts. Nodes take their ids from _nextId, and nothing else
    /// does before discovery ends; that is what makes index + 1 the id in EmitNode.
    /// </summary>
    private readonly List<object> _nodes = [];
    private readonly List<object[]?> _nodeParts = [];
    /// <summary>
    /// Names gathered during discovery. Their ids in _libraryIds are given once discovery is over,
    /// as the library records stand before the classes that name them.
    /// </summary>
    private readonly HashSet<string> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// For each class naming, the member typings written so far, with the id of the record that
    /// carried each. One naming can have several: members are typed by the object they hold, so a
    /// null and a derived instance in the same member give two entries.
    /// </summary>
    private readonly Dictionary<ClassShape, List<(TypeInfo[] Infos, int Id)>> _metadata = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Ids of strings already written, by reference: two equal strings that are separate objects
    /// are written twice.
    /// </summary>
    private readonly Dictionary<object, int> _stringIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set by WriteGraph after discovery, so the discovery methods must not use it.
    /// </summary>
    private BinaryWriter _out = null!;
    /// <summary>
    /// One counter for objects, libraries, strings and inline structs, which share one number
    /// space. With 5 nodes and 1 library, the nodes have 1 to 5, the library 6, and the first
    /// string or struct written gets 7.
    /// </summary>
    private int _nextId = 1;

    /// <summary>
    /// Good for one graph: ids, nodes and libraries pile up in the instance, so Write makes a new
    /// one per call.
    /// </summary>
    private NrbfGraphWriter(SavedTypes types)
    {
        _types = types;
        _facts = FactsByTypes.GetValue(types, t => new WriterFacts(t));
    }

    /// <summary>The graph of a saved record. Raises on anything that cannot be saved or read back.</summary>
    public static byte[] Write(object root, SavedTypes types)
    {
        ArgumentNullException.ThrowIfNull(root);
        var t = root.GetType();
        // A struct is refused even when it is a saved record: value types get no node in Discover,
        // so nothing would carry the id 1 that the header names as the root.
        if (SaveShapes.Classify(t, types) != SaveShape.Record || t.IsValueType)
            throw new NotSupportedException($"The root of a save must be a saved record class, not {t.FullName}.");
        return new NrbfGraphWriter(types).WriteGraph(root);
    }

    /// <summary>A stream whose only object is a string.</summary>
    public static byte[] WriteString(string value)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            WriteHeader(w, 1);
            w.Write((byte)SerializationRecordType.BinaryObjectString);
            w.Write(1);
            // BinaryWriter puts the UTF-8 byte count before the text, seven bits to a byte;
            // StringStream writes the same prefix by hand.
            w.Write(value);
            w.Write((byte)SerializationRecordType.MessageEnd);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// <see cref="WriteString"/> for an ASCII string of <paramref name="length"/> characters (the Base64 text of a save
    /// file), with the text left for the caller to put at <paramref name="textAt"/>: the stream holds it as it is.
    /// </summary>
    public static byte[] StringStream(int length, out int textAt)
    {
        // Bytes ahead of the length prefix: 17 for the header (a type byte and four ints), then
        // the string record's type byte and its four-byte id.
        const int head = 17 + 1 + 4;
        var prefix = 1;
        // Counts the bytes of the length prefix. For 300: 300 >= 128 makes it two, then 300 >> 7 =
        // 2 ends the loop, and the array is 22 + 2 + 300 + 1 = 325 bytes.
        for (var n = (uint)length; n >= 0x80; n >>= 7) prefix++;
        var output = new byte[head + prefix + length + 1];
        var w = new SpanWriter(output);
        // The same five fields as WriteHeader, written to a span; the two must stay alike.
        w.Byte((byte)SerializationRecordType.SerializedStreamHeader);
        w.Int(1);
        w.Int(-1);
        w.Int(1);
        w.Int(0);
        w.Byte((byte)SerializationRecordType.BinaryObjectString);
        w.Int(1);
        // Lowest seven bits first, with the top bit set while more bytes follow: 300 gives 0xAC,
        // then 0x02. The bytes written must match the count in prefix, or the text would not start
        // at textAt.
        for (var n = (uint)length; ; n >>= 7)
        {
            if (n < 0x80)
            {
                w.Byte((byte)n);
                break;
            }
            w.Byte((byte)(n | 0x80));
        }
        // For 300 characters this is 24. The text has to be ASCII because the prefix counts bytes:
        // one byte per character fills exactly the gap before the end mark.
        textAt = head + prefix;
        output[^1] = (byte)SerializationRecordType.MessageEnd;
        return output;
    }

    private ref struct SpanWriter(Span<byte> target)
    {
        private readonly Span<byte> _target = target;
        private int _at;

        public void Byte(byte b) => _target[_at++] = b;

        /// <summary>
        /// Little-endian whatever the machine is, to match what BinaryWriter writes for an int.
        /// </summary>
        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_target[_at..], v);
            _at += 4;
        }
    }

    private byte[] WriteGraph(object root)
    {
        // Discovery has to finish before the first byte is written: libraries come ahead of
        // classes, and a node may refer to one written later. The root is the first object met, so
        // it gets id 1, the id given to WriteHeader.
        Discover(root, root.GetType(), 0);
        // Sized for the last graph of this model, so a large save does not grow its buffer step by step.
        using var ms = new MemoryStream(_facts.LastLength(root.GetType()));
        using (_out = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            WriteHeader(_out, 1);
            // Sorted so that library ids do not depend on the set's enumeration order.
            foreach (var lib in _libraries.Order(StringComparer.Ordinal))
            {
                var id = _nextId++;
                _libraryIds[lib] = id;
                _out.Write((byte)SerializationRecordType.BinaryLibrary);
                _out.Write(id);
                _out.Write(lib);
            }
            for (var i = 0; i < _nodes.Count; i++) EmitNode(i);
            _out.Write((byte)SerializationRecordType.MessageEnd);
        }
        // Noted before the size check and capped at the limit, so a graph that is refused cannot
        // leave an oversized starting buffer for the next save.
        _facts.NoteLength(root.GetType(), (int)Math.Min(ms.Length, SaveShapes.MaxGraphBytes));
        if (ms.Length > SaveShapes.MaxGraphBytes)
            throw new InvalidOperationException($"The save graph is {ms.Length} bytes, more than the {SaveShapes.MaxGraphBytes} a save may hold.");
        return ms.ToArray();
    }

    /// <summary>
    /// Seventeen bytes: the record type, the root's id, a header id of -1, then format version 1.0.
    /// </summary>
    private static void WriteHeader(BinaryWriter w, int rootId)
    {
        w.Write((byte)SerializationRecordType.SerializedStreamHeader);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
    }

    // ---- discovery: ids in depth-first order, the same order and depth the reader walks in ----

    private void Discover(object? value, Type declared, int depth)
    {
        // The declared type must be one the reader can fill, whatever the value is now.
        if (SaveShapes.Classify(declared, _types) == SaveShape.Listeners) return;
        // A null still needs its library noted: emission types a null member by its declared type,
        // and a type written as BinaryType.Class has its library looked up in _libraryIds.
        if (value == null)
        {
            NoteLibrary(declared);
            return;
        }
        var t = value.GetType();
        if (!ReferenceEquals(declared, t) && !declared.IsAssignableFrom(t)) throw new InvalidOperationException($"A {t} is stored where a {declared} is declared.");
        var shape = SaveShapes.Classify(t, _types);
        // These get no node and need no library: primitives and enumerations are written as bare
        // values, and strings take their ids in WriteValue.
        if (shape is SaveShape.Primitive or SaveShape.String or SaveShape.Enum) return;
        var index = -1;
        if (!t.IsValueType)
        {
            // One lookup both tests and inserts. The ref holds only while nothing else is added to
            // _ids, so the id must be set before any AddNode or nested Discover.
            ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(_ids, value, out var seen);
            // Ends cycles: a second visit finds the object and goes no deeper, which also keeps
            // OnBeforeSerialize to one call per object.
            if (seen) return;
            // Comes after the test for known objects, so a reference back to one is fine at any
            // depth. The walk is recursive, and this limit bounds the stack it uses.
            if (depth > SaveShapes.MaxDepth) throw new InvalidOperationException($"The save graph nests deeper than {SaveShapes.MaxDepth} levels.");
            CheckLength(value);
            index = _nodes.Count;
            id = _nextId++;
            _nodes.Add(value);
            _nodeParts.Add(null);
        }
        else if (depth > SaveShapes.MaxDepth) throw new InvalidOperationException($"The save graph nests deeper than {SaveShapes.MaxDepth} levels.");
        NoteLibrary(t);
        switch (shape)
        {
            case SaveShape.Record:
                // Called before the members are read, so what the callback stores in them is part
                // of the save. A struct is here as a boxed copy and gets no callback.
                if (value is ISerializationCallbackReceiver receiver && !t.IsValueType) receiver.OnBeforeSerialize();
                foreach (var member in _facts.Record(t).Members) Discover(member.Access.GetValue(value), member.Declared, depth + 1);
                break;
            case SaveShape.Tuple:
            {
                var tuple = _facts.Tuple(t);
                for (var i = 0; i < tuple.Fields.Length; i++) Discover(tuple.Fields[i].GetValue(value), tuple.Fields[i].FieldType, depth + 1);
                break;
            }
            case SaveShape.Array:
                var element = t.GetElementType()!;
                foreach (var item in (Array)value) Discover(item, element, depth + 1);
                break;
            case SaveShape.List:
                DiscoverList(index, (IList)value, _facts.Collection(t).ItemType, depth);
                break;
            case SaveShape.Observable:
            {
                var facts = _facts.Collection(t);
                var source = (IList)value;
                // The format stores an observable collection as a monitor and a List of its items,
                // so a new List is filled for the stream. Being new, it can be added as a node
                // without asking whether it is known.
                var inner = (IList)Activator.CreateInstance(facts.InnerListType!, source.Count)!;
                foreach (var item in source) inner.Add(item);
                var monitor = new MonitorNode(facts.Monitor!);
                _nodeParts[index] = [monitor, inner];
                // Ids follow the order of these calls: a collection with id 10 has its monitor at
                // 11, its list at 12 and the list's item array at 13.
                AddNode(monitor);
                var innerIndex = AddNode(inner);
                // The collection's own depth is passed on: the inner list and its array do not
                // count as levels, so the items lie one level below the collection.
                DiscoverList(innerIndex, inner, facts.ItemType, depth);
                break;
            }
            case SaveShape.Dictionary:
                DiscoverDictionary(index, value, t, depth);
                break;
            case SaveShape.Guid:
                break;
            default:
                throw new NotSupportedException($"{t} cannot be saved on its own.");
        }
    }

    private void DiscoverList(int index, IList list, Type itemType, int depth)
    {
        // Exactly as long as the list, without spare capacity, so EmitNode can take the array's
        // length as the list's size.
        var items = Array.CreateInstance(itemType, list.Count);
        list.CopyTo(items, 0);
        _nodeParts[index] = [items];
        AddNode(items);
        foreach (var item in items) Discover(item, itemType, depth + 1);
    }

    private void DiscoverDictionary(int index, object dictionary, Type t, int depth)
    {
        var facts = _facts.Dictionary(t);
        // The stream names just the default comparer for the key type. A dictionary built with
        // StringComparer.OrdinalIgnoreCase, say, would come back with different lookups, so it is
        // refused.
        if (!Equals(facts.Comparer.GetValue(dictionary), facts.DefaultComparer))
            throw new NotSupportedException($"A {t} with its own key comparer cannot be saved.");
        var map = (IDictionary)dictionary;
        var count = map.Count;
        // The pairs in the dictionary's own order (the order its CopyTo hands them out in).
        PairsNode? pairs = null;
        if (count > 0)
        {
            // Keys[i] and Values[i] belong together. The walk below and EmitPairs both read these
            // arrays, so the pairs are taken from the dictionary once.
            pairs = new PairsNode(facts, new object?[count], new object?[count]);
            var i = 0;
            var e = map.GetEnumerator();
            while (e.MoveNext())
            {
                pairs.Keys[i] = e.Key;
                pairs.Values[i] = e.Value;
                i++;
            }
        }
        var comparerNode = new ComparerNode(facts.ComparerPart);
        // An empty dictionary has no pairs part; EmitNode must test the count before it reads
        // parts[1].
        _nodeParts[index] = pairs != null ? [comparerNode, pairs] : [comparerNode];
        AddNode(comparerNode);
        if (pairs != null) AddNode(pairs);
        // Key, then value, pair by pair. The pair struct is not visited itself; it takes an id
        // when EmitPairs writes it.
        for (var i = 0; i < count; i++)
        {
            Discover(pairs!.Keys[i], facts.KeyType, depth + 1);
            Discover(pairs.Values[i], facts.ValueType, depth + 1);
        }
    }

    /// <summary>A node made for the stream (a collection's parts), new to the graph; its index.</summary>
    private int AddNode(object node)
    {
        CheckLength(node);
        // Add, not the indexer: a node listed twice would break the tie between id and index, and
        // here it raises.
        _ids.Add(node, _nextId++);
        _nodes.Add(node);
        _nodeParts.Add(null);
        return _nodes.Count - 1;
    }

    private static void CheckLength(object node)
    {
        // A list or dictionary counts as 0 here; its length is checked when its item array or
        // PairsNode is added.
        var length = node switch { Array a => a.Length, PairsNode p => p.Keys.Length, _ => 0 };
        if (length > SaveShapes.MaxArrayLength)
            throw new InvalidOperationException($"An array or collection of {length} items is longer than a save may hold.");
    }

    private void NoteLibrary(Type t)
    {
        // Has to cover the types that Info later describes as BinaryType.Class, since their
        // library ids are looked up without a fallback.
        var lib = _facts.NotedLibrary(t);
        if (lib != null) _libraries.Add(lib);
    }

    // ---- emission ----

    private void EmitNode(int index)
    {
        var node = _nodes[index];
        var id = index + 1;
        // Parts made for the stream, and arrays, are told apart by their class. The inner list of
        // an observable collection falls through and is written like any other list.
        switch (node)
        {
            case MonitorNode m:
                EmitClass(id, m.Part.Shape, [_facts.Info(typeof(int))], [0]);
                return;
            case ComparerNode c:
                EmitClass(id, c.Part.Shape, [], []);
                return;
            case PairsNode p:
                EmitPairs(id, p);
                return;
            case Array a:
                EmitArray(id, a);
                return;
        }
        var t = node.GetType();
        switch (SaveShapes.Classify(t, _types))
        {
            case SaveShape.Record:
                EmitRecord(id, node);
                break;
            case SaveShape.List:
            {
                var items = (Array)_nodeParts[index]![0];
                var intInfo = _facts.Info(typeof(int));
                // The values line up with the shape's _items, _size and _version; the item count
                // serves for both ints.
                EmitClass(id, _facts.Collection(t).Shape, [_facts.Info(items.GetType()), intInfo, intInfo], [items, items.Length, items.Length]);
                break;
            }
            case SaveShape.Observable:
            {
                var parts = _nodeParts[index]!;
                var monitor = (MonitorNode)parts[0];
                // WriteValue puts just the two ids here; the monitor and the inner list are
                // written as nodes of their own.
                EmitClass(id, _facts.Collection(t).Shape, [monitor.Part.Info, _facts.Info(parts[1].GetType())], [monitor, parts[1]]);
                break;
            }
            case SaveShape.Dictionary:
            {
                var parts = _nodeParts[index]!;
                var facts = _facts.Dictionary(t);
                var count = ((ICollection)node).Count;
                var intInfo = _facts.Info(typeof(int));
                var comparer = (ComparerNode)parts[0];
                // With 8 pairs the values are 8, the comparer, 11 and the pairs. An empty
                // dictionary has a hash size of 0 and no KeyValuePairs member, so it needs a shape
                // of its own.
                if (count > 0)
                    EmitClass(id, facts.ShapeWithPairs, [intInfo, comparer.Part.Info, intInfo, facts.PairsInfo], [count, comparer, NextPrime(count), parts[1]]);
                else
                    EmitClass(id, facts.ShapeEmpty, [intInfo, comparer.Part.Info, intInfo], [count, comparer, 0]);
                break;
            }
            default:
                throw new NotSupportedException($"{t} cannot be written on its own.");
        }
    }

    private void EmitRecord(int id, object value)
    {
        var record = _facts.Record(value.GetType());
        var members = record.Members;
        var infos = new TypeInfo[members.Length];
        var values = new object?[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            // A listener member stays in the class as a null, so the values still match the
            // shape's member names. Discover gave its value no id to refer to.
            var v = m.IsListeners ? null : m.Access.GetValue(value);
            values[i] = v;
            // The held object's own type wins, and the declared one serves for null. Discover
            // notes libraries by the same choice, so EmitClass finds their ids.
            infos[i] = _facts.Info(v?.GetType() ?? m.Declared);
        }
        EmitClass(id, record.Shape, infos, values);
    }

    /// <summary>An inline value type: a record struct, a tuple, a pair of a dictionary or a GUID.</summary>
    private void EmitStruct(object value)
    {
        var t = value.GetType();
        // Nothing refers back to this id, but the class record must have one. Value types are not
        // shared: each place that holds one writes it anew.
        var id = _nextId++;
        switch (SaveShapes.Classify(t, _types))
        {
            case SaveShape.Record:
                EmitRecord(id, value);
                return;
            case SaveShape.Tuple:
            {
                var tuple = _facts.Tuple(t);
                var infos = new TypeInfo[tuple.Fields.Length];
                var values = new object?[tuple.Fields.Length];
                for (var i = 0; i < values.Length; i++)
                {
                    var v = tuple.Fields[i].GetValue(value);
                    values[i] = v;
                    infos[i] = _facts.Info(v?.GetType() ?? tuple.Fields[i].FieldType);
                }
                EmitClass(id, tuple.Shape, infos, values);
                return;
            }
            case SaveShape.Guid:
            {
                // The 16 bytes split into 4 + 2 + 2 and eight single bytes, the eleven members _a
                // to _k. TryWriteBytes puts the first three fields in little-endian order, so they
                // are read back as an int and two shorts.
                Span<byte> b = stackalloc byte[16];
                ((Guid)value).TryWriteBytes(b);
                var infos = new TypeInfo[11];
                var values = new object?[11];
                infos[0] = _facts.Info(typeof(int));
                values[0] = BitConverter.ToInt32(b);
                infos[1] = infos[2] = _facts.Info(typeof(short));
                values[1] = BitConverter.ToInt16(b[4..]);
                values[2] = BitConverter.ToInt16(b[6..]);
                var byteInfo = _facts.Info(typeof(byte));
                for (var i = 0; i < 8; i++)
                {
                    infos[3 + i] = byteInfo;
                    values[3 + i] = b[8 + i];
                }
                EmitClass(id, _facts.GuidShape, infos, values);
                return;
            }
            default:
                throw new NotSupportedException($"{t} cannot be written inline.");
        }
    }

    /// <summary>A dictionary's pairs: an array of the pair struct, each pair written inline as key and value.</summary>
    private void EmitPairs(int id, PairsNode pairs)
    {
        var facts = pairs.Facts;
        var info = facts.PairInfo;
        _out.Write((byte)SerializationRecordType.BinaryArray);
        _out.Write(id);
        _out.Write((byte)BinaryArrayType.Single);
        _out.Write(1);
        _out.Write(pairs.Keys.Length);
        _out.Write((byte)info.Type);
        // A class name follows the item kind, and for BinaryType.Class the library id as well; a
        // reader expects exactly these extras for each kind.
        if (info.Type == BinaryType.SystemClass) _out.Write(info.Info!);
        else if (info.Type == BinaryType.Class)
        {
            _out.Write(info.Info!);
            _out.Write(_libraryIds[info.Library!]);
        }
        for (var i = 0; i < pairs.Keys.Length; i++)
        {
            var key = pairs.Keys[i];
            var value = pairs.Values[i];
            // Each pair is typed by its own key and value. Pairs typed alike share the metadata of
            // the first; a null value beside a derived one can need a second full record.
            EmitClass(_nextId++, facts.PairShape, [_facts.Info(key?.GetType() ?? facts.KeyType), _facts.Info(value?.GetType() ?? facts.ValueType)], [key, value]);
        }
    }

    private void EmitClass(int id, ClassShape shape, TypeInfo[] infos, object?[] values)
    {
        // Classes whose member types were written before are named by the id of the first such record.
        ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(_metadata, shape, out _);
        // The ref is not used after the values start: a nested struct comes back into EmitClass
        // and may add to _metadata, which can move its entries.
        known ??= [];
        // Ids start at 1, so 0 can stand for no match.
        var metadataId = 0;
        foreach (var (seen, seenId) in known)
        {
            if (SameMemberTypes(seen, infos))
            {
                metadataId = seenId;
                break;
            }
        }
        if (metadataId != 0)
        {
            _out.Write((byte)SerializationRecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            // Registered before the values are written. The names and types go out first, so a
            // struct inside the values may already refer to this id.
            known.Add((infos, id));
            var library = shape.Library;
            // Classes without a library, or in the core one, use the record form that has no
            // library id; the other form ends with one, after the member types.
            var system = library == null || library == SaveShapes.CoreLibrary;
            _out.Write((byte)(system ? SerializationRecordType.SystemClassWithMembersAndTypes : SerializationRecordType.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(shape.Name);
            _out.Write(shape.MemberNames.Length);
            foreach (var name in shape.MemberNames) _out.Write(name);
            // Two loops, because the kind bytes of all members come first and the details follow
            // for the kinds that have them. String and Object, for example, add nothing.
            foreach (var info in infos) _out.Write((byte)info.Type);
            foreach (var info in infos)
            {
                switch (info.Type)
                {
                    case BinaryType.Primitive:
                    case BinaryType.PrimitiveArray:
                        _out.Write((byte)info.Primitive);
                        break;
                    case BinaryType.SystemClass:
                        _out.Write(info.Info!);
                        break;
                    case BinaryType.Class:
                        _out.Write(info.Info!);
                        _out.Write(_libraryIds[info.Library!]);
                        break;
                }
            }
            if (!system) _out.Write(_libraryIds[library!]);
        }
        for (var i = 0; i < values.Length; i++) WriteValue(values[i], infos[i]);
    }

    /// <summary>Whether two classes' members are typed alike: kind, type name and library (the primitive code goes with the name).</summary>
    private static bool SameMemberTypes(TypeInfo[] a, TypeInfo[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (a[i].Type != b[i].Type || !string.Equals(a[i].Info, b[i].Info, StringComparison.Ordinal) || !string.Equals(a[i].Library, b[i].Library, StringComparison.Ordinal))
                return false;
        return true;
    }

    private void EmitArray(int id, Array array)
    {
        var element = array.GetType().GetElementType()!;
        // An enumeration array goes out as an array of its underlying type; the array record does
        // not name the enumeration.
        var primitive = element.IsEnum ? Enum.GetUnderlyingType(element) : element;
        if (SaveShapes.IsPrimitive(primitive))
        {
            var code = SaveShapes.PrimitiveCode(primitive);
            _out.Write((byte)SerializationRecordType.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(array.Length);
            _out.Write((byte)code);
            WritePrimitives(code, array);
            return;
        }
        TypeInfo info;
        if (element == typeof(string))
        {
            _out.Write((byte)SerializationRecordType.ArraySingleString);
            _out.Write(id);
            _out.Write(array.Length);
            info = new TypeInfo(BinaryType.String, default, null, null);
        }
        else
        {
            info = _facts.Info(element);
            _out.Write((byte)SerializationRecordType.BinaryArray);
            _out.Write(id);
            _out.Write((byte)BinaryArrayType.Single);
            _out.Write(1);
            _out.Write(array.Length);
            _out.Write((byte)info.Type);
            if (info.Type == BinaryType.SystemClass) _out.Write(info.Info!);
            else if (info.Type == BinaryType.Class)
            {
                _out.Write(info.Info!);
                _out.Write(_libraryIds[info.Library!]);
            }
        }
        // A run of nulls is counted and written as one record before the next item or at the end:
        // A, null, null, B gives A, a run of 2, then B.
        var nulls = 0;
        foreach (var item in array)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            FlushNulls(ref nulls);
            WriteValue(item, info);
        }
        FlushNulls(ref nulls);
    }

    /// <summary>The items of a primitive (or enumeration) array; the common kinds without boxing each item.</summary>
    private void WritePrimitives(PrimitiveType code, Array array)
    {
        // An enumeration array is its underlying type's array to the runtime, so these casts hold for both.
        switch (code)
        {
            // The code guards the cast: the runtime also lets a uint[] pass as an int[], but its
            // code is UInt32, so it takes the general loop below.
            case PrimitiveType.Int32 when array is int[] ints:
                foreach (var v in ints) _out.Write(v);
                return;
            case PrimitiveType.Byte when array is byte[] bytes:
                // Raw bytes with no prefix, as EmitArray has already written the length.
                _out.Write(bytes);
                return;
            case PrimitiveType.Single when array is float[] floats:
                foreach (var v in floats) _out.Write(v);
                return;
            case PrimitiveType.Boolean when array is bool[] bools:
                foreach (var v in bools) _out.Write(v);
                return;
        }
        foreach (var item in array) WritePrimitive(code, item);
    }

    private void FlushNulls(ref int nulls)
    {
        // One null takes a single type byte, 2 to 255 add a one-byte count, and 256 or more a
        // four-byte count; 255 is the most the byte cast can hold.
        if (nulls == 0) return;
        if (nulls == 1) _out.Write((byte)SerializationRecordType.ObjectNull);
        else if (nulls < 256)
        {
            _out.Write((byte)SerializationRecordType.ObjectNullMultiple256);
            _out.Write((byte)nulls);
        }
        else
        {
            _out.Write((byte)SerializationRecordType.ObjectNullMultiple);
            _out.Write(nulls);
        }
        nulls = 0;
    }

    private void WriteValue(object? value, TypeInfo info)
    {
        // A primitive has no record type byte in front, since its kind already stands in the class
        // record.
        if (info.Type == BinaryType.Primitive)
        {
            // A boxed enumeration unboxes as its underlying type, which is what the primitive code names.
            WritePrimitive(info.Primitive, value);
            return;
        }
        if (value == null)
        {
            _out.Write((byte)SerializationRecordType.ObjectNull);
            return;
        }
        if (value is string s)
        {
            // Strings are shared by reference, as the objects are: the same string object is written once.
            ref var stringId = ref CollectionsMarshal.GetValueRefOrAddDefault(_stringIds, s, out var seen);
            if (!seen)
            {
                stringId = _nextId++;
                _out.Write((byte)SerializationRecordType.BinaryObjectString);
                _out.Write(stringId);
                _out.Write(s);
            }
            else
            {
                _out.Write((byte)SerializationRecordType.MemberReference);
                _out.Write(stringId);
            }
            return;
        }
        if (value.GetType().IsValueType)
        {
            EmitStruct(value);
            return;
        }
        _out.Write((byte)SerializationRecordType.MemberReference);
        // Raises KeyNotFoundException for an object discovery did not meet, as when a member is
        // changed between the passes. The target may come later in the stream.
        _out.Write(_ids[value]);
    }

    private void WritePrimitive(PrimitiveType code, object? value)
    {
        switch (code)
        {
            case PrimitiveType.Boolean: _out.Write((bool)value!); break;
            case PrimitiveType.Byte: _out.Write((byte)value!); break;
            case PrimitiveType.SByte: _out.Write((sbyte)value!); break;
            case PrimitiveType.Char:
                var c = (char)value!;
                // The writer encodes a char as UTF-8, and half of a surrogate pair has no UTF-8
                // form of its own.
                if (char.IsSurrogate(c)) throw new NotSupportedException("A lone surrogate character cannot be saved.");
                _out.Write(c);
                break;
            case PrimitiveType.Int16: _out.Write((short)value!); break;
            case PrimitiveType.UInt16: _out.Write((ushort)value!); break;
            case PrimitiveType.Int32: _out.Write((int)value!); break;
            case PrimitiveType.UInt32: _out.Write((uint)value!); break;
            case PrimitiveType.Int64: _out.Write((long)value!); break;
            case PrimitiveType.UInt64: _out.Write((ulong)value!); break;
            case PrimitiveType.Single: _out.Write((float)value!); break;
            case PrimitiveType.Double: _out.Write((double)value!); break;
            // Stored as text, with a dot for the decimal point whatever the machine's culture.
            // Trailing zeros are kept: 1.50 stays 1.50.
            case PrimitiveType.Decimal: _out.Write(((decimal)value!).ToString(CultureInfo.InvariantCulture)); break;
            case PrimitiveType.TimeSpan: _out.Write(((TimeSpan)value!).Ticks); break;
            case PrimitiveType.DateTime:
                var d = (DateTime)value!;
                // Ticks fit in the low 62 bits (DateTime.MaxValue has about 3.2e18, and 2^62 is
                // about 4.6e18), and the kind goes in the top two. Utc is 1 and sets bit 62; Local
                // is 2 and sets bit 63, which makes the number negative.
                _out.Write(d.Ticks | (long)d.Kind << 62);
                break;
            default: throw new NotSupportedException($"Primitive {code} cannot be written.");
        }
    }

    /// <summary>
    /// The smallest odd prime not below n, for a dictionary's hash size. The start is made odd, so
    /// steps of 2 and odd divisors are enough: 1 and 2 give 3, 4 gives 5, and 8 starts at 9 = 3 * 3
    /// and moves on to 11.
    /// </summary>
    private static int NextPrime(int n)
    {
        for (var candidate = Math.Max(n, 3) | 1; ; candidate += 2)
        {
            var prime = true;
            for (var d = 3; d * d <= candidate; d += 2)
                if (candidate % d == 0) { prime = false; break; }
            if (prime) return candidate;
        }
    }

    /// <summary>
    /// Primitive has meaning for the two primitive kinds, Info is the stored name for the two class
    /// kinds, and Library is set for BinaryType.Class.
    /// </summary>
    private readonly record struct TypeInfo(BinaryType Type, PrimitiveType Primitive, string? Info, string? Library);

    /// <summary>A class as the stream names it: its name, library and member names. One object per distinct naming.</summary>
    private sealed class ClassShape(string name, string? library, string[] memberNames)
    {
        public string Name { get; } = name;
        public string? Library { get; } = library;
        public string[] MemberNames { get; } = memberNames;
    }

    private sealed record RecordMember(string Name, FieldAccess Access, Type Declared, bool IsListeners);

    private sealed record RecordFacts(RecordMember[] Members, ClassShape Shape);

    private sealed record TupleFacts(FieldInfo[] Fields, ClassShape Shape);

    /// <summary>
    /// InnerListType and Monitor are null for a plain list and set for an observable collection,
    /// where Discover relies on them.
    /// </summary>
    private sealed record CollectionFacts(Type ItemType, ClassShape Shape, Type? InnerListType, MonitorPart? Monitor);

    /// <summary>
    /// Two shapes for one dictionary type, because the empty form lacks a member. PairInfo types
    /// the items of the pairs array, PairsInfo the array itself as a member.
    /// </summary>
    private sealed record DictionaryFacts(
        Type KeyType, Type ValueType, PropertyInfo Comparer, object? DefaultComparer, ComparerPart ComparerPart,
        ClassShape ShapeWithPairs, ClassShape ShapeEmpty, ClassShape PairShape, TypeInfo PairInfo, TypeInfo PairsInfo);

    /// <summary>The observable collection's re-entrancy monitor, as named for one item type.</summary>
    private sealed record MonitorPart(ClassShape Shape, TypeInfo Info);

    /// <summary>The default key comparer a stored dictionary names, for one key type.</summary>
    private sealed record ComparerPart(ClassShape Shape, TypeInfo Info);

    /// <summary>The monitor record stored beside one observable collection's items.</summary>
    private sealed class MonitorNode(MonitorPart part)
    {
        public MonitorPart Part { get; } = part;
    }

    /// <summary>The comparer record stored with one dictionary.</summary>
    private sealed class ComparerNode(ComparerPart part)
    {
        public ComparerPart Part { get; } = part;
    }

    /// <summary>One dictionary's pairs, in its own order.</summary>
    private sealed class PairsNode(DictionaryFacts facts, object?[] keys, object?[] values)
    {
        public DictionaryFacts Facts { get; } = facts;
        public object?[] Keys { get; } = keys;
        public object?[] Values { get; } = values;
    }

    /// <summary>
    /// What the writer needs to know about each type under one allow-list, worked out the first time the type is
    /// written and kept for every later save: member lists, stored names, member type entries and class namings.
    /// </summary>
    private sealed class WriterFacts(SavedTypes types)
    {
        /// <summary>
        /// Concurrent, because writers on several threads may share these facts. Two may work out
        /// the same entry at once, but one result is kept and both are equal.
        /// </summary>
        private readonly ConcurrentDictionary<Type, RecordFacts> _records = new();
        private readonly ConcurrentDictionary<Type, TupleFacts> _tuples = new();
        private readonly ConcurrentDictionary<Type, CollectionFacts> _collections = new();
        private readonly ConcurrentDictionary<Type, DictionaryFacts> _dictionaries = new();
        private readonly ConcurrentDictionary<Type, TypeInfo> _infos = new();
        private readonly ConcurrentDictionary<Type, string?> _libraries = new();
        private readonly ConcurrentDictionary<string, ClassShape> _shapes = new(StringComparer.Ordinal);

        private readonly ConcurrentDictionary<Type, int> _lastLengths = new();

        /// <summary>
        /// The margin of 256 lets a slightly larger save fit without growing the buffer; 4096 is
        /// the start for a root type not written before.
        /// </summary>
        public int LastLength(Type root) => _lastLengths.TryGetValue(root, out var n) ? n + 256 : 4096;

        public void NoteLength(Type root, int length) => _lastLengths[root] = length;

        /// <summary>
        /// These eleven names must stay in the order of the values EmitStruct fills in.
        /// </summary>
        public ClassShape GuidShape => Shape("System.Guid", null, ["_a", "_b", "_c", "_d", "_e", "_f", "_g", "_h", "_i", "_j", "_k"]);

        /// <summary>
        /// The plain lookup comes first so that a hit does not create a delegate for MakeRecord;
        /// the three methods below do the same.
        /// </summary>
        public RecordFacts Record(Type t) => _records.TryGetValue(t, out var known) ? known : _records.GetOrAdd(t, MakeRecord);

        public TupleFacts Tuple(Type t) => _tuples.TryGetValue(t, out var known) ? known : _tuples.GetOrAdd(t, MakeTuple);

        public CollectionFacts Collection(Type t) => _collections.TryGetValue(t, out var known) ? known : _collections.GetOrAdd(t, MakeCollection);

        public DictionaryFacts Dictionary(Type t) => _dictionaries.TryGetValue(t, out var known) ? known : _dictionaries.GetOrAdd(t, MakeDictionary);

        /// <summary>How a member or array item is typed: by the value's own type when there is one, else the declared one.</summary>
        public TypeInfo Info(Type t)
        {
            if (_infos.TryGetValue(t, out var known)) return known;
            var info = MakeInfo(t);
            _infos.TryAdd(t, info);
            return info;
        }

        /// <summary>The library a type brings into the stream's list, or null for none (the core library, or no type at all).</summary>
        public string? NotedLibrary(Type t)
        {
            // A stored null is an answer too: the type needs no library record.
            if (_libraries.TryGetValue(t, out var known)) return known;
            string? lib = null;
            // The same test as in MakeInfo, which types these as BinaryType.Object without name or
            // library. The two must stay in step.
            if (!(t == typeof(object) || t.IsInterface && !types.Contains(t)))
            {
                lib = SaveShapes.Library(t, types);
                if (lib == SaveShapes.CoreLibrary) lib = null;
            }
            _libraries.TryAdd(t, lib);
            return lib;
        }

        private RecordFacts MakeRecord(Type t)
        {
            var layout = types.Layout(t);
            // The delegate test must agree with the Listeners shape that Discover skips: a
            // delegate field not flagged here would be looked up in _ids, where it has no entry.
            var members = layout.Members
                .Select((m, i) => new RecordMember(m.Name, layout.Accessors[i], m.Field.FieldType, typeof(Delegate).IsAssignableFrom(m.Field.FieldType)))
                .ToArray();
            return new RecordFacts(members, Shape(SaveShapes.StoredName(t, types), SaveShapes.GameLibrary, members.Select(m => m.Name).ToArray()));
        }

        private TupleFacts MakeTuple(Type t)
        {
            var args = t.GetGenericArguments();
            // Item1, Item2 and so on serve both as the stored names and to find the fields by
            // reflection.
            var names = Enumerable.Range(1, args.Length).Select(i => "Item" + i).ToArray();
            return new TupleFacts(names.Select(n => t.GetField(n)!).ToArray(), Shape(SaveShapes.StoredName(t, types), null, names));
        }

        private CollectionFacts MakeCollection(Type t)
        {
            var item = t.GetGenericArguments()[0];
            var name = SaveShapes.StoredName(t, types);
            // The member names given here and in MakeDictionary fix the order in which EmitNode
            // must pass its values.
            if (SaveShapes.Classify(t, types) == SaveShape.List)
                return new CollectionFacts(item, Shape(name, null, ["_items", "_size", "_version"]), null, null);
            var monitorName = SaveShapes.Generic(SaveShapes.MonitorName, [item], types);
            var monitor = new MonitorPart(Shape(monitorName, SaveShapes.SystemLibrary, ["_busyCount"]),
                new TypeInfo(BinaryType.Class, default, monitorName, SaveShapes.SystemLibrary));
            return new CollectionFacts(item, Shape(name, SaveShapes.SystemLibrary, ["_monitor", SaveShapes.ObservableItemsMember]),
                typeof(List<>).MakeGenericType(item), monitor);
        }

        private DictionaryFacts MakeDictionary(Type t)
        {
            var args = t.GetGenericArguments();
            // Found by reflection, as the key type is known only at run time. DiscoverDictionary
            // compares each dictionary's own comparer with it.
            var defaultComparer = typeof(EqualityComparer<>).MakeGenericType(args[0]).GetProperty("Default")!.GetValue(null);
            var comparerName = SaveShapes.Generic(ComparerName(args[0]), [args[0]], types);
            var comparer = new ComparerPart(Shape(comparerName, null, []), new TypeInfo(BinaryType.SystemClass, default, comparerName, null));
            var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
            var name = SaveShapes.StoredName(t, types);
            return new DictionaryFacts(args[0], args[1], t.GetProperty("Comparer")!, defaultComparer, comparer,
                Shape(name, null, ["Version", "Comparer", "HashSize", "KeyValuePairs"]), Shape(name, null, ["Version", "Comparer", "HashSize"]),
                Shape(SaveShapes.StoredName(pairType, types), null, ["key", "value"]), Info(pairType), Info(pairType.MakeArrayType()));
        }

        private TypeInfo MakeInfo(Type t)
        {
            // The first match wins, so the kinds with a form of their own come before the lookup
            // by stored name. A single enumeration is typed as its underlying primitive.
            if (t.IsEnum) return new TypeInfo(BinaryType.Primitive, SaveShapes.PrimitiveCode(Enum.GetUnderlyingType(t)), null, null);
            if (SaveShapes.IsPrimitive(t)) return new TypeInfo(BinaryType.Primitive, SaveShapes.PrimitiveCode(t), null, null);
            if (t == typeof(string)) return new TypeInfo(BinaryType.String, default, null, null);
            if (t == typeof(string[])) return new TypeInfo(BinaryType.StringArray, default, null, null);
            if (t.IsArray && SaveShapes.IsPrimitive(t.GetElementType()!))
                return new TypeInfo(BinaryType.PrimitiveArray, SaveShapes.PrimitiveCode(t.GetElementType()!), null, null);
            if (t == typeof(object) || t.IsInterface && !types.Contains(t)) return new TypeInfo(BinaryType.Object, default, null, null);
            var stored = SaveShapes.StoredName(t, types);
            var lib = SaveShapes.Library(t, types);
            return lib == SaveShapes.CoreLibrary
                ? new TypeInfo(BinaryType.SystemClass, default, stored, null)
                : new TypeInfo(BinaryType.Class, default, stored, lib);
        }

        /// <summary>The one naming object for a class name, library and member names.</summary>
        private ClassShape Shape(string name, string? library, string[] memberNames)
        {
            // _metadata compares shapes by reference, so equal namings must give the same object;
            // a second one would have its names and types written again.
            var key = name + "|" + library + "|" + string.Join("|", memberNames);
            return _shapes.GetOrAdd(key, _ => new ClassShape(name, library, memberNames));
        }

        /// <summary>
        /// Follows how the class library picks a default comparer: int implements
        /// IEquatable&lt;int&gt; and gets the generic one, a class without it the object one. An
        /// enumeration does not implement it either, so it is tested first.
        /// </summary>
        private static string ComparerName(Type keyType) =>
            keyType.IsEnum ? SaveShapes.EnumComparerName
            : typeof(IEquatable<>).MakeGenericType(keyType).IsAssignableFrom(keyType) ? SaveShapes.GenericComparerName
            : SaveShapes.ObjectComparerName;
    }
}
