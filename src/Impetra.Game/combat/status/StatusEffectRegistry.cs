namespace Impetra.Game.Combat;

/// <summary>Makes the running status of one kind over a record.</summary>
public abstract class StatusEffectFactory
{
    public abstract IStatusEffect Create(IStatusEffectModel model);
}

/// <summary>Makes a new default record of one kind.</summary>
public abstract class StatusEffectModelFactory
{
    public abstract IStatusEffectModel Create();
}

/// <summary>A kind's running-status factory, given how it makes its status.</summary>
public abstract class MakesStatus(Func<IStatusEffectModel, IStatusEffect> make) : StatusEffectFactory
{
    public override IStatusEffect Create(IStatusEffectModel model) => make(model);
}

/// <summary>A kind's record factory, given how it makes a fresh record.</summary>
public abstract class MakesStatusRecord(Func<IStatusEffectModel> make) : StatusEffectModelFactory
{
    public override IStatusEffectModel Create() => make();
}

public sealed class ShockedStatusEffectFactory() : MakesStatus(model => new ShockedStatusEffect(model));

public sealed class PoisonedStatusEffectFactory() : MakesStatus(model => new PoisonedStatusEffect(model));

public sealed class FrozenStatusEffectFactory() : MakesStatus(model => new FrozenStatusEffect(model));

public sealed class BurningStatusEffectFactory() : MakesStatus(model => new BurningStatusEffect(model));

public sealed class BleedingStatusEffectFactory() : MakesStatus(model => new BleedingStatusEffect(model));

public sealed class CursedStatusEffectFactory() : MakesStatus(model => new CursedStatusEffect(model));

public sealed class ShockedStatusEffectModelFactory() : MakesStatusRecord(() => new ShockedStatusEffectModel());

public sealed class PoisonedStatusEffectModelFactory() : MakesStatusRecord(() => new PoisonedStatusEffectModel());

public sealed class FrozenStatusEffectModelFactory() : MakesStatusRecord(() => new FrozenStatusEffectModel());

public sealed class BurningStatusEffectModelFactory() : MakesStatusRecord(() => new BurningStatusEffectModel());

public sealed class BleedingStatusEffectModelFactory() : MakesStatusRecord(() => new BleedingStatusEffectModel());

public sealed class CursedStatusEffectModelFactory() : MakesStatusRecord(() => new CursedStatusEffectModel());

/// <summary>The fixed table from each status kind to its two factories; no class is ever looked up by name.</summary>
public static class StatusKindTable
{
    public static readonly IReadOnlyList<(StatusEffect.Effects kind, Func<StatusEffectFactory> effect, Func<StatusEffectModelFactory> model)> Entries =
    [
        (StatusEffect.Effects.Shocked, () => new ShockedStatusEffectFactory(), () => new ShockedStatusEffectModelFactory()),
        (StatusEffect.Effects.Poisoned, () => new PoisonedStatusEffectFactory(), () => new PoisonedStatusEffectModelFactory()),
        (StatusEffect.Effects.Frozen, () => new FrozenStatusEffectFactory(), () => new FrozenStatusEffectModelFactory()),
        (StatusEffect.Effects.Burning, () => new BurningStatusEffectFactory(), () => new BurningStatusEffectModelFactory()),
        (StatusEffect.Effects.Bleeding, () => new BleedingStatusEffectFactory(), () => new BleedingStatusEffectModelFactory()),
        (StatusEffect.Effects.Cursed, () => new CursedStatusEffectFactory(), () => new CursedStatusEffectModelFactory()),
    ];

    /// <summary>A map of every kind, in value order, to what <paramref name="pick"/> makes of its entry; a kind without one is logged and left out.</summary>
    internal static Dictionary<StatusEffect.Effects, T> Build<T>(
        IEnumerable<(StatusEffect.Effects kind, Func<StatusEffectFactory> effect, Func<StatusEffectModelFactory> model)> entries,
        Func<(StatusEffect.Effects kind, Func<StatusEffectFactory> effect, Func<StatusEffectModelFactory> model), T> pick)
    {
        var list = entries.ToList();
        var map = new Dictionary<StatusEffect.Effects, T>();
        foreach (var kind in Enum.GetValues<StatusEffect.Effects>())
        {
            var entry = list.FindIndex(e => e.kind == kind);
            if (entry < 0)
            {
                EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.statusEffect, CombatLog.Format("{0} does not have a factory", kind)));
                continue;
            }
            map[kind] = pick(list[entry]);
        }
        return map;
    }
}

/// <summary>The registry of running statuses: makes the running status of a record's kind over that record.</summary>
public partial class StatusEffect
{
    [Impetra.Game.Foundation.Save.SavedRecord("Assets.Scripts.StatusEffects.StatusEffect+Effects")]
    public enum Effects
    {
        Shocked = 0,
        Poisoned = 1,
        Frozen = 2,
        Burning = 3,
        Bleeding = 4,
        Cursed = 5,
    }

    private readonly Dictionary<Effects, StatusEffectFactory> _factories;

    private StatusEffect(Dictionary<Effects, StatusEffectFactory> factories) => _factories = factories;

    public static StatusEffect InitializeFactories() => InitializeFactories(StatusKindTable.Entries);

    internal static StatusEffect InitializeFactories(
        IEnumerable<(Effects kind, Func<StatusEffectFactory> effect, Func<StatusEffectModelFactory> model)> entries) =>
        new(StatusKindTable.Build(entries, e => e.effect()));

    public IReadOnlyDictionary<Effects, StatusEffectFactory> factories => _factories;

    /// <summary>The running status over <paramref name="model"/>, or null when its kind has no factory.</summary>
    public IStatusEffect? ExecuteCreation(IStatusEffectModel model) =>
        _factories.TryGetValue(model.statusType, out var factory) ? factory.Create(model) : null;
}

/// <summary>The registry of default status records, which the makers of apply-status effects adjust.</summary>
public sealed class StatusEffectModel
{
    private readonly Dictionary<StatusEffect.Effects, StatusEffectModelFactory> _factories;

    private StatusEffectModel(Dictionary<StatusEffect.Effects, StatusEffectModelFactory> factories) => _factories = factories;

    public static StatusEffectModel InitializeFactories() => new(StatusKindTable.Build(StatusKindTable.Entries, e => e.model()));

    /// <summary>A new default record of the kind; a kind without a factory cannot be made.</summary>
    public IStatusEffectModel ExecuteCreation(StatusEffect.Effects effect) =>
        _factories.TryGetValue(effect, out var factory)
            ? factory.Create()
            : throw new InvalidOperationException(CombatLog.Format("{0} does not have a factory", effect));
}
