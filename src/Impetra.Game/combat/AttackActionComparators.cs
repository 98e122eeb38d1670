/*
 * Turns a comparator kind and a list of parameter texts into a yes-or-no test of an attack. A
 * registry from InitializeFactories looks up the factory for the kind, the factory parses its
 * arguments by position, and the comparator it returns keeps the parsed values. The test reads the
 * attack through IAttackAction at each call and changes nothing on it, so an earlier speed or
 * blunt modifier can alter the answer. A new kind needs an enum value, a table row, a factory and
 * a comparator that reports that same kind.
 */
namespace Impetra.Game.Combat;

/// <summary>A yes-or-no test of one attack.</summary>
public interface IAttackActionComparator
{
    AttackActionComparator.Comparator comparator { get; }

    bool AttackActionFitsComparison(IAttackAction attack);
}

public interface IAttackActionComparatorFactory
{
    /// <summary>
    /// The meaning of each position belongs to the factory: the speed factory reads two entries,
    /// the attack type and weapon type factories one.
    /// </summary>
    IAttackActionComparator Create(List<string> arguments);
}

/// <summary>
/// Makes comparators from a kind and parameter texts. Each kind maps to its factory through a fixed table, so table
/// text only ever selects among these kinds.
/// </summary>
public sealed class AttackActionComparator
{
    /// <summary>
    /// The attribute holds the type's name as plain text, which renaming the enum does not update.
    /// </summary>
    [Impetra.Game.Foundation.Save.SavedRecord("AttackActionComparator+Comparator")]
    public enum Comparator
    {
        Speed = 0,
        AttackType = 1,
        WeaponType = 2,
    }

    public enum Comparison
    {
        GreaterThan = 0,
        LessThan = 1,
        Equal = 2,
    }

    /// <summary>
    /// Rows hold delegates rather than factories, so registries share this static table without
    /// sharing factory instances.
    /// </summary>
    private static readonly (Comparator kind, Func<IAttackActionComparatorFactory> make)[] FactoryTable =
    [
        (Comparator.Speed, () => new SpeedAttackActionComparatorFactory()),
        (Comparator.AttackType, () => new AttackTypeAttackActionComparatorFactory()),
        (Comparator.WeaponType, () => new WeaponTypeAttackActionComparatorFactory()),
    ];

    private readonly KindFactories<Comparator, IAttackActionComparatorFactory> _factories = new(FactoryTable, "comparator");

    /// <summary>
    /// Private, so other types obtain a registry only through InitializeFactories.
    /// </summary>
    private AttackActionComparator()
    {
    }

    /// <summary>A new registry with one new factory per kind, in value order.</summary>
    public static AttackActionComparator InitializeFactories() => new();

    /// <summary>The kind's comparator; missing or unreadable parameters throw to the caller.</summary>
    public IAttackActionComparator ExecuteCreation(Comparator comparator, List<string> parms) =>
        _factories.For(comparator).Create(parms);
}

public sealed class SpeedAttackActionComparator : IAttackActionComparator
{
    public AttackActionComparator.Comparison comparison;
    public int comparisonValue;

    public SpeedAttackActionComparator(AttackActionComparator.Comparison comparison, int comparisonValue)
    {
        this.comparison = comparison;
        this.comparisonValue = comparisonValue;
    }

    public AttackActionComparator.Comparator comparator => AttackActionComparator.Comparator.Speed;

    /// <summary>
    /// Both inequalities are strict: with a comparisonValue of 5, speed 6 fits GreaterThan, 4 fits
    /// LessThan and 5 fits only Equal. A comparison outside the enum fits nothing.
    /// </summary>
    public bool AttackActionFitsComparison(IAttackAction attack)
    {
        var speed = attack.GetSpeed();
        return comparison switch
        {
            AttackActionComparator.Comparison.GreaterThan => speed > comparisonValue,
            AttackActionComparator.Comparison.LessThan => speed < comparisonValue,
            AttackActionComparator.Comparison.Equal => speed == comparisonValue,
            _ => false,
        };
    }
}

public sealed class AttackTypeAttackActionComparator : IAttackActionComparator
{
    public enum AttackType
    {
        Any = 0,
        Damage = 1,
        Blunt = 2,
    }

    public AttackType attackType;

    public AttackTypeAttackActionComparator(AttackType attackType) => this.attackType = attackType;

    public AttackActionComparator.Comparator comparator => AttackActionComparator.Comparator.AttackType;

    /// <summary>
    /// Damage means only "not blunt"; hit values are not read, so a non-blunt attack whose hits
    /// have dropped to 0 still fits Damage.
    /// </summary>
    public bool AttackActionFitsComparison(IAttackAction attack) => attackType switch
    {
        AttackType.Any => true,
        AttackType.Damage => !attack.IsBlunt(),
        AttackType.Blunt => attack.IsBlunt(),
        _ => false,
    };
}

public sealed class WeaponTypeAttackActionComparator : IAttackActionComparator
{
    public AttackActionTypes.Weapon weapon;

    public WeaponTypeAttackActionComparator(AttackActionTypes.Weapon weapon) => this.weapon = weapon;

    public AttackActionComparator.Comparator comparator => AttackActionComparator.Comparator.WeaponType;

    /// <summary>
    /// Exact equality on the weapon type; IsVersatile is not consulted, so a versatile attack gets
    /// no wider match here.
    /// </summary>
    public bool AttackActionFitsComparison(IAttackAction attack) => attack.GetWeaponType() == weapon;
}

public sealed class SpeedAttackActionComparatorFactory : IAttackActionComparatorFactory
{
    /// <summary>
    /// Order matters: the comparison is read from index 0 and the number from index 1. LessThan
    /// with 4 gives a test that speed 3 passes and speed 4 fails.
    /// </summary>
    public IAttackActionComparator Create(List<string> arguments) => new SpeedAttackActionComparator(
        Parms.Enum<AttackActionComparator.Comparison>(arguments, 0, "comparison"),
        Parms.Int(arguments, 1, "comparisonValue"));
}

public sealed class AttackTypeAttackActionComparatorFactory : IAttackActionComparatorFactory
{
    public IAttackActionComparator Create(List<string> arguments) =>
        new AttackTypeAttackActionComparator(Parms.Enum<AttackTypeAttackActionComparator.AttackType>(arguments, 0, "attackType"));
}

public sealed class WeaponTypeAttackActionComparatorFactory : IAttackActionComparatorFactory
{
    public IAttackActionComparator Create(List<string> arguments) =>
        new WeaponTypeAttackActionComparator(Parms.Enum<AttackActionTypes.Weapon>(arguments, 0, "weapon"));
}
