using Impetra.Game.Flow;
using Impetra.Game.Progression;

namespace Impetra.Game.Gear;

/// <summary>At the start of a new run: stores the equipped gear's combined attributes in the run loadout for the whole run.</summary>
public sealed class CalculateGearStatsTurn : TurnEvent
{
    public override void DoTurn()
    {
        CalculateAttributes();
        RaiseComplete(false);
    }

    public static void CalculateAttributes()
    {
        var controller = SaveLoadController.instance;
        if (controller?.playerLoadout is not { } loadout) return;
        var list = loadout.gearAttributes;
        list.Clear();
        foreach (var model in GearUtilities.GetCombinedGearAttributes(controller.gearCollection)) list.Add(model);
    }
}

/// <summary>
/// Applies the run loadout's gear attributes, flat ones before percentages (a stable sort keeps the stored order
/// within each group), each through a runtime attribute made from a copy, so the stored records never change.
/// </summary>
public abstract class SetupAttributesTurn : TurnEvent
{
    public readonly Attribute attributeFactory = Attribute.InitializeFactories();

    public override void DoTurn()
    {
        Apply(SaveLoadController.Required.playerLoadout?.gearAttributes ?? []);
        RaiseComplete(false);
    }

    public void Apply(IEnumerable<IAttributeModel> models)
    {
        foreach (var model in ApplicationOrder(models)) Act(attributeFactory.ExecuteCreation(model));
    }

    /// <summary>Flat records first, then percentages, each group in its stored order.</summary>
    public static List<IAttributeModel> ApplicationOrder(IEnumerable<IAttributeModel> models) =>
        models.Where(m => m != null).OrderBy(m => m.percentage).ToList();

    protected abstract void Act(IAttribute attribute);
}

/// <summary>Right after the gear statistics of a new run: the once-per-run step of every stored attribute.</summary>
public sealed class SetupOneTimeAttributesTurn : SetupAttributesTurn
{
    protected override void Act(IAttribute attribute) => attribute.DoOncePerGame();
}

/// <summary>At every load of the battle scene: the per-level step of every stored attribute.</summary>
public sealed class SetupPerLevelAttributesTurn : SetupAttributesTurn
{
    protected override void Act(IAttribute attribute) => attribute.DoOncePerLevel();
}
