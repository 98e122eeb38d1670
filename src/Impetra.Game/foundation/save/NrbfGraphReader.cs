using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// Reads a graph of the binary object-graph format onto the types the caller expects. Every class and array the
/// stream names must be on the binder's allow-list, even those the expected types never reach; values must have
/// exactly the stored shape of the field they fill. Any mismatch, any name outside the list, a graph deeper than
/// the writer allows or larger than a save may be is a <see cref="SaveFormatException"/>.
/// </summary>
internal sealed class NrbfGraphReader
{
    private static readonly PayloadOptions Options = new() { TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 64 } };

    private readonly SavedTypeBinder _binder;
    private readonly Dictionary<SerializationRecordId, object> _made = new();
    private readonly List<ISerializationCallbackReceiver> _receivers = [];
    private readonly Dictionary<RecordLayout, SaveShape[]> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(IEnumerable<string>, RecordLayout), bool[]> _present = new(new NamesAndLayout());

    /// <summary>Keys by the identity of the stored member list and of the layout.</summary>
    private sealed class NamesAndLayout : IEqualityComparer<(IEnumerable<string> Names, RecordLayout Layout)>
    {
        public bool Equals((IEnumerable<string> Names, RecordLayout Layout) x, (IEnumerable<string> Names, RecordLayout Layout) y) =>
            ReferenceEquals(x.Names, y.Names) && ReferenceEquals(x.Layout, y.Layout);

        public int GetHashCode((IEnumerable<string> Names, RecordLayout Layout) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Names), RuntimeHelpers.GetHashCode(key.Layout));
    }

    private NrbfGraphReader(SavedTypeBinder binder) => _binder = binder;

    public static T Read<T>(byte[] bytes, SavedTypeBinder binder) where T : class
    {
        if (bytes.Length > SaveShapes.MaxGraphBytes) throw new SaveFormatException($"The graph is {bytes.Length} bytes, more than a save may hold.");
        try
        {
            return NrbfDirectReader.Read<T>(bytes, binder);
        }
        catch (Exception)
        {
            // Not in the writer's own form, or not sound: the general reader reads it or says what is wrong with it.
        }
        return ReadGeneral<T>(bytes, binder);
    }

    /// <summary>
    /// <see cref="Read{T}"/> through the class library's decoder alone: every form the format allows, each record
    /// checked before any model is made.
    /// </summary>
    internal static T ReadGeneral<T>(byte[] bytes, SavedTypeBinder binder) where T : class
    {
        var root = Decode(bytes, binder, SaveShapes.MaxGraphBytes);
        var reader = new NrbfGraphReader(binder);
        var model = (T)reader.Map(root, typeof(T), 0)! ?? throw new SaveFormatException("The graph's root is null.");
        // Derived forms are rebuilt once every object of the graph is filled in, in the order the objects were made.
        foreach (var receiver in reader._receivers) receiver.OnAfterDeserialize();
        return model;
    }

    /// <summary>The text of a stream whose root is a string.</summary>
    public static string ReadString(byte[] bytes, SavedTypeBinder binder)
    {
        var root = Decode(bytes, binder, SaveShapes.MaxFileBytes);
        return root is PrimitiveTypeRecord<string> s ? s.Value : throw new SaveFormatException("The stream's root is not a string.");
    }

    /// <summary>
    /// Finds, in place, the text of a stream of the one form a save file's writer gives it (header, one string with
    /// the root's id, end) and nothing more; false for any other form, which <see cref="ReadString"/> reads.
    /// </summary>
    public static bool TryFindStringStreamText(byte[] bytes, out Range text)
    {
        text = default;
        var span = bytes.AsSpan();
        const int head = 17 + 1 + 4;
        if (span.Length < head + 2 || span[0] != (byte)System.Formats.Nrbf.SerializationRecordType.SerializedStreamHeader
            || span[17] != (byte)System.Formats.Nrbf.SerializationRecordType.BinaryObjectString || span[^1] != (byte)System.Formats.Nrbf.SerializationRecordType.MessageEnd)
            return false;
        var root = BinaryPrimitives.ReadInt32LittleEndian(span[1..]);
        if (BinaryPrimitives.ReadInt32LittleEndian(span[5..]) != -1 || BinaryPrimitives.ReadInt32LittleEndian(span[9..]) != 1
            || BinaryPrimitives.ReadInt32LittleEndian(span[13..]) != 0 || BinaryPrimitives.ReadInt32LittleEndian(span[18..]) != root)
            return false;
        var at = head;
        var length = 0L;
        for (var shift = 0; ; shift += 7)
        {
            if (at >= span.Length || shift > 28) return false;
            var b = span[at++];
            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (at + length + 1 != span.Length) return false;
        text = at..(int)(at + length);
        return true;
    }

    private static SerializationRecord Decode(byte[] bytes, SavedTypeBinder binder, long maxBytes)
    {
        if (bytes.Length > maxBytes) throw new SaveFormatException($"The graph is {bytes.Length} bytes, more than a save may hold.");
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        // The decoder reads the caller's array in place; nothing writes to it.
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            root = NrbfDecoder.Decode(stream, out records, Options, leaveOpen: false);
        }
        foreach (var record in records.Values)
        {
            if (record is not (ClassRecord or ArrayRecord)) continue;
            if (record is ArrayRecord a && (a.Rank != 1 || a.Lengths[0] > SaveShapes.MaxArrayLength))
                throw new SaveFormatException("The graph holds an array larger than a save may hold.");
            if (binder.Resolve(record.TypeName) == null)
                throw new SaveFormatException($"The graph names a type that is not saved: '{record.TypeName.AssemblyQualifiedName}'.");
        }
        return root;
    }

    /// <summary>The value of one member or item, raw as the decoder hands it, as a value of <paramref name="target"/>.</summary>
    private object? Map(object? raw, Type target, int depth) => Map(raw, target, SaveShapes.Classify(target, _binder.Types), depth);

    /// <summary><see cref="Map(object?, Type, int)"/> with the target's shape already known (a record's member).</summary>
    private object? Map(object? raw, Type target, SaveShape shape, int depth)
    {
        if (raw is PrimitiveTypeRecord p) raw = p.Value;
        switch (shape)
        {
            case SaveShape.Primitive:
                return raw != null && raw.GetType() == target ? raw : throw Mismatch(target, raw);
            case SaveShape.String:
                return raw is null or string ? raw : throw Mismatch(target, raw);
            case SaveShape.Enum:
                return MapEnum(raw, target);
            case SaveShape.Listeners:
                return raw == null ? null : throw Mismatch(target, raw);
        }
        if (raw == null)
            return target.IsValueType ? throw Mismatch(target, raw) : null;
        if (raw is not SerializationRecord record) throw Mismatch(target, raw);
        if (!target.IsValueType && _made.TryGetValue(record.Id, out var made))
            return target.IsInstanceOfType(made) ? made : throw Mismatch(target, raw);
        if (depth > SaveShapes.MaxDepth) throw new SaveFormatException($"The graph nests deeper than {SaveShapes.MaxDepth} levels.");
        return shape switch
        {
            SaveShape.Array => MapArray(record, target, depth),
            SaveShape.List => MapList(record, target, depth),
            SaveShape.Observable => MapObservable(record, target, depth),
            SaveShape.Dictionary => MapDictionary(record, target, depth),
            SaveShape.Tuple => MapTuple(record, target, depth),
            SaveShape.Guid => MapGuid(record),
            SaveShape.Record => MapRecord(record, target, depth),
            _ => throw Mismatch(target, raw),
        };
    }

    private object MapEnum(object? raw, Type target)
    {
        var facts = TypeFacts.Of(target);
        var underlying = facts.EnumUnderlying!;
        if (raw is ClassRecord boxed)
        {
            // An enumeration stored where an object was expected carries its name and a "value__" member.
            if (Resolved(boxed) != target || !boxed.HasMember("value__")) throw Mismatch(target, raw);
            raw = boxed.GetRawValue("value__");
            if (raw is PrimitiveTypeRecord p) raw = p.Value;
        }
        if (raw == null || raw.GetType() != underlying) throw Mismatch(target, raw);
        var value = Enum.ToObject(target, raw);
        if (!facts.IsFlags && !Enum.IsDefined(target, value))
            throw new SaveFormatException($"{raw} is not a value of {target.Name}.");
        return value;
    }

    private Array MapArray(SerializationRecord record, Type target, int depth)
    {
        var element = target.GetElementType()!;
        if (record is not ArrayRecord) throw Mismatch(target, record);
        var items = Items(record, element);
        var result = Array.CreateInstance(element, items.Length);
        _made[record.Id] = result;
        for (var i = 0; i < items.Length; i++) result.SetValue(Map(items.GetValue(i), element, depth + 1), i);
        return result;
    }

    /// <summary>The raw items of an array record that stores items of <paramref name="element"/>.</summary>
    private static Array Items(SerializationRecord record, Type element)
    {
        var facts = TypeFacts.Of(element);
        var primitive = facts.EnumUnderlying ?? element;
        Array items = record switch
        {
            SZArrayRecord<string?> strings when element == typeof(string) => strings.GetArray(allowNulls: true),
            SZArrayRecord<SerializationRecord?> records when !SaveShapes.IsPrimitive(primitive) && element != typeof(string) => records.GetArray(allowNulls: true),
            ArrayRecord a when SaveShapes.IsPrimitive(primitive) && IsPrimitiveArrayOf(a, primitive) => a.GetArray(TypeFacts.Of(primitive).ArrayType, allowNulls: false),
            _ => throw Mismatch(element.MakeArrayType(), record),
        };
        return items;
    }

    private static bool IsPrimitiveArrayOf(ArrayRecord a, Type primitive) => TypeFacts.Of(primitive).ArrayRecordType!.IsInstanceOfType(a);

    private object MapList(SerializationRecord record, Type target, int depth)
    {
        var c = Class(record, target);
        var element = TypeFacts.Of(target).Arguments[0];
        var list = (IList)Activator.CreateInstance(target)!;
        _made[record.Id] = list;
        var size = c.HasMember("_size") && c.GetRawValue("_size") is int s ? s : throw Mismatch(target, record);
        var itemsRecord = c.GetRawValue("_items") as SerializationRecord ?? throw Mismatch(target, record);
        var items = Items(itemsRecord, element);
        if (size < 0 || size > items.Length) throw new SaveFormatException("A stored list claims more items than it holds.");
        for (var i = 0; i < size; i++) list.Add(Map(items.GetValue(i), element, depth + 1));
        return list;
    }

    private object MapObservable(SerializationRecord record, Type target, int depth)
    {
        var c = Class(record, target);
        var facts = TypeFacts.Of(target);
        var collection = (IList)Activator.CreateInstance(target)!;
        _made[record.Id] = collection;
        var listType = facts.InnerListType!;
        var inner = c.GetRawValue(SaveShapes.ObservableItemsMember) as SerializationRecord ?? throw Mismatch(target, record);
        if (_made.ContainsKey(inner.Id)) throw new SaveFormatException("A stored observable collection shares its items.");
        var list = (IList)MapList(inner, listType, depth);
        foreach (var item in list) collection.Add(item);
        return collection;
    }

    private object MapDictionary(SerializationRecord record, Type target, int depth)
    {
        var c = Class(record, target);
        var facts = TypeFacts.Of(target);
        var args = facts.Arguments;
        var dictionary = (IDictionary)Activator.CreateInstance(target)!;
        _made[record.Id] = dictionary;
        if (c.GetRawValue("Comparer") is ClassRecord comparer)
        {
            if (Resolved(comparer) != facts.ComparerType) throw Mismatch(target, record);
        }
        else throw Mismatch(target, record);
        if (!c.HasMember("KeyValuePairs")) return dictionary;
        var pairType = facts.PairType!;
        var pairs = c.GetRawValue("KeyValuePairs") as SerializationRecord ?? throw Mismatch(target, record);
        foreach (var item in Items(pairs, pairType))
        {
            if (item is not ClassRecord pair || Resolved(pair) != pairType) throw Mismatch(pairType, item);
            var key = Map(Member(pair, "key"), args[0], depth + 1) ?? throw new SaveFormatException("A stored dictionary has a null key.");
            var value = Map(Member(pair, "value"), args[1], depth + 1);
            if (dictionary.Contains(key)) throw new SaveFormatException("A stored dictionary holds a key twice.");
            dictionary.Add(key, value);
        }
        return dictionary;
    }

    private object MapTuple(SerializationRecord record, Type target, int depth)
    {
        var c = Class(record, target);
        var facts = TypeFacts.Of(target);
        var args = facts.Arguments;
        var tuple = RuntimeHelpers.GetUninitializedObject(target);
        for (var i = 0; i < args.Length; i++)
            facts.TupleFields![i].SetValue(tuple, Map(Member(c, facts.TupleNames![i]), args[i], depth + 1));
        return tuple;
    }

    private object MapGuid(SerializationRecord record)
    {
        var c = Class(record, typeof(Guid));
        object Get(string name, Type t)
        {
            var v = Member(c, name);
            if (v is PrimitiveTypeRecord p) v = p.Value;
            return v != null && v.GetType() == t ? v : throw Mismatch(t, v);
        }
        var tail = new byte[8];
        for (var i = 0; i < 8; i++) tail[i] = (byte)Get("_" + (char)('d' + i), typeof(byte));
        return new Guid((int)Get("_a", typeof(int)), (short)Get("_b", typeof(short)), (short)Get("_c", typeof(short)), tail);
    }

    private object MapRecord(SerializationRecord record, Type target, int depth)
    {
        if (record is not ClassRecord c) throw Mismatch(target, record);
        var actual = Resolved(c);
        if (actual == null || !_binder.Types.Contains(actual) || !target.IsAssignableFrom(actual)
            || actual.IsAbstract || actual.IsInterface || actual.IsEnum)
            throw Mismatch(target, record);
        var obj = RuntimeHelpers.GetUninitializedObject(actual);
        if (!actual.IsValueType)
        {
            _made[record.Id] = obj;
            if (obj is ISerializationCallbackReceiver receiver) _receivers.Add(receiver);
        }
        // A member the stream lacks keeps its type's default (the record's repair step fills it); one it has in
        // addition is passed over.
        var layout = _binder.Types.Layout(actual);
        var members = layout.Members;
        var access = layout.Accessors;
        var shapes = MemberShapes(layout);
        var present = PresentMembers(c, layout);
        for (var i = 0; i < members.Count; i++)
        {
            if (present[i]) access[i].SetValue(obj, Map(c.GetRawValue(members[i].Name), members[i].Field.FieldType, shapes[i], depth + 1));
        }
        return obj;
    }

    /// <summary>The shape of each member of a layout, worked out once per record type and reader.</summary>
    private SaveShape[] MemberShapes(RecordLayout layout)
    {
        ref var shapes = ref CollectionsMarshal.GetValueRefOrAddDefault(_shapes, layout, out var known);
        if (!known) shapes = layout.Members.Select(m => SaveShapes.Classify(m.Field.FieldType, _binder.Types)).ToArray();
        return shapes!;
    }

    /// <summary>
    /// Which of a layout's members a stored class has. Records that share their class's metadata share its member
    /// names too, so the answer is worked out once per stored class rather than twice per member.
    /// </summary>
    private bool[] PresentMembers(ClassRecord c, RecordLayout layout)
    {
        var names = c.MemberNames;
        ref var present = ref CollectionsMarshal.GetValueRefOrAddDefault(_present, (names, layout), out var known);
        if (!known)
        {
            present = new bool[layout.Members.Count];
            for (var i = 0; i < present.Length; i++) present[i] = c.HasMember(layout.Members[i].Name);
        }
        return present!;
    }

    private ClassRecord Class(SerializationRecord record, Type target) =>
        record is ClassRecord c && Resolved(c) == target ? c : throw Mismatch(target, record);

    private Type? Resolved(SerializationRecord record) => _binder.Resolve(record.TypeName);

    private static object? Member(ClassRecord c, string name) =>
        c.HasMember(name) ? c.GetRawValue(name) : throw new SaveFormatException($"A stored {c.TypeName.Name} lacks its member '{name}'.");

    private static SaveFormatException Mismatch(Type target, object? raw) =>
        new($"Expected a {target.Name}, found {raw switch { null => "null", SerializationRecord r => r.TypeName.FullName, _ => raw.GetType().Name }}.");
}

