using System.Collections.ObjectModel;

namespace Impetra.Game.Foundation.Save;

/// <summary>What a value of a CLR type looks like in a saved graph.</summary>
/// <remarks>
/// <see cref="Listeners"/> is a field that holds event listeners: it is stored as an empty reference whatever it
/// holds, since listeners are objects of the running game, and read back empty.
/// </remarks>
internal enum SaveShape { Primitive, String, Enum, Array, List, Observable, Dictionary, Pair, Tuple, Guid, Record, Listeners }

/// <summary>The types a save may hold, their stored names and the limits both ends keep to.</summary>
internal static class SaveShapes
{
    public const string GameLibrary = "GameAssembly, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string SystemLibrary = "System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const int MaxDepth = SaveLimits.MaxDepth;
    public const int MaxGraphBytes = SaveLimits.MaxGraphBytes;
    public const int MaxArrayLength = SaveLimits.MaxArrayLength;

    /// <summary>A save file around a graph at its limit: Base64 twice and two cipher layers make it about 2.4 times larger.</summary>
    public const long MaxFileBytes = SaveLimits.MaxGraphBytes * 3L;

    public const string ListName = "System.Collections.Generic.List`1";
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string PairName = "System.Collections.Generic.KeyValuePair`2";
    public const string ObservableName = "System.Collections.ObjectModel.ObservableCollection`1";
    public const string MonitorName = "System.Collections.ObjectModel.ObservableCollection`1+SimpleMonitor";
    public const string GenericComparerName = "System.Collections.Generic.GenericEqualityComparer`1";
    public const string EnumComparerName = "System.Collections.Generic.EnumEqualityComparer`1";
    public const string ObjectComparerName = "System.Collections.Generic.ObjectEqualityComparer`1";
    public const string ObservableItemsMember = "Collection`1+items";

    private static readonly Dictionary<Type, PrimitiveType> PrimitiveCodes = new()
    {
        [typeof(bool)] = PrimitiveType.Boolean, [typeof(byte)] = PrimitiveType.Byte, [typeof(char)] = PrimitiveType.Char,
        [typeof(decimal)] = PrimitiveType.Decimal, [typeof(double)] = PrimitiveType.Double, [typeof(short)] = PrimitiveType.Int16,
        [typeof(int)] = PrimitiveType.Int32, [typeof(long)] = PrimitiveType.Int64, [typeof(sbyte)] = PrimitiveType.SByte,
        [typeof(float)] = PrimitiveType.Single, [typeof(TimeSpan)] = PrimitiveType.TimeSpan, [typeof(DateTime)] = PrimitiveType.DateTime,
        [typeof(ushort)] = PrimitiveType.UInt16, [typeof(uint)] = PrimitiveType.UInt32, [typeof(ulong)] = PrimitiveType.UInt64,
    };

    private static readonly Dictionary<string, Type> FrameworkSimple = PrimitiveCodes.Keys
        .Append(typeof(string)).Append(typeof(Guid))
        .ToDictionary(t => t.FullName!, t => t, StringComparer.Ordinal);

    public static readonly Type[] TupleDefinitions =
    [
        typeof(ValueTuple<>), typeof(ValueTuple<,>), typeof(ValueTuple<,,>), typeof(ValueTuple<,,,>),
        typeof(ValueTuple<,,,,>), typeof(ValueTuple<,,,,,>), typeof(ValueTuple<,,,,,,>),
    ];

    public static bool IsPrimitive(Type t) => PrimitiveCodes.ContainsKey(t);

    public static PrimitiveType PrimitiveCode(Type t) => PrimitiveCodes[t];

    public static Type? FrameworkSimpleType(string fullName) => FrameworkSimple.GetValueOrDefault(fullName);

    /// <summary>The shape of a type; raises when a save cannot hold it. Answers are kept per allow-list, refusals are not.</summary>
    public static SaveShape Classify(Type t, SavedTypes types)
    {
        if (types.Shapes.TryGetValue(t, out var known)) return known;
        var shape = ClassifyCore(t, types);
        types.Shapes.TryAdd(t, shape);
        return shape;
    }

