namespace Impetra.Game.Progression;

/// <summary>
/// One passive group of a relic or environment row as the table writes it: the kind name and its parameter texts,
/// exactly as split. The passive-effect registry turns each group into the kind's record; until a row's groups
/// have been turned into records, the text is what the row carries.
/// </summary>
public sealed class PassiveGroupText(string kind, IReadOnlyList<string> parms)
{
    public readonly string kind = kind;
    public readonly IReadOnlyList<string> parms = parms;

    /// <summary>The group back in its table form: kind, count, parameters, tab-separated.</summary>
    public override string ToString() => string.Join('\t', new[] { kind, parms.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(parms));

    /// <summary>
    /// The <paramref name="countColumn"/>'s n groups of a row; throws (which skips the row) for a count that is
    /// not a number or groups that run past the row's end.
    /// </summary>
    public static List<PassiveGroupText> ReadGroups(string[] row, int countColumn)
    {
        var groups = TableCells.CountedGroups(row, countColumn, out _);
        var result = new List<PassiveGroupText>(groups.Count);
        foreach (var g in groups)
        {
            PassiveRegistryBridge.Check(g.Kind, g.Parameters);
            result.Add(new PassiveGroupText(g.Kind, g.Parameters));
        }
        return result;
    }
}

