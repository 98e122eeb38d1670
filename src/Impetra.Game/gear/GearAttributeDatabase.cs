namespace Impetra.Game.Gear;

/// <summary>
/// Reads "gearAttributes": one attribute row with its value range and its kind's parameters. A row whose range
/// cannot be rolled (a step of 0 or less, a minimum above the maximum) is refused, so rolling never meets it.
/// </summary>
public sealed class GearAttributeTSVReader : TSVReader<GearAttribute>
{
    public enum FieldIndex
    {
        ID = 0,
        Name = 1,
        Display = 2,
        AttributeType = 3,
        GearType = 4,
        MinValue = 5,
        MaxValue = 6,
        Iterator = 7,
        Tag = 8,
        NumArgs = 9,
        ArgsStart = 10,
    }

    public override GearAttribute CreateObjectFromString(string[] lineData)
    {
        var id = TableCells.Int(lineData, (int)FieldIndex.ID);
        var name = TableCells.Field(lineData, (int)FieldIndex.Name);
        var kind = TableCells.ParseEnumName<Gear.Attribute.AttributeType>(TableCells.Field(lineData, (int)FieldIndex.AttributeType));
        var slot = TableCells.TryParseEnumName<GearModel.GearType>(TableCells.Field(lineData, (int)FieldIndex.GearType), out var t) ? t : GearModel.GearType.Any;
        var min = TableCells.Float(lineData, (int)FieldIndex.MinValue);
        var max = TableCells.Float(lineData, (int)FieldIndex.MaxValue);
        var step = TableCells.Float(lineData, (int)FieldIndex.Iterator);
        if (!(step > 0) || !(min <= max))
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "Table \"{0}\" row {1}: the range {2} to {3} by {4} cannot be rolled; the row is left out",
                Constants.FileNames.gearAttributeTSVPath, id, min, max, step));
        var parms = TableCells.CountedList(lineData, (int)FieldIndex.NumArgs, out _);
        var model = AttributeModel.InitializeFactories().ExecuteCreation(kind, parms);
        model.attributeName = name;
        return new GearAttribute(id, name, TableCells.Field(lineData, (int)FieldIndex.Display), kind, slot,
            TableCells.Field(lineData, (int)FieldIndex.Tag).Trim(), model, min, max, step, 0);
    }
}

/// <summary>Reads "gearMainAttributes": the attribute row each raises, its value at levels 0 to 12, and the slots that may carry it.</summary>
public sealed class GearMainAttributeTSVReader(GearAttributeDatabase attributes) : TSVReader<GearMainAttribute>
{
    public enum FieldIndex
    {
        ID = 0,
        Name = 1,
        CorrespondingAttributeID = 2,
        Level0Start = 3,
        NumArgs = 16,
        ArgsStart = 17,
    }

    public const int Levels = 13;

    public override GearMainAttribute CreateObjectFromString(string[] lineData)
    {
        var id = TableCells.Int(lineData, (int)FieldIndex.ID);
        var attributeId = TableCells.Int(lineData, (int)FieldIndex.CorrespondingAttributeID);
        var attribute = attributes.GetAttributeById(attributeId)
                        ?? throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                            "Table \"{0}\" row {1}: attribute {2} is not in \"{3}\"", Constants.FileNames.gearMainAttributeTSVPath, id, attributeId,
                            Constants.FileNames.gearAttributeTSVPath));
        var values = new Dictionary<int, float>(Levels);
        for (var level = 0; level < Levels; level++) values[level] = TableCells.Float(lineData, (int)FieldIndex.Level0Start + level);
        var slots = TableCells.CountedList(lineData, (int)FieldIndex.NumArgs, out _).Select(TableCells.ParseEnumName<GearModel.GearType>).ToList();
        return new GearMainAttribute(id, TableCells.Field(lineData, (int)FieldIndex.Name), attribute, values, slots);
    }
}

/// <summary>The gear attribute records and the main-attribute records of their two tables, each keyed by id.</summary>
public sealed class GearAttributeDatabase
{
    public readonly ContentMap<int, GearAttribute> attributeDictionary = new();
    public readonly ContentMap<int, GearMainAttribute> mainAttributeDictionary = new();

    /// <summary>Reads the attribute table first: main-attribute rows look their attribute up while they load.</summary>
    public void LoadDatabase(string filename, string mainFilename)
    {
        foreach (var row in new GearAttributeTSVReader().ReadTSV(filename)) attributeDictionary.Store(row.id, row);
        foreach (var row in new GearMainAttributeTSVReader(this).ReadTSV(mainFilename)) mainAttributeDictionary.Store(row.id, row);
    }

    /// <summary>The records themselves, in table order.</summary>
    public List<GearAttribute> GetAllAttributes() => [.. attributeDictionary.Values];

    public List<GearMainAttribute> GetAllMainAttributes() => [.. mainAttributeDictionary.Values];

    /// <summary>A deep copy, or null for an id the table lacks.</summary>
    public GearAttribute? GetAttributeById(int id) => attributeDictionary.Lookup(id)?.DeepCopy();

    /// <summary>A copy with its own attribute, or null for an id the table lacks.</summary>
    public GearMainAttribute? GetMainAttributeById(int id) => mainAttributeDictionary.Lookup(id)?.DeepCopy();
}
