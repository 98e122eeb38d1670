/*
 * Rewrites an attack's numbers and flags before it is made, through small modifier objects that
 * hold their own settings and act on an IAttackAction in place. The registry turns a kind and its
 * parameter texts into a modifier: ExecuteCreation finds the factory for the kind, and that
 * factory reads the texts by position. An owner then sorts its list with SortByOrder and hands it
 * to ApplyInOrder, which relies on that earlier sort. What one modifier changes on the attack is
 * what the higher ranks then read, so the ranks decide the outcome.
 */
namespace Impetra.Game.Combat;

/// <summary>Changes attacks before they are made. Owners apply their modifiers in ascending <see cref="modifierOrder"/>.</summary>
public partial interface IAttackActionModifier
{
    /// <summary>
    /// Tells which kind the object is; applying a modifier does not look at it.
    /// </summary>
    AttackActionModifier.Modifiers modifierType { get; }

    /// <summary>Rank of application, lower first: flat changes (0), then percentages (1), then what depends on them (10).</summary>
    int modifierOrder { get; }

    /// <summary>
    /// Changes the attack in place. Of the modifiers below, only the comparator can return false,
    /// when a comparison rejects the attack; the others return true even if their own condition
    /// left the attack alone. ApplyInOrder ignores the result, so false does not stop later
    /// modifiers.
    /// </summary>
    bool ModifyAttackActionCard(IAttackAction actionCard);
}

public abstract class AttackActionModifierFactory
{
    /// <summary>
    /// Values are taken from the list by position, so the order of the texts is part of each kind's
    /// contract. Factories whose modifier has no settings ignore the list.
    /// </summary>
    public abstract IAttackActionModifier Create(List<string> parms);
}

/// <summary>
/// Makes modifiers from a kind and parameter texts. Each kind maps to its factory through a fixed table, so table
/// text only ever selects among these kinds.
/// </summary>
public sealed class AttackActionModifier
{
    /// <summary>
    /// Tagged as a saved record under a fixed name, so treat the numbers as fixed and give a new
    /// kind a new number instead of shifting these.
    /// </summary>
    [Impetra.Game.Foundation.Save.SavedRecord("AttackActionModifier+Modifiers")]
    public enum Modifiers
    {
        IncreaseSpeedIfImpetraBelowLimit = 0,
        IncreaseAttackIfImpetraAboveLimit = 1,
        VersatileWeapon = 2,
        IncreaseAttackByImpetra = 3,
        ModifyImpetra = 4,
        ModifyDamage = 5,
        ModifySpeed = 6,
        DisableAOE = 7,
        DisableBlunt = 8,
        ModifyPercentDamage = 9,
        ApplyAttackActionEffect = 10,
        Comparator = 11,
    }

    /// <summary>
    /// Holds functions instead of finished factories, so each registry builds its own set. A new
    /// kind needs both a member in Modifiers and a row here, because ExecuteCreation reaches
    /// factories only through this table.
    /// </summary>
    private static readonly (Modifiers kind, Func<AttackActionModifierFactory> make)[] FactoryTable =
    [
        (Modifiers.IncreaseSpeedIfImpetraBelowLimit, () => new IncreaseSpeedIfImpetraBelowLimitAttackActionModifierFactory()),
        (Modifiers.IncreaseAttackIfImpetraAboveLimit, () => new IncreaseAttackIfImpetraAboveLimitAttackActionModifierFactory()),
        (Modifiers.VersatileWeapon, () => new VersatileWeaponAttackActionModifierFactory()),
        (Modifiers.IncreaseAttackByImpetra, () => new IncreaseAttackByImpetraAttackActionModifierFactory()),
        (Modifiers.ModifyImpetra, () => new ModifyImpetraAttackActionModifierFactory()),
        (Modifiers.ModifyDamage, () => new ModifyDamageAttackActionModifierFactory()),
        (Modifiers.ModifySpeed, () => new ModifySpeedAttackActionModifierFactory()),
        (Modifiers.DisableAOE, () => new DisableAOEAttackActionModifierFactory()),
        (Modifiers.DisableBlunt, () => new DisableBluntAttackActionModifierFactory()),
        (Modifiers.ModifyPercentDamage, () => new ModifyPercentDamageAttackActionModifierFactory()),
        (Modifiers.ApplyAttackActionEffect, () => new ApplyAttackActionEffectAttackActionModifierFactory()),
        (Modifiers.Comparator, () => new ComparatorAttackActionModifierFactory()),
    ];

