namespace Impetra.Game.Foundation;

/// <summary>
/// How table fields read, shared by every table reader. Numbers always read in the invariant culture, whatever the
/// device's culture, and nothing here changes the thread's culture. Every failure throws, which skips the row.
/// </summary>
public static class TableCells
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The field at <paramref name="column"/>; a row too short for it is an error.</summary>
    public static string Field(string[] row, int column)
    {
        if (column < 0 || column >= row.Length)
            throw new FormatException($"The row has {row.Length} fields; column {column} is missing.");
        return row[column];
    }

    /// <summary>Decimal digits with an optional sign; white space around them (a trailing carriage return too) is ignored.</summary>
    public static int ParseInt(string field) => int.Parse(field, NumberStyles.Integer, Invariant);

    public static int Int(string[] row, int column) => ParseInt(Field(row, column));

    /// <summary>
    /// A decimal number with a "." decimal point and an optional exponent. "," group separators are ignored wherever
    /// they stand in the integer part, so "1,5" reads as 15: tables may rely on that.
    /// </summary>
    public static float ParseFloat(string field) => float.Parse(StripGroups(field), DecimalStyle, Invariant);

    public static float Float(string[] row, int column) => ParseFloat(Field(row, column));

    public static double ParseDouble(string field) => double.Parse(StripGroups(field), DecimalStyle, Invariant);

    private const NumberStyles DecimalStyle = NumberStyles.Float;

    // Group separators count only before the decimal point and the exponent; one after them is an error.
    private static string StripGroups(string field)
    {
        if (field.IndexOf(',') < 0) return field;
        var end = field.IndexOfAny(['.', 'e', 'E']);
        if (end < 0) end = field.Length;
        if (field.IndexOf(',', end) >= 0) throw new FormatException($"\"{field}\" is not a number.");
        var integerPart = field[..end];
        if (!integerPart.Any(char.IsDigit)) throw new FormatException($"\"{field}\" is not a number.");
        return integerPart.Replace(",", string.Empty) + field[end..];
    }

    /// <summary>True exactly for the one-letter text "Y" (so "y", "Y " and "Y" with a carriage return are false).</summary>
    public static bool ParseFlag(string field) => field == "Y";

    public static bool Flag(string[] row, int column) => ParseFlag(Field(row, column));

    /// <summary>
    /// A member name, case-sensitive, white space around it ignored; a field holding a whole number is taken as
    /// that value. Anything else is an error.
    /// </summary>
    public static TEnum ParseEnum<TEnum>(string field) where TEnum : struct, Enum
    {
        var text = field.Trim();
        // Comma lists would combine members; a table names one member.
        if (text.Length == 0 || text.Contains(',') || !Enum.TryParse<TEnum>(text, false, out var value))
            throw new FormatException($"\"{field}\" is not a {typeof(TEnum).Name}.");
        return value;
    }

    /// <summary>A member name exactly as spelled (white space around it ignored); numbers and anything else are refused.</summary>
    public static TEnum ParseEnumName<TEnum>(string field) where TEnum : struct, Enum
    {
        var text = field.Trim();
        if (text.Length == 0 || !char.IsLetter(text[0]) || text.Contains(',') || !Enum.TryParse<TEnum>(text, false, out var value))
            throw new FormatException($"\"{field}\" is not a {typeof(TEnum).Name}.");
        return value;
    }

    /// <summary>A member name exactly as spelled, or false.</summary>
    public static bool TryParseEnumName<TEnum>(string field, out TEnum value) where TEnum : struct, Enum
    {
        var text = field.Trim();
        value = default;
        return text.Length > 0 && char.IsLetter(text[0]) && !text.Contains(',') && Enum.TryParse(text, false, out value);
    }

    public static TEnum EnumField<TEnum>(string[] row, int column) where TEnum : struct, Enum => ParseEnum<TEnum>(Field(row, column));

    /// <summary>The tolerant reading some tables use: an unreadable field gives <paramref name="fallback"/>.</summary>
    public static TEnum ParseEnumOr<TEnum>(string field, TEnum fallback) where TEnum : struct, Enum
    {
        try
        {
            return ParseEnum<TEnum>(field);
        }
        catch (FormatException)
        {
            return fallback;
        }
    }

    /// <summary>An image path with its carriage returns and line feeds removed.</summary>
    public static string CleanPath(string field) => field.Replace("\r", string.Empty).Replace("\n", string.Empty);

    /// <summary>
    /// A count column holding n followed by n list columns. Returns the n field texts as split and sets
    /// <paramref name="next"/> to the column after the last one.
    /// </summary>
    public static List<string> CountedList(string[] row, int countColumn, out int next)
    {
        var n = Int(row, countColumn);
        if (n < 0) throw new FormatException($"Column {countColumn} holds a negative count ({n}).");
        var items = new List<string>(n);
        for (var i = 0; i < n; i++) items.Add(Field(row, countColumn + 1 + i));
        next = countColumn + 1 + n;
        return items;
    }

    /// <summary>One group of a counted group list: a kind name and its parameter texts, exactly as split.</summary>
    public readonly record struct Group(string Kind, List<string> Parameters);

    /// <summary>
    /// A count column holding n followed by n groups, each a kind name, a parameter count m and m parameter texts;
    /// each group starts right after the previous group's last parameter.
    /// </summary>
    public static List<Group> CountedGroups(string[] row, int countColumn, out int next)
    {
        var n = Int(row, countColumn);
        if (n < 0) throw new FormatException($"Column {countColumn} holds a negative count ({n}).");
        var groups = new List<Group>(n);
        var at = countColumn + 1;
        for (var g = 0; g < n; g++)
        {
            var kind = Field(row, at);
            var parameters = CountedList(row, at + 1, out at);
            groups.Add(new Group(kind, parameters));
        }
        next = at;
        return groups;
    }
}
