using System.Collections;
using System.Collections.ObjectModel;
using System.Formats.Nrbf;
using System.Globalization;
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
    private readonly SavedTypes _types;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _nodes = [];
    private readonly Dictionary<object, object[]> _parts = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
    private readonly HashSet<object> _writtenStrings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> _stringIds = new(ReferenceEqualityComparer.Instance);
    private BinaryWriter _out = null!;
    private int _nextId = 1;

    private NrbfGraphWriter(SavedTypes types) => _types = types;

    /// <summary>The graph of a saved record. Raises on anything that cannot be saved or read back.</summary>
    public static byte[] Write(object root, SavedTypes types)
    {
        ArgumentNullException.ThrowIfNull(root);
        var t = root.GetType();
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
            w.Write(value);
            w.Write((byte)SerializationRecordType.MessageEnd);
        }
        return ms.ToArray();
    }

    private byte[] WriteGraph(object root)
    {
        Discover(root, root.GetType(), 0);
        using var ms = new MemoryStream();
        using (_out = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            WriteHeader(_out, 1);
            foreach (var lib in _libraries.Order(StringComparer.Ordinal))
            {
                var id = _nextId++;
                _libraryIds[lib] = id;
                _out.Write((byte)SerializationRecordType.BinaryLibrary);
                _out.Write(id);
                _out.Write(lib);
            }
            foreach (var node in _nodes) EmitNode(node);
            _out.Write((byte)SerializationRecordType.MessageEnd);
        }
        if (ms.Length > SaveShapes.MaxGraphBytes)
            throw new InvalidOperationException($"The save graph is {ms.Length} bytes, more than the {SaveShapes.MaxGraphBytes} a save may hold.");
        return ms.ToArray();
    }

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
        if (value == null)
        {
            NoteLibrary(declared);
            return;
        }
        var t = value.GetType();
        if (!declared.IsAssignableFrom(t)) throw new InvalidOperationException($"A {t} is stored where a {declared} is declared.");
        var shape = SaveShapes.Classify(t, _types);
        if (shape is SaveShape.Primitive or SaveShape.String or SaveShape.Enum) return;
        if (!t.IsValueType && _ids.ContainsKey(value)) return;
        if (depth > SaveShapes.MaxDepth) throw new InvalidOperationException($"The save graph nests deeper than {SaveShapes.MaxDepth} levels.");
        NoteLibrary(t);
        if (!t.IsValueType) AddNode(value);
        switch (shape)
        {
            case SaveShape.Record:
                if (value is ISerializationCallbackReceiver receiver && !t.IsValueType) receiver.OnBeforeSerialize();
                foreach (var (_, field) in _types.Layout(t).Members) Discover(field.GetValue(value), field.FieldType, depth + 1);
                break;
            case SaveShape.Tuple:
                var args = t.GetGenericArguments();
                for (var i = 0; i < args.Length; i++) Discover(t.GetField("Item" + (i + 1))!.GetValue(value), args[i], depth + 1);
                break;
            case SaveShape.Array:
                var element = t.GetElementType()!;
                foreach (var item in (Array)value) Discover(item, element, depth + 1);
                break;
            case SaveShape.List:
                DiscoverList((IList)value, t.GetGenericArguments()[0], depth);
                break;
            case SaveShape.Observable:
            {
                var itemType = t.GetGenericArguments()[0];
                var inner = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType), value)!;
                var monitor = new MonitorPart(itemType);
                _parts[value] = [monitor, inner];
                AddNode(monitor);
                AddNode(inner);
                DiscoverList(inner, itemType, depth);
                break;
            }
            case SaveShape.Dictionary:
                DiscoverDictionary(value, t, depth);
                break;
            case SaveShape.Guid:
                break;
            default:
                throw new NotSupportedException($"{t} cannot be saved on its own.");
        }
    }

    private void DiscoverList(IList list, Type itemType, int depth)
    {
        var items = Array.CreateInstance(itemType, list.Count);
        list.CopyTo(items, 0);
        _parts[list] = [items];
        AddNode(items);
        foreach (var item in items) Discover(item, itemType, depth + 1);
    }

    private void DiscoverDictionary(object dictionary, Type t, int depth)
    {
        var args = t.GetGenericArguments();
        var defaultComparer = typeof(EqualityComparer<>).MakeGenericType(args[0]).GetProperty("Default")!.GetValue(null);
        var comparer = t.GetProperty("Comparer")!.GetValue(dictionary);
        if (!Equals(comparer, defaultComparer))
            throw new NotSupportedException($"A {t} with its own key comparer cannot be saved.");
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        var count = ((ICollection)dictionary).Count;
        var pairs = Array.CreateInstance(pairType, count);
        ((ICollection)dictionary).CopyTo(pairs, 0);
        var comparerPart = new ComparerPart(args[0]);
        _parts[dictionary] = count > 0 ? [comparerPart, pairs] : [comparerPart];
        AddNode(comparerPart);
        if (count > 0) AddNode(pairs);
        var keyField = pairType.GetProperty("Key")!;
        var valueField = pairType.GetProperty("Value")!;
        foreach (var pair in pairs)
        {
            Discover(keyField.GetValue(pair), args[0], depth + 1);
            Discover(valueField.GetValue(pair), args[1], depth + 1);
        }
    }

    private void AddNode(object node)
    {
        if (node is Array { Length: > SaveShapes.MaxArrayLength } a)
            throw new InvalidOperationException($"An array or collection of {a.Length} items is longer than a save may hold.");
        _ids[node] = _nextId++;
        _nodes.Add(node);
    }

    private void NoteLibrary(Type t)
    {
        if (t == typeof(object) || t.IsInterface && !_types.Contains(t)) return;
        var lib = SaveShapes.Library(t, _types);
        if (lib != SaveShapes.CoreLibrary) _libraries.Add(lib);
    }

    // ---- emission ----

    private void EmitNode(object node)
    {
        var id = _ids[node];
        switch (node)
        {
            case MonitorPart m:
                EmitClass(id, SaveShapes.Generic(SaveShapes.MonitorName, [m.ItemType], _types), SaveShapes.SystemLibrary,
                    [new Member("_busyCount", typeof(int), 0)]);
                return;
            case ComparerPart c:
                EmitClass(id, SaveShapes.Generic(ComparerName(c.KeyType), [c.KeyType], _types), null, []);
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
                var items = (Array)_parts[node][0];
                EmitClass(id, SaveShapes.StoredName(t, _types), null,
                [
                    new Member("_items", items.GetType(), items),
                    new Member("_size", typeof(int), items.Length),
                    new Member("_version", typeof(int), items.Length),
                ]);
                break;
            }
            case SaveShape.Observable:
            {
                var parts = _parts[node];
                EmitClass(id, SaveShapes.StoredName(t, _types), SaveShapes.SystemLibrary,
                [
                    new Member("_monitor", typeof(MonitorPart), parts[0]),
                    new Member(SaveShapes.ObservableItemsMember, parts[1].GetType(), parts[1]),
                ]);
                break;
            }
            case SaveShape.Dictionary:
            {
                var parts = _parts[node];
                var count = ((ICollection)node).Count;
                var members = new List<Member>
                {
                    new("Version", typeof(int), count),
                    new("Comparer", typeof(ComparerPart), parts[0]),
                    new("HashSize", typeof(int), count == 0 ? 0 : NextPrime(count)),
                };
                if (count > 0) members.Add(new Member("KeyValuePairs", parts[1].GetType(), parts[1]));
                EmitClass(id, SaveShapes.StoredName(t, _types), null, members);
                break;
            }
            default:
                throw new NotSupportedException($"{t} cannot be written on its own.");
        }
    }

    private void EmitRecord(int id, object value)
    {
        var t = value.GetType();
        var members = _types.Layout(t).Members
            .Select(m => new Member(m.Name, m.Field.FieldType, IsListeners(m.Field.FieldType) ? null : m.Field.GetValue(value))).ToList();
        EmitClass(id, SaveShapes.StoredName(t, _types), SaveShapes.GameLibrary, members);
    }

    /// <summary>An inline value type: a record struct, a tuple, a pair of a dictionary or a GUID.</summary>
    private void EmitStruct(object value)
    {
        var t = value.GetType();
        var id = _nextId++;
        switch (SaveShapes.Classify(t, _types))
        {
            case SaveShape.Record:
                EmitRecord(id, value);
                return;
            case SaveShape.Tuple:
            {
                var args = t.GetGenericArguments();
                EmitClass(id, SaveShapes.StoredName(t, _types), null,
                    args.Select((a, i) => new Member("Item" + (i + 1), a, t.GetField("Item" + (i + 1))!.GetValue(value))).ToList());
                return;
            }
            case SaveShape.Pair:
            {
                var args = t.GetGenericArguments();
                EmitClass(id, SaveShapes.StoredName(t, _types), null,
                [
                    new Member("key", args[0], t.GetProperty("Key")!.GetValue(value)),
                    new Member("value", args[1], t.GetProperty("Value")!.GetValue(value)),
                ]);
                return;
            }
            case SaveShape.Guid:
            {
                var b = ((Guid)value).ToByteArray();
                var members = new List<Member>
                {
                    new("_a", typeof(int), BitConverter.ToInt32(b, 0)),
                    new("_b", typeof(short), BitConverter.ToInt16(b, 4)),
                    new("_c", typeof(short), BitConverter.ToInt16(b, 6)),
                };
                for (var i = 0; i < 8; i++) members.Add(new Member("_" + (char)('d' + i), typeof(byte), b[8 + i]));
                EmitClass(id, "System.Guid", null, members);
                return;
            }
            default:
                throw new NotSupportedException($"{t} cannot be written inline.");
        }
    }

    private void EmitClass(int id, string name, string? library, IReadOnlyList<Member> members)
    {
        var infos = members.Select(m => TypeInfoOf(m.Declared, m.Value)).ToArray();
        var signature = new StringBuilder(name).Append('|').Append(library);
        for (var i = 0; i < members.Count; i++)
            signature.Append('|').Append(members[i].Name).Append(':').Append((int)infos[i].Type).Append(':').Append(infos[i].Info).Append(':').Append(infos[i].Library);
        var key = signature.ToString();
        if (_metadata.TryGetValue(key, out var metadataId))
        {
            _out.Write((byte)SerializationRecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _metadata[key] = id;
            var system = library == null || library == SaveShapes.CoreLibrary;
            _out.Write((byte)(system ? SerializationRecordType.SystemClassWithMembersAndTypes : SerializationRecordType.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(name);
            _out.Write(members.Count);
            foreach (var m in members) _out.Write(m.Name);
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
        for (var i = 0; i < members.Count; i++) WriteValue(members[i].Value, infos[i]);
    }

    private void EmitArray(int id, Array array)
    {
        var element = array.GetType().GetElementType()!;
        var primitive = element.IsEnum ? Enum.GetUnderlyingType(element) : element;
        if (SaveShapes.IsPrimitive(primitive))
        {
            var code = SaveShapes.PrimitiveCode(primitive);
            _out.Write((byte)SerializationRecordType.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(array.Length);
            _out.Write((byte)code);
            foreach (var item in array) WritePrimitive(code, element.IsEnum ? Convert.ChangeType(item, primitive, CultureInfo.InvariantCulture) : item);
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
            info = TypeInfoOf(element, null);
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

    private void FlushNulls(ref int nulls)
    {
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
        if (info.Type == BinaryType.Primitive)
        {
            WritePrimitive(info.Primitive, value!.GetType().IsEnum
                ? Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()), CultureInfo.InvariantCulture)
                : value);
            return;
        }
        if (value == null)
        {
            _out.Write((byte)SerializationRecordType.ObjectNull);
            return;
        }
        if (value is string s)
        {
            if (_writtenStrings.Add(s))
            {
                var id = _nextId++;
                _stringIds[s] = id;
                _out.Write((byte)SerializationRecordType.BinaryObjectString);
                _out.Write(id);
                _out.Write(s);
            }
            else
            {
                _out.Write((byte)SerializationRecordType.MemberReference);
                _out.Write(_stringIds[s]);
            }
            return;
        }
        if (value.GetType().IsValueType)
        {
            EmitStruct(value);
            return;
        }
        _out.Write((byte)SerializationRecordType.MemberReference);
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
            case PrimitiveType.Decimal: _out.Write(((decimal)value!).ToString(CultureInfo.InvariantCulture)); break;
            case PrimitiveType.TimeSpan: _out.Write(((TimeSpan)value!).Ticks); break;
            case PrimitiveType.DateTime:
                var d = (DateTime)value!;
                _out.Write(d.Ticks | (long)d.Kind << 62);
                break;
            default: throw new NotSupportedException($"Primitive {code} cannot be written.");
        }
    }

    /// <summary>How a member or array item is typed: by the value's own type when there is one, else the declared one.</summary>
    private TypeInfo TypeInfoOf(Type declared, object? value)
    {
        if (declared == typeof(MonitorPart) || declared == typeof(ComparerPart))
        {
            var part = value!;
            var name = part is MonitorPart m
                ? SaveShapes.Generic(SaveShapes.MonitorName, [m.ItemType], _types)
                : SaveShapes.Generic(ComparerName(((ComparerPart)part).KeyType), [((ComparerPart)part).KeyType], _types);
            return part is MonitorPart
                ? new TypeInfo(BinaryType.Class, default, name, SaveShapes.SystemLibrary)
                : new TypeInfo(BinaryType.SystemClass, default, name, null);
        }
        var t = value?.GetType() ?? declared;
        if (t.IsEnum) return new TypeInfo(BinaryType.Primitive, SaveShapes.PrimitiveCode(Enum.GetUnderlyingType(t)), null, null);
        if (SaveShapes.IsPrimitive(t)) return new TypeInfo(BinaryType.Primitive, SaveShapes.PrimitiveCode(t), null, null);
        if (t == typeof(string)) return new TypeInfo(BinaryType.String, default, null, null);
        if (t == typeof(string[])) return new TypeInfo(BinaryType.StringArray, default, null, null);
        if (t.IsArray && SaveShapes.IsPrimitive(t.GetElementType()!))
            return new TypeInfo(BinaryType.PrimitiveArray, SaveShapes.PrimitiveCode(t.GetElementType()!), null, null);
        if (t == typeof(object) || t.IsInterface && !_types.Contains(t)) return new TypeInfo(BinaryType.Object, default, null, null);
        var stored = SaveShapes.StoredName(t, _types);
        var lib = SaveShapes.Library(t, _types);
        return lib == SaveShapes.CoreLibrary
            ? new TypeInfo(BinaryType.SystemClass, default, stored, null)
            : new TypeInfo(BinaryType.Class, default, stored, lib);
    }

    private static bool IsListeners(Type t) => typeof(Delegate).IsAssignableFrom(t);

    private static string ComparerName(Type keyType) =>
        keyType.IsEnum ? SaveShapes.EnumComparerName
        : typeof(IEquatable<>).MakeGenericType(keyType).IsAssignableFrom(keyType) ? SaveShapes.GenericComparerName
        : SaveShapes.ObjectComparerName;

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

    private readonly record struct Member(string Name, Type Declared, object? Value);

    private readonly record struct TypeInfo(BinaryType Type, PrimitiveType Primitive, string? Info, string? Library);

    /// <summary>The observable collection's re-entrancy monitor, stored beside its items.</summary>
    private sealed class MonitorPart(Type itemType)
    {
        public Type ItemType { get; } = itemType;
    }

    /// <summary>The default key comparer a stored dictionary names.</summary>
    private sealed class ComparerPart(Type keyType)
    {
        public Type KeyType { get; } = keyType;
    }
}
