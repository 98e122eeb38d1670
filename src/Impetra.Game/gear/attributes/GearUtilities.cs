using Impetra.Game.Progression;

namespace Impetra.Game.Gear;

/// <summary>
/// What the equipped gear (the selected loadout tab) gives: pieces per set, active set bonuses, and the combined
/// attribute list a run applies and the equipment screen shows. Stateless: every call reads the inventory afresh
/// and never changes a table record.
/// </summary>
public static class GearUtilities
{
    private static IEnumerable<GearModel> Equipped(GearCollection? collection) =>
        collection?.equippedGear.Values.Where(p => p != null) ?? [];

    private static GearCollection? Current => SaveLoadController.Required.gearCollection;

    public static Dictionary<int, int> CountCurrentSets() => CountSets(Current).counts;

    public static List<GearSetModel> CalculateGearSets() => CalculateGearSets(Current);

    public static List<GearSetModel> CalculateGearSetsCombined() => CalculateGearSetsCombined(Current);

    public static List<IAttributeModel> GetCombinedGearAttributes() => GetCombinedGearAttributes(Current);

    /// <summary>Pieces per set id in the order sets are first met, with a copy of each set record; pieces without a set count nowhere.</summary>
    public static (Dictionary<int, int> counts, List<GearSetModel> sets) CountSets(GearCollection? collection)
    {
        var counts = new Dictionary<int, int>();
        var sets = new List<GearSetModel>();
        foreach (var piece in Equipped(collection))
        {
            if (piece.gearSet is not { } set) continue;
            if (counts.TryGetValue(set.id, out var n)) counts[set.id] = n + 1;
            else
            {
                counts[set.id] = 1;
                sets.Add(set.DeepCopy());
            }
        }
        return (counts, sets);
    }

    /// <summary>One copy of each active set per activation.</summary>
    public static List<GearSetModel> CalculateGearSets(GearCollection? collection)
    {
        var result = new List<GearSetModel>();
        foreach (var (set, activations) in ActiveSets(collection))
            for (var i = 0; i < activations; i++) result.Add(set.DeepCopy());
        return result;
    }

    /// <summary>One copy per active set, its bonus already counting every activation.</summary>
    public static List<GearSetModel> CalculateGearSetsCombined(GearCollection? collection)
    {
        var result = new List<GearSetModel>();
        foreach (var (set, activations) in ActiveSets(collection))
        {
            var single = set.attributeModel.DeepCopy();
            for (var i = 1; i < activations; i++) set.attributeModel.Add(single.DeepCopy());
            result.Add(set);
        }
        return result;
    }

    private static IEnumerable<(GearSetModel set, int activations)> ActiveSets(GearCollection? collection)
    {
        var (counts, sets) = CountSets(collection);
        foreach (var set in sets)
        {
            var pieces = counts[set.id];
            var needed = set.piecesPerActivation;
            if (pieces < needed) continue;
            var activations = pieces / needed;
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear,
                string.Format(CultureInfo.InvariantCulture, "{0} set is active {3} times, with {1}/{2}", set.setName, pieces, needed, activations)));
            yield return (set, activations);
        }
    }

    /// <summary>
    /// The equipped pieces' attributes summed per attribute row, with the set bonuses joined in: first the bonuses
    /// that found no attribute of their own kind to join, then one model per row in the order rows were first met.
    /// A bonus naming a row of another kind stands as its own model; so does a gear relic of another relic than the
    /// one already held under its row, since relic ids never add up.
    /// </summary>
    public static List<IAttributeModel> GetCombinedGearAttributes(GearCollection? collection)
    {
        var summed = new List<(int id, IAttributeModel model)>();
        foreach (var piece in Equipped(collection))
            foreach (var attribute in piece.gearAttributes)
            {
                if (attribute.attributeModel is not { } model) continue;
                var at = summed.FindIndex(s => s.id == attribute.id && Joins(s.model, model));
                if (at < 0) summed.Add((attribute.id, model.DeepCopy()));
                else summed[at].model.Add(model.DeepCopy());
            }

        var result = new List<IAttributeModel>();
        foreach (var set in CalculateGearSetsCombined(collection))
        {
            var at = summed.FindIndex(s => s.id == set.correspondingAttributeID && Joins(s.model, set.attributeModel));
            if (at < 0) result.Add(set.attributeModel.DeepCopy());
            else summed[at].model.Add(set.attributeModel.DeepCopy());
        }
        foreach (var (_, model) in summed)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear, model.LogAttribute()));
            result.Add(model);
        }
        return result;
    }

    private static bool Joins(IAttributeModel held, IAttributeModel incoming) =>
        held.GetType() == incoming.GetType()
        && (held is not RelicAttributeModel relic || relic.relicId == ((RelicAttributeModel)incoming).relicId);
}
