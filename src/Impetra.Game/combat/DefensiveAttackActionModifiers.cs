namespace Impetra.Game.Combat;

/// <summary>
/// A stored defence: its type and the fraction p it defends by (0.3 is 30 %). Kept inside the combatant record, so
/// the fields and their order are the stored form.
/// </summary>
[SavedRecord("DefensiveAttackActionModifierModel")]
public class DefensiveAttackActionModifierModel
{
    public DefensiveAttackActionModifier.DefenseType defenseType;
    public float percentModifier;

    public DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType defenseType, float percentModifier)
    {
        this.defenseType = defenseType;
        this.percentModifier = percentModifier;
    }

    public void Add(float p) => percentModifier += p;

    public DefensiveAttackActionModifierModel DeepCopy() => new(defenseType, percentModifier);
}

/// <summary>
/// A defence in play over its record (not a copy: the combatant grows and shrinks the fraction). It reduces hits that
/// every one of its comparators accepts and passes the others through unchanged.
/// </summary>
public abstract class IDefensiveAttackActionModifier
{
    public DefensiveAttackActionModifierModel model;

    /// <summary>What a hit must be for the defence to reduce it: every one of these accepts it.</summary>
    public List<IAttackActionComparator> comparators;

    protected IDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model, DefensiveAttackActionModifier.DefenseType defenseType,
        List<IAttackActionComparator> comparators)
    {
        this.model = model;
        this.defenseType = defenseType;
        this.comparators = comparators;
    }

    public DefensiveAttackActionModifier.DefenseType defenseType { get; }

    public abstract int ModifyAttack(IAttackAction attack, int damage);

    /// <summary>Every comparator is asked, even after one has refused.</summary>
    protected static bool AllAccept(List<IAttackActionComparator> comparators, IAttackAction attack)
    {
        var accepted = true;
        foreach (var comparator in comparators) accepted &= comparator.AttackActionFitsComparison(attack);
        return accepted;
    }

    /// <summary>The fast and slow kinds take the fraction p of the damage away: d − trunc(p × d).</summary>
    protected int TakeFraction(IAttackAction attack, int damage)
    {
        if (!AllAccept(comparators, attack)) return damage;
        var p = model.percentModifier;
        var reduction = AttackArithmetic.TruncateToInt(p * damage);
        var result = damage - reduction;
        CombatLog.Debug(Logger.Type.gear, "Attack has been reduced by {0} to {1}, from {2}: {3}", reduction, result, defenseType, p);
        return result;
    }

    /// <summary>
    /// The plain kinds divide the damage by 1 + p, rounding halves to even. A fraction of −1 or below has no
    /// meaningful quotient, so such a defence leaves the hit as it is.
    /// </summary>
    protected int DivideByFraction(IAttackAction attack, int damage)
    {
        if (!AllAccept(comparators, attack)) return damage;
        var p = model.percentModifier;
        if (1f + p <= 0f)
        {
            CombatLog.Warn(Logger.Type.gear, "Defense {0} has fraction {1}, which cannot reduce an attack", defenseType, p);
            return damage;
        }
        var factor = 1f / (1f + p);
        var result = AttackArithmetic.TruncateToInt(MathF.Round(factor * damage, MidpointRounding.ToEven));
        CombatLog.Debug(Logger.Type.gear, "Attack has been reduced to {0}, from {1}: {2}", result, defenseType, p);
        return result;
    }

    internal static SpeedAttackActionComparator Fast() => new(AttackActionComparator.Comparison.LessThan, 6);

    internal static SpeedAttackActionComparator Slow() => new(AttackActionComparator.Comparison.GreaterThan, 5);

    internal static AttackTypeAttackActionComparator Of(AttackTypeAttackActionComparator.AttackType type) => new(type);
}

/// <summary>The fast and slow defences: a hit they accept loses the fraction of its damage.</summary>
public abstract class FractionDefense(DefensiveAttackActionModifierModel model, DefensiveAttackActionModifier.DefenseType defenseType,
    List<IAttackActionComparator> comparators) : IDefensiveAttackActionModifier(model, defenseType, comparators)
{
    public override int ModifyAttack(IAttackAction attack, int damage) => TakeFraction(attack, damage);
}

/// <summary>The plain defences: a hit they accept is divided by one plus the fraction.</summary>
public abstract class DividingDefense(DefensiveAttackActionModifierModel model, DefensiveAttackActionModifier.DefenseType defenseType,
    List<IAttackActionComparator> comparators) : IDefensiveAttackActionModifier(model, defenseType, comparators)
{
    public override int ModifyAttack(IAttackAction attack, int damage) => DivideByFraction(attack, damage);
}