    private readonly KindFactories<Modifiers, AttackActionModifierFactory> _factories = new(FactoryTable, "attack modifier");

    private AttackActionModifier()
    {
    }

    /// <summary>A new registry with one new factory per kind, in value order.</summary>
    public static AttackActionModifier InitializeFactories() => new();

    /// <summary>The kind's modifier; missing or unreadable parameters throw to the caller and nothing is made.</summary>
    public IAttackActionModifier ExecuteCreation(Modifiers effect, List<string> parms) =>
        _factories.For(effect).Create(parms);

    /// <summary>
    /// The owners' contract: <paramref name="modifiers"/> sorted in place by ascending order (no fixed order among
    /// equal ranks), then each applied to the attack in that order.
    /// </summary>
    public static void SortByOrder(List<IAttackActionModifier> modifiers) =>
        modifiers.Sort((a, b) => a.modifierOrder.CompareTo(b.modifierOrder));

    /// <summary>
    /// Does not sort by itself: a list that skipped SortByOrder runs in whatever order it has, and
    /// a percentage could then come before a flat change. Ranks 10, 0, 1 must arrive as 0, 1, 10,
    /// so that a limit on impetra is tested after the impetra changes. An empty list leaves the
    /// attack as it is.
    /// </summary>
    public static void ApplyInOrder(IReadOnlyList<IAttackActionModifier> sortedModifiers, IAttackAction attack)
    {
        foreach (var modifier in sortedModifiers) modifier.ModifyAttackActionCard(attack);
    }
}

/// <summary>
/// Changes the speed of attacks whose impetra is strictly under the limit: with a limit of 3, an
/// attack of impetra 2 is changed and one of impetra 3 is not.
/// </summary>
public sealed class IncreaseSpeedIfImpetraBelowLimitAttackActionModifier : IAttackActionModifier
{
    public int limit;
    /// <summary>
    /// Handed to ModifySpeed with its sign as given, so the sign decides the direction of the
    /// change.
    /// </summary>
    public int modifier;

    public IncreaseSpeedIfImpetraBelowLimitAttackActionModifier(int limit, int modifier)
    {
        this.limit = limit;
        this.modifier = modifier;
    }

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.IncreaseSpeedIfImpetraBelowLimit;
    /// <summary>
    /// Ranks after the flat changes, so the impetra compared with the limit already includes what
    /// ModifyImpetra did at rank 0.
    /// </summary>
    public int modifierOrder => 10;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        // An attack at or over the limit is a normal case, not a failure, hence true.
        if (actionCard.GetImpetra() >= limit) return true;
        actionCard.ModifySpeed(modifier);
        CombatLog.Info(Logger.Type.passives, "Reducing {0} speed to {1}", actionCard.GetName(), actionCard.GetSpeed());
        return true;
    }
}

/// <summary>
/// Adds flat damage to attacks whose impetra is strictly over the limit: with a limit of 3, impetra
/// 4 gets the bonus and impetra 3 does not.
/// </summary>
public sealed class IncreaseAttackIfImpetraAboveLimitAttackActionModifier : IAttackActionModifier
{
    public int impetraLimit;
    public int attackModifier;

    public IncreaseAttackIfImpetraAboveLimitAttackActionModifier(int impetraLimit, int attackModifier)
    {
        this.impetraLimit = impetraLimit;
        this.attackModifier = attackModifier;
    }

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.IncreaseAttackIfImpetraAboveLimit;
    /// <summary>
    /// At rank 10 the bonus comes after the percentage changes of rank 1, so those do not scale it.
    /// </summary>
    public int modifierOrder => 10;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        if (actionCard.GetImpetra() <= impetraLimit) return true;
        actionCard.ModifyDamage(attackModifier);
        CombatLog.Info(Logger.Type.passives, "Increasing {0} attack by {1}", actionCard.GetName(), attackModifier);
        return true;
    }
}

public sealed class VersatileWeaponAttackActionModifier : IAttackActionModifier
{
    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.VersatileWeapon;
    /// <summary>
    /// Ranks with the flat changes, so modifiers of rank 1 and 10, comparisons included, meet the
    /// attack with the flag already set.
    /// </summary>
    public int modifierOrder => 0;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        actionCard.SetVersatile(true);
        return true;
    }
}

/// <summary>
/// Adds damage in proportion to the attack's own impetra, as it stands once the rank 0 changes are
/// in.
/// </summary>
public sealed class IncreaseAttackByImpetraAttackActionModifier : IAttackActionModifier
{
    public float impetraRatio;

