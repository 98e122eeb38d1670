namespace Impetra.Game.Passives;

/// <summary>
/// How the parsers read a kind's parameter strings: "Y" is true and any other text false, numbers in the invariant
/// form, enumeration values and kind names by their exact names. A missing or unreadable parameter throws, which
/// makes the table row fail.
/// </summary>
public static class PassiveParms
{
    public static string Text(List<string> parms, int index, string name)
    {
        if (index < 0 || index >= parms.Count)
            throw new FormatException($"The parameter {name} (position {index}) is missing: {parms.Count} given.");
        return parms[index];
    }

    public static int Int(List<string> parms, int index, string name)
    {
        var text = Text(parms, index, name);
        try
        {
            return TableCells.ParseInt(text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new FormatException($"The parameter {name} \"{text}\" is not a whole number.", ex);
        }
    }

    public static float Float(List<string> parms, int index, string name)
    {
        var text = Text(parms, index, name);
        try
        {
            return TableCells.ParseFloat(text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new FormatException($"The parameter {name} \"{text}\" is not a number.", ex);
        }
    }

    public static bool Flag(List<string> parms, int index, string name) => TableCells.ParseFlag(Text(parms, index, name));

    /// <summary>A value by its exact name (case included); numbers are not accepted in place of names.</summary>
    public static TEnum Enum<TEnum>(List<string> parms, int index, string name) where TEnum : struct, Enum =>
        EnumName<TEnum>(Text(parms, index, name), name);

    public static TEnum EnumName<TEnum>(string text, string name) where TEnum : struct, Enum
    {
        // A carriage return or spaces at the end of a row's last cell are not part of the name.
        var trimmed = text.Trim();
        foreach (var value in System.Enum.GetValues<TEnum>())
            if (string.Equals(value.ToString(), trimmed, StringComparison.Ordinal)) return value;
        throw new FormatException($"The parameter {name} \"{text}\" is not a {typeof(TEnum).Name}.");
    }

    public static PassiveEffect.Effects Kind(string text) => EnumName<PassiveEffect.Effects>(text, "kind");

    /// <summary>
    /// The parser of a kind whose own parameters come before an inner kind: <paramref name="read"/> reads them first (so
    /// a bad one of its own is the one reported), the inner kind name stands at <paramref name="innerAt"/> with its
    /// strings after it, and <paramref name="make"/> builds the record from the three.
    /// </summary>
    public static Func<List<string>, IPassiveEffectModel> OwnThenInner<TOwn>(int innerAt, Func<List<string>, TOwn> read,
        Func<TOwn, PassiveEffect.Effects, List<string>, IPassiveEffectModel> make) => parms =>
    {
        var own = read(parms);
        var (kind, inner) = OnTriggerPassiveEffectModelFactory.GetTriggerAndParms(innerAt == 0 ? parms : From(parms, innerAt));
        return make(own, kind, inner);
    };

    /// <summary>The parser of a kind whose parameters are only an inner kind name and that kind's strings.</summary>
    public static Func<List<string>, IPassiveEffectModel> OnlyInner(Func<PassiveEffect.Effects, List<string>, IPassiveEffectModel> make) =>
        OwnThenInner(0, _ => 0, (_, kind, inner) => make(kind, inner));

    /// <summary>A new list of the strings from <paramref name="start"/> on.</summary>
    public static List<string> From(List<string> parms, int start) =>
        start >= parms.Count ? new List<string>() : parms.GetRange(start, parms.Count - start);
}