public interface DefensiveAttackActionModifierFactory
{
    IDefensiveAttackActionModifier Create(DefensiveAttackActionModifierModel model);
}

/// <summary>A defence type's factory, given how it makes its defence.</summary>
public abstract class MakesDefense(Func<DefensiveAttackActionModifierModel, IDefensiveAttackActionModifier> make) : DefensiveAttackActionModifierFactory
{
    public IDefensiveAttackActionModifier Create(DefensiveAttackActionModifierModel model) => make(model);
}

/// <summary>Makes the defence of a stored record's type, over that record itself, through a fixed table.</summary>
public sealed class DefensiveAttackActionModifier
{
    [Impetra.Game.Foundation.Save.SavedRecord("DefensiveAttackActionModifier+DefenseType")]
    public enum DefenseType
    {
        Toughness_Fast = 0,
        Toughness_Slow = 1,
        Defense_Fast = 2,
        Defense_Slow = 3,
        Toughness = 4,
        Defense = 5,
    }

    private static readonly (DefenseType kind, Func<DefensiveAttackActionModifierFactory> make)[] FactoryTable =
    [
        (DefenseType.Toughness_Fast, () => new Toughness_FastDefensiveAttackActionModifierFactory()),
        (DefenseType.Toughness_Slow, () => new Toughness_SlowDefensiveAttackActionModifierFactory()),
        (DefenseType.Defense_Fast, () => new Defense_FastDefensiveAttackActionModifierFactory()),
        (DefenseType.Defense_Slow, () => new Defense_SlowDefensiveAttackActionModifierFactory()),
        (DefenseType.Toughness, () => new ToughnessDefensiveAttackActionModifierFactory()),
        (DefenseType.Defense, () => new DefenseDefensiveAttackActionModifierFactory()),
    ];

    private readonly KindFactories<DefenseType, DefensiveAttackActionModifierFactory> _factories = new(FactoryTable, "defense");

    private DefensiveAttackActionModifier()
    {
    }

    public static DefensiveAttackActionModifier InitializeFactories() => new();

    public IDefensiveAttackActionModifier ExecuteCreation(DefensiveAttackActionModifierModel model) =>
        _factories.For(model.defenseType).Create(model);
}

public sealed class Toughness_FastDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model)
    : FractionDefense(model, DefensiveAttackActionModifier.DefenseType.Toughness_Fast, [Fast(), Of(AttackTypeAttackActionComparator.AttackType.Blunt)]);

public sealed class Toughness_SlowDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model)
    : FractionDefense(model, DefensiveAttackActionModifier.DefenseType.Toughness_Slow, [Slow(), Of(AttackTypeAttackActionComparator.AttackType.Blunt)]);

public sealed class Defense_FastDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model)
    : FractionDefense(model, DefensiveAttackActionModifier.DefenseType.Defense_Fast, [Fast(), Of(AttackTypeAttackActionComparator.AttackType.Damage)]);

public sealed class Defense_SlowDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model)
    : FractionDefense(model, DefensiveAttackActionModifier.DefenseType.Defense_Slow, [Slow(), Of(AttackTypeAttackActionComparator.AttackType.Damage)]);

public sealed class ToughnessDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model)
    : DividingDefense(model, DefensiveAttackActionModifier.DefenseType.Toughness, [Of(AttackTypeAttackActionComparator.AttackType.Blunt)]);

public sealed class DefenseDefensiveAttackActionModifier(DefensiveAttackActionModifierModel model)
    : DividingDefense(model, DefensiveAttackActionModifier.DefenseType.Defense, [Of(AttackTypeAttackActionComparator.AttackType.Damage)]);

public sealed class Toughness_FastDefensiveAttackActionModifierFactory() : MakesDefense(model => new Toughness_FastDefensiveAttackActionModifier(model));

public sealed class Toughness_SlowDefensiveAttackActionModifierFactory() : MakesDefense(model => new Toughness_SlowDefensiveAttackActionModifier(model));

public sealed class Defense_FastDefensiveAttackActionModifierFactory() : MakesDefense(model => new Defense_FastDefensiveAttackActionModifier(model));

public sealed class Defense_SlowDefensiveAttackActionModifierFactory() : MakesDefense(model => new Defense_SlowDefensiveAttackActionModifier(model));

public sealed class ToughnessDefensiveAttackActionModifierFactory() : MakesDefense(model => new ToughnessDefensiveAttackActionModifier(model));

public sealed class DefenseDefensiveAttackActionModifierFactory() : MakesDefense(model => new DefenseDefensiveAttackActionModifier(model));