    public IncreaseAttackByImpetraAttackActionModifier(float impetraRatio) => this.impetraRatio = impetraRatio;

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.IncreaseAttackByImpetra;
    public int modifierOrder => 10;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        // The product is cut to a whole number once, before it is added: a ratio of 0.5 and
        // impetra 5 give 2.5, so 2 is added. Impetra 1 gives 0.5 and adds 0, yet the log line is
        // still written.
        var bonus = AttackArithmetic.TruncateToInt(impetraRatio * actionCard.GetImpetra());
        actionCard.ModifyDamage(bonus);
        CombatLog.Info(Logger.Type.passives, "Increasing {0} attack by {1}", actionCard.GetName(), bonus);
        return true;
    }
}

/// <summary>
/// Shifts the attack's impetra by a fixed amount. The rank must stay below 10, because the impetra
/// limits and the impetra ratio read the result: if the change takes an attack from 2 to 4, a bonus
/// for impetra above 3 applies.
/// </summary>
public sealed class ModifyImpetraAttackActionModifier : IAttackActionModifier
{
    public int impetraChange;

    public ModifyImpetraAttackActionModifier(int impetraChange) => this.impetraChange = impetraChange;

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.ModifyImpetra;
    public int modifierOrder => 0;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        actionCard.ModifyImpetra(impetraChange);
        CombatLog.Info(Logger.Type.passives, "{0} impetra is modified by {1} to {2}", actionCard.GetName(), impetraChange, actionCard.GetImpetra());
        return true;
    }
}

public sealed class ModifyDamageAttackActionModifier : IAttackActionModifier
{
    /// <summary>
    /// Which attacks the change reaches, judged by their blunt flag at the moment of application.
    /// ModifyPercentDamage casts its own enum to this one by number, so both must keep the same
    /// values.
    /// </summary>
    public enum AttackType
    {
        Any = 0,
        Damage = 1,
        Blunt = 2,
    }

    public int damageModifier;
    public AttackType attackType;

    public ModifyDamageAttackActionModifier(int damageModifier, AttackType attackType)
    {
        this.damageModifier = damageModifier;
        this.attackType = attackType;
    }

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.ModifyDamage;
    public int modifierOrder => 0;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        // An attack of the wrong type passes through unchanged and unlogged, and still counts as
        // handled.
        if (!Fits(attackType, actionCard)) return true;
        actionCard.ModifyDamage(damageModifier);
        CombatLog.Info(Logger.Type.passives, "{0} damage is modified by {1}", actionCard.GetName(), damageModifier);
        return true;
    }

    /// <summary>
    /// Shared with ModifyPercentDamage, so both read the blunt flag the same way. A number outside
    /// the enum fits no attack, which turns the modifier into a no-op instead of an error.
    /// </summary>
    internal static bool Fits(AttackType type, IAttackAction attack) => type switch
    {
        AttackType.Any => true,
        AttackType.Damage => !attack.IsBlunt(),
        AttackType.Blunt => attack.IsBlunt(),
        _ => false,
    };
}

/// <summary>
/// Changes speed whatever the attack's impetra, unlike the rank 10 speed modifier, which tests a
/// limit first.
/// </summary>
public sealed class ModifySpeedAttackActionModifier : IAttackActionModifier
{
    public int speedModifier;

    public ModifySpeedAttackActionModifier(int speedModifier) => this.speedModifier = speedModifier;

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.ModifySpeed;
    public int modifierOrder => 0;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        actionCard.ModifySpeed(speedModifier);
        CombatLog.Info(Logger.Type.passives, "{0} speed is modified by {1} to {2}", actionCard.GetName(), speedModifier, actionCard.GetSpeed());
        return true;
    }
}

/// <summary>Sets the area flag to <see cref="enableDisable"/>: false turns area attacks into single-target ones.</summary>
public sealed class DisableAOEAttackActionModifier : IAttackActionModifier
{
    /// <summary>
    /// The value written to the area flag, not a switch for the modifier itself: true makes the
    /// attack an area attack.
    /// </summary>
    public bool enableDisable;

    public DisableAOEAttackActionModifier(bool enableDisable) => this.enableDisable = enableDisable;

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.DisableAOE;
    public int modifierOrder => 0;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        actionCard.SetAoe(enableDisable);
        return true;
    }
}

