namespace Impetra.Game.Combat;

// The status kinds beyond shock; each record is stored under its class name.

/// <summary>Poisoned: every hit another combatant aims at the owner deals extra true damage.</summary>
[SavedRecord("PoisonedStatusEffectModel")]
public partial class PoisonedStatusEffectModel : IStatusEffectModel
{
    public int extraDamagePerAttack = 1;

    public PoisonedStatusEffectModel() => Begin(3, Describe());

    public PoisonedStatusEffectModel(PoisonedStatusEffectModel other) : base(other) => extraDamagePerAttack = other.extraDamagePerAttack;

    public override StatusEffect.Effects statusType => StatusEffect.Effects.Poisoned;

    public override void ModifyStatusEffect(StatusEffectModifier modifier)
    {
        extraDamagePerAttack += modifier.modifier;
        Lengthen(modifier, Describe());
    }

    public override IStatusEffectModel DeepCopy() => new PoisonedStatusEffectModel(this);

    private string Describe() => string.Format(CultureInfo.InvariantCulture, "Take {0} additional damage when hit", extraDamagePerAttack);
}

/// <summary>Frozen: the owner loses impetra each turn and cannot chain attacks.</summary>
[SavedRecord("FrozenStatusEffectModel")]
public partial class FrozenStatusEffectModel : IStatusEffectModel
{
    public int impetraToLose = 2;

    public FrozenStatusEffectModel() => Begin(3, Describe());

    public FrozenStatusEffectModel(FrozenStatusEffectModel other) : base(other) => impetraToLose = other.impetraToLose;

    public override StatusEffect.Effects statusType => StatusEffect.Effects.Frozen;

    public override void ModifyStatusEffect(StatusEffectModifier modifier)
    {
        impetraToLose += modifier.modifier;
        Lengthen(modifier, Describe());
    }

    public override IStatusEffectModel DeepCopy() => new FrozenStatusEffectModel(this);

    private string Describe() => string.Format(CultureInfo.InvariantCulture, "Lose {0} impetra each turn. Cannot chain attacks", impetraToLose);
}

/// <summary>Burning: a true-damage hit on the owner at each of its turns.</summary>
[SavedRecord("BurningStatusEffectModel")]
public partial class BurningStatusEffectModel : IStatusEffectModel
{
    public int damagePerTurn = 2;

    public BurningStatusEffectModel() => Begin(3, Describe());

    public BurningStatusEffectModel(BurningStatusEffectModel other) : base(other) => damagePerTurn = other.damagePerTurn;

    public override StatusEffect.Effects statusType => StatusEffect.Effects.Burning;

    public override void ModifyStatusEffect(StatusEffectModifier modifier)
    {
        damagePerTurn += modifier.modifier;
        Lengthen(modifier, Describe());
    }

    public override IStatusEffectModel DeepCopy() => new BurningStatusEffectModel(this);

    private string Describe() => string.Format(CultureInfo.InvariantCulture, "Take {0} damage each turn", damagePerTurn);
}

/// <summary>Bleeding: one hit of a fraction of the owner's maximum health when it starts.</summary>
[SavedRecord("BleedingStatusEffectModel")]
public partial class BleedingStatusEffectModel : IStatusEffectModel
{
    public float percentMaxHealthDamage = 0.2f;

    public BleedingStatusEffectModel() => Begin(1, Describe());

    public BleedingStatusEffectModel(BleedingStatusEffectModel other) : base(other) => percentMaxHealthDamage = other.percentMaxHealthDamage;

    public override StatusEffect.Effects statusType => StatusEffect.Effects.Bleeding;

    /// <summary>The modifier's strength is in percentage points of maximum health.</summary>
    public override void ModifyStatusEffect(StatusEffectModifier modifier)
    {
        percentMaxHealthDamage += modifier.modifier / 100f;
        duration += modifier.duration;
        CombatLog.Debug(Logger.Type.statusEffect, "Bleed modified for {0} max health over {1}", percentMaxHealthDamage, duration);
        statusEffectDescription = Describe();
    }

    public override IStatusEffectModel DeepCopy() => new BleedingStatusEffectModel(this);

    private string Describe() => string.Format(CultureInfo.InvariantCulture, "Inflicts {0}% of max health", 100f * percentMaxHealthDamage);
}

/// <summary>
/// Cursed: the owner's relics are swapped for their cursed forms (or taken away) until it ends. The record keeps
/// which relics were converted and which were handed out, so a restored curse gives back exactly those.
/// </summary>
[SavedRecord("CursedStatusEffectModel")]
public partial class CursedStatusEffectModel : IStatusEffectModel
{
    public List<int> convertedRelics = new();
    public List<int> createdRelics = new();

    public CursedStatusEffectModel() => Begin(3, "All relics become cursed, and all abilities are disabled");

    /// <summary>A copy converts nothing yet: both relic lists start empty.</summary>
    public CursedStatusEffectModel(CursedStatusEffectModel other) : base(other)
    {
    }

    public override StatusEffect.Effects statusType => StatusEffect.Effects.Cursed;

    public override void ModifyStatusEffect(StatusEffectModifier modifier) => duration += modifier.duration;

    public override IStatusEffectModel DeepCopy() => new CursedStatusEffectModel(this);
}
