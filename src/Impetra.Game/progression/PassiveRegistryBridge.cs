using Impetra.Game.Passives;

namespace Impetra.Game.Progression;

/// <summary>
/// Where relics and environments meet the passive-effect registries: a row's groups are checked and turned into
/// records with the record registry, and a record into its runtime effect with the effect registry. A kind the
/// registries do not serve yet is not an error of the row: the row loads with its other groups, and each such group
/// is named in the log so the gap is visible.
/// </summary>
public static class PassiveRegistryBridge
{
    /// <summary>
    /// Throws for a kind name that is no kind, or parameters the kind's parser rejects (the row is then skipped);
    /// logs a kind that has no parser yet.
    /// </summary>
    public static void Check(string kind, IReadOnlyList<string> parms) => TryRecord(kind, parms);

    /// <summary>The group's record, or null (logged) when the kind has no parser yet. Throws as <see cref="Check"/>.</summary>
    public static IPassiveEffectModel? TryRecord(string kind, IReadOnlyList<string> parms)
    {
        var effect = PassiveParms.Kind(kind);
        if (!PassiveKindTable.ModelFactories.ContainsKey(effect))
        {
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.passives, $"Passive kind {kind} is not built yet; its group is left out"));
            return null;
        }
        try
        {
            return PassiveEffectModel.InitializeFactories().ExecuteCreation(effect, [.. parms]);
        }
        catch (Exception ex) when (ex is not FormatException)
        {
            throw new FormatException($"Passive {kind}: {ex.Message}", ex);
        }
    }

    /// <summary>The records of the groups whose kinds are built, in group order.</summary>
    public static List<IPassiveEffectModel> Records(IEnumerable<PassiveGroupText> groups)
    {
        var records = new List<IPassiveEffectModel>();
        foreach (var g in groups)
            if (TryRecordQuietly(g) is { } record) records.Add(record);
        return records;
    }

    /// <summary>The runtime effect of one group, or null when its kind is not built yet or its text is unreadable.</summary>
    public static IAttachedPassive? Create(PassiveGroupText group)
    {
        var record = TryRecordQuietly(group);
        return record == null ? null : Create(record);
    }

    /// <summary>The runtime effect of a record; the effect works on a copy of it.</summary>
    public static IAttachedPassive? Create(IPassiveEffectModel record)
    {
        if (!PassiveKindTable.EffectFactories.ContainsKey(record.effectType)) return null;
        return new AttachedPassiveEffect(PassiveEffect.InitializeFactories().ExecuteCreation(record.effectType, record));
    }

    // The groups were checked (and any gap logged) when their row was read; here a gap simply makes nothing.
    private static IPassiveEffectModel? TryRecordQuietly(PassiveGroupText g)
    {
        try
        {
            var kind = PassiveParms.Kind(g.kind);
            if (!PassiveKindTable.ModelFactories.ContainsKey(kind)) return null;
            return PassiveEffectModel.InitializeFactories().ExecuteCreation(kind, [.. g.parms]);
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic, $"Passive {g.kind} cannot be made: {ex.Message}"));
            return null;
        }
    }
}

/// <summary>A runtime passive effect seen as a relic's or environment's attached effect.</summary>
public sealed class AttachedPassiveEffect : IAttachedPassive
{
    private readonly IPassiveEffect _effect;

    public AttachedPassiveEffect(IPassiveEffect effect)
    {
        _effect = effect;
        _effect.OnTriggered += (_, _) => OnTriggered?.Invoke(this);
    }

    public event Action<IAttachedPassive>? OnTriggered;

    public IPassiveEffect Effect => _effect;

    public void RegisterPassive(IPassiveOwner owner) => _effect.RegisterPassive(owner);

    public void DoOnceWhenPicked(IPassiveOwner owner) => _effect.DoOnceWhenPicked(owner);

    public void DoOnceForGear() => _effect.DoOnceForGear();

    public void UnRegisterPassive() => _effect.UnRegisterPassive();

    public void RemovePassive() => _effect.RemovePassive();
}