/// <summary>
/// Clears the blunt flag. Since this happens at rank 0, a percentage modifier at rank 1 that asks
/// for Damage accepts the attack, and one that asks for Blunt skips it.
/// </summary>
public sealed class DisableBluntAttackActionModifier : IAttackActionModifier
{
    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.DisableBlunt;
    public int modifierOrder => 0;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        actionCard.SetBlunt(false);
        return true;
    }
}

public sealed class ModifyPercentDamageAttackActionModifier : IAttackActionModifier
{
    /// <summary>
    /// Must match ModifyDamageAttackActionModifier.AttackType number for number, because the filter
    /// below casts from one to the other.
    /// </summary>
    public enum AttackType
    {
        Any = 0,
        Damage = 1,
        Blunt = 2,
    }

    /// <summary>
    /// Kept as a float: with an int, the call to ModifyDamage would be the same one the flat
    /// modifier makes.
    /// </summary>
    public float damageModifier;
    public AttackType attackType;

    public ModifyPercentDamageAttackActionModifier(float damageModifier, AttackType attackType)
    {
        this.damageModifier = damageModifier;
        this.attackType = attackType;
    }

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.ModifyPercentDamage;
    /// <summary>
    /// Comes after all flat changes of rank 0, so the percentage works on the damage they produced,
    /// and before rank 10, whose bonuses it leaves unscaled.
    /// </summary>
    public int modifierOrder => 1;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        // The cast only carries the number across, so the type test stays in one place.
        if (ModifyDamageAttackActionModifier.Fits((ModifyDamageAttackActionModifier.AttackType)attackType, actionCard))
            actionCard.ModifyDamage(damageModifier);
        return true;
    }
}

/// <summary>Attaches its one effect object to every attack it reaches.</summary>
public sealed class ApplyAttackActionEffectModifier : IAttackActionModifier
{
    /// <summary>
    /// The same object is handed to each attack, without a copy made here, so anything stored on
    /// the effect would be shared between attacks.
    /// </summary>
    public IAttackActionEffect effect;

    public ApplyAttackActionEffectModifier(IAttackActionEffect effect) => this.effect = effect;

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.ApplyAttackActionEffect;
    public int modifierOrder => 10;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        actionCard.ApplyAttackActionEffect(effect);
        return true;
    }
}

/// <summary>Applies <see cref="actualModifier"/> only to attacks every comparison accepts (all are asked).</summary>
public sealed class ComparatorAttackActionModifier : IAttackActionModifier
{
    /// <summary>
    /// With an empty list every attack passes, because the check starts from true.
    /// </summary>
    public List<IAttackActionComparator> comparisons;
    /// <summary>
    /// Its own modifierOrder is not consulted: whatever rank it has, it runs when the comparator
    /// does. A flat damage change wrapped here therefore lands after the percentages.
    /// </summary>
    public IAttackActionModifier? actualModifier;

    public ComparatorAttackActionModifier(List<IAttackActionComparator> comparisons, IAttackActionModifier? actualModifier)
    {
        this.comparisons = comparisons;
        this.actualModifier = actualModifier;
    }

    public AttackActionModifier.Modifiers modifierType => AttackActionModifier.Modifiers.Comparator;
    /// <summary>
    /// Lets the comparisons judge the attack after flat and percentage changes, not as it was on
    /// the card.
    /// </summary>
    public int modifierOrder => 10;

    public bool ModifyAttackActionCard(IAttackAction actionCard)
    {
        // The &= operator does not stop at the first failure, so later comparisons are still
        // called when the answer is already false. Swapping in && would skip those calls.
        var passed = true;
        foreach (var comparison in comparisons)
            passed &= comparison.AttackActionFitsComparison(actionCard);
        // One made from table text has nothing to apply; it stays harmless rather than failing on every card.
        if (!passed || actualModifier == null) return passed;
        CombatLog.Debug(Logger.Type.setup, "{0} passed comparison. {1} will be applied", actionCard.GetName(), actualModifier.GetType().Name);
        // The inner result is dropped; from here on, true means the comparisons accepted the
        // attack.
        actualModifier.ModifyAttackActionCard(actionCard);
        return true;
    }
}

public sealed class IncreaseSpeedIfImpetraBelowLimitAttackActionModifierFactory : AttackActionModifierFactory
{
    /// <summary>
    /// Expects the limit first and the speed change second; swapped texts would still parse as
    /// integers and give a wrong modifier without any error.
    /// </summary>
    public override IAttackActionModifier Create(List<string> parms) =>
        new IncreaseSpeedIfImpetraBelowLimitAttackActionModifier(Parms.Int(parms, 0, "limit"), Parms.Int(parms, 1, "modifier"));
}

