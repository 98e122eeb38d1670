using System.Runtime.CompilerServices;
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>Floating texts and log lines the kinds share.</summary>
internal static class KindTexts
{
    /// <summary>"+" before an amount above 0; a negative amount brings its own "-", and 0 shows no sign.</summary>
    public static string Sign(int amount) => amount > 0 ? "+" : "";

    public static string Number(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    public static void PopupAt(IPassiveOwner owner, string text) =>
        EventManager.Required.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(text, owner.PopupWorldPosition, false));

    public static void PopupFor(int characterID, string text) =>
        EventManager.Required.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(characterID, text, false));

    public static void Info(string message) => EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.passives, message));

    public static void Warn(string message) => EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.passives, message));

    public static void Info(string format, params object[] args) =>
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.passives, string.Format(CultureInfo.InvariantCulture, format, args)));

    public static void Warn(string format, params object[] args) =>
        EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.passives, string.Format(CultureInfo.InvariantCulture, format, args)));

    /// <summary>Single-precision product of a fraction and a whole number, cut toward zero.</summary>
    public static int Share(float fraction, int value) => Combat.AttackArithmetic.TruncateToInt(fraction * value);

    /// <summary>True when the combatant was restored from the current level's snapshot with its changes in its record.</summary>
    public static bool RestoredFromSnapshot(IPassiveOwner owner)
    {
        var run = PassiveRunState.Current;
        return run.LevelSnapshotIsCurrent && run.SnapshotHoldsCharacter(owner.modelId);
    }
}

/// <summary>Hits and combatant look-ups the kinds share.</summary>
internal static class KindStrikes
{
    /// <summary>A hit in the attacker's name, blockable, with no attack effects and no attack behind it.</summary>
    public static void Strike(int attacker, List<int> targets, AttackActionTypes.Weapon weapon, int damage, int impetra, int speed,
        bool blunt, bool trueDamage) =>
        EventManager.Required.TriggerEvent(E.AttackInitiated,
            new AttackEventArgs(true, attacker, targets, weapon, damage, impetra, speed, blunt, false, false, trueDamage, null, null));

    /// <summary>The combatant with that id, or null when none answers.</summary>
    public static IPassiveOwner? Combatant(int id)
    {
        IPassiveOwner? found = null;
        EventManager.Required.TriggerEvent(E.RequestControllerByID, new RequestControllerArgs(id, c => found ??= c as IPassiveOwner));
        return found;
    }
}

/// <summary>
/// The factors that effects have multiplied into one value, with the value before the first of them. Taking one
/// factor back gives exactly what the remaining ones make of that value — also after a factor of 0, which no
/// division could undo, and without the drift that dividing by a factor such as 0.1 leaves behind.
/// </summary>
internal sealed class FactorLedger
{
    private readonly List<float> _factors = new();
    private float _before = 1f;

    public bool IsEmpty => _factors.Count == 0;

    /// <summary>Notes a factor about to be applied to a value that is now <paramref name="current"/>.</summary>
    public void Add(float current, float factor)
    {
        if (_factors.Count == 0) _before = current;
        _factors.Add(factor);
    }

    /// <summary>Takes one such factor back and gives the value the others make.</summary>
    public float Remove(float factor)
    {
        var i = _factors.IndexOf(factor);
        if (i >= 0) _factors.RemoveAt(i);
        var value = _before;
        foreach (var f in _factors) value *= f;
        return value;
    }

    /// <summary>True when multiplying by 1 / factor undoes the factor: the factor is not 0 and its reciprocal is finite.</summary>
    public static bool Invertible(float factor) => factor != 0f && float.IsFinite(factor) && float.IsFinite(1f / factor);
}

/// <summary>One ledger per key object (an owner, a bus), dropped with its key.</summary>
internal sealed class LedgerTable<TKey> where TKey : class
{
    private readonly ConditionalWeakTable<TKey, FactorLedger> _ledgers = new();

    public FactorLedger For(TKey key) => _ledgers.GetValue(key, _ => new FactorLedger());
}
