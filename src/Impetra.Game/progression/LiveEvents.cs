using System.Text.Json;

namespace Impetra.Game.Progression;

/// <summary>
/// A timed promotion announced through the remote settings: between its start and end hour (UTC) the main menu
/// shows its message with a countdown and its modifier objects apply to the runs that end while it lasts.
/// </summary>
public sealed class LiveEventModel(LiveEventModel.JsonDate jsonStartTime, LiveEventModel.JsonDate jsonEndTime, string eventMessage, List<ModParms> eventMods) : IEquatable<LiveEventModel>
{
    /// <summary>One hour of one day, UTC, as the remote setting writes it.</summary>
    public readonly record struct JsonDate(int year, int month, int day, int hour)
    {
        public JsonDate(DateTime time) : this(time.Year, time.Month, time.Day, time.Hour)
        {
        }

        /// <summary>The date-time of these numbers; one that does not exist is the earliest representable one.</summary>
        /// <remarks>
        /// Checked rather than caught: the menu's banner asks every frame, and the zero dates of a session without an
        /// event would otherwise throw twice a frame.
        /// </remarks>
        public DateTime ToUtc()
        {
            var exists = year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
                && hour is >= 0 and <= 23;
            return exists ? new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Utc) : DateTime.MinValue;
        }
    }

    public JsonDate jsonStartTime = jsonStartTime;
    public JsonDate jsonEndTime = jsonEndTime;
    public string eventMessage = eventMessage;
    public List<ModParms> eventMods = eventMods;

    /// <summary>The event a new process starts with: it never happens after the first hour of 2000.</summary>
    public static LiveEventModel Default() => new(new JsonDate(2000, 1, 1, 0), new JsonDate(2000, 1, 1, 0), "Double Gems Event!", []);

    public DateTime utcStartTime => jsonStartTime.ToUtc();

    public DateTime utcEndTime => jsonEndTime.ToUtc();

    /// <summary>Whether the event runs at <paramref name="utcNow"/>; both ends count.</summary>
    public bool HappeningAt(DateTime utcNow) => utcNow >= utcStartTime && utcNow <= utcEndTime;

    /// <summary>Whether the event runs now, by the host's clock.</summary>
    public bool eventHappening => HappeningAt(SavedModelClock.Now);

    /// <summary>Sets both dates to the zero date, which never happens.</summary>
    public void ZeroDates()
    {
        jsonStartTime = new JsonDate(0, 0, 0, 0);
        jsonEndTime = new JsonDate(0, 0, 0, 0);
    }

    /// <summary>
    /// Overwrites this record from the JSON text of the remote setting: a field present replaces the record's value,
    /// an absent one leaves it. The text is outside input: a date or message of the wrong shape throws (nothing is
    /// changed then); a modifier entry that is not an object with a known kind and a list of texts is logged and
    /// skipped, and the other entries are kept.
    /// </summary>
    public void OverwriteFromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The live event is not a JSON object.");
        var start = root.TryGetProperty(nameof(jsonStartTime), out var s) ? ReadDate(s, nameof(jsonStartTime)) : jsonStartTime;
        var end = root.TryGetProperty(nameof(jsonEndTime), out var e) ? ReadDate(e, nameof(jsonEndTime)) : jsonEndTime;
        var message = eventMessage;
        if (root.TryGetProperty(nameof(eventMessage), out var m))
            message = m.ValueKind == JsonValueKind.String ? m.GetString()! : throw new FormatException("eventMessage is not a string.");
        var mods = eventMods;
        if (root.TryGetProperty(nameof(eventMods), out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new FormatException("eventMods is not a list.");
            mods = [];
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (ReadMod(entry, out var problem) is { } mod) mods.Add(mod);
                else EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.setup,
                    string.Format(CultureInfo.InvariantCulture, "Live event modifier {0} skipped: {1}", index, problem)));
                index++;
            }
        }
        jsonStartTime = start;
        jsonEndTime = end;
        eventMessage = message;
        eventMods = mods;
    }

    private static JsonDate ReadDate(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException(name + " is not an object.");
        int Part(string key) => element.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n
            : throw new FormatException($"{name}.{key} is not a whole number.");
        return new JsonDate(Part("year"), Part("month"), Part("day"), Part("hour"));
    }

    private static ModParms? ReadMod(JsonElement entry, out string? problem)
    {
        problem = null;
        if (entry.ValueKind != JsonValueKind.Object) return Fail("it is not an object", out problem);
        if (!entry.TryGetProperty("modType", out var kind) || kind.ValueKind != JsonValueKind.Number || !kind.TryGetInt32(out var value))
            return Fail("its modType is not a whole number", out problem);
        if (!Enum.IsDefined(typeof(GameMod.Mods), value)) return Fail($"modType {value} is no modifier kind", out problem);
        var parms = new List<string>();
        if (entry.TryGetProperty("parms", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) return Fail("its parms are not a list", out problem);
            foreach (var p in list.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.String) return Fail("a parameter is not a text", out problem);
                parms.Add(p.GetString()!);
            }
        }
        return new ModParms((GameMod.Mods)value, parms);
    }

    private static ModParms? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    /// <summary>The record as the remote setting's JSON text writes it.</summary>
    public string ToJson()
    {
        static object Date(JsonDate d) => new { d.year, d.month, d.day, d.hour };
        return JsonSerializer.Serialize(new
        {
            jsonStartTime = Date(jsonStartTime),
            jsonEndTime = Date(jsonEndTime),
            eventMessage,
            eventMods = eventMods.Select(m => new { modType = (int)m.modType, m.parms }),
        });
    }

    /// <summary>
    /// The modifier objects of the event's entries, in order. An entry that cannot be built (a kind without an
    /// object, a missing or refused parameter) is logged and skipped; the entries after it are still built.
    /// </summary>
    public List<IGameModObject> BuildGameModObjects()
    {
        var built = new List<IGameModObject>();
        foreach (var entry in eventMods)
        {
            try
            {
                built.Add(GameModBuilder.InitializeFactories().ExecuteCreation(entry.modType, entry.parms ?? []));
            }
            catch (Exception ex) when (ex is KeyNotFoundException or ArgumentException or FormatException or OverflowException)
            {
                EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.setup, "Live event modifier " + entry.modType + " skipped: " + ex.Message));
            }
        }
        return built;
    }

    public bool Equals(LiveEventModel? other) =>
        other != null && jsonStartTime == other.jsonStartTime && jsonEndTime == other.jsonEndTime
        && eventMessage == other.eventMessage && eventMods.SequenceEqual(other.eventMods);

    public override bool Equals(object? obj) => obj is LiveEventModel m && Equals(m);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(jsonStartTime);
        hash.Add(jsonEndTime);
        hash.Add(eventMessage);
        foreach (var m in eventMods) hash.Add(m);
        return hash.ToHashCode();
    }
}
