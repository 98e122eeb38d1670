using Impetra.Game.Foundation;

namespace Impetra.Game.Passives;

/// <summary>
/// The passive groups of a relic or environment row: a count N, then N groups of a kind name, a count n and n
/// parameter strings; the next group starts n + 2 cells after the kind name. Cells after the last group are ignored.
/// </summary>
public static class PassiveGroups
{
    /// <summary>
    /// The records of the groups whose count stands at <paramref name="countColumn"/> (the groups follow it), in group
    /// order, all read with one record registry. Any unreadable group throws a <see cref="FormatException"/> naming
    /// it: table readers let it escape so that the table reader logs and skips the whole row.
    /// </summary>
    public static List<IPassiveEffectModel> Read(string[] cells, int countColumn)
    {
        int groups;
        try
        {
            groups = TableCells.Int(cells, countColumn);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new FormatException($"The number of passive groups in column {countColumn} is unreadable: {ex.Message}", ex);
        }
        return ReadGroups(cells, countColumn + 1, groups);
    }

    /// <summary>The records of <paramref name="groupCount"/> groups starting at <paramref name="firstColumn"/>.</summary>
    public static List<IPassiveEffectModel> ReadGroups(string[] cells, int firstColumn, int groupCount)
    {
        if (groupCount < 0) throw new FormatException($"The number of passive groups is {groupCount}.");
        var registry = PassiveEffectModel.InitializeFactories();
        var records = new List<IPassiveEffectModel>(groupCount);
        var at = firstColumn;
        for (var g = 1; g <= groupCount; g++)
        {
            if (at >= cells.Length)
                throw new FormatException($"Passive group {g} of {groupCount} is missing: the row ends at column {cells.Length - 1}.");
            var kindText = cells[at];
            PassiveEffect.Effects kind;
            int count;
            try
            {
                kind = PassiveParms.Kind(kindText);
                count = TableCells.ParseInt(TableCells.Field(cells, at + 1));
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                throw new FormatException($"Passive group {g} (column {at}): {ex.Message}", ex);
            }
            if (count < 0) throw new FormatException($"Passive group {g} ({kind}) has {count} parameters.");
            if (at + 2 + count > cells.Length)
                throw new FormatException($"Passive group {g} ({kind}) needs {count} parameters; the row holds {cells.Length - at - 2}.");
            var parms = new List<string>(count);
            for (var i = 0; i < count; i++) parms.Add(cells[at + 2 + i]);
            try
            {
                records.Add(registry.ExecuteCreation(kind, parms));
            }
            catch (Exception ex)
            {
                throw new FormatException($"Passive group {g} ({kind}): {ex.Message}", ex);
            }
            at += count + 2;
        }
        return records;
    }
}
