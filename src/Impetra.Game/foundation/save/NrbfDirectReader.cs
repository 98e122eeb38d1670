/*
 * Decodes an NRBF byte array in two passes that share one set of tables. Scan walks the stream
 * once, checking its structure and filling _at with record positions by id, along with _classes
 * and _libraries. Read then sizes _made and _strings to match and starts at the root: MapId goes
 * to a record's position, MapAt chooses by record kind, MapClass by the target's shape, and the
 * shape's method comes back to MapAt for nested values. The second pass looks ids up with few
 * checks of its own, so it depends on a finished scan. Refusals leave as exceptions.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;
using Kind = System.Formats.Nrbf.SerializationRecordType;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// Reads a graph of the form this game's writer gives it straight onto the models, with no general record graph in
/// between: a first pass notes where each record lies and checks every class and array the stream names against the
/// binder's allow-list (the same check the general reader makes), a second fills the models from the root down by the
/// same rules as <see cref="NrbfGraphReader"/>. Whatever it does not know exactly (a record kind the writer never
/// emits, members out of their declared order, a value stored in another form) it turns down with
/// <see cref="NotDirectException"/>; the caller then reads the graph with the general reader, which takes every form
/// the format allows and says what is wrong with a graph. Turning a graph down is always safe; this reader only has
/// to agree with the general one on the graphs it accepts.
/// </summary>
internal sealed class NrbfDirectReader
{
    /// <summary>
    /// The strict decoder raises on malformed UTF-8 instead of putting in replacement characters,
    /// so a class, member or library name with bad bytes fails the read rather than becoming a
    /// different name.
    /// </summary>
    private static readonly UTF8Encoding Utf8Strict = new(false, true);
    /// <summary>
    /// MaxNodes limits how many nested parts a type name may have, so an overgrown generic name
    /// fails in parsing.
    /// </summary>
    private static readonly TypeNameParseOptions NameOptions = new() { MaxNodes = 64 };

    private readonly byte[] _b;
    private readonly SavedTypeBinder _binder;
    /// <summary>
    /// Library names by id, filled during the scan. A class or element name from a library is
    /// completed with ", " and this text before the binder sees it.
    /// </summary>
    private readonly Dictionary<int, string> _libraries = new();
    /// <summary>
    /// Class metadata by the id of the record that defines it. A ClassWithId record carries only
    /// that id and borrows names, kinds and codes from here.
    /// </summary>
    private readonly Dictionary<int, ClassInfo> _classes = new();
    /// <summary>
    /// Resolved element types by item kind, name and library id (0 for a system class), so a name
    /// met in many arrays, or read again in the second pass, is resolved once.
    /// </summary>
    private readonly Dictionary<(BinaryType, string?, int), Type> _elements = new();
    /// <summary>
    /// Ids that references point to. A reference may point forward, so these can be checked only
    /// after the last record has been noted.
    /// </summary>
    private readonly List<int> _references = [];
    /// <summary>
    /// Reference-type records whose OnAfterDeserialize is still owed, in the order they were
    /// created.
    /// </summary>
    private readonly List<ISerializationCallbackReceiver> _receivers = [];
    /// <summary>
    /// Byte position of each record, indexed by id. 0 means there is no such record, which is
    /// unambiguous because position 0 holds the stream header.
    /// </summary>
    private int[] _at;
    /// <summary>
    /// The object built for an id, handed out again wherever that id is mentioned. Strings have
    /// their own table, and value types are built anew for each use.
    /// </summary>
    private object?[] _made;
    private string?[] _strings;
    private int _records;

    private NrbfDirectReader(byte[] bytes, SavedTypeBinder binder)
    {
        _b = bytes;
        _binder = binder;
        // A first guess of one record per 24 bytes, and at least 64: a stream of 2,400 bytes
        // starts with 100 slots. Note enlarges the array when an id goes past it.
        _at = new int[Math.Max(64, bytes.Length / 24)];
        _made = [];
        _strings = [];
    }

    /// <summary>The model of <paramref name="bytes"/>; raises <see cref="NotDirectException"/> (or any failure) when the graph is not one this reader takes.</summary>
    public static T Read<T>(byte[] bytes, SavedTypeBinder binder) where T : class
    {
        var reader = new NrbfDirectReader(bytes, binder);
        var root = reader.Scan();
        // The scan has settled the length of _at by now, so arrays of the same length can be
        // indexed by any noted id without a further range test.
        reader._made = new object?[reader._at.Length];
        reader._strings = new string?[reader._at.Length];
        var model = reader.MapId(root, typeof(T), SaveShapes.Classify(typeof(T), binder.Types), 0) as T ?? throw new NotDirectException();
        // Callbacks wait until the whole graph is filled, because an object may refer to others
        // whose members are read after its own. A graph turned down during mapping has run none of
        // them.
        foreach (var receiver in reader._receivers) receiver.OnAfterDeserialize();
        return model;
    }

    /// <summary>A graph this reader leaves to the general one.</summary>
    internal sealed class NotDirectException() : Exception("The graph is not in the writer's own form.");

    /// <summary>
    /// The exception is returned rather than thrown, so callers can write it as a throw expression
    /// inside switch arms, conditionals and ?? fallbacks.
    /// </summary>
    private static NotDirectException No() => new();

    /// <summary>One class's metadata as the stream gives it, with what mapping it needs worked out once.</summary>
    private sealed class ClassInfo(Type type, bool system, string[] names, BinaryType[] kinds, PrimitiveType[] codes, int valuesAt)
    {
        /// <summary>Whether the class is named as one of the class library's (no library of its own).</summary>
        public bool System { get; } = system;

        public Type Type { get; } = type;
        public string[] Names { get; } = names;
        public BinaryType[] Kinds { get; } = kinds;
        public PrimitiveType[] Codes { get; } = codes;

        /// <summary>Where the member values of the record that defines this metadata begin.</summary>
        public int ValuesAt { get; } = valuesAt;

        /// <summary>For each stored member, the index of the layout member it fills, or -1.</summary>
        public int[]? ToLayout { get; set; }

        /// <summary>
        /// Indexed like the layout, not like the stream. It is worked out, as ToLayout is, at the
        /// first record of the class and reused by the later ones.
        /// </summary>
        public SaveShape[]? LayoutShapes { get; set; }

        public int IndexOf(string name) => Array.IndexOf(Names, name);
    }

    // ---- first pass: where each record is, and every named type on the allow-list ----

    private int Scan()
    {
        var b = _b;
        // The header takes 17 bytes and the closing MessageEnd one more, so anything shorter than
        // 18 is refused before a field is read.
        if (b.Length < 18 || b[0] != (byte)Kind.SerializedStreamHeader) throw No();
        var root = I32(1);
        // The header id must be -1 and the format version 1.0. The root id must be positive, since
        // ids index _at and 0 cannot be a record's id.
        if (I32(5) != -1 || I32(9) != 1 || I32(13) != 0 || root <= 0) throw No();
        var pos = 17;
        while (true)
        {
            var kind = (Kind)b[pos];
            if (kind == Kind.MessageEnd)
            {
                // MessageEnd has to be the very last byte; trailing data is refused.
                if (pos + 1 != b.Length) throw No();
                break;
            }
            if (kind == Kind.BinaryLibrary)
            {
                var id = I32(pos + 1);
                pos += 5;
                var name = ReadString(ref pos);
                // Libraries and records share one space of ids.
                if (id <= 0 || At(id) != 0 || !_libraries.TryAdd(id, name)) throw No();
                continue;
            }
            // A null or a reference at the top level belongs to no member or array. Record would
            // step over a plain null or a reference without complaint, so they are stopped here,
            // ahead of that call.
            if (kind is Kind.MemberReference or Kind.ObjectNull or Kind.ObjectNullMultiple or Kind.ObjectNullMultiple256) throw No();
            pos = Record(pos, register: true);
        }
        foreach (var id in _references)
            if (At(id) == 0) throw No();
        // The references are checked just above, but the root id comes from the header and is not
        // among them, so it needs its own test.
        if (At(root) == 0) throw No();
        return root;
    }

    /// <summary>The end of the record at <paramref name="pos"/>; with <paramref name="register"/> it is noted by id on the way.</summary>
    private int Record(int pos, bool register)
    {
        // Both passes come through here. The scan registers ids, references and metadata; the
        // mapping pass uses register false only to step over a record the scan has already walked.
        var kind = (Kind)_b[pos];
        switch (kind)
        {
            case Kind.ClassWithId:
            {
                var id = I32(pos + 1);
                // The metadata must come earlier in the stream than its use. The kind byte, the
                // record's id and the metadata id take 9 bytes, and the member values follow
                // directly.
                if (!_classes.TryGetValue(I32(pos + 5), out var info)) throw No();
                if (register) Note(id, pos);
                return Values(info, pos + 9, register);
            }
            case Kind.ClassWithMembersAndTypes:
            case Kind.SystemClassWithMembersAndTypes:
            {
                var id = I32(pos + 1);
                // On a later visit the metadata is already parsed, so the walk jumps straight to
                // the values and does not read the names again.
                if (!register) return Values(_classes[id], _classes[id].ValuesAt, register);
                Note(id, pos);
                var info = Metadata(pos, kind == Kind.SystemClassWithMembersAndTypes);
                // Stored before the values are walked, because a value nested in this very record
                // may be a ClassWithId that names this class's metadata.
                _classes.Add(id, info);
                return Values(info, info.ValuesAt, register);
            }
            case Kind.BinaryObjectString:
            {
                var id = I32(pos + 1);
                if (register) Note(id, pos);
                var at = pos + 5;
                var length = StringLength(ref at);
                // Checked once here, so that StringAt can later decode the same bytes with the
                // lenient decoder and still never meet malformed text.
                if (register && !Utf8.IsValid(_b.AsSpan(at, length))) throw No();
                return at + length;
            }
            case Kind.MemberReference:
                if (register) _references.Add(I32(pos + 1));
                return pos + 5;
            case Kind.ObjectNull:
                return pos + 1;
            case Kind.BinaryArray:
            case Kind.ArraySinglePrimitive:
            case Kind.ArraySingleString:
            {
                var array = ArrayAt(pos);
                if (register) Note(array.Id, pos);
                return SkipItems(array, register);
            }
            default:
                throw No();
        }
    }

    /// <summary>
    /// Reads a class definition in the format's fixed order: class name, member count, all names,
    /// all kind bytes, then the extra type data of those members that have any, and last the
    /// library id unless it is a system class. The end of this block is where the values of the
    /// defining record begin, kept as ValuesAt.
    /// </summary>
    private ClassInfo Metadata(int pos, bool system)
    {
        var at = pos + 5;
        var name = ReadString(ref at);
        var count = I32(at);
        at += 4;
        if (count < 0 || count > 4096) throw No();
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = ReadString(ref at);
        // Find and LayoutOrder look members up by name, so one name must stand for one member.
        if (names.Distinct(StringComparer.Ordinal).Count() != count) throw No();
        var kinds = new BinaryType[count];
        for (var i = 0; i < count; i++) kinds[i] = (BinaryType)_b[at++];
        var codes = new PrimitiveType[count];
        for (var i = 0; i < count; i++)
        {
            switch (kinds[i])
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    codes[i] = (PrimitiveType)_b[at++];
                    // Size 0 marks a type left to the general reader. Refusing it here means the
                    // later steps can add PrimitiveSize to a position and be sure to move.
                    if (PrimitiveSize(codes[i]) == 0) throw No();
                    break;
                case BinaryType.SystemClass:
                    CheckName(ReadString(ref at), null);
                    break;
                case BinaryType.Class:
                    CheckName(ReadString(ref at), _libraries.TryGetValue(I32(at), out var memberLibrary) ? memberLibrary : throw No());
                    at += 4;
                    break;
                // These kinds carry no extra type data, so nothing is read and the code keeps its
                // default.
                case BinaryType.String:
                case BinaryType.Object:
                case BinaryType.StringArray:
                case BinaryType.ObjectArray:
                    break;
                default:
                    throw No();
            }
        }
        string qualified;
        if (system) qualified = name;
        else
        {
            if (!_libraries.TryGetValue(I32(at), out var library)) throw No();
            at += 4;
            qualified = name + ", " + library;
        }
        // A null answer from the binder refuses the stream, so a class enters _classes only with a
        // type the binder has given.
        var type = _binder.Resolve(TypeName.Parse(qualified, NameOptions)) ?? throw No();
        return new ClassInfo(type, system, names, kinds, codes, at);
    }

    /// <summary>
    /// Qualified names already found parseable, so a member type that many classes share is parsed
    /// once.
    /// </summary>
    private readonly HashSet<string> _sound = new(StringComparer.Ordinal);

    /// <summary>A member's type name must be one the general reader can parse, though nothing is made from it.</summary>
    private void CheckName(string name, string? library)
    {
        var qualified = library == null ? name : name + ", " + library;
        if (_sound.Contains(qualified)) return;
        if (!TypeName.TryParse(qualified, out _, NameOptions)) throw No();
        _sound.Add(qualified);
    }

    /// <summary>The end of a class record's member values beginning at <paramref name="pos"/>.</summary>
    private int Values(ClassInfo info, int pos, bool register)
    {
        var kinds = info.Kinds;
        for (var i = 0; i < kinds.Length; i++)
        {
            // A primitive member is stored bare, while any other value begins with a record kind
            // byte. An Int32 followed by the string "ab" takes 4 bytes, then 1 for the kind, 4 for
            // the id, 1 for the length and 2 for the text, 12 in all.
            if (kinds[i] == BinaryType.Primitive) pos += PrimitiveSize(info.Codes[i]);
            else pos = MemberRecord(pos, kinds[i], register);
        }
        return pos;
    }

    /// <summary>The end of a member's value record, which must be of a kind its member type allows.</summary>
    private int MemberRecord(int pos, BinaryType member, bool register)
    {
        if (!Allowed(pos, member)) throw No();
        return Record(pos, register);
    }

    /// <summary>Whether the record at <paramref name="pos"/> may stand as a value of a member (or an array item) of type <paramref name="member"/>.</summary>
    private bool Allowed(int pos, BinaryType member)
    {
        var kind = (Kind)_b[pos];
        // A null or a reference fits any member kind here; whether the referenced record suits the
        // target is decided in the mapping pass. Members declared Object or ObjectArray pass in
        // these two forms alone. Runs of nulls are not admitted, as they have a meaning only among
        // array items.
        if (kind is Kind.ObjectNull or Kind.MemberReference) return true;
        return member switch
        {
            BinaryType.String => kind == Kind.BinaryObjectString,
            BinaryType.Class => kind == Kind.ClassWithMembersAndTypes || kind == Kind.ClassWithId && _classes.TryGetValue(I32(pos + 5), out var c) && !c.System,
            BinaryType.SystemClass => kind == Kind.SystemClassWithMembersAndTypes || kind == Kind.ClassWithId && _classes.TryGetValue(I32(pos + 5), out var c) && c.System,
            BinaryType.PrimitiveArray => kind == Kind.ArraySinglePrimitive,
            BinaryType.StringArray => kind == Kind.ArraySingleString,
            _ => false,
        };
    }

    /// <summary>
    /// What both passes need of an array record. ItemsAt is the position of the first item, past a
    /// header whose length varies, and Code has a meaning only when ItemKind is Primitive.
    /// </summary>
    private readonly record struct ArrayHeader(int Id, Kind Kind, BinaryType ItemKind, PrimitiveType Code, int Length, int ItemsAt, Type Element);

    private ArrayHeader ArrayAt(int pos)
    {
        var kind = (Kind)_b[pos];
        var id = I32(pos + 1);
        switch (kind)
        {
            case Kind.ArraySinglePrimitive:
            {
                var length = Length(I32(pos + 5));
                var code = (PrimitiveType)_b[pos + 9];
                if (PrimitiveSize(code) == 0) throw No();
                // The kind byte, id, length and type code make a 10-byte header, so the items
                // start at pos + 10. A string array has no type code and starts at pos + 9.
                return new ArrayHeader(id, kind, BinaryType.Primitive, code, length, pos + 10, PrimitiveClr(code));
            }
            case Kind.ArraySingleString:
                return new ArrayHeader(id, kind, BinaryType.String, default, Length(I32(pos + 5)), pos + 9, typeof(string));
            case Kind.BinaryArray:
            {
                // Array type 0 is the plain single-dimension form, and its rank must be 1. Jagged,
                // rectangular and offset arrays are left to the general reader.
                if (_b[pos + 5] != 0 || I32(pos + 6) != 1) throw No();
                var length = Length(I32(pos + 10));
                var itemKind = (BinaryType)_b[pos + 14];
                var at = pos + 15;
                Type element;
                PrimitiveType code = default;
                switch (itemKind)
                {
                    case BinaryType.Class:
                    {
                        var name = ReadString(ref at);
                        var lib = I32(at);
                        at += 4;
                        element = Element(itemKind, name, lib);
                        break;
                    }
                    case BinaryType.SystemClass:
                        element = Element(itemKind, ReadString(ref at), 0);
                        break;
                    default:
                        // Items of the primitive, string or object kinds in this record are not what the writer emits.
                        throw No();
                }
                return new ArrayHeader(id, kind, itemKind, code, length, at, element);
            }
            default:
                throw No();
        }
    }

    /// <summary>
    /// The declared length is tested before an array is created from it; a negative one or one
    /// above MaxArrayLength is refused.
    /// </summary>
    private static int Length(int length) => length < 0 || length > SaveShapes.MaxArrayLength ? throw No() : length;

    /// <summary>The allowed element type of an array of class items, or a refusal.</summary>
    private Type Element(BinaryType kind, string name, int library)
    {
        if (_elements.TryGetValue((kind, name, library), out var known)) return known;
        string qualified;
        if (kind == BinaryType.SystemClass) qualified = name;
        else qualified = name + ", " + (_libraries.TryGetValue(library, out var lib) ? lib : throw No());
        var element = _binder.Resolve(TypeName.Parse(qualified, NameOptions));
        // An element that is itself an array is refused, as is a name the binder gives no type
        // for.
        if (element == null || element.IsArray) throw No();
        // The array's own name is the element's with "[]": the binder's answer for it is the element's array.
        _elements[(kind, name, library)] = element;
        return element;
    }

    private int SkipItems(ArrayHeader array, bool register)
    {
        // Items of a fixed size need no walk: 1,000 Int32 items end 4,000 bytes after ItemsAt. An
        // overflowing product raises because of checked, and an end beyond the stream is refused.
        if (array.ItemKind == BinaryType.Primitive) return checked(array.ItemsAt + array.Length * PrimitiveSize(array.Code)) is var end && end <= _b.Length ? end : throw No();
        var pos = array.ItemsAt;
        var left = array.Length;
        while (left > 0)
        {
            var kind = (Kind)_b[pos];
            // How many nulls this entry stands for, with -1 marking one real record. An array of 5
            // holding a record, a run of 3 nulls and a single null takes left from 5 to 4, then 1,
            // then 0.
            int nulls;
            switch (kind)
            {
                case Kind.ObjectNull: nulls = 1; pos++; break;
                case Kind.ObjectNullMultiple256: nulls = _b[pos + 1]; pos += 2; break;
                case Kind.ObjectNullMultiple: nulls = I32(pos + 1); pos += 5; break;
                case Kind.BinaryLibrary or Kind.MessageEnd: throw No();
                default:
                    if (!Allowed(pos, array.ItemKind)) throw No();
                    pos = Record(pos, register);
                    nulls = -1;
                    break;
            }
            // An empty run would never bring left down, and a run longer than what is left would
            // go past the declared length.
            if (nulls == 0 || nulls > left) throw No();
            left -= nulls < 0 ? 1 : nulls;
        }
        return pos;
    }

    /// <summary>
    /// Registers a record's position under its id during the scan. Ids must be positive and may not
    /// repeat, either among records or between records and libraries, since a second use would
    /// leave references ambiguous.
    /// </summary>
    private void Note(int id, int pos)
    {
        if (id <= 0) throw No();
        // With 64 slots and no record noted yet, id 100 grows the array to 128, while id 5,000 is
        // over the limit of 4 * 1024 and is refused before memory is taken for it.
        if (id >= _at.Length)
        {
            // Ids run up from one; a stream whose ids leap far ahead is not the writer's.
            if (id > 4 * (_records + 1024)) throw No();
            Array.Resize(ref _at, Math.Max(id + 1, _at.Length * 2));
        }
        if (_at[id] != 0 || _libraries.ContainsKey(id)) throw No();
        _at[id] = pos;
        _records++;
    }

    /// <summary>
    /// Ids out of range and ids never noted both give 0, so callers need just one test.
    /// </summary>
    private int At(int id) => id > 0 && id < _at.Length ? _at[id] : 0;

    // ---- second pass: the models, by the general reader's rules ----

    /// <summary>The record with id <paramref name="id"/> as a value of <paramref name="target"/>.</summary>
    private object? MapId(int id, Type target, SaveShape shape, int depth)
    {
        var at = At(id);
        if (at == 0) throw No();
        // Giving back the object already made keeps shared references shared and ends cycles,
        // since objects enter _made before their contents are read. Value types have no identity
        // to keep, and the simple shapes are never stored there, so both are mapped again from the
        // record.
        if (shape is not (SaveShape.Primitive or SaveShape.String or SaveShape.Enum or SaveShape.Listeners) && !target.IsValueType && _made[id] is { } made)
            return target.IsInstanceOfType(made) ? made : throw No();
        return MapAt(ref at, target, shape, depth);
    }

    /// <summary>The record at <paramref name="pos"/> (moved past it) as a value of <paramref name="target"/>.</summary>
    private object? MapAt(ref int pos, Type target, SaveShape shape, int depth)
    {
        var kind = (Kind)_b[pos];
        switch (kind)
        {
            case Kind.ObjectNull:
                pos++;
                // A null is taken only where the target can hold one: structs, primitives and
                // enumerations refuse it instead of falling back to a default value.
                return shape switch
                {
                    SaveShape.Primitive or SaveShape.Enum => throw No(),
                    SaveShape.String or SaveShape.Listeners => null,
                    _ => target.IsValueType ? throw No() : null,
                };
            case Kind.MemberReference:
            {
                // The position moves past the 5 bytes of the reference only, and the target is
                // read from its own place. References cannot chain, because only records with an
                // id of their own are noted in _at. The depth is passed on unchanged, as a
                // reference adds no level.
                var id = I32(pos + 1);
                pos += 5;
                return MapId(id, target, shape, depth);
            }
            case Kind.BinaryObjectString:
            {
                var s = StringAt(ref pos);
                return shape == SaveShape.String ? s : throw No();
            }
            case Kind.ClassWithId:
            case Kind.ClassWithMembersAndTypes:
            case Kind.SystemClassWithMembersAndTypes:
                // This must come before MapClass, which would build a second object for the same
                // record and replace the first in _made.
                if (Made(ref pos, target, shape) is { } madeClass) return madeClass;
                return MapClass(ref pos, target, shape, depth);
            case Kind.BinaryArray:
            case Kind.ArraySinglePrimitive:
            case Kind.ArraySingleString:
            {
                if (Made(ref pos, target, shape) is { } madeArray) return madeArray;
                if (shape != SaveShape.Array || depth > SaveShapes.MaxDepth) throw No();
                // The header is read while pos still stands on the record. Then pos jumps past the
                // items, and MapArray reads them with a cursor of its own.
                var array = ArrayAt(pos);
                pos = SkipItems(array, register: false);
                return MapArray(array, target, depth);
            }
            default:
                throw No();
        }
    }

    /// <summary>
    /// The object already made of the record at <paramref name="pos"/> (moved past the record), as the general reader
    /// hands out one object per record wherever it stands; null when none is made yet.
    /// </summary>
    private object? Made(ref int pos, Type target, SaveShape shape)
    {
        if (shape is SaveShape.Primitive or SaveShape.String or SaveShape.Enum or SaveShape.Listeners || target.IsValueType) return null;
        // An inline record may already be built when an earlier reference pointed forward to it.
        // The caller still has to read on behind it, so the record is stepped over and the
        // existing object handed out.
        if (_made[I32(pos + 1)] is not { } made) return null;
        pos = Record(pos, register: false);
        return target.IsInstanceOfType(made) ? made : throw No();
    }

    private string StringAt(ref int pos)
    {
        var id = I32(pos + 1);
        var at = pos + 5;
        var length = StringLength(ref at);
        pos = at + length;
        // Decoded at the first use of the id and then kept, so references to one string record
        // share one instance.
        return _strings[id] ??= Encoding.UTF8.GetString(_b, at, length);
    }

    private object MapClass(ref int pos, Type target, SaveShape shape, int depth)
    {
        var id = I32(pos + 1);
        ClassInfo info;
        int values;
        // A ClassWithId record finds its metadata under another record's id and has its values
        // right after 9 bytes; a defining record finds it under its own id, with the values behind
        // the metadata.
        if ((Kind)_b[pos] == Kind.ClassWithId)
        {
            info = _classes[I32(pos + 5)];
            values = pos + 9;
        }
        else
        {
            info = _classes[id];
            values = info.ValuesAt;
        }
        // No class record can fill these shapes. Pair is among them because pairs are read solely
        // inside MapDictionary, straight from the dictionary's array.
        if (shape is SaveShape.Primitive or SaveShape.String or SaveShape.Enum or SaveShape.Listeners or SaveShape.Array or SaveShape.Pair)
            throw No();
        if (depth > SaveShapes.MaxDepth) throw No();
        var result = shape switch
        {
            SaveShape.Record => MapRecord(info, id, ref values, target, depth),
            SaveShape.List => MapList(info, id, ref values, target, depth),
            SaveShape.Observable => MapObservable(info, id, ref values, target, depth),
            SaveShape.Dictionary => MapDictionary(info, id, ref values, target, depth),
            SaveShape.Tuple => MapTuple(info, ref values, target, depth),
            SaveShape.Guid => MapGuid(info, ref values),
            _ => throw No(),
        };
        // Each mapper leaves values at the end of this record's own members, even when it followed
        // references to read the contents. The caller goes on from there, so a mapper that stopped
        // short would misplace everything behind it.
        pos = values;
        return result;
    }

    /// <summary>One member value at <paramref name="pos"/>, stored as <paramref name="kind"/>.</summary>
    private object? MapMember(ref int pos, BinaryType kind, PrimitiveType code, Type target, SaveShape shape, int depth)
    {
        if (kind == BinaryType.Primitive)
        {
            var raw = ReadPrimitive(ref pos, code);
            // The stored type must equal the declared one exactly. An Int16 stored for an int
            // field is refused, not widened.
            return shape switch
            {
                SaveShape.Primitive => raw.GetType() == target ? raw : throw No(),
                SaveShape.Enum => MapEnum(raw, target),
                _ => throw No(),
            };
        }
        return MapAt(ref pos, target, shape, depth);
    }

    private static object MapEnum(object raw, Type target)
    {
        // The stored number must have the enumeration's own underlying type. Without the flags
        // attribute it must also be a defined value: for members 0, 1 and 2 a stored 5 is refused.
        // A flags enumeration takes any number, since combinations need not be named.
        var facts = TypeFacts.Of(target);
        if (raw.GetType() != facts.EnumUnderlying) throw No();
        var value = Enum.ToObject(target, raw);
        if (!facts.IsFlags && !Enum.IsDefined(target, value)) throw No();
        return value;
    }

    private object MapRecord(ClassInfo info, int id, ref int pos, Type target, int depth)
    {
        var actual = info.Type;
        // The stream names the class to create, which may derive from the declared one. It must be
        // in the saved types, assignable to the target and possible to instantiate.
        if (!_binder.Types.Contains(actual) || !target.IsAssignableFrom(actual) || actual.IsAbstract || actual.IsInterface || actual.IsEnum)
            throw No();
        var layout = _binder.Types.Layout(actual);
        // Both arrays depend only on the class metadata, so they are computed once and serve each
        // later record that uses it.
        var toLayout = info.ToLayout ??= LayoutOrder(info, layout);
        var shapes = info.LayoutShapes ??= layout.Members.Select(m => SaveShapes.Classify(m.Field.FieldType, _binder.Types)).ToArray();
        // No constructor or field initialiser runs, so a layout member missing from the stream
        // keeps the zero or null of its type.
        var obj = RuntimeHelpers.GetUninitializedObject(actual);
        if (!actual.IsValueType)
        {
            // Stored before any member is read, so that a member leading back to this record finds
            // the object instead of building it again. Value types are left out of _made and of
            // the receivers.
            _made[id] = obj;
            if (obj is ISerializationCallbackReceiver receiver) _receivers.Add(receiver);
        }
        var members = layout.Members;
        var access = layout.Accessors;
        for (var s = 0; s < toLayout.Length; s++)
        {
            var i = toLayout[s];
            // A stored member unknown to the layout is stepped over. Records nested in it are
            // still noted in _at, so a reference from elsewhere can map them.
            if (i < 0) pos = SkipValue(pos, info.Kinds[s], info.Codes[s]);
            else access[i].SetValue(obj, MapMember(ref pos, info.Kinds[s], info.Codes[s], members[i].Field.FieldType, shapes[i], depth + 1));
        }
        return obj;
    }

    /// <summary>
    /// Which layout member each stored member fills. The general reader fills members in the layout's order; this one
    /// reads them in the stream's, so it takes only streams that store them in that same order.
    /// </summary>
    private static int[] LayoutOrder(ClassInfo info, RecordLayout layout)
    {
        // For a layout of A, B, C the stored names A, X, C give 0, -1, 2, and B is simply not
        // filled. The names C, A are refused, because index 0 comes after index 2.
        var map = new int[info.Names.Length];
        var last = -1;
        for (var s = 0; s < map.Length; s++)
        {
            var i = -1;
            for (var m = 0; m < layout.Members.Count; m++)
                if (layout.Members[m].Name == info.Names[s]) { i = m; break; }
            if (i >= 0)
            {
                if (i <= last) throw No();
                last = i;
            }
            map[s] = i;
        }
        return map;
    }

    private int SkipValue(int pos, BinaryType kind, PrimitiveType code) =>
        kind == BinaryType.Primitive ? pos + PrimitiveSize(code) : MemberRecord(pos, kind, register: false);

    /// <summary>Where each named member's value begins (or -1), the position moved past all of them.</summary>
    private void Find(ClassInfo info, ref int pos, ReadOnlySpan<string> names, Span<int> found)
    {
        // found is used twice: first it holds the index of the stored member for each wanted name,
        // and at the end that index is exchanged for a byte position.
        found.Fill(-1);
        for (var s = 0; s < info.Names.Length; s++)
        {
            for (var n = 0; n < names.Length; n++)
                if (info.Names[s] == names[n]) found[n] = s;
        }
        // A member's start depends on the size of everything before it, so all members are walked,
        // wanted or not. If _items is a reference at 100 and _size and _version are Int32, the
        // starts are 100, 105 and 109, and pos ends at 113.
        Span<int> starts = info.Names.Length <= 16 ? stackalloc int[info.Names.Length] : new int[info.Names.Length];
        for (var s = 0; s < info.Names.Length; s++)
        {
            starts[s] = pos;
            pos = SkipValue(pos, info.Kinds[s], info.Codes[s]);
        }
        for (var n = 0; n < names.Length; n++)
            if (found[n] >= 0) found[n] = starts[found[n]];
    }

    /// <summary>
    /// The order fixes the slots in MapList: at[0] is the size and at[1] the items.
    /// </summary>
    private static readonly string[] ListMembers = ["_size", "_items"];

    private object MapList(ClassInfo info, int id, ref int pos, Type target, int depth)
    {
        if (info.Type != target) throw No();
        var element = TypeFacts.Of(target).Arguments[0];
        var list = (IList)Activator.CreateInstance(target)!;
        _made[id] = list;
        var sizeIndex = info.IndexOf("_size");
        // Find tells only where a value begins, not its form, so the size must be known to be a
        // bare Int32 before I32 reads it there.
        if (sizeIndex < 0 || info.Kinds[sizeIndex] != BinaryType.Primitive || info.Codes[sizeIndex] != PrimitiveType.Int32) throw No();
        Span<int> at = stackalloc int[2];
        Find(info, ref pos, ListMembers, at);
        var size = I32(at[0]);
        if (at[1] < 0) throw No();
        var items = Items(ArrayOf(at[1]), element);
        // The backing array may be longer than the list. With a size of 3 and 4 stored items the
        // first three are added and the fourth is left unread.
        if (size < 0 || size > items.Length) throw No();
        FillList(list, items, size, element, depth + 1);
        return list;
    }

    /// <summary>The array record a member value stands for (inline or by reference); a null or another record is refused.</summary>
    private ArrayHeader ArrayOf(int pos)
    {
        var kind = (Kind)_b[pos];
        // An unknown id gives position 0, which the next test refuses.
        if (kind == Kind.MemberReference) pos = At(I32(pos + 1));
        if (pos == 0 || (Kind)_b[pos] is not (Kind.BinaryArray or Kind.ArraySinglePrimitive or Kind.ArraySingleString)) throw No();
        return ArrayAt(pos);
    }

    /// <summary>The general reader's check that an array record stores items of <paramref name="element"/>.</summary>
    private static ArrayHeader Items(ArrayHeader array, Type element)
    {
        // Enumerations are stored as arrays of their underlying number, so an int-based one must
        // lie in a primitive array of Int32. Strings need the string array record, and everything
        // else the general array record with class items.
        var primitive = TypeFacts.Of(element).EnumUnderlying ?? element;
        var fits = element == typeof(string) ? array.Kind == Kind.ArraySingleString
            : SaveShapes.IsPrimitive(primitive) ? array.Kind == Kind.ArraySinglePrimitive && PrimitiveClr(array.Code) == primitive
            : array.Kind == Kind.BinaryArray;
        return fits ? array : throw No();
    }

    private void FillList(IList list, ArrayHeader items, int count, Type element, int depth)
    {
        var shape = SaveShapes.Classify(element, _binder.Types);
        // Primitive items lie back to back with no record bytes or null runs, so they are read
        // directly; the other kinds go through an ItemCursor.
        if (items.ItemKind == BinaryType.Primitive)
        {
            var pos = items.ItemsAt;
            for (var i = 0; i < count; i++)
            {
                var raw = ReadPrimitive(ref pos, items.Code);
                list.Add(shape == SaveShape.Enum ? MapEnum(raw, element) : raw);
            }
            return;
        }
        var cursor = new ItemCursor(items.ItemsAt);
        for (var i = 0; i < count; i++) list.Add(NextItem(ref cursor, element, shape, depth));
    }

    /// <summary>
    /// A place among array items that may be inside a run of nulls. It is a struct, so it has to be
    /// passed by ref for the progress to carry over from item to item.
    /// </summary>
    private struct ItemCursor(int pos)
    {
        public int Pos = pos;
        public int Nulls;
    }

    private object? NextItem(ref ItemCursor cursor, Type element, SaveShape shape, int depth)
    {
        // A new entry is read only when the last run is used up. For a run of 3, the first call
        // moves past the entry, sets Nulls to 3 and leaves 2; the next two calls count down
        // without touching the stream. A single ObjectNull goes to MapAt like any record.
        if (cursor.Nulls == 0)
        {
            var kind = (Kind)_b[cursor.Pos];
            if (kind == Kind.ObjectNullMultiple256)
            {
                cursor.Nulls = _b[cursor.Pos + 1];
                cursor.Pos += 2;
            }
            else if (kind == Kind.ObjectNullMultiple)
            {
                cursor.Nulls = I32(cursor.Pos + 1);
                cursor.Pos += 5;
            }
            else return MapAt(ref cursor.Pos, element, shape, depth);
        }
        cursor.Nulls--;
        return shape switch
        {
            SaveShape.Primitive or SaveShape.Enum => throw No(),
            SaveShape.String or SaveShape.Listeners => null,
            _ => element.IsValueType ? throw No() : null,
        };
    }

    private Array MapArray(ArrayHeader array, Type target, int depth)
    {
        var element = target.GetElementType()!;
        // Called for its refusal alone: it raises when the record's items do not suit the element
        // type.
        Items(array, element);
        var result = Array.CreateInstance(element, array.Length);
        // Entered before the items are read, so an item that refers back to this array gets this
        // instance.
        _made[array.Id] = result;
        var shape = SaveShapes.Classify(element, _binder.Types);
        if (array.ItemKind == BinaryType.Primitive)
        {
            var pos = array.ItemsAt;
            for (var i = 0; i < array.Length; i++)
            {
                var raw = ReadPrimitive(ref pos, array.Code);
                result.SetValue(shape == SaveShape.Enum ? MapEnum(raw, element) : raw, i);
            }
            return result;
        }
        var cursor = new ItemCursor(array.ItemsAt);
        for (var i = 0; i < array.Length; i++) result.SetValue(NextItem(ref cursor, element, shape, depth + 1), i);
        return result;
    }

    private object MapObservable(ClassInfo info, int id, ref int pos, Type target, int depth)
    {
        if (info.Type != target) throw No();
        var collection = (IList)Activator.CreateInstance(target)!;
        _made[id] = collection;
        Span<int> at = stackalloc int[1];
        Find(info, ref pos, [SaveShapes.ObservableItemsMember], at);
        if (at[0] < 0) throw No();
        var inner = at[0];
        if ((Kind)_b[inner] == Kind.MemberReference)
        {
            var innerId = I32(inner + 1);
            // The inner list is raw material for the collection, not an object of its own. If
            // something else was already built from that record, the graph is left to the general
            // reader.
            if (_made[innerId] != null) throw No();
            inner = At(innerId);
        }
        if ((Kind)_b[inner] is not (Kind.ClassWithId or Kind.ClassWithMembersAndTypes or Kind.SystemClassWithMembersAndTypes)) throw No();
        var innerType = TypeFacts.Of(target).InnerListType!;
        var listId = I32(inner + 1);
        var (listInfo, values) = (Kind)_b[inner] == Kind.ClassWithId ? (_classes[I32(inner + 5)], inner + 9) : (_classes[listId], _classes[listId].ValuesAt);
        // The depth is not raised, so the collection and its inner list count as one level. The
        // list is filled in full first, and its items are then added to the collection in order.
        var list = (IList)MapList(listInfo, listId, ref values, innerType, depth);
        foreach (var item in list) collection.Add(item);
        return collection;
    }

    private static readonly string[] DictionaryMembers = ["Comparer", "KeyValuePairs"];

    private object MapDictionary(ClassInfo info, int id, ref int pos, Type target, int depth)
    {
        if (info.Type != target) throw No();
        var facts = TypeFacts.Of(target);
        var args = facts.Arguments;
        var dictionary = (IDictionary)Activator.CreateInstance(target)!;
        _made[id] = dictionary;
        Span<int> at = stackalloc int[2];
        Find(info, ref pos, DictionaryMembers, at);
        // The comparer must be present and of the one type expected for this dictionary, because
        // the dictionary created above uses the default comparer and ignores what is stored.
        if (at[0] < 0 || ClassAt(at[0]).Info.Type != facts.ComparerType) throw No();
        // A dictionary stored without pairs is an empty one.
        if (at[1] < 0) return dictionary;
        var pairType = facts.PairType!;
        var pairs = Items(ArrayOf(at[1]), pairType);
        var cursor = pairs.ItemsAt;
        var keyShape = SaveShapes.Classify(args[0], _binder.Types);
        var valueShape = SaveShapes.Classify(args[1], _binder.Types);
        for (var i = 0; i < pairs.Length; i++)
        {
            // Pairs must stand inline, one straight after another. A reference or a null run is
            // refused, because the next pair is looked for exactly where this one's values end.
            var pair = (Kind)_b[cursor];
            if (pair is not (Kind.ClassWithId or Kind.ClassWithMembersAndTypes or Kind.SystemClassWithMembersAndTypes)) throw No();
            var (pairInfo, values) = ClassAt(cursor);
            // Key and value are read by position, so the two names must come in this order.
            if (pairInfo.Type != pairType || pairInfo.Names is not ["key", "value"]) throw No();
            var key = MapMember(ref values, pairInfo.Kinds[0], pairInfo.Codes[0], args[0], keyShape, depth + 1) ?? throw No();
            var value = MapMember(ref values, pairInfo.Kinds[1], pairInfo.Codes[1], args[1], valueShape, depth + 1);
            // Tested first so that a repeated key is turned down in this reader's usual way. Null
            // keys have been refused just above.
            if (dictionary.Contains(key)) throw No();
            dictionary.Add(key, value);
            cursor = values;
        }
        return dictionary;
    }

    /// <summary>The metadata and the start of the values of the class record a member value stands for (inline or by reference).</summary>
    private (ClassInfo Info, int Values) ClassAt(int pos)
    {
        if ((Kind)_b[pos] == Kind.MemberReference) pos = At(I32(pos + 1));
        if (pos == 0) throw No();
        return (Kind)_b[pos] switch
        {
            Kind.ClassWithId => (_classes[I32(pos + 5)], pos + 9),
            Kind.ClassWithMembersAndTypes or Kind.SystemClassWithMembersAndTypes => (_classes[I32(pos + 1)], _classes[I32(pos + 1)].ValuesAt),
            _ => throw No(),
        };
    }

    private object MapTuple(ClassInfo info, ref int pos, Type target, int depth)
    {
        if (info.Type != target) throw No();
        var facts = TypeFacts.Of(target);
        var args = facts.Arguments;
        // Fields are filled by index, so the stored names must match the tuple's in number and
        // order.
        if (!info.Names.AsSpan().SequenceEqual(facts.TupleNames!)) throw No();
        var tuple = RuntimeHelpers.GetUninitializedObject(target);
        for (var i = 0; i < args.Length; i++)
            facts.TupleFields![i].SetValue(tuple, MapMember(ref pos, info.Kinds[i], info.Codes[i], args[i], SaveShapes.Classify(args[i], _binder.Types), depth + 1));
        return tuple;
    }

    private static readonly string[] GuidMembers = ["_a", "_b", "_c", "_d", "_e", "_f", "_g", "_h", "_i", "_j", "_k"];

    private static readonly PrimitiveType[] GuidCodes =
    [
        PrimitiveType.Int32, PrimitiveType.Int16, PrimitiveType.Int16, PrimitiveType.Byte, PrimitiveType.Byte, PrimitiveType.Byte,
        PrimitiveType.Byte, PrimitiveType.Byte, PrimitiveType.Byte, PrimitiveType.Byte, PrimitiveType.Byte,
    ];

    private object MapGuid(ClassInfo info, ref int pos)
    {
        // Codes is filled for primitive arrays as well as for plain primitives, so the kinds are
        // checked too. Only then are the eleven members known to be 16 contiguous bytes: 4, 2 and
        // 2, then eight single ones.
        if (info.Type != typeof(Guid) || !info.Names.AsSpan().SequenceEqual(GuidMembers) || !info.Codes.AsSpan().SequenceEqual(GuidCodes)
            || info.Kinds.Any(k => k != BinaryType.Primitive))
            throw No();
        var a = I32(pos);
        var b = BinaryPrimitives.ReadInt16LittleEndian(_b.AsSpan(pos + 4));
        var c = BinaryPrimitives.ReadInt16LittleEndian(_b.AsSpan(pos + 6));
        var tail = _b.AsSpan(pos + 8, 8).ToArray();
        pos += 16;
        return new Guid(a, b, c, tail);
    }

    // ---- bytes ----

    private int I32(int pos) => BinaryPrimitives.ReadInt32LittleEndian(_b.AsSpan(pos, 4));

    /// <summary>
    /// Reads a length stored in groups of 7 bits, lowest first, where the high bit of a byte means
    /// another follows. The bytes AC 02 give 44 + 2 * 128 = 300. The position is left on the first
    /// byte of the text.
    /// </summary>
    private int StringLength(ref int pos)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            // A fifth byte is shifted by 28, the last shift that fits an int, so a sixth is
            // refused.
            if (shift > 28) throw No();
            var b = _b[pos++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The fifth byte can reach the sign bit and make the length negative. The other test keeps
        // the text within the stream, so callers can slice without checking.
        if (length < 0 || length > _b.Length - pos) throw No();
        return length;
    }

    private string ReadString(ref int pos)
    {
        var length = StringLength(ref pos);
        var s = Utf8Strict.GetString(_b, pos, length);
        pos += length;
        return s;
    }

    /// <summary>Bytes of a primitive of a fixed size; 0 for those this reader leaves to the general one (char, decimal, unknown codes).</summary>
    private static int PrimitiveSize(PrimitiveType code) => code switch
    {
        PrimitiveType.Boolean or PrimitiveType.Byte or PrimitiveType.SByte => 1,
        PrimitiveType.Int16 or PrimitiveType.UInt16 => 2,
        PrimitiveType.Int32 or PrimitiveType.UInt32 or PrimitiveType.Single => 4,
        PrimitiveType.Int64 or PrimitiveType.UInt64 or PrimitiveType.Double or PrimitiveType.TimeSpan or PrimitiveType.DateTime => 8,
        _ => 0,
    };

    private static Type PrimitiveClr(PrimitiveType code) => code switch
    {
        PrimitiveType.Boolean => typeof(bool), PrimitiveType.Byte => typeof(byte), PrimitiveType.SByte => typeof(sbyte),
        PrimitiveType.Int16 => typeof(short), PrimitiveType.UInt16 => typeof(ushort), PrimitiveType.Int32 => typeof(int),
        PrimitiveType.UInt32 => typeof(uint), PrimitiveType.Single => typeof(float), PrimitiveType.Int64 => typeof(long),
        PrimitiveType.UInt64 => typeof(ulong), PrimitiveType.Double => typeof(double), PrimitiveType.TimeSpan => typeof(TimeSpan),
        PrimitiveType.DateTime => typeof(DateTime),
        _ => throw No(),
    };

    /// <summary>
    /// Booleans boxed once and shared, which spares an allocation for each one read.
    /// </summary>
    private static readonly object True = true, False = false;

    private object ReadPrimitive(ref int pos, PrimitiveType code)
    {
        var span = _b.AsSpan(pos);
        object value;
        switch (code)
        {
            case PrimitiveType.Boolean:
                // Only 0 and 1 are taken; any other byte is refused rather than read as true.
                value = span[0] switch { 0 => False, 1 => True, _ => throw No() };
                pos += 1;
                return value;
            case PrimitiveType.Byte: value = span[0]; break;
            case PrimitiveType.SByte: value = (sbyte)span[0]; break;
            case PrimitiveType.Int16: value = BinaryPrimitives.ReadInt16LittleEndian(span); break;
            case PrimitiveType.UInt16: value = BinaryPrimitives.ReadUInt16LittleEndian(span); break;
            case PrimitiveType.Int32: value = BinaryPrimitives.ReadInt32LittleEndian(span); break;
            case PrimitiveType.UInt32: value = BinaryPrimitives.ReadUInt32LittleEndian(span); break;
            case PrimitiveType.Single: value = BinaryPrimitives.ReadSingleLittleEndian(span); break;
            case PrimitiveType.Int64: value = BinaryPrimitives.ReadInt64LittleEndian(span); break;
            case PrimitiveType.UInt64: value = BinaryPrimitives.ReadUInt64LittleEndian(span); break;
            case PrimitiveType.Double: value = BinaryPrimitives.ReadDoubleLittleEndian(span); break;
            case PrimitiveType.TimeSpan: value = new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(span)); break;
            case PrimitiveType.DateTime:
            {
                var data = BinaryPrimitives.ReadInt64LittleEndian(span);
                // The top two bits hold the kind and the other 62 the ticks. The cast to ulong
                // makes the shift bring in zeros, so the result is 0 to 3 even when the number is
                // negative. 0x4000000000000005 gives kind 1, which is UTC, and 5 ticks.
                var kind = (int)((ulong)data >> 62);
                // The fourth kind (a local time in its repeated hour) is the general reader's to rebuild.
                if (kind == 3) throw No();
                value = new DateTime(data & 0x3FFFFFFFFFFFFFFF, (DateTimeKind)kind);
                break;
            }
            default:
                throw No();
        }
        // Moves on by the same table the scan used to measure values, which keeps the two passes
        // in step. Boolean has already returned and moved its own byte.
        pos += PrimitiveSize(code);
        return value;
    }
}
