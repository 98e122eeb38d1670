using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// A 128-bit digest of everything a model's saved graph holds: the same fields, items and record kinds the writer
/// stores, read through delegates compiled once per type, with no value boxed and nothing written out. Two models
/// with the same digest save to the same graph, so a save can tell an unchanged model without serialising it. The
/// digest lives only in memory, within one process: it is never stored.
/// </summary>
internal sealed class GraphDigest
{
    private static readonly ConditionalWeakTable<SavedTypes, GraphDigest> ByTypes = new();

    private readonly SavedTypes _types;
    private readonly ConcurrentDictionary<Type, (Action<object, DigestWalk> Hash, ulong Token)> _records = new();
    private readonly Lock _building = new();

    private GraphDigest(SavedTypes types) => _types = types;

    /// <summary>The digest of <paramref name="root"/>'s graph; null when the model is beyond what a digest follows (deeper than a save may be).</summary>
    public static UInt128? Of(object root, SavedTypes types)
    {
        var digest = ByTypes.GetValue(types, t => new GraphDigest(t));
        var walk = new DigestWalk(digest);
        try
        {
            walk.Record(root);
        }
        catch (DigestTooDeepException)
        {
            return null;
        }
        return walk.Result;
    }

    internal SavedTypes Types => _types;

    internal (Action<object, DigestWalk> Hash, ulong Token) RecordHasher(Type t)
    {
        if (_records.TryGetValue(t, out var known)) return known;
        lock (_building)
        {
            if (_records.TryGetValue(t, out known)) return known;
            var target = Expression.Parameter(typeof(object), "target");
            var hash = Expression.Lambda<Action<object, DigestWalk>>(Fields(t, Expression.Convert(target, t), out var walk), target, walk).Compile();
            return _records[t] = (hash, Token(t));
        }
    }

    /// <summary>The record's kind, as a number to mix in: its stored name.</summary>
    internal ulong Token(Type t) => StringToken(SaveShapes.StoredName(t, _types));

    /// <summary>The stored fields of the record <paramref name="typed"/>, each handed to the walk with its declared type.</summary>
    private BlockExpression Fields(Type t, Expression typed, out ParameterExpression walk)
    {
        walk = Expression.Parameter(typeof(DigestWalk), "walk");
        var value = Expression.Variable(t, "value");
        var body = new List<Expression> { Expression.Assign(value, typed) };
        foreach (var (_, field) in _types.Layout(t).Members)
        {
            var shape = SaveShapes.Classify(field.FieldType, _types);
            if (shape == SaveShape.Listeners) continue;
            var read = Expression.Field(value, field);
            body.Add(Direct(read, shape, walk) ?? Expression.Call(walk, DigestWalk.FieldMethod.MakeGenericMethod(field.FieldType), read));
        }
        body.Add(Expression.Empty());
        return Expression.Block([value], body);
    }

