using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// The allow-list of saved record types: every type marked <see cref="SavedRecordAttribute"/> in the given assemblies
/// (or the given types), with its stored name and its field layout. The reader makes no type that is not here or
/// one of the standard collections built from types that are.
/// </summary>
public sealed class SavedTypes
{
    private static readonly ConcurrentDictionary<string, SavedTypes> ByAssemblies = new();

    private readonly Dictionary<Type, string> _storedNames = new();
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type?> _bySimpleName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, RecordLayout> _layouts = new();

    /// <summary>What <see cref="SaveShapes"/> has worked out about types under this list, so each type is looked at once.</summary>
    internal ConcurrentDictionary<Type, SaveShape> Shapes { get; } = new();

    internal ConcurrentDictionary<Type, string> StoredNames { get; } = new();

    public SavedTypes(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            var attr = type.GetCustomAttribute<SavedRecordAttribute>(inherit: false)
                       ?? throw new ArgumentException($"{type.FullName} is not marked as a saved record.");
            // A generic record is marked on its definition; its constructed forms are saved when their arguments are.
            if (type.IsConstructedGenericType) throw new ArgumentException($"Saved record {type.FullName} must be marked on its generic definition.");
            if (_storedNames.ContainsKey(type)) continue;
            if (_byFullName.TryGetValue(attr.StoredName, out var other))
                throw new ArgumentException($"Saved records {other.FullName} and {type.FullName} share the stored name '{attr.StoredName}'.");
            _storedNames[type] = attr.StoredName;
            _byFullName[attr.StoredName] = type;
            var simple = SimpleName(attr.StoredName);
            // Two records that differ only by namespace cannot be told apart by simple name: neither is found that way.
            _bySimpleName[simple] = _bySimpleName.ContainsKey(simple) ? null : type;
        }
        foreach (var type in _storedNames.Keys)
        {
            if (type.IsGenericTypeDefinition && type.BaseType is { IsGenericType: true })
                throw new ArgumentException($"Saved generic record {type.FullName} must not derive from a generic type.");
            for (var b = type.BaseType; b != null && b != typeof(object) && b != typeof(ValueType) && b != typeof(Enum); b = b.BaseType)
                if (!_storedNames.ContainsKey(b))
                    throw new ArgumentException($"Saved record {type.FullName} derives from {b.FullName}, which is not a saved record.");
        }
    }

    /// <summary>The records of the game assembly.</summary>
    public static SavedTypes Game => ForAssemblies(typeof(SavedTypes).Assembly);

    /// <summary>The records marked in the given assemblies (cached per set of assemblies).</summary>
    public static SavedTypes ForAssemblies(params Assembly[] assemblies)
    {
        var distinct = assemblies.Distinct().OrderBy(a => a.FullName, StringComparer.Ordinal).ToArray();
        var key = string.Join("|", distinct.Select(a => a.FullName));
        return ByAssemblies.GetOrAdd(key, _ => new SavedTypes(distinct.SelectMany(SafeTypes)
            .Where(t => t.IsDefined(typeof(SavedRecordAttribute), inherit: false))));
    }

    public IReadOnlyCollection<Type> Records => _storedNames.Keys;

    /// <summary>Whether the type is a saved record, or a constructed form of a saved generic record.</summary>
    public bool Contains(Type type) =>
        _storedNames.ContainsKey(type) || type.IsConstructedGenericType && _storedNames.ContainsKey(type.GetGenericTypeDefinition());

    /// <summary>The stored name of a record, without generic arguments for a constructed generic record.</summary>
    internal string StoredName(Type type) =>
        _storedNames.TryGetValue(type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type, out var name)
            ? name
            : throw new NotSupportedException($"{type.FullName} is not a saved record type.");

    internal Type? FindByFullName(string fullName) => _byFullName.GetValueOrDefault(fullName);

    internal Type? FindBySimpleName(string storedName) => _bySimpleName.GetValueOrDefault(SimpleName(storedName));

    internal RecordLayout Layout(Type type) => _layouts.TryGetValue(type, out var known) ? known : _layouts.GetOrAdd(type, t => new RecordLayout(t, this));

    /// <summary>The last "."-separated piece of a stored name: the name without its namespace.</summary>
    internal static string SimpleName(string storedName)
    {
        var dot = storedName.LastIndexOf('.');
        return dot < 0 ? storedName : storedName[(dot + 1)..];
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null)!;
        }
    }
}

/// <summary>
/// The stored members of a record: its own fields in declaration order under their declared names, then those of
/// each base record, prefixed with the base's simple name and "+" (so a base's field cannot clash with a derived one).
/// </summary>
internal sealed class RecordLayout
{
    public RecordLayout(Type type, SavedTypes types)
    {
        Type = type;
        var members = new List<(string, FieldInfo)>();
        for (var t = type; t != null && types.Contains(t); t = t.BaseType)
        {
            var prefix = t == type ? "" : SimpleTypeName(types.StoredName(t)) + "+";
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields) members.Add((prefix + f.Name, f));
        }
        Members = members;
        _accessors = new Lazy<FieldAccess[]>(() => members.Select(m => new FieldAccess(m.Item2)).ToArray());
    }

    private readonly Lazy<FieldAccess[]> _accessors;

    public Type Type { get; }
    public IReadOnlyList<(string Name, FieldInfo Field)> Members { get; }

    /// <summary>Fast reads and writes of <see cref="Members"/>, in the same order; made the first time a save or load needs them.</summary>
    public FieldAccess[] Accessors => _accessors.Value;

    private static string SimpleTypeName(string storedName)
    {
        var simple = SavedTypes.SimpleName(storedName);
        var plus = simple.LastIndexOf('+');
        return plus < 0 ? simple : simple[(plus + 1)..];
    }
}

/// <summary>
/// Reads and writes one stored field through delegates compiled once, rather than through reflection on every value.
/// A field of a struct or a read-only field is written through reflection, which is the only way to set those.
/// </summary>
internal sealed class FieldAccess
{
    private readonly FieldInfo _field;
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?>? _set;

    public FieldAccess(FieldInfo field)
    {
        _field = field;
        var owner = field.DeclaringType!;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = owner.IsValueType ? (Expression)Expression.Unbox(target, owner) : Expression.Convert(target, owner);
        _get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(typed, field), typeof(object)), target).Compile();
        if (!owner.IsValueType && !field.IsInitOnly)
            _set = Expression.Lambda<Action<object, object?>>(
                Expression.Assign(Expression.Field(Expression.Convert(target, owner), field), Expression.Convert(value, field.FieldType)), target, value).Compile();
    }

    public object? GetValue(object target) => _get(target);

    public void SetValue(object target, object? value)
    {
        if (_set != null) _set(target, value);
        else _field.SetValue(target, value);
    }
}
