namespace Impetra.Game.Passives;

/// <summary>
/// Bounds how deeply passive effects may set each other off on one publisher's stack. The bus calls handlers
/// synchronously, so two effects that answer each other's strikes (each hit on one makes it strike the other) would
/// otherwise recurse until the stack overflows. Past <see cref="MaxDepth"/> nested firings the next one is refused
/// with a log line and the chain unwinds.
/// </summary>
public static class PassiveChainGuard
{
    public const int MaxDepth = 8;

    [ThreadStatic] private static int _depth;

    /// <summary>How many firings are on the stack now.</summary>
    public static int Depth => _depth;

    /// <summary>Applies <paramref name="inner"/> to <paramref name="targetID"/> one level deeper; false when there is none or it is refused.</summary>
    public static bool Apply(IPassiveEffect effect, IPassiveOwner? owner, ITargetEffect? inner, int targetID) =>
        inner != null && Run(effect, owner, () => inner.DoEffect(targetID));

    /// <summary>Carries out <paramref name="inner"/> one level deeper; false when there is none or it is refused.</summary>
    public static bool Apply(IPassiveEffect effect, IPassiveOwner? owner, ITriggerEffect? inner) =>
        inner != null && Run(effect, owner, inner.DoEffect);

    /// <summary>Runs <paramref name="fire"/> one level deeper, or refuses with a log line and returns false.</summary>
    public static bool Run(IPassiveEffect effect, IPassiveOwner? owner, Func<bool> fire)
    {
        if (_depth >= MaxDepth)
        {
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.passives,
                $"{effect.model.effectType} of {owner?.Name ?? "nobody"} did not act: passive effects set each other off {MaxDepth} deep"));
            return false;
        }
        _depth++;
        try
        {
            return fire();
        }
        finally
        {
            _depth--;
        }
    }
}
