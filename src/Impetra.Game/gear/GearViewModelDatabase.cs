using Impetra.Game.Combat;

namespace Impetra.Game.Gear;

/// <summary>
/// Reads "gearViewModels": the name and icon of each class, slot and weapon kind. The slot column also takes a weapon
/// kind, which makes a weapon look of that kind; unreadable class and slot texts are logged and give Knight and Helm.
/// </summary>
public sealed class GearViewModelTSVReader : TSVReader<GearViewModel>
{
    public enum FieldIndex
    {
        ID = 0,
        SetType = 1,
        GearType = 2,
        GearName = 3,
        GearImage = 4,
    }

    public override GearViewModel CreateObjectFromString(string[] lineData)
    {
        var classText = TableCells.Field(lineData, (int)FieldIndex.SetType);
        if (!TableCells.TryParseEnumName<GearViewModel.GearClass>(classText, out var gearClass))
        {
            EngineLog.Error("Unable to find gear class " + classText);
            gearClass = GearViewModel.GearClass.Knight;
        }
        var typeText = TableCells.Field(lineData, (int)FieldIndex.GearType);
        var subType = AttackActionTypes.Weapon.Sword;
        if (!TableCells.TryParseEnumName<GearModel.GearType>(typeText, out var gearType))
        {
            if (TableCells.TryParseEnumName<AttackActionTypes.Weapon>(typeText, out var weapon))
            {
                gearType = GearModel.GearType.Weapon;
                subType = weapon;
            }
            else
            {
                EngineLog.Error("Unable to find gear type " + typeText);
                gearType = GearModel.GearType.Helm;
            }
        }
        return new GearViewModel(TableCells.Int(lineData, (int)FieldIndex.ID), gearClass, gearType, subType,
            TableCells.Field(lineData, (int)FieldIndex.GearName), TableCells.Field(lineData, (int)FieldIndex.GearImage).Trim('\r', '\n'));
    }
}

/// <summary>The GearViewModel records of their content table, keyed by id, in the order of each key's first row.</summary>
public sealed class GearViewModelDatabase
{
    public readonly ContentMap<int, GearViewModel> attributeDictionary = new();

    public void LoadDatabase(string filename) => attributeDictionary.StoreAll(new GearViewModelTSVReader().ReadTSV(filename), look => look.id);

    /// <summary>The first look, in the order ids were first read, of that class, slot and weapon kind; null (logged) when none.</summary>
    public GearViewModel? GetGearViewModel(GearViewModel.GearClass gearClass, GearModel.GearType gearType, AttackActionTypes.Weapon subType)
    {
        foreach (var look in attributeDictionary.Values)
            if (look.gearClass == gearClass && look.gearType == gearType && look.gearSubType == subType) return look;
        EngineLog.Error(string.Format("Cannot find gear view model of class {0}, type {1}, and subType {2}", gearClass, gearType, subType));
        return null;
    }
}
