using System.Collections.ObjectModel;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// Maps a type name found in a saved graph onto the allow-list: the saved records of <see cref="SavedTypes"/>, the
/// primitives, strings and GUIDs, and the standard collections (list, dictionary, observable collection, value
/// tuple) of allowed types. Whatever library a name carries, only these are ever found; anything else is null and
/// makes the graph unreadable. Nothing is ever looked up by name outside the list.
/// </summary>
public abstract class SavedTypeBinder
{
    private static readonly Dictionary<string, Type> GenericDefinitions = new(StringComparer.Ordinal)
    {
        [SaveShapes.ListName] = typeof(List<>),
        [SaveShapes.DictionaryName] = typeof(Dictionary<,>),
        [SaveShapes.PairName] = typeof(KeyValuePair<,>),
        [SaveShapes.ObservableName] = typeof(ObservableCollection<>),
        [SaveShapes.MonitorName] = typeof(ObservableMonitorName<>),
        [SaveShapes.GenericComparerName] = typeof(EqualityComparer<>),
        [SaveShapes.EnumComparerName] = typeof(EqualityComparer<>),
        [SaveShapes.ObjectComparerName] = typeof(EqualityComparer<>),
    };

    private readonly Dictionary<string, Type?> _resolved = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<TypeName, Type?> _byName = new();

    static SavedTypeBinder()
    {
        foreach (var def in SaveShapes.TupleDefinitions) GenericDefinitions[def.FullName!] = def;
    }

    protected SavedTypeBinder(SavedTypes types) => Types = types;

    public SavedTypes Types { get; }

    /// <summary>The allowed type a stored name stands for, or null.</summary>
    public Type? Resolve(TypeName name)
    {
        // Records that share their class's metadata share its name object too: those are answered by reference first.
        if (_byName.TryGetValue(name, out var same)) return same;
        var key = name.AssemblyQualifiedName;
        if (_resolved.TryGetValue(key, out var known))
        {
            _byName.AddOrUpdate(name, known);
            return known;
        }
        Type? found;
        try
        {
            found = ResolveCore(name, 0);
        }
        catch (ArgumentException)
        {
            throw;
        }
        catch (Exception)
        {
            found = null;
        }
        _resolved[key] = found;
        _byName.AddOrUpdate(name, found);
        return found;
    }

    private Type? ResolveCore(TypeName name, int depth)
    {
        if (depth > 16) return null;
        var legacy = MapLegacyName(name);
        if (legacy != null) name = legacy;
        if (name.IsSZArray)
        {
            var element = ResolveCore(name.GetElementType(), depth + 1);
            return element == null || element.IsArray ? null : element.MakeArrayType();
        }
        if (name.IsArray || name.IsPointer || name.IsByRef) return null;
        if (name.IsConstructedGenericType)
        {
            var definition = name.GetGenericTypeDefinition();
            // The class library's collections first; then the game's own generic records, by the binder's rules.
            if (!GenericDefinitions.TryGetValue(definition.FullName, out var def))
            {
                def = BindRecord(definition.FullName, definition.AssemblyName?.FullName);
                if (def is not { IsGenericTypeDefinition: true }) return null;
            }
            var stored = name.GetGenericArguments();
            if (stored.Length != def.GetGenericArguments().Length) return null;
            var args = new Type[stored.Length];
            for (var i = 0; i < stored.Length; i++)
            {
                var arg = ResolveCore(stored[i], depth + 1);
                if (arg == null || arg.IsArray || arg.IsGenericTypeDefinition || arg == typeof(ObservableMonitorName<>)) return null;
                args[i] = arg;
            }
            try
            {
                return def.MakeGenericType(args);
            }
            catch (ArgumentException)
            {
                return null;
            }
        }
        var simple = SaveShapes.FrameworkSimpleType(name.FullName) ?? BindRecord(name.FullName, name.AssemblyName?.FullName);
        // A generic record's definition is never a stored type by itself.
        return simple is { IsGenericTypeDefinition: true } ? null : simple;
    }

    /// <summary>A saved record by stored type name and library name.</summary>
    protected abstract Type? BindRecord(string typeName, string? libraryName);

    /// <summary>A stored name that a former build wrote and that now stands for another, or null.</summary>
    protected virtual TypeName? MapLegacyName(TypeName name) => null;
}

/// <summary>Stands for the observable collection's private monitor in the allow-list; never made.</summary>
internal sealed class ObservableMonitorName<T>
{
    private ObservableMonitorName()
    {
    }
}

/// <summary>
/// For a save file's outer stream and the cloud's bytes: the lists of three classes that a former build stored
/// under its own library name read as the same lists of this game; any other record is found by its full name in
/// this game's library, whatever library the stream names.
/// </summary>
public sealed class AllowDifferentAssemblyBinder : SavedTypeBinder
{
    private const string FormerLibrary = "Assembly-Prime";
    private static readonly string[] LegacyItems = ["PlayerUnlockables+FeatureUnlocks", "AttackActionTypes+Weapon", "IAPShopCardModel"];

    private readonly Dictionary<string, TypeName> _typeDictionary = new(StringComparer.Ordinal);

    public AllowDifferentAssemblyBinder(SavedTypes types) : base(types)
    {
        foreach (var item in LegacyItems)
        {
            var legacy = $"System.Collections.Generic.List`1[[{item}, {FormerLibrary}, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]";
            _typeDictionary[TypeName.Parse(legacy).FullName] = TypeName.Parse($"System.Collections.Generic.List`1[[{item}, GameAssembly]]");
        }
    }

    protected override TypeName? MapLegacyName(TypeName name)
    {
        if (!name.IsConstructedGenericType || !_typeDictionary.TryGetValue(name.FullName, out var target)) return null;
        // The map is only as good as the records it points at: a target this build lacks is a fault, not a miss.
        var item = target.GetGenericArguments()[0];
        if (Types.FindByFullName(item.FullName) == null)
            throw new ArgumentException($"Help, I could not convert '{target.FullName}' to a valid type.");
        return target;
    }

    protected override Type? BindRecord(string typeName, string? libraryName) => Types.FindByFullName(typeName);
}

/// <summary>
/// For the inner graph of a save file: a record is found by its full name whatever its library, and failing
/// that by its simple name (the last "."-separated piece), so a record whose namespace changed still loads.
/// Results, misses included, are cached under "{type}, {library}".
/// </summary>
public sealed class AllowInexactMatchSerializationBinder : SavedTypeBinder
{
    private readonly Dictionary<string, Type?> typeBindings = new(StringComparer.Ordinal);

    public AllowInexactMatchSerializationBinder(SavedTypes types) : base(types)
    {
    }

    protected override Type? BindRecord(string typeName, string? libraryName)
    {
        var key = string.Format("{0}, {1}", typeName, libraryName);
        if (typeBindings.TryGetValue(key, out var cached)) return cached;
        var found = Types.FindByFullName(typeName) ?? Types.FindBySimpleName(typeName);
        typeBindings[key] = found;
        return found;
    }
}
