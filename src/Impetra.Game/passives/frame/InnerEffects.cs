namespace Impetra.Game.Passives;

/// <summary>How effects that carry another effect inside them build it, and small readers shared by the kinds.</summary>
public static class InnerEffects
{
    /// <summary>
    /// The inner effect, not yet registered: from <paramref name="ready"/> when given, otherwise parsed now from
    /// <paramref name="parms"/> (so each registration gets a fresh record). Table rows are accepted before the inner
    /// parameters are read, so a failure here happens during a level's set-up: it is logged and the holder goes on
    /// without an inner effect rather than taking the set-up down.
    /// </summary>
    public static IPassiveEffect? Make(IPassiveEffect holder, IPassiveOwner owner, PassiveEffect.Effects kind,
        List<string>? parms, IPassiveEffectModel? ready = null)
    {
        try
        {
            var record = ready ?? PassiveEffectModel.InitializeFactories().ExecuteCreation(kind, parms ?? new List<string>());
            return PassiveEffect.InitializeFactories().ExecuteCreation(record.effectType, record);
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.passives,
                $"{holder.model.effectType} of {owner.Name} has no inner effect: {kind} could not be made ({ex.Message})"));
            return null;
        }
    }

    /// <summary>
    /// <see cref="Make"/>, then registers the inner effect with <paramref name="owner"/>. A holder calls this before
    /// subscribing its own handlers, so on an event both hear, the inner effect reacts first.
    /// </summary>
    public static IPassiveEffect? MakeRegistered(IPassiveEffect holder, IPassiveOwner owner, PassiveEffect.Effects kind,
        List<string>? parms, IPassiveEffectModel? ready = null)
    {
        var inner = Make(holder, owner, kind, parms, ready);
        inner?.RegisterPassive(owner);
        return inner;
    }

    /// <summary>True when a <c>TurnChange</c> record announces the start of a planning cycle.</summary>
    public static bool StartsPlanningCycle(SendObjectEventArgs<Type> e) =>
        PassiveTurnClasses.Current.StartsPlanningCycle(e.value);

    /// <summary>True when a <c>TurnChange</c> record announces the level-loaded moment.</summary>
    public static bool IsLevelLoaded(SendObjectEventArgs<Type> e) =>
        PassiveTurnClasses.Current.IsLevelLoaded(e.value);
}