    /// <summary>
    /// The most common fields (whole numbers, flags, enumerations, text) taken in straight, without the per-type
    /// lookup of <see cref="DigestWalk.Field{F}"/>; null for the others.
    /// </summary>
    private static MethodCallExpression? Direct(Expression read, SaveShape shape, ParameterExpression walk)
    {
        var type = read.Type;
        if (shape == SaveShape.String) return Expression.Call(walk, DigestWalk.AddText, read);
        if (shape == SaveShape.Enum) type = Enum.GetUnderlyingType(type);
        else if (shape != SaveShape.Primitive) return null;
        if (type == typeof(bool)) return Expression.Call(walk, DigestWalk.AddNumber, Expression.Condition(read, Expression.Constant(1UL), Expression.Constant(2UL)));
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte) || type == typeof(uint)
            || type == typeof(ulong) || type == typeof(ushort) || type == typeof(byte) || type == typeof(char))
            return Expression.Call(walk, DigestWalk.AddNumber, Expression.Convert(shape == SaveShape.Enum ? Expression.Convert(read, type) : read, typeof(ulong)));
        return null;
    }

    /// <summary>A record that is a value type: its fields read from the value itself, nothing boxed.</summary>
    private Action<F, DigestWalk> StructRecord<F>()
    {
        var value = Expression.Parameter(typeof(F), "record");
        var token = Token(typeof(F));
        var hash = Expression.Lambda<Action<F, DigestWalk>>(Fields(typeof(F), value, out var walk), value, walk).Compile();
        return (v, w) =>
        {
            w.Add(token);
            hash(v, w);
        };
    }

    /// <summary>How a value of <typeparamref name="F"/> is taken into the digest, worked out once per type and list.</summary>
    internal static Action<F, DigestWalk> Hasher<F>(GraphDigest digest)
    {
        var slot = Slot<F>.Current;
        if (slot != null && ReferenceEquals(slot.Value.Types, digest._types)) return slot.Value.Hash;
        var hash = Build<F>(digest);
        Slot<F>.Current = (digest._types, hash);
        return hash;
    }

    private static class Slot<F>
    {
        // Almost every save uses the game's one list of types, so the last one built is nearly always the one asked for.
        [ThreadStatic] public static (SavedTypes Types, Action<F, DigestWalk> Hash)? Current;
    }

    private static Action<F, DigestWalk> Build<F>(GraphDigest digest)
    {
        var t = typeof(F);
        var shape = SaveShapes.Classify(t, digest._types);
        switch (shape)
        {
            case SaveShape.Primitive:
                return Primitive<F>();
            case SaveShape.String:
                return (Action<F, DigestWalk>)(object)(Action<string?, DigestWalk>)((v, w) => w.Add(v));
            case SaveShape.Enum:
                return static (v, w) => w.Add(EnumBits(v));
            case SaveShape.Guid:
                return (Action<F, DigestWalk>)(object)(Action<Guid, DigestWalk>)((v, w) => w.Add(v));
            case SaveShape.Listeners:
                return static (_, _) => { };
            case SaveShape.Record when !t.IsValueType:
                return static (v, w) => w.Record(v);
            case SaveShape.Record:
                return digest.StructRecord<F>();
        }
        var method = shape switch
        {
            SaveShape.Array => nameof(DigestWalk.Array),
            SaveShape.List => nameof(DigestWalk.List),
            SaveShape.Observable => nameof(DigestWalk.Observable),
            SaveShape.Dictionary => nameof(DigestWalk.Dictionary),
            SaveShape.Pair => nameof(DigestWalk.Pair),
            SaveShape.Tuple => null,
            _ => throw new NotSupportedException($"{t} cannot be saved."),
        };
        if (method == null) return BuildTuple<F>();
        var args = t.IsArray ? [t.GetElementType()!] : t.GetGenericArguments();
        return typeof(DigestWalk).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(args).CreateDelegate<Action<F, DigestWalk>>();
    }

    private static Action<F, DigestWalk> BuildTuple<F>()
    {
        var value = Expression.Parameter(typeof(F), "value");
        var walk = Expression.Parameter(typeof(DigestWalk), "walk");
        var args = typeof(F).GetGenericArguments();
        var body = args.Select((a, i) => (Expression)Expression.Call(walk, DigestWalk.FieldMethod.MakeGenericMethod(a), Expression.Field(value, "Item" + (i + 1))));
        return Expression.Lambda<Action<F, DigestWalk>>(Expression.Block(body), value, walk).Compile();
    }

    private static Action<F, DigestWalk> Primitive<F>()
    {
        Delegate d = typeof(F) switch
        {
            var p when p == typeof(bool) => (Action<bool, DigestWalk>)((v, w) => w.Add(v ? 1UL : 2UL)),
            var p when p == typeof(byte) => (Action<byte, DigestWalk>)((v, w) => w.Add(v)),
            var p when p == typeof(sbyte) => (Action<sbyte, DigestWalk>)((v, w) => w.Add((ulong)v)),
            var p when p == typeof(char) => (Action<char, DigestWalk>)((v, w) => w.Add(v)),
            var p when p == typeof(short) => (Action<short, DigestWalk>)((v, w) => w.Add((ulong)v)),
            var p when p == typeof(ushort) => (Action<ushort, DigestWalk>)((v, w) => w.Add(v)),
            var p when p == typeof(int) => (Action<int, DigestWalk>)((v, w) => w.Add((ulong)v)),
            var p when p == typeof(uint) => (Action<uint, DigestWalk>)((v, w) => w.Add(v)),
            var p when p == typeof(long) => (Action<long, DigestWalk>)((v, w) => w.Add((ulong)v)),
            var p when p == typeof(ulong) => (Action<ulong, DigestWalk>)((v, w) => w.Add(v)),
            var p when p == typeof(float) => (Action<float, DigestWalk>)((v, w) => w.Add((ulong)BitConverter.SingleToInt32Bits(v))),
            var p when p == typeof(double) => (Action<double, DigestWalk>)((v, w) => w.Add((ulong)BitConverter.DoubleToInt64Bits(v))),
            var p when p == typeof(DateTime) => (Action<DateTime, DigestWalk>)((v, w) => w.Add((ulong)v.ToBinary())),
            var p when p == typeof(TimeSpan) => (Action<TimeSpan, DigestWalk>)((v, w) => w.Add((ulong)v.Ticks)),
            var p when p == typeof(decimal) => (Action<decimal, DigestWalk>)((v, w) => w.Add(v)),
            _ => throw new NotSupportedException($"{typeof(F)} is not a primitive of the format."),
        };
        return (Action<F, DigestWalk>)d;
    }

    private static ulong EnumBits<F>(F value) => Unsafe.SizeOf<F>() switch
    {
        1 => Unsafe.As<F, byte>(ref value),
        2 => Unsafe.As<F, ushort>(ref value),
        4 => Unsafe.As<F, uint>(ref value),
        _ => Unsafe.As<F, ulong>(ref value),
    };

    internal static ulong Mix(ulong h, ulong v) => BitOperations.RotateLeft((h ^ v) * 0x9E3779B97F4A7C15UL, 29) + 0x632BE59BD9B4E019UL;

    private static ulong StringToken(string s)
    {
        var h = 0xcbf29ce484222325UL;
        foreach (var c in s) h = Mix(h, c);
        return h;
    }
}