    private static SaveShape ClassifyCore(Type t, SavedTypes types)
    {
        if (IsPrimitive(t)) return SaveShape.Primitive;
        if (t == typeof(string)) return SaveShape.String;
        if (t == typeof(Guid)) return SaveShape.Guid;
        if (typeof(Delegate).IsAssignableFrom(t)) return SaveShape.Listeners;
        if (t.IsEnum)
        {
            if (!types.Contains(t)) throw new NotSupportedException($"Enumeration {t.FullName} is not a saved record type.");
            return SaveShape.Enum;
        }
        if (t.IsArray)
        {
            if (!t.IsSZArray) throw new NotSupportedException($"Only single-dimensional arrays can be saved ({t}).");
            var e = t.GetElementType()!;
            if (e.IsArray) throw new NotSupportedException($"Arrays of arrays cannot be saved ({t}).");
            Classify(e, types);
            return SaveShape.Array;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var shape = def == typeof(List<>) ? SaveShape.List
                : def == typeof(ObservableCollection<>) ? SaveShape.Observable
                : def == typeof(Dictionary<,>) ? SaveShape.Dictionary
                : def == typeof(KeyValuePair<,>) ? SaveShape.Pair
                : Array.IndexOf(TupleDefinitions, def) >= 0 ? SaveShape.Tuple
                : !t.IsGenericTypeDefinition && types.Contains(t) ? SaveShape.Record
                : throw new NotSupportedException($"{t} cannot be saved.");
            foreach (var a in t.GetGenericArguments())
            {
                if (a.IsArray) throw new NotSupportedException($"{t} cannot be saved: its items would be arrays of arrays.");
                Classify(a, types);
            }
            return shape;
        }
        if (types.Contains(t)) return SaveShape.Record;
        throw new NotSupportedException($"{t.FullName} is not a saved record type.");
    }

    /// <summary>The full name a type is stored under (generic arguments library-qualified).</summary>
    public static string StoredName(Type t, SavedTypes types)
    {
        if (types.StoredNames.TryGetValue(t, out var known)) return known;
        var name = StoredNameCore(t, types);
        types.StoredNames.TryAdd(t, name);
        return name;
    }

    private static string StoredNameCore(Type t, SavedTypes types)
    {
        switch (Classify(t, types))
        {
            case SaveShape.Primitive:
            case SaveShape.String:
            case SaveShape.Guid:
            case SaveShape.Listeners:
                return t.FullName!;
            case SaveShape.Enum:
                return types.StoredName(t);
            case SaveShape.Record:
                return t.IsConstructedGenericType ? Generic(types.StoredName(t), t.GetGenericArguments(), types) : types.StoredName(t);
            case SaveShape.Array:
                return StoredName(t.GetElementType()!, types) + "[]";
            default:
                var def = t.GetGenericTypeDefinition();
                var name = def == typeof(List<>) ? ListName
                    : def == typeof(ObservableCollection<>) ? ObservableName
                    : def == typeof(Dictionary<,>) ? DictionaryName
                    : def == typeof(KeyValuePair<,>) ? PairName
                    : def.FullName!;
                return Generic(name, t.GetGenericArguments(), types);
        }
    }

    public static string Generic(string definition, IEnumerable<Type> args, SavedTypes types) =>
        definition + "[" + string.Join(",", args.Select(a => "[" + Qualified(a, types) + "]")) + "]";

    public static string Qualified(Type t, SavedTypes types) => StoredName(t, types) + ", " + Library(t, types);

    /// <summary>The library a type is stored in; <see cref="CoreLibrary"/> for the class library's core.</summary>
    public static string Library(Type t, SavedTypes types)
    {
        var shape = Classify(t, types);
        if (shape is SaveShape.Enum or SaveShape.Record) return GameLibrary;
        if (shape == SaveShape.Array) return Library(t.GetElementType()!, types);
        if (shape == SaveShape.Observable) return SystemLibrary;
        return CoreLibrary;
    }
}

/// <summary>What a save may hold; the writer refuses to write what the reader would refuse to read.</summary>
public static class SaveLimits
{
    /// <summary>Objects nested deeper than this below the model (each record, collection or array one level).</summary>
    public const int MaxDepth = 64;

    /// <summary>The largest object graph (the raw bytes, before Base64 and cipher).</summary>
    public const int MaxGraphBytes = 16 * 1024 * 1024;

    /// <summary>The longest array (a run of nulls costs a few bytes whatever its length).</summary>
    public const int MaxArrayLength = 1 << 20;
}

/// <summary>Primitive type codes of the format.</summary>
internal enum PrimitiveType : byte
{
    Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, SByte = 10, Single = 11,
    TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16,
}

/// <summary>Member type codes of the format.</summary>
internal enum BinaryType : byte
{
    Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7,
}

internal enum BinaryArrayType : byte { Single = 0 }
