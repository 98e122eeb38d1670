/*
 * Turns format strings into tagged engine log lines, and reads typed values out of lists of
 * parameter texts. Info, Debug and Warn fill in the text, tag it through Logger and pass it to the
 * engine log; the typed readers fetch their text through one checked lookup before parsing it.
 */
namespace Impetra.Game.Combat;

/// <summary>Tagged log lines of the combat records, formatted in the invariant culture.</summary>
internal static class CombatLog
{
    /// <summary>
    /// The text is parsed even without arguments, so a literal brace must be doubled.
    /// </summary>
    public static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static void Info(Logger.Type type, string format, params object?[] args) =>
        EngineLog.Log(Logger.GenerateInfoMessage(type, Format(format, args)));

    public static void Debug(Logger.Type type, string format, params object?[] args) =>
        EngineLog.Log(Logger.GenerateDebugMessage(type, Format(format, args)));

    public static void Warn(Logger.Type type, string format, params object?[] args) =>
        EngineLog.Warning(Logger.GenerateWarnMessage(type, Format(format, args)));

    /// <summary>
    /// Takes finished text: braces stay as they are and no type tag is added.
    /// </summary>
    public static void Error(string text) => EngineLog.Error(text);
}

/// <summary>How parameter texts of modifiers, comparators and effects read: the same rules as table cells.</summary>
internal static class Parms
{
    public static string At(List<string> parms, int index, string what)
    {
        // A null list counts as empty: index 1 of a one-item list reports "1 given", a null list
        // "0 given".
        if (parms == null || index >= parms.Count)
            throw new ArgumentException($"Parameter {index} ({what}) is missing: {parms?.Count ?? 0} given.");
        return parms[index];
    }

    public static int Int(List<string> parms, int index, string what) => TableCells.ParseInt(At(parms, index, what));

    public static float Float(List<string> parms, int index, string what) => TableCells.ParseFloat(At(parms, index, what));

    public static TEnum Enum<TEnum>(List<string> parms, int index, string what) where TEnum : struct, System.Enum =>
        TableCells.ParseEnum<TEnum>(At(parms, index, what));
}