/// <summary>One walk of a graph into a digest: two independent 64-bit lanes, fed every value in graph order.</summary>
internal sealed class DigestWalk(GraphDigest digest)
{
    internal static readonly MethodInfo FieldMethod = typeof(DigestWalk).GetMethod(nameof(Field))!;
    internal static readonly MethodInfo AddNumber = typeof(DigestWalk).GetMethod(nameof(Add), [typeof(ulong)])!;
    internal static readonly MethodInfo AddText = typeof(DigestWalk).GetMethod(nameof(Add), [typeof(string)])!;

    private ulong _a = 0x243F6A8885A308D3UL;
    private ulong _b = 0x13198A2E03707344UL;
    private int _depth;

    public UInt128 Result => new(_a, _b);

    public void Add(ulong v)
    {
        _a = GraphDigest.Mix(_a, v);
        _b = (_b + v) * 0xC2B2AE3D27D4EB4FUL;
        _b ^= _b >> 31;
    }

    public void Add(string? s)
    {
        if (s == null)
        {
            Add(0xA5A5A5A5A5A5A5A5UL);
            return;
        }
        Add((ulong)s.Length + 1);
        var i = 0;
        for (; i + 4 <= s.Length; i += 4)
            Add(s[i] | (ulong)s[i + 1] << 16 | (ulong)s[i + 2] << 32 | (ulong)s[i + 3] << 48);
        for (; i < s.Length; i++) Add(s[i]);
    }

    public void Add(Guid g)
    {
        Span<byte> bytes = stackalloc byte[16];
        g.TryWriteBytes(bytes);
        Add(BitConverter.ToUInt64(bytes));
        Add(BitConverter.ToUInt64(bytes[8..]));
    }

    public void Add(decimal d)
    {
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(d, bits);
        foreach (var b in bits) Add((ulong)b);
    }

    /// <summary>One stored value of the declared type <typeparamref name="F"/>.</summary>
    public void Field<F>(F value) => GraphDigest.Hasher<F>(digest)(value, this);

    /// <summary>A record object: its kind, then its stored fields; null is a value of its own.</summary>
    public void Record(object? value)
    {
        if (value == null)
        {
            Add(0x5A5A5A5A5A5A5A5AUL);
            return;
        }
        Enter();
        var (hash, token) = digest.RecordHasher(value.GetType());
        Add(token);
        if (value is ISerializationCallbackReceiver receiver) receiver.OnBeforeSerialize();
        hash(value, this);
        _depth--;
    }

    public static void List<E>(List<E>? list, DigestWalk w) => w.Items(list, 1);

    public static void Observable<E>(ObservableCollection<E>? list, DigestWalk w) => w.Items(list, 2);

    public static void Array<E>(E[]? array, DigestWalk w) => w.Items(array, 3);

    /// <summary>The items of a list, an observable collection or an array; <paramref name="kind"/> tells them apart.</summary>
    private void Items<E>(IList<E>? items, ulong kind)
    {
        if (items == null)
        {
            Add(0x5A5A5A5A5A5A5A5AUL);
            return;
        }
        Enter();
        Add(kind);
        Add((ulong)items.Count);
        var hash = GraphDigest.Hasher<E>(digest);
        for (var i = 0; i < items.Count; i++) hash(items[i], this);
        _depth--;
    }

    public static void Dictionary<K, V>(Dictionary<K, V>? dictionary, DigestWalk w) where K : notnull => w.DictionaryItems(dictionary);

    private void DictionaryItems<K, V>(Dictionary<K, V>? dictionary) where K : notnull
    {
        if (dictionary == null)
        {
            Add(0x5A5A5A5A5A5A5A5AUL);
            return;
        }
        Enter();
        Add((ulong)dictionary.Count + 4);
        var key = GraphDigest.Hasher<K>(digest);
        var value = GraphDigest.Hasher<V>(digest);
        foreach (var pair in dictionary)
        {
            key(pair.Key, this);
            value(pair.Value, this);
        }
        _depth--;
    }

    public static void Pair<K, V>(KeyValuePair<K, V> pair, DigestWalk w) => w.PairItems(pair);

    private void PairItems<K, V>(KeyValuePair<K, V> pair)
    {
        GraphDigest.Hasher<K>(digest)(pair.Key, this);
        GraphDigest.Hasher<V>(digest)(pair.Value, this);
    }

    // A graph the writer would refuse for its depth (or a cycle, which a digest does not follow) is not digested:
    // such a model is always serialised, and the writer then says what is wrong with it.
    private void Enter()
    {
        if (++_depth > SaveShapes.MaxDepth + 1) throw new DigestTooDeepException();
    }
}

internal sealed class DigestTooDeepException : Exception;
