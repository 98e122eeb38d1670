using Impetra.Game.Passives;

namespace Impetra.Game.Progression;

/// <summary>What relics and environments need of a runtime passive effect attached to a combatant.</summary>
public interface IAttachedPassive
{
    /// <summary>Raised each time the effect fires, with the effect itself.</summary>
    event Action<IAttachedPassive>? OnTriggered;

    void RegisterPassive(IPassiveOwner owner);

    /// <summary>The one-off work of a newly gained relic; run on an instance of its own that is never registered.</summary>
    void DoOnceWhenPicked(IPassiveOwner owner);

    /// <summary>The one-off work of a relic granted by equipped gear at run start.</summary>
    void DoOnceForGear();

    void UnRegisterPassive();

    /// <summary>The extra step of a hard removal, just before unregistering.</summary>
    void RemovePassive();
}

/// <summary>The service that makes the runtime effect of one passive group: the passive-effect registry in the game.</summary>
public sealed record PassiveEffectMaker(Func<PassiveGroupText, IAttachedPassive?> Create);

/// <summary>
/// Makes the runtime effect of one passive group with the host's <see cref="PassiveEffectMaker"/>. Each call makes a new
/// effect with a record of its own; null for a kind the registry does not serve yet.
/// </summary>
public static class PassiveEffectSource
{
    /// <summary>The maker the current host was given at start-up.</summary>
    public static Func<PassiveGroupText, IAttachedPassive?>? Create =>
        Impetra.Engine.GameHost.Current.Services.Get<PassiveEffectMaker>().Create;

    /// <summary>
    /// One new effect per group in order, leaving out the groups no effect can be made of; without a registry none
    /// can be made, and the owner is told so in the log.
    /// </summary>
    public static List<IAttachedPassive> CreateAll(IReadOnlyList<PassiveGroupText> groups, string ownerName)
    {
        var result = new List<IAttachedPassive>(groups.Count);
        if (groups.Count == 0) return result;
        var create = Create;
        if (create == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic, $"No passive-effect registry: {ownerName} attaches none of its {groups.Count} effects"));
            return result;
        }
        foreach (var g in groups)
            if (create(g) is { } effect) result.Add(effect);
        return result;
    }
}