public sealed class IncreaseAttackIfImpetraAboveLimitAttackActionModifierFactory : AttackActionModifierFactory
{
    /// <summary>
    /// Takes the limit at position 0 and the damage bonus at position 1, both as integers.
    /// </summary>
    public override IAttackActionModifier Create(List<string> parms) =>
        new IncreaseAttackIfImpetraAboveLimitAttackActionModifier(Parms.Int(parms, 0, "impetraLimit"), Parms.Int(parms, 1, "attackModifier"));
}

public sealed class VersatileWeaponAttackActionModifierFactory : AttackActionModifierFactory
{
    public override IAttackActionModifier Create(List<string> parms) => new VersatileWeaponAttackActionModifier();
}

public sealed class IncreaseAttackByImpetraAttackActionModifierFactory : AttackActionModifierFactory
{
    /// <summary>
    /// The ratio is read as a float, so fractions such as 0.5 are possible.
    /// </summary>
    public override IAttackActionModifier Create(List<string> parms) =>
        new IncreaseAttackByImpetraAttackActionModifier(Parms.Float(parms, 0, "impetraRatio"));
}

public sealed class ModifyImpetraAttackActionModifierFactory : AttackActionModifierFactory
{
    public override IAttackActionModifier Create(List<string> parms) =>
        new ModifyImpetraAttackActionModifier(Parms.Int(parms, 0, "impetraChange"));
}

public sealed class ModifyDamageAttackActionModifierFactory : AttackActionModifierFactory
{
    /// <summary>
    /// From text the change reaches blunt and other attacks alike; a modifier limited to one type
    /// has to be constructed in code.
    /// </summary>
    public override IAttackActionModifier Create(List<string> parms) =>
        new ModifyDamageAttackActionModifier(Parms.Int(parms, 0, "damageModifier"), ModifyDamageAttackActionModifier.AttackType.Any);
}

public sealed class ModifySpeedAttackActionModifierFactory : AttackActionModifierFactory
{
    public override IAttackActionModifier Create(List<string> parms) =>
        new ModifySpeedAttackActionModifier(Parms.Int(parms, 0, "speedModifier"));
}

public sealed class DisableAOEAttackActionModifierFactory : AttackActionModifierFactory
{
    /// <summary>
    /// Only the exact text "Y" gives true and so sets the area flag. Other texts, such as "N" or a
    /// lower-case "y", give false and clear it.
    /// </summary>
    public override IAttackActionModifier Create(List<string> parms) =>
        new DisableAOEAttackActionModifier(Parms.At(parms, 0, "enableDisable") == "Y");
}

public sealed class DisableBluntAttackActionModifierFactory : AttackActionModifierFactory
{
    public override IAttackActionModifier Create(List<string> parms) => new DisableBluntAttackActionModifier();
}

public sealed class ModifyPercentDamageAttackActionModifierFactory : AttackActionModifierFactory
{
    /// <summary>
    /// As with flat damage, text cannot select an attack type, so the modifier made here applies to
    /// all attacks.
    /// </summary>
    public override IAttackActionModifier Create(List<string> parms) =>
        new ModifyPercentDamageAttackActionModifier(Parms.Float(parms, 0, "damageModifier"), ModifyPercentDamageAttackActionModifier.AttackType.Any);
}

/// <summary>Effect modifiers are made in code with their effect; one made from text carries an empty status effect.</summary>
public sealed class ApplyAttackActionEffectAttackActionModifierFactory : AttackActionModifierFactory
{
    public override IAttackActionModifier Create(List<string> parms)
    {
        CombatLog.Error("ApplyAttackActionEffectAttackActionModifierFactory has not been set up yet!");
        // With a null status the effect has no icon and its OnAttack returns at once, so an attack
        // carrying it builds up nothing.
        return new ApplyAttackActionEffectModifier(new ApplyStatusAttackActionEffect(null, 0));
    }
}

/// <summary>Comparator modifiers are made in code; one made from text has neither comparisons nor inner modifier.</summary>
public sealed class ComparatorAttackActionModifierFactory : AttackActionModifierFactory
{
    public override IAttackActionModifier Create(List<string> parms)
    {
        CombatLog.Error("ComparatorAttackActionModifier is not ready for factory!");
        // No comparisons means each attack passes, and the missing inner modifier means nothing is
        // then applied: the call returns true and the attack stays as it was.
        return new ComparatorAttackActionModifier(new List<IAttackActionComparator>(), null);
    }
}
