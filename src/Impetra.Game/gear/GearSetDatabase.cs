namespace Impetra.Game.Gear;

/// <summary>Reads "gearSets": a set's name, size class, bonus kind and parameters, the attribute row it joins, its look family.</summary>
public sealed class GearSetTSVReader : TSVReader<GearSetModel>
{
    public enum FieldIndex
    {
        ID = 0,
        Name = 1,
        SetType = 2,
        CorrespondingAttributeID = 3,
        AttributeType = 4,
        SetDescription = 5,
        SetImage = 6,
        GearClass = 7,
        NumArgs = 8,
        ArgsStart = 9,
    }

    public override GearSetModel CreateObjectFromString(string[] lineData)
    {
        var name = TableCells.Field(lineData, (int)FieldIndex.Name);
        var kind = TableCells.ParseEnumName<Gear.Attribute.AttributeType>(TableCells.Field(lineData, (int)FieldIndex.AttributeType));
        var bonus = AttributeModel.InitializeFactories().ExecuteCreation(kind, TableCells.CountedList(lineData, (int)FieldIndex.NumArgs, out _));
        bonus.attributeName = name;
        return new GearSetModel(
            TableCells.Int(lineData, (int)FieldIndex.ID),
            name,
            TableCells.Field(lineData, (int)FieldIndex.SetDescription),
            TableCells.ParseEnumName<GearViewModel.GearClass>(TableCells.Field(lineData, (int)FieldIndex.GearClass)),
            TableCells.Field(lineData, (int)FieldIndex.SetImage).Trim(),
            TableCells.Int(lineData, (int)FieldIndex.CorrespondingAttributeID),
            bonus,
            TableCells.ParseEnumName<GearSetModel.SetType>(TableCells.Field(lineData, (int)FieldIndex.SetType)));
    }
}

/// <summary>The GearSetModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GearSetDatabase
{
    public readonly ContentMap<int, GearSetModel> attributeDictionary = new();

    public void LoadDatabase(string filename) => attributeDictionary.StoreAll(new GearSetTSVReader().ReadTSV(filename), set => set.id);

    /// <summary>The table's record (callers that change a set work on <see cref="GearSetModel.DeepCopy"/>), or null.</summary>
    public GearSetModel? GetSetByID(int id) => attributeDictionary.Lookup(id);

    /// <summary>Every set, in table order.</summary>
    public List<GearSetModel> GetAllSetsWeCanRoll() => [.. attributeDictionary.Values];
}
