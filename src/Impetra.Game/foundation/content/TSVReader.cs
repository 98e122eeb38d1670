namespace Impetra.Game.Foundation;

/// <summary>
/// Reads one tab-separated content table into records. Row 0 is the header and is never read: column positions come
/// from each reader's column enumeration. A row that fails to parse is logged with its fields and skipped.
/// </summary>
public abstract class TSVReader<T>
{
    public static readonly char lineSeparator = '\n';
    public static readonly char fieldSeparator = '\t';

    /// <summary>One row's field texts in, one record out; throws for a row it cannot read.</summary>
    public abstract T CreateObjectFromString(string[] lineData);

    /// <summary>The records of the table asset named <paramref name="filename"/> (a bare name), in row order; never null.</summary>
    public List<T> ReadTSV(string filename)
    {
        EngineLog.Log($"Loading file: {filename} for class {TypeNames.Of(typeof(T))}");
        var result = new List<T>();
        var text = GameHost.HasCurrent ? GameHost.Current.Assets.ReadText(filename) : null;
        if (text == null)
        {
            // One missing table must not take the tables after it down: report it loudly and load nothing.
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, $"Content table \"{filename}\" is missing: nothing loaded from it"));
            return result;
        }

        // Only line feeds end rows: a carriage return stays at the end of its row's last field.
        var rows = text.Split(lineSeparator);
        for (var r = 1; r < rows.Length; r++)
        {
            var fields = rows[r].Split(fieldSeparator);
            try
            {
                result.Add(CreateObjectFromString(fields));
            }
            catch (Exception ex)
            {
                EngineLog.Log(ex.Message);
                EngineLog.Log("String in question:");
                EngineLog.Error("[" + string.Join(", ", fields) + "]");
            }
        }
        return result;
    }
}