/// <summary>What the reader asks of a type, worked out once per type rather than once per stored value.</summary>
internal sealed class TypeFacts
{
    private static readonly ConcurrentDictionary<Type, TypeFacts> Known = new();

    private TypeFacts(Type t)
    {
        EnumUnderlying = t.IsEnum ? Enum.GetUnderlyingType(t) : null;
        IsFlags = t.IsEnum && t.IsDefined(typeof(FlagsAttribute), false);
        Arguments = t.IsGenericType ? t.GetGenericArguments() : Type.EmptyTypes;
        if (SaveShapes.IsPrimitive(t)) ArrayRecordType = typeof(SZArrayRecord<>).MakeGenericType(t);
        ArrayType = t.IsByRef || t.IsPointer || t.IsGenericTypeDefinition ? null! : t.MakeArrayType();
        if (!t.IsGenericType || t.IsGenericTypeDefinition) return;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(ObservableCollection<>)) InnerListType = typeof(List<>).MakeGenericType(Arguments);
        else if (def == typeof(Dictionary<,>))
        {
            ComparerType = typeof(EqualityComparer<>).MakeGenericType(Arguments[0]);
            PairType = typeof(KeyValuePair<,>).MakeGenericType(Arguments);
        }
        else if (Array.IndexOf(SaveShapes.TupleDefinitions, def) >= 0)
        {
            TupleNames = Enumerable.Range(1, Arguments.Length).Select(i => "Item" + i).ToArray();
            TupleFields = TupleNames.Select(n => t.GetField(n)!).ToArray();
        }
    }

    public Type? EnumUnderlying { get; }
    public bool IsFlags { get; }
    public Type[] Arguments { get; }
    public Type? ArrayRecordType { get; }
    public Type ArrayType { get; }
    public Type? InnerListType { get; }
    public Type? ComparerType { get; }
    public Type? PairType { get; }
    public string[]? TupleNames { get; }
    public FieldInfo[]? TupleFields { get; }

    public static TypeFacts Of(Type t) => Known.TryGetValue(t, out var known) ? known : Known.GetOrAdd(t, static t => new TypeFacts(t));
}

/// <summary>A stored graph that cannot be read as the expected model.</summary>
public sealed class SaveFormatException(string message) : Exception(message);
