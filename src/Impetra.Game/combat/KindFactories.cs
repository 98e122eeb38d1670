namespace Impetra.Game.Combat;

/// <summary>
/// A registry's factories: one new factory per kind of a fixed table, so table text only ever selects among the
/// kinds the table names.
/// </summary>
internal sealed class KindFactories<TKind, TFactory> where TKind : struct, Enum
{
    private readonly Dictionary<TKind, TFactory> _factories = new();
    private readonly string _what;

    public KindFactories(IEnumerable<(TKind kind, Func<TFactory> make)> table, string what)
    {
        _what = what;
        foreach (var (kind, make) in table) _factories[kind] = make();
    }

    /// <summary>The kind's factory; a kind without one throws, naming it.</summary>
    public TFactory For(TKind kind) =>
        _factories.TryGetValue(kind, out var factory) ? factory : throw new ArgumentException($"No {_what} factory for {kind}.");
}
